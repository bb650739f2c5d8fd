using System.Numerics;
using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Game.warehouse;
using Overtime.Platform.Scripting;
using Overtime.Platform.Testing;
using static Overtime.Tests.Playthroughs.Playthrough;

namespace Overtime.Tests.Playthroughs;

/// <summary>
/// The input scripts under playthroughs/ play the chase cutscene, the chase to each ending, both endings, the end
/// titles and the closing screen over the built scene files, with keys, axes and clicks only.
/// </summary>
[Collection("Gates")]
public sealed class EndingsPlaythroughTests
{
    public static TheoryData<string, string, string> Scripts => new()
    {
        { GameScenes.AnimationChaseScene, "chase-cutscene.txt", GameScenes.Warehouse4 },
        { GameScenes.Warehouse4, "chase-capture.txt", GameScenes.Warehouse4 },
        { GameScenes.Warehouse4, "chase-main-exit.txt", GameScenes.EndAnimationWarehouse },
        { GameScenes.Warehouse4, "chase-ogmund.txt", GameScenes.AnimationChaseScene1 },
        { GameScenes.EndAnimationWarehouse, "death-ending.txt", GameScenes.EndUiAnimations },
        { GameScenes.AnimationChaseScene1, "ogmund-ending.txt", GameScenes.EndUiAnimations },
        { GameScenes.EndUiAnimations, "end-titles.txt", GameScenes.LastGameUI },
        { GameScenes.LastGameUI, "closing-play.txt", GameScenes.MainMenu },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_plays_the_scene_to_its_scene_change(string scene, string script, string next)
    {
        var game = Start(scene);
        long mark = game.LogMark;

        game.Run(InputScript.Load(ScriptPath(script)), maxSeconds: 120f);

        Assert.True(game.ContainsSince(mark, "scene: " + next));
        Assert.Equal(next, game.Scene.Name);
        // The scenes of this part of the story play without a single complaint from the engine.
        Assert.DoesNotContain(WarningsBefore(game, GameScenes.MainMenu), l => l.StartsWith("warning:", StringComparison.Ordinal));
    }

    public static TheoryData<string[]> Roads => new()
    {
        new[] { "chase-cutscene.txt", "chase-main-exit.txt", "death-ending.txt", "end-titles.txt", "closing-play.txt" },
        new[] { "chase-cutscene.txt", "chase-capture.txt", "chase-ogmund.txt", "ogmund-ending.txt", "end-titles.txt", "closing-play.txt" },
    };

    /// <summary>One script after another, as a player goes: the state that crosses the loads (gates, flags, cursor) carries.</summary>
    [Theory]
    [MemberData(nameof(Roads))]
    public void Scripts_play_the_road_from_the_chase_cutscene_back_to_the_main_menu(string[] scripts)
    {
        var game = Start(GameScenes.AnimationChaseScene);
        var text = new List<string>();
        foreach (var name in scripts)
        {
            text.AddRange(File.ReadAllLines(ScriptPath(name)));
        }

        game.Run(InputScript.Parse(string.Join('\n', text), "road"), maxSeconds: 240f);

        Assert.Equal(GameScenes.MainMenu, game.Scene.Name);
        Assert.False(game.Engine.Platform.CursorLocked);
        Assert.DoesNotContain(WarningsBefore(game, GameScenes.MainMenu), l => l.StartsWith("warning:", StringComparison.Ordinal));
    }

    [Fact]
    public void Chase_cutscene_clears_the_died_once_flag_and_runs_its_events_in_order()
    {
        HelpPlayerToSprint.DiedOnce = true;
        var game = Start(GameScenes.AnimationChaseScene, resetDiedOnce: false);
        game.Step();
        Assert.False(HelpPlayerToSprint.DiedOnce);

        // Halfway: the gate has slammed behind the cook and the alarm rings.
        game.StepSeconds(11f);
        Assert.True(game.Get<FlashingAlarm>("Cutscene/AlarmGlow").Alarm);
        Assert.True(game.Find("Cutscene/AlarmGlow").ActiveSelf);
        Assert.False(game.Find("Cutscene/WorkLights").ActiveSelf);
        Assert.Equal("Slam", game.Get<Overtime.Platform.Animation.Animator>("Gate").CurrentState);
        Assert.Equal("Come", game.Get<Overtime.Platform.Animation.Animator>("Dorrit").CurrentState);

        game.StepUntilLog("scene: " + GameScenes.Warehouse4, 15f);
    }

    [Fact]
    public void Chase_starts_when_the_player_leaves_the_bay_and_a_capture_shows_the_sprint_hint_after_the_restart()
    {
        var game = Start(GameScenes.Warehouse4);
        game.Step();
        // Waiting: the cook is shut in the cold room and the way back stands open.
        Assert.False(game.Find("Chaser").ActiveSelf);
        Assert.True(game.Find("OldDoors").ActiveSelf);
        Assert.False(game.Find("NewDoors").ActiveSelf);
        Assert.False(game.Find("SprintHint").ActiveSelf);
        Assert.True(game.Get<FlashingAlarm>("Story/Alarm").Alarm);

        game.Run("walkto Route/StartZone 0.5 10");
        game.Step();
        Assert.True(game.Find("Chaser").ActiveSelf);
        Assert.False(game.Find("OldDoors").ActiveSelf);
        Assert.True(game.Find("NewDoors").ActiveSelf);

        game.StepUntil(() => HelpPlayerToSprint.DiedOnce, 20f, "the capture");
        Assert.Equal(0f, FirstPersonController.SpeedM);
        Assert.True(game.Find("CaughtFlash").ActiveSelf);
        Assert.True(game.Find("Player/Holder/Camera/DorritHead").ActiveSelf);

        game.StepUntilLog("scene: " + GameScenes.Warehouse4, 3f);
        game.Step(2);
        Assert.Equal(1f, FirstPersonController.SpeedM);
        Assert.Equal(1f, FirstPersonController.CamSpeedM);
        Assert.True(game.Find("SprintHint").ActiveSelf);
        // The hint goes after 3 s; the chase waits for the player again.
        game.StepSeconds(3.2f);
        Assert.Null(game.TryFind("SprintHint"));
        Assert.False(game.Find("Chaser").ActiveSelf);
    }

    [Fact]
    public void Running_the_way_out_keeps_ahead_of_the_cook_until_ogmunds_fade()
    {
        var game = Start(GameScenes.Warehouse4);
        var lines = File.ReadAllLines(ScriptPath("chase-ogmund.txt"));
        // Up to the corridor: Ogmund has seen the player, the fade has not come yet.
        int cut = Array.FindIndex(lines, l => l.StartsWith("up W", StringComparison.Ordinal));
        game.Run(InputScript.Parse(string.Join('\n', lines[..cut]), "chase-ogmund.txt"), maxSeconds: 60f);

        Assert.Equal("Go", game.Get<Overtime.Platform.Animation.Animator>("Ogmund").CurrentState);
        var player = game.Find("Player").Transform.Position;
        var cook = game.Find("Chaser").Transform.Position;
        // A runner leaves her well behind: the corridor, his clip and the fade take under five seconds.
        Assert.True(Vector2.Distance(new(player.X, player.Z), new(cook.X, cook.Z)) > 12f,
            $"the cook is {Vector2.Distance(new(player.X, player.Z), new(cook.X, cook.Z)):0.0} m behind");
        Assert.False(HelpPlayerToSprint.DiedOnce);

        game.StepUntil(() => game.Find("OgmundFade").ActiveSelf, 4f, "Ogmund's fade");
        game.StepUntilLog("scene: " + GameScenes.AnimationChaseScene1, 2f);
        Assert.False(HelpPlayerToSprint.DiedOnce);
    }

    [Fact]
    public void Closing_screen_walks_the_four_questions_and_the_fourth_yes_quits()
    {
        var game = Start(GameScenes.LastGameUI);
        game.Step();
        Assert.True(game.Find("Screen/Dialog/AreUSureUWantToExit").ActiveSelf);
        Assert.True(game.Find("Screen/HoldBs").ActiveSelf);

        game.Run(InputScript.Load(ScriptPath("closing-exit.txt")), maxSeconds: 20f);

        Assert.True(game.Engine.Platform.QuitRequested);
        Assert.Contains("Are You Sure?", game.Lines);
        Assert.False(game.Find("Screen/HoldBs").ActiveSelf);
        Assert.True(game.Find("Screen/Dialog/OkChill").ActiveSelf);
        Assert.False(game.Find("Screen/Dialog/ByNoUMenNo").ActiveSelf);
        Assert.Equal(GameScenes.LastGameUI, game.Scene.Name);
    }

    [Fact]
    public void End_titles_fade_up_from_black_and_the_fade_removes_itself()
    {
        var game = Start(GameScenes.EndUiAnimations);
        game.Step();
        Assert.True(game.Find("Fade/L20").ActiveSelf);

        game.StepSeconds(3f);
        Assert.Null(game.TryFind("Fade"));
        Assert.True(game.Find("Titles/Title").ActiveSelf);
    }

    private static GameHarness Start(string scene, bool resetDiedOnce = true) =>
        Playthrough.Start(scene, steering: true, resetDiedOnce);

    /// <summary>The log up to the first load of a scene that belongs to another part of the game.</summary>
    private static List<string> WarningsBefore(GameHarness game, string scene)
    {
        var list = new List<string>();
        foreach (var line in game.Lines)
        {
            if (line == "scene: " + scene)
            {
                break;
            }
            list.Add(line);
        }
        return list;
    }
}
