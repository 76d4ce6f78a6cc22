/*
 * Checks how ad settings are read from JSON: the shipped file, the defaults, the errors and what a
 * network prints. The error theory starts from the valid text in Good, swaps one fragment for a
 * broken one and expects an AdSettingsException with the exact line and position. Those numbers
 * depend on the layout of Good, so any edit to its spacing or line order means recounting the
 * cases.
 */
using Breachline.Kits.Ads;

namespace Breachline.Kits.Tests.Ads;

public class AdSettingsTests
{
    /// <summary>
    /// The compiler fills in the path of this source file for here, so callers leave it out. The
    /// search climbs from that folder to the one holding Breachline.slnx, whatever the working
    /// directory of the test run, but it needs the sources to be where they were compiled.
    /// </summary>
    static string RepoFile(string relative, [System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Breachline.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException("Breachline.slnx not found above the test folder");
    }

    [Fact]
    public void The_shipped_settings_load()
    {
        var s = AdSettings.Load(RepoFile("content/ads.json"));

        Assert.True(s.Enabled);
        Assert.NotEmpty(s.Networks);
        Assert.NotEmpty(s.Cards);
        // Fails as soon as the shipped file names a network of another kind, so adding one means
        // changing this test as well.
        Assert.All(s.Networks, n => Assert.Equal(LocalCardsNetwork.Kind, n.Kind));
    }

    [Fact]
    public void Left_out_values_take_their_defaults()
    {
        // Holds little more than one network and one card with a title. The tagline is left out
        // and falls back to the title, hence "T" below.
        var s = AdSettings.Parse("""{ "networks": [ { "name": "house", "kind": "local-cards" } ], "cards": [ { "title": "T" } ] }""", "min.json");

        Assert.Equal(AdMediation.Order, s.InterstitialMediation);
        Assert.Equal(1f, s.Networks[0].RewardedFill);
        Assert.Equal(5f, s.RewardedSeconds);
        Assert.Equal(1.5f, s.CardCloseDelay);
        Assert.Equal("T", s.Cards[0].Tagline);
        // At most one interstitial per 3 minutes, none in the first 2.
        Assert.Equal((180f, 120f), (s.InterstitialMinInterval, s.InterstitialStartDelay));
    }

    const string Good = """
        {
          "mediation": { "interstitial": "order", "rewarded": "percentage", "banner": "order" },
          "networks": [
            { "name": "house", "kind": "local-cards", "weight": 60 },
            { "name": "backup", "kind": "local-cards", "weight": 40 }
          ],
          "cards": [ { "title": "Sniper Ops", "accent": "#E8A317" } ]
        }
        """;

    [Theory]
    [InlineData("\"weight\": 60 }", "\"weight\": 60, \"colour\": 1 }", 4, 61, "networks[0]: unknown field \"colour\"")]
    [InlineData("\"weight\": 40", "\"weight\": \"40\"", 5, 58, "networks[1].weight: expected a whole number")]
    [InlineData("[ { \"title\": \"Sniper Ops\", \"accent\": \"#E8A317\" } ]", "{ \"title\": \"Sniper Ops\" }", 7, 12, "cards: expected a list")]
    [InlineData("{ \"name\": \"backup\", ", "{ ", 5, 5, "networks[1]: missing required field \"name\"")]
    [InlineData("\"weight\": 60 }", "\"weight\": 60, \"weight\": 10 }", 4, 73, "networks[0]: the field \"weight\" is given twice")]
    [InlineData("\"weight\": 60 },", "\"weight\": 60 }", 5, 5, "'{' is invalid after a value")]
    [InlineData("\"weight\": 40", "\"weight\": 30", 2, 55, "mediation.rewarded: \"percentage\" needs network weights that add up to 100; they add up to 90")]
    [InlineData("\"banner\": \"order\"", "\"banner\": \"random\"", 2, 79, "mediation.banner: \"random\" is not a mediation; use \"order\" or \"percentage\"")]
    [InlineData("\"kind\": \"local-cards\", \"weight\": 40", "\"kind\": \"carrier-pigeon\", \"weight\": 40", 5, 33, "networks[1].kind: unknown network kind \"carrier-pigeon\" (known: \"local-cards\")")]
    [InlineData("\"name\": \"backup\"", "\"name\": \"House\"", 5, 15, "networks[1].name: the name \"House\" is used by an earlier network")]
    [InlineData("\"weight\": 60 }", "\"weight\": 60, \"bannerFill\": 1.5 }", 4, 75, "networks[0].bannerFill: 1.5 is not a fill rate from 0 to 1")]
    [InlineData("\"weight\": 60 }", "\"weight\": -5 }", 4, 57, "networks[0].weight: -5 is not a percentage from 0 to 100")]
    [InlineData("\"accent\": \"#E8A317\"", "\"accent\": \"orange\"", 7, 49, "cards[0].accent: \"orange\" is not a colour of the form \"#RRGGBB\"")]
    [InlineData("\"title\": \"Sniper Ops\"", "\"title\": \" \"", 7, 25, "cards[0].title: a card needs a title")]
    public void A_bad_file_names_the_file_the_place_and_what_is_wrong(string find, string replace, int line, int position, string what)
    {
        // Without this check, a fragment that no longer occurs in Good would leave the text valid,
        // and the test would fail with a misleading "no exception thrown".
        Assert.Contains(find, Good);
        string json = Good.Replace(find, replace);

        var e = Assert.Throws<AdSettingsException>(() => AdSettings.Parse(json, "content/ads.json"));

        Assert.StartsWith($"content/ads.json, line {line}, position {position}: ", e.Message);
        // Only the start of the message is matched exactly; the description may carry further
        // text, such as what the JSON reader expected instead.
        Assert.Contains(what, e.Message);
        Assert.Equal(line, e.Line);
        Assert.Equal(position, e.Position);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var e = Assert.Throws<AdSettingsException>(() => AdSettings.Load("/nonexistent/ads.json"));

        // With no text to point into, the message gives the path alone, without a line or
        // position.
        Assert.Equal("/nonexistent/ads.json: the file is missing", e.Message);
    }

    [Fact]
    public void Identifiers_stay_out_of_a_network_printed_to_a_log()
    {
        var s = AdSettings.Parse("""{ "networks": [ { "name": "house", "kind": "local-cards", "appId": "app-7731", "bannerUnit": "unit-42" } ], "cards": [ { "title": "T" } ] }""", "ids.json");

        Assert.Equal("app-7731", s.Networks[0].AppId);
        // Searching for the digits alone also catches an identifier that is printed shortened or
        // under another label.
        Assert.DoesNotContain("7731", s.Networks[0].ToString());
        Assert.DoesNotContain("42", s.Networks[0].ToString());
    }
}
