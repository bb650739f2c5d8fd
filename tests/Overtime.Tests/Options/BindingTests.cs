/*
 * Tests the player's bindings from the device up to what the game and its texts see. Game code
 * keeps reading one fixed key per action, such as Key.E for Interact, and the bindings translate
 * the pressed key or pad button into it. The rig tests feed one frame of device input at a time
 * and then read rig.Input; the others call the stick function directly or step a started scene to
 * see its labels follow a binding. The classes share the xUnit collection "Gates", so their tests
 * do not run in parallel with each other.
 */
using System.Numerics;
using Overtime.Desktop.Devices;
using Overtime.Game.frontend;
using Overtime.Platform.Input;
using Overtime.Platform.Options;
using Overtime.Platform.Ui;
using Overtime.Tests.App;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Options;

/// <summary>The player's bindings through the input layer: what is pressed becomes the key the game reads.</summary>
[Collection("Gates")]
public class BindingTests
{
    /// <summary>
    /// Turns an action's name into the number by which BindKey, BindPad and the conflict checks
    /// identify it.
    /// </summary>
    private static int Action(string name) => InputBindings.ActionNamed(name);

    [Fact]
    public void A_rebound_key_drives_the_action_and_the_old_key_no_longer_does()
    {
        var rig = new DeviceRig();
        var b = rig.Engine.Options.Bindings;
        b.BindKey(Action("Interact"), Key.F);

        // F is held over two frames and then let go in an empty one, so the game's E goes through
        // pressed, held and released in that order.
        rig.Frame((k, _) => k.HoldBound(Key.F, b));
        Assert.True(rig.Input.IsPressed(Key.E));
        rig.Frame((k, _) => k.HoldBound(Key.F, b));
        Assert.True(rig.Input.IsHeld(Key.E));
        rig.Frame();
        Assert.True(rig.Input.IsReleased(Key.E));

        rig.Frame((k, _) => k.TapBound(Key.E, b));
        Assert.False(rig.Input.IsPressed(Key.E));
    }

    [Fact]
    public void Keys_no_action_reads_pass_as_themselves_and_escape_always_pauses()
    {
        var rig = new DeviceRig();
        var b = rig.Engine.Options.Bindings;
        b.BindKey(Action("Pause"), Key.P);
        b.BindKey(Action("Jump"), Key.Q);
        // Q counts twice: as itself, because no action reads it, and as Space, the key read for
        // Jump. Escape comes through although Pause was moved to P.
        rig.Frame((k, _) =>
        {
            k.TapBound(Key.Q, b);
            k.TapBound(Key.LeftAlt, b);
            k.TapBound(Key.Escape, b);
        });
        Assert.True(rig.Input.IsPressed(Key.Q));
        Assert.True(rig.Input.IsPressed(Key.Space));
        Assert.True(rig.Input.IsPressed(Key.LeftAlt));
        Assert.True(rig.Input.IsPressed(Key.Escape));
    }

    [Fact]
    public void Two_actions_on_one_key_both_fire_and_both_show_the_conflict()
    {
        var rig = new DeviceRig();
        var b = rig.Engine.Options.Bindings;
        // Interact is on E by default, so the second binding makes a clash. It is allowed and
        // reported for both actions, and one press reaches the game as both E and LeftControl.
        b.BindKey(Action("Crouch"), Key.E);
        Assert.True(b.KeyConflict(Action("Crouch")));
        Assert.True(b.KeyConflict(Action("Interact")));
        Assert.False(b.KeyConflict(Action("Jump")));
        rig.Frame((k, _) => k.TapBound(Key.E, b));
        Assert.True(rig.Input.IsPressed(Key.E));
        Assert.True(rig.Input.IsPressed(Key.LeftControl));
    }

    [Fact]
    public void Pad_buttons_drive_the_actions_bound_to_them()
    {
        var rig = new DeviceRig();
        var b = rig.Engine.Options.Bindings;
        rig.Frame((k, _) => k.TapBound(PadButton.A, b));
        Assert.True(rig.Input.IsPressed(Key.Space));
        b.BindPad(Action("Jump"), PadButton.Y);
        // All three buttons go down in one frame. Jump now sits on Y, and no other action shares
        // that button, as the PadConflict check below shows.
        rig.Frame((k, _) =>
        {
            k.TapBound(PadButton.A, b);
            k.TapBound(PadButton.Y, b);
            k.TapBound(PadButton.DPadLeft, b);
        });
        Assert.True(rig.Input.IsPressed(Key.Space));
        Assert.True(rig.Input.IsPressed(Key.T));
        Assert.False(b.PadConflict(Action("Jump")));
    }

