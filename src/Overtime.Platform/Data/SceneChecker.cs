namespace Overtime.Platform.Data;

/// <summary>The result of checking a scenes folder: "ok  NAME" for a good file, its fault lines for a bad one.</summary>
public sealed class SceneCheckReport(IReadOnlyList<string> lines, int failedFiles)
{
    public IReadOnlyList<string> Lines { get; } = lines;

    /// <summary>Files with at least one fault, missing scene files included.</summary>
    public int FailedFiles { get; } = failedFiles;

    public bool Ok => FailedFiles == 0;
}

/// <summary>
/// Checks a whole scenes folder without running anything: every catalogue name has a file, every scene file builds,
/// every template builds on its own, and no scene file lies there that the game could never load.
/// </summary>
public static class SceneChecker
{
    public static SceneCheckReport Check(JsonSceneSource source)
    {
        var lines = new List<string>();
        int failed = 0;
        var fileNames = source.SceneFileNames();
        var files = new HashSet<string>(fileNames, StringComparer.Ordinal);
        foreach (var name in source.Catalogue.Names)
        {
            if (!files.Contains(name))
            {
                lines.Add($"{name}.json: missing: the catalogue names '{name}' but the scenes folder has no file for it");
                failed++;
                continue;
            }
            failed += Report(lines, name, source.Check(name));
        }
        foreach (var name in fileNames)
        {
            if (!source.Catalogue.Contains(name))
            {
                lines.Add($"{name}.json: not a scene of the catalogue, so the game can never load it");
                failed++;
            }
        }
        foreach (var name in source.TemplateFileNames())
        {
            failed += Report(lines, JsonSceneSource.TemplateFolderName + "/" + name, source.CheckTemplate(name));
        }
        return new SceneCheckReport(lines, failed);
    }

    private static int Report(List<string> lines, string label, IReadOnlyList<string> faults)
    {
        if (faults.Count == 0)
        {
            lines.Add("ok  " + label);
            return 0;
        }
        lines.AddRange(faults);
        return 1;
    }
}
