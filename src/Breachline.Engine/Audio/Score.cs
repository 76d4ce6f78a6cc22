namespace Breachline.Engine;

/// <summary>The voices that <see cref="Score"/> can play.</summary>
public enum Instrument { Lead, Bell, Pad, Bass, Pluck, Brass, Kick, Snare, Hat, OpenHat, Tom }

/// <summary>
/// A tiny sequencer for jingles and music beds: notes placed on beats are rendered by simple instruments and
/// mixed into a mono or stereo buffer. A looping score wraps note tails (and the reverb) past the end back to the
/// start, so the last sample runs straight into the first.
/// </summary>
public sealed class Score
{
    public readonly float[] Left, Right;
    public readonly bool Loop;
    public readonly float SecondsPerBeat;
    float[] _scratch = new float[Synth.Rate];

    /// <param name="beats">Length of the piece in beats (a loop is exactly this long).</param>
    /// <param name="bpm">Tempo in beats per minute.</param>
    /// <param name="loop">Notes that run past the end wrap round to the start, so the piece repeats without a seam.</param>
    /// <param name="stereo">Two channels (interleaved by Finish) instead of one.</param>
    /// <param name="tail">Seconds added after the last beat for ringing notes (ignored for loops).</param>
    public Score(float beats, float bpm, bool loop, bool stereo, float tail = 0f)
    {
        SecondsPerBeat = 60f / bpm;
        Loop = loop;
        int n = Synth.Frames(beats * SecondsPerBeat + (loop ? 0f : tail));
        Left = new float[n];
        Right = stereo ? new float[n] : null;
    }

    public int Frames => Left.Length;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Plays <paramref name="midi"/> from <paramref name="beat"/> for <paramref name="beats"/>; pan -1 left .. 1 right.</summary>
    public void Note(Instrument instrument, float beat, float beats, float midi, float velocity = 1f, float pan = 0f)
    {
        float held = MathF.Max(0.01f, beats * SecondsPerBeat);
        Place(Rendered(instrument, Hz(midi), held, 0), beat, velocity, pan);
    }

    public void Chord(Instrument instrument, float beat, float beats, float velocity, float pan, params float[] midis)
    {
        foreach (var m in midis) Note(instrument, beat, beats, m, velocity / MathF.Sqrt(midis.Length), pan);
    }

    /// <summary>A drum hit (pitch is fixed by the instrument).</summary>
    public void Hit(Instrument drum, float beat, float velocity = 1f, float pan = 0f)
    {
        // A few takes of each drum, used in turn, so repeated hits are not identical.
        int take = _hits.TryGetValue(drum, out int h) ? h : 0;
        _hits[drum] = take + 1;
        Place(Rendered(drum, 0f, 0.01f, take % DrumTakes), beat, velocity, pan);
    }

    void Place(ReadOnlySpan<float> sound, float beat, float velocity, float pan)
    {
        int at = Synth.Frames(beat * SecondsPerBeat);
        if (Right is null)
        {
            Put(Left, sound, velocity, at);
            return;
        }
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f; // constant power
        Put(Left, sound, velocity * MathF.Cos(a) * MathF.Sqrt(2f), at);
        Put(Right, sound, velocity * MathF.Sin(a) * MathF.Sqrt(2f), at);
    }

    void Put(float[] dst, ReadOnlySpan<float> src, float gain, int at)
    {
        if (Loop) Synth.MixCircular(dst, src, gain, at);
        else Synth.Mix(dst, src, gain, at);
    }

    Span<float> Scratch(float seconds)
    {
        int n = Synth.Frames(seconds);
        if (_scratch.Length < n) _scratch = new float[n];
        var s = _scratch.AsSpan(0, n);
        s.Clear();
        return s;
    }

    const int DrumTakes = 4;
    int _seed = 7;
    readonly Dictionary<Instrument, int> _hits = new();
    // Pitched instruments have no randomness, so a note is rendered once and placed wherever it recurs.
    readonly Dictionary<(Instrument, float, float, int), float[]> _rendered = new();

