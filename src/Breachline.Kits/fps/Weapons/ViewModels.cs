using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>What a built view model offers the weapon: its moving parts and where it is held.</summary>
public sealed class ViewModelParts
{
    /// <summary>The model's root (gun space: +Z along the barrel, origin at the shooting hand, metres).</summary>
    public GameObject root;
    /// <summary>The barrel's end, pointing along +Z.</summary>
    public Transform muzzle;
    /// <summary>The part that comes out in a reload (magazine, shell or bolt), or null.</summary>
    public Transform magazine;
    /// <summary>The part that moves back with each shot (slide, bolt, pump), or null.</summary>
    public Transform slide;
    /// <summary>How far <see cref="slide"/> travels back, metres.</summary>
    public float slideTravel = 0.02f;
    /// <summary>The star-shaped flash at the muzzle, shown for a moment at each shot (null for the grenade).</summary>
    public GameObject flash;
    /// <summary>Where the model sits from the hip, relative to the eye (x right, y up, z ahead), at full size.</summary>
    public Vector3 hipPosition;
    /// <summary>Where it sits when aiming down the sights: the sight line on the view's centre.</summary>
    public Vector3 aimPosition;
    /// <summary>Degrees (pitch, yaw, roll) the model is turned from the hip, gone on the sight line: shows its side.</summary>
    public Vector3 hipTurn;
    /// <summary>Gloved hands and sleeves, part of the model.</summary>
    public GameObject hands;
}

