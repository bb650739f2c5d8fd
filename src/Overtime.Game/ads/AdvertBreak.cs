using Overtime.Platform.Ads;
using Overtime.Platform.Core;

namespace Overtime.Game.ads;

/// <summary>The advert break that follows every scene change. Nothing waits for the advert.</summary>
public static class AdvertBreak
{
    /// <summary>
    /// Shows the first network's interstitial if one is loaded, otherwise the second
    /// network's advert of its default placement. A missing manager counts as no interstitial.
    /// </summary>
    public static void Run(Engine engine)
    {
        AdsManager? manager = AdsManager.InstanceIn(engine);
        IInterstitialAd? interstitial = manager?.interstitialAd;
        if (interstitial is not null && interstitial.IsLoaded)
        {
            manager!.ShowInterstitialAd();
        }
        else
        {
            engine.Ads.Secondary.Show();
        }
    }
}
