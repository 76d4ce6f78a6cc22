using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// Lets an item lying in the world choose the reticle shown while the player looks at it (a pickup's own picture).
/// </summary>
public interface IPickupReticle
{
    Sprite pickupReticle { get; }
}

/// <summary>
/// The first-person player: hit points, damage and death, bullet time, and the pick-up reticle. It reads its controls
/// from <see cref="input"/> (the game's input component, on the same object unless set); its movement, camera look and
/// weapons read the same component through it. While <see cref="dead"/> or <see cref="restarting"/> the player takes
/// no input. It sets the time scale to 1 when its scene starts.
/// </summary>
public sealed class FPSPlayer : Behaviour
{
    public float hitPoints = 100f;
    public float maxHitPoints = 100f;
    /// <summary>Hits are still reported but take nothing off.</summary>
    public bool invulnerable;
    /// <summary>Set by the game while it restarts a level; the player ignores input meanwhile.</summary>
    public bool restarting;

    /// <summary>Whether the input's bullet-time flag slows time.</summary>
    public bool allowBulletTime = true;
    /// <summary>Time scale of bullet time.</summary>
    public float bulletTimeSpeed = 0.35f;
    /// <summary>Physics step at time scale 1; bullet time scales it with the time scale.</summary>
    public float baseFixedDeltaTime = 0.02f;

    public FpsInput input;
    /// <summary>Told the remaining hit points after every hit (the first such component in the scene unless set).</summary>
    public IPlayerHealthListener healthListener;

    public Camera playerCamera;
    public CameraLook cameraLook;
    public CameraControl cameraControl;
    public PlayerMovement movement;
    /// <summary>The player's capsule (its character controller): pickups and grenades ignore collisions with it.</summary>
    public CharacterController capsule;
    /// <summary>The player's own sound source: pain, bullet time and footsteps. Its pitch follows bullet time.</summary>
    public AudioSource audioSource;

    /// <summary>Leave the sound fields below empty and the synthesized ones are used; clear this for silence.</summary>
    public bool useDefaultSounds = true;
    public AudioClip enterBulletTimeSound, exitBulletTimeSound, painSound, deathSound;
    public float painVolume = 0.8f;
    /// <summary>Shortest real time between two pain sounds, so a burst of hits is not a drum roll.</summary>
    public float painSoundInterval = 0.25f;

    /// <summary>How far an item can be picked up from, metres from the eye.</summary>
    public float pickupRange = 3f;
    public int pickupLayers = Physics.DefaultRaycastLayers;
    /// <summary>The aiming cross, hidden while the pick-up reticle shows.</summary>
    public GameObject crosshair;
    /// <summary>Shown while an item can be picked up; its picture is the item's own when it offers one.</summary>
    public Image pickupReticle;
    /// <summary>The item's name under the reticle.</summary>
    public Text pickupLabel;
    /// <summary>A full-screen tint that flashes on every hit and fades.</summary>
    public Image damageFlash;
    public Color damageFlashColor = new(0.75f, 0.02f, 0.02f, 1f);

    [NonSerialized] bool _dead;
    [NonSerialized] bool _bulletTime, _returning;
    // Kept from one slow motion to the next: entering it again (every last kill) makes no new lists.
    [NonSerialized] readonly List<float> _basePitch = new(8);
    [NonSerialized] readonly List<AudioSource> _sources = new(8);
    [NonSerialized] IPickupItem _item;
    [NonSerialized] Collider _itemCollider;
    [NonSerialized] bool _shown, _announced;
    [NonSerialized] string _label = "";
    [NonSerialized] FpsInput _announcedTo;
    [NonSerialized] Sprite _defaultReticle;
    [NonSerialized] float _flash;
    [NonSerialized] double _lastPain = double.NegativeInfinity;

    /// <summary>A hit got through: damage taken, the attacker (may be null) and whether it was a melee blow.</summary>
    [field: NonSerialized] public event Action<float, Transform, bool> OnDamaged;
    /// <summary>Hit points reached 0.</summary>
    [field: NonSerialized] public event Action OnDied;

    /// <summary>Hit points reached 0; input is ignored from then on.</summary>
    public bool dead => _dead;
    /// <summary>Bullet time is on (the time scale is heading for <see cref="bulletTimeSpeed"/>).</summary>
    public bool inBulletTime => _bulletTime;
    /// <summary>The item under the crosshair within reach, or null.</summary>
    public IPickupItem lookedAtItem => _item;
    /// <summary>The collider of <see cref="lookedAtItem"/> that the ray met.</summary>
    public Collider lookedAtCollider => _itemCollider;
    /// <summary>Input is being ignored: dead, restarting or without an input component.</summary>
    public bool ignoresInput => _dead || restarting || input == null;

