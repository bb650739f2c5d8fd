using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;
using Overtime.Platform.Testing;

namespace Overtime.Tests.Ui;

/// <summary>The harness over one scene built in code, and helpers to build UI trees.</summary>
internal sealed class UiRig
{
    public UiRig(Action<Scene> build, int width = 1280, int height = 720)
    {
        Game = new GameHarness(new DelegateSceneSource().Add("A", build), "A");
        Engine.Platform.ScreenWidth = width;
        Engine.Platform.ScreenHeight = height;
        Game.Load("A");
        Game.Step();
    }

    public GameHarness Game { get; }

    public Engine Engine => Game.Engine;

    public Scene Scene => Engine.Scene;

    public UiSystem Ui => Engine.Scene.Ui;

    public SceneObject Get(string path) => Game.Find(path);

    public T Get<T>(string path) where T : class => Game.Get<T>(path);

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Moves the pointer, presses and releases the left button over two frames.</summary>
    public void ClickAt(Vector2 point)
    {
        Game.PointAt(point).Down(Key.MouseLeft).Step();
        Game.Up(Key.MouseLeft).Step();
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
