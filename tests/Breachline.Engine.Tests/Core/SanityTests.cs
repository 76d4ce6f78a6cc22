/*
 * Smoke test for the runtime: one behaviour must get its Start, its updates and a coroutine that
 * resumes after a one-second wait.
 */
using System.Collections;

namespace Breachline.Engine.Tests;

public class SanityTests : RuntimeTest
{
    sealed class Probe : Behaviour
    {
        public List<string> Calls;
        public int Updates;
        protected override void Awake() => Calls?.Add("Awake");
        protected override void OnEnable() => Calls?.Add("OnEnable");
        protected override void Start() { Calls?.Add("Start"); StartCoroutine(Routine()); }
        protected override void Update() => Updates++;
        IEnumerator Routine() { yield return new WaitForSeconds(1f); Calls?.Add("Waited"); }
    }

    [Fact]
    public void A_behaviour_runs_its_lifecycle_and_a_routine()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // Set after AddComponent has already run Awake and OnEnable, so those two find null and
        // record nothing.
        p.Calls = Calls;
        Rt.Step(1 / 60f);
        Wait(1.1f);
        Assert.Contains("Start", Calls);
        Assert.Contains("Waited", Calls);
        // About 67 frames run: one, then 1.1 s of 1/60 s each.
        Assert.True(p.Updates > 60);
    }
}
