using System.Collections;
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;
using Breachline.Kits.Indicators;

namespace Breachline.Game;

/// <summary>
/// One enemy: stands or patrols its waypoints until alerted, then runs between waypoints or after the player,
/// halts to fire bursts along a clear line, flinches when hit and dies when its health is used up. Its death
/// reports the kill to the match referee and bumps the shared counters the HUD shows.
/// </summary>
public partial class TerroristAI : Behaviour
{
    public NavMeshAgent agent;
    /// <summary>The visual body, turned toward the movement or the player.</summary>
    public GameObject model;
    public GameObject gunModel;
    /// <summary>Muzzle flash; its position is where shots start.</summary>
    public GameObject muzzle;
    public GameObject BulletEffect;
    public Animator animator;
    /// <summary>Parent of this enemy's waypoint nodes (may have none).</summary>
    public Transform wayPoints;
    public List<Transform> totalWaypoints = new();
    public List<Vector3> _totalWaypoints = new();
    /// <summary>While set the enemy neither fires nor moves.</summary>
    public bool CanFreez;
    public StartBehave _StartBehave = StartBehave.IDLE;
    public AlertBehave _AlertBehave = AlertBehave.WAYPOINTS;
    /// <summary>The enemy knows about the player; nothing clears it.</summary>
    public bool isAlerted;
    /// <summary>Raise the alert before the first frame.</summary>
    public bool canAlertOther;
    public float StayTime = 5f;
    public float ShootingDistance = 5f;
    public float ShootTime = 3f;
    public float FireRate = 0.3f;
    public float ReloadTime = 5f;
    public float _fireRateCounter;
    public float _reloadCounter;
    public float Health = 100f;
    public bool isDead;
    /// <summary>The player; found by search when empty.</summary>
    public Transform PlayerTarget;
    /// <summary>Smoothed locomotion value for the animator: 0 idle, 1 walk, 2 run, 3 fire.</summary>
    public float StateID;
    public float speedOfchange = 2f;
    public float walkSpeed = 1.5f;
    public float runSpeed = 3.5f;
    public int deadCount;
    /// <summary>Kills shown on the HUD; every enemy resets it when it starts.</summary>
    public static int Mykills;
    public GameplayController gameplayController;
    public float PlayerDamageApply = 3.5f;
    /// <summary>Chance that a shot along a clear line lands (1: every one).</summary>
    public float accuracy = 1f;
    /// <summary>Seconds after the alert before the first shot.</summary>
    public float reactionTime;
    public bool CanFire;
    public RaycastHit OnHit;
    public AudioClip FireSound;
    public AudioClip[] AlertDialogues = Array.Empty<AudioClip>();
    public AudioSource Audios;
    public Vector3 dir1;
    public float pointFinder;
    public GameObject DeadBody;
    public float hitForce = 25f;
    public int gameplayRewaded;
    /// <summary>Raised at every death; the in-level controller adds the per-kill reward once and clears it.</summary>
    public static bool giveReward;
    public bool isRandom;
    public int indexOfPosition;
    public float shootTimer;
    public float stayTimer;
    /// <summary>Name of the last hit-reaction trigger.</summary>
    public string hit = "";
    public Vector3 tempPose;

    /// <summary>Shots aim this far above the player's feet.</summary>
    static readonly Vector3 AimOffset = new(0f, 0.5f, 0f);
    const float ShotRange = 100f;
    /// <summary>Path left before a walker or a runner counts as arrived.</summary>
    const float ArriveDistance = 7f;
    /// <summary>A follower in range whose path is at least this long gives up on it and picks a point nearer the player.</summary>
    const float FollowerDetour = 50f;
    const string StateParameter = "State_ID";
    static readonly string[] HitTriggers = { "Hitted_1", "Hitted_2", "Hitted_3" };

    enum Mode { Start, Idle, Patrol, Wait, Search, Run, Chase, Fire, Reacting, Frozen, MatchOver, Dead }

