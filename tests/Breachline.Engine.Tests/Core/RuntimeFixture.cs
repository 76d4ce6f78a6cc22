using System.Numerics;

namespace Breachline.Engine.Tests;

/// <summary>A fresh runtime with a manual clock for each test, logging into memory.</summary>
public abstract class RuntimeTest : IDisposable
{
    [ThreadStatic] static List<string> t_journal;

    protected readonly Runtime Rt;
    protected readonly MemoryLogSink Log = new();
    protected readonly List<string> Calls = new();

    protected RuntimeTest()
    {
        Debug.Sink = Log;
        t_journal = Calls;
        Rt = new Runtime(new RuntimeOptions { Clock = new ManualClock() });
    }

    public virtual void Dispose()
    {
        Rt.Dispose();
        t_journal = null;
    }

    /// <summary>Where recorders write; behaviours can't be handed a list before their Awake runs.</summary>
    internal static void Note(string entry) => t_journal?.Add(entry);

    /// <summary>Steps frames of 1/60 s until the given real seconds passed.</summary>
    protected void Wait(float seconds, float dt = 1f / 60f) => Rt.RunFor(seconds, dt);

    /// <summary>A new active object carrying one component of type T.</summary>
    protected static T Make<T>(string name, Transform parent = null) where T : Component, new()
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    /// <summary>The calls recorded since the last Clear, with the given prefix (object name).</summary>
    protected string[] CallsOf(string objectName) =>
        Calls.Where(c => c.StartsWith(objectName + ".", StringComparison.Ordinal)).ToArray();

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(Quaternion.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual} ({Quaternion.Angle(expected, actual)} degrees apart)");
}

/// <summary>Records every lifecycle call as "object.Call" into the test's journal.</summary>
public class Recorder : Behaviour
{
    public int Updates, FixedUpdates, LateUpdates, Starts;

    protected void Note(string what) => RuntimeTest.Note($"{gameObject.name}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Starts++; Note("Start"); }
    protected override void Update() { Updates++; Note("Update"); }
    protected override void FixedUpdate() { FixedUpdates++; Note("FixedUpdate"); }
    protected override void LateUpdate() { LateUpdates++; Note("LateUpdate"); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Log readers: the log sink is shared by the whole process, so these run alone.</summary>
[CollectionDefinition(nameof(EngineLogCollection), DisableParallelization = true)]
public sealed class EngineLogCollection;
