/*
 * Synthesizes the shooter kit's sound effects as sample arrays and registers them by name in the
 * sound bank. Each static field hands a name and a recipe to Def and keeps the Lazy clip that
 * comes back; the properties read its Value. The recipes share one path: fill short layers with
 * seeded noise or tones, filter and fade them, mix them into a main buffer, then add effects and
 * level the result. Some sounds build on others, as Reload, SniperShot and PlayerHurt do, so
 * editing a shared recipe changes these too. Registration runs in the static initializers, so a
 * member of this class must be used before the bank knows the names.
 */
using static Breachline.Engine.SoundRecipe;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// The first-person kit's sounds (guns, reloads, blasts, footsteps, impacts, the player's hurt and slow motion),
/// defined in the engine's <see cref="SoundBank"/> the first time this class is used. Seeded, so a sound is the
/// same on every run and machine. Weapon files name these sounds.
/// </summary>
public static partial class FpsSounds
{
    // Weapons
    static readonly Lazy<AudioClip> _pistol = Def("PistolShot", () => MakeGunshot(11, 0.5f, 7000f, 900f, 0.022f, 200f, 70f, 0.03f, 0.7f, 2f, 0.35f, 0.2f), ducks: 0.35f);
    /// <summary>
    /// The arguments follow MakeGunshot's parameters. Here that means seed 12, 0.6 s long, a noise
    /// body sweeping from 9000 to 1200 Hz, a thump falling from 160 to 55 Hz, drive 3, room 0.45
    /// and wet 0.25.
    /// </summary>
    static readonly Lazy<AudioClip> _rifle = Def("RifleShot", () => MakeGunshot(12, 0.6f, 9000f, 1200f, 0.03f, 160f, 55f, 0.04f, 0.9f, 3f, 0.45f, 0.25f), ducks: 0.4f);
    static readonly Lazy<AudioClip> _shotgun = Def("ShotgunShot", () => MakeGunshot(13, 0.9f, 5000f, 500f, 0.06f, 110f, 42f, 0.07f, 1f, 3.5f, 0.55f, 0.3f), ducks: 0.5f);
    static readonly Lazy<AudioClip> _sniper = Def("SniperShot", MakeSniper, ducks: 0.55f);
    /// <summary>
    /// Each tuple is one click: start time in seconds, centre frequency, filter Q, amplitude and
    /// decay time. This sound has three clicks, at 0, 0.045 and 0.09 s, each lower and softer than
    /// the one before.
    /// </summary>
    static readonly Lazy<AudioClip> _clipOut = Def("ReloadClipOut", () => MakeClicks(0.25f, 21, 0.7f, (0f, 2200f, 6f, 1f, 0.004f), (0.045f, 1400f, 4f, 0.7f, 0.008f), (0.09f, 800f, 2f, 0.5f, 0.012f)));
    static readonly Lazy<AudioClip> _clipIn = Def("ReloadClipIn", () => MakeClicks(0.2f, 22, 0.75f, (0f, 1200f, 3f, 0.8f, 0.006f), (0.02f, 3200f, 8f, 1f, 0.003f), (0.028f, 2400f, 7f, 0.7f, 0.004f)));
    static readonly Lazy<AudioClip> _slide = Def("SlideRack", MakeSlideRack);
    /// <summary>
    /// MakeReload is passed, not called, here. When it runs it reads three other clips through
    /// their properties, so the fields behind them must be set by then; they are declared above
    /// this one.
    /// </summary>
    static readonly Lazy<AudioClip> _reload = Def("Reload", MakeReload);
    static readonly Lazy<AudioClip> _empty = Def("EmptyClick", () => MakeClicks(0.08f, 23, 0.5f, (0f, 4200f, 6f, 1f, 0.0015f), (0.006f, 1600f, 3f, 0.5f, 0.003f)));
    static readonly Lazy<AudioClip> _switch = Def("WeaponSwitch", MakeWeaponSwitch);
    static readonly Lazy<AudioClip> _explosion = Def("Explosion", MakeExplosion, ducks: 0.75f);

