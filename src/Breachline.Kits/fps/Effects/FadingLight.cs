using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// A point light that dies down over a moment: the glow of a blast on what is around it. A kept one is lit
/// again with <see cref="Flare"/>; one made by <see cref="Spawn"/> removes itself when dark.
/// </summary>
public sealed class FadingLight : Behaviour
{
    public float duration = 0.4f;
    public bool destroyWhenDone;
    [NonSerialized] Light _light;
    [NonSerialized] float _start, _age;

    /// <summary>The light, lit (false once it has died down).</summary>
    public bool isLit => _light != null && _light.enabled;

    public static FadingLight Spawn(Vector3 position, Color color, float intensity, float range, float duration)
    {
        var f = Make(null);
        f.destroyWhenDone = true;
        f.Flare(position, color, intensity, range, duration);
        return f;
    }

    /// <summary>A dark light kept under <paramref name="parent"/> for <see cref="Flare"/>.</summary>
    public static FadingLight Make(Transform parent)
    {
        var go = new GameObject("Blast Light");
        if (parent != null) go.transform.SetParent(parent, false);
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.enabled = false;
        var f = go.AddComponent<FadingLight>();
        f._light = light;
        f.enabled = false;
        return f;
    }

    /// <summary>Lights up at <paramref name="position"/> and dies down over <paramref name="seconds"/>.</summary>
    public void Flare(Vector3 position, Color color, float intensity, float range, float seconds)
    {
        transform.position = position;
        _light.color = color;
        _light.range = range;
        _light.intensity = _start = intensity;
        _light.enabled = true;
        duration = MathF.Max(0.05f, seconds);
        _age = 0f;
        enabled = true;
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        float k = 1f - _age / duration;
        if (k > 0f) { _light.intensity = _start * k * k; return; }
        if (destroyWhenDone) { Destroy(gameObject); return; }
        _light.enabled = false;
        enabled = false;
    }
}
