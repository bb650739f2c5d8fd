using Overtime.Platform.Animation;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;

namespace Overtime.Game.warehouse;

/// <summary>The walker's footsteps, from animation events: a thud and a short camera shake each.</summary>
public class StepFootMungoWalking : Component
{
    private const float ShakeSeconds = 0.3f;

    public Animator CamAnim = null!;

    public SoundSource FootstepSound = null!;

    public void _FootStepSound()
    {
        CamAnim.SetBool("Shake2", true);
        FootstepSound.Play();
        CallLater(nameof(FalseAnimation), ShakeSeconds);
    }

    // A pending call cannot be withdrawn, so steps closer than the shake end it early.
    private void FalseAnimation() => CamAnim.SetBool("Shake2", false);
}
