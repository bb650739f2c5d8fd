/*
 * Checks the advert manager as the game uses it: what it requests on creation, start and
 * initialization, how an advert break picks a network, and when a closed or failed advert leads to
 * a new request. Each test builds its own AdsManagerRig, runs frames to a chosen moment, calls the
 * manager or presses something on the simulated screen, and then counts loads and shows. Load
 * counts include the first load of every format made once initialization completes, so most
 * expectations start from one. Events reach the manager when a frame is stepped, which is why a
 * short Run follows most actions.
 */
using Overtime.Game.ads;
using Overtime.Platform.Ads;

namespace Overtime.Tests.Ads;

public class AdsManagerTests
{
    [Fact]
    public void Creation_starts_the_second_network_and_keeps_the_object_across_loads()
    {
        var rig = new AdsManagerRig();

        // No frame has run yet, so these values come from creation alone and not from the
        // manager's start.
        Assert.Equal(("5012345", true), (rig.Secondary.GameId, rig.Secondary.TestMode));
        Assert.Equal("AdsManager", rig.Manager.Owner.Name);
        Assert.True(rig.Manager.Owner.SurvivesLoads);
        Assert.Equal(TimeSpan.FromHours(4), rig.Manager.APPOPEN_TIMEOUT);

        AdsManager manager = rig.Manager;
        // The scene changes under the manager; finding the same living instance afterwards is what
        // surviving a load means here.
        rig.Engine.Scenes.LoadNow(AdsManagerRig.Other);
        Assert.Same(manager, AdsManager.InstanceIn(rig.Engine));
        Assert.False(manager.IsDestroyed);
    }

    [Fact]
    public void Start_configures_the_first_network_and_initialization_requests_all_five_formats()
    {
        var rig = new AdsManagerRig();
        // One frame runs the manager's start but ends before the initialization latency, so the
        // configuration is in place while no load has been asked for.
        rig.Run(AdsManagerRig.Frame);

        Assert.True(rig.Primary.PauseAppDuringFullScreenAds);
        RequestConfiguration config = rig.Primary.RequestConfiguration!;
        Assert.Equal(ChildDirectedTreatment.Unspecified, config.ChildDirectedTreatment);
        Assert.Equal(2, config.TestDeviceIds.Count);
        Assert.Equal("SIMULATOR", config.TestDeviceIds[0]);
        Assert.Matches("^[0-9A-F]{32}$", config.TestDeviceIds[1]);
        Assert.Empty(rig.Primary.Loads);

        rig.Run(rig.Primary.InitializationLatency);

        Assert.True(rig.Logged("Initialization complete."));
        IReadOnlyList<AdLoadRecord> loads = rig.Primary.Loads;
        // The comparison is by sequence, so reordering the first requests in the manager breaks
        // this test even when all five are still made.
        Assert.Equal(
            new[] { AdFormat.Banner, AdFormat.AppOpen, AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial },
            loads.Select(l => l.Format));
        Assert.Equal(
            new[] { "unit-banner", "unit-open", "unit-inter", "unit-reward", "unit-reward-inter" },
            loads.Select(l => l.UnitId));
        // Assert.Single returns the sole element, so this checks both that a request has exactly
        // one keyword and that it is three lower-case words joined by hyphens.
        Assert.All(loads, l => Assert.Matches("^[a-z]+-[a-z]+-[a-z]+$", Assert.Single(l.Keywords)));
        Assert.Equal(18, loads[0].Keywords[0].Length);
    }

    [Fact]
    public void First_requests_run_on_the_frame_loop_not_on_the_network_thread()
    {
        var rig = new AdsManagerRig();
        rig.Run(AdsManagerRig.Frame);

        // The initialization callback has fired on the network thread, but the frame has not drained it yet.
        rig.Clock.Advance(rig.Primary.InitializationLatency);
        Assert.True(rig.Primary.IsInitialized);
        Assert.Empty(rig.Primary.Loads);
        Assert.False(rig.Logged("Initialization complete."));

        // The clock stays where it is; stepping the engine is enough to drain the waiting callback
        // and issue the five loads.
        rig.Engine.Step(AdsManagerRig.Frame);
        Assert.Equal(5, rig.Primary.Loads.Count);
    }

