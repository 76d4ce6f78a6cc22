using System.Diagnostics;
using Rl = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Breachline.Desktop;

/// <summary>
/// The UI's TrueType faces: DejaVu Sans (regular and bold), shipped in the game's fonts folder so the look
/// is the same on every machine (the system's copy, found through fontconfig or the usual folders, when the
/// shipped one is missing), rasterised once per pixel size the first time that size is drawn, so text is
/// sharp at every size. Without a TrueType file, raylib's built-in font is used (and said so once in the log).
/// </summary>
internal sealed unsafe class Fonts
{
    const int MinSize = 6, MaxSize = 160;
    // Sizes up to this share the interface atlas; larger ones (titles) keep an atlas each.
    const int SharedMaxSize = 40;
    const int SharedPadding = 2;

    readonly string _regularPath, _boldPath;
    readonly Dictionary<int, Rl.Font> _loaded = new();
    // Faces whose glyphs lie in the shared atlas: their glyph data and places are ours to free, not the texture.
    readonly HashSet<int> _shared = new();
    readonly Dictionary<string, byte[]> _files = new();
    bool _warned;

    /// <summary>The atlas shared by small text, the interface's icons and its panels.</summary>
    public UiAtlas Atlas { get; } = new();

    /// <summary>Latin-1 and the punctuation, arrows and symbols the game's texts use.</summary>
    static readonly int[] Codepoints = BuildCodepoints();

    public Fonts()
    {
        _regularPath = Find(bold: false);
        _boldPath = Find(bold: true) ?? _regularPath;
        Engine.Debug.Log(_regularPath is null
            ? "No TrueType font found (DejaVu Sans); text uses raylib's built-in font"
            : $"UI font: {_regularPath}" + (_boldPath != _regularPath ? $", bold: {_boldPath}" : ""));
    }

    public bool HasTrueType => _regularPath is not null;

