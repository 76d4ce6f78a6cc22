using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Scenes.Content;

namespace Breachline.Scenes.Gameplay;

/// <summary>
/// What free mode's waves need in the gameplay scene: the three enemy kinds they copy and, per level, the
/// three spawn points of its layout; the referee gets the played level's points before its first frame.
/// </summary>
public static class GameplayFreeMode
{
    /// <summary>How close a wave's rifleman comes before it fires, metres (the spawn points must come this close to the player).</summary>
    public const float ShootingDistance = 12f;

    /// <summary>What sets one wave kind apart: its fight and its figure.</summary>
    public sealed record WaveKind(string Name, float Health, float RunSpeed, float ShootingDistance, float FireRate, float ShootTime, float PlayerDamageApply, bool FallsForward);

    /// <summary>The three kinds: spawn point 0 sends riflemen, 1 rushers, 2 heavies.</summary>
    public static readonly WaveKind[] Kinds =
    {
        new("Wave Rifleman", Health: 100f, RunSpeed: 3.5f, ShootingDistance: ShootingDistance, FireRate: 0.3f, ShootTime: 3f, PlayerDamageApply: 3f, FallsForward: false),
        new("Wave Rusher", Health: 70f, RunSpeed: 4.6f, ShootingDistance: 7f, FireRate: 0.18f, ShootTime: 2f, PlayerDamageApply: 2f, FallsForward: true),
        new("Wave Heavy", Health: 170f, RunSpeed: 2.7f, ShootingDistance: ShootingDistance, FireRate: 0.5f, ShootTime: 4f, PlayerDamageApply: 5f, FallsForward: false),
    };

    // A chaser that knows where the player is, built with the figure of its kind.
    static GameObject Source(WaveKind kind, int index, Transform parent)
    {
        var parts = EnemyBuilder.Build(Vector3.Zero, Quaternion.Identity, new EnemySettings
        {
            name = kind.Name,
            variant = index,
            alertBehave = AlertBehave.FOLLOWER,
            canAlertOther = true,
            health = kind.Health,
            fallsForward = kind.FallsForward,
        }, parent);
        var ai = parts.ai;
        ai.runSpeed = kind.RunSpeed;
        ai.ShootingDistance = kind.ShootingDistance;
        ai.FireRate = kind.FireRate;
        ai.ShootTime = kind.ShootTime;
        ai.PlayerDamageApply = kind.PlayerDamageApply;
        if (parts.rig != null) parts.rig.runSpeed = kind.RunSpeed;
        return parts.root;
    }

    public static void Build(GameManager referee, GameContent content)
    {
        // The sources wait under an inactive root, so they are neither counted nor awake, while their copies are.
        var sources = new GameObject("Free Mode Sources");
        sources.SetActive(false);
        var prefabs = new GameObject[Kinds.Length];
        for (int i = 0; i < prefabs.Length; i++) prefabs[i] = Source(Kinds[i], i, sources.transform);
        referee.prefab1 = prefabs[0];
        referee.prefab2 = prefabs[1];
        referee.prefab3 = prefabs[2];

        var root = new GameObject("Spawn Points").transform;
        var perLevel = new Transform[content.Layouts.Count][];
        for (int level = 0; level < perLevel.Length; level++)
        {
            var poses = content.Layouts[level].SpawnPoints;
            var points = perLevel[level] = new Transform[poses.Count];
            for (int i = 0; i < poses.Count; i++)
            {
                var t = points[i] = new GameObject($"Spawn Point {level + 1}.{i + 1}").transform;
                t.SetParent(root, false);
                t.position = poses[i].Position;
                t.rotation = poses[i].Rotation;
            }
        }
        var chooser = referee.gameObject.AddComponent<LevelSpawnPoints>();
        chooser.referee = referee;
        chooser.perLevel = perLevel;
        // Until the level is known, the first layout's points.
        if (perLevel.Length > 0) referee.EnemyTransform = perLevel[0];
    }
}

/// <summary>Hands the referee the spawn points of the level the in-level controller switched on.</summary>
public sealed class LevelSpawnPoints : Behaviour
{
    public GameManager referee;
    /// <summary>Spawn points by level number.</summary>
    public Transform[][] perLevel = Array.Empty<Transform[]>();

    protected override void Start()
    {
        var controller = FindObjectOfType<GameplayController>();
        if (referee == null || controller == null) return;
        int level = controller.SelectedLevel;
        if (level >= 0 && level < perLevel.Length) referee.EnemyTransform = perLevel[level];
    }
}

/// <summary>
/// Announces each wave enemy as it enters: a banner under the HUD's top cards saying from which side it comes,
/// seen relative to where the player looks, for a few seconds of game time.
/// </summary>
public sealed class WaveNotice : Behaviour
{
    public GameManager referee;
    public Transform player;
    public GameObject banner;
    public Text text;
    /// <summary>Game seconds the banner stays after the last arrival.</summary>
    public float seconds = 3f;

    [NonSerialized] float _left;
    [NonSerialized] int _arrivals;

    /// <summary>Wave enemies announced so far.</summary>
    public int arrivals => _arrivals;

    protected override void Start()
    {
        if (referee != null) referee.onEnemySpawned += Announce;
        if (banner != null) banner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (referee != null) referee.onEnemySpawned -= Announce;
    }

    void Announce(GameObject enemy, int point)
    {
        _arrivals++;
        if (text != null) text.text = "HOSTILE INCOMING " + Side(enemy.transform.position);
        if (banner != null) banner.SetActive(true);
        _left = seconds;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.deltaTime;
        if (_left <= 0f && banner != null) banner.SetActive(false);
    }

    /// <summary>"AHEAD", "ON THE RIGHT", "ON THE LEFT" or "BEHIND" as the player faces now.</summary>
    public string Side(Vector3 at)
    {
        if (player == null) return "";
        var to = at - player.position;
        var fwd = player.forward;
        float ahead = to.X * fwd.X + to.Z * fwd.Z;
        float right = to.X * fwd.Z - to.Z * fwd.X;
        if (MathF.Abs(ahead) >= MathF.Abs(right)) return ahead >= 0f ? "AHEAD" : "BEHIND";
        return right >= 0f ? "ON THE RIGHT" : "ON THE LEFT";
    }

    /// <summary>The banner on the HUD, wired to the referee.</summary>
    public static WaveNotice Build(GameManager referee, Transform player)
    {
        var frame = HudArt.Frame("Wave Notice", 7);
        var box = HudArt.Box("Wave Banner", frame, HudArt.Card, 10f);
        box.rectTransform.Pos(440, 150, 400, 44);
        var icon = HudArt.Icon("Wave Icon", box.transform, Sprites.crosshair, HudArt.Danger);
        icon.rectTransform.Pos(14, 10, 24, 24);
        var label = HudArt.Label("Wave Text", box.transform, "", 18, HudArt.Ink, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform.Pos(44, 4, 340, 36);
        var notice = frame.gameObject.AddComponent<WaveNotice>();
        notice.referee = referee;
        notice.player = player;
        notice.banner = box.gameObject;
        notice.text = label;
        return notice;
    }
}