    // Bodies and surfaces
    static readonly Lazy<AudioClip>[] _steps =
    {
        Def("Footstep1", () => MakeFootstep(31, 0)),
        Def("Footstep2", () => MakeFootstep(32, 1)),
        Def("Footstep3", () => MakeFootstep(33, 2)),
    };
    /// <summary>
    /// BulletImpact and Ricochet use the same recipe; the flag adds the falling whine and a longer
    /// buffer, and the seed changes the noise.
    /// </summary>
    static readonly Lazy<AudioClip> _impact = Def("BulletImpact", () => MakeImpact(41, false));
    static readonly Lazy<AudioClip> _ricochet = Def("Ricochet", () => MakeImpact(42, true));
    static readonly Lazy<AudioClip> _bodyHit = Def("BodyHit", MakeBodyHit);
    static readonly Lazy<AudioClip> _hurt = Def("PlayerHurt", MakePlayerHurt);
    static readonly Lazy<AudioClip> _slowIn = Def("SlowMotionIn", () => MakeWhoosh(71, true));
    static readonly Lazy<AudioClip> _slowOut = Def("SlowMotionOut", () => MakeWhoosh(72, false));

    // An explicit static constructor makes the first use of any member define every sound above.
    static FpsSounds() { }

    // Gunfire and blasts name how far they press the music down.
    static Lazy<AudioClip> Def(string name, Func<float[]> samples, float ducks = 0f) => SoundBank.Define(name, samples, ducksMusic: ducks);

    /// <summary>
    /// A Lazy makes its value once and keeps it, so repeated reads of a single-clip property return
    /// the same AudioClip, not a fresh copy. A change made to it would reach its other users.
    /// </summary>
    public static AudioClip PistolShot => _pistol.Value;
    public static AudioClip RifleShot => _rifle.Value;
    public static AudioClip ShotgunShot => _shotgun.Value;
    public static AudioClip SniperShot => _sniper.Value;
    public static AudioClip ReloadClipOut => _clipOut.Value;
    public static AudioClip ReloadClipIn => _clipIn.Value;
    public static AudioClip SlideRack => _slide.Value;
    /// <summary>A whole reload: magazine out, magazine in, slide.</summary>
    public static AudioClip Reload => _reload.Value;
    public static AudioClip EmptyClick => _empty.Value;
    public static AudioClip WeaponSwitch => _switch.Value;
    public static AudioClip Explosion => _explosion.Value;
    public static AudioClip[] Footsteps => SoundBank.Values(_steps);
    public static AudioClip BulletImpact => _impact.Value;
    public static AudioClip Ricochet => _ricochet.Value;
    public static AudioClip BodyHit => _bodyHit.Value;
    public static AudioClip PlayerHurt => _hurt.Value;
    public static AudioClip SlowMotionIn => _slowIn.Value;
    public static AudioClip SlowMotionOut => _slowOut.Value;

    /// <summary>Makes sure the kit's sounds are defined in the bank (their names are then valid everywhere).</summary>
    public static void Define() { }

    /// <summary>The sound called <paramref name="name"/> (the kit's or any other defined one), or null if there is none.</summary>
    public static AudioClip Get(string name) => SoundBank.Get(name);

    /// <summary>Names of every defined sound, the kit's included.</summary>
    public static IReadOnlyList<string> Names => SoundBank.Names;

    // ----- recipes -----

    static float[] MakeGunshot(int seed, float length, float bodyFrom, float bodyTo, float bodyHalf,
        float thumpFrom, float thumpTo, float thumpHalf, float thumpAmp, float drive, float room, float wet)
    {
        // The whole shot is mixed into this buffer. The Synth calls change the array in place and
        // cannot lengthen it, so the reverb tail has to fit within length.
        var b = Layer(length);

        var crack = Layer(0.015f);
        Synth.Noise(crack, 1f, seed);
        Synth.HighPass(crack, 2500f);
        Synth.Decay(crack, 0.0003f, 0.003f);
        Synth.Mix(b, crack);

        var body = Layer(length);
        // The offsets of 100 and 200 give each noise layer its own seed, so the layers are not
        // copies of one another. The pistol, seed 11, uses 11, 111 and 211.
        Synth.Noise(body, 0.9f, seed + 100);
        Synth.LowPassSweep(body, bodyFrom, bodyTo, 0.8f);
        Synth.Decay(body, 0.0008f, bodyHalf);
        Synth.Mix(b, body);

        // The thump is capped at 0.3 s, so the 1.8 s sniper shot keeps a quick pitch drop instead
        // of one stretched over its whole length.
        var thump = Layer(MathF.Min(0.3f, length));
        Synth.Glide(thump, Waveform.Sine, thumpFrom, thumpTo, thumpAmp);
        Synth.Decay(thump, 0.0008f, thumpHalf);
        Synth.Mix(b, thump);

        var mech = Layer(0.01f);
        Synth.Noise(mech, 0.3f, seed + 200);
        Synth.BandPass(mech, 3000f, 4f);
        Synth.Mix(b, mech);

        // Distortion comes after the mix, so drive shapes the layers together, and before the
        // reverb, so the tail is an echo of the distorted shot and is not itself distorted.
        Synth.Distort(b, drive);
        Synth.Reverb(b, room, 0.5f, wet);
        return Finish(b, 0.95f);
    }

