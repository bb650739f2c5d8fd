/*
 * Checks how sounds are placed around a listener: loudness by distance, the balance between the
 * ears, muffling by walls, room reverb, group volumes and the floor under a point. The first tests
 * call SpatialMath directly with a fixed pose. The later ones build a scene through CoreFixture,
 * mostly by way of the nested World, and move objects or switch them on between frames.
 * World.Frames steps the engine and then updates the mixer's scape, so results are read after both
 * have run.
 */
using System.Numerics;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;
using Overtime.Tests.Core;

namespace Overtime.Tests.Audio;

public class SoundScapeTests
{
    /// <summary>
    /// The listener stands at the origin with +x to the right, so a source at negative x belongs to
    /// the left ear.
    /// </summary>
    private static readonly ListenerPose Ears = new(Vector3.Zero, Vector3.UnitX);

    /// <summary>
    /// The rows sit on both edges as well as beyond them: exactly at near the gain is still 1,
    /// exactly at far it is already 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 20f, 1f)]
    [InlineData(2f, 2f, 20f, 1f)]
    [InlineData(20f, 2f, 20f, 0f)]
    [InlineData(50f, 2f, 20f, 0f)]
    // Bad data: far inside near still falls to silence past both.
    [InlineData(10f, 5f, 1f, 0f)]
    public void Attenuation_is_full_within_near_and_silent_from_far(float distance, float near, float far, float expected)
    {
        Assert.Equal(expected, SpatialMath.Attenuation(distance, near, far), 4);
    }

    [Fact]
    public void Attenuation_falls_steadily_between_near_and_far()
    {
        float last = 1f;
        // Starts half a metre past near, because the gain at near equals the starting value of 1
        // and would fail the strict comparison.
        for (float d = 2.5f; d < 20f; d += 0.5f)
        {
            float g = SpatialMath.Attenuation(d, 2f, 20f);
            Assert.True(g < last, $"at {d}: {g} after {last}");
            last = g;
        }
    }

    /// <summary>
    /// The sources lie about 4 to 5 m away, inside the near distance of 10, so distance takes
    /// nothing off and the ear on the source side is expected at full gain. The third row is mostly
    /// along z and a little to the left, which must still be enough to tip the balance.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, true)]
    [InlineData(5f, 0f, false)]
    [InlineData(-1f, -4f, true)]
    public void The_ear_on_the_source_side_hears_it_louder_and_brighter(float x, float z, bool left)
    {
        var p = SpatialMath.Place(Ears, new Vector3(x, 0f, z), 10f, 30f, occlusion: 0f);
        float near = left ? p.GainLeft : p.GainRight;
        float far = left ? p.GainRight : p.GainLeft;
        Assert.Equal(1f, near, 4);
        // The far ear keeps at least 0.3, so a sound to one side does not vanish from the other.
        Assert.True(far < near && far >= 0.3f, $"far ear {far}");
        Assert.True((left ? p.CutoffRight : p.CutoffLeft) < (left ? p.CutoffLeft : p.CutoffRight));
    }

    [Fact]
    public void A_sound_at_the_ears_is_in_the_middle_and_a_flat_one_untouched()
    {
        // One centimetre off centre is not exactly the middle, so the gains are compared to one
        // decimal place.
        var at = SpatialMath.Place(Ears, new Vector3(0.01f, 0f, 0f), 1f, 10f, 0f);
        Assert.Equal(at.GainLeft, at.GainRight, 1);
        Assert.Equal(SoundPlacement.Flat, SpatialMath.Flat(0f));
    }

    [Fact]
    public void A_wall_takes_a_sound_down_and_cuts_its_top()
    {
        // At 5 m the source is within near, and the two calls differ in the last argument, the
        // occlusion, so any change comes from the wall.
        var clear = SpatialMath.Place(Ears, new Vector3(0f, 0f, 5f), 10f, 30f, 0f);
        var walled = SpatialMath.Place(Ears, new Vector3(0f, 0f, 5f), 10f, 30f, 1f);
        Assert.True(walled.GainLeft < clear.GainLeft * 0.5f);
        Assert.True(walled.CutoffLeft < 1000f);
        Assert.Equal(SoundPlacement.OpenCutoff, clear.CutoffLeft);
    }

