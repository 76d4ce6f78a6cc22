using Raylib = Raylib_cs.Raylib;

namespace Breachline.Desktop;

/// <summary>
/// The display check and the opening of the audio device, each on a worker while the main thread sets up the
/// data folder, log, preferences and options: both wait on drivers, and neither touches what the main thread
/// uses meanwhile. Both are waited for before the window is asked for, and before anything is written to
/// standard error once the audio opening has started (the quiet opening sends it to nowhere for a moment).
/// </summary>
internal sealed class EarlyDevices
{
    readonly Task<(DisplayProbe probe, string problem)> _display;
    Task<bool> _audio = Task.FromResult(false);
    bool _audioTaken, _abandoned;

    EarlyDevices() => _display = Task.Run(() => (DisplayProbe.Open(out string problem), problem));

    /// <summary>Starts the display check (first of all: the window waits for it).</summary>
    public static EarlyDevices Start() => new();

    /// <summary>Starts opening the audio device (once the log is open and the lines before it are written).</summary>
    public void StartAudio(bool quiet) => _audio = Task.Run(() => RaylibAudio.OpenDevice(quiet));

    /// <summary>The display check's probe, or null and <paramref name="problem"/> saying why no window can open.</summary>
    public DisplayProbe Display(out string problem)
    {
        Settle();
        (var probe, problem) = _display.GetAwaiter().GetResult();
        return probe;
    }

    /// <summary>The audio backend on the opened device (silent when there is none).</summary>
    public RaylibAudio Audio()
    {
        _audioTaken = true;
        return RaylibAudio.OnOpenedDevice(_audio.GetAwaiter().GetResult());
    }

    /// <summary>Waits for both; the host calls it before it prints a line that stops the start.</summary>
    public void Settle()
    {
        try { Task.WaitAll(_display, _audio); }
        catch (AggregateException) { }   // each result is read where it is used, with its own exception
    }

    /// <summary>Closes what was opened when the start stops before the game takes it.</summary>
    public void Abandon()
    {
        if (_abandoned) return;
        _abandoned = true;
        Settle();
        if (_display.IsCompletedSuccessfully) _display.Result.probe?.Dispose();
        if (!_audioTaken && _audio.IsCompletedSuccessfully && _audio.Result) Raylib.CloseAudioDevice();
    }
}
