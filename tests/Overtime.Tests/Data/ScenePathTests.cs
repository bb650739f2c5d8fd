/*
 * Checks which scene names JsonSceneSource turns into a file and which it refuses. Two gates are
 * tested apart: the name must be in the catalogue, and it must be a plain file name whose file
 * really lies in the scenes folder. Tests of the second gate list the odd name in the catalogue
 * first, so that a refusal can come only from the name or the file. Tests that need extra files or
 * links put them in a scratch folder.
 */
using Overtime.Platform.Data;

namespace Overtime.Tests.Data;

public sealed class ScenePathTests
{
    /// <summary>Even names that the catalogue lists never open a file outside the scenes folder.</summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("..\\outside")]
    [InlineData("..")]
    [InlineData("templates/Door")]
    [InlineData("Good/../Good")]
    [InlineData("/etc/passwd")]
    [InlineData("C:outside")]
    [InlineData("Go\0od")]
    [InlineData("")]
    [InlineData("   ")]
    public void Names_that_could_leave_the_folder_are_refused(string name)
    {
        var source = DataFixtures.Source(DataFixtures.Folder("scenes"), name, "Good");
        string message = DataFixtures.BuildFault(source, name);
        // Blank names may be refused with either of two texts, so both are accepted.
        Assert.True(message.Contains("not a plain file name", StringComparison.Ordinal) || message.Contains("the name is empty", StringComparison.Ordinal), message);
        Assert.DoesNotContain("outside scene", message);
    }

    [Fact]
    public void A_file_outside_the_folder_exists_but_is_not_reached()
    {
        // fixtures/data/outside.json sits next to the scenes folder; a climbing name must not find it.
        Assert.True(File.Exists(Path.Combine(DataFixtures.Folder("."), "outside.json")));
        var source = DataFixtures.Source(DataFixtures.Folder("scenes"), "../outside");
        Assert.Contains("not a plain file name", DataFixtures.BuildFault(source, "../outside"));
    }

    [Fact]
    public void A_link_that_leads_out_of_the_folder_is_refused()
    {
        // Creating symbolic links on Windows can need special rights, so the test returns early
        // there and counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var scratch = new ScratchFolder("scenes");
        // The random part of the name keeps test runs at the same time from sharing this file.
        string outside = Path.Combine(Path.GetTempPath(), "overtime-outside-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(outside, "{ \"objects\": [] }");
        try
        {
            File.CreateSymbolicLink(Path.Combine(scratch.Path, "Evil.json"), outside);
            File.CreateSymbolicLink(Path.Combine(scratch.Path, "Alias.json"), Path.Combine(scratch.Path, "Good.json"));
            var source = DataFixtures.Source(scratch.Path, "Evil", "Alias");
            // The target holds a well-formed scene, so only its location can be the reason for the
            // refusal.
            Assert.Equal("Evil.json: 'Evil.json' is a link that leads outside the scenes folder", DataFixtures.BuildFault(source, "Evil"));
            // A link to a file of the folder itself is fine.
            Assert.Empty(source.Check("Alias"));
        }
        finally
        {
            // This file lies outside the scratch folder, so it is deleted here even when an
            // assertion fails.
            File.Delete(outside);
        }
    }

    /// <summary>
    /// Good.json exists in the folder, but the catalogue lists only "Other": a file alone does not
    /// make a scene.
    /// </summary>
    [Fact]
    public void Names_outside_the_catalogue_are_refused_even_with_a_file()
    {
        var source = DataFixtures.Source(DataFixtures.Folder("scenes"), "Other");
        Assert.Equal("Good.json: 'Good' is not a scene of the catalogue", DataFixtures.BuildFault(source, "Good"));
    }

    [Fact]
    public void A_catalogue_name_without_a_file_is_reported()
    {
        var source = DataFixtures.Source(DataFixtures.Folder("scenes"), "Missing 1");
        // The message goes on with the folder, which differs between machines, so only its start
        // is compared.
        Assert.StartsWith("Missing 1.json: no file 'Missing 1.json' in ", DataFixtures.BuildFault(source, "Missing 1"));
    }

    /// <summary>
    /// The counterpart to the refusals above: blanks and digits inside a name must not trip the
    /// plain-name rule.
    /// </summary>
    [Fact]
    public void Names_with_blanks_and_digits_are_plain_names()
    {
        using var scratch = new ScratchFolder("scenes");
        scratch.Write("End Scene 1.json", "{ \"objects\": [{ \"name\": \"A\" }] }");
        var engine = DataFixtures.Load(DataFixtures.Source(scratch.Path, "End Scene 1"), "End Scene 1");
        Assert.NotNull(engine.Scene.Find("A"));
    }
}
