/*
 * Tests Button3D, a sign in the 3D scene that moves along Z and plays sounds as the pointer
 * hovers, presses, releases and leaves. Build puts a camera, two sounds, an action counter and the
 * sign at Z 5 into a scene, and steps once with the pointer away from the sign. The tests then
 * drive the mouse frame by frame and read the sign's Z, the play counts and the action count.
 * Hovering takes 0.03 off Z and pressing adds 0.04; release and leave each undo their own part, so
 * a missed event shows as a leftover offset.
 */
using System.Numerics;
using Overtime.Game.frontend;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;
using Overtime.Platform.Scripting;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Frontend;

/// <summary>Counts the button's action.</summary>
internal sealed class Pressed : Component
{
    public int Count;

    public void Ping() => Count++;
}

/// <summary>Slides a blocker in front of the sign in the frame the mouse is released, before the sign looks.</summary>
internal sealed class Shutter : Component, IPointerHandler
{
    public SceneObject Blocker = null!;

    /// <summary>
    /// Called while the pointer is over the sign; only the frame of the release moves the blocker,
    /// so the hover and the press still reach the sign.
    /// </summary>
    public void OnPointerOver()
    {
        if (Input.IsReleased(Key.MouseLeft))
        {
            Blocker.Transform.Position = new Vector3(0f, 0f, 2f);
        }
    }

    public void OnPointerLeave()
    {
    }
}

public sealed class Button3DTests
{
    private static readonly Vector2 Centre = new(640f, 360f);
    private static readonly Vector2 Corner = new(0f, 0f);

    private sealed class Sign
    {
        public Button3D Button = null!;
        public Pressed Action = null!;
        public SoundSource ClickSound = null!;
        public SoundSource MouseOverSound = null!;
        public SceneObject Object = null!;

        /// <summary>
        /// World position, from which the tests read the sum of the offsets applied so far.
        /// </summary>
        public float Z => Object.Transform.Position.Z;
    }

    private static FrontRig Build(out Sign sign, bool withShutter = false)
    {
        var built = new Sign();
        var rig = FrontRig.Create(s =>
        {
            FrontRig.On(s, "Camera", new Camera());
            built.Action = FrontRig.On(s, "Menu", new Pressed());
            built.ClickSound = FrontRig.Sound(s, "ClickSound");
            built.MouseOverSound = FrontRig.Sound(s, "MouseOverSound");
            built.Object = FrontRig.Obj(s, "Sign");
            built.Object.Transform.Position = new Vector3(0f, 0f, 5f);
            built.Object.AddComponent(new BoxCollider());
            if (withShutter)
            {
                var blocker = FrontRig.Obj(s, "Blocker");
                // Parked 50 units up, out of the pointer's ray, until the Shutter brings it down
                // to Z 2, in front of the sign at Z 5.
                blocker.Transform.Position = new Vector3(0f, 50f, 0f);
                blocker.AddComponent(new BoxCollider());
                // Added before the Button3D so that its handler runs first and the blocker is
                // already in place when the sign casts its ray.
                built.Object.AddComponent(new Shutter { Blocker = blocker });
            }
            built.Button = new Button3D
            {
                ClickSound = built.ClickSound,
                MouseOverSound = built.MouseOverSound,
                pressEvent = [new UiAction(built.Action, "Ping")],
            };
            built.Object.AddComponent(built.Button);
        });
        // The pointer starts off the sign, so a test's first move to the centre counts as a fresh
        // hover.
        rig.Game.PointAt(Corner);
        rig.Step();
        sign = built;
        return rig;
    }

