/*
 * Guards the balance and the playability of the shipped content, so an edit to a level or map file
 * can fail a test here without any code changing. The tests share one lazily loaded GameContent
 * through C. Mission.Levels and Layouts are parallel lists: index i in both is the same level,
 * which is why several tests loop over an index. Walkability is checked on a navigation grid built
 * per level, visibility by colour contrast, and difficulty by a damage rate worked out per enemy.
 */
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
        // Other tests pair the two lists by index, so a missing or extra layout would shift or
        // break the pairing.
        Assert.Equal(levels.Length, C.Layouts.Count);
        Assert.True(levels.Count(l => l.isSniperLevel) >= 2);
        Assert.InRange(levels[0].target, 3, 4);
        Assert.InRange(levels[0].reward, 200, 300);
        Assert.False(levels[0].isSniperLevel); // the tutorial runs on level 0, with the joystick
        // Rewards must rise strictly; two neighbouring levels that both pay 250 fail.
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
        // Enemies of all levels go into one list, so a behaviour counts as covered if a single
        // enemy anywhere has it.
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
        // Check reads this captured variable, so the loop has to set it for a level before the
        // first call.
        NavGrid grid = null;
        var path = new NavMeshPath();
        var unreachable = new List<string>();

        void Check(LevelLayout l, string what, Vector3 from, Vector3 to)
        {
            // A path that stops short counts as a failure too, hence the status test as well as
            // the return value.
            if (!grid.CalculatePath(from, to, path) || path.status != NavMeshPathStatus.PathComplete)
                unreachable.Add($"{l.FileName}: {what}");
        }

        for (int i = 0; i < C.Layouts.Count; i++)
        {
            var l = C.Layouts[i];
            // Each level on its own map, with the map's and the level's props standing in the way.
            grid = ContentLoader.NavigationOf(C.MapOf(l), l);
            foreach (var e in l.Enemies)
            {
                // Waypoints are tried from the enemy's starting position, not from one point to
                // the next.
                foreach (var p in l.WaypointsOf(e).Points) Check(l, $"{e.Name} to its waypoint {p}", e.Pose.Position, p);
                if (!C.Mission.Levels[i].isSniperLevel) Check(l, $"the player to {e.Name}", l.PlayerStartPose.Position, e.Pose.Position);
            }
            foreach (var p in l.Pickups)
                if (!C.Mission.Levels[i].isSniperLevel) Check(l, $"the player to the pickup {p.NameOfItem}", l.PlayerStartPose.Position, p.Pose.Position);
        }

        // Failures are gathered across all levels, so one run reports them together.
        Assert.Empty(unreachable);
    }

    // Relative luminance of an sRGB colour, and the contrast of two of them (1 to 21).
    static double Luminance(Color c)
    {
        // Undoes the sRGB gamma, since the channel weights below hold for linear light.
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }

    static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // Lighter over darker, so the argument order does not matter. White on black gives 1.05 /
        // 0.05 = 21, two equal colours give 1, and the 0.05 prevents a division by zero.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void Enemies_stand_out_from_the_ground_the_haze_and_the_outer_walls_of_every_map()
    {
        var uniforms = new[] { EnemyBuilder.Beret.uniform, EnemyBuilder.Balaclava.uniform };
        var weak = new List<string>();
        foreach (var map in C.Maps.Values)
        {
            var behind = new List<(string what, Color color)> { ("fog", map.Light.FogColor), ("sky", map.Light.SkyHorizon) };
            foreach (var box in map.Boxes.Where(b => b.Name == "ground" || b.Name.StartsWith("wall-", StringComparison.Ordinal) || b.Name.StartsWith("fence-", StringComparison.Ordinal)))
                behind.Add((box.Name, map.MaterialOf(box).Color));
            // For a uniform with luminance 0.03, a backdrop needs about 0.15 to pass: (0.15 +
            // 0.05) / (0.03 + 0.05) = 2.5.
            foreach (var (what, color) in behind)
                foreach (var u in uniforms)
                    if (Contrast(color, u) < 2.5) weak.Add($"{map.Name}: {what} against a uniform, contrast {Contrast(color, u):0.00}");
        }
        Assert.Empty(weak);
    }

    // Hit points a second one enemy takes off a player it can see, on normal: its damage per shot, the share of
    // shots that land and the time between them.
    static float Threat(EnemyLayout e) => e.PlayerDamageApply * e.accuracy / e.FireRate;

    /// <summary>
    /// Uses Threat as the yardstick: a damage of 5 at accuracy 0.2 every 2 seconds is 5 * 0.2 / 2 =
    /// 0.5, within the 0.6 allowed on the first three levels.
    /// </summary>
    [Fact]
    public void The_first_levels_are_learnable_and_the_last_ones_are_a_real_test()
    {
        var levels = C.Mission.Levels;
        for (int i = 0; i < 3; i++)
        {
            var l = C.Layouts[i];
            Assert.False(levels[i].isSniperLevel, $"{l.FileName}: a newcomer starts on foot");
            Assert.InRange(l.Enemies.Count, 3, 4);
            // Three guards firing at once take a minute or more to bring a newcomer down, not seconds.
            Assert.All(l.Enemies, e => Assert.True(Threat(e) <= 0.6f, $"{l.FileName}: {e.Name} takes {Threat(e)} hit points a second"));
            Assert.All(l.Enemies, e => Assert.True(e.reactionTime >= 1f, $"{l.FileName}: {e.Name} fires {e.reactionTime} s after the alert"));
        }
        float first = C.Layouts[0].Enemies.Average(Threat), last = C.Layouts[^1].Enemies.Average(Threat);
        // The averages are per enemy, so this is separate from the head count checked next: a
        // first average of 0.3 asks for at least 1.2 at the end.
        Assert.True(last >= 4f * first, $"the last level's enemies are only {last / first:0.0} times as dangerous as the first's");
        Assert.True(C.Layouts[^1].Enemies.Count >= 2 * C.Layouts[0].Enemies.Count);
        // Sniper levels spread through the mission, not bunched at one end.
        var sniper = Enumerable.Range(0, levels.Length).Where(i => levels[i].isSniperLevel).ToList();
        Assert.True(sniper.Count >= 6);
        // Pairs each sniper level with the next one. Indexes 3, 6 and 10 give gaps of 3 and 4; two
        // sniper levels in a row give 1 and fail.
        Assert.All(sniper.Zip(sniper.Skip(1)), p => Assert.InRange(p.Second - p.First, 2, 6));
    }

    [Fact]
    public void The_mission_runs_over_four_maps_each_with_its_own_weather_or_light()
    {
        Assert.Equal(4, C.Maps.Count);
        Assert.Equal(4, C.Maps.Values.Select(m => (m.Light.SkyHorizon, m.Weather)).Distinct().Count());
        // A layout names one map, so four maps with six levels each mean at least 24 levels,
        // within the 30 the first test allows.
        Assert.All(C.Maps.Keys, name => Assert.True(C.Layouts.Count(l => l.Map == name) >= 6, $"{name} carries fewer than six levels"));
    }
}
