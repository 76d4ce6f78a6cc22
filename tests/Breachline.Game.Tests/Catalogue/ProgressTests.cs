using Breachline.Engine;

namespace Breachline.Game.Tests.Catalogue;

public class ProgressTests : GameTest
{
    void Levels(int n) => Rt.LoadScene("menu", _ => Catalogue(n));

    static void Save(int totalLevels, int selected, int unlock)
    {
        PlayerPrefs.SetInt(SavedKeys.TotalLevels, totalLevels);
        PlayerPrefs.SetInt(SavedKeys.SelectedLevel, selected);
        PlayerPrefs.SetInt(SavedKeys.unLockLevels, unlock);
    }

    [Theory]
    // N, playable, selected, lock counter -> playable, lock counter after one completion
    [InlineData(10, 3, 2, 4, 4, 5)]     // the highest playable level opens the next
    [InlineData(10, 5, 0, 6, 5, 6)]     // a replay unlocks nothing
    [InlineData(10, 5, 3, 6, 5, 6)]
    [InlineData(30, 30, 29, 31, 30, 31)] // the last of 30: clamped to 30, then the cap takes 32 back to 31
    [InlineData(20, 20, 19, 21, 20, 22)] // the last of 20: clamped, the lock counter two ahead
    [InlineData(10, 5, 1, 32, 30, 31)]  // a lock counter already at 32 falls back whatever was played
    [InlineData(40, 35, 34, 36, 30, 31)] // more than 30 levels never leave more than 30 playable
    public void Completing_a_level_unlocks_from_the_highest_playable_one_only_and_never_past_the_caps(
        int n, int total, int selected, int unlock, int totalAfter, int unlockAfter)
    {
        Levels(n);
        Save(total, selected, unlock);

        Progress.CompleteLevel(250);

        Assert.Equal(totalAfter, Saved(SavedKeys.TotalLevels));
        Assert.Equal(unlockAfter, Saved(SavedKeys.unLockLevels));
        Assert.Equal(selected, Saved(SavedKeys.SelectedLevel));
    }

    [Theory]
    [InlineData(null, 250)]   // a fresh install that never opened the store counts from 0
    [InlineData(15, 265)]
    [InlineData(1000, 1250)]
    public void Every_completion_pays_the_reward_replays_included(int? cash, int expected)
    {
        Levels(10);
        if (cash is int c) PlayerPrefs.SetInt(SavedKeys.TotalCash, c);
        Save(5, 0, 6);

        Progress.CompleteLevel(250);
        Assert.Equal(expected, Saved(SavedKeys.TotalCash));
        Progress.CompleteLevel(250);
        Assert.Equal(expected + 250, Saved(SavedKeys.TotalCash));
    }

    [Fact]
    public void Completing_the_highest_level_twice_unlocks_once()
    {
        Levels(10);
        Save(3, 2, 4);

        Progress.CompleteLevel(100);
        Progress.CompleteLevel(100);

        Assert.Equal(4, Saved(SavedKeys.TotalLevels));
        Assert.Equal(5, Saved(SavedKeys.unLockLevels));
    }

    [Theory]
    // saved before the menu starts (null: absent), N -> playable, selected, lock counter
    [InlineData(null, null, 10, 2, 0, 3)] // first run: level 1 opens at once
    [InlineData(null, null, 1, 1, 0, 3)]  // a mission of one level is clamped back, the counter still moves
    [InlineData(4, 2, 10, 4, 2, 0)]       // a returning player keeps what was saved
    [InlineData(0, 0, 10, 0, 0, 0)]       // a saved 0 is a value, not an absent key
    [InlineData(1, null, 10, 2, 0, 3)]
    public void The_menu_writes_first_run_values_only_for_absent_keys(int? total, int? selected, int n, int totalAfter, int selectedAfter, int unlockAfter)
    {
        Levels(n);
        if (total is int t) PlayerPrefs.SetInt(SavedKeys.TotalLevels, t);
        if (selected is int s) PlayerPrefs.SetInt(SavedKeys.SelectedLevel, s);

        Progress.WriteFirstRunLevels();
        Progress.UnlockOnMenuStart();

        Assert.Equal(totalAfter, Saved(SavedKeys.TotalLevels));
        Assert.Equal(selectedAfter, Saved(SavedKeys.SelectedLevel));
        Assert.Equal(unlockAfter, Saved(SavedKeys.unLockLevels));
    }

    [Fact]
    public void First_run_values_of_every_type_leave_a_present_key_alone()
    {
        PlayerPrefs.SetString(SavedKeys.Tutorial, "");
        PlayerPrefs.SetFloat(SavedKeys.SensAim, 0f);
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 0);

        Assert.False(Progress.WriteIfAbsent(SavedKeys.Tutorial, "NotDone"));
        Assert.False(Progress.WriteIfAbsent(SavedKeys.SensAim, 3f));
        Assert.False(Progress.WriteIfAbsent(SavedKeys.TotalCash, 15));
        Assert.True(Progress.WriteIfAbsent(SavedKeys.AdsCounter, 0));

        Assert.Equal("", PlayerPrefs.GetString(SavedKeys.Tutorial));
        Assert.Equal(0f, PlayerPrefs.GetFloat(SavedKeys.SensAim));
        Assert.Equal(0, Saved(SavedKeys.TotalCash));
        Assert.True(PlayerPrefs.HasKey(SavedKeys.AdsCounter));
    }

    [Theory]
    [InlineData(1, 3, 2, true)]   // free mode on the highest playable level
    [InlineData(0, 3, 2, false)]  // level mode
    [InlineData(2, 3, 2, false)]  // only 1 means free mode
    [InlineData(1, 3, 0, false)]  // free mode on a replayed level
    public void Entering_the_highest_level_in_free_mode_unlocks_the_next_at_once(int freemode, int total, int selected, bool unlocks)
    {
        Levels(10);
        PlayerPrefs.SetInt(SavedKeys.freemode, freemode);
        Save(total, selected, total + 1);

        Assert.Equal(unlocks, Progress.UnlockOnFreeModeStart());

        Assert.Equal(unlocks ? total + 1 : total, Saved(SavedKeys.TotalLevels));
        Assert.Equal(unlocks ? total + 2 : total + 1, Saved(SavedKeys.unLockLevels));
    }

    [Fact]
    public void The_unlock_video_opens_a_level_without_the_clamp()
    {
        Levels(2);
        Save(2, 0, 3);

        Progress.UnlockByVideo();

        Assert.Equal(3, Saved(SavedKeys.TotalLevels));
        Assert.Equal(4, Saved(SavedKeys.unLockLevels));
    }

    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(1, 3, 2)]
    [InlineData(2, 3, 0)] // after the last playable level
    [InlineData(7, 3, 0)]
    public void Continue_selects_the_next_level_and_wraps_after_the_last_playable_one(int selected, int total, int after)
    {
        Save(total, selected, total + 1);

        Progress.Continue();

        Assert.Equal(after, Saved(SavedKeys.SelectedLevel));
    }

    [Fact]
    public void The_unlock_steps_need_the_catalogue()
    {
        Save(1, 0, 2);

        var e = Assert.Throws<InvalidOperationException>(() => Progress.UnlockStep(clamp: true));
        Assert.Contains("catalogue", e.Message);
        Assert.Equal(1, Saved(SavedKeys.TotalLevels));
        Assert.Equal(2, Saved(SavedKeys.unLockLevels));
    }
}
