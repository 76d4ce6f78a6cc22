/*
 * Defines the enemies' call-outs as lazily made clips, one per voice and line, along with several
 * short interface cues. Lines registers each clip under a name that ends in the voice number and
 * line letter, and Line later reads that name to pick out one voice, so naming and lookup must
 * change together. When a call-out is generated, its recipe takes pitch and formant settings from
 * VoiceShapes, mostly through Say, and renders a list of segments. The interface recipes build
 * buffers with Synth or Score and reuse MakeBlips, MakeCash and MakeChimes.
 */
using static Breachline.Engine.SoundRecipe;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>What an enemy calls out.</summary>
public enum VoiceLine { Spotted, Reloading, Grenade, Hit, Death }

// Enemy call-outs in three voices (a higher, a middle and a deep one) and the interface's cues.
public static partial class SoundLibrary
{
    /// <summary>How many different voices the enemies speak with.</summary>
    public const int Voices = 3;

    // Pitch and head size of each voice: the first is the one the older shouts were made with.
    static readonly (float pitch, float formants, float rough)[] VoiceShapes = { (1f, 1.08f, 0.15f), (0.84f, 1f, 0.25f), (1.12f, 1.14f, 0.1f) };

    // The first voice's spotting shouts are the older ShoutHey, ShoutThere and ShoutGetHim.
    static readonly Lazy<AudioClip>[] _spotted2 = Lines("Spotted", 1, 3, (voice, line) => Spotted(voice, line));
    static readonly Lazy<AudioClip>[] _reloading = Lines("Reloading", 0, 2, (voice, line) => Reloading(voice, line));
    static readonly Lazy<AudioClip>[] _grenadeCall = Lines("GrenadeCall", 0, 1, (voice, line) => GrenadeCall(voice));
    static readonly Lazy<AudioClip>[] _hitGrunt = Lines("HitGrunt", 0, 2, (voice, line) => HitGrunt(voice, line));
    /// <summary>
    /// The lowest of the groans, sinking from 120 to 62. It is not part of DeathGroans; Line
    /// appends it for Death.
    /// </summary>
    static readonly Lazy<AudioClip> _groan3 = Def("DeathGroan3", () => MakeGroan(63, 120f, 62f, Vowel.O, Vowel.Uh));

    static readonly Lazy<AudioClip> _uiHover = Def("UiHover", MakeUiHover);
    static readonly Lazy<AudioClip> _uiBack = Def("UiBack", MakeUiBack);
    static readonly Lazy<AudioClip> _uiPurchase = Def("UiPurchase", MakeUiPurchase);
    static readonly Lazy<AudioClip> _uiLocked = Def("UiLocked", MakeUiLocked);
    static readonly Lazy<AudioClip> _uiNotice = Def("UiNotice", MakeUiNotice);

    // Defines lines × voices, skipping voices below firstVoice (made elsewhere already).
    static Lazy<AudioClip>[] Lines(string name, int firstVoice, int lines, Func<int, int, float[]> make)
    {
        var all = new List<Lazy<AudioClip>>();
        for (int v = firstVoice; v < Voices; v++)
            for (int l = 0; l < lines; l++)
            {
                // Copies for each pass: a lambda captures the for variables themselves, and by the
                // time a clip is made v would have reached 3, past the end of VoiceShapes.
                int voice = v, line = l;
                all.Add(Def($"{name}{v + 1}{(char)('a' + l)}", () => make(voice, line)));
            }
        return all.ToArray();
    }

