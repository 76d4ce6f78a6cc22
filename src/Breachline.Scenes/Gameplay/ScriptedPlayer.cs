using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;

namespace Breachline.Scenes.Gameplay;

/// <summary>
/// A stand-in player for developer runs, screenshots and the playthrough tests. It works the same controls a
/// person would: it closes the objective panel, turns the view toward the nearest living enemy, and in
/// <see cref="Mode.Fight"/> fires (through the input bridge's fire handler) whenever that enemy is in the line of
/// fire, zooming with a sniper rifle, changes to its best weapon with the next-weapon control, and walks the
/// navigation mesh's path toward an enemy it cannot see; in <see cref="Mode.Stand"/> it walks into the open
/// until shots land, then stands there facing the enemy and never fires. It is never harder to hit than a
/// person, takes the same damage and has only what the level and the saved keys give it.
/// </summary>
public sealed class ScriptedPlayer : Behaviour
{
    public enum Mode { Fight, Stand }

    public Mode mode = Mode.Fight;
    /// <summary>Real seconds the objective panel is left up before it is closed.</summary>
    public float readBriefing = 1.2f;
    /// <summary>Turning speed of the view, degrees per real second.</summary>
    public float turnSpeed = 200f;
    /// <summary>Fire when the aim is this close to the target, degrees.</summary>
    public float fireCone = 1.5f;
    /// <summary>Where on an enemy to aim: metres above its feet.</summary>
    public float aimHeight = 1.25f;

    public GameplayController controller;
    public InputControl input;
    public CameraLook look;
    public Transform eye;
    public Transform body;
    public PlayerWeapons weapons;
    public FPSPlayer player;
    /// <summary>In <see cref="Mode.Stand"/>, real seconds without a hit before walking on.</summary>
    public float quietBeforeMoving = 4f;

    [NonSerialized] float _alive;
    [NonSerialized] int _fireFrames;
    [NonSerialized] TerroristAI _target;
    [NonSerialized] float _lastHp = float.MaxValue, _lastHit = float.NegativeInfinity;
    [NonSerialized] readonly NavMeshPath _path = new();
    [NonSerialized] float _nextPath, _nextWeaponCheck, _stuckSince;
    [NonSerialized] Vector3 _stuckFrom;
    [NonSerialized] TerroristAI _pathFor;

    /// <summary>Weapon slots from the most to the least wanted in a fight: rifles, then the SMG and shotgun, the pistols last.</summary>
    static readonly int[] Preference = { 6, 5, 4, 3, 2, 1, 0 };

    /// <summary>The enemy aimed at now, or null.</summary>
    public TerroristAI target => _target;

    public void Wire(GameplayParts parts)
    {
        controller = parts.Controller;
        input = parts.Input;
        look = parts.Rig.look;
        eye = parts.Rig.camera.transform;
        body = parts.Rig.root.transform;
        weapons = parts.Inventory;
        player = parts.Rig.player;
    }

    protected override void Update()
    {
        if (controller == null || input == null || eye == null || body == null) return;
        _alive += Time.unscaledDeltaTime;
        if (Time.timeScale == 0f) return;

        var objective = controller._levelObjectivePanel;
        if (objective != null && objective.activeInHierarchy)
        {
            if (_alive < readBriefing) return;
            var panel = objective.GetComponent<LevelObjective>();
            if (panel != null && panel.CloseBtn != null) panel.CloseBtn.onClick.Invoke();
            else objective.SetActive(false);
            return;
        }

        var referee = GameManager.instance;
        bool over = referee != null && (referee.gameState == GameState.Completed || referee.gameState == GameState.Failed);
        if (over || controller.levelCompleted)
        {
            Release();
            return;
        }

        _target = Nearest(out bool visible);
        if (_target == null)
        {
            Release();
            return;
        }

        var aim = _target.transform.position + new Vector3(0f, aimHeight, 0f);
        if (mode == Mode.Stand)
        {
            Stand(aim);
            return;
        }

        ChooseWeapon();
        float error;
        if (visible || !CanWalk())
        {
            error = TurnToward(aim);
            input.forwardHold = false;
        }
        else
        {
            Walk();
            error = float.MaxValue;
        }
        bool sniper = weapons != null && weapons.CurrentWeaponBehavior != null && weapons.CurrentWeaponBehavior.definition != null
            && weapons.CurrentWeaponBehavior.definition.kind == WeaponKind.Sniper;
        // Sights up for a sniper shot or a far target: a steadier aim, as a person would take it.
        bool wantZoom = visible && (sniper || Vector3.Distance(eye.position, aim) > 12f);
        if (wantZoom != input.zoomHold) input.Zoom_UI(true);

        if (visible && error <= fireCone)
        {
            // Press and let go in turn, so single-shot weapons fire too.
            _fireFrames++;
            input.Fire_UI(_fireFrames % 4 < 2);
        }
        else input.Fire_UI(false);
    }

    void Release()
    {
        input.Fire_UI(false);
        input.forwardHold = false;
        input.Jump_UI(false);
    }

    // Sniper levels keep the player where they start, as the level does for a person.
    bool CanWalk()
    {
        var level = controller._selectedLevel;
        return level == null || !level.isSniperLevel;
    }

