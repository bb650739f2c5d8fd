/*
 * Checks which namespaces of the desktop assembly may use which, on a graph that TypeUses builds
 * once from the compiled code. Uses gathers the edges of a namespace and its children, and
 * LayeringCycles looks for loops over the whole graph.
 */
using Overtime.Desktop;

namespace Overtime.Tests.Layering;

public class DesktopRoomsTests
{
    private static readonly Dictionary<string, HashSet<string>> Graph = TypeUses.NamespaceGraph(typeof(DesktopApp).Assembly, "Overtime");

    /// <summary>
    /// The added dot keeps a namespace that merely begins with the same letters out of the match.
    /// </summary>
    private static IEnumerable<string> Uses(string ns) =>
        Graph.Where(kv => kv.Key == ns || kv.Key.StartsWith(ns + ".", StringComparison.Ordinal)).SelectMany(kv => kv.Value);

    [Fact]
    public void The_desktop_app_knows_neither_the_launcher_nor_the_story()
    {
        var wrong = Uses("Overtime.Desktop").Where(n => n.StartsWith("Overtime.App", StringComparison.Ordinal) || n.StartsWith("Overtime.Game", StringComparison.Ordinal));
        Assert.Empty(wrong);
    }

    [Theory]
    [InlineData("Overtime.Desktop.Windowing")]
    [InlineData("Overtime.Desktop.Devices")]
    [InlineData("Overtime.Desktop.Painting")]
    [InlineData("Overtime.Desktop.World")]
    [InlineData("Overtime.Desktop.Sound")]
    public void A_room_uses_neither_the_app_that_puts_the_rooms_together_nor_the_bench(string room)
    {
        // Compares whole names, so one room may still use another.
        var wrong = Uses(room).Where(n => n is "Overtime.Desktop" or "Overtime.Desktop.Bench");
        Assert.Empty(wrong);
    }

    [Fact]
    public void The_renderer_does_not_use_the_fonts_and_painters()
    {
        Assert.DoesNotContain("Overtime.Assets", Uses("Overtime.Render"));
    }

    [Fact]
    public void The_namespaces_of_the_executable_use_each_other_one_way()
    {
        // The launcher puts the app together, so the scan must see that edge.
        Assert.Contains("Overtime.Desktop", Graph["Overtime.App"]);
        Assert.Empty(LayeringCycles.Find(Graph));
    }
}
