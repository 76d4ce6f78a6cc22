using System.Diagnostics;
using System.Globalization;
using Breachline.Engine;

namespace Breachline.Proof;

/// <summary>
/// A store killed mid-write must come back whole and never older than what it had confirmed. The child
/// writes a counter one higher on each save and prints each value once the write returned; the parent kills
/// it at a random moment, opens the store as a new start would and checks both.
/// </summary>
static class KillProof
{
    const string Key = "TotalCash";

    public static int Write(string dir)
    {
        // The store as the game has it: written on a worker, Save waits until it is on disk.
        PlayerPrefs.Store = new BackgroundPrefsStore(new FilePrefsStore(dir));
        int n = PlayerPrefs.GetInt(Key);
        var stdout = Console.Out;
        while (true)
        {
            PlayerPrefs.SetInt(Key, ++n);
            PlayerPrefs.Save();
            if (PlayerPrefs.HasPendingChanges) throw new IOException("a save failed");
            stdout.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }

    public static int Run(int kills)
    {
        string dir = Path.Combine(Path.GetTempPath(), "breachline-kill-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        var rng = new Random(12345);
        string self = typeof(KillProof).Assembly.Location;
        int previous = 0, unparsable = 0, rollbacks = 0, lostConfirmed = 0, midWrite = 0;
        var sw = Stopwatch.StartNew();
        try
        {
            for (int i = 0; i < kills; i++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add(self);
                psi.ArgumentList.Add("write");
                psi.ArgumentList.Add(dir);
                using var child = Process.Start(psi)!;
                int confirmed = previous;
                // A line means the child is writing; then a random moment in its loop of writes.
                string first = child.StandardOutput.ReadLine();
                if (first is not null) confirmed = int.Parse(first, CultureInfo.InvariantCulture);
                var reader = Task.Run(() =>
                {
                    string line;
                    while ((line = child.StandardOutput.ReadLine()) is not null)
                        if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int v)) Volatile.Write(ref confirmed, v);
                });
                Thread.Sleep(rng.Next(0, 40));
                child.Kill();           // SIGKILL on Unix: no handler, no flush
                child.WaitForExit();
                reader.Wait(2000);
                if (Directory.EnumerateFiles(dir, "*.tmp").Any()) midWrite++;

                var load = new FilePrefsStore(dir).Load();
                int now = load.Values.TryGetValue(Key, out var v) ? v.Int : 0;
                if (load.Notice is not null) { unparsable++; Console.WriteLine($"kill {i + 1}: the store needed repair: {load.Notice}"); }
                if (now < previous) { rollbacks++; Console.WriteLine($"kill {i + 1}: the store went back from {previous} to {now}"); }
                if (now < Volatile.Read(ref confirmed)) { lostConfirmed++; Console.WriteLine($"kill {i + 1}: {confirmed} was confirmed written, the store holds {now}"); }
                previous = Math.Max(previous, now);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Kill test: {kills} kills with SIGKILL in {sw.Elapsed.TotalSeconds:0.0} s, {previous} writes in all, {midWrite} kills left an unfinished write; " +
            $"{unparsable} stores needed repair, {rollbacks} went back, {lostConfirmed} lost a confirmed write"));
        bool ok = unparsable == 0 && rollbacks == 0 && lostConfirmed == 0 && previous > kills;
        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }
}
