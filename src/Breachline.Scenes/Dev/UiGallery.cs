/*
 * Builds a 1280x720 screen of UI widgets in code and keeps part of it moving. Build makes the
 * canvases and one GalleryMotion, then hands that component to the column builders, which store
 * the widgets they create in its fields. From then on its Update derives fills, colours, alpha and
 * captions from Time.time, while buttons call its Clicked and the event system calls its Cancel.
 * The sliders and the group toggle bypass it: their listeners capture the widget they change.
 * GalleryImmediate shares nothing with the rest; it redraws its row on each OnGUI call and
 * remembers only the last label pressed.
 */
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Scenes.Dev;

/// <summary>
/// Every UI widget on one screen: buttons, toggles, sliders driving texts, fills of every kind, a fading
/// canvas group, the icon and weapon library, and a row of immediate-mode buttons.
/// </summary>
public static class UiGallery
{
    public const string Name = "ui";

    /// <summary>
    /// Slider captions are formatted with this so that the decimal sign stays a point: 3 shows as
    /// "3.0" even where the system culture would write "3,0".
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Build(Scene scene)
    {
        // The backdrop has its own canvas at a negative sorting order, so it stays behind the
        // gallery, and it stretches over the whole window where the frame below keeps a fixed
        // size.
        var back = UIFactory.CreateCanvas("Backdrop", sortingOrder: -10);
        var bg = UIFactory.CreateImage("Background", back.transform, new Color(0.1f, 0.12f, 0.16f));
        bg.rectTransform.Stretch();
        // A full-window image would otherwise be a candidate for pointer hits; it is decoration
        // only.
        bg.raycastTarget = false;

        var canvas = UIFactory.CreateCanvas("Gallery");
        // The reference 1280x720 area, centred: other aspects add room around it.
        var root = UIFactory.CreateRect("Frame", canvas.transform);
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
        // Added before the columns are built because the builders write into its fields and bind
        // buttons to its Clicked method.
        var motion = canvas.gameObject.AddComponent<GalleryMotion>();

        var title = UIFactory.CreateText("Title", root, "UI gallery", 38, TextAnchor.MiddleLeft);
        title.fontStyle = FontStyle.Bold;
        title.outlineWidth = 1.5f;
        title.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 52), new Vector2(24, 10));
        var subtitle = UIFactory.CreateText("Subtitle", root, "Mouse, keys (arrows, Tab, Return, Esc) and gamepad", 17, TextAnchor.MiddleLeft, UITheme.textDim);
        subtitle.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(420, 52), new Vector2(232, 12));

        // Columns are 400 wide and start at 20, 440 and 860, which leaves 20 between them and ends
        // the last at 1260, level with the weapon strip's right edge.
        BuildWidgets(Column(root, "Widgets", 20), motion);
        BuildFills(Column(root, "Fills and groups", 440), motion);
        BuildIcons(Column(root, "Icons", 860));
        BuildWeapons(root);

        canvas.gameObject.AddComponent<GalleryImmediate>();
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        // Cancel reaches the gallery through the event system and not through a widget, so it
        // counts whichever control has the focus.
        es.onCancel.AddPersistentListener(motion.Cancel);
    }

    /// <summary>
    /// Makes a titled panel and returns its rect as the parent for a builder's widgets. Panels run
    /// from y 78 to 588, just above the weapon strip at 598; the header ends at 48, so content
    /// starts at about 58.
    /// </summary>
    static RectTransform Column(Transform root, string header, float x)
    {
        var panel = UIFactory.CreatePanel(header, root, UITheme.panel, cornerRadius: 16);
        panel.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 510), new Vector2(x, 78));
        var h = UIFactory.CreateText("Header", panel.transform, header, 24, TextAnchor.MiddleLeft, UITheme.accent);
        h.fontStyle = FontStyle.Bold;
        h.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(360, 36), new Vector2(20, 12));
        return panel.rectTransform;
    }

    static void BuildWidgets(RectTransform panel, GalleryMotion motion)
    {
        var clicks = UIFactory.CreateText("Clicks", panel, "Not clicked yet", 19, TextAnchor.MiddleLeft, UITheme.textDim);
        clicks.rectTransform.Pos(230, 60, 160, 56);
        motion.clicksText = clicks;
        var play = UIFactory.CreateButton("Play", panel, "Play", motion.Clicked, Sprites.play);
        play.rectTransform.Pos(20, 60, 200, 56);
        ((Image)play.targetGraphic).color = new Color(0.92f, 0.5f, 0.12f);

        Sprite[] icons = { Sprites.home, Sprites.gear, Sprites.pause, Sprites.retry, Sprites.close };
        // A step of 72 with buttons 56 wide leaves gaps of 16; the fifth starts at 308 and ends at
        // 364, inside the 400 wide panel.
        for (int i = 0; i < icons.Length; i++)
            UIFactory.CreateIconButton("Icon " + icons[i].name, panel, icons[i], motion.Clicked, 56).rectTransform.Pos(20 + i * 72, 132, 56, 56);

        // Bound to the same handler as the working buttons, so the click counter shows whether a
        // press got through despite interactable being false.
        var locked = UIFactory.CreateButton("Locked", panel, "Locked", motion.Clicked, Sprites.lockIcon);
        locked.rectTransform.Pos(20, 204, 200, 56);
        locked.interactable = false;
        var note = UIFactory.CreateText("LockedNote", panel, "not interactable", 17, TextAnchor.MiddleLeft, UITheme.textDim);
        note.rectTransform.Pos(230, 204, 160, 56);

        var music = UIFactory.CreateToggle("Music", panel, "Music", true, 20);
        music.rectTransform.Pos(20, 276, 170, 40);
        var sound = UIFactory.CreateToggle("Sound", panel, "Sound effects", false, 20);
        sound.rectTransform.Pos(200, 276, 190, 40);

        // The caption is written by hand for the slider's starting value of 7, since the listener
        // is only attached after the slider exists. Change both together; the same goes for
        // "Sensitivity 3.0" and its 3.
        var volumeLabel = UIFactory.CreateText("VolumeLabel", panel, "Volume 7", 20, TextAnchor.MiddleLeft);
        volumeLabel.rectTransform.Pos(20, 330, 360, 28);
        var volume = UIFactory.CreateSlider("Volume", panel, 0, 10, 7, wholeNumbers: true);
        volume.rectTransform.Pos(14, 360, 372, 36);
        // The listener captures the label directly, so the caption follows the slider without a
        // field on GalleryMotion.
        volume.onValueChanged.AddPersistentListener(v => volumeLabel.text = string.Create(Inv, $"Volume {v:0}"));

        var sensLabel = UIFactory.CreateText("SensLabel", panel, "Sensitivity 3.0", 20, TextAnchor.MiddleLeft);
        sensLabel.rectTransform.Pos(20, 410, 360, 28);
        var sens = UIFactory.CreateSlider("Sensitivity", panel, 0.5f, 10f, 3f);
        sens.rectTransform.Pos(14, 440, 372, 36);
        sens.onValueChanged.AddPersistentListener(v => sensLabel.text = string.Create(Inv, $"Sensitivity {v:0.0}"));

        motion.cancelText = UIFactory.CreateText("Cancel", panel, "Esc or pad B: cancel", 17, TextAnchor.MiddleLeft, UITheme.textDim);
        motion.cancelText.rectTransform.Pos(20, 478, 360, 24);
    }

    static void BuildFills(RectTransform panel, GalleryMotion motion)
    {
        var track = UIFactory.CreateImage("HealthTrack", panel, new Color(0.03f, 0.04f, 0.06f, 0.9f));
        track.cornerRadius = 9;
        track.rectTransform.Pos(20, 60, 360, 22);
        // The fill is a child of its track and stretched to it, so moving or resizing the track
        // carries the fill along; GalleryMotion changes only its amount and colour.
        var health = UIFactory.CreateImage("Health", track.transform, UITheme.good);
        health.cornerRadius = 9;
        health.type = ImageType.Filled;
        health.rectTransform.Stretch();
        motion.health = health;
        // Starts empty because GalleryMotion.Update writes the text each frame, as it does for the
        // radial and alpha captions.
        motion.healthText = UIFactory.CreateText("HealthText", panel, "", 17, TextAnchor.MiddleLeft, UITheme.textDim);
        motion.healthText.rectTransform.Pos(20, 84, 200, 24);

        var vTrack = UIFactory.CreateImage("VerticalTrack", panel, new Color(0.03f, 0.04f, 0.06f, 0.9f));
        vTrack.cornerRadius = 8;
        vTrack.rectTransform.Pos(352, 118, 28, 130);
        var vFill = UIFactory.CreateImage("Vertical", vTrack.transform, UITheme.accent);
        vFill.cornerRadius = 8;
        vFill.type = ImageType.Filled;
        vFill.fillMethod = FillMethod.Vertical;
        vFill.rectTransform.Stretch();
        motion.vertical = vFill;

        motion.radials = new Image[2];
        // The two passes differ on purpose to cover both directions: the first is a ring filling
        // clockwise from the top, the second a disc filling the other way from the bottom. Both
        // get the same fill amount later.
        for (int i = 0; i < 2; i++)
        {
            float x = 20 + i * 160;
            // Created before the radial at the same place, so the faint full ring lies under it
            // and shows the part not yet filled.
            var ringBack = UIFactory.CreateImage("RadialBack" + i, panel, new Color(1, 1, 1, 0.08f), Sprites.ring);
            ringBack.rectTransform.Pos(x, 118, 130, 130);
            var radial = UIFactory.CreateImage("Radial" + i, panel, i == 0 ? UITheme.accent : new Color(0.35f, 0.7f, 1f), i == 0 ? Sprites.ring : Sprites.circle);
            radial.type = ImageType.Filled;
            radial.fillMethod = FillMethod.Radial360;
            radial.fillOrigin = i == 0 ? (int)Origin360.Top : (int)Origin360.Bottom;
            radial.fillClockwise = i == 0;
            radial.rectTransform.Pos(x, 118, 130, 130);
            // Replaces the opaque blue given at creation with a 35% one, so the ring behind the
            // disc shows through it.
            if (i == 1) radial.color = new Color(0.35f, 0.7f, 1f, 0.35f);
            var icon = UIFactory.CreateImage("RadialIcon" + i, radial.transform, Color.white, i == 0 ? Sprites.coin : WeaponSprites.grenade);
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            icon.rectTransform.Stretch(34, 34, 34, 34);
            motion.radials[i] = radial;
        }
        motion.radialText = UIFactory.CreateText("RadialText", panel, "", 17, TextAnchor.MiddleCenter, UITheme.textDim);
        motion.radialText.rectTransform.Pos(20, 252, 290, 24);

        var box = UIFactory.CreatePanel("GroupBox", panel, UITheme.panelLight, cornerRadius: 12);
        box.rectTransform.Pos(20, 290, 360, 200);
        // The group sits on a child that fills the box, not on the box itself, so that fading and
        // blocking reach the three buttons and the explanation but not the box's other children.
        var groupRoot = UIFactory.CreateRect("Group", box.transform);
        groupRoot.Stretch();
        var group = groupRoot.gameObject.AddComponent<CanvasGroup>();
        motion.group = group;
        string[] names = { "Alpha", "Beta", "Gamma" };
        for (int i = 0; i < 3; i++)
            UIFactory.CreateButton(names[i], groupRoot, names[i], motion.Clicked, null, 20).rectTransform.Pos(14 + i * 114, 16, 104, 48);
        var explain = UIFactory.CreateText("Explain", groupRoot, "These buttons sit in a canvas group that fades; switch the toggle to make the whole group refuse clicks.", 17, TextAnchor.UpperLeft, UITheme.textDim);
        explain.rectTransform.Pos(16, 76, 328, 60);
        // Parented to the box, outside the group. Inside it, switching the toggle off would
        // disable the toggle too and leave no way to switch the group back on.
        var gate = UIFactory.CreateToggle("Interactable", box.transform, "Group interactable", true, 19);
        gate.rectTransform.Pos(14, 148, 230, 40);
        gate.onValueChanged.AddPersistentListener(on => group.interactable = on);
        motion.alphaText = UIFactory.CreateText("Alpha", box.transform, "", 17, TextAnchor.MiddleRight, UITheme.textDim);
        motion.alphaText.rectTransform.Pos(240, 148, 106, 40);
    }

    static void BuildIcons(RectTransform panel)
    {
        // Leaves out the panel and button background shapes, and the weapon sprites, which
        // BuildWeapons shows in their own strip.
        var names = Sprites.names.Where(n => n is not ("panel" or "panelOutlined" or "button") && !WeaponSprites.weaponNames.Contains(n)).ToArray();
        const int cols = 5;
        for (int i = 0; i < names.Length; i++)
        {
            // Fills row by row: index 7 is column 2, row 1, so x is 168 and y is 144. With cells
            // 80 high, five rows end at 482 of the panel's 510, so 25 icons fit and a sixth row
            // would run past the bottom.
            float x = 20 + (i % cols) * 74, y = 58 + (i / cols) * 86;
            var cell = UIFactory.CreateImage("Cell " + names[i], panel, new Color(1, 1, 1, 0.05f));
            cell.cornerRadius = 10;
            cell.raycastTarget = false;
            cell.rectTransform.Pos(x, y, 66, 80);
            // A white tint leaves the coin's own colours as they are; the other icons take the
            // theme's text colour.
            var icon = UIFactory.CreateImage(names[i], cell.transform, names[i] == "coin" ? Color.white : UITheme.text, Sprites.Get(names[i]));
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            icon.rectTransform.Pos(11, 6, 44, 44);
            var label = UIFactory.CreateText("Label", cell.transform, names[i], 12, TextAnchor.MiddleCenter, UITheme.textDim);
            label.rectTransform.Pos(0, 54, 66, 22);
            // Lets a name wider than its 66 unit cell run past the edge on one line instead of
            // wrapping.
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
        }
    }

    static void BuildWeapons(Transform root)
    {
        var strip = UIFactory.CreatePanel("Weapons", root, UITheme.panel, cornerRadius: 16);
        strip.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(1240, 112), new Vector2(20, 598));
        // Matched by index with WeaponSprites.weaponNames, whose length drives the loop: keep the
        // same order and at least as many labels, or the lookup goes out of range.
        string[] labels = { "Pistol", "MP5", "Shotgun", "Rifle", "Sniper", "Grenade" };
        for (int i = 0; i < WeaponSprites.weaponNames.Length; i++)
        {
            float x = 20 + i * 204;
            var img = UIFactory.CreateImage(labels[i], strip.transform, UITheme.text, Sprites.Get(WeaponSprites.weaponNames[i]));
            img.preserveAspect = true;
            img.raycastTarget = false;
            img.rectTransform.Pos(x + 14, 10, 170, 68);
            var label = UIFactory.CreateText("Label", img.transform, labels[i], 17, TextAnchor.MiddleCenter, UITheme.textDim);
            // Hangs the caption under its picture by tying the label's top centre to the image's
            // bottom centre, 6 lower.
            label.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(170, 24), new Vector2(0, 6));
        }
    }
}

