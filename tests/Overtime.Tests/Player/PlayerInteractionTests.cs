/*
 * Builds a small scene in code, with a camera, a description panel and a door-like box, and checks
 * what the look ray finds in front of the camera. Make assembles the scene through
 * PlayerWorld.Create and runs one frame, so a test can assert on the panel as soon as it has its
 * Rig. Key presses go through PlayerWorld.Press, which also runs the frame that sees the key.
 * CountingDoor records each call, so a test can tell one operation from none or two.
 */
using System.Numerics;
using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Rendering;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Player;

/// <summary>A door-like object whose description changes once it has been operated.</summary>
internal sealed class CountingDoor : Component, IInteractable
{
    public int Interactions;

    public void Interact() => Interactions++;

    public string GetDescription() => Interactions == 0 ? "closed" : "open";
}

public class PlayerInteractionTests
{
    /// <summary>
    /// The build callback in Make fills every field but World, so they are null until the scene has
    /// been built.
    /// </summary>
    private sealed class Rig
    {
        public PlayerWorld World = null!;
        public PlayerInteraction Ray = null!;
        public SceneObject Panel = null!;
        public Label Text = null!;
        public CountingDoor Door = null!;
    }

    /// <summary>A camera 1.6 up looking along +z, and a door-like box at the given distance.</summary>
    private static Rig Make(float distance, bool interactable = true, Action<Scene>? extra = null)
    {
        var rig = new Rig();
        rig.World = PlayerWorld.Create(s =>
        {
            var eye = PlayerWorld.Object(s, "Eye", new Vector3(0f, 1.6f, 0f));
            var camera = new Camera();
            eye.AddComponent(camera);
            rig.Panel = PlayerWorld.Object(s, "Description", Vector3.Zero);
            rig.Text = new Label();
            PlayerWorld.Object(s, "Text", Vector3.Zero, rig.Panel).AddComponent(rig.Text);
            rig.Ray = new PlayerInteraction { mainCam = camera, interactionUI = rig.Panel, interactionText = rig.Text };
            eye.AddComponent(rig.Ray);
            // The box is 0.5 deep and centred 0.25 beyond the distance, so its near face lies
            // exactly at it: a distance of 2 puts the centre at 2.25 and the face at 2.
            var box = PlayerWorld.Box(s, "Door", new Vector3(0f, 1.6f, distance + 0.25f), new Vector3(1f, 2f, 0.5f));
            // Created even when it is not attached, so that a test without an interactable can
            // still read a count of 0.
            rig.Door = new CountingDoor();
            if (interactable)
            {
                box.Owner.AddComponent(rig.Door);
            }
            extra?.Invoke(s);
        });
        // The panel and label depend on a ray cast during a frame, so one frame must run before
        // anything is asserted.
        rig.World.Step();
        return rig;
    }

    [Fact]
    public void Within_reach_the_panel_shows_the_description_and_E_operates_once()
    {
        var rig = Make(2f);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal("closed", rig.Text.Text);

        rig.World.Press(Key.E);
        Assert.Equal(1, rig.Door.Interactions);
        // The label was set before the press, so the new text shows from the next frame.
        Assert.Equal("closed", rig.Text.Text);

        rig.World.Step();
        Assert.Equal("open", rig.Text.Text);
        Assert.Equal(1, rig.Door.Interactions);
    }

    /// <summary>
    /// The first case has a door but is too far away; the second is near enough but the box carries
    /// no door. With the 2 m test above, this places the reach between 2 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(1f, false)]
    public void Out_of_reach_or_without_an_interactable_the_panel_hides_and_E_does_nothing(float distance, bool interactable)
    {
        var rig = Make(distance, interactable);
        rig.World.Press(Key.E);

        Assert.False(rig.Panel.ActiveSelf);
        Assert.Equal(0, rig.Door.Interactions);
    }

    [Fact]
    public void Anything_between_the_camera_and_the_object_hides_the_panel()
    {
        // The crate spans z 0.5 to 0.9 and the door's face is at 1.5, well in reach, so the crate
        // alone must cause the miss.
        var rig = Make(1.5f, extra: s => PlayerWorld.Box(s, "Crate", new Vector3(0f, 1.6f, 0.7f), new Vector3(0.4f)));
        rig.World.Press(Key.E);

        Assert.False(rig.Panel.ActiveSelf);
        Assert.Equal(0, rig.Door.Interactions);
    }

    [Fact]
    public void The_panel_follows_each_frame_ray()
    {
        var rig = Make(1.5f);
        Assert.True(rig.Panel.ActiveSelf);

        // Switches off the object holding both the box and the door, so the next ray has nothing
        // to hit.
        rig.Door.Owner.SetActive(false);
        rig.World.Step();
        Assert.False(rig.Panel.ActiveSelf);

        rig.Door.Owner.SetActive(true);
        rig.World.Step();
        Assert.True(rig.Panel.ActiveSelf);
    }

    [Fact]
    public void A_collider_below_the_door_names_the_nearest_live_door_above_it()
    {
        CountingDoor idle = null!;
        CountingDoor live = null!;
        // The rig's own door stands at 5, out of reach, so its count must stay 0. The leaf's near
        // face is at 1.25 - 0.05 = 1.2.
        var rig = Make(5f, extra: s =>
        {
            // A door root with a switched-off door and a live one, its leaf the only collider, in reach.
            var root = PlayerWorld.Object(s, "Root", new Vector3(0f, 0f, 1.25f));
            // Added before the live door, so a search that took the first door on the root without
            // checking Enabled would pick this one.
            idle = new CountingDoor { Enabled = false };
            root.AddComponent(idle);
            live = new CountingDoor();
            root.AddComponent(live);
            var pivot = PlayerWorld.Object(s, "Pivot", Vector3.Zero, root);
            PlayerWorld.Box(s, "Leaf", new Vector3(0f, 1.6f, 0f), new Vector3(1f, 2f, 0.1f), parent: pivot);
        });
        Assert.True(rig.Panel.ActiveSelf);

        rig.World.Press(Key.E);
        Assert.Equal(1, live.Interactions);
        Assert.Equal(0, idle.Interactions);
        Assert.Equal(0, rig.Door.Interactions);
    }
}
