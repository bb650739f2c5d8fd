using Overtime.Platform.Core;

namespace Overtime.Game.frontend;

/// <summary>The one way every site changes scene: request the load, then the advert break, in the same handler.</summary>
public static class SceneTransition
{
    /// <summary>Set by the advert manager; absent until it exists, in which case the break does nothing.</summary>
    public static Action? AdvertBreak { get; set; }

    public static void LoadWithBreak(Component site, string scene)
    {
        site.Engine.Scenes.Load(scene);
        AdvertBreak?.Invoke();
    }
}