/// <summary>Moves the gallery's fills and fades its group so that every frame shows them working.</summary>
public sealed class GalleryMotion : Behaviour
{
    /// <summary>
    /// Set from outside by the gallery's builders. Update and the handlers check each for null, so
    /// the component also runs with only some of them wired.
    /// </summary>
    public Image health, vertical;
    public Image[] radials;
    public CanvasGroup group;
    public Text healthText, radialText, alphaText, clicksText, cancelText;
    int _clicks, _cancels;

    protected override void Update()
    {
        float t = Time.time;
        // Swings between 0.15 and 0.95, one cycle in about 7.9 seconds, so the bar never looks
        // quite empty or full.
        float h = 0.55f + 0.4f * MathF.Sin(t * 0.8f);
        if (health != null)
        {
            health.fillAmount = h;
            // Rescales that range to 0..1 for the blend: 0.15 gives the bad colour, 0.95 the good
            // one and 0.55 the midpoint. Changing the swing above means changing these numbers
            // too.
            health.color = Color.Lerp(UITheme.bad, UITheme.good, (h - 0.15f) / 0.8f);
        }
        if (healthText != null) healthText.text = string.Create(CultureInfo.InvariantCulture, $"Health {h * 100:0}%");
        // Its own speed and a phase offset keep this bar, which runs from 0.05 to 0.95, out of
        // step with the health bar.
        if (vertical != null) vertical.fillAmount = 0.5f + 0.45f * MathF.Sin(t * 1.3f + 1f);
        // Rises in a straight line from 0.15 to 0.85 over 4 seconds and falls back over the next
        // 4.
        float r = 0.15f + 0.7f * Mathf.PingPong(t * 0.25f, 1f);
        if (radials != null)
            foreach (var img in radials) if (img != null) img.fillAmount = r;
        if (radialText != null) radialText.text = string.Create(CultureInfo.InvariantCulture, $"Radial fills {r * 100:0}%");
        if (group != null)
        {
            // Goes from 0.3 to 1 in 2.5 seconds and back. Only alpha is driven here; interactable
            // belongs to the toggle, so a faded group still takes clicks while that is on.
            group.alpha = 0.3f + 0.7f * Mathf.PingPong(t * 0.4f, 1f);
            if (alphaText != null) alphaText.text = string.Create(CultureInfo.InvariantCulture, $"alpha {group.alpha:0.00}");
        }
    }

