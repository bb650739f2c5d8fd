using Overtime.Platform.Core;
using Overtime.Platform.Scenes;
using Overtime.Platform.Storage;

namespace Overtime.Platform.Data;

/// <summary>
/// Builds scenes from JSON files in a scenes folder: "NAME.json" for each catalogue name, and reusable pieces in
/// "templates/NAME.json". A name never leads outside the folder.
/// </summary>
public sealed class JsonSceneSource : ISceneSource
{
    public const string TemplateFolderName = "templates";

    /// <summary>Larger files are refused rather than read: no scene comes near this.</summary>
    private const int MaxFileBytes = 16 * 1024 * 1024;

    private readonly string _folder;
    private readonly string _templateFolder;

    public JsonSceneSource(string folder, SceneCatalogue catalogue, TypeRegistry registry)
    {
        _folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        _templateFolder = Path.Combine(_folder, TemplateFolderName);
        Catalogue = catalogue;
        Registry = registry;
    }

    /// <summary>The scenes folder next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "scenes");

    public string Folder => _folder;

    public SceneCatalogue Catalogue { get; }

    public TypeRegistry Registry { get; }

    /// <summary>At most this many faults are collected from one file before the load gives up.</summary>
    public int FaultLimit { get; set; } = SceneFaults.DefaultLimit;

    /// <summary>Fills the scene from NAME.json; every fault of the file is in the exception's message, one per line.</summary>
    public void Build(string name, Scene scene)
    {
        var faults = new SceneFaults(FaultLimit);
        Load(name, scene, faults);
        if (faults.Any)
        {
            throw new SceneDataException(faults.Message());
        }
    }

    /// <summary>The faults of one scene, one line each; empty when it builds cleanly.</summary>
    public IReadOnlyList<string> Check(string name)
    {
        var faults = new SceneFaults(FaultLimit);
        var engine = new Engine(Catalogue, this);
        Load(name, new Scene(engine, name), faults, requireReferences: true);
        return faults.Lines;
    }

    /// <summary>The faults of one template on its own; paths outside the template are not followed.</summary>
    public IReadOnlyList<string> CheckTemplate(string name)
    {
        var faults = new SceneFaults(FaultLimit);
        string file = TemplateFolderName + "/" + name + ".json";
        try
        {
            var templates = new TemplateCache(this, faults);
            var template = templates.Load(name);
            if (template.Root is null)
            {
                if (template.Problem is not null)
                {
                    faults.Add(file, null, null, null, template.Problem);
                }
                return faults.Lines;
            }
            var expander = new SceneExpander(Registry, faults, templates.Load);
            var plan = expander.ExpandTemplateAlone(template);
            if (plan is not null)
            {
                var scene = new Scene(new Engine(Catalogue, this), "(template " + name + ")");
                new SceneBuilder(Registry, faults, resolveOutsideTemplates: false).Build(scene, [plan], null);
            }
        }
        catch (FaultLimitReachedException)
        {
        }
        catch (Exception ex)
        {
            AddUnexpected(faults, file, ex);
        }
        return faults.Lines;
    }

    /// <summary>The names of the scene files in the folder (without ".json"), sorted.</summary>
    public IReadOnlyList<string> SceneFileNames() => FileNames(_folder);

    /// <summary>The names of the template files, sorted.</summary>
    public IReadOnlyList<string> TemplateFileNames() => FileNames(_templateFolder);

    private void Load(string name, Scene scene, SceneFaults faults, bool requireReferences = false)
    {
        string file = name + ".json";
        try
        {
            if (!Catalogue.Contains(name))
            {
                faults.Add(SafeLabel(file), null, null, null, $"'{SafeLabel(name)}' is not a scene of the catalogue");
                return;
            }
            string? path = ResolveFile(_folder, name, out string problem);
            if (path is null)
            {
                faults.Add(SafeLabel(file), null, null, null, problem);
                return;
            }
            var root = ReadAndParse(path, file, faults);
            if (root is null)
            {
                return;
            }
            var templates = new TemplateCache(this, faults);
            var expander = new SceneExpander(Registry, faults, templates.Load);
            var roots = expander.ExpandScene(root, file, out var look);
            new SceneBuilder(Registry, faults, requireReferences: requireReferences).Build(scene, roots, look);
        }
        catch (FaultLimitReachedException)
        {
        }
        catch (Exception ex)
        {
            // The contract is a fault message, never a crash; a message of this kind is a loader bug to fix.
            AddUnexpected(faults, SafeLabel(file), ex);
        }
    }

