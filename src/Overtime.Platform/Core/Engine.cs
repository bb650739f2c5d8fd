using Overtime.Platform.Input;
using Overtime.Platform.Logging;
using Overtime.Platform.Options;
using Overtime.Platform.Scenes;
using Overtime.Platform.Storage;
using Overtime.Platform.Timing;

namespace Overtime.Platform.Core;

/// <summary>
/// The frame loop and the services that outlive a scene: time, input, log, platform state and the scene director.
/// </summary>
public sealed class Engine
{
    private readonly HashSet<(Component, string)> _reportedFaults = [];
    private readonly List<string> _faults = [];

    public Engine(SceneCatalogue catalogue, ISceneSource source)
    {
        Scenes = new SceneDirector(this, catalogue, source);
        Scene = new Scene(this, "(none)");
    }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public Log Log { get; } = new();

    public PlatformState Platform { get; } = new();

    public SceneDirector Scenes { get; }

    /// <summary>The key-value settings store; in memory until the app opens the per-user file.</summary>
    public SettingsStore Settings { get; set; } = new();

    /// <summary>The options beside the seven original settings, read from <see cref="Settings"/> by the app.</summary>
    public GameOptions Options { get; set; } = new();

    /// <summary>The scene being played.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Handler faults reported so far, one line each.</summary>
    public IReadOnlyList<string> Faults => _faults;

    /// <summary>Tests set this so that a component fault fails them instead of being logged and passed over.</summary>
    public bool ThrowOnFault { get; set; }

    /// <summary>
    /// One frame, in this order: time; input; starts of new components; trigger and pointer events;
    /// per-frame updates; due delayed calls; routines; after-update handlers; destruction; a requested scene switch.
    /// </summary>
    public void Step(float realSeconds)
    {
        Time.Advance(realSeconds);
        Input.Update();
        var scene = Scene;
        scene.RunStarts();
        scene.Physics.DispatchTriggers();
        scene.Physics.DispatchPointer();
        scene.RunFrame();
        scene.DelayedCalls.RunDue();
        scene.Routines.Advance();
        scene.RunLateFrame();
        scene.RunDestruction();
        Scenes.ApplyPending();
    }

    internal void Guard(Component c, string handler, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            ReportFault(c, handler, ex);
        }
    }

    internal void ReportFault(Component c, string handler, Exception ex)
    {
        string line = $"{c.GetType().Name} on '{c.Owner?.Path}' failed in {handler}: {ex.GetType().Name}: {ex.Message}";
        if (ThrowOnFault)
        {
            throw new ComponentFaultException(line, ex);
        }
        if (_reportedFaults.Add((c, handler)))
        {
            _faults.Add(line);
            Log.Error(line);
        }
    }
}

/// <summary>A component's handler threw while the engine runs in test mode.</summary>
public sealed class ComponentFaultException(string message, Exception inner) : Exception(message, inner);
