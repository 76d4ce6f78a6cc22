/*
 * Builds particle effects for gunfire, bullet hits, blasts, smoke and weather entirely in code,
 * with the numbers of each look held in the setup callback of its layer. A public method hands
 * such a callback to Make, which creates the object inactive, runs the callback and then normally
 * activates it. Layered effects ask Make to leave the root inactive, attach further systems with
 * Child, and activate the root last, so that no layer can start before the others exist. One-shot
 * layers call OneShot first and then override what they need, while looping effects set their own
 * rate and duration. Nothing is kept between calls; the two fixed rotations are the only shared
 * data.
 */
using System.Numerics;
using Breachline.Engine;
using Object = Breachline.Engine.Object;

namespace Breachline.Kits.Fps;

/// <summary>
/// Ready-made effects. Each returns the root system of a new object (children hold the extra layers, and
/// Play/Stop on the root reach them). Directional effects fire along the object's +Z: point it along the
/// barrel or the surface normal. One-shot effects wait for Play unless noted; weather and smoke play at once.
/// </summary>
public static class ParticlePresets
{
    /// <summary>
    /// Turning -90 degrees about X carries +Z onto +Y, so an emitter that fires along its own +Z
    /// fires upward. Its local Y then points along the parent's -Z, which matters when reading box
    /// sizes.
    /// </summary>
    static readonly Quaternion Up = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
    /// <summary>
    /// Turning +90 degrees about X carries +Z onto -Y. A box emitter turned this way lies flat: its
    /// X and Y sizes span the ground and its Z size becomes the height of the layer.
    /// </summary>
    static readonly Quaternion Down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>Builds an emitter object inactive, so nothing plays before it is configured.</summary>
    static ParticleSystem Make(string name, Transform parent, Action<ParticleSystem> setup, bool active = true)
    {
        var go = new GameObject(name);
        // Must come before AddComponent, since a system added to an active object could wake with
        // default settings before the setup has run.
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        // Runs after parenting, so a setup may write the local position and rotation and have them
        // count relative to the parent.
        setup(ps);
        // With active false the caller takes over the duty of activating the object. The layered
        // presets do so once their children are attached; without that call the effect stays dark.
        if (active) go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Adds one layer below a root that is still inactive. The root must have been made with active
    /// false, otherwise the layer would wake on its own, ahead of its siblings.
    /// </summary>
    static ParticleSystem Child(ParticleSystem root, string name, Action<ParticleSystem> setup)
    {
        var ps = Make(name, root.transform, setup, active: false);
        // Sets only the child's own active flag. Under an inactive root the layer still sleeps,
        // and it wakes in the same step as the root.
        ps.gameObject.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Common base for effects that fire once. With the rate at zero, particles come only from the
    /// bursts a setup adds. Call it first in a setup: it clears playOnAwake, so a layer that should
    /// start by itself has to set that flag again afterwards.
    /// </summary>
    static void OneShot(ParticleSystem ps, float duration)
    {
        ps.loop = false;
        ps.playOnAwake = false;
        ps.duration = duration;
        ps.rateOverTime = 0f;
    }

    /// <summary>
    /// Returns a new array per call, so systems do not share burst data. The time comes last here
    /// but first in ParticleBurst: Burst(5, 9) is 5 to 9 particles at time 0.
    /// </summary>
    static ParticleBurst[] Burst(int min, int max, float at = 0f) => new[] { new ParticleBurst(at, min, max) };

    /// <summary>A star-shaped flash with sparks and a wisp of smoke, along +Z.</summary>
    public static ParticleSystem MuzzleFlash(Transform parent = null)
    {
        var root = Make("MuzzleFlash", parent, ps =>
        {
            OneShot(ps, 0.1f);
            ps.bursts = Burst(1, 1);
            // Zero radius, angle and speed pin the single flash to the emitter's origin, so it
            // sits exactly at the muzzle.
            ps.shape = ParticleShape.Cone; ps.radius = 0f; ps.angle = 0f;
            ps.startSpeed = 0f;
            ps.startLifetime = new MinMax(0.045f, 0.065f);
            ps.startSize = new MinMax(0.4f, 0.58f);
            ps.startRotation = new MinMax(0f, 360f);
            ps.startColor = new Color(1f, 0.92f, 0.65f);
            ps.colorOverLifetime = ColorGradient.Create((0f, Color.white), (0.5f, new Color(1f, 0.65f, 0.25f, 0.8f)), (1f, new Color(1f, 0.4f, 0.1f, 0f)));
            ps.sizeOverLifetime = FloatCurve.Linear(1f, 0.6f);
            ps.blendMode = ParticleBlendMode.Additive;
            ps.texture = ParticleTextures.Flare;
            // Local space keeps the flash attached to a moving barrel. The sparks and smoke below
            // use world space instead, so they stay behind where the shot was fired.
            ps.simulationSpace = ParticleSimulationSpace.Local;
            ps.maxParticles = 4;
        }, active: false);
        Child(root, "Sparks", ps =>
        {
            OneShot(ps, 0.1f);
            ps.bursts = Burst(5, 9);
            ps.shape = ParticleShape.Cone; ps.radius = 0.01f; ps.angle = 14f;
            ps.startSpeed = new MinMax(5f, 10f);
            ps.startLifetime = new MinMax(0.05f, 0.11f);
            ps.startSize = new MinMax(0.015f, 0.03f);
            ps.startColor = new ColorRange(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.7f, 0.3f));
            ps.colorOverLifetime = ColorGradient.Fade(Color.white, new Color(1f, 0.5f, 0.1f, 0f));
            ps.blendMode = ParticleBlendMode.Additive;
            ps.renderMode = ParticleRenderMode.Stretched; ps.lengthScale = 0.02f;
            ps.simulationSpace = ParticleSimulationSpace.World;
            // Room for three full bursts of 9 at once, since a fast weapon may play the effect
            // again while earlier sparks are alive.
            ps.maxParticles = 32;
        });
        Child(root, "Smoke", ps =>
        {
            OneShot(ps, 0.1f);
            ps.bursts = Burst(1, 3);
            ps.shape = ParticleShape.Cone; ps.radius = 0.02f; ps.angle = 20f;
            ps.startSpeed = new MinMax(0.4f, 1.1f);
            ps.startLifetime = new MinMax(0.4f, 0.75f);
            ps.startSize = new MinMax(0.1f, 0.18f);
            // Puffs swell as they thin out: one that starts at 0.18 ends near 0.18 x 2.6 = 0.47.
            ps.sizeOverLifetime = FloatCurve.Linear(1f, 2.6f);
            ps.startColor = new Color(0.72f, 0.72f, 0.72f, 0.3f);
            ps.colorOverLifetime = ColorGradient.Fade(Color.white, Color.white.WithAlpha(0f));
            ps.rotationSpeed = new MinMax(-40f, 40f);
            ps.drag = 1.5f;
            // A negative gravity factor makes the smoke drift upward instead of falling.
            ps.gravityModifier = -0.03f;
            ps.texture = ParticleTextures.Puff;
            ps.simulationSpace = ParticleSimulationSpace.World;
            ps.maxParticles = 16;
        });
        // Last step on purpose: flash, sparks and smoke are all configured by now, and a single
        // Play on the root can start them together.
        root.gameObject.SetActive(true);
        return root;
    }

    /// <summary>Hot sparks off a hard surface, along +Z (the surface normal), falling as they fade.</summary>
    public static ParticleSystem ImpactSparks(Transform parent = null) => Make("ImpactSparks", parent, ps =>
    {
        OneShot(ps, 0.2f);
        ps.bursts = Burst(10, 16);
        ps.shape = ParticleShape.Cone; ps.radius = 0.01f; ps.angle = 38f;
        // Adds some scatter on top of the 38 degree cone, so the sparks do not trace a clean cone
        // edge.
        ps.randomizeDirection = 0.15f;
        ps.startSpeed = new MinMax(3.5f, 8f);
        ps.startLifetime = new MinMax(0.15f, 0.38f);
        ps.startSize = new MinMax(0.012f, 0.025f);
        ps.startColor = new ColorRange(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.75f, 0.35f));
        ps.colorOverLifetime = ColorGradient.Create((0f, Color.white), (0.6f, new Color(1f, 0.6f, 0.2f)), (1f, new Color(0.9f, 0.3f, 0.05f, 0f)));
        ps.gravityModifier = 1f;
        ps.drag = 0.8f;
        ps.blendMode = ParticleBlendMode.Additive;
        ps.renderMode = ParticleRenderMode.Stretched; ps.lengthScale = 0.025f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        // Holds three full bursts of 16, which leaves room for repeated hits when one system is
        // reused.
        ps.maxParticles = 48;
    });

