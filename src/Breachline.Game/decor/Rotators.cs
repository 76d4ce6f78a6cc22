using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>Turns its object about the world's vertical axis at 100 degrees per second, keeping its starting tilt.</summary>
public class Rotate : Behaviour
{
    /// <summary>Degrees per second about the world vertical axis.</summary>
    public const float DegreesPerSecond = 100f;

    // The object's world Euler angles; y grows without wrapping.
    Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Time.deltaTime;
        transform.eulerAngles = angle;
    }
}

/// <summary>Turns its object about its own forward axis at <see cref="speed"/> degrees per second.</summary>
public class Rotate1 : Behaviour
{
    public float speed;

    protected override void Update() => transform.Rotate(0f, 0f, -speed * Time.deltaTime);
}

/// <summary>Turns its object about its own up axis at <see cref="speed"/> degrees per second.</summary>
public class SimpleRotation : Behaviour
{
    public float speed;

    protected override void Update() => transform.Rotate(0f, -speed * Time.deltaTime, 0f);
}

/// <summary>
/// Faces <see cref="lookAtTarget"/> until a finger (or the mouse, acting as one) drags across the screen: then
/// its yaw follows the drag, 180 degrees for the screen's full width, each drag going on from where the last
/// one left it. Vertical motion does nothing; without a moving touch it faces its target again.
/// </summary>
public class RotateCameraOnTouch : Behaviour
{
    Vector3 FirstPoint;
    Vector3 SecondPoint;
    float xAngle;
    float xAngleTemp;
    public Transform lookAtTarget;

    /// <summary>Degrees turned by a drag across the whole screen width.</summary>
    public const float DegreesPerScreen = 180f;

    /// <summary>The yaw the drags have reached.</summary>
    public float yaw => xAngle;

    protected override void Start()
    {
        xAngle = 0f;
        transform.rotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        if (lookAtTarget != null) transform.LookAt(lookAtTarget.position, Vector3.UnitY);
        if (Input.touchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Began)
        {
            FirstPoint = new Vector3(touch.position.X, touch.position.Y, 0f);
            xAngleTemp = xAngle;
        }
        if (touch.phase == TouchPhase.Moved)
        {
            SecondPoint = new Vector3(touch.position.X, touch.position.Y, 0f);
            xAngle = xAngleTemp + (SecondPoint.X - FirstPoint.X) * DegreesPerScreen / Screen.width;
            transform.rotation = Quaternion.Euler(0f, xAngle, 0f);
            _lastMove = Time.unscaledTime;
        }
        else if (touch.fingerId == Input.MouseFingerId && touch.phase == TouchPhase.Stationary && Time.unscaledTime - _lastMove <= mouseMotionHold)
        {
            // A mouse reports its motion in bursts slower than the frames: between two reports it is still dragging.
            transform.rotation = Quaternion.Euler(0f, xAngle, 0f);
        }
    }

    /// <summary>Real seconds a held mouse still counts as moving after its last reported motion.</summary>
    public float mouseMotionHold = 0.1f;

    [NonSerialized] float _lastMove = float.NegativeInfinity;
}
