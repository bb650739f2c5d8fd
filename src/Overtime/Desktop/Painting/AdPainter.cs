/*
 * Draws adverts with raylib calls, reading the banner and full-screen views from an AdScreen and
 * changing neither. The public draw methods check the screen, return without drawing when their
 * view is null, and otherwise take the banner, strip and close-button rectangles from AdLayout.
 * Text goes through the UiPainter given to the constructor, while shapes go straight to raylib, so
 * calls belong inside a frame being drawn. Later calls paint over earlier ones, which makes the
 * caller's order decide what ends up on top.
 */
using System.Globalization;
using System.Numerics;
using Overtime.Desktop.Devices;
using Overtime.Platform.Ads;
using Overtime.Platform.Ui;
using Raylib_cs;

namespace Overtime.Desktop.Painting;

/// <summary>
/// Draws what the advertising networks show: the banner strip, and a full-screen advert over everything with
/// its countdown and then its close button. Every advert is a test advert and is labelled so.
/// </summary>
public sealed class AdPainter
{
    /// <summary>Every device's back action closes the advert once its countdown is over.</summary>
    public const string CloseHint = "Esc, B or a tap anywhere closes the advert; Return or A presses the X";

    /// <summary>
    /// Built once and indexed by the number itself, so drawing the countdown each frame makes no
    /// new string for 0 to 60.
    /// </summary>
    private static readonly string[] Countdown = BuildCountdown();

    private readonly UiPainter _text;

    public AdPainter(UiPainter text) => _text = text;

    /// <summary>The banner strip, if one is shown; drawn over the game's UI.</summary>
    public void DrawBanner(AdScreen screen, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var banner = screen.Banner;
        if (banner is not null)
        {
            DrawBanner(banner, AdLayout.BannerRect(width, height, banner.Size, banner.Position));
        }
    }

    /// <summary>The banner's strip across the window, a plain band the UI is laid out beside.</summary>
    public static void DrawStrip(AdScreen screen, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var banner = screen.Banner;
        if (banner is not null)
        {
            // Fully opaque, so whatever was drawn earlier in the band is hidden.
            Raylib.DrawRectangleRec(Paint.ToRectangle(AdLayout.StripRect(width, height, banner.Size, banner.Position)), new Color(10, 10, 12, 255));
        }
    }

    /// <summary>The full-screen advert, if one is shown; drawn over everything else.</summary>
    public void DrawFullScreen(AdScreen screen, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var full = screen.FullScreen;
        if (full is not null)
        {
            DrawFullScreen(full, screen.Now, width, height);
        }
    }

    private void DrawBanner(BannerView banner, ScreenRect r)
    {
        var rect = Paint.ToRectangle(r);
        Raylib.DrawRectangleRec(rect, new Color(236, 236, 232, 255));
        Raylib.DrawRectangleLinesEx(rect, 2f, new Color(40, 110, 200, 255));
        float badge = r.Height * 0.8f;
        // Sizes follow the banner's height: at 50 high the badge is 40 high and 64 wide, inset 5
        // from the left and top.
        var badgeRect = new ScreenRect(r.X + (r.Height * 0.1f), r.Y + (r.Height * 0.1f), badge * 1.6f, badge);
        Raylib.DrawRectangleRec(Paint.ToRectangle(badgeRect), new Color(40, 110, 200, 255));
        _text.DrawText("AD", badgeRect, badge * 0.5f, Color.White, TextAlign.Center, wrap: false);
        // The 0.3 is the 0.2 gap after the badge plus a 0.1 margin at the right. A 320 by 50
        // banner at X 0 has its badge end at 69, so the label runs from 79 to 315. A banner too
        // narrow for both gives width 0, not a negative one.
        var textRect = new ScreenRect(badgeRect.Right + (r.Height * 0.2f), r.Y, MathF.Max(0f, r.Right - badgeRect.Right - (r.Height * 0.3f)), r.Height);
        _text.DrawText(banner.Label, textRect, r.Height * 0.4f, new Color(30, 30, 30, 255), TextAlign.Left, wrap: false);
    }

