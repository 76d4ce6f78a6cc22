/*
 * Tests small scene components by playing frames: rotators, a drag-controlled view, a weather
 * switch, a self-destroying object, a touch-controls switch, and demo helpers for quitting and
 * loading a scene. Input comes from a ScriptedInput, and the components respond to it when a frame
 * is next run, so a call to Frame or Rt follows the scripted events. The drag tests share
 * BuildDrag, Drag and Lift, and BuildDrag has to come first because it creates the view and its
 * target.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Touch;

namespace Breachline.Game.Tests.Decor;

public class DecorTests : GameTest
{
    readonly ScriptedInput In;

    public DecorTests() : this(new ScriptedInput { hasTouchScreen = true }) { }

    /// <summary>
    /// The same input object goes to the base class and into In, so what a test scripts is what the
    /// running game reads.
    /// </summary>
    DecorTests(ScriptedInput devices) : base(devices) => In = devices;

    static void Near(float expected, float actual, float tolerance = 0.05f) => Assert.InRange(actual, expected - tolerance, expected + tolerance);

    /// <summary>
    /// Brings an angle into the range from 0 up to 360: -90 becomes 270 and 450 becomes 90. The
    /// second remainder is needed because the first keeps the sign of a negative angle.
    /// </summary>
    static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    // ----- rotators -----

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Rotate_turns_100_degrees_a_second_about_the_world_vertical_at_any_frame_rate_and_keeps_its_tilt(float dt)
    {
        var go = new GameObject("Prop");
        go.transform.eulerAngles = new Vector3(20f, 10f, 0f);
        go.AddComponent<Rotate>();
        Rt.Step(dt); // Start copies the angles, then the first turn

        // With the step above this makes one second in all, so the expected yaw is 10 + 100 = 110
        // at each frame rate.
        Rt.RunFor(1f - dt, dt);

        var e = go.transform.eulerAngles;
        Near(110f, Wrap(e.Y), 0.5f);
        Near(20f, Wrap(e.X), 0.05f);
        // Shifting by 180 before wrapping and back afterwards centres the range on zero, so a roll
        // of 359.99 reads as -0.01 and not as far off.
        Near(0f, Wrap(e.Z + 180f) - 180f, 0.05f);
    }

    [Theory]
    // speed -> degrees turned in one second (the turn is -speed about the axis)
    [InlineData(0f, 0f)]
    [InlineData(90f, -90f)]
    [InlineData(-45f, 45f)]
    public void The_own_axis_rotators_turn_at_their_speed_and_reverse_with_a_negative_one(float speed, float turned)
    {
        var spinner = new GameObject("Spinner").AddComponent<SimpleRotation>();
        spinner.speed = speed;
        var wheel = new GameObject("Wheel");
        wheel.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        wheel.AddComponent<Rotate1>().speed = speed;

        Rt.RunFor(1f);

        Near(Wrap(turned), Wrap(spinner.transform.eulerAngles.Y), 0.5f);
        // About its own forward axis: the yaw stays, the roll turns.
        Near(90f, Wrap(wheel.transform.eulerAngles.Y), 0.5f);
        Near(Wrap(turned), Wrap(wheel.transform.eulerAngles.Z), 0.5f);
    }

    // ----- the drag rotator -----

    RotateCameraOnTouch _drag;
    Transform _target;

    /// <summary>
    /// The view starts at the origin with the target on +x, so facing the target is a yaw of 90.
    /// </summary>
    void BuildDrag()
    {
        _target = new GameObject("Target").transform;
        _target.position = new Vector3(10f, 0f, 0f);
        var go = new GameObject("View");
        _drag = go.AddComponent<RotateCameraOnTouch>();
        _drag.lookAtTarget = _target;
        Frame();
    }

    /// <summary>
    /// Where the object actually points, as opposed to _drag.yaw, which holds the angle reached by
    /// dragging; the two differ once the object turns back to its target.
    /// </summary>
    float Yaw => Wrap(_drag.transform.eulerAngles.Y);

    /// <summary>
    /// Leaves the finger down, so a test can go on with the same touch or call Lift. The height
    /// also changes by 7 a step, which must not affect the yaw.
    /// </summary>
    void Drag(float fromX, float toX, int steps = 4)
    {
        In.TouchDown(1, new Vector2(fromX, 300f));
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            In.TouchMove(1, new Vector2(fromX + (toX - fromX) * i / steps, 300f + i * 7f));
            Frame();
        }
    }

    void Lift()
    {
        In.TouchUp(1);
        Frame();
        Frame();
    }

    [Fact]
    public void Without_a_touch_the_drag_rotator_faces_its_target()
    {
        BuildDrag();
        Near(90f, Yaw, 0.5f);
        _target.position = new Vector3(0f, 0f, -10f);
        Frame();
        Near(180f, Yaw, 0.5f);
    }

    [Fact]
    public void A_drag_across_the_screen_turns_180_degrees_back_gives_the_start_and_the_next_drag_goes_on_from_there()
    {
        BuildDrag();
        float w = Screen.width;

        Drag(0f, w);
        Near(180f, Yaw, 0.5f);
        Near(180f, _drag.yaw, 0.01f);
        // The same finger back to where it began.
        In.TouchMove(1, new Vector2(0f, 300f));
        Frame();
        // The yaw follows the distance from where the touch began, so returning there undoes the
        // turn.
        Assert.Equal(0f, _drag.yaw, 2);
        Lift();

        Drag(0f, w / 2f);
        Lift();
        Drag(0f, w / 2f);
        // Two half-width drags add up, 90 + 90, because the second starts from the yaw the first
        // one left.
        Near(180f, _drag.yaw, 0.01f);
        Near(180f, Yaw, 0.5f);
        // Held still: the object faces its target again; the reached yaw is kept for the next drag.
        Frame();
        Near(90f, Yaw, 0.5f);
        Near(180f, _drag.yaw, 0.01f);
    }

    [Fact]
    public void Without_a_touch_screen_a_mouse_drag_turns_it_like_a_finger()
    {
        In.hasTouchScreen = false;
        BuildDrag();
        float w = Screen.width;
        In.MoveMouse(100f, 300f);
        Frame();
        In.PressMouse(0);
        Frame();
        In.MoveMouse(100f + w / 2f, 320f);
        Frame();

        // Half the width gives 90, which is also the direction of the target, so the target moves
        // next to tell the two apart.
        Near(90f, _drag.yaw, 0.01f);
        _target.position = new Vector3(0f, 0f, -10f);
        // The mouse reports motion in bursts: a frame or two without one keep the drag's yaw...
        Frame();
        Near(90f, Yaw, 0.5f);
        // ...a held mouse that stays still faces the target again, as a finger does.
        Rt.RunFor(0.2f);
        Near(180f, Yaw, 0.5f);
        In.ReleaseMouse(0);
        Frame();
        Frame();
        Near(90f, _drag.yaw, 0.01f);
    }

    [Fact]
    public void Vertical_motion_does_not_turn_and_a_touch_begun_unseen_measures_from_the_last_drags_start()
    {
        BuildDrag();
        float w = Screen.width;
        In.TouchDown(1, new Vector2(200f, 100f));
        Frame();
        In.TouchMove(1, new Vector2(200f, 600f));
        Frame();
        Assert.Equal(0f, _drag.yaw, 3);
        Lift();

        // A drag that began before the rotator was active: no start seen, so (0, 0) and yaw 0.
        var late = new GameObject("Late View");
        late.SetActive(false);
        var rotator = late.AddComponent<RotateCameraOnTouch>();
        In.TouchDown(2, new Vector2(100f, 300f));
        Frame();
        late.SetActive(true);
        Frame();
        In.TouchMove(2, new Vector2(w / 4f, 300f));
        Frame();
        // A quarter of the width is 45 degrees measured from x = 0; measured from the touch at 100
        // it would come out smaller.
        Near(45f, rotator.yaw, 0.01f);
    }

    // ----- weather, timer, switches -----

    [Theory]
    // button -> effects 1 to 3 afterwards (effect 4 starts on and is never touched)
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, false, true)]
    [InlineData(3, false, false, false)]
    public void A_weather_button_switches_its_effect_on_and_the_other_two_off(int button, bool e1, bool e2, bool e3)
    {
        var w = new GameObject("Weather").AddComponent<WeatherChanger>();
        w.effect1 = new GameObject("Rain");
        w.effect2 = new GameObject("Snow");
        w.effect3 = new GameObject("Sand");
        w.effect4 = new GameObject("Aurora");
        // Off at the start when its own button is pressed, so the button has to switch it on;
        // otherwise on, so the button has to switch it off.
        w.effect2.SetActive(button != 1);

        w.Choose(button);

        Assert.Equal(new[] { e1, e2, e3, true }, new[] { w.effect1.activeSelf, w.effect2.activeSelf, w.effect3.activeSelf, w.effect4.activeSelf });
        Assert.Equal(new[] { "Rain", "Snow", "Sand Storm", "Polar Lights" }, WeatherChanger.Labels);
    }

    [Theory]
    // seconds to destroy, seconds played -> still there
    [InlineData(0f, 0f, false)]
    [InlineData(2f, 1.9f, true)]
    [InlineData(2f, 2.1f, false)]
    public void The_timer_removes_its_object_on_the_game_clock(float delay, float played, bool there)
    {
        var go = new GameObject("Shell");
        go.AddComponent<destroyedTimer>()._timeToDestroy = delay;
        Frame();
        Rt.RunFor(played);
        // The variable still holds its reference, so this relies on the engine's comparison
        // treating a destroyed object as null.
        Assert.Equal(there, go != null);
    }

    [Fact]
    public void The_timer_waits_while_the_game_is_paused()
    {
        var go = new GameObject("Shell");
        go.AddComponent<destroyedTimer>();
        Frame();
        Time.timeScale = 0f;
        Rt.RunFor(5f);
        Assert.True(go != null);
    }

    [Fact]
    public void The_ui_switch_sets_the_touch_controls_mode_and_is_harmless_without_them()
    {
        var sw = new GameObject("Switch").AddComponent<UICompatibility>();
        // The call must simply not throw here; it is repeated once the controls exist.
        sw.SetCompatibility(false); // no controls in the scene yet

        var controls = TouchLayout.CreateDefault(UIFactory.CreateCanvas("Touch").transform);
        Frame();
        sw.SetCompatibility(false);
        Assert.False(controls.UIMode);
        sw.SetCompatibility(true);
        Assert.True(controls.UIMode);
    }

    [Fact]
    public void The_demo_quit_asks_the_platform_to_quit_and_the_loader_loads_the_named_scene()
    {
        new GameObject("Quit").AddComponent<closedemo>().CloseDemo();
        Assert.True(Platform.QuitRequested);

        SceneManager.SetBuildList(new SceneDefinition("first", _ => { }), new SceneDefinition("Showroom", _ => new GameObject("Plinth")));
        new GameObject("Loader").AddComponent<LoadExamples>().LoadExample("Showroom");
        Frame();
        Assert.Equal("Showroom", SceneManager.GetActiveScene().name);
        // Finding the plinth shows that the scene's build callback ran, not just that the active
        // name changed.
        Assert.NotNull(GameObject.Find("Plinth"));
    }
}
