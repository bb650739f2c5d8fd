/*
 * Plays short stretches of the game without steering and checks what carries over from one start
 * to the next: the last scene and its flags, the shortened opening, the quality level and the
 * brightness calibration, along with the prompt's word and the frame counter. A test sets an
 * option or loads a scene, steps frames so the scene can react, then reads the settings or the
 * scene. The three classes share the collection "Gates", so xUnit does not run them side by side;
 * that matters because HelpPlayerToSprint.DiedOnce is static.
 */
using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Game.story;
using Overtime.Platform.Input;
using Overtime.Platform.Options;
using Overtime.Platform.Ui;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Options;

/// <summary>Continue, the short start on a second play, the prompt's word and the counter on the intro.</summary>
[Collection("Gates")]
public class ContinueTests
{
    [Fact]
    public void Reaching_a_scene_remembers_it_with_the_flags_and_the_menu_offers_continue_to_it()
    {
        var game = Playthrough.Start("Warehouse2", steering: false);
        HelpPlayerToSprint.DiedOnce = true;
        game.Load("Warehouse3");
        game.Step(2);
        Assert.Equal("Warehouse3", game.Settings.GetString(GameOptions.LastSceneKey));
        Assert.Contains("DiedOnce=True", game.Settings.GetString(GameOptions.LastSceneStateKey));
        Assert.Equal("True", game.Settings.GetString("IntroSeen"));

        // Cleared in memory, so that the True seen after Continue has to come from the stored
        // flags.
        HelpPlayerToSprint.DiedOnce = false;
        game.Load("MainMenu");
        game.Step(2);
        var sign = game.Scene.Find("MainMenuSC/Signs/Continue")!;
        Assert.True(sign.ActiveSelf);
        game.Click("MainMenuSC/Signs/Continue").PlayInput();
        game.StepUntil(() => game.Scene.Name == "Warehouse3", 2f);
        Assert.True(HelpPlayerToSprint.DiedOnce);
        // A static outlives the game started here, so it is put back for the tests that follow.
        HelpPlayerToSprint.DiedOnce = false;
    }

