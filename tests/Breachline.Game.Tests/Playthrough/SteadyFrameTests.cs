using Breachline.Engine;
using Breachline.Scenes.Gameplay;

namespace Breachline.Game.Tests.Playthrough;

/// <summary>
/// Frames of a level in play make no garbage: a collection in a fight is a visible hitch. Measured on the
/// game's thread around whole frames, in the cheapest of a few windows (the runtime itself may allocate now
/// and then while it tiers code up); a steady leak shows in every window.
/// </summary>
public class SteadyFrameTests : PlaythroughTest
{
    const float Dt = 1f / 60f;

    // The recording backend keeps every play it is asked for; a machine without a sound card keeps none.
    public SteadyFrameTests() : base(null, new NullAudioBackend(available: false)) { }

    long CheapestWindow(int frames, int windows = 3)
    {
        long best = long.MaxValue;
        for (int w = 0; w < windows && best > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) Rt.Step(Dt);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }

    public static TheoryData<int, ScriptedPlayer.Mode?, string> Waits => new()
    {
        // The HUD, the markers, guards and patrols, physics and drawing, with the player standing at the start.
        { 1, null, "a level before the fight" },
        // The scripted player looking for its first target, its weapons handed out.
        { 2, ScriptedPlayer.Mode.Stand, "a level with the scripted player waiting" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Steady_frames_allocate_nothing(int level, ScriptedPlayer.Mode? mode, string what)
    {
        Start(level, mode);
        // A log line in memory is a string of its own; the game's file log takes lines in pieces.
        Debug.Sink = null;
        // Past the objective panel's start, the loadout and the first paths.
        for (int i = 0; i < 300; i++) Rt.Step(Dt);
        Assert.True(Scene.Rig.player.hitPoints > 0f, $"{what}: the player was killed while waiting");
        Assert.Equal(0, CheapestWindow(30));
    }

    [Fact]
    public void An_enemy_death_after_the_first_makes_no_garbage_from_the_shot_to_the_corpse_gone()
    {
        // The game makes its sounds on a worker before play (the voices of the dying among them).
        SoundLibrary.Warm();
        Start(1, null);
        Debug.Sink = null;
        // What a test renderer keeps of the counters it draws is no part of the game.
        ((NullRenderer)Rt.Renderer).KeepChars = false;
        for (int i = 0; i < 300; i++) Rt.Step(Dt);
        var enemies = Breachline.Engine.Object.FindObjectsOfType<TerroristAI>();
        Assert.True(enemies.Length >= 3, "level 1 has enemies enough for two deaths short of its target");
        var zones = enemies[..2].Select(e => e.GetComponentInChildren<Damage>()).ToArray();
        // Both in the fight already, as enemies are when they fall (each one's first alert makes its own call-outs).
        foreach (var z in zones) z.setAlerted();
        for (int i = 0; i < 60; i++) Rt.Step(Dt);
        void Kill(Damage zone)
        {
            zone.ApplyDamage(500f, System.Numerics.Vector3.UnitZ);
            // The reward marker, the corpse's hand-over, the enemy's removal and the corpse's own end.
            for (int i = 0; i < 6 * 60; i++) Rt.Step(Dt);
        }
        Kill(zones[0]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Kill(zones[1]);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, TerroristAI.Mykills);
        Assert.True(enemies[1] == null, "the enemy is gone");
        Assert.Equal(0, made);
    }
}
