/*
 * Checks that the mission catalogue held by GameData outlives scene loads and finds levels by
 * number. Each test hands Rt.LoadScene a builder that creates a catalogue, then reads it back
 * through the static GameData.Instance. The first test loads the scene twice more through
 * SceneManager, which runs the same builder again. Mission and level numbers both count from zero.
 */
using Breachline.Engine;
using Object = Breachline.Engine.Object;

namespace Breachline.Game.Tests.Catalogue;

public class CatalogueTests : GameTest
{
    [Fact]
    public void The_first_catalogue_survives_scene_loads_and_later_copies_remove_themselves()
    {
        int loads = 0;
        Rt.LoadScene("menu", _ =>
        {
            // The load number goes into the mission name, so the name found at the end tells which
            // catalogue survived: "Mission of load 1" for the first, "Mission of load 3" for the
            // last copy.
            loads++;
            var data = Catalogue(3, "catalogue " + loads);
            data.Missions[0].name = "Mission of load " + loads;
        });
        var first = GameData.Instance;

        SceneManager.LoadScene("menu");
        Frame();
        SceneManager.LoadScene("menu");
        Frame();

        Assert.Equal(3, loads);
        Assert.Same(first, GameData.Instance);
        Assert.True(GameData.Instance != null);
        Assert.Equal("Mission of load 1", GameData.Instance.getSelectedMission(0).getName());
        // Only the survivor is left once the frame has removed the later copies.
        Assert.Single(Object.FindObjectsOfType<GameData>());
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene.name);
    }

    [Fact]
    public void A_catalogue_created_first_in_a_later_scene_becomes_the_instance()
    {
        Rt.LoadScene("start-up", _ => { });
        Assert.True(GameData.Instance == null);

        Rt.LoadScene("menu", _ => Catalogue(2));

        Assert.True(GameData.Instance != null);
        Assert.Equal(2, GameData.Instance.getSelectedMission(0).Levels.Length);
    }

    [Theory]
    [InlineData(0, "Objective 1", 100)]
    [InlineData(4, "Objective 5", 500)]
    public void A_level_is_looked_up_by_its_zero_based_number(int level, string objective, int reward)
    {
        Rt.LoadScene("menu", _ => Catalogue(5));

        var l = GameData.Instance.getSelectedLevel(0, level);

        Assert.Equal(objective, l.getObjective());
        Assert.Equal(reward, l.getReward());
        Assert.Same(l, GameData.Instance.getSelectedMission(0).Levels[level]);
    }

    /// <summary>
    /// The catalogue holds one mission of five levels, so levels 0 to 4 exist: 5 is one past the
    /// end, -1 lies before the start, and mission 1 would be a second mission.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    public void A_number_outside_the_catalogue_is_the_callers_error(int mission, int level)
    {
        Rt.LoadScene("menu", _ => Catalogue(5));

        Assert.Throws<IndexOutOfRangeException>(() => GameData.Instance.getSelectedLevel(mission, level));
    }
}
