namespace Overtime.Platform.Core;

/// <summary>What one graphics quality level allows. The stored effect switches only turn on what the level allows.</summary>
public readonly record struct QualityLevel(
    string Name,
    float RenderScale,
    int MaxPointLights,
    bool AllowAmbientOcclusion,
    bool AllowMotionBlur,
    bool AllowAntiAliasing,
    bool LightShafts,
    bool FilmLook = false,
    int ShadowMapSize = 0,
    bool SmoothMaterials = true);

/// <summary>
/// The graphics quality levels, lowest first: the one list. The settings drop-down shows their names, the stored
/// "QualityLevel" is an index into it, and the renderer draws by the level it picks.
/// </summary>
public static class QualityLevels
{
    /// <summary>As many point lights as the renderer's shader takes.</summary>
    public const int AllPointLights = 16;

    private static readonly QualityLevel[] Levels =
    [
        new("Low", 0.7f, 4, AllowAmbientOcclusion: false, AllowMotionBlur: true, AllowAntiAliasing: true, LightShafts: false, SmoothMaterials: false),
        new("Medium", 0.85f, 8, AllowAmbientOcclusion: true, AllowMotionBlur: true, AllowAntiAliasing: true, LightShafts: true, ShadowMapSize: 512),
        new("High", 1f, AllPointLights, AllowAmbientOcclusion: true, AllowMotionBlur: true, AllowAntiAliasing: true, LightShafts: true, FilmLook: true, ShadowMapSize: 1024),
    ];

    private static readonly string[] LevelNames = Array.ConvertAll(Levels, l => l.Name);

    public static int Count => Levels.Length;

    /// <summary>The names, in index order, as the drop-down lists them.</summary>
    public static IReadOnlyList<string> Names => LevelNames;

    /// <summary>The level for a stored index; out-of-range indices clamp to the nearest level.</summary>
    public static QualityLevel Get(int index) => Levels[Math.Clamp(index, 0, Levels.Length - 1)];

    /// <summary>The nearest index of a level to <paramref name="index"/>.</summary>
    public static int Clamp(int index) => Math.Clamp(index, 0, Levels.Length - 1);
}
