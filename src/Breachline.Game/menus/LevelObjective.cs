using Breachline.Engine;

namespace Breachline.Game;

/// <summary>The objective panel: the level's objective and reward, and a close button.</summary>
public class LevelObjective : Behaviour
{
    public Text _objectiveTxt;
    public Text _rewardTxt;
    public Button CloseBtn;

    protected override void OnEnable()
    {
        if (CloseBtn == null) return;
        // Each opening replaces the run-time listener; the scene's own bindings stay.
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(ClosingPanel);
    }

    /// <summary>Fills the panel; the level number is accepted and not used.</summary>
    public void setObjectivePanel(string obj, string reward, int levelNo)
    {
        if (_objectiveTxt != null) _objectiveTxt.text = obj;
        if (_rewardTxt != null) _rewardTxt.text = reward;
    }

    public void ClosingPanel()
    {
        gameObject.SetActive(false);
        Monotization.HideBannerAd();
    }
}
