/*
 * Tests the simulated first network directly, without the manager or an engine. A test creates or
 * loads an advert through AdTestRig, advances the rig's clock to let answers and events arrive,
 * and compares the recorded event names with an exact expected list. Events travel through the
 * clock, so even those due at once need an Advance(0) before they can be seen, while screen and
 * advert state can change immediately. Faults are set on the behaviour of a format before the step
 * they should affect.
 */
using Overtime.Platform.Ads;

namespace Overtime.Tests.Ads;

public class PrimaryNetworkTests
{
    [Fact]
    public void Initialization_completes_after_its_latency_on_the_network_thread()
    {
        var rig = new AdTestRig(CallbackThread.Worker);
        int calledOn = 0;
        rig.Primary.InitializationLatency = 1.5;

        rig.Primary.Initialize(_ => calledOn = Environment.CurrentManagedThreadId);
        rig.Clock.Advance(1.4);
        Assert.False(rig.Primary.IsInitialized);
        // Reaches 1.5 s in all, exactly the latency, so an answer is due at its latency and not
        // after it.
        rig.Clock.Advance(0.1);

        Assert.True(rig.Primary.IsInitialized);
        Assert.NotEqual(0, calledOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, calledOn);
    }

    [Fact]
    public void Initialization_that_never_answers_never_calls_back()
    {
        var rig = new AdTestRig();
        rig.Primary.InitializationNeverAnswers = true;
        bool called = false;

        rig.Primary.Initialize(_ => called = true);
        // An hour stands in for forever; the call is still counted although no answer comes.
        rig.Clock.Advance(3600);

        Assert.False(called);
        Assert.False(rig.Primary.IsInitialized);
        Assert.Equal(1, rig.Primary.InitializeCalls);
    }

    [Fact]
    public void Load_is_answered_after_its_latency_and_records_its_request()
    {
        var rig = new AdTestRig();
        rig.Primary.Behaviour(AdFormat.Interstitial).LoadLatency = 2;
        IInterstitialAd ad = rig.Primary.CreateInterstitial("unit-inter");
        rig.Watch(ad);

        ad.Load(AdTestRig.Request());
        rig.Clock.Advance(1.9);
        Assert.False(ad.IsLoaded);
        Assert.Empty(rig.Events);
        rig.Clock.Advance(0.1);

        Assert.True(ad.IsLoaded);
        Assert.True(ad.CanShow);
        Assert.Equal(new[] { "loaded" }, rig.Events);
        AdLoadRecord record = Assert.Single(rig.Primary.Loads);
        // The recorded time is when the load was asked for, 0, and not the 2 s at which it was
        // answered.
        Assert.Equal((0.0, AdFormat.Interstitial, "unit-inter"), (record.Time, record.Format, record.UnitId));
        Assert.Equal(new[] { "late-night-burger" }, record.Keywords);
    }

    /// <summary>
    /// Pairs a fault with the events it should cause. A fill rate of zero gives NoFill, a silent
    /// network gives an empty list, and duplicated events repeat whichever answer the load had,
    /// success or failure.
    /// </summary>
    public static TheoryData<Action<AdBehaviour>, string[]> LoadFaults => new()
    {
        { b => b.FailEveryLoad = true, new[] { "load failed: NetworkError" } },
        { b => b.FillRate = 0, new[] { "load failed: NoFill" } },
        { b => b.NeverAnswer = true, Array.Empty<string>() },
        { b => b.DuplicateEvents = true, new[] { "loaded", "loaded" } },
        { b => { b.FailEveryLoad = true; b.DuplicateEvents = true; }, new[] { "load failed: NetworkError", "load failed: NetworkError" } },
    };

