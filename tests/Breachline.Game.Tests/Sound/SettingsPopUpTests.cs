/*
 * Checks the sound and music switches of the options screen: the saved keys, the icons and what is
 * heard. Open() stores the wanted switches, builds the menu with a controller and the audio page,
 * and keeps both the controller and the popup for the test. Tests then press the switches and
 * compare saved values, icon names and new plays. The keys are stored inverted: 0 means on, and
 * any other value means off.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Scenes.Options;

namespace Breachline.Game.Tests.Sound;

public class SettingsPopUpTests : SoundTest
{
    SoundController _sc;
    SettingsPopUp _popup;

    /// <summary>The menu with a controller and the options screen on its audio page (where the popup's switches live), after its first frame.</summary>
    void Open(bool? soundOn = null, bool? musicOn = null)
    {
        // A null argument leaves the key as it is, so the case of a key that was never saved can
        // be tested. The keys are written before the scene is built because the popup takes its
        // icons from them when it first appears.
        if (soundOn is bool s) PlayerPrefs.SetInt(SavedKeys.IsSoundOn, s ? 0 : 1);
        if (musicOn is bool m) PlayerPrefs.SetInt(SavedKeys.IsMusicOn, m ? 0 : 1);
        Scene("menu", () =>
        {
            _sc = Controller();
            var frame = UIFactory.CreateRect("Frame", UIFactory.CreateCanvas().transform);
            frame.Place(new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
            var options = OptionsBuilder.Build(frame, onClose: () => { }, handlesCancel: false);
            // Looked up by name, so the order of the pages can change without breaking these
            // tests.
            options.ShowPage(Array.IndexOf(OptionsScreen.PageNames, "AUDIO"));
            _popup = options.GetComponentInChildren<SettingsPopUp>();
        });
    }

    /// <summary>
    /// The sound switch has a longer object name than its short name here: "Sound" finds "Sound
    /// effects Switch", while "Music" finds "Music Switch".
    /// </summary>
    void Press(string button) => _popup.transform.Find((button == "Sound" ? "Sound effects" : button) + " Switch").GetComponent<Button>().Press();

    (string sound, string music) Icons() => (_popup.soundImg.activeSprite.name, _popup.musicImg.activeSprite.name);

    [Theory]
    // saved IsSoundOn / IsMusicOn (null: never saved) -> icons
    [InlineData(null, null, "speakerOn", "musicOn")]
    [InlineData(1, 0, "speakerOff", "musicOn")]
    [InlineData(0, 1, "speakerOn", "musicOff")]
    [InlineData(1, 1, "speakerOff", "musicOff")]
    [InlineData(7, 0, "speakerOff", "musicOn")] // any value but 0 is off
    public void The_icons_show_the_stored_switches_when_the_popup_first_appears(int? sound, int? music, string soundIcon, string musicIcon)
    {
        // Written directly because Open's bool arguments can only store 0 or 1, and one row needs
        // 7.
        if (sound is int s) PlayerPrefs.SetInt(SavedKeys.IsSoundOn, s);
        if (music is int m) PlayerPrefs.SetInt(SavedKeys.IsMusicOn, m);

        Open();

        Assert.Equal((soundIcon, musicIcon), Icons());
    }

    [Fact]
    public void Switching_sound_off_is_silent_and_switching_it_back_on_is_heard()
    {
        Open();
        int before = Audio.Plays.Count;

        Press("Sound");
        Frame();
        Assert.Equal(1, Saved(SavedKeys.IsSoundOn));
        Assert.Equal("speakerOff", Icons().sound);
        // The click obeys the switch as it stands after the press: turning sound off is silent,
        // turning it on gives one click.
        Assert.Empty(PlaysSince(before));

        Press("Sound");
        Frame();
        Assert.Equal(0, Saved(SavedKeys.IsSoundOn));
        Assert.Equal("speakerOn", Icons().sound);
        Assert.Equal(new[] { "btnClickSound@Effects" }, PlaysSince(before));
        Assert.Contains(Log.Lines, l => l.line.EndsWith("Sound on: False", StringComparison.Ordinal));
    }

    [Fact]
    public void Switching_music_off_stops_the_music_and_switching_it_on_starts_the_menu_theme()
    {
        Open();
        _sc.InGamePlay(); // whatever plays, the switch stops it
        Frame();
        int before = Audio.Plays.Count;

        Press("Music");
        Frame();
        Assert.Equal(1, Saved(SavedKeys.IsMusicOn));
        Assert.False(_sc.audioLoop.isPlaying);
        Assert.Equal("musicOff", Icons().music);
        // The music switch still clicks, because the click follows the sound switch, which is on.
        Assert.Equal(new[] { "btnClickSound@Effects" }, PlaysSince(before));

        Press("Music");
        Frame();
        Assert.Equal(0, Saved(SavedKeys.IsMusicOn));
        Assert.Equal("musicOn", Icons().music);
        // Even in a level's scene, music coming back on is the menu theme.
        Assert.Equal(new[] { "btnClickSound@Effects", "btnClickSound@Effects", "menuMusic@Music loop" }, PlaysSince(before));
    }

    [Fact]
    public void With_music_off_the_jingles_and_cash_cues_are_silent_while_clicks_still_sound()
    {
        Open(soundOn: true, musicOn: true);
        Press("Music");
        Frame();
        // Counted after the press, so the click of the music switch is left out of the comparison.
        int before = Audio.Plays.Count;

        _sc.GameComplete();
        _sc.GameOverSound();
        _sc.CashCountSound();
        _sc.CheckPointSound();
        _sc.RewardSoundPlay();
        Frame();

        // Of the five cues only the reward follows the sound switch; the other four follow music
        // and stay silent.
        Assert.Equal(new[] { "rewardSound@Effects" }, PlaysSince(before));
    }

    [Fact]
    public void Toggling_sound_twice_returns_the_key_to_on()
    {
        Open();

        // No frame runs between the two presses, so each must update the key at once: from unsaved
        // to 1, then back to 0.
        Press("Sound");
        Press("Sound");

        Assert.Equal(0, Saved(SavedKeys.IsSoundOn));
    }

    [Fact]
    public void Closing_clicks_and_hides_the_popup_which_reopens_with_the_icons_it_had()
    {
        Open();
        Press("Sound"); // icons now say sound off
        int before = Audio.Plays.Count;
        // Makes the stored value disagree with the icon, so a refresh on reopening would show up
        // as "speakerOn". It also lets the closing click be heard.
        PlayerPrefs.SetInt(SavedKeys.IsSoundOn, 0);

        _popup.CloseBtnClick();
        Frame();

        Assert.False(_popup.gameObject.activeSelf);
        Assert.Equal(new[] { "btnClickSound@Effects" }, PlaysSince(before));
        _popup.gameObject.SetActive(true);
        Frame();
        Assert.Equal("speakerOff", Icons().sound); // no refresh on reopening
    }
}
