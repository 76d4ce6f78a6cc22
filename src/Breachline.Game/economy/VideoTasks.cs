using Breachline.Engine;

namespace Breachline.Game;

/// <summary>Keeps the count of watched videos; nothing counts them yet, so it stays at its first-run 0.</summary>
public class VideoTasks : Behaviour
{
    public GameObject watchVideoObj;
    public Button watchBtn;
    public Text rewardTxt;
    public int counterValue;
    public int currentTask;

    protected override void Start()
    {
        Progress.WriteIfAbsent(SavedKeys.AdsCounter, 0);
        counterValue = PlayerPrefs.GetInt(SavedKeys.AdsCounter);
    }

    public void WatchVideo() { }
}