    /// <summary>A puff of dust and grit along +Z, in the colour of the surface hit.</summary>
    public static ParticleSystem ImpactDust(Transform parent = null, Color? surface = null)
    {
        // A null surface falls back to a sandy brown. Both layers below derive their colour from
        // this one value, so dust and grit match.
        var tint = surface ?? new Color(0.62f, 0.56f, 0.48f);
        var root = Make("ImpactDust", parent, ps =>
        {
            OneShot(ps, 0.2f);
            ps.bursts = Burst(5, 8);
            ps.shape = ParticleShape.Cone; ps.radius = 0.03f; ps.angle = 28f;
            ps.startSpeed = new MinMax(0.6f, 1.8f);
            ps.startLifetime = new MinMax(0.5f, 1f);
            ps.startSize = new MinMax(0.12f, 0.24f);
            ps.sizeOverLifetime = FloatCurve.Create((0f, 0.6f), (0.3f, 1.2f), (1f, 2.2f));
            // Replaces whatever alpha the caller's colour had, so the dust is equally thin for
            // each surface.
            ps.startColor = tint.WithAlpha(0.55f);
            ps.colorOverLifetime = ColorGradient.Create((0f, Color.white), (0.4f, Color.white.WithAlpha(0.7f)), (1f, Color.white.WithAlpha(0f)));
            ps.rotationSpeed = new MinMax(-60f, 60f);
            ps.startRotation = new MinMax(0f, 360f);
            // Strong drag with almost no gravity lets the puffs stop near the hit and hang there,
            // while the grit below has full gravity and drops.
            ps.drag = 2.5f;
            ps.gravityModifier = 0.05f;
            ps.texture = ParticleTextures.Puff;
            ps.simulationSpace = ParticleSimulationSpace.World;
            ps.maxParticles = 32;
        }, active: false);
        Child(root, "Grit", ps =>
        {
            OneShot(ps, 0.2f);
            ps.bursts = Burst(6, 10);
            ps.shape = ParticleShape.Cone; ps.radius = 0.01f; ps.angle = 30f;
            ps.startSpeed = new MinMax(2f, 5f);
            ps.startLifetime = new MinMax(0.3f, 0.6f);
            ps.startSize = new MinMax(0.015f, 0.03f);
            // Moves 35 percent of the way to black so the grit stands out against its own dust:
            // the default red of 0.62 becomes 0.62 x 0.65 = 0.40.
            ps.startColor = Color.Lerp(tint, Color.black, 0.35f);
            ps.startRotation = new MinMax(0f, 360f);
            ps.rotationSpeed = new MinMax(-400f, 400f);
            ps.gravityModifier = 1f;
            ps.texture = ParticleTextures.Chunk;
            ps.simulationSpace = ParticleSimulationSpace.World;
            ps.maxParticles = 32;
        });
        root.gameObject.SetActive(true);
        return root;
    }

