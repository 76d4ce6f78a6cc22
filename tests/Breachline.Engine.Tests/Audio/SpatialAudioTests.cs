/*
 * Checks the volume and pan that reach the backend for sources placed around a listener. PlayFrom
 * puts a source in the scene, plays a one-shot, steps a frame and returns the recorded play; the
 * listener, or the camera standing in for it, is set up beforehand. Volume is the minimum distance
 * over the distance, and pan runs from -AudioSystem.MaxPan on the left to +AudioSystem.MaxPan on
 * the right.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.Audio;

public class SpatialAudioTests : AudioTest
{
    /// <summary>
    /// Each call makes a new source and returns the values at its start, so any listener has to
    /// exist before the call.
    /// </summary>
    AudioPlay PlayFrom(Vector3 position, float blend = 1f, float min = 1f, float max = 500f)
    {
        var s = Source("enemy", position, blend);
        s.minDistance = min;
        s.maxDistance = max;
        s.PlayOneShot(Clip("shot", 1f));
        Rt.Step(1f / 60f);
        return LastPlay;
    }

    [Fact]
    public void A_source_twice_as_far_away_is_half_as_loud()
    {
        Listener();
        float near = PlayFrom(new Vector3(0, 0, 10)).Volume;
        float far = PlayFrom(new Vector3(0, 0, 20)).Volume;
        // With a minimum distance of 1, ten units give 1 / 10 and twenty give 1 / 20.
        Assert.Equal(0.1f, near, 4);
        Assert.Equal(near / 2f, far, 4);
    }

    /// <summary>
    /// With a minimum of 1 and a maximum of 500, 4 units give 1 / 4 and 500 give 0.002. At 2000 the
    /// distance is held at 500, so the sound stays at 0.002 instead of fading further.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]      // inside the minimum distance: full volume
    [InlineData(4f, 0.25f)]
    [InlineData(500f, 0.002f)]
    [InlineData(2000f, 0.002f)] // held beyond the maximum distance
    public void Loudness_falls_off_as_the_minimum_distance_over_the_distance(float distance, float expected)
    {
        Listener();
        Assert.Equal(expected, PlayFrom(new Vector3(0, 0, distance)).Volume, 4);
    }

    /// <summary>
    /// The side is only a sign: the test multiplies it by AudioSystem.MaxPan. Turning the listener
    /// moves the source to its other side without the source moving.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 1)]     // right of a listener facing +Z
    [InlineData(0f, -5f, 0f, -1)]   // left
    [InlineData(0f, 0f, 5f, 0)]     // straight ahead
    [InlineData(0f, 0f, -5f, 0)]    // straight behind
    [InlineData(180f, 5f, 0f, -1)]  // the listener turned round: +X is now on its left
    [InlineData(90f, 0f, 5f, -1)]   // facing +X, so +Z is on the left
    public void A_source_pans_towards_the_side_it_is_on_from_the_listener(float yaw, float x, float z, int side)
    {
        Listener(yaw);
        float pan = PlayFrom(new Vector3(x, 0, z)).Pan;
        if (side == 0) Assert.Equal(0f, pan, 3);
        else Assert.Equal(side * AudioSystem.MaxPan, pan, 3);
    }

    [Fact]
    public void A_flat_source_ignores_distance_and_direction()
    {
        Listener();
        var p = PlayFrom(new Vector3(100, 0, 0), blend: 0f);
        Assert.Equal(1f, p.Volume, 4);
        Assert.Equal(0f, p.Pan);
    }

    [Fact]
    public void A_half_spatial_source_mixes_flat_and_positional_sound()
    {
        Listener();
        var p = PlayFrom(new Vector3(4, 0, 0), blend: 0.5f);
        // Half of the flat volume 1 plus half of the positional 1 / 4 gives 0.625; the pan is
        // likewise half of what a fully spatial source would get.
        Assert.Equal(0.5f + 0.5f * 0.25f, p.Volume, 4);
        Assert.Equal(0.5f * AudioSystem.MaxPan, p.Pan, 4);
    }

    [Fact]
    public void A_moving_source_has_its_loudness_and_pan_updated_while_it_plays()
    {
        Listener();
        var s = Source("helicopter", new Vector3(-2, 0, 0), 1f);
        s.clip = Clip("rotor", 2f);
        s.loop = true;
        s.Play();
        Rt.Step(1f / 60f);
        Assert.True(LastPlay.Pan < 0f);

        s.transform.position = new Vector3(8, 0, 0);
        Rt.Step(1f / 60f);
        // The recorded play still shows the start on the left, so the new pan and the volume of 1
        // / 8 are read from the voice's present state.
        var now = Backend.State(LastPlay.Voice)!.Value;
        Assert.True(now.pan > 0f);
        Assert.Equal(1f / 8f, now.volume, 4);
    }

    [Fact]
    public void Without_a_listener_the_main_camera_hears()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(10, 0, 0);
        var p = PlayFrom(new Vector3(12, 0, 0));
        // The camera is 2 units from the source, hence 1 / 2. Measured from the origin it would be
        // 1 / 12, so the camera's position must be in use.
        Assert.Equal(0.5f, p.Volume, 4);
        Assert.True(p.Pan > 0f);
    }

    [Fact]
    public void With_nothing_to_hear_from_positional_sources_play_flat()
    {
        // At 50 units a listener would hear 0.02; with neither listener nor camera the distance is
        // left out and the sound plays at full volume in the centre.
        var p = PlayFrom(new Vector3(50, 0, 0));
        Assert.Equal(1f, p.Volume, 4);
        Assert.Equal(0f, p.Pan);
    }

    [Fact]
    public void A_disabled_listener_is_passed_over_for_an_enabled_one()
    {
        // Made first and placed 100 units away, so picking it by mistake would give about 0.01
        // instead of 0.25.
        var off = Listener(position: new Vector3(100, 0, 0));
        off.enabled = false;
        Listener();
        Assert.Equal(0.25f, PlayFrom(new Vector3(0, 0, 4)).Volume, 4);
    }
}
