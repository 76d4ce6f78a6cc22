using System.Numerics;
using Breachline.Engine;

namespace Breachline.Scenes.Menus;

/// <summary>
/// Build index 4: a small lit hall where decorative props turn on their plinths, for trying out the
/// decorative behaviours. Esc or the button returns to the main menu.
/// </summary>
public static class Showroom
{
    public const string Name = "Showroom";

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.36f, 0.38f, 0.34f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.08f, 0.09f, 0.08f);
        RenderSettings.fogStartDistance = 8f;
        RenderSettings.fogEndDistance = 30f;

        var sun = new GameObject("Key Light").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.9f, 0.74f);
        sun.intensity = 1.15f;
        sun.transform.rotation = Quaternion.Euler(48f, -30f, 0f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.backgroundColor = RenderSettings.fogColor;
        cam.transform.position = new Vector3(0f, 2.2f, -6.5f);
        cam.transform.LookAt(new Vector3(0f, 0.9f, 0f));

        var floor = new Material(new Color(0.3f, 0.33f, 0.27f), SurfaceTextures.Concrete()) { name = "Showroom Floor", textureScale = new Vector2(0.5f, 0.5f) };
        var plinth = new Material(new Color(0.16f, 0.17f, 0.15f)) { name = "Plinth" };
        var crate = new Material(Color.white, SurfaceTextures.Crate()) { name = "Crate" };
        var barrel = new Material(new Color(0.33f, 0.4f, 0.24f), SurfaceTextures.PaintedMetal()) { name = "Barrel" };
        Piece("Floor", null, MeshBuilder.Box(new Vector3(20f, 0.2f, 14f)), floor, new Vector3(0f, -0.1f, 2f));

        Mesh[] shapes = { MeshBuilder.Box(new Vector3(0.9f, 0.9f, 0.9f)), MeshBuilder.Cylinder(0.42f, 1.1f, 20), MeshBuilder.Box(new Vector3(1.2f, 0.5f, 0.7f)) };
        Material[] looks = { crate, barrel, crate };
        float[] speeds = { 40f, -25f, 60f };
        float[] heights = { 0.9f, 1.1f, 0.5f };
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 2.6f;
            Piece("Plinth " + (i + 1), null, MeshBuilder.Cylinder(0.7f, 0.5f, 28), plinth, new Vector3(x, 0.25f, 0f));
            var prop = Piece("Prop " + (i + 1), null, shapes[i], looks[i], new Vector3(x, 0.5f + heights[i] / 2f, 0f));
            prop.isStatic = false;
            prop.AddComponent<Spinner>().degreesPerSecond = speeds[i];
        }

        var frame = MenuArt.Frame("Showroom UI");
        var title = MenuArt.Label("Title", frame, "SHOWROOM", 36, MenuArt.Ink, bold: true);
        title.rectTransform.Pos(40, 30, 400, 44);
        var back = MenuArt.MenuButton("Menu Button", frame, "MAIN MENU", Sprites.home, MenuArt.Style.Quiet, () => SceneManager.LoadScene(Game.SceneMap.MainMenu));
        back.rectTransform.Pos(40, 640, 240, 50);
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        es.onCancel.AddPersistentListener(() => SceneManager.LoadScene(Game.SceneMap.MainMenu));
    }

    static GameObject Piece(string name, Transform parent, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name) { isStatic = true };
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = material;
        return go;
    }
}