    protected override void Awake()
    {
        // A scene left paused (quit from the pause panel) must not start frozen.
        Time.timeScale = 1f;
        Time.fixedDeltaTime = baseFixedDeltaTime;
        Resolve();
    }

    protected override void Start()
    {
        Resolve();
        if (useDefaultSounds)
        {
            if (enterBulletTimeSound == null) enterBulletTimeSound = FpsSounds.SlowMotionIn;
            if (exitBulletTimeSound == null) exitBulletTimeSound = FpsSounds.SlowMotionOut;
            if (painSound == null) painSound = FpsSounds.PlayerHurt;
        }
        if (pickupReticle != null) _defaultReticle = pickupReticle.sprite;
        ShowReticle(false, "", null);
        if (damageFlash != null) SetFlash(0f);
    }

    void Resolve()
    {
        if (input == null) input = GetComponent<FpsInput>();
        if (capsule == null) capsule = GetComponent<CharacterController>();
        if (movement == null) movement = GetComponent<PlayerMovement>();
        if (audioSource == null) audioSource = GetComponent<AudioSource>();
        if (playerCamera == null) playerCamera = GetComponentInChildren<Camera>();
        if (playerCamera != null)
        {
            if (cameraLook == null) cameraLook = playerCamera.GetComponent<CameraLook>();
            if (cameraControl == null) cameraControl = playerCamera.GetComponent<CameraControl>();
        }
    }

    protected override void Update()
    {
        if (input == null) input = GetComponent<FpsInput>();
        UpdateBulletTime();
        UpdatePickup();
        if (_flash > 0f) SetFlash(MathF.Max(0f, _flash - Time.unscaledDeltaTime * 1.6f));
    }

    // ----- damage -----

