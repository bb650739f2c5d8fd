/*
 * Checks how SceneDrawer turns a live engine scene into the renderer's DrawList: camera, shapes,
 * lights, fog, post settings and particles. Draw builds a one-scene engine, steps it once and
 * fills a list; many tests then change the scene and call Build again with the same drawer and
 * list. Engine and renderer differ in the direction of z, so expected positions and directions
 * pass through Mirror. The drawer keeps what it found in the scene between builds, so later tests
 * check when that is refreshed and that a steady frame allocates no memory. FakeTextures stands in
 * for the texture source.
 */
using System.Numerics;
using Overtime.Desktop.World;
using Overtime.Platform.Core;
using Overtime.Platform.Effects;
using Overtime.Platform.Particles;
using Overtime.Platform.Rendering;
using Overtime.Render;
using Overtime.Tests.Core;

namespace Overtime.Tests.App;

[Collection(Overtime.Tests.Performance.RunsAlone.Name)]
public class SceneDrawerTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Turns an engine vector into the renderer's space by flipping z, so (1, 3, 2) becomes (1, 3,
    /// -2). Doing it twice gives the vector back.
    /// </summary>
    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Compares by distance, with room for the rounding that rotations and matrix products bring.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The drawer is told this name and looks the object up by it; the touch controls test creates
    /// an object of the same name.
    /// </summary>
    private const string TouchControlsObject = "ControllerCanvas";

    /// <summary>
    /// Steps the engine once before building, so tests see the scene as it stands after its first
    /// frame. The drawer and list are returned for further builds; 720 is the screen height.
    /// </summary>
    private static (Engine Engine, SceneDrawer Drawer, DrawList List) Draw(Action<Scene> build, IShapeTextures? textures = null)
    {
        var engine = CoreFixture.Single(build);
        engine.Step(CoreFixture.Frame);
        var drawer = new SceneDrawer { TouchControlsObject = TouchControlsObject };
        var list = new DrawList();
        drawer.Build(engine.Scene, list, textures, 720f);
        return (engine, drawer, list);
    }

    /// <summary>
    /// The position is local, so under a parent it is relative to that parent. The default grey is
    /// opaque, since a fully clear shape would not be drawn.
    /// </summary>
    private static Shape AddShape(Scene s, string name, Primitive primitive, Vector3 position, Vector4? color = null, SceneObject? parent = null)
    {
        var obj = s.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        var shape = obj.AddComponent<Shape>();
        shape.Primitive = primitive;
        shape.Color = color ?? new Vector4(0.5f, 0.5f, 0.5f, 1f);
        return shape;
    }

    private static Camera AddCamera(Scene s, Vector3 position, Quaternion rotation)
    {
        var obj = s.CreateObject("Camera");
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// No turn, pitch alone, yaw alone, both, and all three with roll, so a wrong sign on any axis
    /// shows up.
    /// </summary>
    public static TheoryData<Vector3> Rotations() => new()
    {
        new Vector3(0f, 0f, 0f),
        new Vector3(20f, 0f, 0f),
        new Vector3(0f, 90f, 0f),
        new Vector3(-35f, 140f, 0f),
        new Vector3(10f, -60f, 25f),
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void The_view_looks_where_the_engine_camera_looks_with_its_right_on_the_right(Vector3 euler)
    {
        var rotation = MathUtil.FromEulerDegrees(euler);
        var (engine, _, list) = Draw(s =>
        {
            var cam = AddCamera(s, new Vector3(1f, 2f, 3f), rotation);
            // Values picked for this test, so that fixed numbers in the drawer could not pass for
            // copied ones.
            cam.FieldOfView = 70f;
            cam.NearClip = 0.1f;
            cam.FarClip = 90f;
        });
        var t = engine.Scene.MainCamera!.Transform;
        var view = list.Camera;

        Near(Mirror(t.Position), view.Position);
        Near(Mirror(t.Forward), view.Forward);
        Near(Mirror(t.Up), view.Up);
        // The renderer's camera right is Forward x Up in its right-handed space; it must be the engine's right.
        Near(Mirror(t.Right), Vector3.Cross(view.Forward, view.Up));
        Assert.Equal(70f, view.FieldOfViewDegrees);
        Assert.Equal(0.1f, view.Near);
        Assert.Equal(90f, view.Far);
    }

    [Fact]
    public void The_camera_activated_last_draws()
    {
        var (engine, drawer, list) = Draw(s =>
        {
            AddCamera(s, new Vector3(0f, 1f, 0f), Quaternion.Identity);
            AddCamera(s, new Vector3(5f, 1f, 0f), Quaternion.Identity);
        });
        // Both cameras are live; the second was created later and so wins.
        Near(new Vector3(5f, 1f, 0f), list.Camera.Position);

        // Switching the winner off hands the view back to the first camera, and the next build
        // shows it without an engine step.
        engine.Scene.Roots[1].SetActive(false);
        drawer.Build(engine.Scene, list, null, 720f);
        Near(new Vector3(0f, 1f, 0f), list.Camera.Position);
    }

    /// <summary>
    /// Cylinder and capsule reach y = 1 in the renderer's unit shape but 0.5 in the engine's, so
    /// their height must be halved. Points with a depth change the sign of z.
    /// </summary>
    public static TheoryData<Primitive, PrimitiveKind, Vector3, Vector3> Corners() => new()
    {
        // Renderer's unit shape corner -> the engine point it must land on (both before the object's transform).
        { Primitive.Box, PrimitiveKind.Box, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, 0.5f, -0.5f) },
        { Primitive.Cylinder, PrimitiveKind.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0f, 0.5f, 0f) },
        { Primitive.Capsule, PrimitiveKind.Capsule, new Vector3(0f, -1f, 0f), new Vector3(0f, -0.5f, 0f) },
        { Primitive.Sphere, PrimitiveKind.Sphere, new Vector3(0f, 0f, 0.5f), new Vector3(0f, 0f, -0.5f) },
        { Primitive.Quad, PrimitiveKind.Quad, new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) },
        { Primitive.Plane, PrimitiveKind.Plane, new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, -0.5f) },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Shapes_are_placed_by_their_object_offset_and_size_with_engine_unit_sizes(Primitive primitive, PrimitiveKind kind, Vector3 rendererUnit, Vector3 engineUnit)
    {
        var (engine, _, list) = Draw(s =>
        {
            var parent = s.CreateObject("Parent");
            // A moved and turned parent with an uneven scale below it makes a wrong order of
            // transforms visible.
            parent.Transform.LocalPosition = new Vector3(2f, 0f, 4f);
            parent.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 30f, 0f));
            var shape = AddShape(s, "Shape", primitive, new Vector3(0f, 1f, 0f), parent: parent);
            shape.Owner.Transform.LocalScale = new Vector3(2f, 3f, 1.5f);
            shape.Offset = new Vector3(0.1f, 0.2f, 0.3f);
            shape.Size = new Vector3(1f, 2f, 0.5f);
        });
        var item = Assert.Single(list.Items.ToArray());
        Assert.Equal(kind, item.Kind);
        var shapeObj = engine.Scene.Find("Parent/Shape")!;
        var shapeComp = shapeObj.GetComponent<Shape>()!;
        // Offset and size apply inside the object, before its own scale and its parents. For the
        // box corner that is (0.1, 0.2, 0.3) + (0.5, 0.5, -0.5) * (1, 2, 0.5) = (0.6, 1.2, 0.05),
        // which the scale makes (1.2, 3.6, 0.075).
        var expected = shapeObj.Transform.TransformPoint(shapeComp.Offset + (engineUnit * shapeComp.Size));
        Near(Mirror(expected), Vector3.Transform(rendererUnit, item.World));
        // Mirrored on both sides: still a proper transform, so the renderer's culling keeps the outside faces.
        Assert.True(item.World.GetDeterminant() > 0f);
    }

    [Fact]
    public void Hidden_disabled_and_clear_shapes_are_not_drawn()
    {
        var (_, _, list) = Draw(s =>
        {
            AddShape(s, "Shown", Primitive.Box, Vector3.Zero);
            AddShape(s, "Inactive", Primitive.Box, Vector3.Zero).Owner.SetActive(false);
            AddShape(s, "Disabled", Primitive.Box, Vector3.Zero).Enabled = false;
            AddShape(s, "Clear", Primitive.Box, Vector3.Zero, new Vector4(1f, 1f, 1f, 0f));
            var parent = s.CreateObject("Off");
            AddShape(s, "UnderInactive", Primitive.Box, Vector3.Zero, parent: parent);
            // The child is itself still active; it must vanish because its parent is off.
            parent.SetActive(false);
        });
        // Of the five shapes just "Shown" is left. "Clear" drops out because its opacity is 0.
        Assert.Equal(1, list.ItemCount);
    }

    [Fact]
    public void Colour_and_glow_are_copied_and_a_game_texture_keeps_only_the_opacity()
    {
        var textures = new FakeTextures();
        var (_, _, list) = Draw(
            s =>
            {
                var plain = AddShape(s, "Plain", Primitive.Box, Vector3.Zero, new Vector4(0.2f, 0.4f, 0.6f, 1f));
                plain.Emission = 1.5f;
                var sign = AddShape(s, "Sign", Primitive.Quad, Vector3.Zero, new Vector4(1f, 0.5f, 0f, 0.8f));
                sign.Texture = "sign";
                sign.Text = "STAFF ONLY";
                var unknown = AddShape(s, "Odd", Primitive.Quad, Vector3.Zero, new Vector4(0.3f, 0.3f, 0.3f, 1f));
                unknown.Texture = "nothing";
            },
            textures);
        var items = list.Items.ToArray();
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), items[0].Color);
        Assert.Equal(1.5f, items[0].Emissive);
        // Id 0 means no texture.
        Assert.Equal(0, items[0].TextureId);
        Assert.Equal(7, items[1].TextureId);
        // The texture brings its own colours, so the orange tint is replaced by white and just the
        // 0.8 opacity is kept.
        Assert.Equal(new Vector4(1f, 1f, 1f, 0.8f), items[1].Color);
        // A texture name that yields no id leaves the shape with its plain colour.
        Assert.Equal(0, items[2].TextureId);
        Assert.Equal(new Vector4(0.3f, 0.3f, 0.3f, 1f), items[2].Color);
        // The shape without a texture name is not asked about, and the unknown one is asked about
        // once in this build.
        Assert.Equal(["sign:STAFF ONLY", "nothing:"], textures.Asked);
    }

    [Fact]
    public void An_outline_marks_its_object_and_everything_under_it_while_enabled()
    {
        // Declared outside the callback so that the test can switch the outline off later.
        Outline? outline = null;
        var (engine, drawer, list) = Draw(s =>
        {
            var prop = s.CreateObject("Prop");
            outline = prop.AddComponent<Outline>();
            outline.Color = new Vector4(1f, 0.8f, 0.2f, 1f);
            outline.Width = 3f;
            AddShape(s, "Body", Primitive.Box, Vector3.Zero, parent: prop);
            AddShape(s, "Lid", Primitive.Box, Vector3.UnitY, parent: prop);
            AddShape(s, "Wall", Primitive.Box, Vector3.UnitX);
        });
        // Built again at a height of 1080: the width of 3 is meant for 720 lines, so it grows to 3
        // * 1080 / 720 = 4.5.
        drawer.Build(engine.Scene, list, null, 1080f);
        var items = list.Items.ToArray();
        Assert.True(items[0].Outline && items[1].Outline);
        // The wall is not under the outlined object and stays unmarked.
        Assert.False(items[2].Outline);
        Assert.Equal(new Vector4(1f, 0.8f, 0.2f, 1f), items[0].OutlineColor);
        Assert.Equal(4.5f, items[0].OutlineWidth, 3);

        outline!.Enabled = false;
        // Enabled is read on each build, so no engine step is needed.
        drawer.Build(engine.Scene, list, null, 1080f);
        Assert.DoesNotContain(list.Items.ToArray(), i => i.Outline);
    }

    [Fact]
    public void Point_lights_are_listed_and_the_spot_nearest_the_eye_is_the_flashlight()
    {
        var (_, _, list) = Draw(s =>
        {
            AddCamera(s, Vector3.Zero, Quaternion.Identity);
            var lamp = s.CreateObject("Lamp");
            lamp.Transform.LocalPosition = new Vector3(1f, 3f, 2f);
            var l = lamp.AddComponent<Light>();
            l.Color = new Vector3(1f, 0.5f, 0.25f);
            l.Range = 7f;
            l.Intensity = 2f;
            var off = s.CreateObject("OffLamp").AddComponent<Light>();
            off.Enabled = false;
            var far = s.CreateObject("FarSpot");
            // This spot is 30 m from the eye and the torch 0.3 m, so the torch must win although
            // it was created later.
            far.Transform.LocalPosition = new Vector3(0f, 0f, 30f);
            far.AddComponent<Light>().Kind = LightKind.Spot;
            var torch = s.CreateObject("Torch");
            torch.Transform.LocalPosition = new Vector3(0.2f, -0.2f, 0.1f);
            torch.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(10f, 20f, 0f));
            var spot = torch.AddComponent<Light>();
            spot.Kind = LightKind.Spot;
            spot.SpotAngle = 40f;
            spot.Range = 15f;
            spot.Intensity = 1.3f;
        });
        // Of the four lights one is left here: the disabled lamp is dropped and spots do not go
        // into the point light list.
        var light = Assert.Single(list.Lights.ToArray());
        Near(new Vector3(1f, 3f, -2f), light.Position);
        Assert.Equal(new Vector3(1f, 0.5f, 0.25f), light.Color);
        Assert.Equal(7f, light.Range);
        Assert.Equal(2f, light.Intensity);

        Assert.True(list.Spot.Enabled);
        Near(new Vector3(0.2f, -0.2f, -0.1f), list.Spot.Position);
        // A spot shines along its object's own +z axis, turned by the object's rotation and then
        // mirrored.
        Near(Mirror(Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(new Vector3(10f, 20f, 0f)))), list.Spot.Direction);
        Assert.Equal(40f, list.Spot.AngleDegrees);
        Assert.Equal(15f, list.Spot.Range);
    }

    [Fact]
    public void No_spot_light_leaves_the_flashlight_off()
    {
        // A scene without a camera or any light must still build.
        var (_, _, list) = Draw(s => AddShape(s, "Box", Primitive.Box, Vector3.Zero));
        Assert.False(list.Spot.Enabled);
    }

    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0f, false)]
    public void Fog_and_ambient_come_from_the_scene_look_and_fog_hides_the_background(float density, bool foggy)
    {
        var (_, _, list) = Draw(s =>
        {
            s.Look.Ambient = new Vector3(0.1f, 0.2f, 0.3f);
            s.Look.FogColor = new Vector3(0.05f, 0.06f, 0.07f);
            s.Look.FogDensity = density;
            s.Look.Background = new Vector3(0.5f, 0.5f, 0.9f);
        });
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), list.Ambient);
        Assert.Equal(density, list.Fog.Density);
        Assert.Equal(new Vector3(0.05f, 0.06f, 0.07f), list.Fog.Color);
        // With any fog the clear colour becomes the fog colour, so empty distance matches fogged
        // objects; at density 0 the scene's background is used.
        Assert.Equal(foggy ? new Vector3(0.05f, 0.06f, 0.07f) : new Vector3(0.5f, 0.5f, 0.9f), list.ClearColor);
    }

    [Fact]
    public void Post_settings_follow_the_live_volume_of_highest_priority_and_the_camera_layer()
    {
        PostVolume? low = null, high = null;
        CameraEffects? effects = null;
        var (_, drawer, list) = Draw(s =>
        {
            var cam = AddCamera(s, Vector3.Zero, Quaternion.Identity);
            effects = cam.Owner.AddComponent<CameraEffects>();
            effects.AntiAliasing = AntiAliasing.Temporal;
            low = s.CreateObject("Low").AddComponent<PostVolume>();
            low.Profile.MotionBlur.Active = true;
            high = s.CreateObject("High").AddComponent<PostVolume>();
            // The other volume keeps its default priority, which is lower than 5.
            high.Priority = 5;
            high.Profile.AmbientOcclusion.Active = true;
            high.Profile.AmbientOcclusion.Intensity = 1.7f;
            high.Profile.ColorGrading.PostExposure = -0.5f;
            high.Profile.ColorGrading.Temperature = 30f;
        });
        var post = list.Post;
        Assert.True(post.AmbientOcclusion);
        Assert.Equal(1.7f, post.AmbientOcclusionIntensity);
        // Volumes are not blended: the low one has motion blur on, but the high one alone decides.
        Assert.False(post.MotionBlur);
        Assert.Equal(-0.5f, post.ExposureStops);
        Assert.Equal(30f, post.Temperature);
        // Antialiasing comes from the effects on the camera, not from a volume.
        Assert.True(post.AntiAliasing);

        high!.Owner.SetActive(false);
        effects!.AntiAliasing = AntiAliasing.None;
        // With the high volume inactive the low one takes over completely, and its motion blur now
        // shows.
        drawer.Build(low!.Scene, list, null, 720f);
        Assert.True(list.Post.MotionBlur);
        Assert.False(list.Post.AmbientOcclusion);
        Assert.False(list.Post.AntiAliasing);

        // An inactive grading block counts as neutral, so the exposure of 2 set next must not get
        // through.
        low.Profile.ColorGrading.Active = false;
        low.Profile.ColorGrading.PostExposure = 2f;
        drawer.Build(low.Scene, list, null, 720f);
        Assert.Equal(0f, list.Post.ExposureStops);
    }

    [Fact]
    public void Live_particles_are_drawn_as_small_spheres_that_fade_with_age()
    {
        ParticleEmitter? emitter = null;
        var (engine, drawer, list) = Draw(s =>
        {
            var obj = s.CreateObject("Bubbles");
            obj.Transform.LocalPosition = new Vector3(0f, 1f, 2f);
            emitter = obj.AddComponent<ParticleEmitter>();
            // Neither automatic start nor steady emission, so Play's single burst gives exactly
            // five particles, and with speed 0 they stay at the emitter.
            emitter.PlayOnStart = false;
            emitter.EmissionRate = 0f;
            emitter.BurstCount = 5;
            emitter.StartSize = 0.4f;
            emitter.StartSpeed = 0f;
            emitter.StartLifetime = 2f;
        });
        Assert.Equal(0, list.ItemCount);

        emitter!.Play();
        // No engine step lies between Play and this build, so the burst must exist as soon as Play
        // returns.
        drawer.Build(engine.Scene, list, null, 720f);
        var items = list.Items.ToArray();
        Assert.Equal(5, items.Length);
        Assert.All(items, i => Assert.Equal(PrimitiveKind.Sphere, i.Kind));
        Near(new Vector3(0f, 1f, -2f), items[0].World.Translation);
        // The unit sphere is one across, so the matrix scale equals the particle's start size.
        Assert.Equal(0.4f, items[0].World.M11, 3);
        float young = items[0].Color.W;

        for (int i = 0; i < 60; i++)
        {
            engine.Step(CoreFixture.Frame);
        }
        drawer.Build(engine.Scene, list, null, 720f);
        // The particles must still be alive here; otherwise the fade check below would have
        // nothing to read.
        Assert.Equal(5, list.ItemCount);
        Assert.True(list.Items[0].Color.W < young * 0.6f);
    }

    [Fact]
    public void The_lists_are_kept_until_the_scene_content_changes()
    {
        var (engine, drawer, list) = Draw(s => AddShape(s, "A", Primitive.Box, Vector3.Zero));
        // Rebuilds counts how often the drawer collected the scene's contents anew; the first
        // build is one.
        Assert.Equal(1, drawer.Rebuilds);
        for (int i = 0; i < 5; i++)
        {
            engine.Step(CoreFixture.Frame);
            drawer.Build(engine.Scene, list, null, 720f);
        }
        // Engine steps that add or remove nothing must not cause another collection.
        Assert.Equal(1, drawer.Rebuilds);

        var b = AddShape(engine.Scene, "B", Primitive.Sphere, Vector3.One);
        drawer.Build(engine.Scene, list, null, 720f);
        Assert.Equal(2, drawer.Rebuilds);
        Assert.Equal(2, list.ItemCount);

        b.Owner.Destroy();
        // The step lets the removal take effect before the next build; the test promises nothing
        // about a build right after Destroy.
        engine.Step(CoreFixture.Frame);
        drawer.Build(engine.Scene, list, null, 720f);
        Assert.Equal(1, list.ItemCount);

        // A component added to an object that already exists counts too.
        engine.Scene.Find("A")!.AddComponent<Light>();
        drawer.Build(engine.Scene, list, null, 720f);
        Assert.Equal(1, list.LightCount);
    }

    [Fact]
    public void A_new_scene_is_drawn_from_its_own_objects()
    {
        var engine = CoreFixture.Engine(
            ("One", s => AddShape(s, "A", Primitive.Box, Vector3.Zero)),
            ("Two", s =>
            {
                AddShape(s, "B", Primitive.Box, Vector3.Zero);
                AddShape(s, "C", Primitive.Box, Vector3.Zero);
            }));
        engine.Scenes.LoadNow("One");
        // One drawer and one list serve both scenes, so whatever was kept from the first must be
        // dropped when the second is loaded.
        var drawer = new SceneDrawer();
        var list = new DrawList();
        drawer.Build(engine.Scene, list, null, 720f);
        Assert.Equal(1, list.ItemCount);

        engine.Scenes.LoadNow("Two");
        drawer.Build(engine.Scene, list, null, 720f);
        // Two, not three: the shape of scene "One" must not linger.
        Assert.Equal(2, list.ItemCount);
    }

    [Fact]
    public void The_touch_controls_follow_the_controller_canvas_when_the_scene_has_one()
    {
        var (engine, drawer, list) = Draw(s =>
        {
            var ui = s.CreateObject("UI");
            s.CreateObject(TouchControlsObject, ui);
        });
        Assert.True(drawer.TouchControlsShown);
        // The canvas itself stays active; switching off its parent is enough to hide the controls.
        engine.Scene.Find("UI")!.SetActive(false);
        // Read without another Build, so the property follows the live object.
        Assert.False(drawer.TouchControlsShown);

        var (_, bare, _) = Draw(s => s.CreateObject("Nothing"));
        // A scene with no such object leaves the touch controls shown.
        Assert.True(bare.TouchControlsShown);
        _ = list;
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var textures = new FakeTextures();
        var (engine, drawer, list) = Draw(
            s =>
            {
                AddCamera(s, Vector3.Zero, Quaternion.Identity).Owner.AddComponent<CameraEffects>();
                s.CreateObject("Volume").AddComponent<PostVolume>();
                // The shapes run through the six primitives in turn, and every fiftieth, six in
                // all, also has a texture and an outline, so these paths are measured too.
                for (int i = 0; i < 300; i++)
                {
                    var shape = AddShape(s, "S" + i, (Primitive)(i % 6), new Vector3(i, 0f, 0f));
                    if (i % 50 == 0)
                    {
                        shape.Texture = "sign";
                        shape.Owner.AddComponent<Outline>();
                    }
                }
                for (int i = 0; i < 10; i++)
                {
                    s.CreateObject("L" + i).AddComponent<Light>().Kind = i == 0 ? LightKind.Spot : LightKind.Point;
                }
                var bubbles = s.CreateObject("Bubbles").AddComponent<ParticleEmitter>();
                bubbles.EmissionRate = 100f;
            },
            textures);
        // Recording would build strings and grow a list inside the fake, and those bytes would
        // count against the drawer.
        textures.Record = false;
        // Warm-up builds let lists and buffers reach their final size before the measurement
        // starts.
        for (int i = 0; i < 3; i++)
        {
            drawer.Build(engine.Scene, list, textures, 720f);
        }
        // The counter covers this thread alone, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            drawer.Build(engine.Scene, list, textures, 720f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // More than the 300 shapes, which shows that live particles were part of the measured
        // builds.
        Assert.True(list.ItemCount > 300);
    }

    /// <summary>
    /// Knows a single texture, "sign" with id 7, and answers 0 for other names. While Record is on
    /// it notes each request as "texture:text", so a shape without text gives "nothing:".
    /// </summary>
    private sealed class FakeTextures : IShapeTextures
    {
        public List<string> Asked { get; } = [];

        public bool Record { get; set; } = true;

        public int TextureFor(Shape shape)
        {
            if (Record)
            {
                Asked.Add(shape.Texture + ":" + shape.Text);
            }
            return shape.Texture == "sign" ? 7 : 0;
        }
    }
}
