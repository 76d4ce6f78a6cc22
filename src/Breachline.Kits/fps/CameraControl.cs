using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// The main camera's view effects, and the way to the weapons: <see cref="weaponObj"/> is the object that carries the
/// weapon inventory. Each frame this component writes the camera's local pose once, from the eye position the movement
/// sets, the look pitch of <see cref="CameraLook"/>, the head bob, and its own shake, kicks, zoom and death fall.
/// Effects run on game time: they hold while paused and slow down in bullet time.
/// </summary>
public sealed class CameraControl : Behaviour
{
    /// <summary>The weapons object (weapon inventory and the weapon slots below it).</summary>
    public GameObject weaponObj;
    /// <summary>The camera whose field of view zooms; the one on this object unless set.</summary>
    public Camera cam;
    /// <summary>Field of view without zoom; taken from the camera when it starts.</summary>
    public float baseFieldOfView;
    /// <summary>How fast the field of view follows a zoom change (per second of real time).</summary>
    public float zoomSpeed = 14f;
    /// <summary>How fast a kick or punch springs back (per second).</summary>
    public float kickReturn = 9f;
    /// <summary>How fast the view follows a new kick (per second); high values snap.</summary>
    public float kickAttack = 45f;
    /// <summary>Degrees of view wobble per unit of shake amplitude.</summary>
    public float shakeAngle = 25f;
    /// <summary>Seconds the death fall takes.</summary>
    public float deathFallTime = 0.8f;
    /// <summary>Eye height above the feet once fallen.</summary>
    public float deadEyeHeight = 0.3f;

    /// <summary>Camera position in its parent's space before effects; the movement sets the eye height here.</summary>
    public Vector3 eyePosition;

    [NonSerialized] CameraLook _look;
    [NonSerialized] HeadBob _bob;
    [NonSerialized] bool _resolved;
    [NonSerialized] float _targetFov, _zoomSens = 1f;
    [NonSerialized] bool _zoomed;
    [NonSerialized] Vector3 _kickTarget, _kick;
    [NonSerialized] float _dipTarget, _dip;
    [NonSerialized] float _shakeAmp, _shakeLeft, _shakeTime, _shakeClock;
    [NonSerialized] float _death;
    [NonSerialized] bool _dying;
    [NonSerialized] float _deathRoll = 70f;

    /// <summary>Whether a zoom is set (the sniper scope).</summary>
    public bool isZoomed => _zoomed;
    /// <summary>Multiplies look sensitivity while zoomed; 1 otherwise.</summary>
    public float sensitivityScale => _zoomed ? _zoomSens : 1f;
    /// <summary>The field of view the camera is heading for.</summary>
    public float targetFieldOfView => _targetFov;
    /// <summary>0 standing, 1 fallen after death.</summary>
    public float deathAmount => _death;
    /// <summary>The current shake strength (0 when still).</summary>
    public float shakeStrength => _shakeTime > 0f ? _shakeAmp * (_shakeLeft / _shakeTime) : 0f;
    /// <summary>The current kick offset in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 kickOffset => _kick;

    protected override void Awake()
    {
        eyePosition = transform.localPosition;
        Resolve();
    }

    void Resolve()
    {
        if (cam == null) cam = GetComponent<Camera>();
        if (_look == null) _look = GetComponent<CameraLook>();
        if (_bob == null) _bob = GetComponent<HeadBob>();
        if (weaponObj == null)
        {
            var w = transform.Find("Weapons");
            if (w != null) weaponObj = w.gameObject;
        }
        if (!_resolved && cam != null)
        {
            if (!(baseFieldOfView > 0f)) baseFieldOfView = cam.fieldOfView;
            _targetFov = baseFieldOfView;
            _resolved = true;
        }
    }

    /// <summary>The field of view when not zoomed; a zoom in progress keeps its own until cleared.</summary>
    public void SetBaseFieldOfView(float fov)
    {
        Resolve();
        if (!(fov > 0f) || !float.IsFinite(fov)) return;
        baseFieldOfView = Math.Clamp(fov, 1f, 170f);
        if (!_zoomed) _targetFov = baseFieldOfView;
    }

    /// <summary>Zooms to <paramref name="fov"/> degrees and scales look sensitivity by <paramref name="sensitivityScale"/> until <see cref="ClearZoom"/>.</summary>
    public void SetZoom(float fov, float sensitivityScale)
    {
        Resolve();
        if (!(fov > 0f) || !float.IsFinite(fov)) return;
        _targetFov = Math.Clamp(fov, 1f, 170f);
        _zoomSens = float.IsFinite(sensitivityScale) && sensitivityScale > 0f ? sensitivityScale : 1f;
        _zoomed = true;
    }

    /// <summary>Back to the normal field of view and sensitivity.</summary>
    public void ClearZoom()
    {
        Resolve();
        _targetFov = baseFieldOfView > 0f ? baseFieldOfView : 60f;
        _zoomSens = 1f;
        _zoomed = false;
    }

