/*
 * Carries one full-screen advert through a state machine guarded by the network's Gate. Load moves
 * it to Loading, and CompleteLoad to Loaded or, on failure, back to Created. ShowCore takes the
 * screen and moves it to Showing; the close request ends in Used, from which it can be loaded
 * again. Destroyed is final. The screen calls back through IScreenOwner, and outcomes reach the
 * caller by events or, where one was given, by the load or reward callback.
 */
namespace Overtime.Platform.Ads;

/// <summary>
/// One full-screen advert of the simulated first network, of any of its four full-screen
/// formats. A show takes the screen, then raises opened, impression and paid; rewarded
/// formats grant their reward when the countdown ends; the user's close raises closed.
/// </summary>
internal sealed class SimulatedFullScreenAd : IInterstitialAd, IRewardedAd, IRewardedInterstitialAd, IAppOpenAd, IScreenOwner
{
    private readonly SimulatedPrimaryAdNetwork _network;
    /// <summary>
    /// When set, it takes the place of the Loaded and LoadFailed events and gets either the advert
    /// or the error, the other being null.
    /// </summary>
    private readonly Action<SimulatedFullScreenAd?, AdError?>? _onLoadResult;
    private AdState _state;
    private int _generation;
    private double _loadedAt;
    private Action<Reward>? _onReward;

    internal SimulatedFullScreenAd(SimulatedPrimaryAdNetwork network, AdFormat format, string unitId, Action<SimulatedFullScreenAd?, AdError?>? onLoadResult)
    {
        _network = network;
        Format = format;
        UnitId = unitId;
        _onLoadResult = onLoadResult;
    }

    public event Action? Loaded;

    public event Action<AdError>? LoadFailed;

    public event Action? Opened;

    public event Action? Closed;

    public event Action<AdError>? ShowFailed;

    public event Action<AdValue>? Paid;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public event Action<Reward>? RewardEarned;

    private enum AdState
    {
        Created,
        Loading,
        Loaded,
        Showing,
        Used,
        Destroyed,
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    public bool IsDestroyed => Read() == AdState.Destroyed;

    public bool IsLoaded => Read() == AdState.Loaded;

    /// <summary>
    /// Unlike IsLoaded, this also checks the age: an expired advert still counts as loaded there,
    /// because expiry changes the state only when a Show meets it.
    /// </summary>
    public bool CanShow
    {
        get
        {
            lock (_network.Gate)
            {
                return _state == AdState.Loaded && !IsExpiredLocked();
            }
        }
    }

    private bool IsRewardedFormat => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int generation;
        lock (_network.Gate)
        {
            if (_state is AdState.Destroyed or AdState.Showing)
            {
                return;
            }

            // Loading again from Loaded gives up the advert held until then; from Loading, the new
            // generation makes the pending answer stale.
            _state = AdState.Loading;
            generation = ++_generation;
        }

        _network.BeginLoad(Format, UnitId, request, () => CompleteLoad(generation));
    }

    public void Show() => ShowCore(null);

    public void Show(Action<Reward> onReward) => ShowCore(onReward);

    public void Destroy()
    {
        lock (_network.Gate)
        {
            // A show cut short here raises no Closed, and events already scheduled are dropped by
            // RaiseEvent when they fall due.
            _state = AdState.Destroyed;
            _onReward = null;
        }

        _network.Screen.Dismiss(this);
    }

    void IScreenOwner.OnCloseRequested()
    {
        lock (_network.Gate)
        {
            if (_state != AdState.Showing)
            {
                return;
            }

            // Leaving Showing under the lock makes a second close request return above, so Closed
            // is raised once per show, or twice where the format duplicates events.
            _state = AdState.Used;
            _onReward = null;
        }

        _network.Screen.Dismiss(this);
        RaiseEvent(() => Closed?.Invoke());
    }

    void IScreenOwner.OnClicked()
    {
        if (Read() == AdState.Showing)
        {
            RaiseEvent(() => Clicked?.Invoke());
        }
    }

    private AdState Read()
    {
        lock (_network.Gate)
        {
            return _state;
        }
    }

    /// <summary>
    /// The caller must hold Gate, so that _loadedAt and the state belong together. A null lifetime
    /// means no expiry; with a lifetime of 60 and a load at 10, the advert is expired from 70 on,
    /// that moment included.
    /// </summary>
    private bool IsExpiredLocked()
    {
        double? lifetime = _network.Behaviour(Format).Lifetime;
        return lifetime is not null && _network.Scheduler.Now - _loadedAt >= lifetime.Value;
    }

