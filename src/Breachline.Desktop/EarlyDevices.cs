using Raylib = Raylib_cs.Raylib;

namespace Breachline.Desktop;

/// <summary>
/// The display check and the opening of the audio device, each on a worker while the main thread reads the
/// preferences and options: both wait on drivers, and neither touches what the main thread uses meanwhile.
/// Both are waited for before the window is asked for, and before anything is written to standard error
/// (the quiet audio opening sends it to nowhere for a moment).
/// </summary>
internal sealed class EarlyDevices
{
    readonly Task<(DisplayProbe probe, string problem)> _display;
    readonly Task<bool> _audio;
    bool _audioTaken;

    EarlyDevices(bool quietAudio)
    {
        _display = Task.Run(() => (DisplayProbe.Open(out string problem), problem));
        _audio = Task.Run(() => RaylibAudio.OpenDevice(quietAudio));
    }

    public static EarlyDevices Start(bool quietAudio) => new(quietAudio);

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
        Settle();
        if (_display.IsCompletedSuccessfully) _display.Result.probe?.Dispose();
        if (!_audioTaken && _audio.IsCompletedSuccessfully && _audio.Result) Raylib.CloseAudioDevice();
    }
}
