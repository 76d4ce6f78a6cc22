using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Breachline.Engine;

namespace Breachline.Kits.Ads;

/// <summary>
/// The ad settings of <c>content/ads.json</c>: which networks there are, how much of each format they
/// fill, how the layer chooses among them and how the local ads behave. Identifiers (app and unit ids)
/// live here and nowhere in code, and are never written to the log.
/// </summary>
public sealed class AdSettings
{
    /// <summary>Network kinds this build can set up.</summary>
    public static readonly IReadOnlyList<string> KnownKinds = new[] { LocalCardsNetwork.Kind };

    /// <summary>The file the settings came from (for messages).</summary>
    public string FileName { get; private init; }
    /// <summary>False turns every ad off whatever else is set.</summary>
    public bool Enabled { get; private init; }
    public AdMediation InterstitialMediation { get; private init; }
    public AdMediation RewardedMediation { get; private init; }
    public AdMediation BannerMediation { get; private init; }
    public IReadOnlyList<AdNetworkSettings> Networks { get; private init; }
    /// <summary>Real seconds after an interstitial closes before another may be shown (3 minutes unless set).</summary>
    public float InterstitialMinInterval { get; private init; }
    /// <summary>Real seconds from the start of the session in which no interstitial is shown (2 minutes unless set).</summary>
    public float InterstitialStartDelay { get; private init; }
    /// <summary>Real seconds a rewarded video must play to earn its reward.</summary>
    public float RewardedSeconds { get; private init; }
    /// <summary>Real seconds before an interstitial card can be closed.</summary>
    public float CardCloseDelay { get; private init; }
    /// <summary>Real seconds after a load without fill before the network asks again (0: not until the next show).</summary>
    public float RetrySeconds { get; private init; }
    /// <summary>The in-house promo cards the local networks show, in turn.</summary>
    public IReadOnlyList<AdCard> Cards { get; private init; }

    /// <summary>These settings with another interstitial cap (0 and 0: every request may show one).</summary>
    public AdSettings WithInterstitialCap(float minInterval, float startDelay)
    {
        if (!(minInterval >= 0) || !(startDelay >= 0)) throw new ArgumentOutOfRangeException(nameof(minInterval), "an interstitial cap is 0 seconds or more");
        return new AdSettings
        {
            FileName = FileName, Enabled = Enabled, Networks = Networks, Cards = Cards,
            InterstitialMediation = InterstitialMediation, RewardedMediation = RewardedMediation, BannerMediation = BannerMediation,
            RewardedSeconds = RewardedSeconds, CardCloseDelay = CardCloseDelay, RetrySeconds = RetrySeconds,
            InterstitialMinInterval = minInterval, InterstitialStartDelay = startDelay,
        };
    }

