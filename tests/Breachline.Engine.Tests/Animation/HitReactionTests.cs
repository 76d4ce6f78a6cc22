/*
 * Checks how a humanoid figure flinches and falls when it is shot. A flinch starts with HitFrom,
 * which takes the direction the shot travels, then a trigger on the animator; the runtime is then
 * stepped and part positions are compared with a rest pose read beforehand. The death tests either
 * read the fall flag straight after the hit or play the dead state and measure how the body lies.
 * The last test runs the same flinch path and counts allocations instead of distances.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.Animation;

public class HitReactionTests : RuntimeTest
{
    const float Frame = 1f / 60f;

    // Turned a quarter, so a direction left in world space would show.
    HumanoidRig TurnedFigure()
    {
        var rig = HumanoidRig.Create("Enemy");
        rig.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        return rig;
    }

    static Vector3 Head(HumanoidRig rig) => rig.GetPart(HumanoidPart.Head).position;

    /// <summary>The farthest the head goes from rest during a flinch, as a vector.</summary>
    Vector3 Flinch(HumanoidRig rig, Vector3 travel, bool head, string trigger = "Hit1")
    {
        // The half second lets the figure settle into its standing pose, so that rest is not read
        // from the pose it was created in.
        Wait(0.5f);
        var rest = Head(rig);
        rig.HitFrom(travel, head);
        rig.animator.SetTrigger(trigger);
        var most = Vector3.Zero;
        // 40 steps of 1/60 s watch about 0.67 s. The whole vector is kept, not just its length,
        // because callers project it onto the shot's travel.
        for (int i = 0; i < 40; i++)
        {
            Rt.Step(Frame);
            var d = Head(rig) - rest;
            if (d.LengthSquared() > most.LengthSquared()) most = d;
        }
        return most;
    }

    /// <summary>
    /// Front and right share Hit1 although their shots travel in different directions, so a throw
    /// fixed by the trigger alone could not pass both rows.
    /// </summary>
    public static TheoryData<string, string> Sides => new()
    {
        { "front", "Hit1" }, { "back", "Hit2" }, { "left", "Hit3" }, { "right", "Hit1" },
    };

    /// <summary>
    /// Travel points away from the side the shot came from: a shot from the left moves towards the
    /// figure's right. The default arm serves "right".
    /// </summary>
    static Vector3 TravelFrom(HumanoidRig rig, string side) => side switch
    {
        "front" => -rig.transform.forward,
        "back" => rig.transform.forward,
        "left" => rig.transform.right,
        _ => -rig.transform.right,
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_flinch_throws_the_head_the_way_the_shot_travelled_whatever_reaction_plays(string side, string trigger)
    {
        var rig = TurnedFigure();
        var travel = TravelFrom(rig, side);
        var moved = Flinch(rig, travel, head: false, trigger);
        // Only level movement counts, so a head that dips as it is thrown does not gain or lose by
        // it.
        moved.Y = 0;
        float along = Vector3.Dot(moved, travel);
        // The cross product of up and a level unit travel is the level direction at right angles
        // to it. A move of 0.10 along and 0.03 to either side gives along 0.10 and across 0.03,
        // which passes both checks.
        float across = MathF.Abs(Vector3.Dot(moved, Vector3.Cross(Vector3.UnitY, travel)));
        Assert.True(along > 0.06f, $"from the {side} the head went only {along} with the shot");
        Assert.True(along > across, $"from the {side} the head went more sideways ({across}) than with the shot ({along})");
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_head_hit_snaps_the_head_further_than_a_body_hit(string side, string trigger)
    {
        var body = TurnedFigure();
        float bodyMove = Vector3.Dot(Flinch(body, TravelFrom(body, side), head: false, trigger), TravelFrom(body, side));
        // A second figure takes the head hit, so nothing left over from the first flinch can add
        // to it. Travel is level, so the dot product ignores height without clearing Y.
        var head = TurnedFigure();
        float headMove = Vector3.Dot(Flinch(head, TravelFrom(head, side), head: true, trigger), TravelFrom(head, side));
        Assert.True(headMove > bodyMove + 0.02f, $"from the {side}: head hit {headMove}, body hit {bodyMove}");
    }

    // How far the elbows stand out from the chest, both sides together.
    static float ElbowsOut(HumanoidRig rig)
    {
        // Distances are taken from the torso, so a body that sways as a whole does not count as
        // elbows moving out.
        var chest = rig.GetPart(HumanoidPart.Torso).position;
        return Vector3.Distance(rig.GetPart(HumanoidPart.LowerArmLeft).position, chest)
            + Vector3.Distance(rig.GetPart(HumanoidPart.LowerArmRight).position, chest);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void In_a_flinch_the_elbows_jerk_out_from_the_chest_and_settle_back(string side, string trigger)
    {
        var rig = TurnedFigure();
        Wait(0.5f);
        float rest = ElbowsOut(rig);
        rig.HitFrom(TravelFrom(rig, side));
        rig.animator.SetTrigger(trigger);
        float most = 0f;
        for (int i = 0; i < 30; i++)
        {
            Rt.Step(Frame);
            most = MathF.Max(most, ElbowsOut(rig));
        }
        Assert.True(most > rest + 0.08f, $"from the {side} the elbows went from {rest} to only {most} out");
        // With the 30 steps above, 1.5 s have passed since the trigger. The range is two-sided, so
        // elbows pulled in too far fail as well.
        Wait(1f);
        Assert.InRange(ElbowsOut(rig), rest - 0.02f, rest + 0.02f);
    }

    [Fact]
    public void A_flinch_is_over_and_the_figure_stands_as_before_within_a_second()
    {
        var rig = TurnedFigure();
        Wait(0.5f);
        var rest = Head(rig);
        rig.HitFrom(-rig.transform.forward, head: true);
        rig.animator.SetTrigger("Hit3");
        Wait(1f);
        Assert.True(Vector3.Distance(rest, Head(rig)) < 0.05f);
    }

    [Theory]
    [InlineData("front", false)]
    [InlineData("back", true)]
    public void A_shot_from_behind_makes_the_body_fall_forward(string side, bool forward)
    {
        var rig = TurnedFigure();
        // No frame is stepped before the assert: HitFrom itself must set the flag. A shot from the
        // back travels along forward, so the body goes forward with it.
        rig.HitFrom(TravelFrom(rig, side));
        Assert.Equal(forward, rig.deathFallsForward);
    }

    [Fact]
    public void A_hit_without_a_level_direction_changes_nothing()
    {
        var rig = TurnedFigure();
        rig.deathFallsForward = true;
        rig.HitFrom(Vector3.Zero);
        // Zero has no direction at all and straight up has no level part, so neither can choose a
        // side to fall to.
        rig.HitFrom(Vector3.UnitY);
        Assert.True(rig.deathFallsForward);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 0.5f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    [InlineData(true, 1f)]
    public void Every_death_variety_ends_lying_on_the_ground_neither_through_it_nor_above(bool forward, float variety)
    {
        var rig = TurnedFigure();
        rig.transform.position = new Vector3(2f, 1.5f, -1f);   // standing on a raised floor
        rig.deathFallsForward = forward;
        rig.deathVariety = variety;
        rig.animator.Play("Dead");
        Wait(2f);
        float low = float.MaxValue;
        foreach (var p in HumanoidRig.BodyParts)
        {
            // Heights are measured from the figure's own origin at 1.5, so a pose that laid the
            // body at world zero would fail: a part at 1.58 counts as 0.08.
            float y = rig.GetPart(p).position.Y - 1.5f;
            Assert.True(y > -0.02f, $"{p} is {y} below the floor");
            low = MathF.Min(low, y);
        }
        // The loop keeps parts from sinking; this keeps the lowest one from floating. The torso
        // range below rules out a body that touches the ground but is still propped up.
        Assert.InRange(low, -0.02f, 0.12f);
        Assert.InRange(rig.GetPart(HumanoidPart.Torso).position.Y - 1.5f, 0.02f, 0.35f);
    }

    [Fact]
    public void Flinching_from_a_direction_allocates_nothing_per_frame()
    {
        var rig = TurnedFigure();
        void Frames()
        {
            for (int i = 0; i < 60; i++)
            {
                // Hits land on frames 0, 20 and 40, and only the middle one is a head hit, so both
                // kinds of flinch are covered and each starts soon after the last.
                if (i % 20 == 0) { rig.HitFrom(-rig.transform.right, head: i == 20); rig.animator.SetTrigger("Hit2"); }
                Rt.Step(Frame);
            }
        }
        // An unmeasured run first, so that one-time costs of the first flinch are not counted as
        // per-frame allocations.
        Frames();
        Assert.Equal(0, Allocations.Steady(Frames));
    }
}
