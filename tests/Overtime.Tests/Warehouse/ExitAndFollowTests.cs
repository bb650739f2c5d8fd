/*
 * Tests the warehouse exit, which refuses or loads the next level depending on the patty, and the
 * companion who walks after the player. Both builders wire real components into a WarehouseRig
 * scene. The exit is driven by entering its zone and pressing keys, with one step taken in Build
 * to run its start code. The follower is driven only by time and the player's position, and his
 * builder leaves the first step to the test.
 */
using System.Numerics;
using Overtime.Game.kitchen;
using Overtime.Game.warehouse;
using Overtime.Platform.Input;
using Overtime.Platform.Navigation;
using Overtime.Platform.Physics;

namespace Overtime.Tests.Warehouse;

/// <summary>
/// Belongs to the "Gates" collection because using the exit freezes the player through the static
/// walking speed.
/// </summary>
[Collection("Gates")]
public class ExitWarehouseTests
{
    public ExitWarehouseTests() => WarehouseRig.ResetGates();

    /// <summary>
    /// The panels come from the rig, so a test can read the text and visibility that the exit
    /// writes to them.
    /// </summary>
    private static (WarehouseRig Rig, ExitWarehouse Exit) Build(bool hasPatty)
    {
        ExitWarehouse exit = null!;
        var rig = WarehouseRig.Create(r =>
        {
            exit = r.Add<ExitWarehouse>("Exit");
            exit.Text01 = "Not without the patty.";
            // Never started, so its start does not take the patty away again.
            exit._PattyPickUp = r.Add<PattyPickUp>("Patty", active: false);
            exit._PattyPickUp.HasPatty = hasPatty;
            exit.E_UI = r.Panels.E;
            exit.FadeInScreen = r.Obj("Fade");
            exit.DoorSound = r.Sound("DoorSound");
            exit.Subtitle = r.Panels.Subtitle;
            exit.PlayerGB = r.Panels.PlayerTextGB;
            exit.PlayerText = r.Panels.PlayerText;
        });
        rig.Step();
        return (rig, exit);
    }

    [Fact]
    public void Without_the_patty_E_shows_the_refusal_until_Space_and_again_only_after_coming_back()
    {
        var (rig, exit) = Build(hasPatty: false);
        Assert.False(exit.FadeInScreen.ActiveSelf);
        // The door sound plays once at start, before anyone touches the exit. Later counts include
        // it.
        Assert.Equal(1, exit.DoorSound.PlayCount);

        rig.Enter(exit);
        Assert.True(rig.Panels.E.ActiveSelf);
        rig.Press(Key.E);
        Assert.Equal(exit.Text01, rig.Panels.PlayerText.Text);
        Assert.True(rig.Panels.Subtitle.ActiveSelf);
        Assert.True(rig.Panels.PlayerTextGB.ActiveSelf);
        Assert.False(rig.Panels.E.ActiveSelf);
        Assert.Equal(0f, WarehouseRig.SpeedM);

        rig.Press(Key.Space);
        Assert.False(rig.Panels.Subtitle.ActiveSelf);
        Assert.Equal(1f, WarehouseRig.SpeedM);
        Assert.True(exit.IsInside);

        // Space closed the refusal but the player is still inside, so E stays without effect until
        // the exit is re-armed.
        rig.Press(Key.E);
        Assert.False(rig.Panels.Subtitle.ActiveSelf);

        // A second entry while inside changes nothing; leaving re-arms it.
        rig.Enter(exit);
        Assert.False(rig.Panels.E.ActiveSelf);
        // Re-arming does not depend on who leaves: after the stranger's departure the player's
        // next entry lets E show the refusal again.
        exit.OnTriggerLeave(rig.Stranger);
        rig.Enter(exit);
        rig.Press(Key.E);
        Assert.True(rig.Panels.Subtitle.ActiveSelf);
        Assert.Equal("Test", rig.Scene.Name);
        Assert.Empty(rig.Lines);
    }

    [Fact]
    public void Leaving_hides_the_refusal()
    {
        var (rig, exit) = Build(hasPatty: false);
        rig.Enter(exit);
        rig.Press(Key.E);

        rig.Leave(exit);

        Assert.False(rig.Panels.Subtitle.ActiveSelf);
        Assert.False(rig.Panels.E.ActiveSelf);
        Assert.False(exit.IsInside);
    }

