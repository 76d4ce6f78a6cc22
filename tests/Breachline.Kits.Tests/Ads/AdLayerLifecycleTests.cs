/*
 * Checks that one ad layer lives through the whole run, however it came to be: on first use, as
 * part of a scene, or while a scene is being built. Scene tests register builders with
 * SetBuildList, load by index and step frames before they look. The others cover the states around
 * Initialize: not yet called, called repeatedly, or called with ads turned off or never
 * configured.
 */
using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Kits.Tests.Ads;

public class AdLayerLifecycleTests : AdTest
{
    [Fact]
    public void The_layer_is_made_on_first_use_and_survives_scene_loads()
    {
        var layer = AdLayer.Instance;
        SceneManager.SetBuildList(new SceneDefinition("menu", _ => new GameObject("menu")), new SceneDefinition("game", _ => new GameObject("game")));

        SceneManager.LoadScene(0);
        Rt.Step(1 / 60f);
        SceneManager.LoadScene(1);
        Rt.Step(1 / 60f);

        Assert.True(layer != null);
        Assert.Same(layer, AdLayer.Instance);
        Assert.Single(Breachline.Engine.Object.FindObjectsOfType<AdLayer>());
    }

    [Fact]
    public void A_copy_in_a_later_scene_removes_itself_and_the_first_stays()
    {
        // The builder adds a layer on each load, so loading this scene twice makes a second one
        // beside the survivor.
        SceneManager.SetBuildList(new SceneDefinition("with layer", _ => new GameObject("scene layer").AddComponent<AdLayer>()));
        SceneManager.LoadScene(0);
        Rt.Step(1 / 60f);
        var first = AdLayer.Instance;
        Assert.Equal("scene layer", first.gameObject.name);

        SceneManager.LoadScene(0);
        Rt.Step(1 / 60f);
        // Another frame passes before the count, so the copy's removal must be complete by then.
        Rt.Step(1 / 60f);

        Assert.Same(first, AdLayer.Instance);
        Assert.Single(Breachline.Engine.Object.FindObjectsOfType<AdLayer>());
    }

    [Fact]
    public void A_layer_first_asked_for_while_a_scene_is_built_is_kept_like_any_other()
    {
        // Configured beforehand, because the scene builder initialises the layer as soon as it
        // asks for it.
        AdLayer.Configure(AdSettings.Parse(OneNetwork(), "ads.json"));
        AdLayer fromBuild = null;
        // The layer is created in the middle of building the loading scene. It must not count as
        // that scene's object, or loading the menu would take it away along with its loaded ads.
        SceneManager.SetBuildList(
            new SceneDefinition("loading", _ => { fromBuild = AdLayer.Instance; fromBuild.Initialize(); }),
            new SceneDefinition("menu", _ => new GameObject("menu")));
        SceneManager.LoadScene(0);
        Rt.Step(1 / 60f);

        SceneManager.LoadScene(1);
        Rt.Step(1 / 60f);

        Assert.True(fromBuild != null);
        Assert.Same(fromBuild, AdLayer.Instance);
        Assert.True(AdLayer.Instance.IsBannerAvailable());
    }

    [Fact]
    public void Initialising_again_keeps_the_networks_and_their_state()
    {
        var layer = Layer(OneNetwork(closeDelay: 0));
        layer.Initialize();
        var networks = layer.Networks.ToArray();
        layer.ShowInterstitial();
        layer.Close();

        layer.Initialize();
        layer.Initialize();

        // Had the networks been built anew, the count of 1 from the earlier showing would be lost.
        Assert.Equal(networks, layer.Networks);
        Assert.Equal(1, networks[0].ShownCount(AdFormat.Interstitial));
    }

    [Fact]
    public void Before_initialising_nothing_is_shown()
    {
        var layer = Layer(OneNetwork());
        // Nullable, so that a callback that was not called can be told from one called with false.
        bool? completed = null;
        bool closed = false;

        layer.ShowInterstitial(() => closed = true);
        layer.ShowRewardedVideo(c => completed = c);
        layer.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);
        Wait(10);

        Assert.False(layer.IsBannerAvailable());
        Assert.False(layer.IsBannerOnScreen());
        Assert.False(AdLayer.IsShowingFullscreen);
        Assert.False(closed);
        Assert.Null(completed);
    }

    /// <summary>
    /// In the first row nothing is configured and the enabled value goes unused. In the second the
    /// settings are there but turn ads off.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Ads_turned_off_in_the_settings_or_never_configured_show_nothing(bool configured, bool enabled)
    {
        if (configured) AdLayer.Configure(AdSettings.Parse(Settings(enabled: enabled, networks: Net("house")), "off.json"));
        var layer = AdLayer.Instance;
        layer.Initialize();

        layer.ShowInterstitial();
        layer.ShowRewardedVideo(_ => { });
        layer.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);

        // Initialising still counts as done, so a game may wait for this flag even when it will
        // get no ads.
        Assert.True(layer.IsInitialized);
        Assert.False(layer.IsBannerAvailable());
        Assert.False(layer.IsBannerOnScreen());
        Assert.False(AdLayer.IsShowingFullscreen);
    }
}
