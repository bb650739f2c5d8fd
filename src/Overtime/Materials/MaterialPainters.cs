using System.Runtime.CompilerServices;
using System.Numerics;
using static Overtime.Materials.Noise;

namespace Overtime.Materials;

/// <summary>
/// The material generators: each paints one tileable picture over the unit square from noise and a pattern.
/// Colours are multipliers of the shape's colour (mean near 0.8), the fourth channel is gloss.
/// </summary>
public static class MaterialPainters
{
    /// <summary>Checkered lino, scuffed where people walk, grime in the seams.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 LinoChecker(float u, float v, int seed)
    {
        const int cells = 8;
        int cx = (int)(u * cells), cy = (int)(v * cells);
        bool light = ((cx + cy) & 1) == 0;
        float fx = (u * cells) - cx, fy = (v * cells) - cy;
        float seam = MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fy, 1f - fy));
        float wear = Fractal(u, v, 4, 4, seed);
        float scuff = SmoothStep(0.55f, 0.8f, Fractal(u, v, 16, 3, seed + 3));
        float tone = light ? 1.0f : 0.32f;
        tone = Lerp(tone, 0.62f, 0.35f * scuff);
        tone *= 0.85f + (0.25f * wear);
        float grime = 1f - (0.45f * (1f - SmoothStep(0f, 0.04f, seam)));
        tone *= grime;
        var c = new Vector3(tone) * new Vector3(1f, 0.97f, 0.9f);
        return new Vector4(c, 0.55f * (1f - scuff));
    }

    /// <summary>Square glazed tiles with dark grout and streaks of grime running down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Tiles(float u, float v, int seed, int cells, float tileTone, float groutTone)
    {
        int cx = (int)(u * cells), cy = (int)(v * cells);
        float fx = (u * cells) - cx, fy = (v * cells) - cy;
        float edge = MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fy, 1f - fy));
        float grout = 1f - SmoothStep(0.03f, 0.06f, edge);
        float perTile = Hash(cx % cells, cy % cells, seed);
        float tone = tileTone * (0.92f + (0.12f * perTile));
        // Glaze catches the light a little more towards the tile's middle.
        tone *= 0.96f + (0.06f * SmoothStep(0.05f, 0.4f, edge));
        float streak = Streaks(u, v, seed + 11);
        tone *= 1f - (0.3f * streak);
        float t = Lerp(tone, groutTone * (0.8f + (0.4f * Fractal(u, v, 32, 2, seed + 5))), grout);
        return new Vector4(t, t * 0.99f, t * 0.96f, Lerp(0.85f, 0.05f, grout) * (1f - (0.5f * streak)));
    }

    /// <summary>Boards along u, each of its own tone, with grain, dark seams and the odd end joint.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Planks(float u, float v, int seed, int boards, float roughness)
    {
        int row = (int)MathF.Floor(v * boards);
        float fy = (v * boards) - row;
        row = ((row % boards) + boards) % boards;
        float offset = Hash(row, 0, seed);
        float along = ((u + offset) % 1f + 1f) % 1f;
        int piece = (int)(along * 2f);
        float fx = (along * 2f) - piece;
        float seam = MathF.Min(MathF.Min(fy, 1f - fy) * 4f, MathF.Min(fx, 1f - fx) * 40f / boards);
        float board = Hash(row, piece, seed + 1);
        float grain = Value(u * 6f, (v * boards * 24f) + (Value(u * 4f, v * boards, 4, boards, seed + 2) * 6f), 6, boards * 24, seed + 3);
        float rings = 0.5f + (0.5f * MathF.Sin((grain * 18f) + (board * 6f)));
        float tone = (0.72f + (0.3f * board)) * (0.85f + (0.15f * rings));
        tone *= 1f - (roughness * 0.35f * Fractal(u, v, 8, 3, seed + 4));
        tone *= 0.45f + (0.55f * SmoothStep(0f, 0.12f, seam));
        var c = new Vector3(tone * 1.08f, tone * 0.9f, tone * 0.72f);
        return new Vector4(c, 0.25f * (1f - roughness));
    }

    /// <summary>Brushed steel: fine streaks along u and the smudges of hands.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 BrushedMetal(float u, float v, int seed)
    {
        float brush = Value(u * 8f, v * 256f, 8, 256, seed);
        float fine = Value(u * 64f, v * 512f, 64, 512, seed + 1);
        float smudge = Fractal(u, v, 4, 3, seed + 2);
        float tone = 0.78f + (0.1f * brush) + (0.05f * fine) - (0.1f * SmoothStep(0.5f, 0.8f, smudge));
        return new Vector4(tone, tone, tone * 1.02f, 0.9f - (0.5f * SmoothStep(0.5f, 0.8f, smudge)));
    }

    /// <summary>Steel eaten by rust in patches, with rust run down from them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 RustedMetal(float u, float v, int seed)
    {
        var metal = BrushedMetal(u, v, seed);
        float patch = Fractal(u, v, 8, 5, seed + 7);
        float rust = SmoothStep(0.56f, 0.7f, patch + (0.2f * Streaks(u, v, seed + 8))) * 0.85f;
        float grit = 0.7f + (0.4f * Fractal(u, v, 32, 2, seed + 9));
        var rustColor = new Vector3(0.82f, 0.58f, 0.44f) * grit * 0.8f;
        var c = Vector3.Lerp(new Vector3(metal.X, metal.Y, metal.Z), rustColor, rust);
        return new Vector4(c, Lerp(metal.W * 0.7f, 0.05f, rust));
    }

    /// <summary>Paint over steel, chipped at the edges of its wear down to rust (drums, lockers).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 PaintedMetal(float u, float v, int seed)
    {
        float chips = SmoothStep(0.7f, 0.73f, Fractal(u, v, 16, 4, seed));
        float dirt = Streaks(u, v, seed + 3);
        float tone = (0.86f + (0.08f * Fractal(u, v, 16, 2, seed + 1))) * (1f - (0.3f * dirt));
        var paint = new Vector3(tone);
        var rust = new Vector3(0.75f, 0.42f, 0.25f) * (0.6f + (0.3f * Fractal(u, v, 32, 2, seed + 2)));
        return new Vector4(Vector3.Lerp(paint, rust, chips), Lerp(0.5f, 0.05f, chips));
    }

    /// <summary>Poured concrete: mottled, pitted, with dark stains.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Concrete(float u, float v, int seed)
    {
        float mottle = Fractal(u, v, 4, 5, seed);
        float pits = SmoothStep(0.06f, 0.02f, Cell(u, v, 48, seed + 1)) * 0.35f;
        float stain = SmoothStep(0.55f, 0.75f, Fractal(u, v, 3, 4, seed + 2));
        float tone = (0.68f + (0.34f * mottle)) * (1f - pits) * (1f - (0.3f * stain));
        return new Vector4(tone, tone * 0.98f, tone * 0.95f, 0.12f);
    }

    /// <summary>Concrete blocks in running bond with recessed mortar.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 CinderBlock(float u, float v, int seed)
    {
        const int rows = 6;
        int row = (int)MathF.Floor(v * rows);
        float fy = (v * rows) - row;
        row = ((row % rows) + rows) % rows;
        float shifted = (u * 3f) + ((row & 1) * 0.5f);
        int col = (int)shifted;
        float fx = shifted - col;
        float edge = MathF.Min(MathF.Min(fy, 1f - fy), MathF.Min(fx, 1f - fx) * 0.5f);
        float mortar = 1f - SmoothStep(0.015f, 0.03f, edge);
        float block = Hash(col % 3, row, seed);
        float grain = Fractal(u, v, 16, 3, seed + 1);
        float pits = SmoothStep(0.08f, 0.03f, Cell(u, v, 40, seed + 2)) * 0.3f;
        float tone = (0.74f + (0.14f * block) + (0.16f * grain)) * (1f - pits);
        tone *= 1f - (0.35f * Streaks(u, v, seed + 3));
        float t = Lerp(tone, 0.62f, mortar);
        return new Vector4(t, t * 0.98f, t * 0.94f, 0.08f);
    }

    /// <summary>Painted plaster: soft mottle, hairline cracks, grey patches of damp.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Plaster(float u, float v, int seed)
    {
        float mottle = Fractal(u, v, 3, 4, seed);
        float crackDistance = Cell(u, v, 6, seed + 1);
        float crack = SmoothStep(0.02f, 0.0f, MathF.Abs(crackDistance - 0.55f)) * SmoothStep(0.55f, 0.7f, Fractal(u, v, 4, 2, seed + 2));
        float damp = SmoothStep(0.55f, 0.8f, Fractal(u, v, 2, 4, seed + 3));
        float tone = (0.84f + (0.12f * mottle)) * (1f - (0.35f * crack)) * (1f - (0.25f * damp));
        tone *= 1f - (0.2f * Streaks(u, v, seed + 4));
        return new Vector4(tone, tone * 0.98f, tone * 0.93f, 0.15f);
    }

    /// <summary>Woven upholstery with stains soaked in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Fabric(float u, float v, int seed)
    {
        float warp = 0.5f + (0.5f * MathF.Sin(u * MathF.PI * 2f * 96f));
        float weft = 0.5f + (0.5f * MathF.Sin(v * MathF.PI * 2f * 96f));
        float weave = 0.85f + (0.15f * MathF.Max(warp, weft));
        float stain = SmoothStep(0.58f, 0.72f, Fractal(u, v, 3, 5, seed));
        float wear = Fractal(u, v, 16, 2, seed + 1);
        float tone = weave * (0.82f + (0.18f * wear)) * (1f - (0.4f * stain));
        return new Vector4(tone, tone * (1f - (0.08f * stain)), tone * (1f - (0.15f * stain)), 0.04f);
    }

    /// <summary>A suspended ceiling: fissured tiles in a dark grid, some with the brown rings of a leak.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 CeilingTiles(float u, float v, int seed)
    {
        const int cells = 2;
        int cx = (int)(u * cells), cy = (int)(v * cells);
        float fx = (u * cells) - cx, fy = (v * cells) - cy;
        float edge = MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fy, 1f - fy));
        float grid = 1f - SmoothStep(0.01f, 0.025f, edge);
        float fissures = SmoothStep(0.1f, 0.02f, Cell(u, v, 64, seed)) * 0.25f;
        float leak = Hash(cx % cells, cy % cells, seed + 1) > 0.7f ? SmoothStep(0.45f, 0.1f, Vector2.Distance(new Vector2(fx, fy), new Vector2(0.5f))) : 0f;
        float tone = (0.9f + (0.08f * Fractal(u, v, 16, 2, seed + 2))) * (1f - fissures);
        var c = Vector3.Lerp(new Vector3(tone), new Vector3(0.72f, 0.58f, 0.4f) * tone, leak * 0.8f);
        c = Vector3.Lerp(c, new Vector3(0.35f), grid);
        return new Vector4(c, 0.05f);
    }

    /// <summary>Cold-store sandwich panels: seams every panel, shallow ribs, patches of grime.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 ColdPanel(float u, float v, int seed)
    {
        float fx = (u * 2f) % 1f;
        float seam = 1f - SmoothStep(0.005f, 0.015f, MathF.Min(fx, 1f - fx));
        float rib = 0.5f + (0.5f * MathF.Cos(u * MathF.PI * 2f * 20f));
        float grime = SmoothStep(0.5f, 0.75f, Fractal(u, v, 4, 3, seed));
        float tone = (0.9f + (0.06f * rib)) * (1f - (0.4f * grime)) * (1f - (0.2f * Streaks(u, v, seed + 1)));
        tone = Lerp(tone, 0.4f, seam);
        return new Vector4(tone * 0.97f, tone, tone * 1.03f, 0.45f);
    }

    /// <summary>Brown cardboard: faint flutes, a strip of tape, damp patches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Cardboard(float u, float v, int seed)
    {
        float flutes = 0.5f + (0.5f * MathF.Sin(v * MathF.PI * 2f * 40f));
        float tape = SmoothStep(0.02f, 0.0f, MathF.Abs((u % 1f) - 0.5f) - 0.06f);
        float damp = SmoothStep(0.6f, 0.75f, Fractal(u, v, 4, 4, seed));
        float tone = (0.86f + (0.05f * flutes) + (0.1f * Fractal(u, v, 16, 2, seed + 1))) * (1f - (0.3f * damp));
        var c = new Vector3(tone * 1.05f, tone * 0.92f, tone * 0.75f);
        c = Vector3.Lerp(c, new Vector3(0.95f, 0.9f, 0.78f), tape * 0.6f);
        return new Vector4(c, Lerp(0.05f, 0.5f, tape));
    }

    /// <summary>A decal's splash: a soft blot with droplets thrown out round it; the fourth channel is coverage.</summary>
    public static Vector4 Splash(float u, float v, int seed, Vector3 color)
    {
        var d = new Vector2(u - 0.5f, v - 0.5f);
        float r = d.Length();
        float angle = MathF.Atan2(d.Y, d.X);
        float edge = 0.28f + (0.08f * Value((angle + MathF.PI) * 2f, 0.5f, 0, 1, seed));
        float blot = SmoothStep(edge, edge - 0.05f, r);
        float drops = SmoothStep(0.05f, 0.02f, Cell(u, v, 10, seed + 1)) * SmoothStep(0.5f, 0.3f, r);
        float cover = MathF.Min(1f, blot + drops) * (0.75f + (0.25f * Fractal(u, v, 8, 3, seed + 2)));
        return new Vector4(color * (0.7f + (0.3f * Fractal(u, v, 16, 2, seed + 3))), cover);
    }

    /// <summary>A tide-marked water stain: pale middle, dark brown rings at the edge.</summary>
    public static Vector4 WaterStain(float u, float v, int seed)
    {
        float r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        float wobble = 0.8f + (0.2f * Fractal(u, v, 4, 3, seed));
        float x = r / wobble;
        float ring = SmoothStep(0.75f, 0.9f, x) * SmoothStep(1f, 0.9f, x);
        float inside = SmoothStep(1f, 0.85f, x) * 0.35f;
        return new Vector4(new Vector3(0.13f, 0.1f, 0.07f), MathF.Min(1f, (ring * 0.8f) + inside));
    }

    /// <summary>A line of shoe prints walking along v.</summary>
    public static Vector4 Footprints(float u, float v, int seed)
    {
        float step = v * 4f;
        int i = (int)MathF.Floor(step);
        float fy = step - i;
        float side = (i & 1) == 0 ? 0.38f : 0.62f;
        var p = new Vector2((u - side) / 0.12f, (fy - 0.5f) / 0.4f);
        float sole = SmoothStep(1f, 0.8f, new Vector2(p.X, (p.Y + 0.25f) * 1.4f).Length());
        float heel = SmoothStep(1f, 0.8f, new Vector2(p.X * 1.1f, (p.Y - 0.6f) * 2.2f).Length());
        float cover = MathF.Max(sole, heel) * (0.5f + (0.5f * Fractal(u, v, 16, 2, seed)));
        return new Vector4(new Vector3(0.07f, 0.065f, 0.06f), cover * 0.7f);
    }

    /// <summary>Dirt swept against a wall's foot: dense at the bottom edge, thinning upwards.</summary>
    public static Vector4 Dirt(float u, float v, int seed)
    {
        float cover = SmoothStep(0.1f, 1f, v) * (0.4f + (0.6f * Fractal(u, v, 8, 4, seed)));
        return new Vector4(new Vector3(0.08f, 0.07f, 0.06f), cover * 0.8f);
    }

    /// <summary>Dark streaks running down (v grows downwards): the dirt and water that walls gather under edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Streaks(float u, float v, int seed)
    {
        // Each streak starts under an edge at its own height and fades as it runs down; the pattern repeats.
        float column = Value(u * 24f, 0.5f, 24, 1, seed);
        float start = Value(u * 24f, 1.5f, 24, 1, seed + 1);
        float run = (v + start + 1f) % 1f;
        float fade = 1f - run;
        return SmoothStep(0.6f, 0.85f, column) * fade * fade * (0.7f + (0.3f * Fractal(u, v, 4, 2, seed + 2)));
    }
}
