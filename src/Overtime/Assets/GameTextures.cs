using Raylib_cs;

namespace Overtime.Render;

/// <summary>
/// Textures the game draws itself (signs, screens, a video) into render targets, referenced from
/// <see cref="DrawItem.TextureId"/>. Ids start at 1; 0 means no texture.
/// </summary>
public sealed class GameTextures : IDisposable
{
    private readonly List<RenderTexture2D> targets = [default];
    private readonly Stack<int> free = new();
    private int drawing;

    public int Create(int width, int height)
    {
        var target = LoadColorTarget(Math.Max(1, width), Math.Max(1, height));
        int id;
        if (free.Count > 0)
        {
            id = free.Pop();
            targets[id] = target;
        }
        else
        {
            targets.Add(target);
            id = targets.Count - 1;
        }

        Begin(id);
        Raylib.ClearBackground(Color.Black);
        End();
        return id;
    }

    public bool TryGet(int id, out Texture2D texture)
    {
        if (id > 0 && id < targets.Count && targets[id].Id != 0)
        {
            texture = targets[id].Texture;
            return true;
        }

        texture = default;
        return false;
    }

    public RenderTexture2D Target(int id) => targets[id];

    /// <summary>Starts drawing into the texture with raylib's 2D calls; (0, 0) is its top-left corner.</summary>
    public void Begin(int id)
    {
        drawing = id;
        Raylib.BeginTextureMode(targets[id]);
    }

    /// <summary>Ends drawing and rebuilds the texture's smaller copies, so text stays legible from afar.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        if (drawing <= 0)
        {
            return;
        }

        var target = targets[drawing];
        var texture = target.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        target.Texture = texture;
        targets[drawing] = target;
        drawing = 0;
    }

    // Painted pictures need no depth, so unlike raylib's own render textures these have a colour attachment only:
    // half the memory, and a software rasteriser keeps all of it in main memory.
    private static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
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
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadTexture(texture.Id);
            Rlgl.UnloadFramebuffer(fbo);
            return Raylib.LoadRenderTexture(width, height);
        }

        return new RenderTexture2D { Id = fbo, Texture = texture };
    }

    public void Destroy(int id)
    {
        if (id <= 0 || id >= targets.Count || targets[id].Id == 0)
        {
            return;
        }

        Raylib.UnloadRenderTexture(targets[id]);
        targets[id] = default;
        free.Push(id);
    }

    public void Dispose()
    {
        for (int i = 1; i < targets.Count; i++)
        {
            Destroy(i);
        }
    }
}
