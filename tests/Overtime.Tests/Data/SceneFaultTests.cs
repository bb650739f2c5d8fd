/*
 * Checks the exact messages that JsonSceneSource gives for the broken scenes of the "faults"
 * fixture folder. Most tests ask for them by two routes: Check, which returns the faults as a
 * list, and DataFixtures.BuildFault, which gives the text of a failed build. Line and column
 * numbers are part of the expected text, so reformatting a fixture breaks its test even when the
 * fault stays the same. Two tests go another way: one writes its own file to reach the fault
 * limit, the other loads through an Engine to see what a failed load leaves behind.
 */
using Overtime.Platform.Data;
using Overtime.Platform.Scenes;

namespace Overtime.Tests.Data;

public sealed class SceneFaultTests
{
    /// <summary>
    /// Source and the last test both walk this folder, so the scenes listed in the catalogue and
    /// the scenes built there are the same set.
    /// </summary>
    private static readonly string Folder = DataFixtures.Folder("faults");

    /// <summary>
    /// Puts each JSON file at the top of the folder into the catalogue, so a new fixture needs no
    /// entry here. GetFiles does not descend into subfolders, so the files under templates are not
    /// listed as scenes.
    /// </summary>
    private static JsonSceneSource Source()
    {
        var names = new List<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.json"))
        {
            // Scene names carry no extension: "WrongType.json" is listed as "WrongType", the form
            // that Check and BuildFault are given.
            names.Add(Path.GetFileNameWithoutExtension(f));
        }
        return DataFixtures.Source(Folder, [.. names]);
    }

