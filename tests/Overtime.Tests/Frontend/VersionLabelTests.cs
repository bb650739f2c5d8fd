/*
 * Checks the version label of the main menu: Menu loads the scene in a harness with a chosen
 * version and screen size, and the tests read the label's text and rectangle after one step.
 */
using Overtime.Game.frontend;
using Overtime.Platform.Ads;
using Overtime.Platform.Testing;
using Overtime.Platform.Ui;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Frontend;

[Collection("Gates")]
public sealed class VersionLabelTests
{
    [Theory]
    [InlineData("1.2.0", "v1.2.0")]
    [InlineData("", "")]
    public void The_menu_shows_the_builds_version(string version, string shown)
    {
        var game = Menu(version, 1280, 720);
        Assert.Equal(shown, game.Get<Label>("MainMenuSC/Title/Version").Text);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void The_version_sits_in_the_bottom_right_corner_at_any_size(int width, int height)
    {
        var game = Menu("1.2.0", width, height);
        var rect = game.Get<Label>("MainMenuSC/Title/Version").ScreenRect;
        // At 1280x720 the left edge must lie beyond 640 and the top below 576, so the label starts
        // in the right half and the lowest fifth.
        Assert.True(rect.X > width / 2f && rect.Y > height * 0.8f, $"the label is at {rect}, not in the bottom right corner of {width}x{height}");
        Assert.True(rect.Right <= width && rect.Y + rect.Height <= height, $"the label at {rect} runs off a {width}x{height} screen");
    }

    private static GameHarness Menu(string version, int width, int height)
    {
        var game = new GameHarness(GameScenes.Catalogue, Playthrough.Scenes());
        game.Engine.Ads = AdServices.Offline();
        // Version and size go in before Load, so the menu already finds them when its components
        // start in the Step below.
        game.Engine.Platform.Version = version;
        game.Engine.Platform.ScreenWidth = width;
        game.Engine.Platform.ScreenHeight = height;
        game.Load("MainMenu");
        game.Step();
        return game;
    }
}
