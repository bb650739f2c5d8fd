/*
 * Tests the zones where E brings up a single remark and Space closes it, and the fish that speaks
 * without a key. Remark.Create builds any zone from its Type by reflection, so one theory can run
 * over several zone classes that share no base with these fields. Tests then enter, press keys and
 * leave through the rig. IsInside is the zone's armed flag: E works only while it is set, and
 * closing the line clears it. The player's speed is static, so it is reset before each case.
 */
using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Story;

/// <summary>One remark zone in a scene of its own, its fields filled by name as the scene data fills them.</summary>
internal sealed class Remark
{
    public StoryRig Rig = null!;
    public Component Zone = null!;
    public SceneObject E = null!;
    public SceneObject Subtitle = null!;
    public SceneObject PlayerPanel = null!;
    public SceneObject TalbotPanel = null!;
    public Label Speaker = null!;

    /// <summary>
    /// The cast throws if a zone type does not handle triggers, so such a type fails at its first
    /// entry.
    /// </summary>
    public ITriggerHandler Handler => (ITriggerHandler)Zone;

    /// <summary>
    /// Looks the field up on each read, so the value is current. It has to be a public field of
    /// that exact name; otherwise the lookup gives null and the read throws.
    /// </summary>
    public bool IsInside => (bool)Zone.GetType().GetField("IsInside")!.GetValue(Zone)!;

    public static Remark Create(Type type)
    {
        var r = new Remark();
        r.Rig = StoryRig.Create(rig =>
        {
            // The type is known only at run time, so it needs a public constructor without
            // parameters.
            r.Zone = (Component)Activator.CreateInstance(type)!;
            rig.Obj(type.Name).AddComponent(r.Zone);
            r.E = rig.Obj("E", active: false);
            r.Subtitle = rig.Obj("Subtitle", active: false);
            // The player's panel starts hidden and Talbot's visible. A zone where the player
            // speaks therefore has to switch both, while PlayerWantToExit finds them already as it
            // needs them.
            r.PlayerPanel = rig.Obj("PlayerTextGB", active: false);
            r.TalbotPanel = rig.Obj("TalbotTextGB");
            Set(r.Zone, "E", r.E);
            Set(r.Zone, "Subtitle", r.Subtitle);
            Set(r.Zone, "PlayerTextGB", r.PlayerPanel);
            Set(r.Zone, "TalbotTextGB", r.TalbotPanel);
            r.Speaker = rig.Label("Label");
            // PlayerWantToExit is the one zone here where Talbot speaks, so its label goes into
            // another field.
            Set(r.Zone, type == typeof(PlayerWantToExit) ? "TalbotText" : "PlayerText", r.Speaker);
            // Zones with a Text01 field get a line made from their type name, such as "Line of
            // BoxTrigger", which Remarks expects. WhyIsThereBlood and PlayerWantToExit are
            // expected to show fixed sentences.
            if (type.GetField("Text01") is { } text)
            {
                text.SetValue(r.Zone, "Line of " + type.Name);
            }
        });
        r.Rig.Step();
        return r;
    }

    /// <summary>
    /// Finds public fields only, and throws with the type and field name, so a renamed field stops
    /// the test during setup.
    /// </summary>
    private static void Set(Component c, string field, object value) =>
        (c.GetType().GetField(field) ?? throw new InvalidOperationException($"{c.GetType().Name} has no field {field}")).SetValue(c, value);
}

[Collection("Gates")]
public class RemarkZoneTests
{
    public RemarkZoneTests() => StoryRig.ResetGates();

    public static TheoryData<Type, string, bool> Remarks => new()
    {
        { typeof(BloodOnDoor), "Line of BloodOnDoor", true },
        { typeof(FishWhentSleep), "Line of FishWhentSleep", true },
        { typeof(TriggerDoorManBreathing), "Line of TriggerDoorManBreathing", true },
        { typeof(BoxTrigger), "Line of BoxTrigger", true },
        { typeof(WhyIsThereBlood), "Hmm, why is there ketchup all over the floor? Someone should clean this up.", true },
        { typeof(PlayerWantToExit), "Wait sir! have a sit, your burger is almost done.", false },
    };