    /// <summary>Sparks and dust together: the usual bullet hit on stone or metal.</summary>
    public static ParticleSystem BulletImpact(Transform parent = null, Color? surface = null)
    {
        // The sparks system is the root and is already active when the dust is attached. That is
        // harmless to the timing because both are one-shots with playOnAwake off, so they wait for
        // the caller's Play.
        var root = ImpactSparks(parent);
        // Parented to the sparks, so the dust moves and turns with them and one placement along
        // the surface normal serves both.
        var dust = ImpactDust(root.transform, surface);
        dust.transform.localPosition = Vector3.Zero;
        return root;
    }

    /// <summary>Droplets and a red mist along +Z (the shot's direction out of the body).</summary>
    public static ParticleSystem BloodSpurt(Transform parent = null)
    {
        var root = Make("BloodSpurt", parent, ps =>
        {
            OneShot(ps, 0.2f);
            ps.bursts = Burst(18, 28);
            ps.shape = ParticleShape.Cone; ps.radius = 0.04f; ps.angle = 28f;
            ps.randomizeDirection = 0.12f;
            ps.startSpeed = new MinMax(1.5f, 4.2f);
            ps.startLifetime = new MinMax(0.35f, 0.7f);
            ps.startSize = new MinMax(0.05f, 0.11f);
            ps.startColor = new ColorRange(new Color(0.72f, 0.04f, 0.03f), new Color(0.45f, 0.01f, 0.02f));
            ps.renderMode = ParticleRenderMode.Stretched; ps.lengthScale = 0.02f;
            ps.colorOverLifetime = ColorGradient.Create((0f, Color.white), (0.7f, Color.white), (1f, Color.white.WithAlpha(0f)));
            ps.sizeOverLifetime = FloatCurve.Linear(1f, 0.6f);
            // Full gravity makes the droplets arc down. The mist layer sets no gravity and has a
            // drag of 3, so it lingers at the wound as the drops fall away.
            ps.gravityModifier = 1f;
            ps.simulationSpace = ParticleSimulationSpace.World;
            ps.maxParticles = 48;
        }, active: false);
        Child(root, "Mist", ps =>
        {
            OneShot(ps, 0.2f);
            ps.bursts = Burst(3, 5);
            ps.shape = ParticleShape.Cone; ps.radius = 0.04f; ps.angle = 30f;
            ps.startSpeed = new MinMax(0.4f, 1.2f);
            ps.startLifetime = new MinMax(0.3f, 0.55f);
            ps.startSize = new MinMax(0.2f, 0.35f);
            ps.sizeOverLifetime = FloatCurve.Linear(0.7f, 2f);
            ps.startColor = new Color(0.65f, 0.04f, 0.04f, 0.65f);
            ps.colorOverLifetime = ColorGradient.Fade(Color.white, Color.white.WithAlpha(0f));
            ps.startRotation = new MinMax(0f, 360f);
            ps.drag = 3f;
            ps.texture = ParticleTextures.Puff;
            ps.simulationSpace = ParticleSimulationSpace.World;
            ps.maxParticles = 8;
        });
        root.gameObject.SetActive(true);
        return root;
    }

