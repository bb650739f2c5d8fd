using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;
using Overtime.Tests.Core;

namespace Overtime.Tests.Ui;

/// <summary>A scene with one engine, helpers to build UI trees and a scripted mouse.</summary>
internal sealed class UiRig
{
    public UiRig(Action<Scene> build, int width = 1280, int height = 720)
    {
        Engine = CoreFixture.Single(build);
        Engine.Platform.ScreenWidth = width;
        Engine.Platform.ScreenHeight = height;
        Engine.Input.AddSource(Mouse);
        Engine.Step(CoreFixture.Frame);
    }

    public Engine Engine { get; }

    public ScriptedMouse Mouse { get; } = new();

    public Scene Scene => Engine.Scene;

    public UiSystem Ui => Engine.Scene.Ui;

    public SceneObject Get(string path) => Scene.Find(path) ?? throw new InvalidOperationException("no object " + path);

    public T Get<T>(string path) where T : class => Get(path).GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " on " + path);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(CoreFixture.Frame);
        }
    }

    /// <summary>Moves the pointer, presses and releases the left button over two frames.</summary>
    public void ClickAt(Vector2 point)
    {
        Mouse.MoveTo(point);
        Mouse.Press();
        Step();
        Mouse.Release();
        Step();
    }
}

internal sealed class ScriptedMouse : IInputSource
{
    private bool _down;
    private bool _up;

    public Vector2 Position { get; private set; }

    public void MoveTo(Vector2 position) => Position = position;

    public void Press() => _down = true;

    public void Release() => _up = true;

    public void Poll(InputState input)
    {
        input.PointerPosition = Position;
        if (_down)
        {
            input.KeyDown(Key.MouseLeft);
            _down = false;
        }
        if (_up)
        {
            input.KeyUp(Key.MouseLeft);
            _up = false;
        }
    }
}

/// <summary>Operations the UI binds to, recording what they got.</summary>
internal sealed class UiTarget : Component
{
    public List<string> Calls { get; } = [];

    public void Pressed() => Calls.Add("Pressed");

    public void Say(string text) => Calls.Add("Say:" + text);

    public void SetAmount(float value) => Calls.Add("SetAmount:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetLevel(int index) => Calls.Add("SetLevel:" + index);

    public void SetFlag(bool on) => Calls.Add("SetFlag:" + on);

    public void Fail() => throw new InvalidOperationException("broken");
}

internal static class UiBuild
{
    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>A child with a rect of a reference size centred at a reference position from the top-left corner.</summary>
    public static SceneObject Box(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Box(Vector2.Zero, position, size);
        return obj;
    }

    public static UiButton Button(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = Box(scene, parent, name, position, size);
        obj.AddComponent<UiImage>();
        return obj.AddComponent<UiButton>();
    }
}
