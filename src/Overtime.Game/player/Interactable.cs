using System.Collections;
using Overtime.Platform.Core;
using Overtime.Platform.Effects;
using Overtime.Platform.Ui;

namespace Overtime.Game.player;

/// <summary>
/// A focusable object: the player's focus ray calls <see cref="OnFocus"/>, <see cref="OnBlur"/> and
/// <see cref="OnInteract"/>. It may carry an outline and an info panel that fades with the focus.
/// </summary>
public abstract class Interactable : Component
{
    public bool showOutline = true;

    public bool showCanvasGroupPanel = true;

    public FadeGroup? canvasGroupPanel;

    public float canvasGroupFadeDuration = 0.2f;

    protected Outline? outlineComponent;

    protected Interactable()
    {
    }

    protected Interactable(bool showOutline, bool showCanvasGroupPanel, float canvasGroupFadeDuration)
    {
        this.showOutline = showOutline;
        this.showCanvasGroupPanel = showCanvasGroupPanel;
        this.canvasGroupFadeDuration = canvasGroupFadeDuration;
    }

    /// <summary>Puts the object on the interactable layer. Scenes place their interactables there themselves.</summary>
    public virtual void Await() => Owner.Layer = AppConstants.InteractableLayerCode;

    public abstract void OnFocus();

    public abstract void OnInteract();

    public abstract void OnBlur();

    protected override void OnStart()
    {
        outlineComponent = GetComponent<Outline>();
        if (outlineComponent.IsPresent())
        {
            outlineComponent!.Enabled = false;
        }
        if (canvasGroupPanel.IsPresent())
        {
            canvasGroupPanel!.Alpha = 0f;
        }
    }

    /// <summary>Each step starts from the panel's current opacity, so the fade eases out and lands on the target.</summary>
    protected IEnumerator DoFadePanelCanvasGroup(float toAlpha)
    {
        float timer = 0f;
        while (timer < canvasGroupFadeDuration)
        {
            timer += Time.DeltaTime;
            float a = canvasGroupPanel!.Alpha;
            float t = MathUtil.Clamp01(timer / canvasGroupFadeDuration);
            canvasGroupPanel.Alpha = a + ((toAlpha - a) * t);
            yield return null;
        }
    }
}
