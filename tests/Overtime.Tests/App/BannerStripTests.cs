/*
 * Checks the screen space kept for a banner and what a press on a full-screen advert does.
 * AdLayout gives the strip, the banner's place in it and the heights to reserve; the main test
 * hands those heights to the platform, plays a scene for some seconds and looks at each visible
 * label. The advert views are built by reflection, as their constructors are not public.
 */
using System.Reflection;
using Overtime.Desktop.Devices;
using Overtime.Platform.Ads;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.App;

/// <summary>The banner keeps its own strip and the UI is laid out beside it, at any window size.</summary>
public class BannerStripTests
{
    /// <summary>
    /// Takes the first non-public constructor and passes it unit, size and position. Adding a
    /// constructor or changing its parameters breaks this at run time, not when compiling.
    /// </summary>
    private static BannerView Banner(AdPosition position) =>
        (BannerView)typeof(BannerView).GetConstructors(BindingFlags.NonPublic | BindingFlags.Instance)[0]
            .Invoke(["unit", AdSize.Banner, position]);

    /// <summary>
    /// Five scenes by six window sizes make 30 cases, from 640 x 480 through very wide to a
    /// portrait window.
    /// </summary>
    public static TheoryData<string, int, int> ScenesAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "MainMenu", "SampleScene", "LastGameUI", "EndUiAnimations", "StartStoryB" })
        {
            foreach (var (w, h) in new[] { (800, 600), (1280, 720), (640, 480), (1920, 1080), (2560, 1080), (1024, 1366) })
            {
                data.Add(scene, w, h);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void No_text_of_the_game_lies_under_a_top_banner(string scene, int width, int height)
    {
        var game = Playthrough.Start(scene, steering: false);
        var platform = game.Engine.Platform;
        platform.ScreenWidth = width;
        platform.ScreenHeight = height;
        var banner = Banner(AdPosition.Top);
        (platform.ReservedTop, platform.ReservedBottom) = AdLayout.Reserved(width, height, banner);
        var strip = AdLayout.StripRect(width, height, banner.Size, banner.Position);
        // Without a strip of some height the label checks below would prove nothing.
        Assert.True(strip.Height > 0f);

        var items = new List<UiDrawItem>();
        // Looks once a second for eight seconds, so text that appears or moves in later is checked
        // too.
        for (int second = 0; second < 8; second++)
        {
            game.StepSeconds(1f);
            if (scene == "SampleScene" && second == 3)
            {
                // The pause menu's heading as well.
                game.Press(Key.Escape).Step(30);
            }
            // The list is reused, so the last second's items must go before it is filled again.
            items.Clear();
            game.Scene.Ui.CollectDrawList(items);
            foreach (var item in items)
            {
                // Empty or practically invisible labels are skipped, as nothing of them can be
                // covered.
                if (item.Element is Label { Text.Length: > 0 } label && item.Alpha > 0.01f)
                {
                    // Y grows downwards, so a label must start at or below the strip's bottom
                    // edge. Half a pixel is allowed for rounding: with a bottom of 100, 99.5
                    // passes and 99.4 fails.
                    Assert.True(item.Rect.Y >= strip.Bottom - 0.5f, $"\"{label.Text}\" at y {item.Rect.Y} is under the banner strip (to {strip.Bottom})");
                }
            }
        }
    }

    /// <summary>
    /// The strip takes its Y and height from the banner but its width from the window. Its height
    /// is reserved on the banner's side only, and without a banner both sides are 0.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, AdPosition.Top)]
    [InlineData(800f, 600f, AdPosition.Bottom)]
    public void The_strip_spans_the_window_at_the_banners_edge_and_is_reserved_there(float w, float h, AdPosition position)
    {
        var banner = Banner(position);
        var strip = AdLayout.StripRect(w, h, banner.Size, banner.Position);
        var ad = AdLayout.BannerRect(w, h, banner.Size, banner.Position);
        Assert.Equal(0f, strip.X);
        Assert.Equal(w, strip.Width);
        Assert.Equal(ad.Y, strip.Y);
        Assert.Equal(ad.Height, strip.Height);
        var (top, bottom) = AdLayout.Reserved(w, h, banner);
        Assert.Equal(position == AdPosition.Top ? (strip.Height, 0f) : (0f, strip.Height), (top, bottom));
        Assert.Equal((0f, 0f), AdLayout.Reserved(w, h, null));
    }

    [Fact]
    public void Once_the_countdown_is_over_a_press_anywhere_closes_the_advert()
    {
        var ad = (FullScreenAdView)typeof(FullScreenAdView).GetConstructors(BindingFlags.NonPublic | BindingFlags.Instance)[0]
            .Invoke([AdFormat.Interstitial, "unit", 3.0, false]);
        var anywhere = new System.Numerics.Vector2(100f, 650f);
        // The wait given above is 3.0 s. At 2.9 the advert just takes the press, at exactly 3.0
        // the same spot closes it, and with no advert the press hits nothing.
        Assert.Equal(AdHit.FullScreen, AdLayout.PressAt(anywhere, 1280f, 720f, null, ad, now: 2.9));
        Assert.Equal(AdHit.Close, AdLayout.PressAt(anywhere, 1280f, 720f, null, ad, now: 3.0));
        Assert.Equal(AdHit.None, AdLayout.PressAt(anywhere, 1280f, 720f, null, null, now: 3.0));
    }
}
