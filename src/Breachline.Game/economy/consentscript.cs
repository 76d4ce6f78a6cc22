#pragma warning disable CS8981 // the class keeps the name the scenes bind to
using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Game;

/// <summary>The two buttons of the advertising consent prompt; each saves the answer and restarts at the start-up scene.</summary>
public class consentscript : Behaviour
{
    public void Yes()
    {
        PlayerPrefs.SetInt(SavedKeys.@const, 1);
        AdLayer.Instance.SetUserConsent(true);
        SceneManager.LoadScene(0);
    }

    public void No()
    {
        PlayerPrefs.SetInt(SavedKeys.@const, 2);
        AdLayer.Instance.SetUserConsent(false);
        SceneManager.LoadScene(0);
    }
}
