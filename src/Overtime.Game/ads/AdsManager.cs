using Overtime.Platform.Ads;
using Overtime.Platform.Core;

namespace Overtime.Game.ads;

/// <summary>
/// The one long-lived advert component: it starts both networks, keeps one advert of each
/// format of the first network requested, and offers the show operations scenes bind to.
/// Advert events arrive on the network's thread; their handlers only write the advert
/// fields and call the network again. Anything else (log lines, the first requests) goes
/// to the frame loop through the network's main-thread executor, which this component drains.
/// </summary>
public class AdsManager : Component, IFrameHandler
{
    private static AdsManager? instance;

    public readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);

    private DateTime appOpenExpireTime;
    private IAppOpenAd? appOpenAd;
    private IBannerAd? bannerView;

    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;
    public IRewardedInterstitialAd? rewardedInterstitialAd;
    public bool isShowingAppOpenAd;

    public string GameId = "";
    public bool TestMode;
    public string AndroidBannerId = "";
    public string AndroidinterId = "";
    public string AndroidRewardId = "";
    public string AndroidRewardInter = "";
    public string AndroidOpenApp = "";

    // Our one test phone, and the keyword every request carries.
    private const string TestPhoneId = "5B1E9A7C3D2F48E6A0C4B8D2F6E1A3C9";
    private const string Keyword = "burger-night-shift";

    // A failed load of these three is asked again; while the network is down the wait between
    // attempts doubles from nothing up to a minute, so an outage is not a request loop.
    private const int BannerSlot = 0;
    private const int InterstitialSlot = 1;
    private const int RewardedSlot = 2;
    private const double LongestRetryWait = 60;
    private readonly int[] failedLoads = new int[3];
    private readonly double[] retryAt = { double.NaN, double.NaN, double.NaN };
    private readonly IAd?[] retryOf = new IAd?[3];

    private AdServices services = null!;
    private bool duplicate;

    /// <summary>The manager every advert break uses: the one found first.</summary>
    public static AdsManager? Instance => instance.IsPresent() ? instance : null;

    /// <summary>
    /// <see cref="Instance"/> for the engine of the caller: if it is absent (or belongs to
    /// another engine), the first active manager of the loaded scene is found and kept.
    /// </summary>
    public static AdsManager? InstanceIn(Engine engine)
    {
        AdsManager? found = instance;
        if (found.IsPresent() && found!.Engine == engine)
        {
            return found;
        }

        found = engine.Scene.FindFirst<AdsManager>();
        if (found is not null)
        {
            instance = found;
        }

        return found;
    }

    /// <summary>True if an app-open advert is loaded, none is showing and it has not expired.</summary>
    public bool IsAppOpenAdAvailable =>
        !isShowingAppOpenAd && appOpenAd is not null && services.LocalClock.LocalNow < appOpenExpireTime;

    protected override void OnCreate()
    {
        services = Engine.Ads;
        if (AnotherManagerLives())
        {
            // The menu scene holds a manager and is loaded again on every return to it; the
            // first manager already serves, so a newcomer would only double every request. Its whole object
            // goes, or the menu would leave one more surviving object behind on every visit.
            duplicate = true;
            Owner.Destroy();
            return;
        }

        if (!instance.IsPresent() || instance!.Engine != Engine)
        {
            instance = this;
        }

        services.Secondary.Initialize(GameId, TestMode);
        Owner.Name = nameof(AdsManager);
        Owner.SurvivesLoads = true;
    }

    protected override void OnStart()
    {
        if (duplicate)
        {
            return;
        }

        IPrimaryAdNetwork network = services.Primary;
        network.PauseAppDuringFullScreenAds = true;
        var testDevices = new List<string> { RequestConfiguration.SimulatorDeviceId, TestPhoneId };
        network.RequestConfiguration = new RequestConfiguration(ChildDirectedTreatment.Unspecified, testDevices);
        network.Initialize(HandleInitCompleteAction);
        network.AppState.StateChanged += OnAppStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (duplicate)
        {
            return;
        }

        services.Primary.AppState.StateChanged -= OnAppStateChanged;
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void OnFrame()
    {
        if (duplicate)
        {
            return;
        }

        // The networks' queued callbacks have run at the engine's advert step, just before this.
        double now = Time.UnscaledNow;
        for (int slot = 0; slot < retryAt.Length; slot++)
        {
            if (retryAt[slot] <= now)
            {
                retryAt[slot] = double.NaN;
                IAd? failed = retryOf[slot];
                retryOf[slot] = null;
                if (IsCurrent(slot, failed))
                {
                    Retry(slot);
                }
            }
        }
    }

    private void HandleInitCompleteAction(InitializationStatus status)
    {
        _ = status;
        MainThread(() =>
        {
            Log.Write("Initialization complete.");
            RequestBannerAd();
            RequestAndLoadAppOpenAd();
            RequestAndLoadInterstitialAd();
            RequestAndLoadRewardedAd();
            RequestAndLoadRewardedInterstitialAd();
        });
    }

    private static AdRequest CreateAdRequest() => new AdRequest().AddKeyword(Keyword);

    public void OnAppStateChanged(AppState state)
    {
        // Reported for the log only: an app-open advert is never shown on a change of state.
        Log.Write("App State is " + state);
    }

    public void ShowInterstitialAd()
    {
        IInterstitialAd? ad = interstitialAd;
        if (ad is not null && ad.IsLoaded)
        {
            ad.Show();
        }
    }

    public void RequestBannerAd()
    {
        bannerView?.Destroy();
        IBannerAd banner = services.Primary.CreateBanner(AndroidBannerId, AdSize.Banner, AdPosition.Top);
        bannerView = banner;

        // Opening and paid have no effect.
        banner.Loaded += () => MainThread(() => LoadSucceeded(BannerSlot, banner));
        banner.LoadFailed += _ => MainThread(() => LoadFailed(BannerSlot, banner));
        banner.Closed += RequestBannerAd;
        banner.Load(CreateAdRequest());
    }

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
    }

    public void RequestAndLoadInterstitialAd()
    {
        interstitialAd?.Destroy();
        IInterstitialAd ad = services.Primary.CreateInterstitial(AndroidinterId);
        interstitialAd = ad;

        // Opening, impression and paid have no effect.
        ad.Loaded += () => MainThread(() => LoadSucceeded(InterstitialSlot, ad));
        ad.LoadFailed += _ => MainThread(() => LoadFailed(InterstitialSlot, ad));
        ad.Closed += RequestAndLoadInterstitialAd;
        ad.ShowFailed += _ => RequestAndLoadInterstitialAd();
        ad.Load(CreateAdRequest());
    }

    public void DestroyInterstitialAd()
    {
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
        }
        else
        {
            RequestAndLoadInterstitialAd();
        }
    }

    public void RequestAndLoadRewardedAd()
    {
        // An earlier rewarded advert is left as it is.
        IRewardedAd ad = services.Primary.CreateRewarded(AndroidRewardId);
        rewardedAd = ad;

        // Opening, reward, impression and paid have no effect.
        ad.Loaded += () => MainThread(() => LoadSucceeded(RewardedSlot, ad));
        ad.LoadFailed += _ => MainThread(() => LoadFailed(RewardedSlot, ad));
        ad.ShowFailed += _ => RequestAndLoadRewardedAd();
        ad.Closed += RequestAndLoadRewardedAd;
        ad.Load(CreateAdRequest());
    }

    public void ShowRewardedAd()
    {
        IRewardedAd? ad = rewardedAd;
        if (ad is not null)
        {
            ad.Show();
        }
        else
        {
            RequestAndLoadRewardedAd();
        }
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        services.Primary.LoadRewardedInterstitial(AndroidRewardInter, CreateAdRequest(), (ad, error) =>
        {
            // A failed load waits for the next request from elsewhere.
            if (error is not null || ad is null)
            {
                return;
            }

            rewardedInterstitialAd = ad;

            // Shown, impression and paid have no effect.
            ad.Closed += () =>
            {
                rewardedInterstitialAd = null;
                RequestAndLoadRewardedInterstitialAd();
            };
            ad.ShowFailed += _ =>
            {
                RequestAndLoadRewardedInterstitialAd();

                // The new load may already have answered; only the failed advert is cleared.
                if (ReferenceEquals(rewardedInterstitialAd, ad))
                {
                    rewardedInterstitialAd = null;
                }
            };
        });
    }

    public void ShowRewardedInterstitialAd()
    {
        IRewardedInterstitialAd? ad = rewardedInterstitialAd;
        if (ad is null)
        {
            RequestAndLoadRewardedInterstitialAd();
        }
        else
        {
            ad.Show(static _ => { });
        }
    }

    public void RequestAndLoadAppOpenAd()
    {
        services.Primary.LoadAppOpen(AndroidOpenApp, ScreenOrientation.Portrait, CreateAdRequest(), OnAppOpenAdLoad);
    }

    private void OnAppOpenAdLoad(IAppOpenAd? ad, AdError? error)
    {
        // A failed load waits for the next request from elsewhere.
        if (error is not null || ad is null)
        {
            return;
        }

        appOpenAd = ad;
        appOpenExpireTime = services.LocalClock.LocalNow + APPOPEN_TIMEOUT;
    }

    public void ShowAppOpenAd()
    {
        if (IsAppOpenAdAvailable)
        {
            IAppOpenAd ad = appOpenAd!;

            // Impression and paid have no effect.
            ad.Closed += OnAppOpenDismissed;
            ad.ShowFailed += OnAppOpenFailedToShow;
            ad.Opened += () => MainThread(() => Log.Write("Ads aaa"));
            isShowingAppOpenAd = true;
            ad.Show();
        }

        RequestAndLoadAppOpenAd();
    }

    private void OnAppOpenDismissed()
    {
        MainThread(() => Log.Write("Ads bbb"));
        RequestAndLoadAppOpenAd();
        isShowingAppOpenAd = false;
        DropAppOpenAd();
    }

    private void OnAppOpenFailedToShow(AdError error)
    {
        _ = error;
        RequestAndLoadAppOpenAd();
        MainThread(() => Log.Write("Ads bbb"));
        isShowingAppOpenAd = false;
        DropAppOpenAd();
    }

    private void DropAppOpenAd()
    {
        // Whatever the field holds now: the shown advert, or its successor if that loaded already.
        IAppOpenAd? ad = appOpenAd;
        if (ad is not null)
        {
            ad.Destroy();
            appOpenAd = null;
        }
    }

    public void OpenAdInspector()
    {
        services.Primary.OpenAdInspector(error => MainThread(() =>
            Log.Write(error is not null
                ? "ad Inspector failed to open with error: " + error.Message
                : "Ad Inspector opened successfully.")));
    }

    private void LoadSucceeded(int slot, IAd ad)
    {
        if (IsCurrent(slot, ad))
        {
            failedLoads[slot] = 0;
        }
    }

    private void LoadFailed(int slot, IAd ad)
    {
        // An advert that a newer request has replaced is not asked again: its successor is on the way.
        if (!IsCurrent(slot, ad))
        {
            return;
        }

        int failures = ++failedLoads[slot];
        if (failures == 1)
        {
            Retry(slot);
            return;
        }

        if (double.IsNaN(retryAt[slot]))
        {
            retryAt[slot] = Time.UnscaledNow + Math.Min(Math.Pow(2, failures - 2), LongestRetryWait);
            retryOf[slot] = ad;
        }
    }

    private bool IsCurrent(int slot, IAd? ad) => ad is not null && slot switch
    {
        BannerSlot => ReferenceEquals(bannerView, ad),
        InterstitialSlot => ReferenceEquals(interstitialAd, ad),
        _ => ReferenceEquals(rewardedAd, ad),
    };

    private void Retry(int slot)
    {
        switch (slot)
        {
            case BannerSlot:
                RequestBannerAd();
                break;
            case InterstitialSlot:
                RequestAndLoadInterstitialAd();
                break;
            default:
                RequestAndLoadRewardedAd();
                break;
        }
    }

    /// <summary>
    /// Network callbacks run on the network's thread; the log and the scene belong to the
    /// frame loop, so whatever touches them is handed over here.
    /// </summary>
    private void MainThread(Action step) => services.Primary.MainThread.Post(step);

    private bool AnotherManagerLives()
    {
        var managers = new List<AdsManager>();
        Scene.FindAll(managers);
        foreach (AdsManager other in managers)
        {
            if (!ReferenceEquals(other, this) && !other.duplicate && other.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
}
