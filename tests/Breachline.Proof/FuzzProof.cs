/*
 * Feeds a headless game random input and reports whether it came through. Run plays the frames,
 * calling Scramble before each step to change the scripted devices, then loads the main menu to
 * see that the game still reacts. It prints a summary with the first logged errors and returns 0
 * for a pass or 1 for a failure. A pass needs both an error-free log and a working scene change.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Scenes;
using Breachline.Scenes.Gameplay;

namespace Breachline.Proof;

/// <summary>
/// Random keys, mouse moves and clicks, wheel and pad input, half the frames over the menus (from the
/// start-up scene) and half in a level: no exception, and afterwards the game still does what it is asked.
/// </summary>
static class FuzzProof
{
    /// <summary>
    /// None is left out because it is no key, and pressing it would count as an input that does
    /// nothing.
    /// </summary>
    static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();

    public static int Run(int frames)
    {
        var sw = Stopwatch.StartNew();
        var input = new ScriptedInput();
        using var game = new HeadlessGame(input);
        // The fixed seed repeats the same choices on each run with the same frame count, so a
        // failure can be replayed.
        var rng = new Random(20261226);
        int inputs = 0, sceneLoads = 0;
        SceneManager.sceneLoaded += _ => sceneLoads++;

        SceneList.GameplayBuilder = GameplayScene.Build;
        // The build list has to be in place before a scene is loaded by its index.
        SceneManager.SetBuildList(SceneList.Build());
        game.Rt.LoadNow(SceneMap.Startup);
        for (int i = 0; i < frames; i++)
        {
            // Integer division puts the odd frame in the level: 601 frames give 300 over the menus
            // and 301 in play.
            if (i == frames / 2) game.StartLevel(0, null, 3);
            inputs += Scramble(input, rng);
            game.Step();
        }
        // Escape and the pad are let go before the final check. Other keys and mouse buttons stay
        // as the random input left them, so the menu has to load even with some held.
        for (int k = 0; k < 4; k++) input.Release(KeyCode.Escape);
        input.SetGamepad(0, default);

        // Still responding: the frame clock moves and a scene asked for is there two frames later.
        int before = Time.frameCount;
        SceneManager.LoadScene(SceneMap.MainMenu);
        game.Step();
        game.Step();
        // All three must hold: exactly two frames counted, the menu active, and its UIManager
        // present. The last one catches a scene that became active without its content.
        bool responding = Time.frameCount == before + 2 && SceneManager.GetActiveScene().buildIndex == SceneMap.MainMenu
                          && Engine.Object.FindObjectOfType<UIManager>() != null;

        // Invariant culture keeps the decimal point the same on every machine.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Random input: {frames} frames in {sw.Elapsed.TotalSeconds:0.0} s, {inputs} inputs (keys, mouse, wheel, pad), {sceneLoads} scenes loaded on the way, {game.Platform.Quits} quits asked for (counted, not done); " +
            $"{game.Log.Errors} errors logged; {(responding ? "still responding" : "NOT responding")}"));
        foreach (string e in game.Log.FirstErrors) Console.WriteLine("  " + e);
        // Errors are counted over the whole run, including the two closing steps.
        bool ok = game.Log.Errors == 0 && responding;
        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Changes the devices for one frame and returns how many inputs it made. The chances add up to
    /// about two per frame (1 for keys, then 1/3, 1/4, 1/6, 1/20 and 1/5), so 600 frames give
    /// roughly 1200. The order of the rng calls decides the sequence, so adding or moving one
    /// changes every later frame.
    /// </summary>
    static int Scramble(ScriptedInput input, Random rng)
    {
        int n = 0;
        for (int i = rng.Next(0, 3); i > 0; i--, n++)
        {
            var key = Keys[rng.Next(Keys.Length)];
            // Keys aren't paired: one may stay down for many frames, and releasing a key that is
            // already up still counts as an input.
            if (rng.Next(2) == 0) input.Press(key); else input.Release(key);
        }
        if (rng.Next(3) == 0) { input.MoveMouse(rng.Next(0, 1280), rng.Next(0, 720)); n++; }
        if (rng.Next(4) == 0) { input.MoveMouseBy(new Vector2(rng.Next(-40, 41), rng.Next(-40, 41))); n++; }
        if (rng.Next(6) == 0) { int b = rng.Next(0, 3); if (rng.Next(2) == 0) input.PressMouse(b); else input.ReleaseMouse(b); n++; }
        // The upper bound of Next is exclusive, so the amount runs from -2 to 2; a zero scroll is
        // sent and counted too.
        if (rng.Next(20) == 0) { input.Scroll(new Vector2(0, rng.Next(-2, 3))); n++; }
        if (rng.Next(5) == 0)
        {
            // Each axis is drawn by itself, so a stick can point beyond length 1, for example
            // (0.9, 0.9). The new state replaces the whole pad, which drops earlier buttons and
            // then lasts until the next replacement, about five frames on average.
            var pad = new GamepadState
            {
                leftStick = new Vector2(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1),
                rightStick = new Vector2(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1),
                leftTrigger = rng.NextSingle(), rightTrigger = rng.NextSingle(),
            };
            for (int b = rng.Next(0, 3); b > 0; b--) pad.Set(Buttons[rng.Next(Buttons.Length)], true);
            input.SetGamepad(0, pad);
            n++;
        }
        return n;
    }
}
