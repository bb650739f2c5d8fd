/*
 * Checks how buttons, sliders, toggles and dropdowns turn input into bound actions and listener
 * calls. With builds a scene holding one control of the requested type and a UiTarget, whose
 * methods write what they receive into Calls. A test normally binds a UiAction to that target once
 * With has returned, then drives the control by setting its property, through UiDriver, or with
 * pointer input stepped frame by frame. The expected Calls list covers order, arguments and number
 * of calls together, so an extra notification fails a test just as a missing one does.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Ui;

public class UiControlTests
{
    /// <summary>
    /// Centred on Middle, the control spans x 200..400 and y 180..220. The rig's default screen is
    /// 1280x720, where reference pixels equal screen pixels, so the same numbers serve as layout
    /// positions and pointer positions.
    /// </summary>
    private static readonly Vector2 Size = new(200f, 40f);
    private static readonly Vector2 Middle = new(300f, 200f);

    /// <summary>A control of the kind on a canvas, and a target component at "Target".</summary>
    private static (UiRig Rig, T Control, UiTarget Target) With<T>(Action<T>? setup = null) where T : UiControl, new()
    {
        // The callback runs inside the UiRig constructor, which also steps one frame. The setup
        // therefore acts on a control that is still being built, before the target exists, so
        // actions that need the target have to be added after With returns.
        var rig = new UiRig(s =>
        {
            var obj = UiBuild.Box(s, UiBuild.Canvas(s, "Canvas"), "Control", Middle, Size);
            var control = obj.AddComponent<T>();
            setup?.Invoke(control);
            s.CreateObject("Target").AddComponent<UiTarget>();
        });
        return (rig, rig.Get<T>("Canvas/Control"), rig.Get<UiTarget>("Target"));
    }

    [Fact]
    public void A_button_runs_its_actions_in_order_with_fixed_text_arguments()
    {
        var (rig, button, target) = With<UiButton>();
        button.ClickActions.Add(new UiAction(target, nameof(UiTarget.Say), "first"));
        button.ClickActions.Add(new UiAction(target, nameof(UiTarget.Pressed)));
        button.ClickActions.Add(new UiAction(target, nameof(UiTarget.Say), ""));

        Assert.True(UiDriver.Click(button.Owner));

        Assert.Equal(["Say:first", "Pressed", "Say:"], target.Calls);
        // The call list alone would not show a binding that ran but also complained, so the log is
        // searched as well.
        Assert.DoesNotContain(rig.Engine.Log.Lines(), l => l.Contains("ui action"));
    }

    /// <summary>
    /// Arguments are stored as text and converted to the parameter type of the operation. UiTarget
    /// prints the value after conversion, so " True " recorded as "SetFlag:True" shows that
    /// surrounding spaces are tolerated for a flag.
    /// </summary>
    [Theory]
    [InlineData(nameof(UiTarget.SetLevel), "3", "SetLevel:3")]
    [InlineData(nameof(UiTarget.SetAmount), "0.25", "SetAmount:0.25")]
    [InlineData(nameof(UiTarget.SetFlag), " True ", "SetFlag:True")]
    public void A_fixed_argument_reaches_operations_taking_a_number_or_a_flag(string operation, string argument, string call)
    {
        var (_, button, target) = With<UiButton>();
        button.ClickActions.Add(new UiAction(target, operation, argument));

        UiDriver.Click(button.Owner);

        Assert.Equal([call], target.Calls);
    }

    [Fact]
    public void A_missing_operation_is_logged_once_and_the_rest_of_the_list_still_runs()
    {
        var (rig, button, target) = With<UiButton>();
        button.ClickActions.Add(new UiAction(target, "NoSuchThing"));
        button.ClickActions.Add(new UiAction(target, nameof(UiTarget.Pressed)));

        // Two clicks are needed to tell logging once from logging on each click: Pressed is
        // recorded twice, while the log holds a single line about the missing operation.
        UiDriver.Click(button.Owner);
        UiDriver.Click(button.Owner);

        Assert.Equal(["Pressed", "Pressed"], target.Calls);
        Assert.Single(rig.Engine.Log.Lines(), l => l.Contains("NoSuchThing"));
    }

    [Fact]
    public void Actions_on_a_destroyed_target_are_passed_over()
    {
        var (rig, button, target) = With<UiButton>();
        button.ClickActions.Add(new UiAction(target, nameof(UiTarget.Pressed)));
        target.Owner.Destroy();
        // The step gives the destruction a whole frame to take effect before the button is
        // clicked.
        rig.Step();

        // The click still counts as accepted. The result speaks for the control having been
        // operated, not for an action having run.
        Assert.True(UiDriver.Click(button.Owner));

        Assert.Empty(target.Calls);
    }

    [Fact]
    public void A_failing_operation_is_reported_as_a_fault_of_its_component()
    {
        var (rig, button, target) = With<UiButton>();
        // With throwing switched off, the exception is collected in Engine.Faults instead of
        // ending the test at the click.
        rig.Engine.ThrowOnFault = false;
        button.ClickActions.Add(new UiAction(target, nameof(UiTarget.Fail)));
        button.ClickActions.Add(new UiAction(target, nameof(UiTarget.Pressed)));

        UiDriver.Click(button.Owner);

        // The fault names the component that owns the failing operation, UiTarget, and not the
        // button that started it. The action after it must still run.
        Assert.Contains(rig.Engine.Faults, f => f.Contains("UiTarget") && f.Contains("ui action Fail") && f.Contains("broken"));
        Assert.Equal(["Pressed"], target.Calls);
    }

    [Theory]
    [InlineData("false", false)]
    [InlineData("true", true)]
    public void An_action_can_switch_a_scene_object(string argument, bool active)
    {
        var (rig, button, _) = With<UiButton>();
        var panel = rig.Scene.CreateObject("Panel");
        // Starting from the opposite state means that the assertion can't pass unless the action
        // really ran.
        panel.SetActive(!active);
        // Here the action is aimed at a scene object through Object rather than at a component,
        // and the text argument is converted to the bool that SetActive takes.
        button.ClickActions.Add(new UiAction { Object = panel, Operation = "SetActive", Argument = argument });

        UiDriver.Click(button.Owner);

        Assert.Equal(active, panel.ActiveSelf);
    }

    [Fact]
    public void A_slider_passes_each_new_value_to_its_bound_operation_and_listeners()
    {
        var (_, slider, target) = With<Slider>(s =>
        {
            s.Min = 0f;
            s.Max = 100f;
        });
        slider.ChangeActions.Add(new UiAction(target, nameof(UiTarget.SetAmount)));
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        // The first 40 is a change and is reported, the second 40 is not. 250 is clamped to Max
        // and reported as 100, the kept value rather than the written one. The silent write then
        // moves the value to 10 without a call, which leaves two reports in each list.
        slider.Value = 40f;
        slider.Value = 40f;
        slider.Value = 250f;
        slider.SetValueWithoutNotify(10f);

        Assert.Equal(["SetAmount:40", "SetAmount:100"], target.Calls);
        Assert.Equal([40f, 100f], heard);
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void Narrowing_a_slider_range_clamps_the_value_and_reports_it()
    {
        var (_, slider, target) = With<Slider>(s =>
        {
            s.Max = 10f;
            s.Value = 8f;
        });
        slider.ChangeActions.Add(new UiAction(target, nameof(UiTarget.SetAmount)));

        // The value 8 no longer fits under a maximum of 5, so it drops to 5 and is reported as if
        // it had been assigned. Code that changes a range at run time must expect its change
        // actions to fire.
        slider.Max = 5f;

        Assert.Equal(5f, slider.Value);
        Assert.Equal(["SetAmount:5"], target.Calls);
    }

    [Fact]
    public void A_slider_value_given_before_its_range_is_fitted_once_the_slider_exists()
    {
        // Scene data may list the value before the range.
        var (_, slider, target) = With<Slider>(s =>
        {
            s.Value = 75f;
            s.Max = 100f;
        });

        // The value has to come through unchanged although it was written while the range was
        // still the starting one. Clamping for good at the moment of assignment would make the
        // result depend on the order of the two lines in the setup.
        Assert.Equal(75f, slider.Value);
        Assert.Empty(target.Calls);
    }

    /// <summary>
    /// Rounding goes to the nearest whole number, so 2.4 gives 2 and 2.6 gives 3. The range still
    /// applies: -1 is already whole but ends at 0, the lower bound, since Min is left at its
    /// default.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 2f)]
    [InlineData(2.6f, 3f)]
    [InlineData(-1f, 0f)]
    public void A_whole_number_slider_rounds(float written, float kept)
    {
        var (_, slider, _) = With<Slider>(s =>
        {
            s.Max = 5f;
            s.WholeNumbers = true;
        });

        slider.Value = written;

        Assert.Equal(kept, slider.Value);
    }

    [Fact]
    public void A_slider_without_a_value_operation_falls_back_to_a_plain_one()
    {
        var (_, slider, target) = With<Slider>();
        slider.ChangeActions.Add(new UiAction(target, nameof(UiTarget.Pressed)));
        slider.ChangeActions.Add(new UiAction(target, nameof(UiTarget.Say), "moved"));

        // Neither bound operation takes a number, so the 0.5 is not handed on: Pressed runs
        // without an argument and Say gets its fixed text.
        slider.Value = 0.5f;

        Assert.Equal(["Pressed", "Say:moved"], target.Calls);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_across_its_rect()
    {
        var (rig, slider, target) = With<Slider>(s => s.Max = 100f);
        slider.ChangeActions.Add(new UiAction(target, nameof(UiTarget.SetAmount)));
        // The slider spans x 200..400.

        rig.Game.PointAt(new Vector2(250f, 200f));
        // The press alone sets the value, with no release needed: (250 - 200) / 200 is 0.25 of the
        // width, and with Max at 100 that gives 25.
        rig.Game.Down(Key.MouseLeft);
        rig.Step();
        Assert.Equal(25f, slider.Value, 3);
        // The pointer is now at y 300, below the slider's bottom edge at 220. A held drag goes on
        // regardless and reads x alone: (350 - 200) / 200 gives 75.
        rig.Game.PointAt(new Vector2(350f, 300f));
        rig.Step();
        Assert.Equal(75f, slider.Value, 3);
        // Far beyond the right edge the fraction is capped at 1, so the value stops at Max.
        rig.Game.PointAt(new Vector2(900f, 300f));
        rig.Step();
        Assert.Equal(100f, slider.Value);
        rig.Game.Up(Key.MouseLeft);
        rig.Step();
        // This point would give 0 if the drag were still held. The value staying at 100 shows that
        // the release ended it.
        rig.Game.PointAt(new Vector2(200f, 200f));
        rig.Step();

        Assert.Equal(100f, slider.Value);
        Assert.Equal(["SetAmount:25", "SetAmount:75", "SetAmount:100"], target.Calls);
    }

    [Theory]
    [InlineData(0.1f, 10f)]
    [InlineData(0.9f, 90f)]
    public void A_scripted_click_on_a_slider_takes_the_value_under_the_point(float across, float value)
    {
        var (_, slider, _) = With<Slider>(s => s.Max = 100f);

        // The second argument is a fraction of the control's rect, not a screen position: 0.1
        // across a range of 0 to 100 gives 10.
        Assert.True(UiDriver.Click(slider.Owner, new Vector2(across, 0.5f)));

        Assert.Equal(value, slider.Value, 3);
    }

    [Fact]
    public void A_toggle_tells_its_listeners_only_of_changes()
    {
        var (rig, toggle, target) = With<Toggle>();
        var checkmark = rig.Scene.CreateObject("Check", toggle.Owner);
        toggle.Checkmark = checkmark;
        toggle.ChangeActions.Add(new UiAction(target, nameof(UiTarget.SetFlag)));
        var heard = new List<bool>();
        toggle.ValueChanged += heard.Add;

        // The first write turns the toggle on and is reported, the repeat is not. The mouse click
        // turns it off and the scripted click turns it on again, both reported. The last write
        // turns it off silently, so three reports remain although the final state is off.
        toggle.IsOn = true;
        toggle.IsOn = true;
        rig.ClickAt(Middle);
        UiDriver.Click(toggle.Owner);
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal([true, false, true], heard);
        Assert.Equal(["SetFlag:True", "SetFlag:False", "SetFlag:True"], target.Calls);
        Assert.False(toggle.IsOn);
        // The checkmark follows the state even through the silent write. Skipping the listeners
        // must not skip the visuals.
        Assert.False(checkmark.ActiveSelf);
    }

    [Fact]
    public void A_toggle_restored_before_its_listener_is_added_does_not_call_it()
    {
        var (_, toggle, _) = With<Toggle>();
        var heard = new List<bool>();

        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = true;
        // The toggle is already on when the listener is added, and subscribing does not replay the
        // current state. The assignment that follows changes nothing, so the listener stays quiet.
        toggle.ValueChanged += heard.Add;
        toggle.IsOn = true;

        Assert.Empty(heard);
    }

    private static readonly string[] Levels = ["Low", "Medium", "High", "Ultra"];

    [Theory]
    [InlineData(2, 2)]
    [InlineData(9, 3)]
    [InlineData(-4, 0)]
    public void A_dropdown_value_stays_within_its_options_and_reports_the_index(int written, int kept)
    {
        var (_, dropdown, target) = With<Dropdown>(d =>
        {
            d.Options.AddRange(Levels);
            // Starting at index 1 makes each row a real change. From index 0, writing -4 would
            // clamp back to 0 and nothing would be reported.
            d.SetValueWithoutNotify(1);
        });
        dropdown.ChangeActions.Add(new UiAction(target, nameof(UiTarget.SetLevel)));

        dropdown.Value = written;

        // With four options the valid indexes are 0 to 3, so 9 is kept as 3 and -4 as 0. The
        // action receives the kept index, and the caption is the text at that index.
        Assert.Equal(kept, dropdown.Value);
        Assert.Equal(Levels[kept], dropdown.Caption);
        Assert.Equal(["SetLevel:" + kept], target.Calls);
    }

    [Fact]
    public void Choosing_a_dropdown_row_with_the_mouse_sets_its_value_and_closes_the_list()
    {
        var (rig, dropdown, target) = With<Dropdown>(d => d.Options.AddRange(Levels));
        dropdown.ChangeActions.Add(new UiAction(target, nameof(UiTarget.SetLevel)));

        rig.ClickAt(Middle);
        Assert.True(dropdown.IsOpen);
        Assert.Same(dropdown, rig.Ui.OpenDropdown);
        var row = rig.Ui.OptionRect(dropdown, 2);
        // Rows are stacked downwards from the bottom edge of the control, here 40 pixels high
        // each, so row 2 starts at 220 + 80 = 300.
        Assert.Equal(UiDriver.ScreenRect(dropdown.Owner).Bottom + (2 * 40f), row.Y, 3);
        var items = new List<UiDrawItem>();
        rig.Ui.CollectDrawList(items);
        // Items that are not list rows carry a negative Option, so the filter leaves the rows,
        // which must appear in option order.
        Assert.Equal([0, 1, 2, 3], items.Where(i => i.Option >= 0).Select(i => i.Option));
        rig.ClickAt(row.Center);

        Assert.False(dropdown.IsOpen);
        Assert.Null(rig.Ui.OpenDropdown);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal(["SetLevel:2"], target.Calls);
    }

    [Fact]
    public void A_press_off_an_open_dropdown_closes_it_and_does_nothing_else()
    {
        var rig = new UiRig(s =>
        {
            var canvas = UiBuild.Canvas(s, "Canvas");
            UiBuild.Box(s, canvas, "Levels", Middle, Size).AddComponent<Dropdown>().Options.AddRange(Levels);
            UiBuild.Button(s, canvas, "Button", new Vector2(900f, 500f), Size);
        });
        var dropdown = rig.Get<Dropdown>("Canvas/Levels");
        int clicked = 0;
        rig.Get<UiButton>("Canvas/Button").Clicked += () => clicked++;
        Assert.True(UiDriver.Click(dropdown.Owner));
        Assert.True(dropdown.IsOpen);

        // The button lies right under this press, yet the press is used up by closing the list.
        // The same click repeated further down does reach the button, so nothing else was stopping
        // it.
        rig.ClickAt(new Vector2(900f, 500f));

        Assert.False(dropdown.IsOpen);
        Assert.Equal(0, clicked);
        Assert.Equal(0, dropdown.Value);
        rig.ClickAt(new Vector2(900f, 500f));
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Scripted_choice_of_a_dropdown_option()
    {
        var (_, dropdown, target) = With<Dropdown>(d => d.Options.AddRange(Levels));
        dropdown.ChangeActions.Add(new UiAction(target, nameof(UiTarget.SetLevel)));

        Assert.True(UiDriver.Choose(dropdown.Owner, 3));
        // An index past the end is refused here, whereas assigning Value clamps it. The refused
        // call must leave the earlier choice of 3 in place and report nothing.
        Assert.False(UiDriver.Choose(dropdown.Owner, 4));

        Assert.Equal(3, dropdown.Value);
        Assert.Equal(["SetLevel:3"], target.Calls);
    }

    [Fact]
    public void An_empty_dropdown_does_not_open()
    {
        var (_, dropdown, _) = With<Dropdown>();

        UiDriver.Click(dropdown.Owner);

        Assert.False(dropdown.IsOpen);
        // With no options the index rests at 0 although no row exists there, so code that looks up
        // an option by Value has to allow for an empty list.
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("", dropdown.Caption);
    }

    [Fact]
    public void Hiding_an_open_dropdown_closes_its_list()
    {
        var (rig, dropdown, _) = With<Dropdown>(d => d.Options.AddRange(Levels));
        UiDriver.Click(dropdown.Owner);

        dropdown.Owner.SetActive(false);

        // There is no step between hiding and checking: the list must close during SetActive
        // itself, and the UI system must let go of its reference at the same moment.
        Assert.False(dropdown.IsOpen);
        Assert.Null(rig.Ui.OpenDropdown);
    }
}