    static float[] MakeSniper()
    {
        // The 1.8 s length is far longer than the shot's own decay and leaves space for the echo
        // and the second reverb to ring out.
        var b = MakeGunshot(14, 1.8f, 10000f, 700f, 0.045f, 90f, 35f, 0.08f, 1.1f, 4f, 0.5f, 0.15f);
        Synth.Echo(b, 0.32f, 0.35f, 0.4f);
        Synth.Reverb(b, 0.85f, 0.6f, 0.3f);
        // MakeGunshot has already finished its buffer, but the echo and reverb above change the
        // level, so it is finished again with the same 0.95.
        return Finish(b, 0.95f);
    }

    static float[] MakeClicks(float length, int seed, float peak, params (float at, float hz, float q, float amp, float half)[] hits)
    {
        var b = Layer(length);
        int k = 0;
        foreach (var (at, hz, q, amp, half) in hits)
        {
            // Layers are cut to the time left after the click starts, so at must be less than
            // length. In EmptyClick, 0.08 s long, the click at 0.006 s leaves 0.074 s, which
            // shortens its ping from 0.08 s.
            var h = Layer(MathF.Min(0.06f, length - at));
            // Each click takes the next seed, so clicks in one sound differ: seed 21 with three
            // hits uses 210, 211 and 212.
            Synth.Noise(h, amp, seed * 10 + k++);
            Synth.BandPass(h, hz, q);
            Synth.Decay(h, 0.0003f, half);
            var ping = Layer(MathF.Min(0.08f, length - at));
            // A quiet sine above the noise gives the click a pitch. For a 2200 Hz hit it sits at
            // 2860 Hz, with a quarter of the amplitude and twice the decay time.
            Synth.Tone(ping, Waveform.Sine, hz * 1.3f, amp * 0.25f);
            Synth.Decay(ping, 0.0005f, half * 2f);
            Synth.Mix(b, h, 1f, Synth.Frames(at));
            Synth.Mix(b, ping, 1f, Synth.Frames(at));
        }
        Synth.Reverb(b, 0.2f, 0.4f, 0.08f);
        return Finish(b, peak, 120f);
    }

    static float[] MakeSlideRack()
    {
        var b = MakeClicks(0.34f, 24, 0.8f, (0.09f, 2800f, 6f, 1f, 0.004f), (0.16f, 1900f, 5f, 0.9f, 0.005f));
        // The scrape lasts 0.09 s and the first click starts at 0.09 s, so the slide is heard
        // moving and then striking. Change the two together.
        var scrape = Layer(0.09f);
        Synth.Noise(scrape, 0.25f, 25);
        Synth.BandPassSweep(scrape, 1500f, 4000f, 3f);
        Synth.Adsr(scrape, 0.01f, 0.02f, 0.8f, 0.03f);
        Synth.Mix(b, scrape);
        return Finish(b, 0.8f, 120f);
    }

    static float[] MakeReload()
    {
        // The slide starts at 0.95 s and lasts 0.34 s, ending at 1.29 s, so 1.35 s holds all three
        // parts. Lengthening a part or moving it later means checking this length.
        var b = Layer(1.35f);
        Synth.Mix(b, ReloadClipOut.Data, 1f, 0);
        Synth.Mix(b, ReloadClipIn.Data, 1f, Synth.Frames(0.55f));
        Synth.Mix(b, SlideRack.Data, 1f, Synth.Frames(0.95f));
        // The three clips were finished when they were made, so only the overall level is set
        // here.
        Synth.Normalize(b, 0.8f);
        return b;
    }

