/*
 * Lets a test declare scenes as build delegates and observe what the engine does to a component.
 * Engine registers each delegate and lists its name in the catalogue but loads nothing, while
 * Single also loads its one scene, so the delegate has run when it returns. A Recorder added in
 * such a scene turns each callback into a string, and tests compare those strings in order.
 */
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Scenes;

namespace Overtime.Tests.Core;

/// <summary>Builds an engine over scenes made in code, and a recorder component that notes every event.</summary>
internal static class CoreFixture
{
    public const float Frame = 1f / 60f;

    public static Engine Engine(params (string Name, Action<Scene> Build)[] scenes)
    {
        var source = new DelegateSceneSource();
        var names = new List<string>();
        foreach (var (name, build) in scenes)
        {
            source.Add(name, build);
            names.Add(name);
        }
        return new Engine(new SceneCatalogue(names), source) { ThrowOnFault = true };
    }

    public static Engine Single(Action<Scene> build)
    {
        var engine = Engine(("A", build));
        engine.Scenes.LoadNow("A");
        return engine;
    }
}

internal sealed class Recorder : Component, IFrameHandler, ILateFrameHandler
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// When set, receives each event as well, prefixed with Label, so entries from other writers
    /// can be ordered against this component's own.
    /// </summary>
    public List<string>? Shared;

    public string Label = "r";

    private void Note(string e)
    {
        Events.Add(e);
        Shared?.Add(Label + ":" + e);
    }

    protected override void OnCreate() => Note("create");

    protected override void OnStart() => Note("start");

    protected override void OnEnabled() => Note("enable");

    protected override void OnDisabled() => Note("disable");

    protected override void OnDestroyed() => Note("destroy");

    public void OnFrame() => Note("frame");

    public void OnLateFrame() => Note("late");

    /// <summary>
    /// Reached by name through CallLater, so renaming it breaks those tests without a compile
    /// error.
    /// </summary>
    private void Ping() => Note("ping@" + Time.FrameCount);

    public void Pong() => Note("pong@" + Time.FrameCount);
}
