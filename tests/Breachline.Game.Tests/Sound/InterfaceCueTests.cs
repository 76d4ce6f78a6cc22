/*
 * Checks that an interface cue reaches the "Effects" source with the right clip, obeys the sound
 * switch, and does nothing when no controller exists. Each test fires a cue, runs a frame, and
 * reads what the recording audio backend gained since a count taken just before the cue.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Sound;

public class InterfaceCueTests : SoundTest
{
    SoundController Menu()
    {
        SoundController sc = null;
        Scene("menu", () => sc = Controller());
        return sc;
    }

    [Theory]
    [InlineData(InterfaceCue.Hover, "UiHover")]
    [InlineData(InterfaceCue.Back, "UiBack")]
    [InlineData(InterfaceCue.Purchase, "UiPurchase")]
    [InlineData(InterfaceCue.Locked, "UiLocked")]
    [InlineData(InterfaceCue.Notice, "UiNotice")]
    public void Each_interface_cue_plays_the_library_clip_on_the_effects_source_only_while_sound_is_on(InterfaceCue cue, string clip)
    {
        Menu();
        foreach (var soundOn in new[] { true, false })
        {
            // Music stays on in both passes, so the silence of the second pass can only come from
            // the sound switch.
            Switches(soundOn, musicOn: true);
            Frame();
            int before = Audio.Plays.Count;
            SoundController.Play(cue);
            Frame();
            Assert.Equal(soundOn ? new[] { clip + "@Effects" } : Array.Empty<string>(), PlaysSince(before));
        }
    }

    [Fact]
    public void A_scene_can_give_a_cue_its_own_clip()
    {
        var sc = Menu();
        sc.lockedSound = AudioClip.Create("buzzer", new float[441]);
        int before = Audio.Plays.Count;
        sc.Cue(InterfaceCue.Locked);
        Frame();
        Assert.Equal(new[] { "buzzer@Effects" }, PlaysSince(before));
    }

    [Fact]
    public void Without_a_sound_controller_a_cue_is_skipped()
    {
        // No scene or controller is built here, and the base constructor has cleared instance_, so
        // the static Play finds no controller.
        Frame();
        SoundController.Play(InterfaceCue.Notice);
        Frame();
        Assert.Empty(Audio.Plays);
    }
}
