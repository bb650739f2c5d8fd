/*
 * Drives the sound components through small scenes and through the game's real ones, then reads
 * what they left on a SoundSource or in the audio scape. The murmur, chase and hum tests build
 * their scenes in code with CoreFixture, step the engine frame by frame and assert after the step,
 * because the sound catches up with a changed scene in a frame. Load starts a real scene by name
 * for the reverb, floor and sting tests. The sting is the exception to the stepping order: it is
 * checked straight after activation.
 */
using System.Numerics;
using Overtime.Game.frontend;
using Overtime.Platform.Ads;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Data;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;
using Overtime.Platform.Ui;
using Overtime.Tests.Core;

namespace Overtime.Tests.Audio;

public class WorldSoundTests
{
    /// <summary>
    /// The panel is left inactive, so nothing can murmur until a test switches it on. The locals p
    /// and n are there because a lambda cannot capture out parameters; Single loads the scene
    /// before it returns, so both are filled by the time they are copied out.
    /// </summary>
    private static Engine Panel(out SceneObject panel, out Label name)
    {
        SceneObject p = null!;
        Label n = null!;
        var engine = CoreFixture.Single(s =>
        {
            s.CreateObject("Ears").AddComponent<Camera>();
            var talbot = s.CreateObject("Talbot");
            talbot.Transform.Position = new Vector3(-3f, 0f, 0f);
            s.CreateObject("Gimlet").Transform.Position = new Vector3(3f, 0f, 0f);
            p = s.CreateObject("Other");
            n = s.CreateObject("Name", p).AddComponent<Label>();
            n.Text = "Talbot";
            p.AddComponent<SoundSource>();
            // The speaker is taken from this label's text, which is why a test changes the voice
            // by writing to the label alone.
            p.AddComponent<LineMurmur>().NameLabel = n;
            p.SetActive(false);
        });
        panel = p;
        name = n;
        return engine;
    }

    [Fact]
    public void A_line_on_screen_murmurs_in_its_speakers_voice_from_the_speaker_and_stops_when_it_closes()
    {
        var engine = Panel(out var panel, out var name);
        var voice = panel.GetComponent<SoundSource>()!;
        engine.Step(CoreFixture.Frame);
        Assert.False(voice.IsPlaying);

        panel.SetActive(true);
        engine.Step(CoreFixture.Frame);
        // The expected clip and pitch come from VoiceOf itself, so retuning a voice does not break
        // this test; only a murmur that ignores the speaker's name does.
        var (clip, pitch) = LineMurmur.VoiceOf("Talbot");
        Assert.True(voice.IsPlaying);
        Assert.Equal((clip, pitch, true, SoundGroup.Voices), (voice.Clip, voice.Pitch, voice.Loop, voice.EffectiveGroup));
        Assert.Equal("Talbot", voice.At!.Name);
        Assert.True(voice.IsPositional);
        // The subtitle is left as it is.
        Assert.Equal("Talbot", name.Text);

        // The panel stays open while the name changes, so the running murmur must change both its
        // clip and the figure it sounds from without being closed first.
        name.Text = "Gimlet";
        engine.Step(CoreFixture.Frame);
        Assert.Equal(LineMurmur.VoiceOf("Gimlet").Clip, voice.Clip);
        Assert.Equal("Gimlet", voice.At!.Name);

        panel.SetActive(false);
        engine.Step(CoreFixture.Frame);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void A_speaker_with_no_figure_in_the_scene_murmurs_flat()
    {
        var engine = Panel(out var panel, out var name);
        // The scene from Panel holds figures named Talbot and Gimlet but none named You, so there
        // is nothing to place the sound at. It must still play, only without a position.
        name.Text = "You";
        panel.SetActive(true);
        engine.Step(CoreFixture.Frame);
        var voice = panel.GetComponent<SoundSource>()!;

        Assert.True(voice.IsPlaying);
        Assert.Null(voice.At);
        Assert.False(voice.IsPositional);
    }

    [Fact]
    public void Every_speaker_of_the_story_has_a_voice_of_their_own()
    {
        string[] speakers = ["You", "Talbot", "Quenby", "Dorrit", "Gimlet", "Mungo", "Ogmund"];
        var voices = speakers.Select(LineMurmur.VoiceOf).ToList();

        // Whole voices are counted, not clips: two speakers may share a clip as long as their
        // pitches differ.
        Assert.Equal(speakers.Length, voices.Distinct().Count());
        Assert.All(voices, v => Assert.InRange(v.Pitch, 0.85f, 1.2f));
        // Asking a second time must give the same voices in the same order, so a speaker does not
        // change voice between lines.
        Assert.Equal(voices, speakers.Select(LineMurmur.VoiceOf));
    }

    /// <summary>
    /// With 3 as the near distance and 25 as the far one, 1 is inside near and gives 1, 30 is
    /// beyond far and gives 0, and 14 gives (25 - 14) / (25 - 3) = 0.5. Out of sight at distance 1
    /// the result is the last argument, 0.55, instead of 1.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 1f)]
    [InlineData(30f, true, 0f)]
    [InlineData(1f, false, 0.55f)]
    [InlineData(14f, true, 0.5f)]
    public void Chase_intensity_follows_distance_and_sight(float distance, bool sees, float expected)
    {
        Assert.Equal(expected, ChaseMusic.Wanted(distance, 3f, 25f, sees, 0.55f), 2);
    }

    /// <summary>
    /// Sets the chaser 30 units along Z from the camera, which stays at the origin. The wall spans
    /// Z 1.9 to 2.1, so once switched on it stands between the camera and a chaser moved to Z 4; it
    /// starts off so that the first approach is in plain sight.
    /// </summary>
    private static (Engine Engine, ChaseMusic Music, SceneObject Chaser, SceneObject Wall) Chase()
    {
        var engine = CoreFixture.Single(s =>
        {
            s.CreateObject("Ears").AddComponent<Camera>();
            var chaser = s.CreateObject("Chaser");
            chaser.Transform.Position = new Vector3(0f, 0f, 30f);
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1f, 2f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 6f, 0.2f);
            wall.SetActive(false);
            var music = s.CreateObject("Music");
            var source = music.AddComponent<SoundSource>();
            source.Loop = true;
            var chase = music.AddComponent<ChaseMusic>();
            chase.Music = source;
            chase.Chaser = chaser;
        });
        // The wall is inactive at this point, so this relies on Find returning inactive objects as
        // well.
        return (engine, engine.Scene.FindFirst<ChaseMusic>()!, engine.Scene.Find("Chaser")!, engine.Scene.Find("Wall")!);
    }

