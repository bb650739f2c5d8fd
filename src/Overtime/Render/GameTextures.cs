using Raylib_cs;

namespace Overtime.Render;

/// <summary>
/// Textures the game draws itself (signs, screens, a video) into render targets, referenced from
/// <see cref="DrawItem.TextureId"/>. Ids start at 1; 0 means no texture.
/// </summary>
public sealed class GameTextures : IDisposable
{
    private readonly List<RenderTexture2D> _targets = [default];
    private readonly Stack<int> _free = new();
    private int _drawing;

    public int Create(int width, int height)
    {
        var target = ColorTarget.Load(width, height);
        int id;
        if (_free.Count > 0)
        {
            id = _free.Pop();
            _targets[id] = target;
        }
        else
        {
            _targets.Add(target);
            id = _targets.Count - 1;
        }

        Begin(id);
        Raylib.ClearBackground(Color.Black);
        End();
        return id;
    }

    public bool TryGet(int id, out Texture2D texture)
    {
        if (id > 0 && id < _targets.Count && _targets[id].Id != 0)
        {
            texture = _targets[id].Texture;
            return true;
        }

        texture = default;
        return false;
    }

    public RenderTexture2D Target(int id) => _targets[id];

    /// <summary>Starts drawing into the texture with raylib's 2D calls; (0, 0) is its top-left corner.</summary>
    public void Begin(int id)
    {
        _drawing = id;
        Raylib.BeginTextureMode(_targets[id]);
    }

    /// <summary>Ends drawing and rebuilds the texture's smaller copies, so text stays legible from afar.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        if (_drawing <= 0)
        {
            return;
        }

        var target = _targets[_drawing];
        var texture = target.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        target.Texture = texture;
        _targets[_drawing] = target;
        _drawing = 0;
    }

    public void Destroy(int id)
    {
        if (id <= 0 || id >= _targets.Count || _targets[id].Id == 0)
        {
            return;
        }

        Raylib.UnloadRenderTexture(_targets[id]);
        _targets[id] = default;
        _free.Push(id);
    }

    public void Dispose()
    {
        for (int i = 1; i < _targets.Count; i++)
        {
            Destroy(i);
        }
    }
}
