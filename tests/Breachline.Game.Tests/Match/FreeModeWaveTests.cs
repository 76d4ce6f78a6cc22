using Breachline.Engine;

namespace Breachline.Game.Tests.Match;

/// <summary>The free-mode spawner's clock: which spawn point gets an enemy when, as kills are made in between.</summary>
public class FreeModeWaveTests : GameTest
{
    const float Step = 0.25f;
    GameManager _referee;
    readonly List<(float time, int point)> _spawns = new();

    void Begin(int target)
    {
        PlayerPrefs.SetInt(SavedKeys.freemode, 1);
        PlayerPrefs.SetInt(SavedKeys.TutorialEnd, 2);
        Rt.LoadScene("gameplay", _ =>
        {
            _referee = new GameObject("Referee").AddComponent<GameManager>();
            var sources = new GameObject("Sources");
            sources.SetActive(false);
            GameObject Source(string name)
            {
                var go = new GameObject(name);
                go.transform.SetParent(sources.transform, false);
                return go;
            }
            _referee.prefab1 = Source("kind 1");
            _referee.prefab2 = Source("kind 2");
            _referee.prefab3 = Source("kind 3");
            _referee.EnemyTransform = new[] { new GameObject("a").transform, new GameObject("b").transform, new GameObject("c").transform };
        });
        // The spawner starts in the first frame, one step in.
        _referee.onEnemySpawned += (_, point) => _spawns.Add((MathF.Round((Time.time - Step) * 4f) / 4f, point));
        _referee.setCurrentLevel(new Level { target = target });
    }

    public static readonly TheoryData<int, float[], (float, int)[]> Cases = new()
    {
        // target, game seconds of the kills -> (second, spawn point) of each enemy that enters
        { 1, new float[0], new[] { (2f, 0), (10f, 1), (22f, 2) } },
        { 2, new float[0], new[] { (2f, 0), (10f, 1), (22f, 2), (24f, 0), (32f, 1), (44f, 2) } },
        // One kill early leaves one needed: wave 1 runs out, wave 2 never starts.
        { 2, new[] { 5f }, new[] { (2f, 0), (10f, 1), (22f, 2) } },
        // The third spawn is tested before its 12 s wait: a last kill during the wait does not stop it.
        { 2, new[] { 5f, 12f }, new[] { (2f, 0), (10f, 1), (22f, 2) } },
        // Both kills before the second spawn: the wave stops after its first enemy.
        { 2, new[] { 5f, 6f }, new[] { (2f, 0) } },
        // A kill in wave 2 leaves two needed: wave 2 runs out, wave 3 never starts.
        { 3, new[] { 25f }, new[] { (2f, 0), (10f, 1), (22f, 2), (24f, 0), (32f, 1), (44f, 2) } },
        // Two kills in wave 2 before its second spawn: i = 2 > 1 needed, so its later spawns are skipped.
        { 3, new[] { 25f, 26f }, new[] { (2f, 0), (10f, 1), (22f, 2), (24f, 0) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wave_sends_one_enemy_to_each_point_at_2_10_and_22_seconds_while_the_wave_number_does_not_pass_the_kills_needed(
        int target, float[] kills, (float, int)[] expected)
    {
        Begin(target);
        var due = new Queue<float>(kills);

        for (int frame = 0; frame < 100 * 4; frame++)
        {
            Rt.Step(0.25f);
            while (due.Count > 0 && Time.time - Step >= due.Peek() - 1e-3f)
            {
                due.Dequeue();
                _referee.updateTerroristKills();
            }
        }

        Assert.Equal(expected, _spawns);
    }

    [Fact]
    public void The_waves_wait_while_the_game_is_paused()
    {
        Begin(1);
        Rt.Step(0.25f);
        Time.timeScale = 0f;
        for (int i = 0; i < 40; i++) Rt.Step(0.25f);
        Assert.Empty(_spawns);

        Time.timeScale = 1f;
        for (int i = 0; i < 8; i++) Rt.Step(0.25f);
        Assert.Single(_spawns);
    }
}
