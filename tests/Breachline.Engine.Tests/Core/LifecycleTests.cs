/*
 * Pins down when the engine calls a behaviour's lifecycle methods, and shows that a throwing
 * callback, log sink, scene builder or end-of-frame hook doesn't stop the frame. The lifecycle
 * tests create Recorder components, which append "object.Call" entries to the journal in Calls,
 * then advance the manual clock with Rt.Step or Rt.Run and compare the journal or the counters.
 * Awake and OnEnable run during AddComponent on an active object, so tests that look only at
 * frames clear Calls after setup. The failure tests read the log as well, and share one test
 * collection because the sink is process-wide.
 */
using System.Collections;

namespace Breachline.Engine.Tests;

public class LifecycleTests : RuntimeTest
{
    /// <summary>
    /// Notes its calls without calling base, so the Recorder counters stay at zero; an entry on
    /// object A reads "A.Second.Awake", which tells the two components on one object apart.
    /// </summary>
    sealed class Second : Recorder
    {
        protected override void Awake() => Note("Second.Awake");
        protected override void OnEnable() => Note("Second.OnEnable");
        protected override void Start() => Note("Second.Start");
    }

    [Fact]
    public void A_loaded_scene_wakes_every_object_in_hierarchy_order_before_any_start()
    {
        Rt.LoadScene("Level", _ =>
        {
            var a = new GameObject("A");
            a.AddComponent<Recorder>();
            a.AddComponent<Second>();
            Make<Recorder>("A1", a.transform);
            Make<Recorder>("B");
        });

        // Waking waits until the builder has finished; then each component gets Awake and OnEnable
        // as a pair, and child A1 comes before root B.
        Assert.Equal(new[]
        {
            "A.Awake", "A.OnEnable", "A.Second.Awake", "A.Second.OnEnable",
            "A1.Awake", "A1.OnEnable", "B.Awake", "B.OnEnable",
        }, Calls);

        Calls.Clear();
        Rt.Step(1 / 60f);
        Assert.Equal(new[] { "A.Start", "A.Second.Start", "A1.Start", "B.Start" }, Calls.Where(c => c.EndsWith("Start")));
        Assert.True(Calls.IndexOf("B.Start") < Calls.IndexOf("A.Update"), "every Start comes before the first Update");
    }

    sealed class Switch : Behaviour
    {
        /// <summary>
        /// Target can be found here because waking starts only after the whole scene is built, and
        /// Switch was created first, so it wakes first.
        /// </summary>
        protected override void Awake() => GameObject.Find("Target").SetActive(false);
    }

