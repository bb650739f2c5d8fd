using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Scenes;
using Overtime.Platform.Testing;

namespace Overtime.Tests.Soak;

/// <summary>The soak's own leak check: growth is reported, a call that is merely about to run is not.</summary>
[Collection("Gates")]
public class SoakCheckTests
{
    [Theory]
    // From the second visit on, one call is pending when the settle ends: a state that changed once.
    [InlineData(2.5f, false, false)] // due half a second after the settle, like the sprint hint: on its way
    [InlineData(600f, false, false)] // due in ten minutes, but no more on the next visits: not a leak
    [InlineData(600f, true, true)] // one more call every visit: growth
    public void Only_what_rises_visit_after_visit_is_growth(float delay, bool more, bool growth)
    {
        int visits = 0;
        var engine = Engine(s =>
        {
            var c = s.CreateObject("Late").AddComponent<LateCall>();
            c.Delay = delay;
            c.Count = visits == 0 ? 0 : more ? visits : 1;
            visits++;
        });
        var report = new SoakRun(engine, ["A"], seed: 1).Run(simulatedSeconds: 20, secondsPerVisit: 1);

        Assert.True(report.Visits >= 4);
        Assert.Equal(growth, report.Growth.Count > 0);
    }

    [Fact]
    public void A_state_that_comes_and_goes_between_visits_is_not_growth()
    {
        // Objects 5, 6, 5, 6...: what a flag kept between scenes does.
        int visits = 0;
        var engine = Engine(s =>
        {
            for (int i = 0; i < 5 + (visits++ % 2); i++)
            {
                s.CreateObject("O" + i);
            }
        });
        var report = new SoakRun(engine, ["A"], seed: 1).Run(simulatedSeconds: 30, secondsPerVisit: 1);

        Assert.Empty(report.Growth);
    }

    [Fact]
    public void Keys_held_by_random_play_are_let_go_before_the_next_scene_settles()
    {
        var seen = new List<string>();
        var engine = Engine(s => s.CreateObject("Watch").AddComponent<SettleWatch>().Seen = seen);
        new SoakRun(engine, ["A"], seed: 3).Run(simulatedSeconds: 400, secondsPerVisit: 10);

        Assert.Empty(seen);
    }

    private static Engine Engine(Action<Scene> build)
    {
        var source = new DelegateSceneSource();
        source.Add("A", build);
        return new Engine(new SceneCatalogue(["A"]), source);
    }

    private sealed class LateCall : Component
    {
        public float Delay;
        public int Count;

        protected override void OnStart()
        {
            for (int i = 0; i < Count; i++)
            {
                CallLater("Done", Delay);
            }
        }

        private void Done()
        {
        }
    }

    /// <summary>Notes any key held or let go during the first two seconds after a load, when nobody plays.</summary>
    private sealed class SettleWatch : Component, IFrameHandler
    {
        public List<string> Seen = null!;
        private int _frames;

        public void OnFrame()
        {
            if (++_frames > 120)
            {
                return;
            }
            foreach (var key in Enum.GetValues<Key>())
            {
                if (Input.IsHeld(key) || Input.IsReleased(key))
                {
                    Seen.Add($"{key} on settle frame {_frames}");
                }
            }
        }
    }
}
