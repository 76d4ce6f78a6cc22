/*
 * Drives the two loading bars, in the start-up scene and in the cut scene, through the real build
 * list and checks when each hands over to the next scene. Time advances only through Frame and
 * Wait, so the percentages can be compared frame by frame. A saved consent answer lets the
 * start-up scene go straight to its bar; without one the scene stops at the consent question and
 * holds back both bar and ads. The last test follows the GameData object across the scene change.
 */
using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Game.Tests.Menus;

public class LoadingScreenTests : MenuTest
{
    [Theory]
    // scene of the loading screen, the build index it leads to, interstitials asked for as the load begins
    [InlineData(SceneMap.Startup, SceneMap.MainMenu, 0)]
    [InlineData(2, SceneMap.Gameplay, 1)]
    public void The_bar_counts_to_100_percent_in_steps_of_a_tenth_of_a_second_and_only_then_loads(int scene, int next, int interstitials)
    {
        Save(SavedKeys.@const, 1);
        // The start-up scene sets the ads up itself; the cut scene relies on that having happened,
        // so it is done by hand here.
        if (scene != SceneMap.Startup) StartAds();
        // LoadNow without the first frame of Load, so that no time has passed on the start-up bar
        // when its fill is compared with 0.
        Rt.LoadNow(scene);
        // The cut scene's loading bar comes after its intro.
        if (scene == 2)
        {
            Frame();
            In.Press(KeyCode.Escape);
            // A frame of zero length handles the key without moving the bar.
            Frame(0f);
            In.Release(KeyCode.Escape);
        }
        var screen = Breachline.Engine.Object.FindObjectOfType<TimedLoadingScreen>();
        Assert.Equal(0f, screen.slider.fillAmount);
        var shown = new List<string>();

        // The first frame shows 0%, and each of the next 100 adds 1%, so 101 texts are collected
        // over 10.1 seconds.
        Frame(0.1f);
        shown.Add(screen.progressText.text);
        for (int step = 1; step <= 100; step++)
        {
            // Checked ahead of each step, so the last check is made while the text reads 99%.
            Assert.False(Rt.IsLoadingScene, "the load began before the bar was full");
            Assert.Equal(0, Interstitials);
            Frame(0.1f);
            shown.Add(screen.progressText.text);
        }

        Assert.Equal(new[] { "0%" }.Concat(Enumerable.Range(1, 100).Select(p => Num(p) + "%")), shown);
        Assert.Equal(1f, screen.slider.fillAmount, 3);
        Assert.True(Rt.IsLoadingScene);
        Assert.Equal(interstitials, Interstitials);
        // The load has only begun at 100%; up to five more frames are allowed for the new scene to
        // become active.
        for (int i = 0; i < 5 && SceneManager.GetActiveScene().buildIndex == scene; i++) Frame(0.1f);
        Assert.Equal(next, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_start_up_screen_sets_the_ads_up_and_shows_a_banner()
    {
        Save(SavedKeys.@const, 1);
        Load(SceneMap.Startup);

        Assert.True(AdLayer.Instance.IsInitialized);
        Assert.True(AdLayer.Instance.IsBannerOnScreen());
        Assert.NotNull(GameData.Instance);
    }

    [Theory]
    [InlineData("Yes", 1, true)]
    [InlineData("No", 2, false)]
    public void The_very_first_start_asks_for_consent_before_any_ad_and_the_answer_is_kept(string answer, int saved, bool personalised)
    {
        Load(SceneMap.Startup);
        // Longer than the 10.1 seconds a full bar takes, so a bar running behind the question
        // would have left the scene by now.
        Wait(12f);

        Assert.Equal(SceneMap.Startup, SceneManager.GetActiveScene().buildIndex);
        Assert.False(AdLayer.Instance.IsInitialized);
        Assert.Equal(0, BannerFrames);
        Assert.Null(Breachline.Engine.Object.FindObjectOfType<loding>());

        GameObject.Find(answer + " Button").GetComponent<Button>().Press();
        Frame();
        Frame();

        Assert.Equal(saved, Saved(SavedKeys.@const));
        Assert.NotNull(Breachline.Engine.Object.FindObjectOfType<loding>());
        Assert.True(AdLayer.Instance.IsInitialized);
        Assert.Equal(personalised, AdLayer.Instance.StoredConsent);
        Wait(10.5f);
        Assert.Equal(SceneMap.MainMenu, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_catalogue_made_at_start_up_is_the_one_every_later_scene_reads()
    {
        Save(SavedKeys.@const, 1);
        Load(SceneMap.Startup);
        var first = GameData.Instance;
        // 105 frames of 0.1 seconds: 101 for the bar and a few for the scene change.
        Wait(10.5f);

        Assert.Equal(SceneMap.MainMenu, SceneManager.GetActiveScene().buildIndex);
        // The same object must survive the change, and the menu must not add a second one beside
        // it.
        Assert.Same(first, GameData.Instance);
        Assert.Single(Breachline.Engine.Object.FindObjectsOfType<GameData>());
    }
}
