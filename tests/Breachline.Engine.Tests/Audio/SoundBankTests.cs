/*
 * Follows a sound from SoundBank.Define to its samples. Define stores a recipe under a name, Get
 * hands out one shared clip without running it, and reading the clip's samples runs it; Generate
 * builds a separate clip each time. The bank is static and refuses a name twice, so each test
 * defines names of its own.
 */
namespace Breachline.Engine.Tests.Audio;

public class SoundBankTests
{
    [Fact]
    public void A_defined_sound_is_made_once_on_first_ask_and_then_shared()
    {
        int made = 0;
        var lazy = SoundBank.Define("BankTestTone", () => { made++; var b = Synth.Buffer(0.1f); Synth.Tone(b, Waveform.Sine, 440f, 0.5f); return b; });
        Assert.Equal(0, made);
        Assert.Contains("BankTestTone", SoundBank.Names);
        var clip = SoundBank.Get("BankTestTone");
        Assert.Same(clip, SoundBank.Get("BankTestTone"));
        Assert.Same(clip, lazy.Value);
        Assert.Equal(("BankTestTone", 1, Synth.Rate), (clip.name, clip.channels, clip.frequency));
        Assert.Equal(0, made);   // handing out the clip makes nothing; its samples are made when needed
        Assert.False(clip.isReady);
        // Asking for the sample count is what runs the recipe, so isReady and the run count change
        // only from here on.
        Assert.Equal(Synth.Frames(0.1f), clip.samples);
        Assert.True(clip.isReady);
        Assert.Equal(1, made);

        var fresh = SoundBank.Generate("BankTestTone");
        Assert.NotSame(clip, fresh);
        // A different clip object with equal samples: the recipe gives the same result when run
        // again.
        Assert.True(clip.Data.SequenceEqual(fresh.Data));
    }

    [Fact]
    public void A_second_sound_under_a_name_already_defined_is_refused()
    {
        SoundBank.Define("BankTestTwice", () => Synth.Buffer(0.05f));
        var e = Assert.Throws<ArgumentException>(() => SoundBank.Define("BankTestTwice", () => Synth.Buffer(0.05f)));
        Assert.Contains("BankTestTwice", e.Message);
    }

    [Theory]
    [InlineData("NoSuchSound")]
    [InlineData(null)]
    public void An_unknown_name_gives_no_sound(string name)
    {
        Assert.Null(SoundBank.Get(name));
        Assert.Null(SoundBank.Generate(name));
    }
}
