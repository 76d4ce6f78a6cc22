/*
 * Checks which clip each SoundController cue plays, on which source and under which switch, and
 * that one controller survives scene changes. Most tests build a menu scene with the fixture's
 * controller, call cues, run a frame and compare the backend's new plays, written as "clip@source"
 * with " loop" added for looping voices. The last test uses the real builder instead. The alias
 * settles the clash between the engine's Object and System.Object.
 */
using Object = Breachline.Engine.Object;

namespace Breachline.Game.Tests.Sound;

public class SoundControllerTests : SoundTest
{
    SoundController Menu()
    {
        SoundController sc = null;
        Scene("menu", () => sc = Controller());
        return sc;
    }

    /// <summary>
    /// Attribute rows can only carry constants, so a row names its cue and this table turns the
    /// name into a call. A name used in a row must have an entry here.
    /// </summary>
    static readonly Dictionary<string, Action<SoundController>> Cues = new()
    {
        ["ButtonClickPlay"] = s => s.ButtonClickPlay(),
        ["PlayButtonClickPlay"] = s => s.PlayButtonClickPlay(),
        ["RewardSoundPlay"] = s => s.RewardSoundPlay(),
        ["MenuMusicPlay"] = s => s.MenuMusicPlay(),
        ["InGamePlay"] = s => s.InGamePlay(),
        ["GameOverSound"] = s => s.GameOverSound(),
        ["GameComplete"] = s => s.GameComplete(),
        ["CashCountSound"] = s => s.CashCountSound(),
        ["CheckPointSound"] = s => s.CheckPointSound(),
    };

    [Theory]
    // cue, the switch it follows, what it plays when that switch is on
    [InlineData("ButtonClickPlay", "sound", "btnClickSound@Effects")]
    [InlineData("PlayButtonClickPlay", "sound", "playButtonClick@Effects")]
    [InlineData("RewardSoundPlay", "sound", "rewardSound@Effects")]
    [InlineData("MenuMusicPlay", "music", "menuMusic@Music loop")]
    [InlineData("InGamePlay", "music", "ingameMusic@Music loop")]
    [InlineData("GameOverSound", "music", "gameOverMusic@Effects")]
    [InlineData("GameComplete", "music", "gameComplete@Music")]
    [InlineData("CashCountSound", "music", "cashCountSound@Effects")]
    [InlineData("CheckPointSound", "music", "checkPointSound@Effects")]
    public void Each_cue_plays_its_clip_on_its_source_only_while_its_own_switch_is_on(string cue, string follows, string plays)
    {
        var sc = Menu();
        // The two mixed pairs matter most: a cue tied to the wrong switch would pass with both on
        // or both off, but fails when they differ.
        foreach (var (soundOn, musicOn) in new[] { (true, true), (true, false), (false, true), (false, false) })
        {
            Switches(soundOn, musicOn);
            // Both sources are silenced before counting, so music left from the previous pass
            // cannot affect this one.
            sc.audioLoop.Stop();
            sc.audioPlayOneShoot.Stop();
            Frame();
            int before = Audio.Plays.Count;

            Cues[cue](sc);
            Frame();

            bool on = follows == "sound" ? soundOn : musicOn;
            Assert.Equal(on ? new[] { plays } : Array.Empty<string>(), PlaysSince(before));
        }
    }

