using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;
using Breachline.Kits.Touch;

namespace Breachline.Game;

/// <summary>
/// The input bridge: the on-screen buttons call its handlers, and every frame it turns the joystick's axes and the
/// remembered button states into the flags the first-person player reads. It also holds the slow-motion request of
/// the last kill, whose deadline is in real time so the slow motion does not stretch its own length.
/// </summary>
public class InputControl : FpsInput
{
    /// <summary>The first-person player on this object (found before the first frame).</summary>
    public FPSPlayer playerComponent;
    /// <summary>Kept for the scene; auto-fire runs on its own.</summary>
    public AutoShootScript autoShoot;
    public GameObject SliderZoom;

    /// <summary>Source of the movement axes; switched off on sniper levels.</summary>
    public TouchJoystick Joystick;

    /// <summary>A slow-motion deadline is pending.</summary>
    public bool canSlowMotion;
    /// <summary>The deadline, in real seconds since start-up.</summary>
    public float slowMotionTime;

    /// <summary>Button states remembered from the touch handlers (zoom is stored, not copied).</summary>
    public bool canFire, canJump, canCrouch, canZoom, canReload;

    /// <summary>The pick-up button panel, shown while an item can be picked up.</summary>
    public GameObject ItemPickUpObj;
    public Text ItemInfoTxt;

    protected override void Start()
    {
        if (playerComponent == null) playerComponent = GetComponent<FPSPlayer>();
    }

    protected override void Update()
    {
        if (playerComponent == null || playerComponent.restarting)
        {
            crouchHold = false;
            fireHold = false;
            return;
        }

        if (canSlowMotion && Time.realtimeSinceStartup > slowMotionTime)
        {
            bulletTimePress = false;
            canSlowMotion = false;
            if (GameManager.instance != null) GameManager.instance.CheckGameStatus();
        }

        moveXButton = leftHold && !rightHold ? -1f : rightHold && !leftHold ? 1f : 0f;
        moveYButton = forwardHold && !backHold ? 1f : backHold && !forwardHold ? -1f : 0f;

        var raw = Joystick != null ? new Vector2(Joystick.HorizontalAxis, Joystick.VerticalAxis) : Vector2.Zero;
        moveInput = ApplyDeadzone(raw, deadzone);
        sprintHold = raw.Y >= 0.75f || raw.Y <= -0.75f;

        fireHold = canFire;
        jumpPress = canJump;
        crouchHold = canCrouch;
        reloadPress = canReload;

        moveX = moveXButton + moveInput.X;
        moveY = moveYButton + moveInput.Y;
    }

    /// <summary>
    /// Radial dead zone: nothing inside it, then rescaled so the output grows from 0 at its edge to full length at
    /// a full push, keeping the direction.
    /// </summary>
    public static Vector2 ApplyDeadzone(Vector2 v, float zone)
    {
        float m = v.Length();
        if (!(m >= zone) || !(m > 0f) || !(zone < 1f)) return Vector2.Zero;
        return v / m * ((m - zone) / (1f - zone));
    }

    // ----- touch handlers (bound in the scene) -----

    public void Fire_UI(bool fire) => canFire = fire;
    public void Jump_UI(bool jump) => canJump = jump;
    public void Crouch_UI(bool crouch) => canCrouch = crouch;

    /// <summary>Every call flips the zoom, whatever the argument: bind it to the press only.</summary>
    public void Zoom_UI(bool zoom)
    {
        canZoom = zoom;
        zoomHold = !zoomHold;
    }

    public void Reload_UI(bool reload) => canReload = reload;
    public void ThrowGrenades(bool value) => grenadeHold = value;
    public void SwitchWeapon(bool value) => selectNextPress = value;

    public void PickWeapon(bool value)
    {
        useHold = value;
        usePress = value;
    }

    public void fireOnFunc()
    {
        canFire = true;
        Debug.Log("working");
    }

    // ----- level set-up and the referee -----

    /// <summary>Shows or hides the movement joystick; a hidden one reports no movement.</summary>
    public void enableJoystick(bool enable)
    {
        if (Joystick == null) return;
        Joystick.activated = enable;
        Joystick.enabled = enable;
    }

    /// <summary>
    /// Requests slow motion (the player eases the time scale down while <c>bulletTimePress</c> is set); with
    /// <paramref name="allow"/> the request ends <paramref name="forTime"/> real seconds from now and the referee
    /// settles the match. A new request moves the deadline.
    /// </summary>
    public void allowSlomoEffetct(bool allow, float forTime)
    {
        canSlowMotion = allow;
        bulletTimePress = true;
        slowMotionTime = Time.realtimeSinceStartup + forTime;
    }

    /// <summary>The player shows the pick-up button with the item's label while it looks at something to pick up.</summary>
    public override void ShowPickUpControls(bool canShow, string itemInfo)
    {
        if (ItemInfoTxt != null) ItemInfoTxt.text = itemInfo ?? "";
        if (ItemPickUpObj != null) ItemPickUpObj.SetActive(canShow);
    }
}
