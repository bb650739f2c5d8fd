/*
 * Tests the screens that end the game: the quit dialogue in latGameManager, the two components
 * that load the next scene, and the fade overlay that destroys itself. The dialogue opens when an
 * Alt key and five letters are held, which sets the step SpeackN to 1; each Yes or No then moves
 * it on by one up to 4, where only Yes quits. Build makes the dialogue with its panels and runs
 * one frame. Keys are read once per step, while answers are called directly and act at once.
 */
using Overtime.Game.frontend;
using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Tests.Frontend;

public sealed class ClosingTests
{
    private static readonly Key[] Letters = [Key.Q, Key.G, Key.Z, Key.O, Key.P];

    private static FrontRig Build(out latGameManager exit)
    {
        // The lambda cannot capture the out parameter, so the component goes through this local.
        latGameManager made = null!;
        var rig = FrontRig.Create(s => made = FrontRig.On(s, "Exit", new latGameManager
        {
            HoldBs = FrontRig.Obj(s, "HoldBs"),
            AreUSureUWantToExit = FrontRig.Obj(s, "AreUSureUWantToExit", active: false),
            SoUAreNotSure = FrontRig.Obj(s, "SoUAreNotSure"),
            ByNoUMenNo = FrontRig.Obj(s, "ByNoUMenNo"),
            OkChill = FrontRig.Obj(s, "OkChill"),
        }));
        // The cursor is locked and hidden, and the panels are switched the wrong way round above,
        // so the first frame has to put all of it right itself.
        rig.Engine.Platform.CursorLocked = true;
        rig.Engine.Platform.CursorVisible = false;
        rig.Step();
        exit = made;
        return rig;
    }

    /// <summary>
    /// One digit per panel in dialogue order, 1 for shown: "0100" means only SoUAreNotSure is up.
    /// HoldBs is not included.
    /// </summary>
    private static string Panels(latGameManager m) =>
        $"{(m.AreUSureUWantToExit.ActiveSelf ? 1 : 0)}{(m.SoUAreNotSure.ActiveSelf ? 1 : 0)}{(m.ByNoUMenNo.ActiveSelf ? 1 : 0)}{(m.OkChill.ActiveSelf ? 1 : 0)}";

    /// <summary>
    /// Holds the keys for exactly one frame and then steps once with them released; if they stayed
    /// down, the next frame would set the step back to 1.
    /// </summary>
    private static void Combination(FrontRig rig, Key alt)
    {
        rig.Game.Down(alt);
        rig.Game.Down(Letters);
        rig.Step();
        rig.Game.ReleaseAll();
        rig.Step();
    }

    [Fact]
    public void The_screen_starts_with_the_cursor_free_and_only_the_first_panel()
    {
        var rig = Build(out var m);

        Assert.False(rig.Engine.Platform.CursorLocked);
        Assert.True(rig.Engine.Platform.CursorVisible);
        Assert.Equal("1000", Panels(m));
        Assert.Equal(0, m.SpeackN);
    }

    [Fact]
    public void Answers_before_the_combination_do_nothing()
    {
        var rig = Build(out var m);
        m.Yes();
        m.No();
        m.Yes();

        Assert.Equal(0, m.SpeackN);
        Assert.Equal("1000", Panels(m));
        Assert.False(rig.Engine.Platform.QuitRequested);
    }

