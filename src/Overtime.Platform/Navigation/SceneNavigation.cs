using Overtime.Platform.Core;

namespace Overtime.Platform.Navigation;

/// <summary>
/// The navigation surface of one scene, baked from its static colliders the first time an agent asks for it,
/// so everything the scene switches on or off while it starts is already in place.
/// </summary>
public sealed class SceneNavigation
{
    private readonly Scene _scene;
    private NavSurface? _surface;

    internal SceneNavigation(Scene scene) => _scene = scene;

    /// <summary>Bake settings; a <see cref="NavSurfaceSettings"/> component in the scene overrides them at bake time.</summary>
    public NavSettings Settings { get; set; } = new();

    public bool IsBaked => _surface is not null;

    /// <summary>The surface, baked now if it has not been.</summary>
    public NavSurface Surface => _surface ??= Bake();

    /// <summary>Bakes again at the next query (after the scene has moved its walls).</summary>
    public void Invalidate() => _surface = null;

    /// <summary>Uses a surface built elsewhere instead of baking one.</summary>
    public void Use(NavSurface surface) => _surface = surface ?? throw new ArgumentNullException(nameof(surface));

    private NavSurface Bake()
    {
        var settings = _scene.FindFirst<NavSurfaceSettings>()?.ToSettings() ?? Settings;
        var boxes = new List<NavBox>();
        NavGeometry.Collect(_scene, settings.LayerMask, boxes);
        return NavSurface.Bake(boxes, settings);
    }
}

/// <summary>The scene's navigation, its one way in.</summary>
public static class SceneNavigationAccess
{
    extension(Scene scene)
    {
        /// <summary>The scene's navigation surface, baked when first asked for.</summary>
        public SceneNavigation Navigation => scene.Services.Get(static s => new SceneNavigation(s));
    }
}