    /// <summary>
    /// One press logs the line, starts the fade, freezes the player and schedules the load. The
    /// count of 2 door sounds is one from start and one from this press.
    /// </summary>
    [Fact]
    public void With_the_patty_the_screen_fades_and_level_3_loads_a_second_later()
    {
        var (rig, exit) = Build(hasPatty: true);
        rig.Enter(exit);

        rig.Press(Key.E);
        Assert.Equal(["Spaming?"], rig.Lines);
        Assert.True(exit.FadeInScreen.ActiveSelf);
        Assert.False(rig.Panels.E.ActiveSelf);
        Assert.False(rig.Panels.Subtitle.ActiveSelf);
        Assert.Equal(0f, WarehouseRig.SpeedM);
        Assert.Equal(2, exit.DoorSound.PlayCount);

        // A second press during the fade must not repeat anything, which the single log line at
        // the end confirms.
        rig.Press(Key.E);
        rig.Seconds(0.9f);
        Assert.Equal("Test", rig.Scene.Name);
        rig.Seconds(0.1f);
        Assert.Equal("level3", rig.Scene.Name);
        Assert.Equal(1f, WarehouseRig.SpeedM);
        Assert.Equal(["Spaming?"], rig.Lines);
    }

    /// <summary>
    /// Space gives the walking speed back even though no refusal is showing, and it does not bring
    /// the load forward.
    /// </summary>
    [Fact]
    public void Space_during_the_fade_unfreezes_the_player()
    {
        var (rig, exit) = Build(hasPatty: true);
        rig.Enter(exit);
        rig.Press(Key.E);

        rig.Press(Key.Space);

        Assert.Equal(1f, WarehouseRig.SpeedM);
        Assert.Equal("Test", rig.Scene.Name);
    }
}

/// <summary>
/// Checks the follower's walk animation against his navigation agent. These tests look at no static
/// speed, so the class has neither the collection nor the reset.
/// </summary>
public class GimletFollowTests
{
    private static (WarehouseRig Rig, GimletFolowPlayerManager Follow) Build(Vector3 playerAt)
    {
        GimletFolowPlayerManager follow = null!;
        var rig = WarehouseRig.Create(r =>
        {
            // The floor reaches 10 units from the centre in X and Z. The agent can find a path
            // only to a player near that area.
            var floor = r.Obj("Floor");
            floor.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.5f, 20f);
            r.Body.Transform.LocalPosition = playerAt;

            var gimlet = r.Obj("FollowingGimlet");
            gimlet.Transform.LocalPosition = new Vector3(-6f, 0f, 0f);
            var agent = gimlet.AddComponent<NavAgent>();
            agent.StoppingDistance = 1.5f;
            agent.Speed = 4f;

            follow = r.Add<GimletFolowPlayerManager>("Follow");
            follow.Player = r.Body.Transform;
            follow.Gimlet = agent;
            follow.GimletAnim = r.Animator("GimletAnim");
        });
        return (rig, follow);
    }

    [Fact]
    public void He_walks_while_farther_than_the_stopping_distance_and_stands_once_he_has_caught_up()
    {
        var (rig, follow) = Build(new Vector3(6f, 0f, 0f));

        rig.Step();
        Assert.True(follow.GimletAnim.GetBool("walk"));
        Assert.Equal(new Vector3(6f, 0f, 0f), follow.Gimlet.Destination);

        // He starts 12 units away and stops 1.5 short, so he walks 10.5 units. At speed 4 that
        // takes under 3 seconds, and 6 leaves ample room.
        rig.Seconds(6f);
        Assert.Equal(follow.Gimlet.StoppingDistance, follow.Gimlet.RemainingDistance, 0.01f);
        Assert.False(follow.GimletAnim.GetBool("walk"));

        // Moves the player about 8 units from where he stopped, well beyond 1.5, so a single step
        // must set him walking again.
        rig.Body.Transform.Position = new Vector3(6f, 0f, 8f);
        rig.Step();
        Assert.True(follow.GimletAnim.GetBool("walk"));
    }

    [Fact]
    public void With_no_path_yet_he_counts_as_far_away()
    {
        // The player stands far off the floor: there is no path to him.
        var (rig, follow) = Build(new Vector3(60f, 0f, 60f));

        rig.Step(3);

        // The lack of a path must not be read as having arrived, or he would stand still while the
        // player is out of reach.
        Assert.False(follow.Gimlet.HasPath);
        Assert.True(follow.GimletAnim.GetBool("walk"));
    }
}