    public static TheoryData<Key[], bool> Holds => new()
    {
        { [Key.LeftAlt], false },
        { [Key.Q, Key.G, Key.Z, Key.O, Key.P], false },
        { [Key.LeftAlt, Key.Q, Key.G, Key.Z, Key.O], false },
        { [Key.LeftShift, Key.Q, Key.G, Key.Z, Key.O, Key.P], false },
        { [Key.LeftAlt, Key.Q, Key.G, Key.Z, Key.O, Key.P], true },
        { [Key.RightAlt, Key.Q, Key.G, Key.Z, Key.O, Key.P], true },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void Only_an_Alt_key_with_all_five_letters_opens_the_dialogue(Key[] held, bool opens)
    {
        var rig = Build(out var m);
        // The first frame freed the cursor, so it is locked again here; it then stays locked
        // unless the combination opens the dialogue.
        rig.Engine.Platform.CursorLocked = true;
        rig.Game.Down(held);
        rig.Step();

        Assert.Equal(opens ? 1 : 0, m.SpeackN);
        Assert.Equal(!opens, m.HoldBs.ActiveSelf);
        Assert.Equal(opens ? 1 : 0, rig.LogCount("Are You Sure?"));
        Assert.Equal(!opens, rig.Engine.Platform.CursorLocked);
    }

    [Fact]
    public void Holding_the_combination_repeats_every_frame()
    {
        var rig = Build(out _);
        rig.Game.Down(Key.RightAlt);
        rig.Game.Down(Letters);
        // The held keys are acted on in each frame, not only when they go down, so four frames
        // write four log lines.
        rig.Step(4);

        Assert.Equal(4, rig.LogCount("Are You Sure?"));
    }

    [Theory]
    [InlineData("Yes,Yes,Yes")]
    [InlineData("No,No,No")]
    [InlineData("Yes,No,Yes")]
    public void Both_answers_walk_the_same_four_panels_and_only_the_last_yes_quits(string answers)
    {
        var rig = Build(out var m);
        Combination(rig, Key.LeftAlt);
        Assert.Equal("1000", Panels(m));

        // The combination leaves SpeackN at 1, so answer i brings it to i + 2 and shows panel i of
        // this list.
        string[] expected = ["0100", "0010", "0001"];
        var list = answers.Split(',');
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] == "Yes")
            {
                m.Yes();
            }
            else
            {
                m.No();
            }
            Assert.Equal(i + 2, m.SpeackN);
            Assert.Equal(expected[i], Panels(m));
        }

        // On the last step No changes nothing; only Yes asks to quit.
        m.No();
        Assert.Equal(4, m.SpeackN);
        Assert.False(rig.Engine.Platform.QuitRequested);
        m.Yes();
        Assert.True(rig.Engine.Platform.QuitRequested);
        Assert.Equal(0, rig.Loads);
    }

    [Fact]
    public void Holding_the_combination_again_goes_back_to_step_one_and_leaves_later_panels_up()
    {
        var rig = Build(out var m);
        Combination(rig, Key.LeftAlt);
        m.Yes();
        m.Yes();
        Assert.Equal("0010", Panels(m));

        // Opening again sets the step to 1 and shows the first panel but does not hide the third,
        // hence "1010". The next answer swaps the first for the second and the third stays,
        // "0110".
        Combination(rig, Key.RightAlt);
        Assert.Equal(1, m.SpeackN);
        Assert.Equal("1010", Panels(m));
        m.No();
        Assert.Equal(2, m.SpeackN);
        Assert.Equal("0110", Panels(m));
    }

    [Fact]
    public void Answering_while_holding_the_combination_keeps_resetting_the_step()
    {
        var rig = Build(out var m);
        rig.Game.Down(Key.LeftAlt);
        rig.Game.Down(Letters);
        rig.Step();
        m.Yes();
        Assert.Equal(2, m.SpeackN);
        // The keys are still down, so this frame overrides the answer and puts step 2 back to 1.
        rig.Step();

        Assert.Equal(1, m.SpeackN);
    }

    public static TheoryData<string, string> Hops => new()
    {
        { nameof(GoLastGame), GameScenes.LastGameUI },
        { nameof(StartFinish), GameScenes.MainMenu },
    };

    [Theory]
    [MemberData(nameof(Hops))]
    public void The_end_and_closing_screens_load_their_scene_with_one_advert_break(string component, string scene)
    {
        Component made = null!;
        var rig = FrontRig.Create(s => made = component == nameof(GoLastGame)
            ? FrontRig.On(s, "Hop", new GoLastGame())
            : FrontRig.On(s, "Hop", new StartFinish()));
        // Two seconds without a call show that neither screen moves on by itself.
        rig.Seconds(2f);
        Assert.Equal(0, rig.Loads);

        if (made is GoLastGame last)
        {
            last.GoLastGamee();
        }
        else
        {
            ((StartFinish)made).Play();
        }
        // The advert break is counted within the call, while the new scene is checked only after
        // the next step.
        Assert.Equal(1, rig.AdvertBreaks);
        rig.Step();

        Assert.Equal(scene, rig.SceneName);
        Assert.Equal(1, rig.Loads);
    }

    [Fact]
    public void The_fade_overlay_removes_its_own_object_at_the_end_of_the_frame()
    {
        StartFadeOutScreenAndDestroy fade = null!;
        SceneObject child = null!;
        var rig = FrontRig.Create(s =>
        {
            fade = FrontRig.On(s, "Fade", new StartFadeOutScreenAndDestroy());
            child = FrontRig.Obj(s, "Titles", fade.Owner);
        });
        rig.Step();
        fade.DestroGameObject();
        // Still found right after the call, because the removal waits for the end of the frame;
        // the child goes with its parent.
        Assert.NotNull(rig.Scene.Find("Fade"));
        rig.Step();

        Assert.Null(rig.Scene.Find("Fade"));
        Assert.True(child.IsDestroyed);
    }
}
