/*
 * Pins down how coroutines and delayed calls behave on the engine's frame loop: when they resume,
 * which clock they follow, what stops them and what they allocate. Tests create a Host, start one
 * of its routines or schedule one of its methods by name, then advance frames through Rt or Wait
 * and look at what the host recorded in Seen or counted in Fired. Time only moves when a test
 * steps it, so elapsed times are checked against windows a few frames wide. A second class covers
 * the log entry for a call to a method that does not exist.
 */
using System.Collections;

namespace Breachline.Engine.Tests;

public class CoroutineTests : RuntimeTest
{
    sealed class Host : Behaviour
    {
        public readonly List<string> Seen = new();
        public bool Flag;
        public int Fired;

        void Fire() => Fired++; // private on purpose: delayed calls find it by name
        /// <summary>
        /// Returns a value so that calling by name is tried on more than void methods; adding 10
        /// tells its effect apart from that of Fire.
        /// </summary>
        int Tally() => Fired += 10;

        public IEnumerator WaitGame(float s) { yield return new WaitForSeconds(s); Seen.Add("game"); }
        public IEnumerator WaitReal(float s) { yield return new WaitForSecondsRealtime(s); Seen.Add("real"); }
        /// <summary>
        /// The lambda reads the field when it is evaluated, so a test can set Flag long after the
        /// routine has started.
        /// </summary>
        public IEnumerator WaitFlag() { yield return new WaitUntil(() => Flag); Seen.Add("flag"); }

        /// <summary>
        /// Never ends by itself. The number of entries equals the number of times the routine has
        /// run, which lets tests count resumptions.
        /// </summary>
        public IEnumerator Ticker(string tag)
        {
            for (int i = 0; ; i++) { Seen.Add($"{tag}{i}"); yield return null; }
        }

        public IEnumerator Inner(string tag)
        {
            Seen.Add(tag + " begins");
            yield return new WaitForSeconds(0.5f);
            Seen.Add(tag + " ends");
        }

        public readonly Blink Blinking;
        public Host() => Blinking = new Blink(this);

        /// <summary>On, a second of game time, off: made once and started again for each blink.</summary>
        public sealed class Blink(Host owner) : Routine(owner)
        {
            /// <summary>
            /// The step the next MoveNext will run. It is advanced before the step's body, so a
            /// further call after the end lands in the default case and reports the end again.
            /// </summary>
            int _step;
            public int Runs;

            /// <summary>
            /// Must come before each StartCoroutine: without the reset a finished blink would still
            /// stand past its last step and end at once. Returning this lets the call sit inside
            /// the StartCoroutine argument.
            /// </summary>
            public Blink Begin()
            {
                _step = 0;
                Runs++;
                return this;
            }

            public override bool MoveNext()
            {
                switch (_step++)
                {
                    case 0:
                        owner.Fired++;
                        // Fired stays raised by one for as long as this wait lasts, so tests read
                        // it as the on or off state of the blink.
                        Current = Second;
                        return true;
                    case 1:
                        owner.Fired--;
                        Current = null;
                        return false;
                    default:
                        return false;
                }
            }
        }

        /// <summary>
        /// One wait object serves every blink; creating one per blink would show up in the
        /// allocation test.
        /// </summary>
        static readonly WaitForSeconds Second = new(1f);

        /// <summary>
        /// Waits for a routine in both supported ways: by yielding the enumerator itself, and by
        /// yielding the handle of a routine that was started separately.
        /// </summary>
        public IEnumerator OuterNested()
        {
            Seen.Add("outer begins");
            yield return Inner("inner");
            Seen.Add("outer after inner");
            yield return StartCoroutine(Inner("started"));
            Seen.Add("outer ends");
        }
    }

    /// <summary>
    /// Runs one frame so that the host's first frame is behind it before the test begins. Tests
    /// that change Time.timeScale do so after this call, so this frame is not affected.
    /// </summary>
    Host NewHost(string name = "Host")
    {
        var h = Make<Host>(name);
        Rt.Step(1 / 60f);
        return h;
    }

