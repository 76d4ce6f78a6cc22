using Breachline.Engine;

namespace Breachline.Game.Tests.Match;

/// <summary>A gameplay scene with the catalogue, the in-level controller and its HUD parts, the referee and the input bridge.</summary>
public abstract class MatchTest : GameTest
{
    protected GameManager Referee;
    protected GameplayController Hud;
    protected InputControl Input;
    protected Text TargetText;
    protected Image HealthBar;
    protected GameObject CompletePanel, FailedPanel;
    protected Level Played;

    /// <summary>Level 0 of a ten-level mission, with the given target and reward, played as the highest playable level.</summary>
    protected void Match(int target, int reward = 250)
    {
        PlayerPrefs.SetInt(SavedKeys.TotalLevels, 1);
        PlayerPrefs.SetInt(SavedKeys.SelectedLevel, 0);
        Rt.LoadScene("gameplay", _ =>
        {
            Catalogue(10);
            Hud = new GameObject("HUD").AddComponent<GameplayController>();
            Hud.TargetTxt = TargetText = new GameObject("TargetTxt").AddComponent<Text>();
            Hud.PlayerHealthBar = HealthBar = new GameObject("PlayerHealthBar").AddComponent<Image>();
            Hud._levelComplete = CompletePanel = new GameObject("LevelComplete");
            Hud._levelFailed = FailedPanel = new GameObject("LevelFailed");
            CompletePanel.SetActive(false);
            FailedPanel.SetActive(false);
            new GameObject("Referee").AddComponent<GameManager>();
            Input = new GameObject("Player").AddComponent<InputControl>();
        });
        Played = GameData.Instance.getSelectedLevel(0, 0);
        Played.target = target;
        Played.reward = reward;
        Referee = GameManager.instance;
        Hud._selectedLevel = Played;
        Referee.setCurrentLevel(Played);
    }

    protected void Kill(int n = 1)
    {
        for (int i = 0; i < n; i++) Referee.updateTerroristKills();
    }

    /// <summary>The cash paid so far (the store was never opened, so it starts absent).</summary>
    protected static int Cash => PlayerPrefs.GetInt(SavedKeys.TotalCash);
}
