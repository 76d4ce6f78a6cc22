using Breachline.Engine;

namespace Breachline.Game;

/// <summary>The interface's smaller cues, each gated by the sound switch like the button clicks.</summary>
public enum InterfaceCue { Hover, Back, Purchase, Locked, Notice }

// The cues beyond the menu clicks: a control coming under the pointer or the keyboard, leaving a screen, a purchase,
// a locked choice, a notice. Their clips are the library's unless a scene sets its own, and are fetched on first use
// so that building a menu makes no sound.
public partial class SoundController
{
    public AudioClip hoverSound, backSound, purchaseSound, lockedSound, noticeSound;

    /// <summary>Plays <paramref name="cue"/> when sound is on.</summary>
    public void Cue(InterfaceCue cue)
    {
        if (!Constant.IsSoundOn()) return;
        var clip = cue switch
        {
            InterfaceCue.Hover => hoverSound ??= SoundLibrary.UiHover,
            InterfaceCue.Back => backSound ??= SoundLibrary.UiBack,
            InterfaceCue.Purchase => purchaseSound ??= SoundLibrary.UiPurchase,
            InterfaceCue.Locked => lockedSound ??= SoundLibrary.UiLocked,
            _ => noticeSound ??= SoundLibrary.UiNotice,
        };
        OneShot(audioPlayOneShoot, clip, cue == InterfaceCue.Hover ? 0.6f : 1f);
    }

    /// <summary>Plays <paramref name="cue"/> on the surviving controller, if there is one.</summary>
    public static void Play(InterfaceCue cue)
    {
        if (instance_ != null) instance_.Cue(cue);
    }
}
