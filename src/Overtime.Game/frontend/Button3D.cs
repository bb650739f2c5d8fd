using System.Numerics;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;
using Overtime.Platform.Scripting;
using Overtime.Platform.Ui;

namespace Overtime.Game.frontend;

/// <summary>
/// A sign of the 3D menu that sinks a little under the pointer and acts when clicked. The offsets are along the
/// world z axis; a hover, a press with its release and the pointer leaving bring the sign back to its place.
/// </summary>
public class Button3D : Component, IPointerHandler, IClickable, IFocusable
{
    private const float HoverOffset = 0.03f;
    private const float PressOffset = 0.04f;

    /// <summary>The operations the scene binds to the button, run in list order.</summary>
    public List<UiAction> pressEvent = [];

    /// <summary>The object the offsets move; this component's own object once it starts, so the scene need not set it.</summary>
    public SceneObject? button;

    private bool spamStoper01;

    public SoundSource ClickSound = null!;

    public SoundSource MouseOverSound = null!;

    protected override void OnStart() => button = Owner;

    public void OnPointerOver()
    {
        if (!spamStoper01)
        {
            Move(-HoverOffset);
            spamStoper01 = true;
            MouseOverSound.Play();
        }
        if (Input.IsPressed(Key.MouseLeft))
        {
            Move(PressOffset);
            ClickSound.Play();
        }
        if (Input.IsReleased(Key.MouseLeft))
        {
            // Only a release that still points at this sign counts as a click.
            var camera = Scene.MainCamera;
            if (camera is not null
                && Scene.Physics.Raycast(camera.ScreenPointToRay(Input.PointerPosition), out var hit)
                && hit.Object == Owner)
            {
                UiActions.Invoke(pressEvent, this);
            }
            Move(-PressOffset);
        }
    }

    public void OnPointerLeave()
    {
        Move(HoverOffset);
        spamStoper01 = false;
    }

    /// <summary>A scripted click: the press sound and the action, without moving the sign.</summary>
    public void Click()
    {
        ClickSound.Play();
        UiActions.Invoke(pressEvent, this);
    }

    private void Move(float dz) => button!.Transform.Position += new Vector3(0f, 0f, dz);
}