    /// <summary>Real seconds stepped (at 1/60 s a frame) until the host saw <paramref name="what"/>, or -1.</summary>
    float RealSecondsUntil(Host h, string what, float limit)
    {
        // The extra frame lets a wait that ends exactly at the limit still be seen despite
        // rounding.
        for (int frame = 1; frame <= limit * 60f + 1; frame++)
        {
            Rt.Step(1 / 60f);
            if (h.Seen.Contains(what)) return frame / 60f;
        }
        return -1f;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 4f)]
    [InlineData(2f, 0.5f)]
    public void Waiting_for_seconds_runs_on_game_time(float timeScale, float realSeconds)
    {
        var h = NewHost();
        Time.timeScale = timeScale;
        h.StartCoroutine(h.WaitGame(1f));
        // The limit is a second beyond the expected time, so a late resume reports its real
        // duration. A host that never resumes gives -1, which is outside the range as well.
        float took = RealSecondsUntil(h, "game", realSeconds + 1f);
        Assert.InRange(took, realSeconds - 0.05f, realSeconds + 0.05f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 4f)]
    [InlineData(2f, 0.5f)]
    public void A_delayed_call_runs_on_game_time(float timeScale, float realSeconds)
    {
        var h = NewHost();
        Time.timeScale = timeScale;
        h.Invoke("Fire", 1f);
        // Brackets the due time from both sides. At a scale of 0.25 one game second takes 4 real
        // ones, so nothing may have fired at 3.95 s and one call must have by 4.05 s.
        Rt.RunFor(realSeconds - 0.05f);
        Assert.Equal(0, h.Fired);
        Rt.RunFor(0.1f);
        Assert.Equal(1, h.Fired);
    }

    [Fact]
    public void A_pause_holds_game_time_waits_and_delayed_calls_while_real_time_waits_go_on()
    {
        var h = NewHost();
        Time.timeScale = 0f;
        h.StartCoroutine(h.WaitGame(1f));
        h.StartCoroutine(h.WaitReal(1f));
        h.Invoke("Fire", 1f);

        // Ten real seconds pass but no game time, so only the real-time wait can end.
        Wait(10f);
        Assert.Equal(new[] { "real" }, h.Seen);
        Assert.Equal(0, h.Fired);

        Time.timeScale = 1f;
        // The full game second is still owed after the pause; 1.1 s covers it with a few frames to
        // spare.
        Wait(1.1f);
        Assert.Equal(new[] { "real", "game" }, h.Seen);
        Assert.Equal(1, h.Fired);
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_yield_and_resumes_once_a_frame()
    {
        var h = NewHost();
        h.StartCoroutine(h.Ticker("t"));
        // Checked before any step: the first entry has to come from StartCoroutine itself.
        Assert.Equal(new[] { "t0" }, h.Seen);
        Rt.Run(3);
        Assert.Equal(new[] { "t0", "t1", "t2", "t3" }, h.Seen);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var h = NewHost();
        h.StartCoroutine(h.OuterNested());
        // The inner wait lasts 0.5 s. At 0.4 s it is still pending; at 0.6 s it has ended and the
        // outer routine has already moved on to start the second one, which ends at about 1 s,
        // before the last check at 1.2 s.
        Wait(0.4f);
        Assert.Equal(new[] { "outer begins", "inner begins" }, h.Seen);
        Wait(0.2f);
        Assert.Equal(new[] { "outer begins", "inner begins", "inner ends", "outer after inner", "started begins" }, h.Seen);
        Wait(0.6f);
        Assert.Equal("outer ends", h.Seen[^1]);
        Assert.Equal("started ends", h.Seen[^2]);
    }

    [Fact]
    public void Waiting_until_a_condition_resumes_in_the_frame_it_holds()
    {
        var h = NewHost();
        h.StartCoroutine(h.WaitFlag());
        Rt.Run(5);
        Assert.Empty(h.Seen);
        h.Flag = true;
        // The flag was set between frames, so this single step must be enough to resume the
        // routine.
        Rt.Step(1 / 60f);
        Assert.Equal(new[] { "flag" }, h.Seen);
    }

    [Fact]
    public void A_routine_waits_for_another_routine_it_yields()
    {
        var h = NewHost();
        var wait = h.StartCoroutine(h.WaitGame(0.5f));
        // Waits on the handle of a routine that is already running, not on one it started itself.
        // The order of the two entries shows that it resumed after the other had finished.
        h.StartCoroutine(AfterThat(h, wait));
        Wait(0.4f);
        Assert.Empty(h.Seen);
        Wait(0.2f);
        Assert.Equal(new[] { "game", "after" }, h.Seen);
    }

    static IEnumerator AfterThat(Host h, Coroutine c)
    {
        yield return c;
        h.Seen.Add("after");
    }

    /// <summary>
    /// Public because the public theory method below takes it as a parameter.
    /// </summary>
    public enum Stopping { ByHandle, ByRoutine, All, Deactivating, DeactivatingParent, DestroyingObject, DestroyingBehaviour }

    [Theory]
    [InlineData(Stopping.ByHandle)]
    [InlineData(Stopping.ByRoutine)]
    [InlineData(Stopping.All)]
    [InlineData(Stopping.Deactivating)]
    [InlineData(Stopping.DeactivatingParent)]
    [InlineData(Stopping.DestroyingObject)]
    [InlineData(Stopping.DestroyingBehaviour)]
    public void A_stopped_routine_never_resumes(Stopping how)
    {
        var parent = new GameObject("Parent");
        var h = Make<Host>("Host", parent.transform);
        // The control: it lies outside the parent, so none of the ways to stop the first host may
        // touch its routine.
        var other = NewHost("Other");
        // Kept in a variable because stopping by routine needs the very enumerator that was
        // started; a second call to Ticker would make a different one.
        var routine = h.Ticker("a");
        var handle = h.StartCoroutine(routine);
        other.StartCoroutine(other.Ticker("b"));
        Rt.Run(2);

        switch (how)
        {
            case Stopping.ByHandle: h.StopCoroutine(handle); break;
            case Stopping.ByRoutine: h.StopCoroutine(routine); break;
            case Stopping.All: h.StopAllCoroutines(); break;
            case Stopping.Deactivating: h.gameObject.SetActive(false); break;
            case Stopping.DeactivatingParent: parent.SetActive(false); break;
            case Stopping.DestroyingObject: Object.Destroy(h.gameObject); break;
            case Stopping.DestroyingBehaviour: Object.Destroy(h); break;
        }
        // A destroy takes effect at the end of the frame; the routine may run up to then.
        if (how is Stopping.DestroyingObject or Stopping.DestroyingBehaviour) Rt.Step(1 / 60f);
        // Counted only after the frame in which a destroy takes effect, since entries made during
        // that frame are allowed.
        int seen = h.Seen.Count, otherSeen = other.Seen.Count;
        Rt.Run(5);
        // Activating the object again must not revive a routine that its deactivation stopped.
        // Both objects are switched on, whichever of them was off.
        if (how is Stopping.Deactivating or Stopping.DeactivatingParent)
        {
            h.gameObject.SetActive(true);
            parent.SetActive(true);
            Rt.Run(5);
        }
        Assert.Equal(seen, h.Seen.Count);
        // At least 5, because the deactivation cases run 10 frames after the count was taken.
        Assert.True(other.Seen.Count >= otherSeen + 5, "the other routine goes on");
    }

    [Fact]
    public void Finished_routines_are_let_go()
    {
        var h = NewHost();
        for (int i = 0; i < 100; i++)
        {
            // A routine lasts 0.5 s and a new one starts every 0.1 s, so several overlap and they
            // end while others are still running. Two entries from each of the 100 give the 200
            // expected below.
            h.StartCoroutine(h.Inner("short"));
            Rt.Step(0.1f);
        }
        Wait(1f);
        Assert.Equal(200, h.Seen.Count);
        // With no routine left running, the host must not hold on to a finished one.
        Assert.Null(h._firstCoroutine);
    }

    [Fact]
    public void A_routine_object_started_again_runs_from_its_start_and_allocates_nothing()
    {
        var h = NewHost();
        // Given its capacity up front so that a few rounds of Blink do not make the list grow and
        // count as an allocation.
        var seen = new List<int>(16);
        void Blink()
        {
            h.StartCoroutine(h.Blinking.Begin());
            seen.Add(h.Fired);
            // 70 frames are about 1.17 s, enough for the one-second blink to end before the next
            // round begins.
            for (int i = 0; i < 70; i++) Rt.Step(1 / 60f);
            seen.Add(h.Fired);
        }
        // A first round outside the measurement, so that one-time costs are not counted.
        Blink();

        Assert.Equal(0, Allocations.Steady(Blink));
        // Only 1 after a start and 0 after the wait may ever appear. A blink that failed to
        // restart would leave 0 in both places, and one that failed to end would let the count
        // climb.
        Assert.Equal(new[] { 1, 0 }, seen.Distinct().ToArray());
        Assert.True(seen.Count >= 4);
        Assert.Null(h._firstCoroutine);
    }

    [Fact]
    public void A_routine_object_started_while_its_last_run_goes_on_starts_over()
    {
        var h = NewHost();
        var first = h.StartCoroutine(h.Blinking.Begin());
        Wait(0.5f);
        // The first run has already raised the count. Clearing it means the 1 checked below can
        // only come from the restarted run.
        h.Fired = 0;
        var second = h.StartCoroutine(h.Blinking.Begin());

        Assert.Same(first, second);
        Assert.Equal(1, h.Fired);
        // Now about 1.4 s after the first start but 0.9 s after the second. A count still at 1
        // shows that the first run's wait was dropped and did not switch the blink off early.
        Wait(0.9f);
        Assert.Equal(1, h.Fired);
        Wait(0.2f);
        Assert.Equal(0, h.Fired);
        Assert.Null(h._firstCoroutine);
    }

    [Fact]
    public void A_stopped_routine_object_can_be_started_again()
    {
        var h = NewHost();
        h.StartCoroutine(h.Blinking.Begin());
        h.StopCoroutine(h.Blinking);
        Rt.Step(1 / 60f);
        // The stopped run never reached the step that lowers the count, so it is cleared by hand.
        h.Fired = 0;

        var again = h.StartCoroutine(h.Blinking.Begin());
        Assert.Equal(1, h.Fired);
        Wait(1.5f);
        Assert.Equal(0, h.Fired);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var h = NewHost();
        h.gameObject.SetActive(false);
        // The refusal is complete: there is no handle, and even the part before the first yield
        // does not run.
        Assert.Null(h.StartCoroutine(h.Ticker("t")));
        Assert.Empty(h.Seen);
    }

    [Fact]
    public void A_routine_keeps_running_while_its_behaviour_is_disabled()
    {
        var h = NewHost();
        h.StartCoroutine(h.Ticker("t"));
        h.enabled = false;
        Rt.Run(2);
        // One entry from the start and one from each of the two frames: disabling the behaviour,
        // unlike deactivating its object, does not stop its routines.
        Assert.Equal(3, h.Seen.Count);
    }

    [Fact]
    public void A_private_method_is_called_by_name()
    {
        var h = NewHost();
        h.Invoke("Fire", 0.5f);
        Assert.True(h.IsInvoking("Fire"));
        Wait(0.6f);
        Assert.Equal(1, h.Fired);
        Assert.False(h.IsInvoking("Fire"));
    }

    [Fact]
    public void A_cancelled_delayed_call_never_runs()
    {
        var h = NewHost();
        h.Invoke("Fire", 0.5f);
        h.CancelInvoke("Fire");
        Assert.False(h.IsInvoking("Fire"));
        Wait(1f);
        Assert.Equal(0, h.Fired);

        h.InvokeRepeating("Fire", 0.1f, 0.1f);
        Wait(0.55f);
        h.CancelInvoke();
        int fired = h.Fired;
        // Calls fall due at 0.1, 0.2, 0.3, 0.4 and 0.5 s, so about five; the range allows for one
        // more or less from frame rounding.
        Assert.InRange(fired, 4, 6);
        Wait(1f);
        Assert.Equal(fired, h.Fired);
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void A_repeating_call_runs_at_its_rate()
    {
        var h = NewHost();
        h.InvokeRepeating("Fire", 0.5f, 0.25f);
        Wait(0.45f);
        Assert.Equal(0, h.Fired);
        Wait(1.05f); // 1.5 s in: at 0.5, 0.75, 1.0, 1.25, 1.5
        // The call due at 1.5 s falls on the very edge of the time stepped, so it may or may not
        // have run.
        Assert.InRange(h.Fired, 4, 5);
        Assert.True(h.IsInvoking("Fire"));
    }

    [Fact]
    public void A_delayed_call_keeps_its_schedule_while_the_object_is_inactive()
    {
        var h = NewHost();
        h.Invoke("Fire", 1f);
        Wait(0.5f);
        h.gameObject.SetActive(false);
        // Some 0.8 s have passed, so the call is still pending. The next wait carries it past 1 s,
        // and it fires although the object is still inactive.
        Wait(0.3f);
        Assert.True(h.IsInvoking("Fire"));
        Wait(0.3f);
        Assert.Equal(1, h.Fired);
    }

    [Fact]
    public void A_delayed_call_is_dropped_when_its_object_is_destroyed()
    {
        var h = NewHost();
        h.Invoke("Fire", 0.5f);
        Object.Destroy(h.gameObject);
        Rt.Step(1 / 60f);
        // The pending call has to go along with the object, before its due time comes.
        Assert.False(h.IsInvoking("Fire"));
        Wait(1f);
        Assert.Equal(0, h.Fired);
    }

    [Fact]
    public void A_method_that_returns_a_value_can_be_called_by_name_too()
    {
        var h = NewHost();
        // A delay of zero still goes through the schedule and is run by the next step.
        h.Invoke("Tally", 0f);
        Rt.Step(1 / 60f);
        Assert.Equal(10, h.Fired);
    }
    [Fact]
    public void Delayed_calls_made_and_fired_again_and_again_allocate_nothing()
    {
        // A hit schedules a refresh, a death hands its body over later: each time must come free once warm.
        var hosts = new[] { NewHost("A"), NewHost("B") };
        void Round()
        {
            // A round mixes calls that fire in the same frame on two hosts with one that is
            // scheduled and cancelled, so both ways of leaving the schedule are measured.
            foreach (var h in hosts) h.Invoke("Fire", 0f);
            hosts[0].Invoke("Fire", 0.5f);
            hosts[0].CancelInvoke("Fire");
            Rt.Step(1 / 60f);
        }
        Round();
        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 10; i++) Round(); }));
        // One warm-up round and at least one measured batch of ten make 11 or more. This guards
        // against a zero allocation count that only means nothing was called.
        Assert.True(hosts[1].Fired >= 11, $"fired {hosts[1].Fired} times");
    }
}

/// <summary>
/// xUnit does not run classes of the same collection in parallel, which keeps their log lines from
/// mixing.
/// </summary>
[Collection(nameof(EngineLogCollection))]
public class DelayedCallLogTests : RuntimeTest
{
    sealed class Host : Behaviour { }

    [Fact]
    public void A_delayed_call_to_a_missing_method_is_logged()
    {
        var h = Make<Host>("Crate");
        h.Invoke("Explode", 0f);
        Rt.Step(1 / 60f);
        Assert.True(Log.Contains("Explode"), string.Join(" | ", Log.Lines));
        // The failed call must also leave the schedule, or it would be tried again.
        Assert.False(h.IsInvoking("Explode"));
    }
}
