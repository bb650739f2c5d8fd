namespace Overtime.Platform.Core;

/// <summary>
/// The services one scene or the engine owns, at most one of each kind, made on first use and gone with their
/// owner. It is the one home of every service above the core (physics, cameras, UI, navigation on a scene;
/// sound and adverts on the engine), and each service's own namespace gives the one way in, a property such as
/// <c>scene.Physics</c>, <c>scene.Ui</c> or <c>engine.Audio</c>. The core itself names none of them.
/// </summary>
public sealed class ServiceRegistry<TOwner>
    where TOwner : class
{
    private readonly TOwner _owner;
    private object?[] _slots = new object?[ServiceSlots.Count + 4];
    private IFrameStepService[] _steppers = [];

    internal ServiceRegistry(TOwner owner) => _owner = owner;

    /// <summary>The owner's service of kind <typeparamref name="T"/>, made by <paramref name="make"/> the first time.</summary>
    public T Get<T>(Func<TOwner, T> make)
        where T : class
    {
        int slot = ServiceSlots.Of<T>.Index;
        if (slot < _slots.Length && _slots[slot] is T service)
        {
            return service;
        }
        ArgumentNullException.ThrowIfNull(make);
        service = make(_owner);
        Set(service);
        return service;
    }

    /// <summary>The service of kind <typeparamref name="T"/> if it has been made, or null.</summary>
    public T? Find<T>()
        where T : class
    {
        int slot = ServiceSlots.Of<T>.Index;
        return slot < _slots.Length ? _slots[slot] as T : null;
    }

    /// <summary>Puts <paramref name="service"/> in the place of the owner's service of its kind (the app's adverts).</summary>
    public void Set<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        int slot = ServiceSlots.Of<T>.Index;
        if (slot >= _slots.Length)
        {
            Array.Resize(ref _slots, slot + 4);
        }
        if (_slots[slot] is IFrameStepService old)
        {
            _steppers = Array.FindAll(_steppers, s => !ReferenceEquals(s, old));
        }
        _slots[slot] = service;
        if (service is IFrameStepService stepper)
        {
            _steppers = [.. _steppers, stepper];
        }
    }

    /// <summary>Runs the services' work at one step of the frame (see <see cref="Engine.Step"/>).</summary>
    internal void RunStep(FrameStep step)
    {
        var steppers = _steppers;
        for (int i = 0; i < steppers.Length; i++)
        {
            steppers[i].RunStep(step);
        }
    }
}

/// <summary>One slot number per service kind, the same in every registry.</summary>
internal static class ServiceSlots
{
    private static int _count;

    public static int Count => Volatile.Read(ref _count);

    public static class Of<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _count) - 1;
    }
}

/// <summary>The steps of a frame that belong to services above the core, named in <see cref="Engine.Step"/>.</summary>
public enum FrameStep
{
    /// <summary>Trigger volumes entered and left (physics).</summary>
    Triggers,

    /// <summary>The pointer over colliders (physics).</summary>
    ColliderPointer,

    /// <summary>The pointer over the UI: hover, press, drag, click.</summary>
    UiPointer,

    /// <summary>The advertising networks' callbacks, queued for the frame loop.</summary>
    Adverts,
}

/// <summary>A service with work at some of the frame's fixed steps.</summary>
public interface IFrameStepService
{
    void RunStep(FrameStep at);
}