    /// <summary>
    /// Turns seconds into whole frames at 60 a second, dropping any fraction: 0.5 gives 30 steps
    /// and 12 gives 720.
    /// </summary>
    private static void Run(Engine engine, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            engine.Step(CoreFixture.Frame);
        }
    }

    [Fact]
    public void The_chase_music_swells_as_the_chaser_closes_in_sight_and_falls_back_when_she_loses_the_player()
    {
        var (engine, chase, chaser, wall) = Chase();
        // The level moves over time rather than jumping, so each stage runs long enough for it to
        // settle before it is compared.
        Run(engine, 1f);
        var music = chase.Music!;
        Assert.Equal(chase.QuietLevel, music.Level, 2);
        Assert.True(music.Muffle > 0.5f);

        chaser.Transform.Position = new Vector3(0f, 0f, 4f);
        Run(engine, 2f);
        Assert.True(chase.Sees);
        float close = music.Level;
        Assert.True(close > 0.95f, $"level {close}");
        Assert.True(music.Muffle < 0.05f);

        // The chaser does not move here, so the fall in level that follows comes from lost sight
        // alone and not from distance.
        wall.SetActive(true);
        Run(engine, 0.5f);
        Assert.False(chase.Sees);
        // Falls slowly, not at once.
        Assert.InRange(music.Level, chase.QuietLevel + 0.3f, close - 0.01f);
        // Once settled, a near but unseen chaser must hold the music between quiet and full: at
        // least 0.1 above the quiet level and no higher than 0.8.
        Run(engine, 8f);
        float unseen = music.Level;
        Assert.InRange(unseen, chase.QuietLevel + 0.1f, 0.8f);

        // An inactive chaser counts as no chase at all, so the level returns to quiet although its
        // position is still close.
        chaser.SetActive(false);
        Run(engine, 12f);
        Assert.Equal(chase.QuietLevel, music.Level, 2);
    }

    [Fact]
    public void A_hum_follows_its_lamp_and_stops_with_it()
    {
        var engine = CoreFixture.Single(s =>
        {
            var lamp = s.CreateObject("Lamp").AddComponent<Light>();
            lamp.Intensity = 2f;
            var bed = s.CreateObject("Hum");
            bed.AddComponent<SoundSource>();
            bed.AddComponent<LightHum>().Lamp = lamp;
        });
        var lamp = engine.Scene.FindFirst<Light>()!;
        var hum = engine.Scene.Find("Hum")!.GetComponent<SoundSource>()!;
        engine.Step(CoreFixture.Frame);
        Assert.Equal(1f, hum.Level);

        // The level is a share of the intensity the lamp was built with: 2 gives 1, and 0.5 gives
        // 0.5 / 2 = 0.25.
        lamp.Intensity = 0.5f;
        engine.Step(CoreFixture.Frame);
        Assert.Equal(0.25f, hum.Level, 3);

        // Nothing sets the intensity to zero here, so the hum has to look at whether the lamp is
        // active as well as at how bright it is.
        lamp.Owner.SetActive(false);
        engine.Step(CoreFixture.Frame);
        Assert.Equal(0f, hum.Level);
    }

    [Fact]
    public void A_hum_stutters_with_its_lamps_flicker()
    {
        var engine = CoreFixture.Single(s =>
        {
            var tube = s.CreateObject("Tube");
            var flicker = tube.AddComponent<LampFlicker>();
            flicker.Rate = 6f;
            flicker.Depth = 0.9f;
            var lamp = tube.AddComponent<Light>();
            var bed = s.CreateObject("Hum");
            bed.AddComponent<SoundSource>();
            bed.AddComponent<LightHum>().Lamp = lamp;
        });
        var flicker = engine.Scene.FindFirst<LampFlicker>()!;
        var hum = engine.Scene.Find("Hum")!.GetComponent<SoundSource>()!;
        float lowest = 1f;
        // Comparing on each of the 240 frames, four seconds in all, catches a hum that lags its
        // lamp by a frame, which a check at the end could miss.
        for (int i = 0; i < 240; i++)
        {
            engine.Step(CoreFixture.Frame);
            // The tube was made first, so its flicker moves on before the hum reads it.
            Assert.Equal(flicker.Value, hum.Level, 4);
            lowest = MathF.Min(lowest, hum.Level);
        }
        // Without this the loop would also pass for a lamp that never flickers, since two steady
        // values agree.
        Assert.True(lowest < 0.6f, $"the hum never dipped below {lowest}");
    }

    /// <summary>
    /// The offline ads go in before the load, so components created by the scene already find them.
    /// ThrowOnFault turns a fault in a component into a test failure, and asserting LoadNow's
    /// result stops a failed load here rather than at some later lookup.
    /// </summary>
    private static Engine Load(string scene)
    {
        var source = new JsonSceneSource(JsonSceneSource.DefaultFolder, GameScenes.Catalogue, TypeRegistry.Of(typeof(GameScenes)));
        var engine = new Engine(GameScenes.Catalogue, source) { ThrowOnFault = true };
        engine.Ads = AdServices.Offline();
        Assert.True(engine.Scenes.LoadNow(scene));
        return engine;
    }

    [Theory]
    [InlineData("SampleScene", RoomReverb.Dining)]
    [InlineData("Warehouse", RoomReverb.Corridor)]
    [InlineData("level3", RoomReverb.Dining)]
    [InlineData("Warehouse2", RoomReverb.Warehouse)]
    [InlineData("Warehouse3", RoomReverb.Warehouse)]
    [InlineData("Warehouse4", RoomReverb.Warehouse)]
    public void Every_playable_scene_starts_the_player_in_a_room_with_its_reverb_and_floor(string scene, RoomReverb reverb)
    {
        var engine = Load(scene);
        // Past the wake-up and the intro cameras: the player's own view.
        for (int i = 0; i < 60 * 13; i++)
        {
            engine.Step(CoreFixture.Frame);
        }
        var player = engine.Scene.Find("Player")!;
        // Brings the scape up to date with the scene as it now stands, so the zone and floor
        // lookups below are asked of current data.
        engine.Audio.UpdateScape(engine.Scene, CoreFixture.Frame);

        var room = engine.Audio.Scape.ZoneAt(player.Transform.Position);
        Assert.NotNull(room);
        Assert.Equal(reverb, room.Reverb);
        Assert.NotEqual(FloorSurface.None, engine.Audio.Scape.SurfaceAt(engine.Scene.Physics, player.Transform.Position));
    }

    [Theory]
    [InlineData("level3", "JumpScareUI")]
    [InlineData("Warehouse4", "CaughtFlash")]
    public void A_scare_flash_sounds_its_sting_on_the_frame_it_comes_up(string scene, string flash)
    {
        var engine = Load(scene);
        engine.Step(CoreFixture.Frame);
        var obj = engine.Scene.Find(flash)!;
        Assert.False(obj.ActiveInHierarchy);

        // No step follows the activation, so the sting must start from the switching on itself;
        // one that waited for the next frame would fail here.
        obj.SetActive(true);
        var sting = obj.GetComponent<SoundSource>()!;
        Assert.True(sting.IsAudible);
        Assert.StartsWith("sting_", sting.Clip, StringComparison.Ordinal);
    }
}