    /// <summary>
    /// Shared by the buttons of both the widget and the group column, so the count is their total.
    /// </summary>
    public void Clicked()
    {
        _clicks++;
        if (clicksText != null) clicksText.text = _clicks == 1 ? "Clicked once" : string.Create(CultureInfo.InvariantCulture, $"Clicked {_clicks} times");
    }

    public void Cancel()
    {
        _cancels++;
        if (cancelText != null) cancelText.text = string.Create(CultureInfo.InvariantCulture, $"Cancel pressed ({_cancels})");
    }
}

/// <summary>The immediate-mode row: four buttons and what was pressed last.</summary>
public sealed class GalleryImmediate : Behaviour
{
    /// <summary>
    /// Kept in a field because the immediate-mode buttons hold no state: a press is reported once,
    /// and the caption is rebuilt on each call.
    /// </summary>
    string _last = "none yet";
    static readonly string[] Labels = { "Rain", "Snow", "Sand Storm", "Polar Lights" };

    protected override void OnGUI()
    {
        // GUI units follow the window like the canvas; centre the row over the gallery frame.
        float ox = (Screen.width / GUI.scale - 1280) / 2, oy = (Screen.height / GUI.scale - 720) / 2;
        // With a window 1600 units wide ox is 160, so the row starts at 850, the same spot
        // relative to the centred frame as 690 at 1280.
        GUILayout.BeginArea(new Rect(690 + ox, 20 + oy, 580, 40));
        GUILayout.BeginHorizontal();
        foreach (var l in Labels)
            if (GUILayout.Button(l)) _last = l;
        GUILayout.EndHorizontal();
        GUILayout.EndArea();
        // Drawn after the loop, so a press handled in this call already shows in the caption.
        GUI.Label(new Rect(690 + ox, 56 + oy, 400, 20), "Immediate mode, last pressed: " + _last, new GUIStyle { fontSize = 14, textColor = UITheme.textDim });
    }
}
