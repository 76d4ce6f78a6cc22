using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// The far figures of a frame: which ones stand in with a card, which are out of view, and all the cards drawn
/// as one see-through mesh, farthest first, over a shared sheet of pictures.
/// </summary>
public sealed class FigureCards
{
    /// <summary>Sides a figure is pictured from, evenly round it.</summary>
    public const int Sides = 8;
    /// <summary>Texels across and down one picture.</summary>
    public const int PictureWidth = 48, PictureHeight = 64;
    const int Columns = 16;
    const int SlotsAcross = 2, MaxSlots = 8;
    // The card leans its light toward the sky, short of where the shader starts patching the ground.
    const float CardNormalLift = 0.6f;

    readonly List<Impostor> _all = new();
    readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    readonly List<FigureBox> _slotBoxes = new();
    // Pictures outlive scenes: the same uniforms come back level after level.
    static readonly Dictionary<string, byte[]> _painted = new(StringComparer.Ordinal);

    Texture2D _sheet;
    int _slotRows, _slotWidth, _slotHeight;
    readonly Material _material;
    readonly Mesh _mesh = new() { name = "Figure Cards", dynamic = true };
    int _capacity, _used;
    float[] _order = Array.Empty<float>();
    Impostor[] _drawn = Array.Empty<Impostor>();
    int _count;
    // The figures in view whose parts are drawn this frame.
    Impostor[] _open = Array.Empty<Impostor>();
    int _openCount;

    public FigureCards()
    {
        _material = new Material(Color.white) { name = "Figure Cards", transparent = true };
    }

    /// <summary>Cards drawn in the last frame.</summary>
    public int CardCount => _count;
    /// <summary>The sheet of pictures (null until a figure needs one).</summary>
    public Texture2D Sheet => _sheet;
    /// <summary>The see-through mesh the cards are drawn with.</summary>
    public Mesh Mesh => _mesh;

    internal void Add(Impostor i)
    {
        if (_all.Contains(i)) return;
        _all.Add(i);
        if (_all.Count > _capacity) Grow(Math.Max(16, _capacity * 2));
    }

    internal void Remove(Impostor i)
    {
        _all.Remove(i);
        // The next frame decides again; until then nothing here may hold on to a figure that is gone.
        if (Array.IndexOf(_open, i, 0, _openCount) >= 0)
        {
            Array.Clear(_open, 0, _openCount);
            _openCount = 0;
        }
        int at = Array.IndexOf(_drawn, i, 0, _count);
        if (at < 0) return;
        Array.Clear(_drawn, 0, _count);
        _count = 0;
    }

    void Grow(int capacity)
    {
        _capacity = capacity;
        Array.Resize(ref _order, capacity);
        Array.Resize(ref _drawn, capacity);
        Array.Resize(ref _open, capacity);
        _mesh.vertices = new Vector3[capacity * 4];
        _mesh.normals = new Vector3[capacity * 4];
        _mesh.uv = new Vector2[capacity * 4];
        var t = new int[capacity * 6];
        for (int i = 0; i < capacity; i++)
        {
            // Wound so the face turned to the eye is the front: bottom left, bottom right, top right, top left.
            int v = i * 4, k = i * 6;
            t[k] = v; t[k + 1] = v + 2; t[k + 2] = v + 3;
            t[k + 3] = v; t[k + 4] = v + 1; t[k + 5] = v + 2;
        }
        _mesh.triangles = t;
        _used = capacity;
        _mesh.MarkChanged();
    }

    /// <summary>Paints the pictures of every figure in the scene (inactive ones too) and readies the card mesh, so none is painted in play.</summary>
    internal void Prepare(Scene scene, IRenderer r)
    {
        foreach (var root in scene.GetRootGameObjects())
            foreach (var imp in root.GetComponentsInChildren<Impostor>(true))
                SlotOf(imp);
        if (_sheet is null) return;
        if (_capacity == 0) Grow(16);
        r.Prepare(_mesh, _material);
    }

