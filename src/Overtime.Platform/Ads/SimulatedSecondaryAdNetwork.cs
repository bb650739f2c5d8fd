/*
 * Serves a single placement for one full-screen show at a time, with its flags kept under its own
 * lock. Initialize leads after a delay to CompleteInitialization, which starts the first load;
 * Show takes the ready placement and the screen; the screen's close request ends the show and
 * loads again. Loads start only in LoadPlacementIfIdle, which can be called at any point, since it
 * returns unless one is needed. Listener calls go through Raise and so arrive later, from the
 * scheduler.
 */
namespace Overtime.Platform.Ads;

/// <summary>
/// The second network, simulated. After initialization it loads its default placement by
/// itself and loads it again after every show; a show of an unready placement fails quietly
/// (only a listener hears of it), as the real client does.
/// </summary>
public sealed class SimulatedSecondaryAdNetwork : ISecondaryAdNetwork, IScreenOwner
{
    public const string DefaultPlacement = "defaultVideo";

    private readonly object _gate = new();
    private readonly Random _random;
    private readonly List<string> _showRequests = new();
    private bool _initializing;
    private bool _initialized;
    private bool _testMode;
    private string? _gameId;
    private bool _placementReady;
    private bool _placementLoading;
    private bool _showing;
    private int _initializeCalls;
    private int _placementLoads;
    private int _shown;
    private string _shownPlacement = DefaultPlacement;
    private IPlacementShowListener? _listener;
    private AdError? _initializationError;

    public SimulatedSecondaryAdNetwork(ILatencyScheduler scheduler, AdScreen screen, int seed = 2)
    {
        Scheduler = scheduler;
        Screen = screen;
        _random = new Random(seed);
    }

    public ILatencyScheduler Scheduler { get; }

    public AdScreen Screen { get; }

    /// <summary>How the default placement is served.</summary>
    public AdBehaviour Behaviour { get; } = AdBehaviour.DefaultFor(AdFormat.PlacementVideo);

    public double InitializationLatency { get; set; } = 1.0;

    public bool InitializationNeverAnswers { get; set; }

    public string DefaultPlacementId => DefaultPlacement;

    public bool IsInitialized => Locked(() => _initialized);

    public bool TestMode => Locked(() => _testMode);

    public string? GameId => Locked(() => _gameId);

    public bool IsPlacementReady => Locked(() => _placementReady);

    public int InitializeCalls => Locked(() => _initializeCalls);

    public int PlacementLoads => Locked(() => _placementLoads);

    /// <summary>Adverts that actually took the screen.</summary>
    public int ShownCount => Locked(() => _shown);

    /// <summary>The placement of every show request, successful or not, oldest first.</summary>
    public IReadOnlyList<string> ShowRequests => Locked(() => _showRequests.ToArray());

    /// <summary>Why initialization failed, if it did.</summary>
    public AdError? InitializationError => Locked(() => _initializationError);

    public void Initialize(string gameId, bool testMode)
    {
        lock (_gate)
        {
            _initializeCalls++;

            // Later calls are ignored, as the real client only warns about them.
            if (_initializing || _initialized)
            {
                return;
            }

            _initializing = true;
            _gameId = gameId;
            _testMode = testMode;
            // _initializing stays true here, so the network remains uninitialized and later calls
            // are ignored as well.
            if (InitializationNeverAnswers)
            {
                return;
            }
        }

        Scheduler.Schedule(InitializationLatency, CompleteInitialization);
    }

    public void Show() => Show(DefaultPlacement, null);

