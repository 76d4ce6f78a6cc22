/*
 * Checks what a hit does to the player: hit points, reports to the health listener, the OnDamaged
 * and OnDied events, the effects on view and sound, and the loss of control on death. Hits go
 * straight into ApplyDamage, and its results on health are visible at once, while movement, camera
 * and flash need frames to be stepped. A player with less than 1 hit point left is dead, and later
 * hits are then ignored without a report.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class PlayerDamageTests : PlayerTest
{
    public PlayerDamageTests()
    {
        Floor();
        BuildPlayer();
    }

    /// <summary>
    /// Reports hold the clamped remainder: after 70, 40 and 10 the fourth hit of 30 gives 0, not
    /// -20. A hit of 0 still reports. After 99.5 only 0.5 is left, so the following hit does not
    /// land and adds no report.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 30, 30, 30, 30 }, new float[] { 70, 40, 10, 0 })]
    [InlineData(new float[] { 99.5f, 10 }, new float[] { 0.5f })]
    [InlineData(new float[] { 250 }, new float[] { 0 })]
    [InlineData(new float[] { 12.5f, 0, 12.5f }, new float[] { 87.5f, 87.5f, 75 })]
    public void The_listener_hears_the_remaining_hit_points_after_every_hit_that_lands_on_at_least_one_hit_point(float[] hits, float[] reports)
    {
        var log = new HealthLog();
        Player.healthListener = log;
        foreach (var h in hits) Player.ApplyDamage(h, null, false);
        Assert.Equal(reports, log.reports);
        Assert.Equal(reports[^1], Player.hitPoints);
    }

    [Fact]
    public void An_invulnerable_player_keeps_its_hit_points_but_still_reports_them()
    {
        var log = new HealthLog();
        Player.healthListener = log;
        int damaged = 0;
        Player.OnDamaged += (_, _, _) => damaged++;
        Player.invulnerable = true;
        Player.ApplyDamage(40f, null, false);
        // Repeated with the last argument true to show that it does not get past invulnerability
        // either.
        Player.ApplyDamage(40f, null, true);
        Assert.Equal(new[] { 100f, 100f }, log.reports);
        Assert.Equal(0, damaged);
        Assert.False(Player.dead);
    }

    [Theory]
    // hits -> dead afterwards
    [InlineData(new float[] { 99f }, false)]        // exactly 1 hit point left still fights
    [InlineData(new float[] { 99.5f }, true)]
    [InlineData(new float[] { 99.05f }, true)]
    [InlineData(new float[] { 99.5f, 10f }, true)]  // the second hit does not land
    public void Less_than_one_hit_point_left_kills_the_player_once(float[] hits, bool dead)
    {
        // A count rather than a flag, so a second OnDied from a later hit would be noticed.
        int died = 0;
        Player.OnDied += () => died++;
        foreach (var h in hits) Player.ApplyDamage(h, null, false);
        Assert.Equal(dead, Player.dead);
        Assert.Equal(dead ? 1 : 0, died);
    }

    [Fact]
    public void Reaching_zero_kills_the_player_once_and_it_stops_taking_input()
    {
        var log = new HealthLog();
        Player.healthListener = log;
        int died = 0;
        Player.OnDied += () => died++;
        Player.ApplyDamage(100f, null, false);
        Player.ApplyDamage(100f, null, false);
        Assert.True(Player.dead);
        Assert.Equal(1, died);
        Assert.Equal(new[] { 0f }, log.reports);

        var at = Rig.root.transform.position;
        Input.moveY = 1f;
        // Would turn a living player by 30 degrees: a tenth of 100, times the default sensitivity
        // of 3.
        Look.setPointer(new Vector2(100f, 0f));
        float yaw = Look.yaw;
        Seconds(1f);
        Assert.True(Vector3.Distance(at, Rig.root.transform.position) < 0.01f);
        Assert.Equal(yaw, Look.yaw, 3);
        // The camera falls toward the ground and rolls over.
        Assert.True(Rig.camera.transform.localPosition.Y < 0.5f);
        // Euler angles may read from 0 to 360. DeltaAngle folds them around 0, so 300 counts as a
        // roll of 60 to the other side.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, Rig.camera.transform.localEulerAngles.Z)) > 30f);
    }

    [Fact]
    public void While_the_level_restarts_the_player_ignores_its_controls()
    {
        Player.restarting = true;
        var at = Rig.root.transform.position;
        Input.moveY = 1f;
        Input.jumpPress = true;
        float yaw = Look.yaw;
        Look.setPointer(new Vector2(100f, 0f));
        Seconds(1f);
        Assert.True(Vector3.Distance(at, Rig.root.transform.position) < 0.01f);
        Assert.Equal(yaw, Look.yaw, 3);
        Player.restarting = false;
        Seconds(0.5f);
        // moveY is still 1 from before, so the player sets off as soon as the flag is cleared.
        // Moving along Z also shows that it was not turned meanwhile.
        Assert.True(Rig.root.transform.position.Z > at.Z + 1f);
    }

    [Fact]
    public void Without_a_listener_set_the_first_listener_component_in_the_scene_hears_the_hit()
    {
        // Added after the player was built and had settled, and no frame runs before the hit, so
        // the search cannot rely on a listener found during building.
        var referee = new GameObject("Referee").AddComponent<RefereeStandIn>();
        Player.ApplyDamage(25f, null, false);
        Assert.Equal(new[] { 75f }, referee.reports);
    }

    [Fact]
    public void A_hit_is_felt_with_a_pain_sound_a_flinch_of_the_view_and_a_flash()
    {
        var attacker = new GameObject("Enemy").transform;
        attacker.position = new Vector3(5f, 1f, 0f);
        Player.ApplyDamage(20f, attacker, false);
        // The flinch and the flash are checked after one frame; the flash must then have faded
        // within two seconds.
        Frame();
        Assert.Equal(1, Played("PlayerHurt"));
        Assert.NotEqual(Vector3.Zero, Rig.control.kickOffset);
        Assert.True(Player.damageFlash.enabled);
        Seconds(2f);
        Assert.False(Player.damageFlash.enabled);
    }

    [Fact]
    public void Healing_is_capped_at_the_maximum_and_reported()
    {
        var log = new HealthLog();
        Player.healthListener = log;
        Player.ApplyDamage(50f, null, false);
        // 50 + 80 would be 130, and the listener hears the capped 100.
        Player.HealPlayer(80f);
        Assert.Equal(100f, Player.hitPoints);
        Assert.Equal(new[] { 50f, 100f }, log.reports);
    }

    /// <summary>
    /// Has to be a component to be found in the scene; HealthLog is a plain class and can only be
    /// assigned directly.
    /// </summary>
    public sealed class RefereeStandIn : Behaviour, IPlayerHealthListener
    {
        public readonly List<float> reports = new();
        public void setPlayerHealth(float hitPoints) => reports.Add(hitPoints);
    }
}
