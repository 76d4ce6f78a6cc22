/*
 * Registers sounds by name with SoundBank and keeps a Lazy clip for each, so a property such as
 * Pickup has its samples made when they are first needed. The class's static field initialisers
 * call Def, and the static constructor body, which runs after them, adds the kit's sounds. Recipes
 * take no shared mutable state and return float samples: voices render VoiceSegment lists through
 * a FormantVoice, short cues are layered from Synth tones and noise, and jingles are written as
 * notes in a Score. Lookups by name go straight to SoundBank.
 */
using static Breachline.Engine.SoundRecipe;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>
/// The game's own sounds (voices, interface cues, jingles, ambience, music), defined in the engine's
/// <see cref="SoundBank"/> beside the first-person kit's <see cref="FpsSounds"/>. Seeded, so a sound is the same
/// on every run and machine. <see cref="Names"/>, <see cref="Get"/> and <see cref="Warm"/> cover both sets.
/// </summary>
public static partial class SoundLibrary
{
    // Voices
    static readonly Lazy<AudioClip>[] _shouts =
    {
        Def("ShoutHey", MakeShoutHey),
        Def("ShoutThere", MakeShoutThere),
        Def("ShoutGetHim", MakeShoutGetHim),
    };
    static readonly Lazy<AudioClip>[] _groans =
    {
        Def("DeathGroan1", () => MakeGroan(61, 150f, 85f, Vowel.Uh, Vowel.A)),
        Def("DeathGroan2", () => MakeGroan(62, 135f, 70f, Vowel.A, Vowel.O)),
    };

    // Interface and progress cues
    static readonly Lazy<AudioClip> _uiClick = Def("UiClick", MakeUiClick);
    static readonly Lazy<AudioClip> _panelClick = Def("PanelClick", MakePanelClick);
    static readonly Lazy<AudioClip> _pickup = Def("Pickup", MakePickup);
    static readonly Lazy<AudioClip> _checkpoint = Def("Checkpoint", MakeCheckpoint);
    static readonly Lazy<AudioClip> _cash = Def("CashCount", MakeCash);
    static readonly Lazy<AudioClip> _reward = Def("Reward", MakeReward);
    static readonly Lazy<AudioClip> _complete = Def("LevelComplete", MakeLevelCompleteJingle);
    static readonly Lazy<AudioClip> _gameOver = Def("GameOver", MakeGameOverJingle);

    // Ambience and music
    static readonly Lazy<AudioClip> _crow = Def("Crow", MakeCrow);
    /// <summary>
    /// Both themes build a stereo Score, so their clips must be declared with 2 channels; the
    /// default of 1 would not match the sample layout.
    /// </summary>
    static readonly Lazy<AudioClip> _menuMusic = Def("MenuTheme", MakeMenuTheme, channels: 2);
    static readonly Lazy<AudioClip> _gameMusic = Def("GameTheme", MakeGameTheme, channels: 2);

    // An explicit static constructor makes the first use of any member define every sound above.
    static SoundLibrary() => FpsSounds.Define();

    /// <summary>
    /// The name is the key for Get and, for call-outs, also tells Line which voice a clip belongs
    /// to, so renaming a sound changes more than a label. The recipe is handed over as a delegate,
    /// not run here, so it can rely on static fields that are not set yet while the initialisers
    /// run.
    /// </summary>
    static Lazy<AudioClip> Def(string name, Func<float[]> samples, int channels = 1) => SoundBank.Define(name, samples, channels);

