namespace Overtime.Platform.Ads;

public enum AppState
{
    Foreground,
    Background,
}

/// <summary>
/// Tells the first network's listeners when the application comes to the foreground or goes
/// to the background. The window feeds it from its focus; listeners are called on the frame
/// loop, through the network's main-thread executor.
/// </summary>
public sealed class AppStateNotifier
{
    private readonly MainThreadExecutor _executor;
    private readonly object _gate = new();
    private AppState _state = AppState.Foreground;

    public AppStateNotifier(MainThreadExecutor executor)
    {
        _executor = executor;
    }

    public event Action<AppState>? StateChanged;

    public AppState State
    {
        get
        {
            lock (_gate)
            {
                return _state;
            }
        }
    }

    /// <summary>Reports the application's state; repeats of the current state are ignored.</summary>
    public void Report(AppState state)
    {
        lock (_gate)
        {
            if (state == _state)
            {
                return;
            }

            _state = state;
        }

        _executor.Post(() => StateChanged?.Invoke(state));
    }
}