    [Fact]
    public void A_fresh_install_plays_music_and_sounds()
    {
        var sc = Menu();

        sc.MenuMusicPlay();
        sc.ButtonClickPlay();
        Frame();

        // Counting from 0 covers the building of the scene too, so the controller must not play
        // anything by itself. Neither switch is written in this test.
        Assert.Equal(new[] { "menuMusic@Music loop", "btnClickSound@Effects" }, PlaysSince(0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stopping_the_music_and_entering_a_level_stop_whatever_the_music_source_plays(bool musicOn)
    {
        var sc = Menu();
        sc.MenuMusicPlay();
        Frame();
        // Set only after the theme has started, so in the music-off case a track is really playing
        // when the level is entered.
        Switches(soundOn: true, musicOn);

        sc.InGamePlay();
        Frame();
        // With music off, entering a level still silences the menu theme.
        Assert.Equal(musicOn, sc.audioLoop.isPlaying);

        sc.StopMusicPlay();
        Frame();
        Assert.False(sc.audioLoop.isPlaying);
    }

    [Fact]
    public void At_level_completion_the_music_stops_and_the_jingle_plays_on_that_same_source()
    {
        var sc = Menu();
        sc.InGamePlay();
        Frame();
        int before = Audio.Plays.Count;

        sc.StopMusicPlay();
        sc.GameComplete();
        Frame();

        // The jingle carries no " loop" although its source is set to loop, because it is played
        // as a one-shot.
        Assert.Equal(new[] { "gameComplete@Music" }, PlaysSince(before));
        // The play just before the count is the level's music, so its voice is the one that must
        // have been stopped.
        Assert.Contains(Audio.Plays[before - 1].Voice, Audio.Stopped);
    }

    [Fact]
    public void A_one_shot_does_not_cut_the_music_playing_on_its_source()
    {
        var sc = Menu();
        sc.MenuMusicPlay();
        Frame();

        // Unlike level completion, the music is not stopped first, so jingle and theme must sound
        // together on one source.
        sc.GameComplete();
        Frame();

        Assert.Empty(Audio.Stopped);
        Assert.True(sc.audioLoop.isPlaying);
    }

    [Fact]
    public void A_cue_without_a_clip_plays_nothing()
    {
        var sc = Menu();
        // One clip of each kind is removed, so both the one-shot path and the looping path are
        // tried with null.
        sc.btnClickSound = null;
        sc.menuMusic = null;

        sc.ButtonClickPlay();
        sc.MenuMusicPlay();
        Frame();

        Assert.Empty(Audio.Plays);
    }

    [Fact]
    public void A_scene_with_its_own_controller_keeps_the_first_one_with_its_clips_and_sources()
    {
        var first = Menu();
        var firstLoop = first.audioLoop;

        // The prefix shows whose clips are in use: had the newcomer won, the last play would be
        // "second ingameMusic".
        Scene("gameplay", () => Controller(clipPrefix: "second "));
        Frame();

        var all = Object.FindObjectsOfType<SoundController>();
        // Single also fails if the newcomer is still present beside the first, so the duplicate
        // has to be gone by now, not merely ignored.
        Assert.Same(first, Assert.Single(all));
        Assert.Same(first, SoundController.instance_);
        Assert.Same(firstLoop, first.audioLoop);
        first.InGamePlay();
        Frame();
        Assert.Equal("ingameMusic", Audio.Plays[^1].Clip);

        // And so on for every later scene.
        Scene("menu again", () => Controller(clipPrefix: "third "));
        Frame();
        Assert.Same(first, Assert.Single(Object.FindObjectsOfType<SoundController>()));
    }

    [Fact]
    public void The_built_controller_gives_every_cue_a_generated_clip_and_loops_only_the_music()
    {
        SoundController sc = null;
        Scene("menu", () => sc = SoundControllerBuilder.Build());

        var clips = new[] { sc.menuMusic, sc.btnClickSound, sc.ingameMusic, sc.gameOverMusic, sc.gameComplete, sc.cashCountSound, sc.checkPointSound, sc.playButtonClick, sc.rewardSound };
        Assert.All(clips, c => Assert.True(c != null && c.length > 0));
        // Names are compared as well as presence, so a clip assigned to two cues by mistake would
        // be caught.
        Assert.Equal(clips.Length, clips.Select(c => c.name).Distinct().Count());
        Assert.Same(SoundLibrary.MenuMusic, sc.menuMusic);
        Assert.Same(SoundLibrary.GameMusic, sc.ingameMusic);
        Assert.True(sc.audioLoop.loop);
        Assert.False(sc.audioPlayOneShoot.loop);
        Assert.NotSame(sc.audioLoop, sc.audioPlayOneShoot);
        // Nothing sounds until a cue asks.
        Assert.Empty(Audio.Plays);
    }
}
