/*
 * Stages a running fight for a fixed camera. Build makes the yard, the dummy player and the
 * camera, then hands each entry of Cast to an EnemiesDirector, which builds the enemy and
 * remembers where it began. From then on the director's Update does three things in order: it
 * moves the dead to a waiting list, brings back those whose wait is over, and now and then damages
 * an alerted enemy. Director timing runs on a clock summed from scaled frame time, so it stops
 * when time does.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;

namespace Breachline.Scenes.Dev;

/// <summary>
/// A courtyard where the enemies show what they do: two patrol their rounds, two fire bursts from cover and one
/// chases a dummy player (who cannot be hurt); now and then one of them is shot, flinches and at last falls, and a
/// new one comes in to take its place.
/// </summary>
public static class EnemiesScene
{
    public const string Name = "enemies";

    /// <summary>
    /// The director holds the same x and z as plain numbers, both for facing new enemies and for
    /// the origin of its shots, so moving the dummy means changing those too.
    /// </summary>
    static readonly Vector3 DummyAt = new(0f, 0f, -7f);

    public static void Build(Scene scene)
    {
        // Without a seed the generator is left as it is; with one, the director's picks of target
        // and hit zone start from a known state.
        if (LaunchSettings.Current.Seed is { } seed) Rand.InitState(seed);
        var concrete = new Material(new Color(0.84f, 0.8f, 0.72f), SurfaceTextures.Concrete()) { name = "Yard Sand", textureScale = new Vector2(0.4f, 0.4f) };
        var bricks = new Material(new Color(0.9f, 0.84f, 0.76f), SurfaceTextures.Bricks()) { name = "Yard Bricks", textureScale = new Vector2(0.4f, 0.4f) };
        var crate = new Material(Color.white, SurfaceTextures.Crate()) { name = "Yard Crate" };
        var dummyCloth = new Material(new Color(0.2f, 0.45f, 0.85f)) { name = "Dummy" };

        RenderSettings.ambientLight = new Color(0.48f, 0.48f, 0.52f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.72f, 0.75f, 0.8f);
        RenderSettings.fogStartDistance = 18f;
        RenderSettings.fogEndDistance = 70f;

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.94f, 0.84f);
        light.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(50f, -35f, 0f);

        var yard = new GameObject("Yard").transform;
        SceneParts.Block("Floor", yard, new Vector3(0f, -0.1f, 4f), new Vector3(40f, 0.2f, 36f), concrete);
        SceneParts.Block("Wall North", yard, new Vector3(0f, 1.6f, 22f), new Vector3(40f, 3.2f, 0.4f), bricks);
        SceneParts.Block("Wall West", yard, new Vector3(-20f, 1.6f, 4f), new Vector3(0.4f, 3.2f, 36f), bricks);
        SceneParts.Block("Wall East", yard, new Vector3(20f, 1.6f, 4f), new Vector3(0.4f, 3.2f, 36f), bricks);
        SceneParts.Block("Low Wall", yard, new Vector3(-4f, 0.5f, 4f), new Vector3(5f, 1f, 0.4f), bricks);
        SceneParts.Block("Crate A", yard, new Vector3(5f, 0.6f, 5.5f), new Vector3(1.2f, 1.2f, 1.2f), crate);
        SceneParts.Block("Crate B", yard, new Vector3(6.3f, 0.6f, 5.2f), new Vector3(1.2f, 1.2f, 1.2f), crate);
        SceneParts.Block("Crate C", yard, new Vector3(-10f, 0.6f, 12f), new Vector3(1.2f, 1.2f, 1.2f), crate);

        // The dummy: a player that takes hits but never loses hit points, shown as a blue figure.
        var rig = PlayerRigBuilder.Build(DummyAt, Quaternion.Identity, new PlayerRigOptions { name = "Dummy", hud = false, audioListener = false });
        rig.player.invulnerable = true;
        // The player rig brings its own camera. It is switched off and loses its tag so that the
        // fixed camera made below is the one in use and the one tagged MainCamera.
        rig.camera.enabled = false;
        rig.camera.gameObject.tag = "Untagged";
        var body = new GameObject("Dummy Body");
        body.transform.SetParent(rig.root.transform, false);
        // The capsule is 1.8 tall and centred on its origin, so lifting it by half its height puts
        // its feet on the ground.
        body.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        var mr = body.AddComponent<MeshRenderer>();
        mr.mesh = MeshBuilder.Capsule(0.33f, 1.8f, 16, 6);
        mr.material = dummyCloth;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 48f;
        camera.farClipPlane = 150f;
        camera.backgroundColor = RenderSettings.fogColor;
        cam.transform.position = new Vector3(3.2f, 2.3f, -11f);
        cam.transform.LookAt(new Vector3(0f, 1.1f, 4f));
        cam.AddComponent<AudioListener>();

        EnemyBuilder.AddSceneCues();
        var enemies = new GameObject("Enemies").transform;
        var director = new GameObject("Director").AddComponent<EnemiesDirector>();
        // Must be set before the first Spawn, which passes it on as the parent of each enemy.
        director.parent = enemies;
        foreach (var s in Cast()) director.Spawn(s);
    }

    /// <summary>The enemies of the yard, each with where it starts.</summary>
    internal static IEnumerable<(Vector3 at, EnemySettings settings)> Cast()
    {
        // Where an entry has waypoints, the first equals its start point, so the two need changing
        // together.
        yield return (new Vector3(-4.5f, 0f, 5.2f), new EnemySettings
        {
            name = "Gunman Wall", variant = 0, canAlertOther = true, detectorSize = null,
            waypoints = new[] { new Vector3(-4.5f, 0f, 5.2f), new Vector3(-12f, 0f, 16f) },
        });
        yield return (new Vector3(6f, 0f, 7f), new EnemySettings
        {
            name = "Gunman Crates", variant = 1, canAlertOther = true, detectorSize = null, fallsForward = true,
            waypoints = new[] { new Vector3(6f, 0f, 7f), new Vector3(14f, 0f, 17f) },
        });
        // The one entry without waypoints: it is given the follower behaviour for when it is
        // alerted.
        yield return (new Vector3(-2f, 0f, 15f), new EnemySettings
        {
            name = "Chaser", variant = 1, canAlertOther = true, alertBehave = AlertBehave.FOLLOWER, detectorSize = null,
        });
        yield return (new Vector3(-16f, 0f, 19f), new EnemySettings
        {
            name = "Patrol West", variant = 0, startBehave = StartBehave.WALKER,
            waypoints = new[] { new Vector3(-16f, 0f, 19f), new Vector3(-16f, 0f, -2f), new Vector3(-8f, 0f, 9f) },
        });
        yield return (new Vector3(16f, 0f, -1f), new EnemySettings
        {
            name = "Patrol East", variant = 1, startBehave = StartBehave.WALKER, fallsForward = true,
            waypoints = new[] { new Vector3(16f, 0f, -1f), new Vector3(16f, 0f, 19f) },
        });
    }

}

/// <summary>
/// Keeps the yard busy: every few seconds a shot hits one of the enemies (a hit reaction, and sometimes the
/// death), and each enemy that dies is replaced by a fresh one a few seconds later.
/// </summary>
public sealed class EnemiesDirector : Behaviour
{
    /// <summary>
    /// New enemies, the first ones and the replacements alike, are hung under this transform.
    /// </summary>
    public Transform parent;
    /// <summary>
    /// Seconds between two attempts at a shot; an attempt that finds nobody alerted still uses up
    /// the interval.
    /// </summary>
    public float shotInterval = 2.2f;
    public float respawnDelay = 4f;
    /// <summary>
    /// Enemies now in the yard, each with its start point and settings, because those are needed to
    /// build its replacement after it dies.
    /// </summary>
    [NonSerialized] readonly List<(TerroristAI ai, Vector3 at, EnemySettings settings)> _cast = new();
    /// <summary>
    /// Dead enemies waiting to return; due is a moment on _clock, not a time left.
    /// </summary>
    [NonSerialized] readonly List<(float due, Vector3 at, EnemySettings settings)> _pending = new();
    [NonSerialized] float _clock, _nextShot = 1.5f;

    /// <summary>
    /// Builds an enemy facing the dummy and enters it in _cast. Height is dropped from the
    /// direction so the figure stands upright. From (16, 0, -1) the direction is (-16, 0, -6). A
    /// start point right at the dummy's x and z would leave no direction to look in.
    /// </summary>
    public void Spawn((Vector3 at, EnemySettings settings) e)
    {
        var to = new Vector3(0f, 0f, -7f) - e.at;
        to.Y = 0f;
        var parts = EnemyBuilder.Build(e.at, Quaternion.LookRotation(to), e.settings, parent);
        _cast.Add((parts.ai, e.at, e.settings));
    }

    protected override void Update()
    {
        _clock += Time.deltaTime;
        // Runs backwards so that RemoveAt does not shift entries still to be checked. An enemy
        // found dead at 10 s is due back at 14 s with the default delay.
        for (int i = _cast.Count - 1; i >= 0; i--)
        {
            if (!_cast[i].ai.isDead) continue;
            _pending.Add((_clock + respawnDelay, _cast[i].at, _cast[i].settings));
            _cast.RemoveAt(i);
        }
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].due > _clock) continue;
            // Uses the stored start point, so the replacement appears where the first one began
            // and not where it fell.
            Spawn((_pending[i].at, _pending[i].settings));
            _pending.RemoveAt(i);
        }
        // With nobody in the yard _nextShot is left alone, so an overdue shot is tried as soon as
        // there is a cast again.
        if (_clock < _nextShot || _cast.Count == 0) return;
        _nextShot = _clock + shotInterval;
        // A shot at the body of someone who is already in the fight.
        var alerted = _cast.FindAll(c => c.ai.isAlerted && !c.ai.isDead);
        if (alerted.Count == 0) return;
        var target = alerted[Rand.Range(0, alerted.Count)].ai;
        // Hits go through a random Damage zone of the figure instead of the AI itself, so the
        // struck part varies from shot to shot.
        var zones = target.GetComponentsInChildren<Damage>();
        if (zones.Length == 0) return;
        var zone = zones[Rand.Range(0, zones.Length)];
        var from = new Vector3(0f, 1.5f, -7f);
        // The push points from chest height at the dummy's place to the zone, as if the dummy had
        // fired.
        zone.ApplyDamage(34f, Vector3.Normalize(zone.transform.position - from));
    }
}
