/*
 * Answers a banner's loads and touches on the network's scheduler, keeping its flags under the
 * network's Gate. Load stamps each request with a generation and hands it to BeginLoad, which
 * later calls CompleteLoad; that draws the outcome, puts the banner on the screen and raises the
 * events. Events pass through RaiseEvent, which drops them once Destroy has run. Destroy is final:
 * a later Load returns without reaching the network.
 */
namespace Overtime.Platform.Ads;

/// <summary>
/// A banner of the simulated first network. It takes the banner strip as soon as a load
/// succeeds; a touch raises clicked and opening, and the user's return raises closed.
/// </summary>
internal sealed class SimulatedBannerAd : IBannerAd, IScreenOwner
{
    private readonly SimulatedPrimaryAdNetwork _network;
    private bool _loading;
    private bool _loaded;
    private bool _destroyed;
    private int _generation;

    internal SimulatedBannerAd(SimulatedPrimaryAdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public event Action? Loaded;

    public event Action<AdError>? LoadFailed;

    public event Action? Opening;

    public event Action? Closed;

    public event Action<AdValue>? Paid;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public AdFormat Format => AdFormat.Banner;

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsDestroyed
    {
        get
        {
            lock (_network.Gate)
            {
                return _destroyed;
            }
        }
    }

    public bool IsLoaded
    {
        get
        {
            lock (_network.Gate)
            {
                return _loaded;
            }
        }
    }

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int generation;
        lock (_network.Gate)
        {
            if (_destroyed)
            {
                return;
            }

            _loading = true;
            // When load 2 starts while load 1 is pending, the answer to load 1 no longer matches
            // this number and is ignored.
            generation = ++_generation;
        }

        _network.BeginLoad(AdFormat.Banner, UnitId, request, () => CompleteLoad(generation));
    }

    public void Destroy()
    {
        lock (_network.Gate)
        {
            _destroyed = true;
            _loading = false;
        }

        // The flag is set first: a load completing now either sees it and stops, or has already
        // set the banner that this call clears.
        _network.Screen.ClearBanner(this);
    }

    void IScreenOwner.OnCloseRequested()
    {
        // A banner has no close button.
    }

    void IScreenOwner.OnClicked()
    {
        if (IsDestroyed)
        {
            return;
        }

        RaiseEvent(() => Clicked?.Invoke());
        RaiseEvent(() => Opening?.Invoke());
        // Closed waits for the time away and then for the event delay: with 3 and 0.5 seconds,
        // Clicked and Opening come 0.5 seconds after the touch and Closed after 3.5.
        _network.Scheduler.Schedule(_network.Behaviour(AdFormat.Banner).ClickAwaySeconds, () => RaiseEvent(() => Closed?.Invoke()));
    }

    private void CompleteLoad(int generation)
    {
        // Drawn before the staleness check, so a superseded load can still use up a number of the
        // network's random sequence.
        AdError? error = _network.DrawLoadOutcome(AdFormat.Banner);
        lock (_network.Gate)
        {
            if (_destroyed || !_loading || generation != _generation)
            {
                return;
            }

            _loading = false;
            // A failed load leaves _loaded and the screen as they were, so an earlier banner stays
            // up.
            if (error is null)
            {
                _loaded = true;
                _network.Screen.SetBanner(new BannerView(UnitId, Size, Position), this);
            }
        }

        if (error is not null)
        {
            RaiseEvent(() => LoadFailed?.Invoke(error));
            return;
        }

        AdValue value = _network.Behaviour(AdFormat.Banner).ImpressionValue;
        RaiseEvent(() => Loaded?.Invoke());
        RaiseEvent(() => ImpressionRecorded?.Invoke());
        RaiseEvent(() => Paid?.Invoke(value));
    }

    private void RaiseEvent(Action raise)
    {
        _network.Raise(AdFormat.Banner, () =>
        {
            if (!IsDestroyed)
            {
                raise();
            }
        });
    }
}
