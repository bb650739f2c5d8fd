/*
 * Exercises the shared Dialogue steps apart from any one conversation. Step counter, latch, done
 * flag and gate are locals passed by ref, so a test sets a state, makes one call and reads back
 * what changed. Panels come from a small started scene. The player's freeze is static state read
 * through StoryRig.SpeedM, 0 when frozen and 1 when free, so it has to be reset before each case.
 */
using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Story;

/// <summary>A component with a skip gate, for driving the shared steps on their own.</summary>
internal sealed class GateProbe : Component
{
    public bool Open;

    /// <summary>
    /// The test never calls this itself. ShowLine gets the probe as a component and the game code
    /// cannot know this type, so the delayed call has to find the method by its name.
    /// </summary>
    public void YouCanSkip() => Open = true;
}

/// <summary>
/// xUnit runs classes of one collection one after another, which keeps tests that share the static
/// gates and speed from disturbing each other.
/// </summary>
[Collection("Gates")]
public class DialogueTests
{
    /// <summary>
    /// xUnit creates a new instance for each case, so this also runs before each theory row.
    /// </summary>
    public DialogueTests() => StoryRig.ResetGates();

    /// <summary>
    /// Only Space together with an open gate moves the step: 3 becomes 4, and the latch and gate
    /// are both cleared for the next line. In the other rows all three keep their values.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Space_advances_a_step_only_with_the_gate_open(bool space, bool gateOpen, bool moves)
    {
        int subN = 3;
        bool latch = true;
        bool gate = gateOpen;

        bool moved = Dialogue.TryAdvance(space, ref subN, ref latch, ref gate);

        Assert.Equal(moves, moved);
        Assert.Equal(moves ? 4 : 3, subN);
        Assert.Equal(!moves, latch);
        Assert.Equal(gateOpen && !moves, gate);
    }

    /// <summary>
    /// The block belongs to step 3. At step 2 nothing happens, even with Space and an open gate. At
    /// step 3 with a clear latch the action is due, and the same Space does not also advance. With
    /// the latch set it advances to 4 only if Space and the gate agree. StepDue leaves the latch
    /// clear when it returns true, so the action itself has to set it.
    /// </summary>
    [Theory]
    [InlineData(2, true, true, true, false, 2, true, true)]
    [InlineData(3, false, true, true, true, 3, false, true)]
    [InlineData(3, true, false, true, false, 3, true, true)]
    [InlineData(3, true, true, false, false, 3, true, false)]
    [InlineData(3, true, true, true, false, 4, false, false)]
    public void A_step_block_runs_its_action_only_at_its_own_step_with_the_latch_clear_and_otherwise_tries_to_advance(
        int subN, bool latch, bool space, bool gate, bool due, int subAfter, bool latchAfter, bool gateAfter)
    {
        bool run = Dialogue.StepDue(3, space, ref subN, ref latch, ref gate);

        Assert.Equal(due, run);
        Assert.Equal(subAfter, subN);
        Assert.Equal(latchAfter, latch);
        Assert.Equal(gateAfter, gate);
    }

