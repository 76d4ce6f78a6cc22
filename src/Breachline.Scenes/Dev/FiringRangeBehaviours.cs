using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Ads;
using Breachline.Kits.Fps;
using Breachline.Kits.Indicators;
using Breachline.Kits.Touch;

namespace Breachline.Scenes.Dev;

/// <summary>
/// A pop-up target: takes hits on its zones, counts them, falls back when its health is gone and stands up
/// again a few seconds later. A lamp on its post lights up when nearby gunfire or a blast alerts it.
/// </summary>
public sealed class RangeTarget : Behaviour
{
    public float maxHealth = 100f;
    public float health = 100f;
    public float resetDelay = 3f;
    /// <summary>The board that falls back (pivots at the top of the post).</summary>
    public Transform hinge;
    public MeshRenderer lamp;
    public Material lampOff, lampOn;
    /// <summary>Marked on the off-screen overlay (targets behind the player).</summary>
    public bool marked;

    public float totalDamage;
    public int hits, alerts, downs;

    [NonSerialized] float _fall, _downFor, _lampFor;
    [NonSerialized] bool _down;

    public bool isDown => _down;

    protected override void Start()
    {
        if (marked && OffScreenIndicators.Instance != null) OffScreenIndicators.Instance.AddIndicator(transform, OffScreenIndicators.Enemy);
    }

    public void TakeHit(float dmg, bool head, Vector3 at)
    {
        if (_down || !(dmg > 0f)) return;
        float d = head ? dmg * 2f : dmg;
        health -= d;
        totalDamage += d;
        hits++;
        RangeLabels.Pop(at, (head ? "HEAD " : "") + Mathf.RoundToInt(d).ToString(CultureInfo.InvariantCulture),
            head ? new Color(1f, 0.35f, 0.25f) : new Color(1f, 0.92f, 0.4f));
        if (health > 0f) return;
        _down = true;
        _downFor = 0f;
        downs++;
        RangeLabels.Pop(at + Vector3.UnitY * 0.35f, "DOWN", new Color(1f, 0.5f, 0.2f));
    }

    public void Alert()
    {
        alerts++;
        _lampFor = 1.2f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_lampFor > 0f) _lampFor -= dt;
        if (lamp != null) lamp.material = _lampFor > 0f ? lampOn : lampOff;
        if (_down)
        {
            _downFor += dt;
            if (_downFor >= resetDelay)
            {
                _down = false;
                health = maxHealth;
            }
        }
        _fall = Mathf.MoveTowards(_fall, _down ? 1f : 0f, dt * (_down ? 6f : 3f));
        if (hinge != null) hinge.localRotation = Quaternion.Euler(82f * _fall * _fall, 0f, 0f);
    }
}

/// <summary>One plate of a target (body or head) as a hit zone of the weapons.</summary>
public sealed class RangeTargetZone : Behaviour, IHitZone
{
    public RangeTarget target;
    public bool head;

    public void ApplyDamage(float dmg, Vector3 dir)
    {
        if (target != null) target.TakeHit(dmg, head, transform.position + Vector3.UnitY * 0.25f);
    }

    public void setAlerted()
    {
        if (target != null && !head) target.Alert();
    }
}

/// <summary>Slides its object back and forth along x between two offsets (a running target).</summary>
public sealed class RangeMover : Behaviour
{
    public float from = -4f, to = 4f, speed = 2f;
    [NonSerialized] float _t;
    [NonSerialized] Vector3 _origin;

    protected override void Start() => _origin = transform.position;

    protected override void Update()
    {
        _t += Time.deltaTime * speed / MathF.Max(0.1f, to - from);
        float k = Mathf.PingPong(_t, 1f);
        k = k * k * (3f - 2f * k);
        transform.position = _origin + new Vector3(Mathf.Lerp(from, to, k), 0f, 0f);
    }
}

/// <summary>A red barrel that blows up when shot enough, and is set back in place a while later.</summary>
public sealed class RangeBarrel : Behaviour, IHitZone
{
    public float toughness = 30f;
    public float respawn = 8f;
    public Explosive explosive;
    public GameObject body;
    public Collider solid;

    [NonSerialized] float _taken, _gone;
    [NonSerialized] bool _blown;

    public bool blown => _blown;

    public void ApplyDamage(float dmg, Vector3 dir)
    {
        if (_blown || !(dmg > 0f)) return;
        _taken += dmg;
        if (_taken < toughness) return;
        _blown = true;
        _gone = 0f;
        // Out of the world before the blast looks for what it reaches, so it does not hit itself.
        if (solid != null) solid.enabled = false;
        if (body != null) body.SetActive(false);
        if (explosive != null) explosive.Explode();
    }

    public void setAlerted() { }

