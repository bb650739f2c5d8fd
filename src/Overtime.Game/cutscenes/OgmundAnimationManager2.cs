using Overtime.Game.frontend;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;

namespace Overtime.Game.cutscenes;

/// <summary>The ending with the guest Ogmund: "you" on screen, the long burst, the shot, the blast, the end screen.</summary>
public class OgmundAnimationManager2 : Component
{
    public SoundSource BRRRR = null!;

    public SoundSource GunShot = null!;

    public SceneObject YouUI = null!;

    public SceneObject Nuke = null!;

    public SceneObject ShootUI = null!;

    protected override void OnStart()
    {
        TurnUOff();
        Nuke.SetActive(false);
        ShootUI.SetActive(false);
    }

    public void TurnUOn() => YouUI.SetActive(true);

    public void TurnUOff() => YouUI.SetActive(false);

    /// <summary>The burst at full volume: the source keeps the 3 it is given at its maximum.</summary>
    public void GoBRRRR()
    {
        BRRRR.Play();
        BRRRR.Volume = 3f;
    }

    public void nukeEnd() => Nuke.SetActive(true);

    public void Shoot()
    {
        GunShot.Play();
        ShootUI.SetActive(true);
    }

    public void finishGame() => SceneTransition.LoadWithBreak(this, GameScenes.EndUiAnimations);
}
