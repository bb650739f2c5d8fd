/*
 * Creates the simulated adverts and holds what they share: one lock, the scheduler, the screen, a
 * behaviour per format and the random source. An advert calls BeginLoad, which records the request
 * and schedules the advert's completion; the completion asks DrawLoadOutcome for the result and
 * sends its events through Raise. Initialization and the inspector answer by delayed callbacks of
 * their own. Loads do not wait for initialization. The caller's callbacks are invoked outside the
 * lock, so they may call back in.
 */
namespace Overtime.Platform.Ads;

/// <summary>
/// The first network, simulated: no service is reachable, so loads are answered after a
/// latency on the scheduler's thread, with the fill rate and faults set per format.
/// Safe to call from any thread; events and callbacks are raised on the scheduler's thread.
/// </summary>
public sealed class SimulatedPrimaryAdNetwork : IPrimaryAdNetwork
{
    /// <summary>The test device identifier that stands for the simulator.</summary>
    public const string SimulatorDeviceId = RequestConfiguration.SimulatorDeviceId;

    /// <summary>
    /// Guards the flags and counters here and the state of the adverts created here. It is held
    /// while Scheduler.Now is read, so a scheduler that ran callbacks under its own lock could
    /// deadlock; ManualLatencyScheduler releases its lock before each callback.
    /// </summary>
    internal readonly object Gate = new();

    /// <summary>
    /// Shared by the formats and drawn from under Gate, as Random is not thread-safe. A seed
    /// repeats its outcomes only if the draws come in the same order.
    /// </summary>
    private readonly Random _random;
    private readonly AdBehaviour[] _behaviours;
    private readonly List<AdLoadRecord> _loads = new();
    private readonly int[] _loadCounts;
    private readonly int[] _showCounts;
    private RequestConfiguration? _requestConfiguration;
    private bool _initialized;
    private int _initializeCalls;
    private int _inspectorOpens;

    public SimulatedPrimaryAdNetwork(ILatencyScheduler scheduler, AdScreen screen, int seed = 1)
    {
        Scheduler = scheduler;
        Screen = screen;
        _random = new Random(seed);
        // The arrays are indexed by the enum's value, so AdFormat must run from 0 without gaps; a
        // new member then gets its slot and default from this loop.
        int formats = Enum.GetValues<AdFormat>().Length;
        _behaviours = new AdBehaviour[formats];
        for (int i = 0; i < formats; i++)
        {
            _behaviours[i] = AdBehaviour.DefaultFor((AdFormat)i);
        }

        _loadCounts = new int[formats];
        _showCounts = new int[formats];
        MainThread = new MainThreadExecutor();
        AppState = new AppStateNotifier(MainThread);
    }

    public ILatencyScheduler Scheduler { get; }

    public AdScreen Screen { get; }

    public MainThreadExecutor MainThread { get; }

    public AppStateNotifier AppState { get; }

    public bool PauseAppDuringFullScreenAds { get; set; }

    public RequestConfiguration? RequestConfiguration
    {
        get
        {
            lock (Gate)
            {
                return _requestConfiguration;
            }
        }

        set
        {
            lock (Gate)
            {
                _requestConfiguration = value;
            }
        }
    }

    public bool IsInitialized
    {
        get
        {
            lock (Gate)
            {
                return _initialized;
            }
        }
    }

    /// <summary>Seconds from <see cref="Initialize"/> to its callback.</summary>
    public double InitializationLatency { get; set; } = 1.0;

    /// <summary>Initialization is taken but never completes.</summary>
    public bool InitializationNeverAnswers { get; set; }

    /// <summary>Seconds from opening the inspector to its report.</summary>
    public double InspectorLatency { get; set; } = 0.2;

    public int InitializeCalls
    {
        get
        {
            lock (Gate)
            {
                return _initializeCalls;
            }
        }
    }

    public int InspectorOpens
    {
        get
        {
            lock (Gate)
            {
                return _inspectorOpens;
            }
        }
    }

    /// <summary>Every load request received so far, oldest first.</summary>
    public IReadOnlyList<AdLoadRecord> Loads
    {
        get
        {
            lock (Gate)
            {
                // A copy, so a list already handed out does not grow and can be walked while other
                // threads load.
                return _loads.ToArray();
            }
        }
    }

    public AdBehaviour Behaviour(AdFormat format) => _behaviours[(int)format];

    public void ConfigureAll(Action<AdBehaviour> configure)
    {
        ArgumentNullException.ThrowIfNull(configure);
        for (int i = 0; i < _behaviours.Length; i++)
        {
            configure(_behaviours[i]);
        }
    }

    public int LoadCount(AdFormat format)
    {
        lock (Gate)
        {
            return _loadCounts[(int)format];
        }
    }

