using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Settings;
using Rl = Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Breachline.Desktop;

/// <summary>
/// Sun shadows, corner darkening, the near detail layer and the sky.
/// The static scenery's shadow map is baked once per rebuild of the scenery (the sun does not move), over
/// the whole map; what moves near the eye goes into a small second map each frame from the draws of the
/// frame before. Both are read with four depth comparisons, in one look-up where the driver compares.
/// The graphics quality picks what is on: low none, medium the baked shadows, corners and detail, high
/// also the moving shadows.
/// </summary>
public sealed partial class RaylibRenderer
{
    const int FarTexels = 2048, NearTexels = 1024;
    const float NearHalfSize = 18f, NearDepth = 60f, NearCasterRange = 26f, OwnBodyRange = 1.3f;
    const float DetailDistance = 14f;
    const int MaxNearCasters = 600;

    internal enum Quality { Low, Medium, High }

    Rl.Shader _depthShader, _depthInstancedShader, _skyShader;
    Rl.Material _depthMaterial, _depthInstancedMaterial;
    LightLocations _lightLocs, _lightInstancedLocs;
    SkyLocations _skyLocs;
    DepthTarget _far, _near;
    Rl.Texture2D _cornerTex, _detailTex, _cloudTex;
    Rl.Texture2D DetailTex
    {
        get
        {
            if (_detailTex.Id != 0) return _detailTex;
            _detailTex = GetTexture(SurfaceNoise.Detail);
            // The detail fades out by a few metres, where a step between its levels cannot be seen: one level
            // is read instead of two, about half the cost of the look-up in software rendering.
            Rlgl.TextureParameters(_detailTex.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
            return _detailTex;
        }
    }
    Rl.Texture2D CloudTex => _cloudTex.Id != 0 ? _cloudTex : _cloudTex = GetTexture(SurfaceNoise.CloudLayers);
    bool _cornerReady;
    Vector4 _cornerArea, _sizes;

    IReadOnlyList<Mesh> _casters = Array.Empty<Mesh>();
    readonly HashSet<Mesh> _casterSet = new(ReferenceEqualityComparer.Instance);
    bool _farDirty;
    Vector3 _farSun;
    // Both maps look along the sun; only their projections differ.
    Matrix4x4 _farProj = Matrix4x4.Identity, _nearProj = Matrix4x4.Identity;
    bool _farReady, _nearReady;

    // What moved near the eye this frame, drawn into the near map at the end of the pass.
    readonly List<(GpuMesh mesh, int start, int count)> _nearDraws = new();
    readonly List<Matrix4x4> _nearWorlds = new();
    Vector3 _eye, _sunDir = new(0.3f, -1f, 0.5f);
    Quality _quality = Quality.High;
    bool _recordNear;

    struct DepthTarget
    {
        public uint Fbo, Depth, Color;
        public int Size;
        public bool Valid => Fbo != 0;
    }

    /// <summary>The lit shaders of one quality; software rendering pays for every line a pixel runs, so each quality gets its own.</summary>
    sealed class LitVariant
    {
        public readonly Rl.Shader Plain, Instanced;
        public readonly ShaderLocations Locs, InstancedLocs;
        public readonly LightLocations Light, InstancedLight;
        /// <summary>The same without the near detail layer, for what lies wholly beyond it; made when first drawn.</summary>
        public LitVariant Far;
        readonly int _quality;

        public LitVariant(int quality, bool detail = true)
        {
            _quality = quality;
            string what = (quality switch { 0 => "low", 1 => "medium", _ => "high" }) + (detail ? "" : " far");
            string fragment = LitShaders.WithQuality(LitShaders.Fragment, quality, DepthCompare.Available, detail);
            Plain = LoadShader(LitShaders.WithQuality(LitShaders.Vertex, quality), fragment, "plain " + what);
            Instanced = LoadShader(LitShaders.WithQuality(LitShaders.VertexInstanced, quality), fragment, "instanced " + what);
            unsafe
            {
                // raylib 5.5 feeds instance transforms to the attribute at the model-matrix slot.
                Instanced.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
            }
            Locs = new ShaderLocations(Plain);
            InstancedLocs = new ShaderLocations(Instanced);
            Light = new LightLocations(Plain);
            InstancedLight = new LightLocations(Instanced);
        }

        /// <summary>The far shaders; the low quality has no detail layer, so it is its own.</summary>
        public LitVariant MakeFar() => Far ??= _quality == 0 ? this : new LitVariant(_quality, detail: false);

        public void Unload()
        {
            Raylib.UnloadShader(Plain);
            Raylib.UnloadShader(Instanced);
            if (Far is { } far && far != this) far.Unload();
        }
    }

    readonly LitVariant[] _variants = new LitVariant[3];
    LitVariant _variant;

    LitVariant Variant(Quality q) => _variants[(int)q] ??= new LitVariant((int)q);

    void UseVariant(LitVariant v)
    {
        if (_variant == v) return;
        _variant = v;
        _shader = v.Plain;
        _instancedShader = v.Instanced;
        _locs = v.Locs;
        _instancedLocs = v.InstancedLocs;
        _lightLocs = v.Light;
        _lightInstancedLocs = v.InstancedLight;
        _material.Shader = v.Plain;
        _instancedMaterial.Shader = v.Instanced;
    }

    void InitLight()
    {
        _depthShader = Raylib.LoadShaderFromMemory(LitShaders.DepthVertex, LitShaders.DepthFragment);
        _depthInstancedShader = Raylib.LoadShaderFromMemory(LitShaders.DepthVertexInstanced, LitShaders.DepthFragment);
        _skyShader = Raylib.LoadShaderFromMemory(LitShaders.SkyVertex, LitShaders.SkyFragment);
        unsafe
        {
            _depthInstancedShader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstancedShader, "instanceTransform");
        }
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _depthInstancedMaterial = Raylib.LoadMaterialDefault();
        _depthInstancedMaterial.Shader = _depthInstancedShader;
        _skyLocs = new SkyLocations(_skyShader);
        // The noise is made on a worker and uploaded when the first world is drawn: menus come first.
        SurfaceNoise.Prepare();
        _cornerTex = _white;
    }

