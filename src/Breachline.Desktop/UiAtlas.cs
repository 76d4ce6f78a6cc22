using System.Runtime.CompilerServices;
using Breachline.Engine;
using Rl = Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Breachline.Desktop;

/// <summary>
/// One texture shared by the interface's glyphs of every small text size, its icons and a white block for
/// panels, so a whole HUD goes to the GPU in one or a few batches instead of one per change of picture.
/// Places are packed in shelves and never given back; what does not fit keeps a texture of its own.
/// </summary>
internal sealed unsafe class UiAtlas
{
    public const int Size = 2048;
    /// <summary>Icons up to this size go into the atlas; larger pictures keep their own texture.</summary>
    public const int MaxSprite = 256;
    const int SpritePad = 2;
    // Rows a face of the largest shared size takes with its margins, with room to spare.
    const int BlockRows = 320;

    readonly ShelfPacker _packer = new(Size, Size);
    // Keyed weakly: a picture dropped by its scene is not kept alive here (its place is not reused).
    ConditionalWeakTable<Texture2D, Entry> _sprites = new();

    sealed class Entry
    {
        public Rect Place;
        public int Version;
        public bool Refused;
    }
    Rl.Texture2D _texture;
    bool _failed;
    // Room to lay out one icon with its margin, reused so that new icons and text sizes mid-fight make no garbage.
    byte[] _scratch = Array.Empty<byte>();

    /// <summary>A reused buffer of at least <paramref name="bytes"/> bytes.</summary>
    public byte[] Scratch(int bytes)
    {
        if (_scratch.Length < bytes) _scratch = new byte[Math.Max(bytes, (MaxSprite + 2 * SpritePad) * (MaxSprite + 2 * SpritePad) * 4)];
        return _scratch;
    }

    public Rl.Texture2D Texture => _texture;
    public bool Ready => _texture.Id != 0 || Create();

    /// <summary>The middle pixel of the opaque white 3x3 block: filtering there reads white only.</summary>
    public Rl.Rectangle WhitePixel { get; private set; }

