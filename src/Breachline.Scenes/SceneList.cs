using Breachline.Engine;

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

    /// <summary>The settings of this run; scenes read them when they are built.</summary>
    public static LaunchSettings Current { get; set; } = new();
}

/// <summary>The build list: every scene the game can load, by index and name.</summary>
public static class SceneList
{
    /// <summary>The scene the game starts in when the command line names none.</summary>
    public const string DefaultScene = TestRoom.Name;

    /// <summary>The scenes in build order. Add a scene with one line here.</summary>
    public static SceneDefinition[] Build(LaunchSettings settings = null)
    {
        LaunchSettings.Current = settings ?? new LaunchSettings();
        return new[]
        {
            new SceneDefinition(TestRoom.Name, TestRoom.Build),
            new SceneDefinition(TestRoomAxes.Name, TestRoomAxes.Build),
            new SceneDefinition(Sandbox.Name, Sandbox.Build),
            new SceneDefinition(UiGallery.Name, UiGallery.Build),
            new SceneDefinition(EnemiesScene.Name, EnemiesScene.Build),
            new SceneDefinition(FiringRange.Name, FiringRange.Build),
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
