/*
 * Builds the sounds of feet, bullets, weapon handling and grenades from noise, sine glides and
 * ringing tones instead of loading recordings. When the class initializes, tables are filled with
 * lazy clips indexed by surface or weapon kind; a recipe runs only when its clip is first asked
 * for. The public members choose a table entry, falling back to a related kind where a slot is
 * empty. A recipe layers bursts, thumps and rings into a sample buffer, mostly through the shared
 * helpers, and passes it to Finish or to another recipe. Fixed seeds, derived from kind and
 * variation, feed the noise.
 */
using static Breachline.Engine.SoundRecipe;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>What a foot or a bullet meets, for the sound it makes.</summary>
public enum SurfaceKind { Dirt, Concrete, Metal, Wood, Flesh }

// Footsteps and impacts per surface, weapon handling per kind of weapon, casings and the grenade's own noises.
public static partial class FpsSounds
{
    /// <summary>
    /// The variation index feeds the recipes' pitches and seeds. A footstep's seed leaves room for
    /// ten variations, since adding 10 marks a landing.
    /// </summary>
    const int StepVariants = 3, ImpactVariants = 2, CasingVariants = 3;
    /// <summary>
    /// Flesh is left out, so its row in the step and landing tables stays null and the accessors
    /// turn to dirt. This array and the next must stay above the tables: static fields initialize
    /// in textual order, and Per would otherwise loop over null.
    /// </summary>
    static readonly SurfaceKind[] Grounds = { SurfaceKind.Dirt, SurfaceKind.Concrete, SurfaceKind.Metal, SurfaceKind.Wood };
    /// <summary>
    /// Kinds with handling sounds of their own. Rifle has to stay in the list, because One falls
    /// back on its entry for a kind that is absent.
    /// </summary>
    static readonly WeaponKind[] Handled = { WeaponKind.Pistol, WeaponKind.Smg, WeaponKind.Shotgun, WeaponKind.Rifle, WeaponKind.Sniper };

    /// <summary>
    /// The clip name counts from 1 while the recipe's variation counts from 0: the first concrete
    /// step is StepConcrete1, made with v = 0.
    /// </summary>
    static readonly Lazy<AudioClip>[][] _stepsOn = Per(Grounds, StepVariants, (s, v) => Def($"Step{s}{v + 1}", () => MakeStep(s, v, false)));
    /// <summary>
    /// A single variation per ground, which is why the name has no number and LandingOn takes
    /// element 0.
    /// </summary>
    static readonly Lazy<AudioClip>[][] _landOn = Per(Grounds, 1, (s, v) => Def($"Land{s}", () => MakeStep(s, 0, true)));
    /// <summary>
    /// Goes over the whole enum, flesh included, so a declared kind finds its own row here and does
    /// not need the concrete fallback.
    /// </summary>
    static readonly Lazy<AudioClip>[][] _impactOn = Per(Enum.GetValues<SurfaceKind>(), ImpactVariants,
        (s, v) => Def($"Impact{s}{v + 1}", () => MakeSurfaceImpact(s, v)));
    static readonly Lazy<AudioClip> _ricochet2 = Def("Ricochet2", () => MakeRicochet(43, 3400f, 1700f));
    static readonly Lazy<AudioClip> _headShot = Def("HeadShot", MakeHeadShot);

    static readonly Lazy<AudioClip>[] _draw = Per(Handled, k => Def($"Draw{k}", () => MakeDraw(k, true)));
    static readonly Lazy<AudioClip>[] _holster = Per(Handled, k => Def($"Holster{k}", () => MakeDraw(k, false)));
    static readonly Lazy<AudioClip>[] _magOut = Per(Handled, k => Def($"MagOut{k}", () => MakeMagOut(k)));
    static readonly Lazy<AudioClip>[] _magIn = Per(Handled, k => Def($"MagIn{k}", () => MakeMagIn(k)));
    static readonly Lazy<AudioClip>[] _bolt = Per(Handled, k => Def($"Bolt{k}", () => MakeBolt(k)));
    static readonly Lazy<AudioClip> _dryRifle = Def("DryFireRifle", () => MakeClicks(0.1f, 28, 0.5f, (0f, 2600f, 5f, 1f, 0.002f), (0.008f, 900f, 2f, 0.6f, 0.005f)));
    /// <summary>
    /// The second argument scales the ringing pitch: the base of 3900 Hz becomes 3627 Hz at 0.93
    /// and 4212 Hz at 1.08, so falling cases do not sound alike.
    /// </summary>
    static readonly Lazy<AudioClip>[] _casings =
    {
        Def("ShellCasing1", () => MakeCasing(91, 1f)),
        Def("ShellCasing2", () => MakeCasing(92, 0.93f)),
        Def("ShellCasing3", () => MakeCasing(93, 1.08f)),
    };
    static readonly Lazy<AudioClip> _hull = Def("ShellHull", MakeHull);
    static readonly Lazy<AudioClip> _pin = Def("GrenadePin", MakeGrenadePin);
    static readonly Lazy<AudioClip> _throw = Def("GrenadeThrow", MakeGrenadeThrow);
    static readonly Lazy<AudioClip> _bounce = Def("GrenadeBounce", MakeGrenadeBounce);