    [Fact]
    public void An_object_switched_off_during_the_wake_pass_gets_nothing_until_it_is_switched_on()
    {
        GameObject target = null;
        Rt.LoadScene("Level", _ =>
        {
            new GameObject("Switch").AddComponent<Switch>();
            target = Make<Recorder>("Target").gameObject;
        });
        Rt.Run(3);
        Assert.Empty(CallsOf("Target"));

        target.SetActive(true);
        // SetActive wakes the object before it returns; only Start waits for the next frame.
        Assert.Equal(new[] { "Target.Awake", "Target.OnEnable" }, CallsOf("Target"));
        Rt.Step(1 / 60f);
        Assert.Equal(new[] { "Target.Awake", "Target.OnEnable", "Target.Start", "Target.Update", "Target.LateUpdate" },
            CallsOf("Target").Where(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void A_behaviour_on_an_inactive_object_wakes_when_the_object_is_switched_on()
    {
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        // Make sets the parent before it adds the component, so Recorder lands on an object
        // already inactive through its parent and AddComponent doesn't wake it.
        var r = Make<Recorder>("Child", parent.transform);
        Rt.Run(2);
        Assert.Empty(Calls);

        parent.SetActive(true);
        Rt.Step(1 / 60f);
        Assert.Equal(new[] { "Child.Awake", "Child.OnEnable", "Child.Start", "Child.Update" },
            Calls.Where(c => !c.Contains("Fixed") && !c.Contains("Late")));
        Assert.Equal(1, r.Starts);
    }

    sealed class FrameProbe : Recorder
    {
        /// <summary>
        /// The routine runs up to its first yield inside StartCoroutine and notes nothing before
        /// that, so its first entry comes one frame later.
        /// </summary>
        protected override void Start() { base.Start(); StartCoroutine(EveryFrame()); }
        /// <summary>
        /// A zero delay still queues the call: it runs later in the same frame, after coroutines
        /// and before LateUpdate.
        /// </summary>
        protected override void Update() { base.Update(); Invoke(nameof(Delayed), 0f); }
        void Delayed() => Note("Invoke");
        IEnumerator EveryFrame()
        {
            while (true) { yield return null; Note("Coroutine"); }
        }
    }

    [Fact]
    public void One_frame_runs_start_fixed_update_update_coroutines_delayed_calls_and_late_update_in_that_order()
    {
        // With the fixed step equal to the frame length, each Step below holds exactly one
        // FixedUpdate.
        Time.fixedDeltaTime = 1 / 60f;
        Make<FrameProbe>("P");
        Calls.Clear();

        Rt.Step(1 / 60f);
        Assert.Equal(new[] { "P.Start", "P.FixedUpdate", "P.Update", "P.Invoke", "P.LateUpdate" }, Calls);

        Calls.Clear();
        Rt.Step(1 / 60f);
        Assert.Equal(new[] { "P.FixedUpdate", "P.Update", "P.Coroutine", "P.Invoke", "P.LateUpdate" }, Calls);
    }

    [Fact]
    public void Start_runs_once_however_often_the_behaviour_is_switched_off_and_on()
    {
        var r = Make<Recorder>("R");
        Rt.Step(1 / 60f);
        r.enabled = false;
        Rt.Step(1 / 60f);
        r.enabled = true;
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        Rt.Step(1 / 60f);

        Assert.Equal(1, r.Starts);
        // The pairs after the first come from enabled going off and on, then from the object going
        // off and on; neither repeats Awake.
        Assert.Equal(new[] { "R.Awake", "R.OnEnable", "R.OnDisable", "R.OnEnable", "R.OnDisable", "R.OnEnable" },
            CallsOf("R").Where(c => c.Contains("Awake") || c.Contains("Enable") || c.Contains("Disable")));
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_updates()
    {
        var r = Make<Recorder>("R");
        Rt.Step(1 / 60f);
        r.enabled = false;
        int u = r.Updates, f = r.FixedUpdates, l = r.LateUpdates;
        Rt.Run(10);
        Assert.Equal((u, f, l), (r.Updates, r.FixedUpdates, r.LateUpdates));

        r.enabled = true;
        Rt.Step(1 / 60f);
        // One frame adds one update: those missed while disabled aren't made up.
        Assert.Equal(u + 1, r.Updates);
    }

    [Fact]
    public void A_behaviour_that_starts_disabled_is_woken_but_not_enabled_or_started()
    {
        var go = new GameObject("G");
        // The object must be inactive first, or AddComponent would call OnEnable before enabled
        // could be cleared.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.enabled = false;
        go.SetActive(true);
        Rt.Run(3);
        Assert.Equal(new[] { "G.Awake" }, Calls);

        r.enabled = true;
        Rt.Step(1 / 60f);
        Assert.Equal(new[] { "G.Awake", "G.OnEnable", "G.Start" }, Calls.Take(3));
    }

    sealed class Spawner : Behaviour
    {
        public bool Spawn;
        protected override void Update()
        {
            if (!Spawn) return;
            Spawn = false;
            Make<Recorder>("Spawned");
            // Marks the end of Update in the journal, which proves that Awake and OnEnable of the
            // new object ran inside Make.
            RuntimeTest.Note("Spawner.Update done");
        }
    }

    [Fact]
    public void A_behaviour_created_during_update_is_started_before_its_first_update()
    {
        var s = Make<Spawner>("Spawner");
        Rt.Step(1 / 60f);
        s.Spawn = true;
        Rt.Step(1 / 60f);
        // The whole journal is compared, so the new object also gets no LateUpdate in the frame
        // that created it.
        Assert.Equal(new[] { "Spawned.Awake", "Spawned.OnEnable", "Spawner.Update done" }, Calls);

        Calls.Clear();
        Rt.Step(1 / 60f);
        var spawned = CallsOf("Spawned").Where(c => !c.EndsWith("FixedUpdate")).ToArray();
        Assert.Equal(new[] { "Spawned.Start", "Spawned.Update", "Spawned.LateUpdate" }, spawned);
    }

    [Fact]
    public void A_behaviour_added_to_a_live_object_wakes_at_once_and_starts_next_frame()
    {
        var go = new GameObject("G");
        Rt.Step(1 / 60f);
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "G.Awake", "G.OnEnable" }, Calls);
        Assert.Equal(0, r.Starts);
        Rt.Step(1 / 60f);
        Assert.Equal(1, r.Starts);
        Assert.Equal(1, r.Updates);
    }

    [Fact]
    public void Destroying_an_object_disables_then_destroys_it_and_its_children()
    {
        var parent = Make<Recorder>("P");
        Make<Recorder>("C", parent.transform);
        Rt.Step(1 / 60f);
        Calls.Clear();

        Object.Destroy(parent.gameObject);
        Rt.Step(1 / 60f);

        var ends = Calls.Where(c => c.Contains("Disable") || c.Contains("Destroy")).ToArray();
        // The OnDisable calls come first, parent before child, and only then the OnDestroy calls,
        // so the whole tree is disabled before any of it is destroyed.
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy" }, ends);
        Rt.Run(3);
        Assert.DoesNotContain("P.Update", Calls.Skip(Calls.IndexOf("P.OnDestroy")));
    }

    [Fact]
    public void A_disabled_behaviour_that_is_destroyed_gets_on_destroy_but_no_second_on_disable()
    {
        var r = Make<Recorder>("R");
        Rt.Step(1 / 60f);
        r.enabled = false;
        // Drops the OnDisable caused by switching r off, so a second one would show up.
        Calls.Clear();
        Object.Destroy(r);
        Rt.Step(1 / 60f);
        Assert.Equal(new[] { "R.OnDestroy" }, Calls);
        Assert.True(r.gameObject != null, "destroying a component leaves its object");
        Assert.Null(r.gameObject.GetComponent<Recorder>());
    }

    [Fact]
    public void An_object_that_never_woke_is_destroyed_without_calls()
    {
        var go = new GameObject("Asleep");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        Object.Destroy(go);
        Rt.Step(1 / 60f);
        // OnDestroy pairs with Awake: without the one, the other isn't called.
        Assert.Empty(Calls);
    }

    [Fact]
    public void Behaviours_update_in_creation_order()
    {
        var names = new[] { "c", "a", "d", "b" };
        foreach (var n in names) Make<Recorder>(n);
        Rt.Step(1 / 60f);
        Calls.Clear();
        Rt.Step(1 / 60f);
        Assert.Equal(names.Select(n => n + ".Update"), Calls.Where(c => c.EndsWith(".Update")));
    }
}

/// <summary>A failing behaviour is logged by name and the frame goes on for everyone else.</summary>
[Collection(nameof(EngineLogCollection))]
public class FailureTests : RuntimeTest
{
    public enum Phase { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, Routine, WaitUntil, DelayedCall, OnDisable, OnDestroy, OnGUI }

    sealed class Faulty : Behaviour
    {
        /// <summary>
        /// Static because Awake and OnEnable run inside AddComponent, before a caller could set an
        /// instance field; set it before creating the component.
        /// </summary>
        public static Phase FailIn;
        void Fail(Phase p) { if (FailIn == p) throw new InvalidOperationException($"boom in {p}"); }
        protected override void Awake() => Fail(Phase.Awake);
        protected override void OnEnable() => Fail(Phase.OnEnable);
        protected override void Start()
        {
            Fail(Phase.Start);
            StartCoroutine(Routine());
            StartCoroutine(Waiting());
            // First due 0.05 s after Start, about two frames of 1/30 s, so it fires before the
            // object is destroyed.
            InvokeRepeating(nameof(Delayed), 0.05f, 0.05f);
        }
        protected override void FixedUpdate() => Fail(Phase.FixedUpdate);
        protected override void Update()
        {
            Fail(Phase.Update);
            // Ends the object within the ten frames of the test, which is what makes OnDisable and
            // OnDestroy run.
            if (Time.frameCount == 5) Destroy(gameObject);
        }
        protected override void LateUpdate() => Fail(Phase.LateUpdate);
        protected override void OnDisable() => Fail(Phase.OnDisable);
        protected override void OnDestroy() => Fail(Phase.OnDestroy);
        protected override void OnGUI() => Fail(Phase.OnGUI);
        void Delayed() => Fail(Phase.DelayedCall);
        IEnumerator Routine()
        {
            // The yield moves the throw out of Start, where StartCoroutine runs the first part,
            // into a later resume.
            yield return null;
            Fail(Phase.Routine);
        }
        IEnumerator Waiting()
        {
            // Here the condition throws, not the routine body; in the other phases it returns
            // false, so the wait never ends by itself.
            yield return new WaitUntil(() => { Fail(Phase.WaitUntil); return false; });
        }
    }

    [Theory]
    [InlineData(Phase.Awake)]
    [InlineData(Phase.OnEnable)]
    [InlineData(Phase.Start)]
    [InlineData(Phase.FixedUpdate)]
    [InlineData(Phase.Update)]
    [InlineData(Phase.LateUpdate)]
    [InlineData(Phase.Routine)]
    [InlineData(Phase.WaitUntil)]
    [InlineData(Phase.DelayedCall)]
    [InlineData(Phase.OnDisable)]
    [InlineData(Phase.OnDestroy)]
    [InlineData(Phase.OnGUI)]
    public void An_exception_is_logged_with_the_behaviour_and_object_and_the_others_run_on(Phase phase)
    {
        Faulty.FailIn = phase;
        // Behaviours update in creation order, so these recorders run on either side of the faulty
        // one, and a loop cut short would show in After.
        var before = Make<Recorder>("Before");
        new GameObject("Broken Crate").AddComponent<Faulty>();
        var after = Make<Recorder>("After");

        for (int i = 0; i < 10; i++) Rt.Step(1 / 30f);

        Assert.True(Log.Contains($"boom in {phase}"), $"the failure is logged: {string.Join(" | ", Log.Lines)}");
        var line = Log.Lines.First(l => l.line.Contains($"boom in {phase}")).line;
        // Type name and object name must be in the same line as the message, not just somewhere in
        // the log.
        Assert.Contains("Faulty", line);
        Assert.Contains("Broken Crate", line);
        Assert.Equal(10, before.Updates);
        Assert.Equal(10, after.Updates);
        Assert.Equal(10, after.LateUpdates);
    }
}

[Collection(nameof(EngineLogCollection))]
public class FrameGuardTests : RuntimeTest
{
    sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string line) => throw new IOException("disk full");
    }

