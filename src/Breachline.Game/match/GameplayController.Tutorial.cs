using System.Collections;
using Breachline.Engine;

namespace Breachline.Game;

// The first-level tutorial: on the first entry of level 0 most controls are hidden and taught one at a time
// (look, fire, zoom, change weapon, grenade, jump), then the joystick comes back. Each lesson is saved as soon
// as it is passed, so none repeats; the end is saved for the free-mode trigger.
public partial class GameplayController
{
    /// <summary>Movement joystick.</summary>
    public GameObject joyStick;
    public GameObject ZoomBtn;
    public GameObject fireBtn;
    public GameObject jumpBtn;
    public GameObject ChangeWeaponbtn;
    public GameObject granadeBtn;
    /// <summary>Hint: swipe (or move the mouse) to look.</summary>
    public GameObject SwipeTouch;
    /// <summary>Hint: press fire.</summary>
    public GameObject PressFire;
    /// <summary>Hint: press zoom.</summary>
    public GameObject PressZoom;
    /// <summary>Hint: change weapon.</summary>
    public GameObject ChangeWeapon;
    /// <summary>Hint: press jump.</summary>
    public GameObject PressJump;
    /// <summary>Hint: throw a grenade.</summary>
    public GameObject PressGrenade;

    /// <summary>Game seconds a passed lesson's hint stays up, and then the pause before the next one shows.</summary>
    public const float LessonHintHold = 1.5f, LessonGap = 1.5f;
    /// <summary>Game seconds the grenade button stays up at the start of the tutorial.</summary>
    public const float GrenadeButtonGrace = 3f;

    partial void tutorialStart()
    {
        if (SelectedLevel != 0 || PlayerPrefs.GetInt(SavedKeys.TutorialStart) != 0) return;
        PlayerPrefs.SetInt(SavedKeys.TutorialStart, 1);
        SetActive(SwipeTouch, true);
        SetActive(joyStick, false);
        SetActive(ZoomBtn, false);
        SetActive(fireBtn, false);
        SetActive(jumpBtn, false);
        SetActive(ChangeWeaponbtn, false);
        StartCoroutine(grenadeDisable());
    }

    public IEnumerator grenadeDisable()
    {
        yield return new WaitForSeconds(GrenadeButtonGrace);
        SetActive(granadeBtn, false);
    }

    partial void SwipeTouchPress()
    {
        if (Lesson(SavedKeys.SwipeTouch)) StartCoroutine(WaitSwipeTouchPress());
    }

    /// <summary>The fire lesson (bound to the fire control).</summary>
    public void PressFireBtn()
    {
        if (Lesson(SavedKeys.PressFire)) StartCoroutine(WaitPressFireBtn());
    }

    /// <summary>The zoom lesson (bound to the zoom control).</summary>
    public void PressZoomBtn()
    {
        if (Lesson(SavedKeys.PressZoom)) StartCoroutine(WaitPressZoomBtn());
    }

    /// <summary>The change-weapon lesson (bound to the change-weapon control).</summary>
    public void ChangeWeaponButton()
    {
        if (Lesson(SavedKeys.ChangeWeapon)) StartCoroutine(WaitChangeWeaponButton());
    }

    /// <summary>The grenade lesson (bound to the grenade control).</summary>
    public void PressGeranadeBtn()
    {
        if (Lesson(SavedKeys.PressGrenade)) StartCoroutine(WaitPressGeranadeBtn());
    }

    /// <summary>The jump lesson (bound to the jump control).</summary>
    public void PressJumpBtn()
    {
        if (Lesson(SavedKeys.PressJump)) StartCoroutine(WaitPressJumpBtn());
    }

    public IEnumerator WaitSwipeTouchPress() => NextLesson(SwipeTouch, PressFire, fireBtn, null);

    public IEnumerator WaitPressFireBtn() => NextLesson(PressFire, PressZoom, ZoomBtn, null);

    public IEnumerator WaitPressZoomBtn() => NextLesson(PressZoom, ChangeWeapon, ChangeWeaponbtn, null);

    public IEnumerator WaitChangeWeaponButton() => NextLesson(ChangeWeapon, PressGrenade, granadeBtn, null);

    public IEnumerator WaitPressGeranadeBtn() => NextLesson(PressGrenade, PressJump, jumpBtn, static () => freeModeOn = true);

    public IEnumerator WaitPressJumpBtn() => NextLesson(PressJump, null, joyStick, static () => PlayerPrefs.SetInt(SavedKeys.TutorialEnd, 2));

    // A lesson counts on level 0 only, and once per installation: its key is saved the moment it is passed.
    bool Lesson(string key)
    {
        if (SelectedLevel != 0 || PlayerPrefs.GetInt(key) != 0) return false;
        PlayerPrefs.SetInt(key, 1);
        return true;
    }

    IEnumerator NextLesson(GameObject passedHint, GameObject nextHint, GameObject nextControl, Action atEnd)
    {
        yield return new WaitForSeconds(LessonHintHold);
        SetActive(passedHint, false);
        yield return new WaitForSeconds(LessonGap);
        SetActive(nextHint, true);
        SetActive(nextControl, true);
        atEnd?.Invoke();
    }

    static void SetActive(GameObject go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
