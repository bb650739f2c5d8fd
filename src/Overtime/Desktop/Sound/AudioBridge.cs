using Overtime.Audio;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;

namespace Overtime.Desktop.Sound;

/// <summary>
/// Plays the engine's sound sources on the output's voices. The engine keeps the model (what plays, where it
/// is in the clip, when a delayed start is due); this follows it once a frame: a new play restarts the voice
/// (after whatever delay is still left), a stop or pause reaches the voice, and volume, pitch, mute and loop are
/// copied over, with each source's place (from the engine's sound scape), its group and, for footsteps, the
/// floor under it. Master and group volumes and pause-all come from the engine; losing the window's focus
/// pauses too.
/// </summary>
public sealed class AudioBridge : IDisposable
{
    private readonly AudioOut _audio;
    private readonly SoundMixer _mixer;
    private readonly Dictionary<SoundSource, Binding> _bySource = new(ReferenceEqualityComparer.Instance);
    private readonly List<Binding> _bindings = [];
    private readonly Engine _engine;
    private long _frame;

    // A looping footstep source looks at the floor again this often, so a walk onto another floor is heard.
    private const int FloorCheckFrames = 15;

    public AudioBridge(Engine engine, AudioOut audio)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(audio);
        _audio = audio;
        _engine = engine;
        _mixer = engine.Audio;
        Platform = engine.Platform;
        RegisterClips(_mixer.Clips);
    }

    public PlatformState Platform { get; }

    /// <summary>True while the window is in the background: everything waits, as with pause-all.</summary>
    public bool Background { get; set; }

    /// <summary>Voices currently bound to sources.</summary>
    public int VoiceCount => _bindings.Count;

    /// <summary>Tells the engine how long each synthesised clip is, so its sources end when the sound does.</summary>
    public static void RegisterClips(SoundClips clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var all = SoundLibrary.All;
        for (int i = 0; i < all.Count; i++)
        {
            clips.Register(all[i].Name, all[i].Seconds, AudioOut.DelaySampleRate, all[i].Group, all[i].Positional);
        }
    }

    /// <summary>The voice that plays a source, or null before the source was first seen in the mixer.</summary>
    public AudioVoice? VoiceOf(SoundSource source) => _bySource.TryGetValue(source, out var b) ? b.Voice : null;

    /// <summary>
    /// Advances the voices by the real frame time, brings them in line with the sources, then mixes the frame.
    /// Voices started here count their delay from the next frame on, as the engine's sources already counted
    /// this one; a sound started without delay is in this frame's mix.
    /// </summary>
    public void Sync(float unscaledDeltaSeconds)
    {
        _frame++;
        _audio.MasterVolume = Platform.MasterVolume;
        _audio.Paused = Platform.AudioPaused || Background;
        _audio.StepVoices(unscaledDeltaSeconds);
        for (var g = SoundGroup.Effects; g <= SoundGroup.Ambience; g++)
        {
            _audio.SetGroupVolume(g, _mixer.GroupVolume(g));
        }
        _mixer.UpdateScape(_engine.Scene, unscaledDeltaSeconds);
        _audio.SetReverb(_mixer.Scape.Reverb);
        _audio.SetMono(Platform.MonoAudio);
        var sources = _mixer.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.IsDestroyed)
            {
                continue;
            }
            if (!_bySource.TryGetValue(source, out var binding))
            {
                // Every source gets its (silent) voice when it is first seen, which is the frame its scene or
                // object came in, so that a sound first played later in the scene allocates nothing.
                binding = new Binding(source, _audio.CreateVoice(source.Clip, source.Volume, source.Pitch, source.Loop));
                _bySource.Add(source, binding);
                _bindings.Add(binding);
            }
            binding.Seen = _frame;
            Follow(binding);
        }
        // Sources that left the mixer (switched off, destroyed, their scene unloaded) fall silent.
        for (int i = _bindings.Count - 1; i >= 0; i--)
        {
            var b = _bindings[i];
            if (b.Seen == _frame && !b.Source.IsDestroyed)
            {
                continue;
            }
            b.Voice.Release();
            _bySource.Remove(b.Source);
            _bindings[i] = _bindings[^1];
            _bindings.RemoveAt(_bindings.Count - 1);
        }
        // The voices are set for this frame before it is mixed, so a sound started on a frame is heard from it.
        _audio.Mix(unscaledDeltaSeconds);
    }

    public void Dispose()
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            _bindings[i].Voice.Release();
        }
        _bindings.Clear();
        _bySource.Clear();
    }

    private void Follow(Binding b)
    {
        var source = b.Source;
        var voice = b.Voice;
        voice.Volume = source.Volume * source.Level;
        voice.Placement = source.Placement;
        voice.Group = source.EffectiveGroup;
        voice.Pitch = source.Pitch;
        voice.Muted = source.Mute;
        voice.Loop = source.Loop;
        if (source.PlayCount != b.PlayCount)
        {
            b.PlayCount = source.PlayCount;
            if (source.IsPlaying || source.IsPaused)
            {
                voice.Clip = ClipFor(source);
                b.FloorCheck = _frame;
                float delay = source.DelayRemaining;
                if (delay > 0f)
                {
                    voice.PlayAfterSamples((long)(delay * AudioOut.DelaySampleRate));
                }
                else
                {
                    voice.Play();
                }
                if (source.IsPaused)
                {
                    voice.Pause();
                }
                return;
            }
        }
        if (source.IsPaused)
        {
            voice.Pause();
        }
        else if (source.IsPlaying)
        {
            if (source.Loop && _frame - b.FloorCheck >= FloorCheckFrames && SoundLibrary.HasFloorVariants(source.Clip))
            {
                // Changing the clip stops the voice; the loop below starts it again on the new floor.
                b.FloorCheck = _frame;
                voice.Clip = ClipFor(source);
            }
            voice.Resume();
            if (!voice.IsPlaying && !voice.IsPaused && source.Loop)
            {
                // A looping source whose voice ran out (another clip length, a clip that does not loop by itself) starts over.
                voice.Play();
            }
        }
        else if (voice.IsPlaying || voice.IsPaused)
        {
            voice.Stop();
        }
    }

    /// <summary>The clip a source plays now: a footstep on the floor under it, any other clip as it is.</summary>
    private string ClipFor(SoundSource source)
    {
        string clip = source.Clip;
        if (!SoundLibrary.HasFloorVariants(clip))
        {
            return clip;
        }
        var floor = _mixer.Scape.SurfaceAt(_engine.Scene.Physics, source.Position);
        return SoundLibrary.OnFloor(clip, floor);
    }

    private sealed class Binding(SoundSource source, AudioVoice voice)
    {
        public long FloorCheck { get; set; }

        public SoundSource Source { get; } = source;

        public AudioVoice Voice { get; } = voice;

        public int PlayCount { get; set; } = -1;

        public long Seen { get; set; }
    }
}
