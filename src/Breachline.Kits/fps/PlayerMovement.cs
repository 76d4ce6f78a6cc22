using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// Walks the player's character controller from the input component's flags: <c>moveX</c>/<c>moveY</c> strafe and go
/// forward relative to the body's heading, <c>sprintHold</c> runs, <c>jumpPress</c> jumps once per press (a press just
/// before landing or just after walking off an edge still counts), <c>crouchHold</c> crouches (lower eye and capsule,
/// slower; it stands up only where there is room). Speed changes are smoothed, the capsule keeps to the ground on
/// slopes and steps, and footsteps sound at intervals that follow the speed. A dead or restarting player stands still.
/// </summary>
public sealed class PlayerMovement : Behaviour
{
    public float walkSpeed = 4f;
    public float sprintSpeed = 6.5f;
    public float crouchSpeed = 2f;
    /// <summary>Height of a standing jump, metres.</summary>
    public float jumpHeight = 1.2f;
    /// <summary>Downward acceleration, m/s^2 (a little above real gravity, which feels floaty in a game).</summary>
    public float gravity = 20f;
    public float maxFallSpeed = 40f;
    /// <summary>Speed change per second on the ground and in the air.</summary>
    public float groundAcceleration = 40f, airAcceleration = 10f;
    /// <summary>Seconds after leaving an edge in which a jump still works.</summary>
    public float coyoteTime = 0.12f;
    /// <summary>Seconds a jump pressed in the air waits for the ground.</summary>
    public float jumpBuffer = 0.12f;

    public float standHeight = 1.8f, crouchHeight = 1.1f;
    public float standEyeHeight = 1.62f, crouchEyeHeight = 0.95f;
    /// <summary>Crouch transitions per second.</summary>
    public float crouchSpeedOfChange = 7f;
    /// <summary>Extra reach below the feet that keeps a walking player on the ground down slopes and steps.</summary>
    public float groundSnap = 0.12f;

    /// <summary>Metres per footstep walking, running and crouching.</summary>
    public float walkStride = 1.7f, sprintStride = 2.1f, crouchStride = 1.1f;
    public float footstepVolume = 0.45f;
    /// <summary>Footstep sounds, one picked at random per step (the synthesized set unless set).</summary>
    public AudioClip[] footstepClips;
    /// <summary>What the feet were last on (steps and landings sound of it).</summary>
    [NonSerialized] public SurfaceKind groundSurface = SurfaceKind.Concrete;
    [NonSerialized] readonly ClipPicker _stepPicker = new();
    public AudioSource footstepSource;

    public CharacterController controller;
    /// <summary>The camera whose eye height follows standing and crouching.</summary>
    public Transform cameraTransform;
    public FPSPlayer player;

    [NonSerialized] Vector3 _velocity;
    [NonSerialized] bool _grounded, _crouching, _sprinting, _jumpHeldBefore;
    [NonSerialized] float _crouch;
    [NonSerialized] float _sinceGrounded = 999f, _sinceJumpPress = 999f;
    [NonSerialized] float _step;
    [NonSerialized] float _speed;
    [NonSerialized] int _lastStep;
    [NonSerialized] CameraControl _cameraControl;
    [NonSerialized] FpsInput _ownInput;
    [NonSerialized] bool _shaped;

    /// <summary>A jump left the ground.</summary>
    [field: NonSerialized] public event Action OnJump;
    /// <summary>The player landed, with the downward speed it had (m/s).</summary>
    [field: NonSerialized] public event Action<float> OnLand;

    public bool isGrounded => _grounded;
    public bool isCrouching => _crouching;
    public bool isSprinting => _sprinting;
    /// <summary>0 standing, 1 fully crouched.</summary>
    public float crouchAmount => _crouch;
    /// <summary>The velocity the movement is aiming for (m/s; y is the vertical speed).</summary>
    public Vector3 velocity => _velocity;
    /// <summary>Ground speed actually made last frame (m/s).</summary>
    public float horizontalSpeed => _speed;
    /// <summary>Steps taken so far, fractional: each whole number is a footfall (the head bob follows it).</summary>
    public float stepPhase => _step;
    /// <summary>No input is taken: the player is dead, restarting or has no input component.</summary>
    public bool frozen => (player != null && (player.dead || player.restarting)) || ControlInput == null;

