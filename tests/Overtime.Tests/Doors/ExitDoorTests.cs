using System.Numerics;
using Overtime.Game.doors;
using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;
using Overtime.Tests.Player;

namespace Overtime.Tests.Doors;

/// <summary>Notes the movement gate when a scene's components start.</summary>
internal sealed class GateProbe : Component
{
    /// <summary>
    /// Static because the probe is built inside a scene that loads later, where the test holds no
    /// reference to it. The value -1 means that no probe has started yet.
    /// </summary>
    public static float SeenAtStart = -1f;

    protected override void OnStart() => SeenAtStart = FirstPersonController.SpeedM;
}

/// <summary>
/// Tests in one xUnit collection do not run at the same time. These need that, since they write
/// static gates which other tests in the collection may also use.
/// </summary>
[Collection("Gates")]
public class ExitDoorTests
{
    private static readonly Vector3 InZone = new(0f, 1f, 3f);
    private static readonly Vector3 Away = new(0f, 1f, -3f);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs before every one of them
    /// and clears what the last test left in the static fields.
    /// </summary>
    public ExitDoorTests()
    {
        PlayerWorld.ResetGates();
        GateProbe.SeenAtStart = -1f;
    }

    /// <summary>A zone box around (0, 1, 3), a stand-in player body away from it, and the component on the zone.</summary>
    private static (PlayerWorld World, SceneObject Visitor, SceneObject Zone) Zone(Action<Scene, SceneObject> fill, SceneObject? crate = null)
    {
        SceneObject visitor = null!;
        SceneObject zone = null!;
        // Both objects are made in the callback and handed out through the captured variables, so
        // Create has to run it before it returns.
        var world = PlayerWorld.Create(
            s =>
            {
                visitor = DoorRig.Mover(s, "Visitor", Away, "Player");
                zone = PlayerWorld.Box(s, "Zone", new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 2f), trigger: true).Owner;
                // Called last, when the zone object exists and can take the components that the
                // test adds.
                fill(s, zone);
            },
            (GameScenes.Warehouse, s => PlayerWorld.Object(s, "Probe", Vector3.Zero).AddComponent(new GateProbe())));
        // Runs the first frame here, so that the components have started and set up their prompts
        // before a test looks at them.
        world.Step();
        return (world, visitor, zone);
    }

    /// <summary>
    /// A trigger learns of a change only when a frame runs, so setting the position alone would not
    /// count as entering or leaving.
    /// </summary>
    private static void Move(PlayerWorld world, SceneObject body, Vector3 position)
    {
        body.Transform.Position = position;
        world.Step();
    }

    /// <summary>
    /// Holds the parts of the front exit that the tests look at. The fields are filled in by
    /// FrontExit, so an instance made elsewhere has only what its test sets.
    /// </summary>
    private sealed class Exit
    {
        public exitingTheWearhouse Door = null!;
        public collider3ExitingDoor Zone = null!;
        public SceneObject Prompt = null!;
        public SceneObject Subtitle = null!;
        public SceneObject PlayerPanel = null!;
        public SceneObject OtherPanel = null!;
        public Label Text = null!;
        public SoundSource Locked = null!;
    }

    private static (PlayerWorld World, SceneObject Visitor, Exit Exit) FrontExit()
    {
        var e = new Exit();
        var (world, visitor, _) = Zone((s, zone) =>
        {
            e.Prompt = PlayerWorld.Object(s, "E", Vector3.Zero);
            e.Subtitle = PlayerWorld.Object(s, "Subtitle", Vector3.Zero);
            // Starts hidden, so that a test which finds it active knows that the exit has shown
            // it.
            e.Subtitle.SetActive(false);
            e.PlayerPanel = PlayerWorld.Object(s, "PlayerTextGB", Vector3.Zero, e.Subtitle);
            e.OtherPanel = PlayerWorld.Object(s, "OtherTextGB", Vector3.Zero, e.Subtitle);
            e.Text = new Label();
            PlayerWorld.Object(s, "PlayerText", Vector3.Zero, e.PlayerPanel).AddComponent(e.Text);
            e.Locked = PlayerWorld.Sound(s, "locked");
            e.Door = new exitingTheWearhouse
            {
                Text01 = "Locked. Mungo has the key.",
                E = e.Prompt,
                PlayerTextGB = e.PlayerPanel,
                OtherTextGB = e.OtherPanel,
                PlayerText = e.Text,
                Subtitle = e.Subtitle,
                LockedDoorSound = e.Locked,
            };
            // The door and its zone refer to each other, so the door is made first and gets its
            // link back to the zone afterwards.
            e.Zone = new collider3ExitingDoor { _SmartDoor = e.Door, E_UI = e.Prompt };
            e.Door._Collider1 = e.Zone;
            zone.AddComponent(e.Zone);
            // The door sits on an object of its own; only the zone component is on the trigger
            // box.
            PlayerWorld.Object(s, "FrontExit", Vector3.Zero).AddComponent(e.Door);
        });
        return (world, visitor, e);
    }

    [Fact]
    public void The_locked_exit_rattles_and_shows_the_line_and_freezes_the_player()
    {
        var (world, visitor, e) = FrontExit();
        // The prompt was made active, so the zone itself must have hidden it at the start.
        Assert.False(e.Prompt.ActiveSelf);
        Move(world, visitor, InZone);
        Assert.True(e.Zone.IsInside);
        Assert.True(e.Prompt.ActiveSelf);

        world.Press(Key.E);

        Assert.Equal(1, e.Locked.PlayCount);
        Assert.False(e.Prompt.ActiveSelf);
        // subN is 1 while the line shows and goes back to 0 when it is closed.
        Assert.Equal(1, e.Door.subN);
        Assert.True(e.Door.IsDone);
        Assert.Equal(0f, FirstPersonController.SpeedM);
        Assert.True(e.Subtitle.ActiveSelf);
        Assert.True(e.PlayerPanel.ActiveSelf);
        Assert.False(e.OtherPanel.ActiveSelf);
        Assert.Equal("Locked. Mungo has the key.", e.Text.Text);
        Assert.Equal(1, world.LogCount("IsSpaming?"));
    }

    [Fact]
    public void Space_is_ignored_for_0_4_s_then_closes_the_line_and_disarms_the_exit_until_the_player_comes_back()
    {
        var (world, visitor, e) = FrontExit();
        Move(world, visitor, InZone);
        world.Press(Key.E);

        // Still short of the 0.4 s, so this Space must change nothing. The further 0.2 s below
        // brings the total to at least 0.5 s, and the same key then works.
        world.Seconds(0.3f);
        world.Press(Key.Space);
        Assert.Equal(1, e.Door.subN);
        Assert.True(e.Subtitle.ActiveSelf);

        world.Seconds(0.2f);
        world.Press(Key.Space);
        Assert.Equal(0, e.Door.subN);
        Assert.False(e.Subtitle.ActiveSelf);
        Assert.Equal(1f, FirstPersonController.SpeedM);
        // The body has not moved out of the box; closing the line clears the flag, and that is
        // what makes the next E do nothing.
        Assert.False(e.Zone.IsInside);
        Assert.False(e.Prompt.ActiveSelf);

        world.Press(Key.E);
        Assert.Equal(1, e.Locked.PlayCount);
        Assert.Equal(0, e.Door.subN);

        // Leaving clears IsDone and coming back sets the zone's flag again, so the exit can be
        // used a second time.
        Move(world, visitor, Away);
        Assert.False(e.Door.IsDone);
        Move(world, visitor, InZone);
        Assert.True(e.Prompt.ActiveSelf);
        world.Press(Key.E);
        Assert.Equal(2, e.Locked.PlayCount);
        Assert.Equal(1, e.Door.subN);
    }

    [Fact]
    public void E_while_the_line_shows_rattles_again_and_shows_the_line_again_keeping_the_skip_gate()
    {
        var (world, visitor, e) = FrontExit();
        Move(world, visitor, InZone);
        world.Press(Key.E);
        // Longer than the 0.4 s wait, so the skip gate is open before E is pressed again.
        world.Seconds(0.5f);

        world.Press(Key.E);
        Assert.Equal(2, e.Locked.PlayCount);
        Assert.Equal(2, world.LogCount("IsSpaming?"));

        // The gate opened by the first line is still open.
        world.Press(Key.Space);
        Assert.Equal(0, e.Door.subN);
        Assert.False(e.Subtitle.ActiveSelf);
    }

    [Fact]
    public void The_exit_zone_reacts_only_to_the_player_entering_but_to_anything_leaving()
    {
        SceneObject crate = null!;
        var e = new Exit();
        var (world, visitor, _) = Zone((s, zone) =>
        {
            // Has no "Player" tag and stands a little to the side of the visitor, in front of the
            // zone.
            crate = DoorRig.Mover(s, "Crate", new Vector3(1f, 1f, -3f), "Untagged");
            e.Prompt = PlayerWorld.Object(s, "E", Vector3.Zero);
            // Never added to an object, so none of its own frame code runs; it is there to show
            // whether the zone clears its IsDone.
            e.Door = new exitingTheWearhouse();
            e.Zone = new collider3ExitingDoor { _SmartDoor = e.Door, E_UI = e.Prompt };
            zone.AddComponent(e.Zone);
        });
        Move(world, crate, InZone);
        Assert.False(e.Zone.IsInside);

        Move(world, visitor, InZone);
        // Set by hand, so that the check at the end can see the zone clear it.
        e.Door.IsDone = true;
        Move(world, crate, Away);

        // The visitor is still in the box, yet the crate's leaving has reset the zone: entering
        // looks at the tag, leaving does not.
        Assert.False(e.Zone.IsInside);
        Assert.False(e.Prompt.ActiveSelf);
        Assert.False(e.Door.IsDone);
    }

    private static (PlayerWorld World, SceneObject Visitor, ValetDoor Door, SceneObject Prompt) Valet(bool locked = false)
    {
        ValetDoor door = null!;
        SceneObject prompt = null!;
        var (world, visitor, _) = Zone((s, zone) =>
        {
            prompt = PlayerWorld.Object(s, "E_UI", Vector3.Zero);
            // Unlike the front exit, this one component is both zone and door, so it goes straight
            // onto the trigger box.
            door = new ValetDoor { E_UI = prompt, DoorIsLocked = locked };
            zone.AddComponent(door);
        });
        return (world, visitor, door, prompt);
    }

    [Fact]
    public void The_valet_door_loads_the_deep_store_once_with_one_advert_break()
    {
        var (world, visitor, _, prompt) = Valet();
        Assert.False(prompt.ActiveSelf);
        Move(world, visitor, InZone);
        Assert.True(prompt.ActiveSelf);
        // Building the world has already loaded a scene, so the test compares with the count from
        // before the press.
        int loads = world.Engine.Scenes.LoadCount;

        world.Press(Key.E);

        Assert.Equal(GameScenes.Warehouse3, world.Scene.Name);
        Assert.Equal(loads + 1, world.Engine.Scenes.LoadCount);
        Assert.Equal(1, world.AdvertBreaks);
    }

    [Fact]
    public void A_used_valet_door_is_rearmed_by_leaving_and_coming_back()
    {
        var (world, visitor, door, _) = Valet();
        Move(world, visitor, InZone);
        // Stands in for an earlier use. With the flag set, E does nothing even though the player
        // is in the zone.
        door.IsDone = true;
        world.Press(Key.E);
        Assert.Equal(PlayerWorld.TestScene, world.Scene.Name);

        Move(world, visitor, Away);
        Assert.False(door.IsDone);
        Move(world, visitor, InZone);
        world.Press(Key.E);
        Assert.Equal(GameScenes.Warehouse3, world.Scene.Name);
    }

    [Fact]
    public void A_locked_valet_door_only_writes_the_log_line_for_each_press()
    {
        var (world, visitor, door, _) = Valet(locked: true);
        Move(world, visitor, InZone);
        world.Press(Key.E);
        // Frames between the presses keep them apart, so that E counts twice.
        world.Step(2);
        world.Press(Key.E);

        Assert.Equal(2, world.LogCount("DoorIsLocked"));
        Assert.Equal(PlayerWorld.TestScene, world.Scene.Name);
        // Checks for a load that is waiting as well, since the scene's name alone would not show
        // one that has yet to happen.
        Assert.Null(world.Engine.Scenes.PendingLoad);
        Assert.False(door.IsDone);
        Assert.Equal(0, world.AdvertBreaks);
    }

    [Fact]
    public void The_valet_door_ignores_E_outside_its_zone()
    {
        // The visitor is left where Zone puts him, outside the box.
        var (world, _, _, _) = Valet();
        world.Press(Key.E);

        Assert.Equal(PlayerWorld.TestScene, world.Scene.Name);
    }

    private static (PlayerWorld World, SceneObject Visitor, SceneObject Fade, SceneObject Prompt, SceneObject Crate) Warehouse()
    {
        SceneObject fade = null!;
        SceneObject prompt = null!;
        SceneObject crate = null!;
        var (world, visitor, _) = Zone((s, zone) =>
        {
            crate = DoorRig.Mover(s, "Crate", new Vector3(1f, 1f, -3f), "Untagged");
            fade = PlayerWorld.Object(s, "FadeInScreen", Vector3.Zero);
            prompt = PlayerWorld.Object(s, "E", Vector3.Zero);
            // Hidden here by hand, so that an active prompt later on means that the trigger has
            // shown it. The fade screen is left active, and the trigger hides that one.
            prompt.SetActive(false);
            zone.AddComponent(new DoorTrigger { FadeInScreen = fade, E = prompt });
        });
        return (world, visitor, fade, prompt, crate);
    }

    [Fact]
    public void The_warehouse_door_fades_out_freezes_the_player_for_a_second_and_loads_with_the_gate_open()
    {
        var (world, visitor, fade, prompt, _) = Warehouse();
        Assert.False(fade.ActiveSelf);
        Move(world, visitor, InZone);
        Assert.True(prompt.ActiveSelf);

        world.Press(Key.E);
        Assert.Equal(1, world.LogCount("OpenTheDoor"));
        Assert.True(fade.ActiveSelf);
        Assert.Equal(0f, FirstPersonController.SpeedM);

        // Just short of the one second that the door waits; the 0.1 s below takes it past that.
        world.Seconds(0.95f);
        Assert.Equal(PlayerWorld.TestScene, world.Scene.Name);
        Assert.Equal(0f, FirstPersonController.SpeedM);

        world.Seconds(0.1f);
        Assert.Equal(GameScenes.Warehouse, world.Scene.Name);
        // Gives the new scene a frame in which its components start, so that the probe can note
        // the gate.
        world.Step();
        // The gate must be open again before the new scene starts, or a player there would begin
        // frozen.
        Assert.Equal(1f, GateProbe.SeenAtStart);
        Assert.Equal(1, world.AdvertBreaks);
    }

    [Fact]
    public void Further_presses_during_the_fade_still_load_once_with_one_advert_break()
    {
        var (world, visitor, _, _, _) = Warehouse();
        Move(world, visitor, InZone);
        world.Press(Key.E);
        // The fade does not block E: this press is logged too and asks for a load of its own.
        world.Press(Key.E);
        Assert.Equal(2, world.LogCount("OpenTheDoor"));

        // One long frame makes both calls due together.
        world.Step(58);
        world.Engine.Step(0.05f);

        Assert.Equal(GameScenes.Warehouse, world.Scene.Name);
        // The load of the test scene itself is taken off, which leaves one for the two presses.
        Assert.Equal(1, world.Engine.Scenes.LoadCount - 1);
        Assert.Equal(1, world.AdvertBreaks);
    }

    [Fact]
    public void The_warehouse_door_listens_only_to_the_player_leaving()
    {
        var (world, visitor, fade, prompt, crate) = Warehouse();
        Move(world, visitor, InZone);
        // The crate comes and goes while the visitor stays. Here, unlike at the front exit, its
        // leaving must not hide the prompt.
        Move(world, crate, InZone);
        Move(world, crate, Away);
        Assert.True(prompt.ActiveSelf);

        Move(world, visitor, Away);
        Assert.False(prompt.ActiveSelf);
        // With the player gone the press must do nothing: no fade and no log line.
        world.Press(Key.E);

        Assert.False(fade.ActiveSelf);
        Assert.Equal(0, world.LogCount("OpenTheDoor"));
    }
}
