/*
 * Lays out the options card with its tabs, footer, Back button and five pages, and hands the
 * pieces to an OptionsScreen that runs them. Each page method stacks rows from shared helpers and
 * returns the control that should come first on that page. A row joins a control that writes a
 * setting with an IOptionRow in the screen's rows list that reads it back, so what is shown
 * follows the stored value and not the click. Most settings go through PlayerOptions.Change; mouse
 * sensitivity and the two sound switches have their own paths.
 */
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Game;
using Breachline.Kits.Fps;
using Breachline.Scenes.Menus;

namespace Breachline.Scenes.Options;

/// <summary>Builds the options screen inside a parent that spans the 1280x720 reference frame.</summary>
public static class OptionsBuilder
{
    /// <summary>
    /// The value column runs from x 470 to 850 inside the 1060 wide card. A page is H - 190 = 410
    /// high, which holds eight rows: row 7 starts at 364 and its control ends at 408. A ninth row
    /// would run over the footer and the Back button.
    /// </summary>
    const float W = 1060, H = 600, RowH = 52, CaptionX = 44, ValueX = 470, ValueW = 380;
    /// <summary>
    /// Keeps decimal points and percent signs the same whatever the system's language.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <param name="parent">A rect the size of the reference frame; the screen's card is centred in it.</param>
    /// <param name="onClose">What Back does (the menu's Back, or closing the overlay in play).</param>
    /// <param name="handlesCancel">Esc and pad B close the screen (no menu around it does that).</param>
    public static OptionsScreen Build(RectTransform parent, Action onClose, bool handlesCancel)
    {
        // Opaque: in play it lies over the pause panel.
        var card = MenuArt.PanelBox("Options Card", parent, MenuArt.Panel.WithAlpha(1f));
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(W, H));
        var screen = card.gameObject.AddComponent<OptionsScreen>();
        screen.onClose = onClose;
        screen.handlesCancel = handlesCancel;

        MenuArt.Kicker("Options Kicker", card.transform, "OPTIONS", 40, 22);
        var tabs = new Button[OptionsScreen.PageNames.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            // A copy per pass, because the click runs long after the loop. Capturing i itself
            // would make every tab ask for page PageNames.Length, which does not exist.
            int page = i;
            var tab = MenuArt.MenuButton("Tab " + OptionsScreen.PageNames[i], card.transform, OptionsScreen.PageNames[i], null, MenuArt.Style.Quiet, () => screen.ShowPage(page, byKeys: false));
            // Five tabs end at 40 + 4 * 198 + 186 = 1018. A sixth would start at 1030 and leave
            // the card, so another page needs narrower tabs.
            tab.rectTransform.Pos(40 + i * 198, 52, 186, 44);
            tabs[i] = tab;
        }
        screen.tabs = tabs;

        var footer = MenuArt.Label("Footer", card.transform, "", 18, MenuArt.Dim);
        // Ends at x 800, which leaves 30 units before the Back button at 830.
        footer.rectTransform.Pos(40, H - 70, W - 300, 40);
        footer.horizontalOverflow = HorizontalWrapMode.Wrap;
        screen.footer = footer;
        var back = MenuArt.MenuButton("Back Button", card.transform, "BACK", Sprites.arrowLeft, MenuArt.Style.Primary, screen.Close);
        back.rectTransform.Pos(W - 230, H - 76, 190, 52);