    static float[] MakeWeaponSwitch()
    {
        var b = MakeClicks(0.3f, 26, 0.7f, (0.14f, 2500f, 5f, 0.8f, 0.004f), (0.2f, 1500f, 4f, 0.6f, 0.006f));
        // As in the slide rack, the scrape ends at 0.14 s, just where the first click begins.
        var scrape = Layer(0.14f);
        Synth.Noise(scrape, 0.3f, 27);
        Synth.BandPassSweep(scrape, 2000f, 5000f, 2.5f);
        Synth.Adsr(scrape, 0.02f, 0.04f, 0.7f, 0.05f);
        Synth.Mix(b, scrape);
        return Finish(b, 0.7f, 150f);
    }

    static float[] MakeExplosion()
    {
        var b = Layer(2.8f);

        var blast = Layer(2.8f);
        Synth.Noise(blast, 1f, 51);
        Synth.LowPassSweep(blast, 3000f, 120f, 0.7f);
        Synth.Decay(blast, 0.003f, 0.28f);
        Synth.Mix(b, blast);

        var rumble = Layer(2.8f);
        Synth.Noise(rumble, 1.6f, 52);
        Synth.LowPass(rumble, 200f);
        // Running the same low-pass twice makes the cut above 200 Hz steeper, leaving a deeper
        // rumble than one pass would.
        Synth.LowPass(rumble, 200f);
        Synth.Decay(rumble, 0.02f, 0.6f);
        Synth.Mix(b, rumble);

        var sub = Layer(1.4f);
        Synth.Glide(sub, Waveform.Sine, 70f, 28f, 1f);
        Synth.Decay(sub, 0.002f, 0.25f);
        Synth.Mix(b, sub);

        var rnd = new NoiseSource(53);
        for (int k = 0; k < 40; k++)
        {
            // Squaring the random number crowds the debris crackles towards the start: 0.5 gives
            // 0.345 s instead of 0.67 s. The times run from 0.02 to 1.32 s.
            float at = 0.02f + MathF.Pow(rnd.Range(0f, 1f), 2f) * 1.3f;
            var c = Layer(0.02f);
            // Later crackles are quieter. The factor falls from 1.38 at 0.02 s to 0.08 at 1.32 s,
            // so it stays positive; widening the time range past 1.4 s would turn it negative. The
            // generator is drawn from in a fixed order, time then loudness, and swapping the draws
            // changes the sound.
            Synth.Noise(c, rnd.Range(0.1f, 0.35f) * (1.4f - at), 540 + k);
            Synth.HighPass(c, 1500f);
            Synth.Decay(c, 0.0002f, 0.003f);
            Synth.Mix(b, c, 1f, Synth.Frames(at));
        }

        Synth.Distort(b, 2.5f);
        Synth.Reverb(b, 0.8f, 0.6f, 0.3f);
        return Finish(b, 0.98f, 25f);
    }

    static float[] MakeFootstep(int seed, int variant)
    {
        var b = Layer(0.28f);

        var heel = Layer(0.12f);
        Synth.Noise(heel, 1f, seed);
        // The variant, 0 to 2, shifts several layers so that steps differ in more than noise: this
        // cutoff is 350, 410 or 470 Hz, the thud starts at 95, 87 or 79 Hz, and the toe lands at
        // 0.06, 0.068 or 0.076 s.
        Synth.LowPass(heel, 350f + variant * 60f, 1f);
        Synth.Decay(heel, 0.002f, 0.018f);
        Synth.Mix(b, heel);

        var thud = Layer(0.1f);
        Synth.Glide(thud, Waveform.Sine, 95f - variant * 8f, 60f, 0.5f);
        Synth.Decay(thud, 0.001f, 0.02f);
        Synth.Mix(b, thud);

        var grit = Layer(0.06f);
        Synth.Noise(grit, 0.35f, seed + 50);
        Synth.BandPass(grit, 1800f + variant * 300f, 1.5f);
        Synth.Decay(grit, 0.004f, 0.012f);
        Synth.Mix(b, grit, 1f, Synth.Frames(0.035f));

        var toe = Layer(0.08f);
        Synth.Noise(toe, 0.4f, seed + 70);
        Synth.LowPass(toe, 600f);
        Synth.Decay(toe, 0.001f, 0.01f);
        Synth.Mix(b, toe, 1f, Synth.Frames(0.06f + variant * 0.008f));

        Synth.Reverb(b, 0.2f, 0.5f, 0.1f);
        return Finish(b, 0.55f, 40f);
    }

