/*
 * Makes the gameplay scene's builder throw and checks the screen that appears in its place. The
 * constructor routes failed scenes to SceneErrorScreen.For; each test then replaces
 * GameplayBuilder, installs a newly built scene list and loads the level.
 */
using Breachline.Engine;
using Breachline.Scenes;
using Breachline.Scenes.Content;
using Breachline.Scenes.Menus;

namespace Breachline.Game.Tests.Menus;

public class SceneErrorScreenTests : MenuTest
{
    public SceneErrorScreenTests() => Rt.SceneFailed = SceneErrorScreen.For;

    /// <summary>
    /// A missing object or component gives null, so the assertion fails on the text instead of on a
    /// null reference.
    /// </summary>
    static string Shown(string name) => GameObject.Find(name)?.GetComponent<Text>()?.text;

    [Fact]
    public void A_level_that_fails_to_build_shows_the_reason_and_leads_back_to_the_menu()
    {
        SceneList.GameplayBuilder = _ => throw new ContentException("content/weapons.json", 12, 7, "$.weapons[2].damage", "expected a number");
        SceneManager.SetBuildList(SceneList.Build());

        SceneManager.LoadScene(SceneMap.Gameplay);
        Frame();

        Assert.Equal(SceneErrorScreen.Title, Shown("Title"));
        Assert.Equal("content/weapons.json, line 12, position 7 ($.weapons[2].damage): expected a number", Shown("Reason"));
        Assert.True(Log.Contains("content/weapons.json"), "the log does not name the file");
        // A level may hold the cursor; it has to be free here for the mouse to reach the Back
        // button.
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        GameObject.Find("Back Button").GetComponent<Button>().Press();
        Frame();
        Frame();

        Assert.Equal(SceneMap.MainMenu, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(Breachline.Engine.Object.FindObjectOfType<UIManager>());
    }

    [Fact]
    public void A_fault_that_is_not_the_content_is_shown_with_its_kind()
    {
        SceneList.GameplayBuilder = _ => throw new InvalidOperationException("the navigation mesh has no walkable cell");
        SceneManager.SetBuildList(SceneList.Build());

        SceneManager.LoadScene(SceneMap.Gameplay);
        Frame();

        // Other exceptions carry no file position, so the type name is put before the message.
        Assert.Equal("InvalidOperationException: the navigation mesh has no walkable cell", Shown("Reason"));
    }
}
