using System.Globalization;
using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Effects;
using Overtime.Platform.Storage;
using Overtime.Platform.Ui;

namespace Overtime.Game.frontend;

/// <summary>
/// The settings screen's controller. The store (<see cref="Engine.Settings"/>) is the state: it is read once when
/// the component starts, applied to up to three volume and camera-layer pairs, the look gate, the listener and
/// the quality level, and shown on the controls; every change of a control is applied at once, written under its
/// key and saved. The component sits on an object active from the scene's start, so the stored settings apply
/// even while the controls themselves (the settings board, the pause menu) are hidden.
/// </summary>
public class SettingsManager : Component
{
    public const string SettingShowFps = "ShowFps";
    public const string SettingAmbientOcclusion = "AmbientOcclusion";
    public const string SettingAntiAnalis = "AntiAnalis";
    public const string SettingMotionBlur = "MotionBlur";
    public const string SettingMouseSensitivity = "MouseSensitivity";
    public const string SettingQualityLevel = "QualityLevel";
    public const string SettingAudioVolume = "AudioVolume";

    /// <summary>
    /// What an absent sensitivity or volume reads as: 100 %, factor 1. A fresh install must not start silent and
    /// unable to look around; a stored value, 0 included, is used as it stands.
    /// </summary>
    public const float DefaultPercent = 100f;

    private AmbientOcclusion _AmbientOcclusion = null!;
    private AmbientOcclusion _AmbientOcclusion2 = null!;
    private AmbientOcclusion _AmbientOcclusion3 = null!;

    private MotionBlur _MotionBlur = null!;
    private MotionBlur _MotionBlur2 = null!;
    private MotionBlur _MotionBlur3 = null!;

    private SceneObject? FPS_Manager;

    public PostVolume PPV = null!;
    public CameraEffects PPL = null!;

    public PostVolume? PPV2;
    public CameraEffects? PPL2;

    public PostVolume? PPV3;
    public CameraEffects? PPL3;

    public Slider volumeSlider = null!;
    public Slider AudioSlider = null!;

    public Label SensText = null!;
    public Label VolumeText = null!;

    public Toggle _Toggle_MotionBlur = null!;
    public Toggle _Toggle_AntiAnalis = null!;
    public Toggle _Toggle_AmbientOcclusion = null!;
    public Toggle _Toggle_ShowFPS = null!;

    public Dropdown _DropDown_QualityLevel = null!;

    private SettingsStore Store => Engine.Settings;

    private bool HasPair2 => PPV2.IsPresent() && PPL2.IsPresent();

    private bool HasPair3 => PPV3.IsPresent() && PPL3.IsPresent();

    protected override void OnStart()
    {
        FPS_Manager = Scene.FindWithTag("FPS");
        if (FPS_Manager is null)
        {
            Log.Warning($"settings on '{Owner.Path}': no active object tagged \"FPS\"; the frame counter switch does nothing here");
        }
        LoadSettings();
        // Listening only now, so that restoring the toggles does not write the store back.
        _Toggle_MotionBlur.ValueChanged += OnMotionBlurChanged;
        _Toggle_AntiAnalis.ValueChanged += OnAntiAnalisChanged;
        _Toggle_AmbientOcclusion.ValueChanged += OnAmbientOcclusionChanged;
        _Toggle_ShowFPS.ValueChanged += OnShowFpsChanged;
    }

    /// <summary>An on/off text as stored: "true" or "false" in any case, blanks around allowed; anything else is off.</summary>
    public static bool ParseSwitch(string? text) => bool.TryParse(text, out bool on) && on;

