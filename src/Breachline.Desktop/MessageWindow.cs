using Rl = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Breachline.Desktop;

/// <summary>
/// A small window with one message, for a start that has to stop before the game opens (the game already
/// running with this data folder), so a player who started it from a menu sees why nothing else happened.
/// Opens only where a window can be had; closes on a key, a click, the window's close button or after a while.
/// </summary>
internal static class MessageWindow
{
    public static void Show(string message, int? frames = null)
    {
        using var probe = DisplayProbe.Open(out _);
        if (probe is null) return;
        Raylib.SetTraceLogLevel(Rl.TraceLogLevel.None);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(640, 200, "Breachline");
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(30);
        var lines = Wrap(message, 54);
        int limit = frames ?? 30 * 10;
        for (int i = 0; i < limit && !Raylib.WindowShouldClose(); i++)
        {
            if (i > 15 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(Rl.MouseButton.Left))) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Rl.Color(24, 28, 34, 255));
            for (int l = 0; l < lines.Count; l++) Raylib.DrawText(lines[l], 24, 28 + l * 26, 20, new Rl.Color(235, 235, 235, 255));
            Raylib.DrawText("Press any key to close", 24, 164, 16, new Rl.Color(150, 160, 170, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width) { lines.Add(line); line = word; }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
