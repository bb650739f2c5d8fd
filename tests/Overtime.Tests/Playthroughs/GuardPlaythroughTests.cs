/*
 * Checks timings, guards and settings in the built scenes that a straight run of the scripts would
 * not expose. Many tests load a stored script, cut it at a known line with FindIndex or
 * FindLastIndex, play the first part, inspect or disturb the game, and sometimes play the rest to
 * show the route still works. Others send short scripts or step the clock directly. The movement
 * and look gates (SpeedM, CamSpeedM) are static and shared by all scenes, so the class sits in the
 * "Gates" collection, whose tests run one after another.
 */
using System.Numerics;
using Overtime.Game.doors;
using Overtime.Game.frontend;
using Overtime.Game.kitchen;
using Overtime.Game.player;
using Overtime.Game.warehouse;
using Overtime.Platform.Logging;
using Overtime.Platform.Physics;
using Overtime.Platform.Scripting;
using Overtime.Platform.Storage;
using Overtime.Platform.Testing;
using Overtime.Platform.Ui;
using Overtime.Tests.Storage;
using static Overtime.Tests.Playthroughs.Playthrough;

namespace Overtime.Tests.Playthroughs;

/// <summary>
/// Behaviours that a unit test pins, seen again over the built scene files, so that a unit test rewritten in a
/// refactor never leaves them unguarded: timings the scripts only wait out, guards a straight route never
/// trips, and what a stall, a pause or a stored setting does in a real scene.
/// </summary>
[Collection("Gates")]
public sealed class GuardPlaythroughTests
{
    [Fact]
    public void The_player_wakes_up_eleven_and_a_half_seconds_into_the_first_shift()
    {
        var game = Start(GameScenes.SampleScene);

        // Brackets the moment from both sides: still asleep at 11.4 s, awake by 11.6 s.
        game.StepSeconds(11.4f);
        Assert.False(game.Find("Player").ActiveSelf);
        Assert.False(game.Contains("SpawnPlayer"));

        game.StepUntilLog("SpawnPlayer", 0.2f);
        Assert.True(game.Find("Player").ActiveSelf);
    }

    [Fact]
    public void A_stalled_frame_is_no_giant_step_the_sleep_goes_on()
    {
        var game = Start(GameScenes.SampleScene);
        // One ordinary frame first, so the stall hits a scene that is already running.
        game.Step();

        // A twenty-second stall (a debugger, a dragged window) is one capped frame, not the whole wake-up.
        game.Engine.Step(20f);

        // Ordinary frame and stall together may move the clock 0.2 s at most. The sleep therefore
        // has up to 11.4 s left, which fits the limit of the wait below.
        Assert.InRange(game.Engine.Time.Now, 0.1, 0.2);
        Assert.False(game.Find("Player").ActiveSelf);
        game.StepUntilLog("SpawnPlayer", 11.5f);
    }

    [Fact]
    public void A_new_scene_frees_the_movement_gate_and_keeps_the_stored_sensitivity()
    {
        var game = Start(GameScenes.Warehouse2);
        game.Step(2);
        // Two values that should fare differently: the stored 37 must survive the load and come
        // back as 0.37, while the gate closed on the next line must be opened again.
        game.Settings.SetFloat(SettingsManager.SettingMouseSensitivity, 37f);
        FirstPersonController.SpeedM = 0f;

        game.Engine.Scenes.Load(GameScenes.Warehouse3);
        // Waits for the scene's name to change, then runs two more frames so that the new scene's
        // components have set the gates before they are read.
        game.StepUntil(() => game.Scene.Name == GameScenes.Warehouse3, 1f, "Warehouse3");
        game.Step(2);

        Assert.Equal(1f, FirstPersonController.SpeedM);
        Assert.Equal(0.37f, FirstPersonController.CamSpeedM, 4);
    }

