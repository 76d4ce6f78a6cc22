using Breachline.Engine;
using Breachline.Kits.Fps;
using Breachline.Scenes.Dev;

namespace Breachline.Game.Tests.Actors;

public class EnemySceneTests : EnemyTest
{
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
        Assert.NotEmpty(PlayedBy(EnemyBuilder.DeathCueName));
        Assert.True(Breachline.Engine.Object.FindObjectsOfType<TerroristAI>().Length >= 3);
    }
}
