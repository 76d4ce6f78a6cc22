/*
 * Gives each touch test its own engine runtime, driven by scripted input and a manual clock, so
 * nothing depends on real devices or time. The test framework creates a new instance per test, so
 * the constructor and Dispose wrap every case. A test must call Build before it uses Stick, Pad,
 * Button or the other helpers that read Controls. After that it changes In and calls Frame to let
 * the change take effect.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Touch;

namespace Breachline.Kits.Tests.Touch;

/// <summary>A runtime with scripted devices, a 1280x720 screen and the default on-screen controls with desktop bindings.</summary>
public abstract class TouchTest : IDisposable
{
    protected readonly ScriptedInput In = new();
    protected readonly NullRenderer Screen = new() { Width = 1280, Height = 720 };
    protected readonly Runtime Rt;
    protected TouchControls Controls;
    protected DesktopBindings Desk;

    protected TouchTest()
    {
        Rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Input = In, Renderer = Screen });
        // The store is static and outlives the runtime, so each test gets an empty one in memory
        // and Dispose takes it away again.
        PlayerPrefs.Store = new MemoryPrefsStore();
        // Input keeps a frame of history from its first sample on.
        Rt.GetSystem<InputSystem>();
    }

    /// <summary>
    /// Virtual so that a derived class can reset its own static state; an override has to call the
    /// base or the runtime stays alive.
    /// </summary>
    public virtual void Dispose()
    {
        Rt.Dispose();
        PlayerPrefs.Store = null;
    }

    /// <summary>
    /// Desk stays null when desktop is false. The closing frame lets the new objects run once
    /// before a test reads positions or sends input.
    /// </summary>
    protected void Build(bool desktop = true, bool floatingJoystick = false)
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        Controls = TouchLayout.CreateDefault(canvas.transform, floatingJoystick);
        if (desktop)
        {
            Desk = new GameObject("Desktop").AddComponent<DesktopBindings>();
            Desk.ApplyDefaults(Controls);
        }
        Frame();
    }

    protected void Frame(int n = 1)
    {
        // A fixed step of 1/60 s, which tests rely on when they work out per-frame amounts from
        // speeds.
        for (int i = 0; i < n; i++) Rt.Step(1f / 60f);
    }

    protected TouchJoystick Stick => Controls.joystick;
    protected TouchPad Pad => Controls.touchPad;
    protected TouchButton Button(TouchRole role) => Controls.GetButton(role);

    protected static Vector2 Centre(Component c) => ((RectTransform)c.transform).screenRect.center;
    protected Vector2 StickCentre => Stick.baseRect.screenRect.center;
    /// <summary>The stick's full travel in screen pixels.</summary>
    protected float StickRadiusPx => Stick.Radius * Stick.baseRect.screenRect.width / Stick.baseRect.rect.width;

    /// <summary>Presses, releases and clicks of a button, in order.</summary>
    protected static List<string> Record(TouchButton b)
    {
        var log = new List<string>();
        b.onPress.AddListener(() => log.Add("press"));
        b.onRelease.AddListener(() => log.Add("release"));
        b.onClick.AddListener(() => log.Add("click"));
        return log;
    }

    /// <summary>
    /// Compares the straight-line distance, so the tolerance covers both axes together.
    /// </summary>
    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Names are separated by single spaces and must match KeyCode members exactly; Enum.Parse
    /// throws on an unknown one.
    /// </summary>
    protected static KeyCode[] Keys(string keys) =>
        keys.Length == 0 ? Array.Empty<KeyCode>() : keys.Split(' ').Select(Enum.Parse<KeyCode>).ToArray();
}
