using Overtime.Platform.Core;
using Overtime.Platform.Timing;
using Overtime.Platform.Ui;

namespace Overtime.Game.player;

/// <summary>An interactable that outlines itself and fades its info panel in while focused.</summary>
public class DialogInteractable : Interactable
{
    /// <summary>The fade-in most recently started by any of these, and the panel it fades.</summary>
    public static RoutineHandle cr1;

    /// <summary>The fade-out most recently started by any of these, and the panel it fades.</summary>
    public static RoutineHandle cr2;

    private static FadeGroup? cr1Panel;
    private static FadeGroup? cr2Panel;

    private bool canvasGroupFaded;

    // This object's own fades. Stopping goes by panel: the class-wide handle is stopped only when it fades this
    // panel, so looking quickly from one object to the next cannot freeze the first one's panel half faded.
    private RoutineHandle _fadeIn;
    private RoutineHandle _fadeOut;

    public DialogInteractable()
        : base(true, true, 0.2f)
    {
    }

    public override void OnFocus()
    {
        if (showOutline && outlineComponent.IsPresent())
        {
            outlineComponent!.Enabled = true;
        }
        if (showCanvasGroupPanel && canvasGroupPanel.IsPresent())
        {
            canvasGroupFaded = false;
            StopRoutine(_fadeOut);
            if (ReferenceEquals(cr2Panel, canvasGroupPanel))
            {
                StopRoutine(cr2);
            }
            _fadeIn = StartRoutine(DoFadePanelCanvasGroup(canvasGroupFaded ? 0f : 1f));
            cr1 = _fadeIn;
            cr1Panel = canvasGroupPanel;
        }
    }

    public override void OnBlur()
    {
        if (showOutline && outlineComponent.IsPresent())
        {
            outlineComponent!.Enabled = false;
        }
        if (showCanvasGroupPanel && canvasGroupPanel.IsPresent())
        {
            canvasGroupFaded = true;
            StopRoutine(_fadeIn);
            if (ReferenceEquals(cr1Panel, canvasGroupPanel))
            {
                StopRoutine(cr1);
            }
            _fadeOut = StartRoutine(DoFadePanelCanvasGroup(canvasGroupFaded ? 0f : 1f));
            cr2 = _fadeOut;
            cr2Panel = canvasGroupPanel;
        }
    }

    public override void OnInteract() => Log.Write("Interact with:" + Owner.Name);
}
