using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Options;
using Overtime.Platform.Ui;

namespace Overtime.Game.frontend;

/// <summary>
/// Keeps a hint naming the key the player has bound and, when the last input came from a gamepad, the pad's
/// button. With the default binding on the keyboard the label keeps the scene's own text; otherwise
/// <see cref="Format"/> is shown with "{0}" replaced by the key or button ("Hold {0} to run").
/// </summary>
public class KeyHint : Component, IFrameHandler
{
    /// <summary>The key the game reads for the action the hint names.</summary>
    public Key Reads = Key.E;

    /// <summary>The hint's text around the key's name; "{0}" alone for a key cap.</summary>
    public string Format = "{0}";

    private Label _label = null!;
    private string _own = "";
    private int _shownVersion = -1;
    private InputDevice _shownDevice;

    protected override void OnCreate()
    {
        _label = GetComponent<Label>()!;
        _own = _label.Text;
        Show();
    }

    public void OnFrame()
    {
        if (_shownVersion != Engine.Options.Bindings.Version || _shownDevice != Input.LastDevice)
        {
            Show();
        }
    }

    /// <summary>The text for the current bindings and device.</summary>
    public string TextFor(InputBindings bindings, InputDevice device)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        int action = InputBindings.ActionReading(Reads);
        bool asAuthored = device == InputDevice.Keyboard
            && (action < 0 || bindings.KeyOf(action) == InputBindings.Actions[action].DefaultKey);
        return asAuthored ? _own : Format.Replace("{0}", bindings.HintFor(Reads, device), StringComparison.Ordinal);
    }

    private void Show()
    {
        var bindings = Engine.Options.Bindings;
        _shownVersion = bindings.Version;
        _shownDevice = Input.LastDevice;
        _label.Text = TextFor(bindings, _shownDevice);
    }
}
