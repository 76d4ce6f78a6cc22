using System.Numerics;
using Breachline.Engine;
using Object = Breachline.Engine.Object;

namespace Breachline.Game.Tests.Match;

public class RefereeSceneTests : GameTest
{
    [Fact]
    public void The_first_referee_of_a_scene_wins_and_the_next_scene_brings_its_own()
    {
        GameManager first = null, second = null;
        Rt.LoadScene("gameplay", _ =>
        {
            new GameObject("HUD").AddComponent<GameplayController>();
            first = new GameObject("Referee").AddComponent<GameManager>();
            second = new GameObject("Referee 2").AddComponent<GameManager>();
        });
        Assert.Same(first, GameManager.instance);
        Assert.True(second != null); // not removed, only not the instance
        Assert.Same(Object.FindObjectOfType<GameplayController>(), first.gamePlayConrtroller);

        var old = first;
        SceneManager.LoadScene("gameplay");
        Frame();

        // The old scene's referee is gone, so the new scene's first copy takes the place.
        Assert.True(old == null);
        Assert.Same(first, GameManager.instance);
        Assert.NotSame(old, first);
        Assert.Equal(GameState.Gameplay, GameManager.instance.gameState);
    }

    [Fact]
    public void Without_an_in_level_controller_the_referee_still_counts_and_ends_nothing()
    {
        Rt.LoadScene("gameplay", _ => new GameObject("Referee").AddComponent<GameManager>());
        var referee = GameManager.instance;

        referee.setCurrentLevel(new Level { target = 1, reward = 100 });
        referee.updateTerroristKills();
        referee.setPlayerHealth(0f);

        Assert.Equal(GameState.Completed, referee.gameState);
        Assert.False(PlayerPrefs.HasKey(SavedKeys.TotalCash));
    }

    sealed class Spawned : Behaviour { }

    [Theory]
    // free mode, grenade lesson just ended, whole tutorial done -> enemies spawned by the waves
    [InlineData(1, false, true, 9)]   // a player who finished the tutorial: one spawner, three waves of three
    [InlineData(1, true, false, 9)]   // the grenade lesson ended during this play
    [InlineData(1, true, true, 18)]   // both triggers fire: two spawners side by side
    [InlineData(1, false, false, 0)]  // no tutorial finished or running: no waves
    [InlineData(0, true, true, 0)]    // level mode
    public void Free_mode_waves_spawn_while_kills_are_still_needed(int freemode, bool grenadeLessonEnded, bool tutorialDone, int spawned)
    {
        PlayerPrefs.SetInt(SavedKeys.freemode, freemode);
        if (tutorialDone) PlayerPrefs.SetInt(SavedKeys.TutorialEnd, 2);
        GameplayController.freeModeOn = grenadeLessonEnded;
        Rt.LoadScene("gameplay", _ =>
        {
            new GameObject("HUD").AddComponent<GameplayController>();
            var referee = new GameObject("Referee").AddComponent<GameManager>();
            referee.prefab1 = new GameObject("rifleman");
            referee.prefab2 = new GameObject("gunner");
            referee.prefab3 = new GameObject("sniper");
            foreach (var p in new[] { referee.prefab1, referee.prefab2, referee.prefab3 }) p.AddComponent<Spawned>();
            referee.EnemyTransform = Enumerable.Range(0, 3).Select(i =>
            {
                var t = new GameObject("spawn " + i).transform;
                t.position = new Vector3(10 * i, 0, 30);
                return t;
            }).ToArray();
        });
        GameManager.instance.setCurrentLevel(new Level { target = 3 });

        Rt.RunFor(80f, 0.25f);

        Assert.Equal(spawned, Object.FindObjectsOfType<Spawned>().Length - 3);
        if (spawned > 0) Assert.False(GameplayController.freeModeOn);
    }

    [Fact]
    public void Free_mode_waves_stop_once_the_kills_needed_are_made()
    {
        PlayerPrefs.SetInt(SavedKeys.freemode, 1);
        PlayerPrefs.SetInt(SavedKeys.TutorialEnd, 2);
        Rt.LoadScene("gameplay", _ =>
        {
            var referee = new GameObject("Referee").AddComponent<GameManager>();
            referee.prefab1 = referee.prefab2 = referee.prefab3 = new GameObject("enemy");
            referee.prefab1.AddComponent<Spawned>();
            referee.EnemyTransform = new[] { new GameObject("a").transform, new GameObject("b").transform, new GameObject("c").transform };
        });
        var gm = GameManager.instance;
        gm.setCurrentLevel(new Level { target = 3 });

        Rt.RunFor(3f, 0.25f); // the first enemy of wave 1 is in
        gm.updateTerroristKills();
        gm.updateTerroristKills();
        gm.updateTerroristKills();
        Rt.RunFor(80f, 0.25f);

        // Wave 1's later spawns are skipped once no kill is needed, and no wave 2 starts.
        Assert.Single(Object.FindObjectsOfType<Spawned>().Skip(1));
    }
}
