/*
 * Turns a level's layout data into scene objects and returns the entry the gameplay controller
 * keeps for it. Build makes the full level, while Placeholder makes only the root and start pose;
 * both get these from Root. Both also grow parts.Enemies so that the level's index is a valid
 * position in it. Within Build the enemies come first, because the alert volumes find their enemy
 * by name among those just built.
 */
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;
using Breachline.Scenes.Content;

namespace Breachline.Scenes.Gameplay;

/// <summary>
/// One level's layout root in the gameplay scene: its start pose, enemies with their waypoints, alert volumes,
/// pickups and props, all from the level's layout file.
/// </summary>
public static class GameplayLayouts
{
    public static GameplayController.LevelDesing Build(GameContent content, LevelLayout layout, WeaponCatalog weapons, GameplayParts parts)
    {
        var (root, start) = Root(layout);

        // Serves only to link alert volumes to enemies. If two enemies share a name, the later one
        // replaces the earlier here, though both stay in the enemies list.
        var byName = new Dictionary<string, TerroristAI>();
        var enemies = new List<EnemyParts>();
        for (int i = 0; i < layout.Enemies.Count; i++)
        {
            var e = layout.Enemies[i];
            var built = Enemy(layout, e, i, root.transform);
            enemies.Add(built);
            byName[e.Name] = built.ai;
        }
        while (parts.Enemies.Count <= layout.Index) parts.Enemies.Add(new List<EnemyParts>());
        // The loop above adds empty lists until this index exists: for index 2 and an empty list
        // it adds three. Levels may therefore be built in any order.
        parts.Enemies[layout.Index] = enemies;

        foreach (var v in layout.AlertVolumes)
        {
            var go = new GameObject("Alert " + v.Enemy);
            go.transform.SetParent(root.transform, false);
            go.transform.position = v.Center;
            go.transform.rotation = Quaternion.Euler(0f, v.Yaw, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = v.Size;
            // The indexer throws if the volume names an enemy that is not in this layout, so a
            // misspelt name stops the build.
            go.AddComponent<PlayerDetector>()._parent = byName[v.Enemy];
        }

        foreach (var p in layout.Pickups) GameplayPickups.Build(p, weapons, root.transform);
        foreach (var p in layout.Props) GameplayWorld.BuildProp(p, root.transform);

        // A layout beyond the end of the mission's level array counts as a non-sniper level
        // instead of failing on the index.
        bool sniper = layout.Index < content.Mission.Levels.Length && content.Mission.Levels[layout.Index].isSniperLevel;
        return new GameplayController.LevelDesing
        {
            PlayerStartPose = start,
            LevelObj = root,
            isSniperLevel = sniper,
            SniperBullets = layout.SniperBullets,
        };
    }

    static (GameObject root, Transform start) Root(LevelLayout layout)
    {
        // The index counts from 0 and the name from 1, so index 0 becomes "Level 01".
        var root = new GameObject("Level " + (layout.Index + 1).ToString("00", CultureInfo.InvariantCulture));
        var start = new GameObject("PlayerStartPose").transform;
        start.SetParent(root.transform, false);
        start.position = layout.PlayerStartPose.Position;
        start.rotation = layout.PlayerStartPose.Rotation;
        return (root, start);
    }

    /// <summary>The root and start pose of a level not played in this scene, so every level keeps its entry.</summary>
    public static GameplayController.LevelDesing Placeholder(GameContent content, LevelLayout layout, GameplayParts parts)
    {
        // No enemies, volumes, pickups or props are made, and a list already stored for this level
        // is left untouched.
        var (root, start) = Root(layout);
        while (parts.Enemies.Count <= layout.Index) parts.Enemies.Add(new List<EnemyParts>());
        return new GameplayController.LevelDesing
        {
            PlayerStartPose = start,
            LevelObj = root,
            isSniperLevel = layout.Index < content.Mission.Levels.Length && content.Mission.Levels[layout.Index].isSniperLevel,
            SniperBullets = layout.SniperBullets,
        };
    }

    static EnemyParts Enemy(LevelLayout layout, EnemyLayout e, int index, Transform parent)
    {
        // The enemy's place in the layout picks its variant and its fall: a remainder of 1 after
        // dividing by 3 falls forward, so indices 1, 4 and 7 do. Reordering enemies in the file
        // changes both.
        var settings = new EnemySettings
        {
            name = e.Name,
            variant = index,
            startBehave = e._StartBehave,
            alertBehave = e._AlertBehave,
            waypoints = layout.WaypointsOf(e).Points.ToArray(),
            isRandom = e.isRandom,
            canAlertOther = e.canAlertOther,
            health = e.Health,
            fallsForward = index % 3 == 1,
        };
        var parts = EnemyBuilder.Build(e.Pose.Position, e.Pose.Rotation, settings, parent);
        var ai = parts.ai;
        // The builder takes only the settings above; the remaining tuning values are copied onto
        // the finished AI.
        ai.CanFreez = e.CanFreez;
        ai.StayTime = e.StayTime;
        ai.ShootingDistance = e.ShootingDistance;
        ai.ShootTime = e.ShootTime;
        ai.FireRate = e.FireRate;
        ai.ReloadTime = e.ReloadTime;
        ai.speedOfchange = e.speedOfchange;
        ai.walkSpeed = e.walkSpeed;
        ai.runSpeed = e.runSpeed;
        ai.PlayerDamageApply = e.PlayerDamageApply;
        ai.accuracy = e.accuracy;
        ai.reactionTime = e.reactionTime;
        ai.hitForce = e.hitForce;
        ai.indexOfPosition = e.indexOfPosition;
        // The walking speed is held by the AI, the agent and the rig, so a change to one has to be
        // made in all three to keep them in step.
        parts.agent.speed = e.walkSpeed;
        parts.rig.walkSpeed = e.walkSpeed;
        parts.rig.runSpeed = e.runSpeed;
        return parts;
    }
}
