using Overtime.Platform.Core;

namespace Overtime.Platform.Effects;

/// <summary>A post-processing volume: while live, its profile applies to the scene's cameras.</summary>
public sealed class PostVolume : Component
{
    public PostProfile Profile = new();

    /// <summary>Among several live volumes the renderer prefers the highest priority.</summary>
    public int Priority;
}

public enum AntiAliasing
{
    None,
    Temporal,
}

/// <summary>A camera's post-processing layer: the anti-aliasing mode it renders with.</summary>
public sealed class CameraEffects : Component
{
    public AntiAliasing AntiAliasing = AntiAliasing.None;
}
