using System.Globalization;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Scenes;
using Breachline.Scenes.Gameplay;

namespace Breachline.Bench;

/// <summary>
/// The sound mix of each level's scripted fight, headless: every voice the game starts is mixed as a sound card
/// would (clip samples x volume, panned to two channels, at its pitch) into a stereo buffer, music and effects
/// also kept apart. Prints the mix's peak, how many samples clip, and the loudness (RMS, dBFS) of music and of
/// effects while effects sound. <c>mix 1 5</c> picks levels.
/// </summary>
public static class MixBench
{
    const float Dt = 1f / 60f;
    const int Rate = AudioClip.DefaultRate;

    public static void Run(string[] args)
    {
        var levels = args.Where(a => int.TryParse(a, out _)).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        if (levels.Length == 0) levels = Enumerable.Range(0, 8).ToArray();
        SoundLibrary.Warm();
        foreach (int level in levels)
        {
            var m = Measure(level, seconds: 40f);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level}: peak {Db(m.peak):0.0} dBFS, {m.clipped} of {m.frames * 2} samples clipped, music {Db(m.musicRms):0.0} dB RMS, effects {Db(m.effectsRms):0.0} dB RMS while sounding ({m.voices} voices)"));
        }
    }

    static double Db(double v) => v > 1e-9 ? 20.0 * Math.Log10(v) : -120.0;

    static (double peak, long clipped, long frames, double musicRms, double effectsRms, int voices) Measure(int level, float seconds)
    {
        Debug.Sink = null;
        var device = new MixingDevice();
        var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = device });
        try
        {
            PlayerPrefs.Store = new MemoryPrefsStore();
            GameManager.instance = null;
            TerroristAI.Mykills = 0;
            Rand.InitState(7);
            SceneManager.SetBuildList(SceneList.Build(new LaunchSettings { Level = level, Seed = 7, Autoplay = ScriptedPlayer.Mode.Fight }));
            // The sound controller (music and cues) comes from the start-up scene and stays for the level.
            rt.LoadNow(SceneMap.Startup);
            rt.Step(Dt);
            rt.LoadNow(SceneMap.Gameplay);
            int frames = (int)(seconds / Dt);
            for (int i = 0; i < frames; i++)
            {
                rt.Step(Dt);
                device.Mix(Dt);
            }
            return device.Figures();
        }
        finally
        {
            rt.Dispose();
            PlayerPrefs.Store = null;
            GameManager.instance = null;
        }
    }

    /// <summary>A sound card in memory: mixes its voices a frame at a time and keeps the figures.</summary>
    sealed class MixingDevice : IAudioBackend
    {
        sealed class Voice
        {
            public AudioClip Clip;
            public float Volume, Pan, Pitch;
            public bool Loop, Paused, Music;
            public double Position;
        }

        readonly List<AudioClip> _clips = new();
        readonly Dictionary<int, Voice> _voices = new();
        readonly List<int> _ended = new();
        int _next;
        double _peak, _music2, _effects2;
        long _clipped, _frames, _musicFrames, _effectFrames;

        public bool Available => true;

        public int Load(AudioClip clip)
        {
            if (clip == null) return -1;
            _clips.Add(clip);
            return _clips.Count - 1;
        }

        public int Play(int clip, float volume, float pan, float pitch, bool loop, string source)
        {
            if (clip < 0 || clip >= _clips.Count) return -1;
            _voices[_next] = new Voice { Clip = _clips[clip], Volume = volume, Pan = pan, Pitch = pitch, Loop = loop, Music = source == "Music" };
            return _next++;
        }

        public void SetVoice(int voice, float volume, float pan, float pitch)
        {
            if (!_voices.TryGetValue(voice, out var v)) return;
            v.Volume = volume; v.Pan = pan; v.Pitch = pitch;
        }

        public void Pause(int voice, bool paused) { if (_voices.TryGetValue(voice, out var v)) v.Paused = paused; }
        public void Stop(int voice) => _voices.Remove(voice);
        public bool IsPlaying(int voice) => _voices.ContainsKey(voice);
        public void Update() { }
        public void Shutdown() => _voices.Clear();

        public void Mix(float seconds)
        {
            int n = (int)(seconds * Rate);
            for (int i = 0; i < n; i++)
            {
                double l = 0, r = 0, music = 0, effects = 0;
                bool anyEffect = false;
                foreach (var (id, v) in _voices)
                {
                    if (v.Paused) continue;
                    var data = v.Clip.Data;
                    int ch = v.Clip.channels, len = v.Clip.samples;
                    int at = (int)v.Position;
                    if (at >= len)
                    {
                        if (!v.Loop) { _ended.Add(id); continue; }
                        v.Position -= len;
                        at = (int)v.Position;
                    }
                    float sl = data[at * ch], sr = ch > 1 ? data[at * ch + 1] : sl;
                    // Equal-power pan.
                    double a = (Math.Clamp(v.Pan, -1f, 1f) + 1) * Math.PI / 4;
                    double vl = sl * v.Volume * Math.Cos(a) * Math.Sqrt(2), vr = sr * v.Volume * Math.Sin(a) * Math.Sqrt(2);
                    l += vl; r += vr;
                    if (v.Music) music += (vl + vr) * 0.5; else { effects += (vl + vr) * 0.5; anyEffect = true; }
                    v.Position += v.Pitch * v.Clip.frequency / Rate;
                }
                foreach (var id in _ended) _voices.Remove(id);
                _ended.Clear();
                _peak = Math.Max(_peak, Math.Max(Math.Abs(l), Math.Abs(r)));
                if (Math.Abs(l) > 1) _clipped++;
                if (Math.Abs(r) > 1) _clipped++;
                _frames++;
                if (music != 0) { _music2 += music * music; _musicFrames++; }
                if (anyEffect) { _effects2 += effects * effects; _effectFrames++; }
            }
        }

        public (double, long, long, double, double, int) Figures() => (_peak, _clipped, _frames,
            _musicFrames > 0 ? Math.Sqrt(_music2 / _musicFrames) : 0, _effectFrames > 0 ? Math.Sqrt(_effects2 / _effectFrames) : 0, _next);
    }
}
