using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The watch-a-video buttons. Each press records what the player asked for and asks for a video; a video
/// watched to the end grants every request pending at that moment. A video that is not shown or is closed
/// early leaves the requests pending. Requests live only in this component and go with its scene.
/// </summary>
public class RewardedVideoCalling : Behaviour, IRewardedVideoResult
{
    bool menuVideo;
    bool levelsVideo;
    bool gunsVideo1;
    bool gunsVideo2;
    bool gunsVideo3;
    bool gunsVideo4;
    bool gunsVideo5;
    /// <summary>The navigator whose level unlock a completed level video runs.</summary>
    public UIManager mUimanager;
    /// <summary>The store whose grants give the weapons; must be set.</summary>
    public StoreUIManager mStoreUIManager;
    /// <summary>The weapon reward buttons: MP5, AK47, M4 rifle, shotgun, sniper rifle.</summary>
    public GameObject[] rewardBtn = new GameObject[5];

    /// <summary>Cash a completed cash video adds to the balance.</summary>
    public const int CashReward = 100;

    protected override void Start() => lockBtnDisable();

    public void menuVideos() => menuVideo = true;
    public void levelsVideos() => levelsVideo = true;
    public void mp5() => gunsVideo1 = true;
    public void ak47() => gunsVideo2 = true;
    public void m416() => gunsVideo3 = true;
    public void shootgun() => gunsVideo4 = true;
    public void sniper() => gunsVideo5 = true;

    /// <summary>Asks for a video; returns at once. The reward, if any, arrives when the video closes.</summary>
    public void ShowRewardedAd() => Monotization.ShowRewardAds();

    void IRewardedVideoResult.HandleShowResult() => HandleShowResult();

    void HandleShowResult()
    {
        Monotization.LoadRewardAds();
        if (menuVideo)
        {
            PlayerPrefs.AddInt(SavedKeys.TotalCash, CashReward);
            menuVideo = false;
        }
        if (levelsVideo)
        {
            levelsVideo = false;
            UnlockLevel();
        }
        if (gunsVideo1) { gunsVideo1 = false; Grant(StoreItems.MP5, static s => s.mp5()); }
        if (gunsVideo2) { gunsVideo2 = false; Grant(StoreItems.AK47, static s => s.ak47()); }
        if (gunsVideo3) { gunsVideo3 = false; Grant(StoreItems.M4Rifle, static s => s.m4rifle()); }
        if (gunsVideo4) { gunsVideo4 = false; Grant(StoreItems.Shotgun, static s => s.shotgun()); }
        if (gunsVideo5) { gunsVideo5 = false; Grant(StoreItems.SniperRifle, static s => s.sniperrifle()); }
    }

    // The navigator's unlock also hides the lock overlay and recolours the level buttons; without a
    // navigator in the scene the saved progress still advances, and the menu shows it when it next starts.
    void UnlockLevel()
    {
        var navigator = mUimanager != null ? mUimanager : FindObjectOfType<UIManager>();
        if (navigator != null) navigator.rewardedVideo();
        else Progress.UnlockByVideo();
    }

    // Reward button i is weapon index i. A grant needs nothing of the store's own state, so a video
    // watched while no store is set still gives what it was watched for.
    void Grant(StoreItem weapon, Action<StoreUIManager> storeGrant)
    {
        if (mStoreUIManager != null) storeGrant(mStoreUIManager);
        else StoreUIManager.GrantItem(weapon);
        int button = weapon.WeaponIndex;
        if (rewardBtn is not null && button < rewardBtn.Length && rewardBtn[button] != null) rewardBtn[button].SetActive(false);
    }

    /// <summary>Hides the reward buttons whose saved marker "rewardgun1" to "rewardgun5" holds 1.</summary>
    public void lockBtnDisable()
    {
        for (int n = 1; n <= 5; n++)
        {
            if (PlayerPrefs.GetInt(SavedKeys.rewardgun(n)) != 1) continue;
            if (rewardBtn is not null && n - 1 < rewardBtn.Length && rewardBtn[n - 1] != null) rewardBtn[n - 1].SetActive(false);
        }
    }
}
