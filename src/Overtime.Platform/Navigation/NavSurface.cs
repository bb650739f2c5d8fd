using System.Numerics;

namespace Overtime.Platform.Navigation;

/// <summary>Result of a path query.</summary>
public enum NavPathStatus
{
    /// <summary>No path: start or destination off the surface, or in parts that do not connect.</summary>
    None,

    /// <summary>The path reaches the destination (moved onto the surface when it lay just off it).</summary>
    Complete,
}

/// <summary>
/// The walkable surface of a scene: a grid of floor cells (several heights per cell where floors stack),
/// obstacles grown by the agent radius, searched with A* and smoothed by line of sight.
/// Queries reuse the surface's own buffers, so they allocate nothing once the caller's list has grown.
/// </summary>
public sealed class NavSurface
{
    private const float Epsilon = 0.01f;
    private const int Directions = 8;

    // Slightly over one: among equal estimates the search prefers nodes nearer the goal instead of opening them all.
    private const float TieBreak = 1.001f;

    // Neighbour offsets: four sides first, then the diagonals.
    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly float _originX;
    private readonly float _originZ;
    private readonly float _cell;
    private readonly int _width;
    private readonly int _depth;

    // Walkable nodes grouped by cell: the nodes of cell c are _cellStart[c] .. _cellStart[c + 1] - 1, lowest first.
    private readonly int[] _cellStart;
    private readonly float[] _nodeY;
    private readonly int[] _nodeCell;
    private readonly int[] _links;
    private readonly int[] _region;

    // Search buffers.
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _nodeX;
    private readonly int[] _nodeZ;
    private readonly List<int> _nodePath = [];
    private readonly List<Vector3> _points = [];
    private readonly List<int> _pointNodes = [];
    private HeapEntry[] _heap;
    private int _heapCount;
    private int _search;

    private NavSurface(NavSettings settings, float originX, float originZ, float cell, int width, int depth,
        int[] cellStart, float[] nodeY, int[] nodeCell, int[] links, int[] region)
    {
        Settings = settings;
        _originX = originX;
        _originZ = originZ;
        _cell = cell;
        _width = width;
        _depth = depth;
        _cellStart = cellStart;
        _nodeY = nodeY;
        _nodeCell = nodeCell;
        _links = links;
        _region = region;
        int n = nodeY.Length;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _nodeX = new int[n];
        _nodeZ = new int[n];
        for (int i = 0; i < n; i++)
        {
            _nodeX[i] = nodeCell[i] % width;
            _nodeZ[i] = nodeCell[i] / width;
        }
        _heap = new HeapEntry[Math.Max(16, n)];
    }

    public NavSettings Settings { get; }

    /// <summary>Side of a grid cell actually used (coarser than asked when the scene is huge).</summary>
    public float CellSize => _cell;

    /// <summary>Number of walkable cells over all floor heights.</summary>
    public int NodeCount => _nodeY.Length;

    /// <summary>Builds the surface from solid boxes: tops with free room above are floors, the rest block.</summary>
    public static NavSurface Bake(IReadOnlyList<NavBox> solids, NavSettings settings)
    {
        ArgumentNullException.ThrowIfNull(solids);
        ArgumentNullException.ThrowIfNull(settings);
        settings = settings.Clone();
        return new Baker(solids, settings).Build();
    }