    /// <summary>
    /// A scene with a camera for ears, a row of looping sources, a wall that starts switched off
    /// and two zones of different size, shared by the tests that need several frames.
    /// </summary>
    private sealed class World
    {
        public World(int sources = 1)
        {
            Engine = CoreFixture.Single(s =>
            {
                s.CreateObject("Ears").AddComponent<Camera>();
                for (int i = 0; i < sources; i++)
                {
                    // The sources stand at z = 6, 7 and so on, all beyond the wall at z = 3, so
                    // switching that on blocks the line from the origin to each of them. None is
                    // playing until a test calls Play.
                    var obj = s.CreateObject("S" + i);
                    obj.Transform.Position = new Vector3(0f, 0f, 6f + i);
                    var src = obj.AddComponent<SoundSource>();
                    src.Clip = "machine";
                    src.Positional = true;
                    src.Loop = true;
                }
                var wall = s.CreateObject("Wall");
                wall.Transform.Position = new Vector3(0f, 0f, 3f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.2f);
                wall.SetActive(false);
                var small = s.CreateObject("Restroom");
                small.Transform.Position = new Vector3(0f, 0f, 0f);
                var z = small.AddComponent<SoundZone>();
                z.Reverb = RoomReverb.SmallTiled;
                z.Floor = FloorSurface.Tile;
                // Reaches 1.5 m from its centre at the origin, while the hall reaches 20 m along x
                // and z, so a listener at the origin is inside both.
                z.Size = new Vector3(3f, 3f, 3f);
                var big = s.CreateObject("Hall");
                var h = big.AddComponent<SoundZone>();
                h.Reverb = RoomReverb.Warehouse;
                h.Floor = FloorSurface.Concrete;
                h.Size = new Vector3(40f, 10f, 40f);
            });
            Engine.Audio.Clips.Register("machine", 4f, 44100, SoundGroup.Effects, positional: true);
            Mixer = Engine.Audio;
        }

        public Engine Engine { get; }

        public SoundMixer Mixer { get; }

        public SceneObject Ears => Engine.Scene.Find("Ears")!;

