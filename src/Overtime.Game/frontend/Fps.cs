using System.Globalization;
using System.Numerics;
using System.Text;
using Overtime.Platform.Core;
using Overtime.Platform.Ui;

namespace Overtime.Game.frontend;

/// <summary>
/// The frame counter in the top-left corner: a smoothed frame rate, drawn as an overlay label every frame.
/// It reads the real frame time: unscaled, so it keeps counting while the game is paused, and not capped as the
/// simulation's step is, so a slow machine sees its true rate.
/// </summary>
public class Fps : Component, IFrameHandler
{
    private static readonly CompositeFormat Format = CompositeFormat.Parse(" {0:.} fps");

    // Texts by whole rate, made once each, so a steady frame draws without allocating.
    private static readonly string?[] Texts = new string?[1001];

    private float deltaTime;

    /// <summary>The smoothed frame time in seconds.</summary>
    public float SmoothedFrameTime => deltaTime;

    /// <summary>The rate the counter shows: 1 / the smoothed frame time.</summary>
    public float Rate => 1f / deltaTime;

    public void OnFrame()
    {
        deltaTime += (Time.RealDeltaTime - deltaTime) * 0.1f;
        int h = Engine.Platform.ScreenHeight;
        int n = FontSizeFor(h);
        Scene.Ui.DrawOverlayLabel(
            new ScreenRect(0f, 0f, Engine.Platform.ScreenWidth, n), TextFor(Rate), n, Vector4.One, TextAlign.TopLeft);
    }

    /// <summary>Font size and box height in pixels for a screen of the given height.</summary>
    public static int FontSizeFor(int screenHeight) => screenHeight * 3 / 100;

    /// <summary>" 60 fps": a blank, the rate to the nearest whole number, a blank and "fps".</summary>
    public static string TextFor(float rate)
    {
        double whole = Math.Round((double)rate, MidpointRounding.AwayFromZero);
        if (whole >= 0 && whole < Texts.Length)
        {
            int i = (int)whole;
            return Texts[i] ??= string.Format(CultureInfo.InvariantCulture, Format, (double)i);
        }
        return string.Format(CultureInfo.InvariantCulture, Format, rate);
    }
}
