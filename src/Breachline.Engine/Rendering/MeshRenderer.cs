namespace Breachline.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public class MeshRenderer : Component
{
    bool _enabled = true;
    public Mesh mesh;
    public Material material;
    public bool castShadows = true;
    /// <summary>
    /// A simpler mesh drawn instead of <see cref="mesh"/> beyond <see cref="farDistance"/> metres of the camera
    /// (measured at a 60-degree view, so a zoomed scope still sees the full one); none when null.
    /// </summary>
    public Mesh farMesh;
    public float farDistance;
    /// <summary>
    /// Beyond this many metres (counted like <see cref="farDistance"/>) it is not drawn at all, for a small part
    /// another part's far mesh stands in for; 0 draws it at any distance.
    /// </summary>
    public float dropDistance;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLive();
        }
    }

    /// <summary>Whether it is drawn this frame.</summary>
    public bool isVisible => _engineLive;

    public Material sharedMaterial
    {
        get => material;
        set => material = value;
    }

    internal override bool WantsLive => _enabled && base.WantsLive;

    [NonSerialized] internal bool _inStaticBatch;
    // The draw group this renderer went to last, and for which mesh, material and set of groups.
    [NonSerialized] internal List<System.Numerics.Matrix4x4> _group;
    [NonSerialized] internal Mesh _groupMesh;
    [NonSerialized] internal Material _groupMaterial;
    [NonSerialized] internal int _groupEpoch;
    // The figure that may stand in for this part (its card, or culling the whole body at once).
    [NonSerialized] internal Impostor _standIn;
    // The world bounding sphere last worked out, and the pose, mesh and mesh bounds it was worked out for.
    [NonSerialized] internal System.Numerics.Vector3 _sphereCentre;
    [NonSerialized] internal float _sphereRadius;
    [NonSerialized] internal int _sphereVersion, _sphereStamp;
    [NonSerialized] internal Mesh _sphereMesh;
    // Where this renderer sits in the render system's live list, plus one (0: not listed).
    [NonSerialized] internal int _liveSlot;

    internal override void OnEngineEnable() => Runtime.Require().GetSystem<RenderSystem>().Add(this);
    internal override void OnEngineDisable() => Runtime.Current?.FindSystem<RenderSystem>()?.Remove(this);

    /// <summary>World-space bounds of the mesh.</summary>
    public Bounds bounds
    {
        get
        {
            if (mesh is null) return new Bounds(transform.position, System.Numerics.Vector3.Zero);
            var b = mesh.bounds;
            var m = transform.localToWorldMatrix;
            var result = new Bounds(System.Numerics.Vector3.Transform(b.center, m), System.Numerics.Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                var corner = b.center + new System.Numerics.Vector3(
                    (i & 1) == 0 ? -b.extents.X : b.extents.X,
                    (i & 2) == 0 ? -b.extents.Y : b.extents.Y,
                    (i & 4) == 0 ? -b.extents.Z : b.extents.Z);
                result.Encapsulate(System.Numerics.Vector3.Transform(corner, m));
            }
            return result;
        }
    }
}