    /// <summary>
    /// Travel beyond the dead zone is rescaled to start from 0: at a 5 % zone, 0.15 gives (0.15 -
    /// 0.05) / (1 - 0.05) = 0.10 / 0.95, while full travel stays 1 whatever the zone. Travel within
    /// the zone gives 0. Stick y counts downwards, so pushing up (-1) gives a positive look unless
    /// inverted.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> Sticks => new()
    {
        // dead zone %, sensitivity %, invert, stick y (down), look y
        { 18f, 100f, false, -1f, LookSpeed.StickScale },
        { 18f, 100f, true, -1f, -LookSpeed.StickScale },
        { 18f, 200f, false, -1f, 2f * LookSpeed.StickScale },
        { 18f, 100f, false, -0.15f, 0f },
        { 5f, 100f, false, -0.15f, (0.10f / 0.95f) * LookSpeed.StickScale },
        { 50f, 100f, false, -0.4f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_look_stick_takes_the_players_dead_zone_sensitivity_and_inversion(float zone, float sens, bool invert, float y, float look)
    {
        var o = new GameOptions();
        o.Set(Option.StickDeadZone, zone);
        o.Set(Option.StickSensitivity, sens);
        o.Set(Option.InvertStickY, invert);
        Assert.Equal(look, Gamepad.LookAxes(new Vector2(0f, y), o).Y, 4);
    }

    [Fact]
    public void Hints_show_the_scenes_text_until_the_key_is_rebound_and_the_pads_button_after_pad_input()
    {
        var game = Playthrough.Start("SampleScene", steering: false);
        game.Step(3);
        game.Scene.Find("E")!.SetActive(true);
        game.Scene.Find("Subtitle")!.SetActive(true);
        game.Step();
        var cap = game.Scene.Find("E/Key/Text")!.GetComponent<Label>()!;
        var space = game.Scene.FindFirst<KeyHint>()!;
        Assert.Equal("E", cap.Text);

        // A label changes only when the scene steps, so each change here is followed by a Step
        // before the text is read.
        game.Engine.Options.Bindings.BindKey(Action("Interact"), Key.F);
        game.Step();
        Assert.Equal("F", cap.Text);

        // From here the cap follows the pad's binding, and the F bound above no longer shows.
        game.Engine.Input.LastDevice = InputDevice.Gamepad;
        game.Step();
        Assert.Equal("X", cap.Text);
        game.Engine.Options.Bindings.BindPad(Action("Interact"), PadButton.DPadUp);
        game.Step();
        Assert.Equal("D\u2191", cap.Text);

        // On the pad the {0} in Format is filled with the bound button; on the keyboard, with the
        // default binding, the result equals the label's own wording.
        var eat = new KeyHint { Reads = Key.LeftShift, Format = "Hold {0} to run." };
        var label = game.Scene.CreateObject("RunHint");
        label.AddComponent(new Label { Text = "Hold Shift to run." });
        label.AddComponent(eat);
        game.Step();
        Assert.Equal("Hold LB to run.", eat.TextFor(game.Engine.Options.Bindings, InputDevice.Gamepad));
        Assert.Equal("Hold Shift to run.", eat.TextFor(game.Engine.Options.Bindings, InputDevice.Keyboard));
        Assert.NotNull(space);
    }
}

/// <summary>
/// Covers the rewriting of a key named in quotes inside a sentence, first by calling Rewrite
/// directly and then as a component beside a Label.
/// </summary>
[Collection("Gates")]
public class KeyInTextTests
{
    [Fact]
    public void A_doors_description_names_the_bound_key_and_keeps_its_text_with_the_default()
    {
        var hint = new KeyInText();
        var b = new InputBindings();
        const string open = "Press 'E' to open the door";
        // Same compares references: with the default binding the very string passed in comes back,
        // with no new one built.
        Assert.Same(open, hint.Rewrite(open, b, InputDevice.Keyboard));
        b.BindKey(InputBindings.ActionNamed("Interact"), Key.F);
        Assert.Equal("Press 'F' to open the door", hint.Rewrite(open, b, InputDevice.Keyboard));
        Assert.Equal("Press 'X' to open the door", hint.Rewrite(open, b, InputDevice.Gamepad));
        // Text that names no key is returned unchanged, even while Interact is rebound.
        Assert.Equal("Door is locked", hint.Rewrite("Door is locked", b, InputDevice.Keyboard));
    }

    [Fact]
    public void A_label_with_the_rewrite_follows_the_binding_in_a_scene_and_reuses_its_text()
    {
        var game = Playthrough.Start("SampleScene", steering: false);
        game.Step(3);
        var obj = game.Scene.CreateObject("Description");
        var label = new Label { Text = "Press 'E' to open the door" };
        obj.AddComponent(label);
        obj.AddComponent(new KeyInText());
        game.Step();
        Assert.Equal("Press 'E' to open the door", label.Text);
        game.Engine.Options.Bindings.BindKey(InputBindings.ActionNamed("Interact"), Key.G);
        game.Step();
        Assert.Equal("Press 'G' to open the door", label.Text);
        string shown = label.Text;
        // Puts the unrewritten text back, as game code may do at any time. The next step must show
        // the string object made earlier, so a repeated rewrite does not build a new one.
        label.Text = "Press 'E' to open the door";
        game.Step();
        Assert.Same(shown, label.Text);
    }
}
