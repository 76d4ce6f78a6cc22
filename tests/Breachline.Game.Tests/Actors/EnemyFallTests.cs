/*
 * Checks the direction in which a killed enemy falls, and what becomes of its body. The direction
 * of the fatal hit decides between falling forwards and backwards. The enemy's root is removed
 * after 2 seconds, but its rig lives on under a separate corpse object, which later disappears as
 * well.
 */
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
        // Distance of the head from the rig's origin along the old facing: positive means it fell
        // forwards, negative backwards.
        float ahead = Vector3.Dot(head, facing);
        Assert.True(forward ? ahead > 0.7f : ahead < -0.7f, $"the head lies {ahead} m along the facing");
        Assert.InRange(head.Y, 0.02f, 0.35f);
    }

    [Fact]
    public void The_fallen_body_lies_on_as_a_corpse_after_the_enemy_is_gone_and_then_goes_too()
    {
        Ground(new Vector3(0f, 0f, -12f));
        var e = Enemy(Vector3.Zero);
        Frame(5);
        e.zones[1].ApplyDamage(200f, -e.rig.transform.forward);
        Seconds(2.5f);

        Assert.True(e.root == null, "the enemy itself is removed 2 seconds after its death");
        var corpse = GameObject.Find("Corpse");
        Assert.NotNull(corpse);
        // The rig has been moved under the corpse; left under the enemy's root it would have been
        // destroyed with it.
        Assert.True(e.rig.transform.IsChildOf(corpse.transform));
        Assert.InRange(e.rig.GetPart(HumanoidPart.Torso).position.Y, 0.02f, 0.35f);
        // Disabled colliders keep the body from stopping shots or movement.
        Assert.All(corpse.GetComponentsInChildren<Collider>(), c => Assert.False(c.enabled));

        // The corpse already exists by now, so a further full CorpseSeconds takes it past its end.
        Seconds(TerroristAI.CorpseSeconds);
        Assert.Null(GameObject.Find("Corpse"));
    }
}
