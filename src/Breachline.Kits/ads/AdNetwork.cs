namespace Breachline.Kits.Ads;

/// <summary>
/// One ad network behind the layer. It loads one ad per format; a load brings an ad with the chance of
/// the network's fill for that format. A shown ad is used up and the next one is loaded when it closes;
/// a load without fill is asked again after the settings' retry seconds.
/// </summary>
public abstract class AdNetwork
{
    readonly bool[] _ready = new bool[3];
    readonly float[] _retryIn = new float[3];
    readonly int[] _shown = new int[3];
    Random _random;

    protected AdNetwork(AdNetworkSettings settings, AdSettings all)
    {
        Settings = settings;
        All = all;
    }

    public AdNetworkSettings Settings { get; }
    protected AdSettings All { get; }
    public string Name => Settings.Name;
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Whether the player agreed to personalised ads. Without consent (refused, or never asked) the network
    /// serves non-personalised ads only; the local networks use nothing about the player either way, so on
    /// the desktop this changes nothing on screen, but the answer is kept and handed on as a real network needs it.
    /// </summary>
    public bool Personalised { get; private set; }

    /// <summary>How many ads of a format this network has shown.</summary>
    public int ShownCount(AdFormat format) => _shown[(int)format];

    public bool IsReady(AdFormat format) => IsInitialized && _ready[(int)format];

    internal void Initialize(bool consent, Random random)
    {
        if (IsInitialized) return;
        _random = random;
        Personalised = consent;
        IsInitialized = true;
        OnInitialize();
        for (int f = 0; f < 3; f++) Load((AdFormat)f);
    }

    internal void SetConsent(bool consent)
    {
        Personalised = consent;
        OnConsentChanged(consent);
    }

    /// <summary>Real time passes: loads that found no fill are asked again when their wait runs out.</summary>
    internal void Tick(float realDt)
    {
        if (!IsInitialized || All.RetrySeconds <= 0) return;
        for (int f = 0; f < 3; f++)
        {
            if (_ready[f] || _retryIn[f] <= 0) continue;
            _retryIn[f] -= realDt;
            if (_retryIn[f] <= 0) Load((AdFormat)f);
        }
    }

    /// <summary>Marks the ad of <paramref name="format"/> as used; the next one loads when it has closed.</summary>
    internal void Consume(AdFormat format)
    {
        _ready[(int)format] = false;
        _retryIn[(int)format] = 0;
        _shown[(int)format]++;
    }

    /// <summary>Loads the next ad of a format once the shown one has closed.</summary>
    internal void Reload(AdFormat format) => Load(format);

    void Load(AdFormat format)
    {
        float fill = Settings.FillOf(format);
        // Fills of exactly 0 and 1 take no draw, so they do not disturb a seeded sequence.
        bool got = fill >= 1f || (fill > 0f && _random.NextDouble() < fill);
        _ready[(int)format] = got;
        _retryIn[(int)format] = got ? 0 : All.RetrySeconds;
    }

    protected virtual void OnInitialize() { }
    protected virtual void OnConsentChanged(bool consent) { }

    /// <summary>The full-screen ad for an interstitial; the layer presents it and reports its closing.</summary>
    internal abstract AdFullscreen CreateInterstitial(AdCard card);
    /// <summary>The full-screen rewarded video.</summary>
    internal abstract AdFullscreen CreateRewarded(AdCard card);
    /// <summary>The banner to show.</summary>
    internal abstract AdBanner CreateBanner(AdCard card, BannerPosition position, BannerType type);
    /// <summary>Takes this network's banner off the screen, if it shows one.</summary>
    internal virtual void HideBanner() { }
}

/// <summary>
/// The desktop's network: the game's own promo cards, drawn in the game's window. It makes no network
/// traffic at all; its identifiers in the settings are kept only so the file has one shape on every platform.
/// </summary>
public sealed class LocalCardsNetwork : AdNetwork
{
    public const string Kind = "local-cards";

    internal LocalCardsNetwork(AdNetworkSettings settings, AdSettings all) : base(settings, all) { }

    internal override AdFullscreen CreateInterstitial(AdCard card) => new InterstitialCard(card, All.CardCloseDelay);
    internal override AdFullscreen CreateRewarded(AdCard card) => new RewardedVideo(card, All.RewardedSeconds);
    internal override AdBanner CreateBanner(AdCard card, BannerPosition position, BannerType type) => new AdBanner(card, position, type);
}