    float[] Rendered(Instrument ins, float f, float held, int take)
    {
        var key = (ins, f, held, take);
        if (!_rendered.TryGetValue(key, out var sound))
        {
            _seed = 7 + take * 31;
            _rendered[key] = sound = Render(ins, f, held).ToArray();
        }
        return sound;
    }

    Span<float> Render(Instrument ins, float f, float held)
    {
        Span<float> s;
        switch (ins)
        {
            case Instrument.Lead:
                s = Scratch(held + 0.1f);
                Synth.Tone(s, Waveform.Square, f, 0.45f);
                Synth.Tone(s, Waveform.Triangle, f * 2f, 0.2f);
                Synth.LowPass(s, 3200f, 0.8f);
                Synth.Adsr(s, 0.006f, 0.1f, 0.6f, 0.1f);
                return s;
            case Instrument.Bell:
                s = Scratch(held + 1.2f);
                Partial(s, f, 1f, 0.4f);
                Partial(s, f * 2.01f, 0.45f, 0.2f);
                Partial(s, f * 3.0f, 0.22f, 0.1f);
                Partial(s, f * 4.2f, 0.12f, 0.05f);
                Synth.FadeEdges(s, 0.001f, 0.05f);
                return s;
            case Instrument.Pad:
                s = Scratch(held + 0.7f);
                Synth.Tone(s, Waveform.Saw, f * 0.9960f, 0.3f, phase: 0.13f);
                Synth.Tone(s, Waveform.Saw, f, 0.3f, phase: 0.61f);
                Synth.Tone(s, Waveform.Saw, f * 1.0040f, 0.3f, phase: 0.37f);
                Synth.LowPass(s, MathF.Min(1400f, f * 5f), 0.9f);
                Synth.Adsr(s, 0.45f, 0.3f, 0.8f, 0.7f);
                return s;
            case Instrument.Bass:
                s = Scratch(held + 0.06f);
                Synth.Tone(s, Waveform.Saw, f, 0.6f);
                Synth.Tone(s, Waveform.Square, f * 0.5f, 0.3f);
                Synth.LowPassSweep(s, 1600f, 260f, 1.3f);
                Synth.Adsr(s, 0.004f, 0.12f, 0.7f, 0.06f);
                return s;
            case Instrument.Pluck:
                s = Scratch(held + 0.35f);
                Synth.Tone(s, Waveform.Saw, f, 0.5f);
                Synth.Tone(s, Waveform.Saw, f * 1.006f, 0.4f, phase: 0.5f);
                Synth.LowPassSweep(s, 4200f, 450f, 1.1f);
                Synth.Decay(s, 0.002f, 0.11f);
                Synth.FadeEdges(s, 0.001f, 0.03f);
                return s;
            case Instrument.Brass:
                s = Scratch(held + 0.2f);
                Synth.Tone(s, Waveform.Saw, f, 0.5f);
                Synth.Tone(s, Waveform.Saw, f * 1.003f, 0.5f, phase: 0.3f);
                Synth.LowPassSweep(s, 500f, 2600f, 1.0f);
                Synth.Adsr(s, 0.05f, 0.25f, 0.7f, 0.2f);
                return s;
            case Instrument.Kick:
                s = Scratch(0.4f);
                Synth.Glide(s[..Synth.Frames(0.12f)], Waveform.Sine, 160f, 48f);
                Synth.Glide(s[Synth.Frames(0.12f)..], Waveform.Sine, 48f, 44f, phase: SweepPhase(160f, 48f, 0.12f));
                Synth.Decay(s, 0.001f, 0.075f);
                Click(s, 0.004f, 3500f, 0.25f);
                return s;
            case Instrument.Snare:
                s = Scratch(0.28f);
                {
                    var body = Scratch2(0.28f);
                    Synth.Noise(body, 0.8f, _seed++);
                    Synth.BandPass(body, 1900f, 0.7f);
                    Synth.Decay(body, 0.001f, 0.05f);
                    Synth.Mix(s, body);
                }
                var tone = s[..Synth.Frames(0.12f)];
                var t = new float[tone.Length];
                Synth.Glide(t, Waveform.Triangle, 200f, 160f, 0.5f);
                Synth.Decay(t, 0.001f, 0.03f);
                Synth.Mix(tone, t);
                return s;
            case Instrument.Hat:
            case Instrument.OpenHat:
                bool open = ins == Instrument.OpenHat;
                s = Scratch(open ? 0.3f : 0.07f);
                Synth.Noise(s, 0.5f, _seed++);
                Synth.HighPass(s, 7000f, 0.8f);
                Synth.Decay(s, 0.0005f, open ? 0.06f : 0.012f);
                return s;
            default: // tom
                s = Scratch(0.35f);
                Synth.Glide(s, Waveform.Sine, 130f, 82f, 0.9f);
                Synth.Decay(s, 0.002f, 0.09f);
                Click(s, 0.003f, 2000f, 0.15f);
                return s;
        }
    }

