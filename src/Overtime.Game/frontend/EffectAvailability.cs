using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Ui;

namespace Overtime.Game.frontend;

/// <summary>The effects a settings switch can stand for.</summary>
public enum QualityEffect
{
    AmbientOcclusion,
    MotionBlur,
    AntiAliasing,
}

/// <summary>
/// A settings switch for an effect the current quality level does not draw: shown greyed, not clickable, with a
/// short note. The stored choice is left alone, so it takes effect once the player raises the quality.
/// </summary>
public class EffectAvailability : Component, IFrameHandler
{
    private const float GreyedAlpha = 0.4f;

    public QualityEffect Effect;

    public Toggle _Toggle = null!;

    /// <summary>The switch's name, greyed with it; optional.</summary>
    public Label? Text;

    /// <summary>Shown while the effect is unavailable.</summary>
    public SceneObject Note = null!;

    private Vector4 textColor;
    private bool? shownAvailable;

    protected override void OnStart()
    {
        if (Text.IsPresent())
        {
            textColor = Text!.Color;
        }
        // Before the first frame is drawn with the screen open.
        OnFrame();
    }

    public void OnFrame()
    {
        bool available = IsAvailable(Effect, Engine.Platform.QualityLevel);
        if (shownAvailable == available)
        {
            return;
        }
        shownAvailable = available;
        _Toggle.Interactable = available;
        Note.SetActive(!available);
        if (Text.IsPresent())
        {
            Text!.Color = available ? textColor : textColor with { W = textColor.W * GreyedAlpha };
        }
    }

    /// <summary>True when the quality level draws the effect.</summary>
    public static bool IsAvailable(QualityEffect effect, int qualityLevel)
    {
        var level = QualityLevels.Get(qualityLevel);
        return effect switch
        {
            QualityEffect.AmbientOcclusion => level.AllowAmbientOcclusion,
            QualityEffect.MotionBlur => level.AllowMotionBlur,
            _ => level.AllowAntiAliasing,
        };
    }
}
