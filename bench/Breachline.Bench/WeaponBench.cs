/*
 * Measures firing and explosions in a headless game with a fixed field of targets. Run builds the
 * runtime, the field and the player's weapons, lets them settle, then calls Shots, Blasts and
 * HeldFire one after another on the same runtime. Shots and Blasts time a single call and step the
 * game outside the timed part, while HeldFire times whole frames. Each returns the median time and
 * the mean allocation, which Report prints.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Bench;

/// <summary>
/// The weapons, headless, on a field of 200 hit zones: the cost of one shot (ray, hit, impact effect, bullet hole
/// and the 10 m alert), of a shotgun shell, of one grenade blast with its 50 m alert, and a frame of held automatic
/// fire. Prints microseconds (median) and bytes allocated for each.
/// </summary>
public static class WeaponBench
{
    const float Dt = 1f / 60f;

    sealed class Input : FpsInput { }

    sealed class Zone : Behaviour, IHitZone
    {
        /// <summary>
        /// Only counts calls, so the targets add next to nothing to the measured cost.
        /// </summary>
        public int hits, alerts;
        public void ApplyDamage(float dmg, Vector3 dir) => hits++;
        public void setAlerted() => alerts++;
    }

    public static void Run()
    {
        Debug.Sink = null;
        // The recording test backend would count its own records; the bench plays into a silent device.
        var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = new SilentAudioDevice(), Renderer = new NullRenderer { KeepChars = false } });
        try
        {
            PlayerPrefs.Store = new MemoryPrefsStore();
            // Both random sources get fixed seeds, so the field is laid out the same way on each
            // run.
            Rand.InitState(5);
            // The floor's top lies at y = 0, and the wall at z = 40 stands behind the zones, which
            // reach z = 37 at most, so shots that miss them can still hit something.
            Box(new Vector3(0, -0.5f, 20), new Vector3(120, 1, 120), zone: false);
            Box(new Vector3(0, 2, 40), new Vector3(60, 4, 1), zone: false);
            var rng = new System.Random(9);
            for (int i = 0; i < 200; i++)
                Box(new Vector3(rng.Next(-25, 25), 1.2f + (float)rng.NextDouble(), rng.Next(6, 38)), new Vector3(0.4f, 0.4f, 0.4f), zone: true);
            var rig = PlayerRigBuilder.Build<Input>(Vector3.Zero, Quaternion.Identity, new PlayerRigOptions { hud = false, audioListener = false });
            var weapons = WeaponRigBuilder.Build(rig, WeaponCatalog.LoadDefault(), new WeaponRigOptions { carried = new[] { 0, 3, 5 } });
            // Half a second of game time for the new objects to settle before the first
            // measurement.
            for (int i = 0; i < 30; i++) rt.Step(Dt);

            Report("one rifle shot", Shots(rt, rig, weapons, 5, 2000));
            Report("one shotgun shell (8 pellets)", Shots(rt, rig, weapons, 3, 500));
            Report("one grenade blast (200 zones, 50 m alert)", Blasts(rt, weapons, 200));
            Report("a frame of held automatic fire", HeldFire(rt, rig, weapons, 600));
        }
        finally
        {
            rt.Dispose();
            // The store is static and would outlive this bench, so it is cleared even after a
            // failure.
            PlayerPrefs.Store = null;
        }
    }

    static void Report(string what, (double median, double bytes) r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-44} {r.median,8:0.0} us median, {r.bytes,8:0} B allocated each"));

    /// <summary>
    /// Steps 40 frames, about 0.67 s of game time, after choosing the slot, so the change of weapon
    /// is not part of the measurement.
    /// </summary>
    static void Switch(Runtime rt, PlayerWeapons weapons, int slot)
    {
        weapons.Select(slot);
        for (int i = 0; i < 40; i++) rt.Step(Dt);
    }

    // Every call is a shot: the interval is taken away and the magazine kept full; the view sweeps the field.
    static (double, double) Shots(Runtime rt, PlayerRig rig, PlayerWeapons weapons, int slot, int count)
    {
        Switch(rt, weapons, slot);
        var w = weapons.CurrentWeaponBehavior;
        w.definition = w.definition with { fireRate = 1e-6f };
        var times = new double[count];
        var sw = new Stopwatch();
        long allocated = 0;
        // The 50 rounds below zero are a warm-up whose figures are thrown away.
        for (int i = -50; i < count; i++)
        {
            // Yaw and pitch repeat with periods 41 and 7, which share no factor, so 287 directions
            // are used before one recurs. Shot 100 has yaw 18 - 20 = -2 and pitch 2 - 3 = -1.
            rig.root.transform.rotation = Quaternion.Euler(0, (i % 41) - 20f, 0);
            rig.look.pitch = (i % 7) - 3f;
            rig.control.Apply();
            w.bulletsLeft = w.bulletsPerClip;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            w.Fire();
            double us = sw.Elapsed.TotalMilliseconds * 1000.0;
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (i >= 0) { times[i] = us; allocated += after - before; }
            // Lets game time pass every tenth shot, outside the timed part, so effects and objects
            // left by the shots are processed.
            if (i % 10 == 0) rt.Step(Dt);
        }
        Array.Sort(times);
        // With an even count this is the upper of the two middle values; the allocation is a mean
        // over the counted shots.
        return (times[count / 2], (double)allocated / count);
    }

    static (double, double) Blasts(Runtime rt, PlayerWeapons weapons, int count)
    {
        var def = weapons.grenadeWeapon.definition;
        var times = new double[count];
        var sw = new Stopwatch();
        long allocated = 0;
        // Ten uncounted blasts come first as a warm-up.
        for (int i = -10; i < count; i++)
        {
            var go = new GameObject("Blast");
            // Counted blasts move over x -5 to 5 and z 12 to 28, so the distances to the zones
            // vary; blast 20 is at x = 4, z = 15.
            go.transform.position = new Vector3((i % 11) - 5f, 0.3f, 12f + i % 17);
            var e = go.AddComponent<Explosive>();
            e.Configure(def);
            // The object is created and configured before the readings start, so only Explode is
            // measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            e.Explode();
            double us = sw.Elapsed.TotalMilliseconds * 1000.0;
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (i >= 0) { times[i] = us; allocated += after - before; }
            rt.Step(Dt);
        }
        Array.Sort(times);
        return (times[count / 2], (double)allocated / count);
    }

    static (double, double) HeldFire(Runtime rt, PlayerRig rig, PlayerWeapons weapons, int frames)
    {
        Switch(rt, weapons, 5);
        var w = weapons.CurrentWeaponBehavior;
        // Far more rounds than the 660 frames here could use at a few shots each, so no reload
        // interrupts the fire.
        w.bulletsPerClip = 1_000_000;
        w.bulletsLeft = w.bulletsPerClip;
        rig.input.fireHold = true;
        var times = new double[frames];
        var sw = new Stopwatch();
        // One second of firing before the measurement, so the frames show steady fire and not its
        // start.
        for (int i = 0; i < 60; i++) rt.Step(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // The view sweeps from -18 to 18 degrees in steps of 0.6 and then jumps back.
            rig.root.transform.rotation = Quaternion.Euler(0, (i % 61) * 0.6f - 18f, 0);
            sw.Restart();
            rt.Step(Dt);
            times[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
        }
        // Read once around the loop; the array and the stopwatch were created earlier and do not
        // count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        rig.input.fireHold = false;
        Array.Sort(times);
        return (times[frames / 2], (double)allocated / frames);
    }

    static void Box(Vector3 centre, Vector3 size, bool zone)
    {
        // Zones are left non-static and get the component that takes hits; floor and wall are
        // plain static colliders.
        var go = new GameObject(zone ? "Zone" : "Box") { isStatic = !zone };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        if (zone) go.AddComponent<Zone>();
    }
}
