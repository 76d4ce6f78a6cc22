/*
 * Fills the controller's tutorial fields from a HUD that already exists, so the HUD and its touch
 * controls must be built first. Build looks up each touch button by role, hands its object to the
 * controller, hooks the matching lesson to its press and makes a hint card for it. Buttons the HUD
 * lacks pass through as null: their lesson is not hooked, but their card is still made.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Touch;

namespace Breachline.Scenes.Gameplay;

/// <summary>
/// The first-level tutorial's side of the scene: the controls it hides and shows, its six hint cards (each
/// naming the keys, mouse buttons and pad buttons bound to its control) and the lesson operations bound to
/// the presses of those controls, so a key, the mouse, a pad or a finger passes a lesson alike.
/// </summary>
public static class GameplayTutorial
{
    public static void Build(GameplayController c, GameplayHudParts hud)
    {
        var touch = hud.Touch;
        var bindings = hud.Bindings;
        c.joyStick = touch.joystick != null ? touch.joystick.gameObject : null;
        var fire = touch.GetButton(TouchRole.Fire);
        var zoom = touch.GetButton(TouchRole.Zoom);
        var jump = touch.GetButton(TouchRole.Jump);
        var change = touch.GetButton(TouchRole.NextWeapon);
        var grenade = touch.GetButton(TouchRole.Grenade);
        c.fireBtn = GameObjectOf(fire);
        c.ZoomBtn = GameObjectOf(zoom);
        c.jumpBtn = GameObjectOf(jump);
        c.ChangeWeaponbtn = GameObjectOf(change);
        c.granadeBtn = GameObjectOf(grenade);

        // Hooked to the button's own press event, so the lesson is reached through whatever raises
        // that event, not through a separate input check here.
        Lesson(fire, c.PressFireBtn);
        Lesson(zoom, c.PressZoomBtn);
        Lesson(change, c.ChangeWeaponButton);
        Lesson(grenade, c.PressGeranadeBtn);
        Lesson(jump, c.PressJumpBtn);

        var frame = HudArt.Frame("Tutorial", 6);
        // Looking around has no button, so the control is null and no lesson is hooked for it
        // above.
        c.SwipeTouch = Hint(frame, "SwipeTouch", 1, "LOOK AROUND", "Swipe the right of the screen, or", "Look around with", null, bindings);
        c.PressFire = Hint(frame, "PressFire", 2, "FIRE", "Tap the fire button, or press", "Press", fire, bindings);
        c.PressZoom = Hint(frame, "PressZoom", 3, "ZOOM", "Tap the zoom button, or press", "Press", zoom, bindings);
        c.ChangeWeapon = Hint(frame, "ChangeWeapon", 4, "CHANGE WEAPON", "Tap the weapon button, or press", "Press", change, bindings);
        c.PressGrenade = Hint(frame, "PressGrenade", 5, "THROW A GRENADE", "Tap the grenade button, or press", "Press", grenade, bindings);
        c.PressJump = Hint(frame, "PressJump", 6, "JUMP", "Tap the jump button, or press", "Press", jump, bindings);
    }

    /// <summary>
    /// Shown as the total on the cards ("2/6"). The step numbers in Build are typed by hand, so
    /// adding a hint means changing both.
    /// </summary>
    public const int LessonCount = 6;

    static GameObject GameObjectOf(TouchButton b) => b != null ? b.gameObject : null;

    static void Lesson(TouchButton button, Action lesson)
    {
        if (button != null) button.onPress.AddPersistentListener(lesson);
    }

    static GameObject Hint(RectTransform frame, string name, int step, string title, string touchHow, string deviceHow, TouchButton control, DesktopBindings bindings)
    {
        const float w = 560, h = 132;
        var card = HudArt.Box(name, frame, HudArt.Panel, 14f);
        // Centred on a layout 1280 wide: (1280 - 560) / 2 puts the left edge at 360.
        card.rectTransform.Pos((1280 - w) / 2, 420, w, h);
        var bar = UIFactory.CreateImage("Accent", card.transform, HudArt.Amber);
        bar.raycastTarget = false;
        bar.rectTransform.Pos(0, 16, 5, h - 32);
        var kicker = HudArt.Label("Step", card.transform, $"TUTORIAL  {step}/{LessonCount}", 14, HudArt.Amber, bold: true);
        kicker.rectTransform.Pos(28, 14, 300, 18);
        var head = HudArt.Label("Title", card.transform, title, 30, HudArt.Ink, bold: true);
        head.rectTransform.Pos(28, 34, w - 56, 38);
        head.shadowOffset = new Vector2(0, 2);
        var line = HudArt.Label("How", card.transform, deviceHow, 18, HudArt.Dim, TextAnchor.MiddleRight);
        line.rectTransform.Pos(28, 80, 258, 32);

        var chip = HudArt.Box("Keys", card.transform, HudArt.Quiet, 8f);
        // The chip starts 14 past the end of the line at its left (28 + 258 = 286) and is 560 -
        // 328 = 232 wide, so it ends at 532 and leaves the same margin of 28 as the title.
        chip.rectTransform.Pos(300, 78, w - 328, 36);
        var keys = HudArt.Label("KeysTxt", chip.transform, "", 18, HudArt.Amber, TextAnchor.MiddleCenter, bold: true);
        keys.rectTransform.Stretch();

        var hint = card.gameObject.AddComponent<TutorialHint>();
        hint.bindings = bindings;
        hint.control = control;
        hint.keysText = keys;
        hint.howText = line;
        hint.touchHow = touchHow;
        hint.deviceHow = deviceHow;
        // Switched off once its fields are set, so the card stays out of sight until the holder of
        // the returned object activates it.
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
