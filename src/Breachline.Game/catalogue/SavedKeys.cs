namespace Breachline.Game;

/// <summary>
/// Every key the game keeps in the preference store, with its exact spelling. Values are read at the
/// moment of use and written back at once; nothing caches them.
/// </summary>
public static class SavedKeys
{
    // Progress
    /// <summary>Number of playable levels: level numbers 0 to TotalLevels - 1 may be played.</summary>
    public const string TotalLevels = "TotalLevels";
    /// <summary>Lock-overlay counter, one ahead of TotalLevels.</summary>
    public const string unLockLevels = "unLockLevels";
    /// <summary>Level number to be played, 0-based.</summary>
    public const string SelectedLevel = "SelectedLevel";
    /// <summary>Nothing writes it, so it reads 0.</summary>
    public const string unlockNum = "unlockNum";
    /// <summary>1: free mode (spawned waves); anything else: level mode.</summary>
    public const string freemode = "freemode";

    // Economy and weapons
    public const string TotalCash = "TotalCash";
    public const string MP5 = "MP5";
    public const string Shotgun = "Shotgun";
    public const string M4Rifle = "M4Rifle";
    public const string AK47 = "AK47";
    public const string SniperRifle = "SniperRifle";
    public const string Grenades = "Grenades";
    public const string UnlockAllGuns = "UnlockAllGuns";
    /// <summary>Per-weapon video markers "rewardgun1" to "rewardgun5"; nothing writes them.</summary>
    public static string rewardgun(int i) => "rewardgun" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public const string AdsCounter = "AdsCounter";

    // Settings (sound and music are stored inverted: 0 or absent is on)
    public const string SensAim = "SensAim";
    public const string IsSoundOn = "IsSoundOn";
    public const string IsMusicOn = "IsMusicOn";
    /// <summary>The answer on the consent prompt: 1 accepted, 2 declined, absent when never asked.</summary>
    public const string @const = "const";

    // Tutorial
    public const string Tutorial = "Tutorial";
    public const string TutorialStart = "TutorialStart";
    public const string SwipeTouch = "SwipeTouch";
    public const string PressFire = "PressFire";
    public const string PressZoom = "PressZoom";
    public const string ChangeWeapon = "ChangeWeapon";
    public const string PressGrenade = "PressGrenade";
    public const string PressJump = "PressJump";
    public const string TutorialEnd = "TutorialEnd";

    // Enemy statistics (written, never read)
    public const string DeadEnimies = "DeadEnimies";
    public const string EnimiHealthDead = "EnimiHealthDead";

    /// <summary>The type each key is written with. A saved file holding another type under one of these keys
    /// is damaged: read as it stands, the player's cash or levels would come back as 0.</summary>
    public static readonly IReadOnlyDictionary<string, Breachline.Engine.PrefKind> Kinds = BuildKinds();

    static Dictionary<string, Breachline.Engine.PrefKind> BuildKinds()
    {
        var kinds = new Dictionary<string, Breachline.Engine.PrefKind>(StringComparer.Ordinal);
        foreach (string k in new[] { TotalLevels, unLockLevels, SelectedLevel, unlockNum, freemode, TotalCash, MP5, Shotgun,
                     M4Rifle, AK47, SniperRifle, Grenades, UnlockAllGuns, AdsCounter, IsSoundOn, IsMusicOn, @const, TutorialStart,
                     SwipeTouch, PressFire, PressZoom, ChangeWeapon, PressGrenade, PressJump, TutorialEnd, DeadEnimies, EnimiHealthDead })
            kinds.Add(k, Breachline.Engine.PrefKind.Int);
        for (int i = 1; i <= 5; i++) kinds.Add(rewardgun(i), Breachline.Engine.PrefKind.Int);
        kinds.Add(SensAim, Breachline.Engine.PrefKind.Float);
        kinds.Add(Tutorial, Breachline.Engine.PrefKind.String);
        return kinds;
    }
}
