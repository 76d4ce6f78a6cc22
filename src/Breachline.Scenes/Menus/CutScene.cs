using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Scenes.Gameplay;

namespace Breachline.Scenes.Menus;

/// <summary>
/// The scene loaded by the name "CutScene" (build index 2): the intro. A camera flies in over the compound's
/// edge, turning at its markers, while a companion walks over the navigation mesh to the command post's door;
/// at the stop marker the door opens and the screen fades, then a second figure waits at the helicopter,
/// which lifts off under the helicopter camera. Then the insertion screen's loading bar leads to the
/// gameplay scene. Esc, Space, Enter, a click or pad A skips straight to the loading bar.
/// </summary>
public static class CutScene
{
    public const string Name = SceneMap.CutSceneName;

    /// <summary>Everything the builder made, for tests and tools.</summary>
    public sealed class Parts
    {
        public NPCPlayerMove Walker;
        public AnimatedCam Flight;
        public GameObject StartCamera, HelicopterCamera, Player1, Player2, Door, Fade, Helicopter, StopMarker;
        public CutSceneDirector Director;
        public loding1 Loading;
    }

    public static Parts Last { get; private set; }

    public static readonly Vector3 DoorPosition = new(0f, 0f, 20f);

    public static void Build(Scene scene)
    {
        ShippedContent.AddCatalogue();
        StartupScene.AddSoundController();
        var parts = new Parts();
        World();
        Actors(parts);
        Cameras(parts);
        var skipHint = Loading(parts);

        var director = parts.Director = new GameObject("Cut Scene Director").AddComponent<CutSceneDirector>();
        director.helicopter = parts.Helicopter.GetComponent<Animator>();
        director.loadingScreen = parts.Loading.transform.root.gameObject;
        director.scripted = new[] { parts.Walker.gameObject, parts.Flight.gameObject };
        director.skipHint = skipHint;
        Last = parts;
    }

    // ----- the place -----

