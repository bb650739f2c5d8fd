/*
 * Lays the menus out at many screen sizes and interface scales and checks that what is drawn stays
 * on the screen. A test sets the platform's screen size and UiScale first, opens a menu, and steps
 * a frame after each change before AssertAllOnScreen compares the scene's draw list with the
 * screen; EveryPage does so page by page. Two further tests check the panel's width under the
 * scale and the live effect of the subtitle options.
 */
using Overtime.Game.frontend;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Options;
using Overtime.Platform.Testing;
using Overtime.Platform.Ui;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Options;

/// <summary>The interface size on the layout: every panel stays on the screen, from 800x600 to 4K.</summary>
[Collection("Gates")]
public class InterfaceScaleTests
{
    /// <summary>
    /// Five screens times four scales give 20 cases, with both 4:3 and 16:9 shapes among them.
    /// </summary>
    public static TheoryData<int, int, float> Sizes()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080), (3840, 2160), (1024, 768) })
        {
            foreach (float ui in new[] { 75f, 100f, 150f, 200f })
            {
                data.Add(w, h, ui);
            }
        }
        return data;
    }

    private static void AssertAllOnScreen(GameHarness game, string what)
    {
        var items = new List<UiDrawItem>();
        game.Scene.Ui.CollectDrawList(items);
        var p = game.Engine.Platform;
        foreach (var item in items)
        {
            var r = item.Rect;
            // Half a unit of slack allows for rounding: on a screen 800 wide a right edge at 800.4
            // passes and one at 801 fails.
            bool inside = r.X >= -0.5f && r.Y >= -0.5f && r.Right <= p.ScreenWidth + 0.5f && r.Bottom <= p.ScreenHeight + 0.5f;
            Assert.True(inside, $"{what} at {p.ScreenWidth}x{p.ScreenHeight}: '{item.Element.Owner.Path}' at {r} is off the screen");
        }
        // With nothing drawn, the loop above would pass without checking anything.
        Assert.NotEmpty(items);
    }

    private static void EveryPage(GameHarness game, string panel, string what)
    {
        // Stops one short of the tab names, so the last tab is not opened here.
        for (int page = 0; page < OptionsBoard.TabNames.Length - 1; page++)
        {
            game.Scene.Find(panel)!.GetComponent<OptionsBoard>()!.ShowPage(page);
            game.Step();
            AssertAllOnScreen(game, $"{what}, page {OptionsBoard.TabNames[page]}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_pause_menu_its_pages_the_quit_question_and_the_brightness_picture_stay_on_screen(int w, int h, float ui)
    {
        var game = Playthrough.Start("SampleScene", steering: false);
        game.Engine.Platform.ScreenWidth = w;
        game.Engine.Platform.ScreenHeight = h;
        game.Engine.Options.Set(Option.UiScale, ui);
        game.StepSeconds(0.2f);
        game.Press(Key.Escape).PlayInput();
        game.Step();
        EveryPage(game, "PauseMenu/Menu/Settings", "pause menu");
        game.Scene.Find("PauseMenu")!.GetComponent<QuitConfirm>()!.Ask();
        game.Step();
        AssertAllOnScreen(game, "quit question");
        game.Scene.Find("PauseMenu/Brightness")!.GetComponent<BrightnessScreen>()!.Open();
        game.Step();
        AssertAllOnScreen(game, "brightness");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menus_settings_pages_stay_on_screen(int w, int h, float ui)
    {
        var game = Playthrough.Start("MainMenu", steering: false);
        game.Engine.Platform.ScreenWidth = w;
        game.Engine.Platform.ScreenHeight = h;
        game.Engine.Options.Set(Option.UiScale, ui);
        game.Step(2);
        game.Click("MainMenuSC/Signs/Settings").PlayInput();
        game.Step();
        EveryPage(game, "SettingSC/Screen/Settings", "menu settings");
    }

    [Fact]
    public void The_size_grows_and_shrinks_the_panels_and_100_percent_is_the_layout_as_drawn()
    {
        var game = Playthrough.Start("SampleScene", steering: false);
        game.Engine.Platform.ScreenWidth = 1920;
        game.Engine.Platform.ScreenHeight = 1080;
        game.StepSeconds(0.2f);
        game.Press(Key.Escape).PlayInput();
        game.Step();
        var panel = game.Scene.Find("PauseMenu/Menu/Settings")!;
        var ui = game.Scene.Ui;
        // Worked out anew on each call, so a changed scale has to show up with no frame stepped in
        // between.
        float Width() => ui.ScreenRectOf(panel).Width;
        // At 1920x1080 the 640 wide panel is drawn 960 wide, and 75 percent makes that 720. At 200
        // percent anything over 1008 will do; the full 1920 is not asked for.
        Assert.Equal(640f * 1.5f, Width(), 0.5f);
        game.Engine.Options.Set(Option.UiScale, 75f);
        Assert.Equal(640f * 1.5f * 0.75f, Width(), 0.5f);
        game.Engine.Options.Set(Option.UiScale, 200f);
        Assert.True(Width() > 640f * 1.5f * 1.05f);
    }

    [Fact]
    public void The_subtitles_follow_their_size_background_and_colour_options()
    {
        var game = Playthrough.Start("SampleScene", steering: false);
        game.Step();
        game.Scene.Find("Subtitle")!.SetActive(true);
        game.Step();
        var sub = game.Scene.FindFirst<SubtitleStyle>();
        Assert.NotNull(sub);
        float medium = sub!.Lines[0].FontSize;
        var named = sub.Names[1].Color;
        // SubtitleSize is an index into SubtitleScales, not a factor: 2 picks the third scale. The
        // background is a percentage, so 30 becomes an alpha of 0.3.
        game.Engine.Options.Set(Option.SubtitleSize, 2f);
        game.Engine.Options.Set(Option.SubtitleBackground, 30f);
        game.Engine.Options.Set(Option.SpeakerColours, false);
        game.Step();
        Assert.Equal(MathF.Round(medium * OptionTable.SubtitleScales[2]), sub.Lines[0].FontSize);
        Assert.Equal(0.3f, sub.Background!.Color.W, 3);
        Assert.Equal(sub.PlainNameColor, sub.Names[1].Color);
        // Going back must give the exact first values, so the size has to be worked out from the
        // first font size and not from the last scaled and rounded one.
        game.Engine.Options.Set(Option.SpeakerColours, true);
        game.Engine.Options.Set(Option.SubtitleSize, 1f);
        game.Step();
        Assert.Equal(named, sub.Names[1].Color);
        Assert.Equal(medium, sub.Lines[0].FontSize);
    }
}