    static Quality CurrentQuality() => QualityFor(PlayerOptions.Current?.graphicsQuality, _software.Value);

    internal static Quality QualityFor(string setting, bool software) => setting switch
    {
        "low" => Quality.Low,
        "medium" => Quality.Medium,
        "high" => Quality.High,
        // Left to the game: a processor-drawn picture keeps its frame rate with the baked light only.
        _ => software ? Quality.Medium : Quality.High,
    };

    static readonly Lazy<bool> _software = new(() => GlInfo.IsSoftware(GlInfo.Renderer()));

    public void SetShadowCasters(IReadOnlyList<Mesh> staticScenery)
    {
        _casters = staticScenery ?? Array.Empty<Mesh>();
        _casterSet.Clear();
        foreach (var m in _casters) if (m is not null) _casterSet.Add(m);
        _farDirty = true;
        _cornerReady = false;
    }

    /// <summary>Before the world pass: bakes what changed, sets the shadow uniforms and textures for both lit shaders.</summary>
    void PrepareLight(in CameraView camera, in LightingSetup lighting, Vector3 sunDir)
    {
        _quality = CurrentQuality();
        PickVariants(Variant(_quality));
        _eye = camera.position;
        _sunDir = sunDir;
        if (_quality != Quality.Low)
        {
            if (!_cornerReady) BakeCorners();
            if (_farDirty || Vector3.DistanceSquared(_farSun, sunDir) > 1e-6f) BakeFar(sunDir);
        }
        _recordNear = _quality == Quality.High;
        _nearDraws.Clear();
        _nearWorlds.Clear();

        var shading = new Int4(
            _quality != Quality.Low && _farReady ? 1 : 0,
            _quality == Quality.High && _nearReady ? 1 : 0,
            _quality != Quality.Low && _cornerReady && _cornerTex.Id != _white.Id ? 1 : 0,
            _quality != Quality.Low ? 1 : 0);
        _sizes = new Vector4(FarTexels, NearTexels, DetailDistance, _sizes.W);
        var farVP = SunLightMath.SunView(_farReady ? _farSun : sunDir) * _farProj;
        var (scale, offset) = SunLightMath.NearFromFar(_farProj, _nearProj);
        foreach (var v in BothVariants())
        {
            UseVariant(v);
            ApplyLight(_shader, _lightLocs, ref _material, shading, farVP, scale, offset);
            ApplyLight(_instancedShader, _lightInstancedLocs, ref _instancedMaterial, shading, farVP, scale, offset);
        }
    }

