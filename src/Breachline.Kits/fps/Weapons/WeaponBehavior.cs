using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// One weapon of the inventory, on its slot object (tagged "GunNew"; only the current one is active). The tunables
/// live in <see cref="definition"/>; this component holds what changes while playing: whether it is carried, the
/// magazine and the reserve, the shot and reload timers, the zoom. While its object is active it reads the
/// player's input: fire (held, or pulled for a single-shot weapon), reload and zoom.
/// </summary>
public sealed class WeaponBehavior : Behaviour
{
    /// <summary>Slack on timers, so an interval of whole frames is met on the frame it ends.</summary>
    const float Slack = 1e-4f;
    // The generic names in weapon files: they stand for the sounds of the weapon's own kind.
    const string DefaultReloadSound = "Reload", DefaultEmptySound = "EmptyClick";

    public WeaponDefinition definition;
    /// <summary>The player carries it.</summary>
    public bool haveWeapon;
    /// <summary>Bullets in the magazine.</summary>
    public int bulletsLeft;
    /// <summary>Reserve bullets (grenades carried, for the grenade).</summary>
    public int ammo;
    /// <summary>Reserve capacity.</summary>
    public int maxAmmo;
    /// <summary>Magazine size.</summary>
    public int bulletsPerClip;
    /// <summary>May be dropped to make room for a pickup.</summary>
    public bool droppable = true;
    /// <summary>Counts against <see cref="PlayerWeapons.maxWeapons"/>.</summary>
    public bool addsToTotalWeaps = true;
    /// <summary>The number pickups name this weapon by: its slot.</summary>
    public int weaponNumber;
    /// <summary>Non-zero for melee weapons, which take no ammunition from pickups.</summary>
    public float meleeSwingDelay;
    /// <summary>Dropping it leaves a copy behind (it came from a pickup that stays).</summary>
    public bool dropWillDupe;
    /// <summary>Reload on its own when the magazine runs dry and there is reserve.</summary>
    public bool autoReload = true;
    /// <summary>Distance around a bullet's impact within which hit zones are alerted.</summary>
    public float alertRadius = 10f;
    /// <summary>Automatic fire shows a tracer on the first shot and every this many after (0 for none).</summary>
    public int tracerEvery = 3;

    public PlayerWeapons inventory;
    public WeaponViewModel viewModel;
    public Transform muzzle;
    public ParticleSystem muzzleFlash;

    [NonSerialized] float _nextShot = float.NegativeInfinity;
    [NonSerialized] bool _reloading;
    [NonSerialized] readonly WeaponFoley _foley = new();
    [NonSerialized] Action<AudioClip, float> _playCue;
    [NonSerialized] float _reloadStart, _reloadEnd;
    [NonSerialized] bool _zoomed;
    [NonSerialized] bool _triggerHeld;
    [NonSerialized] int _shots, _clicks;
    [NonSerialized] readonly Collider[] _overlap = new Collider[256];
    [NonSerialized] readonly HashSet<IHitZone> _alerted = new(256, ReferenceEqualityComparer.Instance);
    [NonSerialized] readonly List<Vector3> _impacts = new();

    /// <summary>A shot left the barrel (after the hits were dealt with).</summary>
    [field: NonSerialized] public event Action<WeaponBehavior> OnFired;

    public bool isReloading => _reloading;
    /// <summary>0 at the start of a reload, 1 when done (0 when not reloading).</summary>
    public float reloadProgress => _reloading && _reloadEnd > _reloadStart ? Mathf.Clamp01((Time.time - _reloadStart) / (_reloadEnd - _reloadStart)) : 0f;
    public bool isZoomed => _zoomed;
    /// <summary>Shots fired since it was made (each trigger pull that let a bullet go).</summary>
    public int shotsFired => _shots;
    /// <summary>Trigger pulls on an empty weapon.</summary>
    public int emptyClicks => _clicks;
    /// <summary>Where the last bullet that hit something landed.</summary>
    public Vector3 lastImpact { get; private set; }
    public bool isGrenade => definition != null && definition.isGrenade;