    /// <summary>
    /// A hit of <paramref name="damage"/> from <paramref name="attacker"/> (may be null). Nothing happens below 1 hit
    /// point. Otherwise the hit points drop (not while <see cref="invulnerable"/>; never below 0) and the remaining
    /// hit points go to <see cref="healthListener"/>; less than 1 hit point left kills the player.
    /// </summary>
    public void ApplyDamage(float damage, Transform attacker, bool isMeleeAttack)
    {
        if (!(hitPoints >= 1f)) return;
        float taken = 0f;
        if (!invulnerable)
        {
            taken = float.IsFinite(damage) ? MathF.Max(0f, damage) : 0f;
            hitPoints = MathF.Max(0f, hitPoints - taken);
        }
        if (taken > 0f) HitFeedback(taken, attacker, isMeleeAttack);
        Report();
        if (taken > 0f)
        {
            try { OnDamaged?.Invoke(taken, attacker, isMeleeAttack); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
        // Below 1 hit point no further hit lands, so a player left there is out of the fight: dead, not stuck.
        if (hitPoints < 1f && !_dead) Die();
    }

    /// <summary>Adds hit points up to <see cref="maxHitPoints"/> and reports the new value; the dead stay dead.</summary>
    public void HealPlayer(float amount)
    {
        if (_dead || !(amount > 0f) || !float.IsFinite(amount)) return;
        hitPoints = MathF.Min(MathF.Max(maxHitPoints, 1f), hitPoints + amount);
        Report();
    }

    /// <summary>Brings the player back with full hit points (a level played again in the same scene).</summary>
    public void Revive()
    {
        _dead = false;
        hitPoints = maxHitPoints;
        if (cameraControl != null) cameraControl.ResetDeath();
        SetFlash(0f);
    }

    void Report()
    {
        var l = healthListener;
        if (l is Breachline.Engine.Object o ? o == null : l is null)
        {
            l = healthListener = FindObjectOfType<IPlayerHealthListener>();
            if (l is null) return;
        }
        try { l.setPlayerHealth(hitPoints); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    void HitFeedback(float taken, Transform attacker, bool melee)
    {
        SetFlash(MathF.Max(_flash, Math.Clamp(0.15f + taken / 80f, 0.15f, 0.5f)));
        double now = Time.realtimeSinceStartupAsDouble;
        if (painSound != null && now - _lastPain >= painSoundInterval && audioSource != null && audioSource.isActiveAndEnabled)
        {
            _lastPain = now;
            audioSource.PlayOneShot(painSound, painVolume);
        }
        if (cameraControl == null) return;
        // The view flinches away from where the hit came from.
        float side = 0f;
        if (attacker != null)
        {
            var to = attacker.position - transform.position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-6f) side = Vector3.Dot(Vector3.Normalize(to), transform.right);
        }
        float k = Math.Clamp(taken / 20f, 0.4f, 1.5f) * (melee ? 2f : 1f);
        cameraControl.Punch(new Vector3(-2.5f * k, -side * 2f * k, side * 4f * k + (side == 0f ? 1.5f * k : 0f)));
        cameraControl.Shake(0.012f * k, 0.2f);
    }

    void Die()
    {
        _dead = true;
        if (deathSound != null && audioSource != null && audioSource.isActiveAndEnabled) audioSource.PlayOneShot(deathSound, 1f);
        if (cameraControl != null) { cameraControl.ClearZoom(); cameraControl.PlayDeath(); }
        try { OnDied?.Invoke(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    void SetFlash(float a)
    {
        _flash = a;
        if (damageFlash == null) return;
        var c = damageFlashColor;
        c.a *= a;
        damageFlash.color = c;
        damageFlash.enabled = a > 0.001f;
    }

    // ----- bullet time -----

    void UpdateBulletTime()
    {
        float ts = Time.timeScale;
        // The pause owns a time scale of 0.
        if (!(ts > 0f)) return;
        float step = 10f * Time.deltaTime;
        bool want = allowBulletTime && input != null && input.bulletTimePress;
        if (want)
        {
            if (!_bulletTime)
            {
                _bulletTime = true;
                CaptureSources();
                _returning = false;
                Cue(enterBulletTimeSound);
            }
            ts = Mathf.MoveTowards(ts, Math.Clamp(bulletTimeSpeed, 0.01f, 1f), step);
        }
        else
        {
            if (_bulletTime)
            {
                _bulletTime = false;
                _returning = true;
                Cue(exitBulletTimeSound);
            }
            if (!_returning) return;
            ts = Mathf.MoveTowards(ts, 1f, step);
            if (MathF.Abs(1f - ts) <= 0.05f)
            {
                ts = 1f;
                _returning = false;
            }
        }
        Time.timeScale = ts;
        Time.fixedDeltaTime = baseFixedDeltaTime * ts;
        for (int i = 0; i < _sources.Count; i++)
            if (_sources[i] != null) _sources[i].pitch = _basePitch[i] * ts;
    }

    void CaptureSources()
    {
        // Coming back in before the last round ended: the sources are still scaled from it.
        if (_returning && _sources.Count > 0) return;
        GetComponents(_sources);
        _basePitch.Clear();
        for (int i = 0; i < _sources.Count; i++) _basePitch.Add(_sources[i].pitch);
    }

    void Cue(AudioClip clip)
    {
        if (clip != null && audioSource != null && audioSource.isActiveAndEnabled) audioSource.PlayOneShot(clip, 1f);
    }

    // ----- pick-up reticle -----

    void UpdatePickup()
    {
        IPickupItem item = null;
        Collider col = null;
        if (!ignoresInput && playerCamera != null) FindItem(out item, out col);
        _item = item;
        _itemCollider = col;
        string label = item is not null ? NameOf(item) : "";
        bool show = item is not null;
        if (show != _shown || label != _label || !_announced || !ReferenceEquals(_announcedTo, input))
            ShowReticle(show, label, item);

        if (show && input != null && input.usePress)
        {
            input.usePress = false;
            col.gameObject.SendMessageUpwards("PickUpItem");
        }
    }

    void ShowReticle(bool show, string label, IPickupItem item)
    {
        _shown = show;
        _label = label;
        if (crosshair != null) crosshair.SetActive(!show);
        if (pickupReticle != null)
        {
            var own = item is IPickupReticle r ? r.pickupReticle : null;
            pickupReticle.sprite = own ?? _defaultReticle;
            pickupReticle.gameObject.SetActive(show);
        }
        if (pickupLabel != null)
        {
            pickupLabel.text = label;
            pickupLabel.gameObject.SetActive(show);
        }
        if (input == null) return;
        _announced = true;
        _announcedTo = input;
        try { input.ShowPickUpControls(show, label); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    static string NameOf(IPickupItem item)
    {
        try { return item.getNameOfItem() ?? ""; }
        catch (Exception e) { Debug.LogException(e); return ""; }
    }

    /// <summary>Casts from the eye along the view, passing the player's own colliders and triggers that are not items.</summary>
    void FindItem(out IPickupItem item, out Collider col)
    {
        item = null;
        col = null;
        var t = playerCamera.transform;
        var origin = t.position;
        var dir = t.forward;
        float left = pickupRange;
        for (int i = 0; i < 6 && left > 0f; i++)
        {
            if (!Physics.Raycast(origin, dir, out var hit, left, pickupLayers, QueryTriggerInteraction.Collide)) return;
            var c = hit.collider;
            bool own = c.transform.IsChildOf(transform);
            if (!own)
            {
                var found = c.gameObject.GetComponentInParent<IPickupItem>();
                if (found is not null) { item = found; col = c; return; }
                if (!c.isTrigger) return;
            }
            float advance = hit.distance + 0.01f;
            origin += dir * advance;
            left -= advance;
        }
    }
}