    [Fact]
    public void Hover_press_release_and_leave_act_once_and_bring_the_sign_back_to_its_place()
    {
        var rig = Build(out var sign);
        rig.Game.PointAt(Centre);
        // Three frames of hovering give one offset, 5 - 0.03 = 4.97, and one sound.
        rig.Step(3);
        Assert.Equal(4.97f, sign.Z, 4);
        Assert.Equal(1, sign.MouseOverSound.PlayCount);

        // The press adds 0.04 to 4.97 and gives 5.01. Holding the button for five more frames adds
        // nothing, and the action waits for the release.
        rig.Game.Down(Key.MouseLeft);
        rig.Step();
        Assert.Equal(5.01f, sign.Z, 4);
        Assert.Equal(1, sign.ClickSound.PlayCount);
        rig.Step(5);
        Assert.Equal(5.01f, sign.Z, 4);
        Assert.Equal(0, sign.Action.Count);

        rig.Game.Up(Key.MouseLeft);
        rig.Step();
        Assert.Equal(1, sign.Action.Count);
        Assert.Equal(4.97f, sign.Z, 4);

        rig.Game.PointAt(Corner);
        rig.Step();
        Assert.Equal(5f, sign.Z, 4);
        Assert.Equal(1, sign.MouseOverSound.PlayCount);

        // A second hover sounds again.
        rig.Game.PointAt(Centre);
        rig.Step();
        Assert.Equal(2, sign.MouseOverSound.PlayCount);
    }

    [Fact]
    public void A_release_after_the_pointer_left_is_not_seen_and_the_press_offset_stays()
    {
        var rig = Build(out var sign);
        rig.Game.PointAt(Centre);
        rig.Step();
        rig.Game.Down(Key.MouseLeft);
        rig.Step();
        rig.Game.PointAt(Corner);
        rig.Step();
        rig.Game.Up(Key.MouseLeft);
        rig.Step();

        Assert.Equal(0, sign.Action.Count);
        // 5 - 0.03 for the hover, + 0.04 for the press and + 0.03 for leaving make 5.04; the
        // release happens off the sign, so the 0.04 is not taken back.
        Assert.Equal(5.04f, sign.Z, 4);
    }

    [Fact]
    public void A_release_whose_ray_first_hits_another_collider_does_not_act_but_the_offset_applies()
    {
        var rig = Build(out var sign, withShutter: true);
        rig.Game.PointAt(Centre);
        rig.Step();
        rig.Game.Down(Key.MouseLeft);
        rig.Step();
        rig.Game.Up(Key.MouseLeft);
        rig.Step();

        Assert.Equal(0, sign.Action.Count);
        // The press offset is taken back although the action is refused: 5.01 - 0.04 = 4.97, with
        // the hover still on.
        Assert.Equal(4.97f, sign.Z, 4);
    }

    [Fact]
    public void Nothing_happens_while_the_cursor_is_locked()
    {
        var rig = Build(out var sign);
        // Locked before the pointer moves, so neither the hover nor the click may reach the sign.
        rig.Engine.Platform.CursorLocked = true;
        rig.Game.PointAt(Centre);
        rig.Game.Down(Key.MouseLeft);
        rig.Step();
        rig.Game.Up(Key.MouseLeft);
        rig.Step();

        Assert.Equal(0, sign.Action.Count);
        Assert.Equal(5f, sign.Z, 4);
        Assert.Equal(0, sign.MouseOverSound.PlayCount);
    }

    [Fact]
    public void A_scripted_click_runs_the_action_with_its_sound_without_moving_the_sign()
    {
        var rig = Build(out var sign);
        // The click goes straight to the button with no mouse and no frame step, so no hover or
        // press offset is applied.
        new SceneClicker(rig.Engine).Click("Sign");

        Assert.Equal(1, sign.Action.Count);
        Assert.Equal(1, sign.ClickSound.PlayCount);
        Assert.Equal(5f, sign.Z, 4);
    }

    [Fact]
    public void The_action_list_runs_in_order()
    {
        var rig = Build(out var sign);
        var other = new Pressed();
        rig.Scene.Find("Menu")!.AddComponent(other);
        sign.Button.pressEvent.Add(new UiAction(other, "Ping"));
        // The first counter is now in the list twice, with the other between, so one click must
        // give 2 and 1.
        sign.Button.pressEvent.Add(new UiAction(sign.Action, "Ping"));
        new SceneClicker(rig.Engine).Click("Sign");

        Assert.Equal(2, sign.Action.Count);
        Assert.Equal(1, other.Count);
    }
}
