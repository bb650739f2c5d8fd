using Overtime.Platform.Physics;

namespace Overtime.Platform.Navigation;

/// <summary>How a navigation surface is baked. One agent size per scene.</summary>
public sealed class NavSettings
{
    /// <summary>Side of a grid cell in world units.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Obstacles are grown by this much, so agent centres keep clear of walls.</summary>
    public float AgentRadius { get; set; } = 0.35f;

    /// <summary>Free height needed above a floor.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Largest height difference an agent steps over between neighbouring cells.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>How far a destination or start off the surface is moved onto it.</summary>
    public float SnapDistance { get; set; } = 2f;

    /// <summary>Layers whose static colliders take part in the bake.</summary>
    public int LayerMask { get; set; } = Layers.All;

    /// <summary>Grids above this many cells coarsen their cells, so a huge scene cannot exhaust memory.</summary>
    public int MaxCells { get; set; } = 1 << 20;

    public NavSettings Clone() => (NavSettings)MemberwiseClone();
}
