using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Game.warehouse;
using Overtime.Platform.Animation;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Particles;

namespace Overtime.Game.cutscenes;

/// <summary>
/// The cutscene before the chase: the gate, the alarm and the cook Dorrit coming through. The clip's events call
/// these operations in its own order; only the splash is timed here, 19.5 s after the start.
/// </summary>
public class AnimationManager : Component
{
    public SoundSource WarningSFX = null!;

    public SoundSource GhrrrSFX = null!;

    public FlashingAlarm _FlashingAlarm = null!;

    public SoundSource SquishSFX = null!;

    public SoundSource MetalHitSFX = null!;

    public SoundSource Smash2SFX = null!;

    public SoundSource Walking2SFX = null!;

    public SoundSource YESSFX = null!;

    public SoundSource FadeUpSFX = null!;

    public SoundSource AlarmSFX = null!;

    public SoundSource Walking3SFX = null!;

    public SoundSource FastDoorOpeningSFX = null!;

    public SoundSource VERYFastDoorgSFX = null!;

    public Animator DoorAnim = null!;

    public Animator DorritAnim = null!;

    public ParticleEmitter SplashP = null!;

    protected override void OnStart()
    {
        CallLater("Splash", 19.5f);
        _FlashingAlarm.Alarm = false;
        // The chase that follows shows its sprint hint only once the player has died in it.
        HelpPlayerToSprint.DiedOnce = false;
    }

    public void Splash()
    {
        SplashP.Play();
        SquishSFX.Play();
    }

    public void MetalHit() => MetalHitSFX.Play();

    public void Smashh2() => Smash2SFX.Play();

    public void WalkingSFX() => Walking2SFX.Play();

    public void MuteWalking() => Walking2SFX.Mute = true;

    public void YESSS() => YESSFX.Play();

    public void FadeUp() => FadeUpSFX.Play();

    public void Alarm()
    {
        AlarmSFX.Play();
        _FlashingAlarm.Alarm = true;
    }

    public void EndOfAnimation() => SceneTransition.LoadWithBreak(this, GameScenes.Warehouse4);

    public void Walking() => Walking3SFX.Play();

    public void Walking3Stop() => Walking3SFX.Pause();

    public void OpenDoor()
    {
        FastDoorOpeningSFX.Play();
        DoorAnim.SetBool("Open", true);
    }

    public void DorritComeThrugh()
    {
        FastDoorOpeningSFX.Play();
        DorritAnim.SetBool("DorritCome", true);
    }

    public void CloseGate()
    {
        VERYFastDoorgSFX.Play();
        DoorAnim.SetBool("Open", false);
    }

    public void GRRR() => GhrrrSFX.Play();

    public void RobotWarn() => WarningSFX.Play();
}