    /// <summary>
    /// BoxTrigger is left out because it ignores other colliders leaving; the test of its own rules
    /// covers that.
    /// </summary>
    public static TheoryData<Type> AnyColliderDisarms => new()
    {
        typeof(BloodOnDoor), typeof(FishWhentSleep), typeof(TriggerDoorManBreathing), typeof(WhyIsThereBlood), typeof(PlayerWantToExit),
    };

    [Theory]
    [MemberData(nameof(Remarks))]
    public void E_shows_the_line_and_freezes_and_Space_closes_it_and_disarms_the_zone(Type type, string line, bool playerSpeaks)
    {
        var r = Remark.Create(type);

        r.Rig.Enter(r.Handler);
        Assert.True(r.E.ActiveSelf);
        Assert.True(r.IsInside);

        r.Rig.Press(Key.E);
        Assert.Equal(line, r.Speaker.Text);
        Assert.False(r.E.ActiveSelf);
        Assert.True(r.Subtitle.ActiveSelf);
        Assert.Equal(playerSpeaks, r.PlayerPanel.ActiveSelf);
        Assert.Equal(!playerSpeaks, r.TalbotPanel.ActiveSelf);
        Assert.Equal(0f, StoryRig.SpeedM);

        // No skip gate: the very next frame's Space closes it.
        r.Rig.Press(Key.Space);
        Assert.False(r.Subtitle.ActiveSelf);
        Assert.Equal(1f, StoryRig.SpeedM);
        Assert.False(r.IsInside);
        // Remarks write nothing to the log, unlike Dialogue.ShowLine, which logs a line each time.
        Assert.Empty(r.Rig.Lines);

        // Disarmed: E brings nothing up until the player comes back.
        r.Rig.Press(Key.E);
        Assert.False(r.Subtitle.ActiveSelf);
        r.Rig.Leave(r.Handler);
        r.Rig.Enter(r.Handler);
        r.Rig.Press(Key.E);
        Assert.True(r.Subtitle.ActiveSelf);
        Assert.Equal(0f, StoryRig.SpeedM);
    }

    [Theory]
    [MemberData(nameof(Remarks))]
    public void E_and_Space_in_one_frame_show_and_close_the_line_in_that_frame(Type type, string line, bool playerSpeaks)
    {
        var r = Remark.Create(type);
        r.Rig.Enter(r.Handler);

        // The zone has to handle E before Space within a frame. In the other order Space would
        // disarm it first, E would be ignored, and the label would never get its text.
        r.Rig.Press(Key.E, Key.Space);

        Assert.Equal(line, r.Speaker.Text);
        Assert.False(r.Subtitle.ActiveSelf);
        Assert.Equal(1f, StoryRig.SpeedM);
        Assert.False(r.IsInside);
        Assert.Equal(playerSpeaks, r.PlayerPanel.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(AnyColliderDisarms))]
    [InlineData(typeof(BoxTrigger))]
    public void Space_before_E_disarms_the_zone_with_the_prompt_still_up(Type type)
    {
        var r = Remark.Create(type);
        r.Rig.Enter(r.Handler);

        // Space disarms the zone even with no line open. The E that follows does nothing, and the
        // prompt stays visible because only showing a line or leaving hides it.
        r.Rig.Press(Key.Space);
        r.Rig.Press(Key.E);

        Assert.True(r.E.ActiveSelf);
        Assert.False(r.Subtitle.ActiveSelf);
        Assert.Equal(1f, StoryRig.SpeedM);
    }

    [Theory]
    [MemberData(nameof(Remarks))]
    public void E_twice_only_shows_the_same_line_again(Type type, string line, bool playerSpeaks)
    {
        var r = Remark.Create(type);
        r.Rig.Enter(r.Handler);

        r.Rig.Press(Key.E);
        // The zone stays armed while its line is up, so the second E is handled like the first and
        // the player remains frozen.
        r.Rig.Press(Key.E);

        Assert.Equal(line, r.Speaker.Text);
        Assert.True(r.Subtitle.ActiveSelf);
        Assert.Equal(playerSpeaks, r.PlayerPanel.ActiveSelf);
        Assert.Equal(0f, StoryRig.SpeedM);
    }

    [Theory]
    [MemberData(nameof(AnyColliderDisarms))]
    public void Any_collider_leaving_disarms_but_only_the_player_arms(Type type)
    {
        var r = Remark.Create(type);
        r.Handler.OnTriggerEnter(r.Rig.Stranger);
        Assert.False(r.IsInside);
        Assert.False(r.E.ActiveSelf);

        r.Rig.Enter(r.Handler);
        // The player is still inside, yet another collider leaving clears the flag and hides the
        // prompt, because these zones do not check who left.
        r.Handler.OnTriggerLeave(r.Rig.Stranger);

        Assert.False(r.IsInside);
        Assert.False(r.E.ActiveSelf);
    }

