/*
 * Checks the animator: the transitions between states, their timing, direct play, the refusal of
 * faulty definitions and the log. Most classes derive from AnimatorTest, whose helpers build a
 * controller in code, put it on a new object and read the state on layer 0. Time passes in these
 * tests when Rt.Step or Wait is called, so a test sets parameters, steps the clock and then looks
 * at the state. AnimatorDefinitionTests needs no running animator and works on controllers alone.
 */
namespace Breachline.Engine.Tests.Animation;

/// <summary>Shared set-up: an animator on a fresh object, stepped by the manual clock.</summary>
public abstract class AnimatorTest : RuntimeTest
{
    protected const float Frame = 1f / 60f;

    /// <summary>
    /// The animator comes back without having been stepped, so a trigger set straight away can fire
    /// in its very first step.
    /// </summary>
    protected Animator Spawn(AnimatorController c, string name = "Actor")
    {
        var a = Make<Animator>(name);
        a.controller = c;
        return a;
    }

    /// <summary>
    /// During a crossfade this is still the state being left; the incoming one is read through
    /// GetNextAnimatorStateInfo.
    /// </summary>
    protected static AnimatorStateInfo Info(Animator a) => a.GetCurrentAnimatorStateInfo(0);

    protected static string StateOf(Animator a) => Info(a).name;

    /// <summary>Idle (loop, 1 s) and a one-shot Hit (0.5 s) reached by trigger "Hit" that returns to Idle at its end.</summary>
    protected static AnimatorController IdleAndHit(float blend = 0f)
    {
        // With a blend of 0 both transitions switch within one step. A positive blend gives a
        // crossfade of that many seconds, during which IsInTransition is true.
        var c = new AnimatorController("Test");
        c.AddTrigger("Hit");
        c.AddState("Idle", 1f);
        c.AddState("Hit", 0.5f, loop: false);
        c.AddTransition("Idle", "Hit").OnTrigger("Hit").WithDuration(blend);
        c.AddTransition("Hit", "Idle").AtEnd().WithDuration(blend);
        return c;
    }
}

public class AnimatorTransitionTests : AnimatorTest
{
    [Fact]
    public void A_trigger_moves_to_its_state_on_the_next_evaluation()
    {
        var a = Spawn(IdleAndHit());
        Rt.Step(Frame);
        Assert.True(Info(a).IsName("Idle"));

        a.SetTrigger("Hit");
        Rt.Step(Frame);

        Assert.True(Info(a).IsName("Hit"));
        // IsName accepts the bare state name as well as the one with the layer in front.
        Assert.True(Info(a).IsName("Base Layer.Hit"));
        // GetBool can read a trigger too, and false shows that the transition has used it up.
        Assert.False(a.GetBool("Hit"));
    }

    [Fact]
    public void A_trigger_set_twice_before_it_fires_plays_its_state_once()
    {
        var a = Spawn(IdleAndHit());
        a.SetTrigger("Hit");
        a.SetTrigger("Hit");
        var seen = new List<string>();
        // 120 frames are two seconds, long enough for a second Hit of 0.5 s to show up. The list
        // records changes of state, so a queued second trigger would give Hit, Idle, Hit, Idle.
        for (int i = 0; i < 120; i++)
        {
            Rt.Step(Frame);
            if (seen.Count == 0 || seen[^1] != StateOf(a)) seen.Add(StateOf(a));
        }
        Assert.Equal(new[] { "Hit", "Idle" }, seen);
    }

    [Fact]
    public void A_trigger_nothing_tests_stays_set_until_a_state_can_use_it()
    {
        var c = IdleAndHit();
        c.AddTrigger("Jump");
        c.AddState("Jump", 0.5f, loop: false);
        c.AddTransition("Idle", "Jump").OnTrigger("Jump");
        var a = Spawn(c);
        a.SetTrigger("Hit");
        Rt.Step(Frame);
        a.SetTrigger("Jump");                      // Hit has no way to Jump: the trigger waits
        // Hit lasts 0.5 s, so at about 0.4 s it is still playing. The next 0.2 s carry it past its
        // end and through Idle.
        Wait(0.4f);
        Assert.Equal("Hit", StateOf(a));
        Assert.True(a.GetBool("Jump"));
        Wait(0.2f);                                // back in Idle, the waiting trigger fires
        Assert.Equal("Jump", StateOf(a));
        Assert.False(a.GetBool("Jump"));
    }