    [Fact]
    public void Loaded_formats_fill_their_fields_and_the_banner_shows_at_the_top()
    {
        AdsManagerRig rig = new AdsManagerRig().Ready();
        AdsManager m = rig.Manager;

        Assert.True(m.interstitialAd!.IsLoaded);
        Assert.True(m.rewardedAd!.IsLoaded);
        Assert.NotNull(m.rewardedInterstitialAd);
        Assert.True(m.IsAppOpenAdAvailable);
        Assert.Equal((AdPosition.Top, AdSize.Banner), (rig.Services.Screen.Banner!.Position, rig.Services.Screen.Banner.Size));
    }

    [Fact]
    public void A_break_before_initialization_falls_back_to_the_second_network()
    {
        var rig = new AdsManagerRig();
        // Ten frames, which end before the first network has initialized, as the next line
        // confirms.
        rig.Run(0.5);
        Assert.False(rig.Primary.IsInitialized);

        AdvertBreak.Run(rig.Engine);

        // Compared as a whole list: one request, for the default placement, and no second attempt.
        Assert.Equal(new[] { rig.Secondary.DefaultPlacementId }, rig.Secondary.ShowRequests);
        Assert.Equal(0, rig.Primary.ShowCount(AdFormat.Interstitial));
    }

    [Fact]
    public void A_break_with_a_loaded_interstitial_shows_only_it()
    {
        AdsManagerRig rig = new AdsManagerRig().Ready();
        // The second network could show an advert too, so its empty request list below proves a
        // choice and not a lack of adverts.
        Assert.True(rig.Secondary.IsPlacementReady);

        Overtime.Game.frontend.SceneTransition.LoadWithBreak(rig.Manager, AdsManagerRig.Other);
        // The frame delivers the show's events and gives a wrongly added second show the chance to
        // appear.
        rig.Run(AdsManagerRig.Frame);

        Assert.Equal(AdsManagerRig.Other, rig.Engine.Scene.Name);
        Assert.Equal(1, rig.Primary.ShowCount(AdFormat.Interstitial));
        Assert.Empty(rig.Secondary.ShowRequests);
        Assert.Equal(AdFormat.Interstitial, rig.Services.Screen.FullScreen?.Format);
    }

    [Fact]
    public void A_break_without_any_manager_still_falls_back_to_the_second_network()
    {
        var rig = new AdsManagerRig(withManager: false);
        rig.Run(2);

        AdvertBreak.Run(rig.Engine);
        rig.Run(AdsManagerRig.Frame);

        // Nothing initialized the second network either, so nothing shows, and nothing fails.
        Assert.Null(AdsManager.InstanceIn(rig.Engine));
        // The fallback is still asked once without a manager; the request just leads to nothing on
        // the screen.
        Assert.Single(rig.Secondary.ShowRequests);
        Assert.Null(rig.Services.Screen.FullScreen);
    }

    [Fact]
    public void Closing_the_breaks_interstitial_requests_the_next_one()
    {
        AdsManagerRig rig = new AdsManagerRig().Ready();
        // Kept in a local because the manager puts a new object in its field after the close.
        IInterstitialAd shown = rig.Manager.interstitialAd!;
        AdvertBreak.Run(rig.Engine);
        rig.Run(AdsManagerRig.Frame);

        // The next break, while the first is still up, finds no loaded interstitial.
        AdvertBreak.Run(rig.Engine);
        // A shown interstitial no longer counts as loaded, so this break turned to the second
        // network. A single request also proves that the first break did not.
        Assert.Single(rig.Secondary.ShowRequests);

        Assert.True(rig.Services.Screen.PressClose());
        // One second covers the closed event reaching the manager and the replacement's load being
        // answered.
        rig.Run(1);

        Assert.True(shown.IsDestroyed);
        Assert.NotSame(shown, rig.Manager.interstitialAd);
        Assert.True(rig.Manager.interstitialAd!.IsLoaded);
        Assert.Null(rig.Services.Screen.FullScreen);
    }

    /// <summary>
    /// The moment in an advert's life after which the manager may or may not ask for another one.
    /// </summary>
    public enum Trigger
    {
        LoadFails,
        ShowFails,
        Closed,
    }

