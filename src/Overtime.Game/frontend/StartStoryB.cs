using System.Collections;
using Overtime.Platform.Core;
using Overtime.Platform.Timing;

namespace Overtime.Game.frontend;

/// <summary>The intro text screen: the second canvas comes up 5 s of game time after the scene starts.</summary>
public class StartStoryB : Component
{
    public SceneObject StartCanvas = null!;

    protected override void OnStart() => StartRoutine(ShowCanvasLater());

    private IEnumerator ShowCanvasLater()
    {
        yield return new WaitSeconds(5f);
        StartCanvas.SetActive(true);
    }
}
