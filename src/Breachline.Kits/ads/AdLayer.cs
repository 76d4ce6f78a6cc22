using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Ads;

/// <summary>
/// The ad network layer: one instance for the whole run that mediates between the networks of the ad
/// settings. It is created on first use as a scene object kept across scene loads; a copy placed in a
/// scene later removes itself. Every request returns at once; the only answer that comes back is the
/// completion of a rewarded video.
/// </summary>
public sealed class AdLayer : Behaviour
{
    /// <summary>The player's answer to the consent question: 1 accepted, 2 refused, absent when never asked.</summary>
    public const string ConsentKey = "ads.consent";

    readonly List<AdNetwork> _networks = new();
    AdNetwork _bannerNetwork;
    double _lastInterstitialClosedAt = double.NegativeInfinity;
    int _nextCard;
    bool _warnedUnconfigured;

    /// <summary>The layer of the running game, made on first use.</summary>
    public static AdLayer Instance
    {
        get
        {
            var sys = AdSystem.Require();
            if (sys.Layer != null) return sys.Layer;
            var go = new GameObject("AdLayer");
            var layer = go.AddComponent<AdLayer>();
            // Made during a scene build, the object is not woken until later: claim the place now.
            layer.Claim(sys);
            return sys.Layer;
        }
    }

    /// <summary>True while an interstitial or a rewarded video covers the game: it takes all clicks and keys
    /// (the input owner's overlay claim, <see cref="InputOwner.OverlayHoldsPointer"/>).</summary>
    public static bool IsShowingFullscreen => Runtime.Current?.FindSystem<AdSystem>()?.Layer is { } l && l != null && l.Fullscreen != null;

    /// <summary>Gives the layer its settings (the start-up code loads <c>content/ads.json</c>). Takes effect at <see cref="Initialize"/>.</summary>
    public static void Configure(AdSettings settings)
    {
        var sys = AdSystem.Require();
        if (sys.Layer != null && sys.Layer.IsInitialized)
            Debug.LogWarning("Ads: settings given after initialisation are not used until the next start.");
        sys.Settings = settings;
    }

    /// <summary>The settings in use (null when none were configured).</summary>
    public AdSettings Settings => AdSystem.Require().Settings;

    /// <summary>Drives fill and the percentage mediation; tests set a seeded one before <see cref="Initialize"/>.</summary>
    public Random Random { get; set; } = new();

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<AdNetwork> Networks => _networks;

    /// <summary>The stored consent answer; null when the player was never asked.</summary>
    public bool? StoredConsent => PlayerPrefs.GetInt(ConsentKey) switch { 1 => true, 2 => false, _ => null };

    /// <summary>Ads may be shown: initialised and not turned off in the settings.</summary>
    public bool AdsAllowed => IsInitialized && Settings is { Enabled: true };

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdFullscreen Fullscreen { get; private set; }
    /// <summary>The banner on screen, or null.</summary>
    public AdBanner Banner { get; private set; }

    protected override void Awake()
    {
        var sys = AdSystem.Require();
        if (sys.Layer != null && sys.Layer != this)
        {
            Destroy(gameObject);
            return;
        }
        Claim(sys);
    }

    void Claim(AdSystem sys)
    {
        if (sys.Layer == this) return;
        sys.Layer = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        Runtime.Current?.FindSystem<InputOwner>()?.Release(this);
        var sys = Runtime.Current?.FindSystem<AdSystem>();
        if (sys is not null && ReferenceEquals(sys.Layer, this)) sys.Layer = null;
    }

    // ----- consent and set-up -----

    /// <summary>
    /// Stores the player's answer and, once initialised, hands it to every network. A refusal means
    /// non-personalised ads: ads are still shown, but networks may use nothing about the player.
    /// </summary>
    public void SetUserConsent(bool accept)
    {
        PlayerPrefs.SetInt(ConsentKey, accept ? 1 : 2);
        if (!IsInitialized) return;
        foreach (var n in _networks) n.SetConsent(accept);
    }

