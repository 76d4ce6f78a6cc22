using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A figure that can show itself in pictures: one per pose it knows and side it is seen from. A humanoid rig
/// is one; its <see cref="Impostor"/> draws the picture of the moment instead of the parts when the figure is far.
/// </summary>
public interface IFigurePictures
{
    /// <summary>Figures with the same key look alike in the same pose, so they share their pictures.</summary>
    string PictureKey { get; }
    /// <summary>How many poses have a picture.</summary>
    int PictureCount { get; }
    /// <summary>The pose picture that shows the figure as it stands this frame, or -1 when none does (its parts are drawn then).</summary>
    int CurrentPicture { get; }
    /// <summary>The box in the figure's own space that every picture covers.</summary>
    FigureBox PictureBox { get; }
    /// <summary>Puts the parts in the pose of picture <paramref name="picture"/> to paint it; <see cref="RestorePose"/> undoes it.</summary>
    void PoseForPicture(int picture);
    void RestorePose();
}

/// <summary>A box about a figure's upright axis: half its width, its foot and its top, in the figure's own space.</summary>
public readonly record struct FigureBox(float HalfWidth, float Bottom, float Top);

/// <summary>
/// Stands in for the part renderers below its object. Beyond <see cref="cardDistance"/> (counted at a 60-degree
/// view, so a scope brings the parts back) it draws one camera-facing card with the figure's picture for its
/// pose and the side it is seen from; when the sphere about the whole figure is out of view none of its parts
/// is looked at. Switched off, the parts draw as they are.
/// </summary>
public sealed class Impostor : Behaviour
{
    /// <summary>Metres beyond which the card stands in for the parts (when the figure's pose has a picture).</summary>
    public float cardDistance = HumanoidRig.CardDistance;
    /// <summary>A sphere about the whole figure in any pose (lying dead included): its centre this high above the object, this wide.</summary>
    public float centerHeight = 0.9f, radius = 2.4f;

    // Where the pictures come from: a component of this figure, so a copy of it points at the copy's own.
    Component _source;

    [NonSerialized] internal MeshRenderer[] _parts = Array.Empty<MeshRenderer>();
    // Set each drawn frame: the parts are skipped (the card stands in, or the figure is out of view).
    [NonSerialized] internal bool _hidesParts;
    [NonSerialized] internal int _slot = -1;
    [NonSerialized] internal string _slotKey;

    /// <summary>The figure whose pictures this draws.</summary>
    public IFigurePictures source
    {
        get => _source as IFigurePictures;
        set => _source = value as Component;
    }

    /// <summary>Whether the card stood in for the parts in the last drawn frame.</summary>
    public bool showsCard { get; internal set; }

    /// <summary>The parts it stands in for: the opaque mesh renderers below it when it came alive.</summary>
    public IReadOnlyList<MeshRenderer> parts => _parts;

    internal override void OnEngineEnable()
    {
        var list = new List<MeshRenderer>();
        foreach (var mr in GetComponentsInChildren<MeshRenderer>(true))
        {
            // See-through bits (a muzzle flash) keep drawing themselves.
            if (mr.material is { transparent: true }) continue;
            if (mr._standIn is not null && !ReferenceEquals(mr._standIn, this)) continue;
            mr._standIn = this;
            list.Add(mr);
        }
        _parts = list.ToArray();
        _hidesParts = false;
        showsCard = false;
        Runtime.Require().GetSystem<RenderSystem>().Cards.Add(this);
    }

    internal override void OnEngineDisable()
    {
        foreach (var mr in _parts)
            if (ReferenceEquals(mr._standIn, this)) mr._standIn = null;
        _parts = Array.Empty<MeshRenderer>();
        _hidesParts = false;
        showsCard = false;
        Runtime.Current?.FindSystem<RenderSystem>()?.Cards.Remove(this);
    }

    /// <summary>The centre of the sphere about the figure, in the world.</summary>
    internal Vector3 Center => transform.position + new Vector3(0f, centerHeight, 0f);
}
