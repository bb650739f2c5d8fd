using Overtime.App;
using Overtime.Desktop.Sound;
using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Platform.Ads;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Data;

namespace Overtime.Tests.Walkthroughs;

/// <summary>The story played by itself along both routes, from the menu back to the menu, through the input layer only.</summary>
[Collection("Gates")]
public sealed class WalkthroughTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData("death", new[] { "Warehouse2", "EndAnimationWarehouse", "EndAnimationWarehouse 1" })]
    [InlineData("ogmund", new[] { "Warehouse2", "AnimationChaseScene 1" })]
    public void Route_is_played_from_the_menu_back_to_the_menu(string route, string[] through)
    {
        var walk = Play(route);

        Assert.True(walk.Completed, walk.Failure);
        var scenes = walk.Visits.Select(v => v.Scene).ToList();
        Assert.Equal(GameScenes.MainMenu, scenes[0]);
        Assert.Equal(GameScenes.LastGameUI, scenes[^1]);
        foreach (var scene in through)
        {
            Assert.Contains(scene, scenes);
        }
    }

    [Theory]
    [InlineData("death")]
    [InlineData("ogmund")]
    public void Every_click_of_a_route_can_be_made_with_tab_and_return(string route)
    {
        // The menu's signs, the order list, the computer's video icon and the closing screen's buttons, all
        // through the focus ring.
        var walk = Play(route, clicksByKeys: true);

        Assert.True(walk.Completed, walk.Failure);
        Assert.Equal(GameScenes.LastGameUI, walk.Visits[^1].Scene);
    }

    [Theory]
    [InlineData("death")]
    [InlineData("ogmund")]
    public void A_route_is_played_with_a_gamepad_alone(string route)
    {
        // Buttons and sticks through the pad's tables; the clicks with the focus ring (RB and A).
        var walk = Play(route, device: Overtime.App.Walkthrough.GamepadDevice);

        Assert.True(walk.Completed, walk.Failure);
        Assert.Equal(GameScenes.LastGameUI, walk.Visits[^1].Scene);
    }

    [Theory]
    [InlineData("death")]
    [InlineData("ogmund")]
    public void A_route_is_played_with_touches_alone(string route)
    {
        // Fingers on the overlay's buttons, stick and look pad; clicks are taps on the screen.
        var walk = Play(route, device: Overtime.App.Walkthrough.TouchDevice);

        Assert.True(walk.Completed, walk.Failure);
        Assert.Equal(GameScenes.LastGameUI, walk.Visits[^1].Scene);
    }

    [Fact]
    public void The_two_routes_together_visit_every_scene()
    {
        var seen = new HashSet<string>();
        foreach (var route in new[] { "death", "ogmund" })
        {
            foreach (var (scene, _) in Overtime.App.Walkthrough.LoadRoute(Path.Combine(GameHost.PlaythroughFolder, "routes", route + ".txt")))
            {
                seen.Add(scene);
            }
        }
        Assert.Equal(GameScenes.All.OrderBy(n => n, StringComparer.Ordinal), seen.OrderBy(n => n, StringComparer.Ordinal));
    }

    private static Overtime.App.Walkthrough Play(string route, bool clicksByKeys = false, string device = Overtime.App.Walkthrough.MouseDevice)
    {
        FirstPersonController.SpeedM = 1f;
        FirstPersonController.CamSpeedM = 1f;
        HelpPlayerToSprint.DiedOnce = false;
        var source = new JsonSceneSource(JsonSceneSource.DefaultFolder, GameScenes.Catalogue, TypeRegistry.Of(typeof(GameScenes)));
        var engine = new Engine(GameScenes.Catalogue, source) { ThrowOnFault = true };
        engine.Ads = AdServices.Offline();
        AudioBridge.RegisterClips(engine.Audio.Clips);
        var walk = new Overtime.App.Walkthrough(engine, route, GameHost.PlaythroughFolder, device);
        walk.ClicksByKeys |= clicksByKeys;
        Assert.True(engine.Scenes.LoadNow(GameScenes.MainMenu));
        // Ten minutes of game time is twice what either route takes.
        for (int frame = 0; frame < 60 * 600 && !walk.IsOver; frame++)
        {
            engine.Step(Frame);
            walk.Update();
        }
        return walk;
    }
}
