using Breachline.Engine;
using Breachline.Engine.Settings;

namespace Breachline.Desktop;

/// <summary>The host's side of the player's options: the file is loaded before the window opens, and what
/// the window must follow (mode, size, vsync, frame cap) is applied whenever an option changes.</summary>
static class PlayerSettingsHost
{
    static OptionsFile s_file;
    static DisplaySettings s_display;

    /// <summary>Loads options.json from the configuration folder (beside the progress under --data-dir); returns a notice for the player or null.</summary>
    public static string Load(HostOptions options)
    {
        try
        {
            string folder = DataFolder.ResolveConfig(options.DataDir);
            s_file = new OptionsFile(folder);
            s_file.Attach(out string notice);
            Engine.Debug.Log($"Options: {s_file.FilePath}");
            return notice;
        }
        catch (IOException e)
        {
            Engine.Debug.LogWarning($"Options: {e.Message}; the defaults are used and not saved.");
            PlayerOptions.Current = new PlayerOptions();
            return "Your settings folder could not be opened; the defaults are used and changes will not be saved.";
        }
    }

    /// <summary>Fits the new window to its monitor and applies the display options (a benchmark or an explicit frame rate keeps its own).</summary>
    public static void StartDisplay(HostOptions options)
    {
        // Benchmarks measure a 1280x720 window at an uncapped rate, whatever the player chose.
        bool bench = options.BenchDraw || options.BenchStress || options.BenchLevel is not null;
        bool fixedRate = bench || options.FrameCap != 60 || !options.Vsync;
        if (options.Fullscreen) PlayerOptions.Current.windowMode = "borderless";
        s_display = new DisplaySettings(fixedRate);
        DisplayModes.Resolutions = DisplaySettings.CurrentModes;
        if (bench) return;
        s_display.FitFirstWindow(PlayerOptions.Current);
        s_display.Apply(PlayerOptions.Current);
        PlayerOptions.Changed += Apply;
    }

    static void Apply()
    {
        try { s_display?.Apply(PlayerOptions.Current); }
        catch (Exception e) { Engine.Debug.LogException(e); }
    }

    public static void ShowNotice(Runtime runtime, string notice)
    {
        if (notice is null) return;
        Engine.Debug.LogWarning("Options: " + notice);
        runtime.GetSystem<ScreenNotice>().Show(notice, 6f);
    }

    public static void Stop()
    {
        PlayerOptions.Changed -= Apply;
        s_file?.Detach();
    }
}
