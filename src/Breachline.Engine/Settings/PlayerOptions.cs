namespace Breachline.Engine.Settings;

/// <summary>
/// The player's options (display, controls, audio, game). Unlike progress they live in a settings file of
/// their own; the game reads <see cref="Current"/> at the moment of use and listens to <see cref="Changed"/>
/// for what must follow at once (the window, volumes, the field of view).
/// </summary>
public sealed class PlayerOptions
{
    public static PlayerOptions Current { get; set; } = new();

    /// <summary>Raised after an option was changed and stored.</summary>
    public static event Action Changed;

    public static void NotifyChanged() => Changed?.Invoke();

    // Game
    /// <summary>"easy", "normal" or "hard": scales enemy damage, accuracy and reaction.</summary>
    public string difficulty = "normal";
    /// <summary>Fire on its own when the crosshair is on an enemy.</summary>
    public bool autoFire;
    /// <summary>Open the pause panel when the window loses focus.</summary>
    public bool pauseOnFocusLoss = true;
    /// <summary>"auto" (after a real touch), "always" or "never".</summary>
    public string touchControls = "auto";
    public bool hitmarker = true;
    public bool damageNumbers;
    /// <summary>"low", "medium" or "high": shadows and effects.</summary>
    public string graphicsQuality = "high";

    // Controls
    public float fieldOfView = 75f;
    public bool invertY;
}
