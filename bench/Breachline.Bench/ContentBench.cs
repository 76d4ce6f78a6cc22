using System.Diagnostics;
using System.Globalization;
using Breachline.Scenes.Content;

namespace Breachline.Bench;

/// <summary>
/// The start-up content check: loading and checking every shipped content file, and the part of it that bakes
/// each map's navigation grid to check the levels' spawn points against.
/// </summary>
public static class ContentBench
{
    public static void Run()
    {
        string dir = ContentLoader.FindContentDir() ?? throw new DirectoryNotFoundException("the content folder was not found above the benchmark");
        var content = ContentLoader.LoadAll(dir);
        const int loads = 10;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < loads; i++) content = ContentLoader.LoadAll(dir);
        sw.Stop();
        Console.WriteLine(F($"content: {content.Layouts.Count} layouts on {content.Maps.Count} map(s)"));
        Console.WriteLine(F($"  load and check everything: {sw.Elapsed.TotalMilliseconds / loads:0.0} ms"));

        var maps = content.Maps.Values.ToList();
        sw.Restart();
        for (int i = 0; i < loads; i++)
            foreach (var map in maps) ContentLoader.NavigationOf(map, null);
        sw.Stop();
        Console.WriteLine(F($"  one navigation bake of every map (the spawn points' check bakes each once): {sw.Elapsed.TotalMilliseconds / loads:0.0} ms"));
    }

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
