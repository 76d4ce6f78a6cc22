using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Game;

/// <summary>Sets up the ad network layer when its scene starts: the saved consent, then the one-time initialisation.</summary>
public class iniAds : Behaviour
{
    protected override void Start()
    {
        var layer = AdLayer.Instance;
        layer.SetUserConsent(Monotization.SavedConsent);
        layer.Initialize();
    }
}