    FpsInput ControlInput
    {
        get
        {
            if (player != null) return player.input;
            if (_ownInput == null) _ownInput = GetComponent<FpsInput>();
            return _ownInput;
        }
    }

    protected override void Start()
    {
        Resolve();
    }

    void Resolve()
    {
        if (controller == null) controller = GetComponent<CharacterController>();
        if (player == null) player = GetComponent<FPSPlayer>();
        if (cameraTransform == null)
        {
            var cam = GetComponentInChildren<Camera>();
            if (cam != null) cameraTransform = cam.transform;
        }
        if (_cameraControl == null && cameraTransform != null) _cameraControl = cameraTransform.GetComponent<CameraControl>();
        if (footstepSource == null) footstepSource = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        Resolve();
        float dt = Time.deltaTime;
        if (!(dt > 0f) || controller == null) return;

        var input = frozen ? null : ControlInput;
        var body = transform;
        var wish = Vector3.Zero;
        bool jumpHeld = false, crouchHeld = false, sprintHeld = false;
        if (input != null)
        {
            float mx = float.IsFinite(input.moveX) ? input.moveX : 0f, my = float.IsFinite(input.moveY) ? input.moveY : 0f;
            var right = Flat(body.right);
            var forward = Flat(body.forward);
            wish = right * mx + forward * my;
            if (wish.LengthSquared() > 1f) wish = Vector3.Normalize(wish);
            jumpHeld = input.jumpPress;
            // Pressed is remembered here (see the jump buffer), so the one-shot flag is used up at once.
            input.jumpPress = false;
            crouchHeld = input.crouchHold;
            sprintHeld = input.sprintHold;
        }

        // A press is the flag rising: a flag held down (set again every frame) jumps once.
        if (jumpHeld && !_jumpHeldBefore) _sinceJumpPress = 0f;
        else _sinceJumpPress += dt;
        _jumpHeldBefore = jumpHeld;

        UpdateCrouch(crouchHeld, dt);

        _sprinting = sprintHeld && !_crouching && wish.LengthSquared() > 0.01f;
        float speed = _crouching ? crouchSpeed : _sprinting ? sprintSpeed : walkSpeed;
        var horizontal = new Vector3(_velocity.X, 0f, _velocity.Z);
        var target = wish * speed;
        float accel = _grounded ? groundAcceleration : airAcceleration;
        horizontal = MoveTowards(horizontal, target, accel * dt);

        float vy = _velocity.Y;
        bool jumped = false;
        if (_grounded) _sinceGrounded = 0f;
        else _sinceGrounded += dt;
        if (_sinceJumpPress <= jumpBuffer && _sinceGrounded <= coyoteTime && vy <= 0.01f && input != null)
        {
            vy = MathF.Sqrt(2f * MathF.Max(0f, gravity) * MathF.Max(0f, jumpHeight));
            jumped = true;
            _sinceJumpPress = 999f;
            _sinceGrounded = 999f;
        }
        float vyStart = vy;
        if (jumped || !_grounded || vy > 0f) vy = MathF.Max(vy - gravity * dt, -maxFallSpeed);
        else vy = vyStart = 0f;

        var motion = horizontal * dt;
        // The mean speed over the frame: the same jump height at any frame rate.
        motion.Y = 0.5f * (vyStart + vy) * dt;
        if (_grounded && !jumped && vy <= 0f) motion.Y = -groundSnap;

        var start = body.position;
        bool wasGrounded = _grounded;
        var flags = controller.Move(motion);
        var made = body.position - start;
        if ((flags & (CollisionFlags.Sides | CollisionFlags.Above)) != 0 && controller.stepOffset > 0f &&
            new Vector3(made.X, 0f, made.Z).LengthSquared() < 0.25f * new Vector3(motion.X, 0f, motion.Z).LengthSquared())
        {
            // The step-up lifts the capsule into the lintel of a low opening (a duct, a door): try again without it.
            var firstEnd = body.position;
            var firstFlags = flags;
            float step = controller.stepOffset;
            body.position = start;
            controller.stepOffset = 0f;
            flags = controller.Move(motion);
            controller.stepOffset = step;
            var again = body.position - start;
            // The other move is only kept when it got further.
            if (new Vector3(again.X, 0f, again.Z).LengthSquared() <= new Vector3(made.X, 0f, made.Z).LengthSquared())
            {
                body.position = firstEnd;
                flags = firstFlags;
            }
        }
        _grounded = (flags & CollisionFlags.Below) != 0 && !(jumped || vy > 0f);
        if ((flags & CollisionFlags.Above) != 0 && vy > 0f) vy = 0f;

        var moved = (body.position - start) / dt;
        var movedFlat = new Vector3(moved.X, 0f, moved.Z);
        // Speed blocked by a wall is not kept: sliding along it goes on from what was really made.
        if (movedFlat.LengthSquared() < horizontal.LengthSquared()) horizontal = movedFlat;
        _speed = movedFlat.Length();

        if (_grounded)
        {
            if (!wasGrounded && vy < -1f) Landed(-vy);
            vy = 0f;
        }
        _velocity = new Vector3(horizontal.X, vy, horizontal.Z);
        if (jumped) OnJump?.Invoke();

        Footsteps(dt);
    }