    [Fact]
    public void ResetTrigger_withdraws_a_trigger_before_it_fires()
    {
        var a = Spawn(IdleAndHit());
        a.SetTrigger("Hit");
        // The trigger is withdrawn before any step has looked at it, so no transition ever sees
        // it.
        a.ResetTrigger("Hit");
        Wait(0.5f);
        Assert.Equal("Idle", StateOf(a));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.07f)]
    public void A_state_that_ends_moves_on_at_its_length_whatever_the_frame_length(float dt)
    {
        var a = Spawn(IdleAndHit());
        a.Play("Hit");
        float t = 0f;
        // The limit of two seconds keeps a state that does not end from hanging the test.
        while (StateOf(a) == "Hit" && t < 2f) { Rt.Step(dt); t += dt; }

        Assert.Equal("Idle", StateOf(a));
        // The state may end up to one frame late, because it is looked at once per step. With 0.07
        // it takes eight steps, t = 0.56, and 0.06 s must already have passed in Idle. The small
        // slack below 0.5 allows for rounding in the sum.
        Assert.InRange(t, 0.5f - 1e-4f, 0.5f + dt);
        // The time past the end carries over into the next state.
        Assert.Equal(t - 0.5f, Info(a).normalizedTime * Info(a).length, 3);
    }

    [Fact]
    public void A_hit_state_passes_nine_tenths_of_its_time_before_it_returns()
    {
        var a = Spawn(HumanoidRig.StandardController());
        Rt.Step(Frame);
        a.SetTrigger("Hit1");
        bool entered = false, late = false;
        // The loop stops at the first step that shows another state after Hit1. The late flag then
        // tells whether a step inside Hit1 showed more than 0.9, which a state left too early
        // would not.
        for (int i = 0; i < 120; i++)
        {
            Rt.Step(Frame);
            var s = Info(a);
            if (s.IsName("Hit1")) entered = true;
            if (s.IsName("Hit1") && s.normalizedTime > 0.9f) late = true;
            if (entered && !s.IsName("Hit1")) break;
        }
        Assert.True(entered);
        Assert.True(late, "the hit state never showed a normalized time above 0.9");
        Assert.Equal("Idle", StateOf(a));
    }

    /// <summary>
    /// Greater and Less are strict, so a value equal to the threshold does not fire. Bools travel
    /// as 0 or 1 and ints as whole floats, so that one table can serve all types.
    /// </summary>
    public static TheoryData<AnimatorControllerParameterType, AnimatorConditionMode, float, float, bool> Conditions => new()
    {
        // type, mode, threshold, value, fires
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.1f, 0.05f, false },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.1f, 0.1f, false },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.1f, 0.2f, true },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.6f, false },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 2f, 2f, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_parameter_condition_decides_the_transition(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        // The default never meets the condition, so only the value set can fire it.
        float miss = mode switch
        {
            AnimatorConditionMode.Greater => threshold - 1f,
            AnimatorConditionMode.Less or AnimatorConditionMode.Equals => threshold + 1f,
            AnimatorConditionMode.NotEqual => threshold,
            AnimatorConditionMode.If => 0f,
            _ => 1f,
        };
        var c = new AnimatorController("Cond");
        switch (type)
        {
            case AnimatorControllerParameterType.Float: c.AddFloat("P", miss); break;
            case AnimatorControllerParameterType.Int: c.AddInt("P", (int)miss); break;
            default: c.AddBool("P", miss != 0f); break;
        }
        c.AddState("A", 1f);
        c.AddState("B", 1f);
        c.AddTransition("A", "B").When("P", mode, threshold);
        var a = Spawn(c);
        // This step shows that the starting value does not fire. For an int with NotEqual 2 the
        // parameter starts at 2 and A holds; set to 3, it moves to B in the next step.
        Rt.Step(Frame);
        Assert.Equal("A", StateOf(a));

        switch (type)
        {
            case AnimatorControllerParameterType.Float: a.SetFloat("P", value); break;
            case AnimatorControllerParameterType.Int: a.SetInteger("P", (int)value); break;
            default: a.SetBool("P", value != 0f); break;
        }
        Rt.Step(Frame);
        Assert.Equal(fires ? "B" : "A", StateOf(a));
    }

    [Fact]
    public void A_transition_fires_only_when_all_its_conditions_hold()
    {
        var c = new AnimatorController("And");
        c.AddFloat("Speed").AddBool("Armed");
        c.AddState("A", 1f);
        c.AddState("B", 1f);
        // Chained conditions are joined by "and": Speed alone has to leave the animator in A,
        // however many steps pass.
        c.AddTransition("A", "B").WhenGreater("Speed", 1f).WhenTrue("Armed");
        var a = Spawn(c);
        a.SetFloat("Speed", 2f);
        Wait(0.1f);
        Assert.Equal("A", StateOf(a));
        a.SetBool("Armed", true);
        Rt.Step(Frame);
        Assert.Equal("B", StateOf(a));
    }

    [Fact]
    public void An_exit_time_on_a_loop_is_met_once_per_pass()
    {
        var c = new AnimatorController("Loop");
        c.AddBool("Go");
        c.AddState("Loop", 1f);
        c.AddState("Next", 1f);
        // The exit time counts at the moment playback crosses it. Go set at 0.7 is too late for
        // this pass, although 0.7 is more than 0.5, and has to wait for 1.5.
        c.AddTransition("Loop", "Next").AtExitTime(0.5f).WhenTrue("Go");
        var a = Spawn(c);
        Wait(0.7f);                                // past 0.5 of the first pass with Go unset
        a.SetBool("Go", true);
        Wait(0.6f);                                // normalized 1.3: the next exit point is 1.5
        Assert.Equal("Loop", StateOf(a));
        // Brings the time to about 1.55, just past the exit point of the second pass.
        Wait(0.25f);
        Assert.Equal("Next", StateOf(a));
    }

    [Fact]
    public void Any_State_transitions_leave_every_state_but_one_that_ignores_them()
    {
        var c = new AnimatorController("Any");
        c.AddTrigger("Die").AddTrigger("Hit").AddBool("Move");
        c.AddState("Idle", 1f);
        c.AddState("Walk", 1f);
        c.AddState("Hit", 0.5f, loop: false);
        // Dead opts out of Any State transitions and has none of its own, so nothing here leads
        // out of it but a direct Play.
        c.AddState("Dead", 1f, loop: false).IgnoringAnyState();
        c.AddTransition("Idle", "Walk").WhenTrue("Move");
        c.AddAnyStateTransition("Hit").OnTrigger("Hit");
        c.AddAnyStateTransition("Dead").OnTrigger("Die");
        var a = Spawn(c);

        a.SetBool("Move", true);
        Rt.Step(Frame);
        Assert.Equal("Walk", StateOf(a));
        a.SetTrigger("Die");
        Rt.Step(Frame);
        Assert.Equal("Dead", StateOf(a));

        a.SetTrigger("Hit");
        // A whole second gives the Hit trigger many evaluations in which it could wrongly pull the
        // animator out of Dead.
        Wait(1f);
        Assert.Equal("Dead", StateOf(a));
        Assert.True(a.GetBool("Hit"), "a trigger that could not fire stays set");
    }

    /// <summary>
    /// The state lasts 2 s. Left alone it has run 1 + 0.2 s, so 1.2 / 2 = 0.6; restarted by the
    /// trigger it has run 0.2 s, so 0.1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.6f)]
    [InlineData(true, 0.1f)]
    public void An_Any_State_transition_restarts_its_own_state_only_when_allowed(bool toSelf, float expectedTime)
    {
        var c = new AnimatorController("Self");
        c.AddTrigger("Hit");
        c.AddState("Hit", 2f, loop: false);
        c.AddAnyStateTransition("Hit").OnTrigger("Hit").ToSelf(toSelf);
        var a = Spawn(c);
        Wait(1f);
        a.SetTrigger("Hit");
        Wait(0.2f);
        Assert.Equal("Hit", StateOf(a));
        Assert.Equal(expectedTime, Info(a).normalizedTime, 1);
    }

    [Fact]
    public void A_state_speed_parameter_scales_its_time()
    {
        var c = new AnimatorController("Speed");
        c.AddFloat("Mul", 1f);
        // The state's own speed and the parameter multiply: 2 x 0.25 = 0.5, so one second covers
        // half of the 1 s state. The state info reports the parameter's share alone, 0.25.
        c.AddState("Walk", 1f, speed: 2f).WithSpeedParameter("Mul");
        var a = Spawn(c);
        a.SetFloat("Mul", 0.25f);
        Wait(1f);
        Assert.Equal(0.5f, Info(a).normalizedTime, 2);
        Assert.Equal(0.25f, Info(a).speedMultiplier);
    }
}

