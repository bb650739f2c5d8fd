/*
 * Checks how an animator chooses and changes its state, and how parameters, speed and time scale
 * affect it. Most tests load the Character controller through AnimFixture.Rig, set bool parameters
 * and step the engine. Setting a parameter changes nothing by itself: the next step takes a
 * matching transition and then advances the new state's clip by that frame. Play and enabling the
 * object again, by contrast, change the state at once. The last tests use a bare clip or nothing
 * at all instead of a controller.
 */
using Overtime.Platform.Animation;
using static Overtime.Tests.Animation.AnimFixture;

namespace Overtime.Tests.Animation;

public class AnimatorStateTests
{
    /// <summary>
    /// Builds a transition with one bool condition and no exit time, so it can be taken as soon as
    /// the condition holds.
    /// </summary>
    private static AnimatorTransition When(string from, string to, string parameter, bool value) => new()
    {
        From = from,
        To = to,
        Conditions = { new AnimatorCondition { Parameter = parameter, Value = value } },
    };

    /// <summary>Idle and Walk on "Walk"; any state to Scared on "Shake"; Hit plays once on "Hit" and returns.</summary>
    private static AnimatorController Character() => new()
    {
        Parameters = { new AnimatorParameter { Name = "Walk" }, new AnimatorParameter { Name = "Shake" } },
        States =
        {
            new AnimatorState { Name = "Walk", Clip = Clip(1f, loop: true) },
            new AnimatorState { Name = "Idle", Clip = Clip(1f, loop: true) },
            new AnimatorState { Name = "Scared", Clip = Clip(0.25f, loop: true) },
            new AnimatorState { Name = "Hit", Clip = Clip(0.5f, loop: false, (0.5f, "Bang")) },
        },
        Transitions =
        {
            When("Idle", "Walk", "Walk", true),
            When("Walk", "Idle", "Walk", false),
            When("*", "Scared", "Shake", true),
            When("Scared", "Idle", "Shake", false),
            When("Idle", "Hit", "Hit", true),
            new AnimatorTransition { From = "Hit", To = "Idle", HasExitTime = true, ExitTime = 1f },
        },
        DefaultState = "Idle",
    };

