/*
 * Draws one frame from a draw list in a fixed sequence that Render drives. It settles sizes and
 * camera values, draws the flashlight's shadow depth if wanted, then fills the scene target with
 * opaque shapes, outlines and translucent shapes, and finally sends that image to the window
 * either through PostProcess and Present or straight through PresentGraded. The steps share state:
 * DrawShadow's result decides the flashlight mode that SetSceneUniforms stores, and DrawLit picks
 * its shader by that mode, so the uniforms must be set before anything lit is drawn. The frustum
 * taken at the start of the scene pass culls all three groups of shapes. Shader variants sit in
 * arrays indexed by small sums of flags, and a slot whose shader id is 0 has not been compiled
 * yet.
 */
using System.Globalization;
using System.Numerics;
using Overtime.Platform.Core;
using Raylib_cs;

namespace Overtime.Render;

/// <summary>
/// Draws a <see cref="DrawList"/> with raylib: the lit scene into an off-screen target at the quality level's
/// render scale, outlines, then grading and anti-aliasing onto the window, in one pass unless motion blur or
/// ambient occlusion needs the full post-processing pass. It fills the whole window, so nothing needs clearing
/// first. Create it after the window; call <see cref="Render"/> between BeginDrawing and EndDrawing, before any
/// overlay.
/// </summary>
public sealed unsafe class Renderer : IDisposable
{
    /// <summary>
    /// Sizes the four light buffers below. SetSceneUniforms caps the quality level's light count
    /// with it, so a level asking for 24 lights still gets 16.
    /// </summary>
    public const int MaxShaderLights = 16;

    /// <summary>
    /// The constructor builds meshes for kind values 0 to 6, and DrawShape indexes the mesh array
    /// by kind, so a new primitive kind needs this number raised as well.
    /// </summary>
    private const int KindCount = 7;
    internal const int SurfaceKinds = 3;

    private readonly Action<string>? _log;
    private readonly Mesh[] _meshes = new Mesh[KindCount];
    // Lit programs by surface (0 plain, 1 picture, 2 material) + 3 * spot mode (0 no flashlight, 1 flashlight,
    // 2 flashlight and shafts, 3 and 4 the same two with the flashlight's shadows; those compiled when first wanted).
    private readonly LitProgram[] _litPrograms = new LitProgram[SurfaceKinds * SpotModes];
    /// <summary>
    /// With three surfaces this makes 15 slots in the lit array. The constructor fills the first
    /// nine, and Lit fills the others on demand.
    /// </summary>
    private const int SpotModes = 5;
    private readonly Shader _depthOnly;
    private ShadowMap _shadow;
    /// <summary>
    /// Whether this frame has a usable shadow map. Render sets it before the scene pass, and it
    /// then decides the flashlight mode, the shadow uniforms and the binding of the map.
    /// </summary>
    private bool _shadowed;
    // Post programs by (occlusion ? 1 : 0) + (blur ? 2 : 0); the pass only runs when one of them is on.
    // With the film look (grain, fringes) at +4; those are compiled only when first wanted.
    private readonly ScreenProgram[] _postPrograms = new ScreenProgram[8];
    // Present programs by anti-aliasing off and on.
    // ... and with the film look at +2, likewise compiled when first wanted.
    private readonly ScreenProgram[] _presentPrograms = new ScreenProgram[4];
    private readonly Shader _outline;
    private readonly ScreenProgram _fxaa;
    private MeshPass _pass;
    /// <summary>
    /// The scene camera's view volume for this frame. DrawShadow runs before it is refreshed and
    /// therefore builds its own from the light.
    /// </summary>
    private ViewFrustum _frustum;
    private readonly int _outlineViewPos, _outlineFogColor, _outlineFogDensity;
    /// <summary>
    /// Written by SetSceneUniforms and read by DrawLit. Only the three programs of this mode
    /// receive the frame's uniforms, so drawing with another mode would use stale values.
    /// </summary>
    private int _spotMode;

    /// <summary>
    /// Indices into the draw list's lights. Only the first entries, up to the count the picker
    /// returns, belong to the current frame.
    /// </summary>
    private readonly int[] _chosenLights = new int[MaxShaderLights];
    private readonly float[] _lightScores = new float[MaxShaderLights];
    private readonly Vector3[] _lightPositions = new Vector3[MaxShaderLights];
    /// <summary>
    /// Colour times intensity in xyz and the light's range in w, in the same order as the
    /// positions.
    /// </summary>
    private readonly Vector4[] _lightColors = new Vector4[MaxShaderLights];
    /// <summary>
    /// Keys and indices are parallel arrays that are sorted together, one pair for translucent
    /// items and one for opaque. Entries past the current frame's count are leftovers.
    /// </summary>
    private float[] _sortKeys = new float[64];
    private int[] _sortIndices = new int[64];
    private float[] _opaqueKeys = new float[64];
    private int[] _opaqueIndices = new int[64];

    private SceneTarget _scene;
    /// <summary>
    /// The target that the next PostProcess call draws into. The two images swap places after each
    /// call, and they are either both loaded or both default.
    /// </summary>
    private RenderTexture2D _history0;
    private RenderTexture2D _history1;
    /// <summary>
    /// True only while the last frame went through PostProcess at the current target size. While it
    /// is false the blur amount is sent as 0, so an outdated previous camera cannot cause streaks.
    /// </summary>
    private bool _historyValid;

    // The camera of this frame and of the last, for the motion blur's streaks.
    private Matrix4x4 _frameViewProjection = Matrix4x4.Identity;
    private Matrix4x4 _previousViewProjection = Matrix4x4.Identity;