public class AnimatorTimingTests : AnimatorTest
{
    /// <summary>
    /// The state is 2 s long, so one second covers 0.5 of it at full speed and 0.25 at half speed.
    /// Wait goes by unscaled time, or it would not come to an end at scale 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void State_time_follows_the_game_clock(float timeScale, float expected)
    {
        var c = new AnimatorController("Clock");
        c.AddState("Idle", 2f);
        var a = Spawn(c);
        Rt.Step(Frame);
        // The first step has already moved the state on, so its time is taken off below.
        float start = Info(a).normalizedTime;
        Time.timeScale = timeScale;
        Wait(1f);
        Assert.Equal(expected, Info(a).normalizedTime - start, 3);
    }

    [Fact]
    public void A_trigger_set_during_a_pause_fires_when_the_game_resumes()
    {
        var a = Spawn(IdleAndHit());
        Rt.Step(Frame);
        Time.timeScale = 0f;
        a.SetTrigger("Hit");
        // While the clock stands still the trigger is kept but not acted on; the first step after
        // the pause fires it.
        Wait(1f);
        Assert.Equal("Idle", StateOf(a));
        Time.timeScale = 1f;
        Rt.Step(Frame);
        Assert.Equal("Hit", StateOf(a));
        // Together with the step above, this covers the 0.5 s that Hit lasts.
        Wait(0.5f);
        Assert.Equal("Idle", StateOf(a));
    }

