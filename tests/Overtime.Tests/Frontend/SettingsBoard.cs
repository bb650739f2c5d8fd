using Overtime.Game.frontend;
using Overtime.Platform.Core;
using Overtime.Platform.Effects;
using Overtime.Platform.Storage;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Frontend;

/// <summary>
/// A scene with a settings component and its controls as a settings board shows them: the two sliders and the
/// drop-down bound to their handlers by action lists, four toggles, two labels, up to three volume and layer
/// pairs, and the frame counter tagged "FPS".
/// </summary>
internal sealed class SettingsBoard
{
    public SettingsManager M = null!;
    public PostVolume V1 = null!;
    public CameraEffects L1 = null!;
    public PostVolume V2 = null!;
    public CameraEffects L2 = null!;
    public PostVolume V3 = null!;
    public CameraEffects L3 = null!;
    public SceneObject Board = null!;
    public Slider Sens = null!;
    public Slider Audio = null!;
    public Label SensText = null!;
    public Label VolumeText = null!;
    public Toggle MotionBlur = null!;
    public Toggle AntiAnalis = null!;
    public Toggle AmbientOcclusion = null!;
    public Toggle ShowFps = null!;
    public Dropdown Quality = null!;
    public SceneObject Counter = null!;

    public IEnumerable<PostVolume> Volumes => [V1, V2, V3];

    public IEnumerable<CameraEffects> Layers => [L1, L2, L3];

    /// <summary>Which pairs the settings component is given.</summary>
    public enum Pairs
    {
        One,
        TwoWithoutItsLayer,
        Three,
    }

    public static FrontRig Build(out SettingsBoard board, SettingsStore? store = null, Pairs pairs = Pairs.One, bool boardHidden = false, bool counter = true)
    {
        var b = new SettingsBoard();
        var rig = FrontRig.Create(s => b.Fill(s, pairs, boardHidden, counter), store);
        board = b;
        return rig;
    }

    private void Fill(Scene s, Pairs pairs, bool boardHidden, bool counter)
    {
        V1 = FrontRig.On(s, "Volume1", new PostVolume());
        L1 = FrontRig.On(s, "Camera1", new CameraEffects());
        V2 = FrontRig.On(s, "Volume2", new PostVolume());
        L2 = FrontRig.On(s, "Camera2", new CameraEffects());
        V3 = FrontRig.On(s, "Volume3", new PostVolume());
        L3 = FrontRig.On(s, "Camera3", new CameraEffects());
        if (counter)
        {
            Counter = FrontRig.Obj(s, "Counter");
            Counter.Tag = "FPS";
            Counter.AddComponent(new Fps());
        }

        var settings = FrontRig.Obj(s, "Settings");
        M = new SettingsManager();
        Board = FrontRig.Obj(s, "Board", active: !boardHidden);
        Sens = FrontRig.On(s, "Sens", new Slider { Min = 0f, Max = 200f }, Board);
        Sens.ChangeActions.Add(new UiAction(M, "MouseSensitivity"));
        Audio = FrontRig.On(s, "Audio", new Slider { Min = 0f, Max = 100f }, Board);
        Audio.ChangeActions.Add(new UiAction(M, "AudioVolume"));
        SensText = FrontRig.On(s, "SensText", new Label(), Board);
        VolumeText = FrontRig.On(s, "VolumeText", new Label(), Board);
        MotionBlur = FrontRig.On(s, "MotionBlur", new Toggle(), Board);
        AntiAnalis = FrontRig.On(s, "AntiAnalis", new Toggle(), Board);
        AmbientOcclusion = FrontRig.On(s, "AmbientOcclusion", new Toggle(), Board);
        ShowFps = FrontRig.On(s, "ShowFps", new Toggle(), Board);
        Quality = FrontRig.On(s, "Quality", new Dropdown(), Board);
        Quality.ChangeActions.Add(new UiAction(M, "ChangeLevel"));

        M.PPV = V1;
        M.PPL = L1;
        if (pairs != Pairs.One)
        {
            M.PPV2 = V2;
            M.PPL2 = pairs == Pairs.Three ? L2 : null;
        }
        if (pairs == Pairs.Three)
        {
            M.PPV3 = V3;
            M.PPL3 = L3;
        }
        M.volumeSlider = Sens;
        M.AudioSlider = Audio;
        M.SensText = SensText;
        M.VolumeText = VolumeText;
        M._Toggle_MotionBlur = MotionBlur;
        M._Toggle_AntiAnalis = AntiAnalis;
        M._Toggle_AmbientOcclusion = AmbientOcclusion;
        M._Toggle_ShowFPS = ShowFps;
        M._DropDown_QualityLevel = Quality;
        settings.AddComponent(M);
    }

    /// <summary>Every switch of pair k (1..3) as the four toggles see them: blur, anti-aliasing, occlusion.</summary>
    public (bool Blur, bool AntiAliasing, bool Occlusion) Pair(int k)
    {
        var v = k == 1 ? V1 : k == 2 ? V2 : V3;
        var l = k == 1 ? L1 : k == 2 ? L2 : L3;
        return (v.Profile.MotionBlur.Active, l.AntiAliasing == Platform.Effects.AntiAliasing.Temporal, v.Profile.AmbientOcclusion.Active);
    }
}
