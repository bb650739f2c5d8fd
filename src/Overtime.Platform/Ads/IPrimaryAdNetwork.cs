namespace Overtime.Platform.Ads;

/// <summary>
/// The first advertising network: five advert formats, a global request configuration, an
/// app-state notifier, an advert inspector and a main-thread executor.
/// Callbacks and advert events arrive on the network's own thread unless stated otherwise.
/// </summary>
public interface IPrimaryAdNetwork
{
    /// <summary>Whether full-screen adverts pause the application while shown (honoured by some clients only).</summary>
    bool PauseAppDuringFullScreenAds { get; set; }

    RequestConfiguration? RequestConfiguration { get; set; }

    /// <summary>The queue the frame loop drains; the only way work crosses to the frame loop.</summary>
    MainThreadExecutor MainThread { get; }

    AppStateNotifier AppState { get; }

    bool IsInitialized { get; }

    /// <summary>Starts the network; <paramref name="onComplete"/> is called once, on the network's thread.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string unitId);

    IRewardedAd CreateRewarded(string unitId);

    /// <summary>Loads a rewarded interstitial; the callback gets either the advert or an error.</summary>
    void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onLoaded);

    /// <summary>Loads an app-open advert; the callback gets either the advert or an error.</summary>
    void LoadAppOpen(string unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);

    /// <summary>Opens the advert inspector; the callback gets an error if it could not open.</summary>
    void OpenAdInspector(Action<AdError?> onClosed);
}

/// <summary>What every advert of the first network has.</summary>
public interface IAd
{
    AdFormat Format { get; }

    string UnitId { get; }

    bool IsDestroyed { get; }

    event Action<AdValue>? Paid;

    event Action? ImpressionRecorded;

    event Action? Clicked;

    /// <summary>Releases the advert: it leaves the screen and raises no further events.</summary>
    void Destroy();
}

/// <summary>An advert object that is created first and loaded afterwards.</summary>
public interface ILoadableAd : IAd
{
    /// <summary>True from the completion of a load until the advert is shown.</summary>
    bool IsLoaded { get; }

    event Action? Loaded;

    event Action<AdError>? LoadFailed;

    void Load(AdRequest request);
}

/// <summary>A strip that shows itself once loaded.</summary>
public interface IBannerAd : ILoadableAd
{
    AdSize Size { get; }

    AdPosition Position { get; }

    /// <summary>The user opened the advertiser's page from the banner.</summary>
    event Action? Opening;

    /// <summary>The user came back from the advertiser's page.</summary>
    event Action? Closed;
}

/// <summary>What every full-screen advert has.</summary>
public interface IFullScreenAd : IAd
{
    /// <summary>True while a show would succeed: loaded, not yet shown, not expired, not destroyed.</summary>
    bool CanShow { get; }

    /// <summary>The advert took the screen.</summary>
    event Action? Opened;

    /// <summary>The user dismissed the advert.</summary>
    event Action? Closed;

    event Action<AdError>? ShowFailed;
}

public interface IInterstitialAd : ILoadableAd, IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : ILoadableAd, IFullScreenAd
{
    event Action<Reward>? RewardEarned;

    void Show();
}

public interface IRewardedInterstitialAd : IFullScreenAd
{
    void Show(Action<Reward> onReward);
}

public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}
