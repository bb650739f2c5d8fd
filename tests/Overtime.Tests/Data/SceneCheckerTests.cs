/*
 * Runs SceneChecker over fixture folders and compares the whole report, so the wording, the
 * positions and the order of its lines are all fixed here.
 */
using Overtime.Platform.Data;

namespace Overtime.Tests.Data;

public sealed class SceneCheckerTests
{
    [Fact]
    public void A_good_folder_reports_ok_for_every_scene_and_template()
    {
        var report = SceneChecker.Check(DataFixtures.Source(DataFixtures.Folder("scenes"), "Good"));
        Assert.Equal(["ok  Good", "ok  templates/Door", "ok  templates/LockedDoor", "ok  templates/Panel", "ok  templates/Player"], report.Lines);
        Assert.True(report.Ok);
    }

    [Fact]
    public void Each_kind_of_problem_gets_its_lines()
    {
        // The report lists catalogue scenes in the order given, then files outside the catalogue,
        // then templates.
        var report = SceneChecker.Check(DataFixtures.Source(DataFixtures.Folder("check"), "Fine", "Broken", "Absent"));
        Assert.Equal(
        [
            "ok  Fine",
            "Broken.json:3:5: 'Box' unknown key \"colour\" in an object (known keys: name, tag, layer, active, position, rotation, scale, survivesLoads, components, children)",
            "Absent.json: missing: the catalogue names 'Absent' but the scenes folder has no file for it",
            "Stray.json: not a scene of the catalogue, so the game can never load it",
            "ok  templates/Lamp",
            "templates/Sign.json:1:65: 'Sign' DataDoor.pivot: no object at 'Sign/Board'",
        ], report.Lines);
        // Broken, Absent, Stray and the Sign template make four; a scene with no file counts as a
        // failed file too.
        Assert.Equal(4, report.FailedFiles);
        Assert.False(report.Ok);
    }
}
