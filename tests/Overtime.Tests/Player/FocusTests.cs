/*
 * Checks when the controller focuses, blurs and operates the interactable in front of its camera.
 * Target places a box carrying a call counter, Looking builds a floor, a player and the test's
 * objects and runs two frames, and Turn swings the view by a chosen angle in one frame. The tests
 * then compare exact call counts, so a call repeated per frame fails just as a missing one does.
 * The player faces +z at the start, and a turn of 90 degrees brings objects on +x into view.
 */
using System.Numerics;
using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;

namespace Overtime.Tests.Player;

/// <summary>Counts the controller's calls.</summary>
internal sealed class CountingInteractable : Interactable
{
    /// <summary>
    /// Plain counts rather than flags, so that one call can be told from many.
    /// </summary>
    public int Focused;
    public int Blurred;
    public int Interacted;

    public override void OnFocus() => Focused++;

    public override void OnBlur() => Blurred++;

    public override void OnInteract() => Interacted++;
}

[Collection("Gates")]
public class FocusTests
{
    // The camera sits 1.6 above the feet and looks along +z.
    private const float EyeY = 1.6f;

    /// <summary>
    /// Turn relies on a fully open look gate; a value left by an earlier test would change its
    /// angle.
    /// </summary>
    public FocusTests() => PlayerWorld.ResetGates();

    private static CountingInteractable Target(Scene s, string name, Vector3 position, int layer = AppConstants.InteractableLayerCode)
    {
        // A cube of side 0.5, so its near face is 0.25 closer than the position given: 1.25 for a
        // box at 1.5.
        var box = PlayerWorld.Box(s, name, position, new Vector3(0.5f), layer);
        var target = new CountingInteractable();
        // The interactable goes on the same object as the box, so what the ray hits is also what
        // carries the component.
        box.Owner.AddComponent(target);
        return target;
    }

    private static (PlayerWorld World, PlayerBody Body) Looking(Action<Scene> build, Action<FirstPersonController>? tune = null)
    {
        PlayerBody body = null!;
        var world = PlayerWorld.Create(s =>
        {
            PlayerWorld.Floor(s);
            body = PlayerWorld.Player(s, Vector3.Zero, tune);
            // Runs after the player is made, still inside scene building, so the targets are there
            // from the first frame.
            build(s);
        });
        // Enough frames for the first focus to happen, so tests can expect a count of 1 straight
        // away.
        world.Step(2);
        return (world, body);
    }

    /// <summary>One frame of mouse that turns the body by the angle (2 x 100 per second at 60 frames).</summary>
    private static void Turn(PlayerWorld world, float degrees)
    {
        // The look formula solved for the mouse value: 90 degrees needs 90 x 60 / 200 = 27.
        world.Game.SetAxis(Axis.MouseX, degrees * 60f / 200f);
        world.Step();
        // Axis values persist, so without this the body would go on turning in later frames.
        world.Game.SetAxis(Axis.MouseX, 0f);
    }

    [Fact]
    public void Looking_away_blurs_once_and_looking_back_focuses_once()
    {
        CountingInteractable target = null!;
        var (world, _) = Looking(s => target = Target(s, "Poster", new Vector3(0f, EyeY, 1.5f)));
        Assert.Equal((1, 0), (target.Focused, target.Blurred));

        // The view does not change here: focus must be reported on arrival and not in each frame.
        world.Step(10);
        Assert.Equal((1, 0), (target.Focused, target.Blurred));

        Turn(world, 90f);
        world.Step(10);
        Assert.Equal((1, 1), (target.Focused, target.Blurred));

        Turn(world, -90f);
        world.Step(10);
        Assert.Equal((2, 1), (target.Focused, target.Blurred));
    }

    [Fact]
    public void Looking_from_one_interactable_straight_onto_another_moves_the_focus()
    {
        CountingInteractable a = null!;
        CountingInteractable b = null!;
        var (world, _) = Looking(s =>
        {
            a = Target(s, "A", new Vector3(0f, EyeY, 1.5f));
            b = Target(s, "B", new Vector3(1.5f, EyeY, 0f));
        });

        // Turn runs a single frame, so the blur of A and the focus of B must both happen in it,
        // with no empty frame between.
        Turn(world, 90f);

        Assert.Equal((1, 1), (a.Focused, a.Blurred));
        Assert.Equal((1, 0), (b.Focused, b.Blurred));
    }

