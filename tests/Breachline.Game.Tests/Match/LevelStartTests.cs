/*
 * Checks what entering a level sets up: which layout is on, where the player stands, what the HUD
 * and the objective panel show, which weapon is handed over and which saved keys change. Each test
 * prepares its options and keys first, because Enter builds the scene and runs one frame, and the
 * assertions read the state right after that.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Match;

public class LevelStartTests : LevelTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(9)]
    public void The_saved_level_is_switched_on_alone_and_only_its_enemies_are_counted(int level)
    {
        Enter(level, totalLevels: 10);

        Assert.Equal(level, C.SelectedLevel);
        Assert.Same(GameData.Instance.getSelectedLevel(0, level), C._selectedLevel);
        for (int i = 0; i < Layouts.Length; i++) Assert.Equal(i == level, Layouts[i].activeSelf);
        // Level i holds i + 2 enemies, so level 2 must report 4. Counting the layouts that are
        // switched off would give far more.
        Assert.Equal(level + 2, C.Targets);
        Assert.Equal(level + 2, GameplayController.deadCounter);
        Assert.Equal((level + 2).ToString(), Alive.text);
        Assert.Equal(Starts[level].position, Rig.root.transform.position);
        // Compared to three decimals, since the angle is worked out from a rotation and may carry
        // a rounding error.
        Assert.Equal(Starts[level].eulerAngles.Y, Rig.root.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void With_testing_set_the_scenes_level_is_played_whatever_is_saved()
    {
        Testing = true;
        SceneSelectedLevel = 4;

        Enter(1, totalLevels: 10);

        Assert.Equal(4, C.SelectedLevel);
        Assert.True(Layouts[4].activeSelf);
        Assert.False(Layouts[1].activeSelf);
        // The scene's own level is played without being saved: the key still holds the 1 written
        // by Enter.
        Assert.Equal(1, Saved(SavedKeys.SelectedLevel));
    }

    /// <summary>
    /// Every fourth level means indexes 3 and 7. The second row uses 8 bullets, not the default 5,
    /// to show that the number comes from the layout.
    /// </summary>
    [Theory]
    // level (every fourth is a sniper level), layout's bullets -> joystick on, sniper rifle handed over
    [InlineData(3, 5, false, true)]
    [InlineData(7, 8, false, true)]
    [InlineData(2, 5, true, false)]
    public void A_sniper_level_has_no_movement_joystick_and_hands_over_the_sniper_rifle(int level, int bullets, bool joystick, bool rifle)
    {
        SniperBullets = bullets;

        Enter(level, totalLevels: 10);

        Assert.Equal(joystick, Joystick.activated);
        Assert.Equal(joystick, Joystick.enabled);
        // 7 is the weapon ID handed over on a sniper level; 0 means that the loadout received
        // nothing.
        Assert.Equal(rifle ? 7 : 0, Loadout.weaponID);
        Assert.Equal(rifle ? bullets : 0, Loadout.bullets);
    }

    [Fact]
    public void The_objective_panel_opens_with_the_levels_objective_and_reward()
    {
        Enter(1, totalLevels: 3);

        Assert.True(ObjectivePanel.activeSelf);
        // The text counts from 1, so index 1 reads "Objective 2"; its reward is 100 * 2.
        Assert.Equal("Objective 2", ObjectiveText.text);
        Assert.Equal("200", ObjectiveReward.text);
    }

    [Fact]
    public void The_level_hands_its_target_to_the_referee_and_the_hud_shows_its_cash()
    {
        // Differs from the fixture's usual target of 3, so the referee and the HUD must have taken
        // it from this level.
        EditMission = m => m.Levels[1].target = 5;

        Enter(1, totalLevels: 3);

        Assert.Equal(5, Referee.totalTarget);
        Assert.Same(C._selectedLevel, Referee.currentLevel);
        Assert.Equal("5", Target.text);
        Assert.Equal("200", Cash.text);
        Assert.Equal("0", Kills.text);
        Assert.False(GameplayController.updateCall);
    }

    [Fact]
    public void Entering_a_level_clears_next_and_marks_the_first_entry_once()
    {
        // Set by hand, as a completed level would leave it, so that the entry has something to
        // clear.
        GameplayController.next = true;
        Enter(0, totalLevels: 2);
        Assert.False(GameplayController.next);
        Assert.Equal("NotDone", PlayerPrefs.GetString(SavedKeys.Tutorial));

        // Any other value stands for a player who has been here before; a second entry must not
        // write "NotDone" over it.
        PlayerPrefs.SetString(SavedKeys.Tutorial, "Seen");
        Load();
        Assert.Equal("Seen", PlayerPrefs.GetString(SavedKeys.Tutorial));
    }

    /// <summary>
    /// The highest playable index is TotalLevels - 1. In the first row 2 = 3 - 1, so the total
    /// becomes 4 and the lock counter 5; in the second, index 0 of 5 is a replay and changes
    /// nothing. In the last row the total would be 11 and is cut to 10, while the counter is 11 + 1
    /// = 12. An unLockLevels of 0 means that the key was never written.
    /// </summary>
    [Theory]
    // freemode, saved TotalLevels, selected -> TotalLevels, unLockLevels, decorations shown
    [InlineData(1, 3, 2, 4, 5, false)]
    [InlineData(1, 5, 0, 5, 0, false)]
    [InlineData(0, 3, 2, 3, 0, true)]
    [InlineData(1, 10, 9, 10, 12, false)] // clamped to N, the lock counter from the value before the clamp
    public void Entering_the_highest_playable_level_in_free_mode_unlocks_the_next_at_once(int freemode, int total, int selected, int totalAfter, int unlockAfter, bool decorations)
    {
        PlayerPrefs.SetInt(SavedKeys.freemode, freemode);

        Enter(selected, total);

        Assert.Equal(totalAfter, Saved(SavedKeys.TotalLevels));
        Assert.Equal(unlockAfter, Saved(SavedKeys.unLockLevels));
        Assert.Equal(decorations, ScoreImg.activeSelf);
        Assert.Equal(decorations, EnemyImg.activeSelf);
    }
}
