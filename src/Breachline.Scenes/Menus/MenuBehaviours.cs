using System.Globalization;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Ads;

namespace Breachline.Scenes.Menus;

/// <summary>
/// Keyboard and pad focus for the menus: when a screen has finished fading in, or a dialog opens over it,
/// its first control becomes the one the first arrow or Tab selects; a player already moving with keys or
/// a pad gets it selected at once. The mouse does not see it.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    public UIManager menu;
    /// <summary>Screen names and the control each one starts from.</summary>
    public string[] screens = Array.Empty<string>();
    public Selectable[] screenDefaults = Array.Empty<Selectable>();
    /// <summary>Dialogs over a screen and the control each starts from while open.</summary>
    public GameObject[] dialogs = Array.Empty<GameObject>();
    public Selectable[] dialogDefaults = Array.Empty<Selectable>();
    /// <summary>Chooses the control of a screen at the moment it opens (level selection picks the saved level), or null.</summary>
    public Func<string, Selectable> choose;

    string _focused;
    bool[] _dialogWasOpen = Array.Empty<bool>();

    protected override void Update()
    {
        if (menu == null) return;
        if (_dialogWasOpen.Length != dialogs.Length) _dialogWasOpen = new bool[dialogs.Length];
        for (int i = 0; i < dialogs.Length; i++)
        {
            bool open = dialogs[i] != null && dialogs[i].activeInHierarchy;
            if (open && !_dialogWasOpen[i] && i < dialogDefaults.Length) Focus(dialogDefaults[i]);
            if (!open && _dialogWasOpen[i]) _focused = null; // back to the screen's own control
            _dialogWasOpen[i] = open;
        }
        var group = menu.currentMenuGroup;
        if (menu.currentMenu == _focused || group == null || !group.interactable) return;
        _focused = menu.currentMenu;
        var pick = choose?.Invoke(_focused);
        if (pick == null)
            for (int i = 0; i < screens.Length && i < screenDefaults.Length; i++)
                if (screens[i] == _focused) pick = screenDefaults[i];
        Focus(pick);
    }

    static void Focus(Selectable s)
    {
        var es = EventSystem.current;
        if (es == null) return;
        es.firstSelectedGameObject = s == null ? null : s.gameObject;
        // Only a player on keys or a pad sees a selection; for the mouse the next arrow starts here.
        if (es.navigationHighlight && s != null && s.isActiveAndEnabled) s.Select();
        else es.SetSelectedGameObject(null);
    }
}

/// <summary>Esc and pad B: an open dialog closes first, otherwise the navigator goes back one step.</summary>
public sealed class MenuCancel : Behaviour
{
    public UIManager menu;

    public void Cancel()
    {
        if (menu == null) return;
        if (menu.exitPanel != null && menu.exitPanel.activeInHierarchy)
        {
            menu.exitPanel_Off();
            return;
        }
        menu.Back();
    }
}

/// <summary>Shows a saved whole number in a text, refreshed when it changes.</summary>
public sealed class SavedNumberLabel : Behaviour
{
    public Text target;
    public string key;
    /// <summary>Turns the value into the shown text.</summary>
    public Func<int, string> format = v => v.ToString(CultureInfo.InvariantCulture);

    int? _shown;

    protected override void Update()
    {
        if (target == null || key is null) return;
        int v = PlayerPrefs.GetInt(key);
        if (_shown == v) return;
        _shown = v;
        target.text = format(v);
    }
}

/// <summary>Marks which play mode is saved: the level-mode or the free-mode button.</summary>
public sealed class PlayModeMarks : Behaviour
{
    public Image levelMode, freeMode;
    public Text levelModeText, freeModeText;
    public Color on = MenuArt.Amber, off = MenuArt.Olive;
    public Color onText = new(0.1f, 0.08f, 0.04f), offText = MenuArt.Ink;

    /// <summary>Says why a free-mode match would bring no waves yet: they follow the level 1 training.</summary>
    public Text freeModeNote;

    protected override void Update()
    {
        bool free = PlayerPrefs.GetInt(SavedKeys.freemode) == 1;
        Paint(levelMode, levelModeText, !free);
        Paint(freeMode, freeModeText, free);
        if (freeModeNote != null)
            freeModeNote.gameObject.SetActive(free && PlayerPrefs.GetInt(SavedKeys.TutorialEnd) != 2);
    }

    void Paint(Image img, Text text, bool active)
    {
        if (img != null) img.color = active ? on : off;
        if (text != null) text.color = active ? onText : offText;
    }
}

/// <summary>A fill that grows from empty to full over <see cref="seconds"/> of game time each time its panel opens.</summary>
public sealed class CoverProgress : Behaviour
{
    public Image fill;
    public float seconds = UIManager.ReturnCoverSeconds + UIManager.ReturnAfterAdSeconds;
    float _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        if (fill != null) fill.fillAmount = 0f;
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        if (fill != null) fill.fillAmount = seconds <= 0f ? 1f : Math.Clamp(_elapsed / seconds, 0f, 1f);
    }
}

/// <summary>Cycles field tips in a text on game time.</summary>
public sealed class LoadingTips : Behaviour
{
    public Text target;
    public string[] tips = Array.Empty<string>();
    public float secondsEach = 3.4f;
    float _elapsed;
    int _shown = -1;

    protected override void Update()
    {
        if (target == null || tips.Length == 0) return;
        _elapsed += Time.deltaTime;
        int i = (int)(_elapsed / secondsEach) % tips.Length;
        if (i == _shown) return;
        _shown = i;
        target.text = tips[i];
    }
}

/// <summary>Developer start on one screen of the main menu: opens it right after the navigator's own start.</summary>
public sealed class OpenScreenOnStart : Behaviour
{
    public UIManager menu;
    public string screen;
    /// <summary>What the menu's own button for that screen also does (the store panel, the settings popup), or null.</summary>
    public Action also;

    protected override void Start()
    {
        if (menu == null || screen is null) return;
        menu.OpenMenu(screen);
        also?.Invoke();
    }
}

/// <summary>Shows its image only while a text has something to say (the coin beside an empty reward).</summary>
public sealed class ShownWithText : Behaviour
{
    public Text text;
    Image _image;

    protected override void Awake() => _image = gameObject.GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (_image != null) _image.enabled = text != null && text.text.Length > 0;
    }
}

/// <summary>
/// Shrinks a screen's reference area while a banner sits at the top of the window, just enough that
/// nothing of the screen hides under it.
/// </summary>
public sealed class BannerSpace : Behaviour
{
    public Canvas canvas;
    public RectTransform frame;
    public const float Height = 720f;

    protected override void LateUpdate()
    {
        if (canvas == null || frame == null) return;
        var banner = AdLayer.Instance.BannerRect;
        float k = 1f;
        if (banner is { } b && b.y <= 0.5f)
        {
            float covered = b.height / canvas.scaleFactor;
            float margin = (canvas.size.Y - Height) / 2f;
            k = Math.Clamp(1f - MathF.Max(0f, covered - margin) / Height, 0.5f, 1f);
        }
        if (frame.localScale.X != k) frame.localScale = new System.Numerics.Vector3(k, k, 1f);
    }
}