    [Theory]
    [MemberData(nameof(LoadFaults))]
    public void Load_faults_show_as_their_events(Action<AdBehaviour> fault, string[] expected)
    {
        var rig = new AdTestRig();
        rig.Primary.ConfigureAll(fault);
        IRewardedAd ad = rig.Primary.CreateRewarded("unit-reward");
        rig.Watch(ad);

        ad.Load(AdTestRig.Request());
        rig.Clock.Advance(3600);

        Assert.Equal(expected, rig.Events);
        // Loaded state follows from the expected events, so a duplicated success still counts as
        // loaded and the silent case does not.
        Assert.Equal(expected.Contains("loaded"), ad.IsLoaded);
        // The network does not try again by itself; repeating a failed load is left to the caller.
        Assert.Equal(1, rig.Primary.LoadCount(AdFormat.Rewarded));
    }

    [Fact]
    public void Late_events_arrive_after_their_delay()
    {
        var rig = new AdTestRig();
        rig.Primary.Behaviour(AdFormat.Interstitial).EventDelay = 10;
        IInterstitialAd ad = rig.Primary.CreateInterstitial("unit-inter");
        rig.Watch(ad);

        ad.Load(AdTestRig.Request());
        rig.Clock.Advance(0.5);

        // The advert is ready before its listeners hear of it.
        Assert.True(ad.IsLoaded);
        Assert.Empty(rig.Events);
        // The event delay is added after the load latency, so 0.5 s brings the advert and 10 s
        // more bring the news of it.
        rig.Clock.Advance(10);
        Assert.Equal(new[] { "loaded" }, rig.Events);
    }

    [Fact]
    public void Fill_rate_is_drawn_from_the_seed_so_runs_repeat()
    {
        // Builds a fresh network for the given seed and writes one character per load, so two runs
        // can be compared as strings.
        static string Outcomes(int seed)
        {
            var clock = new ManualLatencyScheduler();
            var network = new SimulatedPrimaryAdNetwork(clock, new AdScreen(clock), seed);
            network.Behaviour(AdFormat.Banner).FillRate = 0.5;
            var outcomes = new System.Text.StringBuilder();
            IBannerAd banner = network.CreateBanner("unit-banner", AdSize.Banner, AdPosition.Top);
            banner.Loaded += () => outcomes.Append('+');
            banner.LoadFailed += _ => outcomes.Append('-');
            for (int i = 0; i < 200; i++)
            {
                banner.Load(new AdRequest());
                // Each load is answered before the next is asked. Overlapping loads would
                // supersede one another and leave fewer than 200 characters.
                clock.Advance(1);
            }

            return outcomes.ToString();
        }

        string first = Outcomes(7);
        Assert.Equal(200, first.Length);
        // About 100 fills are expected from 200 draws at 0.5. The bounds are wide, and the seed is
        // fixed, so the result does not vary between runs.
        Assert.InRange(first.Count(c => c == '+'), 60, 140);
        Assert.Equal(first, Outcomes(7));
        Assert.NotEqual(first, Outcomes(8));
    }

    [Fact]
    public void A_later_load_supersedes_one_still_in_flight()
    {
        var rig = new AdTestRig();
        IInterstitialAd ad = rig.Primary.CreateInterstitial("unit-inter");
        rig.Watch(ad);

        ad.Load(AdTestRig.Request());
        rig.Clock.Advance(0.3);
        ad.Load(AdTestRig.Request());
        // At 0.6 s the first load's answer would have been due, but it was dropped when the second
        // was asked at 0.3 s. The second arrives by 0.9 s, giving one event for two recorded
        // loads.
        rig.Clock.Advance(0.3);
        Assert.False(ad.IsLoaded);
        rig.Clock.Advance(0.3);

        Assert.Equal(new[] { "loaded" }, rig.Events);
        Assert.Equal(2, rig.Primary.LoadCount(AdFormat.Interstitial));
    }

