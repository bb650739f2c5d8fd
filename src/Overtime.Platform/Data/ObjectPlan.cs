namespace Overtime.Platform.Data;

/// <summary>
/// Where a value was written: the file (for messages) and the template instance that "~" stands for there
/// (no root in a scene file, where "~" is the scene root).
/// </summary>
internal sealed record Origin(string File, InstanceRoot? Root);

/// <summary>
/// The root object of a template instance. It is filled in once the template's root entry has been read, which may
/// itself be an instance of another template, so values point at this box rather than at the object.
/// </summary>
internal sealed class InstanceRoot
{
    public ObjectPlan? Plan { get; set; }
}

/// <summary>A value from the data with the place it came from.</summary>
internal readonly record struct Setting(DataNode Value, Origin Origin);

/// <summary>One field value of a component; overrides replace the value of the same name.</summary>
internal sealed class FieldEntry(string name, DataNode key, Setting setting)
{
    public string Name { get; } = name;

    /// <summary>The key node position, for "unknown field" faults.</summary>
    public DataNode Key { get; set; } = key;

    public Setting Setting { get; set; } = setting;
}

/// <summary>A component to create, with its field values after templates and overrides are applied.</summary>
internal sealed class ComponentPlan(Type type, DataNode node, Origin origin)
{
    public Type Type { get; } = type;

    public DataNode Node { get; } = node;

    public Origin Origin { get; } = origin;

    public Setting? Enabled { get; set; }

    public List<FieldEntry> Fields { get; } = [];

    public void SetField(string name, DataNode key, Setting setting)
    {
        foreach (var f in Fields)
        {
            if (string.Equals(f.Name, name, StringComparison.Ordinal))
            {
                f.Key = key;
                f.Setting = setting;
                return;
            }
        }
        Fields.Add(new FieldEntry(name, key, setting));
    }
}

/// <summary>An object to create: the scene file's entry, or a template's, with overrides applied.</summary>
internal sealed class ObjectPlan(string name, DataNode node, Origin origin)
{
    public string Name { get; set; } = name;

    public DataNode Node { get; } = node;

    public Origin Origin { get; } = origin;

    /// <summary>The template this object is an instance of, for messages.</summary>
    public string? Template { get; set; }

    public Setting? Tag { get; set; }

    public Setting? Layer { get; set; }

    public Setting? Active { get; set; }

    public Setting? Position { get; set; }

    public Setting? Rotation { get; set; }

    public Setting? Scale { get; set; }

    public Setting? SurvivesLoads { get; set; }

    public List<ComponentPlan> Components { get; } = [];

    public List<ObjectPlan> Children { get; } = [];

    /// <summary>The object built from this plan; set while building.</summary>
    public Core.SceneObject? Built { get; set; }

    public string? BuiltPath { get; set; }

    /// <summary>A descendant by a path relative to this object ("Holder/Camera"), or this object for "" and ".".</summary>
    public ObjectPlan? FindRelative(string path)
    {
        if (path.Length == 0 || path == ".")
        {
            return this;
        }
        var current = this;
        foreach (var part in path.Split('/'))
        {
            ObjectPlan? next = null;
            foreach (var child in current.Children)
            {
                if (string.Equals(child.Name, part, StringComparison.Ordinal))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }
}
