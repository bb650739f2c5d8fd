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

    /// <summary>
    /// Materials by object name for shapes that name none: the nearest object up the tree from the shape whose
    /// name is a key decides ("Floor"; "Wall*" for every name that starts so, "*Floor" for every one that ends so; an
    /// exact name wins, then the longest key); "Parent/Name" names an object under a parent of that name, and comes first.
    /// </summary>
    public Dictionary<string, string> Materials { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The material of a shape no rule reaches; empty for its plain colour.</summary>
    public string DefaultMaterial { get; set; } = "";
}