    /// <summary>Shakes the view by <paramref name="amplitude"/> (metres of wobble; 0.05 is a near blast), fading over <paramref name="duration"/> seconds. A weaker shake does not cut a stronger one short.</summary>
    public void Shake(float amplitude, float duration)
    {
        if (!(amplitude > 0f) || !(duration > 0f) || !float.IsFinite(amplitude) || !float.IsFinite(duration)) return;
        if (amplitude < shakeStrength) return;
        _shakeAmp = MathF.Min(amplitude, 1f);
        _shakeTime = _shakeLeft = duration;
    }

    /// <summary>The device vibration of the desktop: a short, light shake.</summary>
    public void OnVibrate() => Shake(0.03f, 0.3f);

    /// <summary>Tilts the view up by <paramref name="pitchDegrees"/> (recoil); it springs back on its own.</summary>
    public void Kick(float pitchDegrees)
    {
        if (!float.IsFinite(pitchDegrees)) return;
        _kickTarget.X = Math.Clamp(_kickTarget.X - pitchDegrees, -25f, 25f);
    }

    /// <summary>Knocks the view by <paramref name="eulerDegrees"/> (x down, y right, z roll left); it springs back.</summary>
    public void Punch(Vector3 eulerDegrees)
    {
        if (!float.IsFinite(eulerDegrees.X) || !float.IsFinite(eulerDegrees.Y) || !float.IsFinite(eulerDegrees.Z)) return;
        _kickTarget = Vector3.Clamp(_kickTarget + eulerDegrees, new Vector3(-25f), new Vector3(25f));
    }

    /// <summary>Dips the eye by <paramref name="metres"/> (a landing); it comes back up.</summary>
    public void Dip(float metres)
    {
        if (!(metres > 0f) || !float.IsFinite(metres)) return;
        _dipTarget = MathF.Min(_dipTarget + metres, 0.35f);
    }

    /// <summary>Starts the fall of a dying player: the eye sinks to the ground and the view rolls over.</summary>
    public void PlayDeath()
    {
        _dying = true;
        _deathRoll = Rand.value < 0.5f ? 70f : -70f;
    }

    /// <summary>Stands the view up again (a revived player).</summary>
    public void ResetDeath()
    {
        _dying = false;
        _death = 0f;
    }

    protected override void LateUpdate()
    {
        Resolve();
        float dt = Time.deltaTime;
        if (dt > 0f)
        {
            _kick = Vector3.Lerp(_kick, _kickTarget, 1f - MathF.Exp(-kickAttack * dt));
            _kickTarget *= MathF.Exp(-kickReturn * dt);
            _dip = Mathf.Lerp(_dip, _dipTarget, 1f - MathF.Exp(-30f * dt));
            _dipTarget *= MathF.Exp(-8f * dt);
            if (_shakeLeft > 0f) _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
            _shakeClock += dt;
            if (_dying && _death < 1f) _death = MathF.Min(1f, _death + dt / MathF.Max(0.05f, deathFallTime));
        }
        if (cam != null && _resolved)
        {
            float fov = cam.fieldOfView;
            float rdt = Time.unscaledDeltaTime;
            if (Time.timeScale > 0f && MathF.Abs(fov - _targetFov) > 0.01f)
            {
                fov = Mathf.Lerp(fov, _targetFov, 1f - MathF.Exp(-zoomSpeed * rdt));
                if (MathF.Abs(fov - _targetFov) < 0.05f) fov = _targetFov;
                cam.fieldOfView = fov;
            }
        }
        Apply();
    }

    /// <summary>Writes the camera's local pose from the look, the bob and the effects.</summary>
    public void Apply()
    {
        float pitch = _look != null ? _look.pitch : 0f;
        var pos = eyePosition;
        var euler = new Vector3(pitch, 0f, 0f) + _kick;
        if (_bob != null)
        {
            pos += _bob.positionOffset;
            euler += _bob.eulerOffset;
        }
        float s = shakeStrength;
        if (s > 0f)
        {
            float t = _shakeClock;
            var n = new Vector3(MathF.Sin(t * 47.3f) + MathF.Sin(t * 23.1f + 1.3f), MathF.Sin(t * 53.7f + 2.1f) + MathF.Sin(t * 19.9f),
                MathF.Sin(t * 41.9f + 0.7f) + MathF.Sin(t * 29.3f + 2.9f)) * 0.5f;
            pos += n * s;
            euler += new Vector3(n.Y, n.X, n.Z * 0.5f) * (s * shakeAngle);
        }
        pos.Y -= _dip;
        if (_death > 0f)
        {
            float e = 1f - (1f - _death) * (1f - _death) * (1f - _death);
            pos.Y = Mathf.LerpUnclamped(pos.Y, MathF.Min(pos.Y, deadEyeHeight), e);
            euler += new Vector3(-15f, 0f, _deathRoll) * e;
        }
        transform.SetLocalPositionAndRotation(pos, Quaternion.Euler(euler));
    }
}
