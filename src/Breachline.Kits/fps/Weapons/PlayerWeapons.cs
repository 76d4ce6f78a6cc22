using System.Collections;
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// The weapon inventory on the weapons object (the camera's <see cref="CameraControl.weaponObj"/>): ordered slot
/// objects, each with a <see cref="WeaponBehavior"/> and tagged "GunNew", of which only the current one is active;
/// the grenade weapon beside them. Changing weapons lowers the one in hand, swaps the active objects and raises
/// the new one. From the input it takes next and previous weapon, the number keys and the grenade throw.
/// </summary>
public sealed class PlayerWeapons : Behaviour
{
    /// <summary>The slot objects; a weapon's slot is its index here.</summary>
    public List<GameObject> weaponOrder = new();
    /// <summary>Slot of the weapon in hand (or being drawn).</summary>
    public int currentWeapon;
    /// <summary>Carried weapons that count against <see cref="maxWeapons"/> (see <see cref="UpdateTotalWeapons"/>).</summary>
    public int totalWeapons;
    /// <summary>Most weapons carried, counting those with <see cref="WeaponBehavior.addsToTotalWeaps"/>.</summary>
    public int maxWeapons = 4;
    public WeaponBehavior grenadeWeapon;

    public FPSPlayer player;
    public CameraControl cameraControl;
    /// <summary>Where shots and throws leave from: the camera.</summary>
    public Transform eye;
    public PlayerMovement movement;
    /// <summary>Shots, clicks and the change of weapons play here.</summary>
    public AudioSource audioSource;
    public ScopeOverlay scope;
    /// <summary>Layers a bullet can hit; the player's own layer is taken out when it has one of its own.</summary>
    public int shotLayers = Physics.DefaultRaycastLayers;

    public float holsterTime = 0.2f;
    public float drawTime = 0.2f;
    /// <summary>Seconds from raising the grenade to letting go of it, and the rest of the throw.</summary>
    public float grenadeWindup = 0.25f, grenadeFollowThrough = 0.2f;

    /// <summary>What a dropped weapon becomes in the world, by slot; an empty entry gives a physical copy of the model.</summary>
    public List<GameObject> dropPrefabs = new();
    /// <summary>Speed a dropped weapon leaves the hands with.</summary>
    public float dropSpeed = 3f;

    /// <summary>A weapon left the inventory into the world; the game turns the object into its pickup.</summary>
    [field: NonSerialized] public event Action<WeaponBehavior, GameObject> OnDropWeapon;
    /// <summary>A new weapon is up and ready (its slot).</summary>
    [field: NonSerialized] public event Action<int> OnWeaponChanged;
    /// <summary>A grenade left the hand.</summary>
    [field: NonSerialized] public event Action<Grenade> OnGrenadeThrown;
    /// <summary>Raised when the player asked for something the weapons cannot do, with the reason (the HUD says it).</summary>
    [field: NonSerialized] public event Action<WeaponRefusal> OnRefused;

