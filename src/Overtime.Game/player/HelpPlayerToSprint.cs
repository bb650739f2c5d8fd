using Overtime.Platform.Core;

namespace Overtime.Game.player;

/// <summary>After the chaser has caught the player once, each scene start shows a sprint hint for 3 s.</summary>
public class HelpPlayerToSprint : Component
{
    /// <summary>Set by the chaser's capture, cleared by the chase-intro cutscene; survives scene loads.</summary>
    public static bool DiedOnce;

    public SceneObject HelpUI = null!;

    protected override void OnStart()
    {
        if (DiedOnce)
        {
            HelpUI.SetActive(true);
            CallLater("destroyUI", 3f);
        }
        else
        {
            HelpUI.SetActive(false);
        }
    }

    private void destroyUI() => HelpUI.Destroy();
}
