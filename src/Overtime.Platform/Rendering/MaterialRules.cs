namespace Overtime.Platform.Rendering;

/// <summary>Which material a shape is drawn with: its own, else the scene look's rules, else the look's default.</summary>
public static class MaterialRules
{
    /// <summary>The material name for the shape; empty for its plain colour. Shapes that glow or show a picture keep them.</summary>
    public static string For(Shape shape, SceneLook look)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(look);
        if (shape.Material.Length > 0)
        {
            return shape.Material;
        }
        if (shape.Texture.Length > 0 || shape.Emission > 0f)
        {
            return "";
        }
        var rules = look.Materials;
        if (rules is { Count: > 0 })
        {
            for (var o = shape.Owner; o is not null; o = o.Parent)
            {
                // "Kitchen/Floor" names an object under its parent, for a floor unlike the others.
                if (o.Parent is { } parent && Under(rules, parent.Name, o.Name) is { } under)
                {
                    return under;
                }
                if (Match(rules, o.Name) is { } found)
                {
                    return found;
                }
            }
        }
        return look.DefaultMaterial ?? "";
    }

    // A "Parent/Name" key, found without building the string: shapes switched on mid-scene are resolved then.
    private static string? Under(Dictionary<string, string> rules, string parent, string name)
    {
        foreach (var (key, material) in rules)
        {
            if (key.Length == parent.Length + 1 + name.Length && key[parent.Length] == '/'
                && key.StartsWith(parent, StringComparison.Ordinal) && key.EndsWith(name, StringComparison.Ordinal))
            {
                return material;
            }
        }
        return null;
    }

    // An exact key first, then the longest "Prefix*" or "*Suffix" key that fits the name.
    private static string? Match(Dictionary<string, string> rules, string name)
    {
        if (rules.TryGetValue(name, out var exact))
        {
            return exact;
        }
        string? best = null;
        int bestLength = -1;
        foreach (var (key, material) in rules)
        {
            if (key.Length < 2 || key.Length - 1 <= bestLength)
            {
                continue;
            }
            bool fits = key[^1] == '*' ? name.StartsWith(key.AsSpan(0, key.Length - 1), StringComparison.Ordinal)
                : key[0] == '*' && name.EndsWith(key.AsSpan(1), StringComparison.Ordinal);
            if (fits)
            {
                best = material;
                bestLength = key.Length - 1;
            }
        }
        return best;
    }
}
