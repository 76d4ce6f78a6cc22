using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;
using Breachline.Kits.Indicators;
using Breachline.Scenes.Content;
using Breachline.Scenes.Menus;

namespace Breachline.Scenes.Gameplay;

/// <summary>
/// Build index 3, the gameplay scene: the shared map with one layout root per level of the mission, the player
/// with its weapons and the game's input bridge, the referee, the in-level controller with its HUD, the touch
/// controls with their desktop bindings, the four panels, the sound cues and the off-screen markers. The
/// controller picks the saved level when the scene wakes and switches the other layouts off.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    /// <summary>Everything the builder made, for tests and tools.</summary>
    public static GameplayParts Last { get; private set; }

    public static void Build(Scene scene)
    {
        var content = ShippedContent.Current;
        ShippedContent.Configure();
        var parts = new GameplayParts { Content = content };

        // Order matters for the wake pass: the catalogue first, then the controller, which switches the
        // other layouts off before anything in them wakes.
        parts.Catalogue = ShippedContent.AddCatalogue();
        var controller = parts.Controller = new GameObject("GameplayController").AddComponent<GameplayController>();
        parts.Referee = new GameObject("GameManager").AddComponent<GameManager>();

        // Only the level about to be played is built in full, on its own map; the others keep an empty root.
        int selected = LevelToBuild(content);
        var light = MapLight.Default;
        var weather = Weather.none;
        if (selected >= 0)
        {
            var map = content.MapOf(content.Layouts[selected]);
            light = map.Light;
            weather = map.Weather;
            GameplayWorld.BuildMap(map);
            GameplayFreeMode.Build(parts.Referee, content);
        }
        GameplayWorld.AddLighting(light);

        var weapons = Weapons(content);
        var rig = parts.Rig = PlayerRigBuilder.Build<InputControl>(Vector3.Zero, Quaternion.Identity);
        rig.camera.backgroundColor = light.SkyHorizon;
        GameplayWorld.AddWeather(weather, rig.root.transform);
        rig.camera.farClipPlane = 220f;
        var input = parts.Input = (InputControl)rig.input;
        input.playerComponent = rig.player;
        parts.Inventory = WeaponRigBuilder.Build(rig, weapons, new WeaponRigOptions { carried = new[] { 0 } });
        rig.player.healthListener = parts.Referee;
        controller.Player = rig.root.transform;

        var layouts = new GameplayController.LevelDesing[content.Layouts.Count];
        for (int i = 0; i < layouts.Length; i++)
            layouts[i] = i == selected
                ? GameplayLayouts.Build(content, content.Layouts[i], weapons, parts)
                : GameplayLayouts.Placeholder(content, content.Layouts[i], parts);
        controller.AllLevels = layouts;

        Sounds(controller);
        var hud = GameplayHud.Build(controller, parts);
        parts.Hud = hud;
        GameplayTutorial.Build(controller, hud);
        WaveNotice.Build(parts.Referee, rig.root.transform);
        GameplayAutoFire.Build(parts);
        ProgressNotice.Add();

        var look = rig.root.AddComponent<DragHandeler>();
        look.touchPad = hud.Touch.touchPad;
        look.MouseLook = rig.look;
        input.Joystick = hud.Touch.joystick;

        // The hit effects' pools are made with the level, so the first shots of a fight do not stall a frame.
        WeaponEffects.Instance?.Warm();

        var options = hud.Canvas.gameObject.AddComponent<GameplayOptions>();
        options.bindings = hud.Bindings;
        options.touch = hud.Touch;
        options.input = input;
        options.look = rig.look;
        options.view = rig.control;
        options.player = rig.player;

        var feedback = rig.root.AddComponent<CombatFeedbackLink>();
        feedback.player = rig.player;
        feedback.weapons = parts.Inventory;
        feedback.viewer = rig.camera.transform;

        var markers = new GameObject("OffScreenIndicators").AddComponent<OffScreenIndicators>();
        markers.viewCamera = rig.camera;
        // Under the HUD's top cards (their lowest edge is at 134 of 720), not on them.
        markers.topMargin = 165f;
        options.markers = markers;

        var cursor = hud.Canvas.gameObject.AddComponent<GameplayCursor>();
        cursor.bindings = hud.Bindings;
        cursor.player = rig.player;
        cursor.controller = controller;
        cursor.panels = new[] { controller._levelObjectivePanel, controller._levelComplete, controller._levelFailed, controller._levelPaused };
        cursor.backs = new[] { hud.Objective.CloseBtn, hud.Complete.Button1, hud.Failed.Button1, hud.PauseResume };

        if (LaunchSettings.Current.Autoplay is { } mode)
        {
            var bot = rig.root.AddComponent<ScriptedPlayer>();
            bot.mode = mode;
            bot.Wire(parts);
        }
        Last = parts;
    }

    /// <summary>The level this scene will play: a direct start's, else the saved selection; -1 without layouts.</summary>
    static int LevelToBuild(GameContent content)
    {
        int n = content.Layouts.Count;
        if (n == 0) return -1;
        int level = DirectLevelStart.Starting ?? PlayerPrefs.GetInt(SavedKeys.SelectedLevel);
        return Math.Clamp(level, 0, n - 1);
    }

    static WeaponCatalog _weapons;
    static string _weaponsFile;

    // The definitions never change while playing, so replays share one read of the file.
    static WeaponCatalog Weapons(GameContent content)
    {
        if (content.Weapons is { } loaded) return loaded;
        string file = Path.Combine(content.ContentDir, "weapons.json");
        if (_weapons is null || _weaponsFile != file)
        {
            _weapons = WeaponCatalog.Load(file);
            _weaponsFile = file;
        }
        return _weapons;
    }

    static void Sounds(GameplayController controller)
    {
        var crows = Cue(GameplayController.CrowSoundName, SoundLibrary.Crow, 0.35f);
        crows.loop = true;
        crows.playOnAwake = true;
        Cue(GameplayController.LetsGoName, SoundLibrary.Checkpoint, 0.8f);
        EnemyBuilder.AddSceneCues();

        var hit = new GameObject("BulletHit").AddComponent<AudioSource>();
        hit.playOnAwake = false;
        hit.clip = FpsSounds.BodyHit;
        hit.volume = 0.7f;
        controller.BulletHit = hit;
    }

    static AudioSource Cue(string name, AudioClip clip, float volume)
    {
        var src = new GameObject(name).AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.volume = volume;
        return src;
    }
}

/// <summary>What <see cref="GameplayScene.Build"/> made.</summary>
public sealed class GameplayParts
{
    public GameContent Content;
    public GameData Catalogue;
    public GameplayController Controller;
    public GameManager Referee;
    public PlayerRig Rig;
    public InputControl Input;
    public PlayerWeapons Inventory;
    public GameplayHudParts Hud;
    /// <summary>The enemies of each layout, by level number.</summary>
    public readonly List<List<EnemyParts>> Enemies = new();
}