    [Fact]
    public void Anything_in_front_of_an_interactable_hides_it_even_within_reach()
    {
        CountingInteractable target = null!;
        var (world, _) = Looking(s =>
        {
            target = Target(s, "Poster", new Vector3(0f, EyeY, 1.8f));
            // The wall's near face is at 0.95 and the poster's at 1.55, so the ray meets the wall
            // first.
            PlayerWorld.Box(s, "Wall", new Vector3(0f, EyeY, 1.0f), new Vector3(2f, 2f, 0.1f));
        });
        world.Press(Key.E);

        Assert.Equal(0, target.Focused);
        Assert.Equal(0, target.Interacted);
    }

    [Theory]
    [InlineData(1.5f, AppConstants.InteractableLayerCode, 1)]
    [InlineData(3f, AppConstants.InteractableLayerCode, 0)]
    [InlineData(1.5f, 0, 0)]
    public void Only_an_interactable_on_its_layer_within_reach_is_focused(float distance, int layer, int focused)
    {
        CountingInteractable target = null!;
        // The near faces lie at 1.25 and 2.75, which puts the reach between them. The last row
        // repeats the near position on layer 0, so only the layer can make the difference.
        Looking(s => target = Target(s, "Poster", new Vector3(0f, EyeY, distance), layer));

        Assert.Equal(focused, target.Focused);
    }

    [Fact]
    public void An_object_on_the_interactable_layer_without_an_interactable_is_not_focused()
    {
        CountingInteractable behind = null!;
        var (world, _) = Looking(s =>
        {
            PlayerWorld.Box(s, "Bare", new Vector3(0f, EyeY, 1.2f), new Vector3(0.5f), AppConstants.InteractableLayerCode);
            // To the player's right rather than beyond the bare box, so it comes into view only
            // after the turn.
            behind = Target(s, "Behind", new Vector3(1.2f, EyeY, 0f));
        });
        // Pressed with a hit but no interactable on it; an exception here would fail the test.
        world.Press(Key.E);
        Turn(world, 90f);

        // Leaving the bare object blurs nothing; the next one is focused normally.
        Assert.Equal((1, 0), (behind.Focused, behind.Blurred));
    }

    [Fact]
    public void E_operates_the_focused_interactable_once_per_press()
    {
        CountingInteractable target = null!;
        var (world, _) = Looking(s => target = Target(s, "Poster", new Vector3(0f, EyeY, 1.5f)));

        world.Press(Key.E);
        // Idle frames after the press must add no calls, so the final count of 2 is one for each
        // press.
        world.Step(5);
        world.Press(Key.E);

        Assert.Equal(2, target.Interacted);
    }

    [Fact]
    public void E_does_nothing_when_the_interact_ray_misses_the_interaction_layers()
    {
        CountingInteractable target = null!;
        var (world, _) = Looking(
            s => target = Target(s, "Poster", new Vector3(0f, EyeY, 1.5f)),
            c => c.interactionLayer = Layers.Mask(10));
        // The focus does not depend on this mask. Checking it first shows that a count of 0 below
        // comes from the interact ray alone.
        Assert.Equal(1, target.Focused);

        world.Press(Key.E);

        Assert.Equal(0, target.Interacted);
    }

    [Fact]
    public void The_interaction_key_and_switch_come_from_the_scene()
    {
        CountingInteractable target = null!;
        var (world, _) = Looking(
            s => target = Target(s, "Poster", new Vector3(0f, EyeY, 1.5f)),
            c => c.interactKey = Key.F);
        world.Press(Key.E);
        // E was pressed just before, so a total of 1 means that only the configured key counted.
        world.Press(Key.F);
        Assert.Equal(1, target.Interacted);

        CountingInteractable off = null!;
        // With the switch off even the focus stays away, not just the key.
        var (other, _) = Looking(
            s => off = Target(s, "Poster", new Vector3(0f, EyeY, 1.5f)),
            c => c.canInteract = false);
        other.Press(Key.E);
        Assert.Equal((0, 0), (off.Focused, off.Interacted));
    }

    [Fact]
    public void A_destroyed_focus_is_dropped_without_calls()
    {
        CountingInteractable target = null!;
        var (world, _) = Looking(s => target = Target(s, "Pickup", new Vector3(0f, EyeY, 1.5f)));
        // Destroyed while focused. The counters can still be read, because the test holds its own
        // reference to the component.
        target.Owner.Destroy();
        world.Step();
        world.Press(Key.E);
        world.Step(3);

        Assert.Equal((1, 0, 0), (target.Focused, target.Blurred, target.Interacted));
    }
}
