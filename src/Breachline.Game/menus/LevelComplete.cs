using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The level-complete panel: an interstitial 4 seconds after it first shows, its buttons usable at 5 seconds
/// with the reward sound. The delays run on game time, so slow motion stretches them and a pause holds them.
/// </summary>
public class LevelComplete : Behaviour
{
    /// <summary>The panel's reward text; the scene fills it, this component does not.</summary>
    public Text CashReward;
    /// <summary>The panel's buttons, shown not interactable until the delay has passed.</summary>
    public Button Button1, Button2;
    [NonSerialized] SoundController soundController;

    /// <summary>Seconds from the panel's first frame to the first delayed step.</summary>
    public const float FirstDelay = 2f;

    protected override void Start()
    {
        Invoke(nameof(Delayads), FirstDelay);
        soundController = FindObjectOfType<SoundController>();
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
        if (soundController != null) soundController.RewardSoundPlay();
    }
}
