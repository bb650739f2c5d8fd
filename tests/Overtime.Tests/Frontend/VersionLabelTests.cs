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
    public void TheMenuShowsTheBuildsVersionInItsCorner(string version, string shown)
    {
        var game = new GameHarness(GameScenes.Catalogue, Playthrough.Scenes());
        game.Engine.Ads = AdServices.Offline();
        game.Engine.Platform.Version = version;
        game.Load("MainMenu");
        game.Step();

        var label = game.Get<Label>("MainMenuSC/Title/Version");
        Assert.Equal(shown, label.Text);
        var rect = label.ScreenRect;
        Assert.True(rect.X > game.Engine.Platform.ScreenWidth / 2 && rect.Y > game.Engine.Platform.ScreenHeight / 2, $"the label is at {rect}, not in the bottom right corner");
    }
}