    /// <summary>Tells the listeners why the player's request was turned down.</summary>
    public void Refuse(WeaponRefusal reason)
    {
        try { OnRefused?.Invoke(reason); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    enum Phase { Idle, Lowering, Raising }

    [NonSerialized] Phase _phase;
    [NonSerialized] float _timer;
    [NonSerialized] GameObject _held;
    // What the change under way brings up (null: nothing), and the slot it belongs to (-1: the grenade).
    [NonSerialized] GameObject _to;
    [NonSerialized] int _toSlot = -1;
    [NonSerialized] int _ticket, _done;
    [NonSerialized] bool _throwing, _grenadeWasHeld;
    [NonSerialized] bool _crosshairHidden;
    [NonSerialized] bool _started;

    public WeaponBehavior CurrentWeaponBehavior => WeaponAt(currentWeapon);
    /// <summary>A change of weapons is under way.</summary>
    public bool isSwitching => _phase != Phase.Idle;
    /// <summary>A grenade throw is under way.</summary>
    public bool isThrowing => _throwing;
    /// <summary>No more weapons that count can be carried.</summary>
    public bool isFull => totalWeapons >= maxWeapons;
    /// <summary>The object raised in the hands (a slot object, the grenade, or null).</summary>
    public GameObject heldObject => _held;

    /// <summary>The player's input while it takes input, else null.</summary>
    public FpsInput activeInput => player != null && !player.ignoresInput ? player.input : null;

    /// <summary>Mask of the shot rays.</summary>
    public int shotMask
    {
        get
        {
            int mask = shotLayers;
            int own = player != null ? player.gameObject.layer : 0;
            // The player usually shares the default layer with the world; its colliders are then skipped one by one.
            if (own != 0) mask &= ~(1 << own);
            return mask;
        }
    }

    /// <summary>The player's object: shots and throws pass through everything below it.</summary>
    public Transform ownerRoot => player != null ? player.transform : null;

    /// <summary>The weapon of slot <paramref name="index"/>, or null.</summary>
    public WeaponBehavior WeaponAt(int index)
    {
        if ((uint)index >= (uint)weaponOrder.Count) return null;
        var go = weaponOrder[index];
        return go == null ? null : go.GetComponent<WeaponBehavior>();
    }

    protected override void Awake() => Resolve();

    void Resolve()
    {
        if (player == null) player = GetComponentInParent<FPSPlayer>();
        if (cameraControl == null) cameraControl = GetComponentInParent<CameraControl>();
        if (eye == null) eye = cameraControl != null ? cameraControl.transform : transform;
        if (movement == null && player != null) movement = player.movement;
        if (audioSource == null) audioSource = GetComponent<AudioSource>();
        if (scope == null) scope = GetComponent<ScopeOverlay>();
    }

    protected override void Start()
    {
        Resolve();
        _started = true;
        var current = WeaponAt(currentWeapon);
        if (current == null || !current.haveWeapon) currentWeapon = Math.Max(0, NextCarried(currentWeapon, 1, includeFrom: true));
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            var go = weaponOrder[i];
            if (go == null) continue;
            var w = go.GetComponent<WeaponBehavior>();
            bool up = i == currentWeapon && w != null && w.haveWeapon;
            go.SetActive(up);
            if (up)
            {
                _held = go;
                var vm = go.GetComponent<WeaponViewModel>();
                if (vm != null) vm.SnapRaised(true);
            }
        }
        if (grenadeWeapon != null) grenadeWeapon.gameObject.SetActive(false);
        UpdateTotalWeapons();
    }

    // ----- counting -----

    /// <summary>Counts the carried weapons that count against the limit into <see cref="totalWeapons"/>.</summary>
    public void UpdateTotalWeapons()
    {
        int n = 0;
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            var w = WeaponAt(i);
            if (w != null && w.haveWeapon && w.addsToTotalWeaps) n++;
        }
        totalWeapons = n;
    }

    /// <summary>The next carried slot after <paramref name="from"/> in direction <paramref name="dir"/>, wrapping round; -1 when none.</summary>
    public int NextCarried(int from, int dir = 1, bool includeFrom = false)
    {
        int n = weaponOrder.Count;
        if (n == 0) return -1;
        int step = dir < 0 ? -1 : 1;
        int start = ((from % n) + n) % n;
        for (int k = includeFrom ? 0 : 1; k <= n; k++)
        {
            int i = ((start + step * k) % n + n) % n;
            var w = WeaponAt(i);
            if (w != null && w.haveWeapon) return i;
        }
        return -1;
    }

    // ----- changing weapons -----

    /// <summary>
    /// Changes to the weapon of slot <paramref name="index"/>: lowers what is in hand, swaps the active objects and
    /// raises the new one, finishing when it is ready. A slot that is not carried is refused. With
    /// <paramref name="isOffhandThrow"/> the weapon in hand goes down and the grenade comes up instead (the slot
    /// stays current); with <paramref name="endOffhandThrow"/> the grenade goes down and the slot's weapon comes back.
    /// A later call takes over from one under way.
    /// </summary>
    public IEnumerator SelectWeapon(int index, bool isOffhandThrow, bool endOffhandThrow)
    {
        int ticket = Request(index, isOffhandThrow, endOffhandThrow);
        if (ticket < 0) yield break;
        while (_done < ticket) yield return null;
    }

    /// <summary>Starts the change of <see cref="SelectWeapon"/> on this inventory. False when it was refused.</summary>
    public bool Select(int index)
    {
        var w = WeaponAt(index);
        if (w == null || !w.haveWeapon) return false;
        StartCoroutine(SelectWeapon(index, false, false));
        return true;
    }