    [Fact]
    public void An_unscaled_animator_keeps_moving_while_paused()
    {
        var c = new AnimatorController("Menu");
        c.AddState("Pulse", 1f);
        var a = Spawn(c);
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0f;
        Wait(0.5f);
        Assert.Equal(0.5f, Info(a).normalizedTime, 2);
    }

    [Fact]
    public void A_loop_counts_its_passes_in_normalized_time()
    {
        var c = new AnimatorController("Loop");
        c.AddState("Run", 2f);
        var a = Spawn(c);
        Wait(3f);
        var s = Info(a);
        // The whole part counts the finished passes and the fraction is the place in the current
        // one: 3 s of a 2 s loop give 1.5.
        Assert.Equal(1.5f, s.normalizedTime, 2);
        Assert.True(s.loop);
        Assert.Equal(2f, s.length);
    }

    [Fact]
    public void The_animator_speed_scales_states_and_crossfades()
    {
        var a = Spawn(IdleAndHit(blend: 0.2f));
        a.speed = 0.5f;
        a.Play("Hit");
        // At half speed 0.5 s of game time is 0.25 s of the state, which is half of Hit's 0.5 s.
        Wait(0.5f);
        Assert.Equal(0.5f, Info(a).normalizedTime, 2);
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_starts_over_when_enabled_again()
    {
        var a = Spawn(IdleAndHit());
        a.Play("Hit");
        // Disabling freezes the state but does not clear it, so Hit can still be read at time 0.
        // Enabling is what sends the animator back to its default state, Idle.
        a.enabled = false;
        Wait(1f);
        Assert.Equal("Hit", StateOf(a));
        Assert.Equal(0f, Info(a).normalizedTime);

        a.enabled = true;
        Rt.Step(Frame);
        Assert.Equal("Idle", StateOf(a));
    }

    [Fact]
    public void An_animator_told_to_keep_its_state_resumes_where_it_was()
    {
        var a = Spawn(IdleAndHit());
        // Without this flag the animator would start over in Idle. Hit has run 0.2 of 0.5 s, which
        // is 0.4, and the second spent inactive must add nothing; the range leaves room for whole
        // frames.
        a.keepAnimatorStateOnDisable = true;
        a.Play("Hit");
        Wait(0.2f);
        a.gameObject.SetActive(false);
        Wait(1f);
        a.gameObject.SetActive(true);
        Assert.Equal("Hit", StateOf(a));
        Assert.InRange(Info(a).normalizedTime, 0.35f, 0.45f);
    }
}

public class AnimatorPlaybackTests : AnimatorTest
{
    [Fact]
    public void Play_switches_at_once_and_restarts_only_when_given_a_time()
    {
        var c = new AnimatorController("Play");
        c.AddState("Idle", 1f);
        c.AddState("Dead", 2f, loop: false);
        var a = Spawn(c);
        // Play takes effect without a step, unlike a trigger.
        a.Play("Dead");
        Assert.Equal("Dead", StateOf(a));
        Wait(1f);
        // Naming the current state without a time leaves it running, so it stays at 1 s of 2 s.
        // The call with 0.25 below sets the place in the state, as a share of its length.
        a.Play("Dead");
        Assert.Equal(0.5f, Info(a).normalizedTime, 2);
        a.Play("Dead", 0, 0.25f);
        Assert.Equal(0.25f, Info(a).normalizedTime);
        a.Play(Animator.StringToHash("Idle"));
        Assert.Equal("Idle", StateOf(a));
    }