    float[] _scratch2 = new float[Synth.Rate];

    Span<float> Scratch2(float seconds)
    {
        int n = Synth.Frames(seconds);
        if (_scratch2.Length < n) _scratch2 = new float[n];
        var s = _scratch2.AsSpan(0, n);
        s.Clear();
        return s;
    }

    // The phase reached by an exponential sweep, so the next segment continues without a step.
    static float SweepPhase(float from, float to, float seconds)
    {
        double k = Math.Log(to / (double)from);
        double cycles = from * seconds * (Math.Exp(k) - 1) / k;
        return (float)(cycles - Math.Floor(cycles));
    }

    static void Partial(Span<float> s, float f, float amp, float halfLife)
    {
        // Fourteen half-lives take a partial below -80 dB; nothing after that is worth computing.
        var p = s[..Math.Min(s.Length, Synth.Frames(halfLife * 14f))];
        Synth.Ring(p, f, amp, halfLife);
    }

    void Click(Span<float> s, float seconds, float highPass, float amp)
    {
        var c = Scratch2(seconds);
        Synth.Noise(c, amp, _seed++);
        Synth.HighPass(c, highPass);
        Synth.FadeEdges(c, 0.0007f, seconds); // a beater's click still takes a moment to rise
        Synth.Mix(s, c);
    }

    /// <summary>Reverb over the whole piece (wrapping for loops); stereo channels get slightly different rooms.</summary>
    public void Reverb(float room, float damping, float wet)
    {
        if (Right is null) Synth.Reverb(Left, room, damping, wet, Loop);
        else Synth.Reverb(Left, Right, room, damping, wet, Loop);
    }

    /// <summary>Finishes the piece: offset removed, peak set to <paramref name="peak"/>, interleaved when stereo.</summary>
    public float[] Finish(float peak)
    {
        if (Loop)
        {
            Synth.RemoveDc(Left);
            if (Right is not null) Synth.RemoveDc(Right);
        }
        else
        {
            Synth.HighPass(Left, 25f);
            if (Right is not null) Synth.HighPass(Right, 25f);
        }
        float m = 0f;
        foreach (var x in Left) m = MathF.Max(m, MathF.Abs(x));
        if (Right is not null) foreach (var x in Right) m = MathF.Max(m, MathF.Abs(x));
        float g = m > 1e-9f ? peak / m : 1f;
        if (Right is null)
        {
            Synth.Gain(Left, g);
            if (!Loop) Synth.FadeEdges(Left, 0f, 0.05f);
            return Left;
        }
        var o = new float[Left.Length * 2];
        for (int i = 0; i < Left.Length; i++)
        {
            o[2 * i] = Left[i] * g;
            o[2 * i + 1] = Right[i] * g;
        }
        return o;
    }
}
