/*
 * Checks that the menus can be worked from the keyboard alone, and that a screen opened without
 * keys still answers the first Enter. Keys go through the scripted input and are read by the game
 * in the frames that follow, while the result is read from the EventSystem's selected object.
 * Under decides whether that selection lies on the expected screen.
 */
using Breachline.Engine;
using Object = Breachline.Engine.Object;

namespace Breachline.Game.Tests.Menus;

public class MenuKeysTests : MenuTest
{
    static GameObject Selected => EventSystem.current.currentSelectedGameObject;

    /// <summary>
    /// Climbs the parents from the object itself, so the root counts as under itself; a null
    /// object, meaning nothing selected, gives false.
    /// </summary>
    static bool Under(GameObject go, GameObject root)
    {
        for (var t = go == null ? null : go.transform; t != null; t = t.parent)
            if (t.gameObject == root) return true;
        return false;
    }

    /// <summary>
    /// Opens a screen the keyboard way, by selecting the button and tapping Return, then waits a
    /// second for the fade to end. First throws if no button has that name.
    /// </summary>
    void Press(string buttonName)
    {
        var b = Object.FindObjectsOfType<Button>().First(x => x.gameObject.name == buttonName);
        EventSystem.current.SelectForKeys(b.gameObject);
        Tap(KeyCode.Return);
        Wait(1f);
    }

    // main-menu button -> the screen it opens
    [Theory]
    [InlineData("Play Button", UIManager.LevelSelection)]
    [InlineData("Store Button", UIManager.Store)]
    [InlineData("Settings Button", UIManager.Settings)]
    [InlineData("Quit Button", UIManager.ExitMenu)]
    public void Every_screen_takes_arrows_Tab_and_Enter_from_its_first_key_and_Esc_leads_back(string button, string screen)
    {
        // The menu is loaded afresh for each key, so each one is truly the first key on its
        // screen.
        foreach (var first in new[] { KeyCode.DownArrow, KeyCode.Tab, KeyCode.RightArrow })
        {
            var ui = Menu();
            Wait(1f);
            Press(button);
            Assert.Equal(screen, ui.currentMenu);
            var root = Screen(screen).gameObject;

            Tap(first);
            Assert.True(Under(Selected, root), $"{screen}: {first} selected {(Selected == null ? "nothing" : Selected.name)}");
            Tap(KeyCode.Tab);
            Assert.True(Under(Selected, root), $"{screen}: Tab went to {(Selected == null ? "nothing" : Selected.name)}");

            Tap(KeyCode.Escape);
            Wait(1f);
            Assert.Equal(UIManager.MainMenu, ui.currentMenu);
            Tap(KeyCode.DownArrow);
            Assert.True(Under(Selected, Screen(UIManager.MainMenu).gameObject), $"back on the main menu {first} selected {(Selected == null ? "nothing" : Selected.name)}");
        }
    }

    // screen opened with the mouse -> what the first Enter does there
    [Theory]
    [InlineData(UIManager.LevelSelection, "level")]
    [InlineData(UIManager.Store, "store")]
    [InlineData(UIManager.Settings, "settings")]
    [InlineData(UIManager.ExitMenu, "main")]
    public void A_first_Enter_on_a_screen_opened_with_the_mouse_presses_its_default_control(string screen, string expect)
    {
        var ui = Menu();
        Wait(1f);
        // Calling OpenMenu directly stands for the mouse: no key is involved, so nothing is
        // selected afterwards.
        ui.OpenMenu(screen);
        // OpenMenu only changes the screen; the store and settings panels have switches of their
        // own.
        if (screen == UIManager.Store) ui.EnableGuns();
        if (screen == UIManager.Settings) ui.settingsPanel_On();
        Wait(1f);
        Assert.Null(Selected);

        Tap(KeyCode.Return);
        // Kept short because the chosen level loads after a brief delay, and the pending
        // LoadingPanel_On call must still be there to be seen.
        Wait(0.2f);
        Assert.True(Selected != null, $"{screen}: Enter selected nothing");
        switch (expect)
        {
            case "level": // the saved level is pressed: it is briefed and about to load
                Assert.Equal("Level 1", Selected.name);
                Assert.True(ui.IsInvoking(nameof(UIManager.LoadingPanel_On)));
                break;
            case "main": Assert.Equal(UIManager.MainMenu, ui.currentMenu); break;
            default: Assert.True(Under(Selected, Screen(screen).gameObject)); break;
        }
    }
}