    /// <summary>Each fault names the file, line and column, the object path and the field, and says what is wrong.</summary>
    [Theory]
    [InlineData("UnknownComponent", "UnknownComponent.json:3:47: 'Box' unknown component type 'DataProbee' (did you mean 'DataProbe'?)")]
    [InlineData("UnknownField", "UnknownField.json:4:62: 'Room/Box' DataProbe.speeed: DataProbe has no field 'speeed' (did you mean 'speed'?)")]
    [InlineData("PropertyNotField", "PropertyNotField.json:3:60: 'Box' DataProbe.NotBindable: DataProbe has no field 'NotBindable'")]
    [InlineData("WrongType", "WrongType.json:5:16: 'Box' DataProbe.speed: expected a number, got the string \"fast\"")]
    [InlineData("BadEnum", "BadEnum.json:3:68: 'Box' DataProbe.mood: 'Happy' is not a DataMood; expected one of Calm, Scared")]
    [InlineData("HugeNumber", "HugeNumber.json:3:69: 'Box' DataProbe.count: the number 3000000000 is out of range for an int (-2147483648 to 2147483647)")]
    [InlineData("HugeFloat", "HugeFloat.json:3:69: 'Box' DataProbe.speed: the number 1e400 is too large for a float")]
    [InlineData("BadVector", "BadVector.json:3:34: 'Box' position: expected [x, y, z], got an array of 2")]
    [InlineData("BadColour", "BadColour.json:3:65: 'Box' Shape.Color: '#12345g' is not a colour; write \"#rrggbb\" or \"#rrggbbaa\"")]
    [InlineData("BadMask", "BadMask.json:3:72: 'Box' DataProbe.mask[1]: a layer mask lists layer numbers 0 to 31, got the number 32")]
    [InlineData("BadLayer", "BadLayer.json:3:31: 'Box' layer: a layer is a number from 0 to 31, got 40")]
    [InlineData("AbstractData", "AbstractData.json:3:69: 'Box' DataProbe.curve: DataCurve is abstract; name the kind with \"$type\"")]
    [InlineData("NestedField", "NestedField.json:5:9: 'Box' DataProbe.actions[1].operaton: DataAction has no field 'operaton' (did you mean 'operation'?)")]
    [InlineData("StructReference", "StructReference.json:3:88: 'Box' DataProbe.point.where: references cannot sit inside a struct value; use a class for data that refers to objects")]
    [InlineData("NoObject", "NoObject.json:3:70: 'Box' DataProbe.target: no object at 'Room/Lamp' (did you mean 'Room/Lamb'?)")]
    [InlineData("NestedReference", "NestedReference.json:3:84: 'Box' DataProbe.actions[0].target: no object at 'Nowhere'")]
    [InlineData("NoComponent", "NoComponent.json:3:67: 'Box' DataProbe.cam: 'Box' has no Camera")]
    [InlineData("WrongComponentKind", "WrongComponentKind.json:3:97: 'Box' DataProbe.cam: DataProbe is not a Camera")]
    [InlineData("DuplicatePath", "DuplicatePath.json:5:7: 'Room/Box' duplicate path: the object at DuplicatePath.json:4 has the same path, and paths must name one object")]
    [InlineData("MissingTemplate", "MissingTemplate.json:3:19: 'Thing' template: no template 'Nope' (looked for templates/Nope.json)")]
    [InlineData("TemplateEscape", "TemplateEscape.json:3:19: '../NoObject' template: the template '../NoObject' is not a plain file name (no folders, '..' or special characters)")]
    [InlineData("TemplateLoop", "templates/LoopB.json:1:43: 'A/B/LoopA' template: template 'LoopA' includes itself (LoopA -> LoopB -> LoopA)")]
    [InlineData("BrokenTemplate", "templates/Broken.json:1:35: malformed JSON: '}' is an invalid start of a value.")]
    [InlineData("FaultInTemplate", "templates/BadField.json:4:62: 'Inst/Child' DataProbe.nope: DataProbe has no field 'nope'")]
    [InlineData("TemplateReference", "templates/Plain.json:3:81: 'Door/Inner' DataDoor.pivot: no object at 'Door/Gone' (did you mean 'Door/Inner'?)")]
    [InlineData("UnknownKey", "UnknownKey.json:3:22: 'Box' unknown key \"positon\" in an object (did you mean 'position'?)")]
    [InlineData("DuplicateKey", "DuplicateKey.json:3:72: the key \"speed\" appears twice in the same object")]
    [InlineData("BadName", "BadName.json:3:15: name: the name 'A/B' contains '/', which separates the parts of a path")]
    [InlineData("Malformed", "Malformed.json:4:5: malformed JSON: '{' is invalid after a value. Expected either ',', '}', or ']'.")]
    [InlineData("CutOff", "CutOff.json:3:70: malformed JSON: the file ends too early: a value, an object or an array is not finished")]
    [InlineData("NotAnObject", "NotAnObject.json:1:1: a scene file must hold one JSON object with \"objects\", not an array")]
    [InlineData("SetterThrows", "SetterThrows.json:3:74: 'Box' DataGuarded.Positive: setting the value failed: must not be negative (Parameter 'value')")]
    [InlineData("ConstructorThrows", "ConstructorThrows.json:3:37: 'Box' DataFaulty: creating DataFaulty failed: no power")]
    public void Each_fault_is_one_clear_line(string scene, string expected)
    {
        var source = Source();
        // Comparing with a whole list of one also proves that the fault brings no follow-on faults
        // with it.
        Assert.Equal([expected], source.Check(scene));
        // The same source has already run Check, so this also shows that a build after a check
        // still fails with the same text.
        Assert.Equal(expected, DataFixtures.BuildFault(source, scene));
    }

    /// <summary>
    /// Overriding an object that the template lacks is a fault, not a way to add one. Contains
    /// leaves room for further faults in the same file, where the theory above demands exactly one.
    /// </summary>
    [Fact]
    public void An_override_of_a_missing_object_names_the_template()
    {
        var faults = Source().Check("OverrideTarget");
        Assert.Contains("OverrideTarget.json:3:43: 'Plain' overrides: the template 'Plain' has no object 'Leaf' to override", faults);
    }

