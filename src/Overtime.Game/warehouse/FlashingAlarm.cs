using Overtime.Platform.Core;
using Overtime.Platform.Effects;

namespace Overtime.Game.warehouse;

/// <summary>
/// The alarm light: while on, it runs the exposure and warmth of a post-processing volume up and down as a
/// triangle wave (phase 0..4, exposure 3..7, temperature 0..140).
/// </summary>
public class FlashingAlarm : Component, IFrameHandler
{
    private const float PhaseTop = 4f;

    public PostVolume PPV = null!;

    private ColorGrading? _ColorGrading;

    public bool Alarm;

    /// <summary>The pulse phase, normally between 0 and 4.</summary>
    public float alarmAmount;

    /// <summary>Phase change per second.</summary>
    public float AlarmSpeed = 10f;

    private bool goUp;

    protected override void OnStart() => _ColorGrading = PPV.Profile?.ColorGrading;

    public void OnFrame()
    {
        if (!Alarm)
        {
            return;
        }
        float a = alarmAmount;
        // The bounds are tested before the step, so the phase passes a bound by at most one step before it turns.
        if (a >= PhaseTop)
        {
            goUp = false;
        }
        else if (a <= 0f)
        {
            goUp = true;
        }
        // A profile without colour grading shows nothing; the phase still runs.
        if (_ColorGrading is not null)
        {
            _ColorGrading.PostExposure = a + 3f;
            _ColorGrading.Temperature = a * 35f;
        }
        float step = Time.DeltaTime * AlarmSpeed;
        alarmAmount = goUp ? a + step : a - step;
    }

    public void StartAlarm() => Alarm = true;
}
