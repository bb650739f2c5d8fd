using System.Numerics;

namespace Overtime.Render;

/// <summary>
/// Camera motion blur: each pixel is smeared along the path it took across the screen since the last frame,
/// found by carrying its depth back through the last frame's camera. Sampling the current picture along that
/// path gives one continuous streak, where blending with earlier frames left a row of ghost copies.
/// </summary>
public static class MotionBlur
{
    /// <summary>The share of a frame's motion the streak covers: a half-open shutter.</summary>
    public const float Shutter = 0.5f;

    /// <summary>The longest streak, as a share of the screen, so a stalled frame or a cut is not a smear.</summary>
    public const float MaxStreak = 0.05f;

    /// <summary>Samples along a streak; jittered per pixel, so a full-length streak shows no steps.</summary>
    public const int Taps = 10;

    /// <summary>
    /// From this frame's clip space to the last frame's, for row-vector view-projection matrices; identity when the
    /// current one cannot be inverted.
    /// </summary>
    public static Matrix4x4 Reprojection(in Matrix4x4 viewProjection, in Matrix4x4 previousViewProjection) =>
        Matrix4x4.Invert(viewProjection, out var inverse) ? inverse * previousViewProjection : Matrix4x4.Identity;

    /// <summary>
    /// The streak of a point at texture position <paramref name="uv"/> (0..1, y up) and depth-buffer value
    /// <paramref name="depth"/> (0..1): the shader's sum, in C# for tests.
    /// </summary>
    public static Vector2 Streak(in Matrix4x4 reprojection, Vector2 uv, float depth)
    {
        var clip = Vector4.Transform(new Vector4((uv * 2f) - Vector2.One, (depth * 2f) - 1f, 1f), reprojection);
        if (!(MathF.Abs(clip.W) > 1e-6f))
        {
            return Vector2.Zero;
        }
        var previous = (new Vector2(clip.X, clip.Y) / clip.W * 0.5f) + new Vector2(0.5f);
        var streak = (previous - uv) * Shutter;
        float length = streak.Length();
        return length > MaxStreak ? streak * (MaxStreak / length) : streak;
    }
}
