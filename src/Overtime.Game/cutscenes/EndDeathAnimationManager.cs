using Overtime.Game.frontend;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;

namespace Overtime.Game.cutscenes;

/// <summary>
/// The second death cutscene. The growl starts at half of <see cref="MaxVolume"/> and ramps towards it at
/// <see cref="speed"/> per second (passing it by at most one frame's step, then holding); the clip's events send it
/// down to silence and up again, play the hits and squishes, darken the screen and go on to the end screen.
/// </summary>
public class EndDeathAnimationManager : Component, IFrameHandler
{
    public SoundSource GhrrSound = null!;

    private bool GrrrGoDown;

    public float speed = 5f;

    public float MaxVolume;

    public SoundSource HitSound = null!;

    public SoundSource SquishSound = null!;

    public SoundSource Squish2Sound = null!;

    public SoundSource Squish3Sound = null!;

    public SceneObject DarkUI = null!;

    protected override void OnStart()
    {
        Engine.Platform.CursorLocked = true;
        Engine.Platform.CursorVisible = false;
        GhrrSound.Volume = MaxVolume * 0.5f;
        DarkUI.SetActive(false);
    }

    public void OnFrame()
    {
        float volume = GhrrSound.Volume;
        if (GrrrGoDown)
        {
            if (volume >= 0f)
            {
                GhrrSound.Volume = volume - (Time.DeltaTime * speed);
            }
        }
        else if (volume <= MaxVolume)
        {
            GhrrSound.Volume = volume + (Time.DeltaTime * speed);
        }
    }

    public void MoveIt() => GrrrGoDown = false;

    public void StopIt() => GrrrGoDown = true;

    public void Hit() => HitSound.Play();

    public void Squish() => SquishSound.Play();

    public void Squish2() => Squish2Sound.Play();

    public void Squish3() => Squish3Sound.Play();

    public void stopSqush3() => Squish3Sound.Stop();

    public void DarkIt() => DarkUI.SetActive(true);

    public void GoNext() => SceneTransition.LoadWithBreak(this, GameScenes.EndUiAnimations);
}
