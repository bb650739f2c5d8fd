namespace Overtime.Render;

/// <summary>How a material picture is laid onto a shape: along the face's axis, or around a round shape.</summary>
public static class MaterialProjection
{
    public static bool IsRound(PrimitiveKind kind) => kind is PrimitiveKind.Sphere or PrimitiveKind.Cylinder or PrimitiveKind.Capsule;
}
