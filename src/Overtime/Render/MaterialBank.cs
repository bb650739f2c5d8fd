using System.Diagnostics;
using Overtime.Materials;
using Raylib_cs;

namespace Overtime.Render;

/// <summary>Material ids for material names (the scene look's rules decide the names).</summary>
public interface IShapeMaterials
{
    /// <summary>The id for the name; 0 for the plain colour.</summary>
    int Find(string name);

    /// <summary>Gets the named materials ready at once, before the first frame that shows them.</summary>
    void Prepare(IReadOnlyList<string> names);
}

/// <summary>
/// The material pictures on the GPU, by the catalogue's names, referenced from <see cref="DrawItem.MaterialId"/>
/// (the recipe's place in the catalogue plus one; 0 is none). Each is painted the first time a scene asks for
/// it and kept for the rest of the run; <see cref="Prepare"/> paints a scene's set at once, on every core.
/// An unknown name is reported once and the shape keeps its plain colour.
/// </summary>
public sealed class MaterialBank : IShapeMaterials, IDisposable
{
    private readonly Texture2D[] _textures = new Texture2D[MaterialCatalog.All.Count + 1];
    private readonly HashSet<string> _reported = new(StringComparer.OrdinalIgnoreCase);
    private readonly Action<string>? _log;
    private readonly string? _cacheDir;

    /// <param name="cacheDir">Where painted pictures are kept between runs; null paints them every run.</param>
    public MaterialBank(Action<string>? log = null, string? cacheDir = null)
    {
        _log = log;
        _cacheDir = cacheDir is null ? null : Path.Combine(cacheDir, "materials");
    }

    private bool _smooth = true;

    /// <summary>
    /// Smooth (trilinear) sampling, or the nearest texel of the nearest smaller copy: half the texture reads or
    /// fewer on a software rasteriser, and the blocky look of the low-poly horror games. Changed with the quality.
    /// </summary>
    public bool Smooth
    {
        get => _smooth;
        set
        {
            if (value == _smooth)
            {
                return;
            }
            _smooth = value;
            for (int i = 1; i < _textures.Length; i++)
            {
                if (_textures[i].Id != 0)
                {
                    Raylib.SetTextureFilter(_textures[i], Filter);
                }
            }
        }
    }

    private TextureFilter Filter => _smooth ? TextureFilter.Trilinear : TextureFilter.Point;

    /// <summary>Milliseconds spent painting and uploading pictures so far.</summary>
    public double PaintMilliseconds { get; private set; }

    /// <summary>The id for a material name: 0 for none, empty or unknown (reported once).</summary>
    public int Find(string name)
    {
        if (string.IsNullOrEmpty(name) || string.Equals(name, MaterialCatalog.None, StringComparison.OrdinalIgnoreCase))
        {
            return 0;
        }
        var all = MaterialCatalog.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (string.Equals(all[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                if (_textures[i + 1].Id == 0)
                {
                    Paint([i]);
                }
                return i + 1;
            }
        }
        if (_reported.Add(name))
        {
            _log?.Invoke($"Render: no material named '{name}'; drawing it in its plain colour.");
        }
        return 0;
    }

    /// <summary>Paints every named material not painted yet, in parallel, before the scene's first frame.</summary>
    public void Prepare(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        List<int>? missing = null;
        var all = MaterialCatalog.All;
        for (int n = 0; n < names.Count; n++)
        {
            var name = names[n];
            for (int i = 0; i < all.Count; i++)
            {
                if (string.Equals(all[i].Name, name, StringComparison.OrdinalIgnoreCase) && _textures[i + 1].Id == 0 && !(missing?.Contains(i) ?? false))
                {
                    (missing ??= []).Add(i);
                }
            }
        }
        if (missing is not null)
        {
            Paint(missing);
        }
    }

    public bool TryGet(int id, out Texture2D texture, out float uvScale)
    {
        if (id > 0 && id < _textures.Length && _textures[id].Id != 0)
        {
            texture = _textures[id];
            // A decal's picture covers its shape once: the shader reads a scale of 0 as that.
            var recipe = MaterialCatalog.All[id - 1];
            uvScale = recipe.Decal || recipe.Metres <= 0f ? 0f : 1f / recipe.Metres;
            return true;
        }
        texture = default;
        uvScale = 1f;
        return false;
    }

    public void Dispose()
    {
        for (int i = 1; i < _textures.Length; i++)
        {
            if (_textures[i].Id != 0)
            {
                Raylib.UnloadTexture(_textures[i]);
                _textures[i] = default;
            }
        }
    }

    private byte[]? ReadCached(MaterialRecipe recipe)
    {
        if (_cacheDir is null)
        {
            return null;
        }
        try
        {
            var file = Path.Combine(_cacheDir, MaterialCatalog.CacheName(recipe));
            var bytes = File.Exists(file) ? File.ReadAllBytes(file) : null;
            return bytes is { Length: MaterialCatalog.Size * MaterialCatalog.Size * 4 } ? bytes : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    // A cache that cannot be written only costs the next start its painting time.
    private void WriteCached(MaterialRecipe recipe, byte[] bytes)
    {
        if (_cacheDir is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(_cacheDir);
            var file = Path.Combine(_cacheDir, MaterialCatalog.CacheName(recipe));
            var temporary = file + "." + Environment.ProcessId + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, file, overwrite: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private unsafe void Paint(List<int> indices)
    {
        var clock = Stopwatch.StartNew();
        var pixels = new byte[indices.Count][];
        int painted = 0;
        Parallel.For(0, indices.Count, k =>
        {
            var recipe = MaterialCatalog.All[indices[k]];
            pixels[k] = ReadCached(recipe) ?? [];
            if (pixels[k].Length == 0)
            {
                pixels[k] = recipe.Generate(MaterialCatalog.Size).ToBytes();
                WriteCached(recipe, pixels[k]);
                Interlocked.Increment(ref painted);
            }
        });
        double cpu = clock.Elapsed.TotalMilliseconds;
        for (int k = 0; k < indices.Count; k++)
        {
            var chain = MaterialImage.WithMipmaps(pixels[k], MaterialCatalog.Size, out int levels);
            fixed (byte* data = chain)
            {
                var image = new Image { Data = data, Width = MaterialCatalog.Size, Height = MaterialCatalog.Size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, Filter);
                Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
                _textures[indices[k] + 1] = texture;
            }
        }
        PaintMilliseconds += clock.Elapsed.TotalMilliseconds;
        _log?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Render: {indices.Count} materials ready ({painted} painted, the rest from the cache) in {clock.Elapsed.TotalMilliseconds:0.0} ms, {cpu:0.0} ms of it before the upload"));
    }
}
