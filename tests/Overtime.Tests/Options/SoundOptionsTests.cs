/*
 * Checks the sound options from the pause menu's widgets through to the mixer and platform, and
 * the mixer's mono output on its own. The first test starts a playthrough, moves the sliders and
 * the toggle, steps a frame and reads the results from the engine and the stored settings. The
 * second builds a bare software mixer and compares the samples it renders before and after mono is
 * turned on.
 */
using Overtime.Audio;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Options;
using Overtime.Platform.Ui;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Options;

[Collection("Gates")]
public class SoundOptionsTests
{
    [Fact]
    public void The_volume_sliders_set_their_groups_under_the_master_and_mono_reaches_the_platform()
    {
        var game = Playthrough.Start("SampleScene", steering: false);
        game.StepSeconds(0.2f);
        game.Press(Key.Escape).PlayInput();
        game.Step();
        const string page = "PauseMenu/Menu/Settings/Sound";
        game.Scene.Find("PauseMenu/Menu/Settings")!.GetComponent<Overtime.Game.frontend.OptionsBoard>()!.ShowPage(5);
        game.Step();
        // Sliders run in percent while the mixer takes fractions, so 30 must arrive there as 0.3;
        // the settings keep the raw 30.
        game.Scene.Find(page + "/MusicVolume/Slider")!.GetComponent<Slider>()!.Value = 30f;
        game.Scene.Find(page + "/VoicesVolume/Slider")!.GetComponent<Slider>()!.Value = 70f;
        game.Scene.Find(page + "/EffectsVolume/Slider")!.GetComponent<Slider>()!.Value = 50f;
        game.Scene.Find(page + "/MonoAudio/Box")!.GetComponent<Toggle>()!.IsOn = true;
        game.Step();

        var mixer = game.Engine.Audio;
        Assert.Equal(0.3f, mixer.GroupVolume(SoundGroup.Music), 4);
        Assert.Equal(0.7f, mixer.GroupVolume(SoundGroup.Voices), 4);
        Assert.Equal(0.5f, mixer.GroupVolume(SoundGroup.Effects), 4);
        // The test moves no slider for ambience; the group is expected to share the effects
        // slider's 0.5.
        Assert.Equal(0.5f, mixer.GroupVolume(SoundGroup.Ambience), 4);
        Assert.True(game.Engine.Platform.MonoAudio);
        Assert.Equal(30f, game.Settings.GetFloat("MusicVolume"));
        Assert.Equal("True", game.Settings.GetString("MonoAudio"));
        // The master stays the original volume setting's.
        Assert.Equal(1f, game.Engine.Platform.MasterVolume);
    }

    [Fact]
    public void Mono_output_gives_both_ears_the_average_of_a_sound_placed_in_one()
    {
        var mixer = new SoftwareMixer();
        int ch = mixer.Open(mixer.AddClip([0.6f, 0.6f, 0.6f, 0.6f], 48000), loop: true);
        mixer.SetPlacement(ch, new SoundPlacement(1f, 0f, SoundPlacement.OpenCutoff, SoundPlacement.OpenCutoff, 0f), SoundGroup.Effects);
        mixer.Start(ch);
        // Eight floats hold four frames of left and right samples in turn, so indexes 0 and 1 are
        // the two ears of one frame. In mono both get (0.6 + 0) / 2 = 0.3.
        var stereo = new float[8];
        mixer.Render(stereo);
        Assert.True(stereo[0] > 0.5f && MathF.Abs(stereo[1]) < 0.05f);

        mixer.Mono = true;
        mixer.Render(stereo);
        Assert.Equal(stereo[0], stereo[1], 5);
        Assert.Equal(0.3f, stereo[0], 1);
    }
}
