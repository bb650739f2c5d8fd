/*
 * Walks the graph depth first and reports a cycle whenever an edge leads back to a node on the
 * current path.
 */
namespace Overtime.Tests.Layering;

/// <summary>Cycles in a graph of namespaces, each written "A -> B -> A".</summary>
public static class LayeringCycles
{
    public static List<string> Find(Dictionary<string, HashSet<string>> graph)
    {
        var cycles = new List<string>();
        // 0 or missing is unvisited, 1 is on the current path, 2 is finished. A finished node is
        // not walked again, so not every possible loop is listed, but a graph with a loop never
        // gives an empty list.
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = new List<string>();

        void Visit(string node)
        {
            state[node] = 1;
            path.Add(node);
            // Sorted, since set order is not fixed and the report should be repeatable.
            foreach (var next in graph.TryGetValue(node, out var uses) ? uses.Order(StringComparer.Ordinal) : Enumerable.Empty<string>())
            {
                if (!graph.ContainsKey(next))
                {
                    continue;
                }
                int s = state.GetValueOrDefault(next);
                if (s == 1)
                {
                    // With path A, B, C and an edge from C to B, this gives "B -> C -> B".
                    cycles.Add(string.Join(" -> ", path.Skip(path.IndexOf(next)).Append(next)));
                }
                else if (s == 0)
                {
                    Visit(next);
                }
            }
            path.RemoveAt(path.Count - 1);
            state[node] = 2;
        }

        foreach (var node in graph.Keys.Order(StringComparer.Ordinal))
        {
            if (state.GetValueOrDefault(node) == 0)
            {
                Visit(node);
            }
        }
        return cycles;
    }
}
