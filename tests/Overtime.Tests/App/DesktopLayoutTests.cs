/*
 * Checks desktop helpers that can be tested as plain calculations, without opening a window:
 * advert placement and hit testing, quality levels, the window icon, frame statistics, text
 * alignment and world mirroring. The test classes share no state and can run in any order. Most
 * cases pass numbers to a static helper and compare the result with a value worked out by hand or
 * from a rule. The advert tests first build their views by reflection, then ask AdLayout for a
 * rectangle and feed points from it back into the hit test, so layout and input are held to the
 * same geometry.
 */
using System.Numerics;
using System.Reflection;
using Overtime.Assets;
using Overtime.Desktop.Bench;
using Overtime.Desktop.Devices;
using Overtime.Desktop.Painting;
using Overtime.Desktop.Windowing;
using Overtime.Desktop.World;
using Overtime.Platform.Ads;
using Overtime.Platform.Core;
using Overtime.Render;
using RenderAlign = Overtime.Assets.TextAlign;
using UiAlign = Overtime.Platform.Ui.TextAlign;

namespace Overtime.Tests.App;

public class AdLayoutTests
{
    /// <summary>
    /// The constructor is not public, so it is fetched by reflection. Index 0 and the argument list
    /// must match its signature: adding another non-public constructor or reordering parameters
    /// fails at run time, not at compile time.
    /// </summary>
    private static BannerView Banner(AdPosition position) =>
        (BannerView)typeof(BannerView).GetConstructors(BindingFlags.NonPublic | BindingFlags.Instance)[0]
            .Invoke(["unit", AdSize.Banner, position]);

    /// <summary>
    /// Reached by reflection in the same way. closeAt is on the same clock as the now value given
    /// to HitTest.
    /// </summary>
    private static FullScreenAdView FullScreen(double closeAt) =>
        (FullScreenAdView)typeof(FullScreenAdView).GetConstructors(BindingFlags.NonPublic | BindingFlags.Instance)[0]
            .Invoke([AdFormat.Interstitial, "unit", closeAt, false]);

    [Theory]
    [InlineData(1280f, 720f, AdPosition.Top)]
    [InlineData(1280f, 720f, AdPosition.Bottom)]
    [InlineData(320f, 480f, AdPosition.Top)]
    [InlineData(200f, 100f, AdPosition.Bottom)]
    public void The_banner_is_centred_on_its_edge_scaled_like_a_phone_and_never_wider_than_the_window(float w, float h, AdPosition position)
    {
        var r = AdLayout.BannerRect(w, h, AdSize.Banner, position);
        Assert.True(r.Width <= w && r.Height <= h);
        Assert.Equal(w * 0.5f, r.X + (r.Width * 0.5f), 3);
        Assert.Equal(position == AdPosition.Top ? 0f : h - r.Height, r.Y, 3);
        // The expected width takes its scale from AdLayout itself, so this pins the cap at the
        // window width and the base width of 320, not the scale formula.
        Assert.Equal(MathF.Min(w, 320f * AdLayout.DensityScale(h)), r.Width, 3);
    }

    [Fact]
    public void A_press_on_the_banner_goes_to_it_and_elsewhere_to_the_game()
    {
        var banner = Banner(AdPosition.Top);
        var r = AdLayout.BannerRect(1280f, 720f, banner.Size, banner.Position);
        Assert.Equal(AdHit.Banner, AdLayout.HitTest(r.Center, 1280f, 720f, banner, null, 0));
        // This point shares the banner's horizontal centre but lies far below it, so a miss here
        // depends on the vertical extent alone.
        Assert.Equal(AdHit.None, AdLayout.HitTest(new Vector2(640f, 600f), 1280f, 720f, banner, null, 0));
        // The same point that hit the banner falls through to the game once no banner is given.
        Assert.Equal(AdHit.None, AdLayout.HitTest(r.Center, 1280f, 720f, null, null, 0));
    }

    [Fact]
    public void A_full_screen_advert_takes_every_press_and_its_close_button_only_after_the_countdown()
    {
        var banner = Banner(AdPosition.Top);
        var ad = FullScreen(closeAt: 5);
        var close = AdLayout.CloseRect(1280f, 720f).Center;
        var bannerCentre = AdLayout.BannerRect(1280f, 720f, banner.Size, banner.Position).Center;

        // The limit is inclusive: with closeAt 5, a press on the button at 4.9 is swallowed by the
        // advert and one at exactly 5 closes it.
        Assert.Equal(AdHit.FullScreen, AdLayout.HitTest(close, 1280f, 720f, banner, ad, now: 4.9));
        Assert.Equal(AdHit.Close, AdLayout.HitTest(close, 1280f, 720f, banner, ad, now: 5));
        // The full-screen advert is tested before the banner, so a press at the banner's centre
        // does not reach the banner underneath.
        Assert.Equal(AdHit.FullScreen, AdLayout.HitTest(bannerCentre, 1280f, 720f, banner, ad, now: 6));
        Assert.Equal(AdHit.FullScreen, AdLayout.HitTest(new Vector2(10f, 700f), 1280f, 720f, null, ad, now: 6));
    }

    [Fact]
    public void The_close_button_sits_in_the_top_right_corner_inside_the_window()
    {
        var r = AdLayout.CloseRect(1280f, 720f);
        Assert.True(r.Right <= 1280f && r.X > 1000f);
        Assert.True(r.Y >= 0f && r.Bottom < 200f);
    }
}

