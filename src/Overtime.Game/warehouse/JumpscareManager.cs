using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Platform.Animation;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;

namespace Overtime.Game.warehouse;

/// <summary>The owner's trap: he leaps out, his face fills the screen, and the warehouse starts over.</summary>
public class JumpscareManager : Component, ITriggerHandler
{
    private const float LeapSeconds = 1.1f;
    private const float ScareSeconds = 2f;

    public Animator CameraShake = null!;

    public SceneObject JumpScareUI = null!;

    public SceneObject MungoJump = null!;

    public SceneObject MungoHead = null!;

    protected override void OnStart()
    {
        MungoJump.SetActive(false);
        JumpScareUI.SetActive(false);
        CameraShake.SetBool("Shake", false);
        MungoHead.SetActive(false);
    }

    // No latch: each entry springs the trap again.
    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player")
        {
            return;
        }
        CallLater(nameof(JumpScare), LeapSeconds);
        MungoJump.SetActive(true);
        // The player stops; looking still works, at half speed.
        FirstPersonController.SpeedM = 0f;
        FirstPersonController.CamSpeedM = 0.5f;
    }

    public void OnTriggerLeave(Collider other)
    {
    }

    private void JumpScare()
    {
        JumpScareUI.SetActive(true);
        CallLater(nameof(RestartGame), ScareSeconds);
        MungoHead.SetActive(true);
        MungoJump.SetActive(false);
        CameraShake.SetBool("Shake", true);
    }

    private void RestartGame()
    {
        SceneTransition.LoadWithBreak(this, GameScenes.Warehouse);
        FirstPersonController.SpeedM = 1f;
        FirstPersonController.CamSpeedM = 1f;
    }
}
