/*
 * Builds a fixed drawing load once and then leaves two small behaviours to animate it. Build sets
 * up fog, a sun and the camera, lays out the boxes and adds the crates. After that Orbit moves the
 * camera and each Bob moves its own crate. Places, heights and phases are worked out from the loop
 * index instead of drawn from Rand, so the layout does not depend on a seed.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Scenes.Dev;

/// <summary>
/// The drawing benchmark: a field of 3,000 static boxes (merged into a few meshes when the scene loads)
/// and 500 moving crates of one mesh and material (drawn instanced), under a slowly turning camera.
/// </summary>
public static class DrawBenchScene
{
    public const string Name = "drawbench";
    public const int StaticBoxes = 3000, MovingCrates = 500;

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.4f, 0.42f, 0.48f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.6f, 0.66f, 0.74f);
        RenderSettings.fogStartDistance = 20f;
        RenderSettings.fogEndDistance = 90f;

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().type = LightType.Directional;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = RenderSettings.fogColor;
        camera.farClipPlane = 150f;
        cam.AddComponent<Orbit>();

        var palette = new[]
        {
            new Material(new Color(0.75f, 0.72f, 0.66f), Scenes.SurfaceTextures.Concrete(128)) { name = "Stone" },
            new Material(new Color(0.8f, 0.65f, 0.5f), Scenes.SurfaceTextures.Bricks(128)) { name = "Brick" },
            new Material(new Color(0.55f, 0.6f, 0.65f)) { name = "Steel" },
        };
        var cube = Mesh.Cube;
        // A 60 x 50 grid of boxes of varied heights: pillars, walls and steps of a city block.
        for (int i = 0; i < StaticBoxes; i++)
        {
            // Box 125 lands at gx = 5, gz = 2. The 3,000 boxes fill exactly 50 rows of 60, which
            // is what the offsets of 30 and 25 below centre on the origin.
            int gx = i % 60, gz = i / 60;
            float h = 0.5f + 3f * Scenes.SurfaceTextures.Hash(gx, gz, 7);
            var go = new GameObject("Box") { isStatic = true };
            go.transform.position = new Vector3((gx - 30) * 1.6f, h / 2, (gz - 25) * 1.6f);
            go.transform.localScale = new Vector3(1f, h, 1f);
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = cube;
            // Stepping the palette by gx + gz gives neighbours in a row or column different
            // materials, while boxes along a diagonal share one.
            mr.material = palette[(gx + gz) % palette.Length];
        }

        var crate = new Material(Color.white, Scenes.SurfaceTextures.Crate()) { name = "Crate" };
        for (int i = 0; i < MovingCrates; i++)
        {
            var go = new GameObject("Crate");
            // Twenty rows of 25, each row 0.9 higher than the one before: crate 499 is column 24,
            // row 19, so it sits at (38.4, 22.1, 28.8).
            go.transform.position = new Vector3((i % 25 - 12) * 3.2f, 5f + (i / 25) * 0.9f, ((i / 25) - 10) * 3.2f);
            go.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = cube;
            mr.material = crate;
            go.AddComponent<Bob>().phase = i * 0.37f;
        }
    }

    sealed class Orbit : Behaviour
    {
        float _t;
        protected override void Update()
        {
            _t += Time.deltaTime;
            // A tenth of a radian per second makes one full circle in about 63 seconds.
            float a = _t * 0.1f;
            transform.position = new Vector3(MathF.Sin(a) * 38f, 16f, MathF.Cos(a) * 38f);
            transform.LookAt(Vector3.Zero);
        }
    }

    sealed class Bob : Behaviour
    {
        public float phase;
        Vector3 _home;
        /// <summary>
        /// Bobbing is measured from this place, so a crate must be positioned before Start runs.
        /// </summary>
        protected override void Start() => _home = transform.position;
        protected override void Update()
        {
            float t = Time.time + phase;
            // Set from _home each frame instead of added to the last position, so the height
            // cannot drift.
            transform.position = _home + new Vector3(0, MathF.Sin(t * 1.7f) * 0.6f, 0);
            transform.Rotate(0, 50f * Time.deltaTime, 0, Space.World);
        }
    }
}
