/*
 * Plays key-and-walk scripts through a GameHarness, then asserts on the scene name, the lines the
 * harness has gathered and the state of named objects. The tests begin with the private Start,
 * which turns steering on because the scripts depend on walkto and the keypad verb, and which
 * resets the static speeds and flags. A script comes from a file, whole or cut short, or is
 * written inline to leave the usual route. Those statics belong to the process, so the class joins
 * the "Gates" collection: xUnit runs the tests of one collection one after another.
 */
using Overtime.Game.frontend;
using Overtime.Game.kitchen;
using Overtime.Game.player;
using Overtime.Game.warehouse;
using Overtime.Platform.Scripting;
using Overtime.Platform.Testing;
using static Overtime.Tests.Playthroughs.Playthrough;

namespace Overtime.Tests.Playthroughs;

/// <summary>
/// The input scripts under playthroughs/ play the warehouse and kitchen scenes from their start to their scene
/// change, walking and pressing keys only, over the built scene files.
/// </summary>
[Collection("Gates")]
public sealed class StoryPlaythroughTests
{
    /// <summary>
    /// Each row holds the scene to start in, the script to play and the scene it must end in.
    /// Warehouse2 has two rows because two routes, the valet's and the safe's, both lead to
    /// Warehouse3.
    /// </summary>
    public static TheoryData<string, string, string> Scripts => new()
    {
        { GameScenes.Warehouse, "Warehouse.txt", GameScenes.level3 },
        { GameScenes.level3, "level3.txt", GameScenes.Warehouse2 },
        { GameScenes.Warehouse2, "Warehouse2-valet.txt", GameScenes.Warehouse3 },
        { GameScenes.Warehouse2, "Warehouse2-safe.txt", GameScenes.Warehouse3 },
        { GameScenes.Warehouse3, "Warehouse3.txt", GameScenes.AnimationChaseScene },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_plays_the_scene_to_its_scene_change(string scene, string script, string next)
    {
        var game = Start(scene);

        game.Run(InputScript.Load(ScriptPath(script)), maxSeconds: 400f);

        Assert.Contains("scene: " + next, game.Lines);
        Assert.Equal(next, game.Scene.Name);
        // Every site that leaves a scene frees the player for the next one.
        Assert.Equal(1f, FirstPersonController.SpeedM);
    }

    [Fact]
    public void Warehouse_route_meets_the_owner_and_the_cook_and_carries_the_patty()
    {
        var game = Start(GameScenes.Warehouse);
        var lines = File.ReadAllLines(ScriptPath("Warehouse.txt"));
        // Up to the last press at the exit: the patty in hand, the walker and the cook gone.
        int exit = Array.FindLastIndex(lines, l => l.StartsWith("press E", StringComparison.Ordinal));
        // The range leaves out index exit itself, so the last press is not played and the scene is
        // not left. A script without such a press gives -1, and the range then throws.
        game.Run(InputScript.Parse(string.Join('\n', lines[..exit]), "Warehouse.txt"), maxSeconds: 200f);

        Assert.True(game.Get<PattyPickUp>("Zones/Patty").HasPatty);
        Assert.True(game.Find("Player/Holder/Hand/Patty").ActiveInHierarchy);
        Assert.Contains("Isinside", game.Lines);
        Assert.Contains("sfgdsdfhgdfxg", game.Lines);
        Assert.Null(game.TryFind("Corridor/MungoWalk"));
        Assert.Null(game.TryFind("Dorrit"));
        // On the stairs with the door shut behind him, the rooms below are off.
        Assert.True(game.Find("Stairs").ActiveSelf);
        Assert.False(game.Find("Corridor").ActiveSelf);
        Assert.False(game.Find("WareHouse").ActiveSelf);
        Assert.True(game.Find("Stairs/ExitHighlighter").ActiveSelf);
    }

    [Fact]
    public void The_owners_office_is_a_trap_that_starts_the_warehouse_over()
    {
        var game = Start(GameScenes.Warehouse);

        game.Run("""
            walkto Doors/StairsDoor 1.0 20
            press E
            wait 1
            walkto Corridor/Desk 2.5 30
            axis Vertical 1 1.2
            until "scene: Warehouse" 5
            """);

        // The name alone proves nothing, since the test began in this scene. The count does: one
        // load by Start and one by the trap.
        Assert.Equal(GameScenes.Warehouse, game.Scene.Name);
        Assert.Equal(2, game.Engine.Scenes.LoadCount);
        // The speeds are static and outlive a scene, so a value other than 1 left by the trap
        // would carry over into the reloaded warehouse.
        Assert.Equal(1f, FirstPersonController.SpeedM);
        Assert.Equal(1f, FirstPersonController.CamSpeedM);
    }

    [Fact]
    public void Kitchen_shift_hides_the_dining_room_while_the_player_cooks_behind_the_closed_door()
    {
        var game = Start(GameScenes.level3);
        game.Step();
        Assert.False(game.Find("Kitchen").ActiveSelf);

        // The marker line itself is not played, so the run stops before the wait for the burger
        // and the checks see the cooking half done.
        game.Run(ScriptUpTo("level3.txt", "until burgerIsReady"), maxSeconds: 120f);

        // At the bread table with the bun, the patty on the stove: the door shut, the dining room gone.
        Assert.True(game.Get<Overtime.Game.doors.Trigger>("Zones/KitchenTrigger").IsInside);
        Assert.False(game.Get<Overtime.Game.doors.SmartDoor>("Doors/KitchenDoor").isOpen);
        Assert.True(game.Get<Overtime.Game.doors.SmartDoor>("Doors/KitchenDoor").DoorIsLocked);
        Assert.True(game.Find("Kitchen").ActiveSelf);
        Assert.False(game.Find("Dining").ActiveSelf);
        // The patty on the stove and the one in the hand are two objects. Checking both shows that
        // putting it down switched one on and the other off.
        Assert.True(game.Find("Kitchen/OtherPatty").ActiveSelf);
        Assert.True(game.Find("Player/Holder/Hand/Burger/BottomBun").ActiveInHierarchy);
        Assert.False(game.Find("Player/Holder/Hand/Patty").ActiveSelf);
    }

    [Fact]
    public void Back_rooms_show_only_the_room_the_player_is_in()
    {
        var game = Start(GameScenes.Warehouse2);
        game.Step(30);
        Assert.True(game.Find("BigRoom").ActiveSelf);
        foreach (var room in new[] { "Corridor", "SmallRoom", "WareHouse", "SmallCorridor" })
        {
            Assert.False(game.Find(room).ActiveSelf);
        }

        game.Run("""
            walkto Doors/BigRoomDoor 1.0 20
            press E
            wait 1
            walkto Zones/Cell 0.4 20
            wait 0.5
            """);

        Assert.True(game.Find("Corridor").ActiveSelf);
        Assert.False(game.Find("BigRoom").ActiveSelf);
        Assert.False(game.Find("SmallRoom").ActiveSelf);
        Assert.False(game.Find("WareHouse").ActiveSelf);
    }

    [Fact]
    public void The_office_tape_shows_the_safe_code_and_shuts_the_office_for_half_a_minute()
    {
        var game = Start(GameScenes.Warehouse2);

        // Stopping before the script's own wait of 30.5 seconds leaves the office locked, so the
        // test can see both the lock and, after the 30.2 seconds stepped below, its end.
        game.Run(ScriptUpTo("Warehouse2-safe.txt", "wait 30.5"), maxSeconds: 120f);

        Assert.True(game.Find("WareHouse/Computer/VideoScreen").ActiveSelf);
        Assert.False(game.Find("WareHouse/Computer/NormalScreen").ActiveSelf);
        Assert.False(game.Find("PC_UI/Desktop").ActiveSelf);
        // Gimlet speaks the same digits as words in the next test, so a new code has to be changed
        // in both places.
        Assert.Contains("7193", game.Get<Overtime.Platform.Rendering.Shape>("WareHouse/Computer/VideoScreen/Picture").Text);
        Assert.True(game.Get<Overtime.Game.doors.SmartDoor>("Doors/OfficeDoor").DoorIsLocked);
        Assert.Equal(1f, FirstPersonController.SpeedM);
        game.StepSeconds(30.2f);
        Assert.False(game.Get<Overtime.Game.doors.SmartDoor>("Doors/OfficeDoor").DoorIsLocked);
    }

    [Fact]
    public void Gimlet_follows_once_free_and_tells_the_safe_code_after_the_player_has_seen_the_safe()
    {
        // The cut below falls on a comment line of the script file, so removing or rewording that
        // comment there makes ScriptUpTo fail.
        var game = Start(GameScenes.Warehouse2);
        // The valet route up to the thanks: the talk, the hammer, the padlock, the thanks.
        game.Run(ScriptUpTo("Warehouse2-valet.txt", "# The hammer goes back"), maxSeconds: 200f);
        Assert.True(game.Find("FollowingGimlet").ActiveSelf);
        Assert.False(game.Find("Corridor/Cell/GimletFree").ActiveSelf);
        Assert.True(game.Get<Thankyou>("Zones/Thankyou").GimletIsFree);

        game.Run("""
            walkto Doors/BigRoomDoor 1.0 20
            press E
            wait 1
            walkto Zones/DoorKeypad 0.3 20
            press T
            press T
            press Y
            press Y
            press Y
            press Y
            press Y
            press Y
            press I
            press I
            press I
            press I
            until UnLocked!! 1
            walkto Doors/SmallRoomDoor 1.0 20
            press E
            wait 1
            walkto Zones/Safe 0.4 20
            press E
            wait 0.3
            press Space
            walkto Doors/SmallRoomDoor 1.0 20
            press E
            wait 1
            walkto Zones/Thankyou 0.4 20
            press E
            wait 0.5
            press Space
            wait 0.1
            """, maxSeconds: 120f);

        // He has kept up with the player, and says the numbers in his second talk.
        var gimlet = game.Find("FollowingGimlet").Transform.Position;
        var player = game.Find("Player").Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(gimlet, player) < 4f);
        Assert.Equal("He mutters them every time he opens it. Seven. One. Nine. Three.", game.Get<Overtime.Platform.Ui.Label>("Subtitle/Other/Text").Text);
    }

