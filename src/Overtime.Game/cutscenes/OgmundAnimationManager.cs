using Overtime.Game.frontend;
using Overtime.Platform.Core;

namespace Overtime.Game.cutscenes;

/// <summary>The cutscene that fades out into the Ogmund ending: the fade, then the next scene 1.3 s later.</summary>
public class OgmundAnimationManager : Component
{
    public SceneObject FadeInGB = null!;

    public void FadeIn()
    {
        FadeInGB.SetActive(true);
        CallLater("GoNextScene", 1.3f);
    }

    public void GoNextScene() => SceneTransition.LoadWithBreak(this, GameScenes.AnimationChaseScene1);
}
