using System.Numerics;

namespace Overtime.Render;

// World space is right-handed with +Y up (as in OpenGL). Unit shapes, before the world matrix:
//   Box      1 x 1 x 1, centred.
//   Sphere   diameter 1, centred.
//   Cylinder radius 0.5, height 2 (y from -1 to 1), centred.
//   Capsule  radius 0.5, total height 2 (y from -1 to 1), centred.
//   Plane    1 x 1 in XZ, facing +Y, centred.
//   Quad     1 x 1 in XY, facing +Z, centred; texture upright with u along +X.
//   RoundBox 1 x 1 x 1, centred, its edges rounded.
public enum PrimitiveKind : byte
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    RoundBox,
}

/// <summary>One shape to draw. Colours are linear RGBA in 0..1; alpha below 1 draws translucent.</summary>
public struct DrawItem
{
    public PrimitiveKind Kind;
    public Matrix4x4 World;
    public Vector4 Color;

    /// <summary>0 = lit only by the scene's lights; above 0 adds Color x Emissive regardless of light.</summary>
    public float Emissive;

    public bool Outline;
    public Vector4 OutlineColor;

    /// <summary>Outline thickness in screen pixels at the full window size.</summary>
    public float OutlineWidth;

    /// <summary>Id from <see cref="GameTextures"/>; 0 = no texture.</summary>
    public int TextureId;

    /// <summary>Id from <see cref="MaterialBank"/>; 0 = the plain colour. A texture, when there is one, wins.</summary>
    public int MaterialId;

    public static DrawItem Solid(PrimitiveKind kind, Matrix4x4 world, Vector4 color) =>
        new() { Kind = kind, World = world, Color = color };
}

public struct PointLight
{
    public Vector3 Position;
    public Vector3 Color;
    public float Range;
    public float Intensity;

    public PointLight(Vector3 position, Vector3 color, float range, float intensity)
    {
        Position = position;
        Color = color;
        Range = range;
        Intensity = intensity;
    }
}

public struct SpotLight
{
    public bool Enabled;
    public Vector3 Position;
    public Vector3 Direction;

    /// <summary>Full opening angle of the cone in degrees.</summary>
    public float AngleDegrees;

    public Vector3 Color;
    public float Range;
    public float Intensity;

    /// <summary>Whether the light reaches anything at all.</summary>
    public readonly bool Lit => Enabled && Range > 0f && Intensity > 0f;

    /// <summary>The cosines of the cone's edge and of its full-strength core, as the lit shader takes them.</summary>
    public readonly Vector2 Cone
    {
        get
        {
            float half = Math.Clamp(AngleDegrees, 1f, 179f) * 0.5f * MathF.PI / 180f;
            return new Vector2(MathF.Cos(half), MathF.Cos(half * 0.6f));
        }
    }

    /// <summary>The unit direction it shines in, or <paramref name="fallback"/> when it has none.</summary>
    public readonly Vector3 Axis(Vector3 fallback) => Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : fallback;
}

public struct CameraView
{
    public Vector3 Position;

    /// <summary>The camera looks along -Z of this rotation, with +Y up.</summary>
    public Quaternion Rotation;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfViewDegrees;

    public float Near;
    public float Far;

    public readonly Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public static CameraView LookAt(Vector3 position, Vector3 target, float fieldOfViewDegrees, float near = 0.05f, float far = 200f)
    {
        var view = Matrix4x4.CreateLookAt(position, target, Vector3.UnitY);
        Matrix4x4.Invert(view, out var cameraToWorld);
        var rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(cameraToWorld));
        return new CameraView
        {
            Position = position,
            Rotation = rotation,
            FieldOfViewDegrees = fieldOfViewDegrees,
            Near = near,
            Far = far,
        };
    }
}

/// <summary>Exponential distance fog: the share of fog colour is 1 - exp(-Density x distance).</summary>
public struct FogSettings
{
    public Vector3 Color;
    public float Density;

    /// <summary>Dust in the air, 0..1, glinting in the flashlight's beam.</summary>
    public float Dust;

    /// <summary>Seconds, for the dust's drift.</summary>
    public float Time;
}

public struct PostSettings
{
    /// <summary>Exposure change in stops: the image is multiplied by 2^ExposureStops.</summary>
    public float ExposureStops;

    /// <summary>White-balance shift, about -100 (cold) to 100 (warm); larger values push further.</summary>
    public float Temperature;

    public bool MotionBlur;
    public bool AmbientOcclusion;

    /// <summary>0..4; 1 is a moderate darkening of creases and corners.</summary>
    public float AmbientOcclusionIntensity;

    public bool AntiAliasing;

    /// <summary>0 = none, 1 = strong darkening of the screen's edges.</summary>
    public float Vignette;

    /// <summary>The player's brightness as a power (1 = as graded; 0 or less reads as 1).</summary>
    public float Gamma;

    /// <summary>Multiplied into the picture: the room's colour cast.</summary>
    public Vector3 Tint;

    /// <summary>1 keeps the colours; 0 is grey.</summary>
    public float Saturation;

    /// <summary>Film grain, 0..1 (drawn only where the quality level has the film look).</summary>
    public float Grain;

    /// <summary>Colour fringes towards the screen's edges, 0..1 (likewise).</summary>
    public float ChromaticAberration;

    /// <summary>Seconds, for the grain's movement.</summary>
    public float Time;

    public static PostSettings Neutral => new() { AmbientOcclusionIntensity = 1f, Vignette = 0.35f, Tint = Vector3.One, Saturation = 1f };
}

/// <summary>
/// Everything one frame shows. Reused from frame to frame: call <see cref="Clear"/> and fill it again; the arrays
/// only grow, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];
    private PointLight[] _lights = new PointLight[16];

    public int ItemCount { get; private set; }

    public int LightCount { get; private set; }

    public CameraView Camera;
    public SpotLight Spot;
    public FogSettings Fog;
    public Vector3 Ambient = new(0.04f, 0.04f, 0.05f);
    public Vector3 ClearColor;
    public PostSettings Post = PostSettings.Neutral;

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, ItemCount);

    public ReadOnlySpan<PointLight> Lights => _lights.AsSpan(0, LightCount);

    public void Clear()
    {
        ItemCount = 0;
        LightCount = 0;
        Spot = default;
    }

    public ref DrawItem Add(DrawItem item)
    {
        if (ItemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[ItemCount] = item;
        return ref _items[ItemCount++];
    }

    public ref DrawItem Add(PrimitiveKind kind, Matrix4x4 world, Vector4 color, float emissive = 0f)
    {
        ref var item = ref Add(DrawItem.Solid(kind, world, color));
        item.Emissive = emissive;
        return ref item;
    }

    public void AddLight(in PointLight light)
    {
        if (LightCount == _lights.Length)
        {
            Array.Resize(ref _lights, _lights.Length * 2);
        }

        _lights[LightCount++] = light;
    }
}
