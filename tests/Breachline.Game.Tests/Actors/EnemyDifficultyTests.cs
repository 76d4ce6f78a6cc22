/*
 * Checks that the difficulty setting scales an enemy's damage, fire rate, accuracy and reaction
 * time while it acts, without changing the values stored on it. Each test picks the setting first,
 * then builds a gunman facing the player, lets seconds pass and measures the recorded hits. The
 * setting is global, so it is put back after each test.
 */
using System.Numerics;
using Breachline.Kits.Fps;
using Breachline.Engine.Settings;

namespace Breachline.Game.Tests.Actors;

public class EnemyDifficultyTests : EnemyTest
{
    /// <summary>
    /// Read when the test object is created, before Play can replace it.
    /// </summary>
    readonly PlayerOptions _saved = PlayerOptions.Current;

    public override void Dispose()
    {
        // Restored before the base class shuts down, so that later tests don't inherit this
        // difficulty.
        PlayerOptions.Current = _saved;
        base.Dispose();
    }

    void Play(string difficulty) => PlayerOptions.Current = new PlayerOptions { difficulty = difficulty };

    public static TheoryData<string, float, float> Settings => new()
    {
        // setting, damage per shot, fewest seconds between shots (fire rate 0.3 times the reaction)
        { "easy", 3.5f * 0.6f, 0.3f * 1.4f },
        { "normal", 3.5f, 0.3f },
        { "hard", 3.5f * 1.35f, 0.3f * 0.8f },
        { "nightmare", 3.5f, 0.3f }, // unknown names play as normal
    };

    [Theory, MemberData(nameof(Settings))]
    public void The_setting_scales_the_damage_and_the_time_between_shots_of_the_level_values(string difficulty, float damage, float gap)
    {
        Play(difficulty);
        Ground(new Vector3(0f, 0f, -10f));
        Gunman(Vector3.Zero);
        Frame();
        Seconds(6f);

        Assert.True(Hits.Count > 5, $"only {Hits.Count} shots landed");
        Assert.All(Hits, h => Assert.Equal(damage, h.damage, 4));
        // Pairs each hit with the next one, so n hits give n - 1 gaps.
        var gaps = Hits.Zip(Hits.Skip(1), (a, b) => b.time - a.time).ToList();
        // Within a burst the shots come a fire rate apart; between bursts they may wait longer, never less.
        Assert.All(gaps, g => Assert.True(g >= gap - 1e-4f, $"two shots only {g} s apart"));
        // Shots can only fall on frames, so the shortest gap may exceed the rate by up to 2.5
        // frames; 1e-4 allows for float rounding.
        Assert.InRange(gaps.Min(), gap - 1e-4f, gap + 2.5f * Dt);
    }

    [Fact]
    public void The_level_values_on_the_enemy_stay_as_the_content_gave_them()
    {
        Play("hard");
        Ground(new Vector3(0f, 0f, -10f));
        var e = Gunman(Vector3.Zero);
        Frame();
        Seconds(2f);

        // Values scaled in place would read 4.725 here, and would be scaled again each time they
        // were applied.
        Assert.Equal(3.5f, e.ai.PlayerDamageApply);
        Assert.Equal(0.3f, e.ai.FireRate);
        Assert.Equal(1f, e.ai.accuracy);
    }

    [Theory]
    [InlineData("easy", 0.5f * 0.75f)]
    [InlineData("normal", 0.5f)]
    [InlineData("hard", 0.6f)] // 0.5 x 1.2
    public void Accuracy_is_the_share_of_shots_that_land_scaled_by_the_setting(string difficulty, float share)
    {
        Play(difficulty);
        Ground(new Vector3(0f, 0f, -10f));
        var e = Gunman(Vector3.Zero);
        e.ai.accuracy = 0.5f;
        e.ai.PlayerDamageApply = 0.01f; // the player lives through the whole sample
        Frame();
        Seconds(200f);
        // Misses leave no entry in Hits, so the shots fired are counted by their sound.
        int fired = PlayedBy("Gunman").Count(c => c == FpsSounds.RifleShot.name);

        Assert.True(fired > 300, $"only {fired} shots fired");
        // Landing is a matter of chance, hence the long sample and the band: at normal 0.43 to
        // 0.57 is accepted.
        Assert.InRange(Hits.Count / (float)fired, share - 0.07f, share + 0.07f);
    }

    [Theory]
    [InlineData("easy", 2f * 1.4f)]
    [InlineData("normal", 2f)]
    [InlineData("hard", 2f * 0.8f)]
    public void An_alerted_enemy_holds_its_fire_for_its_reaction_time_scaled_by_the_setting(string difficulty, float wait)
    {
        Play(difficulty);
        Ground(new Vector3(0f, 0f, -10f));
        var e = Gunman(Vector3.Zero);
        e.ai.reactionTime = 2f;
        Frame();
        Seconds(6f);

        Assert.NotEmpty(Hits);
        float rate = 0.3f * Difficulty.Of(difficulty).reaction;
        // The first shot comes one fire interval after the reaction time. At normal that is 2 +
        // 0.3 = 2.3 seconds, at easy 2.8 + 0.42 = 3.22, give or take a few frames.
        Assert.InRange(Hits[0].time, wait + rate - 2f * Dt, wait + rate + 3f * Dt);
    }
}
