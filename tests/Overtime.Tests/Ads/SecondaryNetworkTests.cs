/*
 * Checks how the second advert network initializes, loads its placement, shows it and reports to a
 * listener, all on a simulated clock. A test builds its own AdTestRig, calls the network and
 * advances rig.Clock before it looks at the outcome. Tests that need a loaded advert start from
 * Initialized, and those that check callbacks pass a Listener and compare its recorded strings.
 * The rig's screen is shared with the first network, so one test can set the two against each
 * other.
 */
using Overtime.Platform.Ads;

namespace Overtime.Tests.Ads;

public class SecondaryNetworkTests
{
    /// <summary>
    /// Flattens a callback to one string, so a single list comparison checks kind, order and count
    /// together.
    /// </summary>
    private sealed class Listener : IPlacementShowListener
    {
        public List<string> Seen { get; } = new();

        public void OnShowStarted(string placementId) => Seen.Add("started " + placementId);

        public void OnShowCompleted(string placementId, PlacementShowResult result) => Seen.Add("completed " + result);

        public void OnShowFailed(string placementId, AdError error) => Seen.Add("failed " + error.Code);
    }

    /// <summary>
    /// Waits for the two latencies in a row, because the first load follows initialization. The
    /// assertion stops a test early if the advert is not ready.
    /// </summary>
    private static AdTestRig Initialized()
    {
        var rig = new AdTestRig();
        rig.Secondary.Initialize("1234567", true);
        rig.Clock.Advance(rig.Secondary.InitializationLatency + rig.Secondary.Behaviour.LoadLatency);
        Assert.True(rig.Secondary.IsPlacementReady);
        return rig;
    }

    [Fact]
    public void Show_before_initialization_shows_nothing_and_tells_only_a_listener()
    {
        var rig = new AdTestRig();
        var listener = new Listener();
        rig.Secondary.Initialize("1234567", true);

        // Initialize has been called but the clock has not moved, so both requests come too early.
        // They still count in ShowRequests; the single failure line belongs to the second call, as
        // the first passes no listener.
        rig.Secondary.Show();
        rig.Secondary.Show(rig.Secondary.DefaultPlacementId, listener);
        rig.Clock.Advance(0);

        Assert.Null(rig.Screen.FullScreen);
        Assert.Equal(new[] { "failed NotInitialized" }, listener.Seen);
        Assert.Equal(2, rig.Secondary.ShowRequests.Count);
    }

    [Fact]
    public void Default_placement_shows_with_a_countdown_and_loads_again_after_close()
    {
        AdTestRig rig = Initialized();
        var listener = new Listener();

        rig.Secondary.Show(rig.Secondary.DefaultPlacementId, listener);
        rig.Clock.Advance(0);
        FullScreenAdView view = rig.Screen.FullScreen!;
        Assert.Equal((AdFormat.PlacementVideo, "Test advert", 5), (view.Format, view.Label, view.CountdownSeconds(rig.Screen.Now)));
        // Closing is refused until the 5 s countdown has run out.
        Assert.False(rig.Screen.PressClose());
        rig.Clock.Advance(5);
        Assert.True(rig.Screen.PressClose());
        rig.Clock.Advance(rig.Secondary.Behaviour.LoadLatency);

        Assert.Null(rig.Screen.FullScreen);
        Assert.Equal(new[] { "started defaultVideo", "completed Completed" }, listener.Seen);
        Assert.Equal(1, rig.Secondary.ShownCount);
        // One load followed initialization, the second followed the close.
        Assert.Equal(2, rig.Secondary.PlacementLoads);
        Assert.True(rig.Secondary.IsPlacementReady);
    }

    [Fact]
    public void Initialize_keeps_the_first_game_id_and_test_mode()
    {
        var rig = new AdTestRig();

        rig.Secondary.Initialize("1234567", true);
        rig.Secondary.Initialize("7654321", false);
        rig.Clock.Advance(5);

        // The second call is counted, yet changes neither the id nor the mode.
        Assert.Equal(("1234567", true, 2), (rig.Secondary.GameId, rig.Secondary.TestMode, rig.Secondary.InitializeCalls));
        Assert.True(rig.Secondary.IsInitialized);
    }

    [Fact]
    public void Empty_game_id_fails_initialization()
    {
        var rig = new AdTestRig();

        rig.Secondary.Initialize("", false);
        rig.Clock.Advance(5);

        Assert.False(rig.Secondary.IsInitialized);
        Assert.Equal(AdErrorCode.InvalidRequest, rig.Secondary.InitializationError?.Code);
    }

    [Fact]
    public void A_network_that_is_down_costs_one_load_per_show_request()
    {
        var rig = new AdTestRig();
        rig.Secondary.Behaviour.FailEveryLoad = true;
        rig.Secondary.Initialize("1234567", true);
        rig.Clock.Advance(60);
        // A minute passes without a retry, so a failed load is not repeated by itself. The three
        // requests below then add one load apiece: 1 + 3 = 4.
        Assert.Equal(1, rig.Secondary.PlacementLoads);

        for (int i = 0; i < 3; i++)
        {
            rig.Secondary.Show();
            rig.Clock.Advance(60);
        }

        Assert.Equal(4, rig.Secondary.PlacementLoads);
        Assert.Equal(0, rig.Secondary.ShownCount);
        Assert.Null(rig.Screen.FullScreen);
    }

    [Fact]
    public void A_full_screen_advert_of_the_first_network_blocks_the_second()
    {
        AdTestRig rig = Initialized();
        var listener = new Listener();
        IInterstitialAd ad = rig.Primary.CreateInterstitial("unit-inter");
        ad.Load(AdTestRig.Request());
        rig.Clock.Advance(1);
        ad.Show();

        rig.Secondary.Show(rig.Secondary.DefaultPlacementId, listener);
        rig.Clock.Advance(0);

        Assert.Equal(AdFormat.Interstitial, rig.Screen.FullScreen?.Format);
        Assert.Equal(new[] { "failed AlreadyShowing" }, listener.Seen);
        // The refused request does not use up the loaded advert.
        Assert.True(rig.Secondary.IsPlacementReady);
    }
}
