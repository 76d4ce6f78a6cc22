using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game.Tests.Actors;

/// <summary>
/// A runtime on a manual clock with recorded audio and an in-memory store: a floor, the player standing on it and
/// enemies from <see cref="EnemyBuilder"/>. The shared counters and the referee are reset for every test.
/// </summary>
public abstract class EnemyTest : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly NullAudioBackend Audio = new();
    protected readonly MemoryLogSink Log = new();
    protected readonly Runtime Rt;
    protected PlayerRig Rig;
    /// <summary>Scaled game time of every hit the player took, with its damage.</summary>
    protected readonly List<(float time, float damage)> Hits = new();

    protected EnemyTest()
    {
        Debug.Sink = Log;
        Rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = Audio });
        PlayerPrefs.Store = new MemoryPrefsStore();
        Rand.InitState(11);
        GameManager.instance = null;
        TerroristAI.Mykills = 0;
        TerroristAI.giveReward = false;
        GameplayController.deadCounter = 0;
        GameplayController.updateCall = false;
        EnemyBuilder.AddSceneCues();
    }

    public virtual void Dispose()
    {
        Debug.VerboseEnabled = false;
        Rt.Dispose();
        PlayerPrefs.Store = null;
        GameManager.instance = null;
        Debug.Sink = null;
    }

    protected FPSPlayer Player => Rig.player;

    /// <summary>A static box that the navigation grid and the rays both see.</summary>
    protected static GameObject Wall(Vector3 centre, Vector3 size, string name = "Wall")
    {
        var go = new GameObject(name) { isStatic = true };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>The floor, the player at <paramref name="playerFeet"/>, any walls, then the navigation bake.</summary>
    protected void Ground(Vector3 playerFeet = default, params (Vector3 centre, Vector3 size)[] walls)
    {
        Wall(new Vector3(0f, -0.5f, 0f), new Vector3(120f, 1f, 120f), "Floor");
        foreach (var (c, s) in walls) Wall(c, s);
        Rig = PlayerRigBuilder.Build(playerFeet, Quaternion.Identity, new PlayerRigOptions { hud = false });
        Player.OnDamaged += (dmg, _, _) => Hits.Add((Time.time, dmg));
        Rt.GetSystem<NavigationSystem>().BakeScene();
    }

    /// <summary>A referee for the match, as the gameplay scene has one.</summary>
    protected GameManager Referee(int target = 10)
    {
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.totalTarget = target;
        return gm;
    }

    /// <summary>An enemy at <paramref name="at"/> whose body faces the player.</summary>
    protected EnemyParts Enemy(Vector3 at, EnemySettings settings = null)
    {
        var to = (Rig != null ? Rig.root.transform.position : Vector3.Zero) - at;
        to.Y = 0f;
        var facing = to.LengthSquared() > 1e-6f ? Quaternion.LookRotation(to) : Quaternion.Identity;
        return EnemyBuilder.Build(at, facing, settings);
    }

    /// <summary>An enemy that stands and fires bursts where it is: alerted from the start, its only waypoint under its feet.</summary>
    protected EnemyParts Gunman(Vector3 at, string name = "Gunman") =>
        Enemy(at, new EnemySettings { name = name, canAlertOther = true, waypoints = new[] { at }, detectorSize = null });

    protected void Frame(int n = 1, float dt = Dt)
    {
        for (int i = 0; i < n; i++) Rt.Step(dt);
    }

    protected void Seconds(float s, float dt = Dt) => Frame((int)MathF.Round(s / dt), dt);

    /// <summary>Voices started by the object called <paramref name="source"/>, by clip name.</summary>
    protected string[] PlayedBy(string source) => Audio.Plays.Where(p => p.Source == source).Select(p => p.Clip).ToArray();

    protected static readonly string[] ShoutNames = SoundLibrary.Shouts.Select(c => c.name).ToArray();

    protected int Shouts(string source) => PlayedBy(source).Count(ShoutNames.Contains);

    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
