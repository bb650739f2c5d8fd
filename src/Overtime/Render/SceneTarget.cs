using Raylib_cs;

namespace Overtime.Render;

/// <summary>
/// The off-screen target the 3D scene is drawn into: a half-float colour texture (so exposure can lift dark
/// scenes without banding) and a depth texture the post pass can read for ambient occlusion. Falls back to a
/// plain render texture where the driver refuses either.
/// </summary>
internal unsafe struct SceneTarget
{
    public RenderTexture2D Target;
    public Texture2D Depth;
    public bool HasDepthTexture;
    private bool _custom;

    public static SceneTarget Create(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo != 0)
        {
            Rlgl.EnableFramebuffer(fbo);
            uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
            uint depth = Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            bool complete = color != 0 && depth != 0 && Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            if (complete)
            {
                var colorTexture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 };
                var depthTexture = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
                return new SceneTarget
                {
                    Target = new RenderTexture2D { Id = fbo, Texture = colorTexture, Depth = depthTexture },
                    Depth = depthTexture,
                    HasDepthTexture = true,
                    _custom = true,
                };
            }

            Rlgl.UnloadFramebuffer(fbo);
            if (color != 0)
            {
                Rlgl.UnloadTexture(color);
            }

            if (depth != 0)
            {
                Rlgl.UnloadTexture(depth);
            }
        }

        var plain = Raylib.LoadRenderTexture(width, height);
        return new SceneTarget { Target = plain, Depth = plain.Texture, HasDepthTexture = false };
    }

    public void Release()
    {
        if (_custom)
        {
            // Unloading the framebuffer deletes its depth attachment too.
            Rlgl.UnloadTexture(Target.Texture.Id);
            Rlgl.UnloadFramebuffer(Target.Id);
        }
        else
        {
            Raylib.UnloadRenderTexture(Target);
        }

        this = default;
    }
}