    /// <summary>Takes the capacities from <paramref name="def"/>; with <paramref name="fill"/> also a full magazine and the starting reserve.</summary>
    public void Setup(WeaponDefinition def, bool fill)
    {
        definition = def ?? throw new ArgumentNullException(nameof(def), "A weapon needs its definition");
        bulletsPerClip = def.magazine;
        maxAmmo = def.maxReserve;
        weaponNumber = def.slot;
        droppable = def.droppable;
        addsToTotalWeaps = def.addsToTotalWeaps;
        if (!fill) return;
        bulletsLeft = def.isGrenade ? 0 : def.magazine;
        ammo = def.reserve;
    }

    /// <summary>The cone half-angle the next shot would leave in, degrees.</summary>
    public float currentSpread
    {
        get
        {
            if (definition == null) return 0f;
            float s = _zoomed ? definition.spreadAim : definition.spreadHip;
            var m = inventory != null ? inventory.movement : null;
            if (m != null)
            {
                s += definition.spreadMove * Mathf.Clamp01(m.horizontalSpeed / MathF.Max(0.1f, m.walkSpeed));
                if (!m.isGrounded) s += definition.spreadMove;
                if (m.isCrouching) s *= 0.7f;
            }
            return s;
        }
    }

    // ----- the trigger -----

