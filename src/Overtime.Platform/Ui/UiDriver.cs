using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Ui;

/// <summary>Operates UI controls by object or path, for the headless loop and input scripts.</summary>
public static class UiDriver
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Clicks the middle of the control on the object.</summary>
    public static bool Click(SceneObject obj) => Click(obj, Centre);

    /// <summary>Clicks the control on the object at a fraction of its rect (0,0 top left, 1,1 bottom right).</summary>
    public static bool Click(SceneObject obj, Vector2 unit)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return !obj.IsDestroyed && obj.Scene.Ui.Click(obj, unit);
    }

    /// <summary>Clicks the control on the object at a path of the scene; false when there is none.</summary>
    public static bool Click(Scene scene, string path)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.Find(path);
        return obj is not null && Click(obj);
    }

    /// <summary>Chooses a drop-down option on the object.</summary>
    public static bool Choose(SceneObject obj, int index)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return !obj.IsDestroyed && obj.Scene.Ui.Choose(obj, index);
    }

    /// <summary>The object's rect in screen pixels.</summary>
    public static ScreenRect ScreenRect(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Scene.Ui.ScreenRectOf(obj);
    }
}
