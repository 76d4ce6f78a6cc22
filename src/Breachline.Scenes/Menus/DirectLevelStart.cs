using System.Globalization;
using Breachline.Engine;
using Breachline.Game;

namespace Breachline.Scenes.Menus;

/// <summary>
/// --level N: the first gameplay scene of the run starts level N as if it had been chosen on the menu:
/// the catalogue is there, the first-run keys are written as the menu writes them, and the level is the
/// saved selection. Replays and later loads are left alone.
/// </summary>
public static class DirectLevelStart
{
    /// <summary>The level the gameplay scene being built starts directly, or null when it plays the saved selection.</summary>
    public static int? Starting { get; private set; }

    /// <summary>Applies --level ahead of the gameplay scene's own objects (nothing when null); a level outside the mission stops the start.</summary>
    public static void Apply(int? direct)
    {
        Starting = null;
        if (direct is not int level) return;
        int n = ShippedContent.Current.Mission.Levels.Length;
        if (level >= n)
            throw new ArgumentOutOfRangeException(nameof(level), string.Create(CultureInfo.InvariantCulture,
                $"--level {level}: the mission has {n} levels, numbered 0 to {n - 1}"));
        ShippedContent.Configure();
        // The copy a start-up scene would have left; the gameplay scene's own copy then gives way to it.
        ShippedContent.AddCatalogue();
        new GameObject("Direct Level Start").AddComponent<DirectLevelKeys>().level = level;
        Starting = level;
    }
}

/// <summary>
/// Writes the keys of a direct level start when the scene wakes: after the catalogue it needs and before
/// the in-level controller reads the selected level.
/// </summary>
public sealed class DirectLevelKeys : Behaviour
{
    public int level;

    protected override void Awake()
    {
        Progress.WriteFirstRunLevels();
        Progress.UnlockOnMenuStart();
        PlayerPrefs.SetInt(SavedKeys.SelectedLevel, level);
        // The start-up screen would have set up the ads; a player who has not answered the consent
        // prompt yet gets none until they have.
        if (PlayerPrefs.HasKey(SavedKeys.@const)) Monotization.Intitialzie();
        if (level >= PlayerPrefs.GetInt(SavedKeys.TotalLevels))
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"--level {level}: starting a level that is still locked on the menu"));
    }
}
