/*
 * Checks the lighting values that `RenderSystem` derives from the scene's lights and
 * `RenderSettings`. The constructor puts the camera at the origin with a directional sun, a test
 * adds point lights or sky settings, and `Lighting` then reads the setup straight from the system
 * without running a frame.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

public class SceneLightTests : IDisposable
{
    readonly Runtime _rt = new(new RuntimeOptions { Clock = new ManualClock() });

    public SceneLightTests()
    {
        new GameObject("Camera").AddComponent<Camera>().transform.position = Vector3.Zero;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
    }

    public void Dispose() => _rt.Dispose();

    static Light Point(Vector3 at, float intensity, float range)
    {
        var l = new GameObject("Point").AddComponent<Light>();
        l.type = LightType.Point;
        l.transform.position = at;
        l.intensity = intensity;
        l.range = range;
        return l;
    }

    LightingSetup Lighting()
    {
        Assert.True(_rt.GetSystem<RenderSystem>().TryGetView(out _, out var lighting));
        return lighting;
    }

    [Fact]
    public void Without_a_point_light_no_flash_is_drawn()
    {
        // The sun is in the scene here, so a directional light must not count as a flash; a range
        // of 0 means there is none.
        Assert.Equal(0f, Lighting().flashRange);
    }

    [Fact]
    public void The_flash_drawn_is_the_strongest_for_its_distance_and_a_dark_one_counts_for_nothing()
    {
        // Each light would win under a simpler rule: this one has the highest intensity but stands
        // 40 away with a range of 14, and the dark one is the closest.
        Point(new Vector3(0, 0, 40), 3f, 14f);        // a blast far off
        var near = Point(new Vector3(0, 0, 1), 1.4f, 7f); // a muzzle flash at the eye
        Point(new Vector3(0, 0, 0.5f), 0f, 7f);       // switched down to nothing

        var l = Lighting();
        Assert.Equal(near.transform.position, l.flashPosition);
        Assert.Equal(7f, l.flashRange);
        // No colour was set on the light, so the red value of 1.4 shows its intensity multiplied
        // into the colour.
        Assert.Equal(1.4f, l.flashColor.r, 3);
    }

    [Fact]
    public void A_sky_and_its_colours_reach_the_renderer()
    {
        RenderSettings.sky = true;
        RenderSettings.skyTopColor = new Color(0.1f, 0.2f, 0.6f);
        RenderSettings.cloudCover = 3f;
        var l = Lighting();
        Assert.True(l.sky);
        Assert.Equal(0.6f, l.skyTop.b, 3);
        Assert.Equal(1f, l.clouds); // cover is kept within 0..1
    }
}
