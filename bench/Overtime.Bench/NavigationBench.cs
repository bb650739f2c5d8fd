using System.Numerics;
using BenchmarkDotNet.Attributes;
using Overtime.Platform.Navigation;

namespace Overtime.Bench;

/// <summary>
/// Path queries on a 60 x 60 floor cut into a six-by-six grid of rooms by walls with one door per wall segment,
/// the size of the largest warehouse.
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private readonly List<Vector3> _corners = new(64);
    private List<NavBox> _boxes = null!;
    private NavSurface _surface = null!;

    [GlobalSetup]
    public void Setup()
    {
        _boxes = Warehouse();
        _surface = NavSurface.Bake(_boxes, new NavSettings());
        if (_surface.FindPath(new Vector3(2f, 0f, 2f), new Vector3(58f, 0f, 58f), _corners) != NavPathStatus.Complete)
        {
            throw new InvalidOperationException("the benchmark floor has no path across");
        }
    }

    /// <summary>Corner to corner through the rooms: the longest search on this floor.</summary>
    [Benchmark]
    public NavPathStatus PathAcross() => _surface.FindPath(new Vector3(2f, 0f, 2f), new Vector3(58f, 0f, 58f), _corners);

    /// <summary>Into the next room: what a follower pays when its target moves.</summary>
    [Benchmark]
    public NavPathStatus PathNextRoom() => _surface.FindPath(new Vector3(5f, 0f, 5f), new Vector3(15f, 0f, 5f), _corners);

    /// <summary>A destination outside the building, refused without a search.</summary>
    [Benchmark]
    public NavPathStatus PathUnreachable() => _surface.FindPath(new Vector3(5f, 0f, 5f), new Vector3(90f, 0f, 5f), _corners);

    /// <summary>The one-off bake when the scene's first agent asks for a path.</summary>
    [Benchmark]
    public int Bake() => NavSurface.Bake(_boxes, new NavSettings()).NodeCount;

    private static List<NavBox> Warehouse()
    {
        const float size = 60f;
        const float room = 10f;
        const float thick = 0.3f;
        var boxes = new List<NavBox>
        {
            new(new Vector3(0f, -0.5f, 0f), new Vector3(size, 0f, size)),
            new(new Vector3(-thick, 0f, -thick), new Vector3(0f, 3f, size + thick)),
            new(new Vector3(size, 0f, -thick), new Vector3(size + thick, 3f, size + thick)),
            new(new Vector3(0f, 0f, -thick), new Vector3(size, 3f, 0f)),
            new(new Vector3(0f, 0f, size), new Vector3(size, 3f, size + thick)),
        };
        for (int i = 1; i < 6; i++)
        {
            float line = i * room;
            for (int j = 0; j < 6; j++)
            {
                float from = j * room;
                // A 2-unit door at a different place in each segment.
                float door = from + 2f + (((i * 7) + (j * 3)) % 6);
                boxes.Add(new NavBox(new Vector3(line, 0f, from), new Vector3(line + thick, 3f, door)));
                boxes.Add(new NavBox(new Vector3(line, 0f, door + 2f), new Vector3(line + thick, 3f, from + room)));
                boxes.Add(new NavBox(new Vector3(from, 0f, line), new Vector3(door, 3f, line + thick)));
                boxes.Add(new NavBox(new Vector3(door + 2f, 0f, line), new Vector3(from + room, 3f, line + thick)));
            }
        }
        return boxes;
    }
}
