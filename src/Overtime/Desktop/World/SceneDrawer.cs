using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Effects;
using Overtime.Platform.Options;
using Overtime.Platform.Particles;
using Overtime.Platform.Rendering;
using Overtime.Render;

namespace Overtime.Desktop.World;

/// <summary>Game-drawn textures for shapes that name one.</summary>
public interface IShapeTextures
{
    /// <summary>The texture id for the shape's <see cref="Shape.Texture"/>, or 0 to draw it in its flat colour.</summary>
    int TextureFor(Shape shape);
}

/// <summary>
/// Fills the renderer's draw list from the current scene: shapes, lamps, the flashlight, particles, outlines,
/// the look of the air and the post-processing of the live volume. The lists of components it walks are kept
/// per scene and rebuilt only when the scene or its content changes, so a steady frame allocates nothing.
/// </summary>
public sealed class SceneDrawer
{
    /// <summary>Particles beyond this many in one frame are not drawn.</summary>
    public const int MaxParticles = 4000;

    private const float OutlineReferenceHeight = 720f;
    private const float FilmGrain = 0.5f;
    private const float FilmFringes = 0.5f;

    private readonly List<Shape> _shapes = [];
    private readonly List<Outline?> _outlines = [];
    private readonly List<int> _materialIds = [];
    private readonly List<LampFlicker?> _shapeFlickers = [];
    private readonly List<LampFlicker?> _lightFlickers = [];
    private readonly List<string> _materialNames = [];
    private readonly SetDressing _dressing = new();
    // Each shape's material, settled once per scene: a mid-scene rebuild of the lists then allocates nothing.
    private readonly Dictionary<Shape, (string Name, int Id)> _materialOf = new(ReferenceEqualityComparer.Instance);
    private Scene? _materialScene;
    private readonly List<Light> _lights = [];
    private readonly List<ParticleEmitter> _emitters = [];
    private readonly List<PostVolume> _volumes = [];
    private readonly List<SceneObject> _objects = [];
    private Scene? _scene;
    private int _version;

    /// <summary>Where shapes' material names become ids; none draws every shape in its plain colour.</summary>
    public IShapeMaterials? Materials { get; set; }

    /// <summary>Colour of particles at birth; they fade out over their life.</summary>
    public Vector4 ParticleColor { get; set; } = new(0.85f, 0.93f, 1f, 0.55f);

    /// <summary>The touch controls hide while the scene's object of this name is inactive; none: always shown.</summary>
    public string? TouchControlsObject { get; init; }

    /// <summary>The scene's <see cref="TouchControlsObject"/>, if it has one.</summary>
    public SceneObject? TouchControls { get; private set; }

    /// <summary>How often the cached lists were rebuilt.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Shapes in the cached list, drawn or not.</summary>
    public int ShapeCount => _shapes.Count;

    /// <summary>Clears <paramref name="list"/> and fills it for one frame. <paramref name="renderHeight"/> sizes outlines.</summary>
    public void Build(Scene scene, DrawList list, IShapeTextures? textures, float renderHeight)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(list);
        Refresh(scene);
        list.Clear();

        var look = scene.Look;
        list.Ambient = look.Ambient;
        float density = float.IsFinite(look.FogDensity) ? MathF.Max(0f, look.FogDensity) : 0f;
        float now = (float)scene.Engine.Time.Now;
        list.Fog = new FogSettings { Color = look.FogColor, Density = density, Dust = look.Dust, Time = now };
        // Far things fade into the fog, so a background of another colour would show a seam.
        list.ClearColor = density > 0f ? look.FogColor : look.Background;

        var camera = scene.MainCamera;
        if (camera is not null)
        {
            var t = camera.Transform;
            list.Camera = WorldSpace.Camera(t.Position, t.Rotation, camera.ViewAngle, camera.NearClip, camera.FarClip);
        }
        else
        {
            list.Camera = WorldSpace.Camera(Vector3.Zero, Quaternion.Identity, 60f, 0.05f, 300f);
        }

