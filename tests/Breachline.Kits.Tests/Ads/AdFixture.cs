using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Kits.Tests.Ads;

/// <summary>A fresh runtime on a manual clock, an in-memory store and a layer with settings made to measure.</summary>
public abstract class AdTest : IDisposable
{
    protected readonly Runtime Rt;
    protected readonly NullRenderer Screen = new() { Width = 1280, Height = 720 };
    protected readonly MemoryPrefsStore Store = new();
    protected readonly ScriptedInput In = new();

    protected AdTest()
    {
        Rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Renderer = Screen, Input = In });
        Rt.GetSystem<InputSystem>();
        PlayerPrefs.Store = Store;
    }

    public virtual void Dispose()
    {
        Rt.Dispose();
        PlayerPrefs.Store = null;
    }

    /// <summary>The layer with the given settings and a seeded random source.</summary>
    protected AdLayer Layer(string json, int seed = 1)
    {
        AdLayer.Configure(AdSettings.Parse(json, "test-ads.json"));
        var layer = AdLayer.Instance;
        layer.Random = new Random(seed);
        return layer;
    }

    protected AdLayer ReadyLayer(string json, int seed = 1)
    {
        var layer = Layer(json, seed);
        layer.Initialize();
        return layer;
    }

    /// <summary>Frames of 1/60 s until the given real seconds have passed.</summary>
    protected void Wait(float seconds) => Rt.RunFor(seconds);

    protected AdNetwork Network(AdLayer layer, string name) => layer.Networks.Single(n => n.Name == name);

    /// <summary>The texts drawn in the last frame.</summary>
    protected IReadOnlyList<string> Drawn => Screen.TextsThisFrame;

    protected void Frame() => Rt.Step(1 / 60f);

    /// <summary>A mouse press and release at a point, a frame each.</summary>
    protected void ClickAt(Vector2 p)
    {
        In.MoveMouse(p);
        In.PressMouse();
        Frame();
        In.ReleaseMouse();
        Frame();
    }

    /// <summary>One network entry; fills default to 1.</summary>
    protected static string Net(string name, float interstitial = 1, float rewarded = 1, float banner = 1, int weight = 0, string kind = "local-cards") =>
        string.Create(CultureInfo.InvariantCulture,
            $$"""{ "name": "{{name}}", "kind": "{{kind}}", "appId": "app-{{name}}", "interstitialFill": {{interstitial}}, "rewardedFill": {{rewarded}}, "bannerFill": {{banner}}, "weight": {{weight}} }""");

    /// <summary>A whole settings file around the given networks.</summary>
    protected static string Settings(string mediation = "order", float minInterval = 0, float rewardedSeconds = 5, float closeDelay = 1.5f,
        float retry = 30, bool enabled = true, float startDelay = 0, params string[] networks) =>
        string.Create(CultureInfo.InvariantCulture, $$"""
        {
          "enabled": {{(enabled ? "true" : "false")}},
          "mediation": { "interstitial": "{{mediation}}", "rewarded": "{{mediation}}", "banner": "{{mediation}}" },
          "networks": [ {{string.Join(",\n", networks)}} ],
          "interstitialMinInterval": {{minInterval}},
          "interstitialStartDelay": {{startDelay}},
          "rewardedSeconds": {{rewardedSeconds}},
          "cardCloseDelay": {{closeDelay}},
          "retrySeconds": {{retry}},
          "cards": [ { "title": "Sniper Ops", "body": "New levels every week.", "tagline": "Sniper Ops: new levels" } ]
        }
        """);

    protected static string OneNetwork(float interstitial = 1, float rewarded = 1, float banner = 1, float closeDelay = 1.5f, float minInterval = 0, float startDelay = 0) =>
        Settings(closeDelay: closeDelay, minInterval: minInterval, startDelay: startDelay, networks: Net("house", interstitial, rewarded, banner));
}

/// <summary>Tests that read the process-wide log run alone.</summary>
[CollectionDefinition(nameof(AdLogCollection), DisableParallelization = true)]
public sealed class AdLogCollection;