    [Fact]
    public void The_deep_store_drums_turn_from_where_the_code_is_read()
    {
        var game = Start(GameScenes.Warehouse3);
        Assert.False(game.Find("Keys").ActiveSelf);

        game.Run("""
            walkto Zones/OgmundKeypad 0.4 30
            wait 0.1
            walkto Spots/BehindPallets 0.3 30
            press T
            press T
            press T
            press T
            press T
            press Y
            press Y
            press Y
            press U
            press U
            press U
            press U
            press U
            press U
            press U
            press U
            press I
            until "scene: AnimationChaseScene" 2
            """, maxSeconds: 120f);

        Assert.Equal(GameScenes.AnimationChaseScene, game.Scene.Name);
    }

    [Fact]
    public void The_keypad_hint_is_only_up_at_the_storeroom_keypad()
    {
        var game = Start(GameScenes.Warehouse2);
        game.Run("""
            walkto Doors/BigRoomDoor 1.0 20
            press E
            wait 1
            walkto Zones/DoorKeypad 0.3 20
            wait 0.1
            """);
        Assert.True(game.Find("Keys").ActiveSelf);

        // This run goes on in the same game from the keypad, so the hint has to go off by the
        // player walking away, not by a fresh load.
        game.Run("""
            walkto Zones/Cell 0.4 20
            wait 0.1
            """);
        Assert.False(game.Find("Keys").ActiveSelf);
    }

    /// <summary>The script's lines before the first one that starts with the marker.</summary>
    private static InputScript ScriptUpTo(string name, string marker)
    {
        var lines = File.ReadAllLines(ScriptPath(name));
        int end = Array.FindIndex(lines, l => l.StartsWith(marker, StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches and 0 for a match on the first line, which would
        // leave an empty script. Both stop the test here instead of playing the wrong thing.
        Assert.True(end > 0, $"no line starting with '{marker}' in {name}");
        return InputScript.Parse(string.Join('\n', lines[..end]), name);
    }

    // The player's own look gain for walkto and lookat, and the keypad verb.
    private static GameHarness Start(string scene) => Playthrough.Start(scene, steering: true);
}
