using System.Numerics;
using Raylib_cs;

namespace Overtime.Render;

/// <summary>
/// The flashlight's shadow map: a square depth texture seen from the lamp along its beam. The colour attachment is
/// there only because a framebuffer must have one here; nothing is written to it.
/// </summary>
internal unsafe struct ShadowMap
{
    public const float Near = 0.1f;

    public RenderTexture2D Target;
    public uint DepthId;
    public int Size;

    /// <summary>The lamp's row-vector view-projection matrix of the last <see cref="Begin"/>.</summary>
    public Matrix4x4 ViewProjection;

    public readonly bool Ready => Target.Id != 0;

    public static ShadowMap Create(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return default;
        }

        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedGrayscale, 1);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = color != 0 && depth != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            if (color != 0)
            {
                Rlgl.UnloadTexture(color);
            }

            return default;
        }

        var colorTexture = new Texture2D { Id = color, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        var depthTexture = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        return new ShadowMap
        {
            Target = new RenderTexture2D { Id = fbo, Texture = colorTexture, Depth = depthTexture },
            DepthId = depth,
            Size = size,
        };
    }

    /// <summary>Starts drawing depth from the lamp (inside nothing else); shapes are then drawn as usual.</summary>
    public void Begin(in SpotLight spot, Vector3 fallbackDirection)
    {
        var dir = spot.Axis(fallbackDirection);
        var up = MathF.Abs(dir.Y) > 0.98f ? Vector3.UnitZ : Vector3.UnitY;
        float fov = Math.Clamp(spot.AngleDegrees * 1.15f, 10f, 150f);
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(Color.White);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.SetClipPlanes(Near, MathF.Max(Near * 2f, spot.Range));
        Raylib.BeginMode3D(new Camera3D(spot.Position, spot.Position + dir, up, fov, CameraProjection.Perspective));
        ViewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
    }

    public readonly void End()
    {
        Raylib.EndMode3D();
        Rlgl.ColorMask(true, true, true, true);
        Raylib.EndTextureMode();
    }

    /// <summary>Binds the depth to texture slot 1, where the lit shader's shadow variants read it.</summary>
    public readonly void Bind()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(DepthId);
        Rlgl.ActiveTextureSlot(0);
    }

    public static void Unbind()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Release()
    {
        if (Target.Id != 0)
        {
            Rlgl.UnloadTexture(Target.Texture.Id);
            Rlgl.UnloadFramebuffer(Target.Id);
        }

        this = default;
    }
}
