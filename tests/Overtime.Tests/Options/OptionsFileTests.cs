/*
 * Checks how options get to the settings file and back, without running the game. A SettingsStore
 * is opened on settings.json in a temporary folder, GameOptions.Load or FirstStart.Prepare reads
 * the options from it, and a second store opened on the same path then shows what really reached
 * the disk. xUnit makes a new instance of the class for each test, so each has its own folder and
 * begins with no settings file unless it writes one.
 */
using Overtime.Game.frontend;
using Overtime.Platform.Input;
using Overtime.Platform.Logging;
using Overtime.Platform.Options;
using Overtime.Platform.Storage;
using Overtime.Tests.Storage;

namespace Overtime.Tests.Options;

public sealed class OptionsFileTests : IDisposable
{
    /// <summary>
    /// None of these keys is in OptionTable, so Prepare has to add each of the table's keys to this
    /// file.
    /// </summary>
    private const string SevenKeys = """
        {
          "AmbientOcclusion": {"text": "True"},
          "AntiAnalis": {"text": "False"},
          "AudioVolume": {"float": 35},
          "MotionBlur": {"text": "False"},
          "MouseSensitivity": {"float": 120},
          "QualityLevel": {"int": 2},
          "ShowFps": {"text": "True"}
        }
        """;

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string PathOf => _dir.File("settings.json");

    private SettingsStore Open(Log? log = null) => SettingsStore.Open(PathOf, log ?? new Log());

    [Fact]
    public void The_enum_and_the_table_list_the_options_in_the_same_order_with_distinct_keys()
    {
        var keys = new HashSet<string>();
        for (int i = 0; i < OptionTable.Count; i++)
        {
            // The position in the table must equal the enum's number, so an option added to one
            // has to go in the same place in the other.
            Assert.Equal((Option)i, OptionTable.All[i].Id);
            Assert.True(keys.Add(OptionTable.All[i].Key));
            // A default outside its own range or step would be changed by Fit, and so could not be
            // held as it stands.
            Assert.Equal(OptionTable.All[i].Default, OptionTable.All[i].Fit(OptionTable.All[i].Default));
        }
        Assert.Equal(Enum.GetValues<Option>().Length, OptionTable.Count);
        // These seven keys are stored outside the table; giving one of them to a new option would
        // make two settings share a key.
        foreach (string seven in new[] { "ShowFps", "AmbientOcclusion", "AntiAnalis", "MotionBlur", "MouseSensitivity", "QualityLevel", "AudioVolume" })
        {
            Assert.DoesNotContain(seven, keys);
        }
    }

    [Fact]
    public void An_old_file_with_the_seven_keys_keeps_them_as_they_were_and_gains_the_new_keys_with_defaults()
    {
        File.WriteAllText(PathOf, SevenKeys);
        var store = Open();
        var options = FirstStart.Prepare(store, new Log());

        var again = Open();
        Assert.Equal(35f, again.GetFloat("AudioVolume"));
        Assert.Equal(120f, again.GetFloat("MouseSensitivity"));
        Assert.Equal(2, again.GetInt("QualityLevel"));
        Assert.Equal("True", again.GetString("AmbientOcclusion"));
        Assert.Equal("True", again.GetString("ShowFps"));
        Assert.Equal("False", again.GetString("AntiAnalis"));
        foreach (var d in OptionTable.All)
        {
            Assert.True(again.HasKey(d.Key), d.Key);
            Assert.Equal(d.Default, options[d.Id]);
        }
        // Shows the stored forms: a switch as the text True or False, a number as a float, a
        // binding as the name of its key or button.
        Assert.Equal("True", again.GetString("HeadBob"));
        Assert.Equal(65f, again.GetFloat("FieldOfView"));
        Assert.Equal("E", again.GetString("Key.Interact"));
        Assert.Equal("X", again.GetString("Pad.Interact"));
        Assert.False(again.LoadedWithProblems);
    }

    [Fact]
    public void Every_option_and_binding_comes_back_from_the_file_as_it_was_written()
    {
        var store = Open();
        var o = GameOptions.Load(store);
        o.Set(Option.FieldOfView, 90);
        o.Set(Option.HeadBob, false);
        o.Set(Option.RunMode, OptionTable.Toggle);
        o.Set(Option.UiScale, 150);
        o.Set(Option.MusicVolume, 40);
        o.Set(Option.MonoAudio, true);
        // A window's place may be negative, so nothing may cut it off at zero on the way to the
        // file and back.
        o.Set(Option.WindowX, -1200);
        o.Set(Option.WindowWidth, 1600);
        o.Resolution = "2560x1440";
        o.LastScene = "Warehouse2";
        o.Bindings.BindKey(InputBindings.ActionNamed("Interact"), Key.F);
        o.Bindings.BindPad(InputBindings.ActionNamed("Jump"), PadButton.Y);
        // The options go into the store first; Save then puts them on the disk, where the next
        // Open looks.
        o.WriteAll(store);
        Assert.True(store.Save());

        var back = GameOptions.Load(Open());
        foreach (var d in OptionTable.All)
        {
            Assert.Equal(o[d.Id], back[d.Id]);
        }
        Assert.Equal("2560x1440", back.Resolution);
        Assert.Equal("Warehouse2", back.LastScene);
        Assert.Equal(Key.F, back.Bindings.KeyOf(InputBindings.ActionNamed("Interact")));
        Assert.Equal(PadButton.Y, back.Bindings.PadOf(InputBindings.ActionNamed("Jump")));
    }

