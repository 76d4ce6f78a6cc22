#pragma warning disable CS8981 // the classes keep the names the scenes bind to
using System.Collections;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// A timed loading screen: its bar fills in 100 steps of 0.1 seconds of game time whatever the machine's
/// speed, and the real load of the next scene begins only once the bar shows 100%.
/// </summary>
public abstract class TimedLoadingScreen : Behaviour
{
    public const int Steps = 100;
    public const float StepSeconds = 0.1f, StepFill = 0.01f;

    /// <summary>Progress bar, drawn by its fill amount; expected to start at 0.</summary>
    public Image slider;
    /// <summary>A whole number followed by "%".</summary>
    public Text progressText;

    /// <summary>The build index the bar leads to.</summary>
    protected abstract int NextScene { get; }

    /// <summary>The percentage shown for a fill amount.</summary>
    public static string Percent(float fill) => Mathf.RoundToInt(fill * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    protected void StartBar()
    {
        if (progressText != null) progressText.text = "0%";
        StartCoroutine(Bar());
    }

    IEnumerator Bar()
    {
        int step = 0;
        while (true)
        {
            yield return new WaitForSeconds(StepSeconds);
            float fill = 0f;
            if (slider != null)
            {
                slider.fillAmount += StepFill;
                fill = slider.fillAmount;
            }
            else fill = (step + 1) * StepFill;
            if (progressText != null) progressText.text = Percent(fill);
            step++;
            if (step >= Steps)
            {
                LoadLevel(NextScene);
                yield break;
            }
        }
    }

    void LoadLevel(int sceneIndex) => StartCoroutine(LoadAsynchronouly(sceneIndex));

    /// <summary>Called just before the asynchronous load starts.</summary>
    protected virtual void BeforeLoad() { }

    IEnumerator LoadAsynchronouly(int sceneIndex)
    {
        BeforeLoad();
        var op = SceneManager.LoadSceneAsync(sceneIndex);
        while (!op.isDone) yield return null;
    }
}

/// <summary>The start-up loading screen: sets up the ads, shows a banner and leads to the main menu.</summary>
public class loding : TimedLoadingScreen
{
    protected override int NextScene => SceneMap.MainMenu;

    protected override void Start()
    {
        Monotization.Intitialzie();
        Monotization.ShowBannerAd();
        Monotization.LoadAds();
        StartBar();
    }
}

/// <summary>The loading screen in front of the gameplay scene; an interstitial covers the load.</summary>
public class loding1 : TimedLoadingScreen
{
    protected override int NextScene => SceneMap.Gameplay;

    protected override void Start()
    {
        StartBar();
        Monotization.LoadAds();
    }

    protected override void BeforeLoad() => Monotization.ShowAds();
}
