using System.Runtime.CompilerServices;

namespace Breachline.Engine;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>How a frequency moves from its start to its end value.</summary>
public enum Sweep { Exponential, Linear }

/// <summary>A small seeded noise generator, so every generated sound comes out the same on every run.</summary>
public struct NoiseSource
{
    uint _s;

    public NoiseSource(int seed) => _s = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        uint x = _s;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _s = x;
        return (int)x * (1f / 2147483648f);
    }

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * (Next() * 0.5f + 0.5f);
}

/// <summary>One oscillator sampled at <see cref="Synth.Rate"/>; square and saw are band-limited so high notes do not alias.</summary>
public struct Oscillator
{
    public Waveform Wave;
    /// <summary>High fraction of a square cycle (0.5 is a plain square).</summary>
    public float Duty;
    float _phase;
    NoiseSource _noise;

    public Oscillator(Waveform wave, float phase = 0f, int seed = 1, float duty = 0.5f)
    {
        Wave = wave;
        Duty = duty;
        _phase = phase - MathF.Floor(phase);
        _noise = new NoiseSource(seed);
    }

    public float Phase => _phase;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float frequency)
    {
        float t = _phase;
        float dt = MathF.Min(MathF.Abs(frequency) * (1f / Synth.Rate), 0.5f);
        float y;
        switch (Wave)
        {
            case Waveform.Sine: y = Synth.SinCycle(t); break;
            case Waveform.Saw: y = 2f * t - 1f - Blep(t, dt); break;
            case Waveform.Square:
                float t2 = t + 1f - Duty;
                if (t2 >= 1f) t2 -= 1f;
                y = (t < Duty ? 1f : -1f) + Blep(t, dt) - Blep(t2, dt);
                break;
            case Waveform.Triangle: y = 4f * MathF.Abs(t - 0.5f) - 1f; break;
            default: y = _noise.Next(); break;
        }
        _phase += dt;
        if (_phase >= 1f) _phase -= 1f;
        return y;
    }

    // Polynomial correction of the step at the wrap point (removes most of the aliasing of a naive edge).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Blep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}

/// <summary>A second-order filter (direct form II transposed) with the usual low, high and band responses.</summary>
public struct Biquad
{
    float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(float frequency, float q = 0.7071f) { var f = new Biquad(); f.SetLowPass(frequency, q); return f; }
    public static Biquad HighPass(float frequency, float q = 0.7071f) { var f = new Biquad(); f.SetHighPass(frequency, q); return f; }
    /// <summary>Band pass with a gain of 1 at the centre.</summary>
    public static Biquad BandPass(float frequency, float q = 1f) { var f = new Biquad(); f.SetBandPass(frequency, q); return f; }
    /// <summary>Boost or cut of <paramref name="gainDb"/> around the centre.</summary>
    public static Biquad Peak(float frequency, float q, float gainDb) { var f = new Biquad(); f.SetPeak(frequency, q, gainDb); return f; }

    // Coefficient setters keep the filter's memory, so a filter can sweep while it runs.
    public void SetLowPass(float frequency, float q = 0.7071f)
    {
        Prepare(frequency, q, out float cos, out float alpha);
        float a0 = 1f + alpha;
        Set((1f - cos) * 0.5f, 1f - cos, (1f - cos) * 0.5f, a0, -2f * cos, 1f - alpha);
    }

