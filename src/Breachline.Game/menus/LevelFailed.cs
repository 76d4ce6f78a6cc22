using System.Globalization;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The level-failed panel: shows half the level's reward (shown only, never paid), an interstitial 4 seconds
/// after it shows and its buttons usable at 5 seconds. It acts each time the panel becomes active.
/// </summary>
public class LevelFailed : Behaviour
{
    public Text CashReward;
    public Button Button1, Button2;

    protected override void OnEnable()
    {
        var data = GameData.Instance;
        if (data != null)
        {
            var levels = data.getSelectedMission(0).Levels;
            int selected = PlayerPrefs.GetInt(SavedKeys.SelectedLevel);
            // Outside the mission the panel shows no amount; its buttons still come on.
            if (selected >= 0 && selected < levels.Length && CashReward != null)
                CashReward.text = (levels[selected].reward / 2).ToString(CultureInfo.InvariantCulture);
        }
        Invoke(nameof(Delayads), LevelComplete.FirstDelay);
    }

    void Delayads()
    {
        Invoke(nameof(DelayAds), 2f);
        Invoke(nameof(Delaybuttons), 3f);
    }

    void DelayAds() => Monotization.ShowAds();

    void Delaybuttons()
    {
        if (Button1 != null) Button1.interactable = true;
        if (Button2 != null) Button2.interactable = true;
    }
}
