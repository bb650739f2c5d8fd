using Overtime.Platform.Core;
using Overtime.Platform.Data;
using Overtime.Platform.Scenes;

namespace Overtime.Tests.Data;

/// <summary>The fixture folders and a registry that knows the test components.</summary>
internal static class DataFixtures
{
    public static readonly TypeRegistry Registry = TypeRegistry.Of(typeof(DataProbe));

    public static string Folder(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", "data", name);

    public static JsonSceneSource Source(string folder, params string[] names) =>
        new(folder, new SceneCatalogue(names), Registry);

    /// <summary>Loads a scene through the engine, as the game does, and fails the test with the faults if it cannot.</summary>
    public static Engine Load(JsonSceneSource source, string name)
    {
        var engine = new Engine(source.Catalogue, source) { ThrowOnFault = true };
        var faults = source.Check(name);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(engine.Scenes.LoadNow(name));
        return engine;
    }

    /// <summary>The message of the exception that building the scene throws.</summary>
    public static string BuildFault(JsonSceneSource source, string name)
    {
        var engine = new Engine(source.Catalogue, source);
        var ex = Assert.Throws<SceneDataException>(() => source.Build(name, engine.Scene));
        return ex.Message;
    }
}

/// <summary>A scratch copy of a fixture folder that tests may change.</summary>
internal sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string fixture)
        : this(fixture, DataFixtures.Folder(fixture))
    {
    }

    /// <summary>A scratch copy of any folder (the game's own scenes, for instance).</summary>
    public ScratchFolder(string label, string folder)
    {
        _ = label;
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "overtime-data-" + Guid.NewGuid().ToString("N"));
        Copy(folder, Path);
    }

    public string Path { get; }

    public void Write(string relative, string text) => File.WriteAllText(System.IO.Path.Combine(Path, relative), text);

    public string Read(string relative) => File.ReadAllText(System.IO.Path.Combine(Path, relative));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            Copy(dir, System.IO.Path.Combine(to, System.IO.Path.GetFileName(dir)));
        }
    }
}
