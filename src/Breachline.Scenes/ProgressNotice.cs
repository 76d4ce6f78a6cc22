using Breachline.Engine;

namespace Breachline.Scenes;

/// <summary>
/// Tells the player what happened to their saved progress, in their words: restored from the backup copy or
/// started again (shown once, until OK or a while has passed), and progress that cannot be saved right now
/// (shown for as long as it lasts, gone when a save succeeds). It also asks before a quit that would lose
/// changes that cannot be written. One sits over the menus and one over a level.
/// </summary>
public sealed class ProgressNotice : Behaviour
{
    public const float OnceSeconds = 20f;
    public const string SavedAgainText = "Your progress is being saved again.";

    public GameObject onceBanner, saveBanner, quitDialog;
    public Text onceText, saveText, quitText;
    public Button quitAnyway, keepPlaying;

    float _onceShownAt = -1f, _savedAgainAt = -1f;
    bool _failing;

    /// <summary>The once-only text on screen (restored or reset), or null.</summary>
    public string OnceShown => onceBanner != null && onceBanner.activeSelf ? onceText.text : null;
    /// <summary>The cannot-save text on screen, or null.</summary>
    public string SaveShown => saveBanner != null && saveBanner.activeSelf ? saveText.text : null;
    public bool Asking => quitDialog != null && quitDialog.activeSelf;

    public static string CannotSaveText(string why) =>
        $"Your progress cannot be saved right now: {why}. The game keeps trying; nothing is lost while it runs.";

    protected override void OnEnable() => QuitConfirmation.Asker = Ask;

    protected override void OnDisable()
    {
        if (QuitConfirmation.Asker == Ask) QuitConfirmation.Asker = null;
    }

    protected override void Update()
    {
        float now = Time.realtimeSinceStartup;
        if (!onceBanner.activeSelf && PlayerPrefs.TakeNotice() is { } notice)
        {
            onceText.text = notice;
            onceBanner.SetActive(true);
            _onceShownAt = now;
        }
        if (onceBanner.activeSelf && now - _onceShownAt >= OnceSeconds) onceBanner.SetActive(false);

        string problem = PlayerPrefs.SaveProblem;
        if (problem is not null)
        {
            _failing = true;
            saveText.text = CannotSaveText(problem);
            saveBanner.SetActive(true);
        }
        else if (_failing)
        {
            _failing = false;
            saveText.text = SavedAgainText;
            _savedAgainAt = now;
        }
        else if (saveBanner.activeSelf && now - _savedAgainAt >= 3f) saveBanner.SetActive(false);

        if (Asking)
        {
            // The changes were written after all: nothing is lost, so the quit goes ahead as asked.
            if (!QuitConfirmation.WouldLoseProgress) QuitNow();
            else if (Input.GetKeyDown(KeyCode.Y)) QuitNow();
            else if (Input.GetKeyDown(KeyCode.N)) KeepPlaying();
        }
    }

    /// <summary>Hides the restored or reset message.</summary>
    public void DismissOnce() => onceBanner.SetActive(false);

    bool Ask()
    {
        if (!isActiveAndEnabled) return false;
        quitText.text = $"Your progress cannot be saved ({PlayerPrefs.SaveProblem}). If you quit now, what you did since the last save is lost.";
        quitDialog.SetActive(true);
        // The question takes the pointer and keys from play (the input owner frees the cursor for it).
        InputOwner.Current.ClaimWhileActive(quitDialog, InputReceiver.Panel);
        EventSystem.current?.SelectForKeys(keepPlaying.gameObject);
        return true;
    }

    public void QuitNow()
    {
        quitDialog.SetActive(false);
        QuitConfirmation.Confirm();
        Runtime.Current?.Platform.Quit();
    }

    public void KeepPlaying()
    {
        quitDialog.SetActive(false);
        QuitConfirmation.Withdraw();
    }

    /// <summary>Builds the notice on a canvas of its own over everything else in the scene.</summary>
    public static ProgressNotice Add()
    {
        var canvas = UIFactory.CreateCanvas("Progress Notice", sortingOrder: 900);
        var root = canvas.transform;
        var notice = canvas.gameObject.AddComponent<ProgressNotice>();

        (GameObject go, Text text) Banner(string name, float y, Color edge)
        {
            var panel = UIFactory.CreatePanel(name, root, new Color(0.07f, 0.09f, 0.13f, 0.95f), cornerRadius: 12f, borderWidth: 2f);
            panel.borderColor = edge;
            panel.rectTransform.At(0.5f, 0f, 940, 96, 0, y);
            var text = UIFactory.CreateText("Text", panel.transform, "", 20, TextAnchor.MiddleLeft);
            text.rectTransform.Stretch(24, 10, 150, 10);
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
            panel.gameObject.SetActive(false);
            return (panel.gameObject, text);
        }

        (notice.onceBanner, notice.onceText) = Banner("Restored Notice", 24, UITheme.accent);
        var ok = UIFactory.CreateButton("OK Button", notice.onceBanner.transform, "OK", notice.DismissOnce, fontSize: 22);
        ok.GetComponent<RectTransform>().At(1f, 0.5f, 110, 52, -24, 0);
        (notice.saveBanner, notice.saveText) = Banner("Cannot Save Notice", 132, UITheme.bad);
        notice.saveText.rectTransform.Stretch(24, 10, 24, 10);

        var shade = UIFactory.CreateImage("Quit Question", root, new Color(0, 0, 0, 0.6f));
        shade.rectTransform.Stretch();
        var box = UIFactory.CreatePanel("Box", shade.transform);
        box.rectTransform.At(0.5f, 0.5f, 720, 300);
        var title = UIFactory.CreateText("Title", box.transform, "QUIT WITHOUT SAVING?", 30);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.At(0.5f, 0f, 660, 50, 0, 24);
        notice.quitText = UIFactory.CreateText("Text", box.transform, "", 22);
        notice.quitText.rectTransform.At(0.5f, 0.5f, 640, 110, 0, 10);
        notice.keepPlaying = UIFactory.CreateButton("Keep Playing Button", box.transform, "KEEP PLAYING (N)", notice.KeepPlaying, fontSize: 22);
        notice.keepPlaying.GetComponent<RectTransform>().At(0.5f, 1f, 280, 58, -150, -28);
        notice.quitAnyway = UIFactory.CreateButton("Quit Anyway Button", box.transform, "QUIT ANYWAY (Y)", notice.QuitNow, fontSize: 22);
        notice.quitAnyway.GetComponent<RectTransform>().At(0.5f, 1f, 280, 58, 150, -28);
        notice.quitDialog = shade.gameObject;
        notice.quitDialog.SetActive(false);
        return notice;
    }
}
