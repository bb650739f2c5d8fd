/*
 * Checks which object the pointer hovers and what that object's handlers hear, by stepping a small
 * scene and comparing the shared log in s.Events with exact text. Menu builds a camera and two
 * logging buttons with the pointer at the screen centre; each test then changes the pointer, the
 * cursor or the scene and steps again. The log keeps growing across steps, so a test either clears
 * it or lists the earlier entries in what it expects.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;

namespace Overtime.Tests.Physics;

public class PointerTests
{
    private static readonly Vector2 ScreenCentre = new(640f, 360f);

    /// <summary>A camera at the origin looking along +z at two buttons, left and right of the centre.</summary>
    private static PhysicsScene Menu()
    {
        var s = PhysicsScene.Create();
        s.Engine.Platform.ScreenWidth = 1280;
        s.Engine.Platform.ScreenHeight = 720;
        s.Object("Camera", Vector3.Zero).AddComponent(new Camera());
        // Start covers x from -1 to 1 and Quit x from 2 to 4, so a ray through the screen centre
        // meets Start alone.
        foreach (var (name, x) in new[] { ("Start", 0f), ("Quit", 3f) })
        {
            var button = s.Box(name, new Vector3(x, 0f, 10f), new Vector3(2f, 1f, 0.2f));
            button.Object.AddComponent(new PointerLog { Shared = s.Events });
        }
        s.Engine.Input.PointerPosition = ScreenCentre;
        return s;
    }

    [Fact]
    public void The_object_under_the_pointer_hears_every_frame_and_once_when_the_pointer_leaves()
    {
        var s = Menu();

        s.Step(2);
        Assert.Equal(["over Start", "over Start"], s.Events);
        Assert.Equal("Start", s.World.PointerObject?.Name);

        s.Events.Clear();
        // 350 of the 360 pixels from the centre to the edge is about 5.6 units at ten ahead, far
        // past the button's half height of 0.5.
        s.Engine.Input.PointerPosition = new Vector2(640f, 10f);
        s.Step(2);
        Assert.Equal(["leave Start"], s.Events);
        Assert.Null(s.World.PointerObject);
    }

    [Fact]
    public void Moving_from_one_button_to_the_next_leaves_the_first_before_the_second_hears()
    {
        var s = Menu();
        s.Step();
        s.Events.Clear();

        // Three units right at ten ahead, through a 60 degree vertical field of view on a 16:9 screen.
        float tanHalf = MathF.Tan(30f * MathF.PI / 180f);
        // 0.3 is the slope 3 / 10; divided by the half width 1.026 and halved it gives 0.146, so
        // the pointer lands near pixel 827 of 1280.
        float viewportX = 0.5f + (0.3f / (tanHalf * (1280f / 720f)) * 0.5f);
        s.Engine.Input.PointerPosition = new Vector2(viewportX * 1280f, 360f);
        s.Step();

        Assert.Equal(["leave Start", "over Quit"], s.Events);
    }

    [Theory]
    [InlineData("locked")]
    [InlineData("no pointer")]
    [InlineData("no camera")]
    public void Nothing_is_heard_while_the_pointer_cannot_point(string why)
    {
        var s = Menu();
        switch (why)
        {
            case "locked":
                s.Engine.Platform.CursorLocked = true;
                break;
            case "no pointer":
                s.Engine.Input.PointerPresent = false;
                break;
            default:
                s.Scene.Find("Camera")!.SetActive(false);
                break;
        }

        s.Step(3);

        Assert.Empty(s.Events);
    }

    [Fact]
    public void A_locked_cursor_keeps_the_hover_until_the_pointer_moves_off_after_unlocking()
    {
        var s = Menu();
        s.Step();
        s.Engine.Platform.CursorLocked = true;
        // The pointer is already off the button here, yet while the cursor is locked neither
        // another over nor a leave may be logged.
        s.Engine.Input.PointerPosition = new Vector2(640f, 10f);
        s.Step(2);
        Assert.Equal(["over Start"], s.Events);

        s.Engine.Platform.CursorLocked = false;
        s.Step();
        Assert.Equal(["over Start", "leave Start"], s.Events);
    }

    [Fact]
    public void A_solid_in_front_hides_the_button_and_a_trigger_does_not()
    {
        var s = Menu();
        var glass = s.Box("Glass", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.1f), trigger: true);
        s.Step();
        Assert.Equal(["over Start"], s.Events);

        // The glass has no handler, so once it is solid and takes the hover, the leave of Start is
        // the only new entry.
        glass.IsTrigger = false;
        s.Step();
        Assert.Equal(["over Start", "leave Start"], s.Events);
    }

    [Fact]
    public void Disabled_handlers_hear_nothing()
    {
        var s = Menu();
        s.Scene.Find("Start")!.GetComponent<PointerLog>()!.Enabled = false;

        s.Step(2);

        Assert.Empty(s.Events);
    }
}
