using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;
using Overtime.Platform.Ui;

namespace Overtime.Game.player;

/// <summary>The description path: names whatever door-like object lies under the view centre, and operates it on E.</summary>
public class PlayerInteraction : Component, IFrameHandler
{
    private static readonly Vector3 ViewCentre = new(0.5f, 0.5f, 0.5f);

    public Camera mainCam = null!;

    public float interactionDistance = 2f;

    public SceneObject interactionUI = null!;

    public Label interactionText = null!;

    public void OnFrame()
    {
        bool wanted = false;
        var ray = mainCam.ViewportPointToRay(ViewCentre);
        if (Scene.Physics.Raycast(ray, interactionDistance, out var hit))
        {
            var interactable = InteractableAt(hit.Object);
            if (interactable is not null)
            {
                // The label is set first, so a description that the press changes shows from the next frame.
                interactionText.Text = interactable.GetDescription();
                if (Input.IsPressed(Key.E))
                {
                    interactable.Interact();
                }
                wanted = true;
            }
        }
        interactionUI.SetActive(wanted);
    }

    /// <summary>
    /// What a hit names: the first live <see cref="IInteractable"/> on the hit object or on its nearest ancestor that
    /// has one. A door's collider sits on its swinging leaf, below the object that carries the door itself.
    /// </summary>
    public static IInteractable? InteractableAt(SceneObject hit)
    {
        for (var obj = hit; obj is not null; obj = obj.Parent)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IInteractable found && components[i].IsActiveAndEnabled)
                {
                    return found;
                }
            }
        }
        return null;
    }
}