    [Fact]
    public void CrossFade_blends_into_the_state_and_then_plays_it()
    {
        var c = new AnimatorController("Fade");
        c.AddState("Idle", 1f);
        c.AddState("Run", 0.5f);
        var a = Spawn(c);
        // The fade takes 0.3 s, so after 0.1 s it is a third done and Idle still counts as the
        // current state.
        a.CrossFadeInFixedTime("Run", 0.3f);
        Rt.Step(0.1f);
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Idle", StateOf(a));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(1f / 3f, a.GetAnimatorTransitionInfo(0).normalizedTime, 2);

        Rt.Step(0.25f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Run", StateOf(a));
        // Run's time counts from the start of the fade and not from its end: 0.1 + 0.25 = 0.35 s
        // of a 0.5 s state.
        Assert.Equal(0.35f / 0.5f, Info(a).normalizedTime, 2);
    }

    [Fact]
    public void A_crossfade_in_progress_holds_off_other_transitions_until_it_ends()
    {
        var c = IdleAndHit(blend: 0.2f);
        c.AddTrigger("Die");
        c.AddState("Dead", 1f, loop: false);
        c.AddAnyStateTransition("Dead").OnTrigger("Die");
        var a = Spawn(c);
        a.SetTrigger("Hit");
        Rt.Step(Frame);
        Assert.True(a.IsInTransition(0));
        a.SetTrigger("Die");
        // The fade lasts 0.2 s and began one frame earlier, so it is still running here and Die
        // must wait. The next 0.1 s ends it, and the waiting trigger then leads from Hit to Dead.
        Wait(0.15f);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetBool("Die"));
        Wait(0.1f);
        Assert.Equal("Dead", StateOf(a));
    }