    [Fact]
    public void Bool_parameters_switch_states_back_and_forth()
    {
        var (engine, animator, _) = Rig(a => a.Controller = Character());
        engine.Step(Frame);
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetBool("Walk", true);
        Assert.True(animator.GetBool("Walk"));
        engine.Step(Frame);
        Assert.Equal("Walk", animator.CurrentState);
        // The transition is taken before the clip advances, so Walk has already played one frame:
        // 0.125 of its 1 s.
        Assert.Equal(0.125f, animator.NormalizedTime);

        animator.SetBool("Walk", false);
        engine.Step(Frame);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void An_any_state_transition_enters_once_and_loops_while_its_condition_holds()
    {
        var (engine, animator, _) = Rig(a => a.Controller = Character());
        animator.SetBool("Walk", true);
        Steps(engine, 2);

        animator.SetBool("Shake", true);
        // The first of the nine frames enters Scared and also plays it, which gives 9 × 0.125 /
        // 0.25 = 4.5 loops. If the any-state transition could re-enter its own target, the value
        // would stay at 0.5.
        Steps(engine, 9);

        Assert.Equal("Scared", animator.CurrentState);
        // Nine frames of an eighth in a quarter-second loop: not restarted each frame.
        Assert.Equal(4.5f, animator.NormalizedTime);

        animator.SetBool("Shake", false);
        // One transition is taken per step. Walk's condition already holds here, but the animator
        // still spends this frame in Idle.
        engine.Step(Frame);
        Assert.Equal("Idle", animator.CurrentState);
        // Walk is still set: Idle hands over to Walk in the next frame.
        engine.Step(Frame);
        Assert.Equal("Walk", animator.CurrentState);
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_clip_to_finish()
    {
        var (engine, animator, log) = Rig(a => a.Controller = Character());
        animator.SetBool("Hit", true);
        engine.Step(Frame);
        Assert.Equal("Hit", animator.CurrentState);
        // The parameter is released at once; the blow still plays to its end.
        animator.SetBool("Hit", false);

        // With the entering frame these make four, or 0.5 s, which is the whole clip. The end
        // event fires in frame 4, but the exit is tested before the head advances, so the state
        // changes one step later.
        Steps(engine, 3);
        Assert.Equal("Hit", animator.CurrentState);
        Assert.Equal(1f, animator.NormalizedTime);
        Assert.Equal(["Bang@4"], log.Calls);

        engine.Step(Frame);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void Parameters_tested_by_transitions_exist_without_being_declared()
    {
        var (engine, animator, _) = Rig(a => a.Controller = Character());

        // A transition's condition is enough to make a parameter known; it starts out false.
        Assert.True(animator.HasParameter("Hit"));
        Assert.False(animator.GetBool("Hit"));
        engine.Step(Frame);
        Assert.DoesNotContain(engine.Log.Lines(), l => l.StartsWith("warning:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_parameter_warns_once_and_keeps_its_value()
    {
        var (engine, animator, _) = Rig(a => a.Controller = Character());

        // Names are case-sensitive, so "walk" is not "Walk". The value is stored and can be read
        // back, but no transition tests it and the state stays Idle.
        animator.SetBool("walk", true);
        animator.SetBool("walk", true);

        Assert.True(animator.GetBool("walk"));
        Assert.False(animator.HasParameter("walk"));
        Assert.Single(engine.Log.Lines(), l => l.Contains("no parameter 'walk'", StringComparison.Ordinal));
        engine.Step(Frame);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void Declared_defaults_apply_and_the_first_state_is_the_default_when_none_is_named()
    {
        var controller = Character();
        controller.DefaultState = "";
        // Index 0 is "Walk". With its default true, the transition from Walk to Idle does not
        // apply and the animator stays in Walk.
        controller.Parameters[0].Default = true;
        var (engine, animator, _) = Rig(a => a.Controller = controller);

        // Holds before any step, so the starting state is already entered when the scene has
        // loaded.
        Assert.Equal("Walk", animator.CurrentState);
        Assert.True(animator.GetBool("Walk"));
        engine.Step(Frame);
        Assert.Equal("Walk", animator.CurrentState);
    }

    [Fact]
    public void Play_switches_at_once_and_an_unknown_state_is_refused()
    {
        var (engine, animator, _) = Rig(a => a.Controller = Character());
        Steps(engine, 3);

        animator.Play("Scared");
        Assert.Equal("Scared", animator.CurrentState);
        // No step has run since Play, so the new clip is still at its start.
        Assert.Equal(0f, animator.NormalizedTime);

        animator.Play("Dance");
        // A refused name leaves the current state as it was.
        Assert.Equal("Scared", animator.CurrentState);
        Assert.Contains(engine.Log.Lines(), l => l.Contains("no state 'Dance'", StringComparison.Ordinal));
    }

    [Fact]
    public void Enabling_the_object_again_starts_from_the_default_state_with_the_parameters_kept()
    {
        var (engine, animator, _) = Rig(a => a.Controller = Character());
        animator.SetBool("Walk", true);
        Steps(engine, 3);
        Assert.Equal("Walk", animator.CurrentState);

        animator.Owner.SetActive(false);
        Steps(engine, 2);
        animator.Owner.SetActive(true);

        // The reset is visible without a step. The kept parameter then leads back to Walk in the
        // next one.
        Assert.Equal("Idle", animator.CurrentState);
        Assert.True(animator.GetBool("Walk"));
        engine.Step(Frame);
        Assert.Equal("Walk", animator.CurrentState);
    }

    [Theory]
    [InlineData(2f, 1f, false, 2)]
    [InlineData(0.5f, 1f, false, 8)]
    [InlineData(1f, 0f, false, -1)]
    [InlineData(1f, 0f, true, 4)]
    [InlineData(0f, 1f, false, -1)]
    public void Speed_and_time_scale_move_the_play_head(float speed, float timeScale, bool unscaled, int frame)
    {
        // The event sits at 0.5 s of clip time. Speed 2 gets there after 0.25 s, in frame 2; speed
        // 0.5 needs 1 s, so frame 8. A time scale of 0 stops the head unless the animator uses
        // unscaled time. A frame of -1 means the event must not fire.
        var (engine, _, log) = Rig(a =>
        {
            a.Clip = Clip(1f, loop: false, (0.5f, "Step"));
            a.Speed = speed;
            a.UnscaledTime = unscaled;
        });
        engine.Time.TimeScale = timeScale;

        // Ten frames, or 1.25 s, leave room for the slowest case, which fires in frame 8.
        Steps(engine, 10);

        Assert.Equal(frame < 0 ? [] : new[] { "Step@" + frame }, log.Calls);
    }

    [Fact]
    public void A_clip_without_a_controller_plays_in_a_default_state()
    {
        var (engine, animator, log) = Rig(a => a.Clip = Clip(0.5f, loop: true, (0.25f, "Step")));

        Steps(engine, 6);

        Assert.Equal("Default", animator.CurrentState);
        // Six frames are 0.75 s, one and a half loops of 0.5 s. The event is passed at 0.25 and
        // 0.75 s, hence two calls.
        Assert.Equal(1.5f, animator.NormalizedTime);
        Assert.Equal(2, log.Count("Step"));
    }

    [Fact]
    public void An_animator_without_states_keeps_parameters_and_does_nothing()
    {
        // The set-up adds neither clip nor controller, so stepping must cope with there being no
        // state to play.
        var (engine, animator, _) = Rig(_ => { });

        animator.SetBool("Open", true);
        Steps(engine, 3);

        Assert.Equal("", animator.CurrentState);
        Assert.True(animator.GetBool("Open"));
    }
}