    [Fact]
    public void The_box_arms_only_while_its_flag_is_clear_and_only_the_player_leaving_disarms_it()
    {
        var r = Remark.Create(typeof(BoxTrigger));
        r.Rig.Enter(r.Handler);
        // Hidden by hand, so that a second entry which showed the prompt again would be noticed.
        r.E.SetActive(false);

        // Already inside: a second entry does not show the prompt again.
        r.Rig.Enter(r.Handler);
        Assert.False(r.E.ActiveSelf);

        // Unlike the other zones, the box checks who leaves: the flag survives the stranger and
        // falls only when the player goes.
        r.Handler.OnTriggerLeave(r.Rig.Stranger);
        Assert.True(r.IsInside);
        r.Rig.Leave(r.Handler);
        Assert.False(r.IsInside);
        r.Handler.OnTriggerEnter(r.Rig.Stranger);
        Assert.False(r.IsInside);
    }
}

public class FishColliderTests
{
    private static (StoryRig Rig, FishCollider Fish) Scene()
    {
        FishCollider fish = null!;
        var rig = StoryRig.Create(r =>
        {
            fish = r.Add<FishCollider>("Fish");
            fish.Text01 = "Blub. Don't eat the patties.";
            // Apart from SpaceToSkip, the objects start in the opposite of their resting state, so
            // the checks made before the first visit prove that the fish sets them when the scene
            // starts.
            fish.RelaxedFish = r.Obj("RelaxedFish", active: false);
            fish.CrazyFish = r.Obj("CrazyFish");
            fish.Subtitle = r.Obj("Subtitle");
            fish.FishText = r.Label("FishText");
            fish.TextGameobject = r.Obj("TextGameobject");
            fish.SpaceToSkip = r.Obj("SpaceToSkip");
        });
        rig.Step();
        return (rig, fish);
    }

    [Fact]
    public void The_fish_speaks_on_every_entry_and_falls_silent_when_the_player_leaves()
    {
        var (rig, fish) = Scene();
        Assert.True(fish.RelaxedFish.ActiveSelf);
        Assert.False(fish.CrazyFish.ActiveSelf);
        Assert.False(fish.Subtitle.ActiveSelf);
        Assert.False(fish.TextGameobject.ActiveSelf);

        // Two visits show that nothing is used up by the first one: the panels switch again and
        // the log count follows the visit, 1 and then 2.
        for (int visit = 1; visit <= 2; visit++)
        {
            rig.Enter(fish);
            Assert.True(fish.CrazyFish.ActiveSelf);
            Assert.False(fish.RelaxedFish.ActiveSelf);
            Assert.True(fish.Subtitle.ActiveSelf);
            Assert.True(fish.TextGameobject.ActiveSelf);
            Assert.Equal("Blub. Don't eat the patties.", fish.FishText.Text);
            // The skip hint is hidden while the fish talks, because leaving the zone ends its
            // line, and it comes back on leaving.
            Assert.False(fish.SpaceToSkip.ActiveSelf);
            Assert.Equal(visit, rig.Count("Spaming?"));

            rig.Leave(fish);
            Assert.False(fish.CrazyFish.ActiveSelf);
            Assert.True(fish.RelaxedFish.ActiveSelf);
            Assert.False(fish.Subtitle.ActiveSelf);
            Assert.False(fish.TextGameobject.ActiveSelf);
            Assert.True(fish.SpaceToSkip.ActiveSelf);
        }
    }

    [Fact]
    public void Other_colliders_do_not_wake_the_fish()
    {
        var (rig, fish) = Scene();
        fish.OnTriggerEnter(rig.Stranger);
        Assert.False(fish.Subtitle.ActiveSelf);

        rig.Enter(fish);
        // A stranger leaving must not silence the fish while the player is still there, and the
        // count of 1 shows that only the player's entry was logged.
        fish.OnTriggerLeave(rig.Stranger);

        Assert.True(fish.Subtitle.ActiveSelf);
        Assert.Equal(1, rig.Count("Spaming?"));
    }
}
