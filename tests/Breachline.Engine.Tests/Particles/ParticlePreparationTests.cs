namespace Breachline.Engine.Tests.Particles;

/// <summary>Effects that wait inactive in a scene (an enemy's muzzle flash) are ready before their first burst.</summary>
public class ParticlePreparationTests : ParticleTest
{
    static ParticleSystem Flash(string name, bool additive)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.rateOverTime = 0f;
        ps.loop = false;
        ps.duration = 0.1f;
        ps.startLifetime = 0.1f;
        ps.maxParticles = 64;
        ps.blendMode = additive ? ParticleBlendMode.Additive : ParticleBlendMode.Alpha;
        ps.bursts = new[] { new ParticleBurst(0f, 12) };
        go.SetActive(false);
        return ps;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_system_inactive_when_its_scene_loads_makes_nothing_at_its_first_burst(bool additive)
    {
        ParticleSystem warm = null;
        var muzzles = new List<ParticleSystem>();
        Rt.LoadScene("Level", _ =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.transform.position = new System.Numerics.Vector3(0, 0, -20);
            warm = Flash("Warm", additive);
            for (int i = 0; i < 3; i++) muzzles.Add(Flash("Muzzle", additive));
        });
        // The same kind of burst once, so only what belongs to each muzzle's own first one is left to count.
        warm.gameObject.SetActive(true);
        warm.Play();
        Wait(0.5f);

        // Each muzzle's first burst on its own; the cheapest leaves out what the runtime makes once per process.
        long cheapest = long.MaxValue;
        foreach (var m in muzzles)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            m.gameObject.SetActive(true);
            m.Play();
            for (int i = 0; i < 3; i++) Rt.Step(Frame);
            cheapest = Math.Min(cheapest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.NotEmpty(Drawn.Billboards);
            Wait(0.5f);
        }

        Assert.Equal(0, cheapest);
    }
}