    /// <summary>A column of grey smoke rising from the object's position (plays at once).</summary>
    public static ParticleSystem Smoke(Transform parent = null, float rate = 8f) => Make("Smoke", parent, ps =>
    {
        // The rotation sits on the returned object itself. A caller who sets that object's
        // rotation replaces it and tips the column over; turn the parent instead.
        ps.transform.localRotation = Up;
        // Like the other looping effects here, this leaves playOnAwake at the component's default
        // and does not go through OneShot, which would turn it off.
        ps.loop = true;
        ps.duration = 5f;
        ps.rateOverTime = rate;
        ps.shape = ParticleShape.Cone; ps.radius = 0.3f; ps.angle = 12f;
        ps.startSpeed = new MinMax(0.4f, 0.9f);
        ps.startLifetime = new MinMax(3.5f, 5.5f);
        ps.startSize = new MinMax(0.6f, 1.1f);
        ps.sizeOverLifetime = FloatCurve.Linear(1f, 3.2f);
        ps.startColor = new ColorRange(new Color(0.42f, 0.42f, 0.44f, 0.55f), new Color(0.3f, 0.3f, 0.31f, 0.55f));
        // Starts transparent and fades in over the first 12 percent of life, about 0.4 to 0.7
        // seconds, so puffs do not pop into view at the source.
        ps.colorOverLifetime = ColorGradient.Create((0f, Color.white.WithAlpha(0f)), (0.12f, Color.white), (0.6f, Color.white.WithAlpha(0.6f)), (1f, Color.white.WithAlpha(0f)));
        ps.startRotation = new MinMax(0f, 360f);
        ps.rotationSpeed = new MinMax(-18f, 18f);
        ps.gravityModifier = -0.025f;
        ps.drag = 0.25f;
        ps.force = new Vector3(0.15f, 0, 0.05f);
        ps.texture = ParticleTextures.Puff;
        ps.simulationSpace = ParticleSimulationSpace.World;
        // The default rate needs at most 8 x 5.5 = 44 live puffs. The cap is fixed, so it covers
        // rates up to about 14 per second; raise it along with anything higher.
        ps.maxParticles = 80;
    });

