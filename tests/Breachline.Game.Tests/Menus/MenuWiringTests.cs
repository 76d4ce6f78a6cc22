/*
 * Plays through features that the main menu hosts but that have state of their own: the store's
 * submenus, the rewarded level video, the quit dialog and the free-mode note. Buttons are pressed
 * by their object names, so the scene's wiring is tested along with the methods behind it.
 * ThreeLevels prepares the saved progress that the video and free-mode tests start from.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Menus;

/// <summary>The store and the rewarded videos as the main menu hosts them.</summary>
public class MenuWiringTests : MenuTest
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

    [Fact]
    public void Back_in_the_store_first_returns_it_to_its_gun_page_then_leaves_it()
    {
        var ui = Menu();
        ui.OpenMenu(UIManager.Store);
        ui.EnableGuns();
        Wait(1f);
        var store = Breachline.Engine.Object.FindObjectOfType<StoreUIManager>();
        store.OpenSubmenu("Extras");
        Wait(1f);

        // The store's own submenu is unwound first: this call only changes currentSubmenu, and the
        // store screen stays fully shown.
        ui.Back();
        Wait(1f);
        Assert.Equal((UIManager.Store, "GunStore"), (ui.currentMenu, store.currentSubmenu));
        Assert.Equal(1f, Screen(UIManager.Store).alpha);

        ui.Back();
        Wait(1f);
        Assert.Equal(UIManager.MainMenu, ui.currentMenu);
    }

    [Fact]
    public void The_unlock_button_watched_to_the_end_opens_the_next_level()
    {
        StartAds();
        var ui = ThreeLevels();
        // Frame would otherwise close the video in the frame it appears, and nothing would be
        // earned.
        CloseAds = false;

        GameObject.Find("Level Video Button").GetComponent<Button>().Press();
        Wait(6f);
        // Watching alone changes nothing yet; the level is granted once the finished ad is closed.
        Assert.Equal(3, Saved(SavedKeys.TotalLevels));
        Kits.Ads.AdLayer.Instance.Close(); // collect the reward
        Frame();

        // Both counters rise by one, from 3 and 4, which opens index 3, whose lock is
        // lockButtons[2].
        Assert.Equal((4, 5), (Saved(SavedKeys.TotalLevels), Saved(SavedKeys.unLockLevels)));
        Assert.False(ui.lockButtons[2].activeSelf);
        Assert.True(IsWhite(ui.LevelButtons[3]));
    }

    [Fact]
    public void Quitting_from_the_main_menu_asks_once()
    {
        var ui = Menu();
        Wait(1f);
        GameObject.Find("Quit Button").GetComponent<Button>().Press();
        Wait(1f);
        Assert.Equal(UIManager.ExitMenu, ui.currentMenu);
        Assert.False(Platform.QuitRequested);

        // This button ends the game directly, without raising exitPanel as a second question.
        GameObject.Find("Leave Button").GetComponent<Button>().Press();
        Frame();

        Assert.True(Platform.QuitRequested);
        Assert.False(ui.exitPanel.activeSelf);
    }

    [Theory]
    // free mode chosen, tutorial over -> the note says waves are not coming yet
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Free_mode_says_when_its_waves_wait_for_the_training(bool free, bool tutorialOver, bool noteShown)
    {
        if (tutorialOver) Save(SavedKeys.TutorialEnd, 2);
        var ui = ThreeLevels();
        if (free) ui.FreeModeScene(); else ui.LevelModeScene();
        Frame();
        var note = GameObject.Find("Free Mode Note");
        // A note that is not found and one that is inactive both count as not shown.
        Assert.Equal(noteShown, note != null && note.activeInHierarchy);
    }
}
