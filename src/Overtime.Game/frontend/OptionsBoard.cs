/*
 * Builds the option pages, key cells and tabs in code when the panel is created, then keeps them
 * in step with the options. A control does not update the page itself: its handler changes the
 * options, the stored state moves on, and OnFrame redraws rows and cells through Refresh.
 * Rebinding is a small state machine held in _capturing: StartCapture sets it, Listen waits for
 * input on later frames, and Finish or a page change clears it. OnCreate must have run before the
 * other methods, because they index the pages, captions and cells it makes.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Options;
using Overtime.Platform.Storage;
using Overtime.Platform.Ui;

namespace Overtime.Game.frontend;

/// <summary>
/// The settings panel's pages. The panel as the scene lays it out is the "General" page (the seven original
/// settings, untouched); this component adds a row of tabs along the bottom, one page per group of options built
/// from the option table, the key bindings, and "Defaults", which asks and then puts everything back. Every
/// change is applied at once and written under its own key. The same panel serves the main menu and the pause
/// menu, so both reach the same settings.
/// </summary>
public class OptionsBoard : Component, IFrameHandler
{
    public const string WaitingForKey = "press a key";

    /// <summary>
    /// The order is a contract: a tab's index is also its page's index in _pages, and ShowPage
    /// treats the last name as the reset question, which has no page. With 7 names there are 6
    /// pages. A new page needs its name here, before "Defaults", and its own slot filled in
    /// OnCreate.
    /// </summary>
    public static readonly string[] TabNames = ["General", "Display", "Controls", "Keys", "Comfort", "Sound", "Defaults"];

    /// <summary>
    /// Rows lie between Top and a gap of 4 above TabsY, so a page has 414 - 4 - 62 = 348 units of
    /// height to share out.
    /// </summary>
    private const float Top = 62f;
    private const float Pitch = 38f;
    private const float KeyPitch = 25f;
    private const float TabsY = 414f;

    /// <summary>The seven original settings, put back by "Defaults" through their own controls.</summary>
    public SettingsManager? Settings;

    /// <summary>Opens the brightness picture from the display page; optional.</summary>
    public BrightnessScreen? Brightness;

    private readonly List<SceneObject> _general = [];
    private readonly List<Row> _rows = [];
    /// <summary>
    /// Two cells per action, keyboard first and then pad, so action 2 has cells 4 and 5. Capturing
    /// and StartCapture count in these cells, not in actions.
    /// </summary>
    private readonly List<KeyCell> _cells = [];
    private readonly SceneObject[] _pages = new SceneObject[TabNames.Length - 1];
    private readonly Label[] _tabCaptions = new Label[TabNames.Length];
    private ConfirmDialog _confirm = null!;
    private int _shown;
    private int _capturing = -1;
    /// <summary>
    /// The sum of the option and binding versions at the last Refresh.
    /// </summary>
    private int _refreshed = -1;
    /// <summary>
    /// Set by BuildPage for the page it is building and read by the row builders, so it holds only
    /// the latest page's height and must be set before that page's first row is made.
    /// </summary>
    private float _rowHeight = 34f;

    private GameOptions Options => Engine.Options;

    private SettingsStore Store => Engine.Settings;

    /// <summary>The page shown: 0 is "General".</summary>
    public int ShownPage => _shown;

    public ConfirmDialog Confirm => _confirm;

    /// <summary>The binding row waiting for a key or button, or -1.</summary>
    public int Capturing => _capturing;

    protected override void OnCreate()
    {
        // The scene's own children are gathered before anything is built. Later, the new pages,
        // the tabs and the dialog would be among them and would be hidden with the General page.
        // The title is left out so that it stays up on the other pages.
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Name != "Title")
            {
                _general.Add(children[i]);
            }
        }
        // Only fills the slot, so that page numbers match tab numbers. ShowPage starts its loop at
        // 1, since hiding the owner would take the tabs with it.
        _pages[0] = Owner;
        _pages[1] = BuildPage("Display", OptionPage.Display, resolution: true);
        _pages[2] = BuildPage("Controls", OptionPage.Controls, resolution: false);
        _pages[3] = BuildKeysPage();
        _pages[4] = BuildPage("Comfort", OptionPage.Comfort, resolution: false);
        _pages[5] = BuildPage("Sound", OptionPage.Sound, resolution: false);
        BuildTabs();
        _confirm = new ConfirmDialog(Owner, "Question");
        ShowPage(0);
    }

    public void OnFrame()
    {
        if (_capturing >= 0)
        {
            Listen();
        }
        // Refresh stores this same sum, so the block is passed over until a version changes again.
        if (_refreshed != Options.Version + Options.Bindings.Version)
        {
            // Something changed an option: the mixer takes the sound options at once.
            SoundOptions.Apply(Engine);
            Refresh();
        }
    }

    /// <summary>Shows a page by its tab (0 "General" to 5 "Sound"); the last tab asks to reset.</summary>
    public void ShowPage(int page)
    {
        // The page underneath, its highlight and _shown stay as they were, so cancelling the
        // question returns to the same page.
        if (page == TabNames.Length - 1)
        {
            AskReset();
            return;
        }
        _shown = Math.Clamp(page, 0, _pages.Length - 1);
        // Leaving a page drops a pending capture without binding anything. This has to come before
        // Refresh, which skips the capturing cell and would leave it reading "press a key".
        _capturing = -1;
        for (int i = 0; i < _general.Count; i++)
        {
            _general[i].SetActive(_shown == 0);
        }
        for (int i = 1; i < _pages.Length; i++)
        {
            _pages[i].SetActive(_shown == i);
        }
        for (int i = 0; i < _tabCaptions.Length; i++)
        {
            _tabCaptions[i].Color = i == _shown ? new Vector4(0.95f, 0.75f, 0.45f, 1f) : UiBuilder.DimTextColor;
        }
        Refresh();
    }

    public void AskReset() =>
        _confirm.Show("Put every setting back to its default?", "Reset", "Cancel", ResetToDefaults);

    /// <summary>
    /// Every shown option and binding back to its default, and the original settings through their own controls:
    /// the usual look sensitivity, full volume, the four switches off. The quality level stays as it is: the first
    /// start chose it for this machine.
    /// </summary>
    public void ResetToDefaults()
    {
        // The store is passed along so that the defaults are written as well as set. Without a
        // settings component, only this part of the reset happens.
        Options.ResetShownToDefaults(Store);
        if (Settings.IsPresent() && Settings is { } settings)
        {
            // Despite its name, volumeSlider holds the look sensitivity, here 40; the sound volume
            // is AudioSlider.
            settings.volumeSlider.Value = FirstStart.FreshSensitivityPercent;
            settings.AudioSlider.Value = SettingsManager.DefaultPercent;
            settings._Toggle_MotionBlur.IsOn = false;
            settings._Toggle_AntiAnalis.IsOn = false;
            settings._Toggle_AmbientOcclusion.IsOn = false;
            settings._Toggle_ShowFPS.IsOn = false;
        }
        Refresh();
    }

    /// <summary>Starts listening for a new key (or pad button) for a binding row.</summary>
    public void StartCapture(int cell)
    {
        _capturing = cell;
        _cells[cell].Caption.Text = WaitingForKey;
    }

    /// <summary>
    /// Runs once a frame while a cell waits. A pad cell takes a pad button and ignores the keyboard
    /// except for Escape; a keyboard cell takes a key or mouse button. Escape ends the wait with
    /// the old binding kept, so it cannot be bound here.
    /// </summary>
    private void Listen()
    {
        var cell = _cells[_capturing];
        if (cell.Pad)
        {
            var b = Input.RawPadPressed;
            if (b != PadButton.None)
            {
                Options.Bindings.BindPad(cell.Action, b);
                Finish();
            }
            else if (Input.RawKeyPressed == Key.Escape)
            {
                Finish();
            }
            return;
        }
        var k = Input.RawKeyPressed;
        if (k == Key.Escape)
        {
            Finish();
        }
        else if (k != Key.None && k != Key.MouseLeft)
        {
            Options.Bindings.BindKey(cell.Action, k);
            Finish();
        }
    }

    /// <summary>
    /// Ends a capture, whether something was bound or Escape was pressed; after Escape it writes
    /// the unchanged binding again. The action is read through _capturing, so the write must come
    /// before the reset to -1, and the reset before Refresh, so that the cell gets its key name
    /// back.
    /// </summary>
    private void Finish()
    {
        Options.Bindings.Write(_cells[_capturing].Action, Store);
        Store.Save();
        _capturing = -1;
        Refresh();
    }

    private void Refresh()
    {
        var o = Options;
        _refreshed = o.Version + o.Bindings.Version;
        foreach (var row in _rows)
        {
            row.Show(o, Engine.Platform);
        }
        // All the cells are redone, not just the changed one, because a new binding can start or
        // end a conflict on another action's cell.
        for (int i = 0; i < _cells.Count; i++)
        {
            if (i == _capturing)
            {
                continue;
            }
            var c = _cells[i];
            var b = o.Bindings;
            c.Caption.Text = c.Pad ? InputBindings.PadName(b.PadOf(c.Action)) : InputBindings.KeyName(b.KeyOf(c.Action));
            bool conflict = c.Pad ? b.PadConflict(c.Action) : b.KeyConflict(c.Action);
            c.Caption.Color = conflict ? UiBuilder.WarnColor : UiBuilder.TextColor;
            c.Conflict.Text = conflict ? "!" : "";
        }
    }

    private void BuildTabs()
    {
        float width = 600f / TabNames.Length;
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A copy for the handler: the lambdas would otherwise share the loop variable, and
            // after the loop they would all see 7.
            int page = i;
            var button = UiBuilder.Button(UiBuilder.Place(Owner, "Tab" + TabNames[i], 20f + (i * width), TabsY, width - 4f, 34f), TabNames[i], 17, out var caption);
            _tabCaptions[i] = caption;
            button.Clicked += () => ShowPage(page);
        }
    }

    /// <summary>
    /// Counts the page's options first, since the spacing depends on the number of rows, then
    /// places them in table order. The resolution flag adds two rows that are not in the option
    /// table: the screen size at the top and the brightness button at the bottom.
    /// </summary>
    private SceneObject BuildPage(string name, OptionPage page, bool resolution)
    {
        var root = UiBuilder.Fill(Owner, name);
        int rows = resolution ? 2 : 0;
        foreach (var d in OptionTable.All)
        {
            rows += d.Page == page ? 1 : 0;
        }
        // A long page packs its rows closer, so it stays above the tabs.
        float pitch = MathF.Min(Pitch, (TabsY - 4f - Top) / Math.Max(1, rows));
        _rowHeight = MathF.Min(34f, pitch - 1f);
        float y = Top;
        if (resolution)
        {
            _rows.Add(ChoiceRow(root, y, null));
            y += pitch;
        }
        foreach (var d in OptionTable.All)
        {
            if (d.Page != page)
            {
                continue;
            }
            _rows.Add(d.Kind switch
            {
                OptionKind.Switch => SwitchRow(root, y, d),
                OptionKind.Number => NumberRow(root, y, d),
                _ => ChoiceRow(root, y, d),
            });
            y += pitch;
        }
        if (resolution)
        {
            var open = UiBuilder.Button(UiBuilder.Place(root, "Calibrate", 300f, y + 2f, 220f, pitch - 4f), "Calibrate brightness", 17, out _);
            // Brightness is looked up at the click, not while building, and without it the button
            // does nothing.
            open.Clicked += () => Brightness?.Open();
        }
        return root;
    }

    private SceneObject BuildKeysPage()
    {
        var root = UiBuilder.Fill(Owner, "Keys");
        UiBuilder.Label(UiBuilder.Place(root, "Keyboard", 300f, Top - 6f, 150f, 22f), "Keyboard, mouse", 16, UiBuilder.DimTextColor, TextAlign.Center);
        UiBuilder.Label(UiBuilder.Place(root, "Pad", 460f, Top - 6f, 150f, 22f), "Gamepad", 16, UiBuilder.DimTextColor, TextAlign.Center);
        var actions = InputBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            // The pitch is fixed here, unlike on the option pages. Action 12 starts at 80 + 12 *
            // 25 = 380 and ends at 403, so 13 actions fit above the tabs at 414.
            float y = Top + 18f + (i * KeyPitch);
            var row = UiBuilder.Place(root, actions[i].Name, 0f, y, 640f, KeyPitch - 2f);
            UiBuilder.Label(UiBuilder.Place(row, "Label", 40f, 0f, 250f, KeyPitch - 2f), actions[i].Label, 17, UiBuilder.TextColor);
            AddCell(row, i, pad: false, 300f);
            AddCell(row, i, pad: true, 460f);
        }
        return root;
    }

    private void AddCell(SceneObject row, int action, bool pad, float x)
    {
        var obj = UiBuilder.Place(row, pad ? "Pad" : "Key", x, 0f, 150f, KeyPitch - 2f);
        var button = UiBuilder.Button(obj, "", 16, out var caption, UiBuilder.FieldColor);
        var mark = UiBuilder.Label(UiBuilder.Place(obj, "Conflict", 152f, 0f, 14f, KeyPitch - 2f), "", 18, UiBuilder.WarnColor);
        // Taken before the add, so it is the position the new cell is about to get.
        int index = _cells.Count;
        _cells.Add(new KeyCell(action, pad, caption, mark));
        button.Clicked += () => StartCapture(index);
    }

    private Row SwitchRow(SceneObject page, float y, OptionDef d)
    {
        var row = Label(page, y, d);
        float box = MathF.Min(26f, _rowHeight - 6f);
        var toggle = UiBuilder.CheckBox(UiBuilder.Place(row, "Box", 300f, (_rowHeight - box) * 0.5f, box, box));
        var r = new Row(d) { Toggle = toggle };
        toggle.ValueChanged += on => Options.Change(d.Id, on ? 1f : 0f, Store);
        return r;
    }

    private Row NumberRow(SceneObject page, float y, OptionDef d)
    {
        var row = Label(page, y, d);
        float bar = MathF.Min(24f, _rowHeight - 8f);
        var slider = UiBuilder.Slider(UiBuilder.Place(row, "Slider", 300f, (_rowHeight - bar) * 0.5f, 220f, bar), d.Min, d.Max, d.Step >= 1f);
        var value = UiBuilder.Label(UiBuilder.Place(row, "Value", 534f, 0f, 96f, _rowHeight), "", 20, UiBuilder.DimTextColor);
        var r = new Row(d) { Slider = slider, Value = value };
        slider.ValueChanged += v =>
        {
            Options.Change(d.Id, v, Store);
            // Read back from the options after the change, so the label shows what they hold
            // rather than the slider's raw value.
            value.Text = Options.Text(d.Id);
        };
        return r;
    }

    // A value between two arrows: the left one steps back, the value and the right one step on.
    private Row ChoiceRow(SceneObject page, float y, OptionDef? d)
    {
        var row = d is null
            ? Labelled(page, y, "Resolution", "Full-screen size")
            : Label(page, y, d);
        float h = _rowHeight - 6f;
        var back = UiBuilder.Button(UiBuilder.Place(row, "Previous", 300f, 3f, 30f, h), "<", 18, out _, UiBuilder.FieldColor);
        var on = UiBuilder.Button(UiBuilder.Place(row, "Choice", 334f, 3f, 152f, h), "", 17, out var caption, UiBuilder.FieldColor);
        var next = UiBuilder.Button(UiBuilder.Place(row, "Next", 490f, 3f, 30f, h), ">", 18, out _, UiBuilder.FieldColor);
        var r = new Row(d) { Choice = caption };
        back.Clicked += () => Step(d, -1);
        on.Clicked += () => Step(d, 1);
        next.Clicked += () => Step(d, 1);
        return r;
    }

    /// <summary>
    /// Moves a choice by one and wraps at both ends. A null definition means the screen size, which
    /// is kept as text outside the option table and so is stored and saved here by hand.
    /// </summary>
    private void Step(OptionDef? d, int by)
    {
        if (d is null)
        {
            var list = ResolutionChoices(Engine.Platform);
            // A stored size this monitor does not offer counts as entry 0, "Desktop", and the step
            // goes on from there.
            int at = Math.Max(0, IndexOf(list, Options.Resolution));
            Options.Resolution = list[(at + by + list.Count) % list.Count];
            Store.SetString(GameOptions.ResolutionKey, Options.Resolution);
            Store.Save();
            Options.Touch();
            return;
        }
        int count = d.Names.Count;
        // Adding count keeps the remainder from going negative: with 3 names, stepping back from 0
        // gives (0 - 1 + 3) % 3 = 2. A choice needs at least one name, or the remainder divides by
        // zero.
        Options.Change(d.Id, (Options.Index(d.Id) + by + count) % count, Store);
    }

    /// <summary>"Desktop" and the monitor's sizes.</summary>
    public static List<string> ResolutionChoices(PlatformState platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var list = new List<string> { GameOptions.DesktopResolution };
        foreach (var r in platform.Resolutions)
        {
            // Sizes that differ only in case, or come up twice, are listed once, in the platform's
            // order after "Desktop".
            if (IndexOf(list, r) < 0)
            {
                list.Add(r);
            }
        }
        return list;
    }

    private static int IndexOf(List<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], value, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        return -1;
    }

    private SceneObject Label(SceneObject page, float y, OptionDef d) => Labelled(page, y, d.Key, d.Label);

    /// <summary>
    /// The name is given to the row's object, while the text is what the player reads.
    /// </summary>
    private SceneObject Labelled(SceneObject page, float y, string name, string text)
    {
        var row = UiBuilder.Place(page, name, 0f, y, 640f, _rowHeight);
        UiBuilder.Label(UiBuilder.Place(row, "Label", 40f, 0f, 258f, _rowHeight), text, 19, UiBuilder.TextColor);
        return row;
    }

    private sealed record KeyCell(int Action, bool Pad, Label Caption, Label Conflict);

    /// <summary>
    /// One line of an option page. The builder fills only the controls its kind has: a toggle, a
    /// slider with its value, or a choice caption. Show updates whichever are there; a null
    /// definition marks the screen-size row, which has only Choice.
    /// </summary>
    private sealed class Row(OptionDef? def)
    {
        public Toggle? Toggle;
        public Slider? Slider;
        public Label? Value;
        public Label? Choice;

        public void Show(GameOptions o, PlatformState platform)
        {
            if (def is null)
            {
                Choice!.Text = o.Resolution;
                return;
            }
            float v = o[def.Id];
            // Set without notifying, because the handlers write to the options: a plain refresh
            // would otherwise count as a change made by the player.
            Toggle?.SetIsOnWithoutNotify(v != 0f);
            Slider?.SetValueWithoutNotify(v);
            if (Value is not null)
            {
                Value.Text = o.Text(def.Id);
            }
            if (Choice is not null)
            {
                Choice.Text = o.Text(def.Id);
            }
        }
    }
}