    /// <summary>
    /// Decides, for every live figure, whether its parts are drawn this frame; the cards it keeps are sorted
    /// farthest first.
    /// </summary>
    internal void Decide(in RenderSystem.Frustum frustum, Vector3 eye, float zoomSquared)
    {
        int before = _count, openBefore = _openCount;
        _count = 0;
        _openCount = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var imp = _all[i];
            imp.showsCard = false;
            var c = imp.Center;
            if (!frustum.Sphere(c, imp.radius)) { imp._hidesParts = true; continue; }
            imp._hidesParts = false;
            float d2 = Vector3.DistanceSquared(c, eye);
            var src = imp.source;
            if (!(d2 * zoomSquared > imp.cardDistance * imp.cardDistance) || src is null || src.CurrentPicture < 0 || SlotOf(imp) < 0)
            {
                _open[_openCount++] = imp;
                continue;
            }
            imp._hidesParts = true;
            imp.showsCard = true;
            _order[_count] = -d2;
            _drawn[_count++] = imp;
        }
        if (_count > 1) Array.Sort(_order, _drawn, 0, _count);
        // A figure no longer drawn is let go of: a card list that kept it would keep its whole scene alive.
        if (before > _count) Array.Clear(_drawn, _count, before - _count);
        if (openBefore > _openCount) Array.Clear(_open, _openCount, openBefore - _openCount);
    }

    /// <summary>The figures whose parts <see cref="Decide"/> left to be drawn as they are.</summary>
    internal ReadOnlySpan<Impostor> Open => _open.AsSpan(0, _openCount);

    /// <summary>Draws the cards kept by <see cref="Decide"/>; returns the draw calls made.</summary>
    internal int Draw(IRenderer r, Vector3 eye)
    {
        if (_count == 0 || _sheet is null) return 0;
        var verts = _mesh.vertices;
        var normals = _mesh.normals;
        var uvs = _mesh.uv;
        float du = 1f / _sheet.width, dv = 1f / _sheet.height;
        for (int n = 0; n < _count; n++)
        {
            var imp = _drawn[n];
            var src = imp.source;
            var box = _slotBoxes[imp._slot];
            var tr = imp.transform;
            var at = tr.position;
            var toEye = eye - at;
            toEye.Y = 0f;
            if (toEye.LengthSquared() < 1e-8f) toEye = -tr.forward;
            toEye = Vector3.Normalize(toEye);
            // Seen from this side of the figure: the angle of the eye about it, against where it faces.
            var fwd = tr.forward;
            float side = MathF.Atan2(toEye.X, toEye.Z) - MathF.Atan2(fwd.X, fwd.Z);
            int k = (int)MathF.Round(side / (MathF.Tau / Sides));
            k = ((k % Sides) + Sides) % Sides;
            int cell = src.CurrentPicture * Sides + k;
            int slot = imp._slot;
            int x0 = (slot % SlotsAcross) * _slotWidth + (cell % Columns) * PictureWidth;
            int y0 = (slot / SlotsAcross) * _slotHeight + (cell / Columns) * PictureHeight;
            // Half a texel in, so filtering never reaches the next picture.
            float u0 = (x0 + 0.5f) * du, u1 = (x0 + PictureWidth - 0.5f) * du;
            float v0 = (y0 + 0.5f) * dv, v1 = (y0 + PictureHeight - 0.5f) * dv;
            var right = new Vector3(-toEye.Z, 0f, toEye.X) * box.HalfWidth;
            var bottom = at + new Vector3(0f, box.Bottom, 0f);
            var top = at + new Vector3(0f, box.Top, 0f);
            int v = n * 4;
            verts[v] = bottom - right; uvs[v] = new Vector2(u0, v1);
            verts[v + 1] = bottom + right; uvs[v + 1] = new Vector2(u1, v1);
            verts[v + 2] = top + right; uvs[v + 2] = new Vector2(u1, v0);
            verts[v + 3] = top - right; uvs[v + 3] = new Vector2(u0, v0);
            var normal = Vector3.Normalize(toEye + new Vector3(0f, CardNormalLift, 0f));
            normals[v] = normals[v + 1] = normals[v + 2] = normals[v + 3] = normal;
        }
        // Cards no longer drawn fold to a point: no area, no pixels.
        for (int v = _count * 4; v < _used * 4; v++) verts[v] = default;
        _used = _count;
        _mesh.MarkChanged();
        r.DrawMesh(_mesh, _material, Matrix4x4.Identity);
        return 1;
    }

    /// <summary>The slot of the sheet holding this figure's pictures, painting them the first time its look is seen; -1 when none can.</summary>
    int SlotOf(Impostor imp)
    {
        var src = imp.source;
        if (src is null) return -1;
        string key = src.PictureKey;
        if (imp._slot >= 0 && ReferenceEquals(imp._slotKey, key)) return imp._slot;
        if (!_slots.TryGetValue(key, out int slot))
        {
            slot = Paint(src, key);
            _slots[key] = slot;
        }
        imp._slot = slot;
        imp._slotKey = key;
        return slot;
    }

    int Paint(IFigurePictures src, string key)
    {
        int poses = src.PictureCount;
        int rows = (poses * Sides + Columns - 1) / Columns;
        if (poses <= 0 || _slotBoxes.Count >= MaxSlots) return -1;
        if (_sheet is null)
        {
            _slotWidth = Columns * PictureWidth;
            _slotHeight = rows * PictureHeight;
            _slotRows = 2;
            _sheet = NewSheet(_slotWidth * SlotsAcross, _slotHeight * _slotRows);
            _material.texture = _sheet;
        }
        if (rows * PictureHeight > _slotHeight) return -1;
        int slot = _slotBoxes.Count;
        if (slot / SlotsAcross >= _slotRows) GrowSheet();
        var box = src.PictureBox;
        _slotBoxes.Add(box);
        int sx = (slot % SlotsAcross) * _slotWidth, sy = (slot / SlotsAcross) * _slotHeight;
        byte[] block;
        lock (_painted)
            if (!_painted.TryGetValue(key, out block))
                _painted[key] = block = PaintSlot(src, box, poses);
        for (int y = 0; y < _slotHeight; y++)
            Buffer.BlockCopy(block, y * _slotWidth * 4, _sheet.pixels, ((sy + y) * _sheet.width + sx) * 4, _slotWidth * 4);
        _sheet.Apply();
        return slot;
    }

    byte[] PaintSlot(IFigurePictures src, FigureBox box, int poses)
    {
        var block = new Texture2D(_slotWidth, _slotHeight);
        var picture = new FigurePicture(PictureWidth, PictureHeight, box.HalfWidth, box.Bottom, box.Top);
        var figure = ((Component)src).transform;
        try
        {
            for (int p = 0; p < poses; p++)
            {
                src.PoseForPicture(p);
                var toFigure = figure.worldToLocalMatrix;
                picture.Clear();
                if (figure.GetComponent<Impostor>() is { } imp && imp._parts.Length > 0)
                    foreach (var mr in imp._parts) AddPart(mr);
                else
                    foreach (var mr in figure.GetComponentsInChildren<MeshRenderer>(true))
                        if (mr.material is not { transparent: true }) AddPart(mr);
                for (int k = 0; k < Sides; k++)
                {
                    int cell = p * Sides + k;
                    picture.Paint(k * 360f / Sides, block, (cell % Columns) * PictureWidth, (cell / Columns) * PictureHeight);
                }

                void AddPart(MeshRenderer mr)
                {
                    if (mr.mesh is null || !mr.gameObject.activeSelf) return;
                    picture.Add(mr.mesh, mr.transform.localToWorldMatrix * toFigure, mr.material?.color ?? Color.white);
                }
            }
        }
        finally { src.RestorePose(); }
        return block.pixels;
    }

    // No mip levels: a far card shrinks its picture two or three times at most, and averaged levels blur
    // thin limbs into the ground; the parts it stands in for have hard edges too.
    static Texture2D NewSheet(int w, int h) => new(w, h)
    {
        name = "Figure Pictures",
        wrapMode = TextureWrapMode.Clamp,
        filterMode = FilterMode.Bilinear,
        mipmaps = false,
    };

    void GrowSheet()
    {
        var old = _sheet;
        _slotRows *= 2;
        _sheet = NewSheet(old.width, _slotHeight * _slotRows);
        Buffer.BlockCopy(old.pixels, 0, _sheet.pixels, 0, old.pixels.Length);
        _material.texture = _sheet;
    }

    internal void SceneUnloading()
    {
        // A new scene gets a new sheet with only its own figures.
        _slots.Clear();
        _slotBoxes.Clear();
        _sheet = null;
        _material.texture = null;
        foreach (var imp in _all) { imp._slot = -1; imp._slotKey = null; }
    }
}
