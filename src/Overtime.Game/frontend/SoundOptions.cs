using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Options;

namespace Overtime.Game.frontend;

/// <summary>
/// The sound options on the mixer: music, effects and voices each under the master (the rooms' ambience goes
/// with the effects), and mono output for players who hear with one ear or through one speaker.
/// </summary>
public static class SoundOptions
{
    public static void Apply(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var o = engine.Options;
        var mixer = engine.Audio;
        mixer.SetGroupVolume(SoundGroup.Music, o[Option.MusicVolume] / 100f);
        mixer.SetGroupVolume(SoundGroup.Effects, o[Option.EffectsVolume] / 100f);
        mixer.SetGroupVolume(SoundGroup.Ambience, o[Option.EffectsVolume] / 100f);
        mixer.SetGroupVolume(SoundGroup.Voices, o[Option.VoicesVolume] / 100f);
        engine.Platform.MonoAudio = o.IsOn(Option.MonoAudio);
    }
}
