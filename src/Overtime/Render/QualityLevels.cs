namespace Overtime.Render;

/// <summary>What one graphics quality level allows. The stored effect switches only turn on what the level allows.</summary>
public readonly record struct QualityLevel(
    string Name,
    float RenderScale,
    int MaxPointLights,
    bool AllowAmbientOcclusion,
    bool AllowMotionBlur,
    bool AllowAntiAliasing,
    bool LightShafts);

public static class QualityLevels
{
    private static readonly QualityLevel[] Levels =
    [
        new("Low", 0.7f, 4, AllowAmbientOcclusion: false, AllowMotionBlur: true, AllowAntiAliasing: true, LightShafts: false),
        new("Medium", 0.85f, 8, AllowAmbientOcclusion: true, AllowMotionBlur: true, AllowAntiAliasing: true, LightShafts: true),
        new("High", 1f, Renderer.MaxShaderLights, AllowAmbientOcclusion: true, AllowMotionBlur: true, AllowAntiAliasing: true, LightShafts: true),
    ];

    private static readonly string[] LevelNames = ["Low", "Medium", "High"];

    public static int Count => Levels.Length;

    /// <summary>Option texts for the quality drop-down, in index order.</summary>
    public static IReadOnlyList<string> Names => LevelNames;

    /// <summary>The level for a stored index; out-of-range indices clamp to the nearest level.</summary>
    public static QualityLevel Get(int index) => Levels[Math.Clamp(index, 0, Levels.Length - 1)];
}
