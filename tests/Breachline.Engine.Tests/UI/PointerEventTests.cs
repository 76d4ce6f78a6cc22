/*
 * Tests which object receives pointer events, and in what order, for the mouse and for touches.
 * Boxes carry a PointerLog, which writes each event as name:event:pointer; the mouse appears as
 * pointer 1000 and a finger under its own id. Input set between two Frame calls is handled
 * together in the next one, so tests split press, move and release over frames where the order
 * matters. Full lists are compared where no extra event may appear, single entries where only the
 * receiver counts.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.UI;

public class PointerEventTests : UITest
{
    [Fact]
    public void The_topmost_target_takes_the_click_and_the_one_beneath_gets_nothing()
    {
        var canvas = NewCanvas();
        var under = Box(canvas.transform, "Under", 100, 100, 300, 300).gameObject.AddComponent<PointerLog>();
        // Created later, so it lies above its sibling; (200, 200) is inside both and (120, 120)
        // only inside Under.
        var over = Box(canvas.transform, "Over", 150, 150, 100, 100).gameObject.AddComponent<PointerLog>();

        Click(200, 200);
        Assert.Equal(new[] { "Over:enter:1000", "Over:down:1000", "Over:up:1000", "Over:click:1000" }, over.Events);
        Assert.Empty(under.Events); // a sibling beneath: not even hovered

        Click(120, 120);
        Assert.Contains("Under:click:1000", under.Events);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_click_through()
    {
        var canvas = NewCanvas();
        var under = Box(canvas.transform, "Under", 0, 0, 400, 400).gameObject.AddComponent<PointerLog>();
        var overlay = Box(canvas.transform, "Overlay", 0, 0, 400, 400);
        var overlayLog = overlay.gameObject.AddComponent<PointerLog>();
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        // The group sits on the overlay itself and takes it out of the hit test, so the pointer
        // finds what lies beneath.
        group.blocksRaycasts = false;

        Click(50, 50);
        Assert.Contains("Under:click:1000", under.Events);
        Assert.Empty(overlayLog.Events);

        group.blocksRaycasts = true;
        // Emptied because the first click is still listed and would fail the last check.
        under.Events.Clear();
        Click(50, 50);
        Assert.Contains("Overlay:click:1000", overlayLog.Events);
        Assert.DoesNotContain("Under:click:1000", under.Events);
    }

    /// <summary>
    /// The place where the button is switched off: on itself, by a group on its own object, or by a
    /// group on its parent.
    /// </summary>
    public enum Gate { Button, Group, GroupAbove }

    [Theory]
    [InlineData(Gate.Button)]
    [InlineData(Gate.Group)]
    [InlineData(Gate.GroupAbove)]
    public void A_button_switched_off_takes_no_click_and_does_not_pass_it_on(Gate gate)
    {
        var canvas = NewCanvas();
        // Covers the button's whole area, so a click that the disabled button let through would be
        // logged here.
        var behind = Box(canvas.transform, "Behind", 0, 0, 600, 600).gameObject.AddComponent<PointerLog>();
        var holder = UIFactory.CreateRect("Holder", canvas.transform);
        holder.Stretch();
        int clicks = 0;
        var button = UIFactory.CreateButton("Play", holder, "Play", () => clicks++);
        button.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 60), new Vector2(100, 100));
        switch (gate)
        {
            case Gate.Button: button.interactable = false; break;
            case Gate.Group: button.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case Gate.GroupAbove: holder.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
        }

        Click(150, 120);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
        // A disabled button still stops the pointer: the click is used up, not handed to what lies
        // behind.
        Assert.DoesNotContain("Behind:click:1000", behind.Events);

        button.interactable = true;
        // Covers all three gates without asking which was used, since the walk starts at the
        // button's own object. The count of 1 then also shows that the earlier click was not kept
        // for later.
        foreach (var g in button.GroupsAbove()) g.interactable = true;
        Click(150, 120);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_released_over_another_object_clicks_neither()
    {
        var canvas = NewCanvas();
        var a = Box(canvas.transform, "A", 0, 0, 100, 100).gameObject.AddComponent<PointerLog>();
        var b = Box(canvas.transform, "B", 200, 0, 100, 100).gameObject.AddComponent<PointerLog>();
        In.MoveMouse(50, 50);
        In.PressMouse();
        Frame();
        // Its own frame while the button is held, so that leaving A and entering B are both
        // noticed before the release.
        In.MoveMouse(250, 50);
        Frame();
        In.ReleaseMouse();
        Frame();
        Assert.Contains("A:down:1000", a.Events);
        // The release goes to the object that was pressed, even though the pointer is over B by
        // then; a click needs both on one object.
        Assert.Contains("A:up:1000", a.Events);
        Assert.DoesNotContain(a.Events, e => e.Contains("click"));
        Assert.DoesNotContain(b.Events, e => e.Contains("click"));
        Assert.Contains("A:exit:1000", a.Events);
        Assert.Contains("B:enter:1000", b.Events);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_follows_the_pointer_and_ends_on_release()
    {
        var canvas = NewCanvas();
        var pad = Box(canvas.transform, "Pad", 0, 0, 500, 500).gameObject.AddComponent<PointerLog>();
        In.hasTouchScreen = true;
        // The mouse is taken away so that the log holds the finger's events alone.
        In.mousePresent = false;
        In.TouchDown(3, new Vector2(100, 100));
        Frame();
        In.TouchMove(3, new Vector2(104, 100)); // inside the threshold: no drag yet
        Frame();
        Assert.DoesNotContain("Pad:begindrag:3", pad.Events);
        // About 32 pixels from the start, past the threshold: begindrag and the first drag come in
        // this same frame, and the next move adds the second drag.
        In.TouchMove(3, new Vector2(130, 110));
        Frame();
        In.TouchMove(3, new Vector2(160, 120));
        Frame();
        In.TouchUp(3);
        Frame();
        // No click follows a drag, and exit comes last because a lifted finger is over nothing.
        Assert.Equal(new[] { "Pad:enter:3", "Pad:down:3", "Pad:begindrag:3", "Pad:drag:3", "Pad:drag:3", "Pad:up:3", "Pad:enddrag:3", "Pad:exit:3" },
            pad.Events);
        Assert.Equal(new Vector2(160, 120), pad.LastPosition);
    }

    [Fact]
    public void Two_fingers_drag_a_stick_and_press_fire_at_the_same_time()
    {
        var canvas = NewCanvas();
        var stick = Box(canvas.transform, "Stick", 0, 300, 300, 300).gameObject.AddComponent<PointerLog>();
        var fire = Box(canvas.transform, "Fire", 900, 400, 200, 200).gameObject.AddComponent<PointerLog>();
        In.hasTouchScreen = true;
        In.mousePresent = false;

        In.TouchDown(0, new Vector2(150, 450));
        Frame();
        In.TouchMove(0, new Vector2(190, 420));
        // The second finger lands in the frame in which the first passes the threshold, 50 pixels
        // from its start: each pointer keeps its own press and drag state.
        In.TouchDown(1, new Vector2(1000, 500));
        Frame();
        Assert.True(EventSystem.current.IsPointerOverGameObject(0));
        Assert.True(EventSystem.current.IsPointerOverGameObject(1));
        In.TouchMove(0, new Vector2(220, 400));
        // Fire is released without having moved, so it gets a click, while the stick's drag goes
        // on for one more move.
        In.TouchUp(1);
        Frame();
        In.TouchMove(0, new Vector2(230, 390));
        Frame();
        In.TouchUp(0);
        Frame();

        Assert.Equal(new[] { "Stick:enter:0", "Stick:down:0", "Stick:begindrag:0", "Stick:drag:0", "Stick:drag:0", "Stick:drag:0", "Stick:up:0", "Stick:enddrag:0", "Stick:exit:0" },
            stick.Events);
        Assert.Equal(new[] { "Fire:enter:1", "Fire:down:1", "Fire:up:1", "Fire:click:1", "Fire:exit:1" }, fire.Events);
    }

    [Fact]
    public void The_mouse_is_a_pointer_that_hovers_and_reports_whether_it_is_over_UI()
    {
        var canvas = NewCanvas();
        var button = UIFactory.CreateButton("B", canvas.transform, "B");
        button.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 60), new Vector2(0, 0));
        In.MoveMouse(100, 30);
        Frame();
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        In.PressMouse();
        Frame();
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        In.ReleaseMouse();
        // Release and move fall in one frame; the pointer ends outside the button, so it goes
        // straight from Pressed to Normal.
        In.MoveMouse(600, 600);
        Frame();
        Assert.False(EventSystem.current.IsPointerOverGameObject());
        Assert.Equal(SelectionState.Normal, button.currentSelectionState);
    }

    [Fact]
    public void Locking_the_cursor_mid_press_lets_go_without_a_click()
    {
        var canvas = NewCanvas();
        var a = Box(canvas.transform, "A", 0, 0, 100, 100).gameObject.AddComponent<PointerLog>();
        In.MoveMouse(50, 50);
        In.PressMouse();
        Frame();
        // Locking takes the pointer away from the UI: the next frame sends up and exit, but no
        // click.
        Cursor.lockState = CursorLockMode.Locked;
        Frame();
        // The real release comes after that and must add nothing to the list.
        In.ReleaseMouse();
        Frame();
        Assert.Equal(new[] { "A:enter:1000", "A:down:1000", "A:up:1000", "A:exit:1000" }, a.Events);
        // The lock must also reach the input device, not just the Cursor property.
        Assert.Equal(CursorLockMode.Locked, In.CursorMode);
    }
}

static class GroupHelpers
{
    /// <summary>
    /// Collects the groups on the component's own object first and then on each parent up to the
    /// root; the array is empty if there are none.
    /// </summary>
    public static CanvasGroup[] GroupsAbove(this Component c)
    {
        var list = new List<CanvasGroup>();
        for (var t = c.transform; t is not null; t = t.parent) list.AddRange(t.gameObject.GetComponents<CanvasGroup>());
        return list.ToArray();
    }
}
