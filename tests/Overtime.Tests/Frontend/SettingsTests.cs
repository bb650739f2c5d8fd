using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Logging;
using Overtime.Platform.Storage;
using Overtime.Tests.Storage;

namespace Overtime.Tests.Frontend;

[Collection("Gates")]
public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public SettingsTests()
    {
        // Something else than any value under test, so that each test sees the settings write the gate.
        FirstPersonController.CamSpeedM = 0.25f;
        FirstPersonController.SpeedM = 1f;
    }

    public void Dispose()
    {
        FirstPersonController.CamSpeedM = 1f;
        _dir.Dispose();
    }

    private string SettingsPath => _dir.File("settings.json");

    private SettingsStore OpenFile() => SettingsStore.Open(SettingsPath, new Log());

    [Fact]
    public void An_empty_store_starts_with_every_switch_off_quality_zero_and_full_sensitivity_and_volume()
    {
        var rig = SettingsBoard.Build(out var b);
        rig.Step();

        Assert.Equal(1f, FirstPersonController.CamSpeedM);
        Assert.Equal(1f, rig.Engine.Platform.MasterVolume);
        Assert.Equal("100%", b.SensText.Text);
        Assert.Equal("100%", b.VolumeText.Text);
        Assert.Equal(100f, b.Sens.Value);
        Assert.Equal(100f, b.Audio.Value);
        Assert.Equal(0, rig.Engine.Platform.QualityLevel);
        Assert.Equal(0, b.Quality.Value);
        Assert.Equal(QualityLevels.Names, b.Quality.Options);
        Assert.Equal((false, false, false), b.Pair(1));
        Assert.False(b.MotionBlur.IsOn || b.AntiAnalis.IsOn || b.AmbientOcclusion.IsOn || b.ShowFps.IsOn);
        Assert.False(b.Counter.ActiveSelf);
        Assert.Empty(rig.Engine.Faults);
    }

    [Fact]
    public void Stored_zero_sensitivity_and_volume_are_used_as_stored()
    {
        var store = new SettingsStore();
        store.SetFloat(SettingsManager.SettingMouseSensitivity, 0f);
        store.SetFloat(SettingsManager.SettingAudioVolume, 0f);
        var rig = SettingsBoard.Build(out var b, store);
        rig.Step();

        Assert.Equal(0f, FirstPersonController.CamSpeedM);
        Assert.Equal(0f, rig.Engine.Platform.MasterVolume);
        Assert.Equal("0%", b.SensText.Text);
        Assert.Equal("0%", b.VolumeText.Text);
        Assert.Equal(0f, store.GetFloat(SettingsManager.SettingMouseSensitivity, -1f));
    }

    public static TheoryData<string?, float> Percents => new()
    {
        { null, 100f },
        { "0", 0f },
        { "35.5", 35.5f },
        { "150", 150f },
        { "NaN", 100f },
        { "Infinity", 100f },
        { "text", 100f },
        { "int", 100f },
    };

    [Theory]
    [MemberData(nameof(Percents))]
    public void An_absent_or_unusable_percent_reads_as_a_hundred(string? stored, float expected)
    {
        var store = new SettingsStore();
        const string key = SettingsManager.SettingAudioVolume;
        switch (stored)
        {
            case null:
                break;
            case "text":
                store.SetString(key, "50");
                break;
            case "int":
                store.SetInt(key, 50);
                break;
            default:
                store.SetFloat(key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }

        Assert.Equal(expected, SettingsManager.ReadPercent(store, key));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData(" TRUE\t", true)]
    [InlineData("False", false)]
    [InlineData("false", false)]
    [InlineData("garbage", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void Stored_switch_texts_are_read_in_any_letter_case_and_anything_else_is_off(string text, bool on)
    {
        var store = new SettingsStore();
        foreach (var key in new[] { "MotionBlur", "AntiAnalis", "AmbientOcclusion", "ShowFps" })
        {
            store.SetString(key, text);
        }
        var rig = SettingsBoard.Build(out var b, store);
        rig.Step();

        Assert.Equal((on, on, on), b.Pair(1));
        Assert.Equal(on, b.Counter.ActiveSelf);
        Assert.True(b.MotionBlur.IsOn == on && b.AntiAnalis.IsOn == on && b.AmbientOcclusion.IsOn == on && b.ShowFps.IsOn == on);
        // Restoring the toggles wrote nothing back.
        Assert.Equal(text, store.GetString("MotionBlur"));
        Assert.Equal(text, store.GetString("ShowFps"));
    }

    [Theory]
    [InlineData(3.4E+38f, "100%", 1f)]
    [InlineData(250f, "100%", 1f)]
    [InlineData(-20f, "0%", 0f)]
    [InlineData(55f, "55%", 0.55f)]
    public void The_volume_shown_is_the_volume_used(float stored, string shown, float master)
    {
        var store = new SettingsStore();
        store.SetFloat(SettingsManager.SettingAudioVolume, stored);
        var rig = SettingsBoard.Build(out var b, store);
        rig.Step();

        Assert.Equal(master, rig.Engine.Platform.MasterVolume, 5);
        Assert.Equal(shown, b.VolumeText.Text);

        // A change from the slider's handler shows what is used too.
        var manager = rig.Engine.Scene.FindFirst<SettingsManager>()!;
        manager.AudioVolume(stored);
        Assert.Equal(shown, b.VolumeText.Text);
    }

    [Fact]
    public void Stored_numbers_are_applied_and_shown()
    {
        var store = new SettingsStore();
        store.SetFloat("MouseSensitivity", 35f);
        store.SetFloat("AudioVolume", 40f);
        store.SetInt("QualityLevel", 2);
        var rig = SettingsBoard.Build(out var b, store);
        rig.Step();

        Assert.Equal(0.35f, FirstPersonController.CamSpeedM, 5);
        Assert.Equal(0.4f, rig.Engine.Platform.MasterVolume, 5);
        Assert.Equal(2, rig.Engine.Platform.QualityLevel);
        Assert.Equal("35%", b.SensText.Text);
        Assert.Equal("40%", b.VolumeText.Text);
        Assert.Equal(35f, b.Sens.Value);
        Assert.Equal(40f, b.Audio.Value);
        Assert.Equal(2, b.Quality.Value);
    }

    [Fact]
    public void Each_control_change_is_applied_and_saved_at_once()
    {
        var rig = SettingsBoard.Build(out var b, OpenFile());
        rig.Step();

        b.Sens.Value = 50f;
        Assert.Equal(0.5f, FirstPersonController.CamSpeedM);
        Assert.Equal("50%", b.SensText.Text);
        Assert.Equal(50f, OpenFile().GetFloat("MouseSensitivity"));

        b.Audio.Value = 25f;
        Assert.Equal(0.25f, rig.Engine.Platform.MasterVolume);
        Assert.Equal("25%", b.VolumeText.Text);
        Assert.Equal(25f, OpenFile().GetFloat("AudioVolume"));

        b.Quality.Choose(2);
        Assert.Equal(2, rig.Engine.Platform.QualityLevel);
        Assert.Equal(2, OpenFile().GetInt("QualityLevel"));

        b.MotionBlur.IsOn = true;
        Assert.Equal("True", OpenFile().GetString("MotionBlur"));
        b.AntiAnalis.IsOn = true;
        Assert.Equal("True", OpenFile().GetString("AntiAnalis"));
        b.AmbientOcclusion.IsOn = true;
        Assert.Equal("True", OpenFile().GetString("AmbientOcclusion"));
        Assert.Equal((true, true, true), b.Pair(1));
        b.ShowFps.IsOn = true;
        Assert.True(b.Counter.ActiveSelf);
        Assert.Equal("True", OpenFile().GetString("ShowFps"));

        b.ShowFps.IsOn = false;
        b.MotionBlur.IsOn = false;
        Assert.False(b.Counter.ActiveSelf);
        Assert.Equal((false, true, true), b.Pair(1));
        var back = OpenFile();
        Assert.Equal("False", back.GetString("ShowFps"));
        Assert.Equal("False", back.GetString("MotionBlur"));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, false)]
    [InlineData(2, true, true)]
    public void Only_pairs_with_both_a_volume_and_a_layer_are_switched(int pairs, bool second, bool third)
    {
        var store = new SettingsStore();
        store.SetString("MotionBlur", "True");
        store.SetString("AntiAnalis", "True");
        store.SetString("AmbientOcclusion", "True");
        var rig = SettingsBoard.Build(out var b, store, (SettingsBoard.Pairs)pairs);
        rig.Step();

        Assert.Equal((true, true, true), b.Pair(1));
        Assert.Equal((second, second, second), b.Pair(2));
        Assert.Equal((third, third, third), b.Pair(3));

        // Every pair on, so that switching off shows which pairs the handlers reach.
        foreach (var v in b.Volumes)
        {
            v.Profile.MotionBlur.Active = true;
            v.Profile.AmbientOcclusion.Active = true;
        }
        foreach (var l in b.Layers)
        {
            l.AntiAliasing = Platform.Effects.AntiAliasing.Temporal;
        }
        b.MotionBlur.IsOn = false;
        b.AntiAnalis.IsOn = false;
        b.AmbientOcclusion.IsOn = false;
        Assert.Equal((false, false, false), b.Pair(1));
        Assert.Equal((!second, !second, !second), b.Pair(2));
        Assert.Equal((!third, !third, !third), b.Pair(3));
    }

    [Fact]
    public void Hidden_controls_still_get_the_stored_settings_applied_and_write_when_used_later()
    {
        var store = new SettingsStore();
        store.SetFloat("MouseSensitivity", 60f);
        store.SetString("AmbientOcclusion", "True");
        var rig = SettingsBoard.Build(out var b, store, boardHidden: true);
        rig.Step();

        Assert.Equal(0.6f, FirstPersonController.CamSpeedM, 5);
        Assert.True(b.Pair(1).Occlusion);

        // The pause menu opens: the controls show what is stored, and work.
        b.Board.SetActive(true);
        rig.Step();
        Assert.Equal(60f, b.Sens.Value);
        Assert.True(b.AmbientOcclusion.IsOn);
        b.AmbientOcclusion.IsOn = false;
        Assert.False(b.Pair(1).Occlusion);
        Assert.Equal("False", store.GetString("AmbientOcclusion"));
    }

    [Fact]
    public void Without_a_frame_counter_the_other_settings_still_apply()
    {
        var store = new SettingsStore();
        store.SetString("ShowFps", "True");
        store.SetFloat("AudioVolume", 30f);
        var rig = SettingsBoard.Build(out var b, store, counter: false);
        rig.Step();

        Assert.Empty(rig.Engine.Faults);
        Assert.Equal(0.3f, rig.Engine.Platform.MasterVolume, 5);
        Assert.True(b.ShowFps.IsOn);
        Assert.Contains(rig.Engine.Log.Lines(), l => l.Contains("FPS", StringComparison.Ordinal));
    }

    [Fact]
    public void Back_to_menu_quits()
    {
        var rig = SettingsBoard.Build(out var b);
        rig.Step();
        b.M.BackToMenu();

        Assert.True(rig.Engine.Platform.QuitRequested);
    }

    [Fact]
    public void A_second_run_starts_with_the_settings_the_first_run_left_in_the_file()
    {
        var first = SettingsBoard.Build(out var one, OpenFile());
        first.Step();
        one.Sens.Value = 35f;
        one.Audio.Value = 40f;
        one.Quality.Choose(2);
        one.MotionBlur.IsOn = true;
        one.AntiAnalis.IsOn = true;
        one.ShowFps.IsOn = true;
        first.Step();

        // Between runs only the file is left.
        FirstPersonController.CamSpeedM = 1f;
        var second = SettingsBoard.Build(out var two, OpenFile());
        Assert.Equal(1f, second.Engine.Platform.MasterVolume);
        Assert.Equal(0, second.Engine.Platform.QualityLevel);
        second.Step();

        Assert.Equal(0.35f, FirstPersonController.CamSpeedM, 5);
        Assert.Equal(0.4f, second.Engine.Platform.MasterVolume, 5);
        Assert.Equal(2, second.Engine.Platform.QualityLevel);
        Assert.Equal((true, true, false), two.Pair(1));
        Assert.True(two.Counter.ActiveSelf);
        Assert.Equal(35f, two.Sens.Value);
        Assert.Equal(40f, two.Audio.Value);
        Assert.Equal(2, two.Quality.Value);
        Assert.True(two.MotionBlur.IsOn && two.AntiAnalis.IsOn && two.ShowFps.IsOn && !two.AmbientOcclusion.IsOn);
    }
}
