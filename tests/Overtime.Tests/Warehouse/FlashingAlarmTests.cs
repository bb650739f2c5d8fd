/*
 * Runs FlashingAlarm frame by frame in a WarehouseRig and reads the colour grading of its volume.
 * One number, alarmAmount, is the phase: while Alarm is set, a frame writes the phase plus 3 as
 * PostExposure and 35 times the phase as Temperature, and then moves the phase. Build hands back
 * the rig, the component and its grading, and the tests step the rig before they compare.
 */
using Overtime.Game.warehouse;
using Overtime.Platform.Effects;

namespace Overtime.Tests.Warehouse;

public class FlashingAlarmTests
{
    /// <summary>
    /// The phase moves ten units a second, so this is one frame's move: 0 to 4 takes 0.4 s and a
    /// full cycle 0.8 s.
    /// </summary>
    private const float Step = WarehouseRig.Frame * 10f;

    private static (WarehouseRig Rig, FlashingAlarm Alarm, ColorGrading Grading) Build(float start = 0f, bool alarm = true)
    {
        FlashingAlarm a = null!;
        var rig = WarehouseRig.Create(r =>
        {
            a = r.Add<FlashingAlarm>("Alarm");
            a.PPV = r.Add<PostVolume>("Volume");
            a.alarmAmount = start;
            a.Alarm = alarm;
        });
        var grading = a.PPV.Profile.ColorGrading;
        // A marker for "not written": exposure is the phase plus 3, so a real write of -1 would
        // need a phase of -4.
        grading.PostExposure = -1f;
        grading.Temperature = -1f;
        return (rig, a, grading);
    }

    // The first frame writes the phase it found and then moves it: up from the floor, down from the top, and down
    // from the middle, as the direction starts out down.
    [Theory]
    [InlineData(0f, 3f, 0f, Step)]
    [InlineData(2f, 5f, 70f, 2f - Step)]
    [InlineData(4f, 7f, 140f, 4f - Step)]
    [InlineData(5f, 8f, 175f, 5f - Step)]
    [InlineData(-1f, 2f, -35f, -1f + Step)]
    public void The_first_frame_writes_the_phase_and_steps_it_by_the_bounds(float start, float exposure, float temperature, float next)
    {
        var (rig, alarm, grading) = Build(start);

        rig.Step();

        // Both values come from the phase before its move: a start of 2 gives 2 + 3 = 5 and 35 * 2
        // = 70.
        Assert.Equal(exposure, grading.PostExposure, 4);
        Assert.Equal(temperature, grading.Temperature, 3);
        Assert.Equal(next, alarm.alarmAmount, 4);
    }

    [Fact]
    public void It_runs_as_a_triangle_wave_between_zero_and_four_every_point_eight_seconds()
    {
        var (rig, alarm, grading) = Build();
        float lowest = float.MaxValue, highest = float.MinValue;
        int turns = 0;
        float last = alarm.alarmAmount;
        int direction = 0;

        for (int frame = 0; frame < 240; frame++)
        {
            rig.Step();
            float a = alarm.alarmAmount;
            lowest = MathF.Min(lowest, a);
            highest = MathF.Max(highest, a);
            int now = MathF.Sign(a - last);
            // Direction is 0 until the first move, so that move is not counted as a turn.
            if (direction != 0 && now != direction)
            {
                turns++;
            }
            direction = now;
            last = a;
            Assert.InRange(grading.PostExposure, 3f - Step - 1e-3f, 7f + Step + 1e-3f);
            Assert.InRange(grading.Temperature, -35f * Step - 0.1f, 140f + (35f * Step) + 0.1f);
        }

        // Each bound is passed by at most one step before the phase turns.
        Assert.InRange(lowest, -Step - 1e-3f, 1e-3f);
        Assert.InRange(highest, 4f - 1e-3f, 4f + Step + 1e-3f);
        // Four seconds hold five cycles: ten turns, give or take the one at the end.
        Assert.InRange(turns, 9, 10);
    }

    [Fact]
    public void Off_it_writes_nothing_and_when_cleared_the_last_values_stay()
    {
        var (rig, alarm, grading) = Build(start: 1f, alarm: false);
        rig.Step(5);
        Assert.Equal(-1f, grading.PostExposure);
        Assert.Equal(1f, alarm.alarmAmount);

        alarm.StartAlarm();
        rig.Step(3);
        float exposure = grading.PostExposure;
        alarm.Alarm = false;
        rig.Step(5);

        Assert.Equal(exposure, grading.PostExposure);
        // Without this, an alarm that never wrote at all would pass the comparison above.
        Assert.NotEqual(-1f, exposure);
    }

    [Fact]
    public void A_profile_without_colour_grading_changes_nothing_and_is_no_fault()
    {
        var (rig, alarm, _) = Build();
        // Cleared only after Build, which itself writes the markers into the grading.
        alarm.PPV.Profile.ColorGrading = null!;

        rig.Step(10);

        Assert.Empty(rig.Engine.Faults);
    }
}