    public void Show(string placementId, IPlacementShowListener? listener)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        AdError? failure = null;
        lock (_gate)
        {
            _showRequests.Add(placementId);
            // The first check that fails gives the error. TryPresent stands last because it takes
            // the screen, which must not happen for a show refused for another reason.
            if (!_initialized)
            {
                failure = new AdError(AdErrorCode.NotInitialized, "The network is not initialized.");
            }
            else if (placementId != DefaultPlacement)
            {
                failure = new AdError(AdErrorCode.InvalidRequest, "Unknown placement " + placementId + ".");
            }
            else if (_showing)
            {
                failure = new AdError(AdErrorCode.AlreadyShowing, "An ad of this network is already showing.");
            }
            else if (!_placementReady)
            {
                failure = new AdError(AdErrorCode.NotReady, "The placement is not ready.");
            }
            else if (Behaviour.FailToShow)
            {
                // The fault uses up the advert, so LoadPlacementIfIdle below starts a new load. A
                // show refused by a busy screen keeps the placement ready and loads nothing.
                _placementReady = false;
                failure = new AdError(AdErrorCode.InternalError, "The ad failed to show.");
            }
            else if (!Screen.TryPresent(new FullScreenAdView(AdFormat.PlacementVideo, placementId, Scheduler.Now + Behaviour.CloseButtonDelay, false), this))
            {
                failure = new AdError(AdErrorCode.AlreadyShowing, "Another full-screen ad is showing.");
            }
            else
            {
                _placementReady = false;
                _showing = true;
                _shown++;
                _shownPlacement = placementId;
                // Kept for the completion of this show. Failures go to the listener passed in, so
                // a refused second show does not disturb this one.
                _listener = listener;
            }
        }

        if (failure is not null)
        {
            if (listener is not null)
            {
                Raise(() => listener.OnShowFailed(placementId, failure));
            }

            // Each refusal passes here, even one for an unknown placement, and this is what
            // retries an unfilled default placement. Before initialization, during a show or while
            // a load is pending it does nothing.
            LoadPlacementIfIdle();
            return;
        }

        if (listener is not null)
        {
            Raise(() => listener.OnShowStarted(placementId));
        }
    }

    void IScreenOwner.OnCloseRequested()
    {
        IPlacementShowListener? listener;
        string placementId;
        lock (_gate)
        {
            if (!_showing)
            {
                return;
            }

            // Clearing the flag under the lock makes a repeated close request return above. It
            // must happen before LoadPlacementIfIdle, which does nothing while a show is on.
            _showing = false;
            listener = _listener;
            _listener = null;
            placementId = _shownPlacement;
        }

        Screen.Dismiss(this);
        if (listener is not null)
        {
            Raise(() => listener.OnShowCompleted(placementId, PlacementShowResult.Completed));
        }

        LoadPlacementIfIdle();
    }

    void IScreenOwner.OnClicked()
    {
        // The simulated advertiser's page has nothing to report.
    }

    private void CompleteInitialization()
    {
        lock (_gate)
        {
            _initializing = false;
            // A null or blank identifier is found only now, after the latency. Both flags are then
            // false, so Initialize can be called again with another one.
            if (string.IsNullOrWhiteSpace(_gameId))
            {
                _initializationError = new AdError(AdErrorCode.InvalidRequest, "The game identifier is empty.");
                return;
            }

            _initialized = true;
        }

        LoadPlacementIfIdle();
    }

    private void LoadPlacementIfIdle()
    {
        lock (_gate)
        {
            if (!_initialized || _placementReady || _placementLoading || _showing)
            {
                return;
            }

            // Checking and setting the flag under one lock keeps two threads from starting two
            // loads.
            _placementLoading = true;
            _placementLoads++;
            // No completion will clear the flag set above, so no further load starts,
            // PlacementLoads stays put and shows of the placement are refused as not ready.
            if (Behaviour.NeverAnswer)
            {
                return;
            }
        }

        Scheduler.Schedule(Behaviour.LoadLatency, CompletePlacementLoad);
    }

    private void CompletePlacementLoad()
    {
        lock (_gate)
        {
            _placementLoading = false;
            // At a fill rate of 0.3, a draw of 0.29 fills the placement and 0.30 does not.
            // FailEveryLoad or a rate of 1 or more settles the result without a draw, so the
            // random sequence does not move.
            bool filled = !Behaviour.FailEveryLoad && (Behaviour.FillRate >= 1.0 || _random.NextDouble() < Behaviour.FillRate);
            _placementReady = filled;
        }

        // An unfilled placement waits for the next show request to try again, so a network
        // that is down costs one request per show, not a loop.
    }

    private void Raise(Action raise)
    {
        Scheduler.Schedule(Behaviour.EventDelay, raise);
        if (Behaviour.DuplicateEvents)
        {
            Scheduler.Schedule(Behaviour.EventDelay, raise);
        }
    }

    /// <summary>
    /// Runs the whole read under the lock, which is why ShowRequests can copy its list while other
    /// threads add to it.
    /// </summary>
    private T Locked<T>(Func<T> read)
    {
        lock (_gate)
        {
            return read();
        }
    }
}
