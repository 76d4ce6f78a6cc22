/*
 * Assembles the level's whole interface in code, with Build as the entry point. Build makes the
 * HUD frame, the touch controls and the panel frame in turn, and helper methods fill each of them
 * with widgets. The helpers hand their results out by assignment: objects the running level needs
 * go into fields of the GameplayController, and the rest go into the GameplayHudParts that Build
 * returns. Order matters, because the weapon card looks up a touch button and the pause panel
 * takes the desktop bindings, so both must follow the touch controls. The four panels are created
 * switched off, and their root objects are given to the controller.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Touch;
using Breachline.Kits.Fps;

namespace Breachline.Scenes.Gameplay;

/// <summary>The HUD, touch-control and panel canvases of the gameplay scene.</summary>
public sealed class GameplayHudParts
{
    /// <summary>
    /// The canvas found above the HUD frame. The touch controls have a canvas of their own, and the
    /// panels hang from a second frame.
    /// </summary>
    public Canvas Canvas;
    public TouchControls Touch;
    public DesktopBindings Bindings;
    public GunDataManager Loadout;
    public LevelObjective Objective;
    public LevelComplete Complete;
    public LevelFailed Failed;
    public LevelPause Pause;
    /// <summary>The pause panel's RESUME.</summary>
    public Button PauseResume;
    /// <summary>
    /// The same Text as Complete.CashReward, so writing to either changes the one label on the
    /// complete panel.
    /// </summary>
    public Text CompleteReward;
    public Text WeaponName;
}

/// <summary>
/// Builds what the player sees over the level: health, weapon and ammunition on the left, the target, alive and
/// kill counts in the middle, the level's reward and the per-kill counter on the right, the touch controls bound
/// to the input bridge (and through the desktop bindings to keys, mouse and pad), and the objective, complete,
/// failed and pause panels bound to the controller.
/// </summary>
public static class GameplayHud
{
    /// <summary>
    /// Reads scene.Input and scene.Rig.look while building, so both must be set before the call.
    /// The controller's methods are only bound to buttons here, not called.
    /// </summary>
    public static GameplayHudParts Build(GameplayController c, GameplayParts scene)
    {
        var parts = new GameplayHudParts();
        var frame = HudArt.Frame("HUD", 5);
        parts.Canvas = frame.GetComponentInParent<Canvas>();

        // Takes the frame's parent rather than the frame, so the stretched image covers the whole
        // parent and stays outside the frame that HudScale is given below.
        Blood(c, frame.parent);
        Health(c, frame);
        Counts(c, frame);
        Reward(c, frame);

        var touchCanvas = UIFactory.CreateCanvas("Touch Controls", 4);
        var touch = parts.Touch = TouchLayout.CreateDefault(touchCanvas.transform);
        // With keyboard, mouse or pad the view stays clear; a real touch brings the controls up.
        touch.gameObject.AddComponent<TouchVisibility>().controls = touch;
        var bindings = parts.Bindings = touchCanvas.gameObject.AddComponent<DesktopBindings>();
        // These defaults last until GameplayOptions.Bind runs on the same bindings, because it
        // clears them before adding the player's own keys.
        bindings.ApplyDefaults(touch);
        BindControls(touch, scene.Input, c);
        PickUpControls(touch, scene.Input);

        // Must come after the touch layout exists, since the loadout keeps a reference to its
        // grenade button.
        parts.Loadout = Loadout(frame, touch, parts);
        parts.Canvas.gameObject.AddComponent<HudScale>().frame = frame;

        var panels = HudArt.Frame("Panels", 20);
        Objective(c, panels, parts);
        Complete(c, panels, parts);
        Failed(c, panels, parts);
        // Reads parts.Bindings for the options overlay, so the bindings have to be assigned by
        // this point.
        Pause(c, panels, parts, scene);
        return parts;
    }

    // ----- HUD -----

    static void Blood(GameplayController c, Transform canvas)
    {
        // The sprite is white and carries only transparency, so the red comes from this colour.
        // Its alpha of 0.85 scales the sprite's own alpha and caps the rim's strength.
        var blood = UIFactory.CreateImage("BloodImg", canvas, new Color(0.7f, 0.02f, 0.02f, 0.85f), BloodSprite.Value);
        blood.rectTransform.Stretch();
        // The image spans the whole view, so as a raycast target it could take touches meant for
        // the controls.
        blood.raycastTarget = false;
        blood.gameObject.SetActive(false);
        // The controller gets the GameObject, not the Image, so it shows or hides the effect by
        // activating it.
        c.BloodImg = blood.gameObject;
    }

    static void Health(GameplayController c, RectTransform frame)
    {
        var card = HudArt.Box("Health", frame, HudArt.Card);
        card.rectTransform.Pos(24, 20, 300, 44);
        var heart = HudArt.Icon("Heart", card.transform, Sprites.heart, HudArt.Danger);
        heart.rectTransform.Pos(12, 9, 26, 26);
        var track = UIFactory.CreateImage("Health Track", card.transform, new Color(0.02f, 0.025f, 0.02f, 0.95f));
        track.cornerRadius = 8;
        track.raycastTarget = false;
        track.rectTransform.Pos(48, 13, 236, 18);
        var fill = UIFactory.CreateImage("PlayerHealthBar", track.transform, HudArt.Good);
        fill.cornerRadius = 6;
        // A filled image shows the share of itself given by fillAmount, so health is drawn by
        // setting a value from 0 to 1 and the rectangle never has to be resized. It starts at 1, a
        // full bar.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 1f;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch(2, 2, 2, 2);
        fill.gameObject.AddComponent<HealthBarTint>().bar = fill;
        c.PlayerHealthBar = fill;
    }

    static void Counts(GameplayController c, RectTransform frame)
    {
        var card = HudArt.Box("Counts", frame, HudArt.Card);
        // The width of 400 holds three cells of 133, 399 in all. A fourth cell would need a wider
        // card.
        card.rectTransform.Pos(440, 16, 400, 62);
        c.TargetTxt = Cell(card.transform, "Target", "TARGET", 0, Sprites.crosshair, HudArt.Amber, out _);
        c.Alive = Cell(card.transform, "Alive", "ALIVE", 1, Sprites.heart, HudArt.Ink, out var aliveCell);
        c.Kills = Cell(card.transform, "Kills", "KILLS", 2, Sprites.star, HudArt.Ink, out _);
        // The whole cell is handed over, so switching Enemyimg off hides the icon, the caption and
        // the number together.
        c.Enemyimg = aliveCell;
    }

    /// <summary>
    /// Returns the number's Text for the controller to write to, and gives the enclosing object
    /// through the out parameter. Columns count from 0 and set the left edge: column 2 starts at 2
    /// * 133 = 266.
    /// </summary>
    static Text Cell(Transform card, string name, string caption, int column, Sprite icon, Color color, out GameObject cell)
    {
        var rt = UIFactory.CreateRect(name + " Cell", card);
        rt.Pos(column * 133f, 0, 133, 62);
        cell = rt.gameObject;
        var ic = HudArt.Icon(name + " Icon", rt, icon, HudArt.Dim);
        ic.rectTransform.Pos(16, 22, 20, 20);
        var cap = HudArt.Label(name + " Caption", rt, caption, 13, HudArt.Dim, bold: true);
        cap.rectTransform.Pos(44, 8, 84, 16);
        var value = HudArt.Label(name + "Txt", rt, "0", 28, color, bold: true);
        value.rectTransform.Pos(44, 24, 84, 32);
        value.shadowOffset = new Vector2(0, 2);
        // The divider sits on a cell's left edge, so the first column goes without one and three
        // cells get two dividers.
        if (column > 0)
        {
            var rule = UIFactory.CreateImage("Rule", rt, HudArt.Rim);
            rule.raycastTarget = false;
            rule.rectTransform.Pos(0, 12, 1.5f, 38);
        }
        return value;
    }

    static void Reward(GameplayController c, RectTransform frame)
    {
        var card = HudArt.Box("Reward", frame, HudArt.Card);
        card.rectTransform.PosRight(100, 16, 196, 62);
        var coin = HudArt.Icon("Coin", card.transform, Sprites.coin, HudArt.Amber);
        coin.rectTransform.Pos(14, 20, 24, 24);
        var cap = HudArt.Label("Reward Caption", card.transform, "REWARD", 13, HudArt.Dim, bold: true);
        cap.rectTransform.Pos(46, 8, 140, 16);
        var cash = c.CashTExt = HudArt.Label("CashTExt", card.transform, "0", 28, HudArt.Amber, bold: true);
        cash.rectTransform.Pos(46, 24, 140, 32);
        cash.shadowOffset = new Vector2(0, 2);

        // The per-kill counter under it (hidden in free mode with its chip).
        var chip = HudArt.Box("scoreImg", frame, HudArt.Card, 8);
        // The top of 84 is the reward card's top of 16 plus its height of 62 and a gap of 6.
        // Moving or resizing that card means changing this number too.
        chip.rectTransform.PosRight(100, 84, 196, 32);
        var star = HudArt.Icon("Star", chip.transform, Sprites.star, HudArt.Amber);
        star.rectTransform.Pos(14, 7, 18, 18);
        var label = HudArt.Label("Kill Bonus Caption", chip.transform, "SCORE", 13, HudArt.Dim, bold: true);
        label.rectTransform.Pos(46, 8, 60, 16);
        var bonus = c.gamePlayReward = HudArt.Label("gamePlayReward", chip.transform, "0", 18, HudArt.Ink, TextAnchor.MiddleRight, bold: true);
        bonus.rectTransform.Pos(96, 4, 86, 24);
        c.scoreImg = chip.gameObject;

        var marker = HudArt.Label("enimiDeadReward", frame, "+100", 40, HudArt.Amber, TextAnchor.MiddleCenter, bold: true);
        marker.rectTransform.Pos(440, 210, 400, 50);
        marker.shadowOffset = new Vector2(0, 3);
        // Starts hidden. The controller receives the object below and can show it when a kill is
        // rewarded.
        marker.gameObject.SetActive(false);
        c.enimiDeadReward = marker.gameObject;

        var score = c.ScoreTxt = HudArt.Label("ScoreTxt", frame, "0", 18, HudArt.Ink);
        score.rectTransform.Pos(0, 0, 10, 10);
        // The controller still gets a real Text to write to, but the object is inactive, so its
        // number is not drawn while it stays that way.
        score.gameObject.SetActive(false);
    }

    /// <summary>Weapon icon, ammunition and grenades, kept by the loadout.</summary>
    static GunDataManager Loadout(RectTransform frame, TouchControls touch, GameplayHudParts parts)
    {
        // Sits 6 below the health card, which ends at 20 + 44 = 64, and shares its left edge and
        // width.
        var card = HudArt.Box("Weapon", frame, HudArt.Card);
        card.rectTransform.Pos(24, 70, 300, 64);
        var icon = HudArt.Icon("GunImage", card.transform, WeaponSprites.pistol, HudArt.Ink);
        icon.rectTransform.Pos(12, 8, 96, 48);
        var ammo = HudArt.Label("GunBullets", card.transform, "0/0", 28, HudArt.Ink, bold: true);
        ammo.rectTransform.Pos(120, 8, 110, 48);
        ammo.shadowOffset = new Vector2(0, 2);
        var nade = HudArt.Icon("Grenade Icon", card.transform, WeaponSprites.grenade, HudArt.Dim);
        nade.rectTransform.Pos(236, 20, 24, 24);
        var nades = HudArt.Label("grenadesTxt", card.transform, "0", 20, HudArt.Dim, bold: true);
        nades.rectTransform.Pos(262, 16, 32, 32);

        // An empty rectangle with no image or button. It only gives the loadout an object to hold
        // as VideoBtn.
        var video = UIFactory.CreateRect("VideoBtn", frame);
        var loadout = card.gameObject.AddComponent<GunDataManager>();
        loadout.GunImage = icon;
        loadout.GunBullets = ammo;
        loadout.grenadesTxt = nades;
        var grenadeButton = touch.GetButton(TouchRole.Grenade);
        // The layout may have no grenade button. The reference is then null rather than an
        // exception here.
        loadout.GrenadeBtnObj = grenadeButton != null ? grenadeButton.gameObject : null;
        // Eight entries drawn from five sprites, since pistol, submachine gun and assault rifle
        // each appear twice. The array carries no names, only positions, so inserting or
        // reordering an entry shifts the icons after it.
        loadout.GunIcons = new[]
        {
            WeaponSprites.pistol, WeaponSprites.pistol, WeaponSprites.submachineGun, WeaponSprites.shotgun,
            WeaponSprites.submachineGun, WeaponSprites.assaultRifle, WeaponSprites.assaultRifle, WeaponSprites.sniperRifle,
        };
        loadout.VideoBtn = video.gameObject;
        return loadout;
    }

    // ----- touch controls -----

    static void BindControls(TouchControls touch, InputControl input, GameplayController c)
    {
        // Turns a press into handler(true) and a release into handler(false). A role without a
        // button in the layout is skipped, so a reduced layout still binds the rest.
        void Hold(TouchRole role, Action<bool> handler)
        {
            var b = touch.GetButton(role);
            if (b == null) return;
            b.onPress.AddPersistentListener(() => handler(true));
            b.onRelease.AddPersistentListener(() => handler(false));
        }
        Hold(TouchRole.Fire, input.Fire_UI);
        Hold(TouchRole.Reload, input.Reload_UI);
        Hold(TouchRole.Jump, input.Jump_UI);
        // Goes through GameplayOptions so the hold or toggle option is read at the moment of each
        // press and a change applies at once. With toggle on, a press flips the crouch and the
        // release does nothing.
        Hold(TouchRole.Crouch, v => GameplayOptions.Crouch(input, v));
        Hold(TouchRole.Grenade, input.ThrowGrenades);
        Hold(TouchRole.NextWeapon, input.SwitchWeapon);
        Hold(TouchRole.PickUp, input.PickWeapon);
        // Every zoom call flips the zoom, so only the press is bound.
        var zoom = touch.GetButton(TouchRole.Zoom);
        if (zoom != null)
        {
            zoom.onPress.AddPersistentListener(() => input.Zoom_UI(true));
            // The release is bound as well, but ZoomReleased passes it on only when the zoom
            // option is hold and zoomHold is set. In toggle mode letting go leaves the zoom as it
            // is.
            zoom.onRelease.AddPersistentListener(() => GameplayOptions.ZoomReleased(input));
        }
        var pause = touch.GetButton(TouchRole.Pause);
        // GamePause is also what the pause panel's RESUME calls, so the one method serves both to
        // enter and to leave the pause.
        if (pause != null) pause.onPress.AddPersistentListener(c.GamePause);
    }

    static void PickUpControls(TouchControls touch, InputControl input)
    {
        var pick = touch.GetButton(TouchRole.PickUp);
        // Without a pick-up button nothing is created, and ItemPickUpObj and ItemInfoTxt on the
        // input bridge are left unassigned.
        if (pick == null) return;
        var info = HudArt.Label("ItemInfoTxt", pick.transform, "", 18, HudArt.Ink, TextAnchor.MiddleCenter, bold: true);
        info.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(260, 26), new Vector2(0, -8));
        // An item name wider than the 260 of the rectangle runs past its sides instead of wrapping
        // onto a second line.
        info.horizontalOverflow = HorizontalWrapMode.Overflow;
        info.shadowOffset = new Vector2(0, 2);
        input.ItemPickUpObj = pick.gameObject;
        input.ItemInfoTxt = info;
        // The label is a child of the button, so this hides both, and activating ItemPickUpObj
        // brings both back.
        pick.gameObject.SetActive(false);
    }

    // ----- panels -----

    static RectTransform PanelRoot(string name, RectTransform panels, float width, float height, out RectTransform card)
    {
        // Hung from the frame's parent so that the veil covers the whole parent, not just the
        // frame's area. The card is its child, so activating the veil alone shows or hides the
        // complete panel.
        var veil = UIFactory.CreateImage(name, panels.parent, HudArt.Veil);
        veil.rectTransform.Stretch();
        var box = UIFactory.CreatePanel(name + " Card", veil.transform, HudArt.Panel, 14f, 1.5f);
        box.borderColor = HudArt.Rim;
        box.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(width, height));
        card = box.rectTransform;
        veil.gameObject.SetActive(false);
        // Callers get the veil as the panel's root and put their components on it; visible content
        // belongs on the card from the out parameter.
        return veil.rectTransform;
    }

    static Text Title(Transform card, string text, Color color, float width)
    {
        var bar = UIFactory.CreateImage("Title Bar", card, color);
        bar.raycastTarget = false;
        bar.rectTransform.Pos(36, 44, 28, 5);
        var t = HudArt.Label("Title", card, text, 34, color, bold: true);
        // Leaves 24 free on the right: with a card width of 560 the text runs from 76 to 536.
        t.rectTransform.Pos(76, 26, width - 100, 40);
        t.shadowOffset = new Vector2(0, 3);
        return t;
    }

    /// <summary>
    /// Lays out one icon, caption and number line and returns the number's Text. The number ends 40
    /// short of the card's right edge. At width 560 the caption spans 78 to 308 and the number 320
    /// to 520, so a narrower card squeezes only the caption.
    /// </summary>
    static Text Row(Transform card, string name, string caption, Sprite icon, float y, float width, Color color)
    {
        var ic = HudArt.Icon(name + " Icon", card, icon, color);
        ic.rectTransform.Pos(40, y + 6, 26, 26);
        var cap = HudArt.Label(name + " Caption", card, caption, 18, HudArt.Dim, bold: true);
        cap.rectTransform.Pos(78, y, width - 330, 38);
        var value = HudArt.Label(name, card, "0", 30, color, TextAnchor.MiddleRight, bold: true);
        value.rectTransform.Pos(width - 240, y, 200, 38);
        return value;
    }

    static void Objective(GameplayController c, RectTransform panels, GameplayHudParts parts)
    {
        const float w = 620, h = 360;
        var root = PanelRoot("LevelObjectivePanel", panels, w, h, out var card);
        var kicker = HudArt.Label("Kicker", card, "MISSION BRIEFING", 16, HudArt.Amber, bold: true);
        kicker.rectTransform.Pos(40, 24, 300, 20);
        var title = HudArt.Label("Title", card, "OBJECTIVE", 34, HudArt.Ink, bold: true);
        title.rectTransform.Pos(40, 46, 400, 42);
        var text = HudArt.Label("_objectiveTxt", card, "", 24, HudArt.Ink, TextAnchor.UpperLeft);
        text.rectTransform.Pos(40, 104, w - 80, 100);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var reward = Row(card, "_rewardTxt", "REWARD", Sprites.coin, 214, w, HudArt.Amber);
        var close = HudArt.Button("CloseBtn", card, "START", Sprites.play, true, c.levelObjective_Off);
        // Measured back from the card's size: x is 620 - 260 = 360, which leaves 40 on the right,
        // and y is 360 - 84 = 276, which leaves 28 below.
        close.rectTransform.Pos(w - 260, h - 84, 220, 56);

        // PanelRoot has already switched the root off, so the component's fields are filled before
        // the panel is first shown.
        var panel = parts.Objective = root.gameObject.AddComponent<LevelObjective>();
        panel._objectiveTxt = text;
        panel._rewardTxt = reward;
        panel.CloseBtn = close;
        root.gameObject.AddComponent<PanelFocus>().first = close;
        c._levelObjectivePanel = root.gameObject;
    }

    static void Complete(GameplayController c, RectTransform panels, GameplayHudParts parts)
    {
        const float w = 560, h = 420;
        var root = PanelRoot("LevelCompletePanel", panels, w, h, out var card);
        Title(card, "LEVEL COMPLETE", HudArt.Amber, w);
        // What the level earned: the reward paid, the kill score (shown, not paid), the kills and the time it took.
        var cash = Row(card, "CashReward", "REWARD PAID", Sprites.coin, 92, w, HudArt.Amber);
        // Rows step by 46, their height of 38 plus a gap of 8: 92, 138, 184, 230. An added row has
        // to keep clear of the buttons at h - 90 = 330.
        var bonus = Row(card, "BonusEarned", "SCORE", Sprites.star, 138, w, HudArt.Ink);
        // This number goes straight to the controller, while the other three rows are handed to
        // components on the panel.
        c.TotalKills = Row(card, "TotalKills", "KILLS", Sprites.crosshair, 184, w, HudArt.Ink);
        var time = Row(card, "LevelTime", "TIME", Sprites.trophy, 230, w, HudArt.Ink);
        var summary = root.gameObject.AddComponent<LevelSummary>();
        summary.bonus = bonus;
        summary.time = time;
        // The clock goes on the panel frame, not on the root beside the summary, because the root
        // is inactive while the level is played and a component there would not be updated.
        summary.clock = panels.gameObject.AddComponent<LevelClock>();
        var home = HudArt.Button("Button1 Home", card, "HOME", Sprites.home, false, c.OnHomePressed);
        home.rectTransform.Pos(40, h - 90, 200, 56);
        var next = HudArt.Button("Button2 Continue", card, "CONTINUE", Sprites.arrowRight, true, c.OnContinueePressed);
        next.rectTransform.Pos(w - 260, h - 90, 220, 56);
        // Both buttons start disabled and this class leaves them so. The panel component receives
        // them as Button1 and Button2, and enabling them is up to the code holding those
        // references.
        home.interactable = next.interactable = false;

        var panel = parts.Complete = root.gameObject.AddComponent<LevelComplete>();
        panel.CashReward = cash;
        panel.Button1 = home;
        panel.Button2 = next;
        // The reward label component and the panel's CashReward share one Text, so whichever
        // writes last decides what is shown.
        root.gameObject.AddComponent<LevelRewardLabel>().target = cash;
        root.gameObject.AddComponent<PanelFocus>().first = next;
        parts.CompleteReward = cash;
        c._levelComplete = root.gameObject;
    }

    static void Failed(GameplayController c, RectTransform panels, GameplayHudParts parts)
    {
        const float w = 560, h = 320;
        var root = PanelRoot("LevelFailedPanel", panels, w, h, out var card);
        Title(card, "MISSION FAILED", HudArt.Danger, w);
        var note = HudArt.Label("Note", card, "You were taken down. Regroup and try again.", 20, HudArt.Dim);
        note.rectTransform.Pos(40, 88, w - 80, 30);
        var cash = Row(card, "CashReward", "Reward if completed:", Sprites.coin, 130, w, HudArt.Dim);
        var home = HudArt.Button("Button1 Home", card, "HOME", Sprites.home, false, c.OnHomePressed);
        home.rectTransform.Pos(40, h - 90, 200, 56);
        var retry = HudArt.Button("Button2 Replay", card, "RETRY", Sprites.retry, true, c.OnReplayPressed);
        retry.rectTransform.Pos(w - 260, h - 90, 220, 56);
        // Disabled at first like the complete panel's buttons, and passed on to LevelFailed in the
        // same way.
        home.interactable = retry.interactable = false;

        var panel = parts.Failed = root.gameObject.AddComponent<LevelFailed>();
        panel.CashReward = cash;
        panel.Button1 = home;
        panel.Button2 = retry;
        root.gameObject.AddComponent<PanelFocus>().first = retry;
        c._levelFailed = root.gameObject;
    }

    static void Pause(GameplayController c, RectTransform panels, GameplayHudParts parts, GameplayParts scene)
    {
        const float w = 560, h = 470;
        var root = PanelRoot("LevelPausedPanel", panels, w, h, out var card);
        Title(card, "PAUSED", HudArt.Ink, w);
        var cap = HudArt.Label("Sensitivity Caption", card, "AIM SENSITIVITY", 18, HudArt.Dim, bold: true);
        cap.rectTransform.Pos(40, 100, 300, 30);
        var value = HudArt.Label("senTxt", card, "3.0", 26, HudArt.Amber, TextAnchor.MiddleRight, bold: true);
        value.rectTransform.Pos(w - 160, 98, 120, 34);
        // The slider runs from 0.5 to 10 and takes its starting position from the look's
        // sensitivity at build time.
        var slider = UIFactory.CreateSlider("SenSlider", card, 0.5f, 10f, scene.Rig.look.sensitivity);
        slider.rectTransform().Pos(40, 140, w - 80, 36);

        var resume = parts.PauseResume = HudArt.Button("Resume", card, "RESUME", Sprites.play, true, c.GamePause);
        resume.rectTransform.Pos(40, 214, w - 80, 56);
        // Created without a click handler, because the overlay it opens needs this button and the
        // panel first. The handler is added once the overlay exists.
        var options = HudArt.Button("Options", card, "OPTIONS", Sprites.gear, false);
        options.rectTransform.Pos(40, 284, w - 80, 56);
        var restart = HudArt.Button("Restart", card, "RESTART", Sprites.retry, false, c.OnReplayPressed);
        restart.rectTransform.Pos(40, h - 100, (w - 96) / 2, 56);
        var home = HudArt.Button("Home", card, "HOME", Sprites.home, false, c.OnHomePressed);
        // Two buttons share the row: each is (560 - 96) / 2 = 232 wide, the first from 40 to 272
        // and this one from 288 to 520, with 16 between them.
        home.rectTransform.Pos(56 + (w - 96) / 2, h - 100, (w - 96) / 2, 56);

        var panel = parts.Pause = root.gameObject.AddComponent<LevelPause>();
        panel.SenSlider = slider;
        panel.senTxt = value;
        // Connected after SenSlider and senTxt are set, so the first change already finds both
        // fields filled.
        slider.onValueChanged.AddPersistentListener(panel.updateSliderValue);
        root.gameObject.AddComponent<PanelFocus>().first = resume;
        var overlay = PauseOptions.Build(root.gameObject, panel, parts.Bindings, options);
        options.onClick.AddPersistentListener(overlay.Open);
        c._levelPaused = root.gameObject;
    }

    /// <summary>
    /// Gives components without a rectTransform property, such as the slider, the same access
    /// through a call. The cast throws if the object has a plain Transform.
    /// </summary>
    static RectTransform rectTransform(this Component c) => (RectTransform)c.transform;

    // A red rim that leaves the middle of the view clear.
    static readonly Lazy<Sprite> BloodSprite = new(() =>
    {
        // Runs once, on the first read of BloodSprite.Value. Later HUDs reuse the same sprite.
        const int w = 128, h = 72;
        var t = new Texture2D(w, h) { name = "Blood Rim", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Maps pixel centres to -1 to 1 on both axes, with 0 in the middle of the texture.
                float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                float r = MathF.Sqrt(dx * dx * 0.9f + dy * dy * 1.1f);
                // Clear up to a distance of 0.55 and full from 1.15 on. The middle of a side edge
                // has r of about 0.94, so a is about 0.65 and the squared alpha about 0.42; in the
                // corners r is about 1.4 and a is clamped to 1. Squaring makes the inner edge fade
                // in gently.
                float a = Math.Clamp((r - 0.55f) / 0.6f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        t.Apply();
        return Sprite.Create(t, default, "bloodRim");
    });
}