    /// <summary>Fills corners with the path from start to destination (both included) and returns its status.</summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 destination, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        float snap = Settings.SnapDistance;
        if (!Locate(start, snap, -1, out int from, out var startPoint))
        {
            return NavPathStatus.None;
        }
        // Off the surface, the destination moves to the nearest cell this agent can reach, not just the nearest one.
        if (!Locate(destination, snap, _region[from], out int to, out var endPoint))
        {
            return NavPathStatus.None;
        }
        if (_region[from] != _region[to])
        {
            return NavPathStatus.None;
        }
        corners.Add(startPoint);
        if (from == to || Clear(startPoint, from, endPoint, to))
        {
            corners.Add(endPoint);
            return NavPathStatus.Complete;
        }
        if (!Search(from, to))
        {
            corners.Clear();
            return NavPathStatus.None;
        }
        // Node centres between the two end points, then pull the string tight.
        _points.Clear();
        _pointNodes.Clear();
        _points.Add(startPoint);
        _pointNodes.Add(from);
        for (int i = _nodePath.Count - 2; i >= 1; i--)
        {
            int node = _nodePath[i];
            _points.Add(NodeCenter(node));
            _pointNodes.Add(node);
        }
        _points.Add(endPoint);
        _pointNodes.Add(to);
        int anchor = 0;
        for (int i = 1; i < _points.Count - 1; i++)
        {
            if (!Clear(_points[anchor], _pointNodes[anchor], _points[i + 1], _pointNodes[i + 1]))
            {
                corners.Add(_points[i]);
                anchor = i;
            }
        }
        corners.Add(endPoint);
        return NavPathStatus.Complete;
    }

    /// <summary>The nearest point on the surface within the distance (a cell centre when the point lies off the surface).</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 onSurface) =>
        Locate(position, maxDistance, -1, out _, out onSurface);

    /// <summary>True when an agent can walk straight from a to b, both on the surface.</summary>
    public bool IsClear(Vector3 a, Vector3 b)
    {
        if (!Locate(a, 0f, -1, out int na, out var pa) || !Locate(b, 0f, -1, out int nb, out var pb))
        {
            return false;
        }
        return Clear(pa, na, pb, nb);
    }

    /// <summary>True when both points are on the surface in parts that connect.</summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        float snap = Settings.SnapDistance;
        return Locate(a, snap, -1, out int na, out _) && Locate(b, snap, _region[na], out int nb, out _) && _region[na] == _region[nb];
    }

    private Vector3 NodeCenter(int node)
    {
        int cell = _nodeCell[node];
        int x = cell % _width;
        int z = cell / _width;
        return new Vector3(_originX + ((x + 0.5f) * _cell), _nodeY[node], _originZ + ((z + 0.5f) * _cell));
    }

    /// <summary>
    /// The node under a point (or the nearest within the snap distance) and the point placed on it. With a region,
    /// snapping prefers nodes of that region, so a point against a thin wall lands on the caller's side.
    /// </summary>
    private bool Locate(Vector3 p, float snap, int region, out int node, out Vector3 onSurface)
    {
        int cx = (int)MathF.Floor((p.X - _originX) / _cell);
        int cz = (int)MathF.Floor((p.Z - _originZ) / _cell);
        node = InCell(cx, cz, p.Y);
        if (node >= 0)
        {
            onSurface = new Vector3(p.X, _nodeY[node], p.Z);
            return true;
        }
        onSurface = p;
        if (snap <= 0f)
        {
            return false;
        }
        if (region >= 0 && Snap(p, cx, cz, snap, region, out node, out onSurface))
        {
            return true;
        }
        return Snap(p, cx, cz, snap, -1, out node, out onSurface);
    }

    private bool Snap(Vector3 p, int cx, int cz, float snap, int region, out int node, out Vector3 onSurface)
    {
        node = -1;
        onSurface = p;
        int rings = (int)MathF.Ceiling(snap / _cell) + 1;
        float best = float.PositiveInfinity;
        for (int k = 1; k <= rings; k++)
        {
            // Nothing in this ring can beat what an inner ring found.
            if ((k - 1) * _cell > best)
            {
                break;
            }
            for (int dz = -k; dz <= k; dz++)
            {
                int step = dz == -k || dz == k ? 1 : 2 * k;
                for (int dx = -k; dx <= k; dx += step)
                {
                    int candidate = InCell(cx + dx, cz + dz, p.Y);
                    if (candidate < 0 || (region >= 0 && _region[candidate] != region))
                    {
                        continue;
                    }
                    var center = NodeCenter(candidate);
                    float d = MathF.Sqrt(((center.X - p.X) * (center.X - p.X)) + ((center.Z - p.Z) * (center.Z - p.Z)));
                    if (d <= snap && d < best)
                    {
                        best = d;
                        node = candidate;
                        onSurface = center;
                    }
                }
            }
        }
        return node >= 0;
    }

    /// <summary>The floor of a cell that a point at height y stands on: the highest one not above its feet.</summary>
    private int InCell(int x, int z, float y)
    {
        if ((uint)x >= (uint)_width || (uint)z >= (uint)_depth)
        {
            return -1;
        }
        int cell = (z * _width) + x;
        int first = _cellStart[cell];
        int end = _cellStart[cell + 1];
        if (first == end)
        {
            return -1;
        }
        float limit = y + Settings.StepHeight;
        for (int i = end - 1; i >= first; i--)
        {
            if (_nodeY[i] <= limit)
            {
                return i;
            }
        }
        // A little below every floor of the cell (an origin sunk into the floor): the lowest one. Far below,
        // the floors are the tops of crates and shelves, not the ground the point stands on.
        return _nodeY[first] - y <= Settings.AgentHeight * 0.5f ? first : -1;
    }

    /// <summary>Walks the cells under the segment through the node links; any missing link blocks it.</summary>
    private bool Clear(Vector3 a, int nodeA, Vector3 b, int nodeB)
    {
        float ax = (a.X - _originX) / _cell;
        float az = (a.Z - _originZ) / _cell;
        float bx = (b.X - _originX) / _cell;
        float bz = (b.Z - _originZ) / _cell;
        int x = _nodeCell[nodeA] % _width;
        int z = _nodeCell[nodeA] / _width;
        int endX = _nodeCell[nodeB] % _width;
        int endZ = _nodeCell[nodeB] / _width;
        float dx = bx - ax;
        float dz = bz - az;
        int stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - ax) * tDeltaX : stepX < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - az) * tDeltaZ : stepZ < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        int node = nodeA;
        int guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 4;
        // Stop where the segment ends; an end point on a cell border may leave the walk one cell short.
        while (MathF.Min(tMaxX, tMaxZ) < 1f - 1e-6f && (x != endX || z != endZ))
        {
            if (guard-- <= 0)
            {
                return false;
            }
            int dir;
            float gap = tMaxX - tMaxZ;
            if (MathF.Abs(gap) < 1e-5f)
            {
                // Through a corner: the diagonal link needs both side cells free as well.
                dir = DirectionOf(stepX, stepZ);
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (gap < 0f)
            {
                dir = DirectionOf(stepX, 0);
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                dir = DirectionOf(0, stepZ);
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            node = _links[(node * Directions) + dir];
            if (node < 0)
            {
                return false;
            }
        }
        int restX = endX - x;
        int restZ = endZ - z;
        if (restX != 0 || restZ != 0)
        {
            if (Math.Abs(restX) > 1 || Math.Abs(restZ) > 1)
            {
                return false;
            }
            node = _links[(node * Directions) + DirectionOf(restX, restZ)];
        }
        return node == nodeB;
    }

    private static int DirectionOf(int sx, int sz)
    {
        for (int d = 0; d < Directions; d++)
        {
            if (Dx[d] == sx && Dz[d] == sz)
            {
                return d;
            }
        }
        return -1;
    }

    /// <summary>A* over the links with the octile distance; leaves the nodes from goal back to start in _nodePath.</summary>
    private bool Search(int from, int to)
    {
        _search++;
        if (_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        _heapCount = 0;
        int goalCell = _nodeCell[to];
        int gx = goalCell % _width;
        int gz = goalCell / _width;
        _g[from] = 0f;
        _parent[from] = -1;
        _seen[from] = _search;
        Push(from, Heuristic(from, gx, gz) * TieBreak);
        bool found = false;
        while (_heapCount > 0)
        {
            int current = Pop();
            if (_closed[current] == _search)
            {
                continue;
            }
            _closed[current] = _search;
            if (current == to)
            {
                found = true;
                break;
            }
            float gCurrent = _g[current];
            int baseIndex = current * Directions;
            for (int d = 0; d < Directions; d++)
            {
                int next = _links[baseIndex + d];
                if (next < 0 || _closed[next] == _search)
                {
                    continue;
                }
                float cost = gCurrent + (d < 4 ? 1f : 1.41421356f);
                if (_seen[next] == _search && cost >= _g[next])
                {
                    continue;
                }
                _seen[next] = _search;
                _g[next] = cost;
                _parent[next] = current;
                Push(next, cost + (Heuristic(next, gx, gz) * TieBreak));
            }
        }
        _nodePath.Clear();
        if (!found)
        {
            return false;
        }
        for (int n = to; n >= 0; n = _parent[n])
        {
            _nodePath.Add(n);
        }
        return true;
    }

    private float Heuristic(int node, int gx, int gz)
    {
        int dx = Math.Abs(_nodeX[node] - gx);
        int dz = Math.Abs(_nodeZ[node] - gz);
        return dx > dz ? dx + (0.41421356f * dz) : dz + (0.41421356f * dx);
    }

    private void Push(int node, float f)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heap[parent].F <= f)
            {
                break;
            }
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = new HeapEntry(node, f);
    }

    private int Pop()
    {
        int result = _heap[0].Node;
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int child = (2 * i) + 1;
            if (child >= _heapCount)
            {
                break;
            }
            if (child + 1 < _heapCount && _heap[child + 1].F < _heap[child].F)
            {
                child++;
            }
            if (_heap[child].F >= last.F)
            {
                break;
            }
            _heap[i] = _heap[child];
            i = child;
        }
        if (_heapCount > 0)
        {
            _heap[i] = last;
        }
        return result;
    }

    private readonly record struct HeapEntry(int Node, float F);

    /// <summary>Turns boxes into the node grid once.</summary>
    private sealed class Baker
    {
        private readonly IReadOnlyList<NavBox> _solids;
        private readonly NavSettings _settings;
        private float _originX;
        private float _originZ;
        private float _cell;
        private int _width;
        private int _depth;

        public Baker(IReadOnlyList<NavBox> solids, NavSettings settings)
        {
            _solids = solids;
            _settings = settings;
        }

        public NavSurface Build()
        {
            Frame();
            int cells = _width * _depth;
            float radius = MathF.Max(0f, _settings.AgentRadius);

            // Boxes near each cell centre (within the agent radius of their footprint), as linked lists.
            var head = new int[cells];
            Array.Fill(head, -1);
            var next = new List<int>();
            var boxOf = new List<int>();
            var inside = new List<bool>();
            for (int b = 0; b < _solids.Count; b++)
            {
                var box = _solids[b];
                int x0 = Math.Max(0, CellAt(box.Min.X - radius, _originX));
                int x1 = Math.Min(_width - 1, CellAt(box.Max.X + radius, _originX));
                int z0 = Math.Max(0, CellAt(box.Min.Z - radius, _originZ));
                int z1 = Math.Min(_depth - 1, CellAt(box.Max.Z + radius, _originZ));
                for (int z = z0; z <= z1; z++)
                {
                    float cz = _originZ + ((z + 0.5f) * _cell);
                    for (int x = x0; x <= x1; x++)
                    {
                        float cx = _originX + ((x + 0.5f) * _cell);
                        float ox = MathF.Max(0f, MathF.Max(box.Min.X - cx, cx - box.Max.X));
                        float oz = MathF.Max(0f, MathF.Max(box.Min.Z - cz, cz - box.Max.Z));
                        float d2 = (ox * ox) + (oz * oz);
                        if (d2 > radius * radius && !(ox == 0f && oz == 0f))
                        {
                            continue;
                        }
                        int cell = (z * _width) + x;
                        next.Add(head[cell]);
                        boxOf.Add(b);
                        inside.Add(ox == 0f && oz == 0f);
                        head[cell] = next.Count - 1;
                    }
                }
            }

            // Floor candidates: box tops over the cell centre that no other box buries.
            var floorStart = new int[cells + 1];
            var floorY = new List<float>();
            var floorClear = new List<bool>();
            var tops = new List<float>();
            for (int cell = 0; cell < cells; cell++)
            {
                floorStart[cell] = floorY.Count;
                tops.Clear();
                for (int e = head[cell]; e >= 0; e = next[e])
                {
                    if (!inside[e])
                    {
                        continue;
                    }
                    float top = _solids[boxOf[e]].Max.Y;
                    bool known = false;
                    for (int t = 0; t < tops.Count && !known; t++)
                    {
                        known = MathF.Abs(tops[t] - top) < Epsilon;
                    }
                    if (!known)
                    {
                        tops.Add(top);
                    }
                }
                tops.Sort();
                foreach (float top in tops)
                {
                    bool buried = false;
                    bool clear = true;
                    for (int e = head[cell]; e >= 0; e = next[e])
                    {
                        var box = _solids[boxOf[e]];
                        // A box standing on this top (or reaching through it) covers it; its own top is the floor there.
                        if (inside[e] && box.Min.Y < top + Epsilon && box.Max.Y > top + Epsilon)
                        {
                            buried = true;
                            break;
                        }
                        if (box.Min.Y < top + _settings.AgentHeight && box.Max.Y > top + _settings.StepHeight)
                        {
                            clear = false;
                        }
                    }
                    if (!buried)
                    {
                        floorY.Add(top);
                        floorClear.Add(clear);
                    }
                }
            }
            floorStart[cells] = floorY.Count;

            // Keep clear floors whose whole agent disc stands on floor of about the same height (no overhang at edges).
            int reach = (int)MathF.Ceiling(radius / _cell);
            var keep = new bool[floorY.Count];
            for (int cell = 0; cell < cells; cell++)
            {
                int x = cell % _width;
                int z = cell / _width;
                for (int f = floorStart[cell]; f < floorStart[cell + 1]; f++)
                {
                    keep[f] = floorClear[f] && Supported(x, z, floorY[f], reach, radius, floorStart, floorY);
                }
            }

            var cellStart = new int[cells + 1];
            var nodeY = new List<float>();
            var nodeCell = new List<int>();
            for (int cell = 0; cell < cells; cell++)
            {
                cellStart[cell] = nodeY.Count;
                for (int f = floorStart[cell]; f < floorStart[cell + 1]; f++)
                {
                    if (keep[f])
                    {
                        nodeY.Add(floorY[f]);
                        nodeCell.Add(cell);
                    }
                }
            }
            cellStart[cells] = nodeY.Count;

            int count = nodeY.Count;
            var links = new int[count * Directions];
            for (int n = 0; n < count; n++)
            {
                int cell = nodeCell[n];
                int x = cell % _width;
                int z = cell / _width;
                for (int d = 0; d < 4; d++)
                {
                    links[(n * Directions) + d] = Neighbour(x + Dx[d], z + Dz[d], nodeY[n], cellStart, nodeY);
                }
                for (int d = 4; d < Directions; d++)
                {
                    int sideX = links[(n * Directions) + (Dx[d] > 0 ? 0 : 1)];
                    int sideZ = links[(n * Directions) + (Dz[d] > 0 ? 2 : 3)];
                    links[(n * Directions) + d] = sideX >= 0 && sideZ >= 0
                        ? Neighbour(x + Dx[d], z + Dz[d], nodeY[n], cellStart, nodeY)
                        : -1;
                }
            }

            var region = Regions(count, links);
            return new NavSurface(_settings, _originX, _originZ, _cell, _width, _depth,
                cellStart, [.. nodeY], [.. nodeCell], links, region);
        }

        /// <summary>Grid origin and size over the footprint of every box, coarsened when it would be too large.</summary>
        private void Frame()
        {
            if (_solids.Count == 0)
            {
                _cell = MathF.Max(0.01f, _settings.CellSize);
                _width = 1;
                _depth = 1;
                return;
            }
            float minX = float.PositiveInfinity;
            float minZ = float.PositiveInfinity;
            float maxX = float.NegativeInfinity;
            float maxZ = float.NegativeInfinity;
            foreach (var box in _solids)
            {
                minX = MathF.Min(minX, box.Min.X);
                minZ = MathF.Min(minZ, box.Min.Z);
                maxX = MathF.Max(maxX, box.Max.X);
                maxZ = MathF.Max(maxZ, box.Max.Z);
            }
            _cell = MathF.Max(0.01f, _settings.CellSize);
            long max = Math.Max(1, _settings.MaxCells);
            while (true)
            {
                _width = (int)MathF.Ceiling((maxX - minX) / _cell) + 2;
                _depth = (int)MathF.Ceiling((maxZ - minZ) / _cell) + 2;
                if ((long)_width * _depth <= max)
                {
                    break;
                }
                _cell *= 2f;
            }
            _originX = minX - _cell;
            _originZ = minZ - _cell;
        }

        private int CellAt(float v, float origin) => (int)MathF.Floor((v - origin) / _cell);

        private bool Supported(int x, int z, float y, int reach, float radius, int[] floorStart, List<float> floorY)
        {
            float r2 = (radius * radius) + 1e-6f;
            for (int dz = -reach; dz <= reach; dz++)
            {
                for (int dx = -reach; dx <= reach; dx++)
                {
                    if (((dx * dx) + (dz * dz)) * _cell * _cell > r2)
                    {
                        continue;
                    }
                    int nx = x + dx;
                    int nz = z + dz;
                    if ((uint)nx >= (uint)_width || (uint)nz >= (uint)_depth)
                    {
                        return false;
                    }
                    int cell = (nz * _width) + nx;
                    bool found = false;
                    for (int f = floorStart[cell]; f < floorStart[cell + 1]; f++)
                    {
                        if (MathF.Abs(floorY[f] - y) <= _settings.StepHeight)
                        {
                            found = true;
                            break;
                        }
                    }
                    if (!found)
                    {
                        return false;
                    }
                }
            }
            return true;
        }

        /// <summary>The node of a neighbouring cell an agent at height y steps onto: the nearest in height within a step.</summary>
        private int Neighbour(int x, int z, float y, int[] cellStart, List<float> nodeY)
        {
            if ((uint)x >= (uint)_width || (uint)z >= (uint)_depth)
            {
                return -1;
            }
            int cell = (z * _width) + x;
            int best = -1;
            float bestGap = float.PositiveInfinity;
            for (int n = cellStart[cell]; n < cellStart[cell + 1]; n++)
            {
                float gap = MathF.Abs(nodeY[n] - y);
                if (gap <= _settings.StepHeight + 1e-4f && gap < bestGap)
                {
                    best = n;
                    bestGap = gap;
                }
            }
            return best;
        }

        /// <summary>Parts of the surface that connect, with every link taken both ways.</summary>
        private static int[] Regions(int count, int[] links)
        {
            var root = new int[count];
            for (int i = 0; i < count; i++)
            {
                root[i] = i;
            }
            for (int n = 0; n < count; n++)
            {
                for (int d = 0; d < 4; d++)
                {
                    int m = links[(n * Directions) + d];
                    if (m >= 0)
                    {
                        int a = Find(root, n);
                        int b = Find(root, m);
                        if (a != b)
                        {
                            root[Math.Max(a, b)] = Math.Min(a, b);
                        }
                    }
                }
            }
            for (int i = 0; i < count; i++)
            {
                root[i] = Find(root, i);
            }
            return root;
        }

        private static int Find(int[] root, int i)
        {
            while (root[i] != i)
            {
                root[i] = root[root[i]];
                i = root[i];
            }
            return i;
        }
    }
}