    /// <summary>
    /// The two false rows are the formats loaded through a callback, where a failed load leads to
    /// no new request. Banners have no ShowFails row, since they are not shown by a call, and the
    /// closing and failed show of app-open adverts have tests of their own.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Banner, Trigger.LoadFails, true)]
    [InlineData(AdFormat.Banner, Trigger.Closed, true)]
    [InlineData(AdFormat.Interstitial, Trigger.LoadFails, true)]
    [InlineData(AdFormat.Interstitial, Trigger.ShowFails, true)]
    [InlineData(AdFormat.Interstitial, Trigger.Closed, true)]
    [InlineData(AdFormat.Rewarded, Trigger.LoadFails, true)]
    [InlineData(AdFormat.Rewarded, Trigger.ShowFails, true)]
    [InlineData(AdFormat.Rewarded, Trigger.Closed, true)]
    [InlineData(AdFormat.RewardedInterstitial, Trigger.LoadFails, false)]
    [InlineData(AdFormat.RewardedInterstitial, Trigger.ShowFails, true)]
    [InlineData(AdFormat.RewardedInterstitial, Trigger.Closed, true)]
    [InlineData(AdFormat.AppOpen, Trigger.LoadFails, false)]
    public void Each_format_is_requested_again_only_where_its_rules_say(AdFormat format, Trigger trigger, bool requestedAgain)
    {
        var rig = new AdsManagerRig();
        AdBehaviour behaviour = rig.Primary.Behaviour(format);
        if (trigger == Trigger.LoadFails)
        {
            // Set before initialization, so the very first load of this format is the one that
            // fails.
            behaviour.FailEveryLoad = true;
            // Ends just after the initialization callback is drained: the first load is out, and
            // its failure has not led to a second.
            rig.Run(rig.Primary.InitializationLatency + AdsManagerRig.Frame);
            Assert.Equal(1, rig.Primary.LoadCount(format));

            // Let the failure arrive, then let any new request succeed.
            rig.Run(behaviour.LoadLatency + AdsManagerRig.Frame);
            behaviour.FailEveryLoad = false;
            rig.Run(behaviour.LoadLatency + 2 * AdsManagerRig.Frame);
        }
        else
        {
            rig.Ready();
            // Set after Ready, so the advert loads normally and fails at the show. For Closed this
            // leaves the flag false.
            behaviour.FailToShow = trigger == Trigger.ShowFails;
            Show(rig, format);
            rig.Run(AdsManagerRig.Frame);
            if (trigger == Trigger.Closed)
            {
                // A banner has no close button. Its closed event comes when the user returns from
                // a press, while a full-screen advert is closed directly; both presses must be
                // accepted.
                Assert.True(format == AdFormat.Banner ? rig.Services.Screen.PressBanner() : rig.Services.Screen.PressClose());
            }

            // The click-away time matters for the banner, whose return is reported that long after
            // the press.
            rig.Run(behaviour.ClickAwaySeconds + AdsManagerRig.Frame);
        }

        // The first load is part of the count, so 2 means exactly one new request and 1 means
        // none.
        Assert.Equal(requestedAgain ? 2 : 1, rig.Primary.LoadCount(format));
    }

    /// <summary>
    /// Puts a loaded advert on the screen and, for the rewarded formats, runs five seconds so that
    /// the countdown ends and the close button accepts a press. A banner falls through without a
    /// case because it is already up once loaded.
    /// </summary>
    private static void Show(AdsManagerRig rig, AdFormat format)
    {
        AdsManager m = rig.Manager;
        switch (format)
        {
            case AdFormat.Interstitial:
                m.ShowInterstitialAd();
                break;
            case AdFormat.Rewarded:
                m.ShowRewardedAd();
                rig.Run(5);
                break;
            case AdFormat.RewardedInterstitial:
                m.ShowRewardedInterstitialAd();
                rig.Run(5);
                break;
        }
    }

    [Fact]
    public void Rewarded_show_before_any_advert_requests_one()
    {
        var rig = new AdsManagerRig();
        // The manager has started but initialization has not answered, so the loads counted below
        // come from the two show calls.
        rig.Run(AdsManagerRig.Frame);

        rig.Manager.ShowRewardedAd();
        rig.Manager.ShowRewardedInterstitialAd();

        Assert.Equal(1, rig.Primary.LoadCount(AdFormat.Rewarded));
        Assert.Equal(1, rig.Primary.LoadCount(AdFormat.RewardedInterstitial));
        Assert.Equal(0, rig.Primary.ShowCount(AdFormat.Rewarded));
    }

