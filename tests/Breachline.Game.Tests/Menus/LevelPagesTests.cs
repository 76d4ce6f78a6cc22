/*
 * Checks how the level selection is split into pages and how the player moves between them. One
 * test runs the planning in LevelPages.Plan on short map strings; the others open the real menu
 * with the shipped content and read the LevelPager in the scene. Those call UseShipped, and save
 * any progress they need, before the menu is built. Page and level numbers in code start at 0,
 * while tile names start at 1.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Scenes.Content;
using Breachline.Scenes.Menus;
using Object = Breachline.Engine.Object;

namespace Breachline.Game.Tests.Menus;

public class LevelPagesTests : MenuTest
{
    /// <summary>
    /// Loaded from disk on first use and then shared by the tests of this class, so it must not be
    /// changed; UseShipped makes a copy with other ad settings.
    /// </summary>
    static readonly Lazy<GameContent> Shipped = new(() => ContentLoader.LoadAll(Path.Combine(GameTest.RepoRoot(), "content")));

    // One letter per level names its map ('_' for none); pages as first+count:map, the last page also
    // carries the tile after the levels.
    [Theory]
    [InlineData("AAAAAAAABBBBBBBCCCCCCCDDDDDDDD", "0+8:A 8+7:B 15+7:C 22+8:D")]
    [InlineData("________", "0+8:")]
    [InlineData("ABA", "0+1:A 1+1:B 2+1:A")]              // a map that comes back gets a page of its own again
    [InlineData("AAAAAAAAAAAA", "0+9:A 9+3:A")]           // a long run is split where the page is full
    [InlineData("AAAAAAAAA", "0+9:A 9+0:A")]              // no room left: the last tile gets its own page
    [InlineData("", "0+0:")]
    public void Levels_are_paged_by_map_and_no_page_holds_more_than_fits(string maps, string expected)
    {
        // A page ends where the map changes or at nine tiles. The closing tile takes a place too:
        // 12 levels give 9 and 3, with room for it beside the 3, while 9 levels fill a page and
        // force another with no levels, still under map A.
        var pages = LevelPages.Plan(maps.Length, i => maps[i] == '_' ? "" : maps[i].ToString());
        Assert.Equal(expected, string.Join(" ", pages.Select(p => $"{p.First}+{p.Count}:{p.Map}")));
    }

    void UseShipped()
    {
        var s = Shipped.Value;
        // The shipped mission with the test fixture's ad settings.
        ShippedContent.Current = s with { Ads = ShippedContent.Current.Ads };
        ShippedContent.Configure();
    }

    UIManager LevelScreen()
    {
        var ui = Menu();
        Wait(1f);
        ui.OpenMenu(UIManager.LevelSelection);
        Wait(1f);
        return ui;
    }

    /// <summary>
    /// Searched for on each use instead of being stored, so it gives the pager of the scene now
    /// loaded.
    /// </summary>
    static LevelPager Pager => Object.FindObjectOfType<LevelPager>();
    static GameObject Selected => EventSystem.current.currentSelectedGameObject;
    /// <summary>
    /// Uses the state in the hierarchy, so a button also counts as hidden when only a parent of it
    /// is switched off.
    /// </summary>
    static int[] ShownLevels(UIManager ui) => Enumerable.Range(0, ui.LevelButtons.Count).Where(i => ui.LevelButtons[i].gameObject.activeInHierarchy).ToArray();

    [Fact]
    public void The_shipped_mission_shows_one_map_per_page_and_every_level_on_exactly_one_page()
    {
        UseShipped();
        var ui = LevelScreen();
        var parent = ui.LevelParent.transform;
        // Thirty level tiles and a closing one at index 30, which has no Button and so cannot be
        // pressed.
        Assert.Equal(31, parent.childCount);
        Assert.Equal("Classified", parent.GetChild(30).gameObject.name);
        Assert.Null(parent.GetChild(30).gameObject.GetComponent<Button>());

        var seen = new List<int>();
        var maps = new List<string>();
        for (int p = 0; p < Pager.pages.Length; p++)
        {
            Assert.Equal(p, Pager.page);
            var shown = ShownLevels(ui);
            var names = shown.Select(i => LevelPages.MapNames(Shipped.Value)(i)).Distinct().ToArray();
            Assert.Single(names);
            Assert.Equal(names[0].ToUpperInvariant(), Pager.mapName.text);
            maps.Add(names[0]);
            seen.AddRange(shown);
            Assert.Equal(p == Pager.pages.Length - 1, parent.GetChild(30).gameObject.activeInHierarchy);
            // Also pressed on the last page, where it must do nothing; the final check of the page
            // number relies on that.
            Tap(KeyCode.PageDown);
        }
        // Comparing with 0 to 29 in order catches a level that is missing, shown on two pages or
        // out of sequence.
        Assert.Equal(Enumerable.Range(0, 30), seen);
        Assert.Equal(4, maps.Distinct().Count());
        Assert.Equal(Pager.pages.Length - 1, Pager.page); // the last page stays
    }

    [Fact]
    public void Every_tile_label_fits_its_tile()
    {
        UseShipped();
        var ui = LevelScreen();
        var parent = ui.LevelParent.transform;
        for (int i = 0; i < parent.childCount; i++)
        {
            var tile = parent.GetChild(i).gameObject;
            // The true argument includes inactive children, so tiles on pages not shown are
            // measured as well. Lines are measured one by one because the width of a label is that
            // of its longest line.
            foreach (var t in tile.GetComponentsInChildren<Text>(true))
                foreach (var line in t.text.Split('\n'))
                {
                    float width = Runtime.Current.Renderer.MeasureTextStyled(line, t.fontSize, t.fontStyle == FontStyle.Bold).X;
                    Assert.True(width <= t.rectTransform.rect.width, $"{tile.name}: '{line}' needs {width} but has {t.rectTransform.rect.width}");
                }
        }
    }

    [Fact]
    public void The_screen_opens_on_the_page_of_the_saved_level_with_that_level_ready_for_keys()
    {
        UseShipped();
        Save(SavedKeys.TotalLevels, 30);
        Save(SavedKeys.SelectedLevel, 20);
        var ui = LevelScreen();

        Assert.Contains(20, ShownLevels(ui));
        Assert.Equal(2, Pager.page);
        Tap(KeyCode.RightArrow);
        Assert.NotNull(Selected);
        // Level index 20 has the tile name "Level 21". Its right-hand neighbour is accepted too,
        // as the arrow key may select the saved level or move on from it.
        Assert.Contains(Selected.name, new[] { "Level 21", "Level 22" });
        Assert.True(ui.HighlightImgs[20].activeSelf);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("wheel")]
    public void Pages_turn_with_page_keys_shoulder_buttons_and_the_wheel_and_a_selected_tile_follows(string how)
    {
        UseShipped();
        var ui = LevelScreen();
        // A tile has to be selected first, or there would be no selection to follow the page.
        Tap(KeyCode.DownArrow); // keys select a tile on the first page
        Assert.StartsWith("Level ", Selected.name);

        void Turn(int step)
        {
            switch (how)
            {
                case "keys": Tap(step > 0 ? KeyCode.PageDown : KeyCode.PageUp); break;
                case "pad":
                    var b = step > 0 ? GamepadButton.RightShoulder : GamepadButton.LeftShoulder;
                    // Pressed for one frame and released for the next, so that a later turn with
                    // the same button counts as a new press.
                    In.SetGamepadButton(0, b, true); Frame();
                    In.SetGamepadButton(0, b, false); Frame();
                    break;
                // Scrolling down, a negative value, goes to the next page.
                default: In.Scroll(new Vector2(0, step > 0 ? -1 : 1)); Frame(); Frame(); break;
            }
        }

        Turn(-1);
        Assert.Equal(0, Pager.page); // nothing before the first page
        Turn(1);
        Assert.Equal(1, Pager.page);
        // The selection moves to the first tile of the new page; with First at 8 that is "Level
        // 9".
        Assert.Equal("Level " + (Pager.pages[1].First + 1), Selected.name);
        Turn(-1);
        Assert.Equal(0, Pager.page);
        Assert.Equal("Level 1", Selected.name);
    }

    [Fact]
    public void The_page_buttons_turn_pages_and_go_quiet_at_the_ends()
    {
        UseShipped();
        LevelScreen();
        Assert.False(Pager.previous.interactable);
        Pager.next.onClick.Invoke();
        Assert.Equal(1, Pager.page);
        Assert.True(Pager.previous.interactable);
        // Presses on beyond the last page on purpose: the page number must stop there, not wrap
        // round or run over.
        for (int i = 0; i < 5; i++) Pager.next.onClick.Invoke();
        Assert.Equal(Pager.pages.Length - 1, Pager.page);
        Assert.False(Pager.next.interactable);
        Assert.Equal($"{Pager.pages.Length} / {Pager.pages.Length}", Pager.count.text);
    }

    [Fact]
    public void Pages_do_not_turn_while_another_screen_is_open()
    {
        UseShipped();
        var ui = Menu();
        Wait(1f);
        // The pager already exists while the main menu is open, so it has to ignore the key by
        // itself.
        Tap(KeyCode.PageDown);
        Assert.Equal(0, Pager.page);
        Assert.Equal(UIManager.MainMenu, ui.currentMenu);
    }
}
