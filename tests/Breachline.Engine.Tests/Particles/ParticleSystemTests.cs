/*
 * Tests particle systems from emission through motion to drawing, using emitters that stay at rest
 * until told to play or emit. Time advances only through Wait, RunFor or Step, after which a test
 * reads the live particles from the system or the billboards of the last frame from the recorder.
 * Emitter gives particles a 10 second life and no speed unless a test's setup overrides them, so
 * counts over short waits aren't disturbed by particles dying. Expected numbers follow from rates,
 * burst times and lifetimes.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.Particles;

public class ParticleEmissionTests : ParticleTest
{
    [Theory]
    [InlineData(7, 1, 7)]
    [InlineData(5, 3, 15)]
    public void A_burst_emits_its_count_each_cycle_it_repeats(int count, int cycles, int expected)
    {
        // With three cycles 0.05 s apart, bursts of 5 come at 0, 0.05 and 0.1 s and give 15. The
        // wait of 0.5 s covers them all, and no particle is old enough to die.
        var ps = Emitter(setup: p => { p.loop = false; p.duration = 1f; p.bursts = new[] { new ParticleBurst(0f, count, count, cycles, 0.05f) }; });
        ps.Play();
        Wait(0.5f);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void A_timed_burst_waits_for_its_moment_and_a_loop_repeats_it_every_cycle()
    {
        var ps = Emitter(setup: p => { p.loop = true; p.duration = 1f; p.bursts = new[] { new ParticleBurst(0.5f, 4) }; });
        ps.Play();
        // The checks fall at 0.45, 0.55 and 1.55 s, on either side of the burst at 0.5 s and just
        // after its repeat at 1.5 s.
        Wait(0.45f);
        Assert.Equal(0, ps.particleCount);
        Wait(0.1f);
        Assert.Equal(4, ps.particleCount);
        Wait(1f);
        Assert.Equal(8, ps.particleCount);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 24f)]
    [InlineData(0.1f)]
    public void Continuous_emission_gives_the_rate_whatever_the_frame_length(float dt)
    {
        // 50 per second over 2 s should give 100. At 60 frames a second that is about 0.83
        // particles a frame, so the fraction must carry over between frames or nothing would come
        // out.
        var ps = Emitter(setup: p => { p.rateOverTime = 50f; p.duration = 10f; });
        ps.Play();
        Rt.RunFor(2f, dt);
        Assert.InRange(ps.particleCount, 99, 101);
    }

    [Fact]
    public void The_pool_caps_the_particles_alive()
    {
        // The burst asks for 50 but the pool holds 10, and a later Emit on the full pool adds
        // none.
        var ps = Emitter(setup: p => { p.maxParticles = 10; p.bursts = new[] { new ParticleBurst(0f, 50) }; });
        ps.Play();
        Rt.Step(Frame);
        Assert.Equal(10, ps.particleCount);
        ps.Emit(5);
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void Emit_works_on_a_stopped_system_and_its_particles_still_move()
    {
        // With no cone angle or radius, particles leave the origin straight along +Z, so a speed
        // of 2 puts them at z = 2 after one second.
        var ps = Emitter(setup: p => { p.startSpeed = 2f; p.angle = 0f; p.radius = 0f; });
        ps.Emit(3);
        // Emit takes effect at once, without a step, and doesn't set the system playing.
        Assert.Equal(3, ps.particleCount);
        Assert.False(ps.isPlaying);
        Wait(1f);
        Assert.All(ps.particles.ToArray(), p => Assert.Equal(2f, p.position.Z, 2));
    }

    [Fact]
    public void A_start_delay_holds_back_the_first_burst()
    {
        var ps = Emitter(setup: p => { p.startDelay = 0.3f; p.loop = false; p.bursts = new[] { new ParticleBurst(0f, 3) }; });
        ps.Play();
        // The burst is due at 0.3 s, so the checks at 0.25 and 0.35 s bracket it.
        Wait(0.25f);
        Assert.Equal(0, ps.particleCount);
        Wait(0.1f);
        Assert.Equal(3, ps.particleCount);
    }
}

public class ParticleSystemIdleTests : ParticleTest
{
    [Fact]
    public void A_system_that_went_quiet_is_stepped_and_drawn_again_when_it_emits_or_plays()
    {
        var ps = Emitter(setup: p => { p.loop = false; p.duration = 0.1f; p.startLifetime = 0.2f; p.bursts = new[] { new ParticleBurst(0f, 3) }; });
        ps.Play();
        // The burst's particles are gone after about 0.2 s, so by 0.5 s the system is idle.
        Wait(0.5f);
        Assert.True(ps.isStopped);
        // A further frame clears the recorder, so the empty list shows that the idle system draws
        // nothing.
        Rt.Step(Frame);
        Assert.Empty(Drawn.Billboards);

        // Emitted while quiet: drawn, aged and gone again.
        ps.Emit(2);
        Rt.Step(Frame);
        Assert.Equal(2, Drawn.Billboards.Count);
        // This outlasts the 0.2 s life of the emitted pair, so they must have been aged although
        // Play wasn't called.
        Wait(0.3f);
        Assert.Equal(0, ps.particleCount);

        // Played again after that: the burst comes out and is drawn.
        ps.Play();
        Rt.Step(Frame);
        Assert.Equal(3, ps.particleCount);
        Assert.Equal(3, Drawn.Billboards.Count);
    }

    [Fact]
    public void A_system_played_while_its_object_is_off_starts_when_the_object_comes_on()
    {
        var ps = Emitter(setup: p => { p.loop = false; p.bursts = new[] { new ParticleBurst(0f, 4) }; });
        ps.gameObject.SetActive(false);
        // The request to play is kept while the object is off, but nothing is emitted until it
        // comes on. The burst at time 0 then appears on the first step.
        ps.Play();
        Wait(0.2f);
        Assert.Equal(0, ps.particleCount);

        ps.gameObject.SetActive(true);
        Rt.Step(Frame);
        Assert.Equal(4, ps.particleCount);
        Assert.Equal(4, Drawn.Billboards.Count);
    }
}

public class ParticleLifetimeTests : ParticleTest
{
    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_system_then_stops()
    {
        var ps = Emitter(setup: p => { p.loop = false; p.duration = 0.1f; p.startLifetime = 0.5f; p.bursts = new[] { new ParticleBurst(0f, 6) }; });
        ps.Play();
        // Emission ended at 0.1 s, yet the system still counts as playing while its particles
        // live. They die at 0.5 s, between the checks at 0.48 and 0.53 s.
        Wait(0.48f);
        Assert.Equal(6, ps.particleCount);
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Wait(0.05f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Theory]
    [InlineData(ParticleSystemStopBehavior.StopEmitting, 4)]
    [InlineData(ParticleSystemStopBehavior.StopEmittingAndClear, 0)]
    public void Stop_ends_emission_and_clears_only_when_told(ParticleSystemStopBehavior how, int left)
    {
        var ps = Emitter(setup: p => { p.rateOverTime = 60f; p.duration = 5f; p.startLifetime = 2f; });
        ps.Play();
        // Four frames at 60 per second emit four particles. They live for 2 s, so after the
        // further half second only the stop behaviour decides how many remain; without a stop
        // about 30 more would have come.
        Rt.RunFor(4f / 60f);
        ps.Stop(true, how);
        Wait(0.5f);
        Assert.Equal(left, ps.particleCount);
        Assert.False(ps.isEmitting);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.Destroy)]
    [InlineData(ParticleSystemStopAction.Disable)]
    public void A_finished_system_applies_its_stop_action(ParticleSystemStopAction action)
    {
        var ps = Emitter(setup: p => { p.loop = false; p.duration = 0.1f; p.startLifetime = 0.3f; p.stopAction = action; p.bursts = new[] { new ParticleBurst(0f, 2) }; });
        // The object is fetched beforehand, since the system may be destroyed by the time it is
        // checked.
        var go = ps.gameObject;
        ps.Play();
        // At 0.2 s emission is over but particles live until 0.3 s, so the stop action must not
        // have run yet. By 0.4 s it must have.
        Wait(0.2f);
        Assert.True(go.activeSelf);
        Wait(0.2f);
        // The local variable still holds a reference, so this relies on the engine's own equality,
        // under which a destroyed object equals null.
        if (action == ParticleSystemStopAction.Destroy) Assert.True(go == null);
        else Assert.False(go.activeSelf);
    }

    [Fact]
    public void A_looping_system_keeps_playing_when_played_again_and_a_one_shot_starts_over()
    {
        var loop = Emitter("Loop", p => { p.loop = true; p.duration = 1f; p.bursts = new[] { new ParticleBurst(0f, 2) }; });
        var once = Emitter("Once", p => { p.loop = false; p.duration = 1f; p.bursts = new[] { new ParticleBurst(0f, 2) }; });
        loop.Play();
        once.Play();
        // The second Play comes at 0.3 s. The loop ignores it and its next burst isn't due until 1
        // s, so it keeps 2. The one-shot restarts and bursts again while its first particles live
        // on, making 4.
        Wait(0.3f);
        loop.Play();
        once.Play();
        Wait(0.1f);
        Assert.Equal(2, loop.particleCount);
        Assert.Equal(4, once.particleCount);
    }

    [Theory]
    [InlineData(0f, false, 0)]
    [InlineData(0f, true, 30)]
    [InlineData(0.5f, false, 15)]
    public void Emission_runs_on_game_time_unless_told_otherwise(float timeScale, bool unscaled, int expected)
    {
        var ps = Emitter(setup: p => { p.rateOverTime = 60f; p.useUnscaledTime = unscaled; });
        ps.Play();
        // Half a second at 60 per second gives 30 on unscaled time, 15 at half speed and none when
        // game time stands still.
        Time.timeScale = timeScale;
        Wait(0.5f);
        Assert.InRange(ps.particleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void A_system_plays_again_each_time_its_object_is_switched_on()
    {
        // The setup turns playOnAwake on before Emitter activates the object, so no call to Play
        // is needed.
        var ps = Emitter(setup: p => { p.playOnAwake = true; p.loop = false; p.bursts = new[] { new ParticleBurst(0f, 3) }; });
        Wait(0.1f);
        Assert.Equal(3, ps.particleCount);
        ps.gameObject.SetActive(false);
        // Switching the object off removes its particles at once, without a step, so the final
        // count is 3 and not 6.
        Assert.Equal(0, ps.particleCount);
        Wait(0.1f);
        ps.gameObject.SetActive(true);
        Wait(0.1f);
        Assert.Equal(3, ps.particleCount);
    }

    [Fact]
    public void Play_reaches_the_systems_below_and_Stop_too()
    {
        var root = Emitter("Root", p => p.bursts = new[] { new ParticleBurst(0f, 1) });
        var child = Emitter("Child", p => p.bursts = new[] { new ParticleBurst(0f, 2) });
        child.transform.SetParent(root.transform, false);
        var grand = Emitter("Grand", p => p.bursts = new[] { new ParticleBurst(0f, 3) });
        grand.transform.SetParent(child.transform, false);
        root.Play();
        Rt.Step(Frame);
        // The burst sizes differ, so the counts show that each level of the hierarchy played its
        // own burst.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { root.particleCount, child.particleCount, grand.particleCount });
        root.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, grand.particleCount);
        // The clear has emptied the whole tree, so a child count of 0 after this step shows that
        // Play stayed with the root.
        root.Play(withChildren: false);
        Rt.Step(Frame);
        Assert.Equal(0, child.particleCount);
    }
}

public class ParticleMotionTests : ParticleTest
{
    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    public void World_particles_stay_behind_when_the_emitter_moves_and_local_ones_go_with_it(ParticleSimulationSpace space, float expectedX)
    {
        var ps = Emitter(setup: p => { p.simulationSpace = space; p.radius = 0f; });
        ps.Emit(1);
        // The emitter moves after the particle was born. The particle has no speed of its own, so
        // any change in x comes from the simulation space.
        ps.transform.position = new Vector3(5, 0, 0);
        Rt.Step(Frame);
        var b = Assert.Single(Drawn.Billboards);
        Assert.Equal(expectedX, b.center.X, 3);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void Gravity_pulls_down_in_the_world_however_the_emitter_is_turned(ParticleSimulationSpace space)
    {
        var ps = Emitter(setup: p => { p.simulationSpace = space; p.radius = 0f; p.gravityModifier = 1f; });
        ps.transform.rotation = Quaternion.Euler(30, 0, 90);
        ps.Emit(1);
        Wait(1f);
        var b = Assert.Single(Drawn.Billboards);
        // One second of fall at 9.81 m/s² is about 4.9 m, and the range leaves room for the error
        // of stepping by frames. The x and z checks catch gravity applied along the turned
        // emitter's own axes.
        Assert.InRange(b.center.Y, -5.2f, -4.6f);
        Assert.Equal(0f, b.center.X, 2);
        Assert.Equal(0f, b.center.Z, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(60f)]
    public void A_cone_sends_particles_within_its_angle_along_the_emitter_forward(float angle)
    {
        var ps = Emitter(setup: p => { p.shape = ParticleShape.Cone; p.angle = angle; p.radius = 0.5f; p.startSpeed = 1f; p.simulationSpace = ParticleSimulationSpace.World; });
        ps.transform.rotation = Quaternion.Euler(-90, 0, 0);   // +Z points up
        // No step follows, so the positions read below are the points of birth. With the axis
        // turned up, they lie on a flat disc of radius 0.5 at height 0.
        ps.Emit(200);
        foreach (var p in ps.particles)
        {
            float off = Vector3.Angle(Vector3.UnitY, p.velocity);
            // The small margin is for rounding; at angle 0 every particle must run straight along
            // the axis.
            Assert.True(off <= angle + 0.01f, $"{off} degrees off the axis");
            Assert.True(new Vector2(p.position.X, p.position.Z).Length() <= 0.5f + 1e-4f);
            Assert.Equal(0f, p.position.Y, 4);
        }
    }

    [Fact]
    public void Sphere_and_box_shapes_emit_inside_their_volume()
    {
        var ball = Emitter("Ball", p => { p.shape = ParticleShape.Sphere; p.radius = 2f; p.startSpeed = 1f; });
        var shell = Emitter("Shell", p => { p.shape = ParticleShape.Sphere; p.radius = 2f; p.emitFromShell = true; });
        var half = Emitter("Half", p => { p.shape = ParticleShape.Hemisphere; p.radius = 1f; p.startSpeed = 1f; });
        var box = Emitter("Box", p => { p.shape = ParticleShape.Box; p.boxSize = new Vector3(4, 2, 1); });
        foreach (var e in new[] { ball, shell, half, box }) e.Emit(200);
        // The sphere fills its volume up to the radius of 2, while emitFromShell puts each
        // particle on the surface.
        Assert.All(ball.particles.ToArray(), p => Assert.True(p.position.Length() <= 2.0001f));
        Assert.All(ball.particles.ToArray(), p => Assert.Equal(1f, p.velocity.Length(), 3));
        Assert.All(shell.particles.ToArray(), p => Assert.Equal(2f, p.position.Length(), 3));
        Assert.All(half.particles.ToArray(), p => Assert.True(p.velocity.Z >= 0f));
        // boxSize gives full lengths, so a box of 4 by 2 by 1 reaches 2, 1 and 0.5 from its
        // centre.
        Assert.All(box.particles.ToArray(), p => Assert.True(MathF.Abs(p.position.X) <= 2f && MathF.Abs(p.position.Y) <= 1f && MathF.Abs(p.position.Z) <= 0.5f));
        // At least one particle must head clearly downwards, which rules out a sphere that emits
        // to one side only.
        Assert.Contains(ball.particles.ToArray(), p => p.velocity.Y < -0.5f);
    }

    [Fact]
    public void Colour_and_size_follow_their_curves_over_each_life()
    {
        var ps = Emitter(setup: p =>
        {
            p.startLifetime = 1f;
            p.startSize = 2f;
            p.startColor = new Color(1f, 0.5f, 0.5f, 1f);
            p.colorOverLifetime = ColorGradient.Create((0f, Color.white), (0.5f, new Color(0f, 1f, 0f, 0.5f)), (1f, Color.black));
            p.sizeOverLifetime = FloatCurve.Linear(1f, 0f);
            p.blendMode = ParticleBlendMode.Additive;
        });
        ps.Emit(1);
        // Half of the 1 s life has passed. Size is 2 × 0.5 = 1, and the gradient's middle key
        // multiplies the start colour: green 0.5 × 1, red 1 × 0 and alpha 1 × 0.5.
        Rt.RunFor(0.5f);
        var b = Assert.Single(Drawn.Billboards);
        Assert.Equal(1f, b.size.X, 2);
        Assert.Equal(0.5f, b.tint.g, 2);
        Assert.Equal(0f, b.tint.r, 2);
        Assert.Equal(0.5f, b.tint.a, 2);
        Assert.True(b.additive);
    }

    [Fact]
    public void Stretched_particles_lengthen_along_their_motion_on_screen()
    {
        var ps = Emitter(setup: p => { p.renderMode = ParticleRenderMode.Stretched; p.lengthScale = 0.1f; p.startSize = 0.1f; p.startSpeed = 10f; p.angle = 0f; p.radius = 0f; });
        ps.transform.rotation = Quaternion.Euler(0, 90, 0);     // +Z points along +X: across the screen
        ps.Emit(1);
        Rt.Step(Frame);
        var b = Assert.Single(Drawn.Billboards);
        Assert.Equal(0.1f, b.size.X, 3);
        // The length is the size plus speed times lengthScale: 0.1 + 10 × 0.1 = 1.1. The width
        // keeps the plain size.
        Assert.Equal(1.1f, b.size.Y, 2);
        // The quad's height runs along screen right, which is a quarter turn from screen up.
        Assert.Equal(-90f, b.rotation, 1);
    }

    [Fact]
    public void Alpha_particles_are_drawn_far_to_near()
    {
        // The box spans z from -15 to 15, so with the camera at -20 all particles are in front of
        // it at clearly different depths.
        var ps = Emitter(setup: p => { p.shape = ParticleShape.Box; p.boxSize = new Vector3(1, 1, 30); });
        ps.Emit(50);
        Rt.Step(Frame);
        // This must match the camera position set in ParticleTest, or the order would be measured
        // from the wrong point.
        var cam = new Vector3(0, 0, -20);
        var d = Drawn.Billboards.Select(b => Vector3.Distance(b.center, cam)).ToArray();
        Assert.Equal(50, d.Length);
        // Blending needs the farther particles drawn first, so distances may not grow along the
        // list beyond a rounding margin.
        for (int i = 1; i < d.Length; i++) Assert.True(d[i] <= d[i - 1] + 1e-4f);
    }
}

public class ParticleCullingTests : ParticleTest
{
    // The camera stands at z = -20 looking along +z.
    [Theory]
    [InlineData(0f, 0f, 0f, true)]       // straight ahead
    [InlineData(0f, 0f, -40f, false)]    // behind the camera
    [InlineData(60f, 0f, -15f, false)]   // far off to the side, outside the view
    [InlineData(0f, 0f, -20.3f, true)]   // around the camera itself: partly in view
    public void Particles_are_drawn_only_from_emitters_the_camera_may_see(float x, float y, float z, bool drawn)
    {
        var ps = Emitter(setup: p => { p.startSize = 0.5f; p.simulationSpace = ParticleSimulationSpace.World; });
        ps.transform.position = new Vector3(x, y, z);
        ps.Emit(20);
        Wait(0.1f);

        // Culling affects drawing alone: particles out of view stay alive and are still counted.
        Assert.Equal(20, ps.particleCount);
        Assert.Equal(drawn ? 20 : 0, Drawn.Billboards.Count);
    }

    [Fact]
    public void Particles_that_drift_into_view_are_drawn_again()
    {
        var ps = Emitter(setup: p => { p.startSize = 0.5f; p.simulationSpace = ParticleSimulationSpace.World; });
        ps.transform.position = new Vector3(0f, 0f, -40f);
        ps.Emit(5);
        Wait(0.1f);
        Assert.Empty(Drawn.Billboards);

        // The camera turns round to face them.
        Object.FindObjectOfType<Camera>().transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        // Nothing new is emitted here, so the five billboards are the same particles that were
        // hidden before the turn.
        Wait(0.05f);
        Assert.Equal(5, Drawn.Billboards.Count);
    }
}