    [Fact]
    public void Starting_a_stepped_dialogue_hides_the_prompt_and_freezes_the_player_at_step_1_with_the_latch_clear()
    {
        var p = Panels.Build();
        int subN = 4;
        bool latch = true;

        Dialogue.StartSteps(p.E, ref subN, ref latch);

        Assert.False(p.E.ActiveSelf);
        Assert.Equal(1, subN);
        Assert.False(latch);
        Assert.Equal(0f, StoryRig.SpeedM);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_line_switches_the_panels_to_its_speaker_sets_the_done_flag_and_opens_the_gate_0_4_s_later(bool playerSpeaks)
    {
        GateProbe probe = null!;
        SceneObject subtitle = null!, playerPanel = null!, otherPanel = null!;
        Label label = null!;
        var rig = StoryRig.Create(r =>
        {
            probe = r.Add<GateProbe>("Probe");
            subtitle = r.Obj("Subtitle", active: false);
            // Both speaker panels start in the opposite of their expected state, so a call that
            // left either one alone would fail.
            playerPanel = r.Obj("Player", active: !playerSpeaks);
            otherPanel = r.Obj("Other", active: playerSpeaks);
            label = r.Label("Label");
        });
        rig.Step();
        bool done = false;

        Dialogue.ShowLine(probe, label, "hello", subtitle, playerPanel, otherPanel, playerSpeaks, ref done);

        Assert.Equal("hello", label.Text);
        Assert.True(subtitle.ActiveSelf);
        Assert.Equal(playerSpeaks, playerPanel.ActiveSelf);
        Assert.Equal(!playerSpeaks, otherPanel.ActiveSelf);
        Assert.True(done);
        Assert.Equal(["IsSpaming?"], rig.Lines);
        // The gate delay is 0.4 s: at 0.35 s it is still closed, and at 0.35 + 0.1 = 0.45 s it has
        // opened.
        rig.Seconds(0.35f);
        Assert.False(probe.Open);
        rig.Seconds(0.1f);
        Assert.True(probe.Open);
    }

    [Fact]
    public void Ending_a_conversation_with_its_latch_set_frees_the_player_and_hides_the_subtitle_at_step_0()
    {
        var p = Panels.Build();
        // Freezing first takes the speed to 0, so the 1 checked at the end can only come from the
        // call under test.
        Dialogue.FreezePlayer();
        int subN = 5;
        bool latch = false;

        Dialogue.EndSteps(p.Subtitle, ref subN, ref latch);

        Assert.Equal(0, subN);
        Assert.True(latch);
        Assert.False(p.Subtitle.ActiveSelf);
        Assert.Equal(1f, StoryRig.SpeedM);
    }

    /// <summary>
    /// The speed is still 0 afterwards, so this ending, unlike EndSteps, leaves it to the caller to
    /// free the player.
    /// </summary>
    [Fact]
    public void Ending_a_counter_conversation_hides_every_panel_sets_the_done_flag_and_leaves_the_gate_alone()
    {
        var p = Panels.Build();
        Dialogue.FreezePlayer();
        bool done = false;
        int subN = 11;

        Dialogue.EndStepsHidingPanels(p.Subtitle, p.Player, p.Other, ref done, ref subN);

        Assert.False(p.Subtitle.ActiveSelf);
        Assert.False(p.Player.ActiveSelf);
        Assert.False(p.Other.ActiveSelf);
        Assert.True(done);
        Assert.Equal(0, subN);
        Assert.Equal(0f, StoryRig.SpeedM);
    }

    [Fact]
    public void Closing_a_gated_line_frees_the_player_closes_the_gate_and_disarms_the_zone_with_its_prompt()
    {
        var p = Panels.Build();
        Dialogue.FreezePlayer();
        bool done = false, gate = true, inside = true;

        // The prompt and the inside flag go together here: the player has to re-enter the zone
        // before it can respond again.
        Dialogue.CloseGatedLine(p.Subtitle, p.E, ref done, ref gate, ref inside);

        Assert.False(p.Subtitle.ActiveSelf);
        Assert.False(p.E.ActiveSelf);
        Assert.True(done);
        Assert.False(gate);
        Assert.False(inside);
        Assert.Equal(1f, StoryRig.SpeedM);
    }

    [Fact]
    public void Closing_a_line_in_an_armed_zone_frees_the_player_and_leaves_the_prompt()
    {
        var p = Panels.Build();
        Dialogue.FreezePlayer();

        // Only the subtitle is passed in, so the zone's flag and prompt stay as they are and the
        // line can be opened again.
        Dialogue.CloseLine(p.Subtitle);

        Assert.False(p.Subtitle.ActiveSelf);
        Assert.True(p.E.ActiveSelf);
        Assert.Equal(1f, StoryRig.SpeedM);
    }

    [Fact]
    public void Closing_a_remark_frees_the_player_and_disarms_the_zone_but_leaves_the_prompt()
    {
        var p = Panels.Build();
        Dialogue.FreezePlayer();
        bool inside = true;

        Dialogue.CloseRemark(p.Subtitle, ref inside);

        Assert.False(p.Subtitle.ActiveSelf);
        Assert.True(p.E.ActiveSelf);
        Assert.False(inside);
        Assert.Equal(1f, StoryRig.SpeedM);
    }

    /// <summary>A subtitle, a prompt and both speaker panels, all active, in a started scene.</summary>
    private sealed class Panels
    {
        public SceneObject Subtitle = null!;
        public SceneObject E = null!;
        public SceneObject Player = null!;
        public SceneObject Other = null!;

        public static Panels Build()
        {
            var p = new Panels();
            // The callback fills the fields while the scene is being built, and the step after it
            // starts the scene. The rig is not returned, so tests using Panels cannot let time
            // pass.
            var rig = StoryRig.Create(r =>
            {
                p.Subtitle = r.Obj("Subtitle");
                p.E = r.Obj("E");
                p.Player = r.Obj("Player");
                p.Other = r.Obj("Other");
            });
            rig.Step();
            return p;
        }
    }
}