    /// <summary>
    /// Builds a table indexed directly by the enum's value, with null rows for kinds not passed in.
    /// Its length relies on Flesh having the highest value; a kind numbered above it would fall
    /// outside the array.
    /// </summary>
    static Lazy<AudioClip>[][] Per(SurfaceKind[] kinds, int variants, Func<SurfaceKind, int, Lazy<AudioClip>> def)
    {
        var all = new Lazy<AudioClip>[(int)SurfaceKind.Flesh + 1][];
        foreach (var k in kinds)
        {
            all[(int)k] = new Lazy<AudioClip>[variants];
            // Kind and variation go in as arguments, so each deferred recipe captures its own
            // copies. Capturing this loop's v directly would leave the recipes sharing its final
            // value.
            for (int v = 0; v < variants; v++) all[(int)k][v] = def(k, v);
        }
        return all;
    }

    /// <summary>
    /// The one-clip-per-weapon form of the table above. It is sized by Grenade, so a weapon kind
    /// with a higher value would need a new bound here.
    /// </summary>
    static Lazy<AudioClip>[] Per(WeaponKind[] kinds, Func<WeaponKind, Lazy<AudioClip>> def)
    {
        var all = new Lazy<AudioClip>[(int)WeaponKind.Grenade + 1];
        foreach (var k in kinds) all[(int)k] = def(k);
        return all;
    }

    // Sets are asked for at every step and hit: the bank makes each once, then hands it out as it is.
    static AudioClip[] Group(Lazy<AudioClip>[][] table, SurfaceKind s, SurfaceKind fallback) =>
        SoundBank.Values(table[(int)s] ?? table[(int)fallback]);

    /// <summary>
    /// Kinds without an entry sound like a rifle: Draw(WeaponKind.Grenade) gives the rifle's draw.
    /// Reading Value is what runs the recipe the first time.
    /// </summary>
    static AudioClip One(Lazy<AudioClip>[] table, WeaponKind k) =>
        (table[(int)k] ?? table[(int)WeaponKind.Rifle]).Value;

    /// <summary>Footsteps on a surface (flesh counts as dirt: a body is soft underfoot).</summary>
    public static AudioClip[] StepsOn(SurfaceKind s) => Group(_stepsOn, s, SurfaceKind.Dirt);
    /// <summary>Both feet coming down after a jump or a fall.</summary>
    public static AudioClip LandingOn(SurfaceKind s) => Group(_landOn, s, SurfaceKind.Dirt)[0];
    /// <summary>A bullet arriving at a surface.</summary>
    public static AudioClip[] ImpactsOn(SurfaceKind s) => Group(_impactOn, s, SurfaceKind.Concrete);
    /// <summary>
    /// The array is made on first use and the same one is returned afterwards, so callers share it
    /// and must not change its elements.
    /// </summary>
    public static AudioClip[] Ricochets => _ricochets ??= new[] { Ricochet, _ricochet2.Value };
    static AudioClip[] _ricochets;
    /// <summary>The cue of a bullet in the head: a hard crack over the body hit.</summary>
    public static AudioClip HeadShot => _headShot.Value;
    public static AudioClip Draw(WeaponKind k) => One(_draw, k);
    public static AudioClip Holster(WeaponKind k) => One(_holster, k);
    public static AudioClip MagOut(WeaponKind k) => One(_magOut, k);
    public static AudioClip MagIn(WeaponKind k) => One(_magIn, k);
    /// <summary>The slide, charging handle, bolt or pump that ends a reload.</summary>
    public static AudioClip Bolt(WeaponKind k) => One(_bolt, k);
    /// <summary>The hammer falling on an empty chamber: a pistol's light click, a long gun's heavier one.</summary>
    public static AudioClip DryFire(WeaponKind k) => k == WeaponKind.Pistol ? EmptyClick : _dryRifle.Value;
    public static AudioClip[] ShellCasings => SoundBank.Values(_casings);
    public static AudioClip ShellHull => _hull.Value;
    public static AudioClip GrenadePin => _pin.Value;
    public static AudioClip GrenadeThrow => _throw.Value;
    public static AudioClip GrenadeBounce => _bounce.Value;

