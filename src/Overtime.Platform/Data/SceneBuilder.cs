/*
 * Turns expanded ObjectPlan trees into live scene objects in two passes. Build binds the look,
 * then CreateObject walks each root depth first, storing the built object and its path in the plan
 * and in _byPath, while CreateComponent converts the field values. References that wait in the
 * converter's Pending list are assigned by ResolveReferences after the walk, so a field may name
 * an object that comes later in the data. The check of required references has to follow that,
 * because it reads the finished members. _byPath and _components are never cleared, so use a new
 * instance for each build.
 */
using System.Numerics;
using System.Reflection;
using Overtime.Platform.Core;
using Overtime.Platform.Rendering;

namespace Overtime.Platform.Data;

/// <summary>
/// Creates the objects and components of expanded scene data in a scene, fills their fields, and resolves
/// references by path once every object exists. Nothing is activated: the scene starts its objects when it begins.
/// </summary>
internal sealed class SceneBuilder
{
    private readonly SceneFaults _faults;
    private readonly ValueConverter _converter;
    /// <summary>
    /// Full path from the root to its plan, case sensitive. When two objects share a path the first
    /// one keeps the entry, so references reach that one.
    /// </summary>
    private readonly Dictionary<string, ObjectPlan> _byPath = new(StringComparer.Ordinal);
    private readonly bool _resolveOutsideTemplates;
    private readonly bool _requireReferences;
    private readonly List<(Component Component, ComponentPlan Plan, string Path)> _components = [];

    /// <param name="resolveOutsideTemplates">False when a template is checked on its own and scene paths cannot exist.</param>
    /// <param name="requireReferences">True to report every required reference left absent or null (see
    /// <see cref="MemberBinding.IsRequiredReference"/>): a check of a whole scene, so a modder learns it before playing.</param>
    public SceneBuilder(TypeRegistry registry, SceneFaults faults, bool resolveOutsideTemplates = true, bool requireReferences = false)
    {
        _faults = faults;
        _converter = new ValueConverter(registry, faults);
        _resolveOutsideTemplates = resolveOutsideTemplates;
        _requireReferences = requireReferences;
    }

    public void Build(Scene scene, List<ObjectPlan> roots, Setting? look)
    {
        if (look is { } l)
        {
            var ctx = new ValueContext(l.Origin, "", "look", InStruct: false);
            if (!l.Value.IsObject)
            {
                _faults.Add(l.Origin.File, l.Value, null, "look", $"expected an object of look settings, got {l.Value.Describe()}");
            }
            else
            {
                _converter.BindMembers(scene.Look, typeof(Rendering.SceneLook), l.Value, ctx);
            }
        }
        foreach (var root in roots)
        {
            CreateObject(scene, root, null);
        }
        // Needs the complete _byPath, so it must stay after the loop over the roots; inside it, a
        // reference from the first root to the second would be reported as missing.
        ResolveReferences();
        if (_requireReferences)
        {
            CheckRequiredReferences();
        }
    }

    /// <summary>Every required reference the data leaves out or sets to null; one that names a missing object is reported already.</summary>
    private void CheckRequiredReferences()
    {
        foreach (var (component, plan, path) in _components)
        {
            if (!component.Enabled)
            {
                // Switched off by the data: it runs nothing until something turns it on, which no check can see.
                continue;
            }
            foreach (var member in TypeBinding.For(plan.Type).Members)
            {
                // RequiredWhen can name another member: the reference then counts only while that
                // member is true on the built component.
                if (!member.IsRequiredReference || member.Get(component) is not null || !FlagOn(component, plan.Type, member.RequiredWhen))
                {
                    continue;
                }
                string label = plan.Type.Name + "." + member.Name;
                var given = Given(plan, member.Name);
                // An absent field is reported at the component's node, a written null at the null
                // itself, which may lie in an overriding file. A non-null value that still left
                // the member null gets no fault here.
                if (given is null)
                {
                    _faults.Add(plan.Origin.File, plan.Node, path, label, $"the required reference {member.Name} is missing ({plan.Type.Name} uses it without a null test)");
                }
                else if (given.Setting.Value.Kind == DataKind.Null)
                {
                    _faults.Add(given.Setting.Origin.File, given.Setting.Value, path, label, $"the required reference {member.Name} is null ({plan.Type.Name} uses it without a null test)");
                }
            }
        }
    }

