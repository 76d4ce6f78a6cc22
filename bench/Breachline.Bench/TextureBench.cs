/*
 * Times the surface texture generators one by one, then the shared preparation of the map textures
 * as a whole. Run goes through a table of delegates, averages several calls of each and adds up
 * the averages, then waits for GameplayTextures.Prepare and prints its wall-clock time. That last
 * step comes after the generators have run, so their code is already warm by then.
 */
using System.Diagnostics;
using System.Globalization;
using Breachline.Engine;
using Breachline.Scenes;
using Breachline.Scenes.Gameplay;

namespace Breachline.Bench;

/// <summary>
/// Making the maps' surface textures: each generator on its own, and the whole set as the start-up worker makes it.
/// </summary>
public static class TextureBench
{
    public static void Run()
    {
        (string name, Func<Texture2D> make)[] makers =
        [
            ("concrete", () => SurfaceTextures.Concrete()),
            ("bricks", () => SurfaceTextures.Bricks()),
            ("planks", () => SurfaceTextures.Planks()),
            ("crate", () => SurfaceTextures.Crate()),
            ("painted metal", () => SurfaceTextures.PaintedMetal()),
            ("plaster", () => MaterialTextures.Plaster()),
            ("container", () => MaterialTextures.Container()),
            ("snow", () => MaterialTextures.Snow()),
            ("cobbles", () => MaterialTextures.Cobbles()),
            ("sacking", () => MaterialTextures.Sacking()),
            ("canvas", () => MaterialTextures.Canvas()),
        ];
        const int runs = 5;
        double total = 0;
        foreach (var (name, make) in makers)
        {
            // An unmeasured call first: it takes the cost of first use out of the average and
            // supplies the size to print.
            var t = make();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < runs; i++) make();
            double ms = sw.Elapsed.TotalMilliseconds / runs;
            // Adds averages, so the total stands for one pass over the table, not for all the
            // runs.
            total += ms;
            Console.WriteLine(F($"  {name,-14} {t.width}x{t.height}: {ms:0.0} ms"));
        }
        Console.WriteLine(F($"  all of them, one after another: {total:0.0} ms"));
        var whole = Stopwatch.StartNew();
        // Blocks until the task is done, so the time covers the whole preparation and not just its
        // launch.
        GameplayTextures.Prepare().Wait();
        Console.WriteLine(F($"  the start-up worker's first pass over every map texture: {whole.Elapsed.TotalMilliseconds:0.0} ms"));
    }

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
