/*
 * Checks the animated rigs by stepping the runtime and reading where their transforms end up. The
 * humanoid tests drive a figure through animator triggers, parameters or a direct Play, then
 * compare part positions with ranges, with an earlier pose or with a second figure. Others cover
 * hit zones, copies, shared meshes and allocation-free updates. The smaller rigs, a door, a fading
 * image and a helicopter, are driven by one animator bool each and are checked for progress over
 * time. Time has to pass between setting a parameter and reading a pose, because the pose changes
 * only as frames run.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.Animation;

public class HumanoidRigTests : RuntimeTest
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Sets the fall direction explicitly, so a test that ends in death knows which way the body
    /// goes; without an argument it falls backward.
    /// </summary>
    HumanoidRig Figure(bool forward = false)
    {
        var rig = HumanoidRig.Create("Enemy");
        rig.deathFallsForward = forward;
        return rig;
    }

    static Vector3 Pos(HumanoidRig rig, HumanoidPart p) => rig.GetPart(p).position;

    [Fact]
    public void Every_body_part_is_a_named_child_with_a_mesh()
    {
        var rig = Figure();
        foreach (HumanoidPart p in Enum.GetValues<HumanoidPart>())
        {
            var t = rig.GetPart(p);
            Assert.NotNull(t);
            Assert.Equal(HumanoidRig.PartName(p), t.gameObject.name);
            Assert.True(t.IsChildOf(rig.transform));
            Assert.NotNull(t.GetComponent<MeshRenderer>());
            // Looking a part up by its name must give the same transform as looking it up by its
            // enum value, so PartName and both GetPart overloads have to agree.
            Assert.Same(t, rig.GetPart(HumanoidRig.PartName(p)));
        }
        Assert.NotNull(rig.muzzle);
    }

    [Fact]
    public void A_standing_figure_is_as_tall_as_asked_with_feet_on_the_ground()
    {
        var rig = Figure();
        // The figure is moved along X only, so its ground stays at Y 0 and the heights below can
        // be read as world heights.
        rig.transform.position = new Vector3(3, 0, 0);
        Wait(0.5f);
        Assert.InRange(Pos(rig, HumanoidPart.Head).Y, 1.55f, 1.75f);
        Assert.InRange(Pos(rig, HumanoidPart.FootLeft).Y, 0f, 0.08f);
        Assert.InRange(Pos(rig, HumanoidPart.FootRight).Y, 0f, 0.08f);
        // Both hands hold the rifle, so the left one may cross over a little: with the right hand
        // at X 2.9, the left passes at 3.1 but not at 3.2 or beyond.
        Assert.True(Pos(rig, HumanoidPart.HandLeft).X < Pos(rig, HumanoidPart.HandRight).X + 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_death_fall_ends_lying_on_the_ground_and_stays_down(bool forward)
    {
        var rig = Figure(forward);
        var anim = rig.animator;
        Wait(0.3f);
        // The trigger takes the figure through the controller's own transitions, unlike a direct
        // Play, so this also checks that "Die" leads to the state "Dead".
        anim.SetTrigger("Die");
        Wait(3f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
        float head = Pos(rig, HumanoidPart.Head).Y;
        Assert.InRange(head, 0.02f, 0.3f);
        Assert.InRange(Pos(rig, HumanoidPart.Torso).Y, 0.02f, 0.35f);
        foreach (var p in HumanoidRig.BodyParts) Assert.True(Pos(rig, p).Y > -0.02f, $"{p} is below the floor");

        anim.SetTrigger("Hit1");                   // a late hit does not stand a dead body up
        Wait(5f);
        // Compared to three decimals: five more seconds and a hit trigger may not visibly move the
        // head.
        Assert.Equal(head, Pos(rig, HumanoidPart.Head).Y, 3);
    }

    [Fact]
    public void The_body_falls_the_way_its_death_says()
    {
        var back = Figure(false);
        var front = Figure(true);
        back.animator.Play("Dead");
        front.animator.Play("Dead");
        Wait(2f);
        // The figures are not turned, so forward is +Z. A standing head is close to Z 0, and 0.8
        // either way can only come from the body lying out in that direction.
        Assert.True(Pos(back, HumanoidPart.Head).Z < -0.8f);
        Assert.True(Pos(front, HumanoidPart.Head).Z > 0.8f);
    }

    /// <summary>
    /// Each row gives a speed and the allowed swing. Standing still may show at most 0.03, and the
    /// ranges for 1 and 2 overlap between 1.8 and 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.03f)]
    [InlineData(1f, 1.2f, 2f)]
    [InlineData(2f, 1.8f, 3f)]
    public void The_legs_stride_with_the_speed_parameter(float speed, float minSwing, float maxSwing)
    {
        // The controller has one state and one float, so the stride can only come from the Speed
        // value and not from a change of state.
        var c = new AnimatorController("Move");
        c.AddFloat("Speed");
        c.AddState("Locomotion", 1f);
        var rig = HumanoidRig.Create("Runner", controller: c);
        rig.animator.SetFloat("Speed", speed);
        Wait(0.5f);
        float lo = float.MaxValue, hi = float.MinValue;
        // The 120 steps cover 2 s, which must hold a full stride for both extremes to be seen.
        for (int i = 0; i < 120; i++)
        {
            Rt.Step(Frame);
            // Taking one foot from the other cancels any movement of the body itself. The swing
            // counts both leads: left ahead by 0.6 and later behind by 0.6 gives 1.2.
            float z = Pos(rig, HumanoidPart.FootLeft).Z - Pos(rig, HumanoidPart.FootRight).Z;
            lo = MathF.Min(lo, z);
            hi = MathF.Max(hi, z);
        }
        Assert.InRange(hi - lo, minSwing, maxSwing);
    }

    [Fact]
    public void A_standing_figure_s_legs_keep_their_stamps_while_its_upper_body_breathes()
    {
        var rig = Figure();
        rig.transform.position = new Vector3(2, 0, 5);
        Wait(0.5f);
        var legs = new[] { HumanoidPart.UpperLegLeft, HumanoidPart.LowerLegRight, HumanoidPart.FootLeft }.Select(rig.GetPart).ToArray();
        // A transform's version changes when it is written, so equal stamps show that the legs
        // were left alone, which equal positions by themselves would not.
        var legStamps = legs.Select(t => t.version).ToArray();
        var feet = legs.Select(t => t.position).ToArray();
        int torso = rig.GetPart(HumanoidPart.Torso).version;

        Wait(0.5f);
        Assert.Equal(legStamps, legs.Select(t => t.version).ToArray());
        Assert.Equal(feet, legs.Select(t => t.position).ToArray());
        // The torso's stamp must rise over the same half second. Without this the leg checks would
        // also pass if no animation had run at all.
        Assert.True(rig.GetPart(HumanoidPart.Torso).version > torso, "the breathing torso did not move");

        // A joint turned by something else between frames is put back into the pose.
        var knee = rig.GetPart("Knee_L");
        // The pose is read before the joint is disturbed, and a single frame must restore it even
        // though the standing legs are otherwise not rewritten.
        var kneePose = knee.localRotation;
        knee.localRotation = Quaternion.Euler(70, 0, 0);
        Rt.Step(Frame);
        SameRotation(kneePose, knee.localRotation);
        Near(feet[2], legs[2].position);

        // Moving the whole figure moves the legs with it.
        rig.transform.position += new Vector3(1, 0, 0);
        Rt.Step(Frame);
        Near(feet[2] + new Vector3(1, 0, 0), legs[2].position);
    }

    [Fact]
    public void A_paused_game_freezes_the_pose()
    {
        var rig = Figure();
        // At speed 2 the feet are in full stride, so any progress of the animation during the
        // pause would shift the foot.
        rig.animator.SetFloat("Speed", 2f);
        Wait(1f);
        var foot = Pos(rig, HumanoidPart.FootLeft);
        Time.timeScale = 0f;
        Wait(0.5f);
        Near(foot, Pos(rig, HumanoidPart.FootLeft));
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Walk")]
    [InlineData("Run")]
    [InlineData("Fire")]
    [InlineData("Crouch")]
    [InlineData("Hit3")]
    public void Both_hands_stay_on_the_rifle(string state)
    {
        var rig = Figure();
        rig.animator.Play(state);
        // The hands are checked on each of the 40 frames, because a hand could slip during the
        // movement and be back in place at the end.
        for (int i = 0; i < 40; i++)
        {
            Rt.Step(Frame);
            var rifle = rig.GetPart(HumanoidPart.Rifle);
            // The grip offsets are given for a figure 1.8 tall and scaled to the actual height: at
            // 0.9 the scale is 0.5 and the fore-end point moves from 0.27 to 0.135 along the
            // barrel.
            float s = rig.height / 1.8f;
            // The points are fixed in the rifle's own space and turned into world space each
            // frame, so the check holds however the pose moves the weapon.
            var grip = rifle.TransformPoint(new Vector3(0, -0.035f, 0) * s);
            var fore = rifle.TransformPoint(new Vector3(0, -0.02f, 0.27f) * s);
            Assert.True(Vector3.Distance(grip, Pos(rig, HumanoidPart.HandRight)) < 0.07f, $"right hand off the grip in {state}");
            Assert.True(Vector3.Distance(fore, Pos(rig, HumanoidPart.HandLeft)) < 0.07f, $"left hand off the fore-end in {state}");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void A_firing_figure_points_its_rifle_where_it_faces(float yaw)
    {
        var rig = Figure();
        rig.transform.rotation = Quaternion.Euler(0, yaw, 0);
        rig.animator.SetBool("Fire", true);
        Wait(1f);
        var barrel = rig.GetPart(HumanoidPart.Rifle).forward;
        // A dot product of 0.95 allows the barrel about 18 degrees off the facing. The yaws make
        // sure the aim turns with the figure and is not fixed in the world.
        Assert.True(Vector3.Dot(barrel, rig.transform.forward) > 0.95f, $"barrel {barrel} vs facing {rig.transform.forward}");
        Assert.True(rig.muzzle.position.Y > 1.2f);
    }

    [Fact]
    public void A_hit_reaction_moves_the_head_away_and_back()
    {
        var rig = Figure();
        Wait(0.5f);
        var rest = Pos(rig, HumanoidPart.Head);
        // HitFrom is not called here, so the trigger has to produce a visible reaction without a
        // shot direction. Only the distance is checked, not which way the head goes.
        rig.animator.SetTrigger("Hit1");
        float most = 0f;
        for (int i = 0; i < 60; i++)
        {
            Rt.Step(Frame);
            most = MathF.Max(most, Vector3.Distance(rest, Pos(rig, HumanoidPart.Head)));
        }
        Wait(0.5f);
        Assert.True(most > 0.1f, $"the head moved only {most}");
        Assert.True(Vector3.Distance(rest, Pos(rig, HumanoidPart.Head)) < 0.05f);
    }

    [Fact]
    public void Colliders_put_on_a_part_follow_it_and_copies_pose_on_their_own()
    {
        var rig = Figure();
        var marker = new GameObject("HitZone");
        // Passing false keeps the marker's local values, so it sits exactly at the head's origin
        // and must share its position for as long as it follows.
        marker.transform.SetParent(rig.GetPart(HumanoidPart.Head), false);
        // The clone has to find the parts in its own hierarchy. If it kept references to the
        // source's parts, playing "Dead" on it would lay the first figure down, and the height
        // checks below would fail.
        var copy = Object.Instantiate(rig.gameObject).GetComponent<HumanoidRig>();
        copy.transform.position = new Vector3(5, 0, 0);
        copy.animator.Play("Dead");
        Wait(2f);
        Assert.InRange(Pos(rig, HumanoidPart.Head).Y, 1.5f, 1.8f);
        Near(Pos(rig, HumanoidPart.Head), marker.transform.position);
        Assert.InRange(Pos(copy, HumanoidPart.Head).Y, 0f, 0.3f);
        Assert.NotSame(rig.GetPart(HumanoidPart.Head), copy.GetPart(HumanoidPart.Head));
    }

    [Fact]
    public void A_figure_that_raises_its_rifle_for_the_first_time_mid_fight_allocates_nothing()
    {
        // One float blends idle, walk, run and, above 2, aiming: an enemy's first burst.
        var controller = new AnimatorController("Blend");
        controller.AddFloat("State_ID");
        controller.AddState("Locomotion", 1f);
        HumanoidRig Walker()
        {
            var rig = HumanoidRig.Create("Enemy", null, controller);
            rig.speedParameter = "State_ID";
            rig.animator.SetFloat("State_ID", 1f);
            return rig;
        }
        var first = Walker();
        // Both figures exist before the measurement starts, so building their parts and state is
        // not counted.
        var second = Walker();
        var system = Rt.GetSystem<AnimationSystem>();
        Wait(0.5f);
        // The first figure aims first, so the code paths are warm when the second one does.
        first.animator.SetFloat("State_ID", 3f);
        // The system is updated directly instead of stepping the runtime, so the rest of a frame
        // cannot add allocations to the count.
        for (int i = 0; i < 10; i++) system.OnUpdate();

        // Reads the bytes allocated so far on this thread. The parameter change comes after it, so
        // SetFloat is measured along with the updates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.animator.SetFloat("State_ID", 3f);
        for (int i = 0; i < 10; i++) system.OnUpdate();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Animating_figures_allocates_nothing_after_warm_up()
    {
        // Together the five figures cover idle, two speeds and firing, while the loop adds a hit
        // on the last one and a death on the first.
        var rigs = new[] { Figure(), Figure(), Figure(true), Figure(), Figure() };
        rigs[1].animator.SetFloat("Speed", 1f);
        rigs[2].animator.SetFloat("Speed", 2f);
        rigs[3].animator.SetBool("Fire", true);
        var system = Rt.GetSystem<AnimationSystem>();
        void Frames()
        {
            for (int i = 0; i < 100; i++)
            {
                if (i == 30) rigs[4].animator.SetTrigger("Hit2");
                if (i == 60) rigs[0].animator.SetTrigger("Die");
                system.OnUpdate();
            }
        }
        Wait(1f);
        Frames();
        // The warm-up left the first figure dead. Putting it back to the start of Idle lets the
        // next run go through the death transition again at frame 60.
        rigs[0].animator.Play("Idle", 0, 0f);
        Assert.Equal(0, Allocations.Steady(Frames));
    }

    [Fact]
    public void Hit_zones_on_the_parts_are_found_by_rays_where_the_pose_puts_them()
    {
        var rig = Figure();
        var zones = rig.AddHitZones();
        Assert.Equal(HumanoidRig.BodyParts.Length, zones.Length);
        Wait(0.5f);
        var standing = Pos(rig, HumanoidPart.Head);
        // The ray starts 3 units behind the head and runs along +Z at head height, so it can only
        // report "Head" if the zone stands where the pose put the part.
        Assert.True(Physics.Raycast(standing + new Vector3(0, 0, -3), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Head", hit.collider.gameObject.name);

        rig.animator.SetTrigger("Die");
        Wait(3f);
        var lying = Pos(rig, HumanoidPart.Head);
        // The lying head is probed from 2 units above, straight down, at the position the pose now
        // gives.
        Assert.True(Physics.Raycast(lying + new Vector3(0, 2, 0), -Vector3.UnitY, out hit, 5f));
        Assert.Equal("Head", hit.collider.gameObject.name);
        // Repeats the first ray exactly. It would still hit if the zones had stayed in the
        // standing pose or left a copy behind.
        Assert.False(Physics.Raycast(standing + new Vector3(0, 0, -3), Vector3.UnitZ, 10f), "nothing is left where the head stood");
    }

    [Fact]
    public void Figures_of_one_look_share_meshes_and_materials()
    {
        var a = Figure();
        // The first figure names no look, so sharing with this one also shows that the default
        // gives the same mesh and material as Insurgent.
        var b = HumanoidRig.Create("Other", HumanoidLook.Insurgent);
        var c = HumanoidRig.Create("Soldier", HumanoidLook.Soldier);
        MeshRenderer Torso(HumanoidRig r) => r.GetPart(HumanoidPart.Torso).GetComponent<MeshRenderer>();
        Assert.Same(Torso(a).mesh, Torso(b).mesh);
        Assert.Same(Torso(a).material, Torso(b).material);
        Assert.NotSame(Torso(a).mesh, Torso(c).mesh);
    }
}

/// <summary>
/// Each rig here turns animator state into one visible change. The values are checked partway, at
/// the end and, for the door and the image, after the animator is switched off in mid-movement.
/// </summary>
public class SmallRigTests : RuntimeTest
{
    [Fact]
    public void A_door_swings_open_over_its_state_length_and_holds_while_its_animator_is_off()
    {
        var go = new GameObject("Door");
        var anim = go.AddComponent<Animator>();
        anim.controller = DoorRig.StandardController();
        var door = go.AddComponent<DoorRig>();
        Wait(0.5f);
        Assert.Equal(0f, door.openAmount);

        anim.SetBool("open", true);
        Wait(0.6f);
        // The range is wide around one half because the test wants steady movement over the
        // state's length, not an exact curve. After another second the value must be exactly 1,
        // without overshoot.
        Assert.InRange(door.openAmount, 0.4f, 0.6f);
        Wait(1f);
        Assert.Equal(1f, door.openAmount);
        var leaf = door.transform.Find("Hinge/Leaf");
        Assert.True(leaf.position.Z > 0.3f, "the leaf swung toward +Z");

        anim.SetBool("open", false);
        // The door is stopped 0.3 s into closing, while it is still moving, so a rig that kept
        // running without its animator would change the held value.
        Wait(0.3f);
        anim.enabled = false;
        float held = door.openAmount;
        Wait(1f);
        Assert.Equal(held, door.openAmount);
    }

    [Fact]
    public void A_door_whose_animator_starts_disabled_opens_once_it_is_enabled()
    {
        var go = new GameObject("Gate");
        var anim = go.AddComponent<Animator>();
        anim.controller = DoorRig.StandardController(startOpen: true);
        // The animator is disabled before any frame runs. The controller starts open, but the door
        // must stay shut until the animator is enabled and then swing open in the usual way.
        anim.enabled = false;
        var door = go.AddComponent<DoorRig>();
        Wait(1f);
        Assert.Equal(0f, door.openAmount);
        anim.enabled = true;
        Wait(1.5f);
        Assert.Equal(1f, door.openAmount);
    }

    [Fact]
    public void A_fade_image_fades_in_and_out_over_its_state_length()
    {
        var go = new GameObject("Fade", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        image.color = Color.black.WithAlpha(0f);
        var anim = go.AddComponent<Animator>();
        anim.controller = FadeImageRig.StandardController(seconds: 2f);
        go.AddComponent<FadeImageRig>();
        Wait(0.5f);
        Assert.Equal(0f, image.color.a);

        anim.SetBool("fade", true);
        // One second into a two-second fade should be about half. The next 1.5 s go past the end,
        // where alpha must stop at exactly 1.
        Wait(1f);
        Assert.InRange(image.color.a, 0.4f, 0.6f);
        Wait(1.5f);
        Assert.Equal(1f, image.color.a);
        // The fade may write only alpha; the black set at the start has to survive.
        Assert.Equal(0f, image.color.r);

        anim.SetBool("fade", false);
        Wait(1f);
        anim.enabled = false;
        float held = image.color.a;
        Wait(1f);
        Assert.Equal(held, image.color.a);
        Assert.InRange(held, 0.4f, 0.6f);
    }

    [Fact]
    public void A_helicopter_spools_up_lifts_off_and_flies_forward_when_told_to_fly()
    {
        var go = new GameObject("Heli");
        var anim = go.AddComponent<Animator>();
        anim.controller = HelicopterRig.StandardController();
        var heli = go.AddComponent<HelicopterRig>();
        Wait(2f);
        Assert.Equal(0f, heli.airframe.localPosition.Y);
        Assert.Equal(heli.idleRpm, heli.rotorRpm);
        var rotor = heli.airframe.Find("MainRotor");
        var before = rotor.localRotation;
        // One short frame is enough to show rotation, and over a longer wait the rotor could come
        // round to nearly the same angle.
        Rt.Step(1f / 60f);
        Assert.True(Quaternion.Angle(before, rotor.localRotation) > 1f, "the rotor turns on the ground");

        anim.SetBool("flyNow", true);
        // Eight seconds must be enough to pass through the states before "Flying" and to reach
        // full flight speed, since the rotor is compared exactly.
        Wait(8f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Flying"));
        Assert.Equal(heli.flightRpm, heli.rotorRpm);
        Assert.True(heli.airframe.localPosition.Y > 5f);
        Assert.True(heli.airframe.localPosition.Z > 10f);
        // The flight moves the airframe in local space only, so the object's own transform must
        // still be at the origin.
        Assert.Equal(Vector3.Zero, heli.transform.position);
    }
}
