using System.Collections;
using Overtime.Platform.Input;
using Overtime.Platform.Logging;
using Overtime.Platform.Timing;

namespace Overtime.Platform.Core;

/// <summary>
/// A piece of behaviour on a scene object. Public fields (and fields marked <see cref="SceneFieldAttribute"/>)
/// are filled from scene data. Per-frame work is opted into through <see cref="IFrameHandler"/>,
/// <see cref="ILateFrameHandler"/>, <see cref="IPointerHandler"/> and physics' <c>ITriggerHandler</c>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component sits on. Set before any handler runs.</summary>
    public SceneObject Owner { get; private set; } = null!;

    public Scene Scene => Owner.Scene;

    public Engine Engine => Owner.Scene.Engine;

    public GameTime Time => Owner.Scene.Engine.Time;

    public InputState Input => Owner.Scene.Engine.Input;

    public Log Log => Owner.Scene.Engine.Log;

    public Transform Transform => Owner.Transform;

    public bool IsDestroyed { get; private set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool Listed { get; set; }

    internal bool IsLive { get; set; }

    /// <summary>A disabled component keeps its state but receives no events.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (Owner is not null && Owner.ActiveInHierarchy)
            {
                if (value)
                {
                    Owner.Scene.Activate(this);
                }
                else
                {
                    Owner.Scene.Deactivate(this);
                }
            }
        }
    }

    /// <summary>True while the object is active in the hierarchy and the component is enabled.</summary>
    public bool IsActiveAndEnabled => IsLive;

    /// <summary>Called once, when the object is first active.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Called once, at the start of the first frame after creation in which the component is live.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Called each time the component becomes live (after <see cref="OnCreate"/> the first time).</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Called each time the component stops being live: deactivated, disabled or destroyed.</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Called when the component or its object is destroyed (only if it was ever created).</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// For engine components kept by a scene service (colliders, cameras, canvases): called when the component
    /// becomes live in <paramref name="scene"/>, and again in the next scene when its object survives a load, so
    /// the service that keeps it is always its own scene's.
    /// </summary>
    internal virtual void JoinScene(Scene scene)
    {
    }

    /// <summary>The other half of <see cref="JoinScene"/>: the component stops being live in <paramref name="scene"/>, or leaves it.</summary>
    internal virtual void LeaveScene(Scene scene)
    {
    }

    /// <summary>Calls this component's parameterless operation <paramref name="operation"/> after a delay in game seconds.</summary>
    public void CallLater(string operation, float seconds) => Owner.Scene.DelayedCalls.Schedule(this, operation, seconds);

    /// <summary>Starts a routine; it runs to its first yield now and then once per frame or after its waits.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Owner.Scene.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Owner.Scene.Routines.Stop(handle);

    public void StopAllRoutines() => Owner.Scene.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Owner.Scene.QueueDestroy(this);

    internal void RaiseCreate() => OnCreate();

    internal void RaiseStart() => OnStart();

    internal void RaiseEnabled() => OnEnabled();

    internal void RaiseDisabled() => OnDisabled();

    internal void RaiseDestroyed() => OnDestroyed();

    internal void Attach(SceneObject owner) => Owner = owner;

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => Owner is null ? GetType().Name : $"{GetType().Name} on '{Owner.Path}'";
}

/// <summary>
/// Called once when the scene has been loaded and begun, on the components that are not live then (their object
/// is off, or they are disabled), so that work they would otherwise do when first switched on (binding,
/// look-ups) is done in the load frame, which pauses anyway, and not in the middle of play. It must not depend
/// on the component having woken up.
/// </summary>
public interface ILoadPreparation
{
    void PrepareAtLoad();
}

/// <summary>
/// The engine's own components (animation, navigation agents, particles, sound sources): a call every frame
/// while live, before any game component's frame, so game code sees them already moved on.
/// </summary>
public interface IEngineFrameHandler
{
    void OnEngineFrame();
}

/// <summary>Receives a call every frame while live.</summary>
public interface IFrameHandler
{
    void OnFrame();
}

/// <summary>Receives a call every frame after all per-frame updates, delayed calls and routines.</summary>
public interface ILateFrameHandler
{
    void OnLateFrame();
}

/// <summary>Receives pointer events for colliders on its object.</summary>
public interface IPointerHandler
{
    /// <summary>Every frame while the pointer is over the object.</summary>
    void OnPointerOver();

    /// <summary>Once, when the pointer leaves the object.</summary>
    void OnPointerLeave();
}

/// <summary>Marks a non-public field that scene data may set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute
{
}

/// <summary>
/// Marks a reference the component uses only while one of its own flags is on (the safe's keypad thanks the captive
/// only when it is the safe): scene checks require it only then.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredWhenAttribute(string flag) : Attribute
{
    /// <summary>The bool field or property of the same component.</summary>
    public string Flag { get; } = flag;
}

/// <summary>Null-or-destroyed tests: a destroyed object counts as absent.</summary>
public static class Presence
{
    public static bool IsPresent(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsPresent(this Component? component) => component is not null && !component.IsDestroyed;
}
