using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;
using Breachline.Kits.Touch;

namespace Breachline.Game.Tests.Player;

/// <summary>
/// A runtime on a manual clock with scripted devices and recorded audio, a floor, and the game's statics put back
/// to how a new process starts; builds the player with the game's input bridge and its on-screen controls.
/// </summary>
public abstract class PlayerSceneTest : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly ScriptedInput Devices = new();
    protected readonly NullAudioBackend Audio = new();
    protected readonly MemoryLogSink Log = new();
    protected readonly Runtime Rt;
    protected PlayerRig Rig;
    protected InputControl Input;
    protected TouchJoystick Stick;

    protected PlayerSceneTest()
    {
        GameTest.ResetStatics();
        Debug.Sink = Log;
        Rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Input = Devices, Audio = Audio });
        PlayerPrefs.Store = new MemoryPrefsStore();
        Rand.InitState(5);
        var floor = new GameObject("Floor") { isStatic = true };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
    }

    public virtual void Dispose()
    {
        Rt.Dispose();
        PlayerPrefs.Store = null;
        Debug.Sink = null;
    }

    protected FPSPlayer Player => Rig.player;

    /// <summary>The player at the origin facing +z, with the input bridge on it and a joystick wired to the bridge.</summary>
    protected void BuildPlayer(bool settle = true)
    {
        Rig = PlayerRigBuilder.Build<InputControl>(Vector3.Zero, Quaternion.Identity, new PlayerRigOptions { hud = false });
        Input = (InputControl)Rig.input;
        Stick = new GameObject("Joystick").AddComponent<TouchJoystick>();
        Input.Joystick = Stick;
        if (settle) Frame(5);
    }

    protected void Frame(int n = 1, float dt = Dt)
    {
        for (int i = 0; i < n; i++) Rt.Step(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="s"/> seconds of real time have passed.</summary>
    protected void Seconds(float s, float dt = Dt) => Frame((int)MathF.Round(s / dt), dt);

    protected int Played(AudioClip clip) => Audio.Plays.Count(p => p.Clip == clip.name);
}

/// <summary>
/// The player with a weapon inventory numbered as the game numbers it, from a small catalogue with round numbers and
/// no spread: 0 pistol (kept, not counted), 1 magnum, 2 machine pistol, 3 shotgun, 4 MP5, 5 AK47 and 6 M4 (30-round
/// magazines, 90 reserve at most), 7 sniper rifle, and grenades (4 at most).
/// </summary>
public abstract class ArmedSceneTest : PlayerSceneTest
{
    protected const string TestWeapons = """
        {
          "weapons": [
            { "id": "pistol", "name": "Pistol", "kind": "pistol", "slot": 0, "model": "pistol", "damage": 20, "range": 100, "fireRate": 0.2,
              "spreadHip": 0, "spreadAim": 0, "spreadMove": 0, "reloadTime": 1, "magazine": 12, "reserve": 24, "maxReserve": 48,
              "fireSound": "PistolShot", "droppable": false, "addsToTotalWeaps": false },
            { "id": "magnum", "name": "Magnum", "kind": "pistol", "slot": 1, "model": "magnum", "damage": 50, "range": 100, "fireRate": 0.5,
              "spreadHip": 0, "spreadAim": 0, "spreadMove": 0, "reloadTime": 2, "magazine": 6, "reserve": 12, "maxReserve": 24, "fireSound": "RifleShot" },
            { "id": "machine-pistol", "name": "Machine Pistol", "kind": "smg", "slot": 2, "model": "machinePistol", "automatic": true, "damage": 10,
              "range": 60, "fireRate": 0.1, "spreadHip": 0, "spreadAim": 0, "spreadMove": 0, "reloadTime": 1.5, "magazine": 20, "reserve": 40,
              "maxReserve": 80, "fireSound": "PistolShot" },
            { "id": "shotgun", "name": "Shotgun", "kind": "shotgun", "slot": 3, "model": "shotgun", "damage": 10, "range": 40, "fireRate": 0.8,
              "pellets": 6, "spreadHip": 0, "spreadAim": 0, "spreadMove": 0, "reloadTime": 2, "magazine": 6, "reserve": 12, "maxReserve": 24,
              "fireSound": "ShotgunShot" },
            { "id": "mp5", "name": "MP5", "kind": "smg", "slot": 4, "model": "smg", "automatic": true, "damage": 15, "range": 70, "fireRate": 0.1,
              "spreadHip": 0, "spreadAim": 0, "spreadMove": 0, "reloadTime": 2, "magazine": 30, "reserve": 60, "maxReserve": 120,
              "fireSound": "PistolShot" },
            { "id": "ak47", "name": "AK47", "kind": "rifle", "slot": 5, "model": "assaultRifle", "automatic": true, "damage": 30, "range": 150,
              "fireRate": 0.1, "spreadHip": 0, "spreadAim": 0, "spreadMove": 0, "reloadTime": 2, "magazine": 30, "reserve": 60, "maxReserve": 90,
              "fireSound": "RifleShot" },
            { "id": "m4", "name": "M4 Rifle", "kind": "rifle", "slot": 6, "model": "carbine", "automatic": true, "damage": 25, "range": 150,
              "fireRate": 0.1, "spreadHip": 0, "spreadAim": 0, "spreadMove": 0, "reloadTime": 2, "magazine": 30, "reserve": 60, "maxReserve": 90,
              "fireSound": "RifleShot" },
            { "id": "sniper", "name": "Sniper Rifle", "kind": "sniper", "slot": 7, "model": "sniperRifle", "damage": 100, "range": 400,
              "fireRate": 1.2, "spreadHip": 0, "spreadAim": 0, "spreadMove": 0, "reloadTime": 3, "magazine": 5, "reserve": 10, "maxReserve": 20,
              "zoomFov": 15, "zoomSensitivity": 0.25, "scope": true, "fireSound": "SniperShot" }
          ],
          "grenade": { "id": "grenade", "model": "grenade", "count": 2, "maxCount": 4, "damage": 100, "radius": 5, "force": 10,
                       "fuse": 2.5, "throwSpeed": 12, "alertRadius": 50, "playerDamageScale": 0.5 }
        }
        """;

    protected static readonly WeaponCatalog Catalog = WeaponCatalog.Parse(TestWeapons, "test-weapons.json");
    protected PlayerWeapons Weapons;

    /// <summary>The player carrying <paramref name="carried"/> (the first in hand), with full magazines and the starting reserve.</summary>
    protected void BuildArmed(int[] carried = null, int maxWeapons = 4)
    {
        BuildPlayer(settle: false);
        Weapons = WeaponRigBuilder.Build(Rig, Catalog, new WeaponRigOptions { carried = carried ?? new[] { 0 }, maxWeapons = maxWeapons });
        Frame(5);
    }

    protected WeaponBehavior Slot(int i) => Weapons.WeaponAt(i);

    /// <summary>Slots carried now.</summary>
    protected int[] Carried => Enumerable.Range(0, Weapons.weaponOrder.Count).Where(i => Slot(i).haveWeapon).ToArray();
}
