using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The writes that advance the saved progress, shared by the menu, the level end, the free-mode start and
/// the level-unlock video. Each reads the store afresh; none caches a value.
/// </summary>
public static class Progress
{
    /// <summary>Completion never leaves more than this many levels playable, whatever the catalogue holds.</summary>
    public const int CompletionCapLevels = 30;
    /// <summary>The lock counter at which the completion cap applies, and the value it is set back to.</summary>
    public const int CompletionCapTrigger = 32, CompletionCapUnlock = 31;

    /// <summary>N: the number of levels of mission 0. The catalogue must exist.</summary>
    public static int LevelCount
    {
        get
        {
            var data = GameData.Instance;
            if (data == null) throw new InvalidOperationException("The level catalogue is not loaded: no GameData has been created");
            return data.getSelectedMission(0).Levels.Length;
        }
    }

    /// <summary>The level being played is the highest playable one (replays of earlier levels are not).</summary>
    public static bool IsHighestPlayable =>
        PlayerPrefs.GetInt(SavedKeys.TotalLevels) - PlayerPrefs.GetInt(SavedKeys.SelectedLevel) == 1;

    /// <summary>
    /// The unlock step: one more playable level, the lock counter one ahead of it, and, with
    /// <paramref name="clamp"/>, no more playable levels than the catalogue has.
    /// </summary>
    public static void UnlockStep(bool clamp)
    {
        // Asked first, so a missing catalogue leaves the keys as they were.
        int n = clamp ? LevelCount : 0;
        PlayerPrefs.SetInt(SavedKeys.TotalLevels, PlayerPrefs.GetInt(SavedKeys.TotalLevels) + 1);
        PlayerPrefs.SetInt(SavedKeys.unLockLevels, PlayerPrefs.GetInt(SavedKeys.TotalLevels) + 1);
        if (clamp && PlayerPrefs.GetInt(SavedKeys.TotalLevels) >= n) PlayerPrefs.SetInt(SavedKeys.TotalLevels, n);
    }

    /// <summary>Level completion, before the reward: unlocks the next level if this was the highest playable one.</summary>
    public static bool UnlockOnCompletion()
    {
        if (!IsHighestPlayable) return false;
        UnlockStep(clamp: true);
        return true;
    }

    /// <summary>Adds the reward to the cash balance (an absent balance counts as 0). Paid on replays too.</summary>
    public static void PayReward(int reward) =>
        PlayerPrefs.AddInt(SavedKeys.TotalCash, reward);

    /// <summary>Level completion, last: a lock counter of 32 or more falls back to 30 playable levels and 31.</summary>
    public static void CapAfterCompletion()
    {
        if (PlayerPrefs.GetInt(SavedKeys.unLockLevels) < CompletionCapTrigger) return;
        PlayerPrefs.SetInt(SavedKeys.TotalLevels, CompletionCapLevels);
        PlayerPrefs.SetInt(SavedKeys.unLockLevels, CompletionCapUnlock);
    }

    /// <summary>The saved-progress part of a level completion, in its order: unlock, pay, cap.</summary>
    public static void CompleteLevel(int reward)
    {
        UnlockOnCompletion();
        PayReward(reward);
        CapAfterCompletion();
    }

    /// <summary>Entering the highest playable level in free mode unlocks the next one at once.</summary>
    public static bool UnlockOnFreeModeStart()
    {
        if (PlayerPrefs.GetInt(SavedKeys.freemode) != 1 || !IsHighestPlayable) return false;
        UnlockStep(clamp: true);
        return true;
    }

    /// <summary>Main-menu start: the first-run values of the level keys, each only when absent.</summary>
    public static void WriteFirstRunLevels()
    {
        WriteIfAbsent(SavedKeys.TotalLevels, 1);
        WriteIfAbsent(SavedKeys.SelectedLevel, 0);
    }

    /// <summary>Main-menu start, later: on a first run (level 0 selected, one level playable) the next level opens.</summary>
    public static bool UnlockOnMenuStart()
    {
        if (PlayerPrefs.GetInt(SavedKeys.SelectedLevel) != 0 || PlayerPrefs.GetInt(SavedKeys.TotalLevels) != 1) return false;
        UnlockStep(clamp: true);
        return true;
    }

    /// <summary>The level-unlock video: no condition and no clamp.</summary>
    public static void UnlockByVideo() => UnlockStep(clamp: false);

    /// <summary>Continue: the next level, back to level 0 after the last playable one.</summary>
    public static void Continue()
    {
        PlayerPrefs.SetInt(SavedKeys.SelectedLevel, PlayerPrefs.GetInt(SavedKeys.SelectedLevel) + 1);
        if (PlayerPrefs.GetInt(SavedKeys.SelectedLevel) >= PlayerPrefs.GetInt(SavedKeys.TotalLevels))
            PlayerPrefs.SetInt(SavedKeys.SelectedLevel, 0);
    }

    /// <summary>First-run values: written only when the store reports the key absent. True when written.</summary>
    public static bool WriteIfAbsent(string key, int value)
    {
        if (PlayerPrefs.HasKey(key)) return false;
        PlayerPrefs.SetInt(key, value);
        return true;
    }

    public static bool WriteIfAbsent(string key, float value)
    {
        if (PlayerPrefs.HasKey(key)) return false;
        PlayerPrefs.SetFloat(key, value);
        return true;
    }

    public static bool WriteIfAbsent(string key, string value)
    {
        if (PlayerPrefs.HasKey(key)) return false;
        PlayerPrefs.SetString(key, value);
        return true;
    }
}
