using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Options;
using Overtime.Platform.Ui;

namespace Overtime.Game.frontend;

/// <summary>
/// A label whose text others write (a door's "Press 'E' to open the door") names the key the player bound, or
/// the pad's button, in place of <see cref="Token"/>. With the default key on the keyboard the text is left as
/// written. Runs after the frame's updates, once the text for the frame is set, and works again only when the
/// text, the bindings or the device change.
/// </summary>
public class KeyInText : Component, ILateFrameHandler
{
    public Key Reads = Key.E;

    /// <summary>The key's name as the writers put it in the text.</summary>
    public string Token = "'E'";

    private Label _label = null!;
    private string? _source;
    private string? _shown;
    private int _version = -1;
    private InputDevice _device;

    protected override void OnCreate() => _label = GetComponent<Label>()!;

    public void OnLateFrame()
    {
        string text = _label.Text;
        var bindings = Engine.Options.Bindings;
        bool same = _version == bindings.Version && _device == Input.LastDevice;
        if (same && ReferenceEquals(text, _shown))
        {
            return;
        }
        if (!same || !ReferenceEquals(text, _source))
        {
            // A new text (or new bindings): worked out once, then reused while the writers repeat it.
            _source = ReferenceEquals(text, _shown) ? _source : text;
            _version = bindings.Version;
            _device = Input.LastDevice;
            _shown = Rewrite(_source ?? "", bindings, _device);
        }
        _label.Text = _shown!;
    }

    /// <summary>The text with the token naming the bound key or button.</summary>
    public string Rewrite(string text, InputBindings bindings, InputDevice device)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(bindings);
        int action = InputBindings.ActionReading(Reads);
        bool asWritten = device == InputDevice.Keyboard
            && (action < 0 || bindings.KeyOf(action) == InputBindings.Actions[action].DefaultKey);
        if (asWritten || !text.Contains(Token, StringComparison.Ordinal))
        {
            return text;
        }
        return text.Replace(Token, "'" + bindings.HintFor(Reads, device) + "'", StringComparison.Ordinal);
    }
}
