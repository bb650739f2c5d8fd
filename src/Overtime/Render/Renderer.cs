using System.Numerics;
using Raylib_cs;

namespace Overtime.Render;

/// <summary>
/// Draws a <see cref="DrawList"/> with raylib: the lit scene into an off-screen target at the quality level's
/// render scale, outlines, then post-processing and anti-aliasing onto the window. Create it after the window;
/// call <see cref="Render"/> between BeginDrawing and EndDrawing, before any overlay.
/// </summary>
public sealed unsafe class Renderer : IDisposable
{
    public const int MaxShaderLights = 16;

    private const int KindCount = 6;
    private const float MotionBlurBlend = 0.55f;

    private readonly Action<string>? log;
    private readonly Mesh[] meshes = new Mesh[KindCount];
    private readonly Shader lit;
    private readonly Shader outline;
    private readonly Shader post;
    private readonly Shader fxaa;
    private Material litMaterial;
    private Material outlineMaterial;
    private readonly LitLocations litLoc;
    private readonly int outlineViewPos, outlineFogColor, outlineFogDensity;
    private readonly int postDepth, postHistory, postTexel, postNearFar, postExposure, postTemperature, postAo, postBlur, postVignette;
    private readonly int fxaaTexel;

    private readonly int[] chosenLights = new int[MaxShaderLights];
    private readonly float[] lightScores = new float[MaxShaderLights];
    private readonly Vector3[] lightPositions = new Vector3[MaxShaderLights];
    private readonly Vector4[] lightColors = new Vector4[MaxShaderLights];
    private float[] sortKeys = new float[64];
    private int[] sortIndices = new int[64];

    private SceneTarget scene;
    private RenderTexture2D history0;
    private RenderTexture2D history1;
    private bool historyValid;
    private int targetWidth;
    private int targetHeight;
    private bool disposed;

