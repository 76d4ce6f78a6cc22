using System.Numerics;
using System.Runtime.CompilerServices;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

/// <summary>The flags the weapons read, set by the test.</summary>
public sealed class WeaponTestInput : FpsInput
{
}

/// <summary>A hit zone that remembers every hit and alert.</summary>
public sealed class ZoneLog : Behaviour, IHitZone
{
    public readonly List<(float dmg, Vector3 dir)> hits = new();
    public int alerts;
    public void ApplyDamage(float dmg, Vector3 dir) => hits.Add((dmg, dir));
    public void setAlerted() => alerts++;
}

/// <summary>
/// A runtime on a manual clock with a floor, a player and its weapons made from a small catalogue with round
/// numbers and no spread, so every shot goes where the camera looks.
/// </summary>
public abstract class WeaponTest : IDisposable
{
    protected const float Dt = 1f / 60f;

    /// <summary>Slots: 0 pistol (single shot), 1 rifle (automatic), 2 shotgun (6 pellets), 3 sniper rifle (scope), and grenades.</summary>
    protected const string TestWeapons = """
        {
          "weapons": [
            { "id": "pistol", "kind": "pistol", "slot": 0, "model": "pistol", "damage": 20, "range": 100, "fireRate": 0.2,
              "spreadHip": 0, "spreadAim": 0, "spreadMove": 0, "reloadTime": 1, "magazine": 12, "reserve": 24, "maxReserve": 48,
              "zoomFov": 50, "fireSound": "PistolShot", "droppable": false, "addsToTotalWeaps": false },
            { "id": "rifle", "kind": "rifle", "slot": 1, "model": "carbine", "automatic": true, "damage": 30, "range": 150, "fireRate": 0.1,
              "spreadHip": 0, "spreadAim": 0, "spreadMove": 0, "reloadTime": 1.5, "magazine": 30, "reserve": 60, "maxReserve": 90,
              "zoomFov": 40, "fireSound": "RifleShot" },
            { "id": "shotgun", "kind": "shotgun", "slot": 2, "model": "shotgun", "damage": 10, "range": 40, "fireRate": 0.8, "pellets": 6,
              "spreadHip": 0, "spreadAim": 0, "spreadMove": 0, "reloadTime": 2, "magazine": 6, "reserve": 12, "maxReserve": 24,
              "fireSound": "ShotgunShot" },
            { "id": "sniper", "kind": "sniper", "slot": 3, "model": "sniperRifle", "damage": 100, "range": 400, "fireRate": 1.2,
              "spreadHip": 0, "spreadAim": 0, "spreadMove": 0, "reloadTime": 3, "magazine": 5, "reserve": 10, "maxReserve": 20,
              "zoomFov": 15, "zoomSensitivity": 0.25, "scope": true, "fireSound": "SniperShot" }
          ],
          "grenade": { "id": "grenade", "model": "grenade", "count": 2, "maxCount": 4, "damage": 100, "radius": 5, "force": 10,
                       "fuse": 2.5, "throwSpeed": 12, "alertRadius": 50, "playerDamageScale": 0.5 }
        }
        """;

    protected readonly ScriptedInput Devices = new();
    protected readonly NullAudioBackend Audio = new();
    protected readonly NullRenderer Screen = new();
    protected readonly Runtime Rt;
    protected readonly WeaponCatalog Catalog = WeaponCatalog.Parse(TestWeapons, "test-weapons.json");
    protected PlayerRig Rig;
    protected WeaponTestInput Input;
    protected PlayerWeapons Weapons;

    protected WeaponTest()
    {
        Rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Input = Devices, Audio = Audio, Renderer = Screen });
        PlayerPrefs.Store = new MemoryPrefsStore();
        Rand.InitState(11);
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
    }

    public virtual void Dispose()
    {
        Rt.Dispose();
        PlayerPrefs.Store = null;
    }

    /// <summary>The repository file at <paramref name="relative"/>, found from this source file's place.</summary>
    protected static string RepoFile(string relative, [CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{relative} is not above {here}");
    }

    /// <summary>A static box: centre and full size.</summary>
    protected static BoxCollider Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name) { isStatic = true };
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A hit zone on a box of <paramref name="size"/> at <paramref name="centre"/>.</summary>
    protected static ZoneLog Zone(string name, Vector3 centre, float size = 0.4f)
    {
        var box = Box(name, centre, new Vector3(size, size, size));
        box.gameObject.isStatic = false;
        return box.gameObject.AddComponent<ZoneLog>();
    }

    /// <summary>Builds the player at the origin facing +z, carrying <paramref name="carried"/>, and lets it settle.</summary>
    protected void BuildPlayer(int[] carried = null, bool grenades = false, int maxWeapons = 4)
    {
        Rig = PlayerRigBuilder.Build<WeaponTestInput>(Vector3.Zero, Quaternion.Identity);
        Input = (WeaponTestInput)Rig.input;
        Weapons = WeaponRigBuilder.Build(Rig, Catalog, new WeaponRigOptions { carried = carried ?? new[] { 0, 1, 2, 3 }, grenades = grenades, maxWeapons = maxWeapons });
        Frame(10);
    }

    protected WeaponBehavior Slot(int i) => Weapons.WeaponAt(i);
    protected WeaponBehavior Current => Weapons.CurrentWeaponBehavior;
    protected Vector3 Eye => Rig.camera.transform.position;
    protected Vector3 Aim => Rig.camera.transform.forward;

    protected void Frame(int n = 1, float dt = Dt)
    {
        for (int i = 0; i < n; i++) Rt.Step(dt);
    }

    protected void Seconds(float s, float dt = Dt) => Frame((int)MathF.Round(s / dt), dt);

    /// <summary>Changes to slot <paramref name="i"/> and waits until it is up.</summary>
    protected void Switch(int i)
    {
        Weapons.StartCoroutine(Weapons.SelectWeapon(i, false, false));
        Seconds(0.6f);
        Assert.Equal(i, Weapons.currentWeapon);
        Assert.False(Weapons.isSwitching);
    }

    protected int Played(string clip) => Audio.Plays.Count(p => p.Clip == clip);
}
