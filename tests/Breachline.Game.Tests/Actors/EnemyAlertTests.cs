/*
 * Covers the ways an enemy becomes alerted, what must leave it calm, and how long a corpse lasts.
 * Each test lays the ground with the player at a given place, builds an enemy, lets some frames
 * pass, triggers one cause and then reads the AI's state and counts the sounds played. The counts
 * matter as much as the state, since an alert must be voiced once however often it is triggered.
 * Movement goes through a character controller in small steps with a frame after each, so volumes
 * are crossed and not jumped over.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Tests.Actors;

public class EnemyAlertTests : EnemyTest
{
    [Fact]
    public void A_hit_alerts_an_unalerted_enemy_with_one_shout_and_a_second_hit_shouts_no_more()
    {
        Ground(new Vector3(0f, 0f, -20f));
        var e = Enemy(new Vector3(0f, 0f, 0f), new EnemySettings { name = "Guard" });
        Frame(2);
        Assert.False(e.ai.isAlerted);

        e.zones[1].ApplyDamage(3.5f, Vector3.UnitZ);
        Assert.True(e.ai.isAlerted);
        // The alert also gives the enemy its target, which must be the player's root transform.
        Assert.Same(Rig.root.transform, e.ai.PlayerTarget);
        Frame();
        Assert.Equal(1, Shouts("Guard"));

        e.zones[1].ApplyDamage(3.5f, Vector3.UnitZ);
        Frame();
        Assert.Equal(1, Shouts("Guard"));
    }

    [Fact]
    public void Gunfire_landing_near_a_hit_zone_alerts_its_enemy()
    {
        Ground(new Vector3(0f, 0f, -20f));
        var e = Enemy(Vector3.Zero, new EnemySettings { name = "Guard" });
        Frame(2);

        // Raises the alert through the zone without any damage, which is why Health must still be
        // 100 below.
        e.zones[0].setAlerted();
        Frame();

        Assert.True(e.ai.getAlert());
        Assert.Equal(100f, e.ai.Health);
        Assert.Equal(1, Shouts("Guard"));
    }

    [Fact]
    public void An_enemy_that_alerts_others_is_alerted_before_its_first_frame()
    {
        Ground(new Vector3(0f, 0f, -12f));
        var e = Enemy(Vector3.Zero, new EnemySettings { name = "Lookout", canAlertOther = true });

        Frame();

        Assert.True(e.ai.isAlerted);
        // Being able to alert others also means starting out alerted: nothing here hits, spots or
        // fires near the enemy.
        Assert.True(e.ai.canAlertOthers());
        Assert.Same(Rig.root.transform, e.ai.PlayerTarget);
        Assert.Equal(1, Shouts("Lookout"));
    }

    /// <summary>Walks the player's capsule along z to <paramref name="z"/> a little each frame.</summary>
    void WalkPlayerTo(float z)
    {
        var cc = Rig.controller;
        // Ends within a millimetre of the goal. The limit of 2000 steps keeps a blocked controller
        // from looping for ever; the method then returns short of z without failing.
        for (int guard = 0; guard < 2000 && MathF.Abs(cc.transform.position.Z - z) > 1e-3f; guard++)
        {
            // The clamp makes the last step exactly the remaining distance, so the walk doesn't
            // overshoot. From 20 to 10 takes about 10 / 0.08 = 125 frames.
            cc.Move(new Vector3(0f, 0f, Math.Clamp(z - cc.transform.position.Z, -0.08f, 0.08f)));
            Frame();
        }
    }

    [Theory]
    [InlineData("unalerted", true, 1)]
    [InlineData("alerted", false, 0)]
    [InlineData("dead", false, 0)]
    public void The_player_walking_into_a_spotting_volume_alerts_its_enemy_and_sounds_the_alarm_once(string before, bool shouts, int alarms)
    {
        // The volume reaches 14 units ahead of the enemy; the player starts 20 units away.
        Ground(new Vector3(0f, 0f, 20f));
        var e = Enemy(Vector3.Zero, new EnemySettings { name = "Guard" });
        Frame(2);
        if (before == "alerted") e.ai.setAlert();
        if (before == "dead") e.head.ApplyDamage(1f, -Vector3.UnitZ);
        // Lets any shout caused by the preparation play first, so that shoutsBefore takes it in
        // and only the walk's own shouts are counted.
        Frame(2);
        int shoutsBefore = Shouts("Guard");

        WalkPlayerTo(10f);
        Frame(5);

        // Holds for the dead row too, because the fatal hit had already alerted the enemy.
        Assert.True(e.ai.isAlerted);
        Assert.Equal(shouts ? 1 : 0, Shouts("Guard") - shoutsBefore);
        Assert.Equal(alarms, PlayedBy(EnemyBuilder.SpottedCueName).Length);
    }

    [Fact]
    public void Something_other_than_the_player_entering_a_spotting_volume_does_nothing()
    {
        Ground(new Vector3(40f, 0f, 40f));
        var e = Enemy(Vector3.Zero, new EnemySettings { name = "Guard" });
        var other = new GameObject("Crate carrier");
        other.transform.position = new Vector3(0f, 0f, 20f);
        var cc = other.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1f, 0f);
        Frame(2);

        // 150 steps of 0.08 cover 12 units, from z = 20 to 8, which is well inside the 14 units of
        // the volume. The check on Z below proves the carrier really got there.
        for (int i = 0; i < 150; i++) { cc.Move(new Vector3(0f, 0f, -0.08f)); Frame(); }

        Assert.True(cc.transform.position.Z < 10f);
        Assert.False(e.ai.isAlerted);
        Assert.Empty(PlayedBy(EnemyBuilder.SpottedCueName));
    }

    [Fact]
    public void A_corpse_groans_once_and_is_gone_three_seconds_of_game_time_after_it_starts()
    {
        Ground();
        // At half speed 3 seconds of game time last 6 seconds of stepping: 5.9 reaches 2.95 and
        // the further 0.2 reaches 3.05.
        Time.timeScale = 0.5f;
        var corpse = Corpse(new Vector3(3f, 0f, 3f));

        Seconds(5.9f);
        Assert.True(corpse != null);
        Assert.Single(PlayedBy("Corpse"));
        Assert.Contains(PlayedBy("Corpse")[0], SoundLibrary.DeathGroans.Select(c => c.name));

        Seconds(0.2f);
        // The local still holds its reference; the engine's == reports a destroyed object as null.
        Assert.True(corpse == null);
    }

    // A body that groans once when it appears and goes after its time.
    static TerroristDead Corpse(Vector3 position)
    {
        var go = new GameObject("Corpse");
        // Kept inactive until its fields are set, so that the component first becomes active with
        // deadTime and DeadSounds in place.
        go.SetActive(false);
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.spatialBlend = 1f;
        var dead = go.AddComponent<TerroristDead>();
        dead.deadTime = 3f;
        dead.DeadSounds = EnemyVoice.Clips(VoiceLine.Death, 0);
        go.SetActive(true);
        return dead;
    }
}
