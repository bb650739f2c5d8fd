using Overtime.App;
using Overtime.Game.frontend;
using Overtime.Platform.Data;
using Overtime.Platform.Scripting;

namespace Overtime;

internal static class Program
{
    private static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine("overtime: " + ex.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.Check)
        {
            return Check();
        }
        if (!GameScenes.Catalogue.Contains(options.Scene))
        {
            Console.Error.WriteLine($"overtime: there is no scene named '{options.Scene}'; the scenes are: {string.Join(", ", GameScenes.All.Select(n => $"\"{n}\""))}");
            return 2;
        }
        try
        {
            using var host = new GameHost(options, options.Headless);
            return options.Headless ? HeadlessRunner.Run(host) : WindowRunner.Run(host);
        }
        catch (ScriptException ex)
        {
            Console.Error.WriteLine("overtime: " + ex.Message);
            return 2;
        }
        catch (FileNotFoundException ex)
        {
            Console.Error.WriteLine("overtime: " + ex.Message);
            return 2;
        }
    }

    private static int Check()
    {
        var source = new JsonSceneSource(JsonSceneSource.DefaultFolder, GameScenes.Catalogue, TypeRegistry.Of(typeof(GameScenes)));
        var report = SceneChecker.Check(source);
        foreach (var line in report.Lines)
        {
            Console.WriteLine(line);
        }
        return report.Ok ? 0 : 1;
    }
}
