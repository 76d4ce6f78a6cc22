/*
 * Builds the samples of the menu and game themes by writing notes and drum hits into a Score. Each
 * method lists eight chords with their bass notes, loops over them to place the accompaniment,
 * then adds a melody whose beats are counted from the start of the piece, not from the bar. Reverb
 * comes after the last note, and Finish turns the score into the sample array. The methods share
 * no state, and their stereo scores must agree with the two channels declared where the clips are
 * defined.
 */
using Breachline.Engine;

namespace Breachline.Game;

// The two music beds. Both are eight-bar loops rendered on a wrapping score, so they repeat without a seam.
public static partial class SoundLibrary
{
    static float[] MakeMenuTheme()
    {
        // A minor, slow and wide: pads, a plucked arpeggio, a soft pulse and a bell melody.
        var s = new Score(32f, 96f, loop: true, stereo: true);
        (float[] chord, float bass)[] bars =
        {
            (new float[] { 57, 60, 64 }, 33), // Am
            (new float[] { 53, 57, 60 }, 29), // F
            (new float[] { 55, 60, 64 }, 36), // C
            (new float[] { 55, 59, 62 }, 31), // G
            (new float[] { 57, 60, 64 }, 33), // Am
            (new float[] { 53, 57, 60 }, 29), // F
            (new float[] { 57, 62, 65 }, 38), // Dm
            (new float[] { 56, 59, 64 }, 40), // E
        };
        // Indices 0 to 2 pick a chord tone and 3 the lowest tone two octaves up, so over the first
        // Am bar the line runs 69, 72, 76, 81, 76, 72, 69, 76.
        int[] arp = { 0, 1, 2, 3, 2, 1, 0, 2 };
        for (int bar = 0; bar < bars.Length; bar++)
        {
            // Four beats to a bar, so the eight bars fill exactly the 32 beats given to the Score;
            // adding a bar means raising that number too.
            float b0 = bar * 4f;
            var (chord, bass) = bars[bar];
            s.Chord(Instrument.Pad, b0, 4f, 0.55f, 0f, chord);
            s.Note(Instrument.Bass, b0, 1.5f, bass + 12, 0.5f);
            s.Note(Instrument.Bass, b0 + 2.5f, 1f, bass + 12, 0.4f);
            for (int k = 0; k < 8; k++)
            {
                int idx = arp[k];
                float m = idx < 3 ? chord[idx] + 12 : chord[0] + 24;
                s.Note(Instrument.Pluck, b0 + k * 0.5f, 0.45f, m, 0.22f, (k & 1) == 0 ? -0.45f : 0.45f);
            }
            s.Hit(Instrument.Kick, b0, 0.45f);
            s.Hit(Instrument.Kick, b0 + 2f, 0.35f);
            // The last four bars alone get hats, half a beat after each beat, so the loop grows
            // fuller towards its end.
            if (bar >= 4)
                for (int k = 0; k < 4; k++) s.Hit(Instrument.Hat, b0 + k + 0.5f, 0.15f, 0.3f);
        }
        (float midi, float beat, float len)[] melody =
        {
            (76, 0, 1.5f), (74, 1.5f, 0.5f), (72, 2, 2),
            (69, 4, 2), (72, 6, 2),
            (67, 8, 1.5f), (69, 9.5f, 0.5f), (72, 10, 2),
            (71, 12, 3), (74, 15, 1),
            (76, 16, 1.5f), (79, 17.5f, 0.5f), (76, 18, 2),
            (77, 20, 2), (76, 22, 1), (72, 23, 1),
            (74, 24, 2), (77, 26, 2),
            (76, 28, 3), (71, 31, 1),
        };
        foreach (var (midi, beat, len) in melody) s.Note(Instrument.Bell, beat, len, midi, 0.35f, 0.2f);
        s.Reverb(0.8f, 0.5f, 0.35f);
        return s.Finish(0.6f);
    }

    static float[] MakeGameTheme()
    {
        // D minor, driving: eighth-note bass, a full kit, brass stabs and a short lead line in the second half.
        var s = new Score(32f, 128f, loop: true, stereo: true);
        (float[] chord, float root)[] bars =
        {
            (new float[] { 62, 65, 69 }, 38), // Dm
            (new float[] { 62, 65, 69 }, 38), // Dm
            (new float[] { 58, 62, 65 }, 34), // Bb
            (new float[] { 60, 64, 67 }, 36), // C
            (new float[] { 62, 65, 69 }, 38), // Dm
            (new float[] { 62, 65, 69 }, 38), // Dm
            (new float[] { 58, 62, 65 }, 34), // Bb
            (new float[] { 61, 64, 69 }, 33), // A
        };
        // Semitones above the bar's root, one per half beat: over Dm (38) this gives 38, 38, 50,
        // 38, 38, 45, 50, 38.
        int[] bassLine = { 0, 0, 12, 0, 0, 7, 12, 0 };
        for (int bar = 0; bar < bars.Length; bar++)
        {
            float b0 = bar * 4f;
            var (chord, root) = bars[bar];
            for (int k = 0; k < 8; k++)
                s.Note(Instrument.Bass, b0 + k * 0.5f, 0.42f, root + bassLine[k], k % 2 == 0 ? 0.7f : 0.5f);
            s.Chord(Instrument.Pad, b0, 4f, 0.3f, 0f, chord[0] - 12, chord[1] - 12, chord[2] - 12);
            if (bar % 2 == 0) s.Chord(Instrument.Brass, b0, 0.5f, 0.45f, 0f, chord);
            s.Hit(Instrument.Kick, b0, 0.8f);
            s.Hit(Instrument.Kick, b0 + 1.5f, 0.5f);
            s.Hit(Instrument.Kick, b0 + 2f, 0.8f);
            s.Hit(Instrument.Snare, b0 + 1f, 0.55f, 0.1f);
            s.Hit(Instrument.Snare, b0 + 3f, 0.55f, 0.1f);
            for (int k = 0; k < 8; k++)
            {
                // In odd bars the open hat replaces the last closed one, at 7 * 0.5 = 3.5 beats,
                // instead of sounding with it.
                if (bar % 2 == 1 && k == 7) s.Hit(Instrument.OpenHat, b0 + 3.5f, 0.22f, -0.3f);
                else s.Hit(Instrument.Hat, b0 + k * 0.5f, k % 2 == 1 ? 0.25f : 0.17f, -0.3f);
            }
        }
        // Fill over the last beat, at 31, 31.25, 31.5 and 31.75, growing from 0.3 to 0.54 and
        // leading back into the loop's start.
        for (int k = 0; k < 4; k++) s.Hit(Instrument.Tom, 31f + k * 0.25f, 0.3f + k * 0.08f, 0.4f - k * 0.25f);
        (float midi, float beat, float len)[] lead =
        {
            (74, 16, 0.5f), (77, 16.5f, 0.5f), (76, 17, 1), (74, 18, 1), (69, 19, 1),
            (70, 20, 1), (69, 21, 0.5f), (67, 21.5f, 0.5f), (69, 22, 2),
            (70, 24, 0.5f), (74, 24.5f, 0.5f), (77, 25, 1), (76, 26, 1), (74, 27, 1),
            (73, 28, 2), (76, 30, 1), (73, 31, 1),
        };
        foreach (var (midi, beat, len) in lead) s.Note(Instrument.Lead, beat, len * 0.9f, midi, 0.22f, -0.2f);
        s.Reverb(0.5f, 0.5f, 0.2f);
        return s.Finish(0.6f);
    }
}