    [NonSerialized] Mode _mode = Mode.Start;
    [NonSerialized] FPSPlayer _player;
    [NonSerialized] HumanoidRig _rig;
    [NonSerialized] float _sinceAlert;
    [ThreadStatic] static Kits.Fps.ClipPicker _shoutPicker;
    static Kits.Fps.ClipPicker _shouts => _shoutPicker ??= new();
    [NonSerialized] EnemyVoice _voice;
    EnemyVoice Voice => _voice != null ? _voice : _voice = GetComponent<EnemyVoice>();
    [NonSerialized] EnemyReload _reload;
    EnemyReload Reloader => _reload != null ? _reload : _reload = GetComponent<EnemyReload>();

    /// <summary>Waypoint the enemy is heading for, or its own position when it has none.</summary>
    Vector3 CurrentWaypoint => _totalWaypoints.Count > 0 ? _totalWaypoints[Math.Clamp(indexOfPosition, 0, _totalWaypoints.Count - 1)] : transform.position;

    protected override void Start()
    {
        if (wayPoints != null)
            for (int i = 0; i < wayPoints.childCount; i++) totalWaypoints.Add(wayPoints.GetChild(i));
        if (totalWaypoints.Count > 0)
        {
            _totalWaypoints.Clear();
            foreach (var w in totalWaypoints) _totalWaypoints.Add(w != null ? w.position : transform.position);
        }
        gameplayController = SceneSingle<GameplayController>.Find();
        Audios = GetComponent<AudioSource>();
        if (model != null) _rig = model.GetComponent<HumanoidRig>();
        if (model != null && _corpse == null) _corpse = MakeCorpse(active: false);
        if (canAlertOther) setAlert();
        var overlay = OffScreenIndicators.Instance;
        if (overlay != null) overlay.AddIndicator(transform, OffScreenIndicators.Enemy);
        Mykills = 0;
    }

    // ----- operations for the scene and the hit zones -----

    /// <summary>Raises the alert: one shout, and the player becomes the target.</summary>
    public void setAlert()
    {
        if (isAlerted) return;
        // At random, but never the shout heard last: a squad alerted together does not echo one clip.
        if (Audios != null && AlertDialogues is { Length: > 0 })
            Audios.PlayOneShot(_shouts.Next(AlertDialogues, Rand.value));
        isAlerted = true;
        if (Debug.VerboseEnabled) Debug.Verbose($"{Who}: alerted");
        if (PlayerTarget == null)
        {
            var player = SceneSingle<FPSPlayer>.Find();
            if (player != null)
            {
                PlayerTarget = player.transform;
                _player = player;
                if (_AlertBehave == AlertBehave.FOLLOWER)
                {
                    tempPose = getRandomPoint(5f);
                    Retarget(tempPose);
                }
            }
        }
    }

    /// <summary>A hit of <paramref name="_dmg"/>; the direction and a head zone's tag only shape the figure's flinch.</summary>
    public void ApplyDamage(float _dmg, Vector3 _dir, string _hittedOn)
    {
        if (isDead) return;
        Health -= _dmg;
        if (_rig != null) _rig.HitFrom(_dir, _hittedOn == "Head");
        if (Health <= 0f)
        {
            OnDead(_dir);
            isDead = true;
        }
        if (!isAlerted) setAlert();
        else if (!isDead && Voice != null && Kits.Fps.SoundDice.value < 0.6f) Voice.Say(VoiceLine.Hit);
        hit = HitTriggers[Rand.Range(0, HitTriggers.Length)];
        if (animator != null) animator.SetTrigger(hit);
    }

    public void setFreez(bool value) => CanFreez = value;

    public bool getAlert() => isAlerted;

    public bool canAlertOthers() => canAlertOther;

    /// <summary>Asks the in-level controller to refresh the HUD.</summary>
    public void call() => GameplayController.updateCall = true;

    // ----- every frame -----

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var gm = GameManager.instance;
        // Nobody fights while the player is still reading the briefing.
        bool briefing = gm != null && gm.BriefingUp;
        if (isAlerted && !briefing) _sinceAlert += dt;

        if (CanFire && !CanFreez && !briefing) FiringStep(dt);

        if (gm != null && (gm.gameState == GameState.Completed || gm.gameState == GameState.Failed))
        {
            CanFire = false;
            isAlerted = true;
            doIdle();
            if (agent != null) agent.destination = transform.position;
            Enter(Mode.MatchOver, gm.gameState == GameState.Completed ? "the match is won" : "the match is lost");
            return;
        }