    static float[] MakeImpact(int seed, bool whine)
    {
        var b = Layer(whine ? 0.6f : 0.45f);

        var crack = Layer(0.03f);
        Synth.Noise(crack, 1f, seed);
        Synth.HighPass(crack, 1500f);
        Synth.Decay(crack, 0.0004f, 0.006f);
        Synth.Mix(b, crack);

        var body = Layer(0.15f);
        Synth.Noise(body, 0.8f, seed + 1);
        Synth.BandPass(body, 900f, 1f);
        Synth.Decay(body, 0.001f, 0.02f);
        Synth.Mix(b, body);

        // Each tick draws loudness, pitch and then position from this one generator, so adding or
        // reordering a draw changes the ticks after it as well.
        var rnd = new NoiseSource(seed + 2);
        for (int k = 0; k < 6; k++)
        {
            var tick = Layer(0.015f);
            Synth.Noise(tick, rnd.Range(0.1f, 0.25f), seed * 10 + k);
            Synth.BandPass(tick, rnd.Range(3000f, 6000f), 3f);
            Synth.Decay(tick, 0.0002f, 0.002f);
            Synth.Mix(b, tick, 1f, Synth.Frames(rnd.Range(0.02f, 0.22f)));
        }

        if (whine)
        {
            var w = Layer(0.4f);
            Synth.Glide(w, Waveform.Sine, 2600f, 1400f, 0.35f, Sweep.Linear);
            // This second voice starts 10 Hz above the sine and ends 10 Hz below it, crossing at
            // 2000 Hz halfway, so the whine wavers slightly rather than sounding like a pure tone.
            Synth.Glide(w, Waveform.Triangle, 2610f, 1390f, 0.08f, Sweep.Linear);
            Synth.Decay(w, 0.005f, 0.12f);
            Synth.Mix(b, w, 1f, Synth.Frames(0.01f));
        }
        Synth.Reverb(b, 0.3f, 0.5f, 0.15f);
        return Finish(b, 0.8f, 60f);
    }

    /// <summary>
    /// MakePlayerHurt mixes this clip under its grunt, so a change here is heard in both sounds.
    /// </summary>
    static float[] MakeBodyHit() => MakeFleshHit(81, 700f, 0.025f, 2000f, 130f, 0.04f);

    static float[] MakePlayerHurt()
    {
        var v = new FormantVoice { Jitter = 0.03f, Roughness = 0.3f, Duty = 0.35f, Glide = 0.03f };
        // The three segments add up to 0.22 s: a breathy start, a full-strength middle, then a
        // falling, fading end. The pitch goes from 160 to 150 to 120 Hz.
        var grunt = Voice(v, 95, 0.7f, 0.15f, 90f,
            new VoiceSegment(0.04f, Vowel.Uh, 160f, 0.6f, Voicing: 0.4f, Breath: 0.7f),
            new VoiceSegment(0.12f, Vowel.Uh, 150f, 1f, Breath: 0.3f),
            new VoiceSegment(0.06f, Vowel.Uh, 120f, 0.2f, Breath: 0.6f));
        Synth.Mix(grunt, BodyHit.Data, 0.6f);
        return Finish(grunt, 0.8f, 60f);
    }

    static float[] MakeWhoosh(int seed, bool slowing)
    {
        // Slowing down is the longer sound, and the two envelopes' last stages scale with it:
        // 0.405 and 0.45 s here, against 0.315 and 0.35 s when speeding up.
        float len = slowing ? 0.9f : 0.7f;
        var b = Layer(len);
        var air = Layer(len);
        Synth.Noise(air, 1f, seed);
        if (slowing) Synth.BandPassSweep(air, 4000f, 250f, 2f);
        else Synth.BandPassSweep(air, 250f, 4000f, 2f);
        Synth.Adsr(air, 0.05f, 0.1f, 0.8f, len * 0.45f);
        Synth.Mix(b, air);
        var tone = Layer(len);
        // The tone moves the same way as the air sweep, down when slowing and up when returning to
        // speed, so both branches must be changed together.
        if (slowing) Synth.Glide(tone, Waveform.Sine, 520f, 70f, 0.5f);
        else Synth.Glide(tone, Waveform.Sine, 70f, 520f, 0.5f);
        Synth.Adsr(tone, 0.03f, 0.1f, 0.7f, len * 0.5f);
        Synth.Mix(b, tone);
        Synth.Reverb(b, 0.7f, 0.5f, 0.3f);
        return Finish(b, 0.7f, 40f);
    }
}