    protected override void Update()
    {
        if (!_blown) return;
        _gone += Time.deltaTime;
        if (_gone < respawn) return;
        _blown = false;
        _taken = 0f;
        if (solid != null) solid.enabled = true;
        if (body != null) body.SetActive(true);
        if (explosive != null) explosive.Rearm();
    }
}

/// <summary>A box of ammunition: using it fills every carried weapon's reserve and the grenades.</summary>
public sealed class RangeAmmoBox : Behaviour, IPickupItem
{
    public PlayerWeapons weapons;
    public bool marked;
    public int uses;

    protected override void Start()
    {
        if (marked && OffScreenIndicators.Instance != null) OffScreenIndicators.Instance.AddIndicator(transform, OffScreenIndicators.Pickup);
    }

    public string getNameOfItem() => "Ammunition box";

    void PickUpItem()
    {
        if (weapons == null) return;
        uses++;
        foreach (var go in weapons.weaponOrder)
        {
            var w = go != null ? go.GetComponent<WeaponBehavior>() : null;
            if (w != null && w.haveWeapon) w.ammo = w.maxAmmo;
        }
        var g = weapons.grenadeWeapon;
        if (g != null)
        {
            g.haveWeapon = true;
            g.ammo = g.maxAmmo;
        }
        FpsAudio.PlayClipAt(SoundLibrary.Pickup, transform.position, 0.8f, 1f, 1f, 1f, 30f);
        RangeLabels.Pop(transform.position + Vector3.UnitY * 0.5f, "AMMO FULL", new Color(0.5f, 1f, 0.55f));
    }
}

/// <summary>
/// Words in the world drawn on the screen: numbers that rise from a hit and fade, and fixed labels such as the
/// lane distances. Drawn under the scope and the canvases.
/// </summary>
public sealed class RangeLabels : EngineSystem
{
    public override int Order => -9300;

    struct Popup
    {
        public Vector3 at;
        public string text;
        public Color color;
        public float age;
    }

    readonly List<Popup> _popups = new();
    readonly List<(Vector3 at, string text, float size)> _fixed = new();
    readonly List<(RangeTarget target, Vector3 offset)> _boards = new();

    public float popupLife = 1.1f;

    static RangeLabels Current => Runtime.Current?.GetSystem<RangeLabels>();

    public static void Pop(Vector3 at, string text, Color color) =>
        Current?._popups.Add(new Popup { at = at + new Vector3(Rand.Range(-0.1f, 0.1f), 0f, 0f), text = text, color = color });

    public static void Fixed(Vector3 at, string text, float size = 18f) => Current?._fixed.Add((at, text, size));

    /// <summary>Keeps a target's score over it: damage taken and hits.</summary>
    public static void Board(RangeTarget target, Vector3 offset) => Current?._boards.Add((target, offset));

    public override void OnUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = _popups.Count - 1; i >= 0; i--)
        {
            var p = _popups[i];
            p.age += dt;
            if (p.age >= popupLife) _popups.RemoveAt(i);
            else _popups[i] = p;
        }
    }

    public override void OnSceneUnloading()
    {
        _popups.Clear();
        _fixed.Clear();
        _boards.Clear();
    }

    public override void OnDrawUI(IRenderer r)
    {
        var cam = Camera.main;
        if (cam == null) return;
        float k = r.Height / 720f;
        foreach (var (at, text, size) in _fixed) Label(r, cam, at, text, size * k, new Color(1f, 1f, 1f, 0.85f), true);
        for (int i = 0; i < _boards.Count; i++)
        {
            var (t, offset) = _boards[i];
            if (t == null || t.hits == 0) continue;
            string s = string.Create(CultureInfo.InvariantCulture, $"{t.totalDamage:0} dmg / {t.hits} hits");
            var col = t.isDown ? new Color(1f, 0.55f, 0.25f, 0.95f) : new Color(0.85f, 0.95f, 1f, 0.9f);
            Label(r, cam, t.transform.position + offset, s, 15f * k, col, true);
        }
        foreach (var p in _popups)
        {
            float f = p.age / popupLife;
            var c = p.color;
            c.a = 1f - f * f;
            Label(r, cam, p.at + Vector3.UnitY * (0.6f * f), p.text, (22f + 6f * (1f - f)) * k, c, true);
        }
    }

    static void Label(IRenderer r, Camera cam, Vector3 world, string text, float size, Color color, bool shadow)
    {
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0.2f || s.Z > 160f) return;
        // Far labels shrink a little so a lane of them reads as depth.
        float px = MathF.Max(9f, size * Math.Clamp(12f / s.Z, 0.55f, 1.15f));
        var m = r.MeasureTextStyled(text, px, true);
        var at = new Vector2(s.X - m.X * 0.5f, s.Y - m.Y * 0.5f);
        if (at.X < -m.X || at.X > r.Width || at.Y < -m.Y || at.Y > r.Height) return;
        if (shadow) r.DrawTextStyled(text, at + new Vector2(1.5f, 1.5f), px, new Color(0f, 0f, 0f, color.a * 0.7f), true);
        r.DrawTextStyled(text, at, px, color, true);
    }
}

