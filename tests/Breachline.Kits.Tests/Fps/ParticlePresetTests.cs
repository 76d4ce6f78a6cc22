/*
 * Runs the ready-made particle effects on the test clock and checks that they show something, stay
 * within their particle limits and end when they should. Build turns a name from Presets into an
 * effect, and particles are counted through the children because an effect can consist of several
 * systems. A second class steps a mixture of effects by hand and measures that updating and
 * drawing them allocates no memory once warmed up.
 */
using Breachline.Engine;
using Breachline.Engine.Tests;
using Breachline.Engine.Tests.Particles;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public class ParticlePresetTests : ParticleTest
{
    public static TheoryData<string> Presets => new() { "MuzzleFlash", "ImpactSparks", "ImpactDust", "BulletImpact", "BloodSpurt", "Smoke", "Explosion", "Rain", "Snow", "SandStorm", "PolarLights", "Fountain" };

    /// <summary>
    /// A name without an arm of its own builds the fountain, so a new entry in Presets needs an arm
    /// here to be tested at all. The explosion is told not to destroy itself, which keeps it
    /// available for inspection.
    /// </summary>
    static ParticleSystem Build(string name) => name switch
    {
        "MuzzleFlash" => ParticlePresets.MuzzleFlash(),
        "ImpactSparks" => ParticlePresets.ImpactSparks(),
        "ImpactDust" => ParticlePresets.ImpactDust(),
        "BulletImpact" => ParticlePresets.BulletImpact(),
        "BloodSpurt" => ParticlePresets.BloodSpurt(),
        "Smoke" => ParticlePresets.Smoke(),
        "Explosion" => ParticlePresets.Explosion(destroyWhenDone: false),
        "Rain" => ParticlePresets.Rain(),
        "Snow" => ParticlePresets.Snow(),
        "SandStorm" => ParticlePresets.SandStorm(),
        "PolarLights" => ParticlePresets.PolarLights(),
        _ => ParticlePresets.Fountain(),
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_preset_shows_particles_soon_after_it_plays(string name)
    {
        var ps = Build(name);
        ps.Play();
        Wait(0.25f);
        int alive = ps.GetComponentsInChildren<ParticleSystem>().Sum(p => p.particleCount);
        Assert.True(alive > 0, $"{name} shows nothing");
        Assert.NotEmpty(Drawn.Billboards);
        // The limit applies to each system separately, not to the sum over the effect.
        Assert.All(ps.GetComponentsInChildren<ParticleSystem>(), p => Assert.True(p.particleCount <= p.maxParticles));
    }

    [Fact]
    public void One_shot_effects_wait_for_play_and_end_by_themselves()
    {
        var flash = ParticlePresets.MuzzleFlash();
        var blood = ParticlePresets.BloodSpurt();
        // Nothing may appear before Play, so these effects can be built in advance and kept ready.
        Wait(0.5f);
        Assert.Equal(0, flash.particleCount + blood.particleCount);
        flash.Play();
        blood.Play();
        Wait(3f);
        Assert.False(flash.IsAlive() || blood.IsAlive());
        Assert.All(flash.GetComponentsInChildren<ParticleSystem>().Concat(blood.GetComponentsInChildren<ParticleSystem>()), p => Assert.Equal(0, p.particleCount));
    }

    [Fact]
    public void An_explosion_removes_itself_once_the_smoke_has_cleared()
    {
        var go = ParticlePresets.Explosion().gameObject;
        Wait(1f);
        // The variable is never reassigned, so == must be the engine's own comparison, which
        // treats a destroyed object as null. Assert.NotNull would look only at the reference and
        // miss the removal. The object must exist after 1 second and be gone after 5.5.
        Assert.True(go != null);
        Wait(4.5f);
        Assert.True(go == null);
    }
}

public class ParticleAllocationTests : ParticleTest
{
    [Fact]
    public void Running_and_drawing_systems_allocates_nothing_after_warm_up()
    {
        // The order matters: Steps replays entries 4 and 5, the muzzle flash and the bullet
        // impact.
        var systems = new List<ParticleSystem>
        {
            ParticlePresets.Fountain(), ParticlePresets.Smoke(), ParticlePresets.Rain(rate: 400f),
            ParticlePresets.Explosion(destroyWhenDone: false), ParticlePresets.MuzzleFlash(), ParticlePresets.BulletImpact(),
        };
        var manager = Rt.GetSystem<ParticleSystemManager>();
        Wait(1f);
        // GetComponentsInChildren allocates its array: collect the systems once and step them directly.
        var all = systems.SelectMany(s => s.GetComponentsInChildren<ParticleSystem>()).ToArray();
        void Steps()
        {
            for (int i = 0; i < 100; i++)
            {
                // These two are short bursts. Replaying them every tenth step keeps them emitting,
                // so the measurement covers starting an effect as well as running it.
                if (i % 10 == 0) { systems[4].Play(); systems[5].Play(); }
                for (int k = 0; k < all.Length; k++) all[k].Simulate(Frame);
                manager.OnDraw(Drawn);
                // Emptied after each draw, since a list that kept growing would have to reallocate
                // and spoil the count.
                Drawn.Billboards.Clear();
            }
        }
        // An unmeasured run first lets buffers reach their full size and the code get compiled.
        Steps();
        Assert.Equal(0, Allocations.Steady(Steps));
    }
}
