/*
 * Pins down when, and on which thread, the recipe given to AudioClip.Deferred runs. With
 * makeClipsInBackground on, a played clip counts as playing at once but reaches the backend only
 * after its samples exist; with it off, the frame that plays the clip makes them. The recipes
 * count their runs or wait on a gate that the test opens after stepping frames, so the outcome
 * does not hang on how fast the worker is.
 */
namespace Breachline.Engine.Tests.Audio;

/// <summary>Generated clips whose samples are made when first needed, in the background when the game asks for it.</summary>
public class DeferredClipTests : AudioTest
{
    [Fact]
    public void With_background_making_a_played_clip_starts_once_its_samples_are_made_and_they_are_made_once()
    {
        Audio.makeClipsInBackground = true;
        int made = 0;
        using var gate = new ManualResetEventSlim(false);
        var clip = AudioClip.Deferred("Slow tone", () =>
        {
            // Blocks until the test opens the gate below. A frame that ran the recipe itself would
            // stop here, so getting through the three steps shows that it did not.
            gate.Wait();
            Interlocked.Increment(ref made);
            return new float[AudioClip.DefaultRate];
        }, 1, AudioClip.DefaultRate);
        var src = Source("Speaker");

        src.PlayOneShot(clip);
        for (int i = 0; i < 3; i++) Rt.Step(1f / 60f);
        Assert.Empty(Backend.Plays);        // the frames went on while the worker waits on its recipe
        Assert.True(src.isPlaying);

        gate.Set();
        clip.EnsureMade();                  // joins the worker's making, or makes it here
        Rt.Step(1f / 60f);

        Assert.Equal("Speaker", Assert.Single(Backend.Plays).Source);
        // Whether the worker or EnsureMade got there first, the recipe may run only once.
        Assert.Equal(1, made);
    }

    [Fact]
    public void With_background_making_and_no_device_a_played_clip_is_not_made_in_the_frame_either()
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = new NullAudioBackend(available: false) });
        rt.GetSystem<AudioSystem>().makeClipsInBackground = true;
        using var gate = new ManualResetEventSlim(false);
        // Only the game's thread adds to madeOnGame, so a plain int is enough; the worker takes
        // the other branch.
        int game = Environment.CurrentManagedThreadId, madeOnGame = 0;
        var clip = AudioClip.Deferred("Silent tone", () =>
        {
            // The worker is held until the frames have run; the game's thread would go straight through.
            if (Environment.CurrentManagedThreadId == game) madeOnGame++;
            else gate.Wait(TimeSpan.FromSeconds(10));
            return new float[AudioClip.DefaultRate];
        }, 1, AudioClip.DefaultRate);
        var src = new GameObject("Speaker").AddComponent<AudioSource>();
        rt.Step(1f / 60f);

        src.PlayOneShot(clip);
        for (int i = 0; i < 3; i++) rt.Step(1f / 60f);
        // Opened only after the frames, so samples made by the worker cannot have been ready while
        // they ran.
        gate.Set();

        Assert.Equal(0, madeOnGame);
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void Without_background_making_a_clip_is_made_in_the_frame_that_plays_it()
    {
        // Half a second of mono samples, which gives the length checked below; nothing is made
        // until the step.
        var clip = AudioClip.Deferred("Tone", () => new float[AudioClip.DefaultRate / 2], 1, AudioClip.DefaultRate);
        var src = Source("Speaker");

        src.PlayOneShot(clip);
        Rt.Step(1f / 60f);

        Assert.Single(Backend.Plays);
        Assert.True(clip.isReady);
        Assert.Equal(0.5f, clip.length, 3);
    }

    [Fact]
    public void A_recipe_that_makes_samples_that_do_not_split_into_channels_is_refused_with_the_clip_name()
    {
        // Three values cannot be shared between two channels. Creating the clip does not run the
        // recipe, so the error appears when the samples are first asked for.
        var clip = AudioClip.Deferred("Odd", () => new float[3], 2, AudioClip.DefaultRate);

        var e = Assert.Throws<ArgumentException>(() => clip.samples);
        Assert.Contains("Odd", e.Message);
    }
}
