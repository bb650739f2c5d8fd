namespace Overtime.Platform.Ads;

public enum AdapterState
{
    NotReady,
    Ready,
}

/// <summary>One mediation adapter's state after initialization.</summary>
public readonly record struct AdapterStatus(string Name, AdapterState State, string Description);

/// <summary>What the first network reports when its initialization completes.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(IReadOnlyList<AdapterStatus> adapters)
    {
        Adapters = adapters;
    }

    public IReadOnlyList<AdapterStatus> Adapters { get; }
}
