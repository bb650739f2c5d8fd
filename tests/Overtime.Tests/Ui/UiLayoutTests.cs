/*
 * Checks where elements land on screen, what the draw list holds and in which order, and how
 * fading and overlay labels behave. Each layout test builds a canvas through UiRig at a chosen
 * screen size and reads the result with UiDriver.ScreenRect. The drawing tests fill a list through
 * CollectDrawList and compare names or alpha values. UiRig has already stepped a frame when its
 * constructor returns, so a scene can be measured at once.
 */
using System.Numerics;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Ui;

public class UiLayoutTests
{
    [Theory]
    // Reference size: reference pixels are screen pixels.
    [InlineData(1280, 720, 0f, 100f, 100f, 200f, 50f)]
    // Same aspect, 1.5 times larger: everything scales by 1.5.
    [InlineData(1920, 1080, 0f, 150f, 150f, 300f, 75f)]
    // Twice as wide, same height, matching the height: scale 1.
    [InlineData(2560, 720, 1f, 100f, 100f, 200f, 50f)]
    // Twice as wide, matching the width: scale 2.
    [InlineData(2560, 720, 0f, 200f, 200f, 400f, 100f)]
    // Twice as wide, half way between: the geometric mean, sqrt 2.
    [InlineData(2560, 720, 0.5f, 141.42136f, 141.42136f, 282.84271f, 70.71068f)]
    public void A_fixed_box_scales_with_the_screen(int width, int height, float match, float x, float y, float w, float h)
    {
        var rig = new UiRig(s =>
        {
            var canvas = UiBuild.Canvas(s, "Canvas");
            canvas.GetComponent<Canvas>()!.MatchHeight = match;
            // Centre (200, 125), size 200x50 from the top-left corner: corners (100,100) and (300,150).
            UiBuild.Box(s, canvas, "Box", new Vector2(200f, 125f), new Vector2(200f, 50f));
        }, width, height);

        // The rows agree with a scale of the width ratio to the power 1 - match, times the height
        // ratio to the power match. For 2560x720 at 0.5 the ratios are 2 and 1, the scale is
        // 1.41421, and the width of 200 becomes 282.843.
        var rect = UiDriver.ScreenRect(rig.Get("Canvas/Box"));

        Assert.Equal(x, rect.X, 3);
        Assert.Equal(y, rect.Y, 3);
        Assert.Equal(w, rect.Width, 3);
        Assert.Equal(h, rect.Height, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Anchors_follow_the_screen_and_children_nest_in_their_parent(int width, int height)
    {
        var rig = new UiRig(s =>
        {
            var canvas = UiBuild.Canvas(s, "Canvas");
            // The right half of the screen, inset by 10 reference pixels on every side.
            var half = s.CreateObject("Half", canvas);
            half.AddComponent<UiRect>().Stretch(new Vector2(0.5f, 0f), Vector2.One, new Vector2(10f, 10f), new Vector2(-10f, -10f));
            // The bottom quarter of that.
            var foot = s.CreateObject("Foot", half);
            foot.AddComponent<UiRect>().Stretch(new Vector2(0f, 0.75f), Vector2.One);
            // No rect of its own: fills its parent.
            s.CreateObject("Plain", foot);
        }, width, height);
        // 800x600 has another aspect than the reference, so the scale is read from the canvas
        // instead of being worked out here.
        float scale = rig.Get<Canvas>("Canvas").Scale;

        var half = UiDriver.ScreenRect(rig.Get("Canvas/Half"));
        var foot = UiDriver.ScreenRect(rig.Get("Canvas/Half/Foot"));
        var plain = UiDriver.ScreenRect(rig.Get("Canvas/Half/Foot/Plain"));

        // Anchors are fractions of the real parent size, while offsets are in reference pixels and
        // get scaled. At 1920x1080 the left edge is 960 + 10 * 1.5 = 975.
        Assert.Equal((width * 0.5f) + (10f * scale), half.X, 3);
        Assert.Equal(10f * scale, half.Y, 3);
        Assert.Equal(width - (10f * scale), half.Right, 3);
        Assert.Equal(height - (10f * scale), half.Bottom, 3);
        Assert.Equal(half.X, foot.X, 3);
        Assert.Equal(half.Y + (half.Height * 0.75f), foot.Y, 3);
        Assert.Equal(half.Bottom, foot.Bottom, 3);
        Assert.Equal(foot, plain);
    }

    [Fact]
    public void Offsets_that_cross_give_an_empty_rect_rather_than_a_negative_one()
    {
        var rig = new UiRig(s =>
        {
            var canvas = UiBuild.Canvas(s, "Canvas");
            var obj = s.CreateObject("Crossed", canvas);
            // Both anchors sit in the top-left corner, so the width would come out as 10 - 50 =
            // -40. It has to be held at 0.
            obj.AddComponent<UiRect>().Stretch(Vector2.Zero, Vector2.Zero, new Vector2(50f, 50f), new Vector2(10f, 10f));
        });

        var rect = UiDriver.ScreenRect(rig.Get("Canvas/Crossed"));

        Assert.Equal(0f, rect.Width);
        Assert.Equal(0f, rect.Height);
        // An empty rect contains no point, not even the corner it was placed at, so it can't catch
        // the pointer.
        Assert.False(rect.Contains(new Vector2(50f, 50f)));
    }

    [Fact]
    public void The_draw_list_goes_from_the_lowest_canvas_up_in_tree_order_and_skips_inactive_objects()
    {
        var rig = new UiRig(s =>
        {
            // The upper canvas is created first on purpose: creation order would put TopImage at
            // the front of the list, sort order puts it last.
            var top = UiBuild.Canvas(s, "Top", sortOrder: 5);
            s.CreateObject("TopImage", top).AddComponent<UiImage>();
            var bottom = UiBuild.Canvas(s, "Bottom", sortOrder: -1);
            var panel = s.CreateObject("Panel", bottom);
            panel.AddComponent<Panel>();
            s.CreateObject("Text", panel).AddComponent<Label>().Text = "hello";
            var hidden = s.CreateObject("Hidden", bottom);
            hidden.AddComponent<UiImage>();
            s.CreateObject("UnderHidden", hidden).AddComponent<Label>();
            hidden.SetActive(false);
            var off = s.CreateObject("Off", bottom).AddComponent<UiImage>();
            // Disabling the component is tested apart from deactivating the object, which also
            // takes the child UnderHidden out of the list.
            off.Enabled = false;
        });
        var items = new List<UiDrawItem>();

        rig.Ui.CollectDrawList(items);

        Assert.Equal(["Panel", "Text", "TopImage"], items.ConvertAll(i => i.Element.Owner.Name));
    }

    [Fact]
    public void Fade_groups_multiply_into_everything_under_them()
    {
        var rig = new UiRig(s =>
        {
            var canvas = UiBuild.Canvas(s, "Canvas");
            var outer = s.CreateObject("Outer", canvas);
            outer.AddComponent<FadeGroup>().Alpha = 0.5f;
            outer.AddComponent<Panel>();
            var inner = s.CreateObject("Inner", outer);
            inner.AddComponent<FadeGroup>().Alpha = 0.4f;
            s.CreateObject("Text", inner).AddComponent<Label>();
            s.CreateObject("Free", canvas).AddComponent<Label>();
        });
        var items = new List<UiDrawItem>();

        rig.Ui.CollectDrawList(items);

        // Names serve as keys, so elements that are drawn need distinct names here; a duplicate
        // would throw.
        var alpha = items.ToDictionary(i => i.Element.Owner.Name, i => i.Alpha);
        Assert.Equal(0.5f, alpha["Outer"], 5);
        // 0.5 from Outer times 0.4 from Inner. Outer's own panel gets 0.5 because a group also
        // applies to the object it sits on.
        Assert.Equal(0.2f, alpha["Text"], 5);
        Assert.Equal(1f, alpha["Free"], 5);
        Assert.Equal(0.2f, UiSystem.AlphaOf(rig.Get("Canvas/Outer/Inner/Text")), 5);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fade_group_alpha_stays_within_0_and_1(float written, float kept)
    {
        // The group belongs to no scene, so the limit has to be applied by the property itself.
        // NaN needs care of its own, because comparisons with it are false and an ordinary clamp
        // lets it through.
        var group = new FadeGroup { Alpha = written };

        Assert.Equal(kept, group.Alpha);
    }

    [Fact]
    public void Overlay_labels_last_for_the_frame_they_are_drawn_in()
    {
        var rig = new UiRig(_ => { });
        var ui = rig.Ui;

        ui.DrawOverlayLabel(new ScreenRect(0f, 0f, 1280f, 21f), " 60 fps", 21, Vector4.One);
        ui.DrawOverlayLabel(new ScreenRect(0f, 30f, 100f, 10f), "second", 10, Vector4.One, TextAlign.Center);

        Assert.Equal(2, ui.OverlayThisFrame.Length);
        Assert.Equal(" 60 fps", ui.OverlayThisFrame[0].Text);
        Assert.Equal(TextAlign.Center, ui.OverlayThisFrame[1].Alignment);
        // Stepping a frame empties the overlay, so a label that should stay visible must be drawn
        // again each frame.
        rig.Step();
        Assert.Equal(0, ui.OverlayThisFrame.Length);
        ui.DrawOverlayLabel(new ScreenRect(0f, 0f, 1280f, 21f), " 59 fps", 21, Vector4.One);
        Assert.Equal(" 59 fps", Assert.Single(ui.OverlayThisFrame.ToArray()).Text);
    }
}