    /// <summary>Alarmed male shouts (one is picked at random when an enemy spots the player).</summary>
    public static AudioClip[] Shouts => SoundBank.Values(_shouts);
    /// <summary>
    /// Holds the first two groans; Line with VoiceLine.Death adds the third.
    /// </summary>
    public static AudioClip[] DeathGroans => SoundBank.Values(_groans);
    public static AudioClip UiClick => _uiClick.Value;
    public static AudioClip PanelClick => _panelClick.Value;
    public static AudioClip Pickup => _pickup.Value;
    public static AudioClip Checkpoint => _checkpoint.Value;
    public static AudioClip CashCount => _cash.Value;
    public static AudioClip Reward => _reward.Value;
    public static AudioClip LevelComplete => _complete.Value;
    public static AudioClip GameOver => _gameOver.Value;
    /// <summary>A few caws of a distant crow, for ambience.</summary>
    public static AudioClip Crow => _crow.Value;
    /// <summary>Stereo loop for the menus.</summary>
    public static AudioClip MenuMusic => _menuMusic.Value;
    /// <summary>Stereo loop for play.</summary>
    public static AudioClip GameMusic => _gameMusic.Value;

    /// <summary>Names of every sound of the game, the kit's included, in a stable order.</summary>
    public static IReadOnlyList<string> Names => SoundBank.Names;

    /// <summary>The sound called <paramref name="name"/>, or null if there is none.</summary>
    public static AudioClip Get(string name) => SoundBank.Get(name);

    /// <summary>A freshly generated copy of the sound called <paramref name="name"/>, bypassing the cache (tools and benchmarks); null if there is none.</summary>
    public static AudioClip Generate(string name) => SoundBank.Generate(name);

    /// <summary>Generates everything not generated yet (a loading screen can call this).</summary>
    public static void Warm() => SoundBank.Warm();

    // ----- recipes -----

    // Shouting opens the mouth (higher first resonance), tightens the throat (brighter buzz) and thins the chest tone.
    static FormantVoice Shouter() => new() { Jitter = 0.02f, Roughness = 0.15f, Duty = 0.3f, F2Gain = 1f, F3Gain = 0.6f, FormantScale = 1.08f };

    /// <summary>
    /// Cuts the low end of the shouts here and, through Say, of the worded call-outs; grunts and
    /// groans pass lower values of their own.
    /// </summary>
    const float ShoutHighPass = 170f;

    static float[] MakeShoutHey() => Voice(Shouter(), 91, 0.85f, 0.35f, ShoutHighPass,
        new VoiceSegment(0.07f, Vowel.E, 175f, 0.5f, Voicing: 0f, Breath: 1f, Hiss: 1800f, HissLoud: 0.15f),
        new VoiceSegment(0.16f, Vowel.E, 205f, 1f, Breath: 0.15f),
        new VoiceSegment(0.14f, Vowel.Ih, 190f, 0.9f, Breath: 0.15f),
        new VoiceSegment(0.05f, Vowel.Ih, 150f, 0.3f, Breath: 0.3f));

    static float[] MakeShoutThere() => Voice(Shouter(), 92, 0.85f, 0.35f, ShoutHighPass,
        new VoiceSegment(0.06f, Vowel.E, 170f, 0.1f, Voicing: 0.2f, Breath: 0.5f, Hiss: 5200f, HissLoud: 0.35f),
        new VoiceSegment(0.14f, Vowel.Ae, 200f, 1f, Breath: 0.12f),
        new VoiceSegment(0.18f, Vowel.Er, 185f, 0.9f, Breath: 0.12f),
        new VoiceSegment(0.06f, Vowel.Er, 140f, 0.3f, Breath: 0.3f));

    /// <summary>
    /// The stop between the words takes three segments: 0.045 s of silence, a 0.02 s burst with
    /// Hiss, then unvoiced breath for the h of him before the vowel begins.
    /// </summary>
    static float[] MakeShoutGetHim() => Voice(Shouter(), 93, 0.85f, 0.35f, ShoutHighPass,
        new VoiceSegment(0.025f, Vowel.E, 180f, 0.4f, Voicing: 0.3f, Breath: 0.6f, Hiss: 1500f, HissLoud: 0.3f),
        new VoiceSegment(0.11f, Vowel.E, 200f, 1f, Breath: 0.12f),
        new VoiceSegment(0.045f, Vowel.E, 200f, 0f, Voicing: 0f, Breath: 0f),
        new VoiceSegment(0.02f, Vowel.Ih, 200f, 0.05f, Voicing: 0f, Breath: 0.2f, Hiss: 4500f, HissLoud: 0.4f),
        new VoiceSegment(0.05f, Vowel.Ih, 210f, 0.3f, Voicing: 0f, Breath: 1f),
        new VoiceSegment(0.13f, Vowel.Ih, 215f, 1f, Breath: 0.12f),
        new VoiceSegment(0.12f, Vowel.M, 170f, 0.45f, Breath: 0.05f));