    // Along the navigation mesh toward the target, the path found again every half second; a jump when stuck.
    void Walk()
    {
        if (_alive >= _nextPath || _pathFor != _target)
        {
            _nextPath = _alive + 0.5f;
            _pathFor = _target;
            if (!NavMesh.CalculatePath(body.position, _target.transform.position, 1, _path)) _path.ClearCorners();
        }
        var corners = _path.Corners;
        Vector3 next = _target.transform.position;
        var here = Flat(body.position);
        for (int i = 0; i < corners.Length; i++)
        {
            if (Vector3.Distance(Flat(corners[i]), here) < 0.6f) continue;
            next = corners[i];
            break;
        }
        float error = TurnToward(new Vector3(next.X, eye.position.Y, next.Z));
        input.forwardHold = error < 40f;

        if (Vector3.Distance(here, _stuckFrom) > 0.5f)
        {
            _stuckFrom = here;
            _stuckSince = _alive;
        }
        bool stuck = input.forwardHold && _alive - _stuckSince > 1.5f;
        input.Jump_UI(stuck);
        if (stuck) _nextPath = 0f;
    }

    // The best carried weapon with rounds left, reached with the next-weapon control one press at a time.
    void ChooseWeapon()
    {
        if (weapons == null || _alive < _nextWeaponCheck || weapons.isSwitching) return;
        _nextWeaponCheck = _alive + 0.4f;
        if (!CanWalk()) return; // a sniper level hands over the rifle and keeps it in hand
        int best = -1;
        foreach (int slot in Preference)
        {
            var w = weapons.WeaponAt(slot);
            if (w != null && w.haveWeapon && w.bulletsLeft + w.ammo > 0) { best = slot; break; }
        }
        if (best >= 0 && best != weapons.currentWeapon) input.SwitchWeapon(true);
    }

    // Into the open: while no shot has landed for a while, on into the nearest spotting volume of an enemy
    // that has not seen the player yet, or else toward the nearest enemy; under fire, stand still and face it.
    void Stand(Vector3 aim)
    {
        float hp = player != null ? player.hitPoints : 0f;
        if (hp < _lastHp) _lastHit = _alive;
        _lastHp = hp;
        bool underFire = _alive - _lastHit < quietBeforeMoving;
        Vector3? walkTo = null;
        if (!underFire)
        {
            var volume = NearestVolume();
            if (volume != null) walkTo = volume.transform.position;
            else if (Vector3.Distance(Flat(body.position), Flat(_target.transform.position)) > 6f) walkTo = _target.transform.position;
        }
        if (walkTo is { } at)
        {
            TurnToward(new Vector3(at.X, eye.position.Y, at.Z));
            input.forwardHold = true;
        }
        else
        {
            TurnToward(aim);
            input.forwardHold = false;
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    readonly List<PlayerDetector> _volumes = new(16);
    readonly List<TerroristAI> _enemies = new();

    PlayerDetector NearestVolume()
    {
        PlayerDetector best = null;
        float bestD = float.MaxValue;
        FindObjectsOfType(_volumes);
        foreach (var d in _volumes)
        {
            if (d._parent == null || d._parent.isDead || d._parent.isAlerted) continue;
            float dist = Vector3.DistanceSquared(d.transform.position, body.position);
            if (dist < bestD) { bestD = dist; best = d; }
        }
        return best;
    }

    // The nearest living enemy in the line of fire, else the nearest living one.
    TerroristAI Nearest(out bool visible)
    {
        TerroristAI best = null, seen = null;
        float bestD = float.MaxValue, seenD = float.MaxValue;
        var from = eye.position;
        FindObjectsOfType(_enemies);
        foreach (var e in _enemies)
        {
            if (e.isDead) continue;
            var at = e.transform.position + new Vector3(0f, aimHeight, 0f);
            float d = Vector3.Distance(from, at);
            if (d < bestD) { bestD = d; best = e; }
            if (d < seenD && InSight(from, at, e)) { seenD = d; seen = e; }
        }
        visible = seen != null;
        return seen ?? best;
    }

    bool InSight(Vector3 from, Vector3 to, TerroristAI enemy)
    {
        var dir = to - from;
        float left = dir.Length();
        if (!(left > 0.01f)) return true;
        dir /= left;
        for (int i = 0; i < 4 && left > 0f; i++)
        {
            if (!Physics.Raycast(from, dir, out var hit, left + 0.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return true;
            if (!hit.collider.transform.IsChildOf(body)) return hit.collider.GetComponentInParent<TerroristAI>() == enemy;
            float advance = hit.distance + 0.01f;
            from += dir * advance;
            left -= advance;
        }
        return false;
    }

    // Turns the body (yaw) and the camera (pitch) toward a point; returns the angle still to go, degrees.
    float TurnToward(Vector3 point)
    {
        var to = point - eye.position;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float wantYaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        float wantPitch = -MathF.Atan2(to.Y, MathF.Max(flat, 1e-3f)) * (180f / MathF.PI);
        float yaw = body.eulerAngles.Y;
        float step = turnSpeed * Time.unscaledDeltaTime;
        float dYaw = DeltaAngle(yaw, wantYaw);
        float newYaw = yaw + Math.Clamp(dYaw, -step, step);
        body.rotation = Quaternion.Euler(0f, newYaw, 0f);
        float pitch = look != null ? look.pitch : 0f;
        float dPitch = wantPitch - pitch;
        if (look != null) look.pitch = pitch + Math.Clamp(dPitch, -step, step);
        return MathF.Max(MathF.Abs(DeltaAngle(newYaw, wantYaw)), MathF.Abs(wantPitch - (look != null ? look.pitch : wantPitch)));
    }

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