        AddShapes(list, textures, renderHeight);
        _dressing.AddTo(list);
        AddLights(list, list.Camera.Position);
        AddParticles(list);
        list.Post = Post(camera);
        Grade(ref list.Post, look, scene.Engine.Options, now);
    }

    /// <summary>True when the touch controls may show: the scene has no <see cref="TouchControlsObject"/>, or it is active.</summary>
    public bool TouchControlsShown => TouchControls is not { } c || (!c.IsDestroyed && c.ActiveInHierarchy);

    private void Refresh(Scene scene)
    {
        if (ReferenceEquals(scene, _scene) && scene.ContentVersion == _version)
        {
            return;
        }
        _scene = scene;
        _version = scene.ContentVersion;
        Rebuilds++;
        _shapes.Clear();
        _outlines.Clear();
        _lights.Clear();
        _emitters.Clear();
        _volumes.Clear();
        scene.FindAll(_shapes);
        scene.FindAll(_lights);
        scene.FindAll(_emitters);
        scene.FindAll(_volumes);
        for (int i = 0; i < _shapes.Count; i++)
        {
            _outlines.Add(OutlineAbove(_shapes[i].Owner));
        }
        ResolveMaterials(scene);
        _shapeFlickers.Clear();
        _lightFlickers.Clear();
        for (int i = 0; i < _shapes.Count; i++)
        {
            _shapeFlickers.Add(LampFlicker.Above(_shapes[i].Owner));
        }
        for (int i = 0; i < _lights.Count; i++)
        {
            _lightFlickers.Add(LampFlicker.Above(_lights[i].Owner));
        }
        TouchControls = null;
        if (TouchControlsObject is null)
        {
            return;
        }
        scene.AllObjects(_objects);
        for (int i = 0; i < _objects.Count; i++)
        {
            if (_objects[i].Name == TouchControlsObject)
            {
                TouchControls = _objects[i];
                break;
            }
        }
        _objects.Clear();
    }

    // Every shape's material is settled when the lists are, so a frame only reads an id; a shape keeps the
    // material it was first given for the rest of its scene.
    private void ResolveMaterials(Scene scene)
    {
        if (!ReferenceEquals(scene, _materialScene))
        {
            _materialScene = scene;
            _materialOf.Clear();
        }
        _materialIds.Clear();
        _materialNames.Clear();
        bool added = false;
        for (int i = 0; i < _shapes.Count; i++)
        {
            if (_materialOf.TryGetValue(_shapes[i], out var known))
            {
                _materialNames.Add(known.Name);
                continue;
            }
            _materialNames.Add(MaterialRules.For(_shapes[i], scene.Look));
            added = true;
        }
        if (added)
        {
            Materials?.Prepare(_materialNames);
        }
        for (int i = 0; i < _shapes.Count; i++)
        {
            if (!_materialOf.TryGetValue(_shapes[i], out var known))
            {
                known = (_materialNames[i], Materials?.Find(_materialNames[i]) ?? 0);
                _materialOf[_shapes[i]] = known;
            }
            _materialIds.Add(known.Id);
        }
        _dressing.Rebuild(_shapes, _materialNames, Materials);
    }

    // An outline marks an object and everything under it, as a highlighted prop is often several shapes.
    private static Outline? OutlineAbove(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var outline = o.GetComponent<Outline>();
            if (outline is not null)
            {
                return outline;
            }
        }
        return null;
    }

    private void AddShapes(DrawList list, IShapeTextures? textures, float renderHeight)
    {
        float outlineScale = renderHeight > 0f ? renderHeight / OutlineReferenceHeight : 1f;
        for (int i = 0; i < _shapes.Count; i++)
        {
            var shape = _shapes[i];
            if (!shape.IsActiveAndEnabled || shape.Color.W <= 0f)
            {
                continue;
            }
            var world = WorldSpace.ShapeWorld(shape.Primitive, shape.Offset, shape.Size, shape.Transform.WorldMatrix);
            ref var item = ref list.Add(WorldSpace.Kind(shape.Primitive), world, shape.Color, MathF.Max(0f, shape.Emission));
            item.MaterialId = _materialIds[i];
            if (_shapeFlickers[i] is { IsDestroyed: false } flicker)
            {
                item.Emissive *= flicker.Value;
            }
            if (textures is not null && shape.Texture.Length > 0)
            {
                item.TextureId = textures.TextureFor(shape);
                if (item.TextureId != 0)
                {
                    // The picture carries its own colours; the shape keeps only its opacity.
                    item.Color = new Vector4(1f, 1f, 1f, shape.Color.W);
                }
            }
            var outline = _outlines[i];
            if (outline is not null && !outline.IsDestroyed && outline.IsDrawn)
            {
                item.Outline = true;
                item.OutlineColor = outline.Color;
                item.OutlineWidth = MathF.Max(0f, outline.Width) * outlineScale;
            }
        }
    }

    private void AddLights(DrawList list, Vector3 eye)
    {
        Light? spot = null;
        float spotDistance = float.MaxValue;
        for (int i = 0; i < _lights.Count; i++)
        {
            var light = _lights[i];
            if (!light.IsActiveAndEnabled)
            {
                continue;
            }
            var position = WorldSpace.Point(light.Transform.Position);
            if (light.Kind == LightKind.Point)
            {
                float intensity = _lightFlickers[i] is { IsDestroyed: false } flicker ? light.Intensity * flicker.Value : light.Intensity;
                list.AddLight(new PointLight(position, light.Color, light.Range, intensity));
                continue;
            }
            // One spot light reaches the shader: the one nearest the eye, which is the flashlight in play.
            float d = Vector3.DistanceSquared(position, eye);
            if (d < spotDistance)
            {
                spot = light;
                spotDistance = d;
            }
        }
        if (spot is not null)
        {
            list.Spot = new SpotLight
            {
                Enabled = true,
                Position = WorldSpace.Point(spot.Transform.Position),
                Direction = WorldSpace.Direction(spot.Transform.Forward),
                AngleDegrees = spot.SpotAngle,
                Color = spot.Color,
                Range = spot.Range,
                Intensity = spot.Intensity,
            };
        }
    }

    private void AddParticles(DrawList list)
    {
        int budget = MaxParticles;
        var baseColor = ParticleColor;
        for (int e = 0; e < _emitters.Count && budget > 0; e++)
        {
            var emitter = _emitters[e];
            if (!emitter.IsActiveAndEnabled)
            {
                continue;
            }
            var particles = emitter.Particles;
            var birth = emitter.Color ?? baseColor;
            for (int i = 0; i < particles.Length && budget > 0; i++)
            {
                ref readonly var p = ref particles[i];
                if (!(p.Size > 0f))
                {
                    continue;
                }
                var color = birth;
                color.W *= 1f - Math.Clamp(p.Progress, 0f, 1f);
                if (color.W <= 0.004f)
                {
                    continue;
                }
                var world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(WorldSpace.Point(p.Position));
                list.Add(PrimitiveKind.Sphere, world, color, 0.3f);
                budget--;
            }
        }
    }

    // The room's own grading on top of its volume's, and the film look the player chose.
    private static void Grade(ref PostSettings post, SceneLook look, GameOptions options, float now)
    {
        post.ExposureStops += float.IsFinite(look.Exposure) ? look.Exposure : 0f;
        post.Tint = look.Tint;
        post.Saturation = look.Saturation;
        post.Vignette = options.IsOn(Option.Vignette) ? post.Vignette : 0f;
        post.Grain = options.IsOn(Option.FilmGrain) ? FilmGrain : 0f;
        post.ChromaticAberration = options.IsOn(Option.ChromaticAberration) ? FilmFringes : 0f;
        post.Time = now;
    }

    private PostSettings Post(Camera? camera)
    {
        var post = PostSettings.Neutral;
        PostVolume? best = null;
        for (int i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            if (v.IsActiveAndEnabled && (best is null || v.Priority > best.Priority))
            {
                best = v;
            }
        }
        var profile = best?.Profile;
        if (profile is not null)
        {
            if (profile.AmbientOcclusion is { } ao)
            {
                post.AmbientOcclusion = ao.Active;
                post.AmbientOcclusionIntensity = float.IsFinite(ao.Intensity) ? MathF.Max(0f, ao.Intensity) : 0f;
            }
            post.MotionBlur = profile.MotionBlur is { Active: true };
            if (profile.ColorGrading is { Active: true } grading)
            {
                post.ExposureStops = grading.PostExposure;
                post.Temperature = grading.Temperature;
            }
        }
        var effects = camera?.Owner.GetComponent<CameraEffects>();
        post.AntiAliasing = effects is { IsActiveAndEnabled: true, AntiAliasing: AntiAliasing.Temporal };
        return post;
    }
}