    [Fact]
    public void The_sensitivity_slider_of_the_pause_menu_is_saved_to_the_file_at_once()
    {
        using var folder = new TempFolder();
        string file = folder.File("settings.json");
        var game = Start(GameScenes.Warehouse);
        // Swaps in a store backed by a real file before the menu is opened, so the slider writes
        // there.
        game.Engine.Settings = SettingsStore.Open(file, game.Log);
        game.Run("wait 0.5\npress Escape\nwait 0.2");
        Assert.True(game.Find("PauseMenu/Menu").ActiveInHierarchy);

        // No frame runs between this line and the assertions, so the gate, the text and the file
        // must all be updated while the value is being set.
        game.Get<Slider>("PauseMenu/Menu/Settings/Sensitivity").Value = 40f;

        Assert.Equal(0.4f, FirstPersonController.CamSpeedM, 4);
        // The label may carry a percent sign; the number is what counts.
        Assert.Equal("40", game.Get<Label>("PauseMenu/Menu/Settings/SensitivityText").Text.TrimEnd('%'));
        // Read back as the next start would.
        Assert.Equal(40f, SettingsStore.Open(file, new Log()).GetFloat(SettingsManager.SettingMouseSensitivity));
    }

    /// <summary>
    /// 7 lies past the end of the list and gives 2, -3 lies before it and gives 0, and 1 is valid
    /// and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    public void A_stored_quality_outside_the_list_shows_the_nearest_choice(int stored, int shown)
    {
        var game = Start(GameScenes.MainMenu);
        // Stored before the load, so the pause menu of the new scene starts with the odd value.
        game.Settings.SetInt(SettingsManager.SettingQualityLevel, stored);

        game.Engine.Scenes.Load(GameScenes.Warehouse);
        game.StepUntil(() => game.Scene.Name == GameScenes.Warehouse, 1f, "Warehouse");
        game.Step(2);

        var quality = game.Get<Dropdown>("PauseMenu/Menu/Settings/Quality");
        // Index and caption are checked separately, since the right index with an old caption
        // would still mislead the player.
        Assert.Equal(shown, quality.Value);
        Assert.Equal(quality.Options[shown], quality.Caption);
    }

    [Fact]
    public void Escape_pauses_time_and_sound_and_a_second_Escape_resumes_both()
    {
        var game = Start(GameScenes.Warehouse);

        // The wait after Escape has to end while TimeScale is 0, so the script's clock cannot
        // depend on scaled game time.
        game.Run("wait 0.5\npress Escape\nwait 0.1");
        Assert.True(game.Engine.Platform.AudioPaused);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.True(game.Find("PauseMenu/Menu").ActiveInHierarchy);

        game.Run("press Escape\nwait 0.1");
        Assert.False(game.Engine.Platform.AudioPaused);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.False(game.Find("PauseMenu/Menu").ActiveInHierarchy);
    }

    [Fact]
    public void A_second_crouch_press_while_crouching_is_ignored_and_the_next_stands_up()
    {
        var game = Start(GameScenes.Warehouse);
        var body = game.Get<FirstPersonController>("Player");
        var mover = game.Get<CharacterMover>("Player");

        // The second press comes 0.1 s after the first, during the move down. Had it counted, the
        // body would be back at standing height half a second later.
        game.Run("wait 0.5\npress LeftControl\nwait 0.1\npress LeftControl\nwait 0.5");
        Assert.Equal(body.crouchHeight, mover.Height);

        game.Run("press LeftControl\nwait 0.5");
        Assert.Equal(body.standingHeight, mover.Height);
    }

    [Fact]
    public void Walking_down_the_stairs_keeps_the_feet_on_them()
    {
        var game = Start(GameScenes.Warehouse);
        var mover = game.Get<CharacterMover>("Player");
        game.Run("wait 0.5");
        int frames = 0, grounded = 0;
        float top = game.Find("Player").Transform.Position.Y;

        // Queued rather than run, so that the test gets a look at the body all along the walk.
        game.Player.Enqueue(InputScript.Parse("walkto Doors/StairsDoor 1.0 20", "(stairs)"));
        // The condition also does the counting: each check adds one frame, and one more if the
        // body is on the ground.
        game.StepUntil(() =>
        {
            frames++;
            grounded += mover.IsGrounded ? 1 : 0;
            return game.Player.Finished;
        }, 25f, "the walk down the stairs");

        // Guards against an empty success: a walk that stayed on level ground would be grounded
        // throughout and prove nothing about stairs.
        Assert.True(top - game.Find("Player").Transform.Position.Y > 0.5f, "the walk went down no stairs");
        // Without the snap to the step below the body leaves the stairs for a frame every few steps.
        Assert.Equal(frames, grounded);
    }

