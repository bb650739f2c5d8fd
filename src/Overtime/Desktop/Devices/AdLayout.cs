using System.Numerics;
using Overtime.Platform.Ads;
using Overtime.Platform.Ui;

namespace Overtime.Desktop.Devices;

/// <summary>What a press on the adverts' part of the screen hit.</summary>
public enum AdHit
{
    None,
    Banner,
    FullScreen,
    Close,
}

/// <summary>
/// Where the adverts stand on the window. Banner sizes are in density-independent pixels; a window 480 pixels
/// high counts one such pixel as one screen pixel, a taller one scales them up, as a phone would.
/// </summary>
public static class AdLayout
{
    public static float DensityScale(float screenHeight) => MathF.Max(1f, screenHeight / 480f);

    /// <summary>The banner strip, centred at the top or bottom edge, never wider than the window.</summary>
    public static ScreenRect BannerRect(float width, float height, AdSize size, AdPosition position)
    {
        float k = DensityScale(height);
        float w = MathF.Min(width, size.Width * k);
        float h = MathF.Min(height, size.Height * k);
        float x = (width - w) * 0.5f;
        float y = position == AdPosition.Bottom ? height - h : 0f;
        return new ScreenRect(x, y, w, h);
    }

    /// <summary>
    /// The strip the banner keeps for itself: the whole window width at its edge, as tall as the banner. The UI
    /// is laid out beside it, so the banner never hides a title or a prompt.
    /// </summary>
    public static ScreenRect StripRect(float width, float height, AdSize size, AdPosition position)
    {
        var banner = BannerRect(width, height, size, position);
        return new ScreenRect(0f, banner.Y, width, banner.Height);
    }

    /// <summary>The rows reserved at the top and the bottom for a banner (none without one).</summary>
    public static (float Top, float Bottom) Reserved(float width, float height, BannerView? banner)
    {
        if (banner is null)
        {
            return (0f, 0f);
        }
        var strip = StripRect(width, height, banner.Size, banner.Position);
        return banner.Position == AdPosition.Bottom ? (0f, strip.Height) : (strip.Height, 0f);
    }

    /// <summary>
    /// What a press does: as <see cref="HitTest"/>, except that once a full-screen advert's countdown is over a
    /// press anywhere on it closes it, as the back action of every device does.
    /// </summary>
    public static AdHit PressAt(Vector2 point, float width, float height, BannerView? banner, FullScreenAdView? fullScreen, double now) =>
        fullScreen is not null && fullScreen.IsCloseButtonShown(now) ? AdHit.Close : HitTest(point, width, height, banner, fullScreen, now);

    /// <summary>The close button (or the countdown in its place) of a full-screen advert: the top-right corner.</summary>
    public static ScreenRect CloseRect(float width, float height)
    {
        float k = DensityScale(height);
        float side = 44f * k;
        float margin = 16f * k;
        return new ScreenRect(width - side - margin, margin, side, side);
    }

    /// <summary>
    /// What a press at <paramref name="point"/> hits. A full-screen advert covers everything, so nothing under it
    /// is hit; its close button counts only once the countdown is over.
    /// </summary>
    public static AdHit HitTest(Vector2 point, float width, float height, BannerView? banner, FullScreenAdView? fullScreen, double now)
    {
        if (fullScreen is not null)
        {
            return fullScreen.IsCloseButtonShown(now) && CloseRect(width, height).Contains(point) ? AdHit.Close : AdHit.FullScreen;
        }
        if (banner is not null && BannerRect(width, height, banner.Size, banner.Position).Contains(point))
        {
            return AdHit.Banner;
        }
        return AdHit.None;
    }
}
