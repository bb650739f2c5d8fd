using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Rendering;

/// <summary>
/// A rotating beacon's light: moves its object round a circle about where it was placed, so the lamp on it sweeps
/// a patch of light across the walls. Runs on the scene clock.
/// </summary>
public sealed class LightSweep : Component, IFrameHandler
{
    /// <summary>Radius of the circle, in units.</summary>
    public float Radius = 1.2f;

    /// <summary>Turns a second.</summary>
    public float Speed = 0.8f;

    private Vector3 _centre;

    protected override void OnCreate() => _centre = Transform.LocalPosition;

    public void OnFrame()
    {
        float angle = (float)(Time.Now * Speed * 2.0 * Math.PI % (2.0 * Math.PI));
        Transform.LocalPosition = _centre + new Vector3(MathF.Cos(angle) * Radius, 0f, MathF.Sin(angle) * Radius);
    }
}