    [Fact]
    public void A_bad_value_under_one_key_is_named_in_the_log_and_every_other_key_is_kept()
    {
        // Five entries are bad in different ways: a word that is no switch, a number over the
        // limit of 110, an unknown key name, an unreadable size and a scale stored as text instead
        // of a float. The other four are good, among them RunMode in lower case.
        File.WriteAllText(PathOf, """
            {
              "AudioVolume": {"float": 35},
              "CameraShake": {"text": "maybe"},
              "FieldOfView": {"float": 300},
              "HeadBob": {"text": "False"},
              "Key.Interact": {"text": "NoSuchKey"},
              "Key.Jump": {"text": "J"},
              "Resolution": {"text": "huge"},
              "RunMode": {"text": "toggle"},
              "UiScale": {"text": "150"}
            }
            """);
        var log = new Log();
        var store = Open(log);
        var o = FirstStart.Prepare(store, log);

        // A value out of range in the file gives the default, 65, whereas Set moves one to the
        // nearest limit: 300 from the file is not turned into 110.
        Assert.Equal(OptionTable.DefaultFieldOfView, o.FieldOfView);
        Assert.True(o.IsOn(Option.CameraShake));
        // The property is a factor while the option is a percentage, so the default of 100 reads
        // as 1.
        Assert.Equal(1f, o.UiScale);
        Assert.Equal(GameOptions.DesktopResolution, o.Resolution);
        Assert.Equal(Key.E, o.Bindings.KeyOf(InputBindings.ActionNamed("Interact")));
        Assert.False(o.IsOn(Option.HeadBob));
        Assert.Equal(OptionTable.Toggle, o.Index(Option.RunMode));
        Assert.Equal(Key.J, o.Bindings.KeyOf(InputBindings.ActionNamed("Jump")));
        Assert.Equal(35f, store.GetFloat("AudioVolume"));
        string lines = string.Join("\n", log.Lines());
        foreach (string key in new[] { "\"FieldOfView\"", "\"CameraShake\"", "\"UiScale\"", "\"Resolution\"", "\"Key.Interact\"" })
        {
            Assert.Contains(key, lines);
        }
        Assert.Contains(PathOf, lines);
        Assert.DoesNotContain("\"HeadBob\"", lines);
        // A bad value is not written over: the key keeps what the file held until the player changes it.
        Assert.Equal(300f, Open().GetFloat("FieldOfView"));
    }

    [Fact]
    public void A_fresh_start_writes_a_usual_sensitivity_and_every_new_key()
    {
        var store = Open();
        Assert.True(FirstStart.IsFresh(store));
        FirstStart.Prepare(store, new Log());
        var again = Open();
        Assert.Equal(FirstStart.FreshSensitivityPercent, again.GetFloat(SettingsManager.SettingMouseSensitivity));
        Assert.False(again.HasKey(SettingsManager.SettingAudioVolume));
        Assert.False(FirstStart.IsFresh(again));
    }

    /// <summary>
    /// Each row is the option, the value given and the value kept. Limits cap (111 gives 110),
    /// steps round to the nearest (73 gives 75, 152 gives 150), a switch at 0.5 counts as on, and
    /// NaN, which has no nearest value, gives the default.
    /// </summary>
    public static TheoryData<Option, float, float> Fits => new()
    {
        { Option.FieldOfView, 59, 60 },
        { Option.FieldOfView, 111, 110 },
        { Option.FieldOfView, 90.4f, 90 },
        { Option.UiScale, 73, 75 },
        { Option.UiScale, 152, 150 },
        { Option.UiScale, 999, 200 },
        { Option.FrameRateCap, 9, 4 },
        { Option.HeadBob, 0.5f, 1 },
        { Option.FieldOfView, float.NaN, 65 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Values_are_kept_within_what_the_option_may_hold(Option id, float given, float kept)
    {
        var o = new GameOptions();
        o.Set(id, given);
        Assert.Equal(kept, o[id]);
    }

    [Fact]
    public void Reset_brings_back_the_defaults_but_keeps_the_window_place_and_the_calibration()
    {
        var store = Open();
        var o = GameOptions.Load(store);
        o.Set(Option.FieldOfView, 100);
        o.Set(Option.WindowX, 40);
        o.Set(Option.BrightnessChecked, true);
        o.Bindings.BindKey(0, Key.UpArrow);
        // The test does not call Save, so the reset has to write the file itself for the next Open
        // to see it.
        o.ResetShownToDefaults(store);

        var back = GameOptions.Load(Open());
        Assert.Equal(65f, back.FieldOfView);
        Assert.Equal(40f, back[Option.WindowX]);
        Assert.True(back.IsOn(Option.BrightnessChecked));
        Assert.Equal(Key.W, back.Bindings.KeyOf(0));
    }
}
