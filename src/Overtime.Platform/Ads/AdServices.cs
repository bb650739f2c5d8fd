using Overtime.Platform.Core;

namespace Overtime.Platform.Ads;

/// <summary>
/// The two advertising networks an engine runs with, the screen they show on and the local
/// clock that advert expiry reads. The app gives its engine one set at start-up (<c>engine.Ads</c>); an
/// engine without one gets an offline set whose networks never answer. The engine drains the primary
/// network's main-thread queue at the frame's advert step.
/// </summary>
public sealed class AdServices : IFrameStepService
{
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

    void IFrameStepService.RunStep(FrameStep at)
    {
        if (at == FrameStep.Adverts)
        {
            Primary.MainThread.RunPending();
        }
    }
}

/// <summary>The engine's adverts, their one way in.</summary>
public static class EngineAds
{
    extension(Engine engine)
    {
        /// <summary>The networks, screen and clock the engine's adverts use; an offline set until the app gives one.</summary>
        public AdServices Ads
        {
            get => engine.Services.Get(static _ => AdServices.Offline());
            set => engine.Services.Set(value);
        }
    }
}