    /// <summary>Show calls received for a format, whether or not they succeeded.</summary>
    public int ShowCount(AdFormat format)
    {
        lock (Gate)
        {
            return _showCounts[(int)format];
        }
    }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        lock (Gate)
        {
            _initializeCalls++;
            // Here the call is counted but its callback is dropped; otherwise each call, a
            // repeated one included, gets its own answer.
            if (InitializationNeverAnswers)
            {
                return;
            }
        }

        Scheduler.Schedule(InitializationLatency, () =>
        {
            lock (Gate)
            {
                // Set before the callback runs, so IsInitialized is already true inside it.
                _initialized = true;
            }

            onComplete(new InitializationStatus(new[]
            {
                new AdapterStatus("Simulated", AdapterState.Ready, "Simulated network, test adverts only."),
            }));
        });
    }

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        return new SimulatedBannerAd(this, unitId, size, position);
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        return new SimulatedFullScreenAd(this, AdFormat.Interstitial, unitId, null);
    }

    public IRewardedAd CreateRewarded(string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        return new SimulatedFullScreenAd(this, AdFormat.Rewarded, unitId, null);
    }

    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        ArgumentNullException.ThrowIfNull(onLoaded);
        // The advert reaches the caller only through onLoaded, which gets null and an error on
        // failure. A null request is rejected by Load.
        var ad = new SimulatedFullScreenAd(this, AdFormat.RewardedInterstitial, unitId, (loaded, error) => onLoaded(loaded, error));
        ad.Load(request);
    }

    public void LoadAppOpen(string unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var ad = new SimulatedFullScreenAd(this, AdFormat.AppOpen, unitId, (loaded, error) => onLoaded(loaded, error));
        ad.Load(request);
    }

    public void OpenAdInspector(Action<AdError?> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        lock (Gate)
        {
            _inspectorOpens++;
        }

        // The conditions are checked when the report falls due, not on opening: with the default
        // latencies, Initialize at 0 and an inspector opened at 0.9 find the network initialized
        // at 1.1.
        Scheduler.Schedule(InspectorLatency, () =>
        {
            AdError? error = null;
            lock (Gate)
            {
                if (!_initialized)
                {
                    error = new AdError(AdErrorCode.NotInitialized, "The network is not initialized.");
                }
                else if (_requestConfiguration is null || !_requestConfiguration.TestDeviceIds.Contains(SimulatorDeviceId))
                {
                    error = new AdError(AdErrorCode.InvalidRequest, "The ad inspector opens on test devices only.");
                }
            }

            onClosed(error);
        });
    }

    /// <summary>Records a load and schedules its answer, unless the network never answers.</summary>
    internal void BeginLoad(AdFormat format, string unitId, AdRequest request, Action complete)
    {
        AdBehaviour behaviour = Behaviour(format);
        lock (Gate)
        {
            _loadCounts[(int)format]++;
            // The keywords are copied, so changing the request's list afterwards does not alter
            // the record.
            _loads.Add(new AdLoadRecord(Scheduler.Now, format, unitId, request.Keywords.ToArray()));
        }

        // With NeverAnswer the load is recorded but no completion is scheduled, so the advert
        // stays in its loading state until it is loaded again or destroyed.
        if (!behaviour.NeverAnswer)
        {
            Scheduler.Schedule(behaviour.LoadLatency, complete);
        }
    }

    /// <summary>Null if the load is filled, otherwise why it failed.</summary>
    internal AdError? DrawLoadOutcome(AdFormat format)
    {
        AdBehaviour behaviour = Behaviour(format);
        if (behaviour.FailEveryLoad)
        {
            return new AdError(AdErrorCode.NetworkError, "Network error: the request did not reach the server.");
        }

        // The draw lies from 0 up to but not including 1: at a fill rate of 0.25, a draw of 0.10
        // is filled and 0.25 or 0.80 is not, and at 0 nothing is. A rate of 1 or more, like
        // FailEveryLoad, draws no number and leaves the sequence where it was.
        if (behaviour.FillRate < 1.0)
        {
            lock (Gate)
            {
                if (_random.NextDouble() >= behaviour.FillRate)
                {
                    return new AdError(AdErrorCode.NoFill, "No fill.");
                }
            }
        }

        return null;
    }

    internal void CountShow(AdFormat format)
    {
        lock (Gate)
        {
            _showCounts[(int)format]++;
        }
    }

    /// <summary>Raises an event on the network's thread, late or twice if the format says so.</summary>
    internal void Raise(AdFormat format, Action raise)
    {
        AdBehaviour behaviour = Behaviour(format);
        // Handing the event to the scheduler keeps handlers out of the code that raises it. With a
        // load latency of 0.5 and an event delay of 0.1, a load begun at 2 is decided at 2.5 and
        // heard of at 2.6; a duplicate falls due at the same time.
        Scheduler.Schedule(behaviour.EventDelay, raise);
        if (behaviour.DuplicateEvents)
        {
            Scheduler.Schedule(behaviour.EventDelay, raise);
        }
    }
}