    public Renderer(Action<string>? log = null)
    {
        this.log = log;
        Textures = new GameTextures();
        for (int k = 0; k < KindCount; k++)
        {
            meshes[k] = Upload(MeshData.Build((PrimitiveKind)k));
        }

        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        outline = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.OutlineFragment);
        post = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.PostFragment);
        fxaa = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.FxaaFragment);
        ShadersReady = Raylib.IsShaderValid(lit) && Raylib.IsShaderValid(post) && Raylib.IsShaderValid(fxaa) && Raylib.IsShaderValid(outline);
        if (!ShadersReady)
        {
            log?.Invoke("Render: a shader failed to compile; drawing falls back to raylib's default shader.");
        }

        litLoc = new LitLocations(lit);
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(lit, "matNormal");
        outline.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(outline, "matModel");
        outline.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(outline, "matNormal");
        outlineViewPos = Raylib.GetShaderLocation(outline, "viewPos");
        outlineFogColor = Raylib.GetShaderLocation(outline, "fogColor");
        outlineFogDensity = Raylib.GetShaderLocation(outline, "fogDensity");

        postDepth = Raylib.GetShaderLocation(post, "depthTex");
        postHistory = Raylib.GetShaderLocation(post, "historyTex");
        postTexel = Raylib.GetShaderLocation(post, "texel");
        postNearFar = Raylib.GetShaderLocation(post, "nearFar");
        postExposure = Raylib.GetShaderLocation(post, "exposure");
        postTemperature = Raylib.GetShaderLocation(post, "temperature");
        postAo = Raylib.GetShaderLocation(post, "aoIntensity");
        postBlur = Raylib.GetShaderLocation(post, "blurAmount");
        postVignette = Raylib.GetShaderLocation(post, "vignette");
        fxaaTexel = Raylib.GetShaderLocation(fxaa, "texel");

        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        outlineMaterial = Raylib.LoadMaterialDefault();
        outlineMaterial.Shader = outline;
    }

    /// <summary>The game-drawn textures that <see cref="DrawItem.TextureId"/> refers to.</summary>
    public GameTextures Textures { get; }

    public bool ShadersReady { get; }

    /// <summary>Index into <see cref="QualityLevels"/>; out-of-range values use the nearest level.</summary>
    public int QualityLevel { get; set; }

    /// <summary>Size of the off-screen scene target after the last <see cref="Render"/>.</summary>
    public (int Width, int Height) TargetSize => (targetWidth, targetHeight);

    /// <summary>Draws the frame onto the whole window. Allocates only when the window or the quality level changes size.</summary>
    public void Render(DrawList list)
    {
        var quality = QualityLevels.Get(QualityLevel);
        int screenW = Math.Max(1, Raylib.GetRenderWidth());
        int screenH = Math.Max(1, Raylib.GetRenderHeight());
        EnsureTargets(Math.Max(1, (int)(screenW * quality.RenderScale)), Math.Max(1, (int)(screenH * quality.RenderScale)));

        var camera = list.Camera;
        float near = camera.Near > 0f ? camera.Near : 0.05f;
        float far = camera.Far > near ? camera.Far : 200f;
        float fov = camera.FieldOfViewDegrees is > 0f and < 180f ? camera.FieldOfViewDegrees : 60f;
        if (camera.Rotation.LengthSquared() < 1e-8f)
        {
            camera.Rotation = Quaternion.Identity;
        }

        Raylib.BeginTextureMode(scene.Target);
        Raylib.ClearBackground(ToColor(list.ClearColor));
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(new Camera3D(camera.Position, camera.Position + camera.Forward, camera.Up, fov, CameraProjection.Perspective));
        SetSceneUniforms(list, camera, quality);
        DrawOpaque(list);
        DrawOutlines(list, camera.Position, fov, screenH);
        DrawTranslucent(list);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        var output = PostProcess(list.Post, quality, near, far);

        // 2D drawing is in screen units, which differ from framebuffer pixels on high-density displays.
        Present(output, list.Post.AntiAliasing && quality.AllowAntiAliasing, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        ReleaseTargets();
        Textures.Dispose();
        for (int k = 0; k < KindCount; k++)
        {
            Raylib.UnloadMesh(meshes[k]);
        }

        // The materials' shaders are unloaded here, not by UnloadMaterial, so point them back at the default.
        litMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        outlineMaterial.Shader = litMaterial.Shader;
        Raylib.UnloadMaterial(litMaterial);
        Raylib.UnloadMaterial(outlineMaterial);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(outline);
        Raylib.UnloadShader(post);
        Raylib.UnloadShader(fxaa);
    }

    private void SetSceneUniforms(DrawList list, in CameraView camera, QualityLevel quality)
    {
        SetVec3(lit, litLoc.ViewPos, camera.Position);
        SetVec3(lit, litLoc.Ambient, list.Ambient);
        SetVec3(lit, litLoc.FogColor, list.Fog.Color);
        SetFloat(lit, litLoc.FogDensity, MathF.Max(0f, list.Fog.Density));

        int max = Math.Min(MaxShaderLights, Math.Max(0, quality.MaxPointLights));
        int count = LightPicker.PickNearest(list.Lights, camera.Position, chosenLights.AsSpan(0, max), lightScores.AsSpan(0, max));
        var all = list.Lights;
        for (int i = 0; i < count; i++)
        {
            var light = all[chosenLights[i]];
            lightPositions[i] = light.Position;
            lightColors[i] = new Vector4(light.Color * light.Intensity, light.Range);
        }

        SetInt(lit, litLoc.LightCount, count);
        if (count > 0)
        {
            fixed (Vector3* p = lightPositions)
            {
                Raylib.SetShaderValueV(lit, litLoc.LightPos, p, ShaderUniformDataType.Vec3, count);
            }

            fixed (Vector4* c = lightColors)
            {
                Raylib.SetShaderValueV(lit, litLoc.LightColor, c, ShaderUniformDataType.Vec4, count);
            }
        }

        var spot = list.Spot;
        bool spotOn = spot.Enabled && spot.Range > 0f && spot.Intensity > 0f;
        SetInt(lit, litLoc.SpotOn, spotOn ? 1 : 0);
        if (spotOn)
        {
            float half = Math.Clamp(spot.AngleDegrees, 1f, 179f) * 0.5f * MathF.PI / 180f;
            var dir = spot.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(spot.Direction) : camera.Forward;
            SetVec3(lit, litLoc.SpotPos, spot.Position);
            SetVec3(lit, litLoc.SpotDir, dir);
            SetVec4(lit, litLoc.SpotColor, new Vector4(spot.Color * spot.Intensity, spot.Range));
            SetVec2(lit, litLoc.SpotCone, new Vector2(MathF.Cos(half), MathF.Cos(half * 0.6f)));
        }

        SetInt(lit, litLoc.Shafts, quality.LightShafts ? 1 : 0);

        SetVec3(outline, outlineViewPos, camera.Position);
        SetVec3(outline, outlineFogColor, list.Fog.Color);
        SetFloat(outline, outlineFogDensity, MathF.Max(0f, list.Fog.Density));
    }

    private void DrawOpaque(DrawList list)
    {
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Color.W >= 0.999f)
            {
                DrawLit(items[i]);
            }
        }
    }

    private void DrawTranslucent(DrawList list)
    {
        var items = list.Items;
        var eye = list.Camera.Position;
        int n = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Color.W < 0.999f && items[i].Color.W > 0f)
            {
                if (n == sortKeys.Length)
                {
                    Array.Resize(ref sortKeys, n * 2);
                    Array.Resize(ref sortIndices, n * 2);
                }

                sortKeys[n] = -Vector3.DistanceSquared(items[i].World.Translation, eye);
                sortIndices[n] = i;
                n++;
            }
        }

        if (n == 0)
        {
            return;
        }

        // Farthest first, without writing depth, so things behind still show through.
        Array.Sort(sortKeys, sortIndices, 0, n);
        Rlgl.DisableDepthMask();
        for (int k = 0; k < n; k++)
        {
            DrawLit(items[sortIndices[k]]);
        }

        Rlgl.EnableDepthMask();
    }

    private void DrawLit(in DrawItem item)
    {
        var color = item.Color;
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(color);
        bool textured = item.TextureId != 0 && Textures.TryGet(item.TextureId, out _);
        if (textured)
        {
            Textures.TryGet(item.TextureId, out var texture);
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        }
        else
        {
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        SetFloat(lit, litLoc.Emissive, MathF.Max(0f, item.Emissive));
        SetFloat(lit, litLoc.UvFlipY, textured ? 1f : 0f);
        bool flat = item.Kind is PrimitiveKind.Plane or PrimitiveKind.Quad;
        if (flat)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Raylib.DrawMesh(meshes[(int)item.Kind], litMaterial, Matrix4x4.Transpose(item.World));
        if (flat)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawOutlines(DrawList list, Vector3 eye, float fov, int screenHeight)
    {
        var items = list.Items;
        float pixelsToWorld = 2f * MathF.Tan(fov * 0.5f * MathF.PI / 180f) / Math.Max(1, screenHeight);
        bool any = false;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!item.Outline || item.OutlineWidth <= 0f || item.OutlineColor.W <= 0f)
            {
                continue;
            }

            if (!any)
            {
                // Inverted hull: only the enlarged shape's back faces show, as a rim around the object.
                Rlgl.SetCullFace(0);
                any = true;
            }

            float distance = MathF.Max(0.05f, Vector3.Distance(item.World.Translation, eye));
            float width = item.OutlineWidth * pixelsToWorld * distance;
            var world = OutlineHull.Expand(item.Kind, item.World, width, eye);
            outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(item.OutlineColor);
            bool flat = item.Kind is PrimitiveKind.Plane or PrimitiveKind.Quad;
            if (flat)
            {
                Rlgl.DisableBackfaceCulling();
            }

            Raylib.DrawMesh(meshes[(int)item.Kind], outlineMaterial, Matrix4x4.Transpose(world));
            if (flat)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }

        if (any)
        {
            Rlgl.SetCullFace(1);
        }
    }

    private RenderTexture2D PostProcess(in PostSettings settings, QualityLevel quality, float near, float far)
    {
        var output = history0;
        var previous = history1;
        bool blur = settings.MotionBlur && quality.AllowMotionBlur && historyValid;
        bool ao = settings.AmbientOcclusion && quality.AllowAmbientOcclusion && scene.HasDepthTexture;

        Raylib.BeginTextureMode(output);
        Raylib.BeginShaderMode(post);
        SetVec2(post, postTexel, new Vector2(1f / targetWidth, 1f / targetHeight));
        SetVec2(post, postNearFar, new Vector2(near, far));
        SetFloat(post, postExposure, float.IsFinite(settings.ExposureStops) ? settings.ExposureStops : 0f);
        SetFloat(post, postTemperature, float.IsFinite(settings.Temperature) ? settings.Temperature : 0f);
        SetFloat(post, postAo, ao ? Math.Clamp(settings.AmbientOcclusionIntensity, 0f, 4f) : 0f);
        SetFloat(post, postBlur, blur ? MotionBlurBlend : 0f);
        SetFloat(post, postVignette, Math.Clamp(settings.Vignette, 0f, 1f));
        Raylib.SetShaderValueTexture(post, postDepth, scene.Depth);
        Raylib.SetShaderValueTexture(post, postHistory, previous.Texture);
        DrawFullTarget(scene.Target.Texture, targetWidth, targetHeight);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        history0 = previous;
        history1 = output;
        historyValid = true;
        return output;
    }

    private void Present(RenderTexture2D image, bool antiAliasing, int screenW, int screenH)
    {
        if (antiAliasing)
        {
            Raylib.BeginShaderMode(fxaa);
            SetVec2(fxaa, fxaaTexel, new Vector2(1f / targetWidth, 1f / targetHeight));
        }

        DrawFullTarget(image.Texture, screenW, screenH);
        if (antiAliasing)
        {
            Raylib.EndShaderMode();
        }
    }

    // Render targets are stored bottom-up, so they are drawn with the source flipped.
    private static void DrawFullTarget(Texture2D texture, int width, int height) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);

    private void EnsureTargets(int width, int height)
    {
        if (width == targetWidth && height == targetHeight && scene.Target.Id != 0)
        {
            return;
        }

        ReleaseTargets();
        scene = SceneTarget.Create(width, height);
        if (!scene.HasDepthTexture)
        {
            log?.Invoke("Render: no depth texture for the scene target; ambient occlusion is off.");
        }

        history0 = Raylib.LoadRenderTexture(width, height);
        history1 = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(scene.Target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(history0.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(history1.Texture, TextureFilter.Bilinear);
        targetWidth = width;
        targetHeight = height;
        historyValid = false;
    }

    private void ReleaseTargets()
    {
        if (scene.Target.Id != 0)
        {
            scene.Release();
            Raylib.UnloadRenderTexture(history0);
            Raylib.UnloadRenderTexture(history1);
        }

        scene = default;
        targetWidth = 0;
        targetHeight = 0;
    }

    internal static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var t = data.TexCoords[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X;
            mesh.TexCoords[i * 2 + 1] = t.Y;
        }

        for (int i = 0; i < data.Indices.Count; i++)
        {
            mesh.Indices[i] = data.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Color ToColor(Vector4 c) => new(
        (byte)MathF.Round(Math.Clamp(c.X, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.Y, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.Z, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.W, 0f, 1f) * 255f));

    private static Color ToColor(Vector3 c) => ToColor(new Vector4(c, 1f));

    private static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);

    private static void SetInt(Shader s, int loc, int v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int);

    private static void SetVec2(Shader s, int loc, Vector2 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader s, int loc, Vector4 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);

    private readonly struct LitLocations
    {
        public readonly int ViewPos, Ambient, Emissive, UvFlipY, LightCount, LightPos, LightColor;
        public readonly int SpotOn, SpotPos, SpotDir, SpotColor, SpotCone, FogColor, FogDensity, Shafts;

        public LitLocations(Shader s)
        {
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            Ambient = Raylib.GetShaderLocation(s, "ambient");
            Emissive = Raylib.GetShaderLocation(s, "emissive");
            UvFlipY = Raylib.GetShaderLocation(s, "uvFlipY");
            LightCount = Raylib.GetShaderLocation(s, "lightCount");
            LightPos = Raylib.GetShaderLocation(s, "lightPos");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            SpotOn = Raylib.GetShaderLocation(s, "spotOn");
            SpotPos = Raylib.GetShaderLocation(s, "spotPos");
            SpotDir = Raylib.GetShaderLocation(s, "spotDir");
            SpotColor = Raylib.GetShaderLocation(s, "spotColor");
            SpotCone = Raylib.GetShaderLocation(s, "spotCone");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogDensity = Raylib.GetShaderLocation(s, "fogDensity");
            Shafts = Raylib.GetShaderLocation(s, "shafts");
        }
    }
}
