/*
 * Builds the vertex and index arrays of the unit shapes the renderer draws. Build picks a private
 * builder by kind, and each builder fills one new instance through Vertex and Triangle, either
 * directly or through the shared helpers for flat faces, rounded faces, latitude rows and caps.
 * Vertices must be added before the triangles that name them, since triangles refer to them by the
 * index Vertex hands back or by a start index noted beforehand. Shapes are centred on the origin
 * and are placed and sized later by a world matrix.
 */
using System.Numerics;

namespace Overtime.Render;

/// <summary>A triangle mesh in plain arrays, built once per primitive kind and uploaded to the GPU.</summary>
public sealed class MeshData
{
    /// <summary>
    /// Positions, normals and texture coordinates run in parallel: entry i of each list describes
    /// vertex i, which holds because Vertex alone appends to them, one entry to each.
    /// </summary>
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _texCoords = [];
    /// <summary>
    /// Three entries per triangle, each an index into the vertex lists.
    /// </summary>
    private readonly List<ushort> _indices = [];

    public int VertexCount => _positions.Count;

    public int TriangleCount => _indices.Count / 3;

    public IReadOnlyList<Vector3> Positions => _positions;

    public IReadOnlyList<Vector3> Normals => _normals;

    public IReadOnlyList<Vector2> TexCoords => _texCoords;

    public IReadOnlyList<ushort> Indices => _indices;

    /// <summary>
    /// Every call builds a fresh mesh. Box, round box and sphere are 1 across, while cylinder and
    /// capsule are 1 across but 2 high, so a world scale of 0.45 in Y makes a cylinder 0.9 tall.
    /// Plane faces +Y and quad faces +Z. A kind without a case throws.
    /// </summary>
    public static MeshData Build(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Box => Box(),
        PrimitiveKind.Sphere => Sphere(0.5f, 12, 16),
        PrimitiveKind.Cylinder => Cylinder(0.5f, 2f, 16),
        PrimitiveKind.Capsule => Capsule(0.5f, 2f, 6, 16),
        PrimitiveKind.Plane => Plane(),
        PrimitiveKind.Quad => Quad(),
        PrimitiveKind.RoundBox => RoundBox(0.18f, 6),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    private int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _texCoords.Add(uv);
        return _positions.Count - 1;
    }

    // Counter-clockwise when seen from the side the normal points to.
    private void Triangle(int a, int b, int c)
    {
        // Indices are 16-bit, so a mesh must stay within 65,536 vertices. The largest one built
        // here, the round box, has 6 * 49 = 294.
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>
    /// Adds a flat rectangle reaching right and up to either side of the centre, so both are half
    /// edges. The normal is right x up, which makes the order of the two decide the facing: X and Y
    /// give +Z, X and -Z give +Y. Texture v is 0 along the upper edge.
    /// </summary>
    private void Face(Vector3 centre, Vector3 right, Vector3 up)
    {
        var normal = Vector3.Normalize(Vector3.Cross(right, up));
        int a = Vertex(centre - right - up, normal, new Vector2(0, 1));
        int b = Vertex(centre + right - up, normal, new Vector2(1, 1));
        int c = Vertex(centre + right + up, normal, new Vector2(1, 0));
        int d = Vertex(centre - right + up, normal, new Vector2(0, 0));
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private static MeshData Box()
    {
        // Each face gets its own four corners, 24 in all, because a corner shared by three faces
        // would need three different normals.
        var m = new MeshData();
        const float h = 0.5f;
        m.Face(new Vector3(0, 0, h), new Vector3(h, 0, 0), new Vector3(0, h, 0));
        m.Face(new Vector3(0, 0, -h), new Vector3(-h, 0, 0), new Vector3(0, h, 0));
        m.Face(new Vector3(h, 0, 0), new Vector3(0, 0, -h), new Vector3(0, h, 0));
        m.Face(new Vector3(-h, 0, 0), new Vector3(0, 0, h), new Vector3(0, h, 0));
        m.Face(new Vector3(0, h, 0), new Vector3(h, 0, 0), new Vector3(0, 0, -h));
        m.Face(new Vector3(0, -h, 0), new Vector3(h, 0, 0), new Vector3(0, 0, h));
        return m;
    }

    // A subdivided cube whose points are pulled onto a rounded box: each point keeps to an inner box and is
    // pushed out by the radius along the direction from it, so the faces stay flat and the edges are quarter-rounds.
    private static MeshData RoundBox(float radius, int steps)
    {
        var m = new MeshData();
        m.RoundFace(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, radius, steps);
        m.RoundFace(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, radius, steps);
        m.RoundFace(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, radius, steps);
        m.RoundFace(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, radius, steps);
        m.RoundFace(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, radius, steps);
        m.RoundFace(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, radius, steps);
        return m;
    }

    private void RoundFace(Vector3 normal, Vector3 right, Vector3 up, float radius, int steps)
    {
        const float h = 0.5f;
        // Radius must lie above 0 and at most 0.5. At 0 the point and its core would coincide and
        // the normal below would have no direction.
        float inner = h - radius;
        int first = VertexCount;
        for (int j = 0; j <= steps; j++)
        {
            for (int i = 0; i <= steps; i++)
            {
                // Points crowd towards the edges, where the curve is.
                float u = Spread((float)i / steps), v = Spread((float)j / steps);
                // The point on the sharp unit cube; u and v from 0 to 1 become -0.5 to 0.5 along
                // right and up.
                var p = normal * h + right * ((u * 2f - 1f) * h) + up * ((v * 2f - 1f) * h);
                // With radius 0.18 the inner box ends at 0.32. A face's middle (0, 0, 0.5) has its
                // core at (0, 0, 0.32) and stays at 0.5, while the corner (0.5, 0.5, 0.5) is
                // pulled in to about 0.424 on each axis.
                var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                var n = Vector3.Normalize(p - core);
                Vertex(core + n * radius, n, new Vector2(u, 1f - v));
            }
        }

        for (int j = 0; j < steps; j++)
        {
            for (int i = 0; i < steps; i++)
            {
                // Rows hold steps + 1 vertices, so c is the vertex directly above a.
                int a = first + j * (steps + 1) + i;
                int c = a + steps + 1;
                Triangle(a, a + 1, c + 1);
                Triangle(a, c + 1, c);
            }
        }
    }

    /// <summary>
    /// Cosine easing from 0..1 to 0..1: with 6 steps the first point falls at 0.067 instead of
    /// 0.167, and the middle stays at 0.5.
    /// </summary>
    private static float Spread(float t) => 0.5f - 0.5f * MathF.Cos(t * MathF.PI);

    private static MeshData Plane()
    {
        var m = new MeshData();
        m.Face(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0, -0.5f));
        return m;
    }

    private static MeshData Quad()
    {
        var m = new MeshData();
        m.Face(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0));
        return m;
    }

