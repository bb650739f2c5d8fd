/*
 * Times the JSON scene loader on a scene generated at setup. Setup writes a lamp template and a
 * scene file into a temporary folder, points a JsonSceneSource and an engine at it, and throws if
 * the check finds faults or the object count is off, so a broken scene is not timed. BuildScene
 * then goes through the source alone and LoadThroughEngine through the engine. Both depend on the
 * folder, which Cleanup deletes at the end.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Overtime.Platform.Core;
using Overtime.Platform.Data;
using Overtime.Platform.Rendering;
using Overtime.Platform.Scenes;

namespace Overtime.Bench;

/// <summary>A component with the kinds of references story components carry.</summary>
public sealed class BenchLink : Component
{
    /// <summary>
    /// GenerateScene names these fields as keys in its JSON, so a renamed field must be renamed
    /// there too. The references are written as object paths even where the field holds a
    /// component: LampLight gets the path of the Bulb object, Floor that of the floor object.
    /// </summary>
    public SceneObject? Lamp;
    public Light? LampLight;
    public List<SceneObject> Props = [];
    public Transform? Floor;
    public float Delay;
    public string Line = "";
}

/// <summary>
/// Reading and building a generated scene of 300 objects (25 rooms of 12: a room, its floor, a lamp template
/// of two objects and eight props), with shapes, lights, templates with overrides and references by path.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private const int Rooms = 25;
    private const int PropsPerRoom = 8;

    private string _folder = "";
    private JsonSceneSource _source = null!;
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps two runs at the same time out of each other's folder.
        _folder = Path.Combine(Path.GetTempPath(), "overtime-scene-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // Creates the scene folder as well, since missing parents are made along the way; both
        // writes below need it.
        Directory.CreateDirectory(Path.Combine(_folder, JsonSceneSource.TemplateFolderName));
        File.WriteAllText(Path.Combine(_folder, JsonSceneSource.TemplateFolderName, "Lamp.json"), LampTemplate);
        File.WriteAllText(Path.Combine(_folder, "Bench.json"), GenerateScene());
        _source = new JsonSceneSource(_folder, new SceneCatalogue(["Bench"]), TypeRegistry.Of(typeof(BenchLink)));
        _engine = new Engine(_source.Catalogue, _source);
        var faults = _source.Check("Bench");
        if (faults.Count > 0)
        {
            throw new InvalidOperationException(string.Join('\n', faults));
        }
        int objects = CountObjects();
        // The 4 are the room, its floor, the lamp and the lamp's bulb: 25 * (4 + 8) = 300.
        if (objects != Rooms * (4 + PropsPerRoom))
        {
            throw new InvalidOperationException($"the generated scene has {objects} objects");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>What a scene switch costs in the loader: read, parse, expand, create, bind and resolve.</summary>
    [Benchmark]
    public int BuildScene() => _source.Check("Bench").Count;

    /// <summary>The whole load through the engine, with the old scene unloaded and the new one started.</summary>
    [Benchmark]
    public bool LoadThroughEngine() => _engine.Scenes.LoadNow("Bench");

    private int CountObjects()
    {
        // Leaves "Bench" loaded, so even the first call of LoadThroughEngine has an old scene to
        // replace.
        _engine.Scenes.LoadNow("Bench");
        var all = new List<SceneObject>();
        _engine.Scene.AllObjects(all);
        return all.Count;
    }

    /// <summary>
    /// The reader has to accept comments and trailing commas, which strict JSON forbids. The names
    /// "Lamp" and "Bulb" are part of the paths and the override key in GenerateScene, so they must
    /// change together.
    /// </summary>
    private const string LampTemplate = """
        // A hanging lamp: the cord and the bulb with its light.
        {
          "name": "Lamp",
          "components": [{ "type": "Shape", "Primitive": "Cylinder", "Color": "#202020", "Size": [0.02, 1, 0.02] }],
          "children": [
            {
              "name": "Bulb",
              "position": [0, -0.5, 0],
              "components": [
                { "type": "Shape", "Primitive": "Sphere", "Color": "#fff0c0", "Emission": 1 },
                { "type": "Light", "Kind": "Point", "Color": [1, 0.85, 0.6], "Intensity": 1.2, "Range": 6 },
              ],
            },
          ],
        }
        """;

    private static string GenerateScene()
    {
        var sb = new StringBuilder();
        sb.Append("// Generated for the benchmark.\n{\n  \"look\": { \"Ambient\": \"#0a0a10\", \"FogDensity\": 0.05 },\n  \"objects\": [\n");
        for (int r = 0; r < Rooms; r++)
        {
            string room = "Room" + r.ToString(CultureInfo.InvariantCulture);
            // With two dollar signs, single braces are plain JSON and doubled ones insert a value.
            // Rooms stand 10 apart, matching the floor's scale of 10. The text stops inside the
            // "Props" array, which the loop fills and the append after it closes.
            sb.Append(CultureInfo.InvariantCulture, $$"""
                {
                  "name": "{{room}}", "position": [{{r * 10}}, 0, 0], "tag": "Room", "layer": 8,
                  "components": [
                    {
                      "type": "BenchLink", "Lamp": "{{room}}/Lamp", "LampLight": "{{room}}/Lamp/Bulb", "Floor": "{{room}}/Floor",
                      "Delay": 0.4, "Line": "The lights flicker in room {{r}}.",
                      "Props": [
                """);
            for (int p = 0; p < PropsPerRoom; p++)
            {
                sb.Append(CultureInfo.InvariantCulture, $"\"{room}/Prop{p}\"").Append(p < PropsPerRoom - 1 ? ", " : "");
            }
            sb.Append("]\n    },\n  ],\n  \"children\": [\n");
            sb.Append("    { \"name\": \"Floor\", \"scale\": [10, 0.1, 10], \"components\": [{ \"type\": \"Shape\", \"Color\": [0.2, 0.2, 0.25] }] },\n");
            // Here doubled braces are the literal ones. The lamp takes its name from the template,
            // which is what makes the path "Room0/Lamp" resolve. The override replaces the
            // template's intensity of 1.2 with 1, 2 or 3 in turn: room 4 gets 2.
            sb.Append(CultureInfo.InvariantCulture,
                $"    {{ \"template\": \"Lamp\", \"position\": [0, 3, 0], \"overrides\": {{ \"Bulb\": {{ \"components\": {{ \"Light\": {{ \"Intensity\": {1 + (r % 3)} }} }} }} }} }},\n");
            for (int p = 0; p < PropsPerRoom; p++)
            {
                // Prop 5 lands at [1, 0.5, 2], turned by 200 around the second axis.
                sb.Append(CultureInfo.InvariantCulture,
                    $"    {{ \"name\": \"Prop{p}\", \"position\": [{p - 4}, 0.5, {p % 3}], \"rotation\": [0, {p * 40}, 0], \"components\": [{{ \"type\": \"Shape\", \"Primitive\": \"Box\", \"Color\": \"#6a5040\" }}] }},\n");
            }
            sb.Append("  ],\n},\n");
        }
        sb.Append("  ],\n}\n");
        return sb.ToString();
    }
}
