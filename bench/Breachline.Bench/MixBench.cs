/*
 * Renders a scripted firefight to memory and reports how loud each audio bus gets. For every
 * frame, Firefight.Advance starts the sounds that are due, the Runtime steps its audio system, and
 * OfflineMixer, plugged in as the audio backend, mixes one frame's worth of samples from its
 * current voices. The buses grow as interleaved stereo buffers for the whole run; only afterwards
 * are they summed into a master, limited, measured and, if asked, saved. Script time comes from
 * the frame index and the random seed is fixed, so neither depends on how fast the machine runs.
 */
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Game;
using Breachline.Kits.Fps;

namespace Breachline.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Breachline.Bench -- mix [seconds] [--wav DIR]
/// A scripted firefight played through the game's own audio system (distance, pan, channel volumes from the default
/// player options, the music dipping under gunfire) into an offline mixer that sums the voices per bus the way the
/// sound card does, then through the master limiter. Prints peak, RMS and the share of clipped samples per bus.
/// With --wav it also writes each bus and the master as WAV files to listen to.
/// </summary>
public static class MixBench
{
    const float Fps = 60f;

    public static void Run(string[] args)
    {
        float seconds = 16f;
        string wavDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Taking the folder with ++i keeps a name such as "10" from being read as the seconds
            // too. Arguments that fit neither form are ignored.
            if (args[i] == "--wav" && i + 1 < args.Length) wavDir = args[++i];
            else if (float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0) seconds = s;
        }

