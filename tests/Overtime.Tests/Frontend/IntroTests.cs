using Overtime.Game.frontend;
using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Tests.Frontend;

public sealed class IntroTests
{
    private static FrontRig Build(out StartText_PressSPACEtoC skip, out StartStoryB story)
    {
        StartText_PressSPACEtoC s1 = null!;
        StartStoryB s2 = null!;
        var rig = FrontRig.Create(s =>
        {
            s1 = FrontRig.On(s, "Skip", new StartText_PressSPACEtoC { CanSkip = true, SkipUI = FrontRig.Obj(s, "SkipUI") });
            s2 = FrontRig.On(s, "Story", new StartStoryB { StartCanvas = FrontRig.Obj(s, "StartCanvas", active: false) });
        });
        skip = s1;
        story = s2;
        return rig;
    }

    [Fact]
    public void Space_in_the_first_two_seconds_is_ignored_and_not_remembered()
    {
        var rig = Build(out var skip, out _);
        rig.Step();
        Assert.False(skip.CanSkip);
        Assert.False(skip.SkipUI.ActiveSelf);

        for (int i = 0; i < 5; i++)
        {
            rig.Press(Key.Space);
            rig.Seconds(0.3f);
        }
        Assert.Equal(FrontRig.TestScene, rig.SceneName);
        Assert.False(skip.SkipUI.ActiveSelf);

        // Open from 2 s: the hint shows and nothing loads without a new press.
        rig.Seconds(0.6f);
        Assert.True(skip.CanSkip);
        Assert.True(skip.SkipUI.ActiveSelf);
        rig.Seconds(1f);
        Assert.Equal(FrontRig.TestScene, rig.SceneName);
        Assert.Equal(0, rig.AdvertBreaks);
    }

    [Fact]
    public void The_first_Space_once_skipping_is_open_loads_the_first_shift_in_that_frame()
    {
        var rig = Build(out var skip, out _);
        rig.Step();
        rig.Seconds(2f);
        Assert.True(skip.CanSkip);

        rig.Press(Key.Space);
        Assert.Equal(GameScenes.SampleScene, rig.SceneName);
        Assert.Equal(1, rig.Loads);
        Assert.Equal(1, rig.AdvertBreaks);
    }

    [Fact]
    public void The_intro_canvas_shows_five_seconds_after_the_start_whatever_the_skip_rule_does()
    {
        var rig = Build(out _, out var story);
        rig.Step();
        rig.Seconds(5f - FrontRig.Frame);
        Assert.False(story.StartCanvas.ActiveSelf);
        rig.Step();
        Assert.True(story.StartCanvas.ActiveSelf);
    }
}