    sealed class Chatty : Behaviour
    {
        protected override void Update() => Debug.Log("tick");
    }

    [Fact]
    public void A_log_that_cannot_be_written_does_not_stop_the_frame()
    {
        Make<Chatty>("Chatty");
        var r = Make<Recorder>("R");
        Debug.Sink = new BrokenSink();
        Rt.Run(3);
        Debug.Sink = Log;
        Assert.Equal(3, r.Updates);
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_logged_by_name_and_the_frame_goes_on()
    {
        SceneManager.SetBuildList(new SceneDefinition("Broken", _ =>
        {
            Make<Recorder>("Built");
            throw new InvalidDataException("layout 3 has no player start");
        }));
        var keeper = Make<Recorder>("Keeper");
        // A load removes ordinary objects; Keeper must survive it to count frames on both sides of
        // the failure.
        Object.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("Broken");
        Rt.Step(1 / 60f);
        Rt.Step(1 / 60f);

        Assert.True(Log.Contains("Broken"), string.Join(" | ", Log.Lines));
        Assert.True(Log.Contains("layout 3 has no player start"));
        // One update in the frame that ends with the failed load and one in the next.
        Assert.Equal(2, keeper.Updates);
    }

    sealed class FailingEndOfFrame : EngineSystem
    {
        public override void OnEndFrame() => throw new InvalidOperationException("hook failed");
    }

    [Fact]
    public void A_failing_end_of_frame_hook_is_logged_and_the_next_frame_runs()
    {
        var r = Make<Recorder>("R");
        // The result isn't needed: asking for the system is what adds it to the runtime, so its
        // hook runs.
        Rt.GetSystem<FailingEndOfFrame>();
        Rt.Run(2);
        Assert.True(Log.Contains("hook failed"));
        Assert.Equal(2, r.Updates);
    }
}
