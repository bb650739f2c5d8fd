/*
 * Checks what pad buttons and sticks turn into, both on a menu and in play. VirtualPad adds itself
 * to the engine's input as a source; each poll passes its held PadFrame through a PadMapper into a
 * KeyCollector, which then writes to the InputState. Tests of single rules use a bare DeviceRig
 * and set Menu by hand. Tests in real scenes leave Menu null, so that the state of the game
 * decides.
 */
using System.Numerics;
using Overtime.Desktop.Devices;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Testing;
using Overtime.Platform.Ui;
using Overtime.Tests.App;
using Overtime.Tests.Playthroughs;
using Raylib_cs;

namespace Overtime.Tests.Devices;

/// <summary>A pad that a test holds, passed through the same tables as the window's pad.</summary>
internal sealed class VirtualPad : IInputSource
{
    private readonly Engine _engine;
    private readonly KeyCollector _keys = new();
    private readonly PadMapper _mapper = new();

    public VirtualPad(Engine engine)
    {
        _engine = engine;
        engine.Input.AddSource(this);
    }

    /// <summary>
    /// Keeps its state between polls: a button stays down until the test clears it.
    /// </summary>
    public PadFrame Frame { get; } = new() { Connected = true };

    /// <summary>On a menu as the window decides it: the pointer is free and the focus ring has targets.</summary>
    public bool? Menu { get; set; }

    public void Poll(InputState input)
    {
        bool menu = Menu ?? (!_engine.Platform.CursorLocked && _engine.Scene.Ui.Focus.Active);
        // The mapper must run first, as it fills the collector that the next line applies to the
        // input.
        _mapper.Apply(Frame, menu, _keys, input);
        _keys.Apply(input);
    }

    /// <summary>
    /// Holds the button for two frames and leaves it up for two, so that the next press of the same
    /// button counts as a new one.
    /// </summary>
    public void Press(GameHarness game, GamepadButton button)
    {
        Frame.Down[(int)button] = true;
        game.Step(2);
        Frame.Down[(int)button] = false;
        game.Step(2);
    }
}

public class PadMapperTests
{
    [Theory]
    [InlineData(GamepadButton.LeftFaceLeft, Key.T)]
    [InlineData(GamepadButton.LeftFaceUp, Key.Y)]
    [InlineData(GamepadButton.LeftFaceRight, Key.U)]
    [InlineData(GamepadButton.LeftFaceDown, Key.I)]
    public void In_play_the_d_pad_turns_the_dials(GamepadButton button, Key dial)
    {
        var rig = new DeviceRig();
        var pad = new VirtualPad(rig.Engine) { Menu = false };
        pad.Frame.Down[(int)button] = true;
        rig.Frame();
        Assert.True(rig.Input.IsPressed(dial));
        // The button is still down, so the second frame sees the key as held but no longer as
        // newly pressed.
        rig.Frame();
        Assert.False(rig.Input.IsPressed(dial));
        Assert.True(rig.Input.IsHeld(dial));
    }

    [Fact]
    public void A_held_through_a_menu_closing_does_not_also_jump()
    {
        var rig = new DeviceRig();
        var pad = new VirtualPad(rig.Engine) { Menu = true };
        pad.Frame.Down[(int)GamepadButton.RightFaceDown] = true;
        rig.Frame();
        Assert.True(rig.Input.IsPressed(Key.Enter));
        // The same button means Enter on a menu and Space in play. The menu closes while it is
        // down, and without a rule for this the player would jump at once.
        pad.Menu = false;
        rig.Frame();
        rig.Frame();
        Assert.False(rig.Input.IsHeld(Key.Space));
        // Only letting go and pressing again makes the button a Space.
        pad.Frame.Down[(int)GamepadButton.RightFaceDown] = false;
        rig.Frame();
        pad.Frame.Down[(int)GamepadButton.RightFaceDown] = true;
        rig.Frame();
        Assert.True(rig.Input.IsPressed(Key.Space));
    }

    [Fact]
    public void On_a_menu_a_push_of_the_stick_is_one_step_and_walks_nowhere()
    {
        var rig = new DeviceRig();
        var pad = new VirtualPad(rig.Engine) { Menu = true };
        // Positive Y on the stick is down. The push is far enough for a step, yet the walking axis
        // must stay at 0.
        pad.Frame.LeftStick = new Vector2(0f, 0.9f);
        rig.Frame();
        Assert.True(rig.Input.IsPressed(Key.DownArrow));
        Assert.Equal(0f, rig.Input.GetAxis(Axis.Vertical), 3);
        rig.Frame();
        Assert.False(rig.Input.IsPressed(Key.DownArrow));
        // The stick has to come back to the centre before another push counts as a step.
        pad.Frame.LeftStick = Vector2.Zero;
        rig.Frame();
        pad.Frame.LeftStick = new Vector2(-0.8f, 0.1f);
        rig.Frame();
        Assert.True(rig.Input.IsPressed(Key.LeftArrow));
    }

    [Fact]
    public void A_pad_alone_starts_the_night_from_the_menu()
    {
        var game = Playthrough.Start("MainMenu", steering: false);
        var pad = new VirtualPad(game.Engine);
        game.StepSeconds(1f);
        // The ring is not shown yet, so this press only brings it up on the first sign.
        pad.Press(game, GamepadButton.LeftFaceDown);
        Assert.Equal("Start", game.Scene.Ui.Focus.Current?.Name);
        pad.Press(game, GamepadButton.RightFaceDown);
        game.StepUntil(() => game.Scene.Name == "StartStoryB", 25f, "the intro");
        // The intro has nothing to rest on: A goes on with the line again.
        game.StepSeconds(2.5f);
        pad.Press(game, GamepadButton.RightFaceDown);
        game.StepUntil(() => game.Scene.Name == "SampleScene", 3f, "the first shift");
    }

    [Fact]
    public void B_backs_out_of_the_pause_menu()
    {
        var game = Playthrough.Start("SampleScene", steering: false);
        var pad = new VirtualPad(game.Engine);
        game.StepUntilLog("SpawnPlayer", 15f).StepSeconds(0.5f);
        pad.Press(game, GamepadButton.MiddleRight);
        Assert.False(game.Engine.Platform.CursorLocked);
        // Time stands still while paused, but input must still be read, or B could not end the
        // pause.
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        pad.Press(game, GamepadButton.RightFaceRight);
        Assert.True(game.Engine.Platform.CursorLocked);
        Assert.NotEqual(0f, game.Engine.Time.TimeScale);
    }
}
