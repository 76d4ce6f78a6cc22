using System.Numerics;

namespace Breachline.Engine;

/// <summary>One clip being played for a source: the main clip or a one-shot.</summary>
internal sealed class AudioVoice
{
    public AudioSource Source;
    public AudioClip Clip;
    public float Scale;
    public bool Loop;
    public long Serial;

    public int Handle = -1;
    public bool Started, Ended, Paused;
    public float Volume, Pan, Pitch;
    /// <summary>Seconds of the clip played so far (keeps growing for a loop).</summary>
    public double Position;

    public float ClipTime => Loop ? (float)(Position % Clip.length) : (float)Math.Min(Position, Clip.length);

    public void Reset(AudioSource source, AudioClip clip, float scale, bool loop, long serial)
    {
        Source = source; Clip = clip; Scale = scale; Loop = loop; Serial = serial;
        Handle = -1;
        Started = Ended = Paused = false;
        Volume = Pan = Pitch = 0f;
        Position = 0;
    }
}

/// <summary>
/// Runs the sources after every LateUpdate: advances each voice by the real time that passed (times its pitch), retires
/// finished ones, works out loudness and pan from the listener, starts new voices within the voice cap (stealing the
/// oldest one-shot) and passes the changes to the backend. Time scale does not stop sound; <see cref="AudioListener.pause"/> does.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const float MinPitch = 0.01f, MaxPitch = 3f;

    /// <summary>Pan of a source straight to the side: most of it in one ear, never all (hard pans tire on headphones).</summary>
    public const float MaxPan = 0.85f;

    // Sized for a heavy fight up front: a list that grows in play is garbage in the frame that grows it.
    readonly List<AudioVoice> _voices = new(128);
    // Ended voices are kept for the next shots: a fight fires several a frame and each would be a new object.
    // A crowd of hundreds keeps more than a hundred voices going at once, so the spares go that high too.
    readonly Stack<AudioVoice> _spare = new(MaxSpare);
    const int MaxSpare = 1024;
    readonly List<AudioListener> _listeners = new();
    readonly List<AudioSource> _temporary = new(32);
    readonly Dictionary<AudioClip, int> _clipHandles = new(512, ReferenceEqualityComparer.Instance);
    double _lastRealtime;
    long _serial;
    bool _backendFailed;

    internal float ListenerVolume = 1f;
    internal readonly float[] ChannelVolumes = { 1f, 1f, 1f };
    internal bool ListenerPaused;
    float _pitchScale = 1f;
    float _duck, _duckHold;

    /// <summary>Deepest dip of the music under effects (0..1).</summary>
    public const float MaxDuck = 0.75f;
    /// <summary>Share of the music's volume the dip recovers per second once its hold is over.</summary>
    public float DuckRecovery { get; set; } = 0.9f;

    /// <summary>How far the music is dipped under the effects now (0 not at all).</summary>
    public float MusicDuck => _duck;

    /// <summary>Dips the music by <paramref name="depth"/> (0..1) for at least <paramref name="hold"/> seconds of real time; a deeper dip wins.</summary>
    public void DuckMusic(float depth, float hold)
    {
        if (!float.IsFinite(depth) || depth <= 0f) return;
        depth = Math.Min(depth, MaxDuck);
        if (depth >= _duck) { _duck = depth; _duckHold = Math.Max(_duckHold, hold); }
        else _duckHold = Math.Max(_duckHold, hold * depth / _duck);
    }

    /// <summary>Runs after the other systems' late work, so cameras and listeners have moved.</summary>
    public override int Order => 1000;

    /// <summary>Most voices sounding at once; a new one beyond this replaces the oldest one-shot.</summary>
    public int MaxVoices { get; set; } = 32;

    /// <summary>Multiplies every source's pitch (slow motion lowers it).</summary>
    public float PitchScale
    {
        get => _pitchScale;
        set => _pitchScale = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : 1f;
    }

    /// <summary>The running game's <see cref="PitchScale"/>.</summary>
    public static float pitchScale
    {
        get => CurrentOrNull?.PitchScale ?? 1f;
        set { if (CurrentOrCreate is { } s) s.PitchScale = value; }
    }

    /// <summary>Voices sounding or waiting to start.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (!v.Ended) n++;
            return n;
        }
    }

    internal static AudioSystem CurrentOrNull => Runtime.Current?.FindSystem<AudioSystem>();
    internal static AudioSystem CurrentOrCreate => Runtime.Current?.GetSystem<AudioSystem>();

    public override void Initialize()
    {
        _lastRealtime = Runtime.TimeState.realtime;
        // A fight's first shots take voices made here, not new ones.
        for (int i = 0; i < MaxVoices; i++) _spare.Push(new AudioVoice());
    }

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal AudioVoice Start(AudioSource source, AudioClip clip, float scale, bool loop)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new AudioVoice();
        v.Reset(source, clip, scale, loop, ++_serial);
        source._voices.Add(v);
        _voices.Add(v);
        if (source._destroyWhenDone && !_temporary.Contains(source)) _temporary.Add(source);
        return v;
    }

    internal void End(AudioVoice v)
    {
        if (v.Ended) return;
        v.Ended = true;
        if (v.Started && v.Handle >= 0 && !_backendFailed)
        {
            try { Runtime.Audio.Stop(v.Handle); }
            catch (Exception e) { Failed(e); }
        }
        v.Source._voices.Remove(v);
        if (v.Source._main == v) v.Source._main = null;
    }

    public override void OnLateUpdate()
    {
        double now = Runtime.TimeState.realtime;
        float dt = (float)Math.Max(0, now - _lastRealtime);
        _lastRealtime = now;
        if (_duckHold > 0f) _duckHold = Math.Max(0f, _duckHold - dt);
        else if (_duck > 0f) _duck = Math.Max(0f, _duck - DuckRecovery * dt);
        var backend = Runtime.Audio;
        try
        {
            bool device = !_backendFailed && backend.Available;
            Retire(backend, device, dt);
            Send(backend, device);
        }
        catch (Exception e) { Failed(e); }
        DropEnded();

        // Objects made for a single clip go once it has ended.
        for (int i = _temporary.Count - 1; i >= 0; i--)
        {
            var s = _temporary[i];
            if (s == null) { _temporary.RemoveAt(i); continue; }
            if (s._voices.Count > 0) continue;
            _temporary.RemoveAt(i);
            Object.Destroy(s.gameObject);
        }
    }

    // An ended voice is out of its source's lists already (see End), so nothing else holds it once it leaves this one.
    void DropEnded()
    {
        int kept = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Ended) { _voices[kept++] = v; continue; }
            if (_spare.Count < MaxSpare && v.Source is { } src && src._main != v && !src._voices.Contains(v))
            {
                v.Source = null; v.Clip = null;
                _spare.Push(v);
            }
        }
        _voices.RemoveRange(kept, _voices.Count - kept);
    }

    void Retire(IAudioBackend backend, bool device, float dt)
    {
        foreach (var v in _voices)
        {
            if (v.Ended) continue;
            var s = v.Source;
            if (s == null || !s.isActiveAndEnabled) { End(v); continue; }
            if (!v.Started) continue;
            if (!v.Paused) v.Position += dt * v.Pitch;
            if (!v.Loop && v.Position >= v.Clip.length - 1e-6) { End(v); continue; }
            if (device && v.Handle >= 0 && !v.Paused && !backend.IsPlaying(v.Handle)) End(v);
        }
    }

    void Send(IAudioBackend backend, bool device)
    {
        bool haveEars = false, looked = false;
        Vector3 ears = default, right = default;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Ended) continue;
            var s = v.Source;
            float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
            if (blend > 0f && !looked)
            {
                looked = true;
                haveEars = FindEars(out ears, out right);
            }
            Mix(s, v.Scale, blend, haveEars, ears, right, out float vol, out float pan);
            float pitch = Math.Clamp(s.pitch * _pitchScale, MinPitch, MaxPitch);
            bool paused = s._paused || (ListenerPaused && !s.ignoreListenerPause);

            if (!v.Started)
            {
                // A generated clip not made yet is made on a worker; the voice starts once it is there. Without a
                // device too: a silent voice that starts still asks its clip's length, which would make it here.
                if (makeClipsInBackground && !v.Clip.isReady) { v.Clip.MakeInBackground(); continue; }
                // Gunfire and blasts press the music down for a moment, as loud as they arrive.
                if (v.Clip.ducksMusic > 0f && s.channel == AudioChannel.Effects && vol > 0f)
                    DuckMusic(v.Clip.ducksMusic * MathF.Min(1f, vol * 1.5f), Math.Clamp(v.Clip.length * 0.35f, 0.12f, 1.2f));
                MakeRoom();
                v.Started = true;
                v.Volume = vol; v.Pan = pan; v.Pitch = pitch;
                v.Paused = paused;
                int clip = device ? ClipHandle(backend, v.Clip) : -1;
                if (clip >= 0)
                {
                    v.Handle = backend.Play(clip, vol, pan, pitch, v.Loop, s.name);
                    if (paused && v.Handle >= 0) backend.Pause(v.Handle, true);
                }
                continue;
            }
            if (MathF.Abs(vol - v.Volume) > 1e-4f || MathF.Abs(pan - v.Pan) > 1e-4f || MathF.Abs(pitch - v.Pitch) > 1e-4f)
            {
                v.Volume = vol; v.Pan = pan; v.Pitch = pitch;
                if (v.Handle >= 0 && device) backend.SetVoice(v.Handle, vol, pan, pitch);
            }
            if (paused != v.Paused)
            {
                v.Paused = paused;
                if (v.Handle >= 0 && device) backend.Pause(v.Handle, paused);
            }
        }
    }

    /// <summary>
    /// The game sets this: a clip whose samples are not made yet is made on a worker thread and its voice waits
    /// for it, instead of the frame that played it making it. Tests leave it off, so a sound starts in its frame.
    /// </summary>
    public bool makeClipsInBackground { get; set; }

    public override void Shutdown()
    {
        foreach (var v in _voices.ToArray()) End(v);
        _voices.Clear();
        _clipHandles.Clear();
    }

    void MakeRoom()
    {
        int sounding = 0;
        AudioVoice oldestShot = null, oldest = null;
        foreach (var v in _voices)
        {
            if (v.Ended || !v.Started) continue;
            sounding++;
            if (oldest is null || v.Serial < oldest.Serial) oldest = v;
            if (!v.Loop && (oldestShot is null || v.Serial < oldestShot.Serial)) oldestShot = v;
        }
        if (sounding >= Math.Max(1, MaxVoices)) End(oldestShot ?? oldest);
    }

    void Mix(AudioSource s, float scale, float blend, bool haveEars, Vector3 ears, Vector3 right, out float vol, out float pan)
    {
        vol = s.mute ? 0f : Math.Clamp(s.volume * scale * ListenerVolume * ChannelVolumes[(uint)s.channel < 3 ? (int)s.channel : 0], 0f, 1f);
        if (s.channel == AudioChannel.Music) vol *= 1f - _duck;
        pan = 0f;
        if (blend <= 0f || !haveEars) return;
        Vector3 d = s.transform.position - ears;
        float dist = d.Length();
        vol *= 1f + (Rolloff(dist, s.minDistance, s.maxDistance) - 1f) * blend;
        if (dist > 1e-4f) pan = Math.Clamp(Vector3.Dot(d / dist, right), -1f, 1f) * blend * MaxPan;
        vol = Math.Clamp(vol, 0f, 1f);
    }

    /// <summary>Logarithmic fall-off: full within <paramref name="min"/>, then min/distance, held from <paramref name="max"/> on.</summary>
    public static float Rolloff(float distance, float min, float max)
    {
        min = MathF.Max(min, 0.01f);
        max = MathF.Max(max, min);
        return min / Math.Clamp(distance, min, max);
    }

    bool FindEars(out Vector3 position, out Vector3 right)
    {
        Transform t = null;
        foreach (var l in _listeners)
            if (l != null && l.isActiveAndEnabled) { t = l.transform; break; }
        if (t == null)
        {
            var cam = Camera.main;
            if (cam != null) t = cam.transform;
        }
        if (t == null)
        {
            position = right = default;
            return false;
        }
        position = t.position;
        right = t.right;
        return true;
    }

    int ClipHandle(IAudioBackend backend, AudioClip clip)
    {
        if (_clipHandles.TryGetValue(clip, out int h)) return h;
        h = backend.Load(clip);
        _clipHandles[clip] = h;
        return h;
    }

    // A backend that throws is reported once and then left alone: the game goes on silent, sources keep their timing.
    void Failed(Exception e)
    {
        if (_backendFailed) return;
        _backendFailed = true;
        Debug.LogError($"Audio backend failed; running silent: {e.GetType().Name}: {e.Message}");
    }
}