    // ----- recipes -----

    static float[] MakeStep(SurfaceKind s, int v, bool landing)
    {
        // Kinds lie 20 apart and a landing adds 10: the third concrete step gets 300 + 20 + 2 =
        // 322, the concrete landing 330.
        int seed = 300 + (int)s * 20 + v + (landing ? 10 : 0);
        float len = landing ? 0.5f : 0.32f;
        var b = Layer(len);
        var rnd = new NoiseSource(seed);
        // A landing is two feet a moment apart and more weight behind each.
        int feet = landing ? 2 : 1;
        for (int f = 0; f < feet; f++)
        {
            // The second foot of a landing comes 35 ms after the first, with weight 1.1 against
            // 1.4.
            float at = f * 0.035f;
            float weight = landing ? 1.4f - f * 0.3f : 1f;
            // Shortened by the foot's delay so that, once mixed in at that delay, it ends with the
            // main buffer: 0.5 s less 0.035 s leaves 0.465 s.
            var foot = Layer(len - at);
            switch (s)
            {
                case SurfaceKind.Concrete:
                    Hit(foot, seed + f, 0f, 1f * weight, 1300f + v * 180f, 2.2f, 0.006f);
                    Thump(foot, 0f, 95f - v * 6f, 55f, 0.5f * weight, 0.018f);
                    // The scuff follows the heel by 50, 60 or 70 ms depending on the variation. It
                    // is not scaled by weight, so a landing stresses the heel and not the scrape.
                    Hit(foot, seed + 40 + f, 0.05f + v * 0.01f, 0.45f, 2400f, 1.6f, 0.01f); // toe scuff
                    break;
                case SurfaceKind.Metal:
                    Thump(foot, 0f, 110f, 70f, 0.5f * weight, 0.02f);
                    Hit(foot, seed + f, 0f, 0.6f * weight, 1800f, 3f, 0.004f);
                    // Multiples that are not whole numbers make the partials clang like a plate;
                    // whole ones would blend into a musical note.
                    float[] ratio = { 1f, 2.32f, 4.1f, 6.7f };
                    float root = 380f + v * 45f - (landing ? 60f : 0f);
                    // Higher partials are quieter and die sooner: for a step, the fourth has
                    // amplitude 0.35 / 3.4, about 0.10, and a decay of 0.05 / 2.5 = 0.02 s.
                    for (int k = 0; k < ratio.Length; k++)
                        Synth.Ring(foot, root * ratio[k], 0.35f * weight / (1 + k * 0.8f), (landing ? 0.09f : 0.05f) / (1 + k * 0.5f));
                    break;
                case SurfaceKind.Wood:
                    Thump(foot, 0f, 190f + v * 15f, 140f, 0.7f * weight, 0.03f);
                    Synth.Ring(foot, 420f + v * 30f, 0.25f * weight, 0.025f);
                    Hit(foot, seed + f, 0f, 0.7f * weight, 800f + v * 90f, 1.5f, 0.012f);
                    // Drawn once while the clip is being built, so a given variation either has
                    // the creak or lacks it at every playing. Landings have it regardless of the
                    // draw.
                    if (rnd.Range(0f, 1f) < 0.5f || landing) // a board that gives a little
                    {
                        var creak = Layer(0.09f);
                        Synth.Glide(creak, Waveform.Saw, 260f, 210f, 0.08f);
                        Synth.BandPass(creak, 900f, 3f);
                        Synth.Adsr(creak, 0.02f, 0.03f, 0.6f, 0.03f);
                        Synth.Mix(foot, creak, 1f, Synth.Frames(0.05f));
                    }
                    break;
                default: // dirt and sand: a soft thud and the crunch of grit under the sole
                    var thud = Layer(0.14f);
                    Synth.Noise(thud, 1f * weight, seed + f);
                    Synth.LowPass(thud, 320f + v * 50f, 1f);
                    Synth.Decay(thud, 0.003f, 0.025f);
                    Synth.Mix(foot, thud);
                    for (int k = 0; k < 14; k++)
                    {
                        // Multiplying two draws crowds the grains towards the start, as grit does
                        // under a sole: two draws of 0.5 give 35 ms, and the latest possible time
                        // is 125 ms.
                        float t = 0.005f + rnd.Range(0f, 1f) * rnd.Range(0f, 1f) * 0.12f;
                        // Multiplying the seed by 31 leaves more room than the 14 grains need, so
                        // neighbouring variations do not reuse each other's noise. The second foot
                        // shifts by a further 100.
                        Hit(foot, seed * 31 + k + f * 100, t, rnd.Range(0.08f, 0.22f) * weight, rnd.Range(2000f, 5000f), 2f, 0.003f);
                    }
                    break;
            }
            Synth.Mix(b, foot, 1f, Synth.Frames(at));
        }
        // Applied once to the finished mix, so both feet of a landing share one room tail.
        Synth.Reverb(b, 0.2f, 0.5f, 0.08f);
        return Finish(b, landing ? 0.7f : 0.55f, 40f);
    }

