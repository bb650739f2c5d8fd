using Overtime.Game.frontend;
using Overtime.Game.kitchen;
using Overtime.Game.player;
using Overtime.Game.warehouse;
using Overtime.Platform.Ads;
using Overtime.Platform.Core;
using Overtime.Platform.Data;
using Overtime.Platform.Scenes;
using Overtime.Platform.Scripting;
using Overtime.Platform.Testing;

namespace Overtime.Tests.Playthroughs;

/// <summary>
/// The input scripts under playthroughs/ play the warehouse and kitchen scenes from their start to their scene
/// change, walking and pressing keys only, over the built scene files.
/// </summary>
[Collection("Gates")]
public sealed class StoryPlaythroughTests
{
    public static TheoryData<string, string, string> Scripts => new()
    {
        { GameScenes.Warehouse, "Warehouse.txt", GameScenes.level3 },
        { GameScenes.level3, "level3.txt", GameScenes.Warehouse2 },
        { GameScenes.Warehouse2, "Warehouse2-valet.txt", GameScenes.Warehouse3 },
        { GameScenes.Warehouse2, "Warehouse2-safe.txt", GameScenes.Warehouse3 },
        { GameScenes.Warehouse3, "Warehouse3.txt", GameScenes.AnimationChaseScene },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ScriptPlaysTheSceneToItsSceneChange(string scene, string script, string next)
    {
        var game = Start(scene);

        game.Run(InputScript.Load(ScriptPath(script)), maxSeconds: 400f);

        Assert.Contains("scene: " + next, game.Lines);
        Assert.Equal(next, game.Scene.Name);
        // Every site that leaves a scene frees the player for the next one.
        Assert.Equal(1f, FirstPersonController.SpeedM);
    }

    [Fact]
    public void WarehouseRouteMeetsTheOwnerAndTheCookAndCarriesThePatty()
    {
        var game = Start(GameScenes.Warehouse);
        var lines = File.ReadAllLines(ScriptPath("Warehouse.txt"));
        // Up to the last press at the exit: the patty in hand, the walker and the cook gone.
        int exit = Array.FindLastIndex(lines, l => l.StartsWith("press E", StringComparison.Ordinal));
        game.Run(InputScript.Parse(string.Join('\n', lines[..exit]), "Warehouse.txt"), maxSeconds: 200f);

        Assert.True(game.Get<PattyPickUp>("Zones/Patty").HasPatty);
        Assert.True(game.Find("Player/Holder/Hand/Patty").ActiveInHierarchy);
        Assert.Contains("Isinside", game.Lines);
        Assert.Contains("sfgdsdfhgdfxg", game.Lines);
        Assert.Null(game.TryFind("Corridor/MungoWalk"));
        Assert.Null(game.TryFind("Dorrit"));
        // On the stairs with the door shut behind him, the rooms below are off.
        Assert.True(game.Find("Stairs").ActiveSelf);
        Assert.False(game.Find("Corridor").ActiveSelf);
        Assert.False(game.Find("WareHouse").ActiveSelf);
        Assert.True(game.Find("Stairs/ExitHighlighter").ActiveSelf);
    }

    [Fact]
    public void TheOwnersOfficeIsATrapThatStartsTheWarehouseOver()
    {
        var game = Start(GameScenes.Warehouse);

        game.Run("""
            walkto Doors/StairsDoor 1.0 20
            press E
            wait 1
            walkto Corridor/Desk 2.5 30
            axis Vertical 1 1.2
            until "scene: Warehouse" 5
            """);

        Assert.Equal(GameScenes.Warehouse, game.Scene.Name);
        Assert.Equal(2, game.Engine.Scenes.LoadCount);
        Assert.Equal(1f, FirstPersonController.SpeedM);
        Assert.Equal(1f, FirstPersonController.CamSpeedM);
    }

    private static GameHarness Start(string scene)
    {
        FirstPersonController.SpeedM = 1f;
        FirstPersonController.CamSpeedM = 1f;
        HelpPlayerToSprint.DiedOnce = false;
        var game = new GameHarness(GameScenes.Catalogue, new BuiltScenes());
        AdServices.Attach(game.Engine, AdServices.Offline());
        game.Load(scene);
        return game;
    }

    private static string ScriptPath(string name)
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

    /// <summary>The built scene files; a scene another part of the game has not written yet loads empty.</summary>
    private sealed class BuiltScenes : ISceneSource
    {
        private readonly JsonSceneSource _json = new(
            Path.Combine(AppContext.BaseDirectory, "scenes"), GameScenes.Catalogue, TypeRegistry.Of(typeof(GameScenes)));

        public void Build(string name, Scene scene)
        {
            if (_json.SceneFileNames().Contains(name))
            {
                _json.Build(name, scene);
            }
        }
    }
}
