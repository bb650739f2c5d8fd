/*
 * Tests the Fps counter, which smooths the real frame time and draws the rate as a text label.
 * Build puts one counter in a scene; the tests step frames and read the smoothed values or the
 * overlay labels of the latest frame. The smoothing starts from zero, so the rate begins far too
 * high and needs many frames to settle, which is why several tests run for seconds first.
 */
using System.Numerics;
using Overtime.Game.frontend;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Frontend;

public sealed class FpsTests
{
    private static FrontRig Build(out Fps fps)
    {
        Fps made = null!;
        var rig = FrontRig.Create(s => made = FrontRig.On(s, "Counter", new Fps()));
        fps = made;
        return rig;
    }

    [Fact]
    public void The_average_moves_a_tenth_of_the_way_each_frame_so_the_first_frame_shows_ten_times_the_rate()
    {
        var rig = Build(out var fps);
        rig.Step();

        // A tenth of 1/60 s is 1/600 s, which reads as 600 frames a second.
        Assert.Equal(0.1f * FrontRig.Frame, fps.SmoothedFrameTime, 6);
        Assert.Equal(600f, fps.Rate, 1);
    }

    [Theory]
    [InlineData(22, false)]
    [InlineData(23, true)]
    public void From_the_23_rd_frame_on_the_shown_rate_is_less_than_ten_percent_too_high(int frames, bool within)
    {
        var rig = Build(out var fps);
        rig.Step(frames);

        // After n frames the rate is 60 / (1 - 0.9^n): about 66.5 at 22 and 65.8 at 23, on either
        // side of the limit of 66.
        Assert.Equal(within, fps.Rate < 60f * 1.1f);
        Assert.True(fps.Rate > 60f);
    }

    [Fact]
    public void It_keeps_counting_while_the_game_is_paused()
    {
        var rig = Build(out var fps);
        // A time scale of zero stops game time, so the counter must use unscaled time.
        rig.Engine.Time.TimeScale = 0f;
        rig.Seconds(3f);

        Assert.Equal(60f, fps.Rate, 1);
        Assert.Equal(" 60 fps", rig.Scene.Ui.OverlayThisFrame[0].Text);
    }

    [Fact]
    public void The_label_sits_top_left_across_the_screen_in_white_at_three_hundredths_of_the_height()
    {
        var rig = Build(out _);
        rig.Engine.Platform.ScreenWidth = 1920;
        rig.Engine.Platform.ScreenHeight = 1080;
        rig.Seconds(2f);

        var labels = rig.Scene.Ui.OverlayThisFrame;
        Assert.Equal(1, labels.Length);
        var label = labels[0];
        Assert.Equal(new ScreenRect(0f, 0f, 1920f, 32f), label.Rect);
        Assert.Equal(32, label.FontSize);
        Assert.Equal(Vector4.One, label.Color);
        Assert.Equal(TextAlign.TopLeft, label.Alignment);
        Assert.Equal(" 60 fps", label.Text);
    }

    /// <summary>
    /// Three hundredths of the height, cut down: 720 gives 21.6 and so 21, and 33 gives 0.99 and so
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 32)]
    [InlineData(720, 21)]
    [InlineData(33, 0)]
    public void The_font_size_is_truncated(int height, int size) => Assert.Equal(size, Fps.FontSizeFor(height));

    /// <summary>
    /// Halves go up, not to the even number: 60.5 shows 61.
    /// </summary>
    [Theory]
    [InlineData(59.7f, " 60 fps")]
    [InlineData(60.4f, " 60 fps")]
    [InlineData(59.5f, " 60 fps")]
    [InlineData(60.5f, " 61 fps")]
    [InlineData(600f, " 600 fps")]
    [InlineData(1234.5f, " 1235 fps")]
    public void The_rate_is_shown_to_the_nearest_whole_number(float rate, string text) => Assert.Equal(text, Fps.TextFor(rate));

    [Fact]
    public void A_steady_rate_draws_the_same_text_each_frame()
    {
        var rig = Build(out _);
        rig.Seconds(3f);
        string first = rig.Scene.Ui.OverlayThisFrame[0].Text;
        rig.Step();

        // Compares references, so the string must be reused and not built again while the number
        // stays the same.
        Assert.Same(first, rig.Scene.Ui.OverlayThisFrame[0].Text);
    }

    [Theory]
    [InlineData(0.25f, " 4 fps")]
    [InlineData(0.5f, " 2 fps")]
    [InlineData(0.1f, " 10 fps")]
    [InlineData(0.05f, " 20 fps")]
    public void A_slow_machine_sees_its_real_rate_while_the_simulation_step_stays_capped(float frameTime, string shown)
    {
        var rig = Build(out _);
        // 200 frames are enough for the average to settle at any frame time.
        for (int i = 0; i < 200; i++)
        {
            rig.Engine.Step(frameTime);
        }

        Assert.Equal(shown, rig.Scene.Ui.OverlayThisFrame[0].Text);
        Assert.Equal(MathF.Min(frameTime, rig.Engine.Time.MaxDeltaTime), rig.Engine.Time.DeltaTime);
    }
}
