/*
 * Builds the showroom as plain scene objects in one pass: light and fog, a camera riding on a
 * draggable pivot, the yard, the displays, the weather and the overlay. Build does the shared
 * setup, then has Displays and Weather fill in the same Parts object, which it publishes through
 * Last once the whole scene stands. After that nothing here runs per frame; movement and weather
 * changes are left to the components attached along the way. Displays is driven by the Plinths
 * table, so a weapon is added or moved there, while the grenade is placed by hand.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;

namespace Breachline.Scenes.Menus;

/// <summary>
/// Build index 4, the showroom: the armory's weapons turning on plinths in an open yard at dusk, with the
/// decorative behaviours at work: a rotator on every display, a drag (finger or mouse) that swings the view
/// around the plinths, and the weather buttons over rain, snow and a sand storm under the polar lights.
/// Esc or the button returns to the main menu.
/// </summary>
public static class Showroom
{
    public const string Name = "Showroom";

    /// <summary>Everything the builder made, for tests and tools.</summary>
    public sealed class Parts
    {
        public readonly List<Behaviour> Rotators = new();
        public RotateCameraOnTouch View;
        public WeatherChanger Weather;
    }

    /// <summary>
    /// Set at the very end of Build, so it never shows a half-made scene. Nothing clears it: after
    /// the scene is left it still refers to the last build's parts until the next Build replaces
    /// them.
    /// </summary>
    public static Parts Last { get; private set; }

    public static readonly Color Dusk = new(0.16f, 0.19f, 0.26f);

    public static void Build(Scene scene)
    {
        var parts = new Parts();
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = Dusk;
        // Fog starts at 14, well past the plinths some 6.5 units from the camera, so the weapons
        // stay clear. Fog and camera background share Dusk, which lets distant surfaces fade into
        // the backdrop without an edge.
        RenderSettings.fogStartDistance = 14f;
        RenderSettings.fogEndDistance = 60f;

        var sun = new GameObject("Key Light").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.86f, 0.7f);
        sun.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(40f, -35f, 0f);

        // The view swings about the middle of the yard: the drag rotator turns the pivot, the camera rides on it.
        var centre = new Vector3(0f, 0.9f, 0f);
        var pivot = new GameObject("View Pivot");
        pivot.transform.position = centre;
        var front = new GameObject("Front").transform;
        front.position = centre + new Vector3(0f, 0f, 10f);
        var view = parts.View = pivot.AddComponent<RotateCameraOnTouch>();
        view.lookAtTarget = front;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetParent(pivot.transform, false);
        // Local to the pivot, so turning the pivot carries the camera round on a circle of radius
        // 6.5. It starts 1.4 above the centre, and the 11 degree tilt takes up about 1.26 of that
        // over the 6.5 units, which aims it close to the pivot.
        cam.transform.localPosition = new Vector3(0f, 1.4f, -6.5f);
        cam.transform.localRotation = Quaternion.Euler(11f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.backgroundColor = Dusk;

        var floor = new Material(new Color(0.36f, 0.37f, 0.34f), SurfaceTextures.Concrete()) { name = "Showroom Floor", textureScale = new Vector2(0.5f, 0.5f) };
        var plinth = new Material(new Color(0.16f, 0.17f, 0.15f)) { name = "Plinth" };
        var wall = new Material(new Color(0.5f, 0.28f, 0.2f), SurfaceTextures.Bricks()) { name = "Showroom Wall", textureScale = new Vector2(0.5f, 0.5f) };
        var root = new GameObject("Yard") { isStatic = true }.transform;
        // The slab is 0.2 thick and centred at -0.1, so its top lies at y 0, the level the plinths
        // are placed for. The wall below has its near face at z 8.8, outside the camera's 6.5
        // circle, so the view can swing without passing through it.
        SceneParts.Block("Floor", root, new Vector3(0f, -0.1f, 2f), new Vector3(30f, 0.2f, 24f), floor);
        SceneParts.Block("Back Wall", root, new Vector3(0f, 1.5f, 9f), new Vector3(22f, 3f, 0.4f), wall);

        Displays(parts, plinth);
        Weather(parts);

        var frame = MenuArt.Frame("Showroom UI");
        var title = MenuArt.Label("Title", frame, "SHOWROOM", 36, MenuArt.Ink, bold: true);
        title.rectTransform.Pos(40, 600, 400, 44);
        var hint = MenuArt.Label("Hint", frame, "DRAG TO LOOK AROUND", 16, MenuArt.Dim, bold: true);
        hint.rectTransform.Pos(42, 644, 400, 22);
        var back = MenuArt.MenuButton("Menu Button", frame, "MAIN MENU", Sprites.home, MenuArt.Style.Quiet, () => SceneManager.LoadScene(SceneMap.MainMenu));
        back.rectTransform.Pos(1000, 640, 240, 50);
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        // Cancel takes the same way out as the Menu Button; change both together.
        es.onCancel.AddPersistentListener(() => SceneManager.LoadScene(SceneMap.MainMenu));
        Last = parts;
    }

    // (model, position, rotator, speed): each rotator of the family at work.
    static readonly (string model, float x, int rotator, float speed, float scale)[] Plinths =
    {
        ("pistol", -4.5f, 0, 0f, 3.2f),
        ("shotgun", -1.5f, 1, 45f, 1.8f),
        ("assaultRifle", 1.5f, 1, -35f, 1.8f),
        ("sniperRifle", 4.5f, 1, 25f, 1.6f),
    };

    /// <summary>
    /// Makes one plinth and one display per table row, then the grenade, and records each turning
    /// component in parts.Rotators. Models hang under a holder of their own, so the rotator and the
    /// scale act on the holder and leave the plinth alone.
    /// </summary>
    static void Displays(Parts parts, Material plinth)
    {
        foreach (var (model, x, rotator, speed, scale) in Plinths)
        {
            // Half of the height 0.8 is the y of 0.4, which rests the plinth on the floor; the
            // holder at 1.35 floats above its top at 0.8.
            var stand = Piece("Plinth " + model, MeshBuilder.Cylinder(0.55f, 0.8f, 28), plinth, new Vector3(x, 0.4f, 0f));
            stand.AddComponent<ManagerWeaponOrArmour>();
            var holder = new GameObject("Display " + model);
            holder.transform.position = new Vector3(x, 1.35f, 0f);
            holder.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
            holder.transform.localScale = new Vector3(scale, scale, scale);
            ViewModels.Build(model, holder.transform, withHands: false);
            // Rotator 0 picks Rotate, which is given no speed, so the table's 0 for the pistol is
            // not used. Any other number picks SimpleRotation with the row's speed, where the sign
            // sets the direction.
            if (rotator == 0) parts.Rotators.Add(holder.AddComponent<Rotate>());
            else
            {
                var spin = holder.AddComponent<SimpleRotation>();
                spin.speed = speed;
                parts.Rotators.Add(spin);
            }
        }
        // A grenade rolling over on a small stand in front.
        Piece("Grenade Stand", MeshBuilder.Cylinder(0.35f, 0.5f, 20), plinth, new Vector3(0f, 0.25f, -2.2f));
        var nade = new GameObject("Display grenade");
        nade.transform.position = new Vector3(0f, 0.8f, -2.2f);
        nade.transform.localScale = new Vector3(3f, 3f, 3f);
        ViewModels.Build("grenade", nade.transform, withHands: false);
        var roll = nade.AddComponent<Rotate1>();
        roll.speed = 60f;
        parts.Rotators.Add(roll);
        nade.AddComponent<Ball>();
    }

    /// <summary>
    /// Rain and the polar lights start active, snow and sand switched off. The changer receives the
    /// effects by slot, 1 rain, 2 snow, 3 sand, 4 aurora, so swapping two assignments swaps what
    /// those slots control.
    /// </summary>
    static void Weather(Parts parts)
    {
        var sky = new GameObject("Weather").transform;
        sky.position = new Vector3(0f, 0f, 1f);
        var rain = ParticlePresets.Rain(sky, area: 26f).gameObject;
        var snow = ParticlePresets.Snow(sky, area: 26f).gameObject;
        var sand = ParticlePresets.SandStorm(sky, area: 26f).gameObject;
        var aurora = ParticlePresets.PolarLights(sky).gameObject;
        rain.AddComponent<Dust>();
        snow.SetActive(false);
        sand.SetActive(false);
        var changer = parts.Weather = sky.gameObject.AddComponent<WeatherChanger>();
        changer.effect1 = rain;
        changer.effect2 = snow;
        changer.effect3 = sand;
        changer.effect4 = aurora;
    }

    /// <summary>
    /// For pieces that stay where they are put, since they are marked static. The turning displays
    /// are therefore built as separate objects and not through here.
    /// </summary>
    static GameObject Piece(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name) { isStatic = true };
        go.transform.position = position;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = material;
        return go;
    }
}