        /// <summary>
        /// Keep the order: the scape is worked out from the scene as the step leaves it. A test
        /// that moves an object has to run at least one frame before it reads a placement.
        /// </summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Engine.Step(CoreFixture.Frame);
                Mixer.UpdateScape(Engine.Scene, CoreFixture.Frame);
            }
        }
    }

    [Fact]
    public void The_smallest_zone_holding_the_listener_sets_the_room_and_its_reverb_crossfades_in()
    {
        var w = new World();
        w.Frames(1);
        Assert.Equal("Restroom", w.Mixer.Scape.Room!.Owner.Name);

        // The crossfade counted at 60 frames a second, with one frame more so that rounding down
        // cannot stop it just short.
        w.Frames((int)(SoundScape.CrossfadeSeconds * 60f) + 1);
        Assert.Equal(ReverbSettings.Of(RoomReverb.SmallTiled), w.Mixer.Scape.Reverb);

        // Eight metres along z is outside the restroom and inside the hall. The room changes on
        // the next frame, while the reverb is still on its way.
        w.Ears.Transform.Position = new Vector3(0f, 0f, 8f);
        w.Frames(1);
        Assert.Equal("Hall", w.Mixer.Scape.Room!.Owner.Name);
        var early = w.Mixer.Scape.Reverb;
        Assert.NotEqual(ReverbSettings.Of(RoomReverb.Warehouse), early);
        w.Frames(45);
        float part = w.Mixer.Scape.Reverb.Feedback;
        // InRange needs its low bound first, so this also relies on the warehouse having the
        // higher feedback of the two.
        Assert.InRange(part, early.Feedback, ReverbSettings.Of(RoomReverb.Warehouse).Feedback);
        w.Frames(60);
        Assert.Equal(ReverbSettings.Of(RoomReverb.Warehouse), w.Mixer.Scape.Reverb);

        // Outside both zones there is no room, and the reverb has to fade to dry instead of
        // keeping the last one.
        w.Ears.Transform.Position = new Vector3(100f, 0f, 0f);
        w.Frames(120);
        Assert.Null(w.Mixer.Scape.Room);
        Assert.Equal(ReverbSettings.Dry, w.Mixer.Scape.Reverb);
    }

    [Fact]
    public void A_wall_is_found_by_the_rays_within_a_few_frames_and_forgotten_when_it_goes()
    {
        var w = new World();
        var source = w.Engine.Scene.Find("S0")!.GetComponent<SoundSource>()!;
        source.Play();
        // A baseline with the wall still off, so the later rise in occlusion can be put down to
        // the wall.
        w.Frames(10);
        Assert.Equal(0f, source.Occlusion, 3);

        w.Engine.Scene.Find("Wall")!.SetActive(true);
        // The occlusion is given 30 frames and then held to a bound, not an exact value, so the
        // test does not depend on how it settles.
        w.Frames(30);
        Assert.True(source.Occlusion > 0.9f, $"occlusion {source.Occlusion}");
        Assert.True(source.Placement.CutoffLeft < 3000f);

        w.Engine.Scene.Find("Wall")!.SetActive(false);
        w.Frames(30);
        Assert.True(source.Occlusion < 0.1f, $"occlusion {source.Occlusion}");
    }

    [Fact]
    public void Rays_are_shared_round_the_sources_a_few_a_frame_and_silent_sources_get_none()
    {
        var w = new World(sources: 40);
        var sources = new List<SoundSource>();
        w.Engine.Scene.FindAll(sources);
        // Thirty of the forty sources play. The other ten are behind the same wall, so their
        // occlusion staying at 0 shows that they were given no rays.
        for (int i = 0; i < 30; i++)
        {
            sources[i].Play();
        }
        w.Engine.Scene.Find("Wall")!.SetActive(true);
        w.Frames(1);
        // One frame's rays reach at most that many sources.
        Assert.InRange(sources.Count(s => s.Occlusion > 0f), 1, SoundScape.RaysPerFrame);
        // Enough frames for the rays to come round to all thirty playing sources.
        w.Frames(60);
        Assert.All(sources.Take(30), s => Assert.True(s.Occlusion > 0.5f));
        Assert.All(sources.Skip(30), s => Assert.Equal(0f, s.Occlusion));
    }

    [Fact]
    public void A_source_follows_the_object_it_plays_at()
    {
        var w = new World();
        var source = w.Engine.Scene.Find("S0")!.GetComponent<SoundSource>()!;
        var walker = w.Engine.Scene.CreateObject("Walker");
        walker.Transform.Position = new Vector3(-4f, 0f, 0f);
        // The source's own object is at x = 0, level with the middle of the head, so a difference
        // between the ears has to come from the walker.
        source.At = walker;
        source.Play();
        w.Frames(1);
        Assert.True(source.Placement.GainLeft > source.Placement.GainRight);

        walker.Transform.Position = new Vector3(4f, 0f, 0f);
        w.Frames(1);
        Assert.True(source.Placement.GainRight > source.Placement.GainLeft);
    }

    [Fact]
    public void Without_a_camera_every_sound_is_flat()
    {
        // This scene has no camera. With one at the origin, the source at x = -5 would be louder
        // on the left, so Flat shows that its position was ignored.
        var engine = CoreFixture.Single(s =>
        {
            var obj = s.CreateObject("S");
            obj.Transform.Position = new Vector3(-5f, 0f, 0f);
            var src = obj.AddComponent<SoundSource>();
            src.Positional = true;
        });
        engine.Audio.UpdateScape(engine.Scene, CoreFixture.Frame);
        Assert.False(engine.Audio.Scape.HasListener);
        Assert.Equal(SoundPlacement.Flat, engine.Scene.FindFirst<SoundSource>()!.Placement);
    }

    [Fact]
    public void A_source_takes_its_group_and_place_from_its_clip_unless_its_scene_says_otherwise()
    {
        // A sets nothing but its clip and must take Music and non-positional from it; B sets both
        // values itself, and they must win over the same clip.
        var engine = CoreFixture.Single(s =>
        {
            s.CreateObject("A").AddComponent<SoundSource>().Clip = "tune";
            var b = s.CreateObject("B").AddComponent<SoundSource>();
            b.Clip = "tune";
            b.Group = SoundGroup.Voices;
            b.Positional = true;
        });
        engine.Audio.Clips.Register("tune", 2f, 44100, SoundGroup.Music, positional: false);
        var a = engine.Scene.Find("A")!.GetComponent<SoundSource>()!;
        var b = engine.Scene.Find("B")!.GetComponent<SoundSource>()!;

        Assert.Equal((SoundGroup.Music, false), (a.EffectiveGroup, a.IsPositional));
        Assert.Equal((SoundGroup.Voices, true), (b.EffectiveGroup, b.IsPositional));
    }

    /// <summary>
    /// NaN has its own row because an ordinary clamp hands it back unchanged; here it must become
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(SoundGroup.Music, 0.4f, 0.4f)]
    [InlineData(SoundGroup.Voices, 2f, 1f)]
    [InlineData(SoundGroup.Ambience, -1f, 0f)]
    [InlineData(SoundGroup.Effects, float.NaN, 0f)]
    public void Group_volumes_are_kept_within_0_and_1_and_last_across_scenes(SoundGroup group, float written, float kept)
    {
        var engine = CoreFixture.Engine(("A", _ => { }), ("B", _ => { }));
        // Written under one scene and read under the next, so the volume has to live in the
        // engine's mixer and not in the scene.
        engine.Scenes.LoadNow("A");
        engine.Audio.SetGroupVolume(group, written);
        engine.Scenes.LoadNow("B");
        Assert.Equal(kept, engine.Audio.GroupVolume(group));
    }

    /// <summary>
    /// The rows fix an order of precedence: a SoundSurface wins over the material, the material
    /// over the object's name, and the zone answers last. So Tiles made of concrete is Concrete,
    /// and a floor marked Metal stays Metal under white tiles.
    /// </summary>
    [Theory]
    [InlineData("FloorTiles", null, "", FloorSurface.Tile)]
    [InlineData("Grating", null, "", FloorSurface.Metal)]
    [InlineData("Floor", FloorSurface.Metal, "tiles-white", FloorSurface.Metal)]
    [InlineData("Floor", null, "lino-checker-worn", FloorSurface.Lino)]
    [InlineData("Floor", null, "steel-brushed", FloorSurface.Metal)]
    [InlineData("Tiles", null, "concrete", FloorSurface.Concrete)]
    // A floor with nothing to say (plaster is no floor) takes the zone's.
    [InlineData("Floor", null, "plaster", FloorSurface.Concrete)]
    [InlineData("Floor", null, "", FloorSurface.Concrete)]
    public void The_floor_under_a_point_is_what_it_says_or_its_material_or_name_tells_or_its_zone(string name, FloorSurface? said, string material, FloorSurface expected)
    {
        var engine = CoreFixture.Single(s =>
        {
            var floor = s.CreateObject(name);
            // The box is half a metre thick, so its top lies at y = 0, one metre below the point
            // asked about.
            floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.5f, 10f);
            floor.AddComponent<Shape>().Material = material;
            if (said is { } kind)
            {
                floor.AddComponent<SoundSurface>().Floor = kind;
            }
            var zone = s.CreateObject("Zone").AddComponent<SoundZone>();
            zone.Floor = FloorSurface.Concrete;
        });
        engine.Step(CoreFixture.Frame);

        Assert.Equal(expected, engine.Audio.Scape.SurfaceAt(engine.Scene.Physics, new Vector3(0f, 1f, 0f)));
    }
}