    [Fact]
    public void A_first_start_has_no_continue_and_the_endings_forget_the_place()
    {
        var game = Playthrough.Start("MainMenu", steering: false);
        game.Step(2);
        Assert.False(game.Scene.Find("MainMenuSC/Signs/Continue")!.ActiveSelf);
        // A place has to be remembered first; otherwise the last check could not tell forgetting
        // from never having stored one.
        game.Load("level3");
        game.Step(2);
        Assert.Equal("level3", game.Engine.Options.LastScene);
        game.Load("EndUiAnimations");
        game.Step(2);
        Assert.Equal("", game.Engine.Options.LastScene);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void On_a_second_play_space_cuts_the_start_sequence_and_the_intros_wait_short(bool seen, bool short_)
    {
        var game = Playthrough.Start("MainMenu", steering: false);
        game.Engine.Options.Set(Option.IntroSeen, seen);
        game.Step(2);
        game.Click("MainMenuSC/Signs/Start").PlayInput();
        // Three seconds in, the start sequence is still running: with IntroSeen off the scene is
        // still MainMenu after space, with it on space leads to StartStoryB, where a second space
        // leads on to SampleScene.
        game.StepSeconds(3f);
        game.Press(Key.Space).PlayInput();
        game.Step(2);
        Assert.Equal(short_ ? "StartStoryB" : "MainMenu", game.Scene.Name);
        if (!short_)
        {
            return;
        }
        game.Step(5);
        game.Press(Key.Space).PlayInput();
        game.Step(2);
        Assert.Equal("SampleScene", game.Scene.Name);
    }

    public static TheoryData<string, string> Verbs => new()
    {
        { "TableCollider", "talk" },
        { "SitDownTrigger", "sit" },
        { "PattyPickUp", "take" },
        { "DoorTrigger", "open" },
        { "Unknown", PromptVerb.Default },
    };

    [Theory]
    [MemberData(nameof(Verbs))]
    public void The_prompt_names_what_each_kind_of_zone_does(string type, string verb) => Assert.Equal(verb, PromptVerb.VerbFor(type));

    [Fact]
    public void The_shared_prompt_takes_the_word_of_the_zone_nearest_the_player()
    {
        var game = Playthrough.Start("SampleScene", steering: false);
        game.Step(3);
        var prompt = game.Scene.Find("E")!;
        var player = game.Scene.Find("Player")!;
        player.SetActive(true);
        var counter = game.Scene.Find("Counter/Zone")!;
        player.Transform.Position = counter.Transform.Position;
        prompt.SetActive(true);
        game.Step();
        Assert.Equal("talk", game.Scene.Find("E/Text")!.GetComponent<Label>()!.Text);
        var seat = game.Scene.Find("Seat/Zone")!;
        // The prompt is hidden for the move and shown again a frame later, so the word is checked
        // on a new showing and must not be left over from the counter.
        prompt.SetActive(false);
        seat.SetActive(true);
        player.Transform.Position = seat.Transform.Position;
        game.Step();
        prompt.SetActive(true);
        game.Step();
        Assert.Equal("sit", game.Scene.Find("E/Text")!.GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("False", false)]
    public void The_intro_shows_the_frame_counter_as_stored(string stored, bool shown)
    {
        var game = Playthrough.Start("MainMenu", steering: false);
        game.Settings.SetString(SettingsManager.SettingShowFps, stored);
        game.Load("StartStoryB");
        game.Step(2);
        // The counter is looked up by tag and then by path; if neither finds an active object, it
        // counts as not shown.
        Assert.Equal(shown, game.Scene.FindWithTag("FPS") is { ActiveSelf: true } || (game.Scene.Find("FPS")?.ActiveSelf ?? false));
    }
}

[Collection("Gates")]
public class QualityProbeTests
{
    /// <summary>
    /// The frame time stays the same whatever level is tried: 1/60 s holds sixty frames and keeps
    /// level 2, while 1/50 s (20 ms against 16.7 ms) is too slow at every level and ends at 0.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 2)]
    [InlineData(1f / 50f, 0)]
    [InlineData(1f / 20f, 0)]
    public void The_first_start_keeps_the_highest_level_that_holds_sixty_frames(float frame, int kept)
    {
        var game = Overtime.Tests.Playthroughs.Playthrough.Start("MainMenu", steering: false);
        game.Engine.Options.MeasureQualityAtStart = true;
        // The menu that Start opened came up before the flag was set, so it is loaded again to
        // begin with the flag on.
        game.Load("MainMenu");
        // Leaves room for four rounds of warm-up and measuring: one for each of levels 2, 1 and 0,
        // and one spare.
        for (int i = 0; i < 4 * (QualityProbe.WarmUpFrames + QualityProbe.MeasuredFrames); i++)
        {
            game.Engine.Step(frame);
        }
        Assert.False(game.Engine.Options.MeasureQualityAtStart);
        Assert.Equal(kept, game.Engine.Platform.QualityLevel);
        // The fallback -1 tells a missing key from a stored level 0.
        Assert.Equal(kept, game.Settings.GetInt(SettingsManager.SettingQualityLevel, -1));
    }

    [Fact]
    public void Without_the_first_start_the_quality_is_left_alone()
    {
        var game = Overtime.Tests.Playthroughs.Playthrough.Start("MainMenu", steering: false);
        game.Step(200);
        Assert.Equal(0, game.Engine.Platform.QualityLevel);
        // Level 0 is also where a slow machine ends, so the missing key is what shows that nothing
        // was measured and stored.
        Assert.False(game.Settings.HasKey(SettingsManager.SettingQualityLevel));
    }
}

[Collection("Gates")]
public class BrightnessScreenTests
{
    [Fact]
    public void The_picture_follows_the_slider_and_done_remembers_the_calibration()
    {
        var game = Overtime.Tests.Playthroughs.Playthrough.Start("MainMenu", steering: false);
        game.Step(2);
        var screen = game.Scene.FindFirst<BrightnessScreen>()!;
        Assert.False(screen.IsOpen);
        screen.Open();
        game.Step();
        var left = game.Scene.Find("Brightness/Screen/Board/Symbol0/Square")!.GetComponent<Panel>()!;
        float dark = left.Color.X;
        screen.Slider.Value = 180f;
        game.Step();
        Assert.Equal(180f, game.Settings.GetFloat("Gamma"));
        Assert.True(left.Color.X > dark * 3f);
        // Shade is the screen's own formula, so this checks that the square uses it with the
        // slider's value; the line above checks independently that it gets brighter.
        Assert.Equal(BrightnessScreen.Shade(BrightnessScreen.SymbolLevels[0], 180f), left.Color.X, 4);
        game.Scene.Find("Brightness/Screen/Board/Done")!.GetComponent<UiButton>()!.Press();
        Assert.False(screen.IsOpen);
        Assert.Equal("True", game.Settings.GetString("BrightnessChecked"));
    }

    [Fact]
    public void The_very_first_start_opens_the_picture_by_itself()
    {
        var game = Overtime.Tests.Playthroughs.Playthrough.Start("MainMenu", steering: false);
        game.Engine.Options.CalibrateAtStart = true;
        game.Load("MainMenu");
        game.Step(2);
        Assert.True(game.Scene.FindFirst<BrightnessScreen>()!.IsOpen);
    }
}
