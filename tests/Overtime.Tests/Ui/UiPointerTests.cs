/*
 * Checks which control the pointer reaches and when a press becomes a click. HitTest answers the
 * first question directly, reporting the element hit, the control it belongs to and whether that
 * control can be used. The second is tested by moving the pointer and pressing and releasing the
 * button through the rig, where input takes effect once a frame is stepped. Many tests repeat the
 * click through UiDriver, so that scripted clicks obey the same rules as the mouse.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Ui;

public class UiPointerTests
{
    /// <summary>
    /// Centred on Middle, a button of this size spans (200,150) to (400,250).
    /// </summary>
    private static readonly Vector2 Size = new(200f, 100f);
    private static readonly Vector2 Middle = new(300f, 200f);

    /// <summary>Two buttons at the same place, one on each of two canvases.</summary>
    private static UiRig TwoCanvases(int firstOrder, int secondOrder) => new(s =>
    {
        UiBuild.Button(s, UiBuild.Canvas(s, "First", firstOrder), "Button", Middle, Size);
        UiBuild.Button(s, UiBuild.Canvas(s, "Second", secondOrder), "Button", Middle, Size);
    });

    [Theory]
    [InlineData(0, 1, "Second")]
    [InlineData(3, 1, "First")]
    // Equal sort orders: the canvas that went live last is on top.
    [InlineData(2, 2, "Second")]
    public void The_top_most_canvas_takes_the_pointer(int firstOrder, int secondOrder, string winner)
    {
        var rig = TwoCanvases(firstOrder, secondOrder);

        var hit = rig.Ui.HitTest(Middle);

        // Both buttons have the same name, so the winner is told by the canvas above it.
        Assert.Equal(winner, hit.Control!.Owner.Parent!.Name);
    }

    [Fact]
    public void A_canvas_going_live_again_comes_to_the_top_of_its_sort_order()
    {
        var rig = TwoCanvases(0, 0);
        var first = rig.Get("First");

        // Both canvases have sort order 0 and Second starts on top. Switching First off and on
        // makes it the latest to go live, which puts it last in Canvases, the end that lies on
        // top.
        first.SetActive(false);
        first.SetActive(true);

        Assert.Equal("First", rig.Ui.HitTest(Middle).Control!.Owner.Parent!.Name);
        Assert.Equal(["Second", "First"], rig.Ui.Canvases.Select(c => c.Owner.Name));
    }

    [Fact]
    public void Within_a_canvas_later_siblings_and_children_lie_on_top()
    {
        var rig = new UiRig(s =>
        {
            var canvas = UiBuild.Canvas(s, "Canvas");
            var back = UiBuild.Button(s, canvas, "Back", Middle, Size);
            // A child's position counts from its parent's top-left corner: (50,50) from (200,150)
            // puts its centre at (250,200).
            UiBuild.Button(s, back.Owner, "Child", new Vector2(50f, 50f), new Vector2(40f, 40f));
            UiBuild.Button(s, canvas, "Front", Middle + new Vector2(150f, 0f), Size);
        });

        // Back spans (200,150)-(400,250); its child (230,180)-(270,220); Front (350,150)-(550,250).
        Assert.Equal("Back", rig.Ui.HitTest(Middle).Control!.Owner.Name);
        Assert.Equal("Child", rig.Ui.HitTest(new Vector2(240f, 190f)).Control!.Owner.Name);
        Assert.Equal("Front", rig.Ui.HitTest(new Vector2(380f, 200f)).Control!.Owner.Name);
        // Where nothing lies under the point, the hit must not count as blocked, so that the press
        // is left to the game.
        Assert.False(rig.Ui.HitTest(new Vector2(1000f, 600f)).Blocked);
    }

    [Fact]
    public void A_hit_on_a_plain_image_inside_a_button_goes_to_the_button_and_labels_let_it_through()
    {
        var rig = new UiRig(s =>
        {
            var canvas = UiBuild.Canvas(s, "Canvas");
            var button = UiBuild.Button(s, canvas, "Button", Middle, Size);
            UiBuild.Box(s, button.Owner, "Icon", new Vector2(20f, 20f), new Vector2(20f, 20f)).AddComponent<UiImage>();
            // A label over everything, not a raycast target.
            s.CreateObject("Caption", canvas).AddComponent<Label>();
        });

        var onIcon = rig.Ui.HitTest(new Vector2(220f, 170f));

        // Element is the graphic that was hit, Control the one found by going up from it. The icon
        // has no control of its own, so the button around it gets the hit.
        Assert.Equal("Icon", onIcon.Element!.Owner.Name);
        Assert.Equal("Button", onIcon.Control!.Owner.Name);
        // The caption has no rect and so fills the canvas, covering this point too. The hit must
        // still fall through to the button's own image.
        Assert.IsType<UiImage>(rig.Ui.HitTest(Middle).Element);
    }

    [Theory]
    [InlineData("parent")]
    [InlineData("canvas")]
    [InlineData("canvas component")]
    [InlineData("button component")]
    public void Objects_under_inactive_parents_are_neither_hit_nor_clicked(string what)
    {
        var rig = new UiRig(s =>
        {
            var canvas = UiBuild.Canvas(s, "Canvas");
            var panel = s.CreateObject("Panel", canvas);
            UiBuild.Button(s, panel, "Button", Middle, Size);
            s.CreateObject("Target").AddComponent<UiTarget>();
        });
        var button = rig.Get<UiButton>("Canvas/Panel/Button");
        var target = rig.Get<UiTarget>("Target");
        button.ClickActions.Add(new UiAction(target, nameof(UiTarget.Pressed)));
        switch (what)
        {
            case "parent": rig.Get("Canvas/Panel").SetActive(false); break;
            case "canvas": rig.Get("Canvas").SetActive(false); break;
            case "canvas component": rig.Get<Canvas>("Canvas").Enabled = false; break;
            default: button.Enabled = false; break;
        }

        rig.ClickAt(Middle);

        // The check is on Control and not on Element, because disabling just the button component
        // leaves its image in place to be hit.
        Assert.Null(rig.Ui.HitTest(Middle).Control);
        Assert.False(UiDriver.Click(rig.Get("Canvas/Panel/Button")));
        Assert.Empty(target.Calls);
    }

    [Fact]
    public void A_mouse_click_presses_the_button_under_it_once()
    {
        var rig = new UiRig(s =>
        {
            UiBuild.Button(s, UiBuild.Canvas(s, "Canvas"), "Button", Middle, Size);
            s.CreateObject("Target").AddComponent<UiTarget>();
        });
        var button = rig.Get<UiButton>("Canvas/Button");
        var target = rig.Get<UiTarget>("Target");
        button.ClickActions.Add(new UiAction(target, nameof(UiTarget.Pressed)));
        int clicked = 0;
        button.Clicked += () => clicked++;

        rig.Game.PointAt(Middle);
        // Hover, press and release each get a frame of their own, since the state is checked after
        // each one. The empty call list after the press shows that the action waits for the
        // release.
        rig.Step();
        Assert.True(button.IsHovered);
        rig.Game.Down(Key.MouseLeft);
        rig.Step();
        Assert.True(button.IsPressed);
        Assert.Empty(target.Calls);
        rig.Game.Up(Key.MouseLeft);
        // Extra frames after the release would expose a click that repeats.
        rig.Step(3);

        Assert.Equal(["Pressed"], target.Calls);
        Assert.Equal(1, clicked);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Hiding_the_last_canvas_lets_go_of_the_hovered_and_pressed_control()
    {
        var rig = new UiRig(s => UiBuild.Button(s, UiBuild.Canvas(s, "Canvas"), "Button", Middle, Size));
        var button = rig.Get<UiButton>("Canvas/Button");
        int clicked = 0;
        button.Clicked += () => clicked++;
        rig.Game.PointAt(Middle);
        rig.Game.Down(Key.MouseLeft);
        rig.Step();

        // The canvas disappears while the button is held, and the release arrives in a frame with
        // no live canvas. The UI system must drop its pressed control even then, or the button
        // would still be held when the canvas returns.
        rig.Get("Canvas").SetActive(false);
        rig.Game.Up(Key.MouseLeft);
        rig.Step();
        rig.Get("Canvas").SetActive(true);
        rig.Step();

        Assert.False(button.IsPressed);
        Assert.Null(rig.Ui.Pressed);
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void Releasing_off_the_button_does_not_click_it()
    {
        var rig = new UiRig(s =>
        {
            UiBuild.Button(s, UiBuild.Canvas(s, "Canvas"), "Button", Middle, Size);
        });
        var button = rig.Get<UiButton>("Canvas/Button");
        int clicked = 0;
        button.Clicked += () => clicked++;

        rig.Game.PointAt(Middle);
        rig.Game.Down(Key.MouseLeft);
        rig.Step();
        rig.Game.PointAt(new Vector2(900f, 500f));
        // The move and the release fall in the same frame, so the release has to be judged at the
        // new pointer position and not at the one from the frame before.
        rig.Game.Up(Key.MouseLeft);
        rig.Step();

        Assert.Equal(0, clicked);
        Assert.False(button.IsPressed);
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void The_ui_ignores_the_mouse_while_the_cursor_is_locked()
    {
        var rig = new UiRig(s => UiBuild.Button(s, UiBuild.Canvas(s, "Canvas"), "Button", Middle, Size));
        var button = rig.Get<UiButton>("Canvas/Button");
        int clicked = 0;
        button.Clicked += () => clicked++;
        rig.Engine.Platform.CursorLocked = true;

        rig.ClickAt(Middle);

        Assert.Equal(0, clicked);
        Assert.False(rig.Ui.PointerOverUi);
        // The same click works once the cursor is unlocked, which proves that the lock alone held
        // it back.
        rig.Engine.Platform.CursorLocked = false;
        rig.ClickAt(Middle);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_group_that_lets_the_pointer_through_exposes_what_lies_below()
    {
        var rig = new UiRig(s =>
        {
            var canvas = UiBuild.Canvas(s, "Canvas");
            UiBuild.Button(s, canvas, "Below", Middle, Size);
            var overlay = s.CreateObject("Overlay", canvas);
            // The group makes everything below it transparent to the pointer, so Below is hit
            // although Above is drawn over it. A scripted click on Above is refused as well.
            overlay.AddComponent<FadeGroup>().BlocksRaycasts = false;
            UiBuild.Button(s, overlay, "Above", Middle, Size);
        });

        Assert.Equal("Below", rig.Ui.HitTest(Middle).Control!.Owner.Name);
        Assert.False(UiDriver.Click(rig.Get("Canvas/Overlay/Above")));
    }

    [Fact]
    public void A_group_that_is_not_interactable_blocks_the_pointer_but_operates_nothing()
    {
        var rig = new UiRig(s =>
        {
            var canvas = UiBuild.Canvas(s, "Canvas");
            UiBuild.Button(s, canvas, "Below", Middle, Size);
            var overlay = s.CreateObject("Overlay", canvas);
            // Unlike a group that lets the pointer through, this one still catches it: Above
            // remains the control that is hit, but Usable is null. Neither button is clicked,
            // which is how a disabled overlay shields what lies under it.
            overlay.AddComponent<FadeGroup>().Interactable = false;
            UiBuild.Button(s, overlay, "Above", Middle, Size);
        });
        int below = 0, above = 0;
        rig.Get<UiButton>("Canvas/Below").Clicked += () => below++;
        rig.Get<UiButton>("Canvas/Overlay/Above").Clicked += () => above++;

        rig.ClickAt(Middle);

        var hit = rig.Ui.HitTest(Middle);
        Assert.Equal("Above", hit.Control!.Owner.Name);
        Assert.Null(hit.Usable);
        Assert.Equal((0, 0), (below, above));
        Assert.False(UiDriver.Click(rig.Get("Canvas/Overlay/Above")));
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks()
    {
        var rig = new UiRig(s => UiBuild.Button(s, UiBuild.Canvas(s, "Canvas"), "Button", Middle, Size));
        var button = rig.Get<UiButton>("Canvas/Button");
        int clicked = 0;
        button.Clicked += () => clicked++;
        button.Interactable = false;

        rig.ClickAt(Middle);
        // Both routes must respect the button's own flag, and the scripted one says so by
        // returning false.
        bool scripted = UiDriver.Click(button.Owner);

        Assert.False(scripted);
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void Scripted_clicks_find_the_control_by_path()
    {
        var rig = new UiRig(s => UiBuild.Button(s, UiBuild.Canvas(s, "Canvas"), "Button", Middle, Size));
        int clicked = 0;
        rig.Get<UiButton>("Canvas/Button").Clicked += () => clicked++;

        Assert.True(UiDriver.Click(rig.Scene, "Canvas/Button"));
        // A path that leads nowhere gives false instead of an exception, and so does an object
        // that exists but carries no control, such as the canvas itself.
        Assert.False(UiDriver.Click(rig.Scene, "Canvas/Missing"));
        Assert.False(UiDriver.Click(rig.Scene, "Canvas"));
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Canvases_that_survive_a_load_move_to_the_next_scene()
    {
        // UiRig knows a single scene, so this test drives an engine with two scenes directly.
        var engine = CoreFixtureScenes();
        engine.Scenes.LoadNow("A");
        engine.Step(1f / 60f);
        var survivor = engine.Scene.Find("Keep")!;
        // The flag must be set before the next load, as that is when the engine decides what to
        // carry over.
        survivor.SurvivesLoads = true;
        var first = engine.Scene;

        engine.Scenes.LoadNow("B");

        // The old scene's UI must give up the canvas as well, or it would be registered in two
        // places.
        Assert.Empty(first.Ui.Canvases);
        // Names are sorted before comparing, so the test does not fix which of the two canvases
        // lies on top.
        Assert.Equal(["Keep", "Local"], engine.Scene.Ui.Canvases.Select(c => c.Owner.Name).Order());
    }

    private static Engine CoreFixtureScenes() => Tests.Core.CoreFixture.Engine(
        ("A", s => UiBuild.Canvas(s, "Keep")),
        ("B", s => UiBuild.Canvas(s, "Local")));
}
