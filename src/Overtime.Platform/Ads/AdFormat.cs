namespace Overtime.Platform.Ads;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,

    /// <summary>The second network's full-screen advert of its default placement.</summary>
    PlacementVideo,
}
