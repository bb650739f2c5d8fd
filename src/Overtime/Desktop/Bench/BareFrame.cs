using System.Numerics;
using Overtime.Assets;
using Overtime.Desktop.Painting;
using Overtime.Platform.Core;
using Overtime.Platform.Ui;
using Overtime.Render;
using Raylib_cs;

namespace Overtime.Desktop.Bench;

/// <summary>
/// The render benchmark's baseline: the game's frame drawn again with plain raylib calls and nothing else. The
/// flashlight's shadow pass, the same shapes through the same lit shader variants (with the shape's picture or
/// material where it has one, with the flashlight where it is on) and the outlines into the game's kind of target
/// at its size, the same post pass (occlusion, blur, film) where the game runs one, the same present pass
/// (grading, FXAA) and the same UI rectangles and text; or, as <see cref="DrawShapesOnly"/>, the shapes alone straight to the window. No engine,
/// no draw-list building, no sorting, culling or batching: what is left is raylib's own cost.
/// </summary>
internal sealed unsafe class BareFrame : IDisposable
{
    private static readonly Color ControlFill = new(36, 36, 41, 224);

    private readonly Mesh[] _meshes = new Mesh[7];
    // Plain, with a picture and with a material, each without the flashlight, with it, and with it and shafts:
    // the variants the game draws with, in the same order.
    private readonly Lit[] _lit = new Lit[Renderer.LitVariantCount];
    private readonly Shader _depthOnly;
    private Material _depthMaterial;
    private readonly Shader _outline;
    private readonly int _outlineViewPos, _outlineFogColor, _outlineFogDensity;
    private Material _outlineMaterial;
    private ShadowMap _shadow;
    // The game's present variants (anti-aliasing at +1, the film look at +2) and its post variants (occlusion at
    // +1, blur at +2, film at +4), each compiled when first wanted, as the game's are; FXAA after the post pass.
    private readonly Renderer.ScreenProgram[] _present = new Renderer.ScreenProgram[4];
    private readonly Renderer.ScreenProgram[] _post = new Renderer.ScreenProgram[8];
    private readonly Renderer.ScreenProgram _fxaa;
    private RenderTexture2D _history0;
    private RenderTexture2D _history1;
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;
    private Matrix4x4 _previousViewProjection = Matrix4x4.Identity;
    private readonly Vector3[] _positions = new Vector3[Renderer.MaxShaderLights];
    private readonly Vector4[] _colors = new Vector4[Renderer.MaxShaderLights];
    private readonly GameTextures _pictures;
    private readonly MaterialBank _materials;
    private SceneTarget _target;

