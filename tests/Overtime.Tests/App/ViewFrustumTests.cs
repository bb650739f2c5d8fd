using System.Numerics;
using Overtime.Render;

namespace Overtime.Tests.App;

public class ViewFrustumTests
{
    // An eye at 1.6 m looking down -z with a 60° OpenGL-style projection (clip z from -w to w), 0.1 m to 100 m.
    private static ViewFrustum Camera()
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(0f, 1.6f, 0f), new Vector3(0f, 1.6f, -1f), Vector3.UnitY);
        float near = 0.1f, far = 100f, f = 1f / MathF.Tan(MathF.PI / 6f);
        var projection = new Matrix4x4(
            f / (16f / 9f), 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
        return ViewFrustum.From(view * projection);
    }

    [Theory]
    [InlineData(0f, 1.6f, -5f, 0.5f, true)] // straight ahead
    [InlineData(0f, 1.6f, 5f, 0.5f, false)] // behind the eye
    [InlineData(-40f, 1.6f, -5f, 0.5f, false)] // far off to the left
    [InlineData(0f, 1.6f, -150f, 0.5f, false)] // past the far plane
    [InlineData(0f, 1.6f, 0.5f, 0.6f, true)] // just behind the eye but reaching into view
    [InlineData(0f, 0f, 0f, 30f, true)] // a floor the eye stands over
    [InlineData(-6f, 1.6f, -5f, 3f, true)] // centre outside the view, edge inside it
    public void Boxes_wholly_outside_the_view_are_not_seen(float x, float y, float z, float half, bool seen)
    {
        Assert.Equal(seen, Camera().Sees(new Vector3(x, y, z), new Vector3(half)));
    }

    [Fact]
    public void A_box_that_cannot_be_judged_counts_as_seen()
    {
        Assert.True(Camera().Sees(new Vector3(float.NaN, 0f, 0f), Vector3.One));
    }
}