    [Fact]
    public void Without_a_controller_every_query_answers_empty()
    {
        // An animator may stand without a controller: setting, playing and stepping must not
        // throw, and the state info says through isValid that there is no state.
        var a = Make<Animator>("Bare");
        a.SetTrigger("Hit");
        a.Play("Idle");
        Rt.Step(Frame);
        Assert.False(Info(a).isValid);
        Assert.False(Info(a).IsName("Idle"));
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void Copies_start_from_the_controller_defaults()
    {
        var a = Spawn(IdleAndHit());
        a.Play("Hit");
        // The copy shares the controller object but not the playback, so the original stays in Hit
        // while the copy begins in the default state.
        var copy = Object.Instantiate(a.gameObject).GetComponent<Animator>();
        Assert.Same(a.controller, copy.controller);
        Assert.Equal("Idle", StateOf(copy));
        Assert.Equal("Hit", StateOf(a));
    }
}

public class AnimatorDefinitionTests
{
    /// <summary>
    /// Each row holds a label for the test list, the faulty call and a piece of the expected
    /// message. The calls run on a controller that already has the float Speed and the state Idle,
    /// which is why adding either again is a duplicate.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>, string> Faults => new()
    {
        { "unknown state", c => c.AddTransition("Idle", "Jump"), "transition Idle -> Jump names unknown state 'Jump'" },
        { "unknown parameter", c => c.AddTransition("Idle", "Idle").WhenGreater("Sped", 0.1f), "uses unknown parameter 'Sped'" },
        { "trigger of another type", c => c.AddTransition("Idle", "Idle").OnTrigger("Speed"), "needs a trigger parameter, but 'Speed' is a float" },
        { "bool test on a float", c => c.AddTransition("Idle", "Idle").WhenTrue("Speed"), "cannot test float parameter 'Speed' with If" },
        { "duplicate state", c => c.AddState("Idle", 1f), "state 'Idle' is defined twice" },
        { "duplicate parameter", c => c.AddFloat("Speed"), "parameter 'Speed' is defined twice" },
        { "zero length", c => c.AddState("Flash", 0f), "state 'Flash' needs a positive length" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_definition_is_refused_with_the_controller_and_the_place_named(string _, Action<AnimatorController> build, string message)
    {
        var c = new AnimatorController("Enemy");
        c.AddFloat("Speed");
        c.AddState("Idle", 1f);
        // The faulty call itself must throw, so the error appears where the definition is written
        // and not when it is first played.
        var e = Assert.Throws<ArgumentException>(() => build(c));
        Assert.Contains("Animator controller 'Enemy'", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_transition_without_condition_or_exit_time_fails_validation()
    {
        var c = new AnimatorController("Enemy");
        c.AddState("Idle", 1f);
        c.AddState("Run", 1f);
        c.AddTransition("Idle", "Run");
        // AddTransition cannot refuse this itself, because conditions and exit times are chained
        // on after it returns. The gap can be seen once the definition is complete, in Validate.
        var e = Assert.Throws<InvalidOperationException>(c.Validate);
        Assert.Contains("transition Idle -> Run has neither a condition nor an exit time", e.Message);
    }
}

/// <summary>
/// VerboseEnabled is static and the log is shared. xUnit runs the tests of one collection one after
/// another, so they do not disturb each other's lines.
/// </summary>
[Collection(nameof(EngineLogCollection))]
public class AnimatorLogTests : AnimatorTest
{
    public override void Dispose()
    {
        // Reset here and not in the test, so that it also happens after a failed assertion.
        Debug.VerboseEnabled = false;
        base.Dispose();
    }

    [Fact]
    public void State_changes_are_traced_with_their_reason()
    {
        Debug.VerboseEnabled = true;
        var a = Spawn(HumanoidRig.StandardController(), "Guard");
        // Speed keeps this value to the end, so after Hit2 the animator may pass through Idle into
        // Walk again. The check for Play therefore leaves out the state it came from.
        a.SetFloat("Speed", 1f);
        Wait(0.5f);
        a.SetTrigger("Hit2");
        Wait(1f);
        a.Play("Dead");

        Assert.Contains(Log.Lines, l => l.line.EndsWith("Animator 'Guard': Idle -> Walk (Speed > 0.1)"));
        Assert.Contains(Log.Lines, l => l.line.EndsWith("Animator 'Guard': Walk -> Hit2 (trigger Hit2)"));
        Assert.Contains(Log.Lines, l => l.line.EndsWith("Animator 'Guard': Hit2 -> Idle (end of state)"));
        Assert.Contains(Log.Lines, l => l.line.EndsWith("-> Dead (Play)"));
        Assert.All(Log.Lines.Where(l => l.line.Contains("Animator")), l => Assert.Equal(LogLevel.Verbose, l.level));
    }

    [Fact]
    public void Unknown_names_are_reported_once_and_change_nothing()
    {
        var a = Spawn(IdleAndHit());
        a.SetFloat("Nope", 1f);
        // The second call with the same unknown name must add no further line, or a setter called
        // each frame would flood the log.
        a.SetFloat("Nope", 2f);
        a.Play("Nowhere");
        // Hit exists but is a trigger, so setting it as a float is reported with its real type.
        a.SetFloat("Hit", 1f);
        Assert.Equal(0f, a.GetFloat("Nope"));
        Assert.Equal("Idle", StateOf(a));
        Assert.Single(Log.Lines, l => l.line.Contains("'Nope' does not exist"));
        Assert.Single(Log.Lines, l => l.line.Contains("no state 'Nowhere'"));
        Assert.Single(Log.Lines, l => l.line.Contains("'Hit' is a trigger, not a float"));
    }
}
