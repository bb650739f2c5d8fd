using Overtime.Platform.Core;

namespace Overtime.Platform.Scripting;

/// <summary>Something a script (or a test) can click: a button, a toggle, a 3D sign.</summary>
public interface IClickable
{
    /// <summary>What a player's click does.</summary>
    void Click();
}

/// <summary>Clicks an object by its path for a script's <c>click</c> line.</summary>
public interface IClicker
{
    /// <summary>Clicks the object at the path; throws <see cref="ClickException"/> when nothing there can be clicked.</summary>
    void Click(string path);
}

/// <summary>The path names nothing that can be clicked.</summary>
public sealed class ClickException(string message) : Exception(message);

/// <summary>Finds the object by path in the current scene and clicks its first enabled <see cref="IClickable"/>.</summary>
public sealed class SceneClicker(Engine engine) : IClicker
{
    public void Click(string path)
    {
        var obj = engine.Scene.Find(path) ?? throw new ClickException($"no object at '{path}' in scene '{engine.Scene.Name}'");
        if (!obj.ActiveInHierarchy)
        {
            throw new ClickException($"'{path}' is not active");
        }
        foreach (var c in obj.Components)
        {
            if (c is IClickable && c.IsActiveAndEnabled)
            {
                // A fault in the click is the component's: logged, or thrown in test mode, like any handler's.
                engine.Guard(c, "click", static x => ((IClickable)x).Click());
                return;
            }
        }
        throw new ClickException($"'{path}' has no enabled component that can be clicked");
    }
}

/// <summary>A clicker made of a callback, for tests and for clickers that live elsewhere.</summary>
public sealed class DelegateClicker(Action<string> click) : IClicker
{
    public void Click(string path) => click(path);
}

/// <summary>
/// A clicker over a try-operation that says whether it clicked (a UI layer's), handing the paths it cannot click
/// to another clicker (such as <see cref="SceneClicker"/> for 3D signs), or failing when there is none.
/// </summary>
public sealed class TryClicker(Func<string, bool> tryClick, IClicker? otherwise = null) : IClicker
{
    public void Click(string path)
    {
        if (tryClick(path))
        {
            return;
        }
        if (otherwise is null)
        {
            throw new ClickException($"nothing to click at '{path}'");
        }
        otherwise.Click(path);
    }
}