    // A short filtered noise burst: heels, clicks, debris.
    static void Hit(float[] into, int seed, float at, float amp, float hz, float q, float half)
    {
        int from = Synth.Frames(at);
        // A burst starting at or past the end is dropped, and one starting shortly before it is
        // cut to the room left: at 0.28 s in a 0.32 s buffer it lasts 0.04 s instead of 0.08 s.
        if (from >= into.Length) return;
        var h = Layer(MathF.Min(0.08f, (into.Length - from) / (float)Synth.Rate));
        Synth.Noise(h, amp, seed);
        // Filtering comes before the decay so the envelope has the last word on the attack; a
        // narrow filter run afterwards would smear the sharp start.
        Synth.BandPass(h, hz, q);
        Synth.Decay(h, 0.0003f, half);
        Synth.Mix(into, h, 1f, from);
    }

    /// <summary>
    /// The low weight under a sound: a sine sliding from one pitch to the other under a quick
    /// decay. It keeps to the buffer's end as Hit does, with a cap of 0.25 s.
    /// </summary>
    static void Thump(float[] into, float at, float from, float to, float amp, float half)
    {
        int start = Synth.Frames(at);
        if (start >= into.Length) return;
        var t = Layer(MathF.Min(0.25f, (into.Length - start) / (float)Synth.Rate));
        Synth.Glide(t, Waveform.Sine, from, to, amp);
        Synth.Decay(t, 0.001f, half);
        Synth.Mix(into, t, 1f, start);
    }

    static float[] MakeSurfaceImpact(SurfaceKind s, int v)
    {
        int seed = 400 + (int)s * 10 + v;
        // Flesh leaves early because it uses a recipe of its own without reverb, which would take
        // away its muffled closeness.
        if (s == SurfaceKind.Flesh)
        {
            var body = MakeBodyHitVariant(seed, v);
            return body;
        }
        var b = Layer(s == SurfaceKind.Metal ? 0.6f : 0.45f);
        var rnd = new NoiseSource(seed);
        switch (s)
        {
            case SurfaceKind.Metal:
                Hit(b, seed, 0f, 1f, 4500f, 1.2f, 0.003f);
                float[] ratio = { 1f, 1.73f, 2.61f, 3.9f };
                float root = 1150f + v * 170f;
                for (int k = 0; k < ratio.Length; k++) Synth.Ring(b, root * ratio[k], 0.45f / (1 + k * 0.6f), 0.09f / (1 + k * 0.4f), 0.0005f);
                Thump(b, 0f, 300f, 180f, 0.3f, 0.02f);
                break;
            case SurfaceKind.Wood:
                Hit(b, seed, 0f, 0.9f, 2200f, 1.2f, 0.003f);
                Thump(b, 0f, 340f + v * 40f, 240f, 0.7f, 0.03f);
                Hit(b, seed + 1, 0.002f, 0.8f, 700f + v * 80f, 1.5f, 0.02f);
                // Splinter seeds start at ten times the clip's seed, so the five here stay apart
                // from those of the other variation.
                for (int k = 0; k < 5; k++) // splinters
                    Hit(b, seed * 10 + k, rnd.Range(0.01f, 0.12f), rnd.Range(0.1f, 0.25f), rnd.Range(1800f, 3500f), 3f, 0.004f);
                break;
            case SurfaceKind.Dirt:
                var thup = Layer(0.2f);
                Synth.Noise(thup, 1f, seed);
                Synth.LowPass(thup, 600f + v * 100f, 1.2f);
                Synth.Decay(thup, 0.001f, 0.025f);
                Synth.Mix(b, thup);
                // Loose earth thrown up: brighter, quieter and longer than the thud, and 10 ms
                // behind it.
                var spray = Layer(0.3f);
                Synth.Noise(spray, 0.35f, seed + 1);
                Synth.BandPass(spray, 3500f, 0.8f);
                Synth.Decay(spray, 0.01f, 0.06f);
                Synth.Mix(b, spray, 1f, Synth.Frames(0.01f));
                break;
            // Flesh has already returned above, so of the declared kinds only concrete arrives
            // here.
            default: // concrete: a hard crack, chips falling
                Hit(b, seed, 0f, 1f, 3200f, 0.9f, 0.004f);
                Hit(b, seed + 1, 0f, 0.8f, 1100f + v * 150f, 1.2f, 0.018f);
                for (int k = 0; k < 8; k++)
                    Hit(b, seed * 10 + k, rnd.Range(0.02f, 0.25f), rnd.Range(0.08f, 0.22f), rnd.Range(3000f, 6500f), 3f, 0.002f);
                break;
        }
        Synth.Reverb(b, 0.3f, 0.5f, 0.14f);
        return Finish(b, 0.8f, 60f);
    }

