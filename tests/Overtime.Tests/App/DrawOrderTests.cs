/*
 * Checks how far shapes are from the eye for draw ordering, and how shader source text is put
 * together. Distances are measured to a shape's world-aligned bounds, not its centre, starting
 * from a half size per primitive that is first checked against the real mesh. The shader tests
 * work on strings alone and need no graphics context, so they catch a misplaced define or a lost
 * line break before a shader is ever compiled.
 */
using System.Numerics;
using Overtime.Render;

namespace Overtime.Tests.App;

public class DrawOrderTests
{
    public static TheoryData<PrimitiveKind> Kinds() => [.. Enum.GetValues<PrimitiveKind>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_half_size_bounds_each_unit_mesh_tightly(PrimitiveKind kind)
    {
        var mesh = MeshData.Build(kind);
        var max = Vector3.Zero;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // Folding every vertex to its absolute value gives the reach from the origin on each
            // axis. Comparing for closeness rejects bounds that are too loose as well as too
            // small.
            max = Vector3.Max(max, Vector3.Abs(mesh.Positions[i]));
        }

        var half = DrawOrder.HalfSize(kind);
        Assert.True(Vector3.Distance(max, half) < 1e-4f, $"{kind}: mesh reaches {max}, bounds say {half}");
    }

    [Fact]
    public void A_long_wall_beside_the_eye_is_nearer_than_a_crate_down_the_corridor()
    {
        var eye = new Vector3(0f, 1.6f, 0f);
        // A 20 m wall along z, 1 m to the side, its centre 8 m ahead; a crate 4 m straight ahead.
        var wall = Matrix4x4.CreateScale(0.2f, 3f, 20f) * Matrix4x4.CreateTranslation(1f, 1.5f, 8f);
        var crate = Matrix4x4.CreateTranslation(0f, 0.5f, 4f);
        float toWall = DrawOrder.DistanceSquaredToBounds(PrimitiveKind.Box, wall, eye);
        float toCrate = DrawOrder.DistanceSquaredToBounds(PrimitiveKind.Box, crate, eye);
        // The wall spans x from 0.9 to 1.1 and covers the eye in y and z, so the gap is 0.9. The
        // crate is about 3.55 away. By centres the order would flip, roughly 8.1 against 4.2.
        Assert.Equal(0.9f * 0.9f, toWall, 3);
        Assert.True(toWall < toCrate);
    }

    /// <summary>
    /// The eye is 1 m from the box's centre, so the distance is 1 minus the reach along x: 1 - 0.5
    /// = 0.5 when square on, 1 - 0.7071 = 0.2929 at 45°.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(90f, 0.5f)]
    [InlineData(45f, 0.2929f)] // a 1 m box turned 45° reaches 0.7071 m along x
    public void Turned_shapes_are_measured_by_their_turned_bounds(float yawDegrees, float expected)
    {
        var world = Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(2f, 0f, 0f);
        float d = DrawOrder.DistanceSquaredToBounds(PrimitiveKind.Box, world, new Vector3(1f, 0f, 0f));
        Assert.Equal(expected * expected, d, 3);
    }

    [Fact]
    public void An_eye_inside_the_bounds_is_at_distance_zero_and_a_broken_matrix_sorts_last()
    {
        var floor = Matrix4x4.CreateScale(30f, 1f, 30f);
        Assert.Equal(0f, DrawOrder.DistanceSquaredToBounds(PrimitiveKind.Plane, floor, Vector3.Zero));
        // Comparisons with NaN are false, which would upset a sort, so a broken matrix must give a
        // definite largest distance.
        var broken = Matrix4x4.CreateTranslation(float.NaN, 0f, 0f);
        Assert.Equal(float.MaxValue, DrawOrder.DistanceSquaredToBounds(PrimitiveKind.Box, broken, Vector3.Zero));
    }
}

public class ShaderVariantTests
{
    [Fact]
    public void Defines_go_right_after_the_version_line_which_must_stay_first()
    {
        string source = Shaders.WithDefines(Shaders.LitFragment, "TEXTURED", "SPOT");
        var lines = source.Split('\n');
        Assert.Equal("#version 330", lines[0].Trim());
        Assert.Equal("#define TEXTURED", lines[1]);
        Assert.Equal("#define SPOT", lines[2]);
        // The length may differ by the two inserted lines alone, which shows the rest of the
        // source was not cut or padded.
        Assert.Equal(Shaders.LitFragment.Length, source.Length - "#define TEXTURED\n#define SPOT\n".Length);
        // With no defines the very same string comes back, without a copy.
        Assert.Same(Shaders.LitFragment, Shaders.WithDefines(Shaders.LitFragment));
    }

    /// <summary>
    /// GLSL accepts a define nobody reads, so a misspelt switch would compile and quietly do
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("TEXTURED")]
    [InlineData("SPOT")]
    [InlineData("SHAFTS")]
    public void Every_switch_the_renderer_defines_is_one_the_lit_shader_reads(string name) =>
        Assert.Contains(name, Shaders.LitFragment.Replace("#define", "", StringComparison.Ordinal), StringComparison.Ordinal);

    [Fact]
    public void Composed_shaders_keep_each_part_on_its_own_lines()
    {
        // These sources are joined from pieces. The patterns below are what a missing line break
        // leaves behind, and "330uniform" would also spoil the version directive, which needs a
        // line to itself.
        foreach (var source in new[] { Shaders.PostFragment, Shaders.PresentFragment, Shaders.FxaaFragment })
        {
            Assert.StartsWith("#version 330\n", source, StringComparison.Ordinal);
            Assert.DoesNotContain(";uniform", source, StringComparison.Ordinal);
            Assert.DoesNotContain("}void", source, StringComparison.Ordinal);
            Assert.DoesNotContain("330uniform", source, StringComparison.Ordinal);
        }
    }
}
