using System.Numerics;

namespace Breachline.Engine;

/// <summary>How a surface looks: base colour, optional texture, lighting and blending.</summary>
public sealed class Material
{
    public string name = "Material";
    public Color color = Color.white;
    public Texture2D texture;
    /// <summary>Texture repeats per uv unit.</summary>
    public Vector2 textureScale = Vector2.One;
    /// <summary>Drawn at full colour, without lights or fog (muzzle flashes, sky, UI in the world).</summary>
    public bool unlit;
    /// <summary>Light the surface gives off by itself.</summary>
    public Color emission = Color.black;
    /// <summary>Alpha-blended, drawn after opaque geometry.</summary>
    public bool transparent;
    public bool doubleSided;

    public Material() { }
    public Material(Color color) { this.color = color; }
    public Material(Color color, Texture2D texture) { this.color = color; this.texture = texture; }
    public Material Clone() => (Material)MemberwiseClone();
}

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>An RGBA8 image in memory; the renderer uploads it on first use and after changes.</summary>
public sealed class Texture2D
{
    public string name = "Texture";
    public readonly int width, height;
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public readonly byte[] pixels;
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;
    public bool mipmaps = true;
    public object BackendHandle;
    public int Version { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("Texture size must be positive");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = B(c.r); pixels[i + 1] = B(c.g); pixels[i + 2] = B(c.b); pixels[i + 3] = B(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) SetPixel(x, y, c);
    }

    /// <summary>Call after changing pixels.</summary>
    public void Apply() => Version++;

    static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    static Texture2D _white;
    public static Texture2D whiteTexture
    {
        get
        {
            if (_white is null)
            {
                var t = new Texture2D(2, 2) { name = "White" };
                t.Fill(Color.white);
                t.Apply();
                _white = t;
            }
            return _white;
        }
    }
}
