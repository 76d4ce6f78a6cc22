/*
 * Drives one frame from BeginFrame through an optional world pass to EndFrame, and keeps GPU
 * copies of engine textures and meshes. Inside BeginWorld and EndWorld, meshes draw at once while
 * billboards and lines collect in rlgl's batch, so _batchDirty and _inBillboards decide when that
 * batch must be flushed. GetTexture and GetMesh upload on first use and hang the copy on the
 * engine object's BackendHandle; _resources lists the copies so that SweepResources and Dispose
 * can free them. MeshSplitter cuts meshes too large for 16-bit indices. Prepare calls queue tiny
 * warm-up draws that the next world pass makes.
 */
using System.Numerics;
using Breachline.Engine;
using Rl = Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Breachline.Desktop;

/// <summary>
/// Draws the engine's frames with raylib: lit meshes through a shader of our own (a plain and an instanced
/// variant), billboards and lines through rlgl's batch, screen-space drawing in the UI part.
/// The engine world is left-handed (+X right, +Y up, +Z forward); the view matrix mirrors Z into OpenGL's
/// right-handed eye space, so the picture is not mirrored. The engine's front faces have (b-a)x(c-a)
/// pointing inwards: through that view they turn counter-clockwise on screen, OpenGL's own front faces,
/// so the usual back-face culling holds; a mirroring model matrix swaps it for that draw.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    const int RlCullFront = 0, RlCullBack = 1;
    /// <summary>
    /// With at most 65535 vertices in a part, the highest index is 65534, which a ushort holds.
    /// </summary>
    const int MaxIndexedVertices = 65535;

    Rl.Shader _shader, _instancedShader;
    Rl.Material _material, _instancedMaterial;
    ShaderLocations _locs, _instancedLocs;
    Rl.Texture2D _white;
    Texture2D _softDisc;

    /// <summary>
    /// _batchDirty means lines or billboards wait in rlgl's batch. _presented tells FinishFrame
    /// that EndFrame has already run in this host frame.
    /// </summary>
    bool _inFrame, _inWorld, _inBillboards, _batchDirty, _presented;
    BlendState _billboardBlend;
    /// <summary>
    /// The camera's right and up axes in world space. BeginWorld sets them from the rotation, and
    /// DrawBillboard builds its quads on them so that they face the camera.
    /// </summary>
    Vector3 _camRight = Vector3.UnitX, _camUp = Vector3.UnitY;
    /// <summary>
    /// Holds the transposed matrices of one instanced draw. It grows on demand and keeps its size,
    /// so entries past the current count are leftovers of earlier draws.
    /// </summary>
    Matrix4x4[] _instanceScratch = new Matrix4x4[256];

    // GPU copies whose engine object may be collected; swept now and then.
    readonly List<(WeakReference owner, GpuResource res)> _resources = new();
    int _frame;

    /// <summary>When set, the next <see cref="EndFrame"/> saves the finished picture there as PNG and clears it.</summary>
    public string PendingScreenshot { get; set; }
    /// <summary>Whether the last requested screenshot was written.</summary>
    public bool ScreenshotSaved { get; private set; }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Draw calls and triangles sent to the GPU in the last finished frame.</summary>
    public int LastDrawCalls { get; private set; }
    public long LastTriangles { get; private set; }
    /// <summary>
    /// Running counts for the frame in progress. BeginFrame zeroes them and EndFrame copies them to
    /// the public properties, so readers see a finished frame and not a partial sum.
    /// </summary>
    int _drawCalls;
    long _triangles;

    /// <summary>Compiles the shaders; needs an open window.</summary>
    public RaylibRenderer()
    {
        // Only the chosen quality's shaders are compiled before the first frame; a bad driver still stops here.
        UseVariant(Variant(CurrentQuality()));
        // The materials take over _shader and _instancedShader, so this has to come after
        // UseVariant. The default material also brings the Maps array that ApplyMaterial writes to
        // and Dispose frees.
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instancedShader;
        // GetTexture hands out _white for a null texture, so it is filled before drawing starts.
        // Sampling white leaves a material's own colour unchanged.
        _white = GetTexture(Texture2D.whiteTexture);
        _softDisc = MakeSoftDisc(64);
        InitLight();
    }

    /// <summary>
    /// When compiling fails, raylib may hand back its default shader, which passes the validity
    /// test. Comparing the id with the default one catches that case, and the exception stops
    /// start-up instead of drawing unlit.
    /// </summary>
    static Rl.Shader LoadShader(string vertex, string fragment, string what)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {what} lighting shader did not compile (OpenGL 3.3 is needed; see the raylib log lines above).");
        return s;
    }

    // ----- frame -----

    public void BeginFrame(Color clear)
    {
        // A second BeginFrame without an EndFrame between them, as after a failed frame, must not
        // begin drawing twice. It only resets the counters and clears again.
        if (!_inFrame)
        {
            Raylib.BeginDrawing();
            _inFrame = true;
        }
        _drawCalls = 0;
        _uiBatches = 0;
        _triangles = 0;
        ScreenClear.All(ToRl(clear));
        // At 60 frames a second this sweeps about every five seconds. The sweep runs here, on the
        // drawing thread, because GPU objects have to be freed where the OpenGL context is
        // current.
        if (++_frame % 300 == 0) SweepResources();
    }

    /// <summary>
    /// Closes whatever is still open, so a caller that failed in the middle of a world pass, or
    /// never began the frame, still gets a presented picture and balanced raylib calls.
    /// </summary>
    public void EndFrame()
    {
        if (!_inFrame) Raylib.BeginDrawing();
        if (_inWorld) EndWorld();
        EndUI();
        // The screenshot reads the framebuffer, so batched geometry must be drawn before it. The
        // picture is also taken before EndDrawing, which swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        if (PendingScreenshot is { } path)
        {
            // Cleared before the attempt, so a path that cannot be written fails once and is not
            // tried again in the next frame.
            PendingScreenshot = null;
            ScreenshotSaved = SaveBackBuffer(path);
        }
        Raylib.EndDrawing();
        _inFrame = false;
        _presented = true;
        LastDrawCalls = _drawCalls;
        LastUiBatches = _uiBatches;
        LastTriangles = _triangles;
    }

    /// <summary>
    /// Called by the host after each runtime frame: presents it if the runtime could not (a failure before
    /// EndFrame), so window events keep being processed and the screen stays live.
    /// </summary>
    public void FinishFrame()
    {
        // After a normal frame _presented is true, and this only resets it. If the runtime failed
        // before EndFrame it is false, so EndFrame runs here; that sets it to true, and the next
        // line clears it for the following frame.
        if (!_presented) EndFrame();
        _presented = false;
    }

    /// <summary>
    /// Returns false after logging when the path is bad or not writable, so a failed screenshot
    /// does not end the frame loop. Other kinds of exception pass through to the caller.
    /// </summary>
    static bool SaveBackBuffer(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Engine.Debug.Log($"Screenshot saved to {full}");
            else Engine.Debug.LogError($"Screenshot: could not write {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine.Debug.LogError($"Screenshot: could not write {path}: {e.Message}");
            return false;
        }
    }

    // ----- world pass -----

    public void BeginWorld(in CameraView camera, in LightingSetup lighting)
    {
        // Several cameras may draw in one frame. Ending the open pass first keeps the projection
        // matrix's push and pop paired and gives the new pass a known state.
        if (_inWorld) EndWorld();
        Rlgl.DrawRenderBatchActive();
        _batchDirty = false;

        // sw and sh are in window units, which the scissor call takes; rw and rh are framebuffer
        // pixels, which the viewport takes. They differ on high-density displays. The minimum of 1
        // avoids zero sizes, which would also make the aspect ratio unusable.
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        var vp = camera.viewport;
        // An empty viewport counts as the whole window, so a camera setup left at zero still
        // draws.
        if (vp.width <= 0 || vp.height <= 0) vp = new Rect(0, 0, 1, 1);
        int px = (int)MathF.Round(vp.x * rw), py = (int)MathF.Round(vp.y * rh);
        int pw = Math.Max(1, (int)MathF.Round(vp.width * rw)), ph = Math.Max(1, (int)MathF.Round(vp.height * rh));
        bool partial = px > 0 || py > 0 || pw < rw || ph < rh;
        if (partial)
        {
            // A camera in part of the window gets its own background there.
            Raylib.BeginScissorMode((int)(vp.x * sw), (int)(vp.y * sh), (int)(vp.width * sw), (int)(vp.height * sh));
            Raylib.ClearBackground(ToRl(camera.clearColor));
            Raylib.EndScissorMode();
        }
        // OpenGL measures the viewport from the bottom edge, the camera's rectangle from the top.
        // With rh 1000, py 0 and ph 500, the upper half starts at 1000 - 0 - 500 = 500.
        Rlgl.Viewport(px, rh - py - ph, pw, ph);

        // Normalizing a zero quaternion would give NaN and spoil the view matrix, so a near-zero
        // rotation is taken as no rotation.
        var rot = camera.rotation.LengthSquared() > 1e-8f ? Quaternion.Normalize(camera.rotation) : Quaternion.Identity;
        _camRight = Vector3.Transform(Vector3.UnitX, rot);
        _camUp = Vector3.Transform(Vector3.UnitY, rot);
        // Unusable camera values are replaced so that the projection stays finite. A near plane of
        // 0 becomes 0.1, a far plane not beyond it becomes near + 1000, and a field of view
        // outside 1 to 179 degrees becomes 60.
        float near = camera.nearClip > 0 ? camera.nearClip : 0.1f;
        float far = camera.farClip > near ? camera.farClip : near + 1000f;
        float fov = camera.fieldOfView is > 1f and < 179f ? camera.fieldOfView : 60f;
        var view = ViewMatrix(camera.position, rot);
        var proj = Perspective(fov, (float)pw / ph, near, far);
        var frame = new FrameUniforms(camera.position, lighting);
        PrepareLight(camera, lighting, frame.SunDirection);
        // Set once more after PrepareLight, so that the pass starts with the camera's viewport
        // whatever that call leaves behind.
        Rlgl.Viewport(px, rh - py - ph, pw, ph);
        QueueSky(lighting, rot, fov, (float)pw / ph);

        // The projection is pushed here and popped in EndWorld, which brings the 2D projection
        // back. The model-view matrix is only overwritten, and EndWorld resets it to identity.
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        MultMatrix(proj);
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        MultMatrix(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullBack);
        // Opaque surfaces need no blending, and software rasterizers are much faster without it.
        Rlgl.DisableColorBlend();
        _inWorld = true;

        // Uniform values belong to a single shader program, so both variants, plain and instanced,
        // need the frame's values. The loop leaves its last variant selected, which is harmless
        // because mesh draws choose their own.
        foreach (var v in BothVariants())
        {
            UseVariant(v);
            frame.Apply(_shader, _locs);
            frame.Apply(_instancedShader, _instancedLocs);
        }
        // Warm-up draws go through DrawMesh, which returns at once unless _inWorld is set, so this
        // comes after the flag, the matrices and the uniforms.
        WarmWorld();
    }

    /// <summary>
    /// Does nothing outside a pass. Billboards are flushed first, while their own blend and depth
    /// states still hold; the queued sky and remaining lines follow while the camera's matrices are
    /// loaded. After that come the 2D states: no depth test, blending on, full viewport.
    /// </summary>
    public void EndWorld()
    {
        if (!_inWorld) return;
        LeaveBillboards();
        FlushSky();
        Rlgl.DrawRenderBatchActive();
        RenderNearShadows();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.Viewport(0, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        _inWorld = false;
    }

    /// <summary>World to OpenGL eye space: into the camera's frame, then Z mirrored (OpenGL looks down -Z).</summary>
    internal static Matrix4x4 ViewMatrix(Vector3 eye, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>OpenGL perspective (clip depth -1..1), in System.Numerics' row-vector layout.</summary>
    internal static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        // Dividing by 360 instead of 180 gives half the angle in radians. At 90 degrees the
        // tangent is 1, so f is 1. With near 1 and far 3 the depth terms are -2 and -3: eye z -1
        // gives -1, and eye z -3 gives 3 divided by w 3, which is 1.
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    // rlgl reads column-major arrays; a row-vector System.Numerics matrix has exactly that memory layout.
    static unsafe void MultMatrix(Matrix4x4 m) => Rlgl.MultMatrixf((float*)&m);

    /// <summary>
    /// Draws nothing outside a world pass or for a null argument. When DeferScenery returns true it
    /// has taken the mesh over, and this method leaves it alone. Otherwise the mesh is drawn at
    /// once, one draw call per uploaded part, and the pass's states are put back afterwards.
    /// </summary>
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world)
    {
        if (mesh is null || material is null || !_inWorld) return;
        if (DeferScenery(mesh, material, world)) return;
        var gpu = GetMesh(mesh);
        if (gpu.Parts.Length == 0) return;
        // A transparent surface blends with the pixels already there, so the queued sky has to be
        // drawn before it.
        if (material.transparent) FlushSky();
        BeforeImmediateDraw();
        // During WarmWorld _warmVariant forces the shader variant to be warmed. Otherwise meshes
        // for which WithinDetail holds use the detailed variant, and others the plainer one.
        UseVariant(_warmVariant ?? (WithinDetail(mesh, world) ? _detailed : _plainer));
        var state = ApplyMaterial(material, _shader, _locs, ref _material, world.GetDeterminant() < 0);
        // raylib's matrices are the transpose of System.Numerics' (column vectors).
        var t = Matrix4x4.Transpose(world);
        RecordCaster(mesh, material, gpu, t, world.Translation);
        foreach (var part in gpu.Parts)
        {
            Raylib.DrawMesh(part, _material, t);
            _drawCalls++;
            _triangles += part.TriangleCount;
        }
        RestoreMaterialState(state);
    }

    /// <summary>
    /// Draws one mesh at many places with a single state and shader variant, both chosen for the
    /// whole group. An empty list of matrices does nothing.
    /// </summary>
    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> worlds)
    {
        if (mesh is null || material is null || worlds.Length == 0 || !_inWorld) return;
        var gpu = GetMesh(mesh);
        if (gpu.Parts.Length == 0) return;
        if (material.transparent) FlushSky();
        BeforeImmediateDraw();
        // Growing to at least twice the old length keeps reallocations rare when counts creep up:
        // from 256, a request for 300 gives 512, while a request for 2000 gives exactly 2000.
        if (_instanceScratch.Length < worlds.Length) _instanceScratch = new Matrix4x4[Math.Max(worlds.Length, _instanceScratch.Length * 2)];
        for (int i = 0; i < worlds.Length; i++) _instanceScratch[i] = Matrix4x4.Transpose(worlds[i]);
        RecordCasters(mesh, material, gpu, _instanceScratch.AsSpan(0, worlds.Length));
        UseVariant(_warmVariant ?? (WithinDetail(mesh, worlds) ? _detailed : _plainer));
        var state = ApplyMaterial(material, _instancedShader, _instancedLocs, ref _instancedMaterial, false);
        unsafe
        {
            fixed (Matrix4x4* p = _instanceScratch)
                foreach (var part in gpu.Parts)
                {
                    // The array may be longer than the group, so the count passed here, not the
                    // array's length, limits what is drawn.
                    Raylib.DrawMeshInstanced(part, _instancedMaterial, p, worlds.Length);
                    _drawCalls++;
                    _triangles += (long)part.TriangleCount * worlds.Length;
                }
        }
        RestoreMaterialState(state);
    }

    void BeforeImmediateDraw()
    {
        // Meshes draw at once, the batch (lines, billboards) later: flush it so states and order stay right.
        LeaveBillboards();
        // LeaveBillboards has already flushed and cleared the flag if a billboard run was open, so
        // what can still wait here is geometry such as lines.
        if (_batchDirty) { Rlgl.DrawRenderBatchActive(); _batchDirty = false; }
    }

    /// <summary>
    /// Records which states ApplyMaterial changed, so that RestoreMaterialState undoes just those.
    /// NoCull and FlippedCull exclude each other.
    /// </summary>
    [Flags]
    enum MaterialState { None = 0, NoCull = 1, Blended = 2, FlippedCull = 4 }

    /// <summary>
    /// Fills the shared raylib material and the shader's per-material uniforms, then departs from
    /// the pass's default states where the material asks for it. The returned flags must go to
    /// RestoreMaterialState after the draw, or the next mesh inherits the changes.
    /// </summary>
    MaterialState ApplyMaterial(Material m, Rl.Shader shader, in ShaderLocations locs, ref Rl.Material rlMat, bool mirrored)
    {
        if (m.transparent) FlushSky();
        var tex = m.texture is null ? _white : GetTexture(m.texture);
        unsafe
        {
            rlMat.Maps[(int)Rl.MaterialMapIndex.Diffuse].Texture = tex;
            rlMat.Maps[(int)Rl.MaterialMapIndex.Diffuse].Color = ToRl(m.color);
        }
        var emission = new Vector3(m.emission.r, m.emission.g, m.emission.b);
        Raylib.SetShaderValue(shader, locs.Emission, emission, Rl.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.Unlit, m.unlit ? 1 : 0, Rl.ShaderUniformDataType.Int);
        // A scale of zero would read one texel over the whole surface, so it is taken as 1 by 1.
        var scale = m.textureScale == Vector2.Zero ? Vector2.One : m.textureScale;
        Raylib.SetShaderValue(shader, locs.TexScale, scale, Rl.ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locs.TwoSided, m.doubleSided ? 1 : 0, Rl.ShaderUniformDataType.Int);

        var state = MaterialState.None;
        // With culling off there is no culled side to swap, so double-sided wins over mirrored. A
        // scale of (-1, 1, 1) has determinant -1 and reverses the winding, which is why front
        // faces are culled then.
        if (m.doubleSided) { Rlgl.DisableBackfaceCulling(); state |= MaterialState.NoCull; }
        else if (mirrored) { Rlgl.SetCullFace(RlCullFront); state |= MaterialState.FlippedCull; }
        // Transparent surfaces are still tested against depth but do not write it, so one drawn
        // later behind another is not cut away.
        if (m.transparent) { Rlgl.DisableDepthMask(); Rlgl.EnableColorBlend(); state |= MaterialState.Blended; }
        return state;
    }

    /// <summary>
    /// The pass's default is culling of back faces, depth writes on and blending off; this brings
    /// the states back to that.
    /// </summary>
    static void RestoreMaterialState(MaterialState s)
    {
        // raylib leaves the last material map's texture unit active; the batch (billboards, UI) binds on unit 0.
        Rlgl.ActiveTextureSlot(0);
        if ((s & MaterialState.NoCull) != 0) Rlgl.EnableBackfaceCulling();
        if ((s & MaterialState.FlippedCull) != 0) Rlgl.SetCullFace(RlCullBack);
        if ((s & MaterialState.Blended) != 0) { Rlgl.EnableDepthMask(); Rlgl.DisableColorBlend(); }
    }

    public void DrawBillboard(Texture2D texture, Vector3 center, Vector2 size, float rotationDegrees, Color tint, bool additive)
    {
        // Needs the camera axes and matrices of an open pass. A size of zero or less covers
        // nothing and is skipped before any state changes.
        if (!_inWorld || size.X <= 0 || size.Y <= 0) return;
        EnterBillboards(additive ? BlendState.Additive : BlendState.Alpha);
        var tex = GetTexture(texture ?? _softDisc);
        float a = rotationDegrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        // Turns the quad in its own plane and scales the axes to half the size. At 90 degrees c is
        // 0 and s is 1, so right becomes the camera's up axis and up becomes minus its right axis:
        // a counter-clockwise turn on screen.
        var right = (_camRight * c + _camUp * s) * (size.X * 0.5f);
        var up = (_camUp * c - _camRight * s) * (size.Y * 0.5f);
        var col = ToRl(tint);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(Rl.DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // The corners run top left, bottom left, bottom right, top right, with v = 0 at the top,
        // matching the pixel rows as uploaded.
        Vertex(center - right + up, 0, 0);
        Vertex(center - right - up, 0, 1);
        Vertex(center + right - up, 1, 1);
        Vertex(center + right + up, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        _batchDirty = true;

        static void Vertex(Vector3 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    enum BlendState { Alpha, Additive }

    /// <summary>
    /// Opens a run of billboards or continues the open one, so that consecutive billboards with the
    /// same texture and blending can share a batch. The sky goes down first because billboards
    /// blend over it.
    /// </summary>
    void EnterBillboards(BlendState blend)
    {
        if (!_inBillboards)
        {
            FlushSky();
            // Depth mask and culling apply when the batch is drawn, so flush before and after the run.
            if (_batchDirty) Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableColorBlend();
            _inBillboards = true;
            // Alpha is the mode outside a run, since LeaveBillboards restores it; an additive
            // first billboard therefore switches just below.
            _billboardBlend = BlendState.Alpha;
        }
        if (blend != _billboardBlend)
        {
            // rlgl draws its pending batch before it changes the blend mode, so quads queued
            // earlier keep the mode they were made for.
            Rlgl.SetBlendMode(blend == BlendState.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
            _billboardBlend = blend;
        }
    }

    /// <summary>
    /// The flush has to precede the state changes, because batched quads take the depth, culling
    /// and blend states in force when they are drawn, not when they were queued.
    /// </summary>
    void LeaveBillboards()
    {
        if (!_inBillboards) return;
        Rlgl.DrawRenderBatchActive();
        if (_billboardBlend != BlendState.Alpha) Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        _inBillboards = false;
        _batchDirty = false;
    }

    public void DrawLine3D(Vector3 from, Vector3 to, Color color)
    {
        if (!_inWorld) return;
        // A line left in a billboard run would be drawn without depth writes and with that run's
        // blend mode, so the run is closed first. The line itself waits in the batch until the
        // next flush.
        LeaveBillboards();
        Raylib.DrawLine3D(from, to, ToRl(color));
        _batchDirty = true;
    }

    // ----- textures -----

    sealed class GpuTexture : GpuResource
    {
        public Rl.Texture2D Texture;
        /// <summary>
        /// The engine version this copy holds. A difference from the engine object's Version makes
        /// GetTexture upload the pixels again.
        /// </summary>
        public int Version;
        public override void Unload() => Raylib.UnloadTexture(Texture);
    }

    /// <summary>The GPU copy of an engine texture: uploaded on first use, updated when its Version changes.</summary>
    internal Rl.Texture2D GetTexture(Texture2D t)
    {
        if (t is null) return _white;
        // A handle made by another renderer is not reused, because its GPU id belongs to that one.
        // A new copy is uploaded instead and replaces the handle.
        if (t.BackendHandle is GpuTexture g && g.Owner == this)
        {
            if (g.Version != t.Version) UpdateTexture(g, t);
            return g.Texture;
        }
        var gpu = new GpuTexture { Owner = this, Texture = UploadTexture(t), Version = t.Version };
        t.BackendHandle = gpu;
        // The list holds the engine texture weakly, and the copy has no reference back to it, so
        // the texture can still be collected and its copy swept.
        _resources.Add((new WeakReference(t), gpu));
        return gpu.Texture;
    }

    static unsafe Rl.Texture2D UploadTexture(Texture2D t)
    {
        uint id;
        fixed (byte* p = t.pixels) id = Rlgl.LoadTexture(p, t.width, t.height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Rl.Texture2D { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        ApplySampling(ref tex, t);
        return tex;
    }

    /// <summary>
    /// Writes into the storage made at the first upload, so it relies on the texture's width and
    /// height being the same as then.
    /// </summary>
    static unsafe void UpdateTexture(GpuTexture g, Texture2D t)
    {
        fixed (byte* p = t.pixels) Rlgl.UpdateTexture(g.Texture.Id, 0, 0, t.width, t.height, Rl.PixelFormat.UncompressedR8G8B8A8, p);
        ApplySampling(ref g.Texture, t);
        g.Version = t.Version;
    }

    static void ApplySampling(ref Rl.Texture2D tex, Texture2D t)
    {
        // Only the trilinear filter reads the smaller levels; making them for the others (the interface's
        // sprites) cost start-up time, in software rendering most of all.
        if (t.mipmaps && t.filterMode == FilterMode.Trilinear) Raylib.GenTextureMipmaps(ref tex);
        // Comes after the mipmaps are made, because raylib checks the mipmap count when it sets
        // the trilinear filter and uses plain linear filtering if there is only one level.
        Raylib.SetTextureFilter(tex, t.filterMode switch
        {
            FilterMode.Point => Rl.TextureFilter.Point,
            FilterMode.Trilinear => Rl.TextureFilter.Trilinear,
            _ => Rl.TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(tex, t.wrapMode == TextureWrapMode.Clamp ? Rl.TextureWrap.Clamp : Rl.TextureWrap.Repeat);
    }

    /// <summary>A white disc fading out to the rim: the default particle.</summary>
    static Texture2D MakeSoftDisc(int size)
    {
        var t = new Texture2D(size, size) { name = "SoftDisc", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Trilinear };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the disc's centre, in radii. For size 64 the
                // innermost pixels give about 0.02 and the corners about 1.39, which the clamp
                // below turns into alpha 0.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                // A smoothstep curve flattens the fade at both ends: 0.25 becomes about 0.16, 0.5
                // stays 0.5 and 1 stays 1, so the rim shows no hard edge.
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        t.Apply();
        return t;
    }

    // ----- preparation -----
    // Software rasterizers build their pixel code on first use of each combination of texture sampling and
    // blending, which can stall that frame by 50-100 ms (a first hit flashing the screen, a first decal).
    // What a loaded scene may draw is uploaded at once, and one invisible draw per new combination is made
    // in the next frame's matching pass.

    readonly record struct SamplerKey(FilterMode Filter, TextureWrapMode Wrap, bool Mipmaps, bool PowerOfTwo);
    /// <summary>
    /// The sets remember the combinations already seen and are not emptied after warming; the
    /// pending lists hold only what still waits for its draw. A combination is therefore queued
    /// once per renderer.
    /// </summary>
    readonly HashSet<(SamplerKey, bool transparent, bool doubleSided)> _warmWorld = new();
    readonly HashSet<SamplerKey> _warmSprites = new();
    readonly HashSet<(SamplerKey, bool additive)> _warmBillboards = new();
    readonly List<(Mesh mesh, Material material)> _pendingWorld = new();
    readonly List<Texture2D> _pendingSprites = new();
    readonly List<(Texture2D texture, bool additive)> _pendingBillboards = new();
    static readonly Matrix4x4[] WarmInstance = { Matrix4x4.CreateScale(1e-6f) };

    static SamplerKey KeyOf(Texture2D t) => new(t.filterMode, t.wrapMode, t.mipmaps,
        BitOperations.IsPow2(t.width) && BitOperations.IsPow2(t.height));

    /// <summary>
    /// The upload happens right away, and a warm-up draw is queued only if the combination is new.
    /// A second material with the same sampling and flags uploads its texture but adds no draw. No
    /// texture counts as the white one, as in ApplyMaterial.
    /// </summary>
    public void Prepare(Mesh mesh, Material material)
    {
        if (mesh is null || material is null) return;
        GetMesh(mesh);
        var tex = material.texture ?? Texture2D.whiteTexture;
        GetTexture(tex);
        if (_warmWorld.Add((KeyOf(tex), material.transparent, material.doubleSided))) _pendingWorld.Add((mesh, material));
    }

    public void PrepareSprite(Texture2D texture)
    {
        if (texture is null) return;
        GetTexture(texture);
        if (_warmSprites.Add(KeyOf(texture))) _pendingSprites.Add(texture);
    }

    public void PrepareBillboard(Texture2D texture, bool additive)
    {
        texture ??= _softDisc;
        GetTexture(texture);
        if (_warmBillboards.Add((KeyOf(texture), additive))) _pendingBillboards.Add((texture, additive));
    }

    void WarmWorld()
    {
        if (_pendingWorld.Count > 0)
        {
            // A millionth of the size draws no pixel but sets up the same pipeline, with the near and the far shaders.
            foreach (var v in BothVariants())
            {
                _warmVariant = v;
                foreach (var (mesh, material) in _pendingWorld)
                {
                    DrawMesh(mesh, material, WarmInstance[0]);
                    DrawMeshInstanced(mesh, material, WarmInstance);
                }
            }
            // Reset before normal drawing resumes; while it is set, meshes ignore their distance
            // and use the forced variant.
            _warmVariant = null;
            _pendingWorld.Clear();
        }
        if (_pendingBillboards.Count > 0)
        {
            foreach (var (texture, additive) in _pendingBillboards)
                DrawBillboard(texture, Vector3.Zero, new Vector2(1e-6f, 1e-6f), 0f, new Color(1, 1, 1, 0), additive);
            _pendingBillboards.Clear();
            // Closes the run here so that the scene's first mesh starts from the opaque states.
            LeaveBillboards();
        }
    }

    void WarmSprites()
    {
        if (_pendingSprites.Count == 0) return;
        foreach (var t in _pendingSprites) DrawSprite(t, new Rect(0, 0, 1, 1), new Rect(0, 0, 1, 1), new Color(1, 1, 1, 0));
        _pendingSprites.Clear();
    }

    // ----- meshes -----

    sealed class GpuMesh : GpuResource
    {
        public Rl.Mesh[] Parts = Array.Empty<Rl.Mesh>();
        /// <summary>
        /// The mesh version these buffers hold, compared in GetMesh.
        /// </summary>
        public int Version;
        // The triangle list uploaded: a dynamic mesh still holding it only needs its vertices rewritten.
        public int[] Triangles;
        /// <summary>
        /// Leaves an empty array behind, so a second call frees nothing twice.
        /// </summary>
        public override void Unload()
        {
            foreach (var p in Parts) Raylib.UnloadMesh(p);
            Parts = Array.Empty<Rl.Mesh>();
        }
    }

    /// <summary>
    /// Takes the cheapest way that gives current data: the same version is returned as it is, a
    /// dynamic mesh with unchanged layout has its buffers rewritten, and otherwise the parts are
    /// freed and uploaded anew. The GpuMesh object itself is kept, so its entry in _resources stays
    /// valid.
    /// </summary>
    GpuMesh GetMesh(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh g && g.Owner == this)
        {
            if (g.Version == mesh.Version) return g;
            if (mesh.dynamic && UpdateInPlace(g, mesh)) { g.Version = mesh.Version; return g; }
            g.Unload();
            g.Parts = UploadMesh(mesh);
            g.Version = mesh.Version;
            g.Triangles = mesh.triangles;
            return g;
        }
        var gpu = new GpuMesh { Owner = this, Parts = UploadMesh(mesh), Version = mesh.Version, Triangles = mesh.triangles };
        mesh.BackendHandle = gpu;
        _resources.Add((new WeakReference(mesh), gpu));
        return gpu;
    }

    /// <summary>Rewrites positions, normals and texture coordinates of a one-part mesh whose triangles and vertex count are unchanged.</summary>
    static bool UpdateInPlace(GpuMesh g, Mesh m)
    {
        // The triangle list is compared by reference, without looking at its contents, so changed
        // triangles have to arrive as a new array. Vertex colours are not rewritten here, so a
        // coloured mesh takes the full upload.
        if (g.Parts.Length != 1 || !ReferenceEquals(g.Triangles, m.triangles) || m.colors is not null) return false;
        var part = g.Parts[0];
        int n = m.vertices.Length;
        if (part.VertexCount != n || m.normals.Length != n || m.uv.Length != n) return false;
        // raylib's buffer slots: 0 positions, 1 texture coordinates, 2 normals.
        Raylib.UpdateMeshBuffer(part, 0, (ReadOnlySpan<Vector3>)m.vertices, 0);
        Raylib.UpdateMeshBuffer(part, 1, (ReadOnlySpan<Vector2>)m.uv, 0);
        Raylib.UpdateMeshBuffer(part, 2, (ReadOnlySpan<Vector3>)m.normals, 0);
        return true;
    }

    /// <summary>Uploads a mesh as one or more raylib meshes with 16-bit indices.</summary>
    internal static Rl.Mesh[] UploadMesh(Mesh m)
    {
        // A mesh without a usable triangle gives no parts, and the draw methods then return early.
        var parts = MeshSplitter.Split(m.vertices.Length, m.triangles, MaxIndexedVertices);
        var result = new Rl.Mesh[parts.Count];
        for (int i = 0; i < parts.Count; i++) result[i] = UploadPart(m, parts[i]);
        return result;
    }

    static unsafe Rl.Mesh UploadPart(Mesh m, MeshSplitter.Part part)
    {
        int n = part.VertexCount;
        var rm = new Rl.Mesh { VertexCount = n, TriangleCount = part.Indices.Length / 3 };
        // raylib frees these with the mesh, so they come from its allocator.
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        // Colours are used only if there is one for each vertex; a shorter list is ignored as a
        // whole. Short normals and texture coordinates are instead filled in vertex by vertex,
        // with straight up and (0, 0).
        bool colored = m.colors is { } cs && cs.Length >= m.vertices.Length;
        if (colored) rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(part.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            // Without a map, part vertex i is mesh vertex i. In a split mesh, Map[i] names the
            // mesh vertex to copy.
            int src = part.Map is null ? i : part.Map[i];
            var p = m.vertices[src];
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            var nn = src < m.normals.Length ? m.normals[src] : Vector3.UnitY;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            var uv = src < m.uv.Length ? m.uv[src] : Vector2.Zero;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
            if (colored)
            {
                var c = ToRl(m.colors[src]);
                rm.Colors[i * 4] = c.R; rm.Colors[i * 4 + 1] = c.G; rm.Colors[i * 4 + 2] = c.B; rm.Colors[i * 4 + 3] = c.A;
            }
        }
        for (int i = 0; i < part.Indices.Length; i++) rm.Indices[i] = part.Indices[i];
        // Writes the GPU buffer ids into rm, so the struct is returned only after this call.
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    // ----- resources -----

    abstract class GpuResource
    {
        /// <summary>
        /// The renderer that made the copy; GetTexture and GetMesh compare it before they reuse a
        /// handle.
        /// </summary>
        public RaylibRenderer Owner;
        public abstract void Unload();
    }

    void SweepResources()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = _resources.Count - 1; i >= 0; i--)
        {
            if (_resources[i].owner.IsAlive) continue;
            _resources[i].res.Unload();
            _resources.RemoveAt(i);
        }
    }

    /// <summary>GPU copies held (textures and meshes).</summary>
    public int ResourceCount => _resources.Count;

    /// <summary>
    /// Needs the window still open, because freeing GPU objects takes a live OpenGL context. The
    /// copies go first, then the materials' map arrays, and the shader variants last.
    /// </summary>
    public void Dispose()
    {
        foreach (var (_, res) in _resources) res.Unload();
        _resources.Clear();
        unsafe
        {
            // The materials share our shaders; unloading them would free the shaders twice.
            Raylib.MemFree(_material.Maps);
            Raylib.MemFree(_instancedMaterial.Maps);
        }
        DisposeLight();
        foreach (var v in _variants) v?.Unload();
    }

    internal static Rl.Color ToRl(Color c)
    {
        // Rounds, then clamps, so values outside 0 to 1 saturate instead of wrapping: 1.2 gives
        // 306 and becomes 255, and -0.1 becomes 0.
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return new Rl.Color(B(c.r), B(c.g), B(c.b), B(c.a));
    }

    // ----- shader data -----

    readonly struct ShaderLocations
    {
        public readonly int Emission, Unlit, TexScale, TwoSided, SunDir, SunColor, AmbientSky, AmbientGround, EyePos, FogColor, Fog, FlashLight, FlashColor;

        /// <summary>
        /// A uniform that the shader lacks, or that its compiler dropped, gets location -1, and
        /// setting a value there has no effect. Variants may therefore use different subsets of
        /// these names.
        /// </summary>
        public ShaderLocations(Rl.Shader s)
        {
            Emission = Raylib.GetShaderLocation(s, "emission");
            Unlit = Raylib.GetShaderLocation(s, "unlit");
            TexScale = Raylib.GetShaderLocation(s, "texScale");
            TwoSided = Raylib.GetShaderLocation(s, "twoSided");
            SunDir = Raylib.GetShaderLocation(s, "sunDir");
            SunColor = Raylib.GetShaderLocation(s, "sunColor");
            AmbientSky = Raylib.GetShaderLocation(s, "ambientSky");
            AmbientGround = Raylib.GetShaderLocation(s, "ambientGround");
            EyePos = Raylib.GetShaderLocation(s, "eyePos");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            Fog = Raylib.GetShaderLocation(s, "fog");
            FlashLight = Raylib.GetShaderLocation(s, "flashLight");
            FlashColor = Raylib.GetShaderLocation(s, "flashColor");
        }
    }

    readonly struct FrameUniforms
    {
        readonly Vector3 _sunDir, _sunColor, _sky, _ground, _eye, _fogColor, _fog, _flashColor;
        readonly Vector4 _flash;
        public Vector3 SunDirection => _sunDir;

        public FrameUniforms(Vector3 eye, in LightingSetup l)
        {
            _eye = eye;
            // A near-zero direction cannot be normalized without NaN, so a slanted downward
            // default replaces it.
            _sunDir = l.sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(l.sunDirection) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            _sunColor = new Vector3(l.sunColor.r, l.sunColor.g, l.sunColor.b);
            var amb = new Vector3(l.ambient.r, l.ambient.g, l.ambient.b);
            // Hemispheric ambient: a little cooler and brighter from above, warmer and darker from below.
            _sky = amb * new Vector3(1.08f, 1.12f, 1.22f);
            // For a grey ambient of 0.5, the sky colour is (0.54, 0.56, 0.61) and the ground
            // colour (0.36, 0.33, 0.30).
            _ground = amb * new Vector3(0.72f, 0.66f, 0.6f);
            _fogColor = new Vector3(l.fogColor.r, l.fogColor.g, l.fogColor.b);
            // Keeps the fog range wider than zero: start 50 with end 50 gives 50 to 50.01, so a
            // division by the range stays finite.
            float start = l.fogStart, end = MathF.Max(l.fogEnd, l.fogStart + 0.01f);
            _fog = new Vector3(start, end, l.fog ? 1f : 0f);
            // The fourth component carries the range. A range that is negative, infinite or NaN is
            // stored as 0.
            _flash = new Vector4(l.flashPosition, l.flashRange > 0f && float.IsFinite(l.flashRange) ? l.flashRange : 0f);
            _flashColor = new Vector3(l.flashColor.r, l.flashColor.g, l.flashColor.b);
        }

        public void Apply(Rl.Shader s, in ShaderLocations locs)
        {
            Raylib.SetShaderValue(s, locs.SunDir, _sunDir, Rl.ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, locs.SunColor, _sunColor, Rl.ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, locs.AmbientSky, _sky, Rl.ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, locs.AmbientGround, _ground, Rl.ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, locs.EyePos, _eye, Rl.ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, locs.FogColor, _fogColor, Rl.ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, locs.Fog, _fog, Rl.ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, locs.FlashLight, _flash, Rl.ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, locs.FlashColor, _flashColor, Rl.ShaderUniformDataType.Vec3);
        }
    }
}

/// <summary>Cuts a triangle list into parts that 16-bit indices can address.</summary>
internal static class MeshSplitter
{
    /// <summary>
    /// Map[i] is the source vertex of part vertex i, and Indices refer to part vertices.
    /// VertexCount equals the map's length when there is a map.
    /// </summary>
    internal readonly record struct Part(int VertexCount, int[] Map, ushort[] Indices);

    /// <summary>One part when the vertices fit (Map null: vertices as they are), else parts with their own vertex maps.
    /// Triangles with an index out of range are dropped.</summary>
    internal static List<Part> Split(int vertexCount, int[] triangles, int maxVertices)
    {
        var parts = new List<Part>();
        // Indices left over after the last full triangle are ignored: 8 indices make 2 triangles.
        int triCount = triangles.Length / 3;
        if (vertexCount == 0 || triCount == 0) return parts;
        if (vertexCount <= maxVertices)
        {
            var idx = new List<ushort>(triCount * 3);
            for (int t = 0; t < triCount; t++)
            {
                int a = triangles[t * 3], b = triangles[t * 3 + 1], c = triangles[t * 3 + 2];
                // Cast to uint, a negative index becomes a huge number, so one comparison catches
                // both ends of the range.
                if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount) continue;
                idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
            }
            if (idx.Count > 0) parts.Add(new Part(vertexCount, null, idx.ToArray()));
            return parts;
        }

        // Vertex v is in the current part when stamp[v] equals generation, and local[v] is then
        // its index there. Raising generation empties the part's membership without clearing the
        // arrays; it starts at 1 because new arrays hold 0.
        var local = new int[vertexCount];
        var stamp = new int[vertexCount];
        int generation = 1;
        var map = new List<int>();
        var indices = new List<ushort>();
        Span<int> tri = stackalloc int[3];
        for (int t = 0; t < triCount; t++)
        {
            tri[0] = triangles[t * 3]; tri[1] = triangles[t * 3 + 1]; tri[2] = triangles[t * 3 + 2];
            if ((uint)tri[0] >= (uint)vertexCount || (uint)tri[1] >= (uint)vertexCount || (uint)tri[2] >= (uint)vertexCount) continue;
            // Counts the distinct vertices this triangle would add, so a repeated corner counts
            // once: for a new triangle (7, 7, 9) the result is 2.
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (stamp[tri[k]] != generation && (k == 0 || tri[k] != tri[0]) && (k < 2 || tri[k] != tri[1])) fresh++;
            // The cut is decided before any corner is added, so a triangle stays whole in one
            // part. With 65534 vertices held and 2 fresh ones, 65536 exceeds 65535 and a new part
            // starts; vertices shared with the old part are then copied into the new one.
            // maxVertices must be at least 3.
            if (map.Count + fresh > maxVertices)
            {
                parts.Add(new Part(map.Count, map.ToArray(), indices.ToArray()));
                map.Clear();
                indices.Clear();
                generation++;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = tri[k];
                if (stamp[v] != generation)
                {
                    stamp[v] = generation;
                    local[v] = map.Count;
                    map.Add(v);
                }
                // local[v] is below maxVertices, so with the limit of 65535 the cast loses
                // nothing.
                indices.Add((ushort)local[v]);
            }
        }
        // The loop stores a part only when the next triangle does not fit, so the last one is
        // added here.
        if (indices.Count > 0) parts.Add(new Part(map.Count, map.ToArray(), indices.ToArray()));
        return parts;
    }
}
