using System.Numerics;

namespace Overtime.Materials;

/// <summary>One material: its name in scene data, how many metres one repeat of its picture covers, and its painter.</summary>
public sealed record MaterialRecipe(string Name, float Metres, int Seed, Func<float, float, int, Vector4> Paint, bool Decal = false)
{
    /// <summary>Paints the picture at the given size.</summary>
    public MaterialImage Generate(int size)
    {
        var image = new MaterialImage(size);
        image.Fill((u, v) => Paint(u, v, Seed));
        return image;
    }
}

/// <summary>The materials scenes can name (a shape's "Material", or the look's "Materials" and "DefaultMaterial").</summary>
public static class MaterialCatalog
{
    /// <summary>Written in scene data for a shape that keeps its plain colour.</summary>
    public const string None = "none";

    /// <summary>Raised whenever a painter changes, so pictures cached on disk from older code are not used.</summary>
    public const int Version = 4;

    /// <summary>Pixels along each side of a material picture.</summary>
    public const int Size = 128;

    public static readonly IReadOnlyList<MaterialRecipe> All =
    [
        new("lino-checker-worn", 2f, 11, MaterialPainters.LinoChecker),
        new("tiles-white", 1.2f, 12, (u, v, s) => MaterialPainters.Tiles(u, v, s, 8, 0.95f, 0.45f)),
        new("tiles-quarry", 1.2f, 13, (u, v, s) => MaterialPainters.Tiles(u, v, s, 4, 0.85f, 0.35f)),
        new("planks", 1.2f, 14, (u, v, s) => MaterialPainters.Planks(u, v, s, 6, 0.3f)),
        new("pallet-wood", 1f, 15, (u, v, s) => MaterialPainters.Planks(u, v, s, 5, 1f)),
        new("steel-brushed", 1f, 16, MaterialPainters.BrushedMetal),
        new("steel-rusted", 2f, 17, MaterialPainters.RustedMetal),
        new("metal-painted", 1.5f, 18, MaterialPainters.PaintedMetal),
        new("concrete", 3f, 19, MaterialPainters.Concrete),
        new("cinder-block", 1.2f, 20, MaterialPainters.CinderBlock),
        new("plaster", 3f, 21, MaterialPainters.Plaster),
        new("fabric", 0.8f, 22, MaterialPainters.Fabric),
        new("ceiling-tiles", 1.2f, 23, MaterialPainters.CeilingTiles),
        new("cold-panel", 2f, 24, MaterialPainters.ColdPanel),
        new("cardboard", 0.8f, 25, MaterialPainters.Cardboard),
        // Decals: the picture's fourth channel is how much of it covers what is behind; one picture per shape.
        new("decal-blood", 0f, 26, (u, v, s) => MaterialPainters.Splash(u, v, s, new Vector3(0.22f, 0.01f, 0.01f)), Decal: true),
        new("decal-water-stain", 0f, 27, MaterialPainters.WaterStain, Decal: true),
        new("decal-footprints", 0f, 28, MaterialPainters.Footprints, Decal: true),
        new("decal-dirt", 0f, 29, MaterialPainters.Dirt, Decal: true),
    ];

    /// <summary>The cache file name for a recipe: everything its picture depends on.</summary>
    public static string CacheName(MaterialRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{recipe.Name}-s{recipe.Seed}-{Size}px-v{Version}.rgba");
    }

    /// <summary>The recipe of that name (case ignored), or null.</summary>
    public static MaterialRecipe? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        foreach (var recipe in All)
        {
            if (string.Equals(recipe.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return recipe;
            }
        }
        return null;
    }
}