    /// <summary>The stored sensitivity or volume; absent (or not a finite float) reads as <see cref="DefaultPercent"/>.</summary>
    public static float ReadPercent(SettingsStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.KindOf(key) != SettingKind.Float)
        {
            return DefaultPercent;
        }
        float value = store.GetFloat(key, DefaultPercent);
        return float.IsFinite(value) ? value : DefaultPercent;
    }

    private void LoadSettings()
    {
        float s = ReadPercent(Store, SettingMouseSensitivity);
        FirstPersonController.CamSpeedM = s / 100f;
        SensText.Text = Percent(s);
        volumeSlider.Value = s;

        bool b = ParseSwitch(Store.GetString(SettingMotionBlur));
        _MotionBlur = PPV.Profile.MotionBlur;
        _MotionBlur.Active = b;
        _Toggle_MotionBlur.IsOn = b;
        SetMotionBlurOfFurtherPairs(b);

        b = ParseSwitch(Store.GetString(SettingAntiAnalis));
        SetAntiAliasing(b);
        _Toggle_AntiAnalis.IsOn = b;

        b = ParseSwitch(Store.GetString(SettingAmbientOcclusion));
        _AmbientOcclusion = PPV.Profile.AmbientOcclusion;
        SetAmbientOcclusionOfFurtherPairs(b);
        _AmbientOcclusion.Active = b;
        _Toggle_AmbientOcclusion.IsOn = b;

        b = ParseSwitch(Store.GetString(SettingShowFps));
        ShowCounter(b);
        _Toggle_ShowFPS.IsOn = b;

        int q = Store.GetInt(SettingQualityLevel, 0);
        Engine.Platform.QualityLevel = q;
        // The drop-down lists the engine's levels, so it offers exactly what the renderer can draw.
        _DropDown_QualityLevel.Options = [.. Engine.Platform.QualityLevels];
        _DropDown_QualityLevel.Value = q;

        float v = ReadPercent(Store, SettingAudioVolume);
        Engine.Platform.MasterVolume = v / 100f;
        VolumeText.Text = Percent(UsedVolume(v));
        AudioSlider.Value = v;
    }

    /// <summary>The sensitivity slider moved: percent, 100 = factor 1.</summary>
    public void MouseSensitivity(float v)
    {
        FirstPersonController.CamSpeedM = v / 100f;
        SensText.Text = Percent(v);
        Store.SetFloat(SettingMouseSensitivity, v);
        Store.Save();
    }

    public void OnMotionBlurChanged(bool b)
    {
        _MotionBlur = PPV.Profile.MotionBlur;
        SetMotionBlurOfFurtherPairs(b);
        _MotionBlur.Active = b;
        SaveSwitch(SettingMotionBlur, b);
    }

    public void OnAntiAnalisChanged(bool b)
    {
        SetAntiAliasing(b);
        SaveSwitch(SettingAntiAnalis, b);
    }

    public void OnAmbientOcclusionChanged(bool b)
    {
        _AmbientOcclusion = PPV.Profile.AmbientOcclusion;
        SetAmbientOcclusionOfFurtherPairs(b);
        _AmbientOcclusion.Active = b;
        SaveSwitch(SettingAmbientOcclusion, b);
    }

    public void OnShowFpsChanged(bool b)
    {
        ShowCounter(b);
        SaveSwitch(SettingShowFps, b);
    }

    /// <summary>The quality drop-down changed: the level by index.</summary>
    public void ChangeLevel(int i)
    {
        Engine.Platform.QualityLevel = i;
        Store.SetInt(SettingQualityLevel, i);
        Store.Save();
    }

    /// <summary>The volume slider moved: percent, 100 = factor 1.</summary>
    public void AudioVolume(float v)
    {
        AudioSlider.Value = v;
        Engine.Platform.MasterVolume = v / 100f;
        VolumeText.Text = Percent(UsedVolume(v));
        Store.SetFloat(SettingAudioVolume, v);
        Store.Save();
    }

    /// <summary>The screen's back action ends the application; every change is saved already.</summary>
    public void BackToMenu() => Engine.Scenes.Quit();

    // Pairs 2 and 3, where both halves are assigned: each fetches its own volume's settings and switches them.
    private void SetMotionBlurOfFurtherPairs(bool b)
    {
        if (HasPair2)
        {
            _MotionBlur2 = PPV2!.Profile.MotionBlur;
            _MotionBlur2.Active = b;
        }
        if (HasPair3)
        {
            _MotionBlur3 = PPV3!.Profile.MotionBlur;
            _MotionBlur3.Active = b;
        }
    }

    private void SetAmbientOcclusionOfFurtherPairs(bool b)
    {
        if (HasPair2)
        {
            _AmbientOcclusion2 = PPV2!.Profile.AmbientOcclusion;
            _AmbientOcclusion2.Active = b;
        }
        if (HasPair3)
        {
            _AmbientOcclusion3 = PPV3!.Profile.AmbientOcclusion;
            _AmbientOcclusion3.Active = b;
        }
    }

    private void SetAntiAliasing(bool b)
    {
        var mode = b ? AntiAliasing.Temporal : AntiAliasing.None;
        PPL.AntiAliasing = mode;
        if (HasPair2)
        {
            PPL2!.AntiAliasing = mode;
        }
        if (HasPair3)
        {
            PPL3!.AntiAliasing = mode;
        }
    }

    private void ShowCounter(bool b)
    {
        if (FPS_Manager.IsPresent())
        {
            FPS_Manager!.SetActive(b);
        }
    }

    private void SaveSwitch(string key, bool b)
    {
        Store.SetString(key, b.ToString());
        Store.Save();
    }

    private static string Percent(float value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    // The master volume keeps within 0..1, so a stored 3.4E+38 plays, and is shown, as 100.
    private static float UsedVolume(float percent) => float.IsNaN(percent) ? 0f : Math.Clamp(percent, 0f, 100f);
}
