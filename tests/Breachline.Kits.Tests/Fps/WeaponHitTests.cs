/*
 * Checks what a shot does where it lands: damage and alerts for hit zones, bullet holes on scenery
 * and a push on loose bodies. A test places its targets relative to Eye and Aim, steps a frame,
 * then fires through Shoot and reads the zones, Current.lastImpact or the decal pool. The test
 * weapons have no spread, so a target on the line of aim is hit and distances can be worked out
 * exactly. Bullet holes come from WeaponEffects.Instance.decals, and whether its entries are
 * active and whose children they are is what the later tests compare.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class WeaponHitTests : WeaponTest
{
    public WeaponHitTests() => BuildPlayer();

    void Shoot(int slot)
    {
        // A change takes 0.6 s of stepped time, so it is skipped when the weapon is already in
        // hand.
        if (Weapons.currentWeapon != slot) Switch(slot);
        // Fire refuses a call made within the weapon's interval, so a test that shoots twice must
        // step time in between.
        Assert.True(Current.Fire());
        Frame();
    }

    [Theory]
    [InlineData(0, 20f)]
    [InlineData(1, 30f)]
    [InlineData(3, 100f)]
    public void A_hit_zone_is_called_with_the_weapons_damage_and_the_shot_direction(int slot, float damage)
    {
        // Off to the right and a little up, so the shot does not run along an axis.
        var target = Eye + new Vector3(3f, 1f, 12f);
        Rig.root.transform.rotation = Quaternion.LookRotation((target - Eye).WithY(0f));
        // Yaw is set on the root and pitch on the look, where negative is up: a rise of 1 over
        // 12.37 m along the ground gives about -4.6 degrees.
        Rig.look.pitch = -MathF.Atan2(1f, new Vector2(3f, 12f).Length()) * 180f / MathF.PI;
        var zone = Zone("Target", target);
        Frame(2);

        Shoot(slot);
        var (dmg, dir) = Assert.Single(zone.hits);
        Assert.Equal(damage, dmg);
        var expected = Vector3.Normalize(target - Eye);
        Assert.True(Vector3.Dot(dir, expected) > 0.9999f, $"direction {dir}, expected {expected}");
    }

    [Fact]
    public void A_zone_above_the_collider_hit_is_the_one_called()
    {
        var enemy = new GameObject("Enemy");
        var zone = enemy.AddComponent<ZoneLog>();
        var part = Box("Arm", Eye + Aim * 8f, new Vector3(0.3f, 0.3f, 0.3f));
        part.gameObject.isStatic = false;
        // The collider sits on the child and the zone on its parent, so the shot has to look up
        // the hierarchy to find it.
        part.transform.SetParent(enemy.transform, true);
        Frame();
        Shoot(1);
        Assert.Single(zone.hits);
    }

    [Fact]
    public void Every_pellet_of_a_shotgun_shell_that_lands_deals_its_damage()
    {
        // At 1.5 m wide and 6 m away, the door catches all six pellets.
        var zone = Zone("Door", Eye + Aim * 6f, 1.5f);
        Frame();
        Shoot(2);
        Assert.Equal(6, zone.hits.Count);
        Assert.All(zone.hits, h => Assert.Equal(10f, h.dmg));
        // Six pellets cost one shell: 6 - 1 = 5.
        Assert.Equal(5, Current.bulletsLeft);
    }

    [Fact]
    public void A_target_beyond_the_weapons_range_is_not_hit()
    {
        // The near face is at 40.8 m, just past the shotgun's 40 m range.
        var far = Zone("Beyond", Eye + Aim * 41f);
        Frame();
        Shoot(2);
        Assert.Empty(far.hits);
        // A shot that lands on nothing leaves the impact at its starting value.
        Assert.Equal(Vector3.Zero, Current.lastImpact);
    }

    [Fact]
    public void Zones_within_ten_units_of_the_impact_are_alerted_once_and_those_beyond_are_not()
    {
        // The bullet lands on a wall 20 m ahead; the zones stand beside the line of fire.
        var impact = new Vector3(0f, Eye.Y, 19.9f);
        Box("Wall", new Vector3(0f, 2f, 20.1f), new Vector3(30f, 4f, 0.4f));
        var close = Zone("Close", impact + new Vector3(-3f, 0f, -1f), 0.2f);
        // Edge and Outside bracket the limit: their near faces are about 9.4 m and 10.5 m from the
        // impact.
        var edge = Zone("Edge", impact + new Vector3(9.5f, 0f, -0.3f), 0.2f);
        var outside = Zone("Outside", impact + new Vector3(-10.6f, 0f, -0.3f), 0.2f);
        var far = Zone("Far", impact + new Vector3(0f, 0f, -14f) + new Vector3(2f, 0f, 0f), 0.2f);
        // One enemy with two parts inside the sphere is alerted once.
        var enemy = new GameObject("Enemy");
        var both = enemy.AddComponent<ZoneLog>();
        foreach (var x in new[] { 4f, 5f })
        {
            var part = Box("Part", impact + new Vector3(x, 0f, -2f), new Vector3(0.3f, 0.3f, 0.3f));
            part.gameObject.isStatic = false;
            part.transform.SetParent(enemy.transform, true);
        }
        Frame();

        Shoot(1);
        Assert.Equal(impact.Z, Current.lastImpact.Z, 2);
        Assert.Equal((1, 1, 0, 0, 1), (close.alerts, edge.alerts, outside.alerts, far.alerts, both.alerts));
        Assert.All(new[] { close, edge, outside, far, both }, z => Assert.Empty(z.hits));

        // Six frames are the rifle's 0.1 s interval, without which the second shot would be
        // refused. That shot shows that zones are alerted once per shot, not once for good.
        Frame(6);
        Shoot(1);
        Assert.Equal((2, 2, 0), (close.alerts, edge.alerts, outside.alerts));
    }

    [Fact]
    public void The_zone_hit_is_alerted_as_well()
    {
        var zone = Zone("Target", Eye + Aim * 10f);
        Frame();
        Shoot(0);
        Assert.Single(zone.hits);
        Assert.Equal(1, zone.alerts);
    }

    [Fact]
    public void Holes_in_scenery_that_never_moves_stay_with_their_pool_instead_of_giving_it_children()
    {
        // This wall is static, unlike the crate in the next test, and that decides whether the
        // hole becomes a child of what was hit.
        var wall = new GameObject("Wall") { isStatic = true };
        wall.transform.position = Eye + Aim * 5f;
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
        Frame();
        Shoot(0);
        var pool = WeaponEffects.Instance.decals;
        var hole = pool.transform.GetComponentInChildren<PooledObject>();

        Assert.NotNull(hole);
        Assert.Same(pool.transform, hole.transform.parent);
        Assert.Equal(0, wall.transform.childCount);
        // The wall is 1 m thick around 5 m, so its near face is 4.5 m from the eye.
        Assert.Equal(4.5f, hole.transform.position.Z - Eye.Z, 1);
    }

    [Fact]
    public void A_bullet_hole_sticks_to_the_surface_hit_and_goes_back_to_the_pool_with_it()
    {
        var crate = new GameObject("Crate");
        crate.transform.position = Eye + Aim * 5f;
        crate.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        Frame();
        Shoot(0);

        var pool = WeaponEffects.Instance.decals;
        Assert.Equal(1, pool.countActive);
        var hole = crate.GetComponentInChildren<PooledObject>();
        Assert.NotNull(hole);
        Assert.Same(crate.transform, hole.transform.parent);
        Assert.Equal(4.5f, hole.transform.position.Z - Eye.Z, 1);
        // The quad's face (its -z side) looks back out of the surface.
        Assert.True(Vector3.Dot(hole.transform.forward, Aim) > 0.99f);

        // Hands the holes back before their surface goes away, so the pool does not lose them with
        // it.
        ObjectPool.ReleaseChildren(crate.transform);
        Assert.Equal(0, pool.countActive);
        // Searching inactive objects too proves that the hole has left the crate and is not merely
        // hidden on it.
        Assert.Null(crate.GetComponentInChildren<PooledObject>(includeInactive: true));
    }

    [Fact]
    public void Warmed_effects_make_nothing_at_the_first_hit_its_bullet_hole_included()
    {
        var crate = new GameObject("Crate");
        crate.transform.position = Eye + Aim * 5f;
        crate.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        WeaponEffects.Instance.Warm();
        Frame();
        // Counted after Warm and a frame, so objects made in advance are in the baseline and one
        // made by the hit would show.
        int before = Runtime.Current.AllObjects.Count;

        Shoot(0);

        // The holes were copied while the scene loaded; the hit takes one of them.
        Assert.Equal(1, WeaponEffects.Instance.decals.countActive);
        Assert.Equal(before, Runtime.Current.AllObjects.Count);
    }

    [Fact]
    public void A_zone_gets_blood_and_no_bullet_hole()
    {
        var zone = Zone("Target", Eye + Aim * 10f);
        Frame();
        Shoot(0);
        Assert.Single(zone.hits);
        Assert.Equal(0, WeaponEffects.Instance.decals.countActive);
    }

    [Fact]
    public void A_loose_body_is_pushed_along_the_shot()
    {
        var crate = GameObject.CreatePrimitive(PrimitiveType.Cube, "Loose crate");
        crate.transform.position = new Vector3(0f, 0.5f, 8f);
        var body = crate.AddComponent<Rigidbody>();
        Switch(3);
        // Positive pitch looks down, here from the eye to the crate's centre, 0.5 m high and 8 m
        // ahead.
        Rig.look.pitch = MathF.Atan2(Eye.Y - 0.5f, 8f) * 180f / MathF.PI;
        Frame();
        Assert.True(Current.Fire());
        // The push shows up in the body's velocity once physics has stepped.
        Frame(3);
        Assert.True(body.velocity.Z > 0.5f, $"velocity {body.velocity}");
    }

    [Fact]
    public void The_players_own_body_does_not_stop_its_shots()
    {
        // Looking straight down from the eye: the ray starts inside the player's capsule and must reach the floor.
        Rig.look.pitch = 80f;
        Frame();
        Shoot(0);
        // The floor's top is at y = 0; a shot stopped by the player's own capsule would land
        // higher.
        Assert.True(Current.lastImpact.Y < 0.05f, $"impact {Current.lastImpact}");
    }
}