    /// <summary>The face for a pixel size (rounded), and the size to draw it at.</summary>
    public Rl.Font Get(float pixelSize, bool bold, out float drawSize, out float spacing)
    {
        int px = Math.Clamp((int)MathF.Round(pixelSize), 1, 4096);
        drawSize = px;
        var path = bold ? _boldPath : _regularPath;
        if (path is null)
        {
            spacing = px / 10f;
            return Raylib.GetFontDefault();
        }
        spacing = 0f;
        // Very large text reuses the biggest atlas, scaled; tiny text is drawn from the smallest.
        int atlas = Math.Clamp(px, MinSize, MaxSize);
        int key = atlas * 2 + (bold ? 1 : 0);
        if (_loaded.TryGetValue(key, out var f)) return f;
        if (atlas <= SharedMaxSize && TryLoadShared(path, atlas, out f))
        {
            _loaded[key] = f;
            _shared.Add(key);
            return f;
        }
        f = Raylib.LoadFontEx(path, atlas, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
        {
            if (!_warned)
            {
                _warned = true;
                Engine.Debug.LogWarning($"Could not load the font {path} at {atlas} px; using raylib's built-in font");
            }
            spacing = px / 10f;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(f.Texture, Rl.TextureFilter.Bilinear);
        if (EndsInWhiteBlock(f.Texture)) _whiteBlocks.Add(f.Texture.Id);
        _loaded[key] = f;
        return f;
    }

    public int LoadedCount => _loaded.Count;

    /// <summary>
    /// Rasterises a face at one size into the shared atlas: each glyph white, its coverage as alpha, with clear
    /// pixels around it, as raylib's own atlas holds it.
    /// </summary>
    bool TryLoadShared(string path, int size, out Rl.Font font)
    {
        font = default;
        if (!Atlas.Ready) return false;
        if (!_files.TryGetValue(path, out var file))
        {
            try { file = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
            _files[path] = file;
        }
        int count = Codepoints.Length;
        Rl.GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = Codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, count, Rl.FontType.Default);
        if (glyphs is null) return false;
        var recs = (Rl.Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rl.Rectangle)));
        int top = Atlas.BeginBlock();
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (!Atlas.TryPlace(Math.Max(image.Width, 1), Math.Max(image.Height, 1), SharedPadding, out int x, out int y))
            {
                // The atlas is full: this size gets an atlas of its own after all.
                Raylib.UnloadFontData(glyphs, count);
                Raylib.MemFree(recs);
                return false;
            }
            recs[i] = new Rl.Rectangle(x, y, image.Width, image.Height);
        }
        // The glyphs' rows are laid out here and go up together.
        int rows = Atlas.BlockEnd - top, stride = UiAtlas.Size * 4;
        var block = Atlas.Scratch(rows * stride);
        Array.Clear(block, 0, rows * stride);
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            int w = image.Width, h = image.Height;
            if (w <= 0 || h <= 0 || image.Data is null) continue;
            // Glyphs come as coverage bytes; a blank one (the space) may come as clear colour pixels.
            var source = (byte*)image.Data;
            int step = image.Format == Rl.PixelFormat.UncompressedR8G8B8A8 ? 4 : 1, at = step - 1;
            int x0 = (int)recs[i].X, y0 = (int)recs[i].Y - top;
            for (int row = 0; row < h; row++)
            {
                int d = (y0 + row) * stride + x0 * 4;
                for (int col = 0; col < w; col++, d += 4)
                {
                    block[d] = block[d + 1] = block[d + 2] = 255;
                    block[d + 3] = source[(row * w + col) * step + at];
                }
            }
        }
        Atlas.Upload(0, top, UiAtlas.Size, rows, block.AsSpan(0, rows * stride));
        font = new Rl.Font { BaseSize = size, GlyphCount = count, GlyphPadding = SharedPadding, Texture = Atlas.Texture, Recs = recs, Glyphs = glyphs };
        return true;
    }

    readonly HashSet<uint> _whiteBlocks = new();

    /// <summary>Whether the atlas ends in the opaque white 3x3 block the atlas builder leaves for shapes.</summary>
    public bool HasWhiteBlock(Rl.Font font) => _whiteBlocks.Contains(font.Texture.Id);

    /// <summary>The middle pixel of that block: filtering there reads white only.</summary>
    public static Rl.Rectangle WhiteBlockPixel(Rl.Font font) => new(font.Texture.Width - 2, font.Texture.Height - 2, 1, 1);

    static bool EndsInWhiteBlock(Rl.Texture2D atlas)
    {
        if (atlas.Width < 3 || atlas.Height < 3) return false;
        var image = Raylib.LoadImageFromTexture(atlas);
        try
        {
            for (int y = atlas.Height - 3; y < atlas.Height; y++)
                for (int x = atlas.Width - 3; x < atlas.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) return false;
                }
            return true;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Unload()
    {
        foreach (var (key, f) in _loaded)
        {
            if (!_shared.Contains(key)) { Raylib.UnloadFont(f); continue; }
            Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
            Raylib.MemFree(f.Recs);
        }
        _loaded.Clear();
        _shared.Clear();
        _whiteBlocks.Clear();
        Atlas.Unload();
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2122, 0x2713, 0x2715, 0x2605, 0x221E });
        return list.ToArray();
    }

    /// <summary>DejaVu Sans (bold) through fontconfig, else the usual folders of Linux, macOS and Windows.</summary>
    static string Find(bool bold)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "fonts", bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        if (File.Exists(shipped)) return shipped;
        var viaFc = FontConfig(bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans");
        if (viaFc is not null && File.Exists(viaFc) && IsTrueType(viaFc) && (!bold || viaFc.Contains("Bold", StringComparison.OrdinalIgnoreCase))) return viaFc;
        string file = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        var candidates = new List<string>
        {
            Path.Combine("/usr/share/fonts/truetype/dejavu", file),
            Path.Combine("/usr/share/fonts/TTF", file),
            Path.Combine("/usr/share/fonts/dejavu", file),
            Path.Combine("/usr/share/fonts/dejavu-sans-fonts", file),
            Path.Combine("/usr/local/share/fonts", file),
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library/Fonts", file),
            Path.Combine("/Library/Fonts", file),
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), file),
            Path.Combine("/System/Library/Fonts/Supplemental", bold ? "Arial Bold.ttf" : "Arial.ttf"),
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), bold ? "segoeuib.ttf" : "segoeui.ttf"),
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), bold ? "arialbd.ttf" : "arial.ttf"),
        };
        foreach (var c in candidates)
            if (!string.IsNullOrEmpty(c) && File.Exists(c)) return c;
        if (!bold && viaFc is not null && File.Exists(viaFc) && IsTrueType(viaFc)) return viaFc;
        return null;
    }

    // raylib loads .ttf and .otf; fontconfig may answer with a .pfb or a .pcf.
    static bool IsTrueType(string path) => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    static string FontConfig(string pattern)
    {
        string fcMatch = HelperPrograms.Find("fc-match");
        if (fcMatch is null) return null;
        try
        {
            var psi = new ProcessStartInfo(fcMatch) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            output = output.Trim();
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }
}