    public AdMediation MediationOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialMediation,
        AdFormat.Rewarded => RewardedMediation,
        _ => BannerMediation,
    };

    /// <summary>Reads and checks a settings file; throws <see cref="AdSettingsException"/> naming the file, the place and what is wrong.</summary>
    public static AdSettings Load(string path)
    {
        var doc = StrictJson.Load(path, AdSettingsJsonContext.Default.AdSettingsDocument, out var text, (p, e) => Problem(path, p, e));
        return Check(doc, text, path);
    }

    /// <summary>Checks settings given as text; <paramref name="fileName"/> names them in messages.</summary>
    public static AdSettings Parse(string json, string fileName) => Parse(Encoding.UTF8.GetBytes(json ?? ""), fileName);

    public static AdSettings Parse(ReadOnlySpan<byte> utf8, string fileName)
    {
        var doc = StrictJson.Read(utf8, AdSettingsJsonContext.Default.AdSettingsDocument, out var text, (p, e) => Problem(fileName, p, e));
        return Check(doc, text, fileName);
    }

    static AdSettingsException Problem(string fileName, JsonProblem p, System.Text.Json.JsonException e) =>
        new(fileName, p.Line, p.Pos, !p.WellFormed || p.Owner == "$" ? p.What : $"{JsonPlaces.Display(p.Owner)}: {p.What}", e);

    static AdSettings Check(AdSettingsDocument doc, JsonPlaces text, string fileName)
    {
        if (doc is null) throw new AdSettingsException(fileName, 1, 1, "holds null instead of an object");
        return new Checker(doc, text, fileName).Build();
    }

    /// <summary>The rules beyond the file's shape: known kinds, unique names, sane numbers, weights of 100.</summary>
    sealed class Checker(AdSettingsDocument doc, JsonPlaces text, string fileName)
    {
        AdSettingsException Fail(string path, string what)
        {
            var (line, pos) = text.Locate(path);
            return new AdSettingsException(fileName, line, pos, $"{JsonPlaces.Display(path)}: {what}");
        }

        public AdSettings Build()
        {
            var med = doc.Mediation ?? new MediationDocument();
            var im = Mediation(med.Interstitial, "$.mediation.interstitial");
            var rm = Mediation(med.Rewarded, "$.mediation.rewarded");
            var bm = Mediation(med.Banner, "$.mediation.banner");

            if (doc.Networks is null) throw Fail("$.networks", "must be a list of networks, not null");
            if (doc.Networks.Count == 0) throw Fail("$.networks", "lists no network (set \"enabled\": false to turn ads off)");
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            var networks = new List<AdNetworkSettings>();
            for (int i = 0; i < doc.Networks.Count; i++)
            {
                var n = doc.Networks[i];
                string p = $"$.networks[{i}]";
                if (n is null) throw Fail(p, "is null instead of a network");
                if (string.IsNullOrWhiteSpace(n.Name)) throw Fail(p + ".name", "a network needs a name");
                if (!names.Add(n.Name)) throw Fail(p + ".name", $"the name \"{n.Name}\" is used by an earlier network");
                if (!KnownKinds.Contains(n.Kind, StringComparer.Ordinal))
                    throw Fail(p + ".kind", $"unknown network kind \"{n.Kind}\" (known: {string.Join(", ", KnownKinds.Select(k => $"\"{k}\""))})");
                Fraction(n.InterstitialFill, p + ".interstitialFill");
                Fraction(n.RewardedFill, p + ".rewardedFill");
                Fraction(n.BannerFill, p + ".bannerFill");
                if (n.Weight < 0 || n.Weight > 100) throw Fail(p + ".weight", $"{n.Weight} is not a percentage from 0 to 100");
                networks.Add(new AdNetworkSettings(n.Name, n.Kind, n.AppId ?? "", n.InterstitialUnit ?? "", n.RewardedUnit ?? "", n.BannerUnit ?? "",
                    n.InterstitialFill, n.RewardedFill, n.BannerFill, n.Weight));
            }

            foreach (var (mode, path) in new[] { (im, "$.mediation.interstitial"), (rm, "$.mediation.rewarded"), (bm, "$.mediation.banner") })
            {
                if (mode != AdMediation.Percentage) continue;
                int sum = networks.Sum(n => n.Weight);
                if (sum != 100)
                    throw Fail(path, $"\"percentage\" needs network weights that add up to 100; they add up to {sum.ToString(CultureInfo.InvariantCulture)}");
            }

            NotNegative(doc.InterstitialMinInterval, "$.interstitialMinInterval");
            NotNegative(doc.InterstitialStartDelay, "$.interstitialStartDelay");
            NotNegative(doc.CardCloseDelay, "$.cardCloseDelay");
            NotNegative(doc.RetrySeconds, "$.retrySeconds");
            if (!(doc.RewardedSeconds > 0) || !float.IsFinite(doc.RewardedSeconds))
                throw Fail("$.rewardedSeconds", "a rewarded video must last more than 0 seconds");

            var cards = new List<AdCard>();
            if (doc.Cards is not null)
            {
                for (int i = 0; i < doc.Cards.Count; i++)
                {
                    var c = doc.Cards[i];
                    string p = $"$.cards[{i}]";
                    if (c is null) throw Fail(p, "is null instead of a card");
                    if (string.IsNullOrWhiteSpace(c.Title)) throw Fail(p + ".title", "a card needs a title");
                    Color accent = AdCard.DefaultAccent;
                    if (c.Accent is not null && !TryColor(c.Accent, out accent))
                        throw Fail(p + ".accent", $"\"{c.Accent}\" is not a colour of the form \"#RRGGBB\"");
                    cards.Add(new AdCard(c.Title, c.Body ?? "", string.IsNullOrWhiteSpace(c.Tagline) ? c.Title : c.Tagline, accent));
                }
            }
            if (cards.Count == 0 && networks.Any(n => n.Kind == LocalCardsNetwork.Kind))
                throw Fail(doc.Cards is null ? "$" : "$.cards", $"\"{LocalCardsNetwork.Kind}\" networks need at least one entry in \"cards\"");

            return new AdSettings
            {
                FileName = fileName,
                Enabled = doc.Enabled,
                InterstitialMediation = im,
                RewardedMediation = rm,
                BannerMediation = bm,
                Networks = networks,
                InterstitialMinInterval = doc.InterstitialMinInterval,
                InterstitialStartDelay = doc.InterstitialStartDelay,
                RewardedSeconds = doc.RewardedSeconds,
                CardCloseDelay = doc.CardCloseDelay,
                RetrySeconds = doc.RetrySeconds,
                Cards = cards,
            };
        }

        AdMediation Mediation(string value, string path) => value switch
        {
            null or "order" => AdMediation.Order,
            "percentage" => AdMediation.Percentage,
            _ => throw Fail(path, $"\"{value}\" is not a mediation; use \"order\" or \"percentage\""),
        };

        void Fraction(float v, string path)
        {
            if (!(v >= 0f && v <= 1f)) throw Fail(path, $"{v.ToString(CultureInfo.InvariantCulture)} is not a fill rate from 0 to 1");
        }

        void NotNegative(float v, string path)
        {
            if (!(v >= 0f) || !float.IsFinite(v)) throw Fail(path, $"{v.ToString(CultureInfo.InvariantCulture)} must be 0 or more seconds");
        }

        static bool TryColor(string s, out Color c)
        {
            c = default;
            if (s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
                return false;
            c = new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
            return true;
        }
    }
}

