namespace Breachline.Engine;

/// <summary>Steps every sound recipe shares: a buffer, the finishing pass and a rendered voice line.</summary>
public static class SoundRecipe
{
    /// <summary>A silent mono buffer of <paramref name="seconds"/>.</summary>
    public static float[] Layer(float seconds) => Synth.Buffer(seconds);

    /// <summary>Rumble cut below <paramref name="highPass"/>, edges faded so nothing clicks, peak set.</summary>
    public static float[] Finish(float[] b, float peak, float highPass = 30f)
    {
        Synth.HighPass(b, highPass);
        Synth.FadeEdges(b, 0.0005f, 0.02f);
        Synth.Normalize(b, peak);
        return b;
    }

    /// <summary>A voice line: rendered, roughened, given a room and finished.</summary>
    public static float[] Voice(FormantVoice v, int seed, float peak, float room, float highPass, params VoiceSegment[] segments)
    {
        var b = v.Render(segments, seed, 0.25f);
        Synth.Distort(b, 1.6f);
        Synth.Reverb(b, room, 0.6f, 0.12f);
        return Finish(b, peak, highPass);
    }
}
