/*
 * Drives KeyPad through its three variants in a small built scene: the door keypad, the safe
 * keypad and the Ogmund keypad. Build wires the component, steps one frame so that its start has
 * run, and returns a Pad with the objects the tests look at. A test then normally enters the zone,
 * presses keys and reads digits, panels, door locks, logged lines and the scene name. The player's
 * speed gate is static and outlives a rig, so the class sits in the "Gates" collection and resets
 * it before each test.
 */
using System.Numerics;
using Overtime.Game.doors;
using Overtime.Game.story;
using Overtime.Game.warehouse;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Tests.Rooms;

namespace Overtime.Tests.Warehouse;

/// <summary>
/// Door stands for neither flag set. A keypad with both flags has no value here, so tests that need
/// one set the flags on the component after Build.
/// </summary>
public enum PadKind
{
    Door,
    Safe,
    Ogmund,
}

[Collection("Gates")]
public class KeyPadTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a speed of 0 left by a frozen remark cannot
    /// reach the next one.
    /// </summary>
    public KeyPadTests() => WarehouseRig.ResetGates();

    private sealed class Pad
    {
        public WarehouseRig Rig = null!;
        public KeyPad K = null!;
        public SceneObject Keys = null!;
        public SceneObject Valet = null!;
    }

    /// <summary>
    /// The default password of -1 cannot match dials that show 0 to 9, so a test that gives none
    /// can turn them without opening the keypad. A default of 0 would open it in the first frame
    /// inside.
    /// </summary>
    private static Pad Build(PadKind kind, int password = -1, int d1 = 0, int d2 = 0, int d3 = 0, int d4 = 0)
    {
        var p = new Pad();
        p.Rig = WarehouseRig.Create(r =>
        {
            var wake = r.Add<wakeUpManager>("WakeUp");
            wake.DebugMode = true;
            wake.Player = r.Obj("SpawnedPlayer");
            wake.SleepingCam = r.Obj("SleepingCam");
            wake.ControllerCanva = r.Obj("Controls");
            // Starts hidden, so that finding it active later proves the keypad showed it.
            wake.Keys = p.Keys = r.Obj("KeysHint", active: false);

            var k = p.K = r.Add<KeyPad>("KeyPad");
            k.Text01 = "Four dials. I need the code.";
            k._Thankyou = r.Add<Thankyou>("Thanks", active: false);
            // Starts as done, so that the safe keypad clearing it on E can be told from a keypad
            // that leaves it alone.
            k._Thankyou.IsDone = true;
            k.ComputerRoomSmartDoor = RoomFixture.Door(r, "ComputerRoomDoor");
            k.ComputerRoomSmartDoor.DoorIsLocked = true;
            k._Door_ThatwillGetUnLocked = RoomFixture.Door(r, "LockedDoor");
            k._Door_ThatwillGetUnLocked.DoorIsLocked = true;
            k.ValetTrigger = p.Valet = r.Obj("ValetTrigger");
            k.Password = password;
            k.IsSafeVallet = kind == PadKind.Safe;
            k.IsOgmund = kind == PadKind.Ogmund;
            k.ClickSound = r.Sound("Click");
            k.UnLockedSound = r.Sound("Unlocked");
            var panels = r.Panels;
            k.E = panels.E;
            k.Subtitle = panels.Subtitle;
            k.PlayerText = panels.PlayerText;
            k.PlayerTextGB = panels.PlayerTextGB;
            k.TalbotTextGB = panels.TalbotTextGB;
            k.TalbotText = panels.TalbotText;
            k.D1 = r.Obj("D1");
            k.D2 = r.Obj("D2");
            k.D3 = r.Obj("D3");
            k.D4 = r.Obj("D4");
            k.D1N = d1;
            k.D2N = d2;
            k.D3N = d3;
            k.D4N = d4;
        });
        // Start runs in this frame; the valet trigger is already off when a test gets the Pad.
        p.Rig.Step();
        return p;
    }

    private static int[] Digits(KeyPad k) => [k.D1N, k.D2N, k.D3N, k.D4N];

    [Fact]
    public void Start_switches_the_valet_trigger_off_and_an_unassigned_one_is_skipped()
    {
        var p = Build(PadKind.Door);
        Assert.False(p.Valet.ActiveSelf);

        // A second scene whose keypad has next to nothing assigned, the valet trigger included;
        // its start must get through without a fault.
        var bare = WarehouseRig.Create(r =>
        {
            var wake = r.Add<wakeUpManager>("WakeUp");
            wake.DebugMode = true;
            wake.Player = r.Obj("SpawnedPlayer");
            wake.SleepingCam = r.Obj("SleepingCam");
            var k = r.Add<KeyPad>("KeyPad");
            k.Password = -1;
        });
        bare.Step();
        Assert.Empty(bare.Engine.Faults);
    }

    // Each press moves its digit by one: nine rolls over to zero, a value above nine becomes zero, a negative one counts up.
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(8, 1, 9)]
    [InlineData(9, 1, 0)]
    [InlineData(9, 2, 1)]
    [InlineData(0, 10, 0)]
    [InlineData(12, 1, 0)]
    [InlineData(-3, 1, -2)]
    [InlineData(-3, 4, 1)]
    public void A_dial_steps_one_digit_per_press_and_wraps(int start, int presses, int expected)
    {
        var p = Build(PadKind.Door, d1: start, d2: start, d3: start, d4: start);
        p.Rig.Enter(p.K);
        // Same order as Digits, so one index picks both the key and the digit it moves.
        Key[] keys = [Key.T, Key.Y, Key.U, Key.I];

        for (int dial = 0; dial < 4; dial++)
        {
            for (int i = 0; i < presses; i++)
            {
                p.Rig.Press(keys[dial]);
            }
            Assert.Equal(expected, Digits(p.K)[dial]);
        }
        // A press that wraps clicks like any other: ten presses on each dial bring the digits back
        // to 0 but give 40 clicks.
        Assert.Equal(4 * presses, p.K.ClickSound.PlayCount);
    }

    /// <summary>
    /// The door and safe dials turn about Z, the Ogmund dials about Y.
    /// </summary>
    [Theory]
    [InlineData(PadKind.Door, 0f, 0f, 1f)]
    [InlineData(PadKind.Safe, 0f, 0f, 1f)]
    [InlineData(PadKind.Ogmund, 0f, 1f, 0f)]
    public void Each_step_turns_the_dial_body_back_thirty_six_degrees_about_its_own_axis(PadKind kind, float x, float y, float z)
    {
        var p = Build(kind);
        var axis = new Vector3(x, y, z);
        // The tilt about X makes the order of multiplication matter. From the identity, a turn
        // about the parent's axis would give the same result as one about the dial's own.
        p.K.D2.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var before = p.K.D2.Transform.LocalRotation;
        p.Rig.Enter(p.K);

        p.Rig.Press(Key.Y);
        p.Rig.Press(Key.Y);

        // Two presses of 36 degrees each; the turn stands on the right of the product, which
        // applies it in the dial's own frame.
        var expected = before * Quaternion.CreateFromAxisAngle(axis, -72f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, so the dot product may come out
        // near -1 as well as near 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, p.K.D2.Transform.LocalRotation)) > 0.9999f);
        Assert.Equal(Quaternion.Identity, p.K.D1.Transform.LocalRotation);
    }

    [Fact]
    public void Dials_turn_only_while_the_player_is_inside()
    {
        var p = Build(PadKind.Door);

        p.Rig.Press(Key.T);
        Assert.Equal(0, p.K.D1N);
        Assert.Equal(0, p.K.ClickSound.PlayCount);

        p.Rig.Enter(p.K);
        p.Rig.Press(Key.T);
        // Any collider leaving disarms the keypad, so the next T is ignored and the digit stays at
        // the 1 it got inside.
        p.K.OnTriggerLeave(p.Rig.Stranger);
        p.Rig.Press(Key.T);
        Assert.Equal(1, p.K.D1N);
    }

    // The four digits are one number in 32-bit arithmetic: a scene value that overflows wraps, as it always did.
    [Theory]
    [InlineData(1, 2, 3, 4, 1234, true)]
    [InlineData(0, 0, 0, 7, 7, true)]
    [InlineData(0, 0, 0, 0, 0, true)]
    [InlineData(1, 2, 3, 4, 1235, false)]
    [InlineData(4, 3, 2, 1, 1234, false)]
    [InlineData(4294968, 0, 0, 0, 704, true)]
    [InlineData(10, 0, 0, 0, 10000, true)]
    [InlineData(0, 0, 0, 0, -1, false)]
    public void Dials_that_already_show_the_code_open_in_the_first_frame_inside(int d1, int d2, int d3, int d4, int password, bool opens)
    {
        // The overflow row: 4294968 * 1000 is 4294968000, and taking off 2^32, 4294967296, leaves
        // 704. The row with 10 shows that a digit above nine is not cut down for the sum: it gives
        // 10000.
        var p = Build(PadKind.Door, password, d1, d2, d3, d4);
        // Matching dials alone must not open anything; the code is tested only while the player is
        // inside.
        p.Rig.Step(3);
        Assert.False(p.K.IsUnlocked);

        p.Rig.Enter(p.K);
        p.Rig.Step();

        Assert.Equal(opens, p.K.IsUnlocked);
        Assert.Equal(opens ? 1 : 0, p.Rig.Count("UnLocked!!"));
        Assert.Equal(!opens, p.K._Door_ThatwillGetUnLocked.DoorIsLocked);
    }

    [Fact]
    public void The_code_value_is_the_four_digits_as_a_decimal_number_wrapped_to_32_bits()
    {
        var p = Build(PadKind.Door, d1: 1, d2: 2, d3: 3, d4: 4);
        Assert.Equal(1234, p.K.CodeValue);

        p.K.D1N = int.MaxValue;
        // The product wraps to -1000, so the sum is -766. The compiler rejects an overflowing
        // constant expression unless it is marked unchecked.
        Assert.Equal(unchecked((int.MaxValue * 1000) + 234), p.K.CodeValue);
    }

    [Fact]
    public void All_four_keys_in_one_frame_apply_before_that_frames_code_test()
    {
        var p = Build(PadKind.Door, password: 1111);
        p.Rig.Enter(p.K);

        // The value is 1111 only once all four dials have moved, so opening within this frame
        // shows that the code test comes after the last key.
        p.Rig.Press(Key.T, Key.Y, Key.U, Key.I);

        Assert.Equal([1, 1, 1, 1], Digits(p.K));
        Assert.True(p.K.IsUnlocked);
        Assert.Equal(4, p.K.ClickSound.PlayCount);
        Assert.Equal(1, p.K.UnLockedSound.PlayCount);
        Assert.Equal(["UnLocked!!"], p.Rig.Lines);
        Assert.False(p.K._Door_ThatwillGetUnLocked.DoorIsLocked);
    }

    [Fact]
    public void The_door_keypad_shows_no_prompt_yet_E_shows_the_remark_and_freezes_until_Space()
    {
        var p = Build(PadKind.Door);
        var panels = p.Rig.Panels;
        // Switched on by hand, so that the remark has something to switch off.
        panels.TalbotTextGB.SetActive(true);

        p.Rig.Enter(p.K);
        Assert.False(panels.E.ActiveSelf);
        Assert.True(p.Keys.ActiveSelf);

        p.Rig.Press(Key.E);
        Assert.True(panels.Subtitle.ActiveSelf);
        Assert.True(panels.PlayerTextGB.ActiveSelf);
        Assert.False(panels.TalbotTextGB.ActiveSelf);
        Assert.Equal(p.K.Text01, panels.PlayerText.Text);
        Assert.Equal(0f, WarehouseRig.SpeedM);
        // E on the door keypad is only a remark: unlike the safe keypad's, it neither counts as an
        // interaction nor re-arms the thanks.
        Assert.False(p.K.Interacted);
        Assert.True(p.K._Thankyou.IsDone);

        p.Rig.Press(Key.Space);
        Assert.False(panels.Subtitle.ActiveSelf);
        Assert.Equal(1f, WarehouseRig.SpeedM);
        // Still armed: the dials keep turning.
        Assert.True(p.K.PlayerIsInside);
        p.Rig.Press(Key.U);
        Assert.Equal(1, p.K.D3N);
    }

    [Fact]
    public void E_and_Space_in_one_frame_show_the_remark_and_close_it()
    {
        var p = Build(PadKind.Door);
        p.Rig.Enter(p.K);

        // E is handled before Space within the frame, so the text is set and the panel closed
        // again, and the player ends up free.
        p.Rig.Press(Key.E, Key.Space);

        Assert.Equal(p.K.Text01, p.Rig.Panels.PlayerText.Text);
        Assert.False(p.Rig.Panels.Subtitle.ActiveSelf);
        Assert.Equal(1f, WarehouseRig.SpeedM);
    }

    [Fact]
    public void Space_inside_with_no_remark_still_closes_the_subtitle_and_frees_the_player()
    {
        var p = Build(PadKind.Door);
        p.Rig.Enter(p.K);
        p.Rig.Panels.Subtitle.SetActive(true);
        WarehouseRig.ResetGates();
        // Builds the frozen state by hand; Space has to undo it without any remark having been
        // shown by this keypad.
        Overtime.Game.player.FirstPersonController.SpeedM = 0f;

        p.Rig.Press(Key.Space);

        Assert.False(p.Rig.Panels.Subtitle.ActiveSelf);
        Assert.Equal(1f, WarehouseRig.SpeedM);
    }

    [Fact]
    public void Any_collider_leaving_disarms_the_door_keypad_and_hides_the_hint()
    {
        var p = Build(PadKind.Door);
        p.Rig.Enter(p.K);
        // The door keypad does not switch this on itself, so it is set here to see the leaving
        // collider switch it off.
        p.Rig.Panels.E.SetActive(true);

        p.K.OnTriggerLeave(p.Rig.Stranger);

        Assert.False(p.K.PlayerIsInside);
        Assert.False(p.Keys.ActiveSelf);
        Assert.False(p.Rig.Panels.E.ActiveSelf);
        p.Rig.Press(Key.E);
        Assert.False(p.Rig.Panels.Subtitle.ActiveSelf);
    }

    [Fact]
    public void A_stranger_entering_changes_nothing()
    {
        // The safe variant is used because a player's entry would unlock the computer room, which
        // makes a wrongly accepted stranger visible.
        var p = Build(PadKind.Safe);

        p.K.OnTriggerEnter(p.Rig.Stranger);

        Assert.False(p.K.PlayerIsInside);
        Assert.False(p.Keys.ActiveSelf);
        Assert.True(p.K.ComputerRoomSmartDoor.DoorIsLocked);
    }

    [Fact]
    public void Once_open_the_dials_and_E_do_nothing_and_re_entry_shows_neither_prompt_nor_hint()
    {
        // With the other dials at 0, a password of 1 needs a single press of I.
        var p = Build(PadKind.Door, password: 1);
        p.Rig.Enter(p.K);
        p.Rig.Press(Key.I);
        Assert.True(p.K.IsUnlocked);

        p.Rig.Press(Key.T);
        p.Rig.Press(Key.E);
        Assert.Equal(0, p.K.D1N);
        Assert.False(p.Rig.Panels.Subtitle.ActiveSelf);
        Assert.Equal(1f, WarehouseRig.SpeedM);

        p.Rig.Leave(p.K);
        p.Rig.Enter(p.K);
        // Once unlocked, entering no longer arms the zone, which also keeps the hint hidden.
        Assert.False(p.K.PlayerIsInside);
        Assert.False(p.Keys.ActiveSelf);
        Assert.Equal(1, p.Rig.Count("UnLocked!!"));
    }

    [Fact]
    public void In_the_done_state_Space_inside_still_closes_the_subtitle()
    {
        var p = Build(PadKind.Door, password: 1);
        p.Rig.Enter(p.K);
        p.Rig.Press(Key.E);
        // The dials turn even while the remark has the player frozen, so the code can be completed
        // with the subtitle still up. Unlocking leaves it up, and Space must remain able to close
        // it or the player would stay stuck.
        p.Rig.Press(Key.I);
        Assert.True(p.K.IsUnlocked);
        Assert.True(p.Rig.Panels.Subtitle.ActiveSelf);

        p.Rig.Press(Key.Space);

        Assert.False(p.Rig.Panels.Subtitle.ActiveSelf);
        Assert.Equal(1f, WarehouseRig.SpeedM);
    }

    [Fact]
    public void The_safe_keypad_unlocks_the_computer_room_on_entry_and_re_arms_the_captive_on_E()
    {
        var p = Build(PadKind.Safe);

        p.Rig.Enter(p.K);
        // Entry alone unlocks this door; neither E nor the code is needed.
        Assert.False(p.K.ComputerRoomSmartDoor.DoorIsLocked);
        Assert.True(p.Rig.Panels.E.ActiveSelf);
        Assert.True(p.Keys.ActiveSelf);

        p.Rig.Press(Key.E);
        Assert.True(p.K.Interacted);
        Assert.False(p.K._Thankyou.IsDone);
        // With IsDone cleared and SpeackN at 2, the next talk with the captive is the second one,
        // whether or not the first was heard.
        Assert.Equal(2, p.K._Thankyou.SpeackN);
        Assert.False(p.Rig.Panels.E.ActiveSelf);
        Assert.Equal(p.K.Text01, p.Rig.Panels.PlayerText.Text);
    }

    [Fact]
    public void The_safe_keypads_code_leads_to_warehouse_3()
    {
        // U turns the third dial, the tens, so one press makes the value 10.
        var p = Build(PadKind.Safe, password: 10);
        p.Rig.Enter(p.K);

        p.Rig.Press(Key.U);

        Assert.Equal(1, p.Rig.Count("UnLocked!!"));
        Assert.Equal("Warehouse3", p.Rig.Scene.Name);
    }

    [Fact]
    public void The_Ogmund_keypad_ignores_E_and_keeps_its_zone_and_hint_after_the_player_leaves()
    {
        var p = Build(PadKind.Ogmund, password: 1);
        p.Rig.Enter(p.K);
        Assert.False(p.Rig.Panels.E.ActiveSelf);
        Assert.True(p.K.ComputerRoomSmartDoor.DoorIsLocked);

        p.Rig.Press(Key.E);
        Assert.False(p.Rig.Panels.Subtitle.ActiveSelf);
        Assert.Equal(1f, WarehouseRig.SpeedM);

        // Set by hand, as entering this variant leaves it off; leaving still clears it although
        // the zone stays armed.
        p.Rig.Panels.E.SetActive(true);
        p.Rig.Leave(p.K);
        Assert.True(p.K.PlayerIsInside);
        Assert.True(p.Keys.ActiveSelf);
        Assert.False(p.Rig.Panels.E.ActiveSelf);

        // From anywhere now: the code loads the chase, without the unlock.
        p.Rig.Press(Key.I);
        Assert.Equal("AnimationChaseScene", p.Rig.Scene.Name);
        // The frame loads the scene directly and does not go through UnLock, which would have
        // logged this line.
        Assert.Equal(0, p.Rig.Count("UnLocked!!"));
    }

    [Fact]
    public void The_Ogmund_keypad_wins_over_the_safe_flag_in_the_frame()
    {
        var p = Build(PadKind.Ogmund, password: 1);
        // Both flags are now set. On entry and in the frame the Ogmund flag decides, so the
        // computer room stays locked and the chase is loaded, not Warehouse3.
        p.K.IsSafeVallet = true;
        p.Rig.Enter(p.K);
        Assert.True(p.K.ComputerRoomSmartDoor.DoorIsLocked);

        p.Rig.Press(Key.I);

        Assert.Equal("AnimationChaseScene", p.Rig.Scene.Name);
    }

    // UnLock by the two flags: the door keypad's door, the safe's scene, the Ogmund line, or nothing more.
    [Theory]
    [InlineData(false, false, "door")]
    [InlineData(true, false, "Warehouse3")]
    [InlineData(false, true, "ISOgmund")]
    [InlineData(true, true, "nothing")]
    public void Un_lock_acts_by_variant(bool safe, bool ogmund, string effect)
    {
        var p = Build(PadKind.Door);
        p.K.IsSafeVallet = safe;
        p.K.IsOgmund = ogmund;

        // Called directly, without a code, which is how the Ogmund line can be reached: dialling
        // that keypad's code leaves for the chase scene instead.
        p.K.UnLock();
        p.Rig.Step();

        Assert.True(p.K.IsUnlocked);
        Assert.Equal(1, p.K.UnLockedSound.PlayCount);
        Assert.Equal("UnLocked!!", p.Rig.Lines[0]);
        // Only with both flags clear does the keypad's own door open; in the other three cases it
        // stays locked.
        Assert.Equal(effect == "door" ? false : true, p.K._Door_ThatwillGetUnLocked.DoorIsLocked);
        Assert.Equal(effect == "Warehouse3" ? "Warehouse3" : "Test", p.Rig.Scene.Name);
        Assert.Equal(effect == "ISOgmund" ? ["UnLocked!!", "ISOgmund"] : ["UnLocked!!"], p.Rig.Lines);
    }
}
