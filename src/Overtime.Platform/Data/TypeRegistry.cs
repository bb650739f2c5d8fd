/*
 * Resolves the class names written in scene data to types, and proposes a close spelling when a
 * name matches nothing. The constructor scans the engine's assembly and then the given ones,
 * filling one index by simple name and one by full name; after that both are only read. Find tries
 * the full name first, then narrows the types sharing a simple name to those assignable to the
 * wanted base type, and puts the reason for a failure in its problem text.
 */
using System.Reflection;
using Overtime.Platform.Core;

namespace Overtime.Platform.Data;

/// <summary>
/// The classes scene data may name: components and plain data classes of the given assemblies (the engine's own
/// assembly is always included), found by simple name or, where two share a name, by full name.
/// </summary>
public sealed class TypeRegistry
{
    /// <summary>
    /// Several types may share a simple name, so they are kept together and a clash becomes an
    /// error only when Find cannot settle it by base type.
    /// </summary>
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    public TypeRegistry(params Assembly[] assemblies)
    {
        // Keeps an assembly from being scanned twice, for instance when two types passed to Of
        // share one. A second scan would list its types again and make their simple names
        // ambiguous.
        var seen = new HashSet<Assembly>();
        Add(typeof(Component).Assembly, seen);
        foreach (var assembly in assemblies)
        {
            Add(assembly, seen);
        }
    }

    /// <summary>A registry of the engine's assembly and the assemblies of the given types.</summary>
    public static TypeRegistry Of(params Type[] types)
    {
        var assemblies = new Assembly[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            assemblies[i] = types[i].Assembly;
        }
        return new TypeRegistry(assemblies);
    }

    /// <summary>A component class by name; the problem says why there is none.</summary>
    public Type? FindComponent(string name, out string problem) => Find(name, typeof(Component), "component type", out problem);

    /// <summary>A class assignable to <paramref name="baseType"/> by name; the problem says why there is none.</summary>
    public Type? Find(string name, Type baseType, string what, out string problem)
    {
        problem = "";
        // A full-name hit is final: a type of the wrong kind is refused here without trying the
        // simple names. A class without a namespace is also found here, since its full name is its
        // simple name.
        if (_byFullName.TryGetValue(name, out var full))
        {
            if (!baseType.IsAssignableFrom(full))
            {
                problem = $"{name} is not a {what}";
                return null;
            }
            return full;
        }
        if (!_byName.TryGetValue(name, out var list))
        {
            problem = $"unknown {what} '{name}'" + Suggest(name, baseType);
            return null;
        }
        Type? match = null;
        int matches = 0;
        foreach (var t in list)
        {
            // Types of the wrong kind do not count as rivals: if a component and a data class are
            // both called Door, asking for a component still gives one match.
            if (baseType.IsAssignableFrom(t))
            {
                match = t;
                matches++;
            }
        }
        if (matches == 1)
        {
            return match;
        }
        if (matches == 0)
        {
            problem = $"{name} is not a {what}";
            return null;
        }
        var names = new List<string>();
        foreach (var t in list)
        {
            if (baseType.IsAssignableFrom(t))
            {
                names.Add(t.FullName ?? t.Name);
            }
        }
        problem = $"the name {name} is ambiguous; write one of {string.Join(", ", names)}";
        return null;
    }

    private string Suggest(string name, Type baseType)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var (candidate, types) in _byName)
        {
            // A name qualifies if at least one of its types fits, so the hint does not propose a
            // name that would then be refused as the wrong kind.
            bool fits = false;
            foreach (var t in types)
            {
                fits |= baseType.IsAssignableFrom(t);
            }
            if (!fits)
            {
                continue;
            }
            int d = NameDistance.Between(name, candidate);
            // The strict comparison keeps the first of equally close names, and leaves best null
            // when every distance is int.MaxValue.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best is not null && NameDistance.IsClose(name, bestDistance) ? $" (did you mean '{best}'?)" : "";
    }

    private void Add(Assembly assembly, HashSet<Assembly> seen)
    {
        if (!seen.Add(assembly))
        {
            return;
        }
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // The exception still carries the types that did load, with null in place of the
            // others; the null test in the loop below depends on that.
            types = ex.Types;
        }
        foreach (var t in types)
        {
            // Static classes count as abstract in reflection, so they drop out here, as do
            // interfaces and structs. A name containing '<' cannot be declared in C# source.
            if (t is null || t.IsAbstract || t.IsGenericTypeDefinition || !t.IsClass || t.Name.Contains('<', StringComparison.Ordinal))
            {
                continue;
            }
            if (!_byName.TryGetValue(t.Name, out var list))
            {
                list = [];
                _byName[t.Name] = list;
            }
            list.Add(t);
            if (t.FullName is not null)
            {
                _byFullName[t.FullName] = t;
            }
        }
    }
}

/// <summary>Edit distance for "did you mean" hints.</summary>
internal static class NameDistance
{
    /// <summary>
    /// The tolerance is a third of the name's length, held between 1 and 3: one edit for 4 letters,
    /// three for 9, still three for 30.
    /// </summary>
    public static bool IsClose(string name, int distance) => distance <= Math.Max(1, Math.Min(3, name.Length / 3));

    /// <summary>
    /// Levenshtein distance ignoring case, computed with two rows instead of a full table: "Dor" to
    /// "Door" is 1, and names that differ only in case give 0.
    /// </summary>
    public static int Between(string a, string b)
    {
        if (string.Equals(a, b, StringComparison.OrdinalIgnoreCase))
        {
            return 0;
        }
        // A length gap above 3 needs more than 3 edits, which is beyond the largest tolerance in
        // IsClose, so the table is not worth filling.
        if (Math.Abs(a.Length - b.Length) > 3)
        {
            return int.MaxValue;
        }
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            prev[j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        // The rows were swapped after the last pass, so the finished row is in prev, not cur.
        return prev[b.Length];
    }
}
