using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;
using Breachline.Scenes.Gameplay;
using Breachline.Scenes.Menus;

namespace Breachline.Scenes.Dev;

/// <summary>
/// The three enemy uniforms standing at 10 m (left) and at 30 m (right) from the player's start of a level, on
/// that level's own map, light and weather (`--level N`, else the second level): a fixed view for judging how the
/// figures read at the ranges a fight is fought at. The figures stand idle and nothing fights.
/// </summary>
public static class DistancesScene
{
    public const string Name = "distances";
    public static readonly float[] Ranges = { 10f, 30f };

    public static void Build(Scene scene)
    {
        Rand.InitState(LaunchSettings.Current.Seed ?? 7);
        var content = ShippedContent.Current;
        ShippedContent.Configure();
        if (content.Layouts.Count == 0) return;
        int level = Math.Clamp(LaunchSettings.Current.Level ?? 1, 0, content.Layouts.Count - 1);
        var layout = content.Layouts[level];
        var map = content.MapOf(layout);
        GameplayWorld.BuildMap(map);
        GameplayWorld.AddLighting(map.Light);

        var start = layout.PlayerStartPose;
        var rig = PlayerRigBuilder.Build(start.Position, start.Rotation, new PlayerRigOptions { hud = false });
        rig.player.invulnerable = true;
        rig.camera.backgroundColor = map.Light.SkyHorizon;
        rig.camera.farClipPlane = 220f;
        GameplayWorld.AddWeather(map.Weather, rig.root.transform);

        var forward = Vector3.Transform(Vector3.UnitZ, start.Rotation);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var parent = new GameObject("Figures").transform;
        for (int r = 0; r < Ranges.Length; r++)
        {
            // Near group left of the view's centre, far group right of it, each three abreast.
            float side = r == 0 ? -2.2f : 4.5f;
            for (int k = 0; k < 3; k++)
            {
                var at = start.Position + forward * Ranges[r] + right * (side + (k - 1) * (r == 0 ? 0.9f : 1.6f));
                at.Y = Ground(at);
                var fig = HumanoidRig.Create("Figure " + Ranges[r] + " m", EnemyBuilder.LookOf(k), parent: parent);
                fig.transform.SetPositionAndRotation(at, Quaternion.LookRotation(-forward));
            }
        }
    }

    // The top of whatever stands under the point, so a figure is not sunk into a raised floor.
    static float Ground(Vector3 at)
    {
        var from = new Vector3(at.X, at.Y + 1f, at.Z);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, 60f) ? hit.point.Y : at.Y;
    }
}