    void UpdateCrouch(bool want, float dt)
    {
        if (want) _crouching = true;
        else if (_crouching && HasHeadroom()) _crouching = false;
        float target = _crouching ? 1f : 0f;
        float c = Mathf.MoveTowards(_crouch, target, crouchSpeedOfChange * dt);
        if (c != _crouch || controller.height != Mathf.Lerp(standHeight, crouchHeight, c) || !_shaped)
        {
            _crouch = c;
            _shaped = true;
            float h = Mathf.Lerp(standHeight, crouchHeight, c);
            controller.height = h;
            // Lifted by the skin the controller keeps, so the feet (the object's origin) touch the ground.
            controller.center = new Vector3(0f, h * 0.5f + controller.skinWidth, 0f);
        }
        var eye = new Vector3(0f, Mathf.Lerp(standEyeHeight, crouchEyeHeight, _crouch), 0f);
        if (_cameraControl != null) _cameraControl.eyePosition = eye;
        else if (cameraTransform != null) cameraTransform.localPosition = eye;
    }

    bool HasHeadroom()
    {
        float r = controller.radius * 0.95f;
        float top = controller.center.Y + controller.height * 0.5f - controller.radius;
        var origin = transform.position + new Vector3(0f, top, 0f);
        float room = standHeight - controller.height + 0.02f;
        if (room <= 0f) return true;
        return !Physics.SphereCast(origin, r, Vector3.UnitY, out var hit, room, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
               || hit.collider.transform.IsChildOf(transform);
    }

    void Landed(float impact)
    {
        if (_cameraControl != null) _cameraControl.Dip(Math.Clamp(impact * 0.012f, 0.02f, 0.2f));
        PlayStep(Math.Clamp(0.6f + impact * 0.06f, 0.6f, 1f), landing: true);
        _lastStep = (int)MathF.Floor(_step);
        OnLand?.Invoke(impact);
    }

    void Footsteps(float dt)
    {
        if (!_grounded || _speed < 0.3f) return;
        float stride = _crouching ? crouchStride : _sprinting ? sprintStride : walkStride;
        _step += _speed * dt / MathF.Max(0.2f, stride);
        int n = (int)MathF.Floor(_step);
        if (n == _lastStep) return;
        _lastStep = n;
        PlayStep(_crouching ? 0.5f : _sprinting ? 1.15f : 1f);
    }

    // Clips the scene gave win; otherwise the ground under the feet picks them.
    void PlayStep(float loudness, bool landing = false)
    {
        if (footstepSource == null || !footstepSource.isActiveAndEnabled) return;
        AudioClip clip;
        if (footstepClips is { Length: > 0 }) clip = _stepPicker.Next(footstepClips, Rand.value);
        else
        {
            groundSurface = Surfaces.Under(transform.position, transform) ?? groundSurface;
            clip = landing ? FpsSounds.LandingOn(groundSurface) : _stepPicker.Next(FpsSounds.StepsOn(groundSurface), Rand.value);
        }
        if (clip == null) return;
        footstepSource.PlayOneShot(clip, footstepVolume * loudness * Rand.Range(0.85f, 1f));
    }

    /// <summary>Puts the player at a pose with no speed left over (a level start).</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        transform.SetPositionAndRotation(position, rotation);
        _velocity = Vector3.Zero;
        _grounded = false;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    static Vector3 MoveTowards(Vector3 a, Vector3 b, float maxDelta)
    {
        var d = b - a;
        float l = d.Length();
        return l <= maxDelta || l < 1e-6f ? b : a + d / l * maxDelta;
    }
}