/// <summary>
/// The range's heads-up panel and keys: weapon and ammunition, grenades, slow motion and score; T slow motion,
/// F1 an interstitial, F2 the banner, F3 a rewarded video (the on-screen buttons do the same), H shows or hides the
/// on-screen controls, Esc pause.
/// </summary>
public sealed class RangeHud : Behaviour
{
    public PlayerWeapons weapons;
    public RangeInput input;
    public FPSPlayer player;
    public TouchControls controls;
    public Text weaponText, ammoText, infoText, messageText, pauseText;
    /// <summary>The panel and buttons of the top left, moved down while a banner covers the top.</summary>
    public RectTransform topLeft;
    public List<RangeTarget> targets = new();

    [NonSerialized] float _messageFor;
    [NonSerialized] bool _paused;

    public void Message(string text, float seconds = 3f)
    {
        if (messageText == null) return;
        messageText.text = text;
        _messageFor = seconds;
    }

    public void Interstitial()
    {
        var ads = AdLayer.Instance;
        if (!ads.IsInterstitialAvailable()) { Message("No interstitial ready"); return; }
        ads.ShowInterstitial(() => Message("Interstitial closed"));
    }

    public void ToggleBanner()
    {
        var ads = AdLayer.Instance;
        if (ads.IsBannerOnScreen()) { ads.HideBanners(); Message("Banner hidden"); }
        else if (ads.IsBannerAvailable()) { ads.ShowBanner(BannerPosition.Top, BannerType.SmartBanner); Message("Banner shown"); }
        else Message("No banner ready");
    }

    public void Rewarded()
    {
        var ads = AdLayer.Instance;
        if (!ads.IsRewardedVideoAvailable()) { Message("No rewarded video ready"); return; }
        ads.ShowRewardedVideo(earned =>
        {
            if (!earned) { Message("Closed early: no reward"); return; }
            var g = weapons != null ? weapons.grenadeWeapon : null;
            if (g != null)
            {
                g.haveWeapon = true;
                g.ammo = g.maxAmmo;
            }
            Message("Reward: grenades refilled");
        });
    }

    public void ToggleSlowMotion()
    {
        if (input == null) return;
        input.ToggleSlowMotion();
        Message(input.slowMotion ? "Slow motion on" : "Slow motion off", 1.5f);
    }

    public void TogglePause()
    {
        _paused = !_paused;
        Time.timeScale = _paused ? 0f : 1f;
        if (pauseText != null) pauseText.gameObject.SetActive(_paused);
    }

    protected override void Update()
    {
        if (!AdLayer.IsShowingFullscreen)
        {
            if (Input.GetKeyDown(KeyCode.H) && controls != null) controls.SetUIMode(!controls.UIMode);
            if (Input.GetKeyDown(KeyCode.F1)) Interstitial();
            if (Input.GetKeyDown(KeyCode.F2)) ToggleBanner();
            if (Input.GetKeyDown(KeyCode.F3)) Rewarded();
        }
        if (topLeft != null)
        {
            var banner = AdLayer.Instance.BannerRect;
            float down = banner is { } b && b.y < Screen.height * 0.5f ? (b.y + b.height) * 720f / MathF.Max(1, Screen.height) : 0f;
            topLeft.offsetMin = new Vector2(0f, down);
            topLeft.offsetMax = new Vector2(0f, down);
        }
        if (_messageFor > 0f && (_messageFor -= Time.unscaledDeltaTime) <= 0f && messageText != null) messageText.text = "";

        var w = weapons != null ? weapons.CurrentWeaponBehavior : null;
        if (w != null && w.definition != null && weaponText != null)
        {
            weaponText.text = w.definition.displayName + (w.isReloading ? "  reloading" : "");
            ammoText.text = string.Create(CultureInfo.InvariantCulture, $"{w.bulletsLeft} / {w.ammo}");
        }
        if (infoText != null)
        {
            int hits = 0;
            float dmg = 0f;
            foreach (var t in targets)
                if (t != null) { hits += t.hits; dmg += t.totalDamage; }
            var g = weapons != null ? weapons.grenadeWeapon : null;
            infoText.text = string.Create(CultureInfo.InvariantCulture,
                $"Grenades {(g != null && g.haveWeapon ? g.ammo : 0)}   Slow motion {(input != null && input.slowMotion ? "ON" : "off")}   x{Time.timeScale:0.00}\nHits {hits}   Damage {dmg:0}   HP {(player != null ? player.hitPoints : 0):0}");
        }
    }
}
