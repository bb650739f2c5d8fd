using Raylib_cs;

namespace Overtime.Render;

/// <summary>
/// A render texture with a colour attachment only. raylib's own come with a depth buffer, which pictures drawn
/// flat (signs, screens, post-processing passes) never use, and a software rasteriser keeps every byte of it in
/// main memory.
/// </summary>
internal static unsafe class ColorTarget
{
    public static RenderTexture2D Load(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return Raylib.LoadRenderTexture(width, height);
        }

        Rlgl.EnableFramebuffer(fbo);
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(fbo, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = texture.Id != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // A driver that wants a depth buffer after all gets raylib's usual kind.
            if (texture.Id != 0)
            {
                Rlgl.UnloadTexture(texture.Id);
            }

            Rlgl.UnloadFramebuffer(fbo);
            return Raylib.LoadRenderTexture(width, height);
        }

        return new RenderTexture2D { Id = fbo, Texture = texture };
    }
}
