/*
 * Tests how keyboard, mouse, gamepad and touch become the game's keys and axes. DeviceRig
 * registers itself as an input source of a real engine; each Frame stores a callback that plays
 * the devices, and the engine's step polls the rig, which runs the callback and then applies the
 * collected keys. KeyCollector, LookSpeed, Gamepad and TouchControls each have a test class. Those
 * for keys and touch go through the rig where they check what the game sees, the others call the
 * conversion directly.
 */
using System.Numerics;
using Overtime.Desktop.Devices;
using Overtime.Platform.Input;
using Overtime.Tests.Core;

namespace Overtime.Tests.App;

/// <summary>Feeds one frame of desktop devices into a real engine's input.</summary>
internal sealed class DeviceRig : IInputSource
{
    public DeviceRig()
    {
        Engine = CoreFixture.Single(_ => { });
        // Without this the engine would not poll the rig, and the callbacks given to Frame would
        // never run.
        Engine.Input.AddSource(this);
    }

    public Platform.Core.Engine Engine { get; }

    public InputState Input => Engine.Input;

    public KeyCollector Keys { get; } = new();

    public Action<KeyCollector, InputState>? Devices { get; set; }

    public void Poll(InputState input)
    {
        // The devices report first and Apply follows, so what they report counts in this same
        // frame.
        Devices?.Invoke(Keys, input);
        Keys.Apply(input);
    }

    /// <summary>
    /// The callback replaces the last one, so a key counts as held only in frames that report it
    /// again. A frame without a callback means everything has been let go.
    /// </summary>
    public void Frame(Action<KeyCollector, InputState>? devices = null)
    {
        Devices = devices;
        Engine.Step(CoreFixture.Frame);
    }
}

public class KeyCollectorTests
{
    /// <summary>
    /// A tap without a hold means the key was already up again when the frame came. Press and
    /// release then arrive together, held stays false, and the next frame has neither.
    /// </summary>
    [Fact]
    public void A_key_tapped_between_two_frames_is_pressed_and_released_in_one()
    {
        var rig = new DeviceRig();
        rig.Frame((k, _) => k.Tap(Key.E));
        Assert.True(rig.Input.IsPressed(Key.E));
        Assert.True(rig.Input.IsReleased(Key.E));
        Assert.False(rig.Input.IsHeld(Key.E));

        rig.Frame();
        Assert.False(rig.Input.IsPressed(Key.E));
        Assert.False(rig.Input.IsReleased(Key.E));
    }

    [Fact]
    public void A_swallowed_key_stays_away_from_the_game_until_it_is_let_go()
    {
        // The Escape that closed an advert must not pause the game behind it.
        var rig = new DeviceRig();
        // The swallow lasts through both frames that report the key down. The empty frame further
        // on is what ends it, and only then does a new tap count.
        rig.Keys.Swallow(Key.Escape);
        rig.Frame((k, _) =>
        {
            k.Tap(Key.Escape);
            k.Hold(Key.Escape);
        });
        Assert.False(rig.Input.IsPressed(Key.Escape));
        rig.Frame((k, _) => k.Hold(Key.Escape));
        Assert.False(rig.Input.IsHeld(Key.Escape));
        rig.Frame();
        rig.Frame((k, _) => k.Tap(Key.Escape));
        Assert.True(rig.Input.IsPressed(Key.Escape));
    }

    [Fact]
    public void A_held_key_is_pressed_once_held_and_released_when_let_go()
    {
        var rig = new DeviceRig();
        rig.Frame((k, _) =>
        {
            k.Tap(Key.Space);
            k.Hold(Key.Space);
        });
        Assert.True(rig.Input.IsPressed(Key.Space) && rig.Input.IsHeld(Key.Space));
        Assert.False(rig.Input.IsReleased(Key.Space));

        // A hold without a tap must not count as a new press when the key was already down in the
        // last frame.
        rig.Frame((k, _) => k.Hold(Key.Space));
        Assert.False(rig.Input.IsPressed(Key.Space));
        Assert.True(rig.Input.IsHeld(Key.Space));

        rig.Frame();
        Assert.True(rig.Input.IsReleased(Key.Space));
        Assert.False(rig.Input.IsHeld(Key.Space));
    }

    [Fact]
    public void Held_without_a_seen_press_still_arrives_as_a_press()
    {
        // A key already down when the window opened, or a mouse button: only its state is known.
        var rig = new DeviceRig();
        rig.Frame((k, _) => k.Hold(Key.MouseLeft));
        Assert.True(rig.Input.IsPressed(Key.MouseLeft));
        Assert.True(rig.Input.IsHeld(Key.MouseLeft));
    }

