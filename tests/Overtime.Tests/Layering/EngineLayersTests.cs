/*
 * Checks that the engine's namespaces form layers without loops, using the graph TypeUses reads
 * from the compiled assembly.
 */
using Overtime.Platform.Core;

namespace Overtime.Tests.Layering;

public class EngineLayersTests
{
    private static readonly Dictionary<string, HashSet<string>> Graph = TypeUses.NamespaceGraph(typeof(Engine).Assembly, "Overtime.Platform");

    [Fact]
    public void The_engine_namespaces_use_each_other_one_way()
    {
        // The services use the core, so the scan must see that edge.
        Assert.Contains("Overtime.Platform.Core", Graph["Overtime.Platform.Physics"]);
        Assert.Empty(LayeringCycles.Find(Graph));
    }

    [Fact]
    public void The_core_names_no_service_above_it()
    {
        // The services the core may use; any other engine namespace among its uses fails the test.
        string[] below = ["Overtime.Platform.Input", "Overtime.Platform.Logging", "Overtime.Platform.Scenes", "Overtime.Platform.Storage", "Overtime.Platform.Timing"];
        var above = Graph["Overtime.Platform.Core"].Where(n => n.StartsWith("Overtime.Platform.", StringComparison.Ordinal) && !below.Contains(n));
        Assert.Empty(above);
    }
}
