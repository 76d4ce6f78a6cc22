using System.Globalization;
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
    /// <summary>How close a wave's enemy comes before it fires, metres.</summary>
    public const float ShootingDistance = 12f;

    public static void Build(GameManager referee, GameContent content)
    {
        // The sources wait under an inactive root, so they are neither counted nor awake, while their copies are.
        var sources = new GameObject("Free Mode Sources");
        sources.SetActive(false);
        var prefabs = new GameObject[3];
        for (int i = 0; i < prefabs.Length; i++)
        {
            var settings = new EnemySettings
            {
                name = "Wave Terrorist " + (i + 1).ToString(CultureInfo.InvariantCulture),
                variant = i,
                alertBehave = AlertBehave.FOLLOWER,
                canAlertOther = true,
                fallsForward = i == 1,
            };
            prefabs[i] = EnemyBuilder.Build(Vector3.Zero, Quaternion.Identity, settings, sources.transform).root;
            prefabs[i].GetComponent<TerroristAI>().ShootingDistance = ShootingDistance;
        }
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
