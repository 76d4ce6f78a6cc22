/*
 * Follows a hit from the zone to the enemy's health, and a death on to everything it sets off:
 * sound, animation, kill counts, reward flag, saved total, indicator and removal of the body.
 * ApplyDamage takes effect at once, so state is checked right after the call, while sounds,
 * animation and removal need frames to pass. Kill count, reward flag and death counter are static
 * and shared by all enemies, so tests that use the death counter set it first.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Indicators;
using Breachline.Kits.Fps;

namespace Breachline.Game.Tests.Actors;

public class EnemyDamageTests : EnemyTest
{
    static readonly string[] HitTriggers = { "Hitted_1", "Hitted_2", "Hitted_3" };

    /// <summary>
    /// From 100 health a head hit leaves 100 - 120 = -20 whatever damage is passed, so health isn't
    /// clamped at zero. The last row shows that exactly 0 already counts as dead.
    /// </summary>
    [Theory]
    [InlineData(HumanoidPart.Head, 10f, -20f, true)]
    [InlineData(HumanoidPart.Head, 500f, -20f, true)]
    [InlineData(HumanoidPart.Torso, 3.5f, 96.5f, false)]
    [InlineData(HumanoidPart.UpperLegLeft, 3.5f, 96.5f, false)]
    [InlineData(HumanoidPart.Torso, 100f, 0f, true)]
    public void A_hit_zone_passes_its_damage_on_and_a_head_always_takes_120(HumanoidPart part, float damage, float health, bool dead)
    {
        Ground(new Vector3(0f, 0f, -12f));
        var e = Enemy(Vector3.Zero);
        Frame();
        var zone = e.rig.GetPart(part).GetComponent<Damage>();

        zone.ApplyDamage(damage, Vector3.UnitZ);

        Assert.Equal(health, e.ai.Health, 3);
        Assert.Equal(dead, e.ai.isDead);
        // The hit field holds the name of the chosen reaction trigger; the test accepts any of the
        // three and doesn't depend on the choice.
        Assert.Contains(e.ai.hit, HitTriggers);
        Assert.True(e.hitEffect.isPlaying);
    }

    [Fact]
    public void A_head_hit_plays_the_head_shot_sound()
    {
        Ground(new Vector3(0f, 0f, -12f));
        var e = Enemy(Vector3.Zero);
        Frame();

        e.head.ApplyDamage(5f, Vector3.UnitZ);
        Frame();

        Assert.Equal("Head", e.head.gameObject.tag);
        Assert.Equal(new[] { FpsSounds.HeadShot.name }, PlayedBy("Head"));
    }

    [Fact]
    public void A_hit_on_a_dead_enemy_changes_nothing_and_fires_no_trigger()
    {
        Ground(new Vector3(0f, 0f, -12f));
        var gm = Referee(5);
        var e = Enemy(Vector3.Zero);
        Frame();
        e.head.ApplyDamage(1f, Vector3.UnitZ);
        Frame();
        // Clears what the fatal hit may have left set, and the marker text below replaces its
        // trigger name; anything found later must come from the new hits.
        foreach (var t in HitTriggers) e.animator.ResetTrigger(t);
        e.ai.hit = "none";
        float health = e.ai.Health;

        e.zones[1].ApplyDamage(50f, Vector3.UnitZ);
        e.head.ApplyDamage(50f, Vector3.UnitZ);
        Frame();

        Assert.Equal(health, e.ai.Health);
        Assert.Equal("none", e.ai.hit);
        Assert.All(HitTriggers, t => Assert.False(e.animator.GetBool(t)));
        // Still one kill and one target less, 5 to 4: the later hits must not count the same death
        // again.
        Assert.Equal(1, TerroristAI.Mykills);
        Assert.Equal(4, gm.totalTarget);
        Assert.Single(PlayedBy(EnemyBuilder.DeathCueName));
    }

    [Fact]
    public void A_death_plays_the_fall_and_the_death_cue_counts_the_kill_and_removes_the_body_two_seconds_later()
    {
        Ground(new Vector3(0f, 0f, -12f));
        var gm = Referee(5);
        var overlay = new GameObject("Indicators").AddComponent<OffScreenIndicators>();
        GameplayController.deadCounter = 3;
        var e = Enemy(Vector3.Zero);
        Frame();
        Assert.True(overlay.HasIndicator(e.root.transform));

        // 150 against 100 health kills through the torso, so nothing here depends on the head's
        // special damage.
        e.zones[1].ApplyDamage(150f, Vector3.UnitZ);
        Assert.True(e.ai.isDead);
        Assert.True(TerroristAI.giveReward);
        Assert.True(GameplayController.updateCall);
        Assert.Equal(1, TerroristAI.Mykills);
        Assert.Equal(2, GameplayController.deadCounter);
        Assert.Equal(4, gm.totalTarget);
        Assert.Equal(1, PlayerPrefs.GetInt(SavedKeys.DeadEnimies));
        // The indicator goes with the death itself and doesn't wait for the body to be removed.
        Assert.False(overlay.HasIndicator(e.root.transform));

        Seconds(1f);
        // The killing hit's reaction does not cut the fall short.
        Assert.True(e.animator.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
        Assert.Single(PlayedBy(EnemyBuilder.DeathCueName));

        // Together with the second above this is 1.9 seconds, just short of removal; the next 0.2
        // passes the 2 second mark.
        Seconds(0.9f);
        Assert.True(e.root != null);
        Assert.True(e.rig.GetPart(HumanoidPart.Head).position.Y < 0.5f, "the body should lie on the ground");
        Seconds(0.2f);
        Assert.True(e.root == null);
    }

    [Fact]
    public void Two_deaths_in_one_frame_raise_one_reward_flag_but_count_both_kills()
    {
        Ground(new Vector3(0f, 0f, -12f));
        var gm = Referee(5);
        GameplayController.deadCounter = 2;
        var a = Enemy(new Vector3(-2f, 0f, 0f), new EnemySettings { name = "A" });
        var b = Enemy(new Vector3(2f, 0f, 0f), new EnemySettings { name = "B" });
        Frame();
        int rewards = 0;

        a.head.ApplyDamage(1f, Vector3.UnitZ);
        b.head.ApplyDamage(1f, Vector3.UnitZ);
        // What the HUD refresh does with the flag on its next frame.
        if (TerroristAI.giveReward) { rewards++; TerroristAI.giveReward = false; }
        Frame();
        if (TerroristAI.giveReward) rewards++;

        Assert.Equal(1, rewards);
        Assert.Equal(2, TerroristAI.Mykills);
        // The counters work per death, unlike the flag: 2 goes down to 0 and the 5 targets to 3.
        Assert.Equal(0, GameplayController.deadCounter);
        Assert.Equal(3, gm.totalTarget);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_death_shows_the_reward_marker_for_a_second_in_level_mode_only(int freemode, bool shown)
    {
        Ground(new Vector3(0f, 0f, -12f));
        PlayerPrefs.SetInt(SavedKeys.freemode, freemode);
        // The controller sits on an inactive object: only its marker takes part here.
        var holder = new GameObject("Gameplay");
        holder.SetActive(false);
        var controller = holder.AddComponent<GameplayController>();
        var marker = controller.enimiDeadReward = new GameObject("Reward");
        marker.SetActive(false);
        var e = Enemy(Vector3.Zero);
        Frame();
        e.ai.gameplayController = controller;

        e.head.ApplyDamage(1f, Vector3.UnitZ);
        Assert.Equal(shown, marker.activeSelf);
        // Raised in both modes; only the marker depends on the mode.
        Assert.True(TerroristAI.giveReward);
        Seconds(0.9f);
        Assert.Equal(shown, marker.activeSelf);
        // 1.1 seconds after the death the marker must be off again. In the other mode it was never
        // on, so the check holds there as well.
        Seconds(0.2f);
        Assert.False(marker.activeSelf);
    }

    [Fact]
    public void Every_enemy_that_starts_restarts_the_kill_count()
    {
        Ground(new Vector3(0f, 0f, -12f));
        var a = Enemy(new Vector3(-2f, 0f, 0f));
        Frame();
        a.head.ApplyDamage(1f, Vector3.UnitZ);
        Assert.Equal(1, TerroristAI.Mykills);

        // The count is static and reset when an enemy starts, so spawning one in the middle of a
        // fight wipes out the kills made so far.
        Enemy(new Vector3(2f, 0f, 0f));
        Frame();

        Assert.Equal(0, TerroristAI.Mykills);
    }
}
