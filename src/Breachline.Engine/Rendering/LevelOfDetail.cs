namespace Breachline.Engine;

/// <summary>
/// Which mesh a renderer draws at a distance. Distances count as seen at a 60-degree view, so a narrower
/// view (a scope) brings things near and keeps their full detail.
/// </summary>
public static class LevelOfDetail
{
    /// <summary>The view at which distances count as they stand.</summary>
    public const float ReferenceFieldOfView = 60f;

    /// <summary>The factor, squared, that turns a true squared distance into one counted at the reference view.</summary>
    public static float ZoomSquared(float fieldOfView)
    {
        float zoom = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * Mathf.Deg2Rad / 2f) / MathF.Tan(ReferenceFieldOfView / 2f * Mathf.Deg2Rad);
        return zoom * zoom;
    }

    /// <summary>
    /// The mesh to draw for a renderer whose centre lies this far (squared) from the eye, or null when it is
    /// dropped at that distance (another part stands in for it).
    /// </summary>
    public static Mesh Pick(MeshRenderer mr, float distanceSquared, float zoomSquared)
    {
        float d2 = distanceSquared * zoomSquared;
        if (mr.dropDistance > 0f && d2 > mr.dropDistance * mr.dropDistance) return null;
        if (mr.farMesh is not null && d2 > mr.farDistance * mr.farDistance) return mr.farMesh;
        return mr.mesh;
    }
}