    [Fact]
    public void Let_go_and_pressed_again_between_frames_is_a_fresh_press()
    {
        var rig = new DeviceRig();
        rig.Frame((k, _) => k.Hold(Key.E));
        rig.Frame((k, _) =>
        {
            // The key was down in the last frame and is down now, so only the tap shows that it
            // was let go in between.
            k.Tap(Key.E);
            k.Hold(Key.E);
        });
        Assert.True(rig.Input.IsPressed(Key.E));
        Assert.True(rig.Input.IsHeld(Key.E));
    }

    /// <summary>
    /// Holds are not counted up: two in one frame are the same as one. When one device lets go the
    /// key stays held, and the release comes in the first frame with no hold at all.
    /// </summary>
    [Fact]
    public void Two_devices_holding_one_key_make_one_hold_that_ends_when_both_let_go()
    {
        var rig = new DeviceRig();
        rig.Frame((k, _) =>
        {
            k.Hold(Key.LeftShift);
            k.Hold(Key.LeftShift);
        });
        Assert.True(rig.Input.IsPressed(Key.LeftShift));
        rig.Frame((k, _) => k.Hold(Key.LeftShift));
        Assert.False(rig.Input.IsReleased(Key.LeftShift));
        Assert.True(rig.Input.IsHeld(Key.LeftShift));
        rig.Frame();
        Assert.True(rig.Input.IsReleased(Key.LeftShift));
    }

    [Fact]
    public void Keys_of_other_sources_are_left_alone_and_release_all_lets_go_of_its_own()
    {
        var rig = new DeviceRig();
        rig.Frame((k, input) =>
        {
            // Pressed on the input directly, past the collector, so the collector does not own it
            // and must not release it. W goes through the collector and is let go as soon as a
            // frame no longer reports it.
            input.KeyDown(Key.Q);
            k.Hold(Key.W);
        });
        rig.Frame();
        Assert.True(rig.Input.IsHeld(Key.Q));
        Assert.False(rig.Input.IsHeld(Key.W));

        rig.Frame((k, _) => k.Hold(Key.D));
        // ReleaseAll runs during the poll, before Apply, and must release D in this frame while
        // leaving Q held.
        rig.Frame((k, input) => k.ReleaseAll(input));
        Assert.True(rig.Input.IsReleased(Key.D));
        Assert.False(rig.Keys.IsHeld(Key.D));
        Assert.True(rig.Input.IsHeld(Key.Q));
    }
}

public class LookSpeedTests
{
    // The player's controller turns by axis x look speed x frame time x 100 degrees a frame.
    private static float DegreesPerFrame(float axis, float frameSeconds) => axis * 2f * frameSeconds * 100f;

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 300f)]
    public void A_pixel_turns_the_view_by_the_same_angle_at_any_frame_rate(float frameSeconds)
    {
        var axes = LookSpeed.FromPixels(new Vector2(10f, 0f), frameSeconds);
        float degrees = DegreesPerFrame(axes.X, frameSeconds);
        // The frame time cancels out: the axis is pixels over time and the controller multiplies
        // by time again. What remains is 10 pixels times the scale times 200, the controller's 2 x
        // 100.
        Assert.Equal(10f * LookSpeed.PixelScale * 200f, degrees, 4);
    }

    [Fact]
    public void At_sixty_frames_a_second_a_pixel_is_worth_five_hundredths_and_up_is_positive()
    {
        var axes = LookSpeed.FromPixels(new Vector2(4f, -2f), 1f / 60f);
        // Four pixels at 0.05 each give 0.2. The mouse's Y grows downwards, so -2 is an upward
        // move and comes out as +0.1.
        Assert.Equal(0.2f, axes.X * (1f / 60f) * 60f, 4);
        Assert.Equal(0.1f, axes.Y * (1f / 60f) * 60f, 4);
    }

    /// <summary>
    /// One LookSpeed is used throughout, because it remembers whether the cursor was locked the
    /// last time. The first locked call gives nothing, as its movement may be a jump from before
    /// the lock; the next one counts. Unlocking sets this up again, so the following lock drops its
    /// first movement too.
    /// </summary>
    [Fact]
    public void The_first_movement_after_locking_is_dropped_and_a_free_cursor_does_not_look()
    {
        var look = new LookSpeed();
        var delta = new Vector2(300f, 200f);
        Assert.Equal(Vector2.Zero, look.FromMouse(delta, 1f / 60f, locked: false));
        Assert.Equal(Vector2.Zero, look.FromMouse(delta, 1f / 60f, locked: true));
        Assert.NotEqual(Vector2.Zero, look.FromMouse(new Vector2(3f, 0f), 1f / 60f, locked: true));
        Assert.Equal(Vector2.Zero, look.FromMouse(delta, 1f / 60f, locked: false));
        Assert.Equal(Vector2.Zero, look.FromMouse(delta, 1f / 60f, locked: true));
    }

    /// <summary>
    /// Speed is pixels divided by time, so zero would give infinity, a negative time would turn the
    /// view the wrong way and NaN would spread. Each must give zero instead.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_frame_of_no_length_gives_no_speed(float frameSeconds)
    {
        Assert.Equal(Vector2.Zero, LookSpeed.FromPixels(new Vector2(5f, 5f), frameSeconds));
    }
}