    [Fact]
    public void The_stairs_go_once_their_door_shuts_behind_the_player_after_showing_the_corridor()
    {
        var game = Start(GameScenes.Warehouse);
        var stairs = game.Find("Stairs");
        var corridor = game.Find("Corridor");
        game.Run("wait 0.5");
        Assert.False(corridor.ActiveSelf);

        // Opened from the stairs, the door shows the corridor; shut behind him, it hides the stairs.
        game.Run("walkto Doors/StairsDoor 1.0 20\npress E\nwait 1");
        Assert.True(corridor.ActiveSelf);
        Assert.True(stairs.ActiveSelf);
        game.Run("walkto Zones/MungoWalkTrigger 0.8 20");
        // The door shuts by itself some time after he has passed, so this waits for the result
        // instead of a fixed time. The corridor he now stands in must stay visible.
        game.StepUntil(() => !stairs.ActiveSelf, 10f, "the stairs hidden behind the shut door");
        Assert.True(corridor.ActiveSelf);
    }

    [Fact]
    public void A_door_opened_and_left_without_going_through_hides_the_far_side_each_time()
    {
        var game = Start(GameScenes.Warehouse);
        var corridor = game.Find("Corridor");
        var door = game.Get<SmartDoor>("Doors/StairsDoor");
        game.Run("wait 0.5");

        // Opened from the stairs the door shows the corridor; walking back up, it swings shut and hides it again.
        for (int time = 1; time <= 2; time++)
        {
            game.Run("walkto Doors/StairsDoor 1.0 20\npress E\nwait 1");
            Assert.True(door.isOpen && corridor.ActiveSelf, $"opening {time}");
            // Walks away on the stairs side, so the door closes with the player still where he
            // opened it from.
            game.Run("walkto Zones/Exit 1.0 30\nwait 1");
            Assert.False(door.isOpen, $"the door swung shut {time}");
            Assert.False(corridor.ActiveSelf, $"shutting {time}");
        }
    }

    [Fact]
    public void The_owners_trap_freezes_the_body_and_halves_the_look()
    {
        var game = Start(GameScenes.Warehouse);
        game.Run("""
            walkto Doors/StairsDoor 1.0 20
            press E
            wait 1
            walkto Corridor/Desk 2.5 30
            """);

        // The scripted walk stops 2.5 from the desk; the forward axis covers the last stretch, so
        // the leap comes while the player is moving.
        game.Axis("Vertical", 1f, 1.2f);
        game.StepUntil(() => game.Find("Corridor/MungoJump").ActiveSelf, 3f, "the owner's leap");

        Assert.Equal(0f, FirstPersonController.SpeedM);
        Assert.Equal(0.5f, FirstPersonController.CamSpeedM);
        // The catch reloads the same scene, and the look must be back at full speed afterwards.
        game.StepUntilLog("scene: Warehouse", 5f);
        Assert.Equal(1f, FirstPersonController.CamSpeedM);
    }

    [Fact]
    public void The_tape_keeps_the_office_door_shut_for_thirty_seconds()
    {
        var game = Start(GameScenes.Warehouse2);
        var lines = File.ReadAllLines(ScriptPath("Warehouse2-safe.txt"));
        int click = Array.FindIndex(lines, l => l.StartsWith("click PC_UI/Desktop/Video", StringComparison.Ordinal));
        // The range end is exclusive, so click + 1 keeps the click itself: the script stops just
        // as the tape begins.
        game.Run(InputScript.Parse(string.Join('\n', lines[..(click + 1)]), "Warehouse2-safe.txt"), maxSeconds: 200f);
        var door = game.Get<SmartDoor>("Doors/OfficeDoor");
        game.Step();

        Assert.True(door.DoorIsLocked);
        // 29.8 s is still locked and 30.2 s is open, so the lock ends within 0.2 s of thirty
        // seconds.
        game.StepSeconds(29.8f);
        Assert.True(door.DoorIsLocked);
        game.StepSeconds(0.4f);
        Assert.False(door.DoorIsLocked);
    }

