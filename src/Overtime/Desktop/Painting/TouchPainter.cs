/*
 * Draws the movement stick and the round buttons as raylib circles from the state in
 * TouchControls, and hands the button labels to the shared UiPainter.
 */
using System.Numerics;
using Overtime.Desktop.Devices;
using Overtime.Platform.Ui;
using Raylib_cs;

namespace Overtime.Desktop.Painting;

/// <summary>Draws the on-screen controls: faint rings that brighten under a finger.</summary>
public sealed class TouchPainter
{
    private static readonly Color Ring = new(235, 235, 235, 110);
    private static readonly Color Fill = new(20, 20, 24, 70);
    private static readonly Color Held = new(255, 190, 80, 130);

    private readonly UiPainter _text;

    public TouchPainter(UiPainter text) => _text = text;

    public void Draw(TouchControls touch)
    {
        ArgumentNullException.ThrowIfNull(touch);
        if (touch.StickShown)
        {
            Raylib.DrawCircleV(touch.StickCentre, touch.StickRadius, Fill);
            Raylib.DrawCircleLinesV(touch.StickCentre, touch.StickRadius, Ring);
            // The knob keeps the ring colour while the stick reads exactly zero; any deflection,
            // however small, turns it to the held colour.
            Raylib.DrawCircleV(touch.StickKnob, touch.StickRadius * 0.42f, touch.Stick == Vector2.Zero ? Ring : Held);
        }
        var buttons = touch.Buttons;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            bool held = touch.IsHeld(i);
            Raylib.DrawCircleV(b.Centre, b.Radius, held ? Held : Fill);
            Raylib.DrawCircleLinesV(b.Centre, b.Radius, Ring);
            var box = new ScreenRect(b.Centre.X - b.Radius, b.Centre.Y - b.Radius, b.Radius * 2f, b.Radius * 2f);
            // Labels of one or two characters are drawn at 0.8 of the radius and longer ones at
            // 0.5, so a radius of 50 gives 40 or 25 pixels.
            _text.DrawText(b.Label, box, b.Radius * (b.Label.Length > 2 ? 0.5f : 0.8f), new Color(240, 240, 240, 200), TextAlign.Center, wrap: false);
        }
    }
}
