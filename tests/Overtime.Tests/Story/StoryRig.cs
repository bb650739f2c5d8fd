using Overtime.Game.player;
using Overtime.Game.story;
using Overtime.Tests.Rigs;

namespace Overtime.Tests.Story;

/// <summary>The scene rig of the story zones, with the gates the first shift touches.</summary>
internal sealed class StoryRig : SceneRig
{
    private StoryRig()
    {
    }

    public static void ResetGates()
    {
        FirstPersonController.SpeedM = 1f;
        FirstPersonController.CamSpeedM = 1f;
        TalbotTriggerLook.lookAtPlayer = false;
    }

    /// <summary>Builds the scene (objects are made with <see cref="SceneRig.Obj"/>, <see cref="SceneRig.Add{T}"/>...) and loads it.</summary>
    public static StoryRig Create(Action<StoryRig> build) => Load(new StoryRig(), build, movingBodies: false);
}
