/*
 * Gives advert tests two simulated networks and a screen that share one hand-advanced clock, plus
 * a log of advert events as short strings. Watch subscribes the handlers that fill the log. Loaded
 * watches before it loads and empties the log afterwards, while LoadVia can watch only once the
 * callback has handed over an advert.
 */
using System.Collections.Concurrent;
using Overtime.Platform.Ads;

namespace Overtime.Tests.Ads;

/// <summary>Both simulated networks on one manual clock, and a log of what they raised.</summary>
internal sealed class AdTestRig
{
    /// <summary>
    /// A concurrent queue, since the callback mode decides which thread the handlers run on.
    /// </summary>
    private readonly ConcurrentQueue<string> _events = new();
    /// <summary>
    /// Compares by reference, so two adverts that count as equal are still watched separately.
    /// </summary>
    private readonly HashSet<IAd> _watched = new(ReferenceEqualityComparer.Instance);

    public AdTestRig(CallbackThread mode = CallbackThread.Inline)
    {
        Clock = new ManualLatencyScheduler(mode);
        Screen = new AdScreen(Clock);
        Primary = new SimulatedPrimaryAdNetwork(Clock, Screen);
        Secondary = new SimulatedSecondaryAdNetwork(Clock, Screen);
    }

    public ManualLatencyScheduler Clock { get; }

    public AdScreen Screen { get; }

    public SimulatedPrimaryAdNetwork Primary { get; }

    public SimulatedSecondaryAdNetwork Secondary { get; }

    /// <summary>
    /// A snapshot: events raised later do not appear in a list already fetched.
    /// </summary>
    public IReadOnlyList<string> Events => _events.ToArray();

    public static AdRequest Request() => new AdRequest().AddKeyword("late-night-burger");

    public void Note(string name) => _events.Enqueue(name);

    public void ClearEvents() => _events.Clear();

    /// <summary>Logs every event of <paramref name="ad"/> by a short name.</summary>
    public void Watch(IAd ad)
    {
        // Watching the same advert twice would subscribe twice and log each event double.
        if (!_watched.Add(ad))
        {
            return;
        }

        if (ad is ILoadableAd loadable)
        {
            loadable.Loaded += () => Note("loaded");
            loadable.LoadFailed += e => Note("load failed: " + e.Code);
        }

        if (ad is IBannerAd banner)
        {
            banner.Opening += () => Note("opening");
            banner.Closed += () => Note("closed");
        }

        if (ad is IFullScreenAd fullScreen)
        {
            fullScreen.Opened += () => Note("opened");
            fullScreen.Closed += () => Note("closed");
            fullScreen.ShowFailed += e => Note("show failed: " + e.Code);
        }

        // The interface alone is not enough: an IRewardedAd of another format gets no reward
        // entry.
        if (ad is IRewardedAd rewarded && ad.Format == AdFormat.Rewarded)
        {
            rewarded.RewardEarned += r => Note("reward " + r.Type);
        }

        ad.ImpressionRecorded += () => Note("impression");
        ad.Paid += v => Note("paid " + v.ValueMicros);
        ad.Clicked += () => Note("clicked");
    }

    /// <summary>Creates, watches and loads an advert of a create-then-load format.</summary>
    public T Loaded<T>(T ad)
        where T : ILoadableAd
    {
        Watch(ad);
        ad.Load(Request());
        // The wait is the primary network's latency for this format, so the advert must finish
        // loading within it or the assertion fails.
        Clock.Advance(Primary.Behaviour(ad.Format).LoadLatency);
        Assert.True(ad.IsLoaded);
        // Empties the whole log, including entries from other adverts, so a test sees only what
        // follows the load.
        ClearEvents();
        return ad;
    }

    /// <summary>Loads through a callback format and returns what the callback delivered.</summary>
    public (T? Ad, AdError? Error) LoadVia<T>(Action<Action<T?, AdError?>> load, AdFormat format)
        where T : class, IAd
    {
        T? ad = null;
        AdError? error = null;
        int calls = 0;
        load((a, e) =>
        {
            ad = a;
            error = e;
            calls++;
        });
        Clock.Advance(Primary.Behaviour(format).LoadLatency);
        // More than one call passes only where DuplicateEvents is set, and then the last delivery
        // wins. No call at all passes too and returns two nulls.
        Assert.True(calls <= 1 || Primary.Behaviour(format).DuplicateEvents);
        if (ad is not null)
        {
            // Events raised before this point, during the load itself, are not logged.
            Watch(ad);
        }

        return (ad, error);
    }
}
