/*
 * Expands the parsed data of a scene, or of one template, into ObjectPlan trees. ExpandObject
 * handles each entry and hands an entry with "template" to ExpandInstance, which loads the file
 * and goes through ExpandTemplate back to ExpandObject for the template's root, so templates nest
 * by recursion. The innermost values are written first; the keys of the instancing entry and then
 * its overrides replace or extend them. Values are stored unconverted with their Origin. A bad
 * entry is reported to _faults and skipped while its siblings go on, but passing MaxObjects
 * throws. _templateStack and _objectCount are shared by the whole recursion.
 */
namespace Overtime.Platform.Data;

/// <summary>
/// A template file. Without a root it cannot be used: either the problem says why (reported where it is instanced),
/// or the file itself was malformed and its faults are already reported.
/// </summary>
internal sealed record TemplateFile(string Name, string File, DataNode? Root, string? Problem = null);

/// <summary>
/// Turns the parsed scene file into the tree of objects to build: template instances are expanded and their
/// overrides applied, so that every component field ends up with exactly one value and the place it was written.
/// </summary>
internal sealed class SceneExpander
{
    /// <summary>Templates instancing templates could multiply without end; no scene comes near this.</summary>
    public const int MaxObjects = 100_000;

    /// <summary>
    /// These lists only feed the hints of UnknownKey. Which keys are accepted is decided by the
    /// switches and by ReadCommon, so a new key has to be added in both places.
    /// </summary>
    private static readonly string[] SceneKeys = ["look", "objects"];
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "survivesLoads", "components", "children"];
    private static readonly string[] InstanceKeys = ["template", "name", "tag", "layer", "active", "position", "rotation", "scale", "survivesLoads", "components", "children", "overrides"];
    private static readonly string[] OverrideKeys = ["tag", "layer", "active", "position", "rotation", "scale", "survivesLoads", "components", "addComponents", "addChildren"];

    private readonly TypeRegistry _registry;
    private readonly SceneFaults _faults;
    private readonly Func<string, TemplateFile> _loadTemplate;
    /// <summary>
    /// Names of the templates being expanded at this moment, outermost first; a name met again
    /// while it is here means a cycle.
    /// </summary>
    private readonly List<string> _templateStack = [];
    /// <summary>
    /// Runs over the life of the expander. A template instance counts once, through the root object
    /// of its template, since only plain entries raise it.
    /// </summary>
    private int _objectCount;

    public SceneExpander(TypeRegistry registry, SceneFaults faults, Func<string, TemplateFile> loadTemplate)
    {
        _registry = registry;
        _faults = faults;
        _loadTemplate = loadTemplate;
    }

    /// <summary>The root objects of a scene file, and its look settings if it has any.</summary>
    public List<ObjectPlan> ExpandScene(DataNode root, string file, out Setting? look)
    {
        look = null;
        var roots = new List<ObjectPlan>();
        var origin = new Origin(file, null);
        if (!root.IsObject)
        {
            _faults.Add(file, root, null, null, $"a scene file must hold one JSON object with \"objects\", not {root.Describe()}");
            return roots;
        }
        foreach (var p in root.Properties)
        {
            switch (p.Name)
            {
                case "look":
                    look = new Setting(p.Value, origin);
                    break;
                case "objects":
                    if (!p.Value.IsArray)
                    {
                        _faults.Add(file, p.Value, null, "objects", $"expected an array of objects, got {p.Value.Describe()}");
                        break;
                    }
                    ExpandList(p.Value, origin, null, roots, "objects");
                    break;
                default:
                    UnknownKey(file, p, null, SceneKeys, "a scene file");
                    break;
            }
        }
        return roots;
    }

    /// <summary>A template on its own, as if instanced at the scene root (for checking template files).</summary>
    public ObjectPlan? ExpandTemplateAlone(TemplateFile template) =>
        template.Root is null ? null : ExpandTemplate(template, template.Root, null, null);

    private void ExpandList(DataNode array, Origin origin, string? parentPath, List<ObjectPlan> into, string what)
    {
        foreach (var item in array.Items)
        {
            var plan = ExpandObject(item, origin, parentPath, null, what);
            if (plan is not null)
            {
                into.Add(plan);
            }
        }
    }

    /// <summary>
    /// Gives null when the entry yields no object; its faults are reported by then. A nameOverride
    /// comes from an instance of the template whose root this node is, and wins over the name
    /// written in the node.
    /// </summary>
    private ObjectPlan? ExpandObject(DataNode node, Origin origin, string? parentPath, string? nameOverride, string what)
    {
        if (!node.IsObject)
        {
            _faults.Add(origin.File, node, parentPath, null, $"each entry of \"{what}\" must be an object, got {node.Describe()}");
            return null;
        }
        if (node.Get("template") is { } templateNode)
        {
            return ExpandInstance(node, templateNode, origin, parentPath, nameOverride);
        }
        // The node's own name is read even when it will be replaced, so a malformed one is still
        // reported; only its absence is accepted then.
        string? name = ReadName(node, origin, parentPath, required: nameOverride is null);
        name = nameOverride ?? name;
        if (name is null)
        {
            return null;
        }
        string path = Join(parentPath, name);
        // Object number 100,000 still passes; the next one is reported, and the exception leaves
        // the whole recursion, not just this entry.
        if (++_objectCount > MaxObjects)
        {
            _faults.Add(origin.File, node, path, null, $"the scene has more than {MaxObjects} objects; do templates instance each other too often?");
            throw new FaultLimitReachedException();
        }
        var plan = new ObjectPlan(name, node, origin);
        foreach (var p in node.Properties)
        {
            if (p.Name is "name")
            {
                continue;
            }
            if (p.Name is "overrides")
            {
                _faults.Add(origin.File, p.Line, p.Column, path, null, "\"overrides\" belongs to a template instance (an entry with \"template\")");
            }
            else if (!ReadCommon(plan, p, origin, path, canAdd: true))
            {
                UnknownKey(origin.File, p, path, ObjectKeys, "an object");
            }
        }
        return plan;
    }

    private ObjectPlan? ExpandInstance(DataNode node, DataNode templateNode, Origin origin, string? parentPath, string? nameOverride)
    {
        if (templateNode.Kind != DataKind.String)
        {
            _faults.Add(origin.File, templateNode, parentPath, "template", $"expected a template name, got {templateNode.Describe()}");
            return null;
        }
        string templateName = templateNode.Text;
        // A name is optional on an instance. If it is absent or invalid, shownName can stay null
        // and the template's root keeps its own name.
        string? ownName = node.Get("name") is null ? null : ReadName(node, origin, parentPath, required: true);
        // The outer name wins. If the scene names an instance of A "Desk" and the root of A is
        // itself an instance of B named "Table", the root object of B is called Desk.
        string? shownName = nameOverride ?? ownName;
        // Checked before loading, so a cycle ends at its first repeat. With A and B on the stack,
        // an instance of A inside B is reported as A -> B -> A.
        if (_templateStack.Contains(templateName))
        {
            _faults.Add(origin.File, templateNode, Join(parentPath, shownName ?? templateName), "template",
                $"template '{templateName}' includes itself ({string.Join(" -> ", _templateStack)} -> {templateName})");
            return null;
        }
        var template = _loadTemplate(templateName);
        if (template.Root is null)
        {
            if (template.Problem is not null)
            {
                _faults.Add(origin.File, templateNode, Join(parentPath, shownName ?? templateName), "template", template.Problem);
            }
            return null;
        }
        var plan = ExpandTemplate(template, template.Root, parentPath, shownName);
        if (plan is null)
        {
            return null;
        }
        string path = Join(parentPath, plan.Name);
        // On top of what the template set, a single value such as "tag" replaces the template's,
        // while "components" and "children" append to its lists. The values carry this entry's
        // origin, so "~" in them does not mean the root of the template instanced here.
        foreach (var p in node.Properties)
        {
            if (p.Name is not ("template" or "name" or "overrides") && !ReadCommon(plan, p, origin, path, canAdd: true))
            {
                UnknownKey(origin.File, p, path, InstanceKeys, "a template instance");
            }
        }
        // Overrides last, so that where the key is written in the entry does not matter.
        if (node.Get("overrides") is { } overrides)
        {
            ApplyOverrides(plan, overrides, origin, path, templateName);
        }
        return plan;
    }

    private ObjectPlan? ExpandTemplate(TemplateFile template, DataNode root, string? parentPath, string? name)
    {
        _templateStack.Add(template.Name);
        try
        {
            // A fresh box for each instance keeps "~" apart between two instances of the same
            // template. It has to exist before ExpandObject, whose settings already carry it, and
            // is filled afterwards.
            var instance = new InstanceRoot();
            var plan = ExpandObject(root, new Origin(template.File, instance), parentPath, name, "template");
            if (plan is not null)
            {
                instance.Plan = plan;
                // If the root is itself an instance, the inner call has set this already and its
                // name stays: with A rooted in an instance of B, Template is B.
                plan.Template ??= template.Name;
            }
            return plan;
        }
        finally
        {
            // Removes exactly the name added above, also when an exception passes through; without
            // it, a second instance of the template beside the first would look like a cycle.
            _templateStack.RemoveAt(_templateStack.Count - 1);
        }
    }

    /// <summary>The keys an object entry, an instance and an override share. False if the key is not one of them.</summary>
    private bool ReadCommon(ObjectPlan plan, DataProperty p, Origin origin, string path, bool canAdd)
    {
        // No type check here: SceneBuilder converts the value later. Assigning replaces an earlier
        // setting together with its origin, so a later fault points at the text that won.
        var setting = new Setting(p.Value, origin);
        switch (p.Name)
        {
            case "tag": plan.Tag = setting; return true;
            case "layer": plan.Layer = setting; return true;
            case "active": plan.Active = setting; return true;
            case "position": plan.Position = setting; return true;
            case "rotation": plan.Rotation = setting; return true;
            case "scale": plan.Scale = setting; return true;
            case "survivesLoads": plan.SurvivesLoads = setting; return true;
            // An override passes canAdd false, so these two keys fall through to the false result
            // there; ApplyOverrides deals with "components" itself before it asks.
            case "components" when canAdd:
                AddComponents(plan, p.Value, origin, path, "components");
                return true;
            case "children" when canAdd:
                AddChildren(plan, p.Value, origin, path, "children");
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// key is only the label for the fault, "components" or "addComponents". New components go
    /// after those already in the plan, which leaves the index of the existing ones unchanged for
    /// keys like "Light[1]".
    /// </summary>
    private void AddComponents(ObjectPlan plan, DataNode list, Origin origin, string path, string key)
    {
        if (!list.IsArray)
        {
            _faults.Add(origin.File, list, path, key, $"expected an array of components, got {list.Describe()}");
            return;
        }
        foreach (var item in list.Items)
        {
            var component = ExpandComponent(item, origin, path);
            if (component is not null)
            {
                plan.Components.Add(component);
            }
        }
    }

    private void AddChildren(ObjectPlan plan, DataNode list, Origin origin, string path, string key)
    {
        if (!list.IsArray)
        {
            _faults.Add(origin.File, list, path, key, $"expected an array of objects, got {list.Describe()}");
            return;
        }
        ExpandList(list, origin, path, plan.Children, key);
    }

    private ComponentPlan? ExpandComponent(DataNode node, Origin origin, string path)
    {
        if (!node.IsObject)
        {
            _faults.Add(origin.File, node, path, null, $"a component must be an object with \"type\", got {node.Describe()}");
            return null;
        }
        var typeNode = node.Get("type");
        if (typeNode is null || typeNode.Kind != DataKind.String)
        {
            _faults.Add(origin.File, typeNode ?? node, path, null, "a component needs \"type\": the name of its class");
            return null;
        }
        var type = _registry.FindComponent(typeNode.Text, out string problem);
        if (type is null)
        {
            _faults.Add(origin.File, typeNode, path, null, problem);
            return null;
        }
        var plan = new ComponentPlan(type, node, origin);
        foreach (var p in node.Properties)
        {
            if (p.Name == "type")
            {
                continue;
            }
            // Only carries the position of the key for faults; its Null kind is no value of the
            // field.
            var key = new DataNode(DataKind.Null, p.Line, p.Column);
            if (p.Name == "enabled")
            {
                plan.Enabled = new Setting(p.Value, origin);
            }
            else
            {
                plan.SetField(p.Name, key, new Setting(p.Value, origin));
            }
        }
        return plan;
    }

    private void ApplyOverrides(ObjectPlan instance, DataNode overrides, Origin origin, string instancePath, string templateName)
    {
        if (!overrides.IsObject)
        {
            _faults.Add(origin.File, overrides, instancePath, "overrides", $"expected an object of relative paths, got {overrides.Describe()}");
            return;
        }
        foreach (var entry in overrides.Properties)
        {
            // Looked up afresh for each entry, so an entry can reach children added by an earlier
            // one. Among siblings of the same name, the first is changed.
            var target = instance.FindRelative(entry.Name);
            // For an instance at "Room/Lamp", the key "Holder/Bulb" gives "Room/Lamp/Holder/Bulb",
            // while "" and "." give "Room/Lamp".
            string targetPath = entry.Name is "" or "." ? instancePath : instancePath + "/" + entry.Name;
            if (target is null)
            {
                _faults.Add(origin.File, entry.Line, entry.Column, instancePath, "overrides",
                    $"the template '{templateName}' has no object '{entry.Name}' to override");
                continue;
            }
            if (!entry.Value.IsObject)
            {
                _faults.Add(origin.File, entry.Value, targetPath, "overrides", $"expected an object of changes, got {entry.Value.Describe()}");
                continue;
            }
            foreach (var p in entry.Value.Properties)
            {
                switch (p.Name)
                {
                    case "components":
                        OverrideComponents(target, p.Value, origin, targetPath);
                        break;
                    case "addComponents":
                        AddComponents(target, p.Value, origin, targetPath, "addComponents");
                        break;
                    case "addChildren":
                        AddChildren(target, p.Value, origin, targetPath, "addChildren");
                        break;
                    case "name":
                        _faults.Add(origin.File, p.Line, p.Column, targetPath, "name",
                            "objects inside a template cannot be renamed (its own paths would break); rename the instance instead");
                        break;
                    default:
                        if (!ReadCommon(target, p, origin, targetPath, canAdd: false))
                        {
                            UnknownKey(origin.File, p, targetPath, OverrideKeys, "an override");
                        }
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Changes only the fields it names; the others keep what the template gave them. A bad key or
    /// value skips its own entry and the rest still apply.
    /// </summary>
    private void OverrideComponents(ObjectPlan target, DataNode map, Origin origin, string targetPath)
    {
        if (!map.IsObject)
        {
            _faults.Add(origin.File, map, targetPath, "components",
                $"in an override, \"components\" maps a component type (\"Light\" or \"Light[1]\") to its changed fields; got {map.Describe()}");
            return;
        }
        foreach (var entry in map.Properties)
        {
            if (!TryParseComponentKey(entry.Name, out string typeName, out int index))
            {
                _faults.Add(origin.File, entry.Line, entry.Column, targetPath, "components",
                    $"'{entry.Name}' is not a component key; write the type name, with [n] for the n-th of that type counting from 0");
                continue;
            }
            var type = _registry.FindComponent(typeName, out string problem);
            if (type is null)
            {
                _faults.Add(origin.File, entry.Line, entry.Column, targetPath, "components", problem);
                continue;
            }
            ComponentPlan? component = null;
            int seen = 0;
            foreach (var c in target.Components)
            {
                // A key with a base type matches derived components too, and the index counts all
                // matches in plan order, passing over components of other types.
                if (type.IsAssignableFrom(c.Type) && seen++ == index)
                {
                    component = c;
                    break;
                }
            }
            if (component is null)
            {
                string had = seen == 0 ? $"has no {type.Name}" : $"has only {seen} {type.Name}";
                _faults.Add(origin.File, entry.Line, entry.Column, targetPath, "components",
                    $"the object {had} to override (add new components with \"addComponents\")");
                continue;
            }
            if (!entry.Value.IsObject)
            {
                _faults.Add(origin.File, entry.Value, targetPath, type.Name, $"expected an object of field values, got {entry.Value.Describe()}");
                continue;
            }
            foreach (var p in entry.Value.Properties)
            {
                // The position of the override, so an unknown field is reported where the override
                // wrote it and not in the template.
                var key = new DataNode(DataKind.Null, p.Line, p.Column);
                if (p.Name == "enabled")
                {
                    component.Enabled = new Setting(p.Value, origin);
                }
                else if (p.Name == "type")
                {
                    _faults.Add(origin.File, p.Line, p.Column, targetPath, type.Name, "an override cannot change a component's type");
                }
                else
                {
                    component.SetField(p.Name, key, new Setting(p.Value, origin));
                }
            }
        }
    }

    /// <summary>
    /// "Light" gives Light with index 0 and "Light[1]" gives Light with index 1. An empty key,
    /// "[0]", "Light[" and "Light[1]x" are refused.
    /// </summary>
    private static bool TryParseComponentKey(string key, out string typeName, out int index)
    {
        index = 0;
        typeName = key;
        int open = key.IndexOf('[', StringComparison.Ordinal);
        if (open < 0)
        {
            return key.Length > 0;
        }
        if (open == 0 || !key.EndsWith(']'))
        {
            return false;
        }
        typeName = key[..open];
        // For "Light[1]" open is 5 and the length 8, so the one character from 6 is parsed.
        // NumberStyles.None takes digits only, so "Light[]", "Light[-1]" and "Light[ 1]" fail, as
        // does a number too large for an int.
        return int.TryParse(key.AsSpan(open + 1, key.Length - open - 2), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out index);
    }

    /// <summary>
    /// Faults carry the parent's path, as the object has no usable path yet. required governs only
    /// a missing name; one that is written but invalid is reported in either case, and both give
    /// null.
    /// </summary>
    private string? ReadName(DataNode node, Origin origin, string? parentPath, bool required)
    {
        var nameNode = node.Get("name");
        if (nameNode is null)
        {
            if (required)
            {
                _faults.Add(origin.File, node, parentPath, null, "an object needs a \"name\"");
            }
            return null;
        }
        if (nameNode.Kind != DataKind.String)
        {
            _faults.Add(origin.File, nameNode, parentPath, "name", $"expected a string, got {nameNode.Describe()}");
            return null;
        }
        string name = nameNode.Text;
        // These rules keep paths unambiguous: FindRelative splits at '/' and takes "" and "." as
        // the object itself, and "~" stands for a root in values.
        string? problem = name.Length == 0 ? "an object name cannot be empty"
            : name.Contains('/', StringComparison.Ordinal) ? $"the name '{name}' contains '/', which separates the parts of a path"
            : name is "." or ".." || name.StartsWith('~') ? $"the name '{name}' is kept for paths and cannot name an object"
            : null;
        if (problem is not null)
        {
            _faults.Add(origin.File, nameNode, parentPath, "name", problem);
            return null;
        }
        return name;
    }

    private void UnknownKey(string file, DataProperty p, string? path, string[] known, string what)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            int d = NameDistance.Between(p.Name, k);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        string hint = best is not null && NameDistance.IsClose(p.Name, bestDistance) ? $" (did you mean '{best}'?)" : $" (known keys: {string.Join(", ", known)})";
        _faults.Add(file, p.Line, p.Column, path, null, $"unknown key \"{p.Name}\" in {what}{hint}");
    }

    /// <summary>
    /// A null parent means a root, whose path is its name without a leading slash.
    /// </summary>
    private static string Join(string? parent, string name) => parent is null ? name : parent + "/" + name;
}