    /// <summary>
    /// Pitch sinks over four segments: 150 to 85 gives 150, 142.5, 85 and 72.25. Low Voicing and
    /// high Breath at both ends let the voice rise out of air and fade back into it.
    /// </summary>
    static float[] MakeGroan(int seed, float pitchFrom, float pitchTo, Vowel from, Vowel to)
    {
        var v = new FormantVoice { Jitter = 0.04f, Roughness = 0.35f, Duty = 0.45f, Glide = 0.12f };
        return Voice(v, seed, 0.8f, 0.3f, 90f,
            new VoiceSegment(0.08f, from, pitchFrom, 0.3f, Voicing: 0.3f, Breath: 0.8f),
            new VoiceSegment(0.25f, from, pitchFrom * 0.95f, 1f, Breath: 0.35f),
            new VoiceSegment(0.35f, to, pitchTo, 0.7f, Breath: 0.45f),
            new VoiceSegment(0.3f, to, pitchTo * 0.85f, 0.2f, Voicing: 0.4f, Breath: 0.9f));
    }

    static float[] MakeCrow()
    {
        var v = new FormantVoice { Jitter = 0.03f, Roughness = 0.7f, Duty = 0.25f, Glide = 0.015f, F2Gain = 1f, F3Gain = 0.5f };
        var caw = new Vowel(950, 1550, 2700);
        var segs = new List<VoiceSegment>();
        float[] pitches = { 520f, 500f, 470f };
        // Each caw is a noisy onset, a peak 4% above its pitch, a drop to 80% and a silent gap:
        // 520 gives 520, 540.8 and 416. The start pitches fall too, so each caw sits lower than
        // the one before.
        foreach (var p in pitches)
        {
            segs.Add(new VoiceSegment(0.015f, caw, p, 0.4f, Voicing: 0.2f, Breath: 0.5f, Hiss: 2500f, HissLoud: 0.3f));
            segs.Add(new VoiceSegment(0.09f, caw, p * 1.04f, 1f, Breath: 0.6f));
            segs.Add(new VoiceSegment(0.12f, caw, p * 0.8f, 0.8f, Breath: 0.6f));
            segs.Add(new VoiceSegment(0.16f, caw, p * 0.8f, 0f, Voicing: 0f, Breath: 0f));
        }
        // Calls Render directly, as the effects below have to come before Finish. The low-pass
        // follows the distortion to trim the harmonics it adds, and the reverb comes last so that
        // its tail isn't distorted.
        var b = v.Render(segs, 97, 0.4f);
        Synth.Distort(b, 2.2f);
        Synth.LowPass(b, 5000f);
        Synth.Reverb(b, 0.6f, 0.7f, 0.25f);
        return Finish(b, 0.6f, 200f);
    }

    static float[] MakeUiClick()
    {
        var b = Layer(0.07f);
        Synth.Glide(b, Waveform.Sine, 1900f, 1500f, 1f);
        Synth.Tone(b, Waveform.Square, 950f, 0.15f);
        Synth.Decay(b, 0.0008f, 0.008f);
        // The noise tick is mixed in after Decay, so the envelope of the tones doesn't touch it;
        // it adds 5 ms of bright attack.
        var tick = Layer(0.005f);
        Synth.Noise(tick, 0.2f, 101);
        Synth.HighPass(tick, 3000f);
        Synth.Mix(b, tick);
        return Finish(b, 0.55f, 200f);
    }

    static float[] MakePanelClick() => MakeBlips(0.12f, 0.04f, 0.01f, 1200f, 1600f);

