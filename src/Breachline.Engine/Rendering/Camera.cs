/*
 * Holds what a frame is viewed with: cameras, lights and the scene-wide ambient, fog and sky
 * settings. Cameras and lights add themselves to the current runtime's render system when enabled
 * and leave it when disabled, and the scene settings are read from and written to that same
 * system, so none of them has a store of its own. The camera also converts between world points
 * and screen pixels. Both directions share one convention: pixels count from the top-left, local
 * +Z points forward, and the camera's rectangle is a fraction of the screen.
 */
using System.Numerics;

namespace Breachline.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A perspective view into the world.</summary>
public class Camera : Behaviour
{
    /// <summary>
    /// Vertical angle in degrees: its tangent scales Y directly, while X is also scaled by the
    /// aspect.
    /// </summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.53f, 0.68f, 0.82f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Higher depth draws later (on top).</summary>
    public float depth;
    /// <summary>Normalized viewport from the top-left.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public int cullingMask = -1;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera main
    {
        // Gives null when there is no runtime, no render system or no live camera. Destroyed
        // cameras still in the list are skipped, and without a tag match the earliest one in list
        // order wins.
        get
        {
            var rs = Runtime.Current?.FindSystem<RenderSystem>();
            if (rs is null) return null;
            Camera first = null;
            foreach (var c in rs.Cameras)
            {
                if (c._destroyed) continue;
                if (c.gameObject.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal override void OnEngineEnable() => Runtime.Require().GetSystem<RenderSystem>().Cameras.Add(this);
    /// <summary>
    /// Unlike enabling, this does nothing once the runtime or its render system is gone, so
    /// teardown order does not matter here.
    /// </summary>
    internal override void OnEngineDisable() => Runtime.Current?.FindSystem<RenderSystem>()?.Cameras.Remove(this);

    public static Camera[] allCameras => Object.FindObjectsOfType<Camera>();

    float Aspect
    {
        get
        {
            var r = Runtime.Current?.Renderer;
            float w = (r?.Width ?? 1280) * rect.width, h = (r?.Height ?? 720) * rect.height;
            // The shape of this camera's rectangle, not of the screen: half the width of 1280x720
            // gives 640 / 720, about 0.89. A rectangle without height falls back to 16:9 to avoid
            // dividing by zero.
            return h <= 0 ? 16f / 9f : w / h;
        }
    }

    int PixelWidth => Runtime.Current?.Renderer?.Width ?? 1280;
    int PixelHeight => Runtime.Current?.Renderer?.Height ?? 720;

    public float aspect => Aspect;

    /// <summary>Screen position in pixels from the top-left; z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float z = local.Z;
        float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        // Keeps the divisions below finite for a point level with the eye. Points behind keep
        // their negative z and so come out mirrored; callers must check the returned z, which is
        // the unadjusted distance.
        float sz = MathF.Abs(z) < 1e-5f ? 1e-5f : z;
        float nx = local.X * f / Aspect / sz;
        float ny = local.Y * f / sz;
        float x = (rect.x + (nx * 0.5f + 0.5f) * rect.width) * PixelWidth;
        // Y is flipped because up is positive in the view but pixels grow downwards: ny = 1 lands
        // on the rectangle's top edge, ny = -1 on its bottom.
        float y = (rect.y + (0.5f - ny * 0.5f) * rect.height) * PixelHeight;
        return new Vector3(x, y, z);
    }

    /// <summary>Normalized 0..1 viewport position (x right, y down) plus distance.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        // Divides by the whole screen, so a camera whose rectangle starts at x = 0.5 has its left
        // edge at 0.5, not 0.
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    /// <summary>The ray from the eye through a screen pixel (from the top-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        // Undoes the mapping of WorldToScreenPoint: with a full rectangle on a 1280-pixel screen,
        // x = 640 gives 0 and x = 1280 gives 1. The input's z is ignored.
        float nx = ((screen.X / PixelWidth) - rect.x) / rect.width * 2f - 1f;
        float ny = 1f - ((screen.Y / PixelHeight) - rect.y) / rect.height * 2f;
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        var dir = new Vector3(nx * t * Aspect, ny * t, 1f);
        return new Ray(transform.position, Vector3.Normalize(Vector3.Transform(dir, transform.rotation)));
    }

    public Ray ViewportPointToRay(Vector3 vp) => ScreenPointToRay(new Vector3(vp.X * PixelWidth, vp.Y * PixelHeight, 0));

    internal CameraView View => new()
    {
        position = transform.position,
        rotation = transform.rotation,
        fieldOfView = fieldOfView,
        nearClip = nearClipPlane,
        farClip = farClipPlane,
        clearColor = backgroundColor,
        viewport = rect,
    };
}

public struct Ray
{
    public Vector3 origin, direction;
    /// <summary>
    /// Normalizing makes GetPoint's argument a distance in world units. A zero direction becomes +Z
    /// instead of NaN.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ; }
    public Vector3 GetPoint(float d) => origin + direction * d;
}

public enum LightType { Directional, Point, Spot }

public class Light : Behaviour
{
    internal override void OnEngineEnable() => Runtime.Require().GetSystem<RenderSystem>().Lights.Add(this);
    internal override void OnEngineDisable() => Runtime.Current?.FindSystem<RenderSystem>()?.Lights.Remove(this);

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
}

/// <summary>Scene-wide look: ambient light and fog.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up on every access, so the settings follow whichever runtime is current.
    /// </summary>
    static RenderSystem S => Runtime.Require().GetSystem<RenderSystem>();
    public static Color ambientLight { get => S.Ambient; set => S.Ambient = value; }
    public static bool fog { get => S.Fog; set => S.Fog = value; }
    public static Color fogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float fogStartDistance { get => S.FogStart; set => S.FogStart = value; }
    public static float fogEndDistance { get => S.FogEnd; set => S.FogEnd = value; }
    /// <summary>A drawn sky (gradient, sun disc, clouds) behind the world instead of the camera's background colour.</summary>
    public static bool sky { get => S.Sky; set => S.Sky = value; }
    public static Color skyTopColor { get => S.SkyTop; set => S.SkyTop = value; }
    public static Color skyHorizonColor { get => S.SkyHorizon; set => S.SkyHorizon = value; }
    /// <summary>Cloud cover, 0 (clear) to 1 (overcast).</summary>
    public static float cloudCover { get => S.Clouds; set => S.Clouds = Math.Clamp(value, 0f, 1f); }
}
