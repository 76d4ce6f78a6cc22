using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;

namespace Breachline.Scenes.Dev;

/// <summary>
/// The stress fight, drawn: a 100 m yard with 60 cover boxes and 200 alerted enemies (or as many as the launch asks
/// for), a third of them chasing the player and the rest running between cover points and firing. The player cannot
/// be hurt and stands at the south edge with the eye raised, so most of the fight is in view.
/// </summary>
public static class StressScene
{
    public const string Name = "stress";
    public const int Enemies = 200, CoverBoxes = 60;
    /// <summary>The most enemies the yard takes.</summary>
    public const int MaxEnemies = 1000;

    static readonly Vector3 PlayerAt = new(0f, 0f, -50f);

    public static void Build(Scene scene)
    {
        Rand.InitState(LaunchSettings.Current.Seed ?? 7);
        GameManager.instance = null;
        TerroristAI.Mykills = 0;

        var sand = new Material(new Color(0.84f, 0.8f, 0.72f), SurfaceTextures.Concrete()) { name = "Stress Sand", textureScale = new Vector2(0.25f, 0.25f) };
        var crate = new Material(Color.white, SurfaceTextures.Crate()) { name = "Stress Crate" };
        var bricks = new Material(new Color(0.9f, 0.84f, 0.76f), SurfaceTextures.Bricks()) { name = "Stress Bricks", textureScale = new Vector2(0.5f, 0.5f) };

        // Sky, fog and sun as in the levels.
        var sky = new Color(0.66f, 0.75f, 0.86f);
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.54f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = sky;
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 140f;
        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.95f, 0.86f);
        sun.intensity = 1.1f;
        sunGo.transform.rotation = Quaternion.Euler(52f, -38f, 0f);

        EnemyBuilder.AddSceneCues();
        var yard = new GameObject("Yard").transform;
        SceneParts.Block("Floor", yard, new Vector3(0f, -0.5f, 0f), new Vector3(110f, 1f, 110f), sand);
        // The same cover as the headless benchmark: one seed, one order of draws.
        var rng = new System.Random(3);
        for (int i = 0; i < CoverBoxes; i++)
        {
            var at = new Vector3(rng.Next(-45, 45), 1f, rng.Next(-45, 45));
            var size = new Vector3(1 + rng.Next(4), 2, 1 + rng.Next(4));
            SceneParts.Block("Cover", yard, at, size, i % 3 == 0 ? bricks : crate);
        }

        var rig = PlayerRigBuilder.Build(PlayerAt, Quaternion.Identity, new PlayerRigOptions { hud = false });
        rig.player.invulnerable = true;
        rig.camera.farClipPlane = 160f;
        rig.camera.backgroundColor = sky;
        // A raised eye, tilted down over the yard.
        var eye = new Vector3(0f, 7f, 0f);
        rig.control.eyePosition = eye;
        rig.movement.standEyeHeight = eye.Y;
        rig.camera.transform.localPosition = eye;
        // The look reads its pitch from the camera when it starts.
        rig.camera.transform.localRotation = Quaternion.Euler(14f, 0f, 0f);

        int enemies = Math.Clamp(LaunchSettings.Current.StressEnemies ?? Enemies, 1, MaxEnemies);
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.totalTarget = enemies + 1;

        var parent = new GameObject("Enemies").transform;
        var alarm = new GameObject("Alarm").AddComponent<StressAlarm>();
        for (int i = 0; i < enemies; i++)
        {
            float a = i * 2.399f, r = 12f + (i % 30);
            var at = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            var settings = new EnemySettings
            {
                name = "E" + i,
                variant = i % 2,
                canAlertOther = true,
                alertBehave = i % 3 == 0 ? AlertBehave.FOLLOWER : AlertBehave.WAYPOINTS,
                waypoints = new[] { at, at + new Vector3(9f, 0f, 0f), at + new Vector3(0f, 0f, 9f) },
                detectorSize = null,
            };
            var to = PlayerAt - at;
            alarm.enemies.Add(EnemyBuilder.Build(at, Quaternion.LookRotation(Vector3.Normalize(to)), settings, parent).ai);
        }
    }

}

/// <summary>Alerts every enemy on the first frame, so the whole yard fights from the start.</summary>
public sealed class StressAlarm : Behaviour
{
    [NonSerialized] public readonly List<TerroristAI> enemies = new();
    [NonSerialized] bool _raised;

    protected override void Update()
    {
        if (_raised) return;
        _raised = true;
        foreach (var ai in enemies)
            if (ai != null && !ai.isDead) ai.setAlert();
    }
}