/// <summary>One network of the settings. Its identifiers are kept out of <see cref="ToString"/> so they never reach a log.</summary>
public sealed class AdNetworkSettings
{
    public string Name { get; }
    public string Kind { get; }
    public string AppId { get; }
    public string InterstitialUnit { get; }
    public string RewardedUnit { get; }
    public string BannerUnit { get; }
    public float InterstitialFill { get; }
    public float RewardedFill { get; }
    public float BannerFill { get; }
    /// <summary>Share in percent under the "percentage" mediation.</summary>
    public int Weight { get; }

    internal AdNetworkSettings(string name, string kind, string appId, string interstitialUnit, string rewardedUnit, string bannerUnit,
        float interstitialFill, float rewardedFill, float bannerFill, int weight)
    {
        Name = name; Kind = kind; AppId = appId;
        InterstitialUnit = interstitialUnit; RewardedUnit = rewardedUnit; BannerUnit = bannerUnit;
        InterstitialFill = interstitialFill; RewardedFill = rewardedFill; BannerFill = bannerFill;
        Weight = weight;
    }

    /// <summary>Chance that a load of this format brings an ad.</summary>
    public float FillOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialFill,
        AdFormat.Rewarded => RewardedFill,
        _ => BannerFill,
    };

    public override string ToString() => $"{Name} ({Kind})";
}

/// <summary>An in-house promo card: a title, a body, a short banner line and an accent colour.</summary>
public sealed class AdCard
{
    internal static readonly Color DefaultAccent = new(0.93f, 0.62f, 0.12f);