    [Fact]
    public void The_staff_exit_stays_shut_while_the_hammer_is_carried()
    {
        var game = Start(GameScenes.Warehouse2);
        var lines = File.ReadAllLines(ScriptPath("Warehouse2-valet.txt"));
        // Up to the way back to the workbench, the hammer still in hand after Gimlet's thanks.
        int back = Array.FindLastIndex(lines, l => l.StartsWith("walkto Zones/Tool", StringComparison.Ordinal));
        game.Run(InputScript.Parse(string.Join('\n', lines[..back]), "Warehouse2-valet.txt"), maxSeconds: 300f);
        var exit = game.Get<checkIfEverythingIsDone>("Doors/ExitDoor");
        Assert.True(game.Get<PickUpTool>("Zones/Tool").HasTool);

        game.Run("""
            walkto Doors/ExitDoor 1.0 30
            press E
            wait 0.2
            press E
            wait 1
            """);

        Assert.True(exit.DoorIsLocked);
        // The locked door alone could have another cause; the line on screen ties the refusal to
        // this exit's own check.
        Assert.Equal(exit.Text02, game.Get<Label>("Subtitle/Player/Text").Text);

        // The rest of the route still ends in the deep store; the big room door shut behind him on the way.
        game.Run("press Space\nwait 0.3\nwalkto Doors/BigRoomDoor 1.0 30\npress E\nwait 1\n" + string.Join('\n', lines[back..]), maxSeconds: 200f);
        Assert.Equal(GameScenes.Warehouse3, game.Scene.Name);
    }

    [Fact]
    public void Letting_go_of_E_before_the_burger_is_eaten_loses_the_bites_so_far()
    {
        var game = Start(GameScenes.level3);
        var lines = File.ReadAllLines(ScriptPath("level3.txt"));
        int eat = Array.FindIndex(lines, l => l.StartsWith("hold E", StringComparison.Ordinal));
        // Stops just before the script's own "hold E", with the player seated and nothing eaten
        // yet.
        game.Run(InputScript.Parse(string.Join('\n', lines[..eat]), "level3.txt"), maxSeconds: 200f);
        var seat = game.Get<SitDownTriggerLevel3>("Zones/Seat");

        // Two bites of a second each make more than the second and a half, but not in one go.
        game.Run("hold E 1.0\nwait 0.2\nhold E 1.0\nwait 0.2");
        Assert.False(seat.Eated);

        // The rest begins with the full hold, which must succeed from zero after the two broken
        // attempts.
        game.Run(InputScript.Parse(string.Join('\n', lines[eat..]), "level3.txt"), maxSeconds: 200f);
        Assert.True(seat.Eated);
        Assert.Equal(GameScenes.Warehouse2, game.Scene.Name);
    }

    [Fact]
    public void A_dial_turned_ten_times_is_back_at_its_start_and_the_lock_still_opens()
    {
        var game = Start(GameScenes.Warehouse3);
        game.Run("wait 0.5\nwalkto Zones/OgmundKeypad 0.4 30");
        var keypad = game.Get<KeyPad>("Zones/OgmundKeypad");
        var dial = game.Find("Store/OgmundKeypad/D1").Transform;
        var start = dial.LocalRotation;

        game.Run("press T\nwait 0.1");
        Assert.Equal(1, keypad.D1N);
        // One press turns the dial by -36 degrees about its own Y axis, a tenth of a full circle.
        var turned = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -36f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.9999 allows about 1.6 degrees of error.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, dial.LocalRotation)) > 0.9999f, dial.LocalRotation.ToString());

        // Nine more presses make ten, so the digit wraps from 9 to 0 and the angle adds up to 360
        // degrees. Half of that is 180, whose cosine is -1, so the quaternion can come back with
        // its sign flipped.
        game.Run(string.Concat(Enumerable.Repeat("press T\nwait 0.1\n", 9)));
        Assert.Equal(0, keypad.D1N);
        Assert.True(MathF.Abs(Quaternion.Dot(start, dial.LocalRotation)) > 0.9999f, dial.LocalRotation.ToString());

        // Dials the code from this position; the scene change shows that digit and dial still
        // agree after the full turn.
        game.Run("do dial Zones/OgmundKeypad Store/Code\nuntil \"scene: AnimationChaseScene\" 2");
    }

    /// <summary>
    /// Passes steering as true for each test here, where the first-shift tests pass false.
    /// </summary>
    private static GameHarness Start(string scene) => Playthrough.Start(scene, steering: true);
}