    /// <summary>
    /// One pull of the trigger. Nothing happens while the weapon is away, being changed or reloaded, or before its
    /// time between shots has passed. An empty magazine reloads when there is reserve and clicks when there is
    /// none. Otherwise one bullet (or a shotgun's pellets) goes out: hits, recoil, flash and sound. True when it fired.
    /// </summary>
    public bool Fire()
    {
        if (definition == null || !haveWeapon || !isActiveAndEnabled) return false;
        if (definition.isGrenade) return inventory != null && inventory.ThrowGrenade();
        if (inventory != null && inventory.isSwitching) return false;
        if (_reloading) return false;
        float now = Time.time;
        if (now + Slack < _nextShot) return false;
        if (bulletsLeft <= 0)
        {
            if (ammo > 0 && autoReload) { Reload(); return false; }
            _nextShot = now + MathF.Max(definition.fireRate, 0.25f);
            _clicks++;
            if (ammo <= 0 && inventory != null) inventory.Refuse(WeaponRefusal.OutOfAmmo);
            if (definition.emptySound == DefaultEmptySound) Play(FpsSounds.DryFire(definition.kind), 0.8f);
            else Play(definition.emptySound, 0.8f);
            return false;
        }
        bulletsLeft--;
        _nextShot = now + definition.fireRate;
        _shots++;
        Shoot();
        Recoil();
        Play(definition.fireSound, 1f);
        EjectCasing(now);
        try { OnFired?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e, this); }
        return true;
    }

    void Shoot()
    {
        var eye = inventory != null && inventory.eye != null ? inventory.eye : transform;
        var origin = eye.position;
        var forward = eye.forward;
        var right = eye.right;
        var up = eye.up;
        float spread = currentSpread * MathF.PI / 180f;
        int pellets = Math.Max(1, definition.pellets);
        _impacts.Clear();
        bool sound = true;
        for (int p = 0; p < pellets; p++)
        {
            var dir = forward;
            if (spread > 0f)
            {
                float angle = spread * MathF.Sqrt(Rand.value);
                float around = Rand.value * MathF.PI * 2f;
                dir = Vector3.Normalize(forward + (right * MathF.Cos(around) + up * MathF.Sin(around)) * MathF.Tan(angle));
            }
            bool struck = Cast(origin, dir, definition.range, out var hit);
            if (p == 0 && tracerEvery > 0 && definition.automatic && (_shots - 1) % tracerEvery == 0) Tracer(struck ? hit.point : origin + dir * definition.range);
            if (!struck) continue;
            Impact(hit, dir, sound);
            sound = false;
        }
        AlertAround(_impacts);
    }

    // A streak leaves from the muzzle where the picture shows it, after this shot's kick, so it waits for the
    // model's pose of this frame when there is a model in view.
    void Tracer(Vector3 to)
    {
        if (viewModel != null && viewModel.isActiveAndEnabled && !viewModel.away)
        {
            if (_sendTracer == null) { _sendTracer = SendTracer; viewModel.posed += _sendTracer; }
            _tracerTo = to;
            _tracerPending = true;
            return;
        }
        FireTracer(to);
    }

    [NonSerialized] Action _sendTracer;
    [NonSerialized] Vector3 _tracerTo;
    [NonSerialized] bool _tracerPending;

    void SendTracer()
    {
        if (!_tracerPending) return;
        _tracerPending = false;
        FireTracer(_tracerTo);
    }

    void FireTracer(Vector3 to)
    {
        var fx = WeaponEffects.Instance;
        if (fx == null) return;
        var from = muzzle != null ? muzzle.position : transform.position;
        // The model is drawn shrunk around the eye; the muzzle the player sees is where the full-size gun's would be.
        var eye = inventory != null && inventory.eye != null ? inventory.eye.position : from;
        if (viewModel != null && viewModel.scale > 0.01f) from = eye + (from - eye) / viewModel.scale;
        fx.tracers.Fire(from, to);
    }

    /// <summary>The nearest solid hit along the ray that is not part of the player.</summary>
    bool Cast(Vector3 origin, Vector3 dir, float range, out RaycastHit hit)
    {
        int mask = inventory != null ? inventory.shotMask : Physics.DefaultRaycastLayers;
        var own = inventory != null ? inventory.ownerRoot : null;
        float left = range;
        for (int i = 0; i < 4 && left > 0f; i++)
        {
            if (!Physics.Raycast(origin, dir, out hit, left, mask, QueryTriggerInteraction.Ignore)) return false;
            if (own == null || !hit.collider.transform.IsChildOf(own)) return true;
            float advance = hit.distance + 0.01f;
            origin += dir * advance;
            left -= advance;
        }
        hit = default;
        return false;
    }

    void Impact(in RaycastHit hit, Vector3 dir, bool sound)
    {
        var col = hit.collider;
        var zone = col.GetComponentInParent<IHitZone>();
        if (zone != null)
        {
            try { zone.ApplyDamage(definition.damage, dir); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
        var body = hit.rigidbody;
        if (body != null && !body.isKinematic && definition.force > 0f)
            body.AddForceAtPosition(dir * definition.force, hit.point, ForceMode.Impulse);
        var fx = WeaponEffects.Instance;
        if (fx != null) fx.BulletHit(hit, dir, flesh: zone != null, decal: zone == null, sound: sound);
        lastImpact = hit.point;
        _impacts.Add(hit.point);
    }

    /// <summary>Alerts every hit zone within <see cref="alertRadius"/> of the impacts, each once per shot.</summary>
    void AlertAround(List<Vector3> points)
    {
        if (points.Count == 0 || !(alertRadius > 0f)) return;
        _alerted.Clear();
        foreach (var p in points)
        {
            int n = Physics.OverlapSphereNonAlloc(p, alertRadius, _overlap, Physics.DefaultRaycastLayers);
            for (int i = 0; i < n; i++)
            {
                var zone = _overlap[i] != null ? _overlap[i].GetComponentInParent<IHitZone>() : null;
                _overlap[i] = null;
                if (zone == null || !_alerted.Add(zone)) continue;
                try { zone.setAlerted(); }
                catch (Exception e) { Debug.LogException(e, this); }
            }
        }
        _alerted.Clear();
    }

    void Recoil()
    {
        float k = _zoomed ? 0.6f : 1f;
        var cam = inventory != null ? inventory.cameraControl : null;
        if (cam != null)
        {
            cam.Kick(definition.recoil * k);
            cam.Punch(new Vector3(0f, Rand.Range(-0.35f, 0.35f) * definition.recoil * k, 0f));
        }
        if (viewModel != null) viewModel.Kick(Math.Clamp(definition.recoil / 2f, 0.3f, 2.5f) * k);
        if (muzzleFlash != null) muzzleFlash.Play();
    }

    void EjectCasing(float now)
    {
        if (definition.ejectsCasings) _foley.Casing(definition.kind, now);
    }

    /// <summary>Reload steps and casings still to be heard.</summary>
    public WeaponFoley foley => _foley;

    void Play(string sound, float volume)
    {
        if (string.IsNullOrEmpty(sound)) return;
        Play(FpsSounds.Get(sound), volume);
    }

    void Play(AudioClip clip, float volume)
    {
        var src = inventory != null ? inventory.audioSource : null;
        if (src == null || !src.isActiveAndEnabled || clip == null) return;
        src.PlayOneShot(clip, volume);
    }

    // ----- reload -----

    /// <summary>Starts a reload when the magazine is not full and there is reserve. True when it started.</summary>
    public bool Reload()
    {
        if (definition == null || definition.isGrenade || !haveWeapon || !isActiveAndEnabled) return false;
        if (_reloading || bulletsLeft >= bulletsPerClip || ammo <= 0) return false;
        if (inventory != null && inventory.isSwitching) return false;
        if (_zoomed) SetZoomed(false);
        _reloading = true;
        _reloadStart = Time.time;
        _reloadEnd = _reloadStart + definition.reloadTime;
        if (definition.reloadSound == DefaultReloadSound) _foley.Reload(definition.kind, _reloadStart, definition.reloadTime);
        else Play(definition.reloadSound, 0.9f);
        if (viewModel != null) viewModel.PlayReload(definition.reloadTime);
        return true;
    }

    /// <summary>Stops a reload under way; the magazine keeps what it had.</summary>
    public void CancelReload()
    {
        if (!_reloading) return;
        _reloading = false;
        _foley.CancelReload();
        if (viewModel != null) viewModel.StopReload();
    }

    void FinishReload()
    {
        _reloading = false;
        int take = Math.Min(Math.Max(0, bulletsPerClip - bulletsLeft), Math.Max(0, ammo));
        bulletsLeft += take;
        ammo -= take;
    }

    // ----- zoom -----

    /// <summary>Zooms in (iron sights, or the scope) or back out.</summary>
    public void SetZoomed(bool on)
    {
        if (definition == null) return;
        if (on && !(definition.zoomFov > 0f)) return;
        if (on == _zoomed) return;
        _zoomed = on;
        var cam = inventory != null ? inventory.cameraControl : null;
        if (cam != null)
        {
            if (on) cam.SetZoom(definition.zoomFov, definition.zoomSensitivity);
            else cam.ClearZoom();
        }
        if (viewModel != null)
        {
            viewModel.SetAim(on && !definition.scope);
            if (!on) viewModel.SetHidden(false);
        }
        if (inventory != null)
        {
            if (definition.scope && inventory.scope != null) inventory.scope.Show(on);
            inventory.SetCrosshairHidden(on);
        }
    }

    // ----- every frame -----

    protected override void OnDisable()
    {
        SetZoomed(false);
        CancelReload();
        _foley.Clear();
        _triggerHeld = false;
    }

    protected override void Update()
    {
        if (definition == null || definition.isGrenade) return;
        float now = Time.time;
        _foley.Update(now, _playCue ??= Play);
        if (_reloading && now + Slack >= _reloadEnd) FinishReload();

        var input = inventory != null ? inventory.activeInput : null;
        bool away = inventory != null && (inventory.isSwitching || inventory.isThrowing);
        if (input == null || !haveWeapon)
        {
            _triggerHeld = false;
            if (_zoomed) SetZoomed(false);
            return;
        }
        if (input.reloadPress)
        {
            input.reloadPress = false;
            if (!away && !Reload() && !_reloading && inventory != null && !inventory.isSwitching && definition != null && !definition.isGrenade)
                inventory.Refuse(bulletsLeft >= bulletsPerClip ? WeaponRefusal.MagazineFull : WeaponRefusal.NoSpareAmmo);
        }

        bool zoom = input.zoomHold && !_reloading && !away;
        if (zoom != _zoomed) SetZoomed(zoom);
        // Reloading keeps the view wide, but a gun with open sights stays raised toward the eye while aim is held.
        if (_reloading && viewModel != null) viewModel.SetAim(input.zoomHold && !away && !definition.scope && definition.zoomFov > 0f);
        // The scope covers the view once it is mostly faded in; the gun would only block it.
        if (viewModel != null && definition.scope && inventory != null && inventory.scope != null)
            viewModel.SetHidden(_zoomed && inventory.scope.amount >= 0.5f);

        bool pull = input.fireHold;
        if (input.firePress)
        {
            input.firePress = false;
            pull = true;
        }
        if (pull && !away && (definition.automatic || !_triggerHeld)) Fire();
        _triggerHeld = pull;

        if (autoReload && !_reloading && !away && bulletsLeft <= 0 && ammo > 0 && now + Slack >= _nextShot) Reload();
    }
}
