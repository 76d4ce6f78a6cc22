/*
 * Checks that SceneSingle.Find keeps giving the same live object, moves on when that one is gone,
 * and looks again on a later frame after finding none. Frames are stepped between a change and the
 * next look-up, because an answer of none is kept for the frame it was given in.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Actors;

public class SceneSingleTests : EnemyTest
{
    /// <summary>
    /// A type of its own, so no other scene object can be the one found.
    /// </summary>
    sealed class Beacon : Behaviour { }

    static Beacon NewBeacon(string name) => new GameObject(name).AddComponent<Beacon>();

    [Fact]
    public void The_one_found_is_given_again_while_it_is_live()
    {
        var a = NewBeacon("a");
        Frame();
        Assert.Same(a, SceneSingle<Beacon>.Find());
        // A second live one does not displace the first.
        NewBeacon("b");
        Assert.Same(a, SceneSingle<Beacon>.Find());
    }

    public static TheoryData<string> WaysToGo => new() { "destroyed", "deactivated", "disabled" };

    [Theory]
    [MemberData(nameof(WaysToGo))]
    public void One_that_is_gone_gives_way_to_the_next_live_one(string how)
    {
        var a = NewBeacon("a");
        var b = NewBeacon("b");
        Frame();
        Assert.Same(a, SceneSingle<Beacon>.Find());
        switch (how)
        {
            case "destroyed": Breachline.Engine.Object.Destroy(a.gameObject); break;
            case "deactivated": a.gameObject.SetActive(false); break;
            // Only the component goes off here; its object stays active, and that alone must be
            // enough to pass it over.
            default: a.enabled = false; break;
        }
        Frame();
        Assert.Same(b, SceneSingle<Beacon>.Find());
    }

    [Fact]
    public void None_holds_for_its_frame_only_so_one_made_later_is_found_on_the_next()
    {
        // Find must come up empty before the late one is made, or there would be no held answer to
        // outlive.
        Frame();
        Assert.Null(SceneSingle<Beacon>.Find());
        var late = NewBeacon("late");
        Frame();
        Assert.Same(late, SceneSingle<Beacon>.Find());
    }

    [Fact]
    public void A_crowd_of_enemies_started_together_all_take_the_player_as_their_target()
    {
        Ground(new System.Numerics.Vector3(0f, 0f, -10f));
        var crowd = Enumerable.Range(0, 12).Select(i => Gunman(new System.Numerics.Vector3(i * 2f - 11f, 0f, 5f), "G" + i)).ToArray();
        // All twelve start in this one frame, so they look for the player together.
        Frame();
        Assert.All(crowd, e => Assert.Same(Player.transform, e.ai.PlayerTarget));
    }
}
