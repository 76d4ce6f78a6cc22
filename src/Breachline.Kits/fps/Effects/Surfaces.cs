using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>What a surface is made of, for the sound of a bullet striking it and of a step on it.</summary>
public enum SurfaceKind { Concrete, Metal, Wood, Dirt }

/// <summary>Tells a surface's kind from the names of its material and texture (the scenery's own words for them).</summary>
public static class Surfaces
{
    static readonly (string word, SurfaceKind kind)[] Words =
    {
        ("metal", SurfaceKind.Metal), ("container", SurfaceKind.Metal), ("barrel", SurfaceKind.Metal), ("car", SurfaceKind.Metal),
        ("roof", SurfaceKind.Metal), ("pole", SurfaceKind.Metal), ("steel", SurfaceKind.Metal), ("door", SurfaceKind.Metal),
        ("wood", SurfaceKind.Wood), ("crate", SurfaceKind.Wood), ("plank", SurfaceKind.Wood), ("pallet", SurfaceKind.Wood), ("bark", SurfaceKind.Wood),
        ("dirt", SurfaceKind.Dirt), ("sand", SurfaceKind.Dirt), ("ground", SurfaceKind.Dirt), ("leaves", SurfaceKind.Dirt), ("grass", SurfaceKind.Dirt),
    };

    /// <summary>The kind a name speaks of ("Map container-red" is metal); concrete when it names none.</summary>
    public static SurfaceKind OfName(string name)
    {
        if (string.IsNullOrEmpty(name)) return SurfaceKind.Concrete;
        foreach (var (word, kind) in Words)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return kind;
        return SurfaceKind.Concrete;
    }

    /// <summary>The kind of what a collider shows: its own renderer's material, else the first one below it.</summary>
    public static SurfaceKind Of(Collider c)
    {
        if (c == null) return SurfaceKind.Concrete;
        var mr = c.GetComponent<MeshRenderer>() ?? c.GetComponentInChildren<MeshRenderer>();
        var m = mr != null ? mr.material : null;
        if (m == null) return OfName(c.gameObject.name);
        var kind = OfName(m.name);
        return kind != SurfaceKind.Concrete || m.texture == null ? kind : OfName(m.texture.name);
    }
}