    /// <summary>Changes to the next (or previous) carried weapon. False when there is no other.</summary>
    public bool SelectNext(int dir = 1)
    {
        int from = _phase != Phase.Idle && _toSlot >= 0 ? _toSlot : currentWeapon;
        int next = NextCarried(from, dir);
        if (next < 0 || next == from) return false;
        return Select(next);
    }

    int Request(int index, bool offhand, bool endOffhand)
    {
        Resolve();
        GameObject to;
        int slot;
        if (offhand)
        {
            if (grenadeWeapon == null) return -1;
            to = grenadeWeapon.gameObject;
            slot = -1;
        }
        else
        {
            var w = WeaponAt(index);
            bool carried = w != null && w.haveWeapon;
            // Ending a throw with nothing to go back to just puts the grenade away.
            if (!carried && !endOffhand) return -1;
            to = carried ? w.gameObject : null;
            slot = carried ? index : -1;
        }
        int ticket = ++_ticket;
        if (_phase == Phase.Idle && _held == to && (to == null || to.activeSelf))
        {
            if (slot >= 0) currentWeapon = slot;
            _done = ticket;
            return ticket;
        }
        _to = to;
        _toSlot = slot;
        switch (_phase)
        {
            case Phase.Idle:
                BeginLowering();
                break;
            case Phase.Raising:
                // Coming up is turned round: it goes back down from where it got to.
                if (_held != to)
                {
                    float raised = drawTime > 0f ? Mathf.Clamp01(_timer / drawTime) : 1f;
                    BeginLowering();
                    _timer = holsterTime * (1f - raised);
                }
                break;
        }
        if (_phase == Phase.Lowering && _timer >= holsterTime) Swap();
        return ticket;
    }

    void BeginLowering()
    {
        _phase = Phase.Lowering;
        _timer = 0f;
        if (_held == null) { Swap(); return; }
        var w = _held.GetComponent<WeaponBehavior>();
        if (w != null)
        {
            w.SetZoomed(false);
            w.CancelReload();
            if (w.definition != null && !w.definition.isGrenade) Handle(FpsSounds.Holster(w.definition.kind), 0.6f);
        }
        var vm = _held.GetComponent<WeaponViewModel>();
        if (vm != null)
        {
            vm.holsterTime = holsterTime;
            vm.SetRaised(false);
        }
    }

    void Swap()
    {
        if (_held != null && _held != _to) _held.SetActive(false);
        _held = _to;
        if (_toSlot >= 0) currentWeapon = _toSlot;
        if (_held == null)
        {
            Finish();
            return;
        }
        _held.SetActive(true);
        var vm = _held.GetComponent<WeaponViewModel>();
        if (vm != null)
        {
            vm.holsterTime = drawTime;
            vm.SnapRaised(false);
            vm.SetRaised(true);
        }
        var drawn = _held.GetComponent<WeaponBehavior>();
        Handle(drawn != null && drawn.definition != null && !drawn.definition.isGrenade ? FpsSounds.Draw(drawn.definition.kind) : FpsSounds.WeaponSwitch, 0.7f);
        _phase = Phase.Raising;
        _timer = 0f;
        if (drawTime <= 0f) Finish();
    }