    /// <summary>
    /// The second variation is brighter in its noise but lower in its weight: thud 770 Hz, slap
    /// 2000 Hz, low tone from 125 Hz, against 650, 1700 and 140 Hz.
    /// </summary>
    static float[] MakeBodyHitVariant(int seed, int v) => MakeFleshHit(seed, 650f + v * 120f, 0.022f + v * 0.006f, 1700f + v * 300f, 140f - v * 15f, 0.035f);

    // A blow into a body: a muffled thud, the slap of cloth and skin, and a low weight behind it.
    static float[] MakeFleshHit(int seed, float thudHz, float thudHalf, float slapHz, float lowFrom, float lowHalf)
    {
        var b = Layer(0.3f);
        var thud = Layer(0.2f);
        Synth.Noise(thud, 1f, seed);
        Synth.LowPass(thud, thudHz);
        Synth.Decay(thud, 0.001f, thudHalf);
        Synth.Mix(b, thud);
        Hit(b, seed + 1, 0f, 0.5f, slapHz, 1.2f, 0.006f);
        Thump(b, 0f, lowFrom, 60f, 0.6f, lowHalf);
        // Distorting the sum rather than each layer makes thud, slap and weight interact, so they
        // are heard as one blow.
        Synth.Distort(b, 1.5f);
        return Finish(b, 0.8f, 40f);
    }

    static float[] MakeRicochet(int seed, float from, float to)
    {
        var b = Layer(0.65f);
        Hit(b, seed, 0f, 1f, 3800f, 1f, 0.004f);
        var w = Layer(0.5f);
        Synth.Glide(w, Waveform.Sine, from, to, 0.35f, Sweep.Linear);
        // Slightly detuned from the sine, 0.6% above it at the start and 1% below at the end, so
        // the two beat against each other and the whine wavers.
        Synth.Glide(w, Waveform.Triangle, from * 1.006f, to * 0.99f, 0.1f, Sweep.Linear);
        Synth.Decay(w, 0.004f, 0.14f);
        Synth.Mix(b, w, 1f, Synth.Frames(0.008f));
        Synth.Reverb(b, 0.35f, 0.5f, 0.18f);
        return Finish(b, 0.8f, 60f);
    }

    static float[] MakeHeadShot()
    {
        var b = Layer(0.4f);
        Hit(b, 471, 0f, 1f, 5000f, 1f, 0.0025f);
        Synth.Ring(b, 2900f, 0.35f, 0.05f, 0.0004f);
        Synth.Ring(b, 4700f, 0.2f, 0.03f, 0.0004f);
        // Layers the ordinary body hit 4 ms behind the crack, so the crack is heard first and the
        // cue still belongs to a hit on a body.
        Synth.Mix(b, BodyHit.Data, 0.9f, Synth.Frames(0.004f));
        Thump(b, 0f, 90f, 45f, 0.6f, 0.06f);
        Synth.Reverb(b, 0.3f, 0.5f, 0.12f);
        return Finish(b, 0.85f, 40f);
    }