    /// <summary>
    /// The columns rise from 31 to 117 on one line, and three kinds of fault are mixed: an object
    /// setting, component fields and an unresolved reference. The reference must take its place by
    /// position, and no fault may hide a later one.
    /// </summary>
    [Fact]
    public void All_faults_of_a_file_are_collected_in_file_order()
    {
        var source = Source();
        string[] expected =
        [
            "ManyFaults.json:3:31: 'Box' layer: expected a whole number, got the string \"one\"",
            "ManyFaults.json:3:85: 'Box' DataProbe.speed: expected a number, got the string \"fast\"",
            "ManyFaults.json:3:102: 'Box' DataProbe.count: expected a whole number, got 1.5",
            "ManyFaults.json:3:117: 'Box' DataProbe.target: no object at 'Nowhere'",
        ];
        Assert.Equal(expected, source.Check("ManyFaults"));
        // A failed build carries the whole list in one message, one fault to a line, so callers
        // can split it at the line breaks.
        Assert.Equal(string.Join('\n', expected), DataFixtures.BuildFault(source, "ManyFaults"));
    }

    /// <summary>
    /// Layer 99 lies outside 0 to 31, so 30 objects hold at least 30 faults, three times the limit
    /// of 10 set below.
    /// </summary>
    [Fact]
    public void Collection_stops_at_the_limit()
    {
        using var scratch = new ScratchFolder("faults");
        var objects = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            objects.Add($"{{ \"name\": \"O{i}\", \"layer\": 99, \"active\": 1 }}");
        }
        // The line break in the separator puts each object on a line of its own.
        scratch.Write("Lots.json", "{ \"objects\": [" + string.Join(",\n", objects) + "] }");
        var source = DataFixtures.Source(scratch.Path, "Lots");
        // Must be set before Check, which is the call that collects the faults.
        source.FaultLimit = 10;
        var faults = source.Check("Lots");
        // Ten faults plus the closing line that says the collection stopped.
        Assert.Equal(11, faults.Count);
        // The closing line names the file but no line or column, since it belongs to no single
        // place.
        Assert.Equal("Lots.json: stopped after 10 faults", faults[^1]);
    }

    /// <summary>
    /// LoadNow reports a broken scene by returning false instead of throwing. The engine has loaded
    /// nothing before, so the old scene that must survive is the one it starts with, named
    /// "(none)".
    /// </summary>
    [Fact]
    public void A_failed_load_keeps_the_old_scene_and_logs_the_faults()
    {
        var source = DataFixtures.Source(DataFixtures.Folder("faults"), "WrongType", "NoObject");
        var engine = new Overtime.Platform.Core.Engine(source.Catalogue, source);
        Assert.False(engine.Scenes.LoadNow("WrongType"));
        Assert.Equal("(none)", engine.Scene.Name);
        // Searches the log from its start for the beginning of the message; the rest of the fault
        // text is left to the theory above.
        Assert.True(engine.Log.ContainsSince(0, "WrongType.json:5:16: 'Box' DataProbe.speed: expected a number"));
    }

    /// <summary>
    /// Builds each top-level fixture, including those without a row in the theory, so a new broken
    /// file is covered as soon as it is added.
    /// </summary>
    [Fact]
    public void Build_reports_only_scene_data_exceptions()
    {
        var source = Source();
        foreach (var f in Directory.GetFiles(Folder, "*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(f);
            string message = DataFixtures.BuildFault(source, name);
            // This phrase marks an exception that the loader did not foresee and wrapped as a
            // fault of its own.
            Assert.DoesNotContain("failed unexpectedly", message);
            // Lines of a .NET stack trace start this way, so finding it would mean that a trace
            // had leaked into the message.
            Assert.DoesNotContain("   at ", message);
        }
        _ = typeof(SceneDataException);
    }
}
