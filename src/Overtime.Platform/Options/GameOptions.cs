using System.Globalization;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Logging;
using Overtime.Platform.Storage;

namespace Overtime.Platform.Options;

/// <summary>
/// The options beside the seven original settings, read once from the settings store and written back under
/// their own keys on every change. A key that is absent takes its default; a key that holds something the option
/// cannot use is named in the log and takes its default, and every other key is read as it stands.
/// </summary>
public sealed class GameOptions
{
    public const string ResolutionKey = "Resolution";
    public const string LastSceneKey = "LastScene";
    public const string LastSceneStateKey = "LastSceneState";

    /// <summary>The resolution text of "use the desktop's own".</summary>
    public const string DesktopResolution = "Desktop";

    private readonly float[] _values = new float[OptionTable.Count];

    public GameOptions()
    {
        ResetToDefaults();
    }

    /// <summary>The key bindings, stored in the same file.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>"Desktop" or a size such as "1920x1080", used in full screen.</summary>
    public string Resolution { get; set; } = DesktopResolution;

    /// <summary>The last scene the player reached, for Continue; empty when there is none yet.</summary>
    public string LastScene { get; set; } = "";

    /// <summary>The story state that crosses scene loads, as the game writes it with <see cref="LastScene"/>.</summary>
    public string LastSceneState { get; set; } = "";

    /// <summary>Not stored: the app asks for the brightness picture at the very first start, in a window only.</summary>
    public bool CalibrateAtStart { get; set; }

    /// <summary>Not stored: the app asks the menu to pick the quality level by measuring, at the very first start in a window.</summary>
    public bool MeasureQualityAtStart { get; set; }

    /// <summary>Bumped on every change, so that what applies an option can tell when to look again.</summary>
    public int Version { get; private set; }

    public float this[Option id] => _values[(int)id];

    public bool IsOn(Option id) => _values[(int)id] != 0f;

    public int Index(Option id) => (int)_values[(int)id];

    /// <summary>Field of view of the player's own cameras, in degrees (vertical).</summary>
    public float FieldOfView => _values[(int)Option.FieldOfView];

    /// <summary>The interface size as a factor (1 = as laid out).</summary>
    public float UiScale => _values[(int)Option.UiScale] / 100f;

    /// <summary>Sets an option, brought within what it may hold. True when the value changed.</summary>
    public bool Set(Option id, float value)
    {
        float fitted = OptionTable.Get(id).Fit(value);
        if (_values[(int)id] == fitted)
        {
            return false;
        }
        _values[(int)id] = fitted;
        Version++;
        return true;
    }

    public bool Set(Option id, bool on) => Set(id, on ? 1f : 0f);

    /// <summary>Sets an option and writes it to the store at once.</summary>
    public void Change(Option id, float value, SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (Set(id, value))
        {
            Write(OptionTable.Get(id), store);
            store.Save();
        }
    }

    /// <summary>Marks a change made elsewhere (bindings, texts) so appliers look again.</summary>
    public void Touch() => Version++;

    public void ResetToDefaults()
    {
        foreach (var d in OptionTable.All)
        {
            _values[(int)d.Id] = d.Default;
        }
        Resolution = DesktopResolution;
        Bindings.ResetToDefaults();
        Version++;
    }

    /// <summary>
    /// Every option back to its default except what the game keeps for itself (window place, calibration,
    /// Continue), written to the store; the seven original settings are the caller's.
    /// </summary>
    public void ResetShownToDefaults(SettingsStore store)
    {
        foreach (var d in OptionTable.All)
        {
            if (d.Page != OptionPage.Hidden)
            {
                _values[(int)d.Id] = d.Default;
            }
        }
        Resolution = DesktopResolution;
        Bindings.ResetToDefaults();
        Version++;
        WriteAll(store);
        store.Save();
    }

    /// <summary>Reads every option from the store; problems go to the log, naming the file and the key.</summary>
    public static GameOptions Load(SettingsStore store, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        var o = new GameOptions();
        string file = store.FilePath ?? "the settings";
        foreach (var d in OptionTable.All)
        {
            if (!store.HasKey(d.Key))
            {
                continue;
            }
            if (Read(d, store, out float value, out string? problem))
            {
                o._values[(int)d.Id] = value;
            }
            else
            {
                log?.Warning($"settings: {file}: \"{d.Key}\" {problem}; using {Describe(d, d.Default)}");
            }
        }
        o.Resolution = ReadResolution(store, file, log);
        o.LastScene = store.KindOf(LastSceneKey) == SettingKind.Text ? store.GetString(LastSceneKey) : "";
        o.LastSceneState = store.KindOf(LastSceneStateKey) == SettingKind.Text ? store.GetString(LastSceneStateKey) : "";
        o.Bindings.Load(store, file, log);
        o.Version++;
        return o;
    }