    void ApplyLight(Rl.Shader s, in LightLocations locs, ref Rl.Material mat, Int4 shading, in Matrix4x4 farVP, Vector3 nearScale, Vector3 nearOffset)
    {
        Raylib.SetShaderValueMatrix(s, locs.LightFar, Matrix4x4.Transpose(farVP));
        Raylib.SetShaderValue(s, locs.NearScale, nearScale, Rl.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs.NearOffset, nearOffset, Rl.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs.Shading, shading, Rl.ShaderUniformDataType.IVec4);
        Raylib.SetShaderValue(s, locs.Sizes, _sizes, Rl.ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, locs.CornerArea, _cornerArea, Rl.ShaderUniformDataType.Vec4);
        unsafe
        {
            mat.Maps[(int)Rl.MaterialMapIndex.Metalness].Texture = _far.Valid ? DepthTexture(_far) : _white;
            mat.Maps[(int)Rl.MaterialMapIndex.Normal].Texture = _near.Valid ? DepthTexture(_near) : _white;
            mat.Maps[(int)Rl.MaterialMapIndex.Roughness].Texture = _cornerTex;
            mat.Maps[(int)Rl.MaterialMapIndex.Occlusion].Texture = DetailTex;
        }
    }

    static Rl.Texture2D DepthTexture(in DepthTarget t) => new() { Id = t.Depth, Width = t.Size, Height = t.Size, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };

    static DepthTarget MakeDepthTarget(int size)
    {
        var t = new DepthTarget { Size = size, Fbo = Rlgl.LoadFramebuffer() };
        if (t.Fbo == 0) return default;
        t.Depth = Rlgl.LoadTextureDepth(size, size, false);
        DepthCompare.Apply(t.Depth);
        Rlgl.FramebufferAttach(t.Fbo, t.Depth, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(t.Fbo))
        {
            // Older drivers want a colour buffer beside the depth.
            unsafe { t.Color = Rlgl.LoadTexture(null, size, size, Rl.PixelFormat.UncompressedR8G8B8A8, 1); }
            Rlgl.FramebufferAttach(t.Fbo, t.Color, Rl.FramebufferAttachType.ColorChannel0, Rl.FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(t.Fbo))
            {
                FreeTarget(ref t);
                Engine.Debug.LogWarning("Shadows are off: this driver cannot render into a depth texture.");
                return default;
            }
        }
        return t;
    }

    static void FreeTarget(ref DepthTarget t)
    {
        if (t.Fbo != 0) Rlgl.UnloadFramebuffer(t.Fbo);
        if (t.Depth != 0) Rlgl.UnloadTexture(t.Depth);
        if (t.Color != 0) Rlgl.UnloadTexture(t.Color);
        t = default;
    }

    void BakeFar(Vector3 sunDir)
    {
        _farDirty = false;
        _farSun = sunDir;
        _farReady = false;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        int n = 0;
        foreach (var m in _casters)
        {
            if (m is null || m.vertexCount == 0) continue;
            lo = Vector3.Min(lo, m.bounds.min);
            hi = Vector3.Max(hi, m.bounds.max);
            n++;
        }
        if (n == 0) return;
        if (!_far.Valid) _far = MakeDepthTarget(FarTexels);
        if (!_far.Valid) return;
        var view = SunLightMath.SunView(sunDir);
        var proj = SunLightMath.FitBox(view, lo, hi);
        RenderDepth(_far, view, proj, () =>
        {
            foreach (var m in _casters)
            {
                if (m is null || m.vertexCount == 0) continue;
                foreach (var part in GetMesh(m).Parts) { Raylib.DrawMesh(part, _depthMaterial, Matrix4x4.Identity); _drawCalls++; }
            }
        });
        _farProj = proj;
        _farReady = true;
    }

