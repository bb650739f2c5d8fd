using Overtime.Platform.Core;
using Overtime.Platform.Physics;

namespace Overtime.Platform.Navigation;

/// <summary>Scene data for the bake of the scene's navigation surface; the first one in the scene counts.</summary>
public sealed class NavSurfaceSettings : Component
{
    public float CellSize = 0.25f;

    public float AgentRadius = 0.35f;

    public float AgentHeight = 1.8f;

    public float StepHeight = 0.4f;

    public float SnapDistance = 2f;

    public int LayerMask = Layers.All;

    internal NavSettings ToSettings() => new()
    {
        CellSize = CellSize,
        AgentRadius = AgentRadius,
        AgentHeight = AgentHeight,
        StepHeight = StepHeight,
        SnapDistance = SnapDistance,
        LayerMask = LayerMask,
    };
}
