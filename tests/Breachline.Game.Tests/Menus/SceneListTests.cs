/*
 * Checks the list of scenes and how LaunchSettings steer the start of the game. Build() turns the
 * settings into a list and a DefaultScene; the tests that need more hand that list to SceneManager
 * and load a scene, where the asked level or menu screen takes effect. Results are read from the
 * saved keys, the load counter and the menu itself.
 */
using Breachline.Engine;
using Breachline.Scenes;

namespace Breachline.Game.Tests.Menus;

public class SceneListTests : MenuTest
{
    [Theory]
    [InlineData("Loading", 0)]
    [InlineData("MainMenu", 1)]
    [InlineData("CutScene", 2)]
    [InlineData("Gameplay", 3)]
    [InlineData("Showroom", 4)]
    [InlineData("testroom", 5)]
    [InlineData("ui", 8)]
    [InlineData("enemies", 9)]
    public void The_game_scenes_sit_at_their_build_indices_and_the_developer_scenes_follow(string name, int index)
    {
        var list = SceneList.Build();
        Assert.Equal(index, SceneList.IndexOf(list, name));
        Assert.Equal(SceneMap.CutSceneName, list[2].Name);
    }

    [Theory]
    [InlineData(null, null, "Loading")]
    [InlineData(2, null, "Gameplay")]
    [InlineData(null, "Store", "MainMenu")]
    public void The_game_starts_at_start_up_unless_a_level_or_a_menu_screen_is_asked_for(int? level, string screen, string start)
    {
        SceneList.Build(new LaunchSettings { Level = level, MenuScreen = screen });
        Assert.Equal(start, SceneList.DefaultScene);
    }

    [Fact]
    public void A_level_started_from_the_command_line_is_chosen_as_on_the_menu_once()
    {
        SceneManager.SetBuildList(SceneList.Build(new LaunchSettings { Level = 5 }));

        // Loading the scene, not building the list, is what writes the chosen level to the saved
        // keys.
        Rt.LoadNow(SceneMap.Gameplay);

        Assert.Equal(1, GameplayLoads);
        Assert.Equal(5, Saved(SavedKeys.SelectedLevel));
        Assert.Equal((2, 3), (Saved(SavedKeys.TotalLevels), Saved(SavedKeys.unLockLevels)));
        Assert.NotNull(GameData.Instance);
        // A different level is saved before the second load: if the launch setting were applied
        // again, this 1 would turn back into 5.
        Save(SavedKeys.SelectedLevel, 1);
        Rt.LoadNow(SceneMap.Gameplay);
        Assert.Equal(1, Saved(SavedKeys.SelectedLevel));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(null, false)]
    public void A_level_started_from_the_command_line_sets_up_the_ads_only_once_consent_was_answered(int? answer, bool initialised)
    {
        // With null the consent key stays unwritten, which is the unanswered case. Both 1 and 2
        // count as an answer.
        if (answer is int a) Save(SavedKeys.@const, a);
        SceneManager.SetBuildList(SceneList.Build(new LaunchSettings { Level = 2 }));

        Rt.LoadNow(SceneMap.Gameplay);

        Assert.Equal(initialised, Breachline.Kits.Ads.AdLayer.Instance.IsInitialized);
    }

    [Fact]
    public void A_level_outside_the_mission_stops_the_start_with_the_levels_there_are()
    {
        // Levels count from 0, so 8 is the first number past the end of an eight-level mission.
        SceneManager.SetBuildList(SceneList.Build(new LaunchSettings { Level = 8 }));

        var e = Assert.ThrowsAny<ArgumentException>(() => Rt.LoadNow(SceneMap.Gameplay));

        Assert.Contains("--level 8: the mission has 8 levels, numbered 0 to 7", e.Message);
        // The exception comes before the level counts as loaded.
        Assert.Equal(0, GameplayLoads);
    }

    [Theory]
    [InlineData(UIManager.LevelSelection)]
    [InlineData(UIManager.Store)]
    public void A_developer_start_opens_the_asked_screen_of_the_main_menu(string screen)
    {
        SceneManager.SetBuildList(SceneList.Build(new LaunchSettings { MenuScreen = screen }));
        var ui = Menu();
        Wait(1f);
        Assert.Equal(screen, ui.currentMenu);
        Assert.Equal(1f, Screen(screen).alpha);
    }

    [Fact]
    public void A_developer_start_on_an_unknown_screen_says_which_screens_there_are()
    {
        SceneManager.SetBuildList(SceneList.Build(new LaunchSettings { MenuScreen = "Armory" }));
        // A wrong screen name passes Build() and is rejected only when the menu loads.
        var e = Assert.ThrowsAny<ArgumentException>(() => Rt.LoadNow(SceneMap.MainMenu));
        Assert.Contains("no screen 'Armory' (it has MainMenu, LevelSelection, Settings, ExitMenu, Store)", e.Message);
    }

    [Fact]
    public void The_cut_scene_briefs_the_saved_level_and_the_showroom_builds()
    {
        Save(SavedKeys.SelectedLevel, 2);
        // Index 2 is the cut scene. The saved level counts from 0 and the text from 1, so a saved
        // 2 reads "Level 3".
        Load(2);
        SkipIntro();
        Assert.Equal("Level 3", GameObject.Find("Level").GetComponent<Text>().text);
        Assert.Equal("Objective 3", GameObject.Find("Objective").GetComponent<Text>().text);
        Load(SceneMap.Gameplay + 1);
        Assert.Equal(SceneList.ShowroomName, SceneManager.GetActiveScene().name);
    }
}