    // Short tones one after another: rising reads as forward, falling as back.
    static float[] MakeBlips(float length, float gap, float half, params float[] hz)
    {
        // The length must hold the last blip: its start, k * gap, plus 0.05 s. For the panel click
        // that is 0.04 + 0.05 = 0.09 of 0.12 s, with the two blips overlapping by 0.01 s.
        var b = Layer(length);
        for (int k = 0; k < hz.Length; k++)
        {
            var blip = Layer(0.05f);
            Synth.Tone(blip, Waveform.Sine, hz[k], 1f);
            Synth.Tone(blip, Waveform.Triangle, hz[k] * 2f, 0.15f);
            Synth.Decay(blip, 0.001f, half);
            Synth.Mix(b, blip, 1f, Synth.Frames(k * gap));
        }
        return Finish(b, 0.55f, 200f);
    }

    static float[] MakePickup()
    {
        var b = Layer(0.4f);
        var up = Layer(0.12f);
        Synth.Glide(up, Waveform.Square, 500f, 1100f, 0.6f, duty: 0.25f);
        Synth.Adsr(up, 0.005f, 0.03f, 0.7f, 0.03f);
        Synth.Mix(b, up);
        // Takes over at 1100, where the first glide ends, and starts at 0.1 s, 0.02 s before that
        // layer runs out. It ends at 0.25 s, leaving 0.15 s of the buffer for the echo.
        var top = Layer(0.15f);
        Synth.Glide(top, Waveform.Triangle, 1100f, 1650f, 0.8f);
        Synth.Adsr(top, 0.005f, 0.05f, 0.5f, 0.08f);
        Synth.Mix(b, top, 1f, Synth.Frames(0.1f));
        Synth.LowPass(b, 6000f);
        Synth.Echo(b, 0.07f, 0.3f, 0.3f);
        return Finish(b, 0.6f, 150f);
    }

    static float[] MakeChimes(float length, float peak, float echo, params (float at, float hz, float half)[] notes)
    {
        var b = Layer(length);
        foreach (var (at, hz, half) in notes)
        {
            // Limits a note to what is left of the buffer, so at must be below length. In the
            // checkpoint cue the second note gets min(0.9 - 0.12, 1.8) = 0.78 s.
            var n = Layer(MathF.Min(length - at, half * 10f));
            float[] ratio = { 1f, 2f, 3f };
            float[] amp = { 1f, 0.4f, 0.2f };
            // Harmonics 1 to 3, the higher ones quieter and shorter: a half of 0.15 gives 0.15,
            // 0.075 and 0.05.
            for (int k = 0; k < ratio.Length; k++) Synth.Ring(n, hz * ratio[k], amp[k], half / (k + 1));
            Synth.Mix(b, n, 1f, Synth.Frames(at));
        }
        // Zero turns the echo off. It runs before the reverb, so the repeats are reverberated too.
        if (echo > 0) Synth.Echo(b, echo, 0.3f, 0.35f);
        Synth.Reverb(b, 0.5f, 0.5f, 0.2f);
        return Finish(b, peak, 150f);
    }

    static float[] MakeCheckpoint() => MakeChimes(0.9f, 0.6f, 0.18f, (0f, 1046.5f, 0.15f), (0.12f, 1568f, 0.18f));

    static float[] MakeCash()
    {
        var b = Layer(0.7f);
        var clack = Layer(0.03f);
        Synth.Noise(clack, 0.6f, 111);
        Synth.BandPass(clack, 3000f, 2f);
        Synth.Decay(clack, 0.0003f, 0.004f);
        Synth.Mix(b, clack);
        // Inharmonic partials of a small metal bell.
        float[] ratio = { 1f, 2.76f, 5.4f, 8.93f };
        float[] amp = { 1f, 0.5f, 0.25f, 0.12f };
        foreach (var (at, hz) in new[] { (0.03f, 1975.5f), (0.09f, 2637f) })
        {
            // The cap applies to one partial, the top one of the second bell: 2637 * 8.93 is about
            // 23548 and is held at 19000, while the first bell's reaches about 17641. Higher
            // partials also fade faster, from 0.25 down to about 0.08.
            for (int k = 0; k < ratio.Length; k++)
                Synth.Ring(Synth.At(b, at), MathF.Min(hz * ratio[k], 19000f), amp[k], 0.25f / (1 + k * 0.7f), 0.001f);
        }
        Synth.Reverb(b, 0.4f, 0.5f, 0.15f);
        return Finish(b, 0.6f, 300f);
    }

