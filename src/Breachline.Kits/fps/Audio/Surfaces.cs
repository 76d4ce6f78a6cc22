using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>Says outright what an object is made of, for the sounds of steps and hits on it.</summary>
public sealed class SurfaceMaterial : Behaviour
{
    public SurfaceKind kind = SurfaceKind.Concrete;
}

/// <summary>
/// Works out what a collider is made of: a <see cref="SurfaceMaterial"/> on it or above it says so; a hit zone is
/// flesh; otherwise the words in its material, texture, object and layer names decide; concrete when nothing does.
/// </summary>
public static class Surfaces
{
    // First match wins: metal and wood words come before the broad ground words.
    static readonly (string word, SurfaceKind kind)[] Words =
    {
        ("metal", SurfaceKind.Metal), ("steel", SurfaceKind.Metal), ("iron", SurfaceKind.Metal), ("container", SurfaceKind.Metal),
        ("barrel", SurfaceKind.Metal), ("car", SurfaceKind.Metal), ("roof", SurfaceKind.Metal), ("pole", SurfaceKind.Metal),
        ("heli", SurfaceKind.Metal), ("vehicle", SurfaceKind.Metal), ("truck", SurfaceKind.Metal),
        ("wood", SurfaceKind.Wood), ("plank", SurfaceKind.Wood), ("crate", SurfaceKind.Wood), ("pallet", SurfaceKind.Wood),
        ("bark", SurfaceKind.Wood), ("door", SurfaceKind.Wood), ("table", SurfaceKind.Wood), ("tree", SurfaceKind.Wood),
        ("dirt", SurfaceKind.Dirt), ("sand", SurfaceKind.Dirt), ("sandbag", SurfaceKind.Dirt), ("grass", SurfaceKind.Dirt), ("mud", SurfaceKind.Dirt),
        ("soil", SurfaceKind.Dirt), ("terrain", SurfaceKind.Dirt), ("leaves", SurfaceKind.Dirt), ("yard", SurfaceKind.Dirt),
        ("concrete", SurfaceKind.Concrete), ("brick", SurfaceKind.Concrete), ("asphalt", SurfaceKind.Concrete),
        ("stone", SurfaceKind.Concrete), ("tile", SurfaceKind.Concrete), ("road", SurfaceKind.Concrete),
    };

    /// <summary>What <paramref name="collider"/> is made of (concrete when it is null or says nothing).</summary>
    public static SurfaceKind Of(Collider collider)
    {
        if (collider == null) return SurfaceKind.Concrete;
        var tag = collider.GetComponentInParent<SurfaceMaterial>();
        if (tag != null) return tag.kind;
        if (collider.GetComponentInParent<IHitZone>() != null) return SurfaceKind.Flesh;
        var mr = collider.GetComponent<MeshRenderer>();
        var m = mr != null ? mr.sharedMaterial : null;
        return FromName(m?.name) ?? FromName(m?.texture?.name) ?? FromName(collider.gameObject.name)
               ?? FromName(LayerMask.LayerToName(collider.gameObject.layer)) ?? SurfaceKind.Concrete;
    }

    /// <summary>The surface a name speaks of, or null when it names none.</summary>
    public static SurfaceKind? FromName(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var (word, kind) in Words)
            if (Mentions(name, word)) return kind;
        return null;
    }

    // A whole word of the name, or its plural: "car" matches "Prop Car" and "cars" but not "scarf" or "carpet".
    static bool Mentions(string name, string word)
    {
        for (int i = name.IndexOf(word, StringComparison.OrdinalIgnoreCase); i >= 0; i = name.IndexOf(word, i + 1, StringComparison.OrdinalIgnoreCase))
        {
            if (i > 0 && char.IsLetter(name[i - 1])) continue;
            int end = i + word.Length;
            if (end < name.Length && (name[end] == 's' || name[end] == 'S')) end++;
            if (end >= name.Length || !char.IsLetter(name[end])) return true;
        }
        return false;
    }

    /// <summary>What is under <paramref name="feet"/> (a short ray down), ignoring <paramref name="own"/>'s colliders; null over nothing.</summary>
    public static SurfaceKind? Under(Vector3 feet, Transform own, float reach = 0.6f)
    {
        var from = feet + new Vector3(0f, 0.3f, 0f);
        var down = -Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            if (!Physics.Raycast(from, down, out var hit, reach + 0.3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return null;
            if (own == null || !hit.collider.transform.IsChildOf(own)) return Of(hit.collider);
            from = hit.point + down * 0.01f;
        }
        return null;
    }
}