public class GamepadTests
{
    /// <summary>
    /// The rows fit a dead zone of 0.18 with the rest stretched back to the full range, so movement
    /// begins at 0 without a jump: (0.59 - 0.18) / (1 - 0.18) = 0.5. A full throw still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.18f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.59f, 0f, 0.5f)]
    public void The_dead_zone_swallows_small_throws_and_keeps_full_ones(float x, float y, float expectedLength)
    {
        var v = Gamepad.DeadZone(new Vector2(x, y));
        Assert.Equal(expectedLength, v.Length(), 2);
    }

    [Fact]
    public void Pushing_the_stick_up_walks_forward_and_right_strafes_right()
    {
        // Stick Y is negative when pushed up while the forward axis is positive, so Y changes sign
        // and X does not.
        var axes = Gamepad.MoveAxes(new Vector2(0.7f, -0.7f));
        Assert.True(axes.X > 0.5f);
        Assert.True(axes.Y > 0.5f);
    }

    [Fact]
    public void The_buttons_cover_the_keys_of_play()
    {
        var keys = new HashSet<Key>();
        foreach (var (_, key) in Gamepad.ButtonKeys)
        {
            keys.Add(key);
        }
        Assert.Superset(keys, new HashSet<Key> { Key.E, Key.Space, Key.Escape, Key.LeftShift, Key.LeftControl, Key.T, Key.Y, Key.U, Key.I });
    }
}

public class TouchControlsTests
{
    /// <summary>
    /// Places the controls on a 1280 x 720 screen, the size the bounds checks below use. Buttons
    /// are read only after Arrange, and closing picks the larger set for the closing screen.
    /// </summary>
    private static TouchControls Arranged(bool closing = false)
    {
        var touch = new TouchControls();
        touch.Arrange(1280f, 720f, closing);
        return touch;
    }

