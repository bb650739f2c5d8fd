/*
 * Plays the menu, the intro and the first shift from the built scene files and checks the state
 * the story leaves behind. One test runs the whole input script; others start in SampleScene and
 * use ScriptPart to stop at a chosen line, or type short scripts of their own. Start wraps the
 * shared Playthrough helper, and assertions read scene objects by path once a run has returned.
 * FirstPersonController.SpeedM is static and outlives a scene, so the class belongs to the "Gates"
 * collection, whose tests xUnit does not run in parallel with each other.
 */
using Overtime.Game.doors;
using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Game.story;
using Overtime.Platform.Audio;
using Overtime.Platform.Logging;
using Overtime.Platform.Rendering;
using Overtime.Platform.Scripting;
using Overtime.Platform.Testing;
using Overtime.Platform.Ui;
using static Overtime.Tests.Playthroughs.Playthrough;

namespace Overtime.Tests.Playthroughs;

/// <summary>
/// The menu, the intro and the first shift over the built scene files: the input script plays from the Start
/// sign to the warehouse door, and parts of it stop on the way to look at the seat and the exits.
/// </summary>
[Collection("Gates")]
public sealed class FirstShiftPlaythroughTests
{
    private const string Script = "first-shift.txt";

    [Fact]
    public void Script_plays_from_the_menu_to_the_warehouse()
    {
        var game = Start(GameScenes.MainMenu);

        game.Run(InputScript.Load(ScriptPath(Script)), maxSeconds: 400f);

        // Comparing the full list in order also catches a reload or a detour, which a check of the
        // last scene alone would miss.
        string[] loads = [.. game.Log.Lines().Where(l => l.StartsWith("scene: ", StringComparison.Ordinal))];
        Assert.Equal(["scene: MainMenu", "scene: StartStoryB", "scene: SampleScene", "scene: Warehouse"], loads);
        Assert.Equal(GameScenes.Warehouse, game.Scene.Name);
        Assert.Equal(1f, FirstPersonController.SpeedM);
        // The advert manager came along from the menu.
        Assert.NotNull(game.Scene.FindFirst<Game.ads.AdsManager>());
    }

    [Fact]
    public void Seat_shows_the_visitor_and_the_fish_dies_then_standing_up_sends_the_player_back_to_Talbot()
    {
        var game = Start(GameScenes.SampleScene);
        // The slice ends before the script's own "hold Space", so the player is still seated when
        // the state is read.
        game.Run(ScriptPart("until SpawnPlayer", "hold Space"), maxSeconds: 120f);

        Assert.True(game.Find("Seat/Quenby").ActiveSelf);
        Assert.True(game.Find("FishTank/DeadFish").ActiveSelf);
        Assert.False(game.Find("FishTank/NormalFish").ActiveSelf);
        Assert.False(game.Find("Player").ActiveSelf);
        // Compares references: the seat's camera itself must be the main one while the player
        // object is switched off.
        Assert.Same(game.Get<Platform.Rendering.Camera>("SitCam/Camera"), game.Scene.MainCamera);
        Assert.True(game.Scene.Ui.IsShown(game.Find("Hud/StandUpHint")));

        // Plays the standing-up that the slice left out, then gives the scene 0.3 s to react.
        game.Run("hold Space 0.3\nwait 0.3");

        var counter = game.Get<TableCollider>("Counter/Zone");
        // The counter has moved on to step 3 but is not done, and its marker is lit again, so the
        // player still has a talk to go to.
        Assert.Equal(3, counter.SpeackN);
        Assert.False(counter.IsDone);
        Assert.False(game.Find("Seat/Quenby").ActiveSelf);
        Assert.False(game.Find("FishTank/FishZone").ActiveSelf);
        Assert.True(game.Find("Counter/Marker").ActiveSelf);
        Assert.Same(game.Get<Platform.Rendering.Camera>("Player/Holder/Camera"), game.Scene.MainCamera);
    }

    [Fact]
    public void Last_talk_opens_the_warehouse_door_and_talbots_lines_tell_the_errand()
    {
        var game = Start(GameScenes.SampleScene);
        var counter = game.Get<TableCollider>("Counter/Zone");
        var talbot = game.Get<Label>("Subtitle/Other/Text");
        var seen = new List<string>();
        // The subtitle label is overwritten by each new line, so reading it after the run would
        // give the last text at best. The sink samples it during play instead, whenever the game
        // logs exactly "IsSpaming?". It must be added before the run starts, or early lines are
        // lost.
        game.Log.AddSink(new CaptureSink(line =>
        {
            if (line == "IsSpaming?")
            {
                seen.Add(talbot.Text);
            }
        }));

        // Stops short of the walk to the warehouse door, so SampleScene is still loaded and its
        // objects can be found.
        game.Run(ScriptPart("until SpawnPlayer", "walkto WarehouseDoor/Spot"), maxSeconds: 200f);

        Assert.True(game.Find("WarehouseDoor/Zone").ActiveSelf);
        Assert.True(game.Find("WarehouseDoor/Marker").ActiveSelf);
        Assert.Equal(0, counter.subN);
        Assert.Contains(counter.Text09, seen);
        Assert.Contains(counter.Text10, seen);
        // Back at full speed: the talk must not leave the player frozen.
        Assert.Equal(1f, FirstPersonController.SpeedM);
    }