    // How heavy a weapon sounds in the hands: lower clicks, longer rustle.
    static float Mass(WeaponKind k) => k switch
    {
        WeaponKind.Pistol => 0.65f,
        WeaponKind.Smg => 0.85f,
        WeaponKind.Shotgun => 1.15f,
        WeaponKind.Sniper => 1.3f,
        _ => 1f,
    };

    static float[] MakeDraw(WeaponKind k, bool drawing)
    {
        float m = Mass(k);
        // Weapons lie 7 apart and holstering adds 3, which keeps the up to three seeds used by
        // each sound separate.
        int seed = 500 + (int)k * 7 + (drawing ? 0 : 3);
        // Heavier weapons take longer: 0.343 s for a pistol with mass 0.65, 0.486 s for a sniper
        // rifle with mass 1.3.
        var b = Layer(0.2f + 0.22f * m);
        var cloth = Layer(0.12f + 0.12f * m);
        Synth.Noise(cloth, 0.5f, seed);
        // The rustle rises in pitch when drawing and falls when putting away; dividing by the mass
        // darkens both for heavy weapons.
        if (drawing) Synth.BandPassSweep(cloth, 900f / m, 3200f / m, 1.5f);
        else Synth.BandPassSweep(cloth, 3000f / m, 800f / m, 1.5f);
        Synth.Adsr(cloth, 0.02f, 0.04f, 0.7f, 0.05f);
        Synth.Mix(b, cloth);
        // The closing sound comes three quarters through the rustle, at 0.18 s for a rifle, whose
        // cloth lasts 0.24 s. A draw ends in two clicks, a holster in a dull thump.
        float at = cloth.Length / (float)Synth.Rate * 0.75f;
        if (drawing)
        {
            Hit(b, seed + 1, at, 0.9f, 2600f / m, 5f, 0.004f);
            Hit(b, seed + 2, at + 0.03f * m, 0.6f, 1500f / m, 4f, 0.006f);
        }
        else
        {
            Thump(b, at, 160f / m, 90f / m, 0.5f, 0.03f);
            Hit(b, seed + 1, at, 0.45f, 900f / m, 2f, 0.01f);
        }
        Synth.Reverb(b, 0.2f, 0.4f, 0.08f);
        return Finish(b, 0.65f, 120f);
    }

    static float[] MakeMagOut(WeaponKind k)
    {
        float m = Mass(k);
        int seed = 600 + (int)k * 5;
        if (k == WeaponKind.Shotgun) // a shell pressed into the tube
            return MakeClicks(0.16f, seed, 0.6f, (0f, 1100f, 2f, 0.7f, 0.01f), (0.05f, 2300f, 6f, 1f, 0.004f));
        var b = MakeClicksRaw(0.3f, seed, (0f, 2300f / m, 6f, 1f, 0.004f), (0.03f, 1400f / m, 4f, 0.6f, 0.008f));
        var slide = Layer(0.12f * m);
        Synth.Noise(slide, 0.25f, seed + 3);
        Synth.BandPassSweep(slide, 2600f / m, 1500f / m, 3f);
        Synth.Adsr(slide, 0.01f, 0.03f, 0.7f, 0.04f);
        // The magazine starts sliding just after the second click of the catch at 30 ms. Its sweep
        // falls, where MakeMagIn's rises.
        Synth.Mix(b, slide, 1f, Synth.Frames(0.035f));
        return Finish(b, 0.7f, 120f);
    }

    static float[] MakeMagIn(WeaponKind k)
    {
        float m = Mass(k);
        int seed = 640 + (int)k * 5;
        if (k == WeaponKind.Shotgun)
            return MakeClicks(0.16f, seed, 0.6f, (0f, 1300f, 2f, 0.6f, 0.01f), (0.04f, 2600f, 6f, 1f, 0.004f));
        var b = Layer(0.3f);
        var slide = Layer(0.08f * m);
        Synth.Noise(slide, 0.25f, seed);
        Synth.BandPassSweep(slide, 1400f / m, 2600f / m, 3f);
        Synth.Adsr(slide, 0.01f, 0.02f, 0.7f, 0.02f);
        Synth.Mix(b, slide);
        // The seating clicks wait until the slide layer is over, so a heavier magazine lands
        // later: 80 ms for a rifle, 104 ms for a sniper rifle.
        float at = 0.08f * m;
        Synth.Mix(b, MakeClicksRaw(0.2f, seed + 1, (0f, 1200f / m, 3f, 0.8f, 0.006f), (0.015f, 3200f / m, 8f, 1f, 0.003f),
            (0.024f, 2400f / m, 7f, 0.7f, 0.004f)), 1f, Synth.Frames(at));
        return Finish(b, 0.75f, 120f);
    }

