namespace Breachline.Game;

// What the navigator asks of the sound controller and the store, and its outward links.
public partial class UIManager
{
    SoundController soundController;

    void FindSoundController() => soundController = FindObjectOfType<SoundController>();

    void ButtonClickPlay()
    {
        if (soundController != null) soundController.ButtonClickPlay();
    }

    void PlayButtonClickPlay()
    {
        if (soundController != null) soundController.PlayButtonClickPlay();
    }

    void MenuMusicPlay()
    {
        if (soundController != null) soundController.MenuMusicPlay();
    }

    /// <summary>True when the store was on another page and has been sent back to its gun page.</summary>
    bool StoreBackToGunStore()
    {
        var store = FindObjectOfType<StoreUIManager>();
        if (store == null || store.currentSubmenu == GunStore) return false;
        store.OpenSubmenu(GunStore);
        return true;
    }

    // The outward links work on their own: no links component needs to be in the scene.
    public void OnButtonClick(string typeOfButton) => MenuLinks.ButtonClick(typeOfButton);

    public void RateUS() => Monotization.RateUS();

    public void PrivacyPolicy() => MenuLinks.OpenPrivacyPolicy();

    public void ShareAapp() => MenuLinks.Share();
}
