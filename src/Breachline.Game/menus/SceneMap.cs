namespace Breachline.Game;

/// <summary>The scenes the game addresses: build indices, and the one scene loaded by its name.</summary>
public static class SceneMap
{
    /// <summary>Start-up loading screen (and the consent prompt on the very first start).</summary>
    public const int Startup = 0;
    public const int MainMenu = 1;
    /// <summary>The intro; it carries the loading screen in front of the game. Loaded by name only.</summary>
    public const string CutSceneName = "CutScene";
    /// <summary>All levels, as layouts of one scene.</summary>
    public const int Gameplay = 3;
}
