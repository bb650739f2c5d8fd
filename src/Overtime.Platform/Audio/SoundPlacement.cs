using System.Numerics;

namespace Overtime.Platform.Audio;

/// <summary>
/// How a source reaches the listener's two ears: a gain and a low-pass cut-off per ear, and how much of it
/// goes into the room's reverb. A two-dimensional sound is <see cref="Flat"/>: both ears at full, nothing cut.
/// </summary>
public readonly record struct SoundPlacement(float GainLeft, float GainRight, float CutoffLeft, float CutoffRight, float ReverbSend)
{
    /// <summary>Above this a cut-off leaves the sound as it is.</summary>
    public const float OpenCutoff = 20000f;

    public static readonly SoundPlacement Flat = new(1f, 1f, OpenCutoff, OpenCutoff, 0f);
}

/// <summary>Where the ears are: the listener's position and the way its right hand points.</summary>
public readonly record struct ListenerPose(Vector3 Position, Vector3 Right)
{
    public static readonly ListenerPose Origin = new(Vector3.Zero, Vector3.UnitX);
}

/// <summary>The arithmetic of a sound with a place: distance, panning, head shadow and walls.</summary>
public static class SpatialMath
{
    // The far ear keeps some of a sound, as a real head lets it through.
    private const float FarEarFloor = 0.3f;
    private const float HeadShadowCutoff = 5000f;
    private const float OccludedCutoff = 700f;
    private const float OccludedGain = 0.4f;
    // Closer than this the side is unclear, so a sound at the listener sits in the middle.
    private const float PanFadeDistance = 0.5f;
    private const float MaxSend = 0.35f;

    /// <summary>1 within near, falling as near/distance and faded to 0 at far.</summary>
    public static float Attenuation(float distance, float near, float far)
    {
        near = MathF.Max(0.01f, near);
        far = MathF.Max(near + 0.01f, far);
        if (!(distance > near))
        {
            return 1f;
        }
        if (distance >= far)
        {
            return 0f;
        }
        float edge = (distance - near) / (far - near);
        return near / distance * (1f - (edge * edge));
    }

    /// <summary>-1 for straight left of the listener, 1 for straight right, 0 ahead, behind or at the ears.</summary>
    public static float Pan(in ListenerPose listener, Vector3 source)
    {
        var offset = source - listener.Position;
        float distance = offset.Length();
        if (!(distance > 1e-4f))
        {
            return 0f;
        }
        float side = Math.Clamp(Vector3.Dot(offset / distance, listener.Right), -1f, 1f);
        return side * MathF.Min(1f, distance / PanFadeDistance);
    }

    /// <summary>The placement of a positional source; occlusion 0 is a clear path, 1 a wall between.</summary>
    public static SoundPlacement Place(in ListenerPose listener, Vector3 source, float near, float far, float occlusion, float muffle = 0f)
    {
        float distance = Vector3.Distance(listener.Position, source);
        float open = Attenuation(distance, near, far);
        occlusion = Math.Clamp(occlusion, 0f, 1f);
        float gain = open * (1f + ((OccludedGain - 1f) * occlusion));
        float pan = Pan(listener, source);
        float left = pan > 0f ? 1f - ((1f - FarEarFloor) * pan) : 1f;
        float right = pan < 0f ? 1f + ((1f - FarEarFloor) * pan) : 1f;
        float wall = Lerp(SoundPlacement.OpenCutoff, OccludedCutoff, MathF.Max(occlusion, Math.Clamp(muffle, 0f, 1f)));
        float shadowLeft = Lerp(SoundPlacement.OpenCutoff, HeadShadowCutoff, MathF.Max(0f, pan));
        float shadowRight = Lerp(SoundPlacement.OpenCutoff, HeadShadowCutoff, MathF.Max(0f, -pan));
        // The room's reply fades more slowly with distance than the direct sound, and a wall dulls it less.
        float send = MaxSend * MathF.Sqrt(open) * (1f - (0.3f * occlusion));
        return new SoundPlacement(gain * left, gain * right, MathF.Min(wall, shadowLeft), MathF.Min(wall, shadowRight), send);
    }

    /// <summary>A flat sound, muffled by a cut-off only when asked (music held back during a quiet chase).</summary>
    public static SoundPlacement Flat(float muffle)
    {
        if (!(muffle > 0f))
        {
            return SoundPlacement.Flat;
        }
        float cutoff = Lerp(SoundPlacement.OpenCutoff, OccludedCutoff * 2f, Math.Clamp(muffle, 0f, 1f));
        return new SoundPlacement(1f, 1f, cutoff, cutoff, 0f);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