    /// <summary>Every clip of a line in one voice, or in all voices when <paramref name="voice"/> is negative.</summary>
    public static AudioClip[] Line(VoiceLine line, int voice = -1)
    {
        // Spotted joins the three first-voice shouts with six clips of the other two voices, nine
        // in all. A value without a case of its own gets the death groans.
        var all = line switch
        {
            VoiceLine.Spotted => Shouts.Concat(SoundBank.Values(_spotted2)),
            VoiceLine.Reloading => SoundBank.Values(_reloading),
            VoiceLine.Grenade => SoundBank.Values(_grenadeCall),
            VoiceLine.Hit => SoundBank.Values(_hitGrunt),
            _ => DeathGroans.Append(_groan3.Value),
        };
        var clips = all.ToArray();
        // The death groans belong to no voice, and their names have no digit before the last
        // character, so the filter below would count them all as voice 1.
        if (voice < 0 || line == VoiceLine.Death) return clips;
        // Clip names end in the voice's number and the line's letter.
        string mark = ((voice % Voices) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The remainder wraps high voice numbers: 4 % 3 = 1 gives the mark 2, which keeps names
        // such as Reloading2a. If nothing matches, the whole set is returned instead of an empty
        // array.
        var own = clips.Where(c => VoiceOf(c.name) == mark).ToArray();
        return own.Length > 0 ? own : clips;
    }

    /// <summary>
    /// Looks at the second-last character: 2 in Spotted2b, but e in ShoutHey, and a name without a
    /// digit there counts as the first voice.
    /// </summary>
    static string VoiceOf(string name) =>
        name.Length >= 2 && char.IsDigit(name[^2]) ? name[^2].ToString() : "1";

    public static AudioClip UiHover => _uiHover.Value;
    public static AudioClip UiBack => _uiBack.Value;
    public static AudioClip UiPurchase => _uiPurchase.Value;
    public static AudioClip UiLocked => _uiLocked.Value;
    public static AudioClip UiNotice => _uiNotice.Value;

    // ----- voices -----

    static FormantVoice VoiceOf(int voice)
    {
        // Pitch is left out because Say applies it to the segments. The index isn't wrapped here,
        // so it must be 0 to 2.
        var (_, formants, rough) = VoiceShapes[voice];
        return new FormantVoice { Jitter = 0.02f, Roughness = rough, Duty = 0.3f, F2Gain = 1f, F3Gain = 0.6f, FormantScale = formants };
    }

    static float[] Say(int voice, int seed, float peak, params VoiceSegment[] segments)
    {
        float p = VoiceShapes[voice].pitch;
        // Each segment is copied with its pitch scaled, so one recipe serves every voice: 205
        // becomes 172.2 in the second voice and 229.6 in the third.
        var scaled = segments.Select(s => s with { Pitch = s.Pitch * p }).ToArray();
        // The voice shifts the seed, so seed 201 becomes 201, 218 or 235 and the voices don't
        // share one random sequence.
        return Voice(VoiceOf(voice), seed + voice * 17, peak, 0.35f, ShoutHighPass, scaled);
    }

    /// <summary>
    /// Used for the second and third voices, since the first has its older shouts. The last arm
    /// takes any other line, here 2.
    /// </summary>
    static float[] Spotted(int voice, int line) => line switch
    {
        0 => Say(voice, 201, 0.85f, // "hey!"
            new VoiceSegment(0.07f, Vowel.E, 175f, 0.5f, Voicing: 0f, Breath: 1f, Hiss: 1800f, HissLoud: 0.15f),
            new VoiceSegment(0.16f, Vowel.E, 205f, 1f, Breath: 0.15f),
            new VoiceSegment(0.14f, Vowel.Ih, 190f, 0.9f, Breath: 0.15f),
            new VoiceSegment(0.05f, Vowel.Ih, 150f, 0.3f, Breath: 0.3f)),
        1 => Say(voice, 202, 0.85f, // "over there!"
            new VoiceSegment(0.1f, Vowel.O, 180f, 0.8f, Breath: 0.15f),
            new VoiceSegment(0.08f, Vowel.Er, 170f, 0.7f, Breath: 0.15f),
            new VoiceSegment(0.05f, Vowel.E, 170f, 0.1f, Voicing: 0.2f, Breath: 0.5f, Hiss: 5200f, HissLoud: 0.35f),
            new VoiceSegment(0.14f, Vowel.Ae, 205f, 1f, Breath: 0.12f),
            new VoiceSegment(0.16f, Vowel.Er, 185f, 0.9f, Breath: 0.12f),
            new VoiceSegment(0.06f, Vowel.Er, 140f, 0.3f, Breath: 0.3f)),
        _ => Say(voice, 203, 0.85f, // "contact!"
            new VoiceSegment(0.03f, Vowel.O, 180f, 0.2f, Voicing: 0f, Breath: 0.4f, Hiss: 2200f, HissLoud: 0.4f),
            new VoiceSegment(0.1f, Vowel.A, 195f, 1f, Breath: 0.12f),
            new VoiceSegment(0.05f, Vowel.M, 185f, 0.5f, Breath: 0.05f),
            new VoiceSegment(0.03f, Vowel.Ae, 190f, 0.05f, Voicing: 0f, Breath: 0.3f, Hiss: 4500f, HissLoud: 0.4f),
            new VoiceSegment(0.14f, Vowel.Ae, 215f, 1f, Breath: 0.12f),
            new VoiceSegment(0.05f, Vowel.Ae, 190f, 0f, Voicing: 0f, Breath: 0f),
            new VoiceSegment(0.03f, Vowel.Ih, 190f, 0.05f, Voicing: 0f, Breath: 0.4f, Hiss: 4800f, HissLoud: 0.4f)),
    };

    static float[] Reloading(int voice, int line) => line == 0
        ? Say(voice, 211, 0.8f, // "reloading!"
            new VoiceSegment(0.06f, Vowel.Er, 170f, 0.6f, Breath: 0.2f),
            new VoiceSegment(0.09f, Vowel.I, 185f, 0.9f, Breath: 0.12f),
            new VoiceSegment(0.05f, Vowel.U, 180f, 0.6f, Breath: 0.12f),
            new VoiceSegment(0.14f, Vowel.O, 200f, 1f, Breath: 0.12f),
            new VoiceSegment(0.04f, Vowel.Ih, 190f, 0.3f, Voicing: 0.5f, Breath: 0.3f),
            new VoiceSegment(0.12f, Vowel.Ih, 175f, 0.8f, Breath: 0.15f),
            new VoiceSegment(0.06f, Vowel.M, 150f, 0.3f, Breath: 0.1f))
        : Say(voice, 212, 0.8f, // "cover me!"
            new VoiceSegment(0.03f, Vowel.Uh, 180f, 0.1f, Voicing: 0f, Breath: 0.4f, Hiss: 2200f, HissLoud: 0.35f),
            new VoiceSegment(0.1f, Vowel.Uh, 195f, 1f, Breath: 0.12f),
            new VoiceSegment(0.06f, Vowel.U, 185f, 0.5f, Breath: 0.2f),
            new VoiceSegment(0.08f, Vowel.Er, 180f, 0.8f, Breath: 0.12f),
            new VoiceSegment(0.05f, Vowel.M, 170f, 0.5f, Breath: 0.05f),
            new VoiceSegment(0.16f, Vowel.I, 210f, 1f, Breath: 0.12f),
            new VoiceSegment(0.05f, Vowel.I, 160f, 0.3f, Breath: 0.3f));

    /// <summary>
    /// The next-to-last segment is silent, with loudness, Voicing and Breath at 0: the closure
    /// before the d, which then sounds as a short burst with Hiss.
    /// </summary>
    static float[] GrenadeCall(int voice) => Say(voice, 221, 0.9f, // "grenade!"
        new VoiceSegment(0.04f, Vowel.Er, 180f, 0.4f, Voicing: 0.6f, Breath: 0.3f),
        new VoiceSegment(0.08f, Vowel.Ih, 200f, 0.9f, Breath: 0.12f),
        new VoiceSegment(0.04f, Vowel.M, 195f, 0.5f, Breath: 0.05f),
        new VoiceSegment(0.2f, Vowel.E, 230f, 1f, Breath: 0.12f),
        new VoiceSegment(0.08f, Vowel.Ih, 215f, 0.8f, Breath: 0.15f),
        new VoiceSegment(0.04f, Vowel.Ih, 200f, 0f, Voicing: 0f, Breath: 0f),
        new VoiceSegment(0.03f, Vowel.Ih, 200f, 0.1f, Voicing: 0f, Breath: 0.3f, Hiss: 3800f, HissLoud: 0.3f));

    static float[] HitGrunt(int voice, int line)
    {
        float p = VoiceShapes[voice].pitch * (line == 0 ? 1f : 1.15f);
        var v = new FormantVoice { Jitter = 0.04f, Roughness = 0.4f, Duty = 0.35f, Glide = 0.03f, FormantScale = VoiceShapes[voice].formants };
        var b = Voice(v, 231 + voice * 7 + line, 0.8f, 0.2f, 100f,
            new VoiceSegment(0.03f, Vowel.Uh, 170f * p, 0.6f, Voicing: 0.3f, Breath: 0.8f),
            new VoiceSegment(line == 0 ? 0.12f : 0.08f, line == 0 ? Vowel.A : Vowel.Uh, 185f * p, 1f, Breath: 0.3f),
            new VoiceSegment(0.08f, Vowel.Uh, 130f * p, 0.25f, Breath: 0.7f));
        return b;
    }

    // ----- interface -----

    static float[] MakeUiHover()
    {
        var b = Layer(0.05f);
        Synth.Tone(b, Waveform.Sine, 2400f, 0.6f);
        Synth.Tone(b, Waveform.Triangle, 3600f, 0.1f);
        Synth.Decay(b, 0.002f, 0.006f);
        return Finish(b, 0.3f, 400f);
    }

    static float[] MakeUiBack() => MakeBlips(0.14f, 0.05f, 0.012f, 1500f, 1050f);

    static float[] MakeUiPurchase()
    {
        // Calls the recipe, not the CashCount clip, so this gets its own buffer and a change to
        // MakeCash is heard here too.
        var b = MakeCash();
        var s = new Score(1.4f, 180f, loop: false, stereo: false, tail: 0.6f);
        s.Note(Instrument.Bell, 0f, 0.2f, 84, 0.6f);
        s.Note(Instrument.Bell, 0.17f, 0.5f, 91, 0.7f);
        var chime = s.Finish(0.6f);
        // Sample counts divided by the rate give the seconds that Layer expects; the longer part
        // sets the length.
        var o = Layer(MathF.Max(b.Length, chime.Length) / (float)Synth.Rate);
        Synth.Mix(o, b, 0.8f);
        Synth.Mix(o, chime, 0.7f, Synth.Frames(0.05f));
        return Finish(o, 0.65f, 200f);
    }

    static float[] MakeUiLocked()
    {
        var b = Layer(0.3f);
        for (int k = 0; k < 2; k++)
        {
            // Each buzz lasts 0.09 s and the second starts at 0.12 s, leaving a 0.03 s gap. The
            // 180 and 190 Hz squares beat at 10 Hz, which roughens the tone.
            var buzz = Layer(0.09f);
            Synth.Tone(buzz, Waveform.Square, 180f, 0.5f, duty: 0.4f);
            Synth.Tone(buzz, Waveform.Square, 190f, 0.3f, duty: 0.4f);
            Synth.LowPass(buzz, 1800f);
            Synth.Adsr(buzz, 0.004f, 0.02f, 0.7f, 0.03f);
            Synth.Mix(b, buzz, 1f, Synth.Frames(k * 0.12f));
        }
        return Finish(b, 0.5f, 120f);
    }

    /// <summary>
    /// An echo of 0 skips the echo step in MakeChimes, so only its reverb follows the two rising
    /// notes.
    /// </summary>
    static float[] MakeUiNotice() => MakeChimes(0.8f, 0.5f, 0f, (0f, 1318.5f, 0.12f), (0.1f, 1760f, 0.16f));
}