/// <summary>
/// Builds the guns and the grenade from boxes and cylinders: metal, wood and polymer as vertex colours over one
/// finely grained material, so each moving part is a single draw. Models are made at full size in gun space and
/// shrunk by the view model so they sit close to the eye and never reach into a wall.
/// </summary>
public static class ViewModels
{
    /// <summary>The models this builder knows, as named in the weapons file.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "pistol", "magnum", "machinePistol", "shotgun", "smg", "assaultRifle", "carbine", "sniperRifle", "grenade",
    };

    // Finishes, as vertex colours over the grained material.
    static readonly Color Metal = new(0.25f, 0.26f, 0.28f);
    static readonly Color DarkMetal = new(0.12f, 0.125f, 0.135f);
    static readonly Color Steel = new(0.62f, 0.63f, 0.65f);
    static readonly Color Polymer = new(0.1f, 0.1f, 0.105f);
    /// <summary>A pistol's frame in a lighter grey-green, so slide, frame and grip read apart in the hand.</summary>
    static readonly Color PistolFrame = new(0.3f, 0.31f, 0.27f);
    static readonly Color Wood = new(0.56f, 0.31f, 0.15f);
    static readonly Color DarkWood = new(0.38f, 0.2f, 0.09f);
    static readonly Color Olive = new(0.3f, 0.34f, 0.21f);
    static readonly Color Tan = new(0.58f, 0.49f, 0.35f);
    // Coyote gloves: light enough to stand apart from the dark metal they hold.
    static readonly Color Glove = new(0.36f, 0.31f, 0.24f);
    static readonly Color Cuff = new(0.17f, 0.16f, 0.14f);
    static readonly Color Sleeve = new(0.27f, 0.31f, 0.21f);
    static readonly Color Brass = new(0.78f, 0.6f, 0.25f);

    static Material _finish, _lens, _flash;

    /// <summary>The grained material every part shares.</summary>
    public static Material FinishMaterial => _finish ??= new Material(Color.white, MakeGrain()) { name = "Weapon Finish", textureScale = new Vector2(6f, 6f) };

    static Material Lens => _lens ??= new Material(new Color(0.1f, 0.16f, 0.24f)) { name = "Scope Lens", emission = new Color(0.08f, 0.16f, 0.28f) };

    /// <summary>Unlit, see-through star of the muzzle flash.</summary>
    public static Material FlashMaterial => _flash ??= new Material(new Color(1f, 0.86f, 0.55f, 0.95f), MakeStar()) { name = "Muzzle Flash", unlit = true, transparent = true, doubleSided = true };

    /// <summary>Builds the model called <paramref name="name"/> under <paramref name="parent"/>.</summary>
    public static ViewModelParts Build(string name, Transform parent = null, bool withHands = true)
    {
        var root = new GameObject("Model " + name);
        if (parent != null) root.transform.SetParent(parent, false);
        var v = new ViewModelParts { root = root };
        var b = new Parts(root.transform);
        switch (name)
        {
            case "pistol": Pistol(b, v, heavy: false, extended: false); break;
            case "magnum": Pistol(b, v, heavy: true, extended: false); break;
            case "machinePistol": Pistol(b, v, heavy: false, extended: true); break;
            case "shotgun": Shotgun(b, v); break;
            case "smg": Smg(b, v); break;
            case "assaultRifle": AssaultRifle(b, v); break;
            case "carbine": Carbine(b, v); break;
            case "sniperRifle": SniperRifle(b, v); break;
            case "grenade": Grenade(b, v); break;
            default: throw new ArgumentException($"Unknown view model \"{name}\" (known: {string.Join(", ", Names)})", nameof(name));
        }
        b.Finish("Body");
        if (withHands) v.hands = Hands(root.transform, name);
        if (name != "grenade") v.flash = Flash(v.muzzle);
        return v;
    }

    // ----- the guns -----

    static void Pistol(Parts b, ViewModelParts v, bool heavy, bool extended)
    {
        var frame = heavy ? Steel : PistolFrame;
        float len = heavy ? 0.24f : 0.19f;
        var slide = b.Part("Slide");
        if (heavy)
        {
            // A revolver: barrel with a top rib, cylinder and hammer.
            slide.Cylinder(new Vector3(0, 0.034f, 0.1f), 0.0085f, 0.2f, Steel);
            slide.Box(new Vector3(0, 0.046f, 0.1f), new Vector3(0.01f, 0.008f, 0.2f), Steel);
            FrontPost(slide, 0.19f, RevolverSight, 0.049f, 0.004f, 0.012f, DarkMetal);
            RearNotch(b, -0.02f, RevolverSight, 0.046f, 0.003f, 0.006f, 0.01f, Steel);
            b.Cylinder(new Vector3(0, 0.027f, 0.005f), 0.021f, 0.05f, Steel);
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                b.Cylinder(new Vector3(MathF.Cos(a) * 0.013f, 0.027f + MathF.Sin(a) * 0.013f, 0.031f), 0.004f, 0.004f, DarkMetal);
            }
            b.Box(new Vector3(0, 0.022f, -0.03f), new Vector3(0.02f, 0.04f, 0.03f), Steel);
            b.Box(new Vector3(0, 0.042f, -0.045f), new Vector3(0.007f, 0.02f, 0.012f), DarkMetal, new Vector3(-30f, 0, 0));
        }
        else
        {
            slide.Box(new Vector3(0, 0.034f, 0.045f), new Vector3(0.029f, 0.031f, len), DarkMetal);
            // Grip serrations, and sights: a thin front post seen through the rear sight's notch.
            for (int i = 0; i < 5; i++)
                slide.Box(new Vector3(0, 0.034f, -0.03f + i * 0.007f), new Vector3(0.0305f, 0.024f, 0.002f), Metal);
            FrontPost(slide, 0.13f, PistolSight, 0.049f, 0.0035f, 0.006f, DarkMetal);
            RearNotch(slide, -0.04f, PistolSight, 0.049f, 0.0032f, 0.0075f, 0.006f, DarkMetal);
            slide.Cylinder(new Vector3(0, 0.034f, 0.138f), 0.007f, 0.006f, Metal);
        }
        v.slide = slide.Finish();
        v.slideTravel = heavy ? 0f : 0.022f;

        b.Box(new Vector3(0, 0.011f, 0.04f), new Vector3(0.027f, 0.018f, len * 0.82f), frame);
        b.Box(new Vector3(0, -0.005f, 0.035f), new Vector3(0.007f, 0.026f, 0.045f), frame);
        b.Box(new Vector3(0, -0.008f, 0.022f), new Vector3(0.004f, 0.018f, 0.004f), DarkMetal, new Vector3(15f, 0, 0));
        b.Box(new Vector3(0, -0.045f, -0.022f), new Vector3(0.029f, 0.1f, 0.042f), heavy ? DarkWood : PistolFrame, new Vector3(-16f, 0, 0));
        if (heavy)
        {
            b.Box(new Vector3(0, -0.045f, -0.022f), new Vector3(0.031f, 0.08f, 0.03f), Wood, new Vector3(-16f, 0, 0));
        }
        var mag = b.Part("Magazine");
        if (extended)
        {
            mag.Box(new Vector3(0, -0.13f, -0.04f), new Vector3(0.022f, 0.2f, 0.032f), DarkMetal, new Vector3(-16f, 0, 0));
            mag.Box(new Vector3(0, -0.225f, -0.066f), new Vector3(0.026f, 0.014f, 0.04f), Polymer, new Vector3(-16f, 0, 0));
        }
        else if (!heavy) mag.Box(new Vector3(0, -0.096f, -0.037f), new Vector3(0.027f, 0.014f, 0.042f), Polymer, new Vector3(-16f, 0, 0));
        else mag.Box(new Vector3(0, 0.027f, 0.005f), new Vector3(0.001f, 0.001f, 0.001f), Steel);
        v.magazine = mag.Finish();

        v.muzzle = Anchor(b, "Muzzle", new Vector3(0, 0.034f, len * 0.5f + 0.05f + (heavy ? 0.02f : 0f)));
        // Turned in and canted a little at rest, so the slide's side catches the light instead of a dark end-on block.
        v.hipPosition = new Vector3(0.185f, -0.165f, 0.5f);
        v.hipTurn = new Vector3(-3f, -9f, -7f);
        v.aimPosition = new Vector3(0f, -(heavy ? RevolverSight : PistolSight), 0.39f);
    }

    static void Shotgun(Parts b, ViewModelParts v)
    {
        b.Cylinder(new Vector3(0, 0.045f, 0.32f), 0.011f, 0.52f, DarkMetal);
        b.Cylinder(new Vector3(0, 0.022f, 0.28f), 0.012f, 0.42f, Metal);
        b.Box(new Vector3(0, 0.035f, 0.03f), new Vector3(0.042f, 0.065f, 0.2f), Metal);
        b.Box(new Vector3(0.022f, 0.042f, 0.05f), new Vector3(0.002f, 0.022f, 0.07f), DarkMetal);
        // A rib level with the receiver's top carries the bead out to the muzzle.
        b.Box(new Vector3(0, 0.0615f, 0.36f), new Vector3(0.008f, 0.012f, 0.44f), DarkMetal);
        FrontPost(b, 0.575f, ShotgunSight, 0.066f, 0.006f, 0.008f, Brass);
        b.Box(new Vector3(0, -0.005f, 0.02f), new Vector3(0.008f, 0.028f, 0.05f), DarkMetal);
        // Stock and grip in one piece of wood, angled down toward the shoulder.
        b.Box(new Vector3(0, -0.03f, -0.04f), new Vector3(0.036f, 0.08f, 0.07f), DarkWood, new Vector3(-22f, 0, 0));
        b.Box(new Vector3(0, -0.02f, -0.24f), new Vector3(0.04f, 0.075f, 0.34f), Wood, new Vector3(-6f, 0, 0));
        b.Box(new Vector3(0, -0.04f, -0.41f), new Vector3(0.044f, 0.11f, 0.02f), Polymer, new Vector3(-6f, 0, 0));
        var pump = b.Part("Pump");
        pump.Box(new Vector3(0, 0.02f, 0.3f), new Vector3(0.048f, 0.045f, 0.16f), Wood);
        for (int i = 0; i < 6; i++)
            pump.Box(new Vector3(0, 0.0f, 0.25f + i * 0.02f), new Vector3(0.05f, 0.006f, 0.006f), DarkWood);
        v.slide = pump.Finish();
        v.slideTravel = 0.06f;
        var shell = b.Part("Shell");
        shell.Cylinder(new Vector3(0.0f, 0.0f, 0.08f), 0.009f, 0.06f, new Color(0.72f, 0.12f, 0.08f));
        shell.Cylinder(new Vector3(0.0f, 0.0f, 0.045f), 0.0095f, 0.014f, Brass);
        v.magazine = shell.Finish();
        v.muzzle = Anchor(b, "Muzzle", new Vector3(0, 0.045f, 0.59f));
        v.hipPosition = new Vector3(0.208f, -0.221f, 0.390f);
        v.aimPosition = new Vector3(0f, -ShotgunSight, 0.38f);
    }

    static void Smg(Parts b, ViewModelParts v)
    {
        b.Box(new Vector3(0, 0.04f, 0.1f), new Vector3(0.036f, 0.05f, 0.3f), Metal);
        b.Cylinder(new Vector3(0, 0.06f, 0.19f), 0.011f, 0.16f, Metal);
        b.Box(new Vector3(0, 0.03f, 0.29f), new Vector3(0.044f, 0.046f, 0.14f), Polymer);
        b.Cylinder(new Vector3(0, 0.04f, 0.39f), 0.01f, 0.07f, DarkMetal);
        // Ring sights front and back: a hooded post seen through a small rear ring.
        Ring(b, new Vector3(0, SmgSight, 0.34f), 0.011f, 0.003f, 0.012f, DarkMetal);
        b.Box(new Vector3(0, 0.0715f, 0.34f), new Vector3(0.022f, 0.004f, 0.012f), DarkMetal);
        FrontPost(b, 0.34f, SmgSight, 0.071f, 0.0025f, 0.004f, DarkMetal);
        b.Box(new Vector3(0, 0.071f, -0.03f), new Vector3(0.024f, 0.012f, 0.02f), DarkMetal);
        Ring(b, new Vector3(0, SmgSight, -0.03f), 0.0065f, 0.004f, 0.014f, DarkMetal, 8);
        b.Box(new Vector3(0, 0.005f, 0.04f), new Vector3(0.028f, 0.02f, 0.1f), Polymer);
        b.Box(new Vector3(0, -0.04f, -0.005f), new Vector3(0.03f, 0.09f, 0.04f), Polymer, new Vector3(-14f, 0, 0));
        b.Box(new Vector3(0, -0.005f, 0.03f), new Vector3(0.007f, 0.024f, 0.04f), Polymer);
        // A retracted stock of two bars and a butt plate.
        b.Box(new Vector3(0.014f, 0.045f, -0.14f), new Vector3(0.006f, 0.01f, 0.2f), DarkMetal);
        b.Box(new Vector3(-0.014f, 0.045f, -0.14f), new Vector3(0.006f, 0.01f, 0.2f), DarkMetal);
        b.Box(new Vector3(0, 0.025f, -0.245f), new Vector3(0.04f, 0.07f, 0.012f), Polymer);
        var mag = b.Part("Magazine");
        mag.Box(new Vector3(0, -0.045f, 0.125f), new Vector3(0.02f, 0.1f, 0.032f), DarkMetal, new Vector3(8f, 0, 0));
        mag.Box(new Vector3(0, -0.125f, 0.138f), new Vector3(0.02f, 0.07f, 0.032f), DarkMetal, new Vector3(18f, 0, 0));
        v.magazine = mag.Finish();
        var bolt = b.Part("Bolt");
        bolt.Box(new Vector3(-0.02f, 0.06f, 0.22f), new Vector3(0.012f, 0.008f, 0.012f), DarkMetal);
        v.slide = bolt.Finish();
        v.slideTravel = 0.012f;
        v.muzzle = Anchor(b, "Muzzle", new Vector3(0, 0.04f, 0.43f));
        v.hipPosition = new Vector3(0.2f, -0.2f, 0.4f);
        v.aimPosition = new Vector3(0f, -SmgSight, 0.34f);
    }

    static void AssaultRifle(Parts b, ViewModelParts v)
    {
        b.Box(new Vector3(0, 0.035f, 0.06f), new Vector3(0.044f, 0.055f, 0.3f), Metal);
        b.Box(new Vector3(0, 0.066f, 0.06f), new Vector3(0.038f, 0.012f, 0.26f), DarkMetal);
        b.Box(new Vector3(0, 0.03f, 0.3f), new Vector3(0.05f, 0.05f, 0.18f), Wood);
        b.Box(new Vector3(0, 0.066f, 0.28f), new Vector3(0.03f, 0.022f, 0.14f), Wood);
        b.Cylinder(new Vector3(0, 0.064f, 0.38f), 0.009f, 0.1f, Metal);
        b.Cylinder(new Vector3(0, 0.04f, 0.48f), 0.009f, 0.22f, DarkMetal);
        b.Box(new Vector3(0, 0.053f, 0.5f), new Vector3(0.014f, 0.01f, 0.016f), DarkMetal);
        FrontPost(b, 0.5f, RifleSight, 0.052f, 0.003f, 0.006f, DarkMetal);
        RearNotch(b, 0.2f, RifleSight, 0.071f, 0.003f, 0.007f, 0.03f, DarkMetal);
        b.Cylinder(new Vector3(0, 0.04f, 0.6f), 0.012f, 0.03f, DarkMetal);
        b.Box(new Vector3(0, -0.005f, 0.02f), new Vector3(0.008f, 0.026f, 0.05f), DarkMetal);
        b.Box(new Vector3(0, -0.045f, -0.03f), new Vector3(0.03f, 0.09f, 0.04f), DarkWood, new Vector3(-18f, 0, 0));
        // The stock drops and darkens toward the shoulder, so aimed its top stays low under the sights.
        b.Box(new Vector3(0, -0.013f, -0.24f), new Vector3(0.04f, 0.07f, 0.3f), DarkWood, new Vector3(-12f, 0, 0));
        b.Box(new Vector3(0, -0.048f, -0.385f), new Vector3(0.042f, 0.11f, 0.02f), Polymer, new Vector3(-12f, 0, 0));
        var mag = b.Part("Magazine");
        // The curved magazine as three stepped pieces.
        mag.Box(new Vector3(0, -0.03f, 0.14f), new Vector3(0.024f, 0.07f, 0.05f), Brass * new Color(0.55f, 0.45f, 0.4f), new Vector3(10f, 0, 0));
        mag.Box(new Vector3(0, -0.09f, 0.158f), new Vector3(0.024f, 0.07f, 0.05f), Brass * new Color(0.55f, 0.45f, 0.4f), new Vector3(22f, 0, 0));
        mag.Box(new Vector3(0, -0.145f, 0.186f), new Vector3(0.024f, 0.065f, 0.05f), Brass * new Color(0.55f, 0.45f, 0.4f), new Vector3(34f, 0, 0));
        v.magazine = mag.Finish();
        var bolt = b.Part("Bolt");
        bolt.Box(new Vector3(0.028f, 0.045f, 0.13f), new Vector3(0.014f, 0.01f, 0.012f), Metal);
        v.slide = bolt.Finish();
        v.slideTravel = 0.03f;
        v.muzzle = Anchor(b, "Muzzle", new Vector3(0, 0.04f, 0.62f));
        v.hipPosition = new Vector3(0.208f, -0.221f, 0.390f);
        v.aimPosition = new Vector3(0f, -RifleSight, 0.38f);
    }

    static void Carbine(Parts b, ViewModelParts v)
    {
        b.Box(new Vector3(0, 0.045f, 0.07f), new Vector3(0.04f, 0.05f, 0.26f), Metal);
        b.Box(new Vector3(0, 0.015f, 0.05f), new Vector3(0.038f, 0.03f, 0.2f), Metal);
        // A top rail with a rear sight, the handguard and a front sight post.
        b.Box(new Vector3(0, 0.075f, 0.07f), new Vector3(0.022f, 0.01f, 0.26f), DarkMetal);
        for (int i = 0; i < 10; i++)
            b.Box(new Vector3(0, 0.081f, -0.04f + i * 0.024f), new Vector3(0.024f, 0.004f, 0.01f), DarkMetal);
        b.Box(new Vector3(0, 0.088f, -0.02f), new Vector3(0.022f, 0.01f, 0.024f), DarkMetal);
        Ring(b, new Vector3(0, CarbineSight, -0.02f), 0.0055f, 0.0035f, 0.012f, DarkMetal, 8);
        b.Cylinder(new Vector3(0, 0.04f, 0.31f), 0.026f, 0.22f, Polymer);
        b.Cylinder(new Vector3(0, 0.04f, 0.49f), 0.008f, 0.16f, DarkMetal);
        // The front sight's triangle base, its post and the two wings that guard it.
        b.Box(new Vector3(0, 0.066f, 0.43f), new Vector3(0.012f, 0.036f, 0.014f), DarkMetal);
        FrontPost(b, 0.43f, CarbineSight, 0.083f, 0.003f, 0.006f, DarkMetal);
        b.Box(new Vector3(0.0085f, 0.09f, 0.43f), new Vector3(0.003f, 0.016f, 0.01f), DarkMetal);
        b.Box(new Vector3(-0.0085f, 0.09f, 0.43f), new Vector3(0.003f, 0.016f, 0.01f), DarkMetal);
        b.Cylinder(new Vector3(0, 0.04f, 0.57f), 0.011f, 0.035f, DarkMetal);
        b.Box(new Vector3(0, -0.045f, -0.025f), new Vector3(0.03f, 0.09f, 0.04f), Polymer, new Vector3(-18f, 0, 0));
        b.Box(new Vector3(0, -0.004f, 0.02f), new Vector3(0.008f, 0.024f, 0.05f), Metal);
        b.Cylinder(new Vector3(0, 0.035f, -0.14f), 0.015f, 0.2f, Metal);
        b.Box(new Vector3(0, 0.02f, -0.23f), new Vector3(0.04f, 0.065f, 0.13f), Tan);
        b.Box(new Vector3(0, -0.02f, -0.295f), new Vector3(0.042f, 0.1f, 0.018f), Polymer);
        var mag = b.Part("Magazine");
        mag.Box(new Vector3(0, -0.055f, 0.14f), new Vector3(0.024f, 0.13f, 0.06f), DarkMetal, new Vector3(6f, 0, 0));
        v.magazine = mag.Finish();
        var bolt = b.Part("Bolt");
        bolt.Box(new Vector3(0, 0.075f, -0.075f), new Vector3(0.03f, 0.008f, 0.012f), Metal);
        v.slide = bolt.Finish();
        v.slideTravel = 0.01f;
        v.muzzle = Anchor(b, "Muzzle", new Vector3(0, 0.04f, 0.6f));
        v.hipPosition = new Vector3(0.208f, -0.221f, 0.390f);
        v.aimPosition = new Vector3(0f, -CarbineSight, 0.38f);
    }

    static void SniperRifle(Parts b, ViewModelParts v)
    {
        b.Box(new Vector3(0, 0.035f, 0.06f), new Vector3(0.04f, 0.045f, 0.24f), Metal);
        b.Cylinder(new Vector3(0, 0.04f, 0.5f), 0.012f, 0.66f, DarkMetal);
        b.Cylinder(new Vector3(0, 0.04f, 0.85f), 0.016f, 0.06f, DarkMetal);
        // Stock: long forend, grip, thumbhole butt and a cheek rest.
        b.Box(new Vector3(0, 0.01f, 0.3f), new Vector3(0.05f, 0.045f, 0.34f), Olive);
        b.Box(new Vector3(0, -0.04f, -0.03f), new Vector3(0.032f, 0.09f, 0.045f), Olive, new Vector3(-20f, 0, 0));
        b.Box(new Vector3(0, 0.0f, -0.25f), new Vector3(0.042f, 0.08f, 0.32f), Olive, new Vector3(-5f, 0, 0));
        b.Box(new Vector3(0, 0.05f, -0.2f), new Vector3(0.036f, 0.025f, 0.16f), Olive);
        b.Box(new Vector3(0, -0.03f, -0.41f), new Vector3(0.046f, 0.12f, 0.02f), Polymer, new Vector3(-5f, 0, 0));
        b.Box(new Vector3(0, -0.003f, 0.02f), new Vector3(0.008f, 0.024f, 0.05f), DarkMetal);
        // The scope: rings, tube, bells and turrets.
        b.Cylinder(new Vector3(0, 0.095f, 0.08f), 0.019f, 0.3f, Polymer);
        b.Cylinder(new Vector3(0, 0.095f, 0.26f), 0.027f, 0.08f, Polymer);
        b.Cylinder(new Vector3(0, 0.095f, -0.09f), 0.024f, 0.06f, Polymer);
        b.Box(new Vector3(0, 0.07f, 0.0f), new Vector3(0.03f, 0.03f, 0.018f), DarkMetal);
        b.Box(new Vector3(0, 0.07f, 0.15f), new Vector3(0.03f, 0.03f, 0.018f), DarkMetal);
        b.Cylinder(new Vector3(0, 0.122f, 0.08f), 0.011f, 0.02f, DarkMetal, new Vector3(90f, 0, 0));
        b.Cylinder(new Vector3(0.027f, 0.095f, 0.08f), 0.011f, 0.02f, DarkMetal, new Vector3(0, 0, 90f));
        // Folded bipod under the forend.
        b.Box(new Vector3(0.012f, -0.02f, 0.38f), new Vector3(0.008f, 0.008f, 0.16f), DarkMetal);
        b.Box(new Vector3(-0.012f, -0.02f, 0.38f), new Vector3(0.008f, 0.008f, 0.16f), DarkMetal);
        var lens = new Parts(b.Root);
        lens.Cylinder(new Vector3(0, 0.095f, 0.301f), 0.024f, 0.002f, Color.white);
        lens.Finish("Lens", Lens);
        var mag = b.Part("Magazine");
        mag.Box(new Vector3(0, -0.02f, 0.11f), new Vector3(0.028f, 0.05f, 0.07f), DarkMetal);
        v.magazine = mag.Finish();
        var bolt = b.Part("Bolt");
        bolt.Cylinder(new Vector3(0.01f, 0.045f, -0.01f), 0.008f, 0.07f, Metal);
        bolt.Cylinder(new Vector3(0.045f, 0.03f, -0.01f), 0.005f, 0.05f, Metal, new Vector3(0, 0, 70f));
        bolt.Cylinder(new Vector3(0.07f, 0.02f, -0.01f), 0.009f, 0.018f, Polymer, new Vector3(0, 0, 70f));
        v.slide = bolt.Finish();
        v.slideTravel = 0.05f;
        v.muzzle = Anchor(b, "Muzzle", new Vector3(0, 0.04f, 0.89f));
        v.hipPosition = new Vector3(0.221f, -0.234f, 0.390f);
        v.aimPosition = new Vector3(0f, -0.095f, 0.16f);
    }

    static void Grenade(Parts b, ViewModelParts v)
    {
        b.Cylinder(new Vector3(0, 0, 0), 0.03f, 0.05f, Olive, new Vector3(0, 0, 0));
        b.Sphere(new Vector3(0, 0.02f, 0), 0.03f, Olive);
        b.Sphere(new Vector3(0, -0.02f, 0), 0.03f, Olive);
        for (int i = 0; i < 4; i++)
            b.Cylinder(new Vector3(0, -0.03f + i * 0.02f, 0), 0.0315f, 0.003f, Olive * new Color(0.7f, 0.7f, 0.7f));
        b.Cylinder(new Vector3(0, 0.055f, 0), 0.012f, 0.022f, Steel * new Color(0.8f, 0.8f, 0.8f));
        b.Box(new Vector3(0, 0.04f, -0.022f), new Vector3(0.014f, 0.05f, 0.004f), Steel * new Color(0.7f, 0.7f, 0.7f), new Vector3(-15f, 0, 0));
        var pin = b.Part("Pin");
        pin.Cylinder(new Vector3(0.02f, 0.058f, 0.0f), 0.011f, 0.002f, Steel, new Vector3(0, 0, 90f));
        v.magazine = pin.Finish();
        v.muzzle = Anchor(b, "Release", new Vector3(0, 0.02f, 0.05f));
        v.hipPosition = new Vector3(0.208f, -0.195f, 0.442f);
        v.aimPosition = v.hipPosition;
    }

    // ----- sights -----
    // Heights of the line of sight above each gun's axis: aimed, it is the view's centre.
    const float PistolSight = 0.0565f, RevolverSight = 0.058f, ShotgunSight = 0.082f, SmgSight = 0.083f, RifleSight = 0.1f, CarbineSight = 0.097f;

    /// <summary>A thin post standing from <paramref name="floor"/> to just under the line of sight: the target stays in view above it.</summary>
    static void FrontPost(Parts p, float z, float line, float floor, float width, float depth, Color c)
    {
        float top = line - 0.0008f;
        p.Box(new Vector3(0, (floor + top) * 0.5f, z), new Vector3(width, top - floor, depth), c);
    }

    /// <summary>Two ears either side of the line of sight with a notch between them for the front post.</summary>
    static void RearNotch(Parts p, float z, float line, float floor, float halfGap, float earWidth, float depth, Color c)
    {
        float top = line + 0.0015f, notch = line - 0.003f;
        float x = halfGap + earWidth * 0.5f;
        p.Box(new Vector3(-x, (floor + top) * 0.5f, z), new Vector3(earWidth, top - floor, depth), c);
        p.Box(new Vector3(x, (floor + top) * 0.5f, z), new Vector3(earWidth, top - floor, depth), c);
        if (notch > floor) p.Box(new Vector3(0, (floor + notch) * 0.5f, z), new Vector3(halfGap * 2f, notch - floor, depth), c);
    }

    /// <summary>An open ring facing the eye (a sight's hood or aperture), made of short bars.</summary>
    static void Ring(Parts p, Vector3 centre, float radius, float thickness, float depth, Color c, int segments = 12)
    {
        float bar = 2f * MathF.PI * radius / segments * 1.15f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            p.Box(centre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius, new Vector3(thickness, bar, depth), c, new Vector3(0, 0, a * 180f / MathF.PI));
        }
    }

    // ----- hands -----

    static GameObject Hands(Transform root, string model)
    {
        var h = new Parts(root);
        bool pistol = model is "pistol" or "magnum" or "machinePistol";
        bool grenade = model == "grenade";
        var knuckle = Glove * new Color(0.78f, 0.78f, 0.78f);
        var pad = Glove * new Color(1.15f, 1.12f, 1.08f);

        // Shooting hand round the grip: the back of the hand behind it, four fingers across its front, the thumb
        // along the left of the frame and the index finger laid by the trigger guard; all in the grip's tilt.
        var grip = grenade ? new Vector3(0.012f, -0.01f, 0f) : new Vector3(0f, -0.045f, -0.024f);
        var tilt = Quaternion.Euler(-16f, 0, 0);
        var tiltEuler = new Vector3(-16f, 0, 0);
        Vector3 G(float x, float y, float z) => grip + Vector3.Transform(new Vector3(x, y, z), tilt);
        if (grenade)
        {
            h.Box(grip, new Vector3(0.05f, 0.055f, 0.06f), Glove, tiltEuler);
            for (int i = 0; i < 4; i++)
                h.Box(G(-0.006f, 0.02f - i * 0.014f, 0.032f), new Vector3(0.046f, 0.012f, 0.014f), i % 2 == 0 ? Glove : knuckle, tiltEuler);
            h.Box(G(-0.026f, 0.026f, 0.006f), new Vector3(0.012f, 0.014f, 0.04f), Glove, new Vector3(-16f, 16f, 0));
        }
        else
        {
            h.Box(G(0.006f, 0.004f, -0.016f), new Vector3(0.044f, 0.07f, 0.036f), Glove, tiltEuler);
            h.Box(G(0.008f, 0.004f, -0.033f), new Vector3(0.038f, 0.06f, 0.008f), knuckle, tiltEuler);
            for (int i = 0; i < 3; i++)
            {
                h.Box(G(-0.001f, -0.006f - i * 0.016f, 0.027f), new Vector3(0.042f, 0.014f, 0.016f), Glove, tiltEuler);
                h.Box(G(-0.022f, -0.006f - i * 0.016f, 0.013f), new Vector3(0.012f, 0.013f, 0.026f), pad, tiltEuler);
            }
            h.Box(G(-0.021f, 0.036f, 0.004f), new Vector3(0.012f, 0.014f, 0.044f), Glove, new Vector3(-10f, 8f, 0));
            h.Box(new Vector3(0.0185f, -0.002f, 0.03f), new Vector3(0.011f, 0.012f, 0.046f), Glove);
            h.Box(new Vector3(0.0185f, -0.002f, 0.056f), new Vector3(0.01f, 0.011f, 0.01f), pad);
        }
        if (pistol || grenade)
        {
            // Wrist, glove cuff, and a sleeve running steeply back and down out of view, with its rolled band.
            h.Box(grip + new Vector3(0.018f, -0.062f, -0.07f), new Vector3(0.044f, 0.046f, 0.05f), Glove, new Vector3(48f, -12f, 0));
            h.Box(grip + new Vector3(0.022f, -0.085f, -0.1f), new Vector3(0.052f, 0.052f, 0.05f), Cuff, new Vector3(48f, -12f, 0));
            h.Box(grip + new Vector3(0.028f, -0.108f, -0.128f), new Vector3(0.074f, 0.074f, 0.03f), Sleeve * new Color(0.8f, 0.8f, 0.8f), new Vector3(48f, -12f, 0));
            h.Box(grip + new Vector3(0.038f, -0.17f, -0.215f), new Vector3(0.072f, 0.072f, 0.26f), Sleeve, new Vector3(48f, -12f, 0));
        }
        else
        {
            // A long gun's shooting arm: wrist, cuff and forearm in one line from the back of the hand down and
            // back to an elbow below the eye, so it stays joined to the hand and out of the sight picture.
            var wrist = G(0.01f, -0.012f, -0.036f);
            var elbow = grip + new Vector3(0.11f, -0.26f, -0.3f);
            Arm(h, wrist, elbow);
        }
        if (pistol)
        {
            // Support hand cupped round the shooting hand from the left, its fingers over the others.
            var s = grip + new Vector3(-0.026f, -0.01f, 0.004f);
            h.Box(s, new Vector3(0.026f, 0.066f, 0.05f), Glove, new Vector3(-16f, 18f, 0));
            for (int i = 0; i < 3; i++)
                h.Box(G(-0.004f, -0.012f - i * 0.016f, 0.038f), new Vector3(0.05f, 0.014f, 0.012f), i % 2 == 0 ? knuckle : Glove, tiltEuler);
            h.Box(G(-0.012f, 0.03f, 0.022f), new Vector3(0.012f, 0.013f, 0.036f), Glove, new Vector3(-20f, -6f, 0));
            h.Box(s + new Vector3(-0.03f, -0.06f, -0.08f), new Vector3(0.05f, 0.05f, 0.07f), Cuff, new Vector3(45f, 28f, 0));
            h.Box(s + new Vector3(-0.08f, -0.14f, -0.2f), new Vector3(0.072f, 0.072f, 0.3f), Sleeve, new Vector3(45f, 28f, 0));
        }
        else if (!grenade)
        {
            // Support hand under the handguard, its palm against the underside: fingers up its left side, thumb on
            // the right, and the forearm running down and back to the left out of view.
            var s = new Vector3(-0.004f, HandguardUnderside(model) - 0.011f, model == "shotgun" ? 0.3f : 0.29f);
            h.Box(s, new Vector3(0.046f, 0.026f, 0.07f), Glove);
            for (int i = 0; i < 4; i++)
                h.Box(s + new Vector3(-0.028f, 0.026f, -0.022f + i * 0.016f), new Vector3(0.012f, 0.04f, 0.014f), i % 2 == 0 ? Glove : knuckle, new Vector3(0, 0, 8f));
            h.Box(s + new Vector3(0.027f, 0.02f, 0.012f), new Vector3(0.011f, 0.032f, 0.04f), Glove, new Vector3(0, 0, -10f));
            Arm(h, s + new Vector3(-0.008f, -0.006f, -0.03f), s + new Vector3(-0.2f, -0.3f, -0.3f));
        }
        return h.Finish("Hands").gameObject;
    }

    /// <summary>Wrist, glove cuff, rolled band and sleeve laid along the line from a hand to its elbow.</summary>
    static void Arm(Parts h, Vector3 wrist, Vector3 elbow)
    {
        var dir = Vector3.Normalize(elbow - wrist);
        Vector3 At(float d) => wrist + dir * d;
        h.Limb(wrist, At(0.045f), 0.044f, Glove);
        h.Limb(At(0.035f), At(0.085f), 0.05f, Cuff);
        h.Limb(At(0.08f), At(0.105f), 0.074f, Sleeve * new Color(0.8f, 0.8f, 0.8f));
        h.Limb(At(0.1f), elbow, 0.07f, Sleeve);
    }

    /// <summary>The height of the underside of the part the support hand holds (pump, handguard or forend).</summary>
    static float HandguardUnderside(string model) => model switch
    {
        "shotgun" => -0.0025f,
        "smg" => 0.007f,
        "assaultRifle" => 0.005f,
        "carbine" => 0.014f,
        "sniperRifle" => -0.0125f,
        _ => 0f,
    };

    // A star facing the eye and two flames along the barrel, all see-through.
    static GameObject Flash(Transform muzzle)
    {
        var go = new GameObject("Flash");
        go.transform.SetParent(muzzle, false);
        var b = new MeshBuilder();
        var quad = MeshBuilder.Quad(1f, 1f);
        b.Append(quad, Matrix4x4.CreateScale(0.11f, 0.11f, 1f) * Matrix4x4.CreateTranslation(0, 0, 0.02f), Color.white);
        b.Append(quad, Matrix4x4.CreateScale(0.07f, 0.16f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0, 0.07f), Color.white);
        b.Append(quad, Matrix4x4.CreateScale(0.07f, 0.16f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0, 0.07f), Color.white);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = b.ToMesh("Muzzle Flash");
        mr.material = FlashMaterial;
        mr.castShadows = false;
        // Lights what is near for as long as the flash shows.
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.72f, 0.38f);
        light.intensity = 0.8f;
        light.range = 6f;
        go.SetActive(false);
        return go;
    }

    // ----- parts -----

    static Transform Anchor(Parts b, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(b.Root, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>Collects boxes, cylinders and spheres into one mesh, with a child builder per moving part.</summary>
    sealed class Parts
    {
        readonly MeshBuilder _mesh = new();
        readonly Transform _root;
        readonly string _name;

        public Parts(Transform root, string name = null)
        {
            _root = root;
            _name = name;
        }

        public Transform Root => _root;

        /// <summary>A moving part: a child object of its own.</summary>
        public Parts Part(string name) => new(_root, name);

        public void Box(Vector3 centre, Vector3 size, Color c, Vector3 euler = default) =>
            _mesh.Append(Cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Quaternion.Euler(euler)) * Matrix4x4.CreateTranslation(centre), c);

        /// <summary>A square-sectioned bar from <paramref name="from"/> to <paramref name="to"/>.</summary>
        public void Limb(Vector3 from, Vector3 to, float width, Color c)
        {
            var along = to - from;
            var turn = Quaternion.LookRotation(Vector3.Normalize(along), Vector3.UnitY);
            _mesh.Append(Cube, Matrix4x4.CreateScale(width, width, along.Length()) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((from + to) * 0.5f), c);
        }

        /// <summary>A cylinder along +Z (turned by <paramref name="euler"/> from there).</summary>
        public void Cylinder(Vector3 centre, float radius, float length, Color c, Vector3 euler = default)
        {
            var m = Matrix4x4.CreateScale(radius, length, radius) * Matrix4x4.CreateRotationX(MathF.PI / 2f)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Euler(euler)) * Matrix4x4.CreateTranslation(centre);
            _mesh.Append(UnitCylinder, m, c);
        }

        public void Sphere(Vector3 centre, float radius, Color c) =>
            _mesh.Append(UnitSphere, Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(centre), c);

        /// <summary>Makes the part's object (pivoting at the model's origin) and returns it.</summary>
        public Transform Finish(string name = null, Material material = null)
        {
            var go = new GameObject(name ?? _name ?? "Part");
            go.transform.SetParent(_root, false);
            if (_mesh.VertexCount > 0)
            {
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = _mesh.ToMesh(go.name);
                mr.material = material ?? FinishMaterial;
                mr.castShadows = false;
            }
            return go.transform;
        }

        static Mesh _cube, _cylinder, _sphere;
        static Mesh Cube => _cube ??= MeshBuilder.Box(Vector3.One);
        static Mesh UnitCylinder => _cylinder ??= MeshBuilder.Cylinder(1f, 1f, 14);
        static Mesh UnitSphere => _sphere ??= MeshBuilder.Sphere(1f, 14, 8);
    }

    // ----- textures -----

    static Texture2D MakeGrain()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "Weapon Grain" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Fine noise with faint streaks along u: brushed metal, grained wood, textured polymer.
                float noise = Hash(x, y, 3);
                float streak = Hash(0, y, 9) * 0.5f + Hash(x / 8, y, 11) * 0.5f;
                float v = 0.86f + 0.08f * noise + 0.06f * streak;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeStar()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "Muzzle Star", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                // Six spikes of uneven length around a hot core.
                float spikes = MathF.Pow(MathF.Abs(MathF.Cos(a * 3f)), 8f) * (0.75f + 0.25f * MathF.Sin(a * 5f + 1f));
                float reach = 0.28f + 0.7f * spikes;
                float alpha = Mathf.Clamp01(1f - r / reach);
                alpha = alpha * alpha + Mathf.Clamp01(1f - r / 0.3f);
                float hot = Mathf.Clamp01(1f - r / 0.35f);
                t.SetPixel(x, y, new Color(1f, 0.75f + 0.25f * hot, 0.4f + 0.6f * hot, Mathf.Clamp01(alpha)));
            }
        t.Apply();
        return t;
    }

    internal static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
