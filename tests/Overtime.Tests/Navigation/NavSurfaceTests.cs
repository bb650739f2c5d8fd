/*
 * Checks the baked walking surface on its own, without an engine or an agent. Each test turns a
 * list of boxes into a NavSurface through the fixture's Surface helper, then asks it questions:
 * FindPath fills a caller's list with corners and returns a status, SamplePosition tells whether a
 * point is walkable within a search distance, and IsClear and AreConnected test a leg or a pair of
 * points. Expected numbers follow from the box faces and the 0.35 agent radius, with some slack
 * because the surface is a grid of cells.
 */
using System.Numerics;
using Overtime.Platform.Navigation;
using static Overtime.Tests.Navigation.NavFixture;

namespace Overtime.Tests.Navigation;

public class NavSurfaceTests
{
    /// <summary>
    /// Sums the legs between neighbouring corners; an empty list or a single corner gives 0, as the
    /// loop starts at 1.
    /// </summary>
    private static float Length(List<Vector3> corners)
    {
        float total = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            total += Vector3.Distance(corners[i - 1], corners[i]);
        }
        return total;
    }

    [Fact]
    public void Open_floor_gives_a_straight_path()
    {
        var surface = Surface(Room());
        var corners = new List<Vector3>();

        var status = surface.FindPath(new Vector3(-5f, 0f, -5f), new Vector3(6f, 0f, 4f), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        // Two corners mean that the grid steps were merged into one leg, and the exact equality
        // below shows that the ends are the requested points, not cell centres.
        Assert.Equal(2, corners.Count);
        Assert.Equal(new Vector3(-5f, 0f, -5f), corners[0]);
        Assert.Equal(new Vector3(6f, 0f, 4f), corners[1]);
    }

    [Fact]
    public void Path_goes_through_the_door_and_every_leg_is_walkable()
    {
        var boxes = SplitRoom();
        var surface = Surface(boxes);
        var corners = new List<Vector3>();
        var start = new Vector3(-5f, 0f, -5f);
        var end = new Vector3(5f, 0f, -5f);

        var status = surface.FindPath(start, end, corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.True(corners.Count >= 3);
        // The door is at 7 < z < 9: the path must pass x = 0 there.
        bool crossedAtDoor = false;
        for (int i = 1; i < corners.Count; i++)
        {
            Assert.True(surface.IsClear(corners[i - 1], corners[i]), $"leg {i} crosses a wall");
            var a = corners[i - 1];
            var b = corners[i];
            // Finds where a leg meets x = 0: from (-2, 7) to (2, 9) t is 2 / 4 = 0.5 and z is 8,
            // inside the door. Differing signs guarantee that b.X - a.X is not zero, and a corner
            // lying exactly on x = 0 gives t = 0 or 1, so it is still counted.
            if (MathF.Sign(a.X) != MathF.Sign(b.X))
            {
                float t = -a.X / (b.X - a.X);
                float z = a.Z + ((b.Z - a.Z) * t);
                crossedAtDoor |= z > 7f && z < 9f;
            }
        }
        Assert.True(crossedAtDoor);
        // Smoothed: close to the taut string around the door jamb, far from the zig-zag of grid steps.
        float taut = Vector3.Distance(start, new Vector3(0f, 0f, 7.4f)) + Vector3.Distance(new Vector3(0f, 0f, 7.4f), end);
        // The wall ends at z = 7, and 7 + 0.35 is roughly the 7.4 used above. Each half is about
        // 13.4 units, so the accepted length runs from about 26.2 to 27.7.
        Assert.InRange(Length(corners), taut - 0.5f, taut + 1f);
    }

    [Fact]
    public void Closed_wall_leaves_no_path_and_no_connection()
    {
        var surface = Surface(SplitRoom(closed: true));
        // The list starts with an entry, so that Assert.Empty proves a failed search clears what
        // the caller passed in.
        var corners = new List<Vector3> { Vector3.One };

        var status = surface.FindPath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), corners);

        Assert.Equal(NavPathStatus.None, status);
        Assert.Empty(corners);
        Assert.False(surface.AreConnected(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f)));
        Assert.True(surface.AreConnected(new Vector3(-5f, 0f, 0f), new Vector3(-2f, 0f, 6f)));
    }

    /// <summary>
    /// The faces move out to 0.25 + 0.35 = 0.6 on both sides: 0.4 and 0.45 fall inside the grown
    /// wall, 0.7 falls outside.
    /// </summary>
    [Theory]
    // Wall faces are at x = -0.25 / 0.25; a 0.35 agent keeps clear of them.
    [InlineData(-0.45f, false)]
    [InlineData(-0.7f, true)]
    [InlineData(0.7f, true)]
    [InlineData(0.4f, false)]
    public void Obstacles_grow_by_the_agent_radius(float x, bool walkable)
    {
        var surface = Surface(SplitRoom(closed: true));

        // With a search distance of 0 the point itself must be walkable; a larger one could snap
        // to a free cell and hide the difference.
        Assert.Equal(walkable, surface.SamplePosition(new Vector3(x, 0f, 0f), 0f, out _));
    }

    [Fact]
    public void A_table_is_walked_around_and_a_ceiling_is_not_a_floor()
    {
        var boxes = Room();
        var table = new NavBox(new Vector3(-1f, 0f, -3f), new Vector3(1f, 0.8f, 3f));
        boxes.Add(table);
        boxes.Add(new NavBox(new Vector3(-10f, 3f, -10f), new Vector3(10f, 3.2f, 10f)));
        var surface = Surface(boxes);
        var corners = new List<Vector3>();

        var status = surface.FindPath(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        // Height 0 at each corner rules out a route over the table top at 0.8 or along the upper
        // box at 3.2.
        Assert.All(corners, c => Assert.Equal(0f, c.Y));
        for (int i = 1; i < corners.Count; i++)
        {
            // Corners alone could lie clear while a leg cuts through the table, so points along
            // each leg are tested as well. The limit of 0.2 leaves 0.15 of the radius for the
            // grid.
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                Assert.True(FlatDistanceTo(table, p) > 0.2f, $"passes through the table at {p}");
            }
        }
    }

    [Fact]
    public void Low_steps_are_climbed_and_high_ledges_are_not()
    {
        var boxes = Room();
        // A 0.3 platform (a step) and a 1.0 platform (a ledge), each reached only from the floor.
        boxes.Add(new NavBox(new Vector3(-8f, 0f, -8f), new Vector3(-4f, 0.3f, -4f)));
        boxes.Add(new NavBox(new Vector3(4f, 0f, 4f), new Vector3(8f, 1f, 8f)));
        var surface = Surface(boxes);
        var corners = new List<Vector3>();

        // The climbing limit lies between the two heights: 0.3 is reached, and the path ends at
        // the platform's own height, while 1.0 gives no path.
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(Vector3.Zero, new Vector3(-6f, 0.3f, -6f), corners));
        Assert.Equal(0.3f, corners[^1].Y, 3);
        Assert.Equal(NavPathStatus.None, surface.FindPath(Vector3.Zero, new Vector3(6f, 1f, 6f), corners));
    }

    [Fact]
    public void Floor_edges_are_kept_an_agent_radius_in()
    {
        // A bare floor with no walls: the centre may not come closer to the drop than the radius.
        var surface = Surface([new NavBox(new Vector3(-5f, -0.5f, -5f), new Vector3(5f, 0f, 5f))]);

        // The limit is 5 - 0.35 = 4.65, which 4.5 keeps and 4.9 exceeds.
        Assert.True(surface.SamplePosition(new Vector3(4.5f, 0f, 0f), 0f, out _));
        Assert.False(surface.SamplePosition(new Vector3(4.9f, 0f, 0f), 0f, out _));
    }

    [Theory]
    // Inside the wall, within the snap distance: moved to the nearest walkable cell.
    [InlineData(0f, 0f, true)]
    // Far outside the building: no path.
    [InlineData(30f, 0f, false)]
    public void Destinations_off_the_surface_are_snapped_or_refused(float x, float z, bool reachable)
    {
        var surface = Surface(SplitRoom(closed: true));
        var corners = new List<Vector3>();

        var status = surface.FindPath(new Vector3(-5f, 0f, 0f), new Vector3(x, 0f, z), corners);

        Assert.Equal(reachable ? NavPathStatus.Complete : NavPathStatus.None, status);
        if (reachable)
        {
            // The wall is closed, so only a snap to the west side can give a complete path. The
            // last corner is then the snapped point, just beyond the grown face at x = -0.6, not
            // the requested x = 0.
            Assert.InRange(corners[^1].X, -1f, -0.6f);
            Assert.InRange(MathF.Abs(corners[^1].Z), 0f, 0.3f);
        }
    }

    [Fact]
    public void A_start_beside_a_wall_leaves_from_the_nearest_free_cell()
    {
        var surface = Surface(SplitRoom());
        var corners = new List<Vector3>();

        // 0.1 from the wall face: inside the grown obstacle.
        var status = surface.FindPath(new Vector3(-0.35f, 0f, -2f), new Vector3(-5f, 0f, -2f), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        // The path begins at the free cell rather than at the given start, so a walker must first
        // cover the gap to corners[0].
        Assert.True(corners[0].X <= -0.6f);
    }

    [Fact]
    public void Empty_geometry_has_no_surface_to_walk()
    {
        // Baking an empty list must yield a usable surface that answers no, even with a search
        // distance of 5.
        var surface = Surface([]);
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.None, surface.FindPath(Vector3.Zero, Vector3.One, corners));
        Assert.False(surface.SamplePosition(Vector3.Zero, 5f, out _));
    }

    [Fact]
    public void Huge_scenes_coarsen_the_grid_instead_of_exhausting_memory()
    {
        var settings = new NavSettings { MaxCells = 10_000 };
        var surface = Surface([new NavBox(new Vector3(-500f, -1f, -500f), new Vector3(500f, 0f, 500f))], settings);
        var corners = new List<Vector3>();

        // A floor of 1000 x 1000 units shared among 10,000 cells comes to about 10 units a side.
        // The test asks only that cells grew beyond the configured size and that a path of 800
        // units is still found.
        Assert.True(surface.CellSize > settings.CellSize);
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(new Vector3(-400f, 0f, 0f), new Vector3(400f, 0f, 10f), corners));
    }
}