    static void World()
    {
        GameplayWorld.AddLighting(Content.MapLight.Default);
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 110f;
        var root = new GameObject("Compound Edge") { isStatic = true }.transform;
        var dirt = new Material(new Color(0.43f, 0.38f, 0.31f), GameplayTextures.Dirt) { name = "Cut Dirt", textureScale = new Vector2(0.12f, 0.12f) };
        var concrete = new Material(new Color(0.61f, 0.6f, 0.57f), GameplayTextures.Concrete) { name = "Cut Concrete", textureScale = new Vector2(0.5f, 0.5f) };
        var brick = new Material(new Color(0.54f, 0.3f, 0.21f), GameplayTextures.Bricks) { name = "Cut Brick", textureScale = new Vector2(0.5f, 0.5f) };
        var roof = new Material(new Color(0.3f, 0.3f, 0.32f), GameplayTextures.Roof) { name = "Cut Roof", textureScale = new Vector2(0.4f, 0.4f) };
        var red = new Material(new Color(0.56f, 0.2f, 0.16f), GameplayTextures.Metal) { name = "Cut Container" };
        var pad = new Material(new Color(0.23f, 0.24f, 0.25f), GameplayTextures.Asphalt) { name = "Cut Pad", textureScale = new Vector2(0.2f, 0.2f) };

        SceneParts.Block("Ground", root, new Vector3(0f, -0.25f, 10f), new Vector3(90f, 0.5f, 90f), dirt);
        // The command post: a brick house whose south wall has a door in the middle.
        SceneParts.Block("Post South West", root, new Vector3(-3.8f, 1.75f, 20.15f), new Vector3(6.4f, 3.5f, 0.3f), brick);
        SceneParts.Block("Post South East", root, new Vector3(3.8f, 1.75f, 20.15f), new Vector3(6.4f, 3.5f, 0.3f), brick);
        SceneParts.Block("Post Lintel", root, new Vector3(0f, 2.95f, 20.15f), new Vector3(1.2f, 1.1f, 0.3f), brick);
        SceneParts.Block("Post North", root, new Vector3(0f, 1.75f, 29.85f), new Vector3(14f, 3.5f, 0.3f), brick);
        SceneParts.Block("Post West", root, new Vector3(-6.85f, 1.75f, 25f), new Vector3(0.3f, 3.5f, 9.4f), brick);
        SceneParts.Block("Post East", root, new Vector3(6.85f, 1.75f, 25f), new Vector3(0.3f, 3.5f, 9.4f), brick);
        SceneParts.Block("Post Roof", root, new Vector3(0f, 3.65f, 25f), new Vector3(14f, 0.3f, 10f), roof);
        // Containers the walk bends around, and a wall along the west.
        SceneParts.Block("Container A", root, new Vector3(-7f, 1.3f, 4f), new Vector3(6f, 2.6f, 2.4f), red);
        SceneParts.Block("Container B", root, new Vector3(4f, 1.3f, 8f), new Vector3(2.4f, 2.6f, 6f), red);
        SceneParts.Block("Wall West", root, new Vector3(-24f, 1.5f, 8f), new Vector3(0.5f, 3f, 50f), concrete);
        SceneParts.Block("Helipad", root, new Vector3(17f, 0.02f, 10f), new Vector3(9f, 0.04f, 9f), pad);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            SceneParts.Block("Pad Light " + (i + 1).ToString(CultureInfo.InvariantCulture), root,
                new Vector3(17f + 4.2f * MathF.Cos(a), 0.08f, 10f + 4.2f * MathF.Sin(a)), new Vector3(0.3f, 0.16f, 0.3f), concrete);
        }
    }

    // ----- the figures, the door, the helicopter and the markers -----

    static void Actors(Parts parts)
    {
        // The walker: agent, collider and a kinematic body on the root, the figure as its child.
        var walker = new GameObject("Companion");
        walker.transform.position = new Vector3(-15f, 0f, -8f);
        walker.transform.rotation = Quaternion.Euler(0f, 40f, 0f);
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.speed = 3.2f;
        agent.acceleration = 10f;
        agent.stoppingDistance = 0.1f;
        var body = walker.AddComponent<CapsuleCollider>();
        body.radius = 0.35f;
        body.height = 1.8f;
        body.center = new Vector3(0f, 0.9f, 0f);
        walker.AddComponent<Rigidbody>().isKinematic = true;
        var look = HumanoidLook.Soldier;
        var figure = HumanoidRig.Create("Companion Figure", look, WalkerController(), walker.transform);
        figure.strideFollowsMotion = true;
        figure.runSpeed = agent.speed;
        parts.Player1 = figure.gameObject;

        var target = new GameObject("Walk Target").transform;
        target.position = DoorPosition + new Vector3(0f, 0f, -1.1f);

        var stop = parts.StopMarker = new GameObject("Stop Marker") { tag = NPCPlayerMove.StopTag };
        stop.transform.position = DoorPosition + new Vector3(0f, 1f, -2.2f);
        var stopBox = stop.AddComponent<BoxCollider>();
        stopBox.isTrigger = true;
        stopBox.size = new Vector3(3f, 2f, 1f);

        var door = parts.Door = new GameObject("Post Door") { tag = NPCPlayerMove.DoorTag };
        door.transform.position = DoorPosition;
        var doorAnimator = door.AddComponent<Animator>();
        // Open is the first state: switching the animator on swings the door.
        doorAnimator.controller = DoorRig.StandardController(startOpen: true);
        var doorRig = door.AddComponent<DoorRig>();
        doorRig.width = 1.2f;
        doorRig.doorHeight = 2.4f;
        doorRig.animator = doorAnimator;
        doorAnimator.enabled = false;

        var heli = parts.Helicopter = new GameObject("Helicopter");
        heli.transform.position = new Vector3(17f, 0.04f, 10f);
        heli.transform.rotation = Quaternion.Euler(0f, -90f, 0f);
        var heliAnimator = heli.AddComponent<Animator>();
        heliAnimator.controller = HelicopterRig.StandardController();
        heli.AddComponent<HelicopterRig>().animator = heliAnimator;

        var second = HumanoidRig.Create("Pilot Figure", HumanoidLook.Soldier, WalkerController(), null);
        second.transform.position = new Vector3(13.2f, 0f, 8.6f);
        second.transform.rotation = Quaternion.Euler(0f, 60f, 0f);
        second.gameObject.SetActive(false);
        parts.Player2 = second.gameObject;

        var fadeCanvas = UIFactory.CreateCanvas("Fade Canvas", 30);
        var fade = UIFactory.CreateImage("Fade Image", fadeCanvas.transform, new Color(0f, 0f, 0f, 0f));
        fade.rectTransform.Stretch();
        fade.raycastTarget = false;
        var fadeAnimator = fade.gameObject.AddComponent<Animator>();
        fadeAnimator.controller = FadeImageRig.StandardController(0.8f);
        var fadeRig = fade.gameObject.AddComponent<FadeImageRig>();
        fadeRig.graphic = fade;
        fadeRig.animator = fadeAnimator;
        parts.Fade = fade.gameObject;

        var move = parts.Walker = walker.AddComponent<NPCPlayerMove>();
        move.target = target;
        move.player1 = parts.Player1;
        move.player2 = parts.Player2;
        move.helicopter = heli;
        move.fadeImage = parts.Fade;
    }

    /// <summary>Bools "idle" and "run": standing, and running while "run" is set.</summary>
    public static AnimatorController WalkerController()
    {
        var c = new AnimatorController("Companion");
        c.AddBool("idle").AddBool("run");
        c.AddState("Idle", 3.6f);
        c.AddState("Run", 0.72f);
        c.AddTransition("Idle", "Run").WhenTrue("run").WithDuration(0.25f);
        c.AddTransition("Run", "Idle").WhenFalse("run").WithDuration(0.3f);
        return c;
    }

    // ----- cameras -----

    // The flight in: (position, heading) of the start, two turn markers and the end marker.
    public static readonly (Vector3 at, Vector3 euler)[] FlightPath =
    {
        (new Vector3(-22f, 6f, -20f), new Vector3(8f, 30f, 0f)),
        (new Vector3(-16.3f, 4.4f, -10.1f), new Vector3(6f, 62f, 0f)),
        (new Vector3(-4.5f, 3.2f, -3.6f), new Vector3(6f, 15f, 0f)),
        (new Vector3(-1.6f, 2.2f, 8.5f), Vector3.Zero),
    };

    static void Cameras(Parts parts)
    {
        var flight = new GameObject("Flight Camera") { tag = "MainCamera" };
        flight.transform.position = FlightPath[0].at;
        flight.transform.rotation = Quaternion.Euler(FlightPath[0].euler);
        Camera(flight, 58f);
        var rb = flight.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        var sphere = flight.AddComponent<SphereCollider>();
        sphere.radius = 0.3f;
        sphere.isTrigger = true;
        var cam = parts.Flight = flight.AddComponent<AnimatedCam>();
        cam.m_Speed = 5.5f;
        for (int i = 1; i < FlightPath.Length; i++)
        {
            bool end = i == FlightPath.Length - 1;
            var marker = new GameObject(end ? "Flight End" : "Flight Turn " + i.ToString(CultureInfo.InvariantCulture)) { tag = end ? AnimatedCam.EndTag : AnimatedCam.TurnTag };
            marker.transform.position = FlightPath[i].at;
            marker.transform.rotation = Quaternion.Euler(FlightPath[i].euler);
            var box = marker.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2.5f, 2.5f, 2.5f);
        }

        // Watches the walk's end at the door once the flight is over.
        var start = parts.StartCamera = new GameObject("Start Camera");
        start.transform.position = new Vector3(5.5f, 2.1f, 11f);
        start.transform.LookAt(DoorPosition + new Vector3(-1.5f, 1.1f, -2f));
        Camera(start, 55f);

        var heli = parts.HelicopterCamera = new GameObject("Helicopter Camera");
        heli.transform.position = new Vector3(27f, 3.2f, -4f);
        heli.transform.LookAt(new Vector3(16f, 2.5f, 10f));
        Camera(heli, 55f);
        heli.SetActive(false);

        parts.Walker.startCamera = start;
        parts.Walker.helicopterCamera = heli;
    }

    static void Camera(GameObject go, float fov)
    {
        var c = go.AddComponent<Camera>();
        c.fieldOfView = fov;
        c.backgroundColor = GameplayWorld.Sky;
        c.farClipPlane = 200f;
    }

    // ----- the insertion screen, switched on at the end or by a skip -----

    static GameObject Loading(Parts parts)
    {
        var mission = ShippedContent.Current.Mission;
        var root = new GameObject("Insertion Screen");
        MenuArt.AddBackdrop().transform.SetParent(root.transform, false);
        var frame = MenuArt.Frame("Insertion");
        frame.root.SetParent(root.transform, false);

        int selected = PlayerPrefs.GetInt(SavedKeys.SelectedLevel);
        var level = selected >= 0 && selected < mission.Levels.Length ? mission.Levels[selected] : null;
        MenuArt.Kicker("Kicker", frame, "INSERTION", 240, 200);
        var title = MenuArt.Label("Level", frame, "Level " + (selected + 1).ToString(CultureInfo.InvariantCulture), 64, MenuArt.Ink, TextAnchor.MiddleLeft, bold: true);
        title.shadowOffset = new Vector2(0, 3);
        title.rectTransform.Pos(238, 230, 800, 80);
        var objective = MenuArt.Label("Objective", frame, level?.objective ?? mission.description, 24, MenuArt.Dim, TextAnchor.UpperLeft);
        objective.lineSpacing = 1.2f;
        objective.rectTransform.Pos(240, 320, 800, 90);

        var bar = MenuArt.Bar("Progress Bar", frame, 240, 470, 800, 18);
        var percent = MenuArt.Label("Progress Text", frame, "0%", 22, MenuArt.Ink, TextAnchor.MiddleRight, bold: true);
        percent.rectTransform.Pos(940, 436, 100, 28);
        var status = MenuArt.Label("Status", frame, "MOVING INTO POSITION", 17, MenuArt.Dim, TextAnchor.MiddleLeft, bold: true);
        status.rectTransform.Pos(240, 436, 600, 28);

        var screen = new GameObject("Loading");
        screen.transform.SetParent(root.transform, false);
        parts.Loading = screen.AddComponent<loding1>();
        parts.Loading.slider = bar;
        parts.Loading.progressText = percent;
        root.SetActive(false);

        var hint = UIFactory.CreateCanvas("Skip Hint", 31);
        var text = MenuArt.Label("Skip", hint.transform, "ESC / SPACE / ENTER / CLICK / A  TO SKIP", 15, MenuArt.Dim, TextAnchor.MiddleRight, bold: true);
        text.rectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(480, 24), new Vector2(-24, -20));
        return hint.gameObject;
    }
}