    /// <param name="pictures">The game's painted textures, for the shapes that show one.</param>
    /// <param name="materials">The game's material pictures, for the shapes made of one.</param>
    public BareFrame(GameTextures pictures, MaterialBank materials)
    {
        _pictures = pictures;
        _materials = materials;
        for (int k = 0; k < _meshes.Length; k++)
        {
            _meshes[k] = Renderer.Upload(MeshData.Build((PrimitiveKind)k));
        }
        for (int v = 0; v < _lit.Length; v++)
        {
            _lit[v] = new Lit(Renderer.LitDefines(v));
        }
        _depthOnly = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthOnly;
        _fxaa = new Renderer.ScreenProgram(Shaders.FxaaFragment);
        _outline = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.OutlineFragment);
        _outline.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_outline, "matModel");
        _outline.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_outline, "matNormal");
        _outlineViewPos = Raylib.GetShaderLocation(_outline, "viewPos");
        _outlineFogColor = Raylib.GetShaderLocation(_outline, "fogColor");
        _outlineFogDensity = Raylib.GetShaderLocation(_outline, "fogDensity");
        _outlineMaterial = Raylib.LoadMaterialDefault();
        _outlineMaterial.Shader = _outline;
    }

    /// <summary>
    /// The whole frame: shapes into a target of the given size, the post pass (occlusion, blur, film) where the
    /// game runs one, presented with or without anti-aliasing, then the UI over it.
    /// </summary>
    public void Draw(DrawList list, QualityLevel quality, (int Width, int Height) target, IReadOnlyList<UiDrawItem> ui, FontSet fonts)
    {
        Raylib.BeginDrawing();
        if (list.ItemCount == 0)
        {
            Raylib.ClearBackground(Color.Black);
        }
        else
        {
            EnsureTarget(target.Width, target.Height);
            DrawShapes(list, quality, into: true);
            // The same choices as the game's renderer makes for the frame.
            var post = list.Post;
            bool antiAliasing = post.AntiAliasing && quality.AllowAntiAliasing;
            bool blur = post.MotionBlur && quality.AllowMotionBlur;
            bool ao = post.AmbientOcclusion && quality.AllowAmbientOcclusion && _target.HasDepthTexture;
            bool film = quality.FilmLook && (post.Grain > 0f || post.ChromaticAberration > 0f);
            var texel = new Vector2(1f / _target.Target.Texture.Width, 1f / _target.Target.Texture.Height);
            if (blur || ao)
            {
                var image = PostProcess(list, ao, blur, film, texel);
                if (antiAliasing)
                {
                    Raylib.BeginShaderMode(_fxaa.Shader);
                    Raylib.SetShaderValue(_fxaa.Shader, _fxaa.Texel, &texel, ShaderUniformDataType.Vec2);
                }
                DrawFull(image.Texture, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (antiAliasing)
                {
                    Raylib.EndShaderMode();
                }
            }
            else
            {
                ref readonly var p = ref Program(_present, (antiAliasing ? 1 : 0) + (film ? 2 : 0), present: true);
                Raylib.BeginShaderMode(p.Shader);
                Raylib.SetShaderValue(p.Shader, p.Texel, &texel, ShaderUniformDataType.Vec2);
                Renderer.SetGrading(p, post);
                DrawFull(_target.Target.Texture, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.EndShaderMode();
            }
        }

        DrawUi(ui, fonts);
        Raylib.EndDrawing();
    }

    // The game's post pass: the scene and its depth into the other of two images, graded.
    private RenderTexture2D PostProcess(DrawList list, bool ao, bool blur, bool film, Vector2 texel)
    {
        int width = _target.Target.Texture.Width;
        int height = _target.Target.Texture.Height;
        if (_history0.Id == 0)
        {
            _history0 = ColorTarget.Load(width, height);
            _history1 = ColorTarget.Load(width, height);
            Raylib.SetTextureFilter(_history0.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_history1.Texture, TextureFilter.Bilinear);
        }
        (_history0, _history1) = (_history1, _history0);
        var output = _history1;
        ref readonly var p = ref Program(_post, (ao ? 1 : 0) + (blur ? 2 : 0) + (film ? 4 : 0), present: false);
        var shader = p.Shader;
        var cam = list.Camera;
        var nearFar = new Vector2(cam.Near > 0f ? cam.Near : 0.05f, cam.Far > 0f ? cam.Far : 200f);
        float intensity = Math.Clamp(list.Post.AmbientOcclusionIntensity, 0f, 4f);
        float shutter = MotionBlur.Shutter;
        var reprojection = Matrix4x4.Transpose(MotionBlur.Reprojection(_viewProjection, _previousViewProjection));
        Raylib.BeginTextureMode(output);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, p.Texel, &texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, p.NearFar, &nearFar, ShaderUniformDataType.Vec2);
        Renderer.SetGrading(p, list.Post);
        Raylib.SetShaderValue(shader, p.AoIntensity, &intensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, p.BlurAmount, &shutter, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(shader, p.Reprojection, reprojection);
        Raylib.SetShaderValueTexture(shader, p.DepthTex, _target.Depth);
        DrawFull(_target.Target.Texture, width, height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        return output;
    }

    private static ref readonly Renderer.ScreenProgram Program(Renderer.ScreenProgram[] programs, int variant, bool present)
    {
        if (programs[variant].Shader.Id == 0)
        {
            programs[variant] = new Renderer.ScreenProgram(present ? Renderer.PresentDefines(variant) : Renderer.PostDefines(variant));
        }
        return ref programs[variant];
    }

    // Render targets are stored bottom-up, so they are drawn with the source flipped.
    private static void DrawFull(Texture2D texture, int width, int height) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);

    /// <summary>The shapes alone, straight to the window: no target, no present pass, no UI.</summary>
    public void DrawShapesOnly(DrawList list, QualityLevel quality)
    {
        Raylib.BeginDrawing();
        DrawShapes(list, quality, into: false);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (_target.Target.Id != 0)
        {
            _target.Release();
        }
        if (_history0.Id != 0)
        {
            Raylib.UnloadRenderTexture(_history0);
            Raylib.UnloadRenderTexture(_history1);
        }
        foreach (var lit in _lit)
        {
            lit.Unload();
        }
        _shadow.Release();
        _depthMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_depthMaterial);
        Raylib.UnloadShader(_depthOnly);
        _outlineMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_outlineMaterial);
        Raylib.UnloadShader(_outline);
        foreach (var program in _present.Concat(_post))
        {
            if (program.Shader.Id != 0)
            {
                Raylib.UnloadShader(program.Shader);
            }
        }
        Raylib.UnloadShader(_fxaa.Shader);
        for (int k = 0; k < _meshes.Length; k++)
        {
            Raylib.UnloadMesh(_meshes[k]);
        }
    }

    // Into the bare target, or straight to the window; the shadow pass comes first, as it has a target of its own.
    private void DrawShapes(DrawList list, QualityLevel quality, bool into)
    {
        var lights = list.Lights;
        int count = Math.Min(Math.Min(lights.Length, quality.MaxPointLights), _positions.Length);
        for (int i = 0; i < count; i++)
        {
            _positions[i] = lights[i].Position;
            _colors[i] = new Vector4(lights[i].Color * lights[i].Intensity, lights[i].Range);
        }
        var spot = list.Spot;
        bool shadowed = spot.Lit && quality.ShadowMapSize > 0 && DrawShadow(list, quality.ShadowMapSize);
        int spotted = Renderer.SurfaceKinds * (!spot.Lit ? 0 : (quality.LightShafts ? 2 : 1) + (shadowed ? 2 : 0));
        for (int surface = 0; surface < Renderer.SurfaceKinds; surface++)
        {
            _lit[spotted + surface].SetScene(list, count, _positions, _colors);
            if (shadowed)
            {
                _lit[spotted + surface].SetShadow(_shadow);
            }
        }

        if (into)
        {
            Raylib.BeginTextureMode(_target.Target);
        }
        var cam = list.Camera;
        var eye = cam.Position;
        Raylib.ClearBackground(Color.Black);
        Rlgl.SetClipPlanes(cam.Near > 0f ? cam.Near : 0.05f, cam.Far > 0f ? cam.Far : 200f);
        Raylib.BeginMode3D(new Camera3D(eye, eye + cam.Forward, cam.Up, cam.FieldOfViewDegrees, CameraProjection.Perspective));
        if (into)
        {
            // This frame's camera and the last one's, for the blur's streaks.
            _previousViewProjection = _viewProjection;
            _viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        }
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            // The same shader variant as the game's for the shape: with its picture when it has one.
            ref var material = ref _lit[spotted].Material;
            if (items[i].TextureId != 0 && _pictures.TryGet(items[i].TextureId, out var picture))
            {
                material = ref _lit[spotted + 1].Material;
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = picture;
            }
            else if (items[i].MaterialId != 0 && _materials.TryGet(items[i].MaterialId, out var surface, out float uvScale))
            {
                material = ref _lit[spotted + 2].Material;
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = surface;
                _lit[spotted + 2].SetProjection(uvScale, MaterialProjection.IsRound(items[i].Kind));
            }
            material.Maps[(int)MaterialMapIndex.Albedo].Color = Paint.ToColor(items[i].Color);
            Raylib.DrawMesh(_meshes[(int)items[i].Kind], material, Matrix4x4.Transpose(items[i].World));
        }
        DrawOutlines(list);
        Raylib.EndMode3D();
        if (into)
        {
            Raylib.EndTextureMode();
        }
    }

    // The outlined shapes' enlarged hulls, back faces only, as the game draws them.
    private void DrawOutlines(DrawList list)
    {
        var items = list.Items;
        var eye = list.Camera.Position;
        float pixelsToWorld = 2f * MathF.Tan(list.Camera.FieldOfViewDegrees * 0.5f * MathF.PI / 180f) / Math.Max(1, Raylib.GetRenderHeight());
        bool any = false;
        for (int i = 0; i < items.Length; i++)
        {
            if (!items[i].Outline || items[i].OutlineWidth <= 0f || items[i].OutlineColor.W <= 0f)
            {
                continue;
            }
            if (!any)
            {
                var fog = list.Fog;
                Raylib.SetShaderValue(_outline, _outlineViewPos, &eye, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(_outline, _outlineFogColor, &fog.Color, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(_outline, _outlineFogDensity, &fog.Density, ShaderUniformDataType.Float);
                Rlgl.SetCullFace(0);
                any = true;
            }
            float width = items[i].OutlineWidth * pixelsToWorld * MathF.Max(0.05f, Vector3.Distance(items[i].World.Translation, eye));
            _outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Paint.ToColor(items[i].OutlineColor);
            Raylib.DrawMesh(_meshes[(int)items[i].Kind], _outlineMaterial, Matrix4x4.Transpose(OutlineHull.Expand(items[i].Kind, items[i].World, width, eye)));
        }
        if (any)
        {
            Rlgl.SetCullFace(1);
        }
    }

    // The flashlight's depth, every opaque shape drawn once more from the lamp with raylib's own mesh call.
    private bool DrawShadow(DrawList list, int size)
    {
        if (_shadow.Size != size)
        {
            _shadow.Release();
            _shadow = ShadowMap.Create(size);
        }
        if (!_shadow.Ready)
        {
            return false;
        }
        _shadow.Begin(list.Spot, list.Camera.Forward);
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Color.W >= 0.999f && items[i].Emissive <= 0f)
            {
                Raylib.DrawMesh(_meshes[(int)items[i].Kind], _depthMaterial, Matrix4x4.Transpose(items[i].World));
            }
        }
        _shadow.End();
        return true;
    }

    // Every visible item as one rectangle or one run of text, at its laid-out place.
    private static void DrawUi(IReadOnlyList<UiDrawItem> ui, FontSet fonts)
    {
        for (int i = 0; i < ui.Count; i++)
        {
            var item = ui[i];
            if (item.Alpha <= 0.002f)
            {
                continue;
            }
            var rect = Paint.ToRectangle(item.Rect);
            switch (item.Element)
            {
                case Label label when label.Text.Length > 0:
                    Raylib.DrawTextEx(fonts.Font, label.Text, new Vector2(rect.X, rect.Y), label.FontSize * item.Scale, 0f, Paint.ToColor(label.Color, item.Alpha));
                    break;
                case Label:
                    break;
                case UiImage image:
                    Raylib.DrawRectangleRec(rect, Paint.ToColor(image.Color, item.Alpha));
                    break;
                default:
                    Raylib.DrawRectangleRec(rect, Paint.WithAlpha(ControlFill, item.Alpha));
                    break;
            }
        }
    }

    private void EnsureTarget(int width, int height)
    {
        if (_target.Target.Id != 0 && _target.Target.Texture.Width == width && _target.Target.Texture.Height == height)
        {
            return;
        }
        if (_target.Target.Id != 0)
        {
            _target.Release();
        }
        if (_history0.Id != 0)
        {
            Raylib.UnloadRenderTexture(_history0);
            Raylib.UnloadRenderTexture(_history1);
            _history0 = default;
            _history1 = default;
        }
        // The game's kind of target (half-float colour, a depth texture for the post pass), upscaled as its is.
        _target = SceneTarget.Create(Math.Max(1, width), Math.Max(1, height));
        Raylib.SetTextureFilter(_target.Target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>A lit shader variant with its uniform slots and the material that draws with it.</summary>
    private sealed class Lit
    {
        private readonly Shader _shader;
        private readonly int _viewPos, _ambient, _lightCount, _lightPos, _lightColor, _fogColor, _fogDensity;
        private readonly int _spotPos, _spotDir, _spotColor, _spotCone, _uvScale, _uvCurved, _shadowMatrix, _shadowTexel;
        public Material Material;

        public Lit(string fragment)
        {
            _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, fragment);
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
            _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
            _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
            _ambient = Raylib.GetShaderLocation(_shader, "ambient");
            _lightCount = Raylib.GetShaderLocation(_shader, "lightCount");
            _lightPos = Raylib.GetShaderLocation(_shader, "lightPos");
            _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
            _fogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
            _spotPos = Raylib.GetShaderLocation(_shader, "spotPos");
            _spotDir = Raylib.GetShaderLocation(_shader, "spotDir");
            _spotColor = Raylib.GetShaderLocation(_shader, "spotColor");
            _spotCone = Raylib.GetShaderLocation(_shader, "spotCone");
            _uvScale = Raylib.GetShaderLocation(_shader, "uvScale");
            _uvCurved = Raylib.GetShaderLocation(_shader, "uvCurved");
            _shadowMatrix = Raylib.GetShaderLocation(_shader, "shadowMatrix");
            _shadowTexel = Raylib.GetShaderLocation(_shader, "shadowTexel");
            // raylib's mesh call binds the material's second map to slot 1 under this name: the shadow map.
            _shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(_shader, "shadowMap");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = _shader;
        }

        public void SetScene(DrawList list, int count, Vector3[] positions, Vector4[] colors)
        {
            var eye = list.Camera.Position;
            var fog = list.Fog;
            var ambient = list.Ambient;
            Raylib.SetShaderValue(_shader, _viewPos, &eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambient, &ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogColor, &fog.Color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogDensity, &fog.Density, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _lightCount, &count, ShaderUniformDataType.Int);
            var spot = list.Spot;
            if (_spotPos >= 0)
            {
                var dir = spot.Axis(list.Camera.Forward);
                var color = new Vector4(spot.Color * spot.Intensity, spot.Range);
                var cone = spot.Cone;
                Raylib.SetShaderValue(_shader, _spotPos, &spot.Position, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(_shader, _spotDir, &dir, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(_shader, _spotColor, &color, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(_shader, _spotCone, &cone, ShaderUniformDataType.Vec2);
            }
            if (count > 0)
            {
                fixed (Vector3* p = positions)
                {
                    Raylib.SetShaderValueV(_shader, _lightPos, p, ShaderUniformDataType.Vec3, count);
                }
                fixed (Vector4* c = colors)
                {
                    Raylib.SetShaderValueV(_shader, _lightColor, c, ShaderUniformDataType.Vec4, count);
                }
            }
        }

        public void SetShadow(in ShadowMap shadow)
        {
            Raylib.SetShaderValueMatrix(_shader, _shadowMatrix, Matrix4x4.Transpose(shadow.ViewProjection));
            float texel = 1f / shadow.Size;
            Raylib.SetShaderValue(_shader, _shadowTexel, &texel, ShaderUniformDataType.Float);
            Material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = shadow.DepthId, Width = shadow.Size, Height = shadow.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        }

        public void SetProjection(float uvScale, bool round)
        {
            float curved = round ? 1f : 0f;
            Raylib.SetShaderValue(_shader, _uvScale, &uvScale, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _uvCurved, &curved, ShaderUniformDataType.Float);
        }

        public void Unload()
        {
            // The material's textures are the game's and its shader is unloaded here, so neither goes with it.
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
            Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadMaterial(Material);
            Raylib.UnloadShader(_shader);
        }
    }
}
