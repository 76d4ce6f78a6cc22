using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// The sway of a walking head, in step with the footsteps: the eye is lowest as each foot lands and drifts side to
/// side once per two steps. It grows with speed and fades out when the player stops or leaves the ground.
/// <see cref="CameraControl"/> adds the offsets to the camera's pose.
/// </summary>
public sealed class HeadBob : Behaviour
{
    /// <summary>Eye drop at each footfall at walking speed, metres.</summary>
    public float verticalAmount = 0.035f;
    /// <summary>Side sway at walking speed, metres.</summary>
    public float sideAmount = 0.025f;
    /// <summary>Roll in step with the sway, degrees.</summary>
    public float rollAmount = 0.6f;
    /// <summary>How fast the bob fades in and out (per second).</summary>
    public float blendSpeed = 6f;
    /// <summary>The movement whose steps drive the bob (found above this object unless set).</summary>
    public PlayerMovement movement;

    [NonSerialized] float _weight;

    /// <summary>Offset added to the camera's position.</summary>
    public Vector3 positionOffset { get; private set; }
    /// <summary>Offset added to the camera's angles, degrees.</summary>
    public Vector3 eulerOffset { get; private set; }

    protected override void Update()
    {
        if (movement == null) movement = GetComponentInParent<PlayerMovement>();
        float dt = Time.deltaTime;
        if (movement == null || !(dt > 0f)) return;
        float target = movement.isGrounded && !movement.frozen
            ? Math.Clamp(movement.horizontalSpeed / MathF.Max(0.1f, movement.walkSpeed), 0f, 1.4f)
            : 0f;
        _weight = Mathf.Lerp(_weight, target, 1f - MathF.Exp(-blendSpeed * dt));
        // One step is half a sway cycle; footfalls land on whole steps.
        float s = movement.stepPhase;
        float down = 0.5f * (1f + MathF.Cos(2f * MathF.PI * s));
        float side = MathF.Sin(MathF.PI * s);
        positionOffset = new Vector3(side * sideAmount, -down * verticalAmount, 0f) * _weight;
        eulerOffset = new Vector3(0f, 0f, -side * rollAmount * _weight);
    }
}
