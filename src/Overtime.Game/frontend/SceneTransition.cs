using Overtime.Game.ads;
using Overtime.Platform.Core;

namespace Overtime.Game.frontend;

/// <summary>The one way every site changes scene: request the load, then the advert break, in the same handler.</summary>
public static class SceneTransition
{
    /// <summary>The load takes effect at the end of the frame, so the site's post-steps still run in this scene.</summary>
    public static void LoadWithBreak(Component site, string scene)
    {
        site.Engine.Scenes.Load(scene);
        AdvertBreak.Run(site.Engine);
    }
}
