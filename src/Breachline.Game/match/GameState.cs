namespace Breachline.Game;

/// <summary>Where one level's match stands.</summary>
public enum GameState
{
    Gameplay = 0,
    Paused = 1,
    /// <summary>The player died with kills still needed.</summary>
    Failed = 2,
    /// <summary>No kills are needed any more.</summary>
    Completed = 3,
}
