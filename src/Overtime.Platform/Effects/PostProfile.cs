namespace Overtime.Platform.Effects;

/// <summary>Screen-space ambient occlusion of a profile.</summary>
public sealed class AmbientOcclusion
{
    public bool Active { get; set; }

    /// <summary>Darkening strength, 0 or more.</summary>
    public float Intensity { get; set; } = 1f;
}

/// <summary>Camera motion blur of a profile.</summary>
public sealed class MotionBlur
{
    public bool Active { get; set; }
}

/// <summary>Colour grading of a profile: exposure in stops and white-balance temperature.</summary>
public sealed class ColorGrading
{
    public bool Active { get; set; } = true;

    /// <summary>Exposure change in stops (exposure values).</summary>
    public float PostExposure { get; set; }

    /// <summary>White balance, -100 (cool) .. 100 (warm); values past the ends are kept for the renderer to limit.</summary>
    public float Temperature { get; set; }
}

/// <summary>The effect settings a post-processing volume applies.</summary>
public sealed class PostProfile
{
    public AmbientOcclusion AmbientOcclusion { get; set; } = new();

    public MotionBlur MotionBlur { get; set; } = new();

    public ColorGrading ColorGrading { get; set; } = new();
}