    /// <summary>
    /// Name and value pairs compiled into the post shader. The invariant culture matters because a
    /// decimal comma would not be valid shader source.
    /// </summary>
    private static readonly string BlurTaps = "TAPS " + MotionBlur.Taps.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// The format keeps at least one decimal, so a value of 1 is written as 1.0 and stays a
    /// floating-point literal in the shader. Digits past the fourth decimal are rounded off.
    /// </summary>
    private static readonly string BlurMaxStreak = "MAX_STREAK " + MotionBlur.MaxStreak.ToString("0.0###", CultureInfo.InvariantCulture);
    private int _targetWidth;
    private int _targetHeight;
    private bool _disposed;

    /// <param name="cacheDir">The per-user cache folder, for painted materials; null paints them every run.</param>
    public Renderer(Action<string>? log = null, string? cacheDir = null)
    {
        _log = log;
        Textures = new GameTextures();
        Materials = new MaterialBank(log, cacheDir);
        for (int k = 0; k < KindCount; k++)
        {
            _meshes[k] = Upload(MeshData.Build((PrimitiveKind)k));
        }

        // Covers surfaces 0 to 2 for modes 0 to 2, which are indices 0 to 8. The shadow modes, 9
        // to 14, keep a shader id of 0 until Lit is asked for them.
        for (int v = 0; v < SurfaceKinds * 3; v++)
        {
            _litPrograms[v] = new LitProgram(LitDefines(v));
        }

        _depthOnly = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);

        // Starts at 1 because variant 0 has neither occlusion nor blur, and Render does not call
        // PostProcess in that case.
        for (int v = 1; v < 4; v++)
        {
            _postPrograms[v] = new ScreenProgram(PostDefines(v));
        }

