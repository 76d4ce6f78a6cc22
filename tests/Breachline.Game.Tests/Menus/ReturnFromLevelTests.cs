/*
 * Runs the main menu frame by frame to check how it behaves when GameplayController.next says a
 * level has just ended. The first test sets the flag before Menu(), so start-up finds it; the
 * second sets it after, so only the OpenMenu call meets it. Both count interstitials, which need
 * StartAds() first.
 */
namespace Breachline.Game.Tests.Menus;

public class ReturnFromLevelTests : MenuTest
{
    [Fact]
    public void After_a_level_the_menu_covers_for_6_seconds_asks_one_interstitial_and_opens_level_selection_1_second_later()
    {
        StartAds();
        GameplayController.next = true;
        var ui = Menu();
        var cover = ui.loadingPanel2;
        var seen = new List<(float t, bool cover, int ads, string menu)>();

        for (int i = 1; i <= 80; i++)
        {
            Frame(0.1f);
            seen.Add((i * 0.1f + 1 / 60f, cover.activeSelf, Interstitials, ui.currentMenu));
        }

        // Under the cover nothing is opened: every screen keeps the state the scene gave it.
        Assert.All(seen.Where(s => s.t < 7f), s => Assert.True(s.cover));
        Assert.All(ui.Menues.Where(g => g.gameObject.name != UIManager.LevelSelection), g => Assert.Equal(0f, g.alpha));
        // Samples fall at 0.1 s steps plus 1/60 s, so this reads t = 5.917 and the next line t =
        // 6.117. The sample at 6.017 lies in the gap, which leaves the request a frame of
        // tolerance.
        Assert.Equal(0, seen.Last(s => s.t < 5.95f).ads);
        Assert.Equal(1, seen.First(s => s.t > 6.05f).ads);
        Assert.Equal(UIManager.MainMenu, seen.Last(s => s.t < 6.95f).menu);
        Assert.Equal((false, UIManager.LevelSelection), (seen.Last().cover, seen.Last().menu));
        Assert.Equal(1, Interstitials);
        // The flag is used up by the return; left set, it would cover the next menu too.
        Assert.False(GameplayController.next);
        Wait(1f);
        Assert.True(Screen(UIManager.LevelSelection).interactable);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Opening_level_selection_asks_for_an_interstitial_unless_the_menu_is_coming_back_from_a_level(bool next, int interstitials)
    {
        StartAds();
        var ui = Menu();
        GameplayController.next = next;

        ui.OpenMenu(UIManager.LevelSelection);
        Frame();

        Assert.Equal(interstitials, Interstitials);
    }

    [Fact]
    public void Without_a_finished_level_the_menu_opens_on_its_first_page_with_no_cover()
    {
        var ui = Menu();
        Wait(8f);
        Assert.False(ui.loadingPanel2.activeSelf);
        Assert.Equal(UIManager.MainMenu, ui.currentMenu);
        Assert.Equal(0, Interstitials);
    }
}
