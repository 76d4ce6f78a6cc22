/*
 * Checks which levels can be started from the menu, what a press on an open or locked one does,
 * and how the lock overlays follow the saved progress. The tests save their keys before Menu
 * builds the screen, then press levels and step time to watch the typed text and the loading of
 * the gameplay scene. Two keys are at work: TotalLevels decides which levels are playable and
 * white, and unLockLevels how many overlays are hidden. A second class covers two separate
 * selection components on small scenes of their own.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Menus;

public class LevelSelectionTests : MenuTest
{
    /// <summary>Level selection open, with three playable levels and level 1 selected.</summary>
    UIManager ThreeLevels()
    {
        Save(SavedKeys.TotalLevels, 3);
        Save(SavedKeys.unLockLevels, 4);
        Save(SavedKeys.SelectedLevel, 1);
        var ui = Menu();
        ui.OpenMenu(UIManager.LevelSelection);
        Wait(1f);
        return ui;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(7, false)]
    public void With_three_playable_levels_the_first_three_are_white_unlocked_and_start_on_a_press(int level, bool playable)
    {
        var ui = ThreeLevels();
        var button = ui.LevelButtons[level];
        Assert.Equal(playable, IsWhite(button));
        Assert.Equal(!playable, IsGrey(button));
        // Overlay i belongs to level i + 1, because the first level has none.
        if (level > 0) Assert.Equal(!playable, ui.lockButtons[level - 1].activeSelf);

        button.Press();
        // The load comes about half a second after the press: none at 0.4 s, one at 0.5 s.
        Wait(0.4f);
        Assert.Equal(0, GameplayLoads);
        Wait(0.1f);

        Assert.Equal(playable ? 1 : 0, GameplayLoads);
        // A refused press leaves the saved selection at 1, and by now at least five characters of
        // the refusal are typed.
        Assert.Equal(playable ? level : 1, Saved(SavedKeys.SelectedLevel));
        if (playable) Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
        else Assert.StartsWith(UIManager.LockedMessage[..5], ui.DescriptionTxt.text);
    }

    /// <summary>
    /// The count is held between 0 and the number of overlays: 0 - 2 hides none, and 31 - 2 = 29
    /// hides just the 7 that a mission of 8 levels has. TotalLevels is 30 in each row, so the
    /// overlays do not depend on it.
    /// </summary>
    [Theory]
    // levels in the mission, saved unLockLevels -> lock overlays hidden (from the first)
    [InlineData(8, 0, 0)]
    [InlineData(8, 2, 0)]
    [InlineData(8, 4, 2)]
    [InlineData(8, 31, 7)]
    [InlineData(31, 31, 29)]
    public void The_menu_hides_the_first_unLockLevels_minus_2_lock_overlays(int levels, int unLockLevels, int hidden)
    {
        UseMission(levels);
        Save(SavedKeys.TotalLevels, 30);
        Save(SavedKeys.SelectedLevel, 4);
        Save(SavedKeys.unLockLevels, unLockLevels);

        var ui = Menu();

        Assert.Equal(levels - 1, ui.lockButtons.Length);
        Assert.Equal(Enumerable.Range(0, levels - 1).Select(i => i >= hidden), ui.lockButtons.Select(l => l.activeSelf));
    }

    [Fact]
    public void A_refused_press_types_its_39_characters_then_shows_the_pressed_level_and_its_reward()
    {
        var ui = ThreeLevels();
        float speed = ui.typingSpeed;
        Assert.Equal(39, UIManager.LockedMessage.Length);

        ui.SelectLevel(4);
        // The first character is typed within the press itself, so the 38 frames that follow bring
        // the text to 39.
        var typed = new List<int> { ui.DescriptionTxt.text.Length };
        for (int i = 0; i < 38; i++)
        {
            Frame(speed);
            typed.Add(ui.DescriptionTxt.text.Length);
            Assert.Equal("", ui.LevelTxt.text);
        }
        Assert.Equal(Enumerable.Range(1, 39), typed);
        // One more step after the last character ends the routine, and only then do the level
        // number and reward appear.
        Frame(speed);

        Assert.Equal(UIManager.LockedMessage, ui.DescriptionTxt.text);
        Assert.Equal("Level: 5", ui.LevelTxt.text);
        Assert.Equal("500", ui.RewardTxt.text);
        Assert.False(ui.GameStartPanel.activeSelf);
        Assert.Equal(1, Saved(SavedKeys.SelectedLevel));
        Wait(2f);
        Assert.Equal(0, GameplayLoads);
    }

    [Fact]
    public void Two_quick_presses_type_into_the_same_text_and_the_first_to_finish_shows_the_level_pressed_last()
    {
        var ui = ThreeLevels();
        float speed = ui.typingSpeed;

        ui.SelectLevel(5);
        Frame(speed);
        // The second press empties the text; from then on both routines append to it.
        ui.SelectLevel(6);
        // The second press has typed its own first character, while the first routine stands at
        // its third. Each frame now adds one character from each, first routine first: "u" and
        // "o", then " " and "u", which gives "Yuo u".
        Assert.Equal("Y", ui.DescriptionTxt.text);
        for (int i = 0; i < 37; i++) Frame(speed);
        // After 37 frames the first routine has typed its 39th character and the second its 38th:
        // 1 + 2 * 37 = 75 in all.
        Assert.Equal(1 + 2 * 37, ui.DescriptionTxt.text.Length);
        Assert.StartsWith("Yuo uh ", ui.DescriptionTxt.text);
        Assert.Equal("", ui.LevelTxt.text);

        // The first routine ends here. It shows level 7, as both share the level pressed last, and
        // stops the other routine.
        Frame(speed);

        Assert.Equal("Level: 7", ui.LevelTxt.text);
        Assert.Equal("700", ui.RewardTxt.text);
        // The second routine was stopped one character short of its message.
        Wait(1f, speed);
        Assert.Equal(1 + 2 * 37, ui.DescriptionTxt.text.Length);
    }

    [Theory]
    // seconds per character, whether the start panel shows before the level loads
    [InlineData(0.02f, true)]
    [InlineData(0.5f, false)]
    public void The_start_panel_shows_only_when_the_objective_is_typed_before_the_level_loads(float speed, bool shown)
    {
        var ui = ThreeLevels();
        ui.typingSpeed = speed;
        // Switched on beforehand so that the next check proves that the press hides it.
        ui.GameStartPanel.SetActive(true);
        bool seen = false;

        ui.SelectLevel(2);
        Assert.False(ui.GameStartPanel.activeSelf);
        while (GameplayLoads == 0)
        {
            Frame(0.02f);
            // Looked at only before the load, since afterwards the menu scene has been replaced.
            if (GameplayLoads == 0) seen |= ui.GameStartPanel.activeSelf;
        }

        Assert.Equal(shown, seen);
        Assert.Equal(2, Saved(SavedKeys.SelectedLevel));
    }

    [Fact]
    public void The_level_unlock_video_opens_one_more_level_and_hides_its_lock()
    {
        var ui = ThreeLevels();

        ui.rewardedVideo();

        // Both keys go up by one, so 5 - 2 = 3 overlays are hidden and four levels are white.
        Assert.Equal((4, 5), (Saved(SavedKeys.TotalLevels), Saved(SavedKeys.unLockLevels)));
        Assert.Equal(3, HiddenLocks);
        Assert.Equal(4, ui.LevelButtons.Count(IsWhite));
    }

    [Fact]
    public void The_level_unlock_video_past_the_last_lock_hides_them_all_and_still_recolours()
    {
        Save(SavedKeys.TotalLevels, 8);
        Save(SavedKeys.unLockLevels, 9);
        Save(SavedKeys.SelectedLevel, 2);
        var ui = Menu();

        ui.rewardedVideo();

        // 10 - 2 = 8 is more than the 7 overlays there are. The extra one must not stop the method
        // before it recolours the buttons.
        Assert.Equal((9, 10), (Saved(SavedKeys.TotalLevels), Saved(SavedKeys.unLockLevels)));
        Assert.Equal(7, HiddenLocks);
        Assert.Equal(8, ui.LevelButtons.Count(IsWhite));
    }
}

public class LevelSelectionScreenComponentTests : MenuTest
{
    [Fact]
    public void Locked_levels_from_the_unlockNum_key_show_every_lock_but_the_first()
    {
        GameObject[] locks = null;
        Rt.LoadScene("selection", _ =>
        {
            locks = new[] { new GameObject("L0"), new GameObject("L1"), new GameObject("L2") };
            // The overlays are assigned while the scene is being built, before its first frame.
            // Nothing is saved by this test, so it shows the state without stored progress.
            new GameObject("Locks").AddComponent<LockedLevels>().locks = locks;
        });
        Frame();
        Assert.Equal(new[] { false, true, true }, locks.Select(l => l.activeSelf));
    }

    [Fact]
    public void The_highlighter_lights_the_unlockNum_level_half_a_second_in_then_follows_the_picks()
    {
        GameObject[] marks = null;
        LevelSlectionManager picker = null;
        Rt.LoadScene("selection", _ =>
        {
            Scenes.Menus.ShippedContent.AddCatalogue();
            marks = Enumerable.Range(0, 3).Select(i => new GameObject("Mark" + Num(i))).ToArray();
            // The marks are switched off by hand, so a lit one must be the work of the component.
            foreach (var m in marks) m.SetActive(false);
            picker = new GameObject("Picker").AddComponent<LevelSlectionManager>();
            picker.imageButton = marks;
        });
        // The readings come at 0.4 s and 0.7 s, on either side of the half-second delay.
        Frame(0.1f);
        Wait(0.3f);
        Assert.All(marks, m => Assert.False(m.activeSelf));
        Wait(0.3f);
        Assert.Equal(new[] { true, false, false }, marks.Select(m => m.activeSelf));
        Assert.False(picker.waitingForFirstHighlight);

        picker.LevelSelectionButtons(2);
        Assert.Equal(new[] { false, false, true }, marks.Select(m => m.activeSelf));
        Assert.Same(GameData.Instance.getSelectedLevel(0, 2), picker.selectedLevel);
        // Index 5 lies beyond the three marks: the old highlight is cleared and no new one is lit,
        // without an exception.
        picker.LevelSelectionButtons(5);
        Assert.All(marks, m => Assert.False(m.activeSelf));

        picker.PlayButton();
        Frame();
        Assert.Equal(SceneMap.MainMenu, SceneManager.GetActiveScene().buildIndex);
    }
}
