using System.Collections.Concurrent;
using System.Reflection;
using Overtime.Platform.Core;

namespace Overtime.Platform.Data;

/// <summary>A field or property that scene data can set.</summary>
internal sealed class MemberBinding
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public MemberBinding(FieldInfo field, NullabilityInfoContext nullability)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        IsRequiredReference = IsReference(Type) && nullability.Create(field).WriteState == NullabilityState.NotNull;
        RequiredWhen = field.GetCustomAttribute<RequiredWhenAttribute>()?.Flag;
    }

    public MemberBinding(PropertyInfo property, NullabilityInfoContext nullability)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        IsRequiredReference = IsReference(Type) && nullability.Create(property).WriteState == NullabilityState.NotNull;
        RequiredWhen = property.GetCustomAttribute<RequiredWhenAttribute>()?.Flag;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>
    /// A reference (an object, a component, a list) the code uses without a null test: its declaration is not
    /// nullable. The optional ones are declared nullable (<c>SceneObject? Checkmark</c>), and --check leaves them be.
    /// </summary>
    public bool IsRequiredReference { get; }

    /// <summary>The component's flag that must be on for the reference to be required, or null for always.</summary>
    public string? RequiredWhen { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    private static bool IsReference(Type type) => !type.IsValueType && type != typeof(string);

    public void Set(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}

/// <summary>
/// The settable members of a type, looked up once per type and kept for every later load.
/// Components expose their public fields and members marked <see cref="SceneFieldAttribute"/>; plain data classes
/// also expose public properties with a setter.
/// </summary>
internal sealed class TypeBinding
{
    private static readonly ConcurrentDictionary<Type, TypeBinding> Cache = new();

    private readonly Dictionary<string, MemberBinding> _members = new(StringComparer.Ordinal);

    private TypeBinding(Type type)
    {
        Type = type;
        bool isComponent = typeof(Component).IsAssignableFrom(type);
        var nullability = new NullabilityInfoContext();
        // Most derived first, so a member that hides one of a base class wins.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }
                if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute), inherit: false))
                {
                    _members.TryAdd(f.Name, new MemberBinding(f, nullability));
                }
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is null)
                {
                    continue;
                }
                bool marked = p.IsDefined(typeof(SceneFieldAttribute), inherit: false);
                bool publicSetter = p.SetMethod.IsPublic;
                if (marked || (!isComponent && publicSetter))
                {
                    _members.TryAdd(p.Name, new MemberBinding(p, nullability));
                }
            }
        }
    }

    public Type Type { get; }

    public IEnumerable<string> MemberNames => _members.Keys;

    public IEnumerable<MemberBinding> Members => _members.Values;

    public static TypeBinding For(Type type) => Cache.GetOrAdd(type, static t => new TypeBinding(t));

    public MemberBinding? Find(string name) => _members.TryGetValue(name, out var m) ? m : null;

    /// <summary>" (did you mean 'walkSpeed'?)" or "".</summary>
    public string Suggest(string name)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var candidate in _members.Keys)
        {
            int d = NameDistance.Between(name, candidate);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best is not null && NameDistance.IsClose(name, bestDistance) ? $" (did you mean '{best}'?)" : "";
    }
}