    // A ring of vertices at height y for each latitude, from the top pole down.
    private void LatitudeBands(float radius, int rings, int slices, float topY, float bottomY, bool capsule)
    {
        // A sphere of 12 rings needs 13 rows. A capsule of 6 rings per cap needs 14, since the
        // equator appears twice, and the band between the two copies is the straight side.
        int rows = capsule ? rings * 2 + 2 : rings + 1;
        int first = VertexCount;
        for (int row = 0; row < rows; row++)
        {
            // For a capsule the upper half uses latitudes 0..rings and the lower half repeats the equator.
            int band = capsule && row > rings ? row - 1 : row;
            float phi = MathF.PI * band / (capsule ? rings * 2 : rings);
            float y = MathF.Cos(phi) * radius;
            float r = MathF.Sin(phi) * radius;
            float centreY = capsule ? (row <= rings ? topY : bottomY) : 0f;
            // The last column repeats the first position with u = 1 instead of 0; sharing the
            // vertex would squeeze the whole picture backwards into the last slice.
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2f * MathF.PI * s / slices;
                var dir = new Vector3(MathF.Sin(theta) * r, y, MathF.Cos(theta) * r);
                // Taken before the cap's centre is added, so it points away from that centre and
                // not from the origin.
                var normal = radius > 0 ? Vector3.Normalize(dir) : Vector3.UnitY;
                var position = dir + new Vector3(0, centreY, 0);
                // Runs by height from 0 at the top to 1 at the bottom. On the capsule the caps
                // meet the side at 0.25 and 0.75.
                float v = (topY + radius - position.Y) / (topY - bottomY + 2 * radius);
                Vertex(position, normal, new Vector2((float)s / slices, v));
            }
        }

        for (int row = 0; row < rows - 1; row++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = first + row * (slices + 1) + s;
                int b = a + slices + 1;
                // b lies one row below a. In the rows touching a pole, one of the two triangles
                // has practically no area, because the pole's vertices share a position.
                Triangle(a, b, b + 1);
                Triangle(a, b + 1, a + 1);
            }
        }
    }

    private static MeshData Sphere(float radius, int rings, int slices)
    {
        var m = new MeshData();
        m.LatitudeBands(radius, rings, slices, 0f, 0f, capsule: false);
        return m;
    }

    private static MeshData Capsule(float radius, float height, int ringsPerCap, int slices)
    {
        var m = new MeshData();
        // Height includes both caps: 2 high with radius 0.5 puts the cap centres at +0.5 and -0.5.
        float half = height / 2f - radius;
        m.LatitudeBands(radius, ringsPerCap, slices, half, -half, capsule: true);
        return m;
    }

    private static MeshData Cylinder(float radius, float height, int slices)
    {
        var m = new MeshData();
        float h = height / 2f;
        int side = m.VertexCount;
        for (int s = 0; s <= slices; s++)
        {
            float theta = 2f * MathF.PI * s / slices;
            var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            float u = (float)s / slices;
            m.Vertex(n * radius + new Vector3(0, h, 0), n, new Vector2(u, 0));
            m.Vertex(n * radius - new Vector3(0, h, 0), n, new Vector2(u, 1));
        }

        for (int s = 0; s < slices; s++)
        {
            // Side vertices come in pairs, top then bottom, so top + 1 is below and top + 2 is the
            // next top.
            int top = side + s * 2;
            m.Triangle(top, top + 1, top + 3);
            m.Triangle(top, top + 3, top + 2);
        }

        // The caps add their own rim vertices, as the side's normals point outwards and not up or
        // down.
        m.Cap(radius, h, slices, Vector3.UnitY);
        m.Cap(radius, -h, slices, -Vector3.UnitY);
        return m;
    }

    private void Cap(float radius, float y, int slices, Vector3 normal)
    {
        int centre = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int ring = VertexCount;
        for (int s = 0; s < slices; s++)
        {
            float theta = 2f * MathF.PI * s / slices;
            float sx = MathF.Sin(theta), cz = MathF.Cos(theta);
            Vertex(new Vector3(sx * radius, y, cz * radius), normal, new Vector2(0.5f + sx * 0.5f, 0.5f - cz * 0.5f));
        }

        for (int s = 0; s < slices; s++)
        {
            // The ring closes by wrapping the last slice to vertex 0. No seam copy is needed,
            // because the cap's texture is laid on flat from above.
            int a = ring + s, b = ring + (s + 1) % slices;
            // Going round from a to b is counter-clockwise seen from above, so the lower cap swaps
            // them to face down.
            if (normal.Y > 0)
            {
                Triangle(centre, a, b);
            }
            else
            {
                Triangle(centre, b, a);
            }
        }
    }
}