    /// <summary>Writes every option under its key (the seven original keys are not touched).</summary>
    public void WriteAll(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var d in OptionTable.All)
        {
            Write(d, store);
        }
        store.SetString(ResolutionKey, Resolution);
        store.SetString(LastSceneKey, LastScene);
        store.SetString(LastSceneStateKey, LastSceneState);
        Bindings.WriteAll(store);
    }

    /// <summary>Writes only the keys the store does not hold yet: an older file gains the new keys.</summary>
    public bool WriteMissing(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        int before = store.Count;
        foreach (var d in OptionTable.All)
        {
            if (!store.HasKey(d.Key))
            {
                Write(d, store);
            }
        }
        if (!store.HasKey(ResolutionKey))
        {
            store.SetString(ResolutionKey, Resolution);
        }
        Bindings.WriteMissing(store);
        return store.Count != before;
    }

    /// <summary>Writes one option's value to the store, without saving.</summary>
    public void Write(Option id, SettingsStore store) => Write(OptionTable.Get(id), store);

    /// <summary>The value as the screen shows it: "On", "Toggle", "90°", "100%".</summary>
    public string Text(Option id) => Describe(OptionTable.Get(id), this[id]);

    public static string Describe(OptionDef d, float value) => d.Kind switch
    {
        OptionKind.Switch => value != 0f ? "On" : "Off",
        OptionKind.Choice => d.Names.Count == 0 ? "" : d.Names[Math.Clamp((int)value, 0, d.Names.Count - 1)],
        _ => value.ToString(CultureInfo.InvariantCulture) + d.Unit,
    };

    private void Write(OptionDef d, SettingsStore store)
    {
        float v = _values[(int)d.Id];
        switch (d.Kind)
        {
            case OptionKind.Switch:
                store.SetString(d.Key, (v != 0f).ToString());
                break;
            case OptionKind.Choice:
                store.SetString(d.Key, d.Names[(int)v]);
                break;
            case OptionKind.Whole:
                store.SetInt(d.Key, (int)v);
                break;
            default:
                store.SetFloat(d.Key, v);
                break;
        }
    }

    private static bool Read(OptionDef d, SettingsStore store, out float value, out string? problem)
    {
        value = d.Default;
        problem = null;
        var kind = store.KindOf(d.Key);
        switch (d.Kind)
        {
            case OptionKind.Switch:
                if (kind == SettingKind.Text && bool.TryParse(store.GetString(d.Key), out bool on))
                {
                    value = on ? 1f : 0f;
                    return true;
                }
                problem = "should be \"True\" or \"False\"";
                return false;
            case OptionKind.Choice:
                if (kind == SettingKind.Text)
                {
                    string text = store.GetString(d.Key).Trim();
                    for (int i = 0; i < d.Names.Count; i++)
                    {
                        if (string.Equals(d.Names[i], text, StringComparison.OrdinalIgnoreCase))
                        {
                            value = i;
                            return true;
                        }
                    }
                }
                problem = "should be one of " + string.Join(", ", d.Names.Select(n => $"\"{n}\""));
                return false;
            case OptionKind.Whole:
                if (kind == SettingKind.Int && d.Holds(store.GetInt(d.Key)))
                {
                    value = store.GetInt(d.Key);
                    return true;
                }
                problem = $"should be a whole number from {d.Min.ToString(CultureInfo.InvariantCulture)} to {d.Max.ToString(CultureInfo.InvariantCulture)}";
                return false;
            default:
                float f = kind switch
                {
                    SettingKind.Float => store.GetFloat(d.Key),
                    SettingKind.Int => store.GetInt(d.Key),
                    _ => float.NaN,
                };
                if (d.Holds(f))
                {
                    value = d.Fit(f);
                    return true;
                }
                problem = $"should be a number from {d.Min.ToString(CultureInfo.InvariantCulture)} to {d.Max.ToString(CultureInfo.InvariantCulture)}";
                return false;
        }
    }

    private static string ReadResolution(SettingsStore store, string file, Log? log)
    {
        if (!store.HasKey(ResolutionKey))
        {
            return DesktopResolution;
        }
        string text = store.KindOf(ResolutionKey) == SettingKind.Text ? store.GetString(ResolutionKey).Trim() : "";
        if (string.Equals(text, DesktopResolution, StringComparison.OrdinalIgnoreCase))
        {
            return DesktopResolution;
        }
        if (TryParseSize(text, out int w, out int h))
        {
            return $"{w}x{h}";
        }
        log?.Warning($"settings: {file}: \"{ResolutionKey}\" should be \"Desktop\" or a size such as \"1920x1080\"; using \"Desktop\"");
        return DesktopResolution;
    }

    /// <summary>"1920x1080" to its width and height (each 320 to 16384).</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 16384 && height is >= 200 and <= 16384;
    }
}

/// <summary>The engine's options, their one way in.</summary>
public static class EngineOptions
{
    extension(Engine engine)
    {
        /// <summary>The options beside the seven original settings; defaults until the app reads them from the settings.</summary>
        public GameOptions Options
        {
            get => engine.Services.Get(static _ => new GameOptions());
            set => engine.Services.Set(value);
        }
    }
}
