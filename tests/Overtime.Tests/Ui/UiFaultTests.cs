/*
 * Sends broken or missing handlers through a click and checks what ends up in Engine.Faults. Rig
 * builds one button and turns ThrowOnFault off before handing it over, so that a fault is
 * collected rather than thrown. Click then takes the route named by the theory's argument.
 */
using System.Numerics;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Ui;

/// <summary>What a click runs is contained like any handler, and the fault names the element clicked.</summary>
public class UiFaultTests
{
    private static readonly Vector2 Size = new(200f, 100f);
    private static readonly Vector2 Middle = new(300f, 200f);

    public static TheoryData<string> Ways => new() { "pointer", "driver" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_button_whose_click_list_is_null_does_nothing(string way)
    {
        var rig = Rig(out var button);
        button.ClickActions = null!;

        Click(rig, way);

        Assert.Empty(rig.Engine.Faults);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_fault_in_a_click_is_reported_against_the_button_and_play_goes_on(string way)
    {
        var rig = Rig(out var button);
        button.Clicked += () => throw new InvalidOperationException("broken listener");

        Click(rig, way);
        // After three more frames there must still be one fault: the engine goes on stepping and
        // the click is not run again.
        rig.Step(3);

        var fault = Assert.Single(rig.Engine.Faults);
        Assert.StartsWith("UiButton on 'Canvas/Button' failed in click: InvalidOperationException: broken listener", fault);
    }

    [Fact]
    public void A_fault_in_a_toggle_change_names_the_toggle()
    {
        var rig = Rig(out _);
        // Centred at (300, 500), the toggle lies clear of the button, which ends at y 250.
        var toggle = UiBuild.Box(rig.Scene, rig.Get("Canvas"), "Switch", Middle + new Vector2(0f, 300f), Size).AddComponent<Toggle>();
        toggle.ValueChanged += _ => throw new InvalidOperationException("broken toggle");
        rig.Step();

        rig.ClickAt(Middle + new Vector2(0f, 300f));

        Assert.StartsWith("Toggle on 'Canvas/Switch' failed in click", Assert.Single(rig.Engine.Faults));
    }

    private static UiRig Rig(out UiButton button)
    {
        // A lambda can't assign an out parameter, so the button passes through a local.
        UiButton made = null!;
        var rig = new UiRig(s => made = UiBuild.Button(s, UiBuild.Canvas(s, "Canvas"), "Button", Middle, Size));
        rig.Engine.ThrowOnFault = false;
        button = made;
        return rig;
    }

    private static void Click(UiRig rig, string way)
    {
        if (way == "pointer")
        {
            rig.ClickAt(Middle);
        }
        else
        {
            // The scripted click must report success even when a handler fails.
            Assert.True(UiDriver.Click(rig.Get("Canvas/Button")));
        }
    }
}