public class QualityListTests
{
    /// <summary>
    /// Levels 0 to 2 map directly. The others pin the clamp on both sides: -4 drops to the first
    /// level, while 3, just past the end, and 99 drop to the last.
    /// </summary>
    [Theory]
    [InlineData(0, "Low")]
    [InlineData(1, "Medium")]
    [InlineData(2, "High")]
    [InlineData(3, "High")]
    [InlineData(-4, "Low")]
    [InlineData(99, "High")]
    public void A_stored_level_is_the_renderers_level_at_that_place_kept_within_the_list(int level, string expected)
    {
        var platform = new PlatformState { QualityLevel = level };

        Assert.Equal(expected, QualityLevels.Get(platform.QualityLevel).Name);
        // The names offered through the platform must match the renderer's list in order, because
        // a stored level is only an index into it.
        Assert.Equal(QualityLevels.Names, platform.QualityLevels);
    }
}

public class WindowIconTests
{
    [Fact]
    public void The_icon_is_a_rounded_tile_of_several_colours()
    {
        var px = WindowIcon.Pixels();
        Assert.Equal(WindowIcon.Size * WindowIcon.Size * 4, px.Length);
        // Pixels take four bytes with alpha last, so byte 3 is the first corner's alpha. Zero
        // there shows that the corner is cut away.
        Assert.Equal(0, px[3]);
        // Byte offset of the middle pixel: full rows above it plus half a row, times four bytes.
        int centre = (((WindowIcon.Size / 2) * WindowIcon.Size) + (WindowIcon.Size / 2)) * 4;
        Assert.Equal(255, px[centre + 3]);
        var colours = new HashSet<int>();
        for (int i = 0; i < px.Length; i += 4)
        {
            // Packs the four channels into one int so the set counts distinct colours, alpha
            // included.
            colours.Add(px[i] | (px[i + 1] << 8) | (px[i + 2] << 16) | (px[i + 3] << 24));
        }
        Assert.True(colours.Count > 20);
    }
}

public class FrameTimesTests
{
    [Theory]
    [InlineData(new double[] { 5 }, 5)]
    [InlineData(new double[] { 9, 1, 5 }, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5)]
    [InlineData(new double[] { }, 0)]
    public void The_median_is_the_middle_frame_or_the_mean_of_the_two_middle_ones(double[] samples, double median)
    {
        // Starting with 2 makes the three- and four-sample cases go past that number, and Count
        // must still report all of them.
        var times = new FrameTimes(2);
        foreach (var s in samples)
        {
            times.Add(s);
        }
        // A NaN sample must be dropped: it may change neither the count nor the median. With no
        // valid samples the median is 0 rather than an error.
        times.Add(double.NaN);
        Assert.Equal(samples.Length, times.Count);
        Assert.Equal(median, times.Median, 6);
    }

    [Fact]
    public void The_95th_percentile_is_by_nearest_rank()
    {
        var times = new FrameTimes();
        for (int i = 1; i <= 100; i++)
        {
            times.Add(i);
        }
        // Nearest rank picks a real sample without interpolating: 95% of 100 samples is rank 95,
        // whose value is 95. Percentile 0 has no rank of its own and gives the smallest sample.
        Assert.Equal(95, times.Percentile(95));
        Assert.Equal(100, times.Percentile(100));
        Assert.Equal(1, times.Percentile(0));
    }
}

public class UiTextAlignmentTests
{
    [Theory]
    [InlineData(UiAlign.TopLeft, RenderAlign.Left, VerticalAlign.Top)]
    [InlineData(UiAlign.Top, RenderAlign.Center, VerticalAlign.Top)]
    [InlineData(UiAlign.TopRight, RenderAlign.Right, VerticalAlign.Top)]
    [InlineData(UiAlign.Left, RenderAlign.Left, VerticalAlign.Middle)]
    [InlineData(UiAlign.Center, RenderAlign.Center, VerticalAlign.Middle)]
    [InlineData(UiAlign.Right, RenderAlign.Right, VerticalAlign.Middle)]
    [InlineData(UiAlign.BottomLeft, RenderAlign.Left, VerticalAlign.Bottom)]
    [InlineData(UiAlign.Bottom, RenderAlign.Center, VerticalAlign.Bottom)]
    [InlineData(UiAlign.BottomRight, RenderAlign.Right, VerticalAlign.Bottom)]
    public void Each_of_the_nine_alignments_splits_into_its_row_and_column(UiAlign alignment, RenderAlign horizontal, VerticalAlign vertical)
    {
        Assert.Equal((horizontal, vertical), UiPainter.Split(alignment));
    }
}

public class WorldSpaceTests
{
    /// <summary>
    /// One turn about each axis alone, so a wrong sign on one component shows up by itself, then a
    /// mixed turn that also depends on the order of rotation.
    /// </summary>
    public static TheoryData<Vector3> Turns() => new()
    {
        new Vector3(30f, 0f, 0f),
        new Vector3(0f, 45f, 0f),
        new Vector3(0f, 0f, 60f),
        new Vector3(-20f, 135f, 10f),
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_rotation_turns_mirrored_vectors_as_the_engine_turns_the_originals(Vector3 euler)
    {
        var q = Overtime.Platform.Core.MathUtil.FromEulerDegrees(euler);
        var mirrored = WorldSpace.Rotation(q);
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -0.5f, 0.8f) })
        {
            // Turning and then mirroring must equal mirroring and then turning by the converted
            // rotation. If the two paths differ, objects face the wrong way once drawn.
            var expected = WorldSpace.Direction(Vector3.Transform(v, q));
            var actual = Vector3.Transform(WorldSpace.Direction(v), mirrored);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{v}: {expected} vs {actual}");
        }
    }
}
