/*
 * Checks what EnemyBuilder puts together: the references between the parts, the animator's states,
 * colliders that move with the body, copies that stand alone, and the verbose log. Most tests
 * build one enemy on a prepared ground, step frames so that its components start, and then act
 * through its hit zones or animator. Timing matters where the body falls, since a dead enemy is
 * removed soon afterwards.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Tests.Actors;

public class EnemyBuilderTests : EnemyTest
{
    [Fact]
    public void A_built_enemy_carries_its_parts_where_the_game_looks_for_them()
    {
        Ground(new Vector3(0f, 0f, -12f));
        var e = Enemy(Vector3.Zero);
        Frame();

        Assert.Equal("terrorist", e.root.tag);
        Assert.Contains(e.root, GameObject.FindGameObjectsWithTag("terrorist"));
        Assert.Same(e.ai, e.root.GetComponent<TerroristAI>());
        Assert.Same(e.agent, e.ai.agent);
        Assert.Same(e.audio, e.ai.Audios);
        Assert.Same(e.animator, e.ai.animator);
        Assert.Equal(HumanoidRig.BodyParts.Length, e.zones.Length);
        // Damage reaches the AI through this reference, so a zone with another parent would hurt
        // the wrong enemy or none.
        Assert.All(e.zones, z => Assert.Same(e.ai, z._parent));
        Assert.All(e.zones, z => Assert.NotNull(z.GetComponent<BoxCollider>()));
        // Exactly one zone may carry the Head tag, and it must be the one exposed as head.
        Assert.Equal(new[] { e.head }, e.zones.Where(z => z.CompareTag("Head")));
        Assert.False(e.muzzle.activeSelf);
        // Parented below the rifle so that the flash moves with the weapon; it starts switched
        // off.
        Assert.True(e.muzzle.transform.IsChildOf(e.rig.GetPart(HumanoidPart.Rifle)));
        Assert.Same(e.muzzle, e.ai.muzzle);
        Assert.Same(e.ai, e.detector._parent);
    }

    [Fact]
    public void The_animator_offers_the_blend_the_three_hit_reactions_and_the_death()
    {
        var c = EnemyBuilder.Controller;
        Assert.Equal(AnimatorControllerParameterType.Float, c.FindParameter("State_ID").type);
        Assert.NotNull(c.FindState("Dead"));

        Ground(new Vector3(0f, 0f, -12f));
        var e = Enemy(Vector3.Zero);
        Frame();
        foreach (var hit in new[] { "Hitted_1", "Hitted_2", "Hitted_3" })
        {
            e.animator.SetTrigger(hit);
            // The state is read early, while the reaction plays, and again after 1.2 seconds, when
            // it must have ended by itself. Otherwise the next trigger in the loop would not start
            // from Locomotion.
            Frame(6);
            Assert.True(e.animator.GetCurrentAnimatorStateInfo(0).IsName(hit), hit);
            Seconds(1.2f);
            Assert.True(e.animator.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"), hit + " returns to locomotion");
        }
    }

    [Fact]
    public void Hit_zones_follow_the_body_as_it_falls()
    {
        Ground(new Vector3(0f, 0f, -12f));
        var e = Enemy(Vector3.Zero);
        Frame(5);
        var head = e.rig.GetPart(HumanoidPart.Head).position;
        // A point in front of the enemy at the height of the standing head, so the ray along +z
        // meets the head first.
        var from = new Vector3(head.X, head.Y, -3f);
        Assert.True(Physics.Raycast(from, Vector3.UnitZ, out var standing, 10f));
        Assert.Same(e.head.gameObject, standing.collider.gameObject);

        // More than the full 100 health, so this one body hit kills.
        e.zones[1].ApplyDamage(200f, Vector3.UnitZ);
        // Long enough for the fall, but short of the 2 seconds after which the enemy is removed; a
        // later ray would miss for the wrong reason.
        Seconds(1.8f);

        // The ray may still hit something else; it fails only if a hit zone is left at standing
        // head height.
        Assert.False(Physics.Raycast(from, Vector3.UnitZ, out var lying, 10f) && lying.collider.GetComponent<Damage>() != null);
    }

    [Fact]
    public void A_copy_of_an_inactive_enemy_source_is_an_enemy_of_its_own()
    {
        Ground(new Vector3(0f, 0f, -12f));
        var source = EnemyBuilder.Build(new Vector3(20f, 0f, 20f), Quaternion.Identity, new EnemySettings { name = "Source", active = false });
        var copy = Breachline.Engine.Object.Instantiate(source.root, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        // The copy takes over the source's inactive state and has to be switched on before it can
        // start.
        copy.SetActive(true);
        Frame();

        var ai = copy.GetComponent<TerroristAI>();
        var head = copy.GetComponentsInChildren<Damage>().Single(z => z.CompareTag("Head"));
        // The copied zone must lead to the copied AI. If it kept the source's, the head shot below
        // would kill the source instead.
        Assert.Same(ai, head._parent);
        head.ApplyDamage(1f, Vector3.UnitZ);

        Assert.True(ai.isDead);
        Assert.False(source.ai.isDead);
        Assert.Equal(100f, source.ai.Health);
    }

    [Fact]
    public void With_verbose_logging_the_enemy_says_why_it_changes_what_it_does()
    {
        // Set before the enemy is built, so that its first decisions are logged too.
        Debug.VerboseEnabled = true;
        Ground(new Vector3(0f, 0f, -10f));
        var e = Gunman(Vector3.Zero, "Talker");
        Frame(3);
        e.head.ApplyDamage(1f, Vector3.UnitZ);
        Frame();

        // Keeps only the lines with this enemy's name, leaving out what other systems log.
        var lines = Log.Lines.Select(l => l.line).Where(l => l.Contains("Talker:")).ToArray();
        Assert.Contains(lines, l => l.Contains("alerted"));
        Assert.Contains(lines, l => l.Contains("-> Fire (at cover)"));
        Assert.Contains(lines, l => l.Contains("Fire -> Dead (health used up)"));
    }
}
