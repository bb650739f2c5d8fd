/*
 * Narrows a spatial question to the colliders whose bounds overlap a box. Insert, Update and
 * Remove file a collider under the 4-unit cells its bounds touch, and Query walks the cells of the
 * box and tests what it finds there. The collider itself carries the grid's bookkeeping, its filed
 * cells and its last query stamp, so it can belong to only one grid at a time. Its bounds must be
 * current before Insert or Update is called.
 */
using System.Numerics;

namespace Overtime.Platform.Physics;

/// <summary>
/// A hashed uniform grid of collider bounds. A fixed table of buckets keeps memory bounded however far bodies
/// wander; cells that share a bucket only add candidates, which the bounds test removes. Colliders spanning many
/// cells (floors, big rooms) sit in one list that every query reads.
/// </summary>
internal sealed class SpatialGrid
{
    private const float CellSize = 4f;
    private const float InverseCell = 1f / CellSize;
    private const int BucketCount = 1024;
    /// <summary>
    /// Above this count a collider goes to the oversized list, and a query reads the full list
    /// instead of walking cells. A block of 4 by 4 by 4 cells is exactly 64 and still uses buckets.
    /// </summary>
    private const int MaxCellsPerCollider = 64;
    private const int CellLimit = 1 << 20;

    private readonly List<Collider>?[] _buckets = new List<Collider>?[BucketCount];
    private readonly List<Collider> _oversized = [];
    private readonly List<Collider> _all = [];

    public int Count => _all.Count;

    public void Insert(Collider c)
    {
        _all.Add(c);
        AddToCells(c, CellsOf(c.BoundsMin, c.BoundsMax));
    }

    /// <summary>
    /// Two cells of one collider can hash to the same bucket, which then holds it twice. Removal
    /// takes out one entry per cell, so the entries still balance.
    /// </summary>
    private void AddToCells(Collider c, GridCells cells)
    {
        c.Cells = cells;
        if (cells.Oversized)
        {
            _oversized.Add(c);
            return;
        }
        for (int x = cells.X0; x <= cells.X1; x++)
        {
            for (int y = cells.Y0; y <= cells.Y1; y++)
            {
                for (int z = cells.Z0; z <= cells.Z1; z++)
                {
                    (_buckets[Hash(x, y, z)] ??= new List<Collider>(8)).Add(c);
                }
            }
        }
    }

    public void Remove(Collider c)
    {
        RemoveFromCells(c);
        _all.Remove(c);
    }

    /// <summary>Moves the collider to the cells of its current bounds, if they differ.</summary>
    public void Update(Collider c)
    {
        var next = CellsOf(c.BoundsMin, c.BoundsMax);
        var now = c.Cells;
        if (next.Oversized == now.Oversized && (next.Oversized ||
            (next.X0 == now.X0 && next.Y0 == now.Y0 && next.Z0 == now.Z0 && next.X1 == now.X1 && next.Y1 == now.Y1 && next.Z1 == now.Z1)))
        {
            return;
        }
        // Removal reads the cells stored on the collider and AddToCells overwrites them, so the
        // other order would leave stale entries in the old buckets.
        RemoveFromCells(c);
        AddToCells(c, next);
    }

    /// <summary>Adds each collider whose bounds overlap the box, once; <paramref name="stamp"/> must be new for every query.</summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        var range = CellsOf(min, max);
        if (range.Oversized)
        {
            for (int i = 0; i < _all.Count; i++)
            {
                Consider(_all[i], min, max, stamp, results);
            }
            return;
        }
        for (int i = 0; i < _oversized.Count; i++)
        {
            Consider(_oversized[i], min, max, stamp, results);
        }
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int y = range.Y0; y <= range.Y1; y++)
            {
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    var bucket = _buckets[Hash(x, y, z)];
                    if (bucket is null)
                    {
                        continue;
                    }
                    for (int i = 0; i < bucket.Count; i++)
                    {
                        Consider(bucket[i], min, max, stamp, results);
                    }
                }
            }
        }
    }

    private static void Consider(Collider c, Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        if (c.QueryStamp == stamp)
        {
            return;
        }
        // Marked before the bounds test, so a rejected collider is not tested again when it turns
        // up in another cell.
        c.QueryStamp = stamp;
        if (Geometry.AabbOverlap(min, max, c.BoundsMin, c.BoundsMax))
        {
            results.Add(c);
        }
    }

    private void RemoveFromCells(Collider c)
    {
        var cells = c.Cells;
        if (cells.Oversized)
        {
            _oversized.Remove(c);
            return;
        }
        for (int x = cells.X0; x <= cells.X1; x++)
        {
            for (int y = cells.Y0; y <= cells.Y1; y++)
            {
                for (int z = cells.Z0; z <= cells.Z1; z++)
                {
                    _buckets[Hash(x, y, z)]?.Remove(c);
                }
            }
        }
    }

    private static GridCells CellsOf(Vector3 min, Vector3 max)
    {
        // Bounds with NaN or infinity have no usable cells; treating them as oversized keeps such
        // a collider findable in the list.
        if (!Geometry.IsFinite(min) || !Geometry.IsFinite(max))
        {
            return new GridCells { Oversized = true };
        }
        var cells = new GridCells
        {
            X0 = Cell(min.X),
            Y0 = Cell(min.Y),
            Z0 = Cell(min.Z),
            X1 = Cell(max.X),
            Y1 = Cell(max.Y),
            Z1 = Cell(max.Z),
        };
        // Widened to long because 2,000 cells a side already make 8 billion, beyond int.
        long count = (long)(cells.X1 - cells.X0 + 1) * (cells.Y1 - cells.Y0 + 1) * (cells.Z1 - cells.Z0 + 1);
        cells.Oversized = count > MaxCellsPerCollider;
        return cells;
    }

    /// <summary>
    /// Floor rather than a plain cast keeps cells even across zero: 9.5 falls in cell 2 and -1 in
    /// cell -1, where a cast would give 0.
    /// </summary>
    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * InverseCell), -CellLimit, CellLimit);

    /// <summary>
    /// The mask works as a remainder only while BucketCount is a power of two; it also turns a
    /// negative hash into an index from 0 to 1023.
    /// </summary>
    private static int Hash(int x, int y, int z) => ((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & (BucketCount - 1);
}