        var pages = new GameObject[OptionsScreen.PageNames.Length];
        var firsts = new Selectable[pages.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            var rt = UIFactory.CreateRect("Page " + OptionsScreen.PageNames[i], card.transform);
            // Pages lie on top of one another in the same rect, from y 112 to 522, just above the
            // Back button at 524.
            rt.Pos(0, 112, W, H - 190);
            pages[i] = rt.gameObject;
        }
        var ctx = new Ctx(screen);
        // The indexes must match the order of OptionsScreen.PageNames, which gives the tabs and
        // page objects their names. A name added there without a line here would give an empty
        // page with no first control.
        firsts[0] = Display(ctx, pages[0].transform);
        firsts[1] = Controls(ctx, pages[1].transform);
        firsts[2] = Keys(ctx, pages[2].transform);
        firsts[3] = Audio(ctx, pages[3].transform);
        firsts[4] = Game(ctx, pages[4].transform);
        screen.pages = pages;
        screen.firsts = firsts;
        // Comes last, once tabs, pages, firsts and all rows are in place for the screen to work
        // with.
        screen.ShowPage(0, select: false);
        return screen;
    }

    /// <summary>
    /// Carries the screen to the page and row helpers, which add to its rows list and bind buttons
    /// to its methods.
    /// </summary>
    sealed record Ctx(OptionsScreen Screen);

    // ----- pages -----

    static Selectable Display(Ctx c, Transform page)
    {
        // An empty resolution stands for fitting the screen. The list of modes is asked for at
        // each step, not when the page is built, and a stored size that is not in it moves to the
        // first or last entry.
        var first = Choice(c, page, 0, "Resolution", "The window's size when it is not full screen.",
            () => string.IsNullOrEmpty(PlayerOptions.Current.resolution) ? "Fit to the screen" : PlayerOptions.Current.resolution,
            d => PlayerOptions.Change(o => o.resolution = Step(DisplayModes.Current(), o.resolution, d)));
        Choice(c, page, 1, "Window mode", "Borderless covers the screen without changing its mode; F11 switches too.",
            () => Words(PlayerOptions.Current.windowMode),
            d => PlayerOptions.Change(o => o.windowMode = Step(PlayerOptions.WindowModes, o.windowMode, d)));
        OnOff(c, page, 2, "Vertical sync", "Waits for the screen's refresh: no tearing.", () => PlayerOptions.Current.vsync, v => PlayerOptions.Change(o => o.vsync = v));
        Choice(c, page, 3, "Frame cap", "The most frames per second the game draws.",
            () => FrameCap(PlayerOptions.Current.frameCap),
            d => PlayerOptions.Change(o => o.frameCap = Step(PlayerOptions.FrameCaps, o.frameCap, d)));
        // Adds 5% per step and rounds to the nearest twentieth, so repeated steps do not gather
        // float error: 0.95 + 0.05 becomes 20 / 20 = 1, shown as 100%.
        Choice(c, page, 4, "UI scale", "Size of the in-level HUD.",
            () => PlayerOptions.Current.uiScale.ToString("0%", Inv),
            d => PlayerOptions.Change(o => o.uiScale = MathF.Round((o.uiScale + d * 0.05f) * 20f) / 20f));
        Choice(c, page, 5, "Graphics quality", "Shadows and effects.",
            () => Words(PlayerOptions.Current.graphicsQuality),
            d => PlayerOptions.Change(o => o.graphicsQuality = Step(PlayerOptions.Qualities, o.graphicsQuality, d)));
        return first;
    }

    static Selectable Controls(Ctx c, Transform page)
    {
        // This value lives in PlayerPrefs and not in PlayerOptions; 3 is shown until the player
        // has saved one.
        var first = SliderRow(c, page, 0, "Mouse sensitivity", "Also on the pause panel.", 0.5f, 10f, false,
            () => PlayerPrefs.HasKey(SavedKeys.SensAim) ? PlayerPrefs.GetFloat(SavedKeys.SensAim) : 3f,
            v =>
            {
                PlayerPrefs.SetFloat(SavedKeys.SensAim, v);
                // A level in play has a CameraLook that must be told at once; in the menu there
                // may be none, and the saved value is enough. As PlayerOptions.Change is not
                // involved, the change has to be announced by hand.
                var look = Behaviour.FindObjectOfType<CameraLook>();
                if (look != null) look.setSens(v);
                PlayerOptions.NotifyChanged();
            },
            v => v.ToString("0.0", Inv));
        // Rounds to steps of 5%: a drag to 0.33 gives 6.6, rounds to 7 and is stored as 0.35. The
        // next refresh moves the handle onto the stored value.
        SliderRow(c, page, 1, "Zoomed sensitivity", "Looking while zoomed, as a share of the mouse sensitivity.", 0.2f, 2f, false,
            () => PlayerOptions.Current.zoomSensitivity, v => PlayerOptions.Change(o => o.zoomSensitivity = MathF.Round(v * 20f) / 20f),
            v => v.ToString("0%", Inv));
        OnOff(c, page, 2, "Invert vertical look", "Moving the mouse up looks down.", () => PlayerOptions.Current.invertY, v => PlayerOptions.Change(o => o.invertY = v));
        SliderRow(c, page, 3, "Field of view", "Horizontal degrees on a 16:9 screen; wider screens see more at the sides.",
            PlayerOptions.MinFieldOfView, PlayerOptions.MaxFieldOfView, true,
            () => PlayerOptions.Current.fieldOfView, v => PlayerOptions.Change(o => o.fieldOfView = v), v => v.ToString("0", Inv) + "\u00b0");
        // With two states the direction does not matter, so stepping either way flips the setting.
        // Crouch below works the same way.
        Choice(c, page, 4, "Zoom", "Toggle: a press zooms in, the next zooms out. Hold: zoomed while held.",
            () => PlayerOptions.Current.zoomToggle ? "Toggle" : "Hold", _ => PlayerOptions.Change(o => o.zoomToggle = !o.zoomToggle));
        Choice(c, page, 5, "Crouch", "Toggle: a press crouches, the next stands. Hold: crouched while held.",
            () => PlayerOptions.Current.crouchToggle ? "Toggle" : "Hold", _ => PlayerOptions.Change(o => o.crouchToggle = !o.crouchToggle));
        return first;
    }

    static Selectable Keys(Ctx c, Transform page)
    {
        Selectable first = null;
        var all = InputActions.All;
        // Rounds up, so an odd count puts the extra action in the first column: 17 actions give 9
        // and 8, and index 9 starts the second column at x 540. The reset button's position relies
        // on the second column never being the longer one.
        int perColumn = (all.Count + 1) / 2;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            float x = 40 + (i / perColumn) * 500, y = (i % perColumn) * 34;
            var cap = MenuArt.Label(a.Name + " Caption", page, a.Label, 17, MenuArt.Ink);
            cap.rectTransform.Pos(x, y, 200, 30);
            // The variable a is new in each pass, so these clicks keep their own action. Key and
            // pad buttons differ only in the pad flag, which tells the screen which kind of input
            // to listen for.
            var key = Small(page, a.Name + " Key", x + 200, y, 150, () => c.Screen.Listen(a.Name, pad: false));
            var pad = Small(page, a.Name + " Pad", x + 356, y, 120, () => c.Screen.Listen(a.Name, pad: true));
            // Only the first pass sets this, so focus starts on the key button of the first
            // action; with no actions it stays null.
            first ??= key.button;
            // The text is looked up again at each refresh, so a new binding or a reset shows
            // without rebuilding the page.
            c.Screen.rows.Add(new TextRow(key.label, () => Bound(a.Name, pad: false)));
            c.Screen.rows.Add(new TextRow(pad.label, () => Bound(a.Name, pad: true)));
        }
        var reset = MenuArt.MenuButton("Reset Keys", page, "RESET TO DEFAULTS", Sprites.retry, MenuArt.Style.Normal, c.Screen.ResetBindings);
        // Under the second column, which is a row shorter: below the first it would sit on the footer line.
        reset.rectTransform.Pos(540, (all.Count - perColumn) * 34 + 2, 300, 36);
        return first;
    }

    static Selectable Audio(Ctx c, Transform page)
    {
        var first = SliderRow(c, page, 0, "Master volume", "Everything the game plays.", 0f, 1f, false,
            () => PlayerOptions.Current.masterVolume, v => PlayerOptions.Change(o => o.masterVolume = v), Percent);
        SliderRow(c, page, 1, "Music volume", "", 0f, 1f, false,
            () => PlayerOptions.Current.musicVolume, v => PlayerOptions.Change(o => o.musicVolume = v), Percent);
        SliderRow(c, page, 2, "Effects volume", "Shots, voices and the interface.", 0f, 1f, false,
            () => PlayerOptions.Current.effectsVolume, v => PlayerOptions.Change(o => o.effectsVolume = v), Percent);

        // The two switches of the sound popup, with icons that show how they are set.
        var popup = page.gameObject.AddComponent<SettingsPopUp>();
        popup.btnImgList = SettingsPlaces.Icons;
        // The out argument writes the icon straight into the popup's field, so the popup and the
        // row's SwitchRow hold the same Image. The row reads its state from Constant, not from
        // PlayerOptions.
        Switch(c, page, 3, "Sound effects", Sprites.speakerOn, Sprites.speakerOff, Constant.IsSoundOn, popup.SoundBtnClick, out popup.soundImg);
        Switch(c, page, 4, "Music", Sprites.musicOn, Sprites.musicOff, Constant.IsMusicOn, popup.MusicBtnClick, out popup.musicImg);
        return first;
    }

    static Selectable Game(Ctx c, Transform page)
    {
        var first = Choice(c, page, 0, "Difficulty", "How hard the enemies hit and how fast they react.",
            () => Words(PlayerOptions.Current.difficulty), d => PlayerOptions.Change(o => o.difficulty = Step(PlayerOptions.Difficulties, o.difficulty, d)));
        OnOff(c, page, 1, "Auto-fire", "Fires on its own while the crosshair is on an enemy.", () => PlayerOptions.Current.autoFire, v => PlayerOptions.Change(o => o.autoFire = v));
        Choice(c, page, 2, "Crosshair", "", () => Words(PlayerOptions.Current.crosshairStyle) + ", " + PlayerOptions.Current.crosshairColor,
            d => PlayerOptions.Change(o =>
            {
                // Styles first, then colours: one row walks every pair.
                int s = Array.IndexOf(PlayerOptions.CrosshairStyles, o.crosshairStyle), k = Array.IndexOf(PlayerOptions.CrosshairColors, o.crosshairColor);
                int n = PlayerOptions.CrosshairStyles.Length * PlayerOptions.CrosshairColors.Length;
                // Numbers the pairs as colour * styles + style, with an unknown style or colour
                // counted as the first. With 3 styles and 4 colours, a step on from style 2 of
                // colour 0 gives 3, which is style 0 of colour 1. A step back from 0 gives -1,
                // which the double remainder turns into 11, the last pair.
                int at = ((Math.Max(0, k) * PlayerOptions.CrosshairStyles.Length + Math.Max(0, s) + d) % n + n) % n;
                o.crosshairStyle = PlayerOptions.CrosshairStyles[at % PlayerOptions.CrosshairStyles.Length];
                o.crosshairColor = PlayerOptions.CrosshairColors[at / PlayerOptions.CrosshairStyles.Length];
            }));
        OnOff(c, page, 3, "Colour-blind markers", "Enemy and pickup markers in blue and orange.", () => PlayerOptions.Current.colorBlindMarkers, v => PlayerOptions.Change(o => o.colorBlindMarkers = v));
        OnOff(c, page, 4, "Hitmarker", "A mark at the crosshair for each hit: red for a kill, a ring for a head shot.", () => PlayerOptions.Current.hitmarker, v => PlayerOptions.Change(o => o.hitmarker = v));
        OnOff(c, page, 5, "Damage numbers", "", () => PlayerOptions.Current.damageNumbers, v => PlayerOptions.Change(o => o.damageNumbers = v));
        Choice(c, page, 6, "On-screen controls", "Auto: shown after you touch the screen, hidden with keyboard, mouse or pad.",
            () => Words(PlayerOptions.Current.touchControls), d => PlayerOptions.Change(o => o.touchControls = Step(PlayerOptions.TouchModes, o.touchControls, d)));
        OnOff(c, page, 7, "Pause when the window loses focus", "", () => PlayerOptions.Current.pauseOnFocusLoss, v => PlayerOptions.Change(o => o.pauseOnFocusLoss = v));
        return first;
    }

    // ----- rows -----

    static Text Caption(Transform page, int row, string caption, string help, out float y)
    {
        // The row's top also goes back to the caller, so that the control lines up with its
        // caption.
        y = row * RowH;
        var t = MenuArt.Label(caption + " Caption", page, caption, 21, MenuArt.Ink, bold: true);
        t.rectTransform.Pos(CaptionX, y, ValueX - CaptionX - 16, help.Length > 0 ? 28 : 44);
        // Help must not be null; an empty string means no help line, and the caption then takes
        // the full 44 height. With help, the second line ends at y + 47, inside the 52 of the row.
        if (help.Length > 0)
        {
            var h = MenuArt.Label(caption + " Help", page, help, 14, MenuArt.Dim);
            h.rectTransform.Pos(CaptionX, y + 27, ValueX - CaptionX - 16, 20);
            h.horizontalOverflow = HorizontalWrapMode.Overflow;
        }
        return t;
    }

    /// <summary>
    /// The stepper covers the whole value box and tells back from on by the half that was clicked.
    /// The step action only changes the setting; the text starts empty and changes when its TextRow
    /// is refreshed.
    /// </summary>
    static OptionStepper Choice(Ctx c, Transform page, int row, string caption, string help, Func<string> value, Action<int> step)
    {
        Caption(page, row, caption, help, out float y);
        var bg = UIFactory.CreateImage(caption + " Value", page, MenuArt.Olive);
        bg.cornerRadius = 8;
        bg.rectTransform.Pos(ValueX, y + 2, ValueW, 42);
        var s = bg.gameObject.AddComponent<OptionStepper>();
        s.targetGraphic = bg;
        s.step = step;
        var left = HudIcon(bg.transform, Sprites.arrowLeft);
        left.rectTransform.Pos(10, 11, 20, 20);
        var right = HudIcon(bg.transform, Sprites.arrowRight);
        right.rectTransform.Pos(ValueW - 30, 11, 20, 20);
        var text = MenuArt.Label("Text", bg.transform, "", 20, MenuArt.Ink, TextAnchor.MiddleCenter, bold: true);
        // Leaves 36 units free at both ends so that long values stay off the arrows.
        text.rectTransform.Pos(36, 0, ValueW - 72, 42);
        c.Screen.rows.Add(new TextRow(text, value));
        return s;
    }

    /// <summary>
    /// A Choice with two values: the direction is dropped, and set receives the opposite of what
    /// get returns at that moment.
    /// </summary>
    static OptionStepper OnOff(Ctx c, Transform page, int row, string caption, string help, Func<bool> get, Action<bool> set) =>
        Choice(c, page, row, caption, help, () => get() ? "On" : "Off", _ => set(!get()));

    /// <summary>
    /// Shares its name with the SliderRow class: a plain call means this method, while new
    /// SliderRow makes the row object that keeps the slider and its number up to date.
    /// </summary>
    static Slider SliderRow(Ctx c, Transform page, int row, string caption, string help, float min, float max, bool whole,
        Func<float> get, Action<float> set, Func<float, string> format)
    {
        Caption(page, row, caption, help, out float y);
        var slider = UIFactory.CreateSlider(caption + " Slider", page, min, max, get(), whole);
        ((RectTransform)slider.transform).Pos(ValueX, y + 4, ValueW - 90, 38);
        var number = MenuArt.Label(caption + " Number", page, "", 20, MenuArt.Amber, TextAnchor.MiddleRight, bold: true);
        number.rectTransform.Pos(ValueX + ValueW - 86, y + 2, 86, 42);
        // Added after the slider was created with its starting value, so building the page does
        // not write the setting back. Refreshing does not either, since the row sets the value
        // without notifying.
        slider.onValueChanged.AddPersistentListener(v => set(v));
        c.Screen.rows.Add(new SliderRow(slider, number, get, format));
        return slider;
    }

    static void Switch(Ctx c, Transform page, int row, string caption, Sprite on, Sprite off, Func<bool> state, Action click, out Image icon)
    {
        Caption(page, row, caption, "", out float y);
        // RefreshAll is passed along with the click action because the icon and the word only
        // change through their SwitchRow.
        var b = MenuArt.IconButton(caption + " Switch", page, on, null, 44, click, c.Screen.RefreshAll);
        b.rectTransform.Pos(ValueX, y, 44, 44);
        // Counts on IconButton making the icon its first child. Another child placed before it
        // would hand the wrong Image, or null, to both the row and the caller.
        icon = b.transform.GetChild(0).gameObject.GetComponent<Image>();
        var word = MenuArt.Label(caption + " State", page, "", 20, MenuArt.Amber, bold: true);
        word.rectTransform.Pos(ValueX + 60, y, 120, 44);
        c.Screen.rows.Add(new SwitchRow(icon, word, state, on, off));
    }

    /// <summary>
    /// Returns the label beside the button because the Keys page rewrites its text. The label may
    /// be null, which TextRow accepts by doing nothing.
    /// </summary>
    static (Button button, Text label) Small(Transform page, string name, float x, float y, float w, Action click)
    {
        var b = MenuArt.MenuButton(name, page, "", null, MenuArt.Style.Quiet, click);
        b.rectTransform.Pos(x, y, w, 30);
        var label = b.gameObject.GetComponentInChildren<Text>();
        if (label != null)
        {
            label.fontSize = 16;
            label.alignment = TextAnchor.MiddleCenter;
        }
        return (b, label);
    }

    static Image HudIcon(Transform parent, Sprite sprite)
    {
        var i = UIFactory.CreateImage("Arrow", parent, MenuArt.Dim, sprite);
        i.preserveAspect = true;
        // Lets a click on an arrow fall through to the stepper beneath, which decides the
        // direction itself.
        i.raycastTarget = false;
        return i;
    }

    // ----- values -----

    static string Bound(string action, bool pad)
    {
        // Keeps only the inputs of the wanted kind, pad or not, and joins their names, so two
        // matches read as "A / B". With none it gives "-", so the button is not left blank.
        var o = PlayerOptions.Current;
        var names = InputActions.Inputs(o, action).Where(i => InputActions.IsPad(i) == pad).Select(InputActions.DisplayName).ToArray();
        return names.Length == 0 ? "-" : string.Join(" / ", names);
    }

    /// <summary>
    /// Turns a share into whole percent: 0.456 reads "46%".
    /// </summary>
    static string Percent(float v) => v.ToString("0%", Inv);

    /// <summary>
    /// Raises only the first letter, so "borderless" reads "Borderless"; null and empty both give
    /// an empty text.
    /// </summary>
    static string Words(string value) => string.IsNullOrEmpty(value) ? "" : char.ToUpperInvariant(value[0]) + value[1..];

    /// <summary>
    /// Two values are not rates and get words of their own; any other number is shown as it stands,
    /// so 60 reads "60 fps".
    /// </summary>
    static string FrameCap(int cap) => cap switch
    {
        -1 => "Monitor refresh",
        0 => "Unlimited",
        _ => cap.ToString(Inv) + " fps",
    };

    /// <summary>The entry <paramref name="d"/> places after <paramref name="current"/> in <paramref name="list"/>, wrapping round.</summary>
    internal static T Step<T>(IReadOnlyList<T> list, T current, int d)
    {
        if (list.Count == 0) return current;
        int i = -1;
        // The first match wins, so entries should differ: in A, B, B, C a step on from B lands on
        // the second B, is found as the first again, and never reaches C.
        for (int k = 0; k < list.Count; k++)
            if (EqualityComparer<T>.Default.Equals(list[k], current)) { i = k; break; }
        // A value that is not in the list enters from the end that fits the direction: stepping on
        // gives the first entry, stepping back the last.
        if (i < 0) return list[d >= 0 ? 0 : list.Count - 1];
        // The remainder in C# keeps the sign, hence the added count: in a list of 4, a step back
        // from 0 gives -1, then 3, the last entry.
        return list[((i + d) % list.Count + list.Count) % list.Count];
    }
}
