using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using Breachline.Engine;
using Raylib_cs;

namespace Breachline.Desktop;

/// <summary>
/// The sound device through raylib. A one-shot plays on a raylib sound; overlapping plays of one clip get aliases of
/// it (shared samples, up to <see cref="MaxCopiesPerClip"/>, then the oldest is cut). Loops stream as music from an
/// in-memory WAV, which wraps without a gap. Without a device the game runs silent and raylib audio is not touched again.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    public const int MaxCopiesPerClip = 16;

    sealed class ClipData
    {
        public AudioClip Clip;
        public bool Uploaded;
        public Sound Sound;
        public readonly List<Sound> Copies = new();   // [0] is Sound itself, the rest aliases
        public readonly List<int> Owners = new();     // the voice on each copy, 0 when free
        public byte* Wav;
        public int WavBytes;
    }

    sealed class VoiceData
    {
        public ClipData Clip;
        public int Copy = -1;
        public bool IsMusic, Paused;
        public Music Music;
    }

    readonly List<ClipData> _clips = new(512);
    readonly Dictionary<int, VoiceData> _voices = new();
    readonly List<int> _finished = new();
    int _nextVoice = 1;
    readonly bool _ready;
    bool _closed;

    /// <param name="quiet">Keeps what the sound libraries print while opening the device off the terminal (the log says what happened).</param>
    public RaylibAudio(bool quiet = true) : this(OpenDevice(quiet) ? Device.Ready : Device.Missing) { }

    /// <summary>On the device <see cref="OpenDevice"/> opened (start-up opens it on a worker, beside the display check).</summary>
    public static RaylibAudio OnOpenedDevice(bool deviceReady) => new(deviceReady ? Device.Ready : Device.Missing);

    enum Device { Missing, Ready }

    RaylibAudio(Device device)
    {
        _ready = device == Device.Ready;
        if (!_ready) Debug.LogWarning("Audio device unavailable; running silent");
        else AttachLimiter();
    }

    /// <summary>Opens raylib's audio device; whether it is ready. Touches neither the window nor the log.</summary>
    public static bool OpenDevice(bool quiet)
    {
        try
        {
            if (quiet)
            {
                // raylib's own warning goes to standard output; the log line of the constructor says the same once.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                QuietStderr.Run(Raylib.InitAudioDevice);
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
            else Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    // The device mixes every voice itself; the limiter sees the summed output last, so loud moments press together
    // instead of clipping. raylib mixes in 32-bit float, two channels.
    static readonly MasterLimiter _limiter = new();
    static bool _limiting;

    void AttachLimiter()
    {
        if (_limiting) return;
        try
        {
            Raylib.AttachAudioMixedProcessor(&Limit);
            _limiting = true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            Debug.LogWarning("Audio limiter unavailable; the mix plays unlimited");
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Limit(void* buffer, uint frames)
    {
        if (buffer == null || frames == 0) return;
        _limiter.Process(new Span<float>(buffer, checked((int)frames * 2)), 2);
    }

    public bool Available => _ready && !_closed;

    // raylib 5.5 takes pan as the left channel's share: 1 is hard left, 0.5 the centre, 0 hard right.
    static float RaylibPan(float pan) => Math.Clamp(0.5f - 0.5f * pan, 0f, 1f);

    public int Load(AudioClip clip)
    {
        if (!Available || clip == null || clip.samples == 0) return -1;
        _clips.Add(new ClipData { Clip = clip });
        return _clips.Count - 1;
    }

    public int Play(int clip, float volume, float pan, float pitch, bool loop, string source)
    {
        if (!Available || clip < 0 || clip >= _clips.Count) return -1;
        var c = _clips[clip];
        int id = _nextVoice++;
        var v = new VoiceData { Clip = c, IsMusic = loop };
        if (loop)
        {
            if (!StreamLoop(c, out v.Music)) return -1;
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPan(v.Music, RaylibPan(pan));
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            if (!Upload(c)) return -1;
            v.Copy = FreeCopy(c);
            c.Owners[v.Copy] = id;
            var s = c.Copies[v.Copy];
            Raylib.SetSoundVolume(s, volume);
            Raylib.SetSoundPan(s, RaylibPan(pan));
            Raylib.SetSoundPitch(s, pitch);
            Raylib.PlaySound(s);
        }
        _voices[id] = v;
        return id;
    }

    public void SetVoice(int voice, float volume, float pan, float pitch)
    {
        if (!Available || !_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPan(v.Music, RaylibPan(pan));
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            var s = v.Clip.Copies[v.Copy];
            Raylib.SetSoundVolume(s, volume);
            Raylib.SetSoundPan(s, RaylibPan(pan));
            Raylib.SetSoundPitch(s, pitch);
        }
    }

    public void Pause(int voice, bool paused)
    {
        if (!Available || !_voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (v.IsMusic)
        {
            if (paused) Raylib.PauseMusicStream(v.Music); else Raylib.ResumeMusicStream(v.Music);
        }
        else
        {
            var s = v.Clip.Copies[v.Copy];
            if (paused) Raylib.PauseSound(s); else Raylib.ResumeSound(s);
        }
    }

    public void Stop(int voice)
    {
        if (!Available || !_voices.TryGetValue(voice, out var v)) return;
        Release(voice, v, stop: true);
    }

    public bool IsPlaying(int voice)
    {
        if (!Available || !_voices.TryGetValue(voice, out var v)) return false;
        if (v.Paused || v.IsMusic) return true;
        return Raylib.IsSoundPlaying(v.Clip.Copies[v.Copy]);
    }

    public void Update()
    {
        if (!Available) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!v.Paused && !Raylib.IsSoundPlaying(v.Clip.Copies[v.Copy])) _finished.Add(id);
        }
        foreach (var id in _finished) Release(id, _voices[id], stop: false);
    }

    public void Shutdown() => Dispose();

    public void Dispose()
    {
        if (!_ready || _closed) return;
        foreach (var (id, v) in _voices.ToArray()) Release(id, v, stop: true);
        foreach (var c in _clips)
        {
            for (int i = c.Copies.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(c.Copies[i]);
            if (c.Uploaded) Raylib.UnloadSound(c.Sound);
            if (c.Wav != null) NativeMemory.Free(c.Wav);
            c.Wav = null;
        }
        _clips.Clear();
        if (_limiting)
        {
            Raylib.DetachAudioMixedProcessor(&Limit);
            _limiting = false;
        }
        Raylib.CloseAudioDevice();
        _closed = true;
    }

    void Release(int id, VoiceData v, bool stop)
    {
        _voices.Remove(id);
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            return;
        }
        if (stop) Raylib.StopSound(v.Clip.Copies[v.Copy]);
        if (v.Clip.Owners[v.Copy] == id) v.Clip.Owners[v.Copy] = 0;
    }

    bool Upload(ClipData c)
    {
        if (c.Uploaded) return true;
        var clip = c.Clip;
        fixed (float* data = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples, // frames, in raylib 5.5
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            c.Sound = Raylib.LoadSoundFromWave(wave); // copies the samples into the device format
        }
        if (!Raylib.IsSoundValid(c.Sound))
        {
            Debug.LogWarning($"Audio: clip '{clip.name}' could not be uploaded");
            return false;
        }
        c.Uploaded = true;
        c.Copies.Add(c.Sound);
        c.Owners.Add(0);
        return true;
    }

    // A copy of the clip's sound that nothing plays on: a free one, a new alias, or the one of the oldest voice.
    int FreeCopy(ClipData c)
    {
        for (int i = 0; i < c.Copies.Count; i++)
        {
            int owner = c.Owners[i];
            if (owner == 0) return i;
            if (_voices.TryGetValue(owner, out var v) && !v.Paused && !Raylib.IsSoundPlaying(c.Copies[i]))
            {
                _voices.Remove(owner);
                c.Owners[i] = 0;
                return i;
            }
        }
        if (c.Copies.Count < MaxCopiesPerClip)
        {
            c.Copies.Add(Raylib.LoadSoundAlias(c.Sound));
            c.Owners.Add(0);
            return c.Copies.Count - 1;
        }
        int oldest = 0;
        for (int i = 1; i < c.Owners.Count; i++)
            if (c.Owners[i] < c.Owners[oldest]) oldest = i;
        _voices.Remove(c.Owners[oldest]);
        Raylib.StopSound(c.Copies[oldest]);
        c.Owners[oldest] = 0;
        return oldest;
    }

    bool StreamLoop(ClipData c, out Music music)
    {
        music = default;
        if (c.Wav == null)
        {
            // The stream reads the file from this memory for as long as it plays, so it lives until Dispose.
            var bytes = WavFile.Encode(c.Clip, WavSampleFormat.Pcm16);
            c.Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(c.Wav, bytes.Length));
            c.WavBytes = bytes.Length;
        }
        // Bigger stream buffers ride out a long frame (a scene being built) without a gap.
        Raylib.SetAudioStreamBufferSizeDefault(8192);
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, c.Wav, c.WavBytes);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsMusicValid(music))
        {
            Debug.LogWarning($"Audio: loop '{c.Clip.name}' could not be streamed");
            return false;
        }
        music.Looping = true;
        return true;
    }
}
