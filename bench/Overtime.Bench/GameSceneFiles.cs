using Overtime.Game.frontend;
using Overtime.Platform.Ads;
using Overtime.Platform.Core;
using Overtime.Platform.Data;
using Overtime.Platform.Scenes;

namespace Overtime.Bench;

/// <summary>
/// The game's scene files for the benchmarks: the repository's own folder when the benchmark runs from a checkout
/// (so the figures follow the files as they are), else the copy next to the executable.
/// </summary>
public static class GameSceneFiles
{
    /// <summary>Frames a scene is left alone after loading before it counts as settled (5.5 s).</summary>
    public const int SettleFrames = 330;

    public const float Frame = 1f / 60f;

    public static string Folder { get; } = FindFolder();

    /// <summary>The catalogue's scenes that have a file, in story order.</summary>
    public static IEnumerable<string> Existing()
    {
        var files = Source().SceneFileNames();
        foreach (var name in GameScenes.All)
        {
            if (files.Contains(name))
            {
                yield return name;
            }
        }
    }

    public static JsonSceneSource Source() => new(Folder, GameScenes.Catalogue, TypeRegistry.Of(typeof(GameScenes)));

    /// <summary>
    /// An engine over the scene files with offline adverts, its scene loaded. Its catalogue holds that scene alone,
    /// so a cutscene that moves on by itself is refused (one error line) and stays measured in its own scene.
    /// </summary>
    public static Engine EngineFor(string scene)
    {
        var engine = new Engine(new SceneCatalogue([scene]), Source());
        engine.Ads = AdServices.Offline();
        if (!engine.Scenes.LoadNow(scene))
        {
            throw new InvalidOperationException($"scene '{scene}' did not load from {Folder}");
        }
        return engine;
    }

    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Overtime.Game", "scenes");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return JsonSceneSource.DefaultFolder;
    }
}