    public void SetHighPass(float frequency, float q = 0.7071f)
    {
        Prepare(frequency, q, out float cos, out float alpha);
        Set((1f + cos) * 0.5f, -(1f + cos), (1f + cos) * 0.5f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetBandPass(float frequency, float q = 1f)
    {
        Prepare(frequency, q, out float cos, out float alpha);
        Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetPeak(float frequency, float q, float gainDb)
    {
        Prepare(frequency, q, out float cos, out float alpha);
        float a = MathF.Pow(10f, gainDb / 40f);
        Set(1f + alpha * a, -2f * cos, 1f - alpha * a, 1f + alpha / a, -2f * cos, 1f - alpha / a);
    }

    static void Prepare(float frequency, float q, out float cos, out float alpha)
    {
        float f = Math.Clamp(frequency, 10f, Synth.Rate * 0.49f);
        float w = MathF.Tau * f / Synth.Rate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
    }

    void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        float inv = 1f / a0;
        _b0 = b0 * inv; _b1 = b1 * inv; _b2 = b2 * inv; _a1 = a1 * inv; _a2 = a2 * inv;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> buffer)
    {
        // Locals keep the state in registers; the struct is written back once.
        float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2, z1 = _z1, z2 = _z2;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            buffer[i] = y;
        }
        _z1 = z1; _z2 = z2;
    }
}

/// <summary>
/// Building blocks for generated sounds. Generators add into a buffer, envelopes and effects work in place,
/// so a sound is written as a few lines of layers. Everything runs at <see cref="Rate"/>.
/// </summary>
public static class Synth
{
    public const int Rate = AudioClip.DefaultRate;

    /// <summary>Sample frames in <paramref name="seconds"/>.</summary>
    public static int Frames(float seconds) => Math.Max(0, (int)MathF.Round(seconds * Rate));

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public static float[] Buffer(float seconds) => new float[Frames(seconds)];

    /// <summary>The part of <paramref name="buffer"/> from <paramref name="start"/> seconds, <paramref name="seconds"/> long (to the end if omitted).</summary>
    public static Span<float> At(float[] buffer, float start, float seconds = -1f)
    {
        int a = Math.Min(Frames(start), buffer.Length);
        int n = seconds < 0 ? buffer.Length - a : Math.Min(Frames(seconds), buffer.Length - a);
        return buffer.AsSpan(a, n);
    }