        var mixer = new OfflineMixer();
        var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = mixer });
        AudioChannels.Apply(new PlayerOptions());
        var scene = Firefight.Build();
        int frames = (int)(seconds * Fps);
        // Samples per channel for one game frame, by integer division: a rate of 48000 would give
        // 800. It has to match the 1 / Fps step, or the sound would drift against the script.
        int perFrame = AudioClip.DefaultRate / (int)Fps;
        float duckSum = 0f; int duckFrames = 0;
        var audio = rt.GetSystem<AudioSystem>();
        for (int f = 0; f < frames; f++)
        {
            // The order matters: the script acts, the engine then updates the voices, and only
            // then is this frame's sound mixed with those settings.
            scene.Advance(f / Fps);
            rt.Step(1f / Fps);
            mixer.Render(perFrame);
            // Only dipped frames are counted, so the mean printed below is the depth while
            // dipping, not an average over the whole run.
            if (audio.MusicDuck > 0f) { duckSum += audio.MusicDuck; duckFrames++; }
        }

        var master = mixer.Master();
        // The limiter works in place, so it gets a copy and the table can show the master both
        // before and after it.
        var limited = (float[])master.Clone();
        new MasterLimiter().Process(limited, 2);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{seconds:0} s firefight: {scene.Shots} shots, {scene.Blasts} blasts, {mixer.Voices} voices started, music dipped {100.0 * duckFrames / frames:0}% of the time (mean dip {(duckFrames > 0 ? duckSum / duckFrames : 0f):0.00})"));
        Console.WriteLine($"{"bus",-22} {"peak dBFS",10} {"RMS dBFS",10} {"clipped %",10}");
        foreach (var (name, buf) in new[]
                 {
                     ("music", mixer.Bus(AudioChannel.Music)), ("effects", mixer.Bus(AudioChannel.Effects)),
                     ("interface", mixer.Bus(AudioChannel.Interface)), ("master, unlimited", master), ("master, limited", limited),
                 })
            Console.WriteLine(Figures(name, buf));
        var (quiet, busy) = mixer.MusicLevels(scene.QuietUntil);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"music RMS before the first shot {Db(quiet):0.0} dBFS, during the fight {Db(busy):0.0} dBFS"));

        if (wavDir is null) return;
        Directory.CreateDirectory(wavDir);
        Save(wavDir, "music", mixer.Bus(AudioChannel.Music));
        Save(wavDir, "effects", mixer.Bus(AudioChannel.Effects));
        Save(wavDir, "master", limited);
        Console.WriteLine($"wrote {wavDir}/music.wav, effects.wav, master.wav");
    }

    static void Save(string dir, string name, float[] stereo)
    {
        // Bus sums may pass full scale, so samples are clamped to -1..1 before they become a
        // two-channel clip.
        var clip = AudioClip.Create(name, stereo.Select(x => Math.Clamp(x, -1f, 1f)).ToArray(), 2);
        WavFile.Save(Path.Combine(dir, name + ".wav"), clip);
    }

    static string Figures(string name, float[] b)
    {
        // Counts single samples, left and right alike, and calls one clipped only above 1, not at
        // it. For example, 3 of 1000 samples gives 0.300 %. An empty buffer yields peak and RMS 0,
        // shown as -180 dB.
        float peak = 0f; double sum = 0; long clipped = 0;
        foreach (var x in b)
        {
            float a = MathF.Abs(x);
            if (a > peak) peak = a;
            sum += (double)x * x;
            if (a > 1f) clipped++;
        }
        double rms = b.Length > 0 ? Math.Sqrt(sum / b.Length) : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"{name,-22} {Db(peak),10:0.0} {Db(rms),10:0.0} {100.0 * clipped / Math.Max(1, b.Length),10:0.000}");
    }

    /// <summary>
    /// Amplitude to decibels: 1 gives 0 and 0.5 about -6.0. The floor of -180 is the value at 1e-9,
    /// and it keeps silence from becoming minus infinity.
    /// </summary>
    static double Db(double x) => x > 1e-9 ? 20 * Math.Log10(x) : -180;

    /// <summary>The scripted fight: the player's rifle in bursts, four enemies firing back from 8 to 30 m, hits, casings, steps, shouts, two grenades.</summary>
    sealed class Firefight
    {
        AudioSource _gun, _feet, _ui;
        readonly List<AudioSource> _enemies = new();
        readonly List<AudioSource> _points = new();
        /// <summary>
        /// Due times in seconds of script time. An event fires on the first frame at or after its
        /// time, which then sets the next one.
        /// </summary>
        float _nextPlayerShot, _nextStep;
        readonly float[] _nextEnemyShot = new float[4];
        readonly Random _rng = new(5);
        int _shout;
        /// <summary>
        /// Shots is the total of both sides: the player's and the enemies' fire add to the same
        /// counter.
        /// </summary>
        public int Shots, Blasts;
        /// <summary>
        /// The player's first shot is due at this time and the enemies start later, so it also
        /// divides quiet from busy in MusicLevels.
        /// </summary>
        public float QuietUntil = 2f;
        bool _blast1, _blast2, _notice;

        public static Firefight Build()
        {
            var f = new Firefight();
            var ears = new GameObject("Player");
            ears.AddComponent<AudioListener>();
            f._gun = Flat(ears, "Weapons", AudioChannel.Effects);
            f._feet = Flat(ears, "Feet", AudioChannel.Effects);
            var music = Flat(ears, "Music", AudioChannel.Music);
            music.volume = SoundControllerBuilder.MusicVolume;
            music.clip = SoundLibrary.GameMusic;
            music.loop = true;
            music.Play();
            f._ui = Flat(ears, "Interface", AudioChannel.Interface);
            float[] dist = { 8f, 14f, 22f, 30f };
            for (int i = 0; i < 4; i++)
            {
                var go = new GameObject("Enemy " + i);
                // Angle in radians from straight ahead (+z), negative to the left: -0.8, -0.3, 0.2
                // and 0.7. Enemy 0, at 8 m, lands near x = -5.7, z = 5.6.
                float a = -0.8f + i * 0.5f;
                go.transform.position = new Vector3(MathF.Sin(a) * dist[i], 0f, MathF.Cos(a) * dist[i]);
                var s = go.AddComponent<AudioSource>();
                s.playOnAwake = false; s.spatialBlend = 1f; s.minDistance = 4f; s.maxDistance = 70f;
                f._enemies.Add(s);
                // First shots at 2.5, 2.9, 3.3 and 3.7 s, so the enemies do not open fire in
                // unison.
                f._nextEnemyShot[i] = 2.5f + i * 0.4f;
            }
            f._nextPlayerShot = f.QuietUntil;
            return f;
        }

        static AudioSource Flat(GameObject parent, string name, AudioChannel channel)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            var s = go.AddComponent<AudioSource>();
            s.playOnAwake = false; s.channel = channel;
            return s;
        }

        /// <summary>
        /// Expects t to rise by one frame per call, since each timer fires at most once per call
        /// and never catches up on missed time.
        /// </summary>
        public void Advance(float t)
        {
            // The player: bursts of five at the rifle's rate, a second apart, a reload at 9 s.
            if (t >= _nextPlayerShot && !(t > 9f && t < 11.2f))
            {
                _gun.PlayOneShot(FpsSounds.RifleShot, 1f);
                Shots++;
                var at = _enemies[_rng.Next(_enemies.Count)].transform.position;
                Point(_rng.NextDouble() < 0.3 ? FpsSounds.ImpactsOn(SurfaceKind.Flesh)[0] : FpsSounds.ImpactsOn(SurfaceKind.Concrete)[_rng.Next(2)], at, 0.8f);
                _gun.PlayOneShot(FpsSounds.ShellCasings[_rng.Next(3)], 0.3f);
                bool burstEnd = Shots % 5 == 0;
                // Times round up to whole frames: 0.085 s is just over 5 frames, so the next shot
                // comes after 6, or 0.1 s.
                _nextPlayerShot = t + (burstEnd ? 0.8f : 0.085f);
            }
            // The reload sounds need no flags: each tests a window one frame wide. They fall
            // inside the 9 to 11.2 s gap in which the player holds fire.
            if (t >= 9f && t < 9f + 1f / Fps) _gun.PlayOneShot(FpsSounds.MagOut(WeaponKind.Rifle), 0.9f);
            if (t >= 10.2f && t < 10.2f + 1f / Fps) _gun.PlayOneShot(FpsSounds.MagIn(WeaponKind.Rifle), 0.9f);
            if (t >= 10.8f && t < 10.8f + 1f / Fps) _gun.PlayOneShot(FpsSounds.Bolt(WeaponKind.Rifle), 0.9f);
            // The player moving between cover.
            if (t >= _nextStep)
            {
                _feet.PlayOneShot(FpsSounds.StepsOn(SurfaceKind.Dirt)[_rng.Next(3)], 0.45f);
                _nextStep = t + 0.42f;
            }
            for (int i = 0; i < _enemies.Count; i++)
            {
                if (t < _nextEnemyShot[i]) continue;
                _enemies[i].PlayOneShot(FpsSounds.RifleShot, 1f);
                Shots++;
                // One pause in five is long, so shots average 0.48 s apart (0.8 * 0.3 + 0.2 * 1.2)
                // before rounding up to a frame.
                _nextEnemyShot[i] = t + (_rng.NextDouble() < 0.2 ? 1.2f : 0.3f);
                if (_rng.NextDouble() < 0.03) _enemies[i].PlayOneShot(EnemyVoice.Pick(VoiceLine.Spotted, i), 0.9f);
                if (_rng.NextDouble() < 0.3) Point(FpsSounds.ImpactsOn(SurfaceKind.Metal)[_rng.Next(2)], new Vector3(1.5f, 0f, 2f), 0.8f);
            }
            // One shout per call: enemy 0 calls out at 3 s and enemy 1 on the next frame.
            if (t >= 3f && _shout < 2) { _enemies[_shout].PlayOneShot(EnemyVoice.Pick(VoiceLine.Spotted, _shout), 0.9f); _shout++; }
            // The condition stays true from here on, so the flag is what limits the blast to one.
            // A run shorter than 12 s hears only this first grenade.
            if (t >= 6f && !_blast1) { Point(FpsSounds.Explosion, _enemies[1].transform.position, 1f); Blasts++; _blast1 = true; }
            if (t >= 12f && !_blast2) { Point(FpsSounds.Explosion, new Vector3(2f, 0f, 3f), 1f); Blasts++; _blast2 = true; }
            if (t >= 13f && !_notice) { _ui.PlayOneShot(SoundLibrary.UiNotice, 1f); _notice = true; }
        }

        void Point(AudioClip clip, Vector3 at, float volume)
        {
            var s = FpsAudio.PlayClipAt(clip, at, volume, 1f, 1f, 1f, 45f);
            if (s != null) _points.Add(s);
        }
    }

    /// <summary>Sums the voices it is given per bus into stereo buffers, at each voice's volume, pan and pitch.</summary>
    sealed class OfflineMixer : IAudioBackend
    {
        sealed class Voice
        {
            public AudioClip Clip;
            public AudioChannel Bus;
            /// <summary>
            /// Read position in clip frames, fractional because it advances by Pitch for each
            /// output frame.
            /// </summary>
            public double Position;
            /// <summary>
            /// Pan 0.5 halves the left ear and leaves the right one full; see Render.
            /// </summary>
            public float Volume, Pan, Pitch;
            public bool Loop, Paused, Done;
        }

        readonly List<AudioClip> _clips = new();
        readonly Dictionary<int, Voice> _voices = new();
        /// <summary>
        /// Indexed by the numeric value of AudioChannel, so a channel with a value above 2 needs
        /// another list here and a higher loop limit in Render and Master.
        /// </summary>
        readonly List<float>[] _bus = { new(), new(), new() };
        int _next = 1;
        public int Voices;

        public bool Available => true;

        public int Load(AudioClip clip)
        {
            if (clip == null) return -1;
            _clips.Add(clip);
            // The handle is the index in _clips. Loading the same clip twice stores it twice.
            return _clips.Count - 1;
        }

        public int Play(int clip, float volume, float pan, float pitch, bool loop, string source)
        {
            if (clip < 0 || clip >= _clips.Count) return -1;
            // The bus is chosen from the source string alone; anything but the two names goes to
            // effects. Renaming the "Music" or "Interface" source can therefore shift its sound to
            // another bus.
            var bus = source switch { "Music" => AudioChannel.Music, "Interface" => AudioChannel.Interface, _ => AudioChannel.Effects };
            _voices[_next] = new Voice { Clip = _clips[clip], Bus = bus, Volume = volume, Pan = pan, Pitch = pitch, Loop = loop };
            Voices++;
            return _next++;
        }

        public void SetVoice(int voice, float volume, float pan, float pitch)
        {
            if (!_voices.TryGetValue(voice, out var v)) return;
            v.Volume = volume; v.Pan = pan; v.Pitch = pitch;
        }

        public void Pause(int voice, bool paused) { if (_voices.TryGetValue(voice, out var v)) v.Paused = paused; }
        /// <summary>
        /// Later calls with a removed id find nothing and do nothing. Ids are not reused, so an old
        /// one cannot reach a newer voice.
        /// </summary>
        public void Stop(int voice) => _voices.Remove(voice);
        public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Done;
        public void Update() { }
        public void Shutdown() => _voices.Clear();

        /// <summary>Mixes the next <paramref name="frames"/> frames of every voice into its bus.</summary>
        public void Render(int frames)
        {
            // Every bus grows by the same length on each call, silent or not. That keeps the three
            // aligned in time, which Master relies on.
            var adds = new float[3][];
            for (int b = 0; b < 3; b++) adds[b] = new float[frames * 2];
            foreach (var v in _voices.Values)
            {
                if (v.Paused || v.Done) continue;
                var data = v.Clip.Data;
                int ch = v.Clip.channels, n = v.Clip.samples;
                // A balance pan: the centre is full in both ears, a side fades the other one.
                float l = v.Volume * MathF.Min(1f, 1f - v.Pan), r = v.Volume * MathF.Min(1f, 1f + v.Pan);
                var into = adds[(int)v.Bus];
                for (int f = 0; f < frames; f++)
                {
                    int i = (int)v.Position;
                    if (i >= n)
                    {
                        // A finished voice leaves the rest of the block silent and stays in the
                        // dictionary, marked Done, until Stop removes it.
                        if (!v.Loop) { v.Done = true; break; }
                        // Subtracting the length instead of resetting to 0 keeps the overshoot, so
                        // a loop holds its timing at fractional pitch: 100.5 in a clip of 100 goes
                        // on at 0.5.
                        v.Position -= n; i = (int)v.Position;
                    }
                    float sl = data[i * ch], sr = ch > 1 ? data[i * ch + 1] : sl;
                    into[f * 2] += sl * l;
                    into[f * 2 + 1] += sr * r;
                    // Samples are picked by truncation, without interpolation: at pitch 1.5 the
                    // reads are 0, 1, 3, 4, 6.
                    v.Position += v.Pitch;
                }
            }
            for (int b = 0; b < 3; b++) _bus[b].AddRange(adds[b]);
        }

        public float[] Bus(AudioChannel c) => _bus[(int)c].ToArray();

        public float[] Master()
        {
            // A plain sum without scaling, so the result can exceed 1; the limiter and the clipped
            // column deal with that range.
            var m = new float[_bus[0].Count];
            for (int b = 0; b < 3; b++)
                for (int i = 0; i < m.Length; i++) m[i] += _bus[b][i];
            return m;
        }

        /// <summary>RMS of the music before <paramref name="quietUntil"/> seconds and after it.</summary>
        public (double quiet, double busy) MusicLevels(float quietUntil)
        {
            var m = _bus[(int)AudioChannel.Music];
            // Index of the first busy sample, two per frame: 2 s at a rate of 48000 would be
            // 192000. In a run shorter than that the whole buffer is quiet, and Math.Max below
            // turns the empty busy part into 0.
            int split = Math.Min(m.Count, (int)(quietUntil * AudioClip.DefaultRate) * 2);
            double a = 0, b = 0;
            for (int i = 0; i < m.Count; i++) { if (i < split) a += m[i] * m[i]; else b += m[i] * m[i]; }
            return (Math.Sqrt(a / Math.Max(1, split)), Math.Sqrt(b / Math.Max(1, m.Count - split)));
        }
    }
}
