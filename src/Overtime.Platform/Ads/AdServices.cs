using System.Runtime.CompilerServices;
using Overtime.Platform.Core;

namespace Overtime.Platform.Ads;

/// <summary>
/// The two advertising networks an engine runs with, the screen they show on and the local
/// clock that advert expiry reads. The app attaches one set to its engine at start-up; an
/// engine without one gets an offline set whose networks never answer.
/// </summary>
public sealed class AdServices
{
    private static readonly ConditionalWeakTable<Engine, AdServices> Attached = new();

    public AdServices(IPrimaryAdNetwork primary, ISecondaryAdNetwork secondary, AdScreen screen, ILocalClock localClock)
    {
        Primary = primary;
        Secondary = secondary;
        Screen = screen;
        LocalClock = localClock;
    }

    public IPrimaryAdNetwork Primary { get; }

    public ISecondaryAdNetwork Secondary { get; }

    /// <summary>What the networks show, for the window to draw.</summary>
    public AdScreen Screen { get; }

    public ILocalClock LocalClock { get; }

    /// <summary>Both simulated networks on one scheduler and one screen.</summary>
    public static AdServices Simulated(ILatencyScheduler scheduler, ILocalClock localClock, int seed = 1)
    {
        var screen = new AdScreen(scheduler);
        return new AdServices(
            new SimulatedPrimaryAdNetwork(scheduler, screen, seed),
            new SimulatedSecondaryAdNetwork(scheduler, screen, seed + 1),
            screen,
            localClock);
    }

    /// <summary>Networks on a clock that never moves: every request waits forever, nothing shows.</summary>
    public static AdServices Offline()
    {
        var clock = new ManualLatencyScheduler();
        return Simulated(clock, clock);
    }

    public static void Attach(Engine engine, AdServices services)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        Attached.AddOrUpdate(engine, services);
    }

    /// <summary>The services attached to <paramref name="engine"/>, or its offline set.</summary>
    public static AdServices Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Attached.GetValue(engine, static _ => Offline());
    }
}