        _presentPrograms[0] = new ScreenProgram(PresentDefines(0));
        _presentPrograms[1] = new ScreenProgram(PresentDefines(1));
        _fxaa = new ScreenProgram(Shaders.FxaaFragment);
        // Shares the lit vertex shader, so outline hulls are transformed in the same way as the
        // shapes they surround.
        _outline = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.OutlineFragment);
        // Checks just the variants compiled above. The slice stops at nine because the remaining
        // lit slots are still default values, whose Valid is false and would fail the test.
        ShadersReady = Raylib.IsShaderValid(_outline) && _fxaa.Valid && _presentPrograms[0].Valid && _presentPrograms[1].Valid
            && _litPrograms.AsSpan(0, SurfaceKinds * 3).ToArray().All(p => p.Valid) && _postPrograms[1].Valid && _postPrograms[2].Valid && _postPrograms[3].Valid;
        if (!ShadersReady)
        {
            log?.Invoke("Render: a shader failed to compile; drawing falls back to raylib's default shader.");
        }

        // Locs points to native memory, so these writes reach the shader's own table even though
        // the field is readonly. They tell raylib where the model and normal matrices go.
        _outline.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_outline, "matModel");
        _outline.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_outline, "matNormal");
        _outlineViewPos = Raylib.GetShaderLocation(_outline, "viewPos");
        _outlineFogColor = Raylib.GetShaderLocation(_outline, "fogColor");
        _outlineFogDensity = Raylib.GetShaderLocation(_outline, "fogDensity");

    }

    /// <summary>The game-drawn textures that <see cref="DrawItem.TextureId"/> refers to.</summary>
    public GameTextures Textures { get; }

    /// <summary>The material pictures that <see cref="DrawItem.MaterialId"/> refers to.</summary>
    public MaterialBank Materials { get; }

    /// <summary>
    /// Settled once in the constructor. Variants compiled later do not change it, and Render does
    /// not consult it, so a caller that cares has to check it.
    /// </summary>
    public bool ShadersReady { get; }

    /// <summary>Index into the engine's <see cref="QualityLevels"/>; out-of-range values use the nearest level.</summary>
    public int QualityLevel { get; set; }

    /// <summary>The player's render scale, independent of the interface; 0 leaves it to the quality level.</summary>
    public float RenderScale { get; set; }

    /// <summary>Size of the off-screen scene target after the last <see cref="Render"/>.</summary>
    public (int Width, int Height) TargetSize => (_targetWidth, _targetHeight);

    /// <summary>Draws the frame onto the whole window. Allocates only when the window or the quality level changes size.</summary>
    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.ItemCount == 0)
        {
            // Nothing in 3D (a title card, a story screen): the background is the whole picture.
            Raylib.ClearBackground(ToColor(list.ClearColor));
            // The stored camera dates from before this frame, so the next 3D frame must not
            // measure motion against it.
            _historyValid = false;
            return;
        }

        var quality = QualityLevels.Get(QualityLevel);
        Materials.Smooth = quality.SmoothMaterials;
        int screenW = Math.Max(1, Raylib.GetRenderWidth());
        int screenH = Math.Max(1, Raylib.GetRenderHeight());
        // Zero, negative, NaN and values above 1 all fall back to the quality level's scale. A
        // scale of 0.5 on a 1920 by 1080 window gives a 960 by 540 target. The size is truncated
        // to whole pixels and kept at 1 or more, so a window reporting zero size still yields a
        // valid target.
        float scale = RenderScale is > 0f and <= 1f ? RenderScale : quality.RenderScale;
        EnsureTargets(Math.Max(1, (int)(screenW * scale)), Math.Max(1, (int)(screenH * scale)));

        var camera = list.Camera;
        // Unset camera values get usable defaults. NaN fails these comparisons too, so it also
        // ends up with the default instead of reaching the projection matrix.
        float near = camera.Near > 0f ? camera.Near : 0.05f;
        float far = camera.Far > near ? camera.Far : 200f;
        float fov = camera.FieldOfViewDegrees is > 0f and < 180f ? camera.FieldOfViewDegrees : 60f;
        // A default quaternion is all zeros and describes no direction, so it is replaced by the
        // identity before the forward and up vectors are read below.
        if (camera.Rotation.LengthSquared() < 1e-8f)
        {
            camera.Rotation = Quaternion.Identity;
        }

        // Must run before the scene target is opened, because the shadow depth is drawn in a pass
        // of its own. With the flashlight off or a map size of 0 the call is skipped and the frame
        // has no shadows.
        _shadowed = list.Spot.Lit && quality.ShadowMapSize > 0 && DrawShadow(list, quality.ShadowMapSize);

        Raylib.BeginTextureMode(_scene.Target);
        Raylib.ClearBackground(ToColor(list.ClearColor));
        // Has to precede BeginMode3D, which reads the clip planes when it builds the projection
        // matrix.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(new Camera3D(camera.Position, camera.Position + camera.Forward, camera.Up, fov, CameraProjection.Perspective));
        SetSceneUniforms(list, camera, quality);
        _pass.Begin();
        // Culling uses the matrix the pass draws with, so a shape is rejected against exactly the
        // view it would appear in.
        _frustum = ViewFrustum.From(_pass.ViewProjection);
        // The old matrix is saved before it is overwritten. The pair advances on each frame drawn
        // in 3D, whether or not blur is on, so it is ready when blur starts.
        _previousViewProjection = _frameViewProjection;
        _frameViewProjection = _pass.ViewProjection;
        if (_shadowed)
        {
            _shadow.Bind();
        }

        // Opaque shapes go first to fill the depth buffer that hides outlines and translucent
        // shapes behind them. Translucent shapes go last because they blend with whatever is
        // already in the target.
        DrawOpaque(list);
        DrawOutlines(list, camera.Position, fov, screenH);
        DrawTranslucent(list);
        _pass.End();
        if (_shadowed)
        {
            ShadowMap.Unbind();
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // 2D drawing is in screen units, which differ from framebuffer pixels on high-density displays.
        int windowW = Raylib.GetScreenWidth();
        int windowH = Raylib.GetScreenHeight();
        bool antiAliasing = list.Post.AntiAliasing && quality.AllowAntiAliasing;
        bool blur = list.Post.MotionBlur && quality.AllowMotionBlur;
        // Occlusion is computed from scene depth, so it is dropped when the target has no depth
        // texture to sample.
        bool ao = list.Post.AmbientOcclusion && quality.AllowAmbientOcclusion && _scene.HasDepthTexture;
        // With grain and colour fringes both at zero, the variant without the film code is used,
        // even on a level that allows the film look.
        bool film = quality.FilmLook && (list.Post.Grain > 0f || list.Post.ChromaticAberration > 0f);
        if (blur || ao)
        {
            var output = PostProcess(list.Post, ao, blur, film, near, far);
            Present(output, antiAliasing, windowW, windowH);
        }
        else
        {
            // Without blur or occlusion nothing needs the graded image kept, so grading rides on the last pass.
            PresentGraded(list.Post, antiAliasing, film, windowW, windowH);
            // PostProcess did not run, so when blur next comes on it starts with an amount of 0
            // for one frame.
            _historyValid = false;
        }
    }

    /// <summary>Stands in for <see cref="Render"/> on a frame whose picture something opaque hides entirely.</summary>
    public void Skip() => _historyValid = false;

    /// <summary>
    /// Frees GPU objects, so it has to run while the window and its graphics context still exist. A
    /// second call returns at once.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        ReleaseTargets();
        Textures.Dispose();
        Materials.Dispose();
        for (int k = 0; k < KindCount; k++)
        {
            Raylib.UnloadMesh(_meshes[k]);
        }

        Raylib.UnloadShader(_outline);
        Raylib.UnloadShader(_depthOnly);
        _shadow.Release();
        // Slots that were never asked for have a shader id of 0 and hold nothing to unload. The
        // same test guards the two loops below.
        foreach (var program in _litPrograms)
        {
            if (program.Shader.Id != 0)
            {
                Raylib.UnloadShader(program.Shader);
            }
        }

        foreach (var program in _postPrograms)
        {
            if (program.Shader.Id != 0)
            {
                Raylib.UnloadShader(program.Shader);
            }
        }

        foreach (var program in _presentPrograms)
        {
            if (program.Shader.Id != 0)
            {
                Raylib.UnloadShader(program.Shader);
            }
        }
        Raylib.UnloadShader(_fxaa.Shader);
    }

    /// <summary>The post pass's variant: bit 0 occlusion, bit 1 blur, bit 2 the film look.</summary>
    internal static string PostDefines(int variant) => Shaders.WithDefines(Shaders.PostFragment,
        (variant & 1) != 0 ? "OCCLUSION" : "NO_OCCLUSION", (variant & 2) != 0 ? "BLUR" : "NO_BLUR", (variant & 4) != 0 ? "FILM" : "NO_FILM", BlurTaps, BlurMaxStreak);

    /// <summary>The present pass's variant: bit 0 anti-aliasing, bit 1 the film look.</summary>
    internal static string PresentDefines(int variant) => Shaders.WithDefines(Shaders.PresentFragment,
        (variant & 1) != 0 ? "ANTI_ALIASING" : "NO_ANTI_ALIASING", (variant & 2) != 0 ? "FILM" : "NO_FILM");

    // A film-look variant is compiled the first time it is wanted (High quality with grain or fringes on).
    private ref readonly ScreenProgram PostProgram(int variant)
    {
        // An id of 0 marks a slot never compiled. When a compile fails, raylib hands back its
        // default shader with a non-zero id, so the compile is not repeated every frame. The
        // reference avoids copying a large struct.
        if (_postPrograms[variant].Shader.Id == 0)
        {
            _postPrograms[variant] = new ScreenProgram(PostDefines(variant));
        }

        return ref _postPrograms[variant];
    }

    /// <summary>
    /// Works like PostProgram, but on the four present variants, of which the constructor has
    /// already compiled 0 and 1.
    /// </summary>
    private ref readonly ScreenProgram PresentProgram(int variant)
    {
        if (_presentPrograms[variant].Shader.Id == 0)
        {
            _presentPrograms[variant] = new ScreenProgram(PresentDefines(variant));
        }

        return ref _presentPrograms[variant];
    }

    /// <summary>
    /// The lit shader's variant: surface (0 plain, 1 picture, 2 material) + 3 x (0 no flashlight, 1 flashlight,
    /// 2 flashlight with shafts, 3 flashlight with shadows, 4 flashlight with shafts and shadows).
    /// </summary>
    internal static string LitDefines(int variant)
    {
        // The remainder picks the surface and the quotient the flashlight mode. Variant 11 gives
        // 11 % 3 = 2, a material, and 11 / 3 = 3, so it is built with MATERIAL, SPOT and SHADOW.
        // The order must match the index sums in SetSceneUniforms and DrawLit.
        string textured = (variant % SurfaceKinds) switch { 1 => "TEXTURED", 2 => "MATERIAL", _ => "UNTEXTURED" };
        return (variant / SurfaceKinds) switch
        {
            0 => Shaders.WithDefines(Shaders.LitFragment, textured),
            1 => Shaders.WithDefines(Shaders.LitFragment, textured, "SPOT"),
            2 => Shaders.WithDefines(Shaders.LitFragment, textured, "SPOT", "SHAFTS"),
            3 => Shaders.WithDefines(Shaders.LitFragment, textured, "SPOT", "SHADOW"),
            _ => Shaders.WithDefines(Shaders.LitFragment, textured, "SPOT", "SHAFTS", "SHADOW"),
        };
    }

    /// <summary>How many lit variants there are: three surfaces by five flashlight modes.</summary>
    internal static int LitVariantCount => SurfaceKinds * SpotModes;

    // A shadow variant is compiled the first time it is wanted (Medium or High with the flashlight on).
    private ref readonly LitProgram Lit(int variant)
    {
        // SetSceneUniforms asks for all three surfaces of the frame's mode, so any compile happens
        // there, and DrawLit then finds its program ready.
        if (_litPrograms[variant].Shader.Id == 0)
        {
            _litPrograms[variant] = new LitProgram(LitDefines(variant));
        }

        return ref _litPrograms[variant];
    }

    // Depth from the flashlight, of every opaque shape its cone may reach. False when no shadow map can be made.
    private bool DrawShadow(DrawList list, int size)
    {
        // The map is rebuilt only when the quality level asks for another size. The old one is
        // released first because the field is about to be overwritten.
        if (_shadow.Size != size)
        {
            _shadow.Release();
            _shadow = ShadowMap.Create(size);
            if (!_shadow.Ready)
            {
                _log?.Invoke("Render: no shadow map for the flashlight; it lights without shadows.");
            }
        }

        if (!_shadow.Ready || !Raylib.IsShaderValid(_depthOnly))
        {
            return false;
        }

        _shadow.Begin(list.Spot, list.Camera.Forward);
        // The scene drawing later reuses this same pass object, so it must be ended here before
        // Render begins it again.
        _pass.Begin();
        var lightFrustum = ViewFrustum.From(_shadow.ViewProjection);
        _pass.Use(_depthOnly);
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            // Translucent shapes, such as one with alpha 0.5, and glowing shapes cast no shadow.
            if (items[i].Color.W < 0.999f || items[i].Emissive > 0f)
            {
                continue;
            }

            var (centre, extent) = DrawOrder.Bounds(items[i].Kind, items[i].World);
            // Tested against the light's own frustum, since a shape outside the camera's view can
            // still throw a shadow into it.
            if (lightFrustum.Sees(centre, extent))
            {
                DrawShape(items[i].Kind, items[i].World, Vector4.One);
            }
        }

        _pass.End();
        _shadow.End();
        return true;
    }

    private void SetSceneUniforms(DrawList list, in CameraView camera, QualityLevel quality)
    {
        // Limits the quality level's number to 0 through 16, so the spans passed to the picker
        // always fit their buffers.
        int max = Math.Min(MaxShaderLights, Math.Max(0, quality.MaxPointLights));
        int count = LightPicker.PickNearest(list.Lights, camera.Position, _chosenLights.AsSpan(0, max), _lightScores.AsSpan(0, max));
        var all = list.Lights;
        for (int i = 0; i < count; i++)
        {
            var light = all[_chosenLights[i]];
            _lightPositions[i] = light.Position;
            _lightColors[i] = new Vector4(light.Color * light.Intensity, light.Range);
        }

        var spot = list.Spot;
        bool spotOn = spot.Lit;
        // Yields the mode part of the variant index. Shafts with shadows give 2 + 2 = 4, shadows
        // alone 1 + 2 = 3, and a plain flashlight 1. A shadow map exists only when the flashlight
        // is lit, so mode 0 never has shadows.
        _spotMode = !spotOn ? 0 : (quality.LightShafts ? 2 : 1) + (_shadowed ? 2 : 0);
        // Uniform values stay with their program between draws. Setting them once for each surface
        // here leaves DrawLit only the values that differ by item.
        for (int surface = 0; surface < SurfaceKinds; surface++)
        {
            ref readonly var p = ref Lit(surface + (SurfaceKinds * _spotMode));
            var s = p.Shader;
            if (_shadowed)
            {
                // System.Numerics keeps translation in the last row, while raylib's matrix keeps
                // it in the last column, so the matrix is transposed on the way.
                Raylib.SetShaderValueMatrix(s, p.ShadowMatrix, Matrix4x4.Transpose(_shadow.ViewProjection));
                // The width of one shadow map texel in texture coordinates; a 1024 map gives about
                // 0.00098.
                SetFloat(s, p.ShadowTexel, 1f / _shadow.Size);
            }

            SetVec3(s, p.ViewPos, camera.Position);
            SetVec3(s, p.Ambient, list.Ambient);
            SetVec3(s, p.FogColor, list.Fog.Color);
            SetFloat(s, p.FogDensity, MathF.Max(0f, list.Fog.Density));
            SetFloat(s, p.Dust, Math.Clamp(list.Fog.Dust, 0f, 1f));
            // Wrapping at 1000 keeps the number small enough for fine steps in float precision:
            // 1234.5 becomes 234.5. A NaN or infinite time becomes 0.
            SetFloat(s, p.Time, float.IsFinite(list.Fog.Time) ? list.Fog.Time % 1000f : 0f);
            SetInt(s, p.LightCount, count);
            // With no lights the arrays are left as they were, and the count of 0 sent above
            // stands for the frame.
            if (count > 0)
            {
                fixed (Vector3* lp = _lightPositions)
                {
                    Raylib.SetShaderValueV(s, p.LightPos, lp, ShaderUniformDataType.Vec3, count);
                }

                fixed (Vector4* lc = _lightColors)
                {
                    Raylib.SetShaderValueV(s, p.LightColor, lc, ShaderUniformDataType.Vec4, count);
                }
            }

            if (spotOn)
            {
                SetVec3(s, p.SpotPos, spot.Position);
                SetVec3(s, p.SpotDir, spot.Axis(camera.Forward));
                SetVec4(s, p.SpotColor, new Vector4(spot.Color * spot.Intensity, spot.Range));
                SetVec2(s, p.SpotCone, spot.Cone);
            }
        }

        // The outline shader is a separate program, so it needs its own copy of the camera
        // position and fog for rims to fade like the scene.
        SetVec3(_outline, _outlineViewPos, camera.Position);
        SetVec3(_outline, _outlineFogColor, list.Fog.Color);
        SetFloat(_outline, _outlineFogDensity, MathF.Max(0f, list.Fog.Density));
    }

    private void DrawOpaque(DrawList list)
    {
        var items = list.Items;
        var eye = list.Camera.Position;
        Fit(ref _opaqueKeys, ref _opaqueIndices, items.Length);
        int n = 0;
        for (int i = 0; i < items.Length; i++)
        {
            // The 0.999 threshold is shared with DrawTranslucent, so no item is drawn by both.
            // Items with alpha 0 or below are drawn by neither.
            if (items[i].Color.W < 0.999f)
            {
                continue;
            }

            var (centre, extent) = DrawOrder.Bounds(items[i].Kind, items[i].World);
            if (_frustum.Sees(centre, extent))
            {
                // Measures to the bounding box and not to its centre, so a long wall or floor is
                // ordered by its nearest part.
                _opaqueKeys[n] = DrawOrder.DistanceSquaredToBox(centre, extent, eye);
                _opaqueIndices[n] = i;
                n++;
            }
        }

        // Nearest first: the depth test then turns away most hidden pixels before they are shaded, which is
        // most of the cost on a software rasteriser.
        Array.Sort(_opaqueKeys, _opaqueIndices, 0, n);
        for (int k = 0; k < n; k++)
        {
            DrawLit(items[_opaqueIndices[k]]);
        }
    }

    private void DrawTranslucent(DrawList list)
    {
        var items = list.Items;
        var eye = list.Camera.Position;
        Fit(ref _sortKeys, ref _sortIndices, items.Length);
        int n = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Color.W < 0.999f && items[i].Color.W > 0f && Seen(items[i]))
            {
                // The sort is ascending, so the squared distance is negated to bring the farthest
                // item first. Distances 3 and 5 become -9 and -25, and -25 sorts ahead.
                _sortKeys[n] = -Vector3.DistanceSquared(items[i].World.Translation, eye);
                _sortIndices[n] = i;
                n++;
            }
        }

        if (n == 0)
        {
            return;
        }

        // Farthest first, without writing depth, so things behind still show through.
        Array.Sort(_sortKeys, _sortIndices, 0, n);
        Rlgl.DisableDepthMask();
        for (int k = 0; k < n; k++)
        {
            DrawLit(items[_sortIndices[k]]);
        }

        // Must be switched back on, because later opaque drawing needs depth writes and clearing
        // the depth buffer obeys this mask as well.
        Rlgl.EnableDepthMask();
    }

    // Room for every item at once: the arrays grow with the draw list (a new scene), never in the middle of one
    // because more of it came into view.
    private static void Fit(ref float[] keys, ref int[] indices, int count)
    {
        // Both arrays are replaced together, so checking one length is enough. From 64 entries,
        // 100 items give 128 and 300 items give 300. Old contents are not copied because each
        // caller refills the arrays from the start.
        if (keys.Length < count)
        {
            int size = Math.Max(count, keys.Length * 2);
            keys = new float[size];
            indices = new int[size];
        }
    }

    /// <summary>
    /// The frustum test for outlines and translucent items. DrawOpaque does its own because it also
    /// needs the bounds for its sort key.
    /// </summary>
    private bool Seen(in DrawItem item)
    {
        var (centre, extent) = DrawOrder.Bounds(item.Kind, item.World);
        return _frustum.Sees(centre, extent);
    }

    private void DrawLit(in DrawItem item)
    {
        uint textureId = 0;
        int surface = 0;
        float uvScale = 1f;
        // A texture wins over a material. If its lookup fails the material is tried next, and if
        // that is missing too the item is drawn plain with surface 0.
        if (item.TextureId != 0 && Textures.TryGet(item.TextureId, out var texture))
        {
            textureId = texture.Id;
            surface = 1;
        }
        else if (item.MaterialId != 0 && Materials.TryGet(item.MaterialId, out var material, out uvScale))
        {
            textureId = material.Id;
            surface = 2;
        }

        // Uses the same index sum as SetSceneUniforms, so the program chosen here already holds
        // this frame's camera, fog and lights.
        ref readonly var program = ref Lit(surface + (SurfaceKinds * _spotMode));
        _pass.Use(program.Shader);
        _pass.Texture(textureId);
        float emissive = MathF.Max(0f, item.Emissive);
        // Rlgl.SetUniform writes to whichever program is active, so this has to come after the
        // pass has switched to the item's shader.
        Rlgl.SetUniform(program.Emissive, &emissive, (int)ShaderUniformDataType.Float, 1);
        if (surface == 2)
        {
            // Tells the shader whether the shape is round, as a float of 1 or 0. It is sent with
            // the scale for each material item, since the previous item may have left other values
            // in the program.
            float curved = MaterialProjection.IsRound(item.Kind) ? 1f : 0f;
            Rlgl.SetUniform(program.UvScale, &uvScale, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(program.UvCurved, &curved, (int)ShaderUniformDataType.Float, 1);
        }

        DrawShape(item.Kind, item.World, item.Color);
    }

    private void DrawShape(PrimitiveKind kind, in Matrix4x4 world, Vector4 color)
    {
        // Planes and quads have no thickness, so culling is off while they are drawn and they show
        // from both sides. It goes back on straight after because the other kinds rely on it.
        bool flat = kind is PrimitiveKind.Plane or PrimitiveKind.Quad;
        if (flat)
        {
            Rlgl.DisableBackfaceCulling();
        }

        _pass.Draw(_meshes[(int)kind], world, Vector4.Clamp(color, Vector4.Zero, Vector4.One));
        if (flat)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawOutlines(DrawList list, Vector3 eye, float fov, int screenHeight)
    {
        var items = list.Items;
        // World size of one window pixel at distance 1. A 60 degree view 1080 pixels high gives 2
        // x tan(30°) / 1080, about 0.00107, so a 3 pixel outline at distance 10 is about 0.032
        // units wide. The window's height is used and not the target's, so the width on screen
        // does not change with the render scale.
        float pixelsToWorld = 2f * MathF.Tan(fov * 0.5f * MathF.PI / 180f) / Math.Max(1, screenHeight);
        bool any = false;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!item.Outline || item.OutlineWidth <= 0f || item.OutlineColor.W <= 0f || !Seen(item))
            {
                continue;
            }

            if (!any)
            {
                // Inverted hull: only the enlarged shape's back faces show, as a rim around the object.
                Rlgl.SetCullFace(0);
                any = true;
            }

            // The floor of 0.05 keeps the outline from shrinking to nothing when the eye is at the
            // object's origin.
            float distance = MathF.Max(0.05f, Vector3.Distance(item.World.Translation, eye));
            float width = item.OutlineWidth * pixelsToWorld * distance;
            var world = OutlineHull.Expand(item.Kind, item.World, width, eye);
            _pass.Use(_outline);
            DrawShape(item.Kind, world, item.OutlineColor);
        }

        if (any)
        {
            // Returns to culling back faces, which the translucent shapes drawn next depend on. If
            // no outline was drawn, the setting was never changed.
            Rlgl.SetCullFace(1);
        }
    }

    private RenderTexture2D PostProcess(in PostSettings settings, bool ao, bool blur, bool film, float near, float far)
    {
        if (_history0.Id == 0)
        {
            // Made when blur or occlusion is first wanted: most scenes never ask, and these are two more
            // full-size images.
            _history0 = ColorTarget.Load(_targetWidth, _targetHeight);
            _history1 = ColorTarget.Load(_targetWidth, _targetHeight);
            Raylib.SetTextureFilter(_history0.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_history1.Texture, TextureFilter.Bilinear);
            _historyValid = false;
        }

        var output = _history0;
        var previous = _history1;
        // The index adds the flags, so blur and film without occlusion give 0 + 2 + 4 = 6. At
        // least one of occlusion and blur is on here, so slots 0 and 4 are not reached.
        ref readonly var p = ref PostProgram((ao ? 1 : 0) + (blur ? 2 : 0) + (film ? 4 : 0));
        var post = p.Shader;

        Raylib.BeginTextureMode(output);
        Raylib.BeginShaderMode(post);
        SetVec2(post, p.Texel, new Vector2(1f / _targetWidth, 1f / _targetHeight));
        SetVec2(post, p.NearFar, new Vector2(near, far));
        SetGrading(p, settings);
        SetFloat(post, p.AoIntensity, Math.Clamp(settings.AmbientOcclusionIntensity, 0f, 4f));
        // The first frame after blur comes on has no earlier camera to measure the motion against.
        SetFloat(post, p.BlurAmount, _historyValid ? MotionBlur.Shutter : 0f);
        // Built from this frame's and the last frame's camera matrices, then transposed for raylib
        // in the same way as the shadow matrix.
        Raylib.SetShaderValueMatrix(post, p.Reprojection, Matrix4x4.Transpose(MotionBlur.Reprojection(_frameViewProjection, _previousViewProjection)));
        // Raylib remembers an extra texture only for the current batch, so it is set inside shader
        // mode, just before the draw that samples it.
        Raylib.SetShaderValueTexture(post, p.DepthTex, _scene.Depth);
        DrawFullTarget(_scene.Target.Texture, _targetWidth, _targetHeight);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        // Swaps the pair so the next call draws into the other image. The one just drawn stays
        // intact for Present.
        _history0 = previous;
        _history1 = output;
        _historyValid = true;
        return output;
    }

    /// <summary>
    /// Used by both routes to the window, so the picture is graded from the same values whether or
    /// not the post pass runs. Where finiteness is checked, a bad number becomes a neutral one: 0
    /// for exposure and temperature, 1 for gamma and saturation. A gamma of 0 or below also becomes
    /// 1, and a saturation of 5 is cut to 3.
    /// </summary>
    internal static void SetGrading(in ScreenProgram p, in PostSettings settings)
    {
        SetFloat(p.Shader, p.Exposure, float.IsFinite(settings.ExposureStops) ? settings.ExposureStops : 0f);
        SetFloat(p.Shader, p.Temperature, float.IsFinite(settings.Temperature) ? settings.Temperature : 0f);
        SetFloat(p.Shader, p.Vignette, Math.Clamp(settings.Vignette, 0f, 1f));
        SetFloat(p.Shader, p.Gamma, float.IsFinite(settings.Gamma) && settings.Gamma > 0f ? settings.Gamma : 1f);
        SetVec3(p.Shader, p.Tint, Vector3.Clamp(settings.Tint, Vector3.Zero, new Vector3(4f)));
        SetFloat(p.Shader, p.Saturation, float.IsFinite(settings.Saturation) ? Math.Clamp(settings.Saturation, 0f, 3f) : 1f);
        SetFloat(p.Shader, p.Grain, Math.Clamp(settings.Grain, 0f, 1f));
        SetFloat(p.Shader, p.Aberration, Math.Clamp(settings.ChromaticAberration, 0f, 1f));
        SetFloat(p.Shader, p.Time, float.IsFinite(settings.Time) ? settings.Time % 1000f : 0f);
    }

    /// <summary>
    /// Grades, optionally smooths and scales the scene to the window in a single draw.
    /// </summary>
    private void PresentGraded(in PostSettings settings, bool antiAliasing, bool film, int screenW, int screenH)
    {
        ref readonly var p = ref PresentProgram((antiAliasing ? 1 : 0) + (film ? 2 : 0));
        Raylib.BeginShaderMode(p.Shader);
        // The step between neighbouring pixels of the scene image being sampled, not of the
        // window, which may have a different size.
        SetVec2(p.Shader, p.Texel, new Vector2(1f / _targetWidth, 1f / _targetHeight));
        SetGrading(p, settings);
        DrawFullTarget(_scene.Target.Texture, screenW, screenH);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// The image arrives already graded from PostProcess, so this only scales it to the window,
    /// through the anti-aliasing shader when that is wanted.
    /// </summary>
    private void Present(RenderTexture2D image, bool antiAliasing, int screenW, int screenH)
    {
        if (antiAliasing)
        {
            Raylib.BeginShaderMode(_fxaa.Shader);
            SetVec2(_fxaa.Shader, _fxaa.Texel, new Vector2(1f / _targetWidth, 1f / _targetHeight));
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
        // The usual case of an unchanged size ends here, so GPU images are recreated only when the
        // window or the render scale changes.
        if (width == _targetWidth && height == _targetHeight && _scene.Target.Id != 0)
        {
            return;
        }

        // Also drops the history images, which PostProcess then loads again at the new size. It
        // zeroes the stored size, so the new one must be written after this call.
        ReleaseTargets();
        _scene = SceneTarget.Create(width, height);
        if (!_scene.HasDepthTexture)
        {
            _log?.Invoke("Render: no depth texture for the scene target; ambient occlusion is off.");
        }

        Raylib.SetTextureFilter(_scene.Target.Texture, TextureFilter.Bilinear);
        _targetWidth = width;
        _targetHeight = height;
        _historyValid = false;
    }

    private void ReleaseTargets()
    {
        if (_scene.Target.Id != 0)
        {
            _scene.Release();
        }

        // The two history images are loaded and released as a pair, so testing one id covers both.
        // Resetting the fields to default lets this method run again without unloading anything
        // twice.
        if (_history0.Id != 0)
        {
            Raylib.UnloadRenderTexture(_history0);
            Raylib.UnloadRenderTexture(_history1);
            _history0 = default;
            _history1 = default;
        }

        _scene = default;
        _targetWidth = 0;
        _targetHeight = 0;
    }

    /// <summary>
    /// Copies the managed mesh data into native arrays and sends it to the GPU. It needs an open
    /// window. The caller owns the result and must release it with UnloadMesh.
    /// </summary>
    internal static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        // Allocated with raylib's own allocator because UnloadMesh later frees these arrays with
        // the matching call.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 2 * sizeof(float)));
        // Indices are 16 bits wide, so a single mesh can address at most 65536 vertices. Raylib
        // uploads three indices per triangle, so the triangle count must agree with the length of
        // this list.
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var t = data.TexCoords[i];
            // Components are packed without gaps: vertex 2 fills position and normal floats 6 to 8
            // and texture floats 4 and 5.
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

        // Passed by reference so raylib can store its buffer ids in the struct before it is
        // returned. False asks for static buffers, as the shapes do not change afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Clamping first keeps values outside 0 to 1 from wrapping in the byte cast: 1.2 becomes 255,
    /// not a small number. A value of 0.5 rounds to 128.
    /// </summary>
    private static Color ToColor(Vector4 c) => new(
        (byte)MathF.Round(Math.Clamp(c.X, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.Y, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.Z, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.W, 0f, 1f) * 255f));

    private static Color ToColor(Vector3 c) => ToColor(new Vector4(c, 1f));

    /// <summary>
    /// The value is a by-value parameter on the stack, so its address can be passed without
    /// pinning. The four setters below work the same way.
    /// </summary>
    private static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);

    private static void SetInt(Shader s, int loc, int v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int);

    private static void SetVec2(Shader s, int loc, Vector2 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader s, int loc, Vector4 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);

    /// <summary>One compiled variant of the lit shader and where its uniforms are.</summary>
    private readonly struct LitProgram
    {
        public readonly Shader Shader;
        public readonly bool Valid;
        public readonly int ViewPos, Ambient, Emissive, LightCount, LightPos, LightColor;
        /// <summary>
        /// A variant compiled without a feature lacks that feature's uniforms. Their locations are
        /// then -1, and setting them has no effect, so callers need not know which variant they
        /// hold.
        /// </summary>
        public readonly int SpotPos, SpotDir, SpotColor, SpotCone, FogColor, FogDensity, UvScale, UvCurved, Dust, Time, ShadowMatrix, ShadowTexel;

        public LitProgram(string fragment)
        {
            var s = Raylib.LoadShaderFromMemory(Shaders.LitVertex, fragment);
            Valid = Raylib.IsShaderValid(s);
            // Written through the native pointer, so the table is updated for each copy of the
            // shader struct, including the one stored in the field.
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(s, "matModel");
            s.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(s, "matNormal");
            Shader = s;
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            Ambient = Raylib.GetShaderLocation(s, "ambient");
            Emissive = Raylib.GetShaderLocation(s, "emissive");
            LightCount = Raylib.GetShaderLocation(s, "lightCount");
            LightPos = Raylib.GetShaderLocation(s, "lightPos");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            SpotPos = Raylib.GetShaderLocation(s, "spotPos");
            SpotDir = Raylib.GetShaderLocation(s, "spotDir");
            SpotColor = Raylib.GetShaderLocation(s, "spotColor");
            SpotCone = Raylib.GetShaderLocation(s, "spotCone");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogDensity = Raylib.GetShaderLocation(s, "fogDensity");
            UvScale = Raylib.GetShaderLocation(s, "uvScale");
            UvCurved = Raylib.GetShaderLocation(s, "uvCurved");
            Dust = Raylib.GetShaderLocation(s, "dust");
            Time = Raylib.GetShaderLocation(s, "time");
            ShadowMatrix = Raylib.GetShaderLocation(s, "shadowMatrix");
            ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
            // Points the shadow sampler at texture unit 1, leaving unit 0 for the surface picture.
            // It has to agree with the unit ShadowMap.Bind uses. The setting stays with the
            // program, so once is enough, and variants without shadows have no such uniform and
            // skip it.
            int shadowSlot = 1;
            int shadowMap = Raylib.GetShaderLocation(s, "shadowMap");
            if (shadowMap >= 0)
            {
                Raylib.SetShaderValue(s, shadowMap, &shadowSlot, ShaderUniformDataType.Sampler2D);
            }
        }
    }

    /// <summary>A full-screen pass's shader and where its uniforms are (a missing one is -1 and is ignored).</summary>
    internal readonly struct ScreenProgram
    {
        public readonly Shader Shader;
        public readonly bool Valid;
        public readonly int Texel, NearFar, Exposure, Temperature, Vignette, AoIntensity, BlurAmount, DepthTex, Reprojection;
        public readonly int Tint, Saturation, Grain, Aberration, Time, Gamma;

        /// <summary>
        /// The post, present and anti-aliasing shaders all go through this constructor with the
        /// same list of names, so one struct serves them all and each fills in only the locations
        /// its source uses.
        /// </summary>
        public ScreenProgram(string fragment)
        {
            var s = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, fragment);
            Valid = Raylib.IsShaderValid(s);
            Shader = s;
            Texel = Raylib.GetShaderLocation(s, "texel");
            NearFar = Raylib.GetShaderLocation(s, "nearFar");
            Exposure = Raylib.GetShaderLocation(s, "exposure");
            Temperature = Raylib.GetShaderLocation(s, "temperature");
            Vignette = Raylib.GetShaderLocation(s, "vignette");
            Gamma = Raylib.GetShaderLocation(s, "gamma");
            AoIntensity = Raylib.GetShaderLocation(s, "aoIntensity");
            BlurAmount = Raylib.GetShaderLocation(s, "blurAmount");
            DepthTex = Raylib.GetShaderLocation(s, "depthTex");
            Reprojection = Raylib.GetShaderLocation(s, "reprojection");
            Tint = Raylib.GetShaderLocation(s, "tint");
            Saturation = Raylib.GetShaderLocation(s, "saturation");
            Grain = Raylib.GetShaderLocation(s, "grain");
            Aberration = Raylib.GetShaderLocation(s, "aberration");
            Time = Raylib.GetShaderLocation(s, "time");
        }
    }
}
