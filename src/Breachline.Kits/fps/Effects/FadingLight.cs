using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>A point light that dies down over a moment and removes itself: the glow of a blast on what is around it.</summary>
public sealed class FadingLight : Behaviour
{
    public float duration = 0.4f;
    [NonSerialized] Light _light;
    [NonSerialized] float _start, _age;

    public static FadingLight Spawn(Vector3 position, Color color, float intensity, float range, float duration)
    {
        var go = new GameObject("Blast Light");
        go.transform.position = position;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = color;
        light.intensity = intensity;
        light.range = range;
        var f = go.AddComponent<FadingLight>();
        f._light = light;
        f._start = intensity;
        f.duration = MathF.Max(0.05f, duration);
        return f;
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        float k = 1f - _age / duration;
        if (k <= 0f) { Destroy(gameObject); return; }
        if (_light != null) _light.intensity = _start * k * k;
    }
}
