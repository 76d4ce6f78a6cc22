using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// Moves a weapon's model in the lower right of the view: held from the hip or on the sight line, lowered and
/// raised when weapons change, swaying behind the look, bobbing with the steps, kicked back by each shot, tilted
/// for a reload and drawn back for a throw. The model is shrunk by <see cref="scale"/> around the eye, which looks
/// the same but keeps it closer than any wall can come.
/// </summary>
public sealed class WeaponViewModel : Behaviour
{
    /// <summary>The model root that this component poses (a child of this object).</summary>
    public Transform model;
    public Transform slide, magazine;
    public float slideTravel = 0.02f;
    /// <summary>Only shown while it is being reloaded (a shotgun shell).</summary>
    public bool magazineOnlyInReload;
    public GameObject flash;
    public Vector3 hipPosition = new(0.11f, -0.12f, 0.22f);
    public Vector3 aimPosition = new(0f, -0.08f, 0.2f);
    /// <summary>Degrees (pitch, yaw, roll) the model is turned from the hip; none on the sight line.</summary>
    public Vector3 hipTurn;
    /// <summary>Size of the model relative to full size; the pose is shrunk with it.</summary>
    public float scale = 0.25f;
    /// <summary>Metres of lag per degree a second the view turns.</summary>
    public float lookSway = 0.0016f / 60f;
    /// <summary>Stiffness (radians a second) and damping of the sway behind the look: lower swings slower.</summary>
    public float swayFrequency = 11f, swayDamping = 0.55f;
    public float bobAmount = 0.011f;
    public float idleAmount = 0.0022f;
    /// <summary>Metres and degrees one shot of strength 1 kicks the model back and up.</summary>
    public float kickBack = 0.03f, kickPitch = 5f;
    /// <summary>How fast a shot's kick springs home (radians a second) and how much it overshoots (below 1).</summary>
    public float recoilFrequency = 18f, recoilDamping = 0.6f;
    /// <summary>Seconds a lower or a raise takes.</summary>
    public float holsterTime = 0.2f;
    public float flashTime = 0.05f;
    public PlayerMovement movement;

    [NonSerialized] float _raise = 1f, _raiseTarget = 1f;
    [NonSerialized] float _aim, _aimTarget;
    [NonSerialized] ViewSpring _kick;
    [NonSerialized] float _slide;
    [NonSerialized] float _reloadLength, _reloadTime = -1f;
    [NonSerialized] float _throwLength, _throwTime = -1f;
    [NonSerialized] float _flashLeft;
    [NonSerialized] Quaternion _lastView;
    [NonSerialized] bool _haveView;
    [NonSerialized] ViewSpring _sway;
    [NonSerialized] Vector2 _swayTarget;
    [NonSerialized] float _bobWeight, _clock, _sprint;
    [NonSerialized] bool _hidden;
    [NonSerialized] Vector3 _magazineRest;
    [NonSerialized] FPSPlayer _player;
    [NonSerialized] Camera _ownCamera;
    [NonSerialized] bool _away;

    /// <summary>0 lowered out of view, 1 up and ready.</summary>
    public float raised => _raise;
    /// <summary>0 from the hip, 1 on the sight line.</summary>
    public float aimed => _aim;
    public bool hidden => _hidden;
    /// <summary>Out of sight because the player is dead or another camera (a cut scene) shows the world.</summary>
    public bool away => _away;
    public bool flashShown => flash != null && flash.activeSelf;

    protected override void Awake()
    {
        if (movement == null) movement = GetComponentInParent<PlayerMovement>();
        _player = GetComponentInParent<FPSPlayer>();
        _ownCamera = GetComponentInParent<Camera>();
        if (magazine != null) _magazineRest = magazine.localPosition;
        if (magazine != null && magazineOnlyInReload) magazine.gameObject.SetActive(false);
        Pose();
    }

    protected override void OnEnable()
    {
        _haveView = false;
        _kick.Reset();
        _sway.Reset();
        _slide = 0f;
        _reloadTime = _throwTime = -1f;
        ShowFlash(false);
    }

    /// <summary>Starts lowering (false) or raising (true) the model over <see cref="holsterTime"/>.</summary>
    public void SetRaised(bool up) => _raiseTarget = up ? 1f : 0f;

    /// <summary>Puts the model down or up at once (a weapon drawn without being seen).</summary>
    public void SnapRaised(bool up) => _raise = _raiseTarget = up ? 1f : 0f;

