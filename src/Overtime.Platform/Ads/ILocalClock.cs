namespace Overtime.Platform.Ads;

/// <summary>The local wall clock, injected so that advert expiry can be stepped in tests.</summary>
public interface ILocalClock
{
    DateTime LocalNow { get; }
}

public sealed class SystemLocalClock : ILocalClock
{
    public static readonly SystemLocalClock Instance = new();

    private SystemLocalClock()
    {
    }

    public DateTime LocalNow => DateTime.Now;
}
