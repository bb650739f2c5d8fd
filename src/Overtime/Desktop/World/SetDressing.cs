using System.Numerics;
using Overtime.Platform.Rendering;
using Overtime.Render;

namespace Overtime.Desktop.World;

/// <summary>
/// What makes a room lived in, added by code from the room's own shapes: skirting along the foot of painted and
/// tiled walls, dirt swept against block and panel walls, a pipe and a cable tray under bare concrete ceilings,
/// and stains, spills and footprints on the floors,
/// placed by a hash of the shape so every run dresses a room the same way. Each piece follows its shape: it
/// shows only while the shape does.
/// </summary>
public sealed class SetDressing
{
    private readonly List<Piece> _pieces = [];
    private readonly int[] _concrete = new int[6];
    private readonly int[] _indoor = new int[3];
    private int _dirt = -1, _planks, _rust, _paint;

    private readonly record struct Piece(Shape Owner, DrawItem Item);

    public int Count => _pieces.Count;

    /// <summary>Dresses the shapes again (at a scene change). <paramref name="materialNames"/> runs beside <paramref name="shapes"/>.</summary>
    public void Rebuild(IReadOnlyList<Shape> shapes, IReadOnlyList<string> materialNames, IShapeMaterials? materials)
    {
        _pieces.Clear();
        if (materials is null)
        {
            return;
        }
        if (_dirt < 0)
        {
            // Looked up once: the rebuild of a scene whose content changes midway allocates nothing.
            materials.Prepare(["decal-dirt", "decal-water-stain", "decal-footprints", "decal-blood", "planks", "steel-rusted", "metal-painted"]);
            _dirt = materials.Find("decal-dirt");
            _planks = materials.Find("planks");
            _rust = materials.Find("steel-rusted");
            _paint = materials.Find("metal-painted");
            int water = materials.Find("decal-water-stain"), steps = materials.Find("decal-footprints"), blood = materials.Find("decal-blood");
            int[] concrete = [water, steps, water, steps, blood, water];
            int[] indoor = [water, steps, water];
            concrete.CopyTo(_concrete, 0);
            indoor.CopyTo(_indoor, 0);
        }
        int dirt = _dirt, planks = _planks;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.Primitive != Primitive.Box || shape.Color.W < 0.999f)
            {
                continue;
            }
            var world = WorldSpace.ShapeWorld(shape.Primitive, shape.Offset, shape.Size, shape.Transform.WorldMatrix);
            switch (materialNames[i])
            {
                case "plaster" or "tiles-white":
                    Skirting(shape, world, planks);
                    break;
                case "cinder-block" or "cold-panel":
                    WallFoot(shape, world, dirt);
                    break;
                case "concrete" when shape.Owner.Name.Contains("Ceiling", StringComparison.Ordinal):
                    Ceiling(shape, world);
                    break;
                case "concrete":
                    Floor(shape, world, i, _concrete);
                    break;
                case "lino-checker-worn" or "tiles-quarry":
                    Floor(shape, world, i, _indoor);
                    break;
            }
        }
    }

    /// <summary>Adds the pieces whose shapes are drawn this frame.</summary>
    public void AddTo(DrawList list)
    {
        for (int i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            if (piece.Owner.IsActiveAndEnabled && !piece.Owner.IsDestroyed)
            {
                list.Add(piece.Item);
            }
        }
    }

    private static (Vector3 X, Vector3 Y, Vector3 Z, Vector3 Size) Axes(in Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        var size = new Vector3(x.Length(), y.Length(), z.Length());
        return (x / MathF.Max(size.X, 1e-6f), y / MathF.Max(size.Y, 1e-6f), z / MathF.Max(size.Z, 1e-6f), size);
    }

    private static bool Upright(Vector3 y) => y.Y > 0.98f;

    // A wall: tall, upright and thin along x or z. Its long axis, its thin axis and their sizes.
    private static bool Wall(in Matrix4x4 world, out Vector3 along, out float length, out Vector3 across, out float thickness, out float height)
    {
        var (x, y, z, size) = Axes(world);
        bool thinX = size.X < size.Z;
        along = thinX ? z : x;
        length = thinX ? size.Z : size.X;
        across = thinX ? x : z;
        thickness = thinX ? size.X : size.Z;
        height = size.Y;
        return Upright(y) && height >= 2f && thickness <= 0.6f && length >= 0.8f;
    }

    private void Skirting(Shape owner, in Matrix4x4 world, int planks)
    {
        if (!Wall(world, out var along, out float length, out var across, out float thickness, out float height))
        {
            return;
        }
        var foot = world.Translation - new Vector3(0f, (height * 0.5f) - 0.06f, 0f);
        for (int side = -1; side <= 1; side += 2)
        {
            var centre = foot + (across * side * ((thickness * 0.5f) + 0.012f));
            // The third axis from the other two, so the box is never mirrored (its faces would turn inside out).
            var m = Frame(along * length, Vector3.UnitY * 0.12f, Vector3.Cross(along, Vector3.UnitY) * 0.024f, centre);
            _pieces.Add(new Piece(owner, new DrawItem { Kind = PrimitiveKind.Box, World = m, Color = new Vector4(0.16f, 0.1f, 0.07f, 1f), MaterialId = planks }));
        }
    }

    private void WallFoot(Shape owner, in Matrix4x4 world, int dirt)
    {
        if (!Wall(world, out var along, out float length, out var across, out float thickness, out float height))
        {
            return;
        }
        var foot = world.Translation - new Vector3(0f, (height * 0.5f) - 0.25f, 0f);
        for (int side = -1; side <= 1; side += 2)
        {
            // A quad faces +z: its z goes out from the wall, its x along it; y up, picture's bottom at the floor.
            var normal = across * side;
            var right = Vector3.Cross(Vector3.UnitY, normal);
            var m = Frame(right * length, Vector3.UnitY * 0.5f, normal, foot + (normal * ((thickness * 0.5f) + 0.004f)));
            _pieces.Add(new Piece(owner, new DrawItem { Kind = PrimitiveKind.Quad, World = m, Color = new Vector4(1f, 1f, 1f, 0.95f), MaterialId = dirt }));
        }
    }

    private void Floor(Shape owner, in Matrix4x4 world, int index, int[] kinds)
    {
        var (x, y, z, size) = Axes(world);
        float area = size.X * size.Z;
        if (!Upright(y) || area < 3f || size.Y > 1f)
        {
            return;
        }
        int count = Math.Clamp((int)(area / 6f), 1, 10);
        var top = world.Translation + new Vector3(0f, (size.Y * 0.5f) + 0.004f + (0.0005f * (index % 7)), 0f);
        for (int k = 0; k < count; k++)
        {
            float a = Hash(index, k, 1), b = Hash(index, k, 2), c = Hash(index, k, 3);
            int material = kinds[(int)(Hash(index, k, 4) * kinds.Length) % kinds.Length];
            bool prints = material == kinds[1];
            float w = prints ? 0.5f : 0.6f + c;
            float l = prints ? 1.6f + c : w;
            var centre = top + (x * ((a - 0.5f) * MathF.Max(0f, size.X - l))) + (z * ((b - 0.5f) * MathF.Max(0f, size.Z - l)));
            var turn = Matrix4x4.CreateRotationY(c * MathF.Tau);
            var m = Matrix4x4.CreateScale(w, 1f, l) * turn * Matrix4x4.CreateTranslation(centre + (Vector3.UnitY * 0.0004f * k));
            _pieces.Add(new Piece(owner, new DrawItem { Kind = PrimitiveKind.Plane, World = m, Color = new Vector4(1f, 1f, 1f, 0.95f), MaterialId = material }));
        }
    }

    // A pipe along the ceiling's length, a third of the way across, and a cable tray on the other side.
    private void Ceiling(Shape owner, in Matrix4x4 world)
    {
        var (x, y, z, size) = Axes(world);
        if (!Upright(y) || size.X * size.Z < 3f || size.Y > 1f)
        {
            return;
        }
        bool alongX = size.X >= size.Z;
        var along = alongX ? x : z;
        var across = alongX ? z : x;
        float length = alongX ? size.X : size.Z;
        float width = alongX ? size.Z : size.X;
        var under = world.Translation - new Vector3(0f, size.Y * 0.5f, 0f);
        // The cylinder's own y runs along the pipe; its other axes make a right-handed frame with it.
        var side = Vector3.Cross(along, Vector3.UnitY);
        var pipe = Frame(side * 0.12f, along * (length * 0.5f), Vector3.UnitY * 0.12f, under + (across * width * 0.3f) - new Vector3(0f, 0.2f, 0f));
        _pieces.Add(new Piece(owner, new DrawItem { Kind = PrimitiveKind.Cylinder, World = pipe, Color = new Vector4(0.42f, 0.4f, 0.38f, 1f), MaterialId = _rust }));
        var tray = Frame(along * length, Vector3.UnitY * 0.05f, side * 0.25f, under - (across * width * 0.3f) - new Vector3(0f, 0.12f, 0f));
        _pieces.Add(new Piece(owner, new DrawItem { Kind = PrimitiveKind.Box, World = tray, Color = new Vector4(0.25f, 0.25f, 0.24f, 1f), MaterialId = _paint }));
    }

    private static Matrix4x4 Frame(Vector3 x, Vector3 y, Vector3 z, Vector3 t) => new(
        x.X, x.Y, x.Z, 0f,
        y.X, y.Y, y.Z, 0f,
        z.X, z.Y, z.Z, 0f,
        t.X, t.Y, t.Z, 1f);

    private static float Hash(int a, int b, int c)
    {
        unchecked
        {
            uint h = ((uint)a * 73856093u) ^ ((uint)b * 19349663u) ^ ((uint)c * 83492791u);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }
}