    /// <summary>Adds a tone whose frequency glides from <paramref name="from"/> to <paramref name="to"/> over the span.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Glide(Span<float> dst, Waveform wave, float from, float to, float amplitude = 1f,
        Sweep sweep = Sweep.Exponential, int seed = 1, float duty = 0.5f, float phase = 0f)
    {
        if (dst.Length == 0) return;
        var osc = new Oscillator(wave, phase, seed, duty);
        if (from == to)
        {
            if (wave == Waveform.Sine)
            {
                // Steady sines are most of the bells and chimes: a tight loop with its own phase.
                float ph = phase - MathF.Floor(phase), inc = MathF.Abs(from) / Rate;
                for (int i = 0; i < dst.Length; i++)
                {
                    dst[i] += amplitude * SinCycle(ph);
                    ph += inc;
                    if (ph >= 1f) ph -= 1f;
                }
                return;
            }
            if (wave == Waveform.Saw)
            {
                float ph = phase - MathF.Floor(phase), dt = MathF.Min(MathF.Abs(from) / Rate, 0.5f);
                for (int i = 0; i < dst.Length; i++)
                {
                    dst[i] += amplitude * (2f * ph - 1f - Oscillator.Blep(ph, dt));
                    ph += dt;
                    if (ph >= 1f) ph -= 1f;
                }
                return;
            }
            for (int i = 0; i < dst.Length; i++) dst[i] += amplitude * osc.Next(from);
            return;
        }
        double f = from;
        bool exp = sweep == Sweep.Exponential && from > 0 && to > 0;
        double step = exp ? Math.Pow(to / (double)from, 1.0 / dst.Length) : (to - (double)from) / dst.Length;
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] += amplitude * osc.Next((float)f);
            if (exp) f *= step; else f += step;
        }
    }

    /// <summary>sin(2 pi t) for t in [0, 1), by an odd polynomial on the folded quarter wave (error below 1e-6).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SinCycle(float t)
    {
        // sin(2 pi t) = -sin(2 pi x) with x = t - 1/2; the quarter wave is folded without branches.
        float x = t - 0.5f;
        float a = MathF.Abs(x);
        float z = MathF.CopySign(MathF.Min(a, 0.5f - a), x) * MathF.Tau, z2 = z * z;
        return -z * (1f + z2 * (-1f / 6f + z2 * (1f / 120f + z2 * (-1f / 5040f + z2 * (1f / 362880f + z2 * (-1f / 39916800f))))));
    }

    /// <summary>Adds a steady tone.</summary>
    public static void Tone(Span<float> dst, Waveform wave, float frequency, float amplitude = 1f, int seed = 1, float duty = 0.5f, float phase = 0f) =>
        Glide(dst, wave, frequency, frequency, amplitude, Sweep.Linear, seed, duty, phase);

    /// <summary>
    /// Adds a struck partial: a sine at <paramref name="frequency"/> rising over <paramref name="attack"/> and then halving every
    /// <paramref name="halfLife"/> seconds (bells, chimes, metal). A damped rotating phasor, so no sine is evaluated per sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Ring(Span<float> dst, float frequency, float amplitude, float halfLife, float attack = 0.002f)
    {
        double w = Math.Tau * frequency / Rate, k = Math.Pow(0.5, 1.0 / Math.Max(1.0, halfLife * Rate));
        float cr = (float)(Math.Cos(w) * k), ci = (float)(Math.Sin(w) * k);
        float re = amplitude, im = 0f; // im carries the sine, starting at zero
        int a = Math.Min(Frames(attack), dst.Length);
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] += i < a ? im * ((i + 1f) / a) : im;
            float nr = re * cr - im * ci;
            im = re * ci + im * cr;
            re = nr;
        }
    }

    /// <summary>Adds white noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(Span<float> dst, float amplitude = 1f, int seed = 1)
    {
        var n = new NoiseSource(seed);
        for (int i = 0; i < dst.Length; i++) dst[i] += amplitude * n.Next();
    }

    /// <summary>Attack, decay to the sustain level, hold, and release to silence at the end of the span (times in seconds).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Adsr(Span<float> buf, float attack, float decay, float sustain, float release)
    {
        int n = buf.Length;
        int a = Math.Min(Frames(attack), n);
        int r = Math.Min(Frames(release), n - a);
        int relStart = n - r;
        int d = Math.Min(Frames(decay), relStart - a);
        for (int i = 0; i < a; i++) buf[i] *= (i + 1f) / a;
        for (int i = 0; i < d; i++) buf[a + i] *= 1f - (1f - sustain) * (i / (float)Math.Max(1, Frames(decay)));
        for (int i = a + d; i < relStart; i++) buf[i] *= sustain;
        // The release starts from wherever the envelope got to (a short note may still be decaying).
        float level = relStart == 0 ? 1f
            : relStart <= a ? relStart / (float)Math.Max(1, a)
            : relStart < a + Frames(decay) ? 1f - (1f - sustain) * ((relStart - a) / (float)Math.Max(1, Frames(decay)))
            : sustain;
        for (int i = 0; i < r; i++) buf[relStart + i] *= level * (1f - (i + 1f) / r);
    }

    /// <summary>A linear rise over <paramref name="attack"/>, then an exponential fall that halves every <paramref name="halfLife"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Decay(Span<float> buf, float attack, float halfLife)
    {
        int a = Math.Min(Frames(attack), buf.Length);
        for (int i = 0; i < a; i++) buf[i] *= (i + 1f) / a;
        float k = MathF.Pow(0.5f, 1f / MathF.Max(1f, halfLife * Rate)), g = 1f;
        for (int i = a; i < buf.Length; i++) { buf[i] *= g; g *= k; }
    }

    /// <summary>Short linear ramps at both ends, so a sound starts and stops at zero.</summary>
    public static void FadeEdges(Span<float> buf, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = Math.Min(Frames(fadeIn), buf.Length), b = Math.Min(Frames(fadeOut), buf.Length);
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
    }

    public static void LowPass(Span<float> buf, float frequency, float q = 0.7071f) => Biquad.LowPass(frequency, q).Process(buf);
    public static void HighPass(Span<float> buf, float frequency, float q = 0.7071f) => Biquad.HighPass(frequency, q).Process(buf);
    public static void BandPass(Span<float> buf, float frequency, float q = 1f) => Biquad.BandPass(frequency, q).Process(buf);

    /// <summary>A low pass whose cutoff glides exponentially from <paramref name="from"/> to <paramref name="to"/> over the span.</summary>
    public static void LowPassSweep(Span<float> buf, float from, float to, float q = 0.7071f) => FilterSweep(buf, from, to, q, 0);

    /// <summary>A band pass whose centre glides exponentially over the span.</summary>
    public static void BandPassSweep(Span<float> buf, float from, float to, float q = 1f) => FilterSweep(buf, from, to, q, 1);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void FilterSweep(Span<float> buf, float from, float to, float q, int kind)
    {
        const int Block = 16;
        var f = new Biquad();
        float ratio = MathF.Log(to / from);
        for (int i = 0; i < buf.Length; i += Block)
        {
            float fc = from * MathF.Exp(ratio * i / MathF.Max(1, buf.Length));
            if (kind == 0) f.SetLowPass(fc, q); else f.SetBandPass(fc, q);
            int end = Math.Min(buf.Length, i + Block);
            for (int j = i; j < end; j++) buf[j] = f.Process(buf[j]);
        }
    }

    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> from frame <paramref name="at"/> (clipped at the end).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(Span<float> dst, ReadOnlySpan<float> src, float gain = 1f, int at = 0)
    {
        int n = Math.Min(src.Length, dst.Length - at);
        for (int i = 0; i < n; i++) dst[at + i] += src[i] * gain;
    }

    /// <summary>Adds <paramref name="src"/> into a looping buffer from frame <paramref name="at"/>, wrapping past the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixCircular(Span<float> dst, ReadOnlySpan<float> src, float gain, int at)
    {
        int n = dst.Length;
        int j = ((at % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            dst[j] += src[i] * gain;
            if (++j == n) j = 0;
        }
    }

    public static void Gain(Span<float> buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static void Normalize(Span<float> buf, float peak = 0.9f)
    {
        float m = 0f;
        foreach (var s in buf) m = MathF.Max(m, MathF.Abs(s));
        if (m > 1e-9f) Gain(buf, peak / m);
    }

    /// <summary>Soft clipping: <paramref name="drive"/> 1 is gentle, 5 and more is harsh; the level stays about the same.</summary>
    public static void Distort(Span<float> buf, float drive)
    {
        float d = MathF.Max(drive, 0.01f), norm = 1f / MathF.Tanh(d);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * d) * norm;
    }

    /// <summary>Removes the mean, so a looping buffer has no offset to jump across.</summary>
    public static void RemoveDc(Span<float> buf)
    {
        if (buf.Length == 0) return;
        double sum = 0;
        foreach (var s in buf) sum += s;
        float mean = (float)(sum / buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] -= mean;
    }

    /// <summary>
    /// Feedback echo. With <paramref name="circular"/> the buffer is a loop: echoes run past the end into the start,
    /// as they would when the loop repeats.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(Span<float> buf, float delay, float feedback, float wet, bool circular = false)
    {
        int d = Math.Max(1, Frames(delay));
        int n = buf.Length;
        if (d >= n) return;
        var line = new float[d];
        var dry = buf.ToArray();
        int p = 0;
        if (circular)
            for (int i = Math.Max(0, n - Frames(WrapPrimeSeconds) - d); i < n; i++)
            {
                line[p] = dry[i] + line[p] * feedback;
                if (++p == d) p = 0;
            }
        for (int i = 0; i < n; i++)
        {
            float e = line[p];
            line[p] = dry[i] + e * feedback;
            if (++p == d) p = 0;
            buf[i] = dry[i] + e * wet;
        }
    }

    static readonly int[] CombTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    static readonly int[] AllpassTuning = { 556, 441, 341, 225 };

    // A loop's wrapped tail is taken from its last seconds only: by then an earlier echo has died away.
    const float WrapPrimeSeconds = 4f;

    /// <summary>
    /// A room: parallel damped comb filters and series all-pass filters. <paramref name="room"/> 0..1 sets the tail length,
    /// <paramref name="damping"/> 0..1 how quickly highs die; <paramref name="spread"/> detunes the delays (use different
    /// values for left and right). With <paramref name="circular"/> the tail of the end flows into the start.
    /// </summary>
    public static void Reverb(Span<float> buf, float room = 0.5f, float damping = 0.5f, float wet = 0.3f, bool circular = false, int spread = 0)
    {
        int n = buf.Length;
        if (n == 0) return;
        int prime = circular ? Math.Min(n, Frames(WrapPrimeSeconds)) : 0;
        var tail = RoomTail(buf, buf, prime, room, damping, spread);
        Diffuse(tail, spread);
        for (int i = 0; i < n; i++) buf[i] += tail[prime + i] * wet;
    }

    /// <summary>
    /// The room for a stereo pair: one comb bank on the sum, then differently tuned diffusers per side, which
    /// costs little more than a mono room and keeps the sides apart.
    /// </summary>
    public static void Reverb(Span<float> left, Span<float> right, float room = 0.5f, float damping = 0.5f, float wet = 0.3f, bool circular = false)
    {
        int n = left.Length;
        if (n == 0 || right.Length != n) return;
        int prime = circular ? Math.Min(n, Frames(WrapPrimeSeconds)) : 0;
        var tailL = RoomTail(left, right, prime, room, damping, 0);
        var tailR = (float[])tailL.Clone();
        Diffuse(tailL, 0);
        Diffuse(tailR, 23);
        for (int i = 0; i < n; i++)
        {
            left[i] += tailL[prime + i] * wet;
            right[i] += tailR[prime + i] * wet;
        }
    }

    // The comb bank: the input (preceded, for loops, by the loop's end to fill the delay lines) summed over all combs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] RoomTail(ReadOnlySpan<float> a, ReadOnlySpan<float> b, int prime, float room, float damping, int spread)
    {
        int n = a.Length;
        float fb = 0.7f + 0.28f * Math.Clamp(room, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        const float g = 0.0075f; // per side; a mono room passes the same buffer twice
        var input = new float[prime + n];
        for (int i = 0; i < prime; i++) input[i] = (a[n - prime + i] + b[n - prime + i]) * g;
        for (int i = 0; i < n; i++) input[prime + i] = (a[i] + b[i]) * g;
        var sum = new float[input.Length];

        // Two combs per pass: their feedback loops are independent, so the processor can overlap them.
        for (int c = 0; c < CombTuning.Length; c += 2)
        {
            var la = new float[CombTuning[c] + spread];
            var lb = new float[CombTuning[c + 1] + spread];
            int pa = 0, pb = 0, na = la.Length, nb = lb.Length;
            float sa = 0f, sb = 0f, keep = 1f - damp;
            for (int i = 0; i < input.Length; i++)
            {
                float x = input[i];
                float ya = la[pa], yb = lb[pb];
                sa = ya * keep + sa * damp;
                sb = yb * keep + sb * damp;
                la[pa] = x + sa * fb;
                lb[pb] = x + sb * fb;
                if (++pa == na) pa = 0;
                if (++pb == nb) pb = 0;
                sum[i] += ya + yb;
            }
        }
        return sum;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Diffuse(float[] sum, int spread)
    {
        foreach (int tuning in AllpassTuning)
        {
            var line = new float[tuning + spread];
            int p = 0;
            for (int i = 0; i < sum.Length; i++)
            {
                float b = line[p];
                float x = sum[i];
                line[p] = x + b * 0.5f;
                sum[i] = b - x;
                if (++p == line.Length) p = 0;
            }
        }
    }
}
