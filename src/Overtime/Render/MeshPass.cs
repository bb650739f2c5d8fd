using System.Numerics;
using Raylib_cs;

namespace Overtime.Render;

/// <summary>
/// Draws uploaded meshes with one shader bound for many draws. raylib's own mesh call binds and unbinds the
/// shader, the textures and the vertex array around every draw, and on a software rasteriser each rebind makes
/// the driver rebuild its whole pipeline state: that, not the pixels, was most of a busy scene's frame.
/// </summary>
internal unsafe struct MeshPass
{
    private Matrix4x4 _viewProjection;
    private uint _boundShader;
    private uint _boundTexture;
    private int _mvpLoc, _modelLoc, _normalLoc, _colorLoc;

    /// <summary>The camera's row-vector view-projection matrix, as taken by <see cref="Begin"/>.</summary>
    public readonly Matrix4x4 ViewProjection => _viewProjection;

    /// <summary>Starts a pass inside BeginMode3D: takes the camera matrices raylib set up.</summary>
    public void Begin()
    {
        // rlgl keeps its matrices in column-vector form; the game's are row-vector, hence the transposes.
        _viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        _boundShader = 0;
        _boundTexture = 0;
    }

    /// <summary>Binds the shader when it is not bound already; its matrix and colour slots are raylib's usual ones.</summary>
    public void Use(in Shader shader)
    {
        if (shader.Id == _boundShader)
        {
            return;
        }

        Rlgl.EnableShader(shader.Id);
        _boundShader = shader.Id;
        _mvpLoc = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _modelLoc = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        _normalLoc = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        _colorLoc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        int samplerLoc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (samplerLoc >= 0)
        {
            int slot = 0;
            Rlgl.SetUniform(samplerLoc, &slot, (int)ShaderUniformDataType.Sampler2D, 1);
        }
    }

    /// <summary>Binds the texture to slot 0 when it is not bound already (0 is raylib's plain white texture).</summary>
    public void Texture(uint id)
    {
        if (id == 0)
        {
            id = Rlgl.GetTextureIdDefault();
        }

        if (id == _boundTexture)
        {
            return;
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
        _boundTexture = id;
    }

    /// <summary>Draws the mesh placed by a row-vector world matrix, tinted by the colour (0..1).</summary>
    public readonly void Draw(in Mesh mesh, in Matrix4x4 world, Vector4 color)
    {
        if (_mvpLoc >= 0)
        {
            Rlgl.SetUniformMatrix(_mvpLoc, Matrix4x4.Transpose(world * _viewProjection));
        }

        if (_modelLoc >= 0)
        {
            Rlgl.SetUniformMatrix(_modelLoc, Matrix4x4.Transpose(world));
        }

        if (_normalLoc >= 0)
        {
            // The normal matrix is the inverse transpose of the model matrix; in rlgl's layout that is the plain inverse.
            Rlgl.SetUniformMatrix(_normalLoc, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        }

        if (_colorLoc >= 0)
        {
            Rlgl.SetUniform(_colorLoc, &color, (int)ShaderUniformDataType.Vec4, 1);
        }

        if (Rlgl.EnableVertexArray(mesh.VaoId))
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
    }

    /// <summary>Ends the pass and leaves rlgl as raylib expects it.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _boundShader = 0;
        _boundTexture = 0;
    }
}
