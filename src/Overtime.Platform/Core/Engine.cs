using Overtime.Platform.Input;
using Overtime.Platform.Logging;
using Overtime.Platform.Scenes;
using Overtime.Platform.Storage;
using Overtime.Platform.Timing;

namespace Overtime.Platform.Core;

/// <summary>
/// The frame loop and the services that outlive a scene: time, input, log, platform state, settings and the scene
/// director; the rest (sound, adverts) in <see cref="Services"/>.
/// </summary>
public sealed class Engine
{
    private readonly HashSet<(Component, string)> _reportedFaults = [];
    private readonly List<string> _faults = [];

    public Engine(SceneCatalogue catalogue, ISceneSource source)
    {
        Services = new ServiceRegistry<Engine>(this);
        Scenes = new SceneDirector(this, catalogue, source);
        Scene = new Scene(this, "(none)");
    }

    /// <summary>The engine's services above the core, each reached by its own property (<c>engine.Audio</c>, <c>engine.Ads</c>).</summary>
    public ServiceRegistry<Engine> Services { get; }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public Log Log { get; } = new();

    public PlatformState Platform { get; } = new();

    public SceneDirector Scenes { get; }

    /// <summary>The key-value settings store; in memory until the app opens the per-user file.</summary>
    public SettingsStore Settings { get; set; } = new();

    /// <summary>The scene being played.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Handler faults reported so far, one line each.</summary>
    public IReadOnlyList<string> Faults => _faults;

    /// <summary>Tests set this so that a component fault fails them instead of being logged and passed over.</summary>
    public bool ThrowOnFault { get; set; }

    /// <summary>
    /// One frame, in this order:
    /// <list type="number">
    /// <item>time;</item>
    /// <item>input;</item>
    /// <item>starts of the components that became live;</item>
    /// <item>trigger volumes entered and left;</item>
    /// <item>the pointer over colliders;</item>
    /// <item>the pointer over the UI (hover, press, drag, click);</item>
    /// <item>the engine's own components (animation and its events, navigation agents, particles, sound sources);</item>
    /// <item>the advertising networks' queued callbacks;</item>
    /// <item>the game components' per-frame updates;</item>
    /// <item>due delayed calls;</item>
    /// <item>routines;</item>
    /// <item>after-update handlers;</item>
    /// <item>destruction;</item>
    /// <item>a requested scene switch.</item>
    /// </list>
    /// So every game component sees the same frame, wherever it sits in the tree: this frame's UI, moved
    /// animations and agents, and the adverts' answers.
    /// </summary>
    public void Step(float realSeconds)
    {
        Time.Advance(realSeconds);
        Input.Update();
        var scene = Scene;
        scene.RunStarts();
        scene.Services.RunStep(FrameStep.Triggers);
        scene.Services.RunStep(FrameStep.ColliderPointer);
        scene.Services.RunStep(FrameStep.UiPointer);
        scene.RunEngineFrame();
        Services.RunStep(FrameStep.Adverts);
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
