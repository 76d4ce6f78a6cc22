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

    /// <summary>Changes the current options, brings them back into range and tells every listener (the file among them).</summary>
    public static void Change(Action<PlayerOptions> change)
    {
        change?.Invoke(Current);
        Current.Normalize();
        NotifyChanged();
    }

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
    /// <summary>"auto", "low", "medium" or "high": shadows and effects. Auto is medium where the processor draws the picture, high on a graphics card.</summary>
    public string graphicsQuality = "auto";
    /// <summary>"cross", "dot", "circle" or "none".</summary>
    public string crosshairStyle = "cross";
    /// <summary>"white", "green", "yellow", "cyan" or "magenta".</summary>
    public string crosshairColor = "white";
    /// <summary>Markers in blue and orange instead of red and green, which many colour-blind players cannot tell apart.</summary>
    public bool colorBlindMarkers;

    // Controls
    /// <summary>Horizontal degrees on a 16:9 window; the vertical view stays, so wider windows see more at the sides
    /// and narrower ones less (see <see cref="VerticalFieldOfView"/>).</summary>
    public float fieldOfView = 95f;
    public bool invertY;
    /// <summary>Look sensitivity while zoomed, as a share of the aim sensitivity (which the pause panel also sets).</summary>
    public float zoomSensitivity = 1f;
    /// <summary>A zoom press flips the zoom (true) or the zoom lasts while the button is held (false).</summary>
    public bool zoomToggle = true;
    /// <summary>A crouch press flips crouching (true) or the crouch lasts while the button is held (false).</summary>
    public bool crouchToggle;
    /// <summary>Action name to its inputs; actions left out use their defaults (see <see cref="InputActions"/>).</summary>
    public Dictionary<string, string[]> bindings = new();

    // Display
    /// <summary>The windowed size as "WIDTHxHEIGHT"; empty lets the game pick one that fits the monitor.</summary>
    public string resolution = "";
    /// <summary>"windowed", "borderless" or "fullscreen".</summary>
    public string windowMode = "windowed";
    public bool vsync = true;
    /// <summary>Frames per second at most: 0 unlimited, -1 the monitor's refresh rate.</summary>
    public int frameCap = -1;
    /// <summary>Size of the in-level HUD, 0.75 to 1.2.</summary>
    public float uiScale = 1f;

    // Audio
    public float masterVolume = 1f;
    public float musicVolume = 0.8f;
    public float effectsVolume = 1f;

    public static readonly string[] Difficulties = { "easy", "normal", "hard" };
    public static readonly string[] TouchModes = { "auto", "always", "never" };
    public static readonly string[] Qualities = { "auto", "low", "medium", "high" };
    public static readonly string[] CrosshairStyles = { "cross", "dot", "circle", "none" };
    public static readonly string[] CrosshairColors = { "white", "green", "yellow", "cyan", "magenta" };
    public static readonly string[] WindowModes = { "windowed", "borderless", "fullscreen" };
    public static readonly int[] FrameCaps = { -1, 30, 60, 120, 144, 240, 0 };
    public const float MinFieldOfView = 60f, MaxFieldOfView = 110f;
    public const float MinUiScale = 0.75f, MaxUiScale = 1.2f;

    /// <summary>The camera's vertical angle for a horizontal field of view measured on a 16:9 window.</summary>
    public static float VerticalFieldOfView(float horizontalDegrees)
    {
        float h = Math.Clamp(float.IsFinite(horizontalDegrees) ? horizontalDegrees : 95f, 1f, 170f) * MathF.PI / 180f;
        return 2f * MathF.Atan(MathF.Tan(h * 0.5f) * 9f / 16f) * 180f / MathF.PI;
    }

    /// <summary>Brings every value into its range; a value from a hand-edited file that means nothing becomes its default.</summary>
    public void Normalize()
    {
        var d = new PlayerOptions();
        difficulty = OneOf(difficulty, Difficulties, d.difficulty);
        touchControls = OneOf(touchControls, TouchModes, d.touchControls);
        graphicsQuality = OneOf(graphicsQuality, Qualities, d.graphicsQuality);
        crosshairStyle = OneOf(crosshairStyle, CrosshairStyles, d.crosshairStyle);
        crosshairColor = OneOf(crosshairColor, CrosshairColors, d.crosshairColor);
        windowMode = OneOf(windowMode, WindowModes, d.windowMode);
        fieldOfView = Clamp(fieldOfView, MinFieldOfView, MaxFieldOfView, d.fieldOfView);
        zoomSensitivity = Clamp(zoomSensitivity, 0.2f, 2f, d.zoomSensitivity);
        uiScale = Clamp(uiScale, MinUiScale, MaxUiScale, d.uiScale);
        masterVolume = Clamp(masterVolume, 0f, 1f, d.masterVolume);
        musicVolume = Clamp(musicVolume, 0f, 1f, d.musicVolume);
        effectsVolume = Clamp(effectsVolume, 0f, 1f, d.effectsVolume);
        if (frameCap < -1) frameCap = d.frameCap;
        resolution = ParseResolution(resolution, out _, out _) ? resolution.Trim() : "";
        var known = new Dictionary<string, string[]>(StringComparer.Ordinal);
        if (bindings is not null)
            foreach (var (action, inputs) in bindings)
                if (InputActions.Find(action) is not null && inputs is not null)
                    known[action] = inputs.Where(i => InputActions.IsInput(i)).Distinct(StringComparer.Ordinal).ToArray();
        bindings = known;
    }

    /// <summary>A deep copy.</summary>
    public PlayerOptions Clone()
    {
        var c = (PlayerOptions)MemberwiseClone();
        c.bindings = new Dictionary<string, string[]>(bindings ?? new(), StringComparer.Ordinal);
        foreach (var k in c.bindings.Keys.ToArray()) c.bindings[k] = (string[])c.bindings[k]?.Clone();
        return c;
    }

    /// <summary>Reads "1280x720" (any case of the x); false for anything else or sizes under 320x200.</summary>
    public static bool ParseResolution(string text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width >= 320 && height >= 200 && width <= 16384 && height <= 16384;
    }

    static string OneOf(string value, string[] allowed, string fallback) =>
        value is not null && Array.IndexOf(allowed, value) >= 0 ? value : fallback;

    static float Clamp(float v, float min, float max, float fallback) =>
        float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
