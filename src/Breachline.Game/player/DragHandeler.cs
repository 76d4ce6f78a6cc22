using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;
using Breachline.Kits.Touch;

namespace Breachline.Game;

/// <summary>
/// Passes the touch pad's drag to the camera look as its look pointer. Aiming is allowed only while the pad is
/// dragged, so a drag that ends stops the view at once. The first drags also tell the tutorial's swipe lesson.
/// </summary>
public class DragHandeler : Behaviour
{
    public TouchPad touchPad;
    public CameraLook MouseLook;
    /// <summary>The last pointer passed on.</summary>
    public Vector2 PointerPosition;

    protected override void Update()
    {
        if (touchPad == null || !touchPad.enabled) return;
        bool dragging = touchPad.isDragging;
        if (dragging)
        {
            if (!GameplayController.noAcess) GameplayController.touchPressed = true;
            PointerPosition = new Vector2(touchPad.HorizontalAxis, touchPad.VerticalAxis);
        }
        else
        {
            PointerPosition = Vector2.Zero;
        }
        if (MouseLook != null)
        {
            MouseLook.canAim = dragging;
            MouseLook.setPointer(PointerPosition);
        }
    }
}
