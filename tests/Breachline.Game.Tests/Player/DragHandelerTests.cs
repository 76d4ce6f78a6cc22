/*
 * Checks how a drag on the touch pad reaches the camera. PadFeeder adds a drag to the pad each
 * frame, DragHandeler reads the pad, sets PointerPosition and canAim on the look, and CameraLook
 * turns the parent body. The feeder has to run before the handler within a frame, or results would
 * arrive one frame late.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;
using Breachline.Kits.Touch;

namespace Breachline.Game.Tests.Player;

/// <summary>Drags the pad during the frame, before the handler reads it, as a finger or the mouse would.</summary>
public sealed class PadFeeder : Behaviour
{
    public TouchPad pad;
    /// <summary>
    /// Null stands for no finger on the pad, so nothing is added in that frame.
    /// </summary>
    public Vector2? drag;
    protected override void Update()
    {
        if (drag is Vector2 d) pad.AddDrag(d);
    }
}

public class DragHandelerTests : PlayerSceneTest
{
    readonly TouchPad _pad;
    readonly PadFeeder _feeder;
    readonly DragHandeler _handler;
    readonly GameObject _body;
    readonly CameraLook _look;

    public DragHandelerTests()
    {
        _pad = new GameObject("TouchPad").AddComponent<TouchPad>();
        // Without a hold time the end of a drag counts at once, which the same-frame check relies
        // on.
        _pad.deviceDragHold = 0f;
        _feeder = new GameObject("Finger").AddComponent<PadFeeder>();
        _feeder.pad = _pad;
        _handler = new GameObject("Drag").AddComponent<DragHandeler>();
        _handler.touchPad = _pad;
        _body = new GameObject("Body");
        var cam = new GameObject("Camera");
        cam.transform.SetParent(_body.transform, false);
        _look = cam.AddComponent<CameraLook>();
        _handler.MouseLook = _look;
        Frame();
    }

    [Fact]
    public void A_drag_turns_the_view_and_its_end_stops_it_on_the_same_frame()
    {
        _feeder.drag = new Vector2(20f, 0f);
        Frame();
        // The handler passes on half the drag, 20 becoming 10, and the view turns 3 degrees for
        // it.
        Assert.Equal(new Vector2(10f, 0f), _handler.PointerPosition);
        Assert.True(_look.canAim);
        Assert.Equal(3f, _body.transform.eulerAngles.Y, 3);

        _feeder.drag = null;
        Frame();
        Assert.Equal(Vector2.Zero, _handler.PointerPosition);
        Assert.False(_look.canAim);
        // The angle is unchanged, so the view does not coast on after the drag.
        Assert.Equal(3f, _body.transform.eulerAngles.Y, 3);
    }

    // dragging, noAcess -> touchPressed
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]  // after the first swipe of the tutorial nothing more is passed on
    [InlineData(false, false, false)]
    public void A_drag_tells_the_tutorial_until_it_has_had_its_swipe(bool dragging, bool noAcess, bool touchPressed)
    {
        GameplayController.noAcess = noAcess;
        _feeder.drag = dragging ? new Vector2(4f, 2f) : null;
        Frame();
        Assert.Equal(touchPressed, GameplayController.touchPressed);
    }

    [Fact]
    public void A_disabled_pad_leaves_the_look_alone()
    {
        _feeder.drag = new Vector2(20f, 0f);
        Frame();
        _pad.enabled = false;
        Frame();
        // With the pad disabled the handler writes nothing, not even a stop: the values of the
        // last active frame remain although the feeder goes on dragging.
        Assert.True(_look.canAim);
        Assert.Equal(new Vector2(10f, 0f), _handler.PointerPosition);
    }
}
