/*
 * Checks that merging flat UI panels leaves the picture unchanged. BlendInTurn is the plain
 * reference, one blend per layer; FlatPanels.Over folds the same stack into one colour, and the
 * two must agree over several backgrounds. The last test asks FlatPanels.CoveringIndex which panel
 * hides those listed before it, with Item building panels that cover Screen unless told otherwise.
 */
using System.Numerics;
using Overtime.Desktop.Painting;
using Overtime.Platform.Ui;

namespace Overtime.Tests.App;

public class FlatPanelsTests
{
    private static readonly ScreenRect Screen = new(0f, 0f, 1280f, 720f);

    private static UiDrawItem Item(Vector4 color, ScreenRect? rect = null, float alpha = 1f, string texture = "") =>
        new(new Panel { Color = color, Texture = texture }, rect ?? Screen, alpha, 1f, null!, -1);

    // What the window shows after blending each colour over the background in turn, as the GPU would.
    private static Vector3 BlendInTurn(Vector3 background, params Vector4[] layers)
    {
        foreach (var c in layers)
        {
            // The colour is not premultiplied, so it is scaled by its own opacity here: white at
            // 0.25 over black gives 0.25.
            background = (new Vector3(c.X, c.Y, c.Z) * c.W) + (background * (1f - c.W));
        }

        return background;
    }

    public static TheoryData<Vector4[]> Stacks() => new()
    {
        // The end titles' fade: twenty black layers from 1/20 up to 1/2 opacity.
        Enumerable.Range(2, 19).Reverse().Select(k => new Vector4(0f, 0f, 0f, 1f / k)).ToArray(),
        new[] { new Vector4(1f, 0f, 0f, 0.5f), new Vector4(0f, 0f, 1f, 0.25f), new Vector4(0.2f, 0.9f, 0.1f, 0.6f) },
        new[] { new Vector4(0.4f, 0.4f, 0.4f, 0f), new Vector4(0.9f, 0.5f, 0.1f, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Layers_blended_into_one_colour_look_the_same_over_any_background(Vector4[] layers)
    {
        // The fold starts from a clear colour and goes bottom to top. Red at 0.5 then blue at 0.25
        // gives (0.6, 0, 0.4) at opacity 0.625.
        var merged = layers.Aggregate(Vector4.Zero, FlatPanels.Over);
        // Black alone would not do: over it a wrong opacity can be hidden by a colour wrong the
        // other way.
        foreach (var background in new[] { Vector3.Zero, Vector3.One, new Vector3(0.8f, 0.3f, 0.6f) })
        {
            var once = BlendInTurn(background, merged);
            var inTurn = BlendInTurn(background, layers);
            Assert.True(Vector3.Distance(once, inTurn) < 1e-4f, $"over {background}: {once} against {inTurn}");
        }
    }

    [Fact]
    public void Two_clear_layers_stay_clear()
    {
        // The combined opacity is zero, so dividing by it would give NaN instead of a clear
        // colour.
        Assert.Equal(Vector4.Zero, FlatPanels.Over(Vector4.Zero, new Vector4(1f, 1f, 1f, 0f)));
    }

    [Fact]
    public void Only_an_opaque_untextured_panel_over_the_whole_screen_hides_what_is_beneath()
    {
        var black = new Vector4(0f, 0f, 0f, 1f);
        var cases = new (string Why, UiDrawItem Top, int Expected)[]
        {
            ("opaque and full-screen", Item(black), 1),
            ("bigger than the screen", Item(black, new ScreenRect(-10f, -10f, 1300f, 740f)), 1),
            ("see-through", Item(black with { W = 0.95f }), -1),
            ("faded by its group", Item(black, alpha: 0.5f), -1),
            ("a pixel short of the edge", Item(black, new ScreenRect(0f, 0f, 1279f, 720f)), -1),
            ("textured, so maybe with holes", Item(black, texture: "Poster"), -1),
        };
        foreach (var (why, top, expected) in cases)
        {
            // The panel under test is at index 1, above a half-clear one; -1 means that nothing
            // covers the screen.
            var items = new List<UiDrawItem> { Item(new Vector4(1f, 1f, 1f, 0.5f)), top };
            Assert.True(expected == FlatPanels.CoveringIndex(items, Screen.Width, Screen.Height), why);
        }

        // With two covers the upper one counts, even though a see-through panel lies above it.
        var twoCovers = new List<UiDrawItem> { Item(black), Item(black), Item(new Vector4(1f, 0f, 0f, 0.3f)) };
        Assert.Equal(1, FlatPanels.CoveringIndex(twoCovers, Screen.Width, Screen.Height));
    }
}
