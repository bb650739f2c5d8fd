using System.Numerics;
using Overtime.Render;

namespace Overtime.Tests.App;

/// <summary>The motion blur's streaks: each pixel is smeared back along its own path across the screen.</summary>
public class MotionBlurTests
{
    private static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    /// <summary>A row-vector view-projection of a camera at the eye turned by <paramref name="yawDegrees"/> about the vertical.</summary>
    private static Matrix4x4 Camera(float yawDegrees, Vector3? eye = null)
    {
        float yaw = yawDegrees * MathF.PI / 180f;
        var at = eye ?? Eye;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        return Matrix4x4.CreateLookAt(at, at + forward, Vector3.UnitY)
            * Matrix4x4.CreatePerspectiveFieldOfView(70f * MathF.PI / 180f, 16f / 9f, 0.05f, 120f);
    }

    /// <summary>Where a world point lands on this frame's texture (0..1, y up) and in its depth buffer (0..1).</summary>
    private static (Vector2 Uv, float Depth) Project(Vector3 world, in Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return ((new Vector2(ndc.X, ndc.Y) + Vector2.One) * 0.5f, (ndc.Z + 1f) * 0.5f);
    }

    [Fact]
    public void A_still_camera_draws_no_streak()
    {
        var still = Camera(10f);
        var r = MotionBlur.Reprojection(still, still);
        foreach (var point in new[] { new Vector3(0.5f, 1f, 5f), new Vector3(-2f, 0.2f, 3f), new Vector3(1f, 2.5f, 40f) })
        {
            var (uv, depth) = Project(point, still);
            Assert.True(MotionBlur.Streak(r, uv, depth).Length() < 1e-4f);
        }
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-3f)]
    public void A_turn_streaks_each_point_back_towards_where_it_was_by_half_its_move(float yawStep)
    {
        var before = Camera(0f);
        var now = Camera(yawStep);
        var r = MotionBlur.Reprojection(now, before);
        foreach (var point in new[] { new Vector3(0.3f, 1.4f, 6f), new Vector3(-0.8f, 0.4f, 2.5f), new Vector3(0.1f, 2.2f, 30f) })
        {
            var (uvNow, depth) = Project(point, now);
            var (uvBefore, _) = Project(point, before);
            var streak = MotionBlur.Streak(r, uvNow, depth);

            Assert.Equal((uvBefore.X - uvNow.X) * MotionBlur.Shutter, streak.X, 3);
            Assert.Equal((uvBefore.Y - uvNow.Y) * MotionBlur.Shutter, streak.Y, 3);
            // A turn of a few degrees moves a point a good way across the screen: the streak is no rounding error.
            Assert.True(MathF.Abs(streak.X) > 0.005f);
        }
    }

    [Fact]
    public void A_cut_or_a_stalled_frame_streaks_no_further_than_the_limit()
    {
        var before = Camera(0f);
        var now = Camera(40f, new Vector3(3f, 1.6f, -2f));
        var r = MotionBlur.Reprojection(now, before);
        var (uv, depth) = Project(Eye + new Vector3(4f, 0f, 4f), now);

        var streak = MotionBlur.Streak(r, uv, depth);
        Assert.True(streak.Length() <= MotionBlur.MaxStreak + 1e-5f);
        Assert.True(streak.Length() > MotionBlur.MaxStreak * 0.99f);
    }

    [Fact]
    public void The_samples_of_a_full_streak_lie_closer_than_a_hundredth_of_the_screen()
    {
        // With the per-pixel jitter, steps this small read as one smear, not as copies.
        Assert.True(MotionBlur.MaxStreak / MotionBlur.Taps <= 0.01f);
    }
}
