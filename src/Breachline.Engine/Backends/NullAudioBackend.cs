namespace Breachline.Engine;

/// <summary>One voice started on the headless backend, as the audio system asked for it.</summary>
public readonly record struct AudioPlay(int Voice, string Clip, float Volume, float Pan, float Pitch, bool Loop, string Source);

/// <summary>
/// Audio for tests and headless runs: nothing is heard, every play is recorded, and each voice moves through its clip
/// on the runtime's clock (real seconds times pitch), so a one-shot stops playing after its clip's length.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    sealed class Voice
    {
        public AudioClip Clip;
        public float Volume, Pan, Pitch;
        public bool Loop, Paused, Stopped;
        public double Position, LastTime;
    }

    readonly List<AudioClip> _clips = new();
    readonly Dictionary<int, Voice> _voices = new();
    int _nextVoice;

    public NullAudioBackend(bool available = true) => Available = available;

    /// <summary>Whether a device is pretended; a backend made with false records nothing, as if there were no sound card.</summary>
    public bool Available { get; }

    /// <summary>Every voice started, oldest first.</summary>
    public readonly List<AudioPlay> Plays = new();

    /// <summary>Voices stopped on request, in order.</summary>
    public readonly List<int> Stopped = new();

    /// <summary>Clips uploaded, in order.</summary>
    public IReadOnlyList<AudioClip> Loaded => _clips;

    public int Updates { get; private set; }

    static double Now => Runtime.Current?.TimeState.realtime ?? 0.0;

    public int Load(AudioClip clip)
    {
        if (!Available || clip == null) return -1;
        _clips.Add(clip);
        return _clips.Count - 1;
    }

    public int Play(int clip, float volume, float pan, float pitch, bool loop, string source)
    {
        if (!Available || clip < 0 || clip >= _clips.Count) return -1;
        int id = _nextVoice++;
        _voices[id] = new Voice { Clip = _clips[clip], Volume = volume, Pan = pan, Pitch = pitch, Loop = loop, LastTime = Now };
        Plays.Add(new AudioPlay(id, _clips[clip].name, volume, pan, pitch, loop, source));
        return id;
    }

    public void SetVoice(int voice, float volume, float pan, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Advance(v);
        v.Volume = volume;
        v.Pan = pan;
        v.Pitch = pitch;
    }

    public void Pause(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Advance(v);
        v.Paused = paused;
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Stopped) return;
        v.Stopped = true;
        Stopped.Add(voice);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && Sounding(v);

    /// <summary>The current settings of a voice (after any SetVoice), or null for an unknown voice.</summary>
    public (float volume, float pan, float pitch, bool paused, double position)? State(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return null;
        Advance(v);
        return (v.Volume, v.Pan, v.Pitch, v.Paused, v.Position);
    }

    /// <summary>Voices sounding now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var v in _voices.Values) if (Sounding(v)) n++;
            return n;
        }
    }

    public void Update()
    {
        Updates++;
        List<int> done = null;
        foreach (var (id, v) in _voices)
            if (!Sounding(v)) (done ??= new()).Add(id);
        if (done is not null) foreach (var id in done) _voices.Remove(id);
    }

    public void Shutdown()
    {
        _voices.Clear();
        _clips.Clear();
    }

    bool Sounding(Voice v)
    {
        if (v.Stopped) return false;
        Advance(v);
        return v.Loop || v.Position < v.Clip.length;
    }

    static void Advance(Voice v)
    {
        double now = Now;
        if (!v.Paused) v.Position += (now - v.LastTime) * v.Pitch;
        v.LastTime = now;
    }
}