    [Fact]
    public void Interstitial_show_raises_its_events_in_order_and_leaves_on_close()
    {
        var rig = new AdTestRig();
        IInterstitialAd ad = rig.Loaded(rig.Primary.CreateInterstitial("unit-inter"));

        ad.Show();
        // Showing uses the advert up at once, before any event has been delivered.
        Assert.False(ad.IsLoaded);
        FullScreenAdView? view = rig.Screen.FullScreen;
        Assert.NotNull(view);
        Assert.Equal((AdFormat.Interstitial, "unit-inter", "Test advert"), (view.Format, view.UnitId, view.Label));
        // An interstitial can be closed from the start, unlike the rewarded advert, which makes
        // the user wait.
        Assert.True(view.IsCloseButtonShown(rig.Screen.Now));
        // Delivers the events that are due now without moving time on.
        rig.Clock.Advance(0);
        Assert.True(rig.Screen.PressFullScreen());
        Assert.True(rig.Screen.PressClose());
        rig.Clock.Advance(0);

        Assert.Null(rig.Screen.FullScreen);
        Assert.Equal(new[] { "opened", "impression", "paid 1500", "clicked", "closed" }, rig.Events);
        Assert.False(ad.CanShow);
    }

    [Fact]
    public void Rewarded_countdown_holds_the_close_button_and_grants_the_reward()
    {
        var rig = new AdTestRig();
        IRewardedAd ad = rig.Loaded(rig.Primary.CreateRewarded("unit-reward"));

        ad.Show();
        rig.Clock.Advance(2);
        FullScreenAdView view = rig.Screen.FullScreen!;
        Assert.True(view.IsRewarded);
        // Of a five-second countdown two seconds have passed, leaving 3. Until it reaches 0 the
        // screen refuses the close press.
        Assert.Equal(3, view.CountdownSeconds(rig.Screen.Now));
        Assert.False(rig.Screen.PressClose());
        rig.Clock.Advance(3);
        Assert.Equal(0, view.CountdownSeconds(rig.Screen.Now));
        Assert.True(rig.Screen.PressClose());
        rig.Clock.Advance(0);

        // The reward comes before the close, so a listener can grant it without waiting for the
        // advert to leave.
        Assert.Equal(new[] { "opened", "impression", "paid 1500", "reward coins", "closed" }, rig.Events);
    }

    /// <summary>
    /// Situations in which Show must fail, each with its own error code; the test below turns the
    /// name into steps.
    /// </summary>
    public static TheoryData<string, string> ShowFaults => new()
    {
        { "not loaded", "show failed: NotReady" },
        { "fail to show", "show failed: InternalError" },
        { "shown before", "show failed: AlreadyUsed" },
        { "screen taken", "show failed: AlreadyShowing" },
        { "expired", "show failed: Expired" },
    };

    [Theory]
    [MemberData(nameof(ShowFaults))]
    public void Show_faults_raise_show_failed_and_take_no_screen(string situation, string expected)
    {
        var rig = new AdTestRig();
        // One hour, so that the expired case can reach the limit exactly.
        rig.Primary.Behaviour(AdFormat.Interstitial).Lifetime = 3600;
        IInterstitialAd ad = rig.Primary.CreateInterstitial("unit-inter");
        FullScreenAdView? before = null;
        switch (situation)
        {
            case "not loaded":
                rig.Watch(ad);
                // The clock is not advanced after this, so the load is still in flight when Show
                // is called.
                ad.Load(AdTestRig.Request());
                break;
            case "fail to show":
                rig.Loaded(ad);
                rig.Primary.Behaviour(AdFormat.Interstitial).FailToShow = true;
                break;
            case "shown before":
                rig.Loaded(ad).Show();
                rig.Screen.PressClose();
                rig.Clock.Advance(0);
                // Removes the events of the first, successful show, leaving the second show's
                // failure as the sole entry.
                rig.ClearEvents();
                break;
            case "screen taken":
                rig.Loaded(rig.Primary.CreateRewarded("unit-reward")).Show();
                // Remembered so the test can prove that the failed show did not replace the advert
                // already up.
                before = rig.Screen.FullScreen;
                rig.Loaded(ad);
                break;
            case "expired":
                rig.Loaded(ad);
                rig.Clock.Advance(3600);
                Assert.False(ad.CanShow);
                break;
        }

        ad.Show();
        rig.Clock.Advance(0);

        Assert.Equal(new[] { expected }, rig.Events);
        // In the other situations the remembered view is null, so the same line checks that the
        // screen stayed empty.
        Assert.Same(before, rig.Screen.FullScreen);
    }