    bool Create()
    {
        if (_failed) return false;
        uint id = Rlgl.LoadTexture(null, Size, Size, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
        {
            _failed = true;
            Engine.Debug.LogWarning("The interface atlas could not be made; text and icons keep their own textures");
            return false;
        }
        _texture = new Rl.Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        // Made now, at the first frame: room for the tallest block of glyphs, so later text sizes make no garbage.
        _scratch = new byte[Size * BlockRows * 4];
        // A new texture's pixels are undefined; glyphs need clear margins around them.
        for (int y = 0; y < Size; y += BlockRows)
            Upload(0, y, Size, Math.Min(BlockRows, Size - y), _scratch.AsSpan(0, Size * Math.Min(BlockRows, Size - y) * 4));
        Raylib.SetTextureFilter(_texture, Rl.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, Rl.TextureWrap.Clamp);
        if (_packer.TryPlace(3, 3, out int wx, out int wy))
        {
            var white = new byte[3 * 3 * 4];
            Array.Fill(white, (byte)255);
            Upload(wx, wy, 3, 3, white);
            WhitePixel = new Rl.Rectangle(wx + 1, wy + 1, 1, 1);
        }
        return true;
    }

    /// <summary>A place of <paramref name="w"/> x <paramref name="h"/> pixels with <paramref name="pad"/> clear pixels around it.</summary>
    public bool TryPlace(int w, int h, int pad, out int x, out int y)
    {
        x = y = 0;
        if (!Ready || !_packer.TryPlace(w + 2 * pad, h + 2 * pad, out int px, out int py)) return false;
        x = px + pad;
        y = py + pad;
        return true;
    }

    /// <summary>
    /// Starts a block of places on rows of its own, so the block goes up in one upload: each upload into a
    /// texture the rasterizer is still reading makes the driver wait for it.
    /// </summary>
    public int BeginBlock() => _packer.NewRow();

    /// <summary>The first row below everything placed so far.</summary>
    public int BlockEnd => _packer.Bottom;

    public void Upload(int x, int y, int w, int h, ReadOnlySpan<byte> rgba)
    {
        if (w <= 0 || h <= 0) return;
        fixed (byte* p = rgba) Rlgl.UpdateTexture(_texture.Id, x, y, w, h, Rl.PixelFormat.UncompressedR8G8B8A8, p);
    }

    /// <summary>Where an icon lies in the atlas, in atlas pixels; false for pictures that keep their own texture.</summary>
    public bool TrySprite(Texture2D t, out Rect place)
    {
        place = default;
        if (_sprites.TryGetValue(t, out var entry))
        {
            if (entry.Refused) return false;
            if (entry.Version == t.Version)
            {
                place = entry.Place;
                return true;
            }
            // A picture that changes is drawn from its own texture: writing into the atlas while this frame's
            // text still reads it would make the driver wait.
            entry.Refused = true;
            return false;
        }
        // Mipmapped and point-sampled pictures are read differently from the atlas's plain filtering.
        if (t.width > MaxSprite || t.height > MaxSprite || t.filterMode != FilterMode.Bilinear
            || !TryPlace(t.width, t.height, SpritePad, out int x, out int y))
        {
            _sprites.Add(t, new Entry { Refused = true });
            return false;
        }
        WriteSprite(t, x, y);
        place = new Rect(x, y, t.width, t.height);
        _sprites.Add(t, new Entry { Place = place, Version = t.Version });
        return true;
    }

    /// <summary>
    /// The picture with a margin that filtering reads as its own texture would have been read: the far edge for
    /// a repeating picture, the near edge for a clamped one.
    /// </summary>
    void WriteSprite(Texture2D t, int x, int y)
    {
        int w = t.width + 2 * SpritePad, h = t.height + 2 * SpritePad;
        var buf = Scratch(w * h * 4);
        bool repeat = t.wrapMode == TextureWrapMode.Repeat;
        for (int j = 0; j < h; j++)
        {
            int sy = Source(j - SpritePad, t.height, repeat);
            for (int i = 0; i < w; i++)
            {
                int sx = Source(i - SpritePad, t.width, repeat);
                int s = (sy * t.width + sx) * 4, d = (j * w + i) * 4;
                buf[d] = t.pixels[s]; buf[d + 1] = t.pixels[s + 1]; buf[d + 2] = t.pixels[s + 2]; buf[d + 3] = t.pixels[s + 3];
            }
        }
        Upload(x - SpritePad, y - SpritePad, w, h, buf.AsSpan(0, w * h * 4));
    }

    internal static int Source(int i, int n, bool repeat) => repeat ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);

    public void Unload()
    {
        if (_texture.Id != 0) Rlgl.UnloadTexture(_texture.Id);
        _texture = default;
        _sprites = new ConditionalWeakTable<Texture2D, Entry>();
        _packer.Reset();
    }
}

/// <summary>Rows of places, left to right, each row as tall as its tallest place.</summary>
internal sealed class ShelfPacker
{
    readonly int _width, _height;
    int _x, _y, _rowHeight;

    public ShelfPacker(int width, int height)
    {
        _width = width;
        _height = height;
    }

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > _width || h > _height) return false;
        if (_x + w > _width)
        {
            _y += _rowHeight;
            _x = 0;
            _rowHeight = 0;
        }
        if (_y + h > _height) return false;
        x = _x;
        y = _y;
        _x += w;
        _rowHeight = Math.Max(_rowHeight, h);
        return true;
    }

    /// <summary>Closes the current row; returns the top of the next.</summary>
    public int NewRow()
    {
        _y += _rowHeight;
        _x = 0;
        _rowHeight = 0;
        return _y;
    }

    public int Bottom => _y + _rowHeight;

    public void Reset() => _x = _y = _rowHeight = 0;
}
