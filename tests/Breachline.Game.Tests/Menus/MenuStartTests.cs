/*
 * Checks what the main menu reads from and writes to the saved progress when it starts, and how
 * its level buttons, locks, highlight, texts and sounds reflect it. Values are saved before Menu
 * loads the scene, because the start is what is under test. Level indexes count from 0, and level
 * 0 has no lock, so lockButtons[i] belongs to LevelButtons[i + 1]. With the fixture's eight
 * levels, a saved TotalLevels of 5 gives five white buttons and four hidden locks.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Menus;

public class MenuStartTests : MenuTest
{
    [Theory]
    // menu starts on a fresh install -> white buttons, hidden locks, saved TotalLevels and unLockLevels
    [InlineData(1, 2, 1, 2, 3)]
    [InlineData(2, 2, 1, 2, 3)]
    [InlineData(3, 2, 1, 2, 3)]
    public void The_first_start_unlocks_level_1_and_shows_it_open_at_once(int starts, int white, int hidden, int totalLevels, int unLockLevels)
    {
        // Each pass loads the menu again over the same store, so the rows with 2 and 3 starts show
        // that the unlocking is not repeated.
        for (int i = 0; i < starts; i++) Menu();

        Assert.Equal(totalLevels, Saved(SavedKeys.TotalLevels));
        Assert.Equal(unLockLevels, Saved(SavedKeys.unLockLevels));
        Assert.Equal(0, Saved(SavedKeys.SelectedLevel));
        Assert.Equal(white, Ui.LevelButtons.Count(IsWhite));
        // Together with the white count this covers all eight buttons: each is either white or
        // grey.
        Assert.Equal(8 - white, Ui.LevelButtons.Count(IsGrey));
        Assert.Equal(hidden, HiddenLocks);
        Assert.True(Ui.HighlightImgs[0].activeSelf);
    }

    [Fact]
    public void On_the_first_start_level_1_shows_no_lock_and_can_be_chosen()
    {
        var ui = Menu();
        Assert.True(IsWhite(ui.LevelButtons[1]));
        Assert.False(ui.lockButtons[0].activeSelf);

        // Index 1 is the second button, the one whose lock is lockButtons[0].
        ui.SelectLevel(1);

        Assert.Equal(1, Saved(SavedKeys.SelectedLevel));
        Wait(0.5f);
        Assert.Equal(1, GameplayLoads);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_one_level_mission_raises_and_clamps_the_playable_levels_at_every_start(int starts)
    {
        // Must come before Menu, since the scene is built from the content current at that moment.
        UseMission(1);
        for (int i = 0; i < starts; i++) Menu();

        // TotalLevels is held to the mission's single level, while unLockLevels keeps the usual
        // first-start value of 3.
        Assert.Equal(1, Saved(SavedKeys.TotalLevels));
        Assert.Equal(3, Saved(SavedKeys.unLockLevels));
        Assert.Single(Ui.LevelButtons);
        Assert.True(IsWhite(Ui.LevelButtons[0]));
        Assert.Empty(Ui.lockButtons);
    }

    [Fact]
    public void Saved_progress_is_not_touched_when_it_exists()
    {
        // None of the three equals its first-start value (2, 3 and 0), so an overwrite of any of
        // them would show.
        Save(SavedKeys.TotalLevels, 5);
        Save(SavedKeys.unLockLevels, 6);
        Save(SavedKeys.SelectedLevel, 3);

        var ui = Menu();

        Assert.Equal((5, 6, 3), (Saved(SavedKeys.TotalLevels), Saved(SavedKeys.unLockLevels), Saved(SavedKeys.SelectedLevel)));
        Assert.Equal(5, ui.LevelButtons.Count(IsWhite));
        Assert.Equal(4, HiddenLocks);
        Assert.Equal(new[] { 3 }, Enumerable.Range(0, 8).Where(i => ui.HighlightImgs[i].activeSelf));
    }

    [Fact]
    public void Every_child_of_the_level_parent_but_the_last_is_a_level_button()
    {
        var ui = Menu();
        var parent = ui.LevelParent.transform;

        // Eight buttons and one last child without a Button component; a change to the parent's
        // children must keep that one at the end.
        Assert.Equal(9, parent.childCount);
        Assert.Equal(8, ui.LevelButtons.Count);
        for (int i = 0; i < 8; i++) Assert.Same(parent.GetChild(i).gameObject.GetComponent<Button>(), ui.LevelButtons[i]);
        Assert.Null(parent.GetChild(8).gameObject.GetComponent<Button>());
    }

    [Fact]
    public void The_menu_shows_the_missions_name_and_description_and_opens_on_its_first_page()
    {
        var ui = Menu();

        Assert.Equal("Test mission", ui.MissionTitleTxt.text);
        Assert.Equal("Test mission description", ui.MissionDescriptionTxt.text);
        Assert.Equal(UIManager.MainMenu, ui.currentMenu);
        Assert.Same(Screen(UIManager.MainMenu), ui.currentMenuGroup);
    }

    [Fact]
    public void Coming_back_from_a_paused_level_runs_the_menu_at_full_speed()
    {
        // The time scale is static and outlives a scene, so a level left while paused would hand
        // its 0 to the menu.
        Time.timeScale = 0f;
        var ui = Menu();

        Assert.Equal(1f, Time.timeScale);
        Wait(1f);
        Assert.Equal(1f, Screen(UIManager.MainMenu).alpha);
    }

    [Theory]
    // saved sound and music switches (0 is on) -> the start's click heard, the menu music heard
    [InlineData(0, 0, true, true)]
    [InlineData(1, 1, false, false)]
    public void The_menu_start_clicks_as_it_opens_its_first_page_and_starts_the_menu_music(int soundSwitch, int musicSwitch, bool click, bool music)
    {
        Save(SavedKeys.IsSoundOn, soundSwitch);
        Save(SavedKeys.IsMusicOn, musicSwitch);
        Menu();

        // The click must be a single play and the music a looping one, so the loop flag is
        // compared as well as the clip name.
        Assert.Equal(click, Audio.Plays.Any(p => p.Clip == SoundLibrary.UiClick.name && !p.Loop));
        Assert.Equal(music, Audio.Plays.Any(p => p.Clip == SoundLibrary.MenuMusic.name && p.Loop));
    }
}