    [Fact]
    public void Destroyed_adverts_go_quiet()
    {
        var rig = new AdTestRig();
        IInterstitialAd loading = rig.Primary.CreateInterstitial("unit-a");
        rig.Watch(loading);
        loading.Load(AdTestRig.Request());
        // Destroyed with its load still in flight; the answer must not reach the listeners
        // afterwards.
        loading.Destroy();
        IRewardedAd showing = rig.Loaded(rig.Primary.CreateRewarded("unit-b"));
        showing.Show();
        // Destroyed before the clock moves, so even the opened event already on its way is
        // dropped, and the view leaves the screen.
        showing.Destroy();

        rig.Clock.Advance(60);

        Assert.Empty(rig.Events);
        Assert.Null(rig.Screen.FullScreen);
        Assert.True(loading.IsDestroyed);
        Assert.False(loading.IsLoaded);
    }

    [Fact]
    public void Banner_takes_the_top_strip_once_loaded_and_reports_a_click_and_return()
    {
        var rig = new AdTestRig();
        IBannerAd banner = rig.Primary.CreateBanner("unit-banner", AdSize.Banner, AdPosition.Top);
        rig.Watch(banner);

        banner.Load(AdTestRig.Request());
        // Asking for a banner does not reserve the strip; it is taken when the load is answered.
        Assert.Null(rig.Screen.Banner);
        rig.Clock.Advance(0.5);
        BannerView? strip = rig.Screen.Banner;
        Assert.NotNull(strip);
        Assert.Equal((AdPosition.Top, 320, 50, "Test advert"), (strip.Position, strip.Size.Width, strip.Size.Height, strip.Label));
        Assert.True(rig.Screen.PressBanner());
        rig.Clock.Advance(0);
        Assert.Equal(new[] { "loaded", "impression", "paid 1500", "clicked", "opening" }, rig.Events);
        // The closed event stands for the user coming back, a second after the press took them
        // away.
        rig.Clock.Advance(1);
        Assert.Equal("closed", rig.Events[^1]);

        banner.Destroy();
        // No advance is needed: destroying clears the strip at once, and a press on the empty
        // strip reports false.
        Assert.Null(rig.Screen.Banner);
        Assert.False(rig.Screen.PressBanner());
    }

    [Fact]
    public void Banner_load_failure_leaves_the_strip_empty()
    {
        var rig = new AdTestRig();
        rig.Primary.Behaviour(AdFormat.Banner).FailEveryLoad = true;
        IBannerAd banner = rig.Primary.CreateBanner("unit-banner", AdSize.Banner, AdPosition.Top);
        rig.Watch(banner);

        banner.Load(AdTestRig.Request());
        rig.Clock.Advance(1);

        Assert.Equal(new[] { "load failed: NetworkError" }, rig.Events);
        Assert.Null(rig.Screen.Banner);
    }

    [Fact]
    public void Rewarded_interstitial_loads_through_its_callback_and_rewards_through_the_show()
    {
        var rig = new AdTestRig();
        (IRewardedInterstitialAd? ad, AdError? error) = rig.LoadVia<IRewardedInterstitialAd>(
            cb => rig.Primary.LoadRewardedInterstitial("unit-ri", AdTestRig.Request(), cb), AdFormat.RewardedInterstitial);
        Assert.Null(error);
        Assert.NotNull(ad);
        Assert.True(ad.CanShow);

        // The reward goes to the callback given to Show, so the list has the callback's note where
        // a rewarded advert would have its reward event.
        ad.Show(r => rig.Note("callback " + r.Amount));
        rig.Clock.Advance(5);
        rig.Screen.PressClose();
        rig.Clock.Advance(0);

        Assert.Equal(new[] { "opened", "impression", "paid 1500", "callback 10", "closed" }, rig.Events);
        Assert.Equal(AdFormat.RewardedInterstitial, rig.Primary.Loads[0].Format);
    }

