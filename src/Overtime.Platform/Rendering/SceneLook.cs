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

    /// <summary>The room's grading: exposure in stops on top of the post-processing volume's own.</summary>
    public float Exposure { get; set; }

    /// <summary>The room's colour cast, multiplied into the picture (the cold store's blue, sodium orange).</summary>
    public Vector3 Tint { get; set; } = Vector3.One;

    /// <summary>1 keeps the colours, below 1 drains them towards grey, above 1 deepens them.</summary>
    public float Saturation { get; set; } = 1f;

    /// <summary>Dust in the air, 0..1: motes glinting where the flashlight's beam crosses the fog.</summary>
    public float Dust { get; set; }

    /// <summary>
    /// Materials by object name for shapes that name none: the nearest object up the tree from the shape whose
    /// name is a key decides ("Floor"; "Wall*" for every name that starts so, "*Floor" for every one that ends so; an
    /// exact name wins, then the longest key); "Parent/Name" names an object under a parent of that name, and comes first.
    /// </summary>
    public Dictionary<string, string> Materials { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The material of a shape no rule reaches; empty for its plain colour.</summary>
    public string DefaultMaterial { get; set; } = "";
}
