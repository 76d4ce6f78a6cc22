namespace Breachline.Engine;

/// <summary>
/// Quitting while changes cannot be written would lose them without a word, so the host asks here before it
/// ends the game: a last save is tried, and if the changes still cannot be written the widget that can ask
/// the player (<see cref="Asker"/>) takes over. Once the player has said yes, the next request goes through.
/// </summary>
public static class QuitConfirmation
{
    [ThreadStatic] static Func<bool> t_asker;
    [ThreadStatic] static bool t_confirmed;

    /// <summary>Shows the question; returns false when it cannot be shown (then the game quits).</summary>
    public static Func<bool> Asker
    {
        get => t_asker;
        set => t_asker = value;
    }

    /// <summary>The player chose to quit anyway.</summary>
    public static void Confirm() => t_confirmed = true;

    /// <summary>The player chose to keep playing.</summary>
    public static void Withdraw() => t_confirmed = false;

    /// <summary>True when unsaved changes cannot be written right now.</summary>
    public static bool WouldLoseProgress => PlayerPrefs.HasPendingChanges && PlayerPrefs.SaveProblem is not null;

    /// <summary>Called by the host on a quit request: true when the game may end now.</summary>
    public static bool MayQuit()
    {
        if (t_confirmed) return true;
        PlayerPrefs.Save();
        if (!WouldLoseProgress) return true;
        bool asked = t_asker?.Invoke() == true;
        if (asked) Debug.LogWarning($"Quit held: progress cannot be saved ({PlayerPrefs.SaveProblem}); asking the player.");
        return !asked;
    }
}