    public void SetAim(bool aim) => _aimTarget = aim ? 1f : 0f;

    /// <summary>Hides the model (looking through a scope) or shows it again.</summary>
    public void SetHidden(bool value)
    {
        _hidden = value;
        ShowModel();
    }

    void ShowModel()
    {
        bool show = !_hidden && !_away;
        if (model != null && model.gameObject.activeSelf != show) model.gameObject.SetActive(show);
    }

    /// <summary>One shot: the model jumps back and up by <paramref name="strength"/> (1 a rifle), the slide cycles, the flash shows.</summary>
    public void Kick(float strength)
    {
        float s = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 4f) : 0f;
        // An impulse that peaks near strength s: stiffer springs need a sharper blow for the same travel.
        float blow = s * MathF.Max(1f, recoilFrequency) * 2.2f;
        _kick.Kick(new Vector3(Rand.Range(-0.15f, 0.15f), 0f, 1f) * blow);
        _slide = 1f;
        if (flash != null && s > 0f)
        {
            flash.transform.localRotation = Quaternion.Euler(0f, 0f, Rand.Range(0f, 360f));
            float k = Rand.Range(0.8f, 1.2f);
            flash.transform.localScale = new Vector3(k, k, k);
            _flashLeft = flashTime;
            ShowFlash(true);
        }
    }

    /// <summary>Plays the reload motion over <paramref name="seconds"/>.</summary>
    public void PlayReload(float seconds)
    {
        _reloadLength = MathF.Max(0.05f, seconds);
        _reloadTime = 0f;
    }

    public void StopReload()
    {
        _reloadTime = -1f;
        if (magazine != null)
        {
            magazine.localPosition = _magazineRest;
            if (magazineOnlyInReload) magazine.gameObject.SetActive(false);
        }
    }

    /// <summary>Plays an arm's throw over <paramref name="seconds"/> (the grenade).</summary>
    public void PlayThrow(float seconds)
    {
        _throwLength = MathF.Max(0.05f, seconds);
        _throwTime = 0f;
        if (magazine != null) magazine.gameObject.SetActive(true);
    }

    void ShowFlash(bool on)
    {
        if (flash != null && flash.activeSelf != on) flash.SetActive(on);
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (dt > 0f) Advance(dt);
        bool away = (_player != null && _player.dead) || (_ownCamera != null && Camera.main != _ownCamera);
        if (away != _away) { _away = away; ShowModel(); }
        Pose();
        try { posed?.Invoke(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    /// <summary>Called each frame once the model has its pose for the picture, recoil included.</summary>
    [NonSerialized] public Action posed;

    void Advance(float dt)
    {
        _clock += dt;
        float step = dt / MathF.Max(0.01f, holsterTime);
        _raise = Mathf.MoveTowards(_raise, _raiseTarget, step);
        _aim = Mathf.MoveTowards(_aim, _aimTarget, dt * 7f);
        _kick.frequency = recoilFrequency;
        _kick.damping = recoilDamping;
        _kick.Step(dt, Vector3.Zero);
        _kick.value = Vector3.Clamp(_kick.value, new Vector3(-3f), new Vector3(3f));
        _slide = MathF.Max(0f, _slide - dt * 14f);
        if (_flashLeft > 0f && (_flashLeft -= dt) <= 0f) ShowFlash(false);

        if (_reloadTime >= 0f)
        {
            _reloadTime += dt;
            if (_reloadTime >= _reloadLength) StopReload();
        }
        if (_throwTime >= 0f)
        {
            _throwTime += dt;
            if (_throwTime >= _throwLength) _throwTime = -1f;
        }

        // The model trails the view: turning right swings it left for a moment.
        var view = transform.parent != null ? transform.parent.rotation : transform.rotation;
        if (_haveView)
        {
            var d = Quaternion.Inverse(_lastView) * view;
            var e = d.eulerAngles;
            // Turn rate in degrees a second, so the lag is the same at any frame rate.
            _swayTarget = new Vector2(Wrap(e.Y), Wrap(e.X)) * (-lookSway / dt);
            _swayTarget = Vector2.Clamp(_swayTarget, new Vector2(-0.03f), new Vector2(0.03f));
        }
        _lastView = view;
        _haveView = true;
        _sway.frequency = swayFrequency;
        _sway.damping = swayDamping;
        _sway.Step(dt, new Vector3(_swayTarget, 0f));

        float moving = 0f;
        bool sprinting = false;
        if (movement != null && movement.isGrounded && !movement.frozen)
        {
            moving = Math.Clamp(movement.horizontalSpeed / MathF.Max(0.1f, movement.walkSpeed), 0f, 1.5f);
            sprinting = movement.isSprinting && movement.horizontalSpeed > movement.walkSpeed * 0.8f;
        }
        _bobWeight = Mathf.Lerp(_bobWeight, moving, 1f - MathF.Exp(-8f * dt));
        _sprint = Mathf.MoveTowards(_sprint, sprinting && _aimTarget == 0f ? 1f : 0f, dt * 5f);
    }

    static float Wrap(float degrees) => degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;

    static float Smooth(float t)
    {
        t = Mathf.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    void Pose()
    {
        if (model == null) return;
        float calm = 1f - 0.8f * _aim;
        var pos = Vector3.Lerp(hipPosition, aimPosition, Smooth(_aim));
        var euler = hipTurn * (1f - Smooth(_aim));

        float phase = movement != null ? movement.stepPhase : 0f;
        float bob = _bobWeight * calm * (1f + 0.6f * _sprint);
        pos += new Vector3(MathF.Sin(MathF.PI * phase) * bobAmount, -MathF.Abs(MathF.Cos(MathF.PI * phase)) * bobAmount * 0.8f, 0f) * bob;
        euler += new Vector3(0f, 0f, MathF.Sin(MathF.PI * phase) * 1.5f) * bob;
        pos += new Vector3(MathF.Sin(_clock * 1.3f) * idleAmount, MathF.Sin(_clock * 2.1f) * idleAmount * 0.6f, 0f) * calm;
        var sway = _sway.value;
        pos += new Vector3(sway.X, sway.Y, 0f) * calm;
        euler += new Vector3(sway.Y * -300f, sway.X * 300f, sway.X * -400f) * calm;

        // Recoil: back and up, springing home.
        var kick = _kick.value;
        pos += new Vector3(kick.X * 0.004f, kick.Z * kickBack * 0.15f, -kick.Z * kickBack);
        euler += new Vector3(-kick.Z * kickPitch, kick.X * 2f, 0f);

        float sprint = Smooth(_sprint);
        pos += new Vector3(-0.02f, -0.03f, -0.02f) * sprint;
        euler += new Vector3(12f, -28f, 10f) * sprint;

        if (_reloadTime >= 0f)
        {
            float t = _reloadTime / _reloadLength;
            // Held on the sight line, the gun tilts less so the sights stay near the eye.
            float tilt = Smooth(t / 0.2f) * (1f - Smooth((t - 0.8f) / 0.2f)) * (1f - 0.6f * _aim);
            euler += new Vector3(14f, -10f, 28f) * tilt;
            pos += new Vector3(-0.02f, -0.03f, 0f) * tilt;
            if (magazine != null)
            {
                float drop = Smooth((t - 0.18f) / 0.2f) * (1f - Smooth((t - 0.55f) / 0.2f));
                magazine.localPosition = _magazineRest + new Vector3(0f, -0.18f, -0.02f) * drop;
                if (magazineOnlyInReload) magazine.gameObject.SetActive(drop > 0.02f);
            }
            if (t > 0.8f && t < 0.95f) _slide = MathF.Max(_slide, 1f - MathF.Abs(t - 0.87f) / 0.07f);
        }

        if (_throwTime >= 0f)
        {
            float t = _throwTime / _throwLength;
            float back = Smooth(t / 0.4f) * (1f - Smooth((t - 0.4f) / 0.2f));
            float forward = Smooth((t - 0.4f) / 0.2f) * (1f - Smooth((t - 0.7f) / 0.3f));
            pos += new Vector3(0.03f, 0.06f, -0.08f) * back + new Vector3(-0.05f, 0.02f, 0.2f) * forward;
            euler += new Vector3(-35f, 10f, 0f) * back + new Vector3(40f, -10f, 0f) * forward;
        }

        float down = 1f - Smooth(_raise);
        pos += new Vector3(0.02f, -0.2f, -0.06f) * down;
        euler += new Vector3(35f, -10f, 8f) * down;

        if (slide != null) slide.localPosition = new Vector3(0f, 0f, -slideTravel * _slide);

        model.localScale = new Vector3(scale, scale, scale);
        model.localPosition = pos * scale;
        model.localRotation = Quaternion.Euler(euler);
    }
}