    /// <summary>
    /// Flash, fireball, sparks, rolling smoke and debris thrown upward, at the object's position. Plays at
    /// once; with <paramref name="destroyWhenDone"/> the object removes itself when the smoke has cleared.
    /// </summary>
    public static ParticleSystem Explosion(Transform parent = null, bool destroyWhenDone = true, float scale = 1f)
    {
        // Keeps zero and negative scales from collapsing or inverting the blast. The factor
        // applies to offsets, radii, speeds and sizes, but not to particle counts, lifetimes, drag
        // or gravity.
        float s = MathF.Max(0.05f, scale);
        // The root only gathers the layers, so the caller can place and play the whole blast.
        var root = Make("Explosion", parent, ps =>
        {
            OneShot(ps, 0.2f);
            // Overrides OneShot, which has just cleared the flag. Each layer below repeats this,
            // and the order of the two lines matters.
            ps.playOnAwake = true;
            ps.maxParticles = 1;
        }, active: false);
        Child(root, "Flash", ps =>
        {
            OneShot(ps, 0.2f);
            ps.playOnAwake = true;
            // Lifts the flash clear of the ground in step with the scale: at scale 2 it is centred
            // 2 units up and starts 12 wide.
            ps.transform.localPosition = new Vector3(0, 1f * s, 0);
            ps.bursts = Burst(1, 1);
            ps.shape = ParticleShape.Sphere; ps.radius = 0f;
            ps.startSpeed = 0f;
            ps.startLifetime = 0.14f;
            ps.startSize = 6f * s;
            ps.startColor = new Color(1f, 0.85f, 0.55f);
            ps.colorOverLifetime = ColorGradient.Fade(Color.white, new Color(1f, 0.5f, 0.2f, 0f));
            ps.sizeOverLifetime = FloatCurve.Linear(0.6f, 1.2f);
            ps.blendMode = ParticleBlendMode.Additive;
            ps.texture = ParticleTextures.Flare;
            ps.maxParticles = 2;
        });
        Child(root, "Fireball", ps =>
        {
            OneShot(ps, 0.2f);
            ps.playOnAwake = true;
            ps.transform.localPosition = new Vector3(0, 0.9f * s, 0);
            ps.transform.localRotation = Up;
            // The second, smaller burst follows 0.05 seconds later to give the fireball some
            // depth. Together they reach at most 24 + 8 = 32 particles, under the cap of 40.
            ps.bursts = new[] { new ParticleBurst(0f, 18, 24), new ParticleBurst(0.05f, 6, 8) };
            ps.shape = ParticleShape.Hemisphere; ps.radius = 0.5f * s;
            ps.startSpeed = new MinMax(1.5f * s, 5f * s);
            ps.drag = 2.5f;
            ps.gravityModifier = -0.12f;
            ps.startLifetime = new MinMax(0.45f, 0.95f);
            ps.startSize = new MinMax(1.2f * s, 2.2f * s);
            ps.sizeOverLifetime = FloatCurve.Create((0f, 0.5f), (0.3f, 1.2f), (1f, 1.6f));
            ps.startRotation = new MinMax(0f, 360f);
            ps.rotationSpeed = new MinMax(-90f, 90f);
            // Plain white leaves the hue to the gradient, which cools from pale yellow through
            // orange to dark red.
            ps.startColor = Color.white;
            ps.colorOverLifetime = ColorGradient.Create((0f, new Color(1f, 0.95f, 0.7f)), (0.25f, new Color(1f, 0.6f, 0.15f)), (0.6f, new Color(0.7f, 0.18f, 0.05f, 0.6f)), (1f, new Color(0.2f, 0.05f, 0.02f, 0f)));
            ps.blendMode = ParticleBlendMode.Additive;
            ps.texture = ParticleTextures.Puff;
            ps.simulationSpace = ParticleSimulationSpace.World;
            ps.maxParticles = 40;
        });
        Child(root, "Sparks", ps =>
        {
            OneShot(ps, 0.2f);
            ps.playOnAwake = true;
            ps.transform.localPosition = new Vector3(0, 0.5f * s, 0);
            ps.transform.localRotation = Up;
            ps.bursts = Burst(24, 36);
            ps.shape = ParticleShape.Hemisphere; ps.radius = 0.3f * s;
            ps.startSpeed = new MinMax(6f * s, 15f * s);
            ps.drag = 1.2f;
            ps.gravityModifier = 0.6f;
            ps.startLifetime = new MinMax(0.3f, 0.9f);
            ps.startSize = new MinMax(0.03f * s, 0.06f * s);
            ps.startColor = new ColorRange(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.6f, 0.2f));
            ps.colorOverLifetime = ColorGradient.Fade(Color.white, new Color(1f, 0.3f, 0.05f, 0f));
            ps.blendMode = ParticleBlendMode.Additive;
            ps.renderMode = ParticleRenderMode.Stretched; ps.lengthScale = 0.03f;
            ps.simulationSpace = ParticleSimulationSpace.World;
            ps.maxParticles = 48;
        });
        Child(root, "Smoke", ps =>
        {
            // Longer than the other layers because the second smoke burst comes at 0.25 seconds,
            // which a duration of 0.2 would not reach.
            OneShot(ps, 0.4f);
            ps.playOnAwake = true;
            ps.transform.localPosition = new Vector3(0, 1.3f * s, 0);
            ps.transform.localRotation = Up;
            // The first smoke waits 0.06 seconds so that the flash and fireball show before it
            // covers them.
            ps.bursts = new[] { new ParticleBurst(0.06f, 14, 18), new ParticleBurst(0.25f, 4, 6) };
            ps.shape = ParticleShape.Hemisphere; ps.radius = 0.8f * s;
            ps.startSpeed = new MinMax(0.8f * s, 2.6f * s);
            ps.drag = 0.9f;
            ps.gravityModifier = -0.06f;
            ps.startLifetime = new MinMax(2.5f, 4.5f);
            ps.startSize = new MinMax(1.6f * s, 2.8f * s);
            ps.sizeOverLifetime = FloatCurve.Linear(0.8f, 2.6f);
            ps.startRotation = new MinMax(0f, 360f);
            ps.rotationSpeed = new MinMax(-25f, 25f);
            ps.startColor = new ColorRange(new Color(0.2f, 0.19f, 0.18f, 0.75f), new Color(0.36f, 0.34f, 0.32f, 0.75f));
            ps.colorOverLifetime = ColorGradient.Create((0f, Color.white.WithAlpha(0f)), (0.1f, Color.white), (0.55f, Color.white.WithAlpha(0.6f)), (1f, Color.white.WithAlpha(0f)));
            ps.texture = ParticleTextures.Puff;
            ps.simulationSpace = ParticleSimulationSpace.World;
            ps.maxParticles = 32;
        });
        var debris = Child(root, "Debris", ps =>
        {
            OneShot(ps, 0.2f);
            ps.playOnAwake = true;
            ps.bursts = Burst(22, 32);
            ps.shape = ParticleShape.Hemisphere; ps.radius = 0.4f * s;
            ps.randomizeDirection = 0.2f;
            ps.startSpeed = new MinMax(4f * s, 11f * s);
            ps.gravityModifier = 1f;
            ps.drag = 0.1f;
            ps.startLifetime = new MinMax(1.2f, 2.2f);
            ps.startSize = new MinMax(0.05f * s, 0.14f * s);
            ps.startRotation = new MinMax(0f, 360f);
            ps.rotationSpeed = new MinMax(-500f, 500f);
            ps.startColor = new ColorRange(new Color(0.16f, 0.13f, 0.11f), new Color(0.35f, 0.3f, 0.25f));
            ps.colorOverLifetime = ColorGradient.Create((0f, Color.white), (0.85f, Color.white), (1f, Color.white.WithAlpha(0f)));
            ps.texture = ParticleTextures.Chunk;
            ps.simulationSpace = ParticleSimulationSpace.World;
            ps.maxParticles = 40;
        });
        // Has to happen while the root is inactive. The debris flies in world space, so a turn
        // made after its burst would not redirect pieces already thrown.
        debris.transform.localRotation = Up;
        // Wakes every layer in the same step, so the burst times of all layers count from one
        // common start.
        root.gameObject.SetActive(true);
        // The last smoke can appear at 0.25 seconds and live 4.5, ending at 4.75, just inside the
        // 5 second delay. Lengthening the smoke means lengthening this too. With the flag off, the
        // caller owns the object and its removal.
        if (destroyWhenDone) Object.Destroy(root.gameObject, 5f);
        return root;
    }

    /// <summary>Rain over an <paramref name="area"/>-metre square, falling from <paramref name="height"/> above the object (plays at once).</summary>
    public static ParticleSystem Rain(Transform parent = null, float area = 30f, float height = 12f, float rate = 1500f) => Make("Rain", parent, ps =>
    {
        // The height is stored in the returned object's own local position, so moving that object
        // directly discards it. Place the rain through its parent.
        ps.transform.localPosition = new Vector3(0, height, 0);
        ps.transform.localRotation = Down;
        ps.loop = true;
        ps.duration = 1f;
        ps.rateOverTime = rate;
        // The 0.5 is the thickness along the fall, so drops start at slightly different heights
        // and not in one flat sheet.
        ps.shape = ParticleShape.Box; ps.boxSize = new Vector3(area, area, 0.5f);
        ps.startSpeed = new MinMax(11f, 14f);
        // Fall time at about 12 metres per second plus a margin. At the default height that is 12
        // / 12 + 0.15 = 1.15 seconds, in which even the slowest drop, at 11, covers 12.65 metres.
        ps.startLifetime = height / 12f + 0.15f;
        ps.startSize = new MinMax(0.012f, 0.02f);
        ps.startColor = new Color(0.72f, 0.78f, 0.88f, 0.45f);
        ps.force = new Vector3(0.6f, 0, 0.2f);
        ps.renderMode = ParticleRenderMode.Stretched; ps.lengthScale = 0.035f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        // Rate times lifetime is the number of drops alive at once; 10 percent and 16 more are
        // spare. The defaults give 1500 x 1.15 x 1.1, rounded up to 1898, plus 16 = 1914. Keep the
        // lifetime term equal to the one above.
        ps.maxParticles = (int)MathF.Ceiling(rate * (height / 12f + 0.15f) * 1.1f) + 16;
    });

    /// <summary>Snow drifting down over an <paramref name="area"/>-metre square (plays at once).</summary>
    public static ParticleSystem Snow(Transform parent = null, float area = 30f, float height = 10f, float rate = 350f) => Make("Snow", parent, ps =>
    {
        ps.transform.localPosition = new Vector3(0, height, 0);
        ps.transform.localRotation = Down;
        ps.loop = true;
        ps.duration = 1f;
        ps.rateOverTime = rate;
        ps.shape = ParticleShape.Box; ps.boxSize = new Vector3(area, area, 0.5f);
        ps.randomizeDirection = 0.35f;
        ps.startSpeed = new MinMax(0.6f, 1.2f);
        ps.gravityModifier = 0.012f;
        ps.force = new Vector3(0.35f, 0, 0.12f);
        // Derived from the height so that flakes last the way down: 10 metres gives about 9.1 to
        // 12.5 seconds.
        ps.startLifetime = new MinMax(height / 1.1f, height / 0.8f);
        ps.startSize = new MinMax(0.035f, 0.075f);
        ps.startColor = new Color(1f, 1f, 1f, 0.9f);
        ps.colorOverLifetime = ColorGradient.Create((0f, Color.white.WithAlpha(0f)), (0.05f, Color.white), (0.92f, Color.white), (1f, Color.white.WithAlpha(0f)));
        ps.simulationSpace = ParticleSimulationSpace.World;
        // Uses the longest lifetime, height / 0.8, as the bound. The defaults give 350 x 12.5 x
        // 1.05, rounded up to 4594, plus 16 = 4610.
        ps.maxParticles = (int)MathF.Ceiling(rate * height / 0.8f * 1.05f) + 16;
    });

    /// <summary>Sheets of blown sand and grit crossing an <paramref name="area"/>-metre square along +X (plays at once).</summary>
    public static ParticleSystem SandStorm(Transform parent = null, float area = 30f)
    {
        // A quarter turn about Y carries +Z onto +X, the way the sand blows. The box's X size then
        // spans the square from side to side, and its Z size is the depth along the wind.
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var root = Make("SandStorm", parent, ps =>
        {
            // Starts the sand at the upwind edge of the square. At 2.5 up, the 5 high box reaches
            // from the parent's level to 5 above it.
            ps.transform.localPosition = new Vector3(-area * 0.5f, 2.5f, 0);
            ps.transform.localRotation = across;
            ps.loop = true;
            ps.duration = 2f;
            ps.rateOverTime = 90f;
            ps.shape = ParticleShape.Box; ps.boxSize = new Vector3(area, 5f, 2f);
            ps.startSpeed = new MinMax(6f, 10f);
            // The time to cross the square at 9 and at 6 metres per second: 3.3 to 5 seconds for
            // an area of 30.
            ps.startLifetime = new MinMax(area / 9f, area / 6f);
            ps.startSize = new MinMax(1.2f, 3f);
            ps.sizeOverLifetime = FloatCurve.Linear(0.7f, 1.6f);
            ps.startRotation = new MinMax(0f, 360f);
            ps.rotationSpeed = new MinMax(-30f, 30f);
            ps.startColor = new ColorRange(new Color(0.78f, 0.64f, 0.44f, 0.32f), new Color(0.66f, 0.52f, 0.34f, 0.32f));
            ps.colorOverLifetime = ColorGradient.Create((0f, Color.white.WithAlpha(0f)), (0.15f, Color.white), (0.8f, Color.white), (1f, Color.white.WithAlpha(0f)));
            ps.texture = ParticleTextures.Puff;
            ps.simulationSpace = ParticleSimulationSpace.World;
            // At an area of 30 at most 90 x 5 = 450 sheets are alive. The fixed cap covers areas
            // up to 40, where 90 x 40 / 6 reaches 600.
            ps.maxParticles = 600;
        }, active: false);
        // Sets no position or rotation of its own: it takes the upwind offset and the wind
        // direction from the root.
        Child(root, "Grit", ps =>
        {
            ps.loop = true;
            ps.duration = 2f;
            ps.rateOverTime = 500f;
            ps.shape = ParticleShape.Box; ps.boxSize = new Vector3(area, 4f, 2f);
            ps.startSpeed = new MinMax(10f, 15f);
            ps.gravityModifier = 0.05f;
            ps.startLifetime = new MinMax(area / 14f, area / 10f);
            ps.startSize = new MinMax(0.012f, 0.025f);
            ps.startColor = new Color(0.6f, 0.5f, 0.36f, 0.7f);
            ps.renderMode = ParticleRenderMode.Stretched; ps.lengthScale = 0.02f;
            ps.simulationSpace = ParticleSimulationSpace.World;
            // Follows the same bound as the root: 500 x 30 / 10 = 1500 grains at the default area,
            // and 2000 at an area of 40.
            ps.maxParticles = 2000;
        });
        root.gameObject.SetActive(true);
        return root;
    }

    /// <summary>Slow green and violet glows drifting high above the object (plays at once).</summary>
    public static ParticleSystem PolarLights(Transform parent = null, float height = 45f) => Make("PolarLights", parent, ps =>
    {
        ps.transform.localPosition = new Vector3(0, height, 0);
        ps.transform.localRotation = Up;
        ps.loop = true;
        ps.duration = 10f;
        ps.rateOverTime = 6f;
        // Fills the sky at the start; at 6 glows per second alone it would take over three seconds
        // to bring out these 20.
        ps.bursts = new[] { new ParticleBurst(0f, 20) };
        // Turned by Up, this is 90 wide along X, 30 deep along Z and only 6 high.
        ps.shape = ParticleShape.Box; ps.boxSize = new Vector3(90f, 30f, 6f);
        ps.randomizeDirection = 1f;
        ps.startSpeed = new MinMax(0.2f, 0.7f);
        ps.startLifetime = new MinMax(7f, 11f);
        ps.startSize = new MinMax(14f, 28f);
        ps.startColor = new ColorRange(new Color(0.25f, 1f, 0.55f, 0.28f), new Color(0.55f, 0.3f, 1f, 0.22f));
        ps.colorOverLifetime = ColorGradient.Create((0f, Color.white.WithAlpha(0f)), (0.4f, Color.white), (1f, Color.white.WithAlpha(0f)));
        ps.blendMode = ParticleBlendMode.Additive;
        ps.simulationSpace = ParticleSimulationSpace.World;
        // The steady rate keeps at most 6 x 11 = 66 glows alive, and even two overlapping bursts
        // of 20 bring that to 106.
        ps.maxParticles = 120;
    });

    /// <summary>A water fountain jetting upward from the object (plays at once).</summary>
    public static ParticleSystem Fountain(Transform parent = null, float rate = 220f) => Make("Fountain", parent, ps =>
    {
        ps.transform.localRotation = Up;
        ps.loop = true;
        ps.duration = 2f;
        ps.rateOverTime = rate;
        ps.shape = ParticleShape.Cone; ps.radius = 0.06f; ps.angle = 5f;
        ps.startSpeed = new MinMax(5.6f, 6.6f);
        ps.gravityModifier = 1f;
        // Long enough for the jet to rise and fall back: under gravity of 9.81, a drop launched
        // straight up at 6.6 returns to the nozzle after about 1.35 seconds.
        ps.startLifetime = new MinMax(1.2f, 1.45f);
        ps.startSize = new MinMax(0.06f, 0.11f);
        ps.startColor = new ColorRange(new Color(0.7f, 0.85f, 1f, 0.9f), new Color(0.9f, 0.96f, 1f, 0.9f));
        ps.colorOverLifetime = ColorGradient.Create((0f, Color.white), (0.8f, Color.white.WithAlpha(0.7f)), (1f, Color.white.WithAlpha(0f)));
        ps.renderMode = ParticleRenderMode.Stretched; ps.lengthScale = 0.015f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        // Allows two seconds' worth of drops although none lives past 1.45, so the cap follows the
        // rate with room to spare: 220 x 2 + 16 = 456 against 319 alive.
        ps.maxParticles = (int)(rate * 2f) + 16;
    });
}
