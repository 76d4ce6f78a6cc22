/*
 * Checks where the first-person gun models sit and how they move, and also the fading blast light
 * and the sounds of bullet impacts. The geometry tests build a model with ViewModels.Build,
 * without a player, and send rays through its triangles by way of Hits and Ray. The pose tests
 * build a player, set Input flags, step frames and compare the model's position, divided by its
 * scale, with its hip or aim position. FadingLightTests runs on a Runtime of its own, while
 * ImpactSoundTests fires at walls and reads which clips were played.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class WeaponViewModelTests : WeaponTest
{
    // Guns aimed down open sights; the sniper rifle is looked through its scope and the grenade has no sights.
    public static TheoryData<string> SightedModels => new() { "pistol", "magnum", "machinePistol", "shotgun", "smg", "assaultRifle", "carbine" };

    /// <summary>The distance along the ray from the eye to the first triangle of the model it meets, or null.</summary>
    static float? FirstHit(ViewModelParts parts, Vector3 origin, Vector3 dir, float reach)
    {
        // Stays null when no triangle lies within reach, which the sight test reads as a clear
        // view.
        float? best = null;
        foreach (var d in Hits(parts, _ => true, origin, dir))
            if (d < reach && (best is null || d < best)) best = d;
        return best;
    }

    /// <summary>
    /// Möller–Trumbore test: solves o + t·d = a + u·e1 + w·e2 and accepts the hit when u and w lie
    /// inside the triangle. The result is a distance only if d has unit length, as the callers'
    /// axis vectors do. With o (0.25, 0.25, -2), d +z and the triangle (0,0,0), (1,0,0), (0,1,0),
    /// det is -1, u and w are 0.25 and the distance is 2.
    /// </summary>
    static float? Ray(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs parallel to the triangle or the triangle has
        // no area, and dividing by it would give meaningless values. Taking the absolute value
        // lets both faces count as hits.
        if (MathF.Abs(det) < 1e-12f) return null;
        var s = o - a;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0 || u > 1) return null;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) / det;
        if (w < 0 || u + w > 1) return null;
        float dist = Vector3.Dot(e2, q) / det;
        // A triangle behind the origin, or touching it, is no hit.
        return dist > 0 ? dist : null;
    }

    [Theory]
    [MemberData(nameof(SightedModels))]
    public void Aimed_down_the_sights_nothing_covers_the_centre_of_the_view_and_the_front_sight_sits_just_below_it(string model)
    {
        var parts = ViewModels.Build(model);
        // Aimed, the model sits at aimPosition from the eye: the eye is at -aimPosition in model space.
        var eye = -parts.aimPosition;

        // The two rays bracket the sights: the one straight ahead must stay clear for 2 m and the
        // one 4 mm lower must hit, so sights that are too high fail the first check and sights
        // that are too low fail the second.
        Assert.Null(FirstHit(parts, eye, Vector3.UnitZ, 2f));
        // A little below the line of sight the ray meets the sights (the front post or the rear notch's floor).
        Assert.NotNull(FirstHit(parts, eye - new Vector3(0, 0.004f, 0), Vector3.UnitZ, 2f));
    }

    [Theory]
    [MemberData(nameof(SightedModels))]
    public void Aimed_guns_are_held_level_on_the_view_centre(string model)
    {
        var parts = ViewModels.Build(model);
        // Any sideways offset here would put the sights beside the centre of the view.
        Assert.Equal(0f, parts.aimPosition.X, 4);
        Assert.InRange(parts.aimPosition.Z, 0.12f, 0.4f);
        // From the hip the gun sits low and to the right, in view.
        Assert.InRange(parts.hipPosition.X, 0.12f, 0.26f);
        Assert.InRange(parts.hipPosition.Y, -0.26f, -0.14f);
    }

    /// <summary>How far the model sits from its hip pose: metres (at full size) and degrees.</summary>
    static (float metres, float degrees) FromHip(WeaponViewModel vm)
    {
        // The local position includes the model's scale, so dividing by it gives lengths
        // comparable with hipPosition.
        float metres = Vector3.Distance(vm.model.localPosition / vm.scale, vm.hipPosition);
        var rest = Quaternion.Euler(vm.hipTurn);
        // Undoing the hip turn first leaves only the extra rotation, so a gun that rests at an
        // angle still reads as zero degrees.
        return (metres, Degrees(Quaternion.Inverse(rest) * vm.model.localRotation));
    }

    /// <summary>
    /// The W of a unit quaternion is the cosine of half the angle: 0.7071 gives 45, doubled to 90
    /// degrees. The absolute value is taken because q and -q are the same rotation, and the clamp
    /// keeps rounding above 1 from making Acos return NaN.
    /// </summary>
    static float Degrees(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void After_a_burst_the_gun_springs_back_to_its_resting_pose()
    {
        BuildPlayer();
        Switch(1);
        var vm = Current.viewModel;
        // With the idle motion off, the resting pose is a fixed point, which the 1 mm limit below
        // needs.
        vm.idleAmount = 0f;
        Input.fireHold = true;
        Frame(3);
        // Measured while the trigger is still held, to prove that there is a kick to recover from.
        // Without it the test would pass on a gun that never moves.
        float kicked = FromHip(vm).metres;
        Seconds(0.6f);
        Input.fireHold = false;
        Assert.True(kicked > 0.005f, $"the first shots moved the gun only {kicked} m");

        Seconds(1.5f);
        var (metres, degrees) = FromHip(vm);
        Assert.True(metres < 0.001f && degrees < 0.2f, $"{metres} m and {degrees} degrees from rest");
    }

    [Fact]
    public void The_sway_behind_a_turn_is_the_same_at_thirty_and_at_a_hundred_and_twenty_frames_a_second()
    {
        BuildPlayer();
        var vm = Current.viewModel;
        vm.idleAmount = 0f;
        // Turns the player at 90 degrees a second for about a quarter of a second and returns how
        // far the gun is from its hip position at the end of the turn.
        Vector3 Sway(float dt)
        {
            float yaw = 0f;
            // The small slack keeps accumulated rounding from adding a step at 120 fps. That run
            // takes 30 steps and turns 22.5 degrees; at 30 fps a quarter second is 7.5 steps, so
            // it takes 8 and turns 24.
            for (float t = 0f; t < 0.25f - 1e-4f; t += dt)
            {
                yaw += 90f * dt;
                Rig.root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
                Frame(1, dt);
            }
            var pose = vm.model.localPosition / vm.scale - vm.hipPosition;
            // The player is turned back and given two seconds to settle, so that the next run
            // starts from rest.
            Rig.root.transform.rotation = Quaternion.Identity;
            Seconds(2f);
            return pose;
        }
        var slow = Sway(1f / 30f);
        var fast = Sway(1f / 120f);
        Assert.True(MathF.Abs(slow.X) > 0.002f, $"turning moved the gun only {slow.X} m");
        // The limit is relative to the sway itself, which leaves room for the slightly longer turn
        // at 30 fps.
        Assert.True(Vector3.Distance(slow, fast) < 0.15f * slow.Length(), $"{slow} at 30 fps against {fast} at 120 fps");
    }

    [Fact]
    public void Aim_held_through_a_reload_keeps_the_gun_raised_and_the_sights_come_back_after()
    {
        BuildPlayer();
        Switch(1);
        var gun = Current;
        Input.zoomHold = true;
        Seconds(0.4f);
        Assert.True(gun.isZoomed);
        Assert.Equal(1f, gun.viewModel.aimed, 3);

        // Rounds are fired first so that the magazine is not full when the reload is asked for.
        Input.fireHold = true;
        Frame(3);
        Input.fireHold = false;
        Input.reloadPress = true;
        Seconds(0.5f);
        Assert.True(gun.isReloading);
        // isZoomed and the raised pose are separate: the reload ends the zoom, but the held aim
        // button keeps the gun up.
        Assert.False(gun.isZoomed);
        Assert.Equal(1f, gun.viewModel.aimed, 3);

        Seconds(1.5f);
        Assert.False(gun.isReloading);
        // The zoom returns without a new press, because zoomHold was never released.
        Assert.True(gun.isZoomed);

        // The opposite case: with the aim released before the reload, the gun has to sink back to
        // the hip while the reload starts.
        Input.zoomHold = false;
        Input.fireHold = true;
        Frame(3);
        Input.fireHold = false;
        Input.reloadPress = true;
        Frame(3);
        Assert.True(gun.isReloading);
        Seconds(0.4f);
        Assert.Equal(0f, gun.viewModel.aimed, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Every_shipped_gun_with_open_sights_comes_up_to_the_eye_when_aimed_and_stays_there_while_firing(int slot)
    {
        // Fills in Rig, Input and Weapons here instead of calling BuildPlayer, so that the guns
        // come from the content file. All eight slots are carried, with the limit raised to match.
        Rig = PlayerRigBuilder.Build<WeaponTestInput>(Vector3.Zero, Quaternion.Identity);
        Input = (WeaponTestInput)Rig.input;
        var shipped = WeaponCatalog.Load(RepoFile("content/weapons.json"));
        Weapons = WeaponRigBuilder.Build(Rig, shipped, new WeaponRigOptions { carried = new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, maxWeapons = 8 });
        Frame(10);
        Switch(slot);
        var gun = Current;
        Input.zoomHold = true;
        Seconds(0.5f);
        Assert.True(gun.isZoomed, gun.definition.id);
        Assert.Equal(1f, gun.viewModel.aimed, 3);
        Input.fireHold = true;
        Seconds(0.5f);
        Input.fireHold = false;
        // Leaves time for the recoil to die down before the pose is measured.
        Seconds(0.3f);
        Assert.Equal(1f, gun.viewModel.aimed, 3);
        float fromSight = Vector3.Distance(gun.viewModel.model.localPosition / gun.viewModel.scale, gun.viewModel.aimPosition);
        Assert.True(fromSight < 0.01f, $"{gun.definition.id} is {fromSight} m from its sight line");
        // However it is turned at the hip, on the sight line it points straight down the view.
        float turned = Degrees(gun.viewModel.model.localRotation);
        Assert.True(turned < 1f, $"{gun.definition.id} is turned {turned} degrees off the sight line");
    }

    [Fact]
    public void The_gun_goes_out_of_sight_when_the_player_dies()
    {
        BuildPlayer();
        var vm = Current.viewModel;
        Assert.False(vm.away);
        Assert.True(vm.model.gameObject.activeSelf);

        Rig.player.ApplyDamage(10000f, null, false);
        Frame(2);

        Assert.True(vm.away);
        Assert.False(vm.model.gameObject.activeSelf);
    }

    [Fact]
    public void Another_camera_showing_the_world_hides_the_gun_until_the_players_camera_is_back()
    {
        BuildPlayer();
        var vm = Current.viewModel;
        // The main camera tag moves to a second camera, so the world is now seen through that one.
        var cut = new GameObject("Cut Scene Camera") { tag = "MainCamera" };
        cut.AddComponent<Camera>();
        Rig.camera.gameObject.tag = "Untagged";
        Frame(2);
        Assert.True(vm.away);
        Assert.False(vm.model.gameObject.activeSelf);

        // The player's camera is left untagged, so the gun has to come back without that tag being
        // restored.
        Breachline.Engine.Object.Destroy(cut);
        Frame(2);
        Assert.False(vm.away);
        Assert.True(vm.model.gameObject.activeSelf);
    }
    /// <summary>
    /// Each z is the distance along the gun, in model space, at which the test below drops its ray
    /// through the handguard.
    /// </summary>
    public static TheoryData<string, float> LongGunGrips => new()
    {
        { "shotgun", 0.3f }, { "smg", 0.29f }, { "assaultRifle", 0.29f }, { "carbine", 0.29f }, { "sniperRifle", 0.29f },
    };

    /// <summary>Distances along a ray to every triangle of the model's parts that <paramref name="take"/> accepts.</summary>
    static List<float> Hits(ViewModelParts parts, Func<MeshRenderer, bool> take, Vector3 origin, Vector3 dir)
    {
        var hits = new List<float>();
        foreach (var mr in parts.root.GetComponentsInChildren<MeshRenderer>(true))
        {
            // The muzzle flash is skipped because it is not a solid part of the gun and would
            // count as something covering the view. Inactive parts are searched too.
            if (mr.material == ViewModels.FlashMaterial || mr.mesh is null || !take(mr)) continue;
            // Part transforms relative to the model root (its children sit at the root's origin unless moved).
            var m = mr.transform.localToWorldMatrix * Matrix4x4.CreateTranslation(-parts.root.transform.position);
            var v = mr.mesh.vertices;
            var t = mr.mesh.triangles;
            // Each run of three indices names the corners of one triangle.
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = Vector3.Transform(v[t[i]], m);
                var b = Vector3.Transform(v[t[i + 1]], m);
                var c = Vector3.Transform(v[t[i + 2]], m);
                if (Ray(origin, dir, a, b, c) is { } d) hits.Add(d);
            }
        }
        return hits;
    }

    [Theory]
    [MemberData(nameof(LongGunGrips))]
    public void A_long_guns_support_hand_rests_against_the_underside_of_its_handguard(string model, float z)
    {
        var parts = ViewModels.Build(model);
        // Straight down through the middle of the handguard where the palm holds it.
        var from = new Vector3(-0.004f, 0.3f, z);
        // Distances are measured downwards from y 0.3, so a larger one is lower: gun.Max() is the
        // handguard's underside and hand.Min() the palm's top. With the underside at 0.340, a palm
        // at 0.335 overlaps and passes, while one at 0.345 leaves a gap and fails.
        var gun = Hits(parts, mr => mr.gameObject.name != "Hands", from, -Vector3.UnitY);
        var hand = Hits(parts, mr => mr.gameObject.name == "Hands", from, -Vector3.UnitY);
        Assert.NotEmpty(gun);
        Assert.NotEmpty(hand);
        // The palm's top is no lower than the handguard's underside: no gap shows between them.
        Assert.True(hand.Min() <= gun.Max() + 0.001f, $"palm top {0.3f - hand.Min():F4} m, underside {0.3f - gun.Max():F4} m");
    }

}

public sealed class FadingLightTests : IDisposable
{
    /// <summary>
    /// FadingLight.Spawn is not handed a runtime, so this one must exist before the light is
    /// spawned.
    /// </summary>
    readonly Runtime _rt = new(new RuntimeOptions { Clock = new ManualClock() });

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void A_blast_light_dies_down_and_removes_itself()
    {
        var f = FadingLight.Spawn(Vector3.Zero, Color.white, 3f, 12f, 0.4f);
        var light = f.GetComponent<Light>();
        // Two steps of 0.1 s reach the middle of the 0.4 s life, where the light must be neither
        // at its full 3 nor out.
        _rt.Step(0.1f);
        _rt.Step(0.1f);
        float halfway = light.intensity;
        Assert.InRange(halfway, 0.1f, 2.9f);
        // Brings the total to 0.6 s, well past the light's life.
        for (int i = 0; i < 4; i++) _rt.Step(0.1f);
        // The variable still holds a reference, so this comparison is the engine's own, which
        // treats a destroyed object as null.
        Assert.True(f == null, "the light is gone once it has faded");
    }
}

public sealed class ImpactSoundTests : WeaponTest
{
    /// <summary>
    /// xUnit makes a new instance for each case, so every material is tested with a fresh player
    /// and an empty list of played sounds.
    /// </summary>
    public ImpactSoundTests() => BuildPlayer();

    [Theory]
    [InlineData("Map container-red", "ImpactMetal")]
    [InlineData("Map crate", "ImpactWood")]
    [InlineData("Map dirt", "ImpactDirt")]
    [InlineData("Map concrete", "ImpactConcrete")]
    public void A_bullet_strikes_with_the_sound_of_the_surface(string material, string clip)
    {
        var wall = Box("Wall", new Vector3(0f, 1.6f, 10f), new Vector3(4f, 4f, 0.5f));
        var mr = wall.gameObject.AddComponent<MeshRenderer>();
        mr.mesh = MeshBuilder.Box(new Vector3(4f, 4f, 0.5f));
        // The cases differ only in this name, so the name of the material is what picks the sound.
        mr.material = new Material(Color.white) { name = material };
        Frame();
        // Several shots, because a hard surface sometimes answers with a ricochet and at least one
        // plain impact has to be heard.
        for (int i = 0; i < 8; i++)
        {
            Assert.True(Current.Fire());
            // Gives the gun time to be ready again, as each Fire must return true.
            Seconds(0.3f);
        }
        var impacts = Audio.Plays.Where(p => p.Clip.StartsWith("Impact") || p.Clip.StartsWith("Ricochet")).ToList();
        Assert.NotEmpty(impacts);
        // Only hard surfaces whine with a ricochet now and then.
        bool hard = clip is "ImpactMetal" or "ImpactConcrete";
        Assert.All(impacts, p => Assert.True(p.Clip.StartsWith(clip) || (hard && p.Clip.StartsWith("Ricochet")), p.Clip));
        Assert.Contains(impacts, p => p.Clip.StartsWith(clip));
    }
}
