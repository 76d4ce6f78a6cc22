using Breachline.Engine;

namespace Breachline.Bench;

/// <summary>
/// An audio device for benchmarks: voices run their clip's length on the runtime's clock like on a sound card,
/// but nothing is heard and nothing is recorded. The headless test backend keeps a log of every play, which
/// would count as game allocation in a long fight.
/// </summary>
public sealed class SilentAudioDevice : IAudioBackend
{
    readonly List<AudioClip> _clips = new(512);
    // Per voice handle: when its clip ends (length over pitch), whether it loops, whether it is taken.
    double[] _ends = new double[64];
    bool[] _loop = new bool[64], _busy = new bool[64];
    readonly Stack<int> _free = new();
    int _next;

    public bool Available => true;

    static double Now => Runtime.Current?.TimeState.realtime ?? 0.0;

    public int Load(AudioClip clip)
    {
        if (clip == null) return -1;
        _clips.Add(clip);
        return _clips.Count - 1;
    }

    public int Play(int clip, float volume, float pan, float pitch, bool loop, string source)
    {
        if (clip < 0 || clip >= _clips.Count) return -1;
        int id = _free.Count > 0 ? _free.Pop() : _next++;
        if (id >= _ends.Length)
        {
            Array.Resize(ref _ends, _ends.Length * 2);
            Array.Resize(ref _loop, _ends.Length);
            Array.Resize(ref _busy, _ends.Length);
        }
        _ends[id] = Now + _clips[clip].length / Math.Max(0.01f, pitch);
        _loop[id] = loop;
        _busy[id] = true;
        return id;
    }

    public void SetVoice(int voice, float volume, float pan, float pitch) { }
    public void Pause(int voice, bool paused) { }

    public void Stop(int voice)
    {
        if (voice < 0 || voice >= _next || !_busy[voice]) return;
        _busy[voice] = false;
        _free.Push(voice);
    }

    public bool IsPlaying(int voice) => voice >= 0 && voice < _next && _busy[voice] && (_loop[voice] || Now < _ends[voice]);

    // A handle is given out again only after the audio system stopped it, so it never hears of a stranger's voice.
    public void Update() { }

    public void Shutdown() => _clips.Clear();
}