    static float[] MakeBolt(WeaponKind k)
    {
        int seed = 680 + (int)k * 5;
        switch (k)
        {
            case WeaponKind.Pistol:
                // ToArray copies the samples, so this clip does not share an array with SlideRack.
                return SlideRack.Data.ToArray();
            case WeaponKind.Shotgun: // the pump: back and forward, both heavy
                {
                    var b = MakeClicksRaw(0.45f, seed, (0.05f, 900f, 2.5f, 1f, 0.012f), (0.07f, 1900f, 4f, 0.6f, 0.006f),
                        (0.24f, 800f, 2.5f, 1f, 0.014f), (0.26f, 2100f, 5f, 0.8f, 0.005f));
                    // The scrapes fill the time between the clicks: the pump runs back from 60 to
                    // 220 ms, just before the clicks at 240 and 260 ms, and the falling scrape
                    // brings it forward.
                    Scrape(b, seed + 9, 0.06f, 0.16f, 700f, 1800f);
                    Scrape(b, seed + 10, 0.25f, 0.12f, 1800f, 800f);
                    return Finish(b, 0.85f, 80f);
                }
            case WeaponKind.Sniper: // lift, back, forward, down
                {
                    var b = MakeClicksRaw(0.7f, seed, (0.02f, 1900f, 5f, 0.8f, 0.005f), (0.18f, 1300f, 4f, 1f, 0.008f),
                        (0.42f, 1500f, 4f, 1f, 0.008f), (0.58f, 2300f, 6f, 0.9f, 0.004f));
                    // Each scrape ends on a click: the bolt travels back from 50 to 180 ms and
                    // forward from 300 to 420 ms. Moving a click means moving its scrape too.
                    Scrape(b, seed + 9, 0.05f, 0.13f, 1200f, 2600f);
                    Scrape(b, seed + 10, 0.3f, 0.12f, 2600f, 1200f);
                    return Finish(b, 0.8f, 100f);
                }
            default: // a charging handle pulled and let go
                {
                    float m = Mass(k);
                    var b = MakeClicksRaw(0.38f, seed, (0.04f, 2000f / m, 5f, 0.7f, 0.005f), (0.2f, 1500f / m, 4f, 1f, 0.008f),
                        (0.21f, 2800f / m, 7f, 0.8f, 0.003f));
                    Scrape(b, seed + 9, 0.05f, 0.14f, 1400f / m, 3200f / m);
                    return Finish(b, 0.8f, 100f);
                }
        }
    }

    /// <summary>
    /// A part sliding along another: quiet noise under a moving band-pass. Unlike Hit, it does not
    /// trim itself to the buffer, so callers choose at + len within it.
    /// </summary>
    static void Scrape(float[] into, int seed, float at, float len, float from, float to)
    {
        var s = Layer(len);
        Synth.Noise(s, 0.22f, seed);
        Synth.BandPassSweep(s, from, to, 3f);
        Synth.Adsr(s, 0.01f, 0.02f, 0.7f, len * 0.3f);
        Synth.Mix(into, s, 1f, Synth.Frames(at));
    }

    // Clicks without the finishing pass, to be layered further.
    static float[] MakeClicksRaw(float length, int seed, params (float at, float hz, float q, float amp, float half)[] hits)
    {
        var b = Layer(length);
        int n = 0;
        foreach (var (at, hz, q, amp, half) in hits)
        {
            Hit(b, seed * 10 + n++, at, amp, hz, q, half);
            // A click beyond the end is skipped before its ring is placed, since there would be no
            // samples left to ring in.
            int from = Synth.Frames(at);
            if (from >= b.Length) continue;
            // Gives the noise click a metallic body: a tone 1.3 times as high, a quarter as loud
            // and decaying over twice the time, so 2000 Hz rings at 2600 Hz.
            Synth.Ring(Synth.At(b, at), hz * 1.3f, amp * 0.25f, half * 2f, 0.0005f);
        }
        // The room is already in the result, so callers that add a dry scrape or slide go straight
        // to Finish without a second reverb.
        Synth.Reverb(b, 0.2f, 0.4f, 0.08f);
        return b;
    }

