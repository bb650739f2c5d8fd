using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;

namespace Overtime.Platform.Scripting;

/// <summary>
/// A click played with keys: the Tab presses that bring the focus ring from where it rests to the object, in
/// reading order, then Return. Read from the scene when the click comes up, as a player would look.
/// </summary>
public sealed class FocusKeys(Engine engine)
{
    // The ring takes one key a frame; a player's presses are further apart than that.
    private const float Between = 0.05f;

    public IReadOnlyList<ScriptInstruction>? For(string path, out string problem)
    {
        var scene = engine.Scene;
        var obj = scene.Find(path);
        if (obj is null)
        {
            problem = $"no object at '{path}' in scene '{scene.Name}'";
            return null;
        }
        var ring = scene.Ui.Focus;
        int target = ring.ReadingIndexOf(obj);
        if (target < 0)
        {
            problem = $"the focus ring cannot reach '{path}' (the pointer is held, or it is no control or sign on the screen)";
            return null;
        }
        var keys = new List<ScriptInstruction>();
        int from = ring.ReadingIndexOf(ring.Current);
        if (!ring.Shown || from < 0)
        {
            // The first key only shows the ring: where it was, or on the first target.
            Add(keys, Key.Tab);
            from = Math.Max(0, from);
        }
        int count = ring.Targets.Count;
        for (int i = 0; i < ((target - from) % count + count) % count; i++)
        {
            Add(keys, Key.Tab);
        }
        Add(keys, Key.Enter);
        problem = "";
        return keys;
    }

    private static void Add(List<ScriptInstruction> keys, Key key)
    {
        // The wait comes first, so what follows the last press (an "until") starts with it.
        keys.Add(ScriptInstruction.Wait(Between));
        keys.Add(ScriptInstruction.Press(key));
    }
}