    /// <summary>
    /// Gives the index of the first button for a key, or -1 if there is none. A test that uses the
    /// result as an index relies on the button being in the arranged set.
    /// </summary>
    private static int ButtonFor(TouchControls touch, Key key)
    {
        var buttons = touch.Buttons;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i].Key == key)
            {
                return i;
            }
        }
        return -1;
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 11)]
    public void Buttons_lie_on_screen_without_touching_each_other_or_the_stick(bool closing, int count)
    {
        var touch = Arranged(closing);
        var buttons = touch.Buttons;
        Assert.Equal(count, buttons.Length);
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            Assert.InRange(b.Centre.X - b.Radius, 0f, 1280f);
            Assert.InRange(b.Centre.X + b.Radius, 0f, 1280f);
            Assert.InRange(b.Centre.Y - b.Radius, 0f, 720f);
            Assert.InRange(b.Centre.Y + b.Radius, 0f, 720f);
            // Circles stay apart when their centres are further from each other than both radii
            // together; merely touching fails.
            Assert.True(Vector2.Distance(b.Centre, touch.StickCentre) > b.Radius + touch.StickRadius);
            // Starting after i compares each pair once and never a button with itself.
            for (int j = i + 1; j < buttons.Length; j++)
            {
                Assert.True(Vector2.Distance(b.Centre, buttons[j].Centre) > b.Radius + buttons[j].Radius, $"{b.Label} and {buttons[j].Label} overlap");
            }
        }
    }

    [Fact]
    public void The_closing_screen_offers_its_exit_keys()
    {
        var touch = Arranged(closing: true);
        foreach (var key in new[] { Key.LeftAlt, Key.Q, Key.G, Key.Z, Key.O, Key.P, Key.E, Key.Space, Key.LeftShift, Key.LeftControl, Key.Escape })
        {
            Assert.True(ButtonFor(touch, key) >= 0, key.ToString());
        }
        // Q belongs to the closing screen only, so the set for normal play must not offer it.
        Assert.Equal(-1, ButtonFor(Arranged(closing: false), Key.Q));
    }

    [Fact]
    public void A_finger_on_a_button_taps_and_holds_its_key_until_it_lifts()
    {
        var rig = new DeviceRig();
        var touch = Arranged();
        var e = touch.Buttons[ButtonFor(touch, Key.E)];

        // Each Update takes the full list of fingers now down. The number 3 names the finger and
        // has to stay the same for the touch to go on.
        touch.Update([new TouchPoint(3, e.Centre)]);
        rig.Frame((k, input) => touch.Apply(k, input, CoreFixture.Frame));
        Assert.True(rig.Input.IsPressed(Key.E));
        Assert.True(touch.HasCapture);

        // Sliding a little off the button keeps it: the finger owns the control it landed on.
        touch.Update([new TouchPoint(3, e.Centre + new Vector2(e.Radius * 2f, 0f))]);
        rig.Frame((k, input) => touch.Apply(k, input, CoreFixture.Frame));
        Assert.True(rig.Input.IsHeld(Key.E));
        Assert.False(rig.Input.IsPressed(Key.E));

        // An empty list means that every finger has lifted.
        touch.Update([]);
        rig.Frame((k, input) => touch.Apply(k, input, CoreFixture.Frame));
        Assert.True(rig.Input.IsReleased(Key.E));
        Assert.False(touch.HasCapture);
    }

    [Fact]
    public void A_finger_that_lands_and_lifts_before_the_frame_still_presses()
    {
        var rig = new DeviceRig();
        var touch = Arranged();
        var space = touch.Buttons[ButtonFor(touch, Key.Space)];
        // Both updates come before one Apply, so the touch has to remember the tap even though no
        // finger is left. The second Apply must then find it used up.
        touch.Update([new TouchPoint(1, space.Centre)]);
        touch.Update([]);
        rig.Frame((k, input) => touch.Apply(k, input, CoreFixture.Frame));
        Assert.True(rig.Input.IsPressed(Key.Space));
        Assert.True(rig.Input.IsReleased(Key.Space));

        rig.Frame((k, input) => touch.Apply(k, input, CoreFixture.Frame));
        Assert.False(rig.Input.IsPressed(Key.Space));
    }

    [Fact]
    public void The_stick_drives_the_movement_axes_up_is_forward()
    {
        var rig = new DeviceRig();
        var touch = Arranged();
        // The finger lands on the centre first so that the stick owns it; the next update drags it
        // far outside.
        touch.Update([new TouchPoint(1, touch.StickCentre)]);
        // In stick radii the drag is (0.5, -3), about 3.04 long. Cut back to length 1 that is
        // roughly (0.16, 0.99) with up as forward, which fits the ranges below. The bound of
        // 1.0001 leaves room for rounding.
        touch.Update([new TouchPoint(1, touch.StickCentre + new Vector2(touch.StickRadius * 0.5f, -touch.StickRadius * 3f))]);
        rig.Frame((k, input) => touch.Apply(k, input, CoreFixture.Frame));
        Assert.True(rig.Input.GetAxis(Axis.Vertical) > 0.8f);
        Assert.InRange(rig.Input.GetAxis(Axis.Horizontal), 0.1f, 0.5f);
        Assert.True(touch.Stick.Length() <= 1.0001f);

        touch.Update([]);
        rig.Frame((k, input) => touch.Apply(k, input, CoreFixture.Frame));
        Assert.Equal(0f, rig.Input.GetAxis(Axis.Vertical));
    }

    [Fact]
    public void The_look_pad_turns_only_while_looking_is_on_and_otherwise_lets_the_finger_through()
    {
        var rig = new DeviceRig();
        var touch = Arranged();
        var start = new Vector2(900f, 300f);

        touch.Update([new TouchPoint(1, start)]);
        touch.Update([new TouchPoint(1, start + new Vector2(12f, 0f))]);
        // With looking off the finger is no control's: it turns nothing, is not captured, and its
        // latest position is passed on.
        Assert.Equal(Vector2.Zero, touch.LookDelta);
        Assert.True(touch.HasPassThrough);
        Assert.Equal(start + new Vector2(12f, 0f), touch.PassThrough);
        Assert.False(touch.HasCapture);
        // Lifts the finger before looking is switched on, so the second half begins with a fresh
        // touch.
        touch.Update([]);

        touch.LookEnabled = true;
        touch.Update([new TouchPoint(2, start)]);
        touch.Update([new TouchPoint(2, start + new Vector2(12f, -6f))]);
        // LookDelta stays in screen pixels, where up is negative. Only the axes made by Apply turn
        // the sign, so -6 comes out as a positive MouseY.
        Assert.Equal(new Vector2(12f, -6f), touch.LookDelta);
        rig.Frame((k, input) => touch.Apply(k, input, CoreFixture.Frame));
        Assert.True(rig.Input.GetAxis(Axis.MouseX) > 0f);
        Assert.True(rig.Input.GetAxis(Axis.MouseY) > 0f);
        Assert.False(touch.HasPassThrough);
    }
}