    static float[] MakeReward()
    {
        var s = new Score(4f, 214f, loop: false, stereo: false, tail: 1.1f);
        float[] notes = { 88, 92, 95, 100 }; // E6 G#6 B6 E7
        for (int k = 0; k < notes.Length; k++) s.Note(Instrument.Bell, k * 0.25f, 0.25f, notes[k], 0.8f);
        s.Note(Instrument.Bell, 1f, 1f, 88, 0.5f);
        var shimmer = Synth.Buffer(0.8f);
        Synth.Noise(shimmer, 0.05f, 121);
        Synth.HighPass(shimmer, 6000f);
        Synth.Adsr(shimmer, 0.05f, 0.2f, 0.5f, 0.4f);
        // The shimmer has to be in the buffer before Reverb and Finish, so that it shares the
        // notes' space and final level. Left alone is used because the score is built with stereo:
        // false.
        Synth.Mix(s.Left, shimmer);
        s.Reverb(0.6f, 0.5f, 0.35f);
        return s.Finish(0.7f);
    }

    static float[] MakeLevelCompleteJingle()
    {
        var s = new Score(5.5f, 150f, loop: false, stereo: false, tail: 1.2f);
        float[] run = { 67, 72, 76, 79 }; // G4 C5 E5 G5
        for (int k = 0; k < run.Length; k++) s.Note(Instrument.Lead, k * 0.5f, 0.45f, run[k], 0.8f);
        // The run takes beats 0 to 1.5 and lands here on C6 at beat 2, where pad, bell, bass and
        // drums enter together. The bass moves from G (43) to C (36), which closes the phrase.
        s.Note(Instrument.Lead, 2f, 2.5f, 84, 0.9f);
        s.Note(Instrument.Bell, 2f, 2f, 84, 0.5f);
        s.Chord(Instrument.Pad, 2f, 3f, 0.9f, 0f, 72, 76, 79);
        s.Note(Instrument.Bass, 0f, 1.8f, 43, 0.7f);
        s.Note(Instrument.Bass, 2f, 3f, 36, 0.8f);
        s.Hit(Instrument.Kick, 2f, 0.7f);
        s.Hit(Instrument.OpenHat, 2f, 0.4f);
        s.Reverb(0.6f, 0.5f, 0.3f);
        return s.Finish(0.8f);
    }

    static float[] MakeGameOverJingle()
    {
        var s = new Score(5.5f, 100f, loop: false, stereo: false, tail: 1.3f);
        float[] fall = { 64, 63, 62 }; // E4 D#4 D4
        for (int k = 0; k < fall.Length; k++) s.Note(Instrument.Brass, k * 0.75f, 0.7f, fall[k], 0.8f);
        // Fourth step of the falling line, a semitone lower again and held, placed at 3 * 0.75 =
        // 2.25. This C sharp rubs against the C (60) of the A minor pad, so the ending stays
        // uneasy.
        s.Note(Instrument.Brass, 2.25f, 2.5f, 61, 0.9f);
        s.Chord(Instrument.Pad, 2.25f, 3f, 0.8f, 0f, 57, 60, 64);
        s.Note(Instrument.Bass, 2.25f, 3f, 33, 0.8f);
        s.Hit(Instrument.Tom, 2.25f, 0.6f);
        s.Reverb(0.7f, 0.6f, 0.3f);
        return s.Finish(0.8f);
    }
}
