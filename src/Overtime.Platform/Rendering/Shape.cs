using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Rendering;

public enum Primitive
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Quad,
    Plane,

    /// <summary>A box with rounded edges and corners, for bodies, shoes and hands.</summary>
    RoundBox,
}

/// <summary>What the renderer draws for an object: a unit primitive scaled by the object's transform, in a flat colour.</summary>
public sealed class Shape : Component
{
    public Primitive Primitive = Primitive.Box;

    /// <summary>Linear RGBA, 0..1.</summary>
    public Vector4 Color = new(0.8f, 0.8f, 0.8f, 1f);

    /// <summary>0 for lit surfaces; above 0 the surface glows with its own colour (screens, signs).</summary>
    public float Emission;

    /// <summary>A texture the game draws itself (a sign, a screen), by name; empty for none.</summary>
    public string Texture = "";

    /// <summary>
    /// The surface it is made of, by name ("concrete", "none" for the plain colour); empty to take the scene
    /// look's rules. The material's picture shades the colour.
    /// </summary>
    public string Material = "";

    /// <summary>Text drawn onto the shape's texture where the texture is a sign.</summary>
    public string Text = "";

    /// <summary>Offset and size in the object's space; the unit primitive spans -0.5..0.5.</summary>
    public Vector3 Offset;

    public Vector3 Size = Vector3.One;
}

public enum LightKind
{
    Point,
    Spot,
}

/// <summary>A lamp: a point light or a spot light along the object's forward.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Point;
    public Vector3 Color = new(1f, 0.85f, 0.6f);
    public float Intensity = 1f;
    public float Range = 8f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float SpotAngle = 45f;
}
