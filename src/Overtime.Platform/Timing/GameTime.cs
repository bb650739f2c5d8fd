namespace Overtime.Platform.Timing;

/// <summary>The engine clock: set by the loop once per frame, read by everything else.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>The longest step the game takes in one frame, so a stall is not one giant step.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>Scaled, capped seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the previous frame, capped the same way.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since the previous frame, uncapped: what a frame counter shows.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Now { get; private set; }

    public double UnscaledNow { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0f || float.IsNaN(realSeconds))
        {
            realSeconds = 0f;
        }
        RealDeltaTime = realSeconds;
        UnscaledDeltaTime = MathF.Min(realSeconds, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Now += DeltaTime;
        UnscaledNow += UnscaledDeltaTime;
        FrameCount++;
    }
}
