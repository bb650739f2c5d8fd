using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Platform.Animation;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Navigation;
using Overtime.Platform.Physics;

namespace Overtime.Game.warehouse;

/// <summary>
/// The chaser: walks after the player, and touching him is the jumpscare and, 2 s later, the chase again from
/// its start. Contact is the only rule: no range test, no health.
/// </summary>
#pragma warning disable CS8981 // the scenes name the chaser in lower case
public class enemy : Component, IFrameHandler, ITriggerHandler
{
    private const float RestartAfter = 2f;

    /// <summary>A chaser of an ending animation: starts walking 1 s in and never kills.</summary>
    public bool IsEndAnimation;

    public NavAgent _NavMeshAgent = null!;

    /// <summary>The player's body.</summary>
    public Transform Player = null!;

    public bool FollowPlayer;

    public SoundSource FootstepSound = null!;

    public Animator DorritAnim = null!;

    public Animator CamShakeAnim = null!;

    public SceneObject FlashUI = null!;

    public SceneObject DorritHead = null!;

    protected override void OnStart()
    {
        if (IsEndAnimation)
        {
            CallLater(nameof(Come), 1f);
        }
    }

    public void OnFrame()
    {
        if (FollowPlayer)
        {
            _NavMeshAgent.SetDestination(Player.Position);
        }
    }

    // No latch: every new contact scares again.
    public void OnTriggerEnter(Collider other)
    {
        if (!IsEndAnimation && other.Tag == "Player")
        {
            Jumpscare();
        }
    }

    public void OnTriggerLeave(Collider other)
    {
    }

    public void FootStep() => FootstepSound.Play();

    public void Come()
    {
        FollowPlayer = true;
        DorritAnim.SetBool("Walk", true);
    }

    /// <summary>The face, the flash and the shake; he keeps following during the two seconds.</summary>
    public void Jumpscare()
    {
        CamShakeAnim.SetBool("Shake", true);
        FlashUI.SetActive(true);
        CallLater(nameof(ResestartGame), RestartAfter);
        FirstPersonController.SpeedM = 0f;
        FirstPersonController.CamSpeedM = 0f;
        DorritHead.SetActive(true);
        // The next chase scene shows the sprint hint.
        HelpPlayerToSprint.DiedOnce = true;
    }

    public void ResestartGame()
    {
        SceneTransition.LoadWithBreak(this, GameScenes.Warehouse4);
        FirstPersonController.SpeedM = 1f;
        FirstPersonController.CamSpeedM = 1f;
    }
}
#pragma warning restore CS8981
