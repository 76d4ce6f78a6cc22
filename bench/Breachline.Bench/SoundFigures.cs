/*
 * Makes each selected sound once, times only the making, and prints one row of level and spectrum
 * figures per sound. Run reads the words, then takes each clip through Mono, so that the figures
 * of stereo and mono clips come from a single channel. Peak and RMS are computed in the loop and
 * turned into decibels by Db, while Centroid cuts the samples into overlapping blocks and calls
 * Fft on each. A WAV file, when asked for, is written from the clip itself and not from the mono
 * mix.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;

namespace Breachline.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Breachline.Bench -- sounds [NAME-PREFIX] [--wav DIR]
/// Every generated sound (or those whose name starts with the prefix) made afresh: its length, peak, RMS, spectral
/// centroid and the time it took to make. With --wav each is written as a WAV file to listen to.
/// </summary>
public static class SoundFigures
{
    public static void Run(string[] args)
    {
        string prefix = "", wavDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--wav" && i + 1 < args.Length) wavDir = args[++i];
            else prefix = args[i];
        }
        if (wavDir != null) Directory.CreateDirectory(wavDir);
        _ = SoundLibrary.Names; // defines every sound
        Console.WriteLine($"{"sound",-20} {"s",6} {"peak dB",8} {"RMS dB",8} {"centroid Hz",12} {"made ms",8}");
        double total = 0;
        int count = 0;
        // An empty prefix matches every name; otherwise letter case is ignored.
        foreach (var name in SoundLibrary.Names.Where(n => n.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)))
        {
            var sw = Stopwatch.StartNew();
            var clip = SoundLibrary.Generate(name);
            // Read before the analysis below, so the time covers Generate alone.
            double ms = sw.Elapsed.TotalMilliseconds;
            total += ms; count++;
            var mono = Mono(clip);
            float peak = 0; double sum = 0;
            foreach (var x in mono) { peak = MathF.Max(peak, MathF.Abs(x)); sum += x * x; }
            // Max keeps an empty clip from dividing by zero; its RMS is then 0.
            double rms = Math.Sqrt(sum / Math.Max(1, mono.Length));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-20} {clip.length,6:0.00} {Db(peak),8:0.0} {Db(rms),8:0.0} {Centroid(mono, clip.frequency),12:0} {ms,8:0.0}"));
            if (wavDir != null) WavFile.Save(Path.Combine(wavDir, name + ".wav"), clip);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count} sounds made in {total:0} ms on one thread"));
    }

    static float[] Mono(AudioClip c)
    {
        var d = c.Data;
        if (c.channels == 1) return d.ToArray();
        var m = new float[c.samples];
        // Samples are interleaved left, right; the mean of 0.8 and 0.2 gives 0.5, and opposite
        // signals cancel out.
        for (int i = 0; i < m.Length; i++) m[i] = 0.5f * (d[i * 2] + d[i * 2 + 1]);
        return m;
    }

    /// <summary>
    /// Full scale 1.0 is 0 dB and 0.5 is about -6 dB; silence gets a floor of -180 instead of minus
    /// infinity.
    /// </summary>
    static double Db(double x) => x > 1e-9 ? 20 * Math.Log10(x) : -180;

    // Power-weighted mean frequency over Hann-windowed blocks of 2048 samples.
    static double Centroid(float[] x, int rate)
    {
        // Must stay a power of two, because Fft halves the length at each stage.
        const int N = 2048;
        var buf = new Complex[N];
        double num = 0, den = 0;
        // Blocks overlap by half, and one starts only if more than N/4 samples remain: 3000
        // samples give starts 0, 1024 and 2048. A clip of 512 samples or fewer gets no block and a
        // centroid of 0.
        for (int start = 0; start + N / 4 < x.Length; start += N / 2)
        {
            for (int i = 0; i < N; i++)
            {
                float s = start + i < x.Length ? x[start + i] : 0f;
                buf[i] = new Complex(s * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (N - 1))), 0);
            }
            Fft(buf);
            // Bin 0, the constant offset, is left out, and the upper half only mirrors the lower
            // for real input. Bin k stands for k * rate / N, so bin 100 at 44100 Hz is about 2153
            // Hz.
            for (int k = 1; k < N / 2; k++)
            {
                double p = buf[k].Magnitude * buf[k].Magnitude;
                num += p * k * rate / (double)N;
                den += p;
            }
        }
        return den > 0 ? num / den : 0;
    }

    /// <summary>
    /// In-place radix-2 transform; the length must be a power of two.
    /// </summary>
    static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the elements in bit-reversed order, which the stages below need: with n = 8, index
        // 1 swaps with 4 and 3 with 6. The i < j test keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Each stage joins pairs of half-length transforms into one of length len, until one
        // transform spans the array.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var wn = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wn;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wn *= w;
                }
            }
        }
    }
}
