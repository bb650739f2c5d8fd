using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;

namespace Overtime.Platform.Audio;

/// <summary>
/// The chase music's intensity: loud and open when the chaser is close and sees the player, held back and
/// dulled when she is far or has lost sight of them. It rises quickly and falls slowly. Before the chaser is
/// out (her object switched off) the music waits at its quiet level.
/// </summary>
public sealed class ChaseMusic : Component, IFrameHandler
{
    /// <summary>The music whose level this sets.</summary>
    public SoundSource? Music;

    public SceneObject? Chaser;

    /// <summary>Who is chased; unset, the main camera.</summary>
    public SceneObject? Target;

    /// <summary>At this distance or closer the music is at full intensity.</summary>
    public float NearDistance = 3f;

    /// <summary>From this distance on it is at its quietest.</summary>
    public float FarDistance = 25f;

    /// <summary>The level of the music at the lowest intensity, 0..1.</summary>
    public float QuietLevel = 0.35f;

    /// <summary>Out of sight, the intensity is held to this share of what the distance alone gives.</summary>
    public float UnseenShare = 0.55f;

    public float RiseSeconds = 0.4f;

    public float FallSeconds = 2.5f;

    /// <summary>Sight is looked at again after this many frames.</summary>
    public int SightEveryFrames = 6;

    private const float EyeHeight = 1.5f;
    private int _sightFrame;

    /// <summary>0..1, as heard now.</summary>
    public float Intensity { get; private set; }

    /// <summary>Whether the chaser saw the target at the last look.</summary>
    public bool Sees { get; private set; }

    /// <summary>The intensity the distance and sight call for: 1 at near, 0 from far, less when unseen.</summary>
    public static float Wanted(float distance, float near, float far, bool sees, float unseenShare)
    {
        far = MathF.Max(near + 0.01f, far);
        float x = Math.Clamp((distance - near) / (far - near), 0f, 1f);
        float close = 1f - (x * x * (3f - (2f * x)));
        return sees ? close : close * Math.Clamp(unseenShare, 0f, 1f);
    }

    void IFrameHandler.OnFrame()
    {
        if (!Music.IsPresent())
        {
            return;
        }
        float wanted = 0f;
        var target = Target.IsPresent() ? Target!.Transform.Position : Scene.MainCamera?.Transform.Position;
        if (Chaser.IsPresent() && Chaser!.ActiveInHierarchy && target is { } to)
        {
            var from = Chaser.Transform.Position;
            if (++_sightFrame >= Math.Max(1, SightEveryFrames))
            {
                _sightFrame = 0;
                Sees = LineOfSight(from + new Vector3(0f, EyeHeight, 0f), to);
            }
            wanted = Wanted(Vector3.Distance(from, to), NearDistance, FarDistance, Sees, UnseenShare);
        }
        float seconds = wanted > Intensity ? RiseSeconds : FallSeconds;
        float ease = 1f - MathF.Exp(-Time.UnscaledDeltaTime / MathF.Max(0.01f, seconds));
        Intensity += (wanted - Intensity) * ease;
        Music!.Level = QuietLevel + ((1f - QuietLevel) * Intensity);
        Music.Muffle = (1f - Intensity) * 0.6f;
    }

    private bool LineOfSight(Vector3 eye, Vector3 target)
    {
        var path = target - eye;
        float distance = path.Length();
        // The last stretch is the target's own body.
        return distance < 0.7f || !Scene.Physics.Raycast(new Ray(eye, path / distance), distance - 0.7f);
    }
}
