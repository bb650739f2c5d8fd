using Overtime.Game.doors;
using Overtime.Platform.Animation;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;

namespace Overtime.Game.warehouse;

/// <summary>Sends the owner across the far end of the corridor when the player first reaches it.</summary>
public class TargetManegment : Component, IFrameHandler
{
    public SoundSource creepySound = null!;

    public Animator MungoAnim = null!;

    /// <summary>Without it the walker never starts.</summary>
    public Trigger? CorridorTrigger;

    private bool spamStoper;

    public void OnFrame()
    {
        if (CorridorTrigger.IsPresent() && !spamStoper && CorridorTrigger!.IsInside)
        {
            MungoGo();
            Log.Write("Isinside");
            spamStoper = true;
        }
    }

    public void MungoGo()
    {
        creepySound.Play();
        MungoAnim.SetBool("Go", true);
    }

    /// <summary>The walk's last animation event: the walker is gone for good.</summary>
    public new void Destroy()
    {
        Log.Write("sfgdsdfhgdfxg");
        Owner.Destroy();
    }
}
