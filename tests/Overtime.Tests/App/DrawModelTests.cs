/*
 * Checks the data the renderer prepares on the CPU before anything is drawn: unit meshes, enlarged
 * outline hulls, the choice of point lights, quality levels, the per-frame draw list and the
 * camera's axes. Meshes and hulls depend on each other, because the hull code keeps its own half
 * sizes, which must match the vertices the mesh builder makes. The remaining tests are independent
 * and use small scenes around the origin whose results can be worked out by hand.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Render;

namespace Overtime.Tests.App;

public class MeshDataTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added kind is tested without touching this list.
    /// </summary>
    public static TheoryData<PrimitiveKind> Kinds() => [.. Enum.GetValues<PrimitiveKind>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Triangles_wind_counter_clockwise_towards_their_normals(PrimitiveKind kind)
    {
        var mesh = MeshData.Build(kind);
        Assert.True(mesh.TriangleCount > 0);
        int checkedTriangles = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            // Checks the largest index before it is used, so a bad one fails with a clear range
            // instead of an array error.
            Assert.InRange(Math.Max(a, Math.Max(b, c)), 0, mesh.VertexCount - 1);
            // The cross product of two edges points to the side from which a, b, c run
            // counter-clockwise, and its length is twice the triangle's area.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            if (face.Length() < 1e-7f)
            {
                continue; // the pole rows of spheres
            }

            // The sum is left unnormalised because only the sign of the dot product matters.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{kind} triangle {t} faces inwards");
            checkedTriangles++;
        }

        // Keeps the test from passing on nothing: if most triangles were skipped as having no
        // area, the mesh itself would be broken.
        Assert.True(checkedTriangles > mesh.TriangleCount / 2);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Shapes_fill_their_stated_unit_size_with_unit_normals_and_uvs_in_range(PrimitiveKind kind)
    {
        var mesh = MeshData.Build(kind);
        // Starting from the opposite extremes lets the first vertex replace both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            min = Vector3.Min(min, mesh.Positions[i]);
            max = Vector3.Max(max, mesh.Positions[i]);
            Assert.Equal(1f, mesh.Normals[i].Length(), 4);
            Assert.InRange(mesh.TexCoords[i].X, 0f, 1f);
            Assert.InRange(mesh.TexCoords[i].Y, 0f, 1f);
        }

        // The hull code turns an outline width into a scale using these half sizes, so a mismatch
        // with the mesh would give outlines of the wrong thickness. Checking both max and -min
        // also proves the shape is centred.
        var half = OutlineHull.HalfExtents(kind);
        AssertClose(half, max);
        AssertClose(-half, min);
    }

    [Fact]
    public void A_quad_shows_its_image_upright_from_the_front()
    {
        var mesh = MeshData.Build(PrimitiveKind.Quad);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(Vector3.UnitZ, mesh.Normals[i]);

            // Image rows run top to bottom: the top edge (y = +0.5) has v = 0; u grows along +X.
            Assert.Equal(mesh.Positions[i].Y > 0 ? 0f : 1f, mesh.TexCoords[i].Y);
            Assert.Equal(mesh.Positions[i].X > 0 ? 1f : 0f, mesh.TexCoords[i].X);
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}

public class OutlineHullTests
{
    [Fact]
    public void The_hull_of_a_rotated_box_sticks_out_by_the_width_on_every_side()
    {
        // With row vectors the leftmost matrix applies first: scale, then turn, then move. Uneven
        // sizes and an odd angle keep the axes from being mistaken for one another.
        var world = Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3f, 1f, -2f);
        var hull = OutlineHull.Expand(PrimitiveKind.Box, world, 0.1f, new Vector3(0, 1, 5));

        // A solid shape grows around its own centre, so the position stays. The row lengths below
        // give each axis's size whatever the rotation.
        Assert.Equal(world.Translation, hull.Translation);
        // Half sizes 1, 0.5 and 0.25 each grow by 0.1.
        Assert.Equal(2.2f, new Vector3(hull.M11, hull.M12, hull.M13).Length(), 4);
        Assert.Equal(1.2f, new Vector3(hull.M21, hull.M22, hull.M23).Length(), 4);
        Assert.Equal(0.7f, new Vector3(hull.M31, hull.M32, hull.M33).Length(), 4);
    }

    [Fact]
    public void A_capsule_grows_by_the_width_along_its_two_unit_height()
    {
        var hull = OutlineHull.Expand(PrimitiveKind.Capsule, Matrix4x4.Identity, 0.2f, new Vector3(0, 0, 5));
        // The half height is 1, so 0.2 more gives a scale of 1.2. Across, the half size is 0.5,
        // and 0.7 / 0.5 gives 1.4.
        Assert.Equal(1.2f, hull.M22, 4);
        Assert.Equal(1.4f, hull.M11, 4);
    }

    [Fact]
    public void A_flat_quad_keeps_its_thickness_and_moves_away_from_the_viewer()
    {
        var world = Matrix4x4.CreateTranslation(0, 0, -4f);
        var hull = OutlineHull.Expand(PrimitiveKind.Quad, world, 0.1f, Vector3.Zero);

        // A quad has no depth to scale, so its z row is left alone, while its width goes from half
        // size 0.5 to 0.6, a scale of 1.2.
        Assert.Equal(1f, hull.M33, 5);
        Assert.Equal(1.2f, hull.M11, 4);
        // The viewer is at the origin looking at z = -4, so a smaller z is further away. This puts
        // the hull behind the quad instead of in the same plane.
        Assert.True(hull.Translation.Z < -4f);
        Assert.Equal(0f, hull.Translation.X, 5);
    }
}

public class LightPickerTests
{
    private static PointLight At(float x, float range = 1f, float intensity = 1f) =>
        new(new Vector3(x, 0, 0), Vector3.One, range, intensity);

    /// <summary>
    /// Picks as seen from the origin. Both buffers have the length of the capacity, and the
    /// returned count says how much of chosen is filled.
    /// </summary>
    private static int[] Pick(PointLight[] lights, int capacity)
    {
        var chosen = new int[capacity];
        var scratch = new float[capacity];
        int n = LightPicker.PickNearest(lights, Vector3.Zero, chosen, scratch);
        return chosen[..n];
    }

    [Fact]
    public void Keeps_the_nearest_lights_when_there_are_too_many()
    {
        PointLight[] lights = [At(9), At(2), At(7), At(1), At(5)];
        // Results are indices into the input, nearest first: distances 1, 2 and 5 sit at places 3,
        // 1 and 4.
        Assert.Equal([3, 1, 4], Pick(lights, 3));
    }

    [Fact]
    public void Distance_counts_to_the_edge_of_a_light_s_reach()
    {
        // The first light's reach ends 3 - 1 = 2 away and the second's 10 - 9.5 = 0.5 away, so the
        // one with the more distant centre wins.
        PointLight[] lights = [At(3, range: 1), At(10, range: 9.5f)];
        Assert.Equal([1], Pick(lights, 1));
    }

    [Fact]
    public void Skips_lights_that_reach_nothing_and_keeps_ties_in_order()
    {
        // Zero range or zero intensity removes a light even when it is closest. The three left are
        // all 2 away, one on the other side, and keep their input order.
        PointLight[] lights = [At(1, range: 0), At(2), At(1, intensity: 0), At(2), At(-2)];
        Assert.Equal([1, 3, 4], Pick(lights, 8));
    }

    [Fact]
    public void No_room_means_no_lights()
    {
        Assert.Empty(Pick([At(1)], 0));
    }
}

public class QualityAndDrawListTests
{
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(99, 2)]
    public void Quality_indices_clamp_to_the_known_levels(int index, int expected)
    {
        Assert.Equal(QualityLevels.Names[expected], QualityLevels.Get(index).Name);
    }

    [Fact]
    public void Levels_rise_in_cost_and_the_top_one_runs_everything_at_full_size()
    {
        Assert.Equal(QualityLevels.Count, QualityLevels.Names.Count);
        for (int i = 1; i < QualityLevels.Count; i++)
        {
            // Neighbouring levels may be equal; a higher level just may not ask for less than the
            // one below.
            Assert.True(QualityLevels.Get(i).RenderScale >= QualityLevels.Get(i - 1).RenderScale);
            Assert.True(QualityLevels.Get(i).MaxPointLights >= QualityLevels.Get(i - 1).MaxPointLights);
        }

        var top = QualityLevels.Get(QualityLevels.Count - 1);
        Assert.Equal(1f, top.RenderScale);
        Assert.True(top.AllowAmbientOcclusion && top.AllowMotionBlur && top.AllowAntiAliasing);
        // The renderer's shader limit caps the light count, so a level asking for more could not
        // be honoured.
        Assert.InRange(top.MaxPointLights, 1, Renderer.MaxShaderLights);
    }

    [Fact]
    public void The_draw_list_grows_past_its_first_arrays_and_clears_for_the_next_frame()
    {
        var list = new DrawList();
        for (int i = 0; i < 600; i++)
        {
            // The loop number goes into both the emissive value and the position, so item 599
            // shows that growth kept the contents in place.
            list.Add(PrimitiveKind.Box, Matrix4x4.CreateTranslation(i, 0, 0), Vector4.One, emissive: i);
            list.AddLight(new PointLight(Vector3.Zero, Vector3.One, 1, 1));
        }

        // Add returns a reference into the list's own storage, so setting TextureId afterwards
        // must be visible in Items[600].
        ref var item = ref list.Add(PrimitiveKind.Quad, Matrix4x4.Identity, Vector4.One);
        item.TextureId = 7;
        list.Spot.Enabled = true;

        Assert.Equal(601, list.ItemCount);
        Assert.Equal(600, list.LightCount);
        Assert.Equal(599f, list.Items[599].Emissive);
        Assert.Equal(599f, list.Items[599].World.Translation.X);
        Assert.Equal(7, list.Items[600].TextureId);

        list.Clear();
        Assert.Equal(0, list.ItemCount);
        Assert.Equal(0, list.LightCount);
        // Clear resets the spot light too; otherwise it would carry over into a frame that never
        // asked for it.
        Assert.False(list.Spot.Enabled);
    }

    [Fact]
    public void A_camera_looking_at_a_point_faces_it_with_up_kept_up()
    {
        var camera = CameraView.LookAt(new Vector3(1, 2, 3), new Vector3(1, 2, -7), 60f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, camera.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, camera.Up) < 1e-5f);

        var tilted = CameraView.LookAt(Vector3.Zero, new Vector3(3, -1, 2), 60f);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(3, -1, 2)), tilted.Forward) < 1e-5f);
        // The direction drops by 1 over a length of about 3.74, so an upright camera's up vector
        // keeps a Y of about 0.96.
        Assert.True(tilted.Up.Y > 0.9f);
    }
}