    // Brass on hard ground: a few bright, inharmonic bounces, each quieter.
    static float[] MakeCasing(int seed, float tune)
    {
        var b = Layer(0.6f);
        var rnd = new NoiseSource(seed);
        float[] ratio = { 1f, 1.59f, 2.14f, 2.9f };
        float at = 0f, amp = 1f;
        for (int bounce = 0; bounce < 4; bounce++)
        {
            var hit = Synth.At(b, at);
            // Each partial is detuned by up to 2% afresh at every bounce, as a tumbling case does
            // not strike the same way twice.
            for (int k = 0; k < ratio.Length; k++)
                Synth.Ring(hit, 3900f * tune * ratio[k] * rnd.Range(0.98f, 1.02f), amp * 0.4f / (1 + k * 0.5f), 0.03f / (1 + k * 0.3f), 0.0003f);
            Hit(b, seed * 10 + bounce, at, amp * 0.4f, 6000f, 2f, 0.001f);
            // Gaps shrink by factors of 1, 0.8 and 0.6. Even with the longest draws the fourth
            // bounce starts by 0.312 s, leaving room in the 0.6 s buffer for its ring.
            at += rnd.Range(0.07f, 0.13f) * (1f - bounce * 0.2f);
            amp *= rnd.Range(0.4f, 0.6f);
        }
        Synth.Reverb(b, 0.2f, 0.5f, 0.1f);
        return Finish(b, 0.5f, 800f);
    }

    static float[] MakeHull()
    {
        var b = Layer(0.4f);
        float at = 0f, amp = 1f;
        for (int bounce = 0; bounce < 3; bounce++)
        {
            Hit(b, 950 + bounce, at, amp, 900f, 2.5f, 0.01f);
            Synth.Ring(Synth.At(b, at), 1300f, amp * 0.25f, 0.015f);
            // The bounces fall at 0, 90 and 160 ms with amplitudes 1, 0.45 and about 0.2. Nothing
            // is drawn at random, as there is only one hull clip.
            at += 0.09f - bounce * 0.02f;
            amp *= 0.45f;
        }
        return Finish(b, 0.5f, 200f);
    }

    static float[] MakeGrenadePin()
    {
        var b = Layer(0.45f);
        Hit(b, 961, 0f, 0.8f, 3000f, 4f, 0.003f);        // the ring pulled
        Scrape(b, 962, 0.005f, 0.06f, 3000f, 5000f);
        // Two high tones struck together at 80 ms, their pitches not in a whole-number ratio, make
        // the ping thin and metallic rather than tuneful.
        Synth.Ring(Synth.At(b, 0.08f), 3600f, 0.5f, 0.06f, 0.0005f); // the pin clears: a thin ping
        Synth.Ring(Synth.At(b, 0.08f), 5300f, 0.25f, 0.04f, 0.0005f);
        Hit(b, 963, 0.2f, 0.7f, 2200f, 5f, 0.004f);       // the spoon flies
        Synth.Ring(Synth.At(b, 0.2f), 2700f, 0.3f, 0.05f, 0.0005f);
        Synth.Reverb(b, 0.2f, 0.4f, 0.08f);
        return Finish(b, 0.6f, 300f);
    }

    static float[] MakeGrenadeThrow()
    {
        var b = Layer(0.45f);
        var air = Layer(0.4f);
        Synth.Noise(air, 1f, 971);
        Synth.BandPassSweep(air, 500f, 2200f, 1.8f);
        // The slow 0.12 s rise makes the air swell with the arm's swing; a fast one would sound
        // like a hit.
        Synth.Adsr(air, 0.12f, 0.08f, 0.6f, 0.15f);
        Synth.Mix(b, air);
        var cloth = Layer(0.15f);
        Synth.Noise(cloth, 0.3f, 972);
        Synth.BandPass(cloth, 1500f, 1f);
        Synth.Adsr(cloth, 0.03f, 0.04f, 0.5f, 0.05f);
        Synth.Mix(b, cloth);
        return Finish(b, 0.55f, 150f);
    }

    static float[] MakeGrenadeBounce()
    {
        var b = Layer(0.3f);
        Thump(b, 0f, 220f, 150f, 0.7f, 0.025f);
        Hit(b, 981, 0f, 0.8f, 1200f, 2f, 0.01f);
        // A faint, short ring over the thump tells a hollow metal body from a stone.
        Synth.Ring(b, 1750f, 0.2f, 0.03f);
        return Finish(b, 0.6f, 80f);
    }
}
