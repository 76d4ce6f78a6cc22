using System.Diagnostics;
using System.Globalization;
using Breachline.Engine;
using Breachline.Game;

namespace Breachline.Desktop;

/// <summary>Work done ahead on background threads so that first uses in play do not stall a frame.</summary>
static class Warmup
{
    /// <summary>
    /// Sounds are made the first time they are played, on a worker, and start a few frames late. Making them
    /// all once the first picture is up, off the frame thread, leaves the shots and shouts of play on time.
    /// </summary>
    public static void Sounds()
    {
        var thread = new Thread(() =>
        {
            var sw = Stopwatch.StartNew();
            try { SoundLibrary.Warm(); }
            catch (Exception e) { Engine.Debug.LogWarning($"Sound warm-up stopped: {e.GetType().Name}: {e.Message}"); return; }
            Engine.Debug.Verbose(string.Create(CultureInfo.InvariantCulture, $"Sounds made in {sw.Elapsed.TotalSeconds:0.000} s"));
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Sound warm-up" };
        thread.Start();
    }

    /// <summary>
    /// The game's code is compiled the first time each method runs: a first kill, first panel or first
    /// blast runs dozens of methods at once and stalls its frame. Compiling them now on a background thread,
    /// lowest priority, leaves those frames alone; a method the game needs sooner is compiled by the game.
    /// </summary>
    public static void Code()
    {
        var thread = new Thread(() =>
        {
            var sw = Stopwatch.StartNew();
            int prepared = 0;
            // A warm-up must never take the game down: whatever goes wrong, the game compiles on first use as before.
            try
            {
                foreach (var assembly in new[] { typeof(Scenes.SceneList).Assembly, typeof(Game.GameManager).Assembly,
                             typeof(Kits.Fps.WeaponBehavior).Assembly, typeof(Runtime).Assembly })
                    prepared += Precompile(assembly);
            }
            catch (Exception e) { Engine.Debug.LogWarning($"Code warm-up stopped: {e.GetType().Name}: {e.Message}"); return; }
            Engine.Debug.Verbose(string.Create(CultureInfo.InvariantCulture, $"{prepared} methods compiled ahead in {sw.Elapsed.TotalSeconds:0.000} s"));
        })
        { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "Code warm-up" };
        thread.Start();
    }

    static int Precompile(System.Reflection.Assembly assembly)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        int n = 0;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray(); }
        foreach (var type in types)
        {
            if (type.IsGenericTypeDefinition || type.IsInterface) continue;
            foreach (var m in type.GetMethods(all).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
                try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle); n++; }
                catch (Exception) { } // left to be compiled on first use
            }
        }
        return n;
    }
}
