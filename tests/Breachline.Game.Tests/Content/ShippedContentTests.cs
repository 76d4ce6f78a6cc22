using System.Numerics;
using Breachline.Engine;
using Breachline.Scenes.Content;

namespace Breachline.Game.Tests.Content;

/// <summary>The content/ folder the game ships with.</summary>
public class ShippedContentTests
{
    static readonly Lazy<GameContent> Shipped = new(() => ContentLoader.LoadAll(Path.Combine(GameTest.RepoRoot(), "content")));

    static GameContent C => Shipped.Value;

    [Fact]
    public void The_shipped_mission_loads_with_a_layout_for_every_level()
    {
        var levels = C.Mission.Levels;

        Assert.InRange(levels.Length, 6, 30);
        Assert.Equal(levels.Length, C.Layouts.Count);
        Assert.True(levels.Count(l => l.isSniperLevel) >= 2);
        Assert.InRange(levels[0].target, 3, 4);
        Assert.InRange(levels[0].reward, 200, 300);
        Assert.False(levels[0].isSniperLevel); // the tutorial runs on level 0, with the joystick
        for (int i = 1; i < levels.Length; i++) Assert.True(levels[i].reward > levels[i - 1].reward, $"level {i + 1} pays no more than level {i}");
        Assert.All(levels, l => Assert.False(string.IsNullOrWhiteSpace(l.objective)));
    }

    [Fact]
    public void The_shipped_ads_show_at_most_one_interstitial_per_three_minutes_and_none_in_the_first_two()
    {
        Assert.Equal((180f, 120f), (C.Ads.InterstitialMinInterval, C.Ads.InterstitialStartDelay));
    }

    [Fact]
    public void Sniper_levels_start_up_high_with_enough_rounds_for_their_target()
    {
        for (int i = 0; i < C.Layouts.Count; i++)
        {
            if (!C.Mission.Levels[i].isSniperLevel) continue;
            var layout = C.Layouts[i];
            Assert.True(layout.PlayerStartPose.Position.Y > 5f, $"{layout.FileName}: a sniper starts on a tower or a roof");
            Assert.True(layout.SniperBullets >= C.Mission.Levels[i].target);
        }
    }

    [Fact]
    public void The_mission_mixes_every_kind_of_fight()
    {
        var enemies = C.Layouts.SelectMany(l => l.Enemies).ToList();

        Assert.Contains(enemies, e => e._StartBehave == StartBehave.IDLE);
        Assert.Contains(enemies, e => e._StartBehave == StartBehave.WALKER);
        Assert.Contains(enemies, e => e._AlertBehave == AlertBehave.WAYPOINTS);
        Assert.Contains(enemies, e => e._AlertBehave == AlertBehave.FOLLOWER);
        Assert.Contains(enemies, e => e.canAlertOther);
        Assert.True(C.Layouts.Count(l => l.AlertVolumes.Count > 0) >= 3);
        // No two levels place the same enemies.
        Assert.Equal(C.Layouts.Count, C.Layouts.Select(l => string.Join("|", l.Enemies.Select(e => e.Name + e.Pose.Position))).Distinct().Count());
    }

    [Fact]
    public void Every_enemy_can_walk_its_waypoints_and_off_the_sniper_levels_the_player_can_reach_every_enemy()
    {
        var map = C.MapOf(C.Layouts[0]);
        var grid = NavGrid.Bake(map.Boxes.Select(b => NavSource.Box(b.Position, b.Size, b.Orientation)).ToList());
        grid.MaxSearchNodes = 1_000_000;
        var path = new NavMeshPath();
        var unreachable = new List<string>();

        void Check(LevelLayout l, string what, Vector3 from, Vector3 to)
        {
            if (!grid.CalculatePath(from, to, path) || path.status != NavMeshPathStatus.PathComplete)
                unreachable.Add($"{l.FileName}: {what}");
        }

        for (int i = 0; i < C.Layouts.Count; i++)
        {
            var l = C.Layouts[i];
            foreach (var e in l.Enemies)
            {
                foreach (var p in l.WaypointsOf(e).Points) Check(l, $"{e.Name} to its waypoint {p}", e.Pose.Position, p);
                if (!C.Mission.Levels[i].isSniperLevel) Check(l, $"the player to {e.Name}", l.PlayerStartPose.Position, e.Pose.Position);
            }
            foreach (var p in l.Pickups)
                if (!C.Mission.Levels[i].isSniperLevel) Check(l, $"the player to the pickup {p.NameOfItem}", l.PlayerStartPose.Position, p.Pose.Position);
        }

        Assert.Empty(unreachable);
    }
}
