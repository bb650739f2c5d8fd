/*
 * Pins down two timing rules of the engine: a call scheduled with no delay waits for the next
 * frame, and of several scene requests in one frame only the last valid one is loaded. Again and
 * Loader are small components that provoke these cases from inside a running scene. The tests put
 * them into scenes built by delegates, step the harness, and count runs or loads.
 */
using Overtime.Platform.Core;
using Overtime.Platform.Testing;

namespace Overtime.Tests.EngineRules;

public class EngineRuleTests
{
    /// <summary>Schedules itself again with no delay every time it runs; stops at a hundred so a broken limit fails rather than hangs.</summary>
    private sealed class Again : Component
    {
        public int Runs;

        protected override void OnStart() => CallLater(nameof(RunAgain), 0f);

        public void RunAgain()
        {
            Runs++;
            if (Runs < 100)
            {
                CallLater(nameof(RunAgain), 0f);
            }
        }
    }

    /// <summary>Asks for the scenes in its list, in order, in one frame.</summary>
    private sealed class Loader : Component, IFrameHandler
    {
        public string[] Requests = [];
        /// <summary>
        /// Limits a Loader to one batch of requests, made in its first frame rather than repeated
        /// in later ones.
        /// </summary>
        private bool _done;

        public void OnFrame()
        {
            if (_done)
            {
                return;
            }
            _done = true;
            foreach (var name in Requests)
            {
                Engine.Scenes.Load(name);
            }
        }
    }

    [Fact]
    public void A_delayed_call_that_schedules_itself_with_no_delay_runs_once_a_frame()
    {
        var game = new GameHarness(new DelegateSceneSource().Add("Room", s => s.CreateObject("Again").AddComponent<Again>()), "Room");
        game.Load("Room");
        var again = game.Get<Again>("Again");

        // Four frames must give exactly four runs. If a call rescheduled with no delay ran again
        // within the same frame, the first step alone would go up to the hundred.
        game.Step(4);

        Assert.Equal(4, again.Runs);
    }

    [Theory]
    [InlineData(new[] { "B", "C" }, "C")]
    [InlineData(new[] { "C", "B" }, "B")]
    [InlineData(new[] { "B", "C", "B" }, "B")]
    // A name outside the catalogue is refused and leaves the last good request standing.
    [InlineData(new[] { "B", "Nowhere" }, "B")]
    public void The_last_scene_request_of_a_frame_wins(string[] requests, string loaded)
    {
        var source = new DelegateSceneSource()
            .Add("A", s => s.CreateObject("Loader").AddComponent<Loader>().Requests = requests)
            .Add("B", _ => { })
            .Add("C", _ => { });
        var game = new GameHarness(source, "A", "B", "C");
        game.Load("A");
        // Taken after A has loaded, so the difference counts only loads caused by the requests; a
        // rise of one shows that earlier requests were dropped, not loaded and then replaced.
        int loads = game.Engine.Scenes.LoadCount;

        game.Step();

        Assert.Equal(loaded, game.Scene.Name);
        Assert.Equal(loads + 1, game.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void Two_components_asking_in_one_frame_load_the_later_ones_scene_once()
    {
        var source = new DelegateSceneSource()
            .Add("A", s =>
            {
                s.CreateObject("First").AddComponent<Loader>().Requests = ["B"];
                s.CreateObject("Second").AddComponent<Loader>().Requests = ["C"];
            })
            .Add("B", _ => { })
            .Add("C", _ => { });
        var game = new GameHarness(source, "A", "B", "C");
        game.Load("A");
        int loads = game.Engine.Scenes.LoadCount;

        // Both components ask within this one step, so the rule holds across objects too: Second's
        // request replaces First's, and B is not loaded on the way to C.
        game.Step();

        Assert.Equal("C", game.Scene.Name);
        Assert.Equal(loads + 1, game.Engine.Scenes.LoadCount);
    }
}