    [Fact]
    public void Locked_front_door_rattles_and_the_player_says_his_line()
    {
        var game = Start(GameScenes.SampleScene);
        var exit = game.Get<exitingTheWearhouse>("FrontExit/Lock");
        var rattle = game.Get<SoundSource>("FrontExit/Lock");

        // The run ends 0.1 s after the key press, while the line is still on screen and the player
        // is held still.
        game.Run("""
            until SpawnPlayer 15
            walkto FrontExit/Zone 0.6 20
            press E
            wait 0.1
            """);

        Assert.Equal(exit.Text01, game.Get<Label>("Subtitle/Player/Text").Text);
        Assert.True(game.Find("Subtitle/Player").ActiveInHierarchy);
        // One press gives one rattle; a sound restarted every frame would count higher.
        Assert.Equal(1, rattle.PlayCount);
        Assert.Equal(0f, FirstPersonController.SpeedM);

        // Space closes the line, and closing it must also give movement back: SpeedM goes from 0
        // to 1.
        game.Run("wait 0.5\npress Space\nwait 0.1");

        Assert.False(game.Find("Subtitle").ActiveSelf);
        Assert.Equal(1f, FirstPersonController.SpeedM);
    }

    [Fact]
    public void Fish_talks_at_the_glass_the_tank_can_be_looked_at_and_the_restroom_door_swings_open()
    {
        var game = Start(GameScenes.SampleScene);

        // Nothing is pressed here: walking into the zone is enough to make the fish talk.
        game.Run("""
            until SpawnPlayer 15
            walkto FishTank/FishZone 0.5 20
            wait 0.2
            """);

        Assert.Equal(game.Get<FishCollider>("FishTank/FishZone").Text01, game.Get<Label>("Subtitle/Fish/Text").Text);
        Assert.True(game.Find("Subtitle/Fish").ActiveInHierarchy);
        Assert.True(game.Find("FishTank/NormalFish/CrazyFish").ActiveSelf);
        // The skip hint stays hidden for this line, which goes away without Space: by the end of
        // the test the player has walked off and the subtitle is closed.
        Assert.False(game.Find("Subtitle/Box/SpaceToSkip").ActiveSelf);

        // Looks at the glass before pressing E, since the press acts on what the camera faces. The
        // last line waits up to a second for the log entry naming the object, which proves the
        // glass was hit and not something near it.
        game.Run("""
            lookat FishTank/Glass 3
            wait 0.3
            press E
            until "Interact with:Glass" 1
            """);

        // Accepts a fade that is nearly complete rather than exactly 1.
        Assert.True(game.Get<FadeGroup>("Hud/Info/Tank").Alpha > 0.9f);

        game.Run("""
            walkto RestroomDoor/Zone 0.5 30
            press E
            wait 0.5
            """);

        Assert.True(game.Get<SmartDoor>("RestroomDoor").isOpen);
        Assert.False(game.Find("Subtitle").ActiveSelf);
    }

    /// <summary>
    /// Checks each scene's file through the scene source without starting a game, so a fault shows
    /// up here by itself and not as a failed walk in a long script.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.StartStoryB)]
    [InlineData(GameScenes.SampleScene)]
    public void Scene_file_has_no_faults(string scene)
    {
        var source = Playthrough.Scenes();

        Assert.Empty(source.Check(scene));
    }

    [Fact]
    public void Every_line_of_the_first_shift_is_written_and_none_repeats()
    {
        // The texts are read from the components of the loaded scene, so the test sees the values
        // the game would show.
        var game = Start(GameScenes.SampleScene);
        var counter = game.Get<TableCollider>("Counter/Zone");
        string[] lines =
        [
            counter.Text01, counter.Text02, counter.Text03, counter.Text05, counter.Text06, counter.Text07,
            counter.Text08, counter.Text09, counter.Text10,
            game.Get<FishCollider>("FishTank/FishZone").Text01,
            game.Get<BloodOnDoor>("StaffDoor/Blood").Text01,
            game.Get<TriggerDoorManBreathing>("Restroom/StallZone").Text01,
            game.Get<BoxTrigger>("Boxes/Zone").Text01,
            game.Get<exitingTheWearhouse>("FrontExit/Lock").Text01,
        ];

        // Blank lines are ruled out first, with each one tested. Then duplicates are: 14 lines
        // with one repeated would give 13 distinct ones.
        Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l)));
        Assert.Equal(lines.Length, lines.Distinct().Count());
    }

    /// <summary>
    /// A method of this name in the class hides the one brought in by "using static", so the call
    /// inside has to be qualified.
    /// </summary>
    private static GameHarness Start(string scene) => Playthrough.Start(scene, steering: false);

    /// <summary>The script's lines from the first that starts with <paramref name="from"/> up to, not including, the first after it that starts with <paramref name="to"/>.</summary>
    private static InputScript ScriptPart(string from, string to)
    {
        // FindIndex gives -1 when nothing matches. A missing start makes the second search begin
        // at 0, which is still a valid index, so both failures reach the assertion below and are
        // reported with the two prefixes.
        var lines = File.ReadAllLines(ScriptPath(Script));
        int start = Array.FindIndex(lines, l => l.StartsWith(from, StringComparison.Ordinal));
        int end = Array.FindIndex(lines, start + 1, l => l.StartsWith(to, StringComparison.Ordinal));
        Assert.True(start >= 0 && end > start, $"no '{from}' ... '{to}' in {Script}");
        return InputScript.Parse(string.Join('\n', lines[start..end]), Script);
    }

    /// <summary>
    /// Passes on the text of each entry as it is written, whatever its source, so the callback runs
    /// in the middle of the game's frame.
    /// </summary>
    private sealed class CaptureSink(Action<string> onLine) : ILogSink
    {
        public void Write(in LogEntry entry) => onLine(entry.Text);
    }
}