        if (isDead) return;

        if (CanFreez || briefing || InHitReactionEnd())
        {
            Halt();
            Enter(CanFreez || briefing ? Mode.Frozen : Mode.Reacting, CanFreez ? "frozen" : briefing ? "the player is reading the briefing" : "hit reaction");
            return;
        }

        if (animator != null) animator.SetFloat(StateParameter, StateID);

        if (!isAlerted)
        {
            if (_StartBehave == StartBehave.IDLE)
            {
                doIdle();
                Enter(Mode.Idle, "standing guard");
                return;
            }
            if (Remaining >= ArriveDistance)
            {
                doWalk();
                Enter(Mode.Patrol, "walking to the next waypoint");
                return;
            }
            stayTimer += dt;
            if (stayTimer >= StayTime)
            {
                stayTimer = 0f;
                AdvanceWaypoint();
                var w = CurrentWaypoint;
                if (agent != null && !Same(agent.destination, w)) agent.destination = w;
            }
            doIdle();
            Enter(Mode.Wait, "near the waypoint");
            return;
        }

        if (PlayerTarget == null)
        {
            var player = SceneSingle<FPSPlayer>.Find();
            if (player != null)
            {
                PlayerTarget = player.transform;
                _player = player;
                tempPose = getRandomPoint(5f);
                Retarget(tempPose);
            }
            Enter(Mode.Search, player != null ? "found the player" : "no player in the scene");
            return;
        }

        if (_AlertBehave == AlertBehave.WAYPOINTS)
        {
            if (Remaining >= ArriveDistance)
            {
                doRun();
                CanFire = false;
                Enter(Mode.Run, "running to cover");
                return;
            }
            shootTimer += dt;
            if (shootTimer < ShootTime)
            {
                doShoot(true);
                Enter(Mode.Fire, "at cover");
            }
            else
            {
                shootTimer = 0f;
                AdvanceWaypoint();
                var w = CurrentWaypoint;
                if (agent != null && !Same(agent.destination, w)) agent.destination = w;
                // A cover far enough off to run to leaves time to change magazines; a near one does not.
                var off = w - transform.position;
                bool runs = off.X * off.X + off.Z * off.Z >= ArriveDistance * ArriveDistance;
                if (runs && Reloader != null) Reloader.Begin(Voice, Kits.Fps.SoundDice.value < 0.35f);
                Enter(Mode.Run, "burst over, next cover");
            }
            return;
        }

