using Overtime.Platform.Audio;
using Overtime.Platform.Core;

namespace Overtime.Game.cutscenes;

/// <summary>Plays a bang when an animation's event asks for it.</summary>
public class SmashSoundWithAnimation : Component
{
    public SoundSource BangSound = null!;

    public void Bang() => BangSound.Play();
}
