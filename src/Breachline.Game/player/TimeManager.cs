using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// A stand-alone time-scale regulator: slows time while the space key is held and otherwise eases the time scale
/// back to 1 over <see cref="slowdownLength"/> real seconds, from wherever it was (a pause at 0 included).
/// </summary>
public class TimeManager : Behaviour
{
    /// <summary>The time scale while slowed.</summary>
    public float slowdownFactor = 0.25f;
    /// <summary>Real seconds the return from 0 to 1 takes.</summary>
    public float slowdownLength = 2f;

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.Space))
        {
            Time.timeScale = slowdownFactor;
            Time.fixedDeltaTime = Time.timeScale * 0.02f;
            return;
        }
        // A length of 0 (or less) returns at once rather than dividing by it.
        float rate = slowdownLength > 0f ? 1f / slowdownLength : float.PositiveInfinity;
        float dt = Time.unscaledDeltaTime;
        float ts = dt > 0f ? Time.timeScale + rate * dt : Time.timeScale;
        Time.timeScale = Math.Clamp(float.IsNaN(ts) ? 1f : ts, 0f, 1f);
    }
}