        var target = PlayerTarget.position;
        float d = Vector3.Distance(target, transform.position);
        if (d >= ShootingDistance)
        {
            doRun();
            CanFire = false;
            if (agent != null && !Same(agent.destination, target)) agent.destination = target;
            Enter(Mode.Chase, "the player is out of range");
        }
        else if (Remaining >= FollowerDetour)
        {
            doRun();
            CanFire = false;
            if (agent != null && !Same(agent.destination, tempPose))
            {
                tempPose = getRandomPoint(2f);
                agent.destination = tempPose;
            }
            Enter(Mode.Run, "the way round is long");
        }
        else
        {
            shootTimer += dt;
            if (shootTimer < ShootTime)
            {
                doShoot(true);
                Enter(Mode.Fire, "the player is in range");
            }
            else
            {
                shootTimer = 0f;
                tempPose = getRandomPoint(2f);
                Retarget(tempPose);
                Enter(Mode.Run, "burst over, moving closer");
            }
        }
    }

    // The line to the player is looked at every few frames, staggered over the enemies, and always on a frame
    // that would fire: no shot lands without a clear line in its own frame. Between looks the fire counter goes
    // by the last one, so a burst starts or pauses at most that many frames off, which no player can see.
    const int SightEvery = 4;
    [NonSerialized] int _sightFrame = int.MinValue, _firingFrame = int.MinValue;
    [NonSerialized] bool _sightClear;
    [NonSerialized] Collider _sightHit;

    void FiringStep(float dt)
    {
        if (PlayerTarget == null || muzzle == null) return;
        int frame = Time.frameCount;
        // A firing step that did not run last frame looks afresh: the last look may be from another place.
        bool looked = false;
        if (_firingFrame != frame - 1 || (frame + GetInstanceID()) % SightEvery == 0 || frame - _sightFrame >= SightEvery)
        {
            Look(frame);
            looked = true;
        }
        _firingFrame = frame;
        if (!_sightClear) return;

        var level = Difficulty.Current;
        if (_sinceAlert < reactionTime * level.reaction) return;
        if (!looked && _fireRateCounter + dt >= FireRate * level.reaction)
        {
            Look(frame);
            if (!_sightClear) return;
        }
        _fireRateCounter += dt;
        if (_fireRateCounter >= FireRate * level.reaction)
        {
            _fireRateCounter = 0f;
            if (Audios != null && FireSound != null) Audios.PlayOneShot(FireSound);
            if (Reloader != null) Reloader.Cancel();
            muzzle.SetActive(true);
            if (_rig != null) _rig.Kick();
            var player = PlayerOf(_sightHit);
            // Draw a chance only when a shot can miss, so sure shots leave the random sequence alone.
            float chance = Math.Min(1f, accuracy * level.accuracy);
            bool lands = chance >= 1f || Rand.value < chance;
            if (player != null && lands)
            {
                player.ApplyDamage(PlayerDamageApply * level.damage, null, false);
                // The player sees where the hit came from.
                CombatFeedback.Current?.Damaged(transform.position);
            }
        }
        else muzzle.SetActive(false);
    }

    /// <summary>The aim ray from the muzzle: whether its first hit is the player.</summary>
    void Look(int frame)
    {
        _sightFrame = frame;
        _sightClear = false;
        var from = muzzle.transform.position;
        var aim = PlayerTarget.position + AimOffset - from;
        if (aim.LengthSquared() < 1e-8f) return;
        if (!Physics.Raycast(from, Vector3.Normalize(aim), out OnHit, ShotRange, Physics.DefaultRaycastLayers)) return;
        if (OnHit.collider == null || !OnHit.collider.CompareTag("Player")) return;
        _sightHit = OnHit.collider;
        _sightClear = true;
    }

    FPSPlayer PlayerOf(Collider c)
    {
        var p = c.gameObject.GetComponentInParent<FPSPlayer>();
        if (p != null) return p;
        if (_player == null && PlayerTarget != null) _player = PlayerTarget.gameObject.GetComponentInParent<FPSPlayer>();
        if (_player == null) _player = SceneSingle<FPSPlayer>.Find();
        return _player;
    }

    bool InHitReactionEnd()
    {
        if (animator == null || hit.Length == 0) return false;
        var s = animator.GetCurrentAnimatorStateInfo(0);
        return s.IsName(hit) && s.normalizedTime > 0.9f;
    }

    float Remaining => agent != null ? agent.remainingDistance : 0f;

    // ----- steps -----

    void Blend(float v)
    {
        StateID = Math.Clamp(Mathf.Lerp(StateID, v, Time.deltaTime * speedOfchange), 0f, v);
    }

    void Halt()
    {
        if (agent == null || agent.speed == 0f) return;
        agent.speed = 0f;
        agent.acceleration = 100f;
        agent.Stop();
        agent.velocity = Vector3.Zero;
    }

    void Move(float speed)
    {
        if (agent == null) return;
        if (agent.speed != speed)
        {
            agent.speed = speed;
            agent.acceleration = 8f;
            agent.Resume();
        }
        Turn(agent.desiredVelocity);
    }

    void Turn(Vector3 toward)
    {
        // A zero direction has no facing; the body keeps the one it has.
        if (model == null || toward.LengthSquared() < 1e-10f) return;
        var t = model.transform;
        t.rotation = Quaternion.Slerp(t.rotation, Quaternion.LookRotation(toward), Mathf.Clamp01(2f * Time.deltaTime * speedOfchange));
    }

    void doIdle()
    {
        Blend(0f);
        Halt();
    }

    void doWalk()
    {
        Blend(1f);
        Move(walkSpeed);
    }

    void doRun()
    {
        Blend(2f);
        Move(runSpeed);
    }

    void doShoot(bool canShoot)
    {
        CanFire = canShoot;
        if (!canShoot) return;
        Blend(3f);
        if (PlayerTarget != null)
        {
            var to = PlayerTarget.position - transform.position;
            to.Y = 0f;
            Turn(to);
        }
        Halt();
    }

    void doReload() { }

    Vector3 getRandomPoint(float radius)
    {
        var centre = PlayerTarget != null ? PlayerTarget.position : transform.position;
        var p = centre + Rand.insideUnitSphere * radius;
        NavMesh.SamplePosition(p, out var found, radius, 1);
        return found.position;
    }

    /// <summary>Sets the destination and, if the agent reports another one, asks once more.</summary>
    void Retarget(Vector3 p)
    {
        if (agent == null) return;
        agent.destination = p;
        if (!Same(agent.destination, p)) agent.destination = p;
    }

    void AdvanceWaypoint()
    {
        int n = _totalWaypoints.Count;
        if (isRandom) indexOfPosition = Rand.Range(0, Math.Max(n, 1));
        else
        {
            indexOfPosition++;
            if (indexOfPosition >= n) indexOfPosition = 0;
        }
    }

    static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    // ----- death -----

    void OnDead(Vector3 dir)
    {
        var overlay = OffScreenIndicators.Instance;
        if (overlay != null) overlay.RemoveIndicator(transform);
        if (GameManager.instance != null) GameManager.instance.updateTerroristKills();
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(rewardOnEnimiDead());
            Invoke(nameof(LeaveCorpse), CorpseDelay);
        }
        giveReward = true;
        if (_rig != null) _rig.deathVariety = Rand.value;
        if (animator != null) animator.Play("Dead");
        var cue = GameObject.Find("EnemyDeath");
        if (cue != null)
        {
            var src = cue.GetComponent<AudioSource>();
            if (src != null)
            {
                EnemyVoice.NextDeathCue(src);
                src.Play();
            }
        }
        GameplayController.deadCounter--;
        Mykills++;
        Destroy(gameObject, 2f);
        deadCount++;
        PlayerPrefs.SetInt(SavedKeys.DeadEnimies, deadCount);
        GameplayController.updateCall = true;
        Enter(Mode.Dead, "health used up");
    }

    // Shared by every enemy of a thread's game: a death fills it and empties it again.
    [ThreadStatic] static List<Collider> _colliderScratchOfThread;
    static List<Collider> _colliderScratch => _colliderScratchOfThread ??= new List<Collider>(32);

    /// <summary>Seconds the fallen body lies after the enemy itself is gone.</summary>
    public const float CorpseSeconds = 3f;

    // The enemy goes 2 seconds after death, barely after the body lands; the body is handed to a silent corpse
    // just before, so it lies a while longer (the death cue has already sounded).
    // A delayed call rather than a routine: a death makes no routine object for it.
    void LeaveCorpse()
    {
        if (model == null || this == null || !gameObject.activeInHierarchy) return;
        // The corpse was made asleep with the enemy, so a death in play builds no object. It wakes before it
        // takes the body: a body that went inactive would wake its animator standing up again.
        var go = _corpse != null ? _corpse : MakeCorpse(active: true);
        _corpse = null;
        go.transform.SetPositionAndRotation(transform.position, transform.rotation);
        go.SetActive(true);
        model.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch) c.enabled = false;
        _colliderScratch.Clear();
        model.transform.SetParent(go.transform, true);
    }

    const float CorpseDelay = 1.9f;
    [NonSerialized] GameObject _corpse;

    static GameObject MakeCorpse(bool active)
    {
        var go = new GameObject("Corpse");
        go.SetActive(active);
        go.AddComponent<TerroristDead>().deadTime = CorpseSeconds;
        return go;
    }

    // An enemy that goes without dying (the level ends, a wave is cleared away) takes its unused corpse along.
    protected override void OnDestroy()
    {
        if (_corpse != null) Destroy(_corpse);
        _corpse = null;
    }

    // A routine object made with the enemy (see RewardOnEnimiDead): a death makes no garbage for it.
    IEnumerator rewardOnEnimiDead() => _reward.Begin();

    // ----- trace -----

    string Who => name;

    void Enter(Mode next, string why)
    {
        if (next == _mode) return;
        if (Debug.VerboseEnabled) Debug.Verbose($"{Who}: {_mode} -> {next} ({why})");
        _mode = next;
    }
}