    [Fact]
    public void Destroying_the_interstitial_keeps_the_field_and_without_one_requests_one()
    {
        var rig = new AdsManagerRig();
        rig.Run(AdsManagerRig.Frame);
        // With no interstitial in the field, the destroy call requests one; the second call below
        // finds it and destroys it without asking for another.
        rig.Manager.DestroyInterstitialAd();
        Assert.Equal(1, rig.Primary.LoadCount(AdFormat.Interstitial));
        IInterstitialAd ad = rig.Manager.interstitialAd!;

        rig.Manager.DestroyInterstitialAd();

        // The field still holds the destroyed object, so a caller has to check its state and not
        // just test for null.
        Assert.Same(ad, rig.Manager.interstitialAd);
        Assert.True(ad.IsDestroyed);
        Assert.Equal(1, rig.Primary.LoadCount(AdFormat.Interstitial));
    }

    [Fact]
    public void Destroying_the_banner_clears_the_strip()
    {
        AdsManagerRig rig = new AdsManagerRig().Ready();

        rig.Manager.DestroyBannerAd();
        // A full minute, so that a late request for a new banner would show in the count.
        rig.Run(60);

        Assert.Null(rig.Services.Screen.Banner);
        Assert.Equal(1, rig.Primary.LoadCount(AdFormat.Banner));
    }

    [Fact]
    public void App_open_is_available_until_four_hours_after_its_load()
    {
        AdsManagerRig rig = new AdsManagerRig().Ready();
        AdsManager m = rig.Manager;
        Assert.True(m.IsAppOpenAdAvailable);

        // The load was answered during Ready's last second, so at 14340 s more its age is under
        // the 14400 s limit. The next 60 s carry it past. The engine is not stepped, so
        // availability is worked out from the clock when it is read.
        rig.Clock.Advance(4 * 3600 - 60);
        Assert.True(m.IsAppOpenAdAvailable);
        rig.Clock.Advance(60);
        Assert.False(m.IsAppOpenAdAvailable);

        int loads = rig.Primary.LoadCount(AdFormat.AppOpen);
        // An expired advert is not shown; the call asks for a fresh one instead, which the
        // following second lets arrive.
        m.ShowAppOpenAd();
        rig.Run(1);

        Assert.Equal(0, rig.Primary.ShowCount(AdFormat.AppOpen));
        Assert.Equal(loads + 1, rig.Primary.LoadCount(AdFormat.AppOpen));
        Assert.True(m.IsAppOpenAdAvailable);
    }

    [Fact]
    public void App_open_show_logs_and_dismissal_drops_whatever_the_field_holds()
    {
        AdsManagerRig rig = new AdsManagerRig().Ready();
        AdsManager m = rig.Manager;

        m.ShowAppOpenAd();
        Assert.True(m.isShowingAppOpenAd);
        Assert.False(m.IsAppOpenAdAvailable);
        // The successor is requested at the moment of the show, without waiting for the dismissal:
        // one load from initialization and one from here.
        Assert.Equal(2, rig.Primary.LoadCount(AdFormat.AppOpen));
        rig.Run(1);
        Assert.True(rig.Logged("Ads aaa"));
        Assert.Equal(AdFormat.AppOpen, rig.Services.Screen.FullScreen?.Format);

        // The successor requested with the show has loaded by now, and is the one dropped.
        rig.Services.Screen.PressClose();
        rig.Run(AdsManagerRig.Frame);

        Assert.True(rig.Logged("Ads bbb"));
        Assert.False(m.isShowingAppOpenAd);
        // Dismissal asks once more because it has just dropped the successor. Until this third
        // load is answered, nothing is available.
        Assert.Equal(3, rig.Primary.LoadCount(AdFormat.AppOpen));
        Assert.False(m.IsAppOpenAdAvailable);
        rig.Run(1);
        Assert.True(m.IsAppOpenAdAvailable);
    }

    [Fact]
    public void App_open_that_fails_to_show_is_cleared_and_requested_again()
    {
        AdsManagerRig rig = new AdsManagerRig().Ready();
        rig.Primary.Behaviour(AdFormat.AppOpen).FailToShow = true;
        // Set after Ready, so the first advert is loaded while later loads stay pending and cannot
        // fill the field before the checks.
        rig.Primary.Behaviour(AdFormat.AppOpen).NeverAnswer = true;

        rig.Manager.ShowAppOpenAd();
        rig.Run(AdsManagerRig.Frame);

        // A failed show writes the same line as a dismissal, but without the line that marks the
        // advert as presented.
        Assert.True(rig.Logged("Ads bbb"));
        Assert.False(rig.Logged("Ads aaa"));
        Assert.False(rig.Manager.isShowingAppOpenAd);
        Assert.False(rig.Manager.IsAppOpenAdAvailable);
        // One load at initialization, one with the show call and one after the failure.
        Assert.Equal(3, rig.Primary.LoadCount(AdFormat.AppOpen));
    }