/// <summary>
/// Runs the intro to its end and then switches on the insertion screen (whose loading bar leads to the
/// gameplay scene); Esc, Space, Enter, a click or pad A switches it on at once and stops the scripted part.
/// </summary>
public sealed class CutSceneDirector : Behaviour
{
    /// <summary>The helicopter's animator: "flyNow" marks the last shot.</summary>
    public Animator helicopter;
    /// <summary>Game seconds of the helicopter's departure shown before the insertion screen.</summary>
    public float departureSeconds = 6f;
    public GameObject loadingScreen;
    /// <summary>Objects of the scripted part, switched off by a skip.</summary>
    public GameObject[] scripted = Array.Empty<GameObject>();
    /// <summary>Shown until the insertion screen comes on.</summary>
    public GameObject skipHint;

    [NonSerialized] float _departing;
    [NonSerialized] bool _done;

    /// <summary>The insertion screen is on.</summary>
    public bool finished => _done;

    protected override void Update()
    {
        if (_done) return;
        if (SkipPressed())
        {
            foreach (var go in scripted)
                if (go != null) go.SetActive(false);
            Finish();
            return;
        }
        if (helicopter != null && helicopter.GetBool("flyNow"))
        {
            _departing += Time.deltaTime;
            if (_departing >= departureSeconds) Finish();
        }
    }

    static bool SkipPressed()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return)) return true;
        if (Input.GetMouseButtonDown(0)) return true;
        var pad = Input.gamepad;
        return pad != null && pad.connected && pad.GetButtonDown(GamepadButton.A);
    }

    void Finish()
    {
        _done = true;
        if (skipHint != null) skipHint.SetActive(false);
        if (loadingScreen != null) loadingScreen.SetActive(true);
    }
}
