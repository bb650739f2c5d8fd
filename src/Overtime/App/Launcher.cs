/*
 * Decides what a command line leads to and returns the exit code. Run parses first, then tries the
 * options that do one job and return (help, version, icons, scene check), then tests the options
 * for play, and only then builds a GameHost and hands it to the headless or the window runner. A
 * usage fault goes through Usage and gives 2, failed icons or a failed scene check give 1, and a
 * run that gets as far as a runner returns that runner's code.
 */
using Overtime.Game.frontend;
using Overtime.Platform.Data;
using Overtime.Platform.Scripting;
using Overtime.Shipping;

namespace Overtime.App;

/// <summary>From the command line to a run: usage faults and unknown scenes end with code 2 before anything is opened.</summary>
public static class Launcher
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (UsageException ex)
        {
            return Usage(errors, ex.Message);
        }
        // The order of these tests decides when several are given: --help --version prints only
        // the help. Parsing came first, so an unknown option beside --help still ends with 2.
        if (options.Help)
        {
            output.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            output.WriteLine(BuildInfo.VersionLine);
            return 0;
        }
        if (options.IconFolder is { } iconFolder)
        {
            return WriteIcons(iconFolder, output, errors);
        }
        if (options.Check)
        {
            return Check(output);
        }
        if (options.Walkthrough is not null && options.InputScript is not null)
        {
            return Usage(errors, "--walkthrough plays the route's own scripts, so it takes no --input");
        }
        // The name is only ever compared with the catalogue, never used to open a file, so a name that looks
        // like a path goes no further than this.
        if (!GameScenes.Catalogue.Contains(options.Scene))
        {
            return Usage(errors, $"there is no scene named '{options.Scene}'; the scenes are: {string.Join(", ", GameScenes.All.Select(n => $"\"{n}\""))}");
        }
        InputScript? script = null;
        if (options.InputScript is not null)
        {
            if (!File.Exists(options.InputScript))
            {
                return Usage(errors, $"no input script at '{options.InputScript}'");
            }
            try
            {
                // Read before anything else is opened, so a bad script touches neither settings nor log.
                script = InputScript.Load(options.InputScript);
            }
            catch (ScriptException ex)
            {
                return Usage(errors, ex.Message);
            }
        }
        if (options.RecordAudio is { } wav && !CanWrite(wav, out string why))
        {
            return Usage(errors, $"cannot record audio to '{wav}': {why}");
        }
        try
        {
            // The using disposes the host before the runner's code reaches the caller, and before
            // the catch below prints when a ScriptException leaves the runner.
            using var host = new GameHost(options, options.Headless, script);
            return options.Headless ? HeadlessRunner.Run(host) : WindowRunner.Run(host);
        }
        catch (ScriptException ex)
        {
            // A walkthrough route that cannot be read.
            return Usage(errors, ex.Message);
        }
    }

    /// <summary>
    /// True means that the path could be resolved and no missing folder was found; the file itself
    /// is neither opened nor created. When false, why holds the reason for the usage message.
    /// </summary>
    private static bool CanWrite(string path, out string why)
    {
        why = "";
        try
        {
            // The full path comes first because a bare name has no folder part: out.wav alone
            // would give an empty folder name, which does not exist, while its full path gives the
            // working directory.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null && !Directory.Exists(folder))
            {
                why = "no folder " + folder;
                return false;
            }
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or NotSupportedException)
        {
            why = ex.Message;
            return false;
        }
    }

    private static int Usage(TextWriter errors, string message)
    {
        errors.WriteLine("overtime: " + message);
        errors.WriteLine(LaunchOptions.Usage);
        return 2;
    }

    private static int WriteIcons(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            foreach (string path in IconFiles.WriteAll(folder))
            {
                output.WriteLine("icon: " + path);
            }
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"overtime: the icons could not be written to '{folder}': {ex.Message}");
            // A failed write is not a usage fault, so it gives 1 and no usage text.
            return 1;
        }
    }

    /// <summary>
    /// Works from the scene source without building a GameHost, and prints the report's lines
    /// whether or not the check passed.
    /// </summary>
    private static int Check(TextWriter output)
    {
        var source = new JsonSceneSource(JsonSceneSource.DefaultFolder, GameScenes.Catalogue, TypeRegistry.Of(typeof(GameScenes)));
        var report = SceneChecker.Check(source);
        foreach (var line in report.Lines)
        {
            output.WriteLine(line);
        }
        return report.Ok ? 0 : 1;
    }
}
