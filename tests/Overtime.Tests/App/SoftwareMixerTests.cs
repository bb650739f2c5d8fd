/*
 * Exercises sound output at two levels. The first two tests feed synthetic clips straight into a
 * SoftwareMixer through AddClip, Open and Start, then examine the rendered samples. The last one
 * builds a small scene and steps the engine, then syncs the audio bridge and asks which clip the
 * source's voice is using.
 */
using System.Numerics;
using Overtime.Audio;
using Overtime.Desktop.Sound;
using Overtime.Platform.Audio;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;
using Overtime.Tests.Core;

namespace Overtime.Tests.App;

public class SoftwareMixerTests
{
    [Fact]
    public void Forty_loud_sounds_at_once_never_pass_full_scale()
    {
        var mixer = new SoftwareMixer();
        var loud = new float[4800];
        for (int i = 0; i < loud.Length; i++)
        {
            // Square wave: 24 samples at 1, then 24 at -1. The 4800 samples hold exactly 100
            // periods, so the loop repeats evenly and forty voices in phase would add up to 40
            // times full scale.
            loud[i] = (i / 24) % 2 == 0 ? 1f : -1f;
        }
        int clip = mixer.AddClip(loud, 48000);
        for (int i = 0; i < 40; i++)
        {
            int ch = mixer.Open(clip, loop: true);
            mixer.Start(ch);
        }
        var output = new float[2 * 4800];
        mixer.Render(output);

        Assert.All(output, s => Assert.InRange(s, -1f, 1f));
        // Without this, a mixer that put out silence would pass the range check.
        Assert.Contains(output, s => MathF.Abs(s) > 0.9f);
    }

    [Fact]
    public void A_quiet_sound_passes_the_limiter_unchanged()
    {
        var mixer = new SoftwareMixer();
        // A constant level makes any gain change visible, since each output sample must still be
        // 0.5.
        int ch = mixer.Open(mixer.AddClip([0.5f, 0.5f, 0.5f, 0.5f], 48000), loop: true);
        mixer.Start(ch);
        var output = new float[8];
        mixer.Render(output);

        Assert.All(output, s => Assert.Equal(0.5f, s, 5));
    }

    [Theory]
    [InlineData("Tiles", "footsteps_walk_tile")]
    [InlineData("Grating", "footsteps_walk_metal")]
    [InlineData("Carpet", "footsteps_walk")]
    public void Steps_are_heard_on_the_floor_under_the_walker(string floorName, string heard)
    {
        var engine = CoreFixture.Single(s =>
        {
            s.CreateObject("Ears").AddComponent<Camera>();
            var floor = s.CreateObject(floorName);
            // Centre -0.25 and height 0.5 put the floor's top at y = 0. The walker at x = 2, y = 1
            // is above it, inside the 10 by 10 area.
            floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.5f, 10f);
            var walker = s.CreateObject("Walker");
            walker.Transform.Position = new Vector3(2f, 1f, 0f);
            var steps = walker.AddComponent<SoundSource>();
            // The source asks for the same clip in each case, so a different voice clip can come
            // only from the floor's name.
            steps.Clip = "footsteps_walk";
            steps.Loop = true;
        });
        using var audio = new AudioOut(new RecordingDevice(ready: true));
        using var bridge = new AudioBridge(engine, audio);
        var source = engine.Scene.FindFirst<SoundSource>()!;
        source.Play();
        engine.Step(CoreFixture.Frame);
        // The order matters: Play and the engine step come first, so that Sync sees a playing
        // source before the voice is read.
        bridge.Sync(CoreFixture.Frame);

        Assert.Equal(heard, bridge.VoiceOf(source)!.Clip);
        Assert.True(source.IsPositional);
    }
}
