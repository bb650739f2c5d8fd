/*
 * Breaks one reference at a time in a scratch copy of the scene data and compares what the checker
 * reports with what is expected. The edits are plain text replacements, so the file is first
 * searched for the exact text; then SceneChecker checks the whole source, or JsonSceneSource.Check
 * a single scene. A last test checks the shipped files unedited, which the edited cases rely on: a
 * fault already there would spoil their exact expectations.
 */
using Overtime.Game.frontend;
using Overtime.Platform.Data;
using Overtime.Tests.Data;

namespace Overtime.Tests.Reliability;

/// <summary>
/// --check reports every required reference (one a component uses without a null test) that the data leaves out or
/// sets to null; the optional ones, declared nullable, may be left out.
/// </summary>
public sealed class RequiredReferenceTests
{
    /// <summary>
    /// The text to replace is matched character by character, line breaks and indentation included,
    /// so reformatting a scene file can break its rows here.
    /// </summary>
    public static TheoryData<string, string, string, string?> Edits => new()
    {
        // file, text replaced, replacement, the fault expected (null: none)
        { "Warehouse4.json", "\"type\": \"HelpPlayerToSprint\", \"HelpUI\": \"SprintHint\"", "\"type\": \"HelpPlayerToSprint\"",
            "'Story/SprintHelp' HelpPlayerToSprint.HelpUI: the required reference HelpUI is missing" },
        { "Warehouse4.json", "\"HelpUI\": \"SprintHint\"", "\"HelpUI\": null",
            "'Story/SprintHelp' HelpPlayerToSprint.HelpUI: the required reference HelpUI is null" },
        { "templates/PauseMenu.json", "\"ClickActions\": [{ \"Target\": { \"path\": \"~\", \"component\": \"PauseManager\" }, \"Operation\": \"ResumeGame\" }]", "\"ClickActions\": null",
            "UiButton.ClickActions: the required reference ClickActions is null" },
        // Optional: the seat tests its highlighter before it hides it.
        { "SampleScene.json", "\"type\": \"SitDownTrigger\",\n              \"HighlightTable\": \"Counter/Marker\",\n              \"Highlighter\": \"Seat/Marker\",", "\"type\": \"SitDownTrigger\",\n              \"HighlightTable\": \"Counter/Marker\",", null },
        // Required beside it: the same seat's table highlighter.
        { "SampleScene.json", "\"type\": \"SitDownTrigger\",\n              \"HighlightTable\": \"Counter/Marker\",", "\"type\": \"SitDownTrigger\",", "SitDownTrigger.HighlightTable: the required reference HighlightTable is missing" },
        // Switched off by the data: it runs nothing, so what it lacks is not needed.
        { "Warehouse4.json", "\"type\": \"HelpPlayerToSprint\", \"HelpUI\": \"SprintHint\"", "\"type\": \"HelpPlayerToSprint\", \"enabled\": false", null },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Check_reports_a_required_reference_left_out_or_null(string file, string find, string replace, string? fault)
    {
        using var scratch = new ScratchFolder("game", JsonSceneSource.DefaultFolder);
        string text = scratch.Read(file);
        // Replace would leave the file as it is when the text is missing, and the rows that expect
        // no fault would then pass without testing anything.
        Assert.Contains(find, text);
        scratch.Write(file, text.Replace(find, replace, StringComparison.Ordinal));
        var source = new JsonSceneSource(scratch.Path, GameScenes.Catalogue, TypeRegistry.Of(typeof(GameScenes)));

        var report = SceneChecker.Check(source);

        var faults = report.Lines.Where(l => !l.StartsWith("ok  ", StringComparison.Ordinal)).ToList();
        if (fault is null)
        {
            Assert.Empty(faults);
            Assert.True(report.Ok);
            return;
        }
        Assert.False(report.Ok);
        Assert.NotEmpty(faults);
        // Each fault must be the expected one, so an edit may not set off others. For the template
        // row they must also start with the template's own name, not that of a scene that uses it.
        Assert.All(faults, l => Assert.Contains(fault, l));
        Assert.All(faults, l => Assert.StartsWith(file, l));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reference_needed_only_under_a_flag_is_required_only_then(bool safe)
    {
        using var scratch = new ScratchFolder("warehouse", Path.Combine(AppContext.BaseDirectory, "fixtures", "warehouse"));
        string text = scratch.Read("KeypadRoom.json");
        Assert.Contains("\"IsSafeVallet\": false", text);
        // With safe false the text is replaced by itself, so the same code checks the unedited
        // fixture, which must give no faults.
        scratch.Write("KeypadRoom.json", text.Replace("\"IsSafeVallet\": false", $"\"IsSafeVallet\": {(safe ? "true" : "false")}", StringComparison.Ordinal));
        var source = new JsonSceneSource(scratch.Path, new Overtime.Platform.Scenes.SceneCatalogue(["KeypadRoom"]), TypeRegistry.Of(typeof(GameScenes)));

        var faults = source.Check("KeypadRoom");

        // The third word of a fault, cut at spaces, is the component and member; the colon after
        // it is trimmed, as in "KeyPad._Thankyou:". The order of the faults matters in this
        // comparison.
        Assert.Equal(safe ? ["KeyPad._Thankyou", "KeyPad.ComputerRoomSmartDoor"] : [], faults.Select(f => f.Split(' ')[2].TrimEnd(':')));
    }

    [Fact]
    public void Every_shipped_scene_has_every_required_reference()
    {
        var source = new JsonSceneSource(JsonSceneSource.DefaultFolder, GameScenes.Catalogue, TypeRegistry.Of(typeof(GameScenes)));

        var report = SceneChecker.Check(source);

        Assert.True(report.Ok, string.Join("\n", report.Lines));
    }
}
