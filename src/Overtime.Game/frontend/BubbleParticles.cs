using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Particles;

namespace Overtime.Game.frontend;

/// <summary>
/// A one-shot bubble burst on the particle system of its own object, with an optional sound a little later.
/// The menu's start sequence, the eating seat and the first counter conversation all play it.
/// </summary>
public class BubbleParticles : Component
{
    public float duration = 1.5f;

    public float rate = 50f;

    public float speed = 25f;

    public float minSize = 0.3f;

    public float maxSize = 1.5f;

    public SoundSource? bubbleAudioSource;

    public float audioDelaySeconds = 0.3f;

    private ParticleEmitter particleSystem = null!;

    protected override void OnCreate()
    {
        // The emitter would otherwise play on its own when the scene starts.
        particleSystem = GetComponent<ParticleEmitter>()!;
        particleSystem.Stop();
    }

    /// <summary>Plays one burst; the sound, when there is one, follows after <see cref="audioDelaySeconds"/>.</summary>
    public void TriggerBubbles()
    {
        particleSystem.Stop();
        particleSystem.Looping = false;
        particleSystem.Duration = duration;
        particleSystem.StartSpeed = ValueRange.Constant(speed);
        particleSystem.StartSize = ValueRange.Between(minSize, maxSize);
        particleSystem.EmissionRate = rate;
        particleSystem.Play();
        if (bubbleAudioSource.IsPresent())
        {
            bubbleAudioSource!.PlayDelayedSamples(DelaySamples(audioDelaySeconds, bubbleAudioSource.SampleRate));
        }
    }

    /// <summary>The delay as a whole number of samples of the clip's own rate, truncated.</summary>
    public static ulong DelaySamples(float seconds, int sampleRate)
    {
        double samples = (double)seconds * sampleRate;
        return samples > 0 ? (ulong)samples : 0UL;
    }
}
