/*
 * Checks the generated materials and the rules that pick one for a shape. The first tests run
 * through MaterialCatalog, with the Decal flag deciding whether a recipe has to tile or to fade at
 * its edges, and a separate check holds the noise to its period. The rest build small scenes with
 * CoreFixture and ask MaterialRules.For which material name a shape gets.
 */
using System.Numerics;
using Overtime.Materials;
using Overtime.Platform.Core;
using Overtime.Platform.Rendering;
using Overtime.Tests.Core;
using Xunit;

namespace Overtime.Tests.Render;

public class MaterialTests
{
    [Fact]
    public void Every_material_tiles_keeps_its_shapes_brightness_and_comes_out_the_same_twice()
    {
        foreach (var recipe in MaterialCatalog.All.Where(r => !r.Decal))
        {
            var image = recipe.Generate(64);
            var mean = image.MeanColor();
            float luma = (mean.X + mean.Y + mean.Z) / 3f;
            Assert.InRange(luma, 0.45f, 1f);
            Assert.All(image.Pixels, p => Assert.True(p.X >= 0f && p.W >= 0f && p.W <= 1f && float.IsFinite(p.X), recipe.Name));
            // A second run has to give the same pixels, so a recipe may depend only on its inputs
            // and not on shared random state.
            Assert.Equal(image.Pixels, recipe.Generate(64).Pixels);

            // The picture repeats: one repeat further on, across or down, is the same surface.
            for (float v = 0.013f; v < 1f; v += 0.071f)
            {
                // The odd-sized steps give 14 by 19 sample points for each material, and the limit
                // of 0.02 leaves room for rounding in u + 1 and v + 1.
                for (float u = 0.007f; u < 1f; u += 0.053f)
                {
                    var here = recipe.Paint(u, v, recipe.Seed);
                    Assert.True(Vector4.Distance(here, recipe.Paint(u + 1f, v, recipe.Seed)) < 0.02f, $"{recipe.Name} across at {u}, {v}");
                    Assert.True(Vector4.Distance(here, recipe.Paint(u, v + 1f, recipe.Seed)) < 0.02f, $"{recipe.Name} down at {u}, {v}");
                }
            }
        }
    }

    [Fact]
    public void A_decal_fades_out_before_its_edges_and_covers_something()
    {
        foreach (var recipe in MaterialCatalog.All.Where(r => r.Decal))
        {
            var image = recipe.Generate(64);
            float edge = 0f, most = 0f;
            for (int k = 0; k < 64; k++)
            {
                // The dirt along a wall's foot reaches its bottom edge, which meets the floor.
                edge = MathF.Max(edge, MathF.Max(image.At(0, k).W, MathF.Max(image.At(63, k).W, image.At(k, 0).W)));
            }
            foreach (var p in image.Pixels)
            {
                Assert.InRange(p.W, 0f, 1f);
                most = MathF.Max(most, p.W);
            }
            Assert.True(most > 0.5f, $"{recipe.Name} covers at most {most}");
            // Dirt and footprints are let off the edge limit by name; another decal meant to reach
            // a border has to be added here.
            Assert.True(recipe.Name == "decal-dirt" || recipe.Name == "decal-footprints" || edge < 0.05f, $"{recipe.Name} edge {edge}");
        }
    }

    [Fact]
    public void Value_noise_wraps_at_its_period()
    {
        for (float y = 0f; y < 4f; y += 0.37f)
        {
            // With a period of 4, x = 0.25 and x = 4.25 are the same point.
            Assert.Equal(Noise.Value(0.25f, y, 4, 3), Noise.Value(4.25f, y, 4, 3), 5);
        }
    }

    [Theory]
    [InlineData("Building/Floor", "lino")]          // exact name
    [InlineData("Kitchen/Floor", "quarry")]        // parent/name beats the plain name
    [InlineData("Building/WallNorth", "plaster")]  // prefix
    [InlineData("Building/OfficeFloor", "concrete")] // suffix
    [InlineData("Booth/Seat/Cushion", "fabric")]   // the nearest named ancestor
    [InlineData("Talbot/Head/Face", "none")]       // a character keeps its colours
    [InlineData("Lamp/Shade", "default")]          // no rule reaches it
    public void Look_rules_choose_by_the_nearest_object_up_the_tree(string path, string expected)
    {
        // Several rules can fit one path, and the nearest object wins: Cushion has no rule, so
        // Seat gives fabric before Booth's planks can apply. The three paths under Building match
        // a rule on the object itself, so Building's own entry must not show.
        var look = new SceneLook
        {
            DefaultMaterial = "default",
            Materials = new Dictionary<string, string>
            {
                ["Floor"] = "lino", ["Kitchen/Floor"] = "quarry", ["Wall*"] = "plaster", ["*Floor"] = "concrete",
                ["Seat"] = "fabric", ["Booth"] = "planks", ["Talbot"] = "none", ["Building"] = "ignored-below",
            },
        };
        Shape shape = null!;
        CoreFixture.Single(scene =>
        {
            SceneObject? parent = null;
            foreach (var name in path.Split('/'))
            {
                parent = scene.CreateObject(name, parent);
            }
            // The loop leaves parent at the last object of the path, which is the one that gets
            // the shape; Split returns at least one part, so it is not null.
            shape = parent!.AddComponent<Shape>();
        });
        Assert.Equal(expected, MaterialRules.For(shape, look));
    }

    [Fact]
    public void A_shapes_own_material_wins_and_glowing_or_painted_shapes_keep_theirs()
    {
        var look = new SceneLook { DefaultMaterial = "concrete" };
        Shape shape = null!;
        CoreFixture.Single(scene => shape = scene.CreateObject("Wall").AddComponent<Shape>());
        Assert.Equal("concrete", MaterialRules.For(shape, look));
        shape.Material = "tiles-white";
        Assert.Equal("tiles-white", MaterialRules.For(shape, look));
        // The material is cleared first, as it would win over the glow, and the emission goes back
        // to zero before the texture is set, so each cause is tested alone.
        shape.Material = "";
        shape.Emission = 1f;
        Assert.Equal("", MaterialRules.For(shape, look));
        shape.Emission = 0f;
        shape.Texture = "sign";
        Assert.Equal("", MaterialRules.For(shape, look));
    }
}
