using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>
/// The input bridge between the on-screen controls and the first-person player's flags, and the holder of
/// the slow-motion request with its real-time deadline.
/// Incomplete: only the slow-motion request is here so far. The touch handlers, the per-frame flag
/// update (which also acts on the deadline and asks the referee to settle the match), the joystick
/// switch and the pick-up controls are still to be written on this class.
/// </summary>
public class InputControl : FpsInput
{
    /// <summary>A slow-motion deadline is pending.</summary>
    public bool canSlowMotion;
    /// <summary>The deadline, in real seconds since start-up, so slow motion does not stretch its own length.</summary>
    public float slowMotionTime;

    /// <summary>Requests slow motion (the player eases the time scale down while <c>bulletTimePress</c> is set) for
    /// <paramref name="forTime"/> real seconds; a new request moves the deadline.</summary>
    public void allowSlomoEffetct(bool allow, float forTime)
    {
        canSlowMotion = allow;
        bulletTimePress = true;
        slowMotionTime = Time.realtimeSinceStartup + forTime;
    }
}
