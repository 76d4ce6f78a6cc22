using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// The flat set of controls the first-person player and its weapons read every frame. The game derives
/// its own input component from this and fills the flags from whatever devices or on-screen controls it uses.
/// Hold flags stay set while a control is held; press flags are one-shot requests the kit clears when it acts.
/// </summary>
public abstract class FpsInput : Behaviour
{
    public bool fireHold, firePress, reloadPress, fireModePress;
    public bool jumpHold, jumpPress;
    public bool crouchHold, proneHold, sprintHold;
    public bool zoomHold, zoomPress, leanLeftHold, leanRightHold;
    public bool useHold, usePress, usePressUp, toggleCameraHold, toggleCameraDown;
    public bool grenadeHold;
    public bool deadzonePress, meleePress, flashlightPress, holsterPress, dropPress;
    public bool bulletTimePress;
    public bool moveHold, movePress, throwHold, helpPress, menuPress, pausePress;
    public bool selectNextPress, selectPrevPress, selectGrenPress;
    public bool selectWeap1Press, selectWeap2Press, selectWeap3Press, selectWeap4Press, selectWeap5Press;
    public bool selectWeap6Press, selectWeap7Press, selectWeap8Press, selectWeap9Press, selectWeap0Press;
    public float mouseWheel;
    public bool leftHold, rightHold, forwardHold, backHold;
    public float moveXButton, moveYButton;
    public float deadzone = 0.25f;
    public Vector2 moveInput, lookInput;
    /// <summary>Sideways and forward movement axes, each in [-1, 1] (a little more when keys and stick add up).</summary>
    public float moveX, moveY;
    public float lookX, lookY;
    public bool xboxDpadLeftHold, xboxDpadRightHold, xboxDpadUpHold, xboxDpadDownHold;
    public bool xboxDpadLeftPress, xboxDpadRightPress, xboxDpadUpPress, xboxDpadDownPress;
    public bool xbdpLstate, xbdpRstate, xbdpUstate, xbdpDstate;

    /// <summary>
    /// The player calls this whenever it updates its pick-up reticle: true with the item's label while it
    /// looks at something that can be picked up, false otherwise.
    /// </summary>
    public virtual void ShowPickUpControls(bool canShow, string itemInfo) { }
}

/// <summary>A body part that weapons and blasts can hit (the game's enemies put one on each part's collider).</summary>
public interface IHitZone
{
    /// <summary>A shot or blast hit this zone with <paramref name="dmg"/> damage travelling along <paramref name="dir"/>.</summary>
    void ApplyDamage(float dmg, Vector3 dir);

    /// <summary>Gunfire or an explosion happened close by.</summary>
    void setAlerted();
}

/// <summary>Something lying in the world that the player can look at and pick up ("PickUpItem" is sent to it by name).</summary>
public interface IPickupItem
{
    /// <summary>The label shown on the pick-up controls.</summary>
    string getNameOfItem();
}

/// <summary>Receives the player's remaining hit points after every hit that got through.</summary>
public interface IPlayerHealthListener
{
    void setPlayerHealth(float hitPoints);
}
