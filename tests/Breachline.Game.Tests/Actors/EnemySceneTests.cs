/*
 * Loads two development scenes whole and checks them from outside: the enemy showcase must keep
 * fighting without a warning, and the distances view must place its figures at the stated ranges.
 * The scenes build their own player, so Ground is not called and Rig and Hits stay unused.
 */
using Breachline.Engine;
using Breachline.Kits.Fps;
using Breachline.Scenes.Dev;

namespace Breachline.Game.Tests.Actors;

public class EnemySceneTests : EnemyTest
{
    /// <summary>
    /// Counts health reports, because the dummy's hit points are still at 100 after the fight and
    /// would not show that it was hit.
    /// </summary>
    sealed class Reports : IPlayerHealthListener
    {
        public int count;
        public void setPlayerHealth(float hitPoints) => count++;
    }

    [Fact]
    public void The_enemies_showcase_fights_its_dummy_without_an_error()
    {
        Rt.LoadScene(EnemiesScene.Name, EnemiesScene.Build);
        var dummy = Breachline.Engine.Object.FindObjectOfType<FPSPlayer>();
        var reports = new Reports();
        dummy.healthListener = reports;

        Seconds(12f);

        Assert.DoesNotContain(Log.Lines, l => l.level >= LogLevel.Warning);
        Assert.True(reports.count > 10, $"{reports.count} shots reached the dummy");
        Assert.Equal(100f, dummy.hitPoints);
        // At least one enemy must have died within the 12 s.
        Assert.NotEmpty(PlayedBy(EnemyBuilder.DeathCueName));
        Assert.True(Breachline.Engine.Object.FindObjectsOfType<TerroristAI>().Length >= 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(16)]
    [InlineData(24)]
    public void The_distances_view_stands_three_uniforms_at_ten_and_three_at_thirty_metres_from_the_start(int level)
    {
        // Shared by the whole process, so it is set before the scene loads and put back in the
        // finally block even when a check fails.
        Scenes.LaunchSettings.Current = new Scenes.LaunchSettings { Level = level };
        try
        {
            Rt.LoadScene(DistancesScene.Name, DistancesScene.Build);
            Seconds(0.5f);
            var player = Breachline.Engine.Object.FindObjectOfType<FPSPlayer>().transform;
            var figures = Breachline.Engine.Object.FindObjectsOfType<HumanoidRig>();
            Assert.Equal(6, figures.Length);
            // Straight ahead of the view, that far; a little to the side so both groups show.
            var ranges = figures.Select(f => System.Numerics.Vector3.Dot(f.transform.position - player.position, player.forward)).OrderBy(d => d).ToArray();
            // The ranges are depths along the view, which leave sideways offset out, and they are
            // sorted, so the first three are the near group.
            foreach (var near in ranges[..3]) Assert.InRange(near, 9.9f, 10.1f);
            foreach (var far in ranges[3..]) Assert.InRange(far, 29.9f, 30.1f);
            Assert.DoesNotContain(Log.Lines, l => l.level >= LogLevel.Warning);
        }
        finally { Scenes.LaunchSettings.Current = new Scenes.LaunchSettings(); }
    }
}
