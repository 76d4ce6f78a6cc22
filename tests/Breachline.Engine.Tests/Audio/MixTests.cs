/*
 * Covers two stages that shape the final mix. The ducking tests start looping music, play effects
 * over it and read the music voice's present volume from the backend together with
 * Audio.MusicDuck. The limiter tests need no runtime: they pass sample buffers straight to
 * MasterLimiter.Process, which rewrites them in place, and inspect the samples and the gain left
 * behind.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.Audio;

public sealed class MusicDuckingTests : AudioTest
{
    AudioSource _music;
    /// <summary>
    /// Kept from the start because LastPlay moves on to each effect played afterwards.
    /// </summary>
    int _musicVoice;

    float MusicVolume => Backend.State(_musicVoice)!.Value.volume;

    /// <summary>
    /// Must run before MusicVolume is read. It steps a frame so that LastPlay is the music when its
    /// voice is noted.
    /// </summary>
    void StartMusic()
    {
        _music = Source("Music");
        _music.channel = AudioChannel.Music;
        _music.volume = 0.6f;
        _music.clip = Clip("theme", 20f);
        _music.loop = true;
        _music.Play();
        Rt.Step(1f / 60f);
        _musicVoice = LastPlay.Voice;
    }

    /// <summary>
    /// The ducks value is the share of the music's volume taken away: 0.4 leaves 60 percent, so
    /// music at 0.6 drops to 0.36.
    /// </summary>
    static AudioClip Loud(string name, float ducks, float seconds = 0.5f)
    {
        var c = Clip(name, seconds);
        c.ducksMusic = ducks;
        return c;
    }

    [Fact]
    public void A_gunshot_dips_the_music_and_the_music_comes_back_to_its_volume_after_it()
    {
        StartMusic();
        Assert.Equal(0.6f, MusicVolume, 4);
        var gun = Source("Gun");
        gun.PlayOneShot(Loud("shot", 0.4f));
        Frames(0.05f);
        Assert.Equal(0.6f * (1f - 0.4f), MusicVolume, 2);

        // The shot lasts 0.5 s, which leaves about 1.5 s for the music to recover; the duck must
        // settle at exactly zero.
        Frames(2f);
        Assert.Equal(0.6f, MusicVolume, 4);
        Assert.Equal(0f, Audio.MusicDuck);
    }

    [Fact]
    public void A_blast_dips_deeper_than_a_shot_and_the_deeper_dip_holds()
    {
        StartMusic();
        var world = Source("World");
        world.PlayOneShot(Loud("blast", 0.75f, 2.8f));
        Frames(0.05f);
        world.PlayOneShot(Loud("shot", 0.3f));
        Frames(0.05f);
        // The deepest dip wins. The later 0.3 neither replaces the blast's 0.75 nor adds to it, so
        // the music stays at 0.6 * 0.25 = 0.15.
        Assert.Equal(0.75f, Audio.MusicDuck, 3);
        Assert.Equal(0.6f * 0.25f, MusicVolume, 2);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other two: no duck value, a channel other than
    /// Effects, or a volume of zero.
    /// </summary>
    public static TheoryData<string, AudioChannel, float, float> Silent => new()
    {
        { "a clip that does not duck", AudioChannel.Effects, 0f, 1f },
        { "an interface cue", AudioChannel.Interface, 0.5f, 1f },
        { "a shot on a muted source", AudioChannel.Effects, 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Silent))]
    public void Only_effects_that_duck_and_are_heard_lower_the_music(string what, AudioChannel channel, float ducks, float volume)
    {
        StartMusic();
        var s = Source(what);
        s.channel = channel;
        s.volume = volume;
        s.PlayOneShot(Loud("cue", ducks));
        Frames(0.05f);
        Assert.Equal(0.6f, MusicVolume, 4);
    }

    [Fact]
    public void A_far_shot_dips_the_music_less_than_a_near_one()
    {
        Listener();
        StartMusic();
        var far = Source("Far", new Vector3(0f, 0f, 60f), spatialBlend: 1f);
        far.minDistance = 4f;
        far.PlayOneShot(Loud("shot", 0.4f));
        Frames(0.05f);
        float farDip = Audio.MusicDuck;
        // Lets the far shot end and the music recover, so the near reading is not mixed with the
        // first dip.
        Frames(2f);
        var near = Source("Near", new Vector3(0f, 0f, 1f), spatialBlend: 1f);
        near.minDistance = 4f;
        near.PlayOneShot(Loud("shot", 0.4f));
        Frames(0.05f);
        // With a minimum distance of 4, the shot at 60 units is heard at 4 / 60, about 0.07, and
        // the one at 1 unit in full. The dip follows the loudness heard, so it must be well under
        // half.
        Assert.True(farDip > 0f && farDip < Audio.MusicDuck * 0.5f, $"far {farDip}, near {Audio.MusicDuck}");
    }
}

public class MasterLimiterTests
{
    /// <summary>
    /// Interleaved samples of a 440 Hz tone at 44100 frames a second, with the same value in each
    /// channel of a frame.
    /// </summary>
    static float[] Sine(float amplitude, int frames, int channels = 2)
    {
        var b = new float[frames * channels];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++) b[f * channels + c] = amplitude * MathF.Sin(f * 2f * MathF.PI * 440f / 44100f);
        return b;
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(2f)]
    [InlineData(8f)]
    public void Peaks_over_the_ceiling_never_get_through(float amplitude)
    {
        var l = new MasterLimiter(ceiling: 0.89f);
        var b = Sine(amplitude, 44100);
        l.Process(b, 2);
        // The small allowance is for float rounding only. At amplitude 8 the gain has to fall to
        // about 0.89 / 8 = 0.11 without letting the first peaks through.
        Assert.True(b.Max(MathF.Abs) <= 0.89f + 1e-5f);
        // Pressed, not cut to silence: most of the loudness is kept.
        Assert.True(b.Max(MathF.Abs) > 0.8f);
    }

    [Fact]
    public void A_signal_under_the_ceiling_passes_unchanged()
    {
        var l = new MasterLimiter();
        var b = Sine(0.5f, 4410);
        // Process works in place, so the comparison needs a copy made beforehand; the samples must
        // match exactly, not roughly.
        var before = (float[])b.Clone();
        l.Process(b, 2);
        Assert.Equal(before, b);
        Assert.Equal(1f, l.Gain);
    }

    [Fact]
    public void After_a_loud_moment_the_gain_comes_back_and_damaged_samples_become_silence()
    {
        var l = new MasterLimiter(release: 0.1f);
        l.Process(Sine(3f, 441), 2);
        Assert.True(l.Gain < 0.4f);
        // One second of quiet signal is ten times the 0.1 s release, enough for the gain to return
        // almost to 1.
        l.Process(Sine(0.1f, 44100), 2);
        Assert.InRange(l.Gain, 0.99f, 1f);

        // Two stereo frames, each with one damaged sample. The sound one beside the NaN must come
        // through at about 0.2, so the bad value may not spoil the gain.
        var bad = new[] { float.NaN, 0.2f, float.PositiveInfinity, -0.2f };
        l.Process(bad, 2);
        Assert.All(bad, x => Assert.True(float.IsFinite(x)));
        Assert.Equal(0f, bad[0]);
        Assert.Equal(0.2f, bad[1], 3);
    }
}
