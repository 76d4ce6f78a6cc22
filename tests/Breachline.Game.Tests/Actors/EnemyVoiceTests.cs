/*
 * Checks what enemies say and when, by reading the clip names the recorded audio holds for each
 * source. Living enemies speak from their own object, so they are looked up by name, while death
 * groans come from one shared cue object. Most tests let a frame pass after creating an enemy
 * before they alert it or make it speak, and step again before reading the clips.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game.Tests.Actors;

public sealed class EnemyVoiceTests : EnemyTest
{
    /// <summary>
    /// Reads the voice from the last but one character of a clip name: an ending of "2b" gives "2".
    /// A name without a digit there counts as voice "1".
    /// </summary>
    static string VoiceMark(string clip) => clip.Length >= 2 && char.IsDigit(clip[^2]) ? clip[^2].ToString() : "1";

    /// <summary>
    /// Voices go round in threes, so variant 4 shares voice "2" with variant 1.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(1, "2")]
    [InlineData(2, "3")]
    [InlineData(4, "2")]
    public void Each_enemy_shouts_in_the_voice_its_variant_gives_it(int variant, string voice)
    {
        Ground(new Vector3(0f, 0f, -12f));
        var e = Enemy(Vector3.Zero, new EnemySettings { name = "Guard", variant = variant, detectorSize = null });
        Frame();
        e.ai.setAlert();
        Frame();
        // An idle guard makes no other sound, so the alert must account for the single clip.
        var shout = Assert.Single(PlayedBy("Guard"));
        Assert.Contains(shout, e.ai.AlertDialogues.Select(c => c.name));
        Assert.All(e.ai.AlertDialogues, c => Assert.Equal(voice, VoiceMark(c.name)));
    }

    [Fact]
    public void A_squad_alerted_one_after_another_never_shouts_the_same_clip_twice_in_a_row()
    {
        Ground(new Vector3(0f, 0f, -12f));
        var squad = Enumerable.Range(0, 12)
            .Select(i => Enemy(new Vector3(i * 2f - 11f, 0f, 5f), new EnemySettings { name = "Guard" + i, detectorSize = null }))
            .ToList();
        Frame();
        var shouts = new List<string>();
        foreach (var e in squad)
        {
            e.ai.setAlert();
            Frame();
            // Each enemy is read right after its own alert, so the list keeps the order in which
            // the squad shouted.
            shouts.AddRange(PlayedBy(e.root.name));
        }
        // One shout each: an enemy that stayed silent or shouted twice would break the count.
        Assert.Equal(12, shouts.Count);
        for (int i = 1; i < shouts.Count; i++) Assert.NotEqual(shouts[i - 1], shouts[i]);
        Assert.True(shouts.Distinct().Count() > 1);
    }

    [Fact]
    public void An_enemy_does_not_talk_over_itself_but_a_hit_always_gets_a_cry_and_the_dead_stay_silent()
    {
        Ground(new Vector3(0f, 0f, -12f));
        var e = Enemy(Vector3.Zero, new EnemySettings { name = "Guard", detectorSize = null });
        Frame();
        var voice = e.root.GetComponent<EnemyVoice>();
        Assert.True(voice.Say(VoiceLine.Reloading));
        // Refused because the line before it was said in the same frame, inside minGap.
        Assert.False(voice.Say(VoiceLine.Spotted));
        // A hit cry ignores the gap, and the wait that follows is long enough to clear the gap
        // after it as well.
        Assert.True(voice.Say(VoiceLine.Hit));
        Seconds(voice.minGap + 0.1f);
        Assert.True(voice.Say(VoiceLine.Spotted));

        e.ai.ApplyDamage(1000f, Vector3.UnitZ, "Body");
        // Waits out the gap again, so that the refusal below can only come from being dead.
        Seconds(voice.minGap + 0.1f);
        Assert.False(voice.Say(VoiceLine.Hit));
        Frame();
        var said = PlayedBy("Guard");
        Assert.Contains(said, c => c.StartsWith("Reloading"));
        Assert.Contains(said, c => c.StartsWith("HitGrunt"));
    }

    [Fact]
    public void A_grenade_landing_near_an_enemy_is_called_out_and_one_landing_far_away_is_not()
    {
        Ground(new Vector3(0f, 0f, -30f));
        var near = Enemy(new Vector3(0f, 0f, 0f), new EnemySettings { name = "Near", detectorSize = null });
        var far = Enemy(new Vector3(40f, 0f, 0f), new EnemySettings { name = "Far", detectorSize = null });
        Frame();
        // Thrown straight down from 1.5 units at 4 units a second, it lands well within the
        // second, 2 units from Near and 38 from Far.
        Grenade.Spawn(null, new Vector3(2f, 1.5f, 0f), new Vector3(0f, -4f, 0f), null);
        Seconds(1f);
        Assert.Contains(PlayedBy("Near"), c => c.StartsWith("GrenadeCall"));
        Assert.DoesNotContain(PlayedBy("Far"), c => c.StartsWith("GrenadeCall"));
    }

    [Fact]
    public void Deaths_one_after_another_do_not_groan_the_same_groan_twice_in_a_row()
    {
        Ground(new Vector3(0f, 0f, -12f));
        EnemyBuilder.AddSceneCues();
        for (int i = 0; i < 8; i++)
        {
            var e = Enemy(new Vector3(i * 2f - 8f, 0f, 5f), new EnemySettings { name = "Guard" + i, detectorSize = null });
            Frame();
            // They die one at a time with frames between, so the groans are recorded in order of
            // death.
            e.ai.ApplyDamage(1000f, Vector3.UnitZ, "Body");
            Frame();
        }
        // The cue object is shared, so this holds the groans of all eight.
        var groans = PlayedBy(EnemyBuilder.DeathCueName);
        Assert.Equal(8, groans.Length);
        for (int i = 1; i < groans.Length; i++) Assert.NotEqual(groans[i - 1], groans[i]);
    }

    [Theory]
    [InlineData(SurfaceKind.Metal, "StepMetal")]
    [InlineData(SurfaceKind.Wood, "StepWood")]
    [InlineData(SurfaceKind.Dirt, "StepDirt")]
    public void A_walking_enemy_steps_on_the_ground_it_walks_on_and_a_standing_one_makes_no_steps(SurfaceKind ground, string steps)
    {
        Ground(new Vector3(0f, 0f, -30f));
        // The surface is set on the floor that Ground has just built, before any enemy walks on
        // it.
        GameObject.Find("Floor").AddComponent<SurfaceMaterial>().kind = ground;
        var walker = Enemy(Vector3.Zero, new EnemySettings { name = "Walker", startBehave = StartBehave.WALKER, waypoints = new[] { Vector3.Zero, new Vector3(0f, 0f, 20f) }, detectorSize = null });
        walker.ai.StayTime = 0.5f;
        var guard = Enemy(new Vector3(10f, 0f, 0f), new EnemySettings { name = "Guard", detectorSize = null });
        Seconds(4f);
        var walked = PlayedBy("Walker").Where(c => c.StartsWith("Step")).ToList();
        // The lower bound proves that it walked and the upper one that steps do not sound each
        // frame; 4 s is 240 frames.
        Assert.InRange(walked.Count, 3, 20);
        Assert.All(walked, c => Assert.StartsWith(steps, c));
        Assert.DoesNotContain(PlayedBy("Guard"), c => c.StartsWith("Step"));
    }
}
