/*
 * Tests explosions and grenades at three depths: an Explosive set off by hand, a Grenade spawned
 * with a chosen velocity, and a full throw through the grenade button. The blast tests place zones
 * around a point, step a frame, call Explode and read the hits and alerts straight afterwards, as
 * both are delivered within that call. Throw tests instead hold Input.grenadeHold and step time
 * through the lowering of the gun, the throw and the gun's return. Scorch marks come from the pool
 * in WeaponEffects.Instance, which is why those tests count active entries rather than new
 * objects.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class WeaponGrenadeTests : WeaponTest
{
    /// <summary>
    /// 30 m ahead of the player and 1 m above the floor, so a blast of 5 m radius here does not
    /// reach the player.
    /// </summary>
    static readonly Vector3 Blast = new(0f, 1f, 30f);

    public WeaponGrenadeTests() => BuildPlayer(grenades: true);

    /// <summary>
    /// Only sets up the explosive; it goes off when the test calls Explode, so a test can subscribe
    /// or measure first.
    /// </summary>
    static Explosive Bomb(Vector3 at, float alertRadius = 50f)
    {
        var go = new GameObject("Bomb");
        go.transform.position = at;
        var e = go.AddComponent<Explosive>();
        e.damage = 100f;
        e.radius = 5f;
        e.alertRadius = alertRadius;
        return e;
    }

    [Fact]
    public void Blast_damage_falls_off_with_distance_along_the_direction_from_the_blast()
    {
        // Zones of 0.2 m: their nearest faces are 0.1 m closer than their centres.
        var offsets = new[] { new Vector3(1f, 0f, 0f), new Vector3(0f, 0.5f, -3f), new Vector3(-2.4f, 0f, 3.2f), new Vector3(0f, 0f, 6f) };
        var zones = offsets.Select((o, i) => Zone("Zone " + i, Blast + o, 0.2f)).ToArray();
        Frame();

        Bomb(Blast).Explode();

        // Full at the centre, nothing at the radius, in a straight line between, measured to the nearest face.
        float[] expected = offsets.Select(o => MathF.Max(0f, 100f * (1f - (o - Vector3.Clamp(o, new Vector3(-0.1f), new Vector3(0.1f))).Length() / 5f))).ToArray();
        // The fourth zone is left out of the loop: its nearest face is 5.9 m away, past the 5 m
        // radius, and it must get no call at all rather than one with zero damage.
        for (int i = 0; i < 3; i++)
        {
            var (dmg, dir) = Assert.Single(zones[i].hits);
            Assert.Equal(expected[i], dmg, 2);
            // Zones are measured to their nearest face, but the direction is compared with the
            // line to their centre.
            Assert.True(Vector3.Dot(dir, Vector3.Normalize(offsets[i])) > 0.9999f, $"zone {i}: direction {dir}");
        }
        Assert.Empty(zones[3].hits);
        // Worked by hand as a check on the formula: the face is 0.9 m away, so 100 * (1 - 0.9 / 5)
        // = 82.
        Assert.Equal(82f, zones[0].hits[0].dmg, 2);
        Assert.True(zones[0].hits[0].dmg > zones[1].hits[0].dmg && zones[1].hits[0].dmg > zones[2].hits[0].dmg);
    }

    /// <summary>A hit zone that sets off another explosive when it is hit (a barrel next to a crate).</summary>
    sealed class Barrel : Behaviour, IHitZone
    {
        public Explosive next;
        public readonly List<float> hits = new();
        /// <summary>
        /// The hit is noted before the next blast starts, because that blast runs inside this call
        /// and hits the barrel again. The repeated Explode on the same bomb must then do nothing,
        /// or the calls would not end.
        /// </summary>
        public void ApplyDamage(float dmg, Vector3 dir) { hits.Add(dmg); next?.Explode(); }
        public void setAlerted() { }
    }

    [Fact]
    public void A_blast_that_sets_off_another_still_hurts_every_zone_of_both()
    {
        var barrelBox = Box("Barrel", Blast + new Vector3(1f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        barrelBox.gameObject.isStatic = false;
        var barrel = barrelBox.gameObject.AddComponent<Barrel>();
        var near = Zone("Near both", Blast + new Vector3(0.5f, 0f, -1.5f), 0.2f);
        // Its near face is 5.4 m from the first blast and 3.4 m from the second, so one hit here
        // proves that the nested blast reached its own zones.
        var farSide = Zone("Near second only", Blast + new Vector3(5.5f, 0f, 0f), 0.2f);
        Frame();
        // Stands 2 m from the first blast with the barrel midway, so the barrel is within reach of
        // both.
        barrel.next = Bomb(Blast + new Vector3(2f, 0f, 0f));

        Bomb(Blast).Explode();

        Assert.True(barrel.next.exploded, "the second went off");
        Assert.Equal(2, barrel.hits.Count);    // once from each blast
        Assert.Equal(2, near.hits.Count);      // both reach it
        Assert.Single(farSide.hits);           // only the second one does
    }

    [Fact]
    public void Later_blasts_reuse_the_effects_of_the_first_and_allocate_nothing()
    {
        // Each zone's hit list gets room for four entries at its first hit, and the test sets off
        // four blasts, so the lists need not grow while allocation is measured.
        for (int i = 0; i < 4; i++) Zone("Zone " + i, Blast + new Vector3(i - 1.5f, 0f, 2f), 0.2f);
        Frame();
        var sound = FpsSounds.Explosion;
        Explosive Armed()
        {
            var e = Bomb(Blast);
            e.blastSound = sound;
            return e;
        }
        // Each blast is left to clear (smoke and sound, a few seconds) before the next.
        Armed().Explode();
        Frame(400);
        // Counted after the first blast has cleared, so the effects it created are part of the
        // baseline.
        int objects = Rt.AllObjects.Count;

        long best = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            // The bomb is made before the counter is read, since building its object allocates.
            var e = Armed();
            long before = GC.GetAllocatedBytesForCurrentThread();
            e.Explode();
            // Keeping the lowest of three runs stops a stray one-off allocation from failing the
            // test.
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
            Frame(400);
        }
        Assert.Equal(0, best);
        Assert.Equal(objects, Rt.AllObjects.Count);
    }

    [Fact]
    public void A_blast_on_the_ground_leaves_a_scorch_mark_under_it_and_a_light_that_dies_down()
    {
        Frame();
        var fx = WeaponEffects.Instance;
        Assert.NotNull(fx);
        Bomb(new Vector3(3f, 0.2f, 8f)).Explode();
        Frame();

        Assert.Equal(1, fx.scorches.countActive);
        // Filtering on the active state passes over pooled marks that are not in use.
        var mark = Breachline.Engine.Object.FindObjectsOfType<MeshRenderer>().Single(r => r.material == WeaponEffects.ScorchMaterial && r.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(3f, 0f, 8f).X, mark.transform.position.X, 2);
        // The floor's top is at y = 0, so the mark may lie at most 2 cm above it.
        Assert.InRange(mark.transform.position.Y, 0f, 0.02f);
        var glow = Assert.Single(Breachline.Engine.Object.FindObjectsOfType<FadingLight>());
        Assert.True(glow.isLit);

        Seconds(1f);
        Assert.False(glow.isLit);
    }

    [Fact]
    public void A_blast_in_the_air_leaves_no_scorch_mark()
    {
        Frame();
        // At 6 m up, the floor is outside the 5 m blast radius.
        Bomb(new Vector3(0f, 6f, 8f)).Explode();
        Frame();
        Assert.Equal(0, WeaponEffects.Instance.scorches.countActive);
    }

    [Fact]
    public void A_wall_between_the_blast_and_a_zone_shields_it()
    {
        // Both zones are 2 m from the blast on opposite sides, so the wall is the only difference
        // between them.
        var open = Zone("Open", Blast + new Vector3(-2f, 0f, 0f), 0.2f);
        var hidden = Zone("Hidden", Blast + new Vector3(2f, 0f, 0f), 0.2f);
        Box("Wall", Blast + new Vector3(1f, 0f, 0f), new Vector3(0.2f, 3f, 3f));
        Frame();
        Bomb(Blast).Explode();
        Assert.Single(open.hits);
        Assert.Empty(hidden.hits);
        // Shielded or not, it heard the blast.
        Assert.Equal(1, hidden.alerts);
    }

    [Theory]
    [InlineData(50f, 30f, 1)]
    [InlineData(50f, 49.5f, 1)]
    [InlineData(50f, 51f, 0)]
    [InlineData(0f, 10f, 0)]
    public void A_grenade_type_blast_alerts_every_zone_within_its_alert_distance_once(float alertRadius, float distance, int alerts)
    {
        var enemy = new GameObject("Enemy");
        var zone = enemy.AddComponent<ZoneLog>();
        foreach (var y in new[] { 0.5f, 1.5f })
        {
            // The extra 0.1 m is half the box, which puts the near face at the given distance. Two
            // parts under one zone show that alerts are counted by zone and not by collider.
            var part = Box("Part", Blast + new Vector3(distance + 0.1f, y - 1f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
            part.gameObject.isStatic = false;
            part.transform.SetParent(enemy.transform, true);
        }
        Frame();
        Bomb(Blast, alertRadius).Explode();
        Assert.Equal(alerts, zone.alerts);
        // Even the nearest case, at 10 m, is twice the damage radius, so an alert must come
        // without a hit.
        Assert.Empty(zone.hits);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(12f, false)]
    public void A_player_close_to_a_blast_is_hurt(float distance, bool hurt)
    {
        Frame();
        // Adding the controller's radius makes the gap to the player's surface, not to its centre,
        // equal to distance.
        var bomb = Bomb(new Vector3(distance + Rig.controller.radius, 1f, 0f));
        float before = Rig.player.hitPoints;
        bomb.Explode();
        if (hurt)
        {
            // At 2 m the falloff gives 100 * (1 - 2 / 5) = 60 before the player's own scale is
            // applied.
            Assert.Equal(before - bomb.DamageAt(distance) * bomb.playerDamageScale, Rig.player.hitPoints, 1);
            Assert.True(Rig.control.shakeStrength > 0f);
        }
        else Assert.Equal(before, Rig.player.hitPoints);
    }

    [Fact]
    public void The_grenade_button_throws_from_the_off_hand_and_the_gun_comes_back()
    {
        var gun = Current;
        var grenades = Weapons.grenadeWeapon;
        Assert.Equal(2, grenades.ammo);
        Grenade thrown = null;
        Weapons.OnGrenadeThrown += g => thrown = g;

        Input.grenadeHold = true;
        Frame();
        // The grenade is taken from the count on the first frame, well before it leaves the hand.
        Assert.Equal(1, grenades.ammo);
        Assert.True(Weapons.isThrowing);
        Seconds(0.25f);
        Assert.Same(grenades.gameObject, Weapons.heldObject);
        Assert.False(gun.gameObject.activeSelf);
        // This makes about 0.77 s since the press, by which time the grenade must have been
        // released.
        Seconds(0.5f);
        Assert.NotNull(thrown);
        Seconds(0.8f);
        Assert.Same(gun.gameObject, Weapons.heldObject);
        Assert.True(gun.gameObject.activeSelf);
        Assert.False(grenades.gameObject.activeSelf);
        Assert.False(Weapons.isThrowing);

        // Still held: no second throw until the button is pressed again.
        Seconds(0.5f);
        Assert.Equal(1, grenades.ammo);
        Input.grenadeHold = false;
        Frame();
        Input.grenadeHold = true;
        Frame();
        Assert.Equal(0, grenades.ammo);
        Seconds(1.5f);
        Input.grenadeHold = false;
        Frame();
        Input.grenadeHold = true;
        Frame();
        // With none left the press is refused outright: the count stays at zero and no throw
        // begins.
        Assert.Equal(0, grenades.ammo);
        Assert.False(Weapons.isThrowing);
    }

    [Fact]
    public void A_thrown_grenade_flies_goes_off_on_its_fuse_and_alerts_zones_around_it()
    {
        var nearby = Zone("Nearby", new Vector3(25f, 1f, 30f), 0.3f);
        Vector3? blastAt = null;
        Grenade thrown = null;
        Weapons.OnGrenadeThrown += g =>
        {
            thrown = g;
            // Subscribing inside the throw event attaches the handler before the fuse can run out.
            g.explosive.OnExploded += (p, _) => blastAt = p;
        };
        Input.grenadeHold = true;
        Seconds(0.8f);
        Assert.NotNull(thrown);
        float start = thrown.transform.position.Z;
        Seconds(0.5f);
        Assert.True(thrown.transform.position.Z > start + 3f, $"at {thrown.transform.position}");
        Assert.Null(blastAt);

        // Together with the 0.5 s above this is 2.7 s after the grenade was seen, past its 2.5 s
        // fuse.
        Seconds(2.2f);
        Assert.NotNull(blastAt);
        // Nothing sets the variable back to null, so this passes because the engine's comparison
        // treats a destroyed object as null.
        Assert.True(thrown == null, "the grenade is removed once it has gone off");
        // Confirms that the zone lies within the alert distance, so the count below is a fair
        // test.
        Assert.True(Vector3.Distance(blastAt.Value, nearby.transform.position) < 50f);
        Assert.Equal(1, nearby.alerts);
    }

    [Fact]
    public void A_grenade_bounces_off_a_wall_and_comes_to_rest_on_the_floor_in_front_of_it()
    {
        // The wall is 0.4 m thick around z = 3.2, so its near face is at z = 3.
        Box("Wall", new Vector3(0f, 2f, 3.2f), new Vector3(6f, 4f, 0.4f));
        Frame();
        var g = Grenade.Spawn(Catalog.Grenade, Eye + new Vector3(0f, 0f, 0.5f), new Vector3(0f, 1f, 12f), Rig.root.transform);
        // The catalogue's 2.5 s fuse would end the grenade before the 3 s are up.
        g.fuse = 100f;
        Seconds(3f);
        var p = g.transform.position;
        // One bounce for the wall and at least one for the floor.
        Assert.True(g.bounces >= 2, $"bounces {g.bounces}");
        Assert.True(p.Z < 3f - g.radius + 0.01f, $"at {p}");
        Assert.True(g.resting, $"still moving at {g.velocity}");
        Assert.InRange(p.Y, 0f, g.radius + 0.02f);
    }

    [Fact]
    public void Without_grenades_the_button_does_nothing()
    {
        // The count stays at 2, so the refusal comes from this flag and not from a lack of
        // grenades.
        Weapons.grenadeWeapon.haveWeapon = false;
        Input.grenadeHold = true;
        Seconds(1f);
        Assert.False(Weapons.isThrowing);
        Assert.Equal(2, Weapons.grenadeWeapon.ammo);
        Assert.Empty(Breachline.Engine.Object.FindObjectsOfType<Grenade>());
    }
}
