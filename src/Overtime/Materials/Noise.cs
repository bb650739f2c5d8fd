using System.Runtime.CompilerServices;
namespace Overtime.Materials;

/// <summary>
/// Tileable noise for the material generators: value noise, fractal sums of it and cell noise, all on a lattice
/// that wraps at <c>period</c> cells, so a texture made from them repeats without a seam. Pure functions of
/// their inputs and the seed: the same material comes out on every machine.
/// </summary>
public static class Noise
{
    /// <summary>A hash of a lattice point to 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth value noise at (x, y) in lattice units, wrapping every <paramref name="period"/> cells; 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int period, int seed) => Value(x, y, period, period, seed);

    /// <summary>Value noise wrapping every <paramref name="periodX"/> cells across and <paramref name="periodY"/> down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float u = fx * fx * (3f - 2f * fx), v = fy * fy * (3f - 2f * fy);
        int ax = Wrap(x0, periodX), bx = Wrap(x0 + 1, periodX), ay = Wrap(y0, periodY), by = Wrap(y0 + 1, periodY);
        float a = Hash(ax, ay, seed), b = Hash(bx, ay, seed), c = Hash(ax, by, seed), d = Hash(bx, by, seed);
        return Lerp(Lerp(a, b, u), Lerp(c, d, u), v);
    }

    /// <summary>
    /// Fractal value noise over the unit square (u, v in 0..1): <paramref name="octaves"/> layers, each twice as
    /// fine and half as strong, starting at <paramref name="cells"/> cells across; 0..1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(float u, float v, int cells, int octaves, int seed)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u * cells, v * cells, cells, seed + o * 101) * weight;
            total += weight;
            cells *= 2;
            weight *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>Distance to the nearest of one random point per cell (cell noise), in cell units, wrapping; 0..~1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Cell(float u, float v, int cells, int seed)
    {
        float x = u * cells, y = v * cells;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = 9f;
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                float px = gx + Hash(Wrap(gx, cells), Wrap(gy, cells), seed);
                float py = gy + Hash(Wrap(gx, cells), Wrap(gy, cells), seed + 7);
                float dx = px - x, dy = py - y;
                best = MathF.Min(best, dx * dx + dy * dy);
            }
        }
        return MathF.Sqrt(best);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static int Wrap(int i, int period) => period <= 0 ? i : ((i % period) + period) % period;
}
