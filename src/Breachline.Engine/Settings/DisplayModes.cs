namespace Breachline.Engine.Settings;

/// <summary>What the window's monitor offers, as the host reports it; the options screen lists these.</summary>
public static class DisplayModes
{
    static readonly string[] Fallback = { "1024x576", "1280x720", "1600x900", "1920x1080" };

    /// <summary>The window sizes that fit the monitor, smallest first (set by the host; a fixed list without one).</summary>
    public static Func<IReadOnlyList<string>> Resolutions { get; set; }

    public static IReadOnlyList<string> Current()
    {
        var list = Resolutions?.Invoke();
        return list is { Count: > 0 } ? list : Fallback;
    }
}
