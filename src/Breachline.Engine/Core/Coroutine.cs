using System.Collections;

namespace Breachline.Engine;

public abstract class YieldInstruction { }

/// <summary>Waits the given seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits the given real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
}

public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate; }
}

public sealed class WaitForEndOfFrame : YieldInstruction { }
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Progress of a background operation such as an asynchronous scene load.</summary>
public class AsyncOperation : YieldInstruction
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }
    public event Action<AsyncOperation> completed;
    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>A running routine of a behaviour, resumed once a frame after the updates.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour Owner;
    internal readonly IEnumerator Root;
    // The routine running now; the ones it is nested in wait below it. Most routines never nest, so the
    // stack is made only when one does.
    IEnumerator _top;
    Stack<IEnumerator> _outer;
    object _wait;
    double _waitUntil;
    int _yieldFrame = int.MaxValue;
    internal bool Done;
    // In the runtime's list of routines (a finished one stays there until the next pass packs the list).
    internal bool Listed;
    // The owner's routines, linked through themselves: starting one adds no list to its behaviour.
    internal Coroutine PrevOfOwner, NextOfOwner;
    internal bool Linked;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Root = routine;
        _top = routine;
    }

    /// <summary>Ready to run its routine again from the start (a <see cref="Routine"/> started once more).</summary>
    internal void Restart()
    {
        _top = Root;
        _outer?.Clear();
        _wait = null;
        _waitUntil = 0;
        _yieldFrame = int.MaxValue;
        Done = false;
    }

    internal void Stop() => Done = true;

    bool Waiting(Runtime rt)
    {
        switch (_wait)
        {
            case null: return false;
            case WaitForSeconds: return rt.TimeState.time < _waitUntil;
            case WaitForSecondsRealtime: return rt.TimeState.realtime < _waitUntil;
            case WaitUntil wu: return !wu.predicate();
            case WaitWhile ww: return ww.predicate();
            case AsyncOperation op: return !op.isDone;
            case Coroutine co: return !co.Done;
            default: return false;
        }
    }

    /// <summary>Runs the routine up to its next yield if its wait is over.</summary>
    internal void Advance(Runtime rt, bool first = false)
    {
        if (Done) return;
        // A yield always costs at least one frame.
        if (!first && rt.TimeState.frameCount <= _yieldFrame) return;
        if (!first)
        {
            bool waiting;
            try { waiting = Waiting(rt); }
            catch (Exception e)
            {
                // A failing wait condition ends its routine like a failing step would.
                Debug.LogException(e, Owner);
                Done = true;
                return;
            }
            if (waiting) return;
        }
        _wait = null;
        while (!Done)
        {
            var top = _top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e, Owner);
                Done = true;
                return;
            }
            if (Done) return; // stopped from inside
            if (!moved)
            {
                if (_outer is not { Count: > 0 }) { _top = null; Done = true; return; }
                _top = _outer.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                (_outer ??= new Stack<IEnumerator>()).Push(top);
                _top = nested;
                continue;
            }
            _wait = y;
            _yieldFrame = rt.TimeState.frameCount;
            switch (y)
            {
                case WaitForSeconds w: _waitUntil = rt.TimeState.time + w.seconds; break;
                case WaitForSecondsRealtime w: _waitUntil = rt.TimeState.realtime + w.seconds; break;
                case WaitForEndOfFrame or WaitForFixedUpdate: _wait = null; break;
            }
            return;
        }
    }
}

/// <summary>
/// A routine written as a class, made once (when its behaviour is made) and started again whenever it is
/// needed. A routine method makes a new object at every start, and the engine a new handle; a Routine
/// brings its handle along, so starting it again makes nothing. The owner sets up each new run (a method
/// such as <c>Begin()</c> that resets the state and returns the routine) and then starts it.
/// It has one run at a time, since the run's state is the object's: started again before its last run
/// ended, it starts over, and its handle stands for the new run.
/// </summary>
public abstract class Routine : IEnumerator
{
    internal readonly Coroutine Handle;

    /// <param name="owner">The behaviour that starts it; another behaviour gets a new handle each time.</param>
    protected Routine(Behaviour owner)
    {
        Handle = new Coroutine(owner, this) { Done = true };
    }

    public object Current { get; protected set; }

    /// <summary>Runs to the next yield; false when the routine is over.</summary>
    public abstract bool MoveNext();

    void IEnumerator.Reset() => throw new NotSupportedException("A routine is set up again by its owner.");
}

