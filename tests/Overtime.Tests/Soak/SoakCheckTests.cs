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
    // From the second visit on, one call is pending when the settle ends.
    [InlineData(2.5f, false)] // due half a second after the settle, like the sprint hint: on its way, not growth
    [InlineData(600f, true)] // due in ten minutes: left behind, growth
    public void A_call_about_to_run_is_not_growth_but_one_left_behind_is(float delay, bool growth)
    {
        int visits = 0;
        var engine = Engine(s =>
        {
            var c = s.CreateObject("Late").AddComponent<LateCall>();
            c.Delay = visits++ > 0 ? delay : -1f;
        });
        var report = new SoakRun(engine, ["A"], seed: 1).Run(simulatedSeconds: 20, secondsPerVisit: 1);

        Assert.True(report.Visits >= 2);
        Assert.Equal(growth, report.Growth.Count > 0);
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
        public float Delay = -1f;

        protected override void OnStart()
        {
            if (Delay >= 0f)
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