    /// <summary>Sets up the configured networks with the stored consent (never asked counts as refused). Runs once; later calls do nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        var settings = Settings;
        if (settings is null)
        {
            if (!_warnedUnconfigured) Debug.LogWarning("Ads: no ad settings were given; no ads will be shown.");
            _warnedUnconfigured = true;
            return;
        }
        bool consent = StoredConsent ?? false;
        foreach (var ns in settings.Networks)
        {
            var network = Create(ns, settings);
            network.Initialize(consent, Random);
            _networks.Add(network);
        }
        Debug.Log($"Ads: {_networks.Count} network(s) ready ({string.Join(", ", _networks.Select(n => n.Name))}), "
                  + (consent ? "personalised" : "non-personalised") + (settings.Enabled ? "" : ", ads turned off in the settings"));
    }

    static AdNetwork Create(AdNetworkSettings ns, AdSettings all) => ns.Kind switch
    {
        LocalCardsNetwork.Kind => new LocalCardsNetwork(ns, all),
        // The settings reader lets only known kinds through.
        _ => throw new InvalidOperationException($"No network of kind '{ns.Kind}'"),
    };

    // ----- banners -----

    public bool IsBannerOnScreen() => Banner != null;

    public bool IsBannerAvailable() => AdsAllowed && _networks.Exists(n => n.IsReady(AdFormat.Banner));

    /// <summary>Where the banner sits in the window now, or null when none is shown (so screens can keep clear of it).</summary>
    public Rect? BannerRect => Banner is { } b ? b.RectFor(Screen.width, Screen.height) : null;

    /// <summary>Shows a banner from the network the mediation picks, when ads may be shown and none is on screen.</summary>
    public void ShowBanner(BannerPosition position, BannerType type)
    {
        if (!AdsAllowed || Banner != null) return;
        var n = Pick(AdFormat.Banner);
        if (n is null) return;
        n.Consume(AdFormat.Banner);
        Banner = n.CreateBanner(NextCard(), position, type);
        _bannerNetwork = n;
    }

    /// <summary>Hides the banners of all networks; nothing happens when none is shown.</summary>
    public void HideBanners()
    {
        foreach (var n in _networks) n.HideBanner();
        if (Banner == null) return;
        Banner = null;
        var shown = _bannerNetwork;
        _bannerNetwork = null;
        shown?.Reload(AdFormat.Banner);
    }

    // ----- interstitials and rewarded videos -----

    /// <summary>
    /// Seconds of real time since the session started, which the interstitial cap is kept on: the runtime's real
    /// time unless another clock is given (tests move one by hand).
    /// </summary>
    public IClock Clock { get; set; }

    double Now => Clock?.Now ?? Time.realtimeSinceStartupAsDouble;

    public bool IsInterstitialAvailable() =>
        AdsAllowed && Fullscreen == null && CapAllows() && _networks.Exists(n => n.IsReady(AdFormat.Interstitial));

    public bool IsRewardedVideoAvailable() => AdsAllowed && Fullscreen == null && _networks.Exists(n => n.IsReady(AdFormat.Rewarded));

    /// <summary>
    /// Shows an interstitial from the network the mediation picks, when ads may be shown, no full-screen ad
    /// is up and the frequency cap allows one (not in the session's first minutes, not again until the minimum
    /// interval since the last one closed has passed); else nothing. <paramref name="closed"/> runs when it closes.
    /// </summary>
    public void ShowInterstitial(Action closed = null)
    {
        if (!AdsAllowed || Fullscreen != null) return;
        if (!CapAllows())
        {
            Debug.Log("Ads: interstitial held back by the frequency cap");
            return;
        }
        var n = Pick(AdFormat.Interstitial);
        if (n is null) return;
        Present(n, AdFormat.Interstitial, n.CreateInterstitial(NextCard()), _ =>
        {
            _lastInterstitialClosedAt = Now;
            if (closed is not null) Report(() => closed());
        });
        Debug.Log($"Ads: interstitial from {n.Name}");
    }

    /// <summary>
    /// Shows a rewarded video from a network with one ready, picked by the mediation. When it closes,
    /// <paramref name="completed"/> gets true if it was watched to the end and false if it was closed
    /// early. When no video is shown, <paramref name="completed"/> is never called.
    /// </summary>
    public void ShowRewardedVideo(Action<bool> completed)
    {
        if (!AdsAllowed || Fullscreen != null) return;
        var n = Pick(AdFormat.Rewarded);
        if (n is null) return;
        Present(n, AdFormat.Rewarded, n.CreateRewarded(NextCard()), earned =>
        {
            Debug.Log(earned ? "Ads: rewarded video watched to the end" : "Ads: rewarded video closed early");
            if (completed is not null) Report(() => completed(earned));
        });
        Debug.Log($"Ads: rewarded video from {n.Name}");
    }

    bool CapAllows()
    {
        if (Settings is not { } s) return true;
        double now = Now;
        return now >= s.InterstitialStartDelay - 1e-6 && now - _lastInterstitialClosedAt >= s.InterstitialMinInterval - 1e-6;
    }

    AdNetwork Pick(AdFormat format) =>
        AdMediator.Pick(_networks, Settings.MediationOf(format), n => n.IsReady(format), n => n.Settings.Weight, Random);

    AdCard NextCard()
    {
        var cards = Settings.Cards;
        var card = cards[_nextCard % cards.Count];
        _nextCard = (_nextCard + 1) % cards.Count;
        return card;
    }

    void Present(AdNetwork n, AdFormat format, AdFullscreen ad, Action<bool> onClosed)
    {
        n.Consume(format);
        Fullscreen = ad;
        ShownFrame = Time.frameCount;
        TakeInput(true);
        ad.Finished = earned =>
        {
            // The layer is free again before the caller hears of it, so the callback may ask for the next ad.
            if (Fullscreen == ad)
            {
                Fullscreen = null;
                TakeInput(false);
            }
            n.Reload(format);
            onClosed(earned);
        };
    }

    /// <summary>The frame the current full-screen ad appeared in; the press that asked for it is not a press on it.</summary>
    internal int ShownFrame { get; private set; } = -1;

    // A full-screen ad holds the pointer and keys: the input owner frees the cursor and keeps them from the game
    // and its UI below until the ad closes, then hands them back to whoever claims them then.
    void TakeInput(bool take)
    {
        if (Runtime.Current is null) return;
        if (take) InputOwner.Current.Claim(this, InputReceiver.Overlay);
        else InputOwner.Current.Release(this);
    }

    // A caller's failure must not stop the frame nor leave the layer stuck.
    static void Report(Action call)
    {
        try { call(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ----- the player's hand on a full-screen ad (and what the input layer calls) -----

    /// <summary>A click at a window position; true when a full-screen ad took it (it takes every click while up).</summary>
    public bool Click(Vector2 position)
    {
        if (Fullscreen is not { } ad) return false;
        ad.Click(position);
        return true;
    }

    /// <summary>Closes the full-screen ad if it may be closed now (a card after its delay; a video at any time).</summary>
    public bool Close() => Fullscreen is { } ad && ad.Close();

    /// <summary>Esc on a full-screen ad.</summary>
    public void Back() => Fullscreen?.Back();

    /// <summary>Enter on a full-screen ad.</summary>
    public void Confirm() => Fullscreen?.Confirm();

    internal void Tick(float realDt)
    {
        foreach (var n in _networks) n.Tick(realDt);
        Fullscreen?.Update(realDt);
    }

    internal void Draw(IRenderer r)
    {
        Banner?.Draw(r);
        Fullscreen?.Draw(r);
    }
}
