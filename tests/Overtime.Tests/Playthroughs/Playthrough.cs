using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Game.story;
using Overtime.Platform.Ads;
using Overtime.Platform.Data;
using Overtime.Platform.Testing;

namespace Overtime.Tests.Playthroughs;

/// <summary>What the playthrough tests share: the built scene files under a harness, and the input scripts.</summary>
internal static class Playthrough
{
    public static string ScenesFolder => Path.Combine(AppContext.BaseDirectory, "scenes");

    /// <summary>The built scene files.</summary>
    public static JsonSceneSource Scenes() => new(ScenesFolder, GameScenes.Catalogue, TypeRegistry.Of(typeof(GameScenes)));

    /// <summary>
    /// A harness over the built scene files with offline adverts, the process-wide gates and flags reset (the
    /// died-once flag unless told otherwise) and the scene loaded. With <paramref name="steering"/> the script
    /// turns with the player's own look gain for walkto and lookat, and knows the keypad verb.
    /// </summary>
    public static GameHarness Start(string scene, bool steering, bool resetDiedOnce = true)
    {
        FirstPersonController.SpeedM = 1f;
        FirstPersonController.CamSpeedM = 1f;
        TalbotTriggerLook.lookAtPlayer = false;
        if (resetDiedOnce)
        {
            HelpPlayerToSprint.DiedOnce = false;
        }
        var game = new GameHarness(GameScenes.Catalogue, Scenes());
        game.Engine.Ads = AdServices.Offline();
        if (steering)
        {
            PlayerSteering.Attach(game.Player, game.Engine);
        }
        game.Load(scene);
        return game;
    }

    /// <summary>An input script of the playthroughs folder, found above the test output.</summary>
    public static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "playthroughs", name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("no playthroughs folder above the test output", name);
    }
}
