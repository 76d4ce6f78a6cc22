using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The popup with the sound and music switches. Its icons show the switches as they are stored; they are
/// refreshed before its first frame and after each switch, not when the popup is opened again.
/// </summary>
public class SettingsPopUp : Behaviour
{
    /// <summary>0: sound on, 1: sound off, 2: music on, 3: music off.</summary>
    public Sprite[] btnImgList = new Sprite[4];
    public Image soundImg;
    public Image musicImg;

    SoundController soundController;

    // The survivor first: a scene's own copy is still findable until its removal at the end of the frame.
    protected override void Awake() =>
        soundController = SoundController.instance_ != null ? SoundController.instance_ : FindObjectOfType<SoundController>();

    protected override void Start() => UI_Update();

    void UI_Update()
    {
        if (soundImg != null) soundImg.overrideSprite = Icon(Constant.IsSoundOn() ? 0 : 1);
        if (musicImg != null) musicImg.overrideSprite = Icon(Constant.IsMusicOn() ? 2 : 3);
    }

    Sprite Icon(int i) => btnImgList is not null && i < btnImgList.Length ? btnImgList[i] : null;

    public void SoundBtnClick()
    {
        bool on = Constant.IsSoundOn();
        Debug.Log("Sound on: " + (on ? "True" : "False"));
        PlayerPrefs.SetInt(SavedKeys.IsSoundOn, on ? 1 : 0);
        // After the write, so the click is heard only when sound has just come on.
        if (soundController != null) soundController.ButtonClickPlay();
        UI_Update();
    }

    public void MusicBtnClick()
    {
        if (soundController != null) soundController.ButtonClickPlay();
        if (!Constant.IsMusicOn())
        {
            PlayerPrefs.SetInt(SavedKeys.IsMusicOn, 0);
            if (soundController != null) soundController.MenuMusicPlay();
        }
        else
        {
            PlayerPrefs.SetInt(SavedKeys.IsMusicOn, 1);
            if (soundController != null && soundController.audioLoop != null) soundController.audioLoop.Stop();
        }
        UI_Update();
    }

    public void CloseBtnClick()
    {
        if (soundController != null) soundController.ButtonClickPlay();
        gameObject.SetActive(false);
    }
}
