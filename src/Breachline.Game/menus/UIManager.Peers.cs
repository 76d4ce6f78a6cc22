namespace Breachline.Game;

// What the navigator asks of the sound controller, the store and the outward links.
public partial class UIManager
{
    SoundController soundController;
    MenuLinks links;

    void FindSoundController()
    {
        soundController = FindObjectOfType<SoundController>();
        links = FindObjectOfType<MenuLinks>();
    }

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

    // The outward links are the links component's; the menu's buttons reach them through the navigator.
    public void OnButtonClick(string typeOfButton)
    {
        if (links != null) links.OnButtonClick(typeOfButton);
    }

    public void RateUS()
    {
        if (links != null) links.RateUS();
    }

    public void PrivacyPolicy()
    {
        if (links != null) links.PrivacyPolicy();
    }

    public void ShareAapp()
    {
        if (links != null) links.ShareAapp();
    }
}
