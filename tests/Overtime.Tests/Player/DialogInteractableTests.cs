/*
 * Checks how an interactable item shows that it is looked at: an outline that switches at once and
 * a panel whose opacity fades over time. Make builds an item with its outline and panel, One puts
 * a single item in a world and steps it once, and the tests then call OnFocus and OnBlur directly
 * or let the player controller do so. A fade does its first step inside the call and the rest one
 * per world step, so opacity is read both right after the call and after stepping. A fade of 0.2 s
 * takes 12 frames, which is why the tests wait 15.
 */
using System.Numerics;
using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Effects;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Player;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because the gates reset
/// below are reached through a static call and shared between tests.
/// </summary>
[Collection("Gates")]
public class DialogInteractableTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the reset runs before every one of them.
    /// </summary>
    public DialogInteractableTests() => PlayerWorld.ResetGates();

    private sealed class Item
    {
        public DialogInteractable Dialog = null!;
        public Outline Outline = null!;
        public FadeGroup Panel = null!;

        public float Alpha => Panel.Alpha;
    }

    /// <summary>
    /// The outline, the panel and any tuning are in place before the dialog is added to its object,
    /// so the dialog is already configured when the scene takes it on. Passing sharedPanel makes
    /// several items fade the same group; otherwise each gets its own on a separate object.
    /// </summary>
    private static Item Make(Scene s, string name, Vector3 position, FadeGroup? sharedPanel = null, Action<DialogInteractable>? tune = null)
    {
        var item = new Item();
        var box = PlayerWorld.Box(s, name, position, new Vector3(0.5f), AppConstants.InteractableLayerCode);
        item.Outline = new Outline();
        box.Owner.AddComponent(item.Outline);
        if (sharedPanel is null)
        {
            item.Panel = new FadeGroup();
            PlayerWorld.Object(s, name + "Panel", Vector3.Zero).AddComponent(item.Panel);
        }
        else
        {
            item.Panel = sharedPanel;
        }
        item.Dialog = new DialogInteractable { canvasGroupPanel = item.Panel };
        tune?.Invoke(item.Dialog);
        box.Owner.AddComponent(item.Dialog);
        return item;
    }

    private static (PlayerWorld World, Item Item) One(Action<DialogInteractable>? tune = null)
    {
        // Filled in by the callback while the world is created, so it is set by the time the first
        // step runs.
        Item item = null!;
        var world = PlayerWorld.Create(s => item = Make(s, "Poster", new Vector3(5f, 0f, 5f), tune: tune));
        world.Step();
        return (world, item);
    }

    [Fact]
    public void At_start_the_outline_is_off_and_the_panel_transparent()
    {
        var (_, item) = One();

        Assert.False(item.Outline.Enabled);
        Assert.Equal(0f, item.Alpha);
        Assert.Equal((true, true, 0.2f), (item.Dialog.showOutline, item.Dialog.showCanvasGroupPanel, item.Dialog.canvasGroupFadeDuration));
    }

    [Fact]
    public void Focus_outlines_and_fades_the_panel_in_easing_out_and_landing_on_one()
    {
        var (world, item) = One();
        item.Dialog.OnFocus();
        Assert.True(item.Outline.Enabled);
        Assert.True(world.Scene.Routines.IsRunning(DialogInteractable.cr1));
        // The first step runs at once: one frame of 0.2 s.
        Assert.Equal(1f / 12f, item.Alpha, Tolerance);

        var seen = new List<float> { item.Alpha };
        // With the step taken inside OnFocus this makes 15 frames, three more than the fade needs,
        // so the end value and the stopped routine are both seen.
        for (int i = 0; i < 14; i++)
        {
            world.Step();
            seen.Add(item.Alpha);
        }

        for (int i = 1; i < seen.Count; i++)
        {
            // Equal neighbours are allowed because the opacity stays level once the fade has
            // finished.
            Assert.True(seen[i] >= seen[i - 1]);
        }
        Assert.Equal(1f, item.Alpha, Tolerance);
        Assert.False(world.Scene.Routines.IsRunning(DialogInteractable.cr1));
    }

    [Fact]
    public void Blur_switches_the_outline_off_and_fades_the_panel_out()
    {
        var (world, item) = One();
        item.Dialog.OnFocus();
        world.Step(15);
        item.Dialog.OnBlur();
        world.Step(15);

        Assert.False(item.Outline.Enabled);
        Assert.Equal(0f, item.Alpha, Tolerance);
    }

    [Fact]
    public void A_blur_during_the_fade_in_stops_it_and_fades_out_from_the_opacity_reached()
    {
        var (world, item) = One();
        item.Dialog.OnFocus();
        world.Step();
        float reached = item.Alpha;
        // Makes sure the fade really is under way; at 0 or 1 the blur would not be interrupting
        // anything.
        Assert.InRange(reached, 0.1f, 0.5f);

        item.Dialog.OnBlur();
        float last = item.Alpha;
        // The blur lowers the opacity within the call itself. Starting again from 1 would raise it
        // instead and fail here.
        Assert.True(last < reached);
        for (int i = 0; i < 15; i++)
        {
            world.Step();
            Assert.True(item.Alpha <= last);
            last = item.Alpha;
        }
        Assert.Equal(0f, item.Alpha, Tolerance);
    }

    [Fact]
    public void A_focus_during_the_fade_out_reverses_it_from_the_current_opacity()
    {
        var (world, item) = One();
        item.Dialog.OnFocus();
        world.Step(15);
        item.Dialog.OnBlur();
        world.Step(2);
        float reached = item.Alpha;

        item.Dialog.OnFocus();
        float last = item.Alpha;
        // The focus must continue upwards from where the fade-out had got to; restarting from 0
        // would drop below the opacity reached.
        Assert.True(last > reached);
        for (int i = 0; i < 15; i++)
        {
            world.Step();
            Assert.True(item.Alpha >= last);
            last = item.Alpha;
        }
        Assert.Equal(1f, item.Alpha, Tolerance);
    }

    /// <summary>
    /// The panel stays exactly at 0 instead of jumping to 1 or becoming NaN, while the outline,
    /// which does not depend on the duration, still comes on.
    /// </summary>
    [Fact]
    public void With_a_zero_fade_duration_the_opacity_does_not_change()
    {
        var (world, item) = One(d => d.canvasGroupFadeDuration = 0f);
        item.Dialog.OnFocus();
        world.Step(3);

        Assert.Equal(0f, item.Alpha);
        Assert.True(item.Outline.Enabled);
    }

    /// <summary>
    /// Each row turns one switch off and expects the other effect to work fully, so neither may
    /// depend on the other.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_switches_leave_the_outline_or_the_panel_alone(bool showOutline, bool showPanel)
    {
        var (world, item) = One(d =>
        {
            d.showOutline = showOutline;
            d.showCanvasGroupPanel = showPanel;
        });
        item.Dialog.OnFocus();
        world.Step(15);

        Assert.Equal(showOutline, item.Outline.Enabled);
        Assert.Equal(showPanel ? 1f : 0f, item.Alpha, Tolerance);
    }

    [Fact]
    public void Without_outline_or_panel_focus_and_blur_do_nothing_harmful()
    {
        DialogInteractable bare = null!;
        var world = PlayerWorld.Create(s =>
        {
            // Neither panel nor outline is supplied, so focus and blur have to cope with both
            // being absent. An exception in a direct call fails the test by itself; the list of
            // faults covers what the engine records.
            bare = new DialogInteractable();
            PlayerWorld.Object(s, "Bare", Vector3.Zero).AddComponent(bare);
        });
        world.Step();
        bare.OnFocus();
        world.Step();
        bare.OnBlur();
        world.Step();

        Assert.Empty(world.Engine.Faults);
    }

    [Fact]
    public void Looking_quickly_from_one_item_to_the_next_fades_both_panels_to_their_ends()
    {
        Item a = null!;
        Item b = null!;
        var world = PlayerWorld.Create(s =>
        {
            a = Make(s, "A", new Vector3(5f, 0f, 5f));
            b = Make(s, "B", new Vector3(-5f, 0f, 5f));
        });
        world.Step();
        a.Dialog.OnFocus();
        world.Step(15);

        a.Dialog.OnBlur();
        // A's fade-out is only a few frames old when B gains focus. B's fade must not stop it, or
        // A's panel would stay half visible.
        world.Step(2);
        b.Dialog.OnFocus();
        world.Step(15);

        Assert.Equal(0f, a.Alpha, Tolerance);
        Assert.Equal(1f, b.Alpha, Tolerance);
    }

    [Fact]
    public void Items_sharing_one_panel_hand_it_over_without_a_dip()
    {
        Item a = null!;
        Item b = null!;
        var world = PlayerWorld.Create(s =>
        {
            var panel = new FadeGroup();
            PlayerWorld.Object(s, "Panel", Vector3.Zero).AddComponent(panel);
            a = Make(s, "A", new Vector3(5f, 0f, 5f), panel);
            b = Make(s, "B", new Vector3(-5f, 0f, 5f), panel);
        });
        world.Step();
        a.Dialog.OnFocus();
        world.Step(15);
        a.Dialog.OnBlur();
        world.Step(2);

        // A's fade-out is still running on the same panel. It must give way here, because two
        // fades pulling in opposite directions would make the opacity dip or end below 1.
        b.Dialog.OnFocus();
        float last = b.Alpha;
        for (int i = 0; i < 15; i++)
        {
            world.Step();
            Assert.True(b.Alpha >= last);
            last = b.Alpha;
        }
        Assert.Equal(1f, b.Alpha, Tolerance);
    }

    [Fact]
    public void Through_the_controller_a_glance_fades_in_and_out_and_E_logs_the_object_name()
    {
        Item item = null!;
        var world = PlayerWorld.Create(s =>
        {
            PlayerWorld.Floor(s);
            PlayerWorld.Player(s, Vector3.Zero);
            // The item hangs straight ahead of the player at the height of 1.6, so the controller
            // finds it without any call to OnFocus from the test.
            item = Make(s, "MenuBoard", new Vector3(0f, 1.6f, 1.5f));
        });
        world.Step(15);
        Assert.True(item.Outline.Enabled);
        Assert.Equal(1f, item.Alpha, Tolerance);

        // The steps between the two presses keep them apart, so that each is expected to log its
        // own line.
        world.Press(Key.E);
        world.Step(3);
        world.Press(Key.E);
        Assert.Equal(2, world.LogCount("Interact with:MenuBoard"));

        world.Game.SetAxis(Axis.MouseX, 27f);
        world.Step();
        // The axis is put back to zero after one step; left set, it would go on turning the view
        // during the fade-out.
        world.Game.SetAxis(Axis.MouseX, 0f);
        world.Step(15);
        Assert.False(item.Outline.Enabled);
        Assert.Equal(0f, item.Alpha, Tolerance);
    }

    [Fact]
    public void Await_puts_the_object_on_the_interactable_layer()
    {
        var (_, item) = One();
        // Make has already put the object on the interactable layer, so without this reset the
        // check would pass even if Await did nothing.
        item.Dialog.Owner.Layer = 0;
        item.Dialog.Await();

        Assert.Equal(AppConstants.InteractableLayerCode, item.Dialog.Owner.Layer);
    }
}