    [Fact]
    public void App_state_changes_are_logged_and_never_show_an_app_open_advert()
    {
        AdsManagerRig rig = new AdsManagerRig().Ready();

        // The state starts as foreground, and a report that repeats the current state raises
        // nothing, so Background has to come first for both lines to be logged.
        rig.Primary.AppState.Report(AppState.Background);
        rig.Primary.AppState.Report(AppState.Foreground);
        rig.Run(1);

        Assert.True(rig.Logged("App State is Background"));
        Assert.True(rig.Logged("App State is Foreground"));
        // An app-open advert is ready after Ready, so the zero count is the manager's decision and
        // not a missing advert.
        Assert.Equal(0, rig.Primary.ShowCount(AdFormat.AppOpen));
        Assert.Null(rig.Services.Screen.FullScreen);
    }

    [Fact]
    public void Two_early_rewarded_interstitial_shows_start_two_loads_and_the_later_wins()
    {
        var rig = new AdsManagerRig();
        // Without an answer the manager makes none of its own first loads, which leaves just the
        // two asked for below.
        rig.Primary.InitializationNeverAnswers = true;
        rig.Run(AdsManagerRig.Frame);
        AdsManager m = rig.Manager;

        m.ShowRewardedInterstitialAd();
        rig.Run(0.2);
        m.ShowRewardedInterstitialAd();
        Assert.Equal(2, rig.Primary.LoadCount(AdFormat.RewardedInterstitial));
        Assert.Null(m.rewardedInterstitialAd);

        // The first load was asked at 0 s and is in by 0.5 s. The second was asked at 0.2 s and
        // replaces it by 0.7 s, so the field is read once between the two answers.
        rig.Run(0.3);
        IRewardedInterstitialAd? first = m.rewardedInterstitialAd;
        Assert.NotNull(first);
        rig.Run(0.2);

        Assert.NotNull(m.rewardedInterstitialAd);
        Assert.NotSame(first, m.rewardedInterstitialAd);
        Assert.Equal(0, rig.Primary.ShowCount(AdFormat.RewardedInterstitial));
    }

    [Theory]
    [InlineData(true, "Ad Inspector opened successfully.")]
    [InlineData(false, "ad Inspector failed to open with error: The network is not initialized.")]
    public void Inspector_report_is_logged(bool initialized, string line)
    {
        var rig = new AdsManagerRig();
        if (initialized)
        {
            rig.Ready();
        }
        else
        {
            // Runs the manager's start but stops short of initialization, which gives the error in
            // the second row.
            rig.Run(AdsManagerRig.Frame);
        }

        rig.Manager.OpenAdInspector();
        rig.Run(1);

        Assert.True(rig.Logged(line));
    }

    [Fact]
    public void Returning_to_the_menu_keeps_one_manager()
    {
        AdsManagerRig rig = new AdsManagerRig().Ready();
        AdsManager first = rig.Manager;
        int bannerLoads = rig.Primary.LoadCount(AdFormat.Banner);

        // Every return builds the menu again, and with it another manager object, so three
        // duplicates have to give way to the first.
        for (int visit = 0; visit < 3; visit++)
        {
            rig.Engine.Scenes.LoadNow(AdsManagerRig.Other);
            rig.Run(1);
            rig.Engine.Scenes.LoadNow(AdsManagerRig.Menu);
            rig.Run(2);
        }

        Assert.Equal(1, rig.Managers());
        Assert.Single(rig.Engine.Scene.Roots, r => r.SurvivesLoads);
        Assert.Same(first, AdsManager.InstanceIn(rig.Engine));
        // The menu was loaded four times in all, yet each network was initialized once, so the
        // duplicates did not get as far as starting either.
        Assert.Equal((1, 1), (rig.Primary.InitializeCalls, rig.Secondary.InitializeCalls));
        Assert.Equal(bannerLoads, rig.Primary.LoadCount(AdFormat.Banner));
        Assert.Equal(1, rig.LogCount("Initialization complete."));
        Assert.NotNull(rig.Services.Screen.Banner);
    }
}
