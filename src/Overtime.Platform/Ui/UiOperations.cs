using System.Reflection;
using Overtime.Platform.Core;

namespace Overtime.Platform.Ui;

/// <summary>
/// Operations taking one value (float, int, bool...) by name, built into delegates once per type and name,
/// so a dragged slider calls its target without reflection.
/// </summary>
public static class UiOperations
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Lock Gate = new();

    /// <summary>The operation <paramref name="name"/> of <paramref name="type"/> taking one <typeparamref name="T"/>, or null.</summary>
    public static Action<Component, T>? Find<T>(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (!Cache<T>.Entries.TryGetValue((type, name), out var action))
            {
                action = Build<T>(type, name);
                Cache<T>.Entries[(type, name)] = action;
            }
            return action;
        }
    }

    private static Action<Component, T>? Build<T>(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, Instance, binder: null, [typeof(T)], modifiers: null);
            if (method is not null && method.ReturnType == typeof(void))
            {
                var make = typeof(UiOperations).GetMethod(nameof(MakeCall), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(t, typeof(T));
                return (Action<Component, T>)make.Invoke(null, [method])!;
            }
        }
        return null;
    }

    private static Action<Component, T> MakeCall<TComponent, T>(MethodInfo method) where TComponent : Component
    {
        var call = method.CreateDelegate<Action<TComponent, T>>();
        return (c, v) => call((TComponent)c, v);
    }

    private static class Cache<T>
    {
        public static readonly Dictionary<(Type, string), Action<Component, T>?> Entries = [];
    }
}
