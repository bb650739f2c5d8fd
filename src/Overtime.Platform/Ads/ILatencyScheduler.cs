namespace Overtime.Platform.Ads;

/// <summary>
/// The clock and timer the simulated advert networks run on. Network work (load latency,
/// event delivery, countdowns) is scheduled here, never on the frame loop.
/// </summary>
public interface ILatencyScheduler
{
    /// <summary>Seconds since the scheduler started.</summary>
    double Now { get; }

    /// <summary>Runs <paramref name="callback"/> once, no sooner than <paramref name="delaySeconds"/> from now.</summary>
    void Schedule(double delaySeconds, Action callback);
}
