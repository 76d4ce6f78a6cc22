using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Tests.Actors;

public class EnemyFallTests : EnemyTest
{
    [Theory]
    [InlineData(1f, true)]    // shot in the back, travelling the way it faces
    [InlineData(-1f, false)]  // shot in the chest
    public void A_killed_enemy_falls_away_from_the_shot_and_lies_on_the_ground(float travel, bool forward)
    {
        Ground(new Vector3(0f, 0f, -12f));
        var e = Enemy(Vector3.Zero);
        Frame(5);
        var facing = e.rig.transform.forward;   // the body turns, the root keeps still
        e.zones[1].ApplyDamage(200f, facing * travel);
        Seconds(1.8f);

        Assert.Equal(forward, e.rig.deathFallsForward);
        var head = e.rig.GetPart(HumanoidPart.Head).position - e.rig.transform.position;
        float ahead = Vector3.Dot(head, facing);
        Assert.True(forward ? ahead > 0.7f : ahead < -0.7f, $"the head lies {ahead} m along the facing");
        Assert.InRange(head.Y, 0.02f, 0.35f);
    }
}
