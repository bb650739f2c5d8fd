using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Effects;

/// <summary>A mesh outline around the object's shapes; drawn while the component is enabled and its object active.</summary>
public sealed class Outline : Component
{
    /// <summary>Red, green, blue, alpha, each 0..1.</summary>
    public Vector4 Color = new(1f, 1f, 1f, 1f);

    /// <summary>Outline thickness in screen pixels at 720 lines.</summary>
    public float Width = 4f;

    /// <summary>True when the renderer should draw it.</summary>
    public bool IsDrawn => IsActiveAndEnabled;
}
