/*
 * Tests the walkto and lookat instructions by moving a body through a small room. AxisBody turns
 * and walks from input axes alone, so the steering has to work as a player would. Room builds the
 * scene and returns a harness whose Run plays a script and throws a ScriptException when it fails.
 * The last two theories check only the parsing.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Scenes;
using Overtime.Platform.Scripting;
using Overtime.Platform.Testing;

namespace Overtime.Tests.Scripting;

public class SteeringTests
{
    /// <summary>Walks with "Vertical", turns with "Mouse X" at 200 degrees per unit per second, like the player's body.</summary>
    private sealed class AxisBody : Component, IFrameHandler
    {
        public float Speed = 3f;

        public void OnFrame()
        {
            float dt = Time.DeltaTime;
            // Turning comes first, so Forward and Right below already use this frame's heading.
            Transform.RotateLocal(Vector3.UnitY, Input.GetAxis(Axis.MouseX) * 200f * dt);
            var move = (Transform.Forward * Input.GetAxis(Axis.Vertical)) + (Transform.Right * Input.GetAxis(Axis.Horizontal));
            // The mover must sit on the same object. The downward part, 1 unit per second, is
            // added outside Speed, so the body is moved down even when both walking axes are 0.
            Owner.GetComponent<CharacterMover>()!.Move((move * Speed * dt) + new Vector3(0, -1f * dt, 0));
        }
    }

    private static GameHarness Room()
    {
        var source = new DelegateSceneSource().Add("Room", s =>
        {
            var floor = s.CreateObject("Floor");
            floor.Transform.LocalScale = new Vector3(20, 0.2f, 20);
            floor.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
            floor.AddComponent<BoxCollider>();
            // A wall across the room with a gap at one end: the straight line to the goal is blocked.
            var wall = s.CreateObject("Wall");
            // If the box is one unit before scaling, the wall spans x from -8.5 to 5.5 on a floor
            // from -10 to 10, so a walker starting at x = 0 must go sideways to pass it.
            wall.Transform.LocalPosition = new Vector3(-1.5f, 1f, 0);
            wall.Transform.LocalScale = new Vector3(14, 2, 0.3f);
            wall.AddComponent<BoxCollider>();
            var player = s.CreateObject("Player");
            player.Tag = "Player";
            player.Transform.LocalPosition = new Vector3(0, 1.1f, -4);
            player.AddComponent<CharacterMover>();
            player.AddComponent<AxisBody>();
            var goal = s.CreateObject("Goal");
            goal.Transform.LocalPosition = new Vector3(0, 1f, 4);
            var lamp = s.CreateObject("Lamp");
            lamp.Transform.LocalPosition = new Vector3(-6, 1.1f, -9);
        });
        var h = new GameHarness(source, "Room");
        h.Load("Room");
        return h;
    }

    [Fact]
    public void Walk_to_goes_around_a_wall_using_the_axes_only()
    {
        var h = Room();
        h.Run("walkto Goal 0.6 30");
        var p = h.Find("Player").Transform.Position;
        // Measured on X and Z only, because the body and the goal stand at different heights. The
        // limit is the radius given in the script.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(0, 4)) <= 0.6f, $"player at {p}");
    }

    [Fact]
    public void Look_at_turns_the_body_towards_the_object()
    {
        var h = Room();
        h.Run("lookat Lamp 10");
        var player = h.Find("Player");
        var to = Vector3.Normalize(h.Find("Lamp").Transform.Position - player.Transform.Position);
        // The body turns about the vertical axis only, so height is left out. Dropping Y can
        // shorten the vector, hence the second Normalize.
        var flatTo = Vector3.Normalize(new Vector3(to.X, 0, to.Z));
        // A dot product of unit vectors above 0.99 means an angle of less than about 8 degrees.
        Assert.True(Vector3.Dot(player.Transform.Forward, flatTo) > 0.99f);
    }

    /// <summary>
    /// The second case aims at the wall's own centre, about 4.3 units from the start, while walking
    /// straight ahead covers 3 units in the one second allowed.
    /// </summary>
    [Theory]
    [InlineData("walkto Nowhere 1 2", "no object at 'Nowhere'")]
    [InlineData("walkto Wall 0.1 1", "could not reach 'Wall' within 1 s")]
    public void Steering_failures_name_the_line(string script, string problem)
    {
        var h = Room();
        var ex = Assert.Throws<ScriptException>(() => h.Run(script));
        Assert.Contains(problem, ex.Message);
    }

    /// <summary>
    /// The radius defaults to 1 and the time to 30 s. Trailing numbers are split off an unquoted
    /// path, even one with a space, so "Exit 1" needs quotes to keep its 1.
    /// </summary>
    [Theory]
    [InlineData("walkto Goal", "Goal", 1f, 30f)]
    [InlineData("walkto Goal 2", "Goal", 2f, 30f)]
    [InlineData("walkto Front Door/Handle 0.5 12", "Front Door/Handle", 0.5f, 12f)]
    [InlineData("walkto \"Exit 1\" 1.5", "Exit 1", 1.5f, 30f)]
    public void Walk_to_takes_the_path_and_optional_numbers(string line, string path, float radius, float seconds)
    {
        var i = Assert.Single(InputScript.Parse(line).Instructions);
        Assert.Equal(ScriptOp.WalkTo, i.Op);
        Assert.Equal(path, i.Text);
        Assert.Equal(radius, i.Value);
        Assert.Equal(seconds, i.Seconds);
    }

    [Theory]
    [InlineData("walkto")]
    [InlineData("walkto Goal -1")]
    [InlineData("lookat")]
    public void Bad_steering_lines_are_rejected_with_their_line(string line)
    {
        // The good first line makes sure that the reported 2 is counted and not a fixed value.
        var ex = Assert.Throws<ScriptException>(() => InputScript.Parse("wait 1\n" + line, "route.txt"));
        Assert.Equal(2, ex.LineNumber);
    }
}
