using System.Collections.Concurrent;
using System.Reflection;

namespace Overtime.Platform.Core;

/// <summary>
/// Finds a component's parameterless operation by name once per type and keeps a delegate for it,
/// so delayed calls, animation events and UI actions never reflect per call.
/// </summary>
public static class OperationResolver
{
    // Read far more often than written, from the frame loop and from tests running side by side: lookups take no lock.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Cache = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, string>?> StringCache = new();

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The operation, or null when the type defines none by that name.</summary>
    public static Action<Component>? Find(Type type, string name) =>
        Cache.TryGetValue((type, name), out var action) ? action : Cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    /// <summary>An operation taking one text argument (UI actions with an argument), or null.</summary>
    public static Action<Component, string>? FindWithText(Type type, string name) =>
        StringCache.TryGetValue((type, name), out var action)
            ? action
            : StringCache.GetOrAdd((type, name), static key => BuildWithText(key.Item1, key.Item2));

    private static Action<Component>? Build(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, Instance | BindingFlags.DeclaredOnly, binder: null, Type.EmptyTypes, modifiers: null);
            if (method is not null && method.ReturnType == typeof(void))
            {
                var make = typeof(OperationResolver).GetMethod(nameof(MakeCall), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(t);
                return (Action<Component>)make.Invoke(null, [method])!;
            }
        }
        return null;
    }

    private static Action<Component, string>? BuildWithText(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, Instance | BindingFlags.DeclaredOnly, binder: null, [typeof(string)], modifiers: null);
            if (method is not null && method.ReturnType == typeof(void))
            {
                var make = typeof(OperationResolver).GetMethod(nameof(MakeTextCall), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(t);
                return (Action<Component, string>)make.Invoke(null, [method])!;
            }
        }
        return null;
    }

    private static Action<Component> MakeCall<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    private static Action<Component, string> MakeTextCall<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T, string>>();
        return (c, s) => call((T)c, s);
    }
}
