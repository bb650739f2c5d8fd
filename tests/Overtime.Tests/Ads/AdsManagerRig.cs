/*
 * Builds an engine with three scenes over simulated advert networks that share one hand-driven
 * clock, so a test decides when time passes. The constructor wires it all and loads the menu, Run
 * moves the clock and the engine forward frame by frame, and Ready runs far enough for the first
 * loads to be answered. Tests then act on Manager and read the networks, the screen or the log for
 * the outcome.
 */
using Overtime.Game.ads;
using Overtime.Platform.Ads;
using Overtime.Platform.Core;
using Overtime.Platform.Scenes;

namespace Overtime.Tests.Ads;

/// <summary>
/// An engine whose menu scene holds an advert manager, over simulated networks whose events
/// arrive on a worker thread, the way real client libraries deliver them.
/// </summary>
internal sealed class AdsManagerRig
{
    public const string Menu = "MainMenu";
    public const string Other = "SampleScene";
    public const string Bare = "Bare";
    public const float Frame = 0.05f;

    public AdsManagerRig(bool withManager = true, CallbackThread mode = CallbackThread.Worker)
    {
        Clock = new ManualLatencyScheduler(mode);
        // One object schedules the callbacks and tells the local time, so advert expiry moves with
        // the latencies.
        Services = AdServices.Simulated(Clock, Clock);
        var source = new DelegateSceneSource()
            .Add(Menu, scene =>
            {
                if (withManager)
                {
                    SceneObject obj = scene.CreateObject("Ads Object");
                    obj.AddComponent(new AdsManager
                    {
                        GameId = "5012345",
                        TestMode = true,
                        AndroidBannerId = "unit-banner",
                        AndroidinterId = "unit-inter",
                        AndroidRewardId = "unit-reward",
                        AndroidRewardInter = "unit-reward-inter",
                        AndroidOpenApp = "unit-open",
                    });
                }
            })
            .Add(Other, scene => scene.CreateObject("Counter"))
            .Add(Bare, _ => { });
        Engine = new Engine(new SceneCatalogue(new[] { Menu, Other, Bare }), source) { ThrowOnFault = true };
        // Set before the menu loads, because the manager starts the second network as it is
        // created.
        Engine.Ads = Services;
        Engine.Scenes.LoadNow(Menu);
    }

    public ManualLatencyScheduler Clock { get; }

    public AdServices Services { get; }

    public SimulatedPrimaryAdNetwork Primary => (SimulatedPrimaryAdNetwork)Services.Primary;

    public SimulatedSecondaryAdNetwork Secondary => (SimulatedSecondaryAdNetwork)Services.Secondary;

    public Engine Engine { get; }

    /// <summary>
    /// Null in a rig built without a manager, although the type does not say so.
    /// </summary>
    public AdsManager Manager => AdsManager.InstanceIn(Engine)!;

    /// <summary>Runs whole frames, the networks' clock and the engine's in step.</summary>
    public void Run(double seconds)
    {
        // Even zero seconds runs one frame; 0.12 s is 2.4 frames and rounds to two.
        int frames = Math.Max(1, (int)Math.Round(seconds / Frame));
        for (int i = 0; i < frames; i++)
        {
            // The clock goes first, so callbacks that fall due are posted in time for this frame
            // to drain them.
            Clock.Advance(Frame);
            Engine.Step(Frame);
        }
    }

    /// <summary>Starts the manager, lets both networks initialize and every first load answer.</summary>
    public AdsManagerRig Ready()
    {
        Run(Primary.InitializationLatency + 1.0);
        Assert.True(Manager.interstitialAd?.IsLoaded);
        return this;
    }

    public bool Logged(string line) => Engine.Log.Lines().Contains(line);

    public int LogCount(string line) => Engine.Log.Lines().Count(l => l == line);

    public int Managers()
    {
        var all = new List<AdsManager>();
        Engine.Scene.FindAll(all);
        return all.Count(m => !m.IsDestroyed);
    }
}