    /// <summary>After the world pass: what moved near the eye goes into the near map for the next frame.</summary>
    void RenderNearShadows()
    {
        if (!_recordNear) { _nearReady = false; return; }
        if (!_near.Valid) _near = MakeDepthTarget(NearTexels);
        if (!_near.Valid) return;
        // Drawn along the far map's sun, so one set of coordinates serves both.
        var view = SunLightMath.SunView(_farReady ? _farSun : _sunDir);
        var proj = SunLightMath.AroundPoint(view, _eye, NearHalfSize, NearDepth, NearTexels);
        RenderDepth(_near, view, proj, () =>
        {
            foreach (var (mesh, start, count) in _nearDraws)
            {
                if (count == 1)
                    foreach (var part in mesh.Parts) { Raylib.DrawMesh(part, _depthMaterial, _nearWorlds[start]); _drawCalls++; }
                else
                    unsafe
                    {
                        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_nearWorlds).Slice(start, count);
                        fixed (Matrix4x4* p = span)
                            foreach (var part in mesh.Parts) { Raylib.DrawMeshInstanced(part, _depthInstancedMaterial, p, count); _drawCalls++; }
                    }
            }
        });
        _nearProj = proj;
        _nearReady = true;
        _nearDraws.Clear();
        _nearWorlds.Clear();
    }

    void RenderDepth(in DepthTarget target, Matrix4x4 view, Matrix4x4 proj, Action draw)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Fbo);
        Rlgl.Viewport(0, 0, target.Size, target.Size);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        var saved = SaveMatrices();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.LoadIdentity();
        MultMatrix(proj);
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        MultMatrix(view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        draw();
        Rlgl.DrawRenderBatchActive();
        RestoreMatrices(saved);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
    }

    /// <summary>Remembers a draw of something that moves, near enough to throw a shadow the player sees.</summary>
    void RecordCaster(Mesh mesh, Material material, GpuMesh gpu, in Matrix4x4 transposedWorld, Vector3 position)
    {
        if (!_recordNear || material.transparent || material.unlit || _casterSet.Contains(mesh)) return;
        if (_nearWorlds.Count >= MaxNearCasters) return;
        float d2 = Vector3.DistanceSquared(position, _eye);
        // The view model sits at the eye: its shadow would lie on the ground in front of the player.
        if (d2 < OwnBodyRange * OwnBodyRange || d2 > NearCasterRange * NearCasterRange) return;
        _nearDraws.Add((gpu, _nearWorlds.Count, 1));
        _nearWorlds.Add(transposedWorld);
    }

    void RecordCasters(Mesh mesh, Material material, GpuMesh gpu, ReadOnlySpan<Matrix4x4> transposedWorlds)
    {
        if (!_recordNear || material.transparent || material.unlit || _casterSet.Contains(mesh)) return;
        int start = _nearWorlds.Count;
        foreach (var t in transposedWorlds)
        {
            if (_nearWorlds.Count >= MaxNearCasters) break;
            var p = new Vector3(t.M14, t.M24, t.M34);
            float d2 = Vector3.DistanceSquared(p, _eye);
            if (d2 < OwnBodyRange * OwnBodyRange || d2 > NearCasterRange * NearCasterRange) continue;
            _nearWorlds.Add(t);
        }
        if (_nearWorlds.Count > start) _nearDraws.Add((gpu, start, _nearWorlds.Count - start));
    }

    void BakeCorners()
    {
        _cornerReady = true;
        if (_casters.Count == 0) { _cornerTex = _white; return; }
        var field = SunLightMath.BuildHeightField(_casters, 0.25f, 640, 2.4f);
        if (field.Cells == 0) { _cornerTex = _white; return; }
        var patches = GroundPatches(field);
        var pixels = new byte[field.Cells * field.Cells * 4];
        for (int i = 0; i < field.Heights.Length; i++)
        {
            byte b = (byte)Math.Clamp((int)MathF.Round((field.Heights[i] - field.MinY) / field.Range * 255f), 0, 255);
            byte g = (byte)Math.Clamp((int)MathF.Round(patches[i] * 255f), 0, 255);
            pixels[i * 4] = b; pixels[i * 4 + 1] = g; pixels[i * 4 + 2] = b; pixels[i * 4 + 3] = 255;
        }
        if (_cornerTex.Id != 0 && _cornerTex.Id != _white.Id) Raylib.UnloadTexture(_cornerTex);
        unsafe
        {
            fixed (byte* p = pixels) _cornerTex = new Rl.Texture2D
            {
                Id = Rlgl.LoadTexture(p, field.Cells, field.Cells, Rl.PixelFormat.UncompressedR8G8B8A8, 1),
                Width = field.Cells, Height = field.Cells, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8,
            };
        }
        Raylib.SetTextureFilter(_cornerTex, Rl.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_cornerTex, Rl.TextureWrap.Clamp);
        _cornerArea = new Vector4(field.MinX, field.MinZ, 1f / field.Size, field.Range);
        _sizes.W = field.MinY;
    }

    /// <summary>
    /// The wide ground patches over the corner map's cells, so one look-up serves both. Softened by about
    /// half a metre: the map has no smaller levels, and the grain would shimmer in the distance.
    /// </summary>
    static float[] GroundPatches(SunLightMath.HeightField field)
    {
        int n = field.Cells;
        float cell = field.Size / n;
        var patches = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                patches[z * n + x] = SurfaceNoise.Patch(field.MinX + (x + 0.5f) * cell, field.MinZ + (z + 0.5f) * cell);
        SunLightMath.Blur(patches, n, Math.Max(1, (int)MathF.Round(0.25f / cell)));
        return patches;
    }

    // ----- sky -----

    bool _skyPending;
    LightingSetup _skyLight;
    Quaternion _skyRot;
    float _skyFov, _skyAspect;

    /// <summary>Keeps the sky for later: it is drawn once the opaque world is, where nothing covers the far plane.</summary>
    void QueueSky(in LightingSetup l, Quaternion rot, float fovY, float aspect)
    {
        _skyPending = l.sky;
        _skyLight = l;
        _skyRot = rot;
        _skyFov = fovY;
        _skyAspect = aspect;
    }

    /// <summary>Before the first see-through draw, or at the end of the pass.</summary>
    void FlushSky()
    {
        DrawHeldScenery();
        if (!_skyPending) return;
        _skyPending = false;
        if (_batchDirty) { Rlgl.DrawRenderBatchActive(); _batchDirty = false; }
        DrawSky(_skyLight, _skyRot, _skyFov, _skyAspect);
    }

    void DrawSky(in LightingSetup l, Quaternion rot, float fovY, float aspect)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float ty = MathF.Tan(fovY * MathF.PI / 360f);
        Raylib.SetShaderValue(_skyShader, _skyLocs.Right, _camRight, Rl.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_skyShader, _skyLocs.Up, _camUp, Rl.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_skyShader, _skyLocs.Forward, fwd, Rl.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_skyShader, _skyLocs.TanHalf, new Vector2(ty * aspect, ty), Rl.ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_skyShader, _skyLocs.Top, Rgb(l.skyTop), Rl.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_skyShader, _skyLocs.Horizon, Rgb(l.skyHorizon), Rl.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_skyShader, _skyLocs.Ground, Rgb(l.fog ? l.fogColor : l.skyHorizon), Rl.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_skyShader, _skyLocs.SunDir, _sunDir, Rl.ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_skyShader, _skyLocs.SunColor, Rgb(l.sunColor), Rl.ShaderUniformDataType.Vec3);
        float clouds = _quality == Quality.Low ? 0f : Math.Clamp(l.clouds, 0f, 1f);
        Raylib.SetShaderValue(_skyShader, _skyLocs.Clouds, new Vector2(clouds, (float)(Raylib.GetTime() * 0.0025 % 1000.0)), Rl.ShaderUniformDataType.Vec2);

        var saved = SaveMatrices();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        // Straight into the frame, where the world left the far plane open: a picture of its own would
        // make the software rasterizer finish the frame so far and start again, which costs more than it saves.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        ScreenQuad(_skyShader, CloudTex.Id);
        RestoreMatrices(saved);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One quad over the whole viewport, its texture coordinates the position on it.</summary>
    static void ScreenQuad(Rl.Shader shader, uint texture)
    {
        Raylib.BeginShaderMode(shader);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Rl.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    // rlgl's matrix stack is shared by both modes and a push in model-view mode moves later changes to a CPU-side
    // transform, so passes of their own keep the two matrices by value instead.
    static (Matrix4x4 projection, Matrix4x4 modelView) SaveMatrices() => (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());

    static void RestoreMatrices((Matrix4x4 projection, Matrix4x4 modelView) m)
    {
        Rlgl.SetMatrixProjection(m.projection);
        Rlgl.SetMatrixModelView(m.modelView);
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    void DisposeLight()
    {
        FreeTarget(ref _far);
        FreeTarget(ref _near);
        if (_cornerTex.Id != 0 && _cornerTex.Id != _white.Id) Raylib.UnloadTexture(_cornerTex);
        unsafe
        {
            Raylib.MemFree(_depthMaterial.Maps);
            Raylib.MemFree(_depthInstancedMaterial.Maps);
        }
        Raylib.UnloadShader(_depthShader);
        Raylib.UnloadShader(_depthInstancedShader);
        Raylib.UnloadShader(_skyShader);
    }

    readonly record struct Int4(int X, int Y, int Z, int W);

    readonly struct LightLocations
    {
        public readonly int LightFar, NearScale, NearOffset, Shading, Sizes, CornerArea;

        public unsafe LightLocations(Rl.Shader s)
        {
            LightFar = Raylib.GetShaderLocation(s, "lightFar");
            NearScale = Raylib.GetShaderLocation(s, "nearScale");
            NearOffset = Raylib.GetShaderLocation(s, "nearOffset");
            Shading = Raylib.GetShaderLocation(s, "shading");
            Sizes = Raylib.GetShaderLocation(s, "shadowSizes");
            CornerArea = Raylib.GetShaderLocation(s, "cornerArea");
            // raylib binds material maps to the sampler at each map's slot.
            s.Locs[(int)Rl.ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(s, "shadowFar");
            s.Locs[(int)Rl.ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(s, "shadowNear");
            s.Locs[(int)Rl.ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(s, "cornerMap");
            s.Locs[(int)Rl.ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(s, "detailMap");
        }
    }

    readonly struct SkyLocations
    {
        public readonly int Right, Up, Forward, TanHalf, Top, Horizon, Ground, SunDir, SunColor, Clouds;

        public SkyLocations(Rl.Shader s)
        {
            Right = Raylib.GetShaderLocation(s, "camRight");
            Up = Raylib.GetShaderLocation(s, "camUp");
            Forward = Raylib.GetShaderLocation(s, "camForward");
            TanHalf = Raylib.GetShaderLocation(s, "tanHalf");
            Top = Raylib.GetShaderLocation(s, "skyTop");
            Horizon = Raylib.GetShaderLocation(s, "skyHorizon");
            Ground = Raylib.GetShaderLocation(s, "groundColor");
            SunDir = Raylib.GetShaderLocation(s, "sunDir");
            SunColor = Raylib.GetShaderLocation(s, "sunColor");
            Clouds = Raylib.GetShaderLocation(s, "clouds");
        }
    }
}
