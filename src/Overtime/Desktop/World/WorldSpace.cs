using System.Numerics;
using Overtime.Platform.Rendering;
using Overtime.Render;

namespace Overtime.Desktop.World;

/// <summary>
/// From the engine's space to the renderer's. Scenes are authored with +Z forward and +X to the right of the
/// view, which is the mirror image of the renderer's right-handed space (the camera looks along -Z there), so
/// every position and direction has its Z negated. World matrices are mirrored on both sides: the primitives are
/// symmetric in Z, and mirroring twice keeps the triangles' winding, so back faces stay culled.
/// </summary>
public static class WorldSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// The rotation that turns the renderer's axes as the engine rotation turns the engine's: the mirror taken
    /// through a rotation flips the sense of turns about X and Y.
    /// </summary>
    public static Quaternion Rotation(Quaternion engine) => new(-engine.X, -engine.Y, engine.Z, engine.W);

    /// <summary>An engine world matrix (row vectors, scale x rotation x translation) in the renderer's space.</summary>
    public static Matrix4x4 Matrix(in Matrix4x4 engineWorld) => Mirror * engineWorld * Mirror;

    public static PrimitiveKind Kind(Primitive primitive) => primitive switch
    {
        Primitive.Sphere => PrimitiveKind.Sphere,
        Primitive.Cylinder => PrimitiveKind.Cylinder,
        Primitive.Capsule => PrimitiveKind.Capsule,
        Primitive.Quad => PrimitiveKind.Quad,
        Primitive.Plane => PrimitiveKind.Plane,
        Primitive.RoundBox => PrimitiveKind.RoundBox,
        _ => PrimitiveKind.Box,
    };

    /// <summary>
    /// The shape's own placement on its object. The engine's primitives span -0.5..0.5 on every axis; the
    /// renderer's cylinder and capsule are two units tall, so they are halved in height.
    /// </summary>
    public static Matrix4x4 ShapeLocal(Primitive primitive, Vector3 offset, Vector3 size)
    {
        var s = size;
        if (primitive is Primitive.Cylinder or Primitive.Capsule)
        {
            s.Y *= 0.5f;
        }
        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(offset);
    }

    /// <summary>The renderer's world matrix for a shape on an object with the given engine world matrix.</summary>
    public static Matrix4x4 ShapeWorld(Primitive primitive, Vector3 offset, Vector3 size, in Matrix4x4 objectWorld) =>
        Matrix(ShapeLocal(primitive, offset, size) * objectWorld);

    /// <summary>The renderer's camera for an engine camera pose.</summary>
    public static CameraView Camera(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far) => new()
    {
        Position = Point(position),
        Rotation = rotation.LengthSquared() > 1e-8f && float.IsFinite(rotation.LengthSquared()) ? Quaternion.Normalize(Rotation(rotation)) : Quaternion.Identity,
        FieldOfViewDegrees = fieldOfView,
        Near = near,
        Far = far,
    };
}