    /// <summary>
    /// Both formats are loaded through the common full-screen type, so the lambdas pass the
    /// specific advert on to a shared callback and one set of checks serves both.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.RewardedInterstitial)]
    [InlineData(AdFormat.AppOpen)]
    public void Callback_loads_report_their_error_without_an_advert(AdFormat format)
    {
        var rig = new AdTestRig();
        // With no fill at all the outcome does not depend on the random draw.
        rig.Primary.Behaviour(format).FillRate = 0;
        (IFullScreenAd? ad, AdError? error) = format == AdFormat.AppOpen
            ? rig.LoadVia<IFullScreenAd>(cb => rig.Primary.LoadAppOpen("unit", ScreenOrientation.Portrait, AdTestRig.Request(), (a, e) => cb(a, e)), format)
            : rig.LoadVia<IFullScreenAd>(cb => rig.Primary.LoadRewardedInterstitial("unit", AdTestRig.Request(), (a, e) => cb(a, e)), format);

        Assert.Null(ad);
        Assert.Equal(AdErrorCode.NoFill, error?.Code);
    }

    [Fact]
    public void App_open_shows_until_dismissed_and_expires_after_four_hours()
    {
        var rig = new AdTestRig();
        (IAppOpenAd? first, _) = rig.LoadVia<IAppOpenAd>(
            cb => rig.Primary.LoadAppOpen("unit-open", ScreenOrientation.Portrait, AdTestRig.Request(), cb), AdFormat.AppOpen);
        first!.Show();
        rig.Clock.Advance(0);
        Assert.Equal(AdFormat.AppOpen, rig.Screen.FullScreen?.Format);
        rig.Screen.PressClose();
        rig.Clock.Advance(0);
        Assert.Equal(new[] { "opened", "impression", "paid 1500", "closed" }, rig.Events);

        (IAppOpenAd? second, _) = rig.LoadVia<IAppOpenAd>(
            cb => rig.Primary.LoadAppOpen("unit-open", ScreenOrientation.Portrait, AdTestRig.Request(), cb), AdFormat.AppOpen);
        // At 14399 s the advert can still be shown and at 14400 s it cannot, so the limit itself
        // counts as expired.
        rig.Clock.Advance(4 * 3600 - 1);
        Assert.True(second!.CanShow);
        rig.Clock.Advance(1);
        Assert.False(second.CanShow);
    }

    /// <summary>
    /// An expected null means the inspector opened. A configuration without the simulator's own
    /// device id and no configuration at all are refused alike, and a listed device is still
    /// refused before initialization.
    /// </summary>
    public static TheoryData<bool, string[]?, AdErrorCode?> InspectorCases => new()
    {
        { true, new[] { SimulatedPrimaryAdNetwork.SimulatorDeviceId, "0123456789ABCDEF0123456789ABCDEF" }, null },
        { true, new[] { "0123456789ABCDEF0123456789ABCDEF" }, AdErrorCode.InvalidRequest },
        { true, null, AdErrorCode.InvalidRequest },
        { false, new[] { SimulatedPrimaryAdNetwork.SimulatorDeviceId }, AdErrorCode.NotInitialized },
    };

    [Theory]
    [MemberData(nameof(InspectorCases))]
    public void Inspector_opens_only_on_an_initialized_test_device(bool initialized, string[]? testDevices, AdErrorCode? expected)
    {
        var rig = new AdTestRig();
        if (testDevices is not null)
        {
            rig.Primary.RequestConfiguration = new RequestConfiguration(ChildDirectedTreatment.Unspecified, testDevices);
        }

        if (initialized)
        {
            rig.Primary.Initialize(_ => { });
            rig.Clock.Advance(rig.Primary.InitializationLatency);
        }

        // Success is reported with a null error, so the calls are counted to tell it apart from no
        // report at all.
        int reports = 0;
        AdError? reported = null;
        rig.Primary.OpenAdInspector(e =>
        {
            reports++;
            reported = e;
        });
        rig.Clock.Advance(1);

        Assert.Equal(1, reports);
        Assert.Equal(expected, reported?.Code);
    }
}