    private void DrawFullScreen(FullScreenAdView ad, double now, float width, float height)
    {
        // Rounded up so a fractional window size leaves no uncovered edge; alpha 250 lets a faint
        // trace of the game through.
        Raylib.DrawRectangle(0, 0, (int)MathF.Ceiling(width), (int)MathF.Ceiling(height), new Color(12, 14, 20, 250));
        // Scales the type and the hint's spacing, while the card itself is a fraction of the
        // window.
        float k = AdLayout.DensityScale(height);
        var card = new ScreenRect(width * 0.15f, height * 0.2f, width * 0.7f, height * 0.6f);
        Raylib.DrawRectangleRec(Paint.ToRectangle(card), new Color(236, 236, 232, 255));
        Raylib.DrawRectangleLinesEx(Paint.ToRectangle(card), 3f, new Color(40, 110, 200, 255));
        // Title, format and unit id take separate bands of the card's height: 0.12 to 0.42, 0.45
        // to 0.65 and 0.7 to 0.9.
        var title = new ScreenRect(card.X, card.Y + (card.Height * 0.12f), card.Width, card.Height * 0.3f);
        _text.DrawText(ad.Label, title, 34f * k, new Color(20, 20, 20, 255), TextAlign.Center, wrap: true);
        var kind = new ScreenRect(card.X, card.Y + (card.Height * 0.45f), card.Width, card.Height * 0.2f);
        _text.DrawText(FormatName(ad.Format), kind, 20f * k, new Color(40, 110, 200, 255), TextAlign.Center, wrap: true);
        var unit = new ScreenRect(card.X, card.Y + (card.Height * 0.7f), card.Width, card.Height * 0.2f);
        _text.DrawText(ad.UnitId, unit, 12f * k, new Color(90, 90, 90, 255), TextAlign.Center, wrap: true);

        var close = AdLayout.CloseRect(width, height);
        var centre = close.Center;
        float radius = close.Width * 0.5f;
        // The same now decides the branch and the seconds shown, so the two cannot disagree within
        // a frame.
        if (ad.IsCloseButtonShown(now))
        {
            var hint = new ScreenRect(card.X, card.Bottom + (8f * k), card.Width, 24f * k);
            _text.DrawText(CloseHint, hint, 16f * k, new Color(236, 236, 232, 255), TextAlign.Center, wrap: true);
            Raylib.DrawCircleV(centre, radius, new Color(236, 236, 232, 235));
            // The one place the focus ring can rest while the advert covers the game.
            Raylib.DrawRing(centre, radius * 1.12f, radius * 1.25f, 0f, 360f, 36, new Color(255, 190, 80, 255));
            // Each arm's end lies about 0.64 of the radius from the centre (0.45 times the root of
            // 2), which keeps the X inside the disc.
            float a = radius * 0.45f;
            var ink = new Color(20, 20, 20, 255);
            Raylib.DrawLineEx(centre - new Vector2(a, a), centre + new Vector2(a, a), MathF.Max(2f, radius * 0.14f), ink);
            Raylib.DrawLineEx(centre + new Vector2(-a, a), centre + new Vector2(a, -a), MathF.Max(2f, radius * 0.14f), ink);
        }
        else
        {
            Raylib.DrawCircleLinesV(centre, radius, new Color(236, 236, 232, 235));
            int seconds = ad.CountdownSeconds(now);
            _text.DrawText(Seconds(seconds), close, radius, new Color(236, 236, 232, 255), TextAlign.Center, wrap: false);
        }
    }

    /// <summary>
    /// A format without its own arm is labelled "Banner", so a new full-screen format needs an arm
    /// here.
    /// </summary>
    private static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded",
        AdFormat.RewardedInterstitial => "Rewarded interstitial",
        AdFormat.AppOpen => "App open",
        AdFormat.PlacementVideo => "Video",
        _ => "Banner",
    };

    /// <summary>
    /// Numbers outside the table are formatted on the spot: 60 is looked up, 61 or -1 is not.
    /// </summary>
    private static string Seconds(int s) => s >= 0 && s < Countdown.Length ? Countdown[s] : s.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildCountdown()
    {
        // 61 entries, because both 0 and 60 are included.
        var texts = new string[61];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
