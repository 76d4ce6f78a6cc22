/*
 * Steps a headless runtime frame by frame under a scripted mouse and reports time and allocation
 * per frame. Run first fetches every picture, then gives Measure two scenes to build. Measure owns
 * a fresh runtime for each scene, warms it up, times several rounds and prints the median round,
 * so one disturbed round does not shift the figure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Scenes.Dev;

namespace Breachline.Bench;

/// <summary>
/// Cost of the UI in one headless frame at 1920x1080 (layout, raycasts, event delivery, drawing calls into a
/// renderer that draws nothing): the UI gallery with the mouse sweeping over it and clicking, and a screen of
/// 1,000 buttons in 20 canvases. Prints microseconds per frame and bytes allocated per frame.
/// </summary>
public static class UiBench
{
    const int WarmupFrames = 300, MeasuredFrames = 600, Rounds = 5;
    const float Dt = 1f / 60f;

    public static void Run()
    {
        var sw = Stopwatch.StartNew();
        // Fetched before any scene is built, so first-use drawing does not land in the measured
        // frames.
        foreach (var name in Sprites.names) Sprites.Get(name);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Picture library: {Sprites.names.Count} pictures drawn in {sw.Elapsed.TotalMilliseconds:0} ms ({Environment.ProcessorCount} cores)"));
        Measure("UI gallery, mouse sweeping and clicking", UiGallery.Build);
        Measure("1,000 buttons in 20 canvases, mouse sweeping", scene =>
        {
            for (int c = 0; c < 20; c++)
            {
                var canvas = UIFactory.CreateCanvas("Canvas " + c, c);
                for (int i = 0; i < 50; i++)
                {
                    var b = UIFactory.CreateButton("B" + i, canvas.transform, "Button " + i, () => { });
                    // Ten buttons to a row, with each canvas shifted by 3 so that the canvases
                    // overlap: button 37 of canvas 2 sits at x = 10 + 7 * 125 = 885, y = 10 + 3 *
                    // 60 + 6 = 196.
                    b.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(110, 40), new Vector2(10 + (i % 10) * 125, 10 + (i / 10) * 60 + c * 3));
                }
            }
        });
    }

    static void Measure(string label, Action<Scene> build)
    {
        var input = new ScriptedInput();
        var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Input = input, Renderer = new NullRenderer { Width = 1920, Height = 1080 } });
        rt.LoadScene("bench", build);
        int frame = 0;
        void Step()
        {
            frame++;
            float a = frame * 0.05f;
            // The pointer stays within x 160 to 1760 and y 90 to 990; the factor 1.3 makes the
            // path cross different rows on each sweep.
            input.MoveMouse(960 + MathF.Cos(a) * 800, 540 + MathF.Sin(a * 1.3f) * 450);
            // A press comes every 30 frames and its release 3 frames later, so press and release
            // fall in separate steps while the pointer moves.
            if (frame % 30 == 0) input.PressMouse();
            if (frame % 30 == 3) input.ReleaseMouse();
            rt.Step(Dt);
        }
        for (int i = 0; i < WarmupFrames; i++) Step();
        var perFrame = new List<double>();
        long bytes = 0;
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < MeasuredFrames; i++) Step();
            sw.Stop();
            // Allocation is summed over all rounds and averaged over 3000 frames, whereas the time
            // is a median of rounds.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            perFrame.Add(sw.Elapsed.TotalMilliseconds * 1000 / MeasuredFrames);
        }
        perFrame.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {perFrame[perFrame.Count / 2]:0.0} us per frame (median of {Rounds} rounds of {MeasuredFrames}), {bytes / (double)(Rounds * MeasuredFrames):0} bytes allocated per frame"));
        rt.Dispose();
    }
}