    private static void AddUnexpected(SceneFaults faults, string file, Exception ex)
    {
        try
        {
            faults.Add(file, null, null, null, $"the loader failed unexpectedly: {ex.GetType().Name}: {ex.Message}");
        }
        catch (FaultLimitReachedException)
        {
        }
    }

    /// <summary>
    /// The full path of NAME.json inside the folder, or null with the reason. Names that could climb out of the folder
    /// are refused outright, and the resolved path is checked to sit directly in the folder.
    /// </summary>
    internal static string? ResolveFile(string folder, string name, out string problem)
    {
        problem = "";
        if (name.Length == 0 || name.Trim().Length == 0)
        {
            problem = "the name is empty";
            return null;
        }
        if (name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal)
            || name.Contains("..", StringComparison.Ordinal) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || name.Contains(':', StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            problem = $"'{SafeLabel(name)}' is not a plain file name (no folders, '..' or special characters)";
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(folder, name + ".json"));
        string prefix = folder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) || !string.Equals(Path.GetDirectoryName(full), folder, StringComparison.Ordinal))
        {
            problem = $"'{SafeLabel(name)}' leads outside the scenes folder";
            return null;
        }
        if (!File.Exists(full))
        {
            problem = $"no file '{name}.json' in {folder}";
            return null;
        }
        if (RegularFile.NotRegular(full) is { } kind)
        {
            // A named pipe would hold the load for ever, a device never end.
            problem = $"'{SafeLabel(name)}.json' is {kind}, not a regular file";
            return null;
        }
        if (!LinkStaysInside(full, folder))
        {
            problem = $"'{SafeLabel(name)}.json' is a link that leads outside the scenes folder";
            return null;
        }
        return full;
    }

    /// <summary>A file that is a symbolic link must end up inside the (itself possibly linked) folder.</summary>
    private static bool LinkStaysInside(string file, string folder)
    {
        try
        {
            var target = File.ResolveLinkTarget(file, returnFinalTarget: true);
            if (target is null)
            {
                return true;
            }
            string realFolder = Directory.ResolveLinkTarget(folder, returnFinalTarget: true)?.FullName ?? folder;
            realFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(realFolder));
            string realFile = Path.GetFullPath(target.FullName);
            return string.Equals(Path.GetDirectoryName(realFile), realFolder, StringComparison.Ordinal)
                || string.Equals(Path.GetDirectoryName(realFile), folder, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private DataNode? ReadAndParse(string path, string file, SceneFaults faults)
    {
        byte[] bytes;
        try
        {
            // One byte past the cap tells a file at the cap from a larger one, which is refused rather than read.
            bytes = RegularFile.ReadPrefix(path, MaxFileBytes + 1);
            if (bytes.Length > MaxFileBytes)
            {
                faults.Add(file, null, null, null, $"the file is larger than the {MaxFileBytes} bytes a scene file may have");
                return null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            faults.Add(file, null, null, null, "cannot read the file: " + ex.Message);
            return null;
        }
        return DataReader.Parse(bytes, file, faults);
    }

    private static List<string> FileNames(string folder)
    {
        var names = new List<string>();
        if (Directory.Exists(folder))
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*.json"))
            {
                names.Add(Path.GetFileNameWithoutExtension(f));
            }
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>A name fit for a message: control characters and long runs cut.</summary>
    private static string SafeLabel(string s)
    {
        var chars = s.Length > 80 ? s[..77] + "..." : s;
        return string.Create(chars.Length, chars, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++)
            {
                span[i] = char.IsControl(src[i]) ? '?' : src[i];
            }
        });
    }

    /// <summary>Templates read during one load: each file is parsed once however often it is instanced.</summary>
    private sealed class TemplateCache(JsonSceneSource source, SceneFaults faults)
    {
        private readonly Dictionary<string, TemplateFile> _loaded = new(StringComparer.Ordinal);

        public TemplateFile Load(string name)
        {
            if (_loaded.TryGetValue(name, out var known))
            {
                return known;
            }
            string file = TemplateFolderName + "/" + name + ".json";
            string? path = ResolveFile(source._templateFolder, name, out string problem);
            TemplateFile template;
            if (path is not null)
            {
                // A malformed file keeps its entry without a root: its faults are reported once, here.
                template = new TemplateFile(name, file, source.ReadAndParse(path, file, faults));
            }
            else if (problem.StartsWith("no file", StringComparison.Ordinal))
            {
                template = new TemplateFile(name, file, null, $"no template '{name}' (looked for {file})");
            }
            else
            {
                template = new TemplateFile(name, file, null, "the template " + problem);
            }
            _loaded[name] = template;
            return template;
        }
    }
}