    public string Title { get; }
    public string Body { get; }
    public string Tagline { get; }
    public Color Accent { get; }

    public AdCard(string title, string body, string tagline, Color accent)
    {
        Title = title ?? ""; Body = body ?? ""; Tagline = tagline ?? Title; Accent = accent;
    }
}

/// <summary>Ad settings that cannot be used; the message names the file, the line and position, and what is wrong.</summary>
public sealed class AdSettingsException : Exception
{
    public string FileName { get; }
    /// <summary>1-based; 0 when the problem has no place (the file cannot be read).</summary>
    public long Line { get; }
    /// <summary>1-based character position in the line; 0 when unknown.</summary>
    public long Position { get; }

    public AdSettingsException(string fileName, long line, long position, string what, Exception inner = null)
        : base(Format(fileName, line, position, what), inner)
    {
        FileName = fileName; Line = line; Position = position;
    }

    static string Format(string file, long line, long pos, string what)
    {
        if (line <= 0) return $"{file}: {what}";
        return pos > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{file}, line {line}, position {pos}: {what}")
            : string.Create(CultureInfo.InvariantCulture, $"{file}, line {line}: {what}");
    }
}

// ----- the file's shape -----

internal sealed class AdSettingsDocument
{
    [JsonPropertyName("enabled")] public bool Enabled { get; set; } = true;
    [JsonPropertyName("mediation")] public MediationDocument Mediation { get; set; }
    [JsonPropertyName("networks"), JsonRequired] public List<NetworkDocument> Networks { get; set; }
    [JsonPropertyName("interstitialMinInterval")] public float InterstitialMinInterval { get; set; } = 180f;
    [JsonPropertyName("interstitialStartDelay")] public float InterstitialStartDelay { get; set; } = 120f;
    [JsonPropertyName("rewardedSeconds")] public float RewardedSeconds { get; set; } = 5f;
    [JsonPropertyName("cardCloseDelay")] public float CardCloseDelay { get; set; } = 1.5f;
    [JsonPropertyName("retrySeconds")] public float RetrySeconds { get; set; } = 30f;
    [JsonPropertyName("cards")] public List<CardDocument> Cards { get; set; }
}

internal sealed class MediationDocument
{
    [JsonPropertyName("interstitial")] public string Interstitial { get; set; }
    [JsonPropertyName("rewarded")] public string Rewarded { get; set; }
    [JsonPropertyName("banner")] public string Banner { get; set; }
}

internal sealed class NetworkDocument
{
    [JsonPropertyName("name"), JsonRequired] public string Name { get; set; }
    [JsonPropertyName("kind"), JsonRequired] public string Kind { get; set; }
    [JsonPropertyName("appId")] public string AppId { get; set; }
    [JsonPropertyName("interstitialUnit")] public string InterstitialUnit { get; set; }
    [JsonPropertyName("rewardedUnit")] public string RewardedUnit { get; set; }
    [JsonPropertyName("bannerUnit")] public string BannerUnit { get; set; }
    [JsonPropertyName("interstitialFill")] public float InterstitialFill { get; set; } = 1f;
    [JsonPropertyName("rewardedFill")] public float RewardedFill { get; set; } = 1f;
    [JsonPropertyName("bannerFill")] public float BannerFill { get; set; } = 1f;
    [JsonPropertyName("weight")] public int Weight { get; set; }
}

internal sealed class CardDocument
{
    [JsonPropertyName("title"), JsonRequired] public string Title { get; set; }
    [JsonPropertyName("body")] public string Body { get; set; }
    [JsonPropertyName("tagline")] public string Tagline { get; set; }
    [JsonPropertyName("accent")] public string Accent { get; set; }
}

[JsonSourceGenerationOptions(
    GenerationMode = JsonSourceGenerationMode.Metadata,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false,
    ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(AdSettingsDocument))]
internal sealed partial class AdSettingsJsonContext : JsonSerializerContext
{
}
