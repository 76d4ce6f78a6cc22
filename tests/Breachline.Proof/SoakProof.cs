using System.Diagnostics;
using System.Globalization;
using Breachline.Kits.Ads;
using Breachline.Scenes.Gameplay;

namespace Breachline.Proof;

/// <summary>
/// The scripted player plays the levels one after another, headless, for a number of frames of game time:
/// no exception may escape or be logged, and managed memory at the end stays within 1.1 times what it was
/// once the first level was over (nothing piles up level after level).
/// </summary>
static class SoakProof
{
    public static int Run(int frames)
    {
        var sw = Stopwatch.StartNew();
        using var game = new HeadlessGame();
        // As the host does at start-up: every sound is made once, ahead of play.
        Game.SoundLibrary.Warm();
        int level = 0, cleared = 0, failed = 0, stalled = 0, seed = 1;
        long firstLevelMemory = 0;
        var parts = game.StartLevel(level, ScriptedPlayer.Mode.Fight, seed);
        int levelFrames = 0;
        while (game.Frames < frames)
        {
            game.Step();
            levelFrames++;
            AdLayer.Instance?.Close();
            var c = parts.Controller;
            bool done = c._levelComplete.activeSelf, lost = c._levelFailed.activeSelf;
            // The scripted player may not find the last enemies; after five minutes of game time it moves on.
            if (!done && !lost && levelFrames < 60 * 300) continue;
            if (done) cleared++;
            else if (lost) failed++;
            else stalled++;
            // The end panel's time, as a player sees it: its buttons come on after 5 s, an ad is asked for at 4.
            for (int i = 0; i < 6 * 60; i++)
            {
                game.Step();
                AdLayer.Instance?.Close();
            }
            if (firstLevelMemory == 0) firstLevelMemory = Settled();
            if (Environment.GetEnvironmentVariable("SOAK_TRACE") is not null)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  level {level + 1} {(done ? "cleared" : lost ? "failed" : "stalled")} at frame {game.Frames}: {Settled() / 1048576.0:0.0} MB"));
            level = done || !lost ? (level + 1) % game.Levels : level;
            parts = game.StartLevel(level, ScriptedPlayer.Mode.Fight, ++seed);
            levelFrames = 0;
        }
        long endMemory = Settled();
        double ratio = firstLevelMemory == 0 ? 0 : (double)endMemory / firstLevelMemory;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Soak: {game.Frames} frames ({game.Frames / 60.0 / 60.0:0.0} minutes of game time) in {sw.Elapsed.TotalSeconds:0.0} s; " +
            $"{cleared} levels cleared, {failed} failed, {stalled} left unfinished by the scripted player; {game.Log.Errors} errors logged; managed memory {firstLevelMemory / 1048576.0:0.0} MB after the first level, " +
            $"{endMemory / 1048576.0:0.0} MB at the end ({ratio:0.00}x)"));
        foreach (string e in game.Log.FirstErrors) Console.WriteLine("  " + e);
        bool ok = game.Log.Errors == 0 && cleared > 0 && firstLevelMemory > 0 && ratio <= 1.1;
        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }

    /// <summary>Live managed bytes after a full, compacting collection (the large-object heap too, so its holes do not count).</summary>
    static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
