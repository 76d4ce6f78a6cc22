namespace Breachline.Engine;

/// <summary>The three lowest resonances of the vocal tract for one vowel, in Hz.</summary>
public readonly record struct Vowel(float F1, float F2, float F3)
{
    // Typical adult male values.
    public static readonly Vowel A = new(730, 1090, 2440);   // "father"
    public static readonly Vowel Ae = new(660, 1720, 2410);  // "bat"
    public static readonly Vowel E = new(530, 1840, 2480);   // "bed"
    public static readonly Vowel I = new(270, 2290, 3010);   // "beet"
    public static readonly Vowel Ih = new(390, 1990, 2550);  // "bit"
    public static readonly Vowel O = new(570, 840, 2410);    // "bought"
    public static readonly Vowel U = new(300, 870, 2240);    // "boot"
    public static readonly Vowel Uh = new(640, 1190, 2390);  // "but"
    public static readonly Vowel Er = new(490, 1350, 1690);  // "bird"
    public static readonly Vowel M = new(250, 1100, 2300);   // closed lips, nasal hum
}

/// <summary>
/// One stretch of speech: a vowel (the resonances move smoothly towards it), the pitch and loudness aimed at,
/// how much of the sound is buzz (<see cref="Voicing"/>) or breath, and an optional hiss band for s/t/h-like consonants.
/// </summary>
public readonly record struct VoiceSegment(float Seconds, Vowel Vowel, float Pitch, float Loud = 1f,
    float Voicing = 1f, float Breath = 0.1f, float Hiss = 0f, float HissLoud = 0f);

/// <summary>
/// A small speech-like source-filter synthesizer: a band-limited buzz plus breath noise through three moving
/// band-pass resonances. Good for shouts, grunts and animal calls, not for words one could transcribe.
/// </summary>
public sealed class FormantVoice
{
    /// <summary>Random wobble of the pitch, as a fraction.</summary>
    public float Jitter = 0.015f;
    /// <summary>Rough, growly amplitude flutter (0..1).</summary>
    public float Roughness = 0.1f;
    /// <summary>Pulse width of the buzz; lower is brighter and more strained.</summary>
    public float Duty = 0.4f;
    /// <summary>Seconds the resonances take to move to a new vowel.</summary>
    public float Glide = 0.035f;
    /// <summary>Relative loudness of the second and third resonance.</summary>
    public float F2Gain = 0.7f, F3Gain = 0.4f;
    /// <summary>Multiplies every resonance (smaller heads sound higher).</summary>
    public float FormantScale = 1f;

    public float[] Render(IReadOnlyList<VoiceSegment> segments, int seed, float tail = 0.05f)
    {
        float total = tail;
        foreach (var s in segments) total += s.Seconds;
        var o = Synth.Buffer(total);
        var noise = new NoiseSource(seed);
        var buzzSaw = new Oscillator(Waveform.Square, 0f, seed, Duty);
        var fil1 = new Biquad(); var fil2 = new Biquad(); var fil3 = new Biquad();
        var hissF = new Biquad();
        var breathTone = Biquad.LowPass(5000f);

        float kGlide = 1f - MathF.Exp(-1f / (MathF.Max(Glide, 0.002f) * Synth.Rate));
        float kAmp = 1f - MathF.Exp(-1f / (0.012f * Synth.Rate));
        float kPitch = 1f - MathF.Exp(-1f / (0.04f * Synth.Rate));
        float kWobble = 1f - MathF.Exp(-1f / (0.02f * Synth.Rate));
        float kRough = 1f - MathF.Exp(-1f / (0.004f * Synth.Rate));

        var first = segments.Count > 0 ? segments[0] : default;
        float f1 = first.Vowel.F1, f2 = first.Vowel.F2, f3 = first.Vowel.F3, pitch = first.Pitch;
        float amp = 0f, voicing = first.Voicing, breath = first.Breath, hissAmp = 0f, hissHz = MathF.Max(first.Hiss, 1000f);
        float wobble = 0f, rough = 0f;

        int seg = 0, segEnd = segments.Count > 0 ? Synth.Frames(segments[0].Seconds) : 0;
        for (int i = 0; i < o.Length; i++)
        {
            while (seg < segments.Count && i >= segEnd)
            {
                seg++;
                if (seg < segments.Count) segEnd += Synth.Frames(segments[seg].Seconds);
            }
            bool speaking = seg < segments.Count;
            var t = speaking ? segments[seg] : default;
            float targetAmp = speaking ? t.Loud : 0f;

            if (speaking)
            {
                f1 += (t.Vowel.F1 * FormantScale - f1) * kGlide;
                f2 += (t.Vowel.F2 * FormantScale - f2) * kGlide;
                f3 += (t.Vowel.F3 * FormantScale - f3) * kGlide;
                pitch += (t.Pitch - pitch) * kPitch;
                voicing += (t.Voicing - voicing) * kAmp;
                breath += (t.Breath - breath) * kAmp;
                if (t.Hiss > 0) hissHz = t.Hiss;
            }
            amp += (targetAmp - amp) * kAmp;
            hissAmp += ((speaking ? t.HissLoud : 0f) - hissAmp) * kAmp;

            if ((i & 31) == 0)
            {
                fil1.SetBandPass(f1, Math.Clamp(f1 / 80f, 2f, 12f));
                fil2.SetBandPass(f2, Math.Clamp(f2 / 100f, 3f, 16f));
                fil3.SetBandPass(f3, Math.Clamp(f3 / 140f, 3f, 18f));
                hissF.SetBandPass(hissHz, 2.5f);
            }

            float n = noise.Next();
            wobble += (n - wobble) * kWobble;
            rough += (noise.Next() - rough) * kRough;
            float p = pitch * (1f + Jitter * 4f * wobble);
            float src = voicing * buzzSaw.Next(p) * (1f + Roughness * 3f * rough) + breath * breathTone.Process(n);
            float voiced = fil1.Process(src) + F2Gain * fil2.Process(src) + F3Gain * fil3.Process(src);
            o[i] = amp * voiced + hissAmp * hissF.Process(noise.Next());
        }
        Synth.HighPass(o, 70f);
        Synth.FadeEdges(o, 0.003f, 0.02f);
        return o;
    }
}
