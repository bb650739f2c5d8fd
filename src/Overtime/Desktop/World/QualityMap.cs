namespace Overtime.Desktop.World;

/// <summary>
/// From the platform's quality level (an index into its list of names, which the settings screen shows) to
/// the renderer's levels: a level of the same name when there is one, otherwise the one at the same place along
/// the scale, so the lowest stays lowest and the highest highest.
/// </summary>
public static class QualityMap
{
    public static int ToRenderer(int platformLevel, IReadOnlyList<string> platformNames, IReadOnlyList<string> rendererNames)
    {
        ArgumentNullException.ThrowIfNull(platformNames);
        ArgumentNullException.ThrowIfNull(rendererNames);
        int rendererCount = rendererNames.Count;
        if (rendererCount <= 1)
        {
            return 0;
        }
        int platformCount = platformNames.Count;
        if (platformCount == 0)
        {
            return rendererCount - 1;
        }
        int level = Math.Clamp(platformLevel, 0, platformCount - 1);
        string name = platformNames[level] ?? "";
        for (int i = 0; i < rendererCount; i++)
        {
            if (string.Equals(rendererNames[i], name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        if (platformCount == 1)
        {
            return rendererCount - 1;
        }
        return (int)MathF.Round(level * (rendererCount - 1) / (float)(platformCount - 1), MidpointRounding.AwayFromZero);
    }
}