    private void CompleteLoad(int generation)
    {
        AdError? error = _network.DrawLoadOutcome(Format);
        lock (_network.Gate)
        {
            // A destroyed advert or a superseded load answers no one.
            if (_state != AdState.Loading || generation != _generation)
            {
                return;
            }

            _state = error is null ? AdState.Loaded : AdState.Created;
            _loadedAt = _network.Scheduler.Now;
        }

        if (_onLoadResult is not null)
        {
            SimulatedFullScreenAd? loaded = error is null ? this : null;
            // Goes through the network directly and not through RaiseEvent, so the answer still
            // arrives if the advert is destroyed before it falls due.
            _network.Raise(Format, () => _onLoadResult(loaded, error));
        }
        else if (error is null)
        {
            RaiseEvent(() => Loaded?.Invoke());
        }
        else
        {
            RaiseEvent(() => LoadFailed?.Invoke(error));
        }
    }

    private void ShowCore(Action<Reward>? onReward)
    {
        AdBehaviour behaviour = _network.Behaviour(Format);
        AdError? failure = null;
        // Counted before the state is looked at, so calls on a destroyed or unready advert count
        // too.
        _network.CountShow(Format);
        lock (_network.Gate)
        {
            switch (_state)
            {
                case AdState.Destroyed:
                    return;
                case AdState.Showing:
                    failure = new AdError(AdErrorCode.AlreadyShowing, "This ad is already showing.");
                    break;
                case AdState.Used:
                    failure = new AdError(AdErrorCode.AlreadyUsed, "This ad has already been shown.");
                    break;
                case AdState.Created:
                case AdState.Loading:
                    failure = new AdError(AdErrorCode.NotReady, "The ad is not ready to be shown.");
                    break;
                default:
                    if (IsExpiredLocked())
                    {
                        // Expiry and a simulated fault use the advert up, so a further Show
                        // reports AlreadyUsed. A busy screen, below, leaves it Loaded, and Show
                        // can be tried again.
                        _state = AdState.Used;
                        failure = new AdError(AdErrorCode.Expired, "The ad has expired.");
                    }
                    else if (behaviour.FailToShow)
                    {
                        _state = AdState.Used;
                        failure = new AdError(AdErrorCode.InternalError, "The ad failed to show.");
                    }
                    else
                    {
                        // The view takes an absolute time, while GrantReward is scheduled further
                        // down by the same delay: shown at 20 with a delay of 5, both fall at 25.
                        var view = new FullScreenAdView(Format, UnitId, _network.Scheduler.Now + behaviour.CloseButtonDelay, IsRewardedFormat);
                        if (_network.Screen.TryPresent(view, this))
                        {
                            _state = AdState.Showing;
                            _onReward = onReward;
                        }
                        else
                        {
                            failure = new AdError(AdErrorCode.AlreadyShowing, "Another full-screen ad is showing.");
                        }
                    }

                    break;
            }
        }

        if (failure is not null)
        {
            RaiseEvent(() => ShowFailed?.Invoke(failure));
            return;
        }

        AdValue value = behaviour.ImpressionValue;
        RaiseEvent(() => Opened?.Invoke());
        RaiseEvent(() => ImpressionRecorded?.Invoke());
        RaiseEvent(() => Paid?.Invoke(value));
        if (IsRewardedFormat)
        {
            _network.Scheduler.Schedule(behaviour.CloseButtonDelay, GrantReward);
        }
    }

    private void GrantReward()
    {
        Action<Reward>? onReward;
        lock (_network.Gate)
        {
            // The countdown ran out while the advert was still up; a destroyed one earns nothing.
            if (_state != AdState.Showing)
            {
                return;
            }

            onReward = _onReward;
            _onReward = null;
        }

        Reward reward = _network.Behaviour(Format).Reward;
        // A callback given to Show replaces the RewardEarned event for that reward.
        if (onReward is not null)
        {
            RaiseEvent(() => onReward(reward));
        }
        else
        {
            RaiseEvent(() => RewardEarned?.Invoke(reward));
        }
    }

    /// <summary>
    /// The check runs when the event falls due, not when it is scheduled, so a Destroy in between
    /// silences it.
    /// </summary>
    private void RaiseEvent(Action raise)
    {
        _network.Raise(Format, () =>
        {
            if (!IsDestroyed)
            {
                raise();
            }
        });
    }
}
