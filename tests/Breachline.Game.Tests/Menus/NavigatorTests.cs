/*
 * Checks how UIManager moves between its screens: the fade, the back table, the panels switched
 * apart from the screens, the ads some operations ask for, and the keys. Each screen is a
 * CanvasGroup whose alpha, interactable and blocksRaycasts values show its state, while
 * currentMenu names the screen that Back starts from. Most tests wait a second after Menu so that
 * the opening fade is over before they act. Fades depend on frame length, so tests that compare
 * alpha values set changeSpeed and step by 0.1 seconds.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Menus;

public class NavigatorTests : MenuTest
{
    static readonly string[] Names = { UIManager.MainMenu, UIManager.LevelSelection, UIManager.Settings, UIManager.ExitMenu, UIManager.Store };

    /// <summary>
    /// At speed 2 a frame of 0.1 seconds adds 0.2 to the alpha, so the fifth frame reaches 1.
    /// </summary>
    [Fact]
    public void A_screen_fades_in_at_its_speed_and_takes_clicks_only_once_fully_shown()
    {
        var ui = Menu();
        Wait(1f);
        ui.changeSpeed = 2f;

        ui.OpenMenu(UIManager.Settings);
        var settings = Screen(UIManager.Settings);
        var alphas = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            Frame(0.1f);
            alphas.Add(settings.alpha);
            // This includes the fifth frame: the alpha is already 1 there, but clicks are accepted
            // only from the sixth.
            if (i < 5) Assert.False(settings.interactable || settings.blocksRaycasts);
        }

        Assert.Equal(new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f }, alphas.Select(a => MathF.Round(a, 4)));
        Assert.True(settings.interactable && settings.blocksRaycasts);
        // The main menu shown before must have gone completely, in alpha as well as in both input
        // flags.
        foreach (var other in Names.Where(n => n != UIManager.Settings))
            Assert.Equal((0f, false, false), (Screen(other).alpha, Screen(other).interactable, Screen(other).blocksRaycasts));
    }

    [Fact]
    public void A_screen_opened_again_fades_on_from_where_it_was_and_a_shown_one_stays_usable()
    {
        var ui = Menu();
        Wait(1f);
        var main = Screen(UIManager.MainMenu);

        // Opening the screen that is already shown must not start a new fade or block its input
        // for a frame.
        ui.OpenMenu(UIManager.MainMenu);
        Assert.True(main.interactable);
        Frame();
        Assert.True(main.interactable);
        Assert.False(ui.isChanging);

        ui.OpenMenu(UIManager.ExitMenu);
        ui.changeSpeed = 2f;
        Frame(0.1f);
        Frame(0.1f);
        Assert.Equal(0.4f, Screen(UIManager.ExitMenu).alpha, 4);
        // Two frames brought the alpha to 0.4; a fade started over would give 0.2 after the next
        // frame instead of 0.6.
        ui.OpenMenu(UIManager.ExitMenu);
        Frame(0.1f);
        Assert.Equal(0.6f, Screen(UIManager.ExitMenu).alpha, 4);
    }

    [Fact]
    public void A_name_that_matches_no_screen_hides_them_all_and_keeps_the_current_one()
    {
        var ui = Menu();
        Wait(1f);

        ui.OpenMenu("mainmenu");
        Wait(1f);

        Assert.Equal(UIManager.MainMenu, ui.currentMenu);
        // All screens fade out although currentMenu still names the main menu, so the name alone
        // does not prove that a screen is visible.
        Assert.All(ui.Menues, g => Assert.Equal(0f, g.alpha));
    }

    /// <summary>
    /// The main menu leads to the exit screen and the exit screen back again, so Back pressed
    /// repeatedly there goes to and fro.
    /// </summary>
    [Theory]
    [InlineData(UIManager.MainMenu, UIManager.ExitMenu)]
    [InlineData(UIManager.ExitMenu, UIManager.MainMenu)]
    [InlineData(UIManager.LevelSelection, UIManager.MainMenu)]
    [InlineData(UIManager.Settings, UIManager.MainMenu)]
    [InlineData(UIManager.Store, UIManager.MainMenu)]
    public void Back_follows_the_back_table(string from, string to)
    {
        var ui = Menu();
        ui.OpenMenu(from);
        Wait(1f);

        ui.Back();
        Wait(1f);

        Assert.Equal(to, ui.currentMenu);
        Assert.Equal(1f, Screen(to).alpha);
        Assert.True(Screen(to).interactable);
    }

    [Theory]
    [InlineData("Somewhere")]
    [InlineData(null)]
    public void Back_does_nothing_on_a_screen_it_does_not_know(string current)
    {
        var ui = Menu();
        Wait(1f);
        // Only the name is replaced, with no fade, so the main menu stays visible and any move
        // made by Back would show in its alpha.
        ui.currentMenu = current;

        ui.Back();
        Wait(1f);

        Assert.Equal(current, ui.currentMenu);
        Assert.Equal(1f, Screen(UIManager.MainMenu).alpha);
    }

    /// <summary>
    /// Opening the store costs no ad but EnableGuns does, so a caller that does both asks for one
    /// interstitial.
    /// </summary>
    public static TheoryData<string, Action<UIManager>, int, int?> Operations => new()
    {
        // operation, interstitials asked for, saved freemode afterwards (null: absent)
        { "FreeModeScene", ui => ui.FreeModeScene(), 1, 1 },
        { "LevelModeScene", ui => ui.LevelModeScene(), 1, 0 },
        { "EnableGuns", ui => ui.EnableGuns(), 1, null },
        { "DisableGuns", ui => ui.DisableGuns(), 0, null },
        { "open level selection", ui => ui.OpenMenu(UIManager.LevelSelection), 1, null },
        { "open the store", ui => ui.OpenMenu(UIManager.Store), 0, null },
    };

    [Theory, MemberData(nameof(Operations))]
    public void Menu_operations_ask_for_their_interstitials_and_store_the_play_mode(string what, Action<UIManager> operation, int interstitials, int? freemode)
    {
        // The ads must be set up first, or there would be no interstitials to count.
        StartAds();
        var ui = Menu();
        Wait(1f);
        // Only the difference is compared, so ads shown while the menu started do not count
        // towards the operation.
        int before = Interstitials;

        operation(ui);
        Frame();

        Assert.True(interstitials == Interstitials - before, what);
        // HasKey tells a mode that was never stored from a stored 0, which is level mode.
        Assert.Equal(freemode, PlayerPrefs.HasKey(SavedKeys.freemode) ? Saved(SavedKeys.freemode) : null);
    }

    [Fact]
    public void The_store_panel_is_switched_by_its_two_operations()
    {
        var ui = Menu();
        Assert.False(ui.StorePanel.activeSelf);
        ui.EnableGuns();
        Assert.True(ui.StorePanel.activeSelf);
        ui.DisableGuns();
        Assert.False(ui.StorePanel.activeSelf);
    }

    [Fact]
    public void The_settings_and_exit_panels_switch_and_quit_asks_the_platform_to_end_the_game()
    {
        var ui = Menu();
        // Switched off first, so that the call to settingsPanel_On has a change to make.
        ui.settingsPanel_Off();
        Assert.False(ui.settingsPanel.activeSelf);
        ui.settingsPanel_On();
        Assert.True(ui.settingsPanel.activeSelf);
        ui.exitPanel_On();
        Assert.True(ui.exitPanel.activeSelf);
        ui.exitPanel_Off();
        Assert.False(ui.exitPanel.activeSelf);
        Assert.False(Platform.QuitRequested);

        ui.quitApplication();

        Assert.True(Platform.QuitRequested);
    }

    [Fact]
    public void Quick_deploy_loads_the_cut_scene_by_its_name()
    {
        var ui = Menu();
        ui.PlayGame();
        Frame();
        Assert.Equal("CutScene", SceneManager.GetActiveScene().name);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void Keys_move_between_the_menus_controls_Enter_presses_and_Esc_goes_back_closing_a_dialog_first()
    {
        var ui = Menu();
        Wait(1f);
        // A function rather than a value, because the selection has to be read again after each
        // key.
        var selected = () => EventSystem.current.currentSelectedGameObject;
        Assert.Null(selected());

        // With nothing selected, the first arrow picks the default control instead of moving on
        // from it.
        Tap(KeyCode.DownArrow);
        Assert.Equal("Play Button", selected().name);
        Tap(KeyCode.Return);
        Wait(1f);
        Assert.Equal(UIManager.LevelSelection, ui.currentMenu);
        // A screen opened with Enter has its default control selected already, unlike one opened
        // by calling OpenMenu.
        Assert.Equal("Level 1", selected().name);
        Tap(KeyCode.RightArrow);
        Assert.Equal("Level 2", selected().name);

        Tap(KeyCode.Escape);
        Wait(1f);
        Assert.Equal(UIManager.MainMenu, ui.currentMenu);
        Tap(KeyCode.Escape);
        Wait(1f);
        Assert.Equal(UIManager.ExitMenu, ui.currentMenu);
        ui.exitPanel_On();
        Frame();
        // The dialog takes the selection from the screen beneath it and starts on the button that
        // declines.
        Assert.Equal("Quit No Button", selected().name);

        // This Esc closes only the dialog; the exit screen stays current until the next one.
        Tap(KeyCode.Escape);
        Assert.False(ui.exitPanel.activeSelf);
        Assert.Equal(UIManager.ExitMenu, ui.currentMenu);
        Tap(KeyCode.Escape);
        Wait(1f);
        Assert.Equal(UIManager.MainMenu, ui.currentMenu);
    }

    /// <summary>
    /// The names given to OnButtonClick are case-sensitive: "Rateus" opens the page and "rateus"
    /// does nothing. The "rate" row calls RateUS directly.
    /// </summary>
    [Theory]
    [InlineData("rate", true)]
    [InlineData("Rateus", true)]
    [InlineData("rateus", false)]
    [InlineData("MoreGames", false)]
    public void The_rate_links_open_this_games_store_page(string how, bool opened)
    {
        // The host is static; the fixture's constructor sets it back to null for the next menu
        // test.
        Monotization.StoreHost = "https://store.example";
        var ui = Menu();

        if (how == "rate") ui.RateUS();
        else ui.OnButtonClick(how);

        Assert.Equal(opened ? new[] { "https://store.example/store/apps/details?id=com.breachline.game" } : Array.Empty<string>(), Platform.OpenedUrls);
    }
}
