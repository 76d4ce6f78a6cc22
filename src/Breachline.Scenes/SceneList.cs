using Breachline.Engine;
using Breachline.Scenes.Dev;
using Breachline.Scenes.Menus;

namespace Breachline.Scenes;

/// <summary>What the command line passes on to the scenes.</summary>
public sealed class LaunchSettings
{
    /// <summary>Level to start directly (--level), or null.</summary>
    public int? Level { get; init; }
    /// <summary>Random seed (--seed), or null for a fresh one.</summary>
    public int? Seed { get; init; }
    /// <summary>Draw the navigation mesh and agent paths (--debug-nav).</summary>
    public bool DebugNav { get; init; }
    /// <summary>Start on this screen of the main menu (--menu-screen), or null.</summary>
    public string MenuScreen { get; init; }
    /// <summary>A scripted player in every gameplay load (--autoplay), or null.</summary>
    public Gameplay.ScriptedPlayer.Mode? Autoplay { get; init; }
    /// <summary>Enemies in the stress fight instead of its 200 (--bench-stress N), or null.</summary>
    public int? StressEnemies { get; init; }

    /// <summary>The settings of this run; scenes read them when they are built.</summary>
    public static LaunchSettings Current { get; set; } = new();
}

/// <summary>
/// The build list: the game's scenes at their fixed indices (0 start-up loading, 1 main menu, 2 the cut
/// scene, 3 gameplay, 4 the showroom), then the developer scenes, all reachable by name.
/// </summary>
public static class SceneList
{
    public const string StartupName = StartupScene.Name, MainMenuName = MainMenuScene.Name, CutSceneName = CutScene.Name,
        GameplayName = "Gameplay", ShowroomName = Showroom.Name;

    /// <summary>Builds the gameplay scene (build index 3); tests put a stand-in here.</summary>
    public static Action<Scene> GameplayBuilder { get; set; } = Gameplay.GameplayScene.Build;

    /// <summary>The scene the game starts in when the command line names none: start-up, or what --level or --menu-screen ask for.</summary>
    public static string DefaultScene =>
        LaunchSettings.Current.Level is not null ? GameplayName
        : LaunchSettings.Current.MenuScreen is not null ? MainMenuName
        : StartupName;

    /// <summary>The scenes in build order. Add a developer scene with one line at the end.</summary>
    public static SceneDefinition[] Build(LaunchSettings settings = null)
    {
        LaunchSettings.Current = settings ?? new LaunchSettings();
        // --level applies to the first gameplay load of this build list only; replays and later loads are the menu's.
        int? directLevel = LaunchSettings.Current.Level;
        void BuildGameplay(Scene scene)
        {
            int? level = directLevel;
            directLevel = null;
            DirectLevelStart.Apply(level);
            GameplayBuilder(scene);
        }
        return new[]
        {
            new SceneDefinition(StartupName, StartupScene.Build),
            new SceneDefinition(MainMenuName, MainMenuScene.Build),
            new SceneDefinition(CutSceneName, CutScene.Build),
            new SceneDefinition(GameplayName, BuildGameplay),
            new SceneDefinition(ShowroomName, Showroom.Build),
            new SceneDefinition(TestRoom.Name, TestRoom.Build),
            new SceneDefinition(TestRoomAxes.Name, TestRoomAxes.Build),
            new SceneDefinition(Sandbox.Name, Sandbox.Build),
            new SceneDefinition(UiGallery.Name, UiGallery.Build),
            new SceneDefinition(EnemiesScene.Name, EnemiesScene.Build),
            new SceneDefinition(FiringRange.Name, FiringRange.Build),
            new SceneDefinition(StressScene.Name, StressScene.Build),
            new SceneDefinition(DistancesScene.Name, DistancesScene.Build),
            new SceneDefinition(DrawBenchScene.Name, DrawBenchScene.Build),
            new SceneDefinition(BrokenScene.Name, BrokenScene.Build),
        };
    }

    /// <summary>Index of the scene called <paramref name="name"/> (exact name first, then ignoring case), or -1.</summary>
    public static int IndexOf(IReadOnlyList<SceneDefinition> scenes, string name)
    {
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i].Name == name) return i;
        for (int i = 0; i < scenes.Count; i++)
            if (string.Equals(scenes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}
