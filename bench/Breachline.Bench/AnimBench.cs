/*
 * Measures what animation and particles cost per frame by stepping a headless Runtime on a manual
 * clock. Run plays two independent scenarios in turn, each with its own Runtime, disposed when its
 * method ends. Both build a scene, run warm-up frames, then time several rounds through a local
 * Step function that triggers scripted events and advances the engine by a fixed Dt. Each round
 * adds one average to a list, and Median picks the reported figure, so one disturbed round hardly
 * moves it.
 */
using System.Diagnostics;
using System.Globalization;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Bench;

/// <summary>
/// Cost of animation and particles in steady play (headless, manual clock): 200 humanoids with animators
/// walking, running, firing and reacting to hits, posed every frame; then a set of running effects (rain,
/// smoke, fountains, repeated impacts and blasts) simulated and drawn into a counting renderer.
/// Prints microseconds per frame, per figure and per particle, and bytes allocated per frame.
/// </summary>
public static class AnimBench
{
    const int Figures = 200;
    const int WarmupFrames = 120;
    const int MeasuredFrames = 600;
    const int Rounds = 5;
    const float Dt = 1f / 60f;

    public static void Run()
    {
        Figures200();
        Effects();
    }

    static void Figures200()
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock() });
        var rigs = new HumanoidRig[Figures];
        var looks = new[] { HumanoidLook.Insurgent, HumanoidLook.Soldier, HumanoidLook.Officer };
        for (int i = 0; i < Figures; i++)
        {
            var rig = HumanoidRig.Create("Figure " + i, looks[i % 3]);
            rig.transform.position = new System.Numerics.Vector3(i % 20 * 2f, 0, i / 20 * 2f);
            var a = rig.animator;
            // Figures with i % 4 == 3 get no parameter and stay as the rig starts them, so the
            // crowd is four groups of 50.
            switch (i % 4)
            {
                case 0: a.SetFloat("Speed", 1f); break;
                case 1: a.SetFloat("Speed", 2f); break;
                case 2: a.SetBool("Fire", true); break;
            }
            rigs[i] = rig;
        }
        var system = rt.GetSystem<AnimationSystem>();
        string[] hits = { "Hit1", "Hit2", "Hit3" };
        int frame = 0;
        // Hits go round the figures in order: frame 10 hits figure 2 with hits[1]. As 5 and 3
        // share no factor, all three triggers take their turn.
        void Step()
        {
            // Every few frames someone is hit, so crossfades and one-shot states are part of the mix.
            if (frame % 5 == 0) rigs[frame / 5 % Figures].animator.SetTrigger(hits[frame % 3]);
            rt.Step(Dt);
            frame++;
        }
        for (int i = 0; i < WarmupFrames; i++) Step();

        var frameUs = new List<double>();
        var animUs = new List<double>();
        long bytes = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < MeasuredFrames; i++) Step();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frameUs.Add(sw.Elapsed.TotalMicroseconds / MeasuredFrames);

            // The animation pass alone: every animator advanced, every rig posed.
            sw.Restart();
            // Calls the system directly instead of rt.Step, so frame stands still and no new hits
            // are triggered. The byte total was closed above and leaves this pass out.
            for (int i = 0; i < MeasuredFrames; i++) system.OnUpdate();
            sw.Stop();
            animUs.Add(sw.Elapsed.TotalMicroseconds / MeasuredFrames);
        }
        double f = Median(frameUs), a2 = Median(animUs);
        Print($"{Figures} figures, whole headless frame: {f:0.0} us per frame, {f / Figures:0.00} us per figure");
        Print($"{Figures} figures, animation pass only: {a2:0.0} us per frame, {a2 / Figures:0.00} us per figure");
        Print($"allocated: {bytes / (double)(Rounds * MeasuredFrames):0.0} bytes per frame over {Rounds * MeasuredFrames} frames");
    }

    static void Effects()
    {
        var renderer = new NullRenderer();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Renderer = renderer });
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new System.Numerics.Vector3(0, 3, -15);
        ParticlePresets.Rain(rate: 1500f);
        ParticlePresets.Smoke().transform.position = new System.Numerics.Vector3(-4, 0, 0);
        ParticlePresets.Smoke().transform.position = new System.Numerics.Vector3(4, 0, 0);
        ParticlePresets.Fountain().transform.position = new System.Numerics.Vector3(0, 0, 5);
        var impacts = new ParticleSystem[8];
        for (int i = 0; i < impacts.Length; i++) impacts[i] = ParticlePresets.BulletImpact();
        var flash = ParticlePresets.MuzzleFlash();
        // The same blast is played again every 240 frames, so it must not destroy itself after the
        // first one.
        var blast = ParticlePresets.Explosion(destroyWhenDone: false);
        var manager = rt.GetSystem<ParticleSystemManager>();
        int frame = 0;
        // One of the 8 impacts plays every 6 frames, so each restarts every 48 frames (0.8 s). A
        // round of 600 frames holds two or three blasts, depending on where it starts.
        void Step()
        {
            if (frame % 6 == 0) { impacts[frame / 6 % impacts.Length].Play(); flash.Play(); }
            if (frame % 240 == 0) blast.Play();
            rt.Step(Dt);
            frame++;
        }
        for (int i = 0; i < WarmupFrames * 3; i++) Step();

        var us = new List<double>();
        long bytes = 0, particles = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                Step();
                // Summed after each step because the count rises and falls with the bursts; the
                // mean is taken below.
                particles += manager.ParticleCount;
            }
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            us.Add(sw.Elapsed.TotalMicroseconds / MeasuredFrames);
        }
        double mean = particles / (double)(Rounds * MeasuredFrames);
        double u = Median(us);
        // Math.Max keeps the per-particle figure finite when hardly any particle was alive.
        Print($"effects ({manager.SystemCount} systems, {mean:0} particles alive on average): {u:0.0} us per frame with simulation and drawing, {u * 1000 / Math.Max(1, mean):0} ns per particle");
        Print($"allocated: {bytes / (double)(Rounds * MeasuredFrames):0.0} bytes per frame over {Rounds * MeasuredFrames} frames");
    }

    static double Median(List<double> v)
    {
        // Sorts the caller's list in place and takes the upper middle: index 2 of 5 rounds. An
        // empty list would throw.
        v.Sort();
        return v[v.Count / 2];
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until here, so the decimal point does not
    /// depend on the machine's culture.
    /// </summary>
    static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}
