namespace Breachline.Engine;

public enum Headgear { None, Helmet, Beret, Cap, Balaclava }

/// <summary>Colours and headgear of a humanoid: a settings record shared by every figure that wears it.</summary>
public sealed class HumanoidLook
{
    public Color uniform = Color.FromHex(0x8A3B2E);
    public Color trousers = Color.FromHex(0x2E2F36);
    /// <summary>Chest rig over the jacket; alpha 0 leaves it off.</summary>
    public Color vest = Color.FromHex(0x3B3A2C);
    public Color skin = Color.FromHex(0xC68E64);
    public Color boots = Color.FromHex(0x1E1B18);
    /// <summary>Belt with its pouches; the boots' colour unless given.</summary>
    public Color belt = Color.clear;
    /// <summary>Hands: skin colour unless gloves are given.</summary>
    public Color gloves = Color.clear;
    public Headgear headgear = Headgear.Balaclava;
    public Color headgearColor = Color.FromHex(0x1F1F22);
    public Color rifleMetal = Color.FromHex(0x26282B);
    public Color rifleFurniture = Color.FromHex(0x6B4A2B);
    public Color eyes = Color.FromHex(0x141414);

    public HumanoidLook Clone() => (HumanoidLook)MemberwiseClone();

    /// <summary>Rust-red jacket and black mask: reads at a distance against sand and concrete.</summary>
    public static HumanoidLook Insurgent => new();

    /// <summary>Olive uniform with a helmet.</summary>
    public static HumanoidLook Soldier => new()
    {
        uniform = Color.FromHex(0x5B6B3A),
        trousers = Color.FromHex(0x4A5230),
        vest = Color.FromHex(0x3A4228),
        headgear = Headgear.Helmet,
        headgearColor = Color.FromHex(0x46502F),
        gloves = Color.FromHex(0x2A2A24),
        rifleFurniture = Color.FromHex(0x2A2B2D),
    };

    /// <summary>Dark blue uniform with a red beret.</summary>
    public static HumanoidLook Officer => new()
    {
        uniform = Color.FromHex(0x2C3A5A),
        trousers = Color.FromHex(0x232B3E),
        vest = Color.clear,
        skin = Color.FromHex(0xE0AC84),
        headgear = Headgear.Beret,
        headgearColor = Color.FromHex(0xA3262A),
    };
}