    void Finish()
    {
        _phase = Phase.Idle;
        _timer = 0f;
        _done = _ticket;
        if (_toSlot < 0) return;
        try { OnWeaponChanged?.Invoke(currentWeapon); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    void AdvanceSwitch(float dt)
    {
        if (_phase == Phase.Idle) return;
        _timer += dt;
        if (_phase == Phase.Lowering && _timer + 1e-4f >= holsterTime) Swap();
        else if (_phase == Phase.Raising && _timer + 1e-4f >= drawTime) Finish();
    }

    void Handle(AudioClip clip, float volume)
    {
        if (clip != null && audioSource != null && audioSource.isActiveAndEnabled) audioSource.PlayOneShot(clip, volume);
    }

    // ----- grenades -----

    /// <summary>Throws a grenade from the off hand when one is carried (one fewer afterwards). False when it cannot.</summary>
    public bool ThrowGrenade()
    {
        if (_throwing) return false;
        if (grenadeWeapon == null || grenadeWeapon.definition == null || !grenadeWeapon.haveWeapon || grenadeWeapon.ammo <= 0)
        {
            Refuse(WeaponRefusal.NoGrenades);
            return false;
        }
        if (!isActiveAndEnabled) return false;
        _throwing = true;
        grenadeWeapon.ammo--;
        StartCoroutine(ThrowRoutine());
        return true;
    }

    IEnumerator ThrowRoutine()
    {
        int back = currentWeapon;
        yield return SelectWeapon(back, true, false);
        var vm = grenadeWeapon.viewModel;
        if (vm != null) vm.PlayThrow(grenadeWindup + grenadeFollowThrough);
        Handle(FpsSounds.GrenadePin, 0.7f);
        yield return new WaitForSeconds(grenadeWindup);
        Handle(FpsSounds.GrenadeThrow, 0.6f);
        Release();
        yield return new WaitForSeconds(grenadeFollowThrough);
        _throwing = false;
        yield return SelectWeapon(back, false, true);
    }

    void Release()
    {
        var def = grenadeWeapon.definition;
        var t = eye != null ? eye : transform;
        var start = t.position + t.forward * 0.45f + t.right * 0.12f - t.up * 0.08f;
        var dir = Vector3.Normalize(t.forward + Vector3.UnitY * 0.22f);
        var velocity = dir * def.throwSpeed;
        if (movement != null) velocity += new Vector3(movement.velocity.X, 0f, movement.velocity.Z);
        var g = Grenade.Spawn(def, start, velocity, ownerRoot);
        try { OnGrenadeThrown?.Invoke(g); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    // ----- dropping -----

    /// <summary>
    /// Drops the weapon of slot <paramref name="index"/> into the world in front of the player: a copy of
    /// <see cref="dropPrefabs"/>[index], or else a physical copy of its model carrying a <see cref="DroppedWeapon"/>.
    /// The weapon leaves the inventory; <see cref="OnDropWeapon"/> lets the game make the object its pickup.
    /// Returns the object, or null when the weapon is not carried or cannot be dropped.
    /// </summary>
    public GameObject DropWeapon(int index)
    {
        var w = WeaponAt(index);
        if (w == null || !w.haveWeapon || !w.droppable) return null;
        Resolve();
        var t = eye != null ? eye : transform;
        var pos = t.position + t.forward * 0.7f - t.up * 0.25f;
        var rot = Quaternion.LookRotation(t.forward.WithY(0f).LengthSquared() > 1e-6f ? t.forward.WithY(0f) : Vector3.UnitZ);
        GameObject dropped;
        var prefab = index < dropPrefabs.Count ? dropPrefabs[index] : null;
        if (prefab != null)
        {
            dropped = Instantiate(prefab, pos, rot);
            dropped.SetActive(true);
        }
        else dropped = MakeDrop(w, pos, rot);

        var body = dropped.GetComponent<Rigidbody>();
        if (body != null && !body.isKinematic)
        {
            var v = t.forward * dropSpeed + Vector3.UnitY * 1.2f;
            if (movement != null) v += movement.velocity.WithY(0f);
            body.velocity = v;
            body.angularVelocity = new Vector3(Rand.Range(-2f, 2f), Rand.Range(-4f, 4f), Rand.Range(-2f, 2f));
        }
        if (player != null && player.capsule != null)
            foreach (var c in dropped.GetComponentsInChildren<Collider>())
                Physics.IgnoreCollision(c, player.capsule);

        w.haveWeapon = false;
        w.dropWillDupe = false;
        if (_held == w.gameObject)
        {
            // The copy in the world replaces the one in hand at once; the next weapon comes up from below.
            w.SetZoomed(false);
            w.gameObject.SetActive(false);
            _held = null;
        }
        UpdateTotalWeapons();
        try { OnDropWeapon?.Invoke(w, dropped); }
        catch (Exception e) { Debug.LogException(e, this); }
        return dropped;
    }

    GameObject MakeDrop(WeaponBehavior w, Vector3 pos, Quaternion rot)
    {
        var def = w.definition;
        var go = new GameObject(def != null ? def.displayName : w.name);
        go.transform.SetPositionAndRotation(pos, rot);
        if (def != null)
        {
            var parts = ViewModels.Build(def.model, go.transform, withHands: false);
            var box = go.AddComponent<BoxCollider>();
            var b = ModelBounds(parts.root);
            box.center = b.center;
            box.size = Vector3.Max(b.size, new Vector3(0.04f, 0.04f, 0.04f));
        }
        var body = go.AddComponent<Rigidbody>();
        body.mass = 3f;
        var d = go.AddComponent<DroppedWeapon>();
        d.weaponNumber = w.weaponNumber;
        d.definition = def;
        d.bulletsLeft = w.bulletsLeft;
        d.ammo = w.ammo;
        return go;
    }

    static Bounds ModelBounds(GameObject root)
    {
        bool any = false;
        var result = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var mr in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (mr.mesh is null || mr.material == ViewModels.FlashMaterial) continue;
            var b = mr.mesh.bounds;
            if (!any) { result = b; any = true; }
            else { result.Encapsulate(b.min); result.Encapsulate(b.max); }
        }
        return result;
    }

    // ----- every frame -----

    /// <summary>Hides the player's crosshair (aiming down the sights or through the scope) or shows it again.</summary>
    public void SetCrosshairHidden(bool hidden)
    {
        _crosshairHidden = hidden;
        var cross = player != null ? player.crosshair : null;
        if (cross == null) return;
        var img = cross.GetComponent<Image>();
        if (img != null) img.enabled = !hidden;
    }

    protected override void Update()
    {
        if (!_started) return;
        AdvanceSwitch(Time.deltaTime);

        // Nothing in hand (the weapon was dropped or taken away): the next carried one comes up.
        if (_phase == Phase.Idle && !_throwing)
        {
            var cur = WeaponAt(currentWeapon);
            if (cur == null || !cur.haveWeapon || _held == null)
            {
                int next = cur != null && cur.haveWeapon ? currentWeapon : NextCarried(currentWeapon, 1);
                if (next >= 0) StartCoroutine(SelectWeapon(next, false, false));
                else if (_held != null && _held != (grenadeWeapon != null ? grenadeWeapon.gameObject : null))
                {
                    _held.SetActive(false);
                    _held = null;
                }
            }
        }

        var input = activeInput;
        if (input == null) { _grenadeWasHeld = false; return; }
        if (input.selectNextPress) { input.selectNextPress = false; if (!_throwing) SelectNext(1); }
        if (input.selectPrevPress) { input.selectPrevPress = false; if (!_throwing) SelectNext(-1); }
        int number = NumberPressed(input);
        if (number >= 0 && !_throwing && number != currentWeapon && !Select(number)) Refuse(WeaponRefusal.NotCarried);
        bool grenade = input.grenadeHold;
        if (input.selectGrenPress) { input.selectGrenPress = false; grenade = true; }
        if (grenade && !_grenadeWasHeld) ThrowGrenade();
        _grenadeWasHeld = input.grenadeHold;
    }

    // The number keys 1 to 9 pick slots 0 to 8, and 0 picks slot 9.
    static int NumberPressed(FpsInput i)
    {
        int n = -1;
        if (i.selectWeap1Press) { i.selectWeap1Press = false; n = 0; }
        if (i.selectWeap2Press) { i.selectWeap2Press = false; n = 1; }
        if (i.selectWeap3Press) { i.selectWeap3Press = false; n = 2; }
        if (i.selectWeap4Press) { i.selectWeap4Press = false; n = 3; }
        if (i.selectWeap5Press) { i.selectWeap5Press = false; n = 4; }
        if (i.selectWeap6Press) { i.selectWeap6Press = false; n = 5; }
        if (i.selectWeap7Press) { i.selectWeap7Press = false; n = 6; }
        if (i.selectWeap8Press) { i.selectWeap8Press = false; n = 7; }
        if (i.selectWeap9Press) { i.selectWeap9Press = false; n = 8; }
        if (i.selectWeap0Press) { i.selectWeap0Press = false; n = 9; }
        return n;
    }

    protected override void OnDisable()
    {
        if (_crosshairHidden) SetCrosshairHidden(false);
    }
}

/// <summary>A weapon dropped by the player, lying in the world: which one it is and what it held.</summary>
public sealed class DroppedWeapon : Behaviour
{
    public int weaponNumber;
    public WeaponDefinition definition;
    public int bulletsLeft;
    public int ammo;
}

/// <summary>Why a request of the player's was turned down.</summary>
public enum WeaponRefusal { NoGrenades, OutOfAmmo, MagazineFull, NoSpareAmmo, NotCarried }
