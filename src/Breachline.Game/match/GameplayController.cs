using System.Globalization;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The in-level controller: level start, the HUD and the end of the level.
/// Incomplete: so far it holds what the match referee talks to (the target text, the health display
/// with its failure test, the completion and failure paths as far as saved progress and panels go) and
/// the static signals. Level selection and activation, the first-frame set-up, the HUD refresh, the hit
/// flash, sounds, the end-panel buttons, pause and the tutorial are still to be written here.
/// </summary>
public class GameplayController : Behaviour
{
    // Signals between components that outlive a scene load.
    public static bool updateCall;
    public static bool touchPressed;
    public static bool noAcess;
    /// <summary>Raised when the tutorial's grenade lesson ends; the referee's free-mode trigger clears it.</summary>
    public static bool freeModeOn;
    /// <summary>Tells the main menu to reopen on level selection.</summary>
    public static bool next;
    public static int deadCounter;

    /// <summary>Reward marker shown for a second after each kill in level mode.</summary>
    public GameObject enimiDeadReward;
    public Text TargetTxt;
    /// <summary>Health bar; a fill of 1 is full health.</summary>
    public Image PlayerHealthBar;
    /// <summary>The catalogue record of the level being played.</summary>
    public Level _selectedLevel;
    public int SelectedLevel;
    public GameObject _levelComplete, _levelFailed;

    /// <summary>Shows <paramref name="t"/> as the remaining target; the second value is not used.</summary>
    public void updateTargetTxt(int t, int totalTarget)
    {
        if (TargetTxt != null) TargetTxt.text = t.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The health display (100 is full) and the low-health failure test.</summary>
    public void SetPlayerHealth(float h)
    {
        float f = h / 100f;
        Debug.Log(f.ToString(CultureInfo.InvariantCulture) + "Remaining Health");
        // Still to come here: the hit sound and the blood flash with its "Delay" call.
        if (PlayerHealthBar != null) PlayerHealthBar.fillAmount = f;
        if ((double)f <= 0.009)
        {
            Debug.Log("LevelFailed");
            LevelFailed();
        }
    }

    /// <summary>The completion path: unlock, pay, show the complete panel, tell the menu.</summary>
    public void LevelCompleted()
    {
        // Still to come here: stopping the music.
        Runtime.Current?.Platform.Vibrate();
        Debug.Log("LevelCompelte");
        Progress.UnlockOnCompletion();
        if (_selectedLevel != null) Progress.PayReward(_selectedLevel.reward);
        if (_levelComplete != null) _levelComplete.SetActive(true);
        Monotization.ShowBannerAd();
        next = true;
        // Still to come here: the completion sound and the kill total.
        Progress.CapAfterCompletion();
        // Still to come here: stopping the "CrowSound" source.
    }

    /// <summary>The failure path; safe to run more than once for one death.</summary>
    public void LevelFailed()
    {
        Runtime.Current?.Platform.Vibrate();
        if (_levelFailed != null) _levelFailed.SetActive(true);
        Monotization.ShowBannerAd();
        // Still to come here: the game-over sound.
    }
}
