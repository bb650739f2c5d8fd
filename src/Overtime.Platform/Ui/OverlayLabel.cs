using System.Numerics;

namespace Overtime.Platform.Ui;

/// <summary>A label drawn for one frame only, in screen pixels: an immediate-mode overlay such as a frame counter.</summary>
public readonly record struct OverlayLabel(ScreenRect Rect, string Text, int FontSize, Vector4 Color, TextAlign Alignment);

/// <summary>
/// The overlay labels of the current frame. Components draw into it every frame; a label drawn in an earlier
/// frame is gone, so the app shows only what was drawn this frame.
/// </summary>
public sealed class OverlayLabels
{
    private OverlayLabel[] _labels = new OverlayLabel[8];
    private int _count;
    private long _frame = -1;

    /// <summary>The labels drawn in <paramref name="frame"/>, or none if that is not the last frame drawn.</summary>
    public ReadOnlySpan<OverlayLabel> For(long frame) => frame == _frame ? new(_labels, 0, _count) : default;

    internal void Draw(long frame, in OverlayLabel label)
    {
        if (frame != _frame)
        {
            _frame = frame;
            _count = 0;
        }
        if (_count == _labels.Length)
        {
            Array.Resize(ref _labels, _labels.Length * 2);
        }
        _labels[_count++] = label;
    }
}
