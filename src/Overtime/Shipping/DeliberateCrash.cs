namespace Overtime.Shipping;

/// <summary>The failure --crash-at asks for, so the crash report can be tried on a real build.</summary>
public sealed class DeliberateCrashException(long frame) : Exception($"a crash asked for with --crash-at {frame}")
{
    public long Frame { get; } = frame;
}

public static class DeliberateCrash
{
    /// <summary>Throws when <paramref name="frames"/> reaches the frame asked for; false otherwise.</summary>
    public static bool At(long? frame, long frames) =>
        frame is { } f && frames >= f ? throw new DeliberateCrashException(f) : false;
}
