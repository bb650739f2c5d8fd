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
    public void ThePlayerWakesUpElevenAndAHalfSecondsIntoTheFirstShift()
    {
        var game = Start(GameScenes.SampleScene);

        game.StepSeconds(11.4f);
        Assert.False(game.Find("Player").ActiveSelf);
        Assert.False(game.Contains("SpawnPlayer"));

        game.StepUntilLog("SpawnPlayer", 0.2f);
        Assert.True(game.Find("Player").ActiveSelf);
    }

    [Fact]
    public void AStalledFrameIsNoGiantStepTheSleepGoesOn()
    {
        var game = Start(GameScenes.SampleScene);
        game.Step();

        // A twenty-second stall (a debugger, a dragged window) is one capped frame, not the whole wake-up.
        game.Engine.Step(20f);

        Assert.InRange(game.Engine.Time.Now, 0.1, 0.2);
        Assert.False(game.Find("Player").ActiveSelf);
        game.StepUntilLog("SpawnPlayer", 11.5f);
    }

    [Fact]
    public void ANewSceneFreesTheMovementGateAndKeepsTheStoredSensitivity()
    {
        var game = Start(GameScenes.Warehouse2);
        game.Step(2);
        game.Settings.SetFloat(SettingsManager.SettingMouseSensitivity, 37f);
        FirstPersonController.SpeedM = 0f;

        game.Engine.Scenes.Load(GameScenes.Warehouse3);
        game.StepUntil(() => game.Scene.Name == GameScenes.Warehouse3, 1f, "Warehouse3");
        game.Step(2);

        Assert.Equal(1f, FirstPersonController.SpeedM);
        Assert.Equal(0.37f, FirstPersonController.CamSpeedM, 4);
    }

    [Fact]
    public void TheSensitivitySliderOfThePauseMenuIsSavedToTheFileAtOnce()
    {
        using var folder = new TempFolder();
        string file = folder.File("settings.json");
        var game = Start(GameScenes.Warehouse);
        game.Engine.Settings = SettingsStore.Open(file, game.Log);
        game.Run("wait 0.5\npress Escape\nwait 0.2");
        Assert.True(game.Find("PauseMenu/Menu").ActiveInHierarchy);

        game.Get<Slider>("PauseMenu/Menu/Settings/Sensitivity").Value = 40f;

        Assert.Equal(0.4f, FirstPersonController.CamSpeedM, 4);
        Assert.Equal("40", game.Get<Label>("PauseMenu/Menu/Settings/SensitivityText").Text.TrimEnd('%'));
        // Read back as the next start would.
        Assert.Equal(40f, SettingsStore.Open(file, new Log()).GetFloat(SettingsManager.SettingMouseSensitivity));
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    public void AStoredQualityOutsideTheListShowsTheNearestChoice(int stored, int shown)
    {
        var game = Start(GameScenes.MainMenu);
        game.Settings.SetInt(SettingsManager.SettingQualityLevel, stored);

        game.Engine.Scenes.Load(GameScenes.Warehouse);
        game.StepUntil(() => game.Scene.Name == GameScenes.Warehouse, 1f, "Warehouse");
        game.Step(2);

        var quality = game.Get<Dropdown>("PauseMenu/Menu/Settings/Quality");
        Assert.Equal(shown, quality.Value);
        Assert.Equal(quality.Options[shown], quality.Caption);
    }

    [Fact]
    public void EscapePausesTimeAndSoundAndASecondEscapeResumesBoth()
    {
        var game = Start(GameScenes.Warehouse);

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
    public void ASecondCrouchPressWhileCrouchingIsIgnoredAndTheNextStandsUp()
    {
        var game = Start(GameScenes.Warehouse);
        var body = game.Get<FirstPersonController>("Player");
        var mover = game.Get<CharacterMover>("Player");

        game.Run("wait 0.5\npress LeftControl\nwait 0.1\npress LeftControl\nwait 0.5");
        Assert.Equal(body.crouchHeight, mover.Height);

        game.Run("press LeftControl\nwait 0.5");
        Assert.Equal(body.standingHeight, mover.Height);
    }

    [Fact]
    public void WalkingDownTheStairsKeepsTheFeetOnThem()
    {
        var game = Start(GameScenes.Warehouse);
        var mover = game.Get<CharacterMover>("Player");
        game.Run("wait 0.5");
        int frames = 0, grounded = 0;
        float top = game.Find("Player").Transform.Position.Y;

        game.Player.Enqueue(InputScript.Parse("walkto Doors/StairsDoor 1.0 20", "(stairs)"));
        game.StepUntil(() =>
        {
            frames++;
            grounded += mover.IsGrounded ? 1 : 0;
            return game.Player.Finished;
        }, 25f, "the walk down the stairs");

        Assert.True(top - game.Find("Player").Transform.Position.Y > 0.5f, "the walk went down no stairs");
        // Without the snap to the step below the body leaves the stairs for a frame every few steps.
        Assert.Equal(frames, grounded);
    }

    [Fact]
    public void TheStairsGoOnceTheirDoorShutsBehindThePlayerAfterShowingTheCorridor()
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
        game.StepUntil(() => !stairs.ActiveSelf, 10f, "the stairs hidden behind the shut door");
        Assert.True(corridor.ActiveSelf);
    }

    [Fact]
    public void ADoorOpenedAndLeftWithoutGoingThroughHidesTheFarSideEachTime()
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
            game.Run("walkto Zones/Exit 1.0 30\nwait 1");
            Assert.False(door.isOpen, $"the door swung shut {time}");
            Assert.False(corridor.ActiveSelf, $"shutting {time}");
        }
    }

    [Fact]
    public void TheOwnersTrapFreezesTheBodyAndHalvesTheLook()
    {
        var game = Start(GameScenes.Warehouse);
        game.Run("""
            walkto Doors/StairsDoor 1.0 20
            press E
            wait 1
            walkto Corridor/Desk 2.5 30
            """);

        game.Axis("Vertical", 1f, 1.2f);
        game.StepUntil(() => game.Find("Corridor/MungoJump").ActiveSelf, 3f, "the owner's leap");

        Assert.Equal(0f, FirstPersonController.SpeedM);
        Assert.Equal(0.5f, FirstPersonController.CamSpeedM);
        game.StepUntilLog("scene: Warehouse", 5f);
        Assert.Equal(1f, FirstPersonController.CamSpeedM);
    }

    [Fact]
    public void TheTapeKeepsTheOfficeDoorShutForThirtySeconds()
    {
        var game = Start(GameScenes.Warehouse2);
        var lines = File.ReadAllLines(ScriptPath("Warehouse2-safe.txt"));
        int click = Array.FindIndex(lines, l => l.StartsWith("click PC_UI/Desktop/Video", StringComparison.Ordinal));
        game.Run(InputScript.Parse(string.Join('\n', lines[..(click + 1)]), "Warehouse2-safe.txt"), maxSeconds: 200f);
        var door = game.Get<SmartDoor>("Doors/OfficeDoor");
        game.Step();

        Assert.True(door.DoorIsLocked);
        game.StepSeconds(29.8f);
        Assert.True(door.DoorIsLocked);
        game.StepSeconds(0.4f);
        Assert.False(door.DoorIsLocked);
    }

    [Fact]
    public void TheStaffExitStaysShutWhileTheHammerIsCarried()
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
        Assert.Equal(exit.Text02, game.Get<Label>("Subtitle/Player/Text").Text);

        // The rest of the route still ends in the deep store; the big room door shut behind him on the way.
        game.Run("press Space\nwait 0.3\nwalkto Doors/BigRoomDoor 1.0 30\npress E\nwait 1\n" + string.Join('\n', lines[back..]), maxSeconds: 200f);
        Assert.Equal(GameScenes.Warehouse3, game.Scene.Name);
    }

    [Fact]
    public void LettingGoOfEBeforeTheBurgerIsEatenLosesTheBitesSoFar()
    {
        var game = Start(GameScenes.level3);
        var lines = File.ReadAllLines(ScriptPath("level3.txt"));
        int eat = Array.FindIndex(lines, l => l.StartsWith("hold E", StringComparison.Ordinal));
        game.Run(InputScript.Parse(string.Join('\n', lines[..eat]), "level3.txt"), maxSeconds: 200f);
        var seat = game.Get<SitDownTriggerLevel3>("Zones/Seat");

        // Two bites of a second each make more than the second and a half, but not in one go.
        game.Run("hold E 1.0\nwait 0.2\nhold E 1.0\nwait 0.2");
        Assert.False(seat.Eated);

        game.Run(InputScript.Parse(string.Join('\n', lines[eat..]), "level3.txt"), maxSeconds: 200f);
        Assert.True(seat.Eated);
        Assert.Equal(GameScenes.Warehouse2, game.Scene.Name);
    }

    [Fact]
    public void ADialTurnedTenTimesIsBackAtItsStartAndTheLockStillOpens()
    {
        var game = Start(GameScenes.Warehouse3);
        game.Run("wait 0.5\nwalkto Zones/OgmundKeypad 0.4 30");
        var keypad = game.Get<KeyPad>("Zones/OgmundKeypad");
        var dial = game.Find("Store/OgmundKeypad/D1").Transform;
        var start = dial.LocalRotation;

        game.Run("press T\nwait 0.1");
        Assert.Equal(1, keypad.D1N);
        var turned = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -36f * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, dial.LocalRotation)) > 0.9999f, dial.LocalRotation.ToString());

        game.Run(string.Concat(Enumerable.Repeat("press T\nwait 0.1\n", 9)));
        Assert.Equal(0, keypad.D1N);
        Assert.True(MathF.Abs(Quaternion.Dot(start, dial.LocalRotation)) > 0.9999f, dial.LocalRotation.ToString());

        game.Run("do dial Zones/OgmundKeypad Store/Code\nuntil \"scene: AnimationChaseScene\" 2");
    }

    private static GameHarness Start(string scene) => Playthrough.Start(scene, steering: true);
}