    /// <summary>
    /// No flag means the requirement holds unconditionally. A flag that names no member, or whose
    /// value is not true, gives false, because a null result fails the test.
    /// </summary>
    private static bool FlagOn(Component component, Type type, string? flag) =>
        flag is null || TypeBinding.For(type).Find(flag)?.Get(component) is true;

    private static FieldEntry? Given(ComponentPlan plan, string name)
    {
        foreach (var f in plan.Fields)
        {
            if (string.Equals(f.Name, name, StringComparison.Ordinal))
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>
    /// Parents come before children: the path and the parent object are read from the parent's
    /// plan, which this method filled one level up. A child Camera of Holder gets "Holder/Camera".
    /// </summary>
    private void CreateObject(Scene scene, ObjectPlan plan, ObjectPlan? parent)
    {
        string path = parent is null ? plan.Name : parent.BuiltPath + "/" + plan.Name;
        var obj = scene.CreateObject(plan.Name, parent?.Built);
        plan.Built = obj;
        plan.BuiltPath = path;
        // The duplicate is reported but still created with its components and children, so faults
        // further down show up in the same run; only lookup by path passes it over.
        if (_byPath.TryGetValue(path, out var first))
        {
            _faults.Add(plan.Origin.File, plan.Node, path, null,
                $"duplicate path: the object at {first.Origin.File}:{first.Node.Line} has the same path, and paths must name one object");
        }
        else
        {
            _byPath[path] = plan;
        }
        ApplyObjectSettings(plan, obj, path, parent is null);
        foreach (var component in plan.Components)
        {
            CreateComponent(obj, component, path);
        }
        foreach (var child in plan.Children)
        {
            CreateObject(scene, child, plan);
        }
    }

    /// <summary>
    /// A setting that is absent, null or fails to convert leaves the object's value as it was
    /// created, since Convert gives null and the type pattern then fails.
    /// </summary>
    private void ApplyObjectSettings(ObjectPlan plan, SceneObject obj, string path, bool isRoot)
    {
        if (plan.Tag is { } tag && Convert(tag, typeof(string), path, "tag") is string t)
        {
            obj.Tag = t;
        }
        if (plan.Layer is { } layer && Convert(layer, typeof(int), path, "layer") is int n)
        {
            if (n is < 0 or > 31)
            {
                _faults.Add(layer.Origin.File, layer.Value, path, "layer", $"a layer is a number from 0 to 31, got {n}");
            }
            else
            {
                obj.Layer = n;
            }
        }
        if (plan.Position is { } position && Convert(position, typeof(Vector3), path, "position") is Vector3 p)
        {
            obj.Transform.LocalPosition = p;
        }
        if (plan.Rotation is { } rotation && Convert(rotation, typeof(Vector3), path, "rotation") is Vector3 r)
        {
            obj.Transform.LocalEulerAngles = r;
        }
        if (plan.Scale is { } scale && Convert(scale, typeof(Vector3), path, "scale") is Vector3 s)
        {
            obj.Transform.LocalScale = s;
        }
        if (plan.Active is { } active && Convert(active, typeof(bool), path, "active") is bool a)
        {
            obj.SetActive(a);
        }
        if (plan.SurvivesLoads is { } survives && Convert(survives, typeof(bool), path, "survivesLoads") is bool keep)
        {
            // A child may say false without a fault; only true is refused below the root.
            if (!isRoot && keep)
            {
                _faults.Add(survives.Origin.File, survives.Value, path, "survivesLoads", "only a root object can survive scene loads");
            }
            else
            {
                obj.SurvivesLoads = keep;
            }
        }
    }

    /// <summary>
    /// For the settings of the object itself, which are needed at once. Null is refused before the
    /// converter sees it, and callers take the returned null as "leave unchanged".
    /// </summary>
    private object? Convert(Setting setting, Type type, string path, string label)
    {
        var ctx = new ValueContext(setting.Origin, path, label, InStruct: false);
        if (setting.Value.Kind == DataKind.Null)
        {
            _faults.Add(setting.Origin.File, setting.Value, path, label, "null is not a value here");
            return null;
        }
        return _converter.TryConvert(setting.Value, type, ctx, default, out var value) ? value : null;
    }

    private void CreateComponent(SceneObject obj, ComponentPlan plan, string path)
    {
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(plan.Type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            _faults.Add(plan.Origin.File, plan.Node, path, plan.Type.Name, $"{plan.Type.Name} has no constructor without parameters");
            return;
        }
        catch (TargetInvocationException ex)
        {
            _faults.Add(plan.Origin.File, plan.Node, path, plan.Type.Name, $"creating {plan.Type.Name} failed: {ex.InnerException?.Message ?? ex.Message}");
            return;
        }
        // Attached and recorded before any field is set, so one bad field costs only that field:
        // the component stays on the object, and references to it can still resolve.
        obj.AddComponent(component);
        _components.Add((component, plan, path));
        if (plan.Enabled is { } enabled && Convert(enabled, typeof(bool), path, plan.Type.Name + ".enabled") is bool on)
        {
            component.Enabled = on;
        }
        var binding = TypeBinding.For(plan.Type);
        foreach (var field in plan.Fields)
        {
            string label = plan.Type.Name + "." + field.Name;
            var ctx = new ValueContext(field.Setting.Origin, path, label, InStruct: false);
            var member = binding.Find(field.Name);
            if (member is null)
            {
                _faults.Add(field.Setting.Origin.File, field.Key, path, label, $"{plan.Type.Name} has no field '{field.Name}'{binding.Suggest(field.Name)}");
                continue;
            }
            // The slot ties the value to this member of this component, which is what lets
            // ResolveReferences assign a reference after this loop has ended.
            if (_converter.TryConvert(field.Setting.Value, member.Type, ctx, Slot.OfMember(component, member), out var value))
            {
                _converter.TrySet(member, component, value, field.Setting.Value, ctx);
            }
        }
    }

    private void ResolveReferences()
    {
        foreach (var r in _converter.Pending)
        {
            // When a template is checked alone, references to the surrounding scene are passed
            // over without a fault.
            if (!_resolveOutsideTemplates && !r.WithinTemplate)
            {
                continue;
            }
            var value = Resolve(r);
            if (value is null)
            {
                continue;
            }
            try
            {
                // A setter that throws is reported against its own reference, and the remaining
                // references are still assigned.
                r.Slot.Assign(value);
            }
            catch (TargetInvocationException ex)
            {
                _faults.Add(r.Context.Origin.File, r.Node, r.Context.ObjectPath, r.Context.Label,
                    $"setting the value failed: {ex.InnerException?.Message ?? ex.Message}");
            }
        }
    }

    private object? Resolve(PendingReference r)
    {
        if (!_byPath.TryGetValue(r.Path, out var plan) || plan.Built is not { } obj)
        {
            Fault(r, $"no object at '{r.Path}'{SuggestPath(r.Path)}");
            return null;
        }
        if (r.Target == typeof(SceneObject))
        {
            return obj;
        }
        if (r.Target == typeof(Transform))
        {
            return obj.Transform;
        }
        var kind = r.Component ?? r.Target;
        int seen = 0;
        foreach (var c in obj.Components)
        {
            // seen rises only on a match and is compared before it rises. For index 1 among Light,
            // Camera, Light: the first Light compares 0, Camera is skipped, the second Light
            // compares 1 and is returned.
            if (kind.IsInstanceOfType(c) && seen++ == r.Index)
            {
                return c;
            }
        }
        Fault(r, seen == 0 ? $"'{r.Path}' has no {kind.Name}" : $"'{r.Path}' has only {seen} {kind.Name} (index {r.Index} asked for)");
        return null;
    }

    /// <summary>
    /// Compares with each known path; on equal distance the earlier candidate stays, and with no
    /// paths or none close enough the hint is empty.
    /// </summary>
    private string SuggestPath(string path)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var candidate in _byPath.Keys)
        {
            int d = NameDistance.Between(path, candidate);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best is not null && NameDistance.IsClose(path, bestDistance) ? $" (did you mean '{best}'?)" : "";
    }

    private void Fault(PendingReference r, string problem) =>
        _faults.Add(r.Context.Origin.File, r.Node, r.Context.ObjectPath, r.Context.Label, problem);
}
