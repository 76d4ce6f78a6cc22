/*
 * Assembles a playable range in one Build call and can then play a scripted moment on it. Build
 * loads the weapon catalogue and ad settings first, then makes the ground, targets, crates and
 * barrels, then the player rig, whose weapons and input are passed on to the ammunition boxes, the
 * on-screen controls and the HUD. Small helpers make each kind of object from one shared set of
 * materials. If the demo variable is set, RangeDemo takes over: Start picks the weapon and aim,
 * and Update drives the RangeInput script fields or calls the HUD by elapsed time.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Ads;
using Breachline.Kits.Fps;
using Breachline.Kits.Indicators;
using Breachline.Kits.Touch;

namespace Breachline.Scenes.Dev;

/// <summary>
/// An outdoor firing range that shows the kits together: the first-person player with every weapon and
/// grenades, pop-up targets at 10 to 60 metres that count the damage they take (one running on a rail, two
/// behind the shooting line marked at the screen edge), loose crates, barrels that blow up, ammunition boxes,
/// slow motion, the on-screen controls with their desktop bindings, and buttons that ask the ad layer for an
/// interstitial, a banner and a rewarded video. The environment variable BREACHLINE_RANGE_DEMO plays one of
/// a few scripted moments (walking, scope, grenade, arrows, interstitial, rewarded, banner) for screenshots.
/// </summary>
public static class FiringRange
{
    public const string Name = "range";
    /// <summary>
    /// Read once at the end of Build; a blank value counts as not set.
    /// </summary>
    public const string DemoVariable = "BREACHLINE_RANGE_DEMO";

    /// <summary>Where the bench stands; lane distances are measured from it.</summary>
    const float Line = 0.5f;

    public static void Build(Scene scene)
    {
        // Fails before any object is made when there is no weapons file, since the rig and the HUD
        // depend on the catalogue.
        string weaponsFile = WeaponCatalog.FindDefaultFile()
            ?? throw new WeaponCatalogException(WeaponCatalog.DefaultFile, 0, 0, "cannot be found beside the program or in a folder above it");
        var catalog = WeaponCatalog.Load(weaponsFile);
        // The ad settings are looked up in the folder of the weapons file that was found, so the
        // two files belong together. Configure comes before Initialize, so the layer starts with
        // these settings.
        AdLayer.Configure(AdSettings.Load(Path.Combine(Path.GetDirectoryName(weaponsFile)!, "ads.json")));
        AdLayer.Instance.Initialize();

        var sky = new Color(0.62f, 0.74f, 0.86f);
        RenderSettings.ambientLight = new Color(0.47f, 0.49f, 0.54f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.7f, 0.77f, 0.84f);
        RenderSettings.fogStartDistance = 45f;
        RenderSettings.fogEndDistance = 190f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.95f, 0.85f);
        sun.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(50f, 35f, 0f);

        var m = new Materials();
        var world = new GameObject("Range").transform;
        SceneParts.Block("Ground", world, new Vector3(0f, -0.1f, 30f), new Vector3(160f, 0.2f, 200f), m.dirt);
        SceneParts.Block("Shooting Pad", world, new Vector3(0f, 0.01f, -3f), new Vector3(26f, 0.04f, 8f), m.concrete);
        // The top surface is at 0.82 + 0.04 = 0.86, the height at which the ammunition box on the
        // bench is placed further down.
        SceneParts.Block("Bench", world, new Vector3(0f, 0.82f, Line), new Vector3(20f, 0.08f, 0.7f), m.planks);
        for (int i = -4; i <= 4; i++)
            SceneParts.Block("Bench Leg", world, new Vector3(i * 2.3f, 0.4f, Line), new Vector3(0.12f, 0.78f, 0.55f), m.planks);
        // A roof over the shooting line, on posts.
        foreach (float x in new[] { -12.5f, -7.5f, 7.5f, 12.5f })
        {
            // Posts are 3.6 high from the ground, ending 1 cm under the roof, whose lower face is
            // at 3.7 - 0.09 = 3.61.
            SceneParts.Block("Post", world, new Vector3(x, 1.8f, -6.6f), new Vector3(0.22f, 3.6f, 0.22f), m.metal);
            SceneParts.Block("Post", world, new Vector3(x, 1.8f, 1.4f), new Vector3(0.22f, 3.6f, 0.22f), m.metal);
        }
        SceneParts.Block("Roof", world, new Vector3(0f, 3.7f, -2.6f), new Vector3(26f, 0.18f, 8.8f), m.roof);
        // Earth walls on both sides and a high backstop.
        SceneParts.Block("Berm West", world, new Vector3(-16f, 1.6f, 33f), new Vector3(2f, 3.2f, 84f), m.earth);
        SceneParts.Block("Berm East", world, new Vector3(16f, 1.6f, 33f), new Vector3(2f, 3.2f, 84f), m.earth);
        // Spans z 74.5 to 77.5 and is wider than the gap between the berms, which end at z = 75,
        // so it closes the far end.
        SceneParts.Block("Backstop", world, new Vector3(0f, 4f, 76f), new Vector3(34f, 8f, 3f), m.earth);
        // Lane lines and distance markers.
        for (int i = -2; i <= 3; i++)
            SceneParts.Block("Lane Line", world, new Vector3(i * 5f - 2.5f, 0.005f, 36f), new Vector3(0.12f, 0.02f, 70f), m.paint);
        foreach (int d in new[] { 10, 20, 35, 60 })
        {
            // Measured from the bench and not from the origin: the 10 m marker stands at z = 10.5.
            SceneParts.Block("Marker", world, new Vector3(-14.3f, 0.5f, Line + d), new Vector3(0.3f, 1f, 0.3f), m.paint);
            RangeLabels.Fixed(new Vector3(-14.3f, 1.35f, Line + d), d + " m", 20f);
        }

        // Order matters: RangeDemo picks targets by index, 2 for the one at 35 m and 4 for the one
        // at 60 m. Add new ones at the end.
        var targets = new List<RangeTarget>
        {
            Target(m, "Target 10 m", new Vector3(-10f, 0f, Line + 10f)),
            Target(m, "Target 20 m", new Vector3(-5f, 0f, Line + 20f)),
            Target(m, "Target 35 m", new Vector3(0f, 0f, Line + 35f)),
            Target(m, "Target 15 m", new Vector3(5f, 0f, Line + 15f)),
            Target(m, "Target 60 m", new Vector3(10f, 0f, Line + 60f)),
            Target(m, "Running Target", new Vector3(0f, 0f, Line + 25f), moving: true),
            Target(m, "Rear Target West", new Vector3(-7f, 0f, -16f), facing: 180f, marked: true),
            Target(m, "Rear Target East", new Vector3(8f, 0f, -20f), facing: 180f, marked: true),
        };
        // Lies at the depth of the running target. It is 14 long for a run from -6 to 6, which
        // leaves 1 m spare at each end.
        SceneParts.Block("Rail", world, new Vector3(0f, 0.06f, Line + 25f), new Vector3(14f, 0.12f, 0.2f), m.metal);

        // Loose crates to knock about, and barrels that blow up.
        for (int i = 0; i < 6; i++)
        {
            var c = GameObject.CreatePrimitive(PrimitiveType.Cube, "Crate");
            // Two layers of three. Crate 4 goes to x = -1.85, y = 0.92, z = 12.6. Steps of 0.65
            // and 0.62 against a size of 0.6 leave small gaps, so the bodies do not start inside
            // each other.
            c.transform.position = new Vector3(-2.5f + (i % 3) * 0.65f, 0.3f + (i / 3) * 0.62f, Line + 12f + (i / 3) * 0.1f);
            c.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
            c.GetComponent<MeshRenderer>().material = m.crate;
            c.AddComponent<Rigidbody>().mass = 8f;
        }
        foreach (var x in new[] { 4.2f, 5.1f, 6.8f })
            Barrel(m, new Vector3(x, 0f, Line + 19f + (x > 6f ? 1f : 0f)));

        // The player, with every weapon and grenades.
        var rig = PlayerRigBuilder.Build<RangeInput>(new Vector3(0f, 0.03f, -2.5f), Quaternion.identity);
        rig.camera.farClipPlane = 420f;
        rig.camera.backgroundColor = sky;
        // Carries every slot of the catalogue, and the limit is raised to match, so adding a
        // weapon to the file needs no change here.
        var weapons = WeaponRigBuilder.Build(rig, catalog, new WeaponRigOptions
        {
            carried = Enumerable.Range(0, catalog.SlotCount).ToArray(),
            grenades = true,
            maxWeapons = catalog.SlotCount,
        });
        var input = (RangeInput)rig.input;
        input.look = rig.look;

        // One box is on the bench and one behind the shooting line. Only the second, out of view
        // from the start position, is marked.
        Ammo(m, new Vector3(1.6f, 0.86f, Line), weapons, marked: false);
        Ammo(m, new Vector3(-3f, 0.03f, -11f), weapons, marked: true);

        new GameObject("Off-screen Indicators").AddComponent<OffScreenIndicators>();

        // Sorted above the range HUD, which uses 5, so the controls are drawn over its panels.
        var touchCanvas = UIFactory.CreateCanvas("Touch Controls", sortingOrder: 10);
        var controls = TouchLayout.CreateDefault(touchCanvas.transform);
        input.controls = controls;
        var bindings = controls.gameObject.AddComponent<DesktopBindings>();
        bindings.ApplyDefaults(controls);
        bindings.playing = true;

        // Comes after the controls and bindings, because the HUD adds its own slow motion button
        // and key to them.
        var hud = Hud(weapons, input, rig.player, targets, controls, bindings);

        var demo = Environment.GetEnvironmentVariable(DemoVariable);
        if (!string.IsNullOrWhiteSpace(demo))
        {
            var d = new GameObject("Range Demo").AddComponent<RangeDemo>();
            // Trimmed and lower-cased because RangeDemo compares exactly: " Scope " becomes
            // "scope".
            d.state = demo.Trim().ToLowerInvariant();
            d.rig = rig;
            d.weapons = weapons;
            d.input = input;
            d.hud = hud;
            d.targets = targets;
            // Undoes the setting made above, so the desktop bindings do not compete with the
            // script for the controls.
            bindings.playing = false;
        }
    }

    /// <summary>
    /// One instance is made per Build and shared by all the pieces, so the textures are generated
    /// once and not for each target or crate.
    /// </summary>
    sealed class Materials
    {
        public readonly Material dirt = new(new Color(0.62f, 0.56f, 0.45f), SurfaceTextures.Concrete()) { name = "Range Dirt", textureScale = new Vector2(0.25f, 0.25f) };
        public readonly Material concrete = new(new Color(0.82f, 0.81f, 0.78f), SurfaceTextures.Concrete()) { name = "Range Concrete", textureScale = new Vector2(0.5f, 0.5f) };
        public readonly Material planks = new(new Color(0.78f, 0.62f, 0.44f), SurfaceTextures.Planks()) { name = "Range Planks", textureScale = new Vector2(0.6f, 0.6f) };
        public readonly Material metal = new(new Color(0.42f, 0.44f, 0.46f), SurfaceTextures.PaintedMetal()) { name = "Range Metal" };
        public readonly Material roof = new(new Color(0.3f, 0.38f, 0.44f), SurfaceTextures.PaintedMetal()) { name = "Range Roof" };
        public readonly Material earth = new(new Color(0.45f, 0.5f, 0.32f), SurfaceTextures.Concrete()) { name = "Range Earth", textureScale = new Vector2(0.2f, 0.2f) };
        public readonly Material paint = new(new Color(0.93f, 0.93f, 0.9f)) { name = "Range Paint" };
        public readonly Material crate = new(Color.white, SurfaceTextures.Crate()) { name = "Range Crate" };
        public readonly Material board = new(new Color(0.8f, 0.68f, 0.48f)) { name = "Target Board" };
        /// <summary>
        /// Has to be transparent: the texture is clear outside the disc and the board must show
        /// through.
        /// </summary>
        public readonly Material rings = new(Color.white, RingTexture()) { name = "Target Rings", transparent = true };
        public readonly Material lampOff = new(new Color(0.25f, 0.2f, 0.15f)) { name = "Lamp Off" };
        public readonly Material lampOn = new(new Color(1f, 0.55f, 0.1f)) { name = "Lamp On", emission = new Color(1f, 0.5f, 0.1f) };
        public readonly Material barrel = new(new Color(0.75f, 0.12f, 0.08f), SurfaceTextures.PaintedMetal()) { name = "Barrel" };
        public readonly Material ammo = new(new Color(0.32f, 0.38f, 0.22f), SurfaceTextures.PaintedMetal()) { name = "Ammo Box" };
        public readonly Material ammoLid = new(new Color(0.85f, 0.75f, 0.3f)) { name = "Ammo Stencil" };
    }

    /// <summary>
    /// Makes one target with its origin on the ground and its front toward local -Z, so a facing of
    /// 0 looks back at the shooter and the ones behind the line need 180. Post, foot and lamp
    /// belong to the root, while the boards hang from the hinge, so turning the hinge moves torso
    /// and head together and leaves the stand in place.
    /// </summary>
    static RangeTarget Target(Materials m, string name, Vector3 at, float facing = 0f, bool moving = false, bool marked = false)
    {
        var root = new GameObject(name);
        root.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, facing, 0f));
        var t = root.AddComponent<RangeTarget>();
        t.marked = marked;
        Prop("Post", root.transform, MeshBuilder.Box(new Vector3(0.08f, 0.95f, 0.08f)), m.metal, new Vector3(0f, 0.475f, 0.06f));
        Prop("Foot", root.transform, MeshBuilder.Box(new Vector3(0.6f, 0.06f, 0.4f)), m.metal, new Vector3(0f, 0.03f, 0.06f));
        var hinge = new GameObject("Hinge").transform;
        hinge.SetParent(root.transform, false);
        // Board heights add to this: the torso centre is at 0.9 + 0.42 = 1.32 and the head centre
        // at 1.88. The demo's aim heights of 1.25 and 1.3 both fall on the torso.
        hinge.localPosition = new Vector3(0f, 0.9f, 0f);
        t.hinge = hinge;
        // A silhouette: shoulders and torso, and a head, each its own hit zone.
        var torso = Plate("Torso", hinge, new Vector3(0f, 0.42f, 0f), new Vector3(0.56f, 0.78f, 0.04f), m.board, t, head: false);
        Prop("Shoulders", torso.transform, MeshBuilder.Box(new Vector3(0.7f, 0.16f, 0.04f)), m.board, new Vector3(0f, 0.3f, 0f));
        // The board is 0.04 thick, so -0.022 puts the rings 2 mm in front of its face, where the
        // two surfaces do not flicker through each other.
        var ring = Prop("Rings", torso.transform, MeshBuilder.Quad(0.46f, 0.46f), m.rings, new Vector3(0f, 0.02f, -0.022f));
        ring.GetComponent<MeshRenderer>().castShadows = false;
        Plate("Head", hinge, new Vector3(0f, 0.98f, 0f), new Vector3(0.24f, 0.28f, 0.04f), m.board, t, head: true);
        var lamp = Prop("Lamp", root.transform, MeshBuilder.Sphere(0.06f, 10, 6), m.lampOff, new Vector3(0.34f, 0.92f, 0.06f));
        t.lamp = lamp.GetComponent<MeshRenderer>();
        t.lampOff = m.lampOff;
        t.lampOn = m.lampOn;
        if (moving)
        {
            // The limits have to stay within the rail that Build lays at the same depth.
            var mover = root.AddComponent<RangeMover>();
            mover.from = -6f;
            mover.to = 6f;
            mover.speed = 2.4f;
        }
        RangeLabels.Board(t, new Vector3(0f, 2.3f, 0f));
        return t;
    }

    /// <summary>
    /// Adds a hit zone to a plain prop: the collider takes the same size as the mesh, and the zone
    /// points back to the target it belongs to and says whether it is the head. Parts made with
    /// Prop alone have no collider.
    /// </summary>
    static GameObject Plate(string name, Transform parent, Vector3 at, Vector3 size, Material mat, RangeTarget t, bool head)
    {
        var go = Prop(name, parent, MeshBuilder.Box(size), mat, at);
        go.AddComponent<BoxCollider>().size = size;
        var z = go.AddComponent<RangeTargetZone>();
        z.target = t;
        z.head = head;
        return go;
    }

    /// <summary>
    /// Makes a barrel standing on the given point. The collider and the explosive are on the root
    /// and the drum mesh is a child, so RangeBarrel is given the visible part and the solid part
    /// separately.
    /// </summary>
    static void Barrel(Materials m, Vector3 at)
    {
        var go = new GameObject("Barrel");
        go.transform.position = at;
        var body = Prop("Drum", go.transform, MeshBuilder.Cylinder(0.3f, 0.9f, 16), m.barrel, new Vector3(0f, 0.45f, 0f));
        // A box around a round drum: 0.6 wide matches the radius of 0.3, and the centre at 0.45
        // puts its lower face on the ground.
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.45f, 0f);
        box.size = new Vector3(0.6f, 0.9f, 0.6f);
        var ex = go.AddComponent<Explosive>();
        ex.damage = 140f;
        ex.radius = 5f;
        ex.force = 10f;
        ex.alertRadius = 0f;
        ex.destroyAfter = false;
        ex.blastSound = FpsSounds.Explosion;
        var b = go.AddComponent<RangeBarrel>();
        b.explosive = ex;
        b.body = body;
        b.solid = box;
    }

    /// <summary>
    /// The given point is the middle of the underside, so the height passed in is that of the
    /// surface the box stands on. The box needs the player's weapons, which is why it is made after
    /// the weapon rig.
    /// </summary>
    static void Ammo(Materials m, Vector3 at, PlayerWeapons weapons, bool marked)
    {
        var go = new GameObject("Ammunition Box");
        go.transform.position = at;
        Prop("Case", go.transform, MeshBuilder.Box(new Vector3(0.62f, 0.3f, 0.34f)), m.ammo, new Vector3(0f, 0.15f, 0f));
        Prop("Lid", go.transform, MeshBuilder.Box(new Vector3(0.64f, 0.05f, 0.36f)), m.ammo, new Vector3(0f, 0.32f, 0f));
        // The case front is at z = -0.17; the thin plate is centred 2 mm before it, on the side
        // toward the shooter.
        Prop("Stencil", go.transform, MeshBuilder.Box(new Vector3(0.3f, 0.08f, 0.002f)), m.ammoLid, new Vector3(0f, 0.16f, -0.172f));
        Prop("Handle", go.transform, MeshBuilder.Box(new Vector3(0.16f, 0.03f, 0.05f)), m.metal, new Vector3(0f, 0.36f, 0f));
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.17f, 0f);
        box.size = new Vector3(0.64f, 0.36f, 0.36f);
        var a = go.AddComponent<RangeAmmoBox>();
        a.weapons = weapons;
        a.marked = marked;
    }

    /// <summary>
    /// Builds the HUD canvas and stores on RangeHud the texts it may need to change; title and help
    /// line stay fixed and are not kept. It also connects the ad, slow motion and pause buttons to
    /// RangeHud methods, so mouse, touch and key presses end in the same calls.
    /// </summary>
    static RangeHud Hud(PlayerWeapons weapons, RangeInput input, FPSPlayer player, List<RangeTarget> targets, TouchControls controls, DesktopBindings bindings)
    {
        var canvas = UIFactory.CreateCanvas("Range HUD", sortingOrder: 5);
        var root = canvas.transform;
        var hud = canvas.gameObject.AddComponent<RangeHud>();
        hud.controls = controls;
        hud.weapons = weapons;
        hud.input = input;
        hud.player = player;
        hud.targets = targets;

        // The panel and the ad buttons move down out of the way of a top banner.
        var topLeft = hud.topLeft = UIFactory.CreateRect("Top Left", root);
        topLeft.Stretch();
        var panel = UIFactory.CreatePanel("Panel", topLeft);
        panel.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 112), new Vector2(16, 16));
        // Only a backdrop, so it should not catch clicks or touches.
        panel.raycastTarget = false;
        var title = UIFactory.CreateText("Title", panel.transform, "FIRING RANGE", 15, TextAnchor.UpperLeft, UITheme.accent);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 20), new Vector2(14, 8));
        hud.weaponText = UIFactory.CreateText("Weapon", panel.transform, "", 24, TextAnchor.UpperLeft);
        hud.weaponText.fontStyle = FontStyle.Bold;
        hud.weaponText.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(260, 30), new Vector2(14, 28));
        hud.ammoText = UIFactory.CreateText("Ammo", panel.transform, "", 28, TextAnchor.UpperRight);
        hud.ammoText.fontStyle = FontStyle.Bold;
        // Anchored to the right edge, with a negative offset to move it inward, so the count keeps
        // its right margin as its digits change.
        hud.ammoText.rectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(150, 32), new Vector2(-14, 26));
        hud.infoText = UIFactory.CreateText("Info", panel.transform, "", 15, TextAnchor.UpperLeft, UITheme.textDim);
        hud.infoText.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(380, 44), new Vector2(14, 62));

        hud.messageText = UIFactory.CreateText("Message", root, "", 24, TextAnchor.MiddleCenter, UITheme.text);
        hud.messageText.fontStyle = FontStyle.Bold;
        hud.messageText.outlineWidth = 2f;
        hud.messageText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(600, 36), new Vector2(0, 92));

        hud.pauseText = UIFactory.CreateText("Paused", root, "PAUSED\nEsc to go on", 44, TextAnchor.MiddleCenter, UITheme.text);
        hud.pauseText.fontStyle = FontStyle.Bold;
        hud.pauseText.outlineWidth = 3f;
        hud.pauseText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(600, 140), Vector2.Zero);
        // Created with the rest but hidden, since the range starts unpaused.
        hud.pauseText.gameObject.SetActive(false);

        var help = UIFactory.CreateText("Help", root,
            "WASD move   mouse look   LMB fire   RMB zoom   R reload   G grenade   Q / wheel next   1-8 weapon   E use   T slow motion   F1-F3 ads   H controls   Esc pause",
            14, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.75f));
        help.outlineWidth = 1.5f;
        help.horizontalOverflow = HorizontalWrapMode.Overflow;
        help.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(1100, 22), new Vector2(0, -8));

        // The ad requests, down the left side under the panel.
        var ads = new (string label, Action click)[]
        {
            ("Interstitial  F1", hud.Interstitial),
            ("Banner  F2", hud.ToggleBanner),
            ("Rewarded video  F3", hud.Rewarded),
        };
        for (int i = 0; i < ads.Length; i++)
        {
            var b = UIFactory.CreateButton("Ad " + ads[i].label, topLeft, ads[i].label, ads[i].click, Sprites.video, 17);
            // The panel ends at 16 + 112 = 128, and the buttons follow at 142, 190 and 238.
            // Changing the panel height means moving that start.
            b.GetComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(250, 40), new Vector2(16, 142 + i * 48));
        }

        // Slow motion sits with the other on-screen buttons and answers to T.
        var slow = TouchLayout.CreateButton(controls.transform, "SlowMotionButton", Sprites.play, "SLOW", 72);
        ((RectTransform)slow.transform).Place(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(72, 72), new Vector2(-400, -270));
        slow.onPress.AddPersistentListener(hud.ToggleSlowMotion);
        // The key works through the button, so pressing T has the same effect as touching it.
        bindings.Bind(slow, KeyCode.T);
        var pause = controls.GetButton(TouchRole.Pause);
        // A layout may have no pause button; then there is simply nothing to connect here.
        if (pause != null) pause.onPress.AddPersistentListener(hud.TogglePause);
        return hud;
    }

    /// <summary>
    /// Draws the ring pattern pixel by pixel into a square texture. Everything is measured as a
    /// share of the disc's radius, so n can change without moving the rings.
    /// </summary>
    static Texture2D RingTexture()
    {
        const int n = 128;
        var t = new Texture2D(n, n) { name = "Target Rings", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Takes the middle of each pixel and maps it to -1..1: pixel 0 gives about -0.992
                // and pixel 127 about 0.992, so the pattern is symmetrical.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                Color c;
                // The corners beyond the disc are cleared, which makes the square quad look round.
                if (r > 1f) c = Color.clear;
                else if (r < 0.16f) c = new Color(0.85f, 0.12f, 0.1f);
                else
                {
                    // Thin dark rings on the light board, one every fifth of the radius.
                    float band = r * 5f;
                    // Distance to the nearest ring, in fifths of the radius. At r = 0.6 the band
                    // is 3 and the distance 0, so the pixel is dark; at r = 0.5 it is 2.5 and 0.5,
                    // so it is light.
                    float edge = MathF.Abs(band - MathF.Round(band));
                    // A limit of 0.07 makes each ring reach 0.014 of the radius to either side.
                    // The light fill stops at 0.96, but the dark test comes first, so the
                    // outermost ring from about 0.986 is still drawn.
                    c = edge < 0.07f ? new Color(0.1f, 0.08f, 0.06f, 0.9f) : new Color(0.95f, 0.92f, 0.85f, r > 0.96f ? 0f : 0.35f);
                }
                t.SetPixel(x, y, c);
            }
        // Needed once after all the SetPixel calls, to hand the finished pixels to the texture
        // used for drawing.
        t.Apply();
        return t;
    }

    /// <summary>
    /// The parent is set without keeping the world position, so localPosition counts from the
    /// parent's own place and turn. The prop is only drawn: it gets no collider.
    /// </summary>
    static GameObject Prop(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = material;
        return go;
    }
}

/// <summary>Plays one scripted moment of the range for screenshots: each holds its moment once it gets there.</summary>
public sealed class RangeDemo : Behaviour
{
    /// <summary>
    /// Expected in lower case and set before Start, which reads it once to prepare the scene;
    /// Update reads it again each frame.
    /// </summary>
    public string state = "";
    public PlayerRig rig;
    public PlayerWeapons weapons;
    public RangeInput input;
    public RangeHud hud;
    public List<RangeTarget> targets = new();

    /// <summary>
    /// Seconds since the demo began, in real time.
    /// </summary>
    [NonSerialized] float _t;
    /// <summary>
    /// How far a one-time sequence has come; it keeps a step from being repeated on later frames.
    /// </summary>
    [NonSerialized] int _step;

    protected override void Start()
    {
        // Set for all states, including an unknown one, so that the script fields written in
        // Update drive the player.
        input.scripted = true;
        switch (state)
        {
            // The bench is at z = 0.5, so starting at 2.5 puts it behind the player and leaves the
            // way down the range open.
            case "walking":
                // In front of the bench, out on the range.
                rig.movement.Teleport(new Vector3(-1f, 0.03f, 2.5f), Quaternion.identity);
                weapons.Select(5);
                break;
            case "tracer":
                weapons.Select(5);
                hud.controls.SetUIMode(false);
                Face(targets[2].transform.position + Vector3.UnitY * 1.25f);
                break;
            case "scope":
                weapons.Select(7);
                Face(targets[4].transform.position + Vector3.UnitY * 1.3f);
                break;
            case "grenade":
                weapons.Select(6);
                Face(new Vector3(-3f, 0.5f, 9f));
                break;
            case "arrows":
                // Turns the player part of the way round, which changes where the marked objects
                // behind the line lie relative to the view.
                rig.root.transform.rotation = Quaternion.Euler(0f, 60f, 0f);
                break;
            case "interstitial":
            case "rewarded":
            case "banner":
                break;
            // The number after the prefix is the slot to select: "aim3" selects 3. If it does not
            // parse, as in "aimx", the case is passed over and the warning is reached.
            case var w when w.StartsWith("aim", StringComparison.Ordinal) && int.TryParse(w.AsSpan(3), out int aimed):
                weapons.Select(aimed);
                hud.controls.SetUIMode(false);
                Face(targets[2].transform.position + Vector3.UnitY * 1.25f);
                break;
            // Has no counterpart in Update, so the gun is just held still.
            case var w when w.StartsWith("weapon", StringComparison.Ordinal) && int.TryParse(w.AsSpan(6), out int slot):
                // One gun in hand, for a look at its model.
                weapons.Select(slot);
                hud.controls.SetUIMode(false);
                break;
            default:
                // Only reports the name; the range itself goes on running.
                Debug.LogWarning($"Range demo: unknown state '{state}' (walking, scope, grenade, arrows, interstitial, rewarded, banner, tracer, weapon0 to weapon7, aim0 to aim7)");
                break;
        }
    }

    /// <summary>
    /// Points the player at a world position by turning the whole body sideways and tilting only
    /// the look. Upward tilt is negative: a point 10 away and 1 above the eye gives about -5.7
    /// degrees. The point must not be straight above or below the eye, which would leave no
    /// direction for the body.
    /// </summary>
    void Face(Vector3 point)
    {
        var eye = rig.camera.transform.position;
        var to = point - eye;
        rig.root.transform.rotation = Quaternion.LookRotation(to.WithY(0f));
        rig.look.pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
    }

    protected override void Update()
    {
        // Unscaled, so the clock keeps counting when slow motion or a freeze changes the time
        // scale.
        _t += Time.unscaledDeltaTime;
        switch (state)
        {
            case "walking":
                // Walk down the range while firing short bursts at the 35 m target.
                Face(targets[2].transform.position + Vector3.UnitY * 1.25f);
                // The aim is set anew every frame because the player moves; walking slightly
                // sideways would otherwise turn the gun off the target.
                input.scriptMove = new Vector2(0.25f, 0.9f);
                // Fires for the first 0.35 s of each 0.9 s cycle. The first cycle is cut off by
                // the 0.8 s wait, so bursts run from 0.9 to 1.25, from 1.8 to 2.15, and so on.
                input.scriptFire = _t > 0.8f && (_t % 0.9f) < 0.35f;
                break;
            case "scope":
                // Zooms in well before the shot at 2.2 s, so the weapon has 1.4 s to settle in the
                // scope.
                input.scriptZoom = _t > 0.8f;
                // The trigger is down for one frame only: this branch presses it and the next
                // Update lets go, giving a single shot.
                if (_step == 0 && _t > 2.2f) { input.scriptFire = true; _step = 1; }
                else if (_step == 1) { input.scriptFire = false; _step = 2; }
                break;
            case "grenade":
                // The button is held from 0.7 s to 1.0 s. Press and release are separate steps, so
                // each happens once.
                if (_step == 0 && _t > 0.7f) { input.scriptGrenade = true; _step = 1; }
                if (_step == 1 && _t > 1.0f) { input.scriptGrenade = false; _step = 2; }
                // Freeze the blast at its brightest so the shot catches it.
                if (_step == 2 && FindObjectOfType<Grenade>() == null && _t > 1.5f) { _step = 3; _hold = _t; }
                // Stops the game 0.12 s after the grenade object was first found gone. This still
                // runs at the right moment in slow motion because both times come from the
                // unscaled clock.
                if (_step == 3 && _t > _hold + 0.12f) { Time.timeScale = 0f; _step = 4; }
                break;
            case "interstitial":
                // Waits a moment for the scene to show, then asks once; without the step the
                // request would be repeated every frame.
                if (_step == 0 && _t > 0.8f) { hud.Interstitial(); _step = 1; }
                break;
            case "rewarded":
                if (_step == 0 && _t > 0.8f) { hud.Rewarded(); _step = 1; }
                break;
            case "banner":
                // The step matters most here, since a toggle called every frame would keep
                // switching the banner on and off.
                if (_step == 0 && _t > 0.8f) { hud.ToggleBanner(); _step = 1; }
                break;
            case var w when w.StartsWith("aim", StringComparison.Ordinal):
                // The zoom stays held, so the sights remain up for as long as the demo runs.
                input.scriptZoom = _t > 0.8f;
                break;
            case "tracer":
                // A burst, frozen on the first frame of a streak: the whole line from the muzzle toward the aim.
                input.scriptFire = _step == 0 && _t > 0.8f;
                // Freezes as soon as a tracer is in flight. The step then changes, so the trigger
                // is released on the next frame. The effects object is tested first because it may
                // not exist yet.
                if (_step == 0 && WeaponEffects.Instance != null && WeaponEffects.Instance.tracers.flying > 0) { Time.timeScale = 0f; _step = 1; }
                break;
        }
    }

    /// <summary>
    /// The value of _t at which the grenade was found gone; it has meaning only from step 3 on.
    /// </summary>
    [NonSerialized] float _hold;
}
