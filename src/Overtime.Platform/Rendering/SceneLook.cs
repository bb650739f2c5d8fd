using System.Numerics;

namespace Overtime.Platform.Rendering;

/// <summary>Scene-wide light and air: ambient colour, fog and the background.</summary>
public sealed class SceneLook
{
    public Vector3 Ambient { get; set; } = new(0.06f, 0.06f, 0.08f);

    public Vector3 FogColor { get; set; } = new(0.02f, 0.02f, 0.03f);

    /// <summary>Exponential fog density per unit; 0 for none.</summary>
    public float FogDensity { get; set; } = 0.04f;

    public Vector3 Background { get; set; } = new(0.01f, 0.01f, 0.015f);
}
