/*
 * Forms the scene's tree: each node holds its components, its children and its own active switch.
 * SetActive and SetParent lead to RefreshActive, which works out whether the node is active in the
 * tree and has the scene activate or deactivate its components, then goes on to the children.
 * Destroy only queues the object; the scene later detaches it and calls MarkDestroyed on the whole
 * subtree. Roots are held by the scene and other nodes by their parent, so each move between the
 * two must update both sides.
 */
namespace Overtime.Platform.Core;

/// <summary>An object of a scene: a node with a transform, components and children.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and render layer, 0..31.</summary>
    public int Layer { get; set; }

    /// <summary>
    /// Changes when a surviving tree is adopted by the next scene.
    /// </summary>
    public Scene Scene { get; internal set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Stays alive when another scene loads (root objects only).</summary>
    public bool SurvivesLoads { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Set from the call to Destroy on, while IsDestroyed stays false until the scene carries it
    /// out.
    /// </summary>
    internal bool DestroyRequested { get; private set; }

    /// <summary>Raised after the object or one of its ancestors moved; physics listens to keep moving colliders current.</summary>
    internal int MoveVersion { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor is active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The object's path from the scene root, names joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>
    /// Under an inactive parent only the switch is stored; the components follow when the parent
    /// turns active.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        _activeSelf = active;
        RefreshActive();
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent)
        {
            return;
        }
        // The walk starts at the new parent itself, so an object cannot be its own parent either.
        // For A with child B, moving A under B meets A on the second step and throws. It runs
        // before any change, so a refused move leaves the tree as it was.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{parent!.Path}'.");
            }
        }
        // Read while the old parent still applies, so the pose can be put back after the move.
        // Only position and rotation are restored.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }
        Parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }
        if (keepWorldPosition)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        // The new parent may differ in activity, so this can switch the components of the whole
        // subtree on or off.
        RefreshActive();
        OnMoved();
    }

    /// <summary>
    /// On an active object the create and enable callbacks have run before the caller gets the
    /// component, so values set on it afterwards come too late for them. The overload taking an
    /// instance allows setting them first.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public void AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        // A component belongs to one object for good; one with an owner is refused before anything
        // changes.
        if (component.Owner is not null)
        {
            throw new InvalidOperationException($"The component {component.GetType().Name} already belongs to '{component.Owner.Path}'.");
        }
        component.Attach(this);
        _components.Add(component);
        Scene.NoteContentChange();
        // On an inactive object the create callback waits until the object first becomes active.
        if (ActiveInHierarchy)
        {
            Scene.Activate(component);
        }
    }

    /// <summary>The first component of the kind on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            // Destroyed components are skipped, disabled ones are not.
            if (list[i] is T match && !list[i].IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed)
            {
                return list[i];
            }
        }
        return null;
    }

    /// <summary>The first component of the kind on this object or its descendants (active or not).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        // The object's own components win over those of its descendants, and each child's branch
        // is searched to the bottom before the next.
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, so one list can gather several trees; inactive
    /// objects are included.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
        foreach (var child in _children)
        {
            child.GetComponentsInChildren(results);
        }
    }

    /// <summary>A descendant by relative path ("Holder/Camera"), or null.</summary>
    public SceneObject? Find(string relativePath)
    {
        var current = this;
        // Each part takes the first live child of that name and does not go back: with two
        // children named "Holder", "Holder/Camera" looks only in the first. An empty path seeks a
        // child with an empty name.
        foreach (var part in relativePath.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part && !child.IsDestroyed)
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

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (DestroyRequested || IsDestroyed)
        {
            return;
        }
        // Keeps repeated calls from queueing the object twice. Until the scene runs its
        // destruction, the object stays active and can still be found.
        DestroyRequested = true;
        Scene.QueueDestroy(this);
    }

    internal void OnMoved()
    {
        MoveVersion++;
        foreach (var child in _children)
        {
            child.OnMoved();
        }
    }

    internal void RefreshActive()
    {
        // A root follows the scene's running state, a child its parent's result. A switched-on
        // child under an inactive parent is therefore inactive.
        bool now = _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? Scene.IsRunning);
        // Children depend on this result and their own switches, so with no change here the
        // subtree needs no visit.
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        if (!now)
        {
            // Routines end before the disable callbacks run. Each child stops its own when the
            // refresh reaches it.
            Scene.Routines.StopAllOf(this);
        }
        // Components see the change before the children do, as a parent switching on leads its children.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (now)
            {
                Scene.Activate(c);
            }
            else
            {
                Scene.Deactivate(c);
            }
        }
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshActive();
        }
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }
        // Children go first, so the disable callbacks run from the bottom of the tree upwards.
        foreach (var child in _children)
        {
            child.MarkDestroyed();
        }
        if (ActiveInHierarchy)
        {
            // Cleared before the disable callbacks, so a nested Activate refuses to bring a
            // component back up.
            ActiveInHierarchy = false;
            foreach (var c in _components)
            {
                Scene.Deactivate(c);
            }
        }
        // Set after the disable callbacks, which still see the object as not destroyed.
        IsDestroyed = true;
        foreach (var c in _components)
        {
            c.MarkDestroyed();
        }
    }

    /// <summary>
    /// Parent itself is left set, so Path still gives the full path during the destroy callbacks.
    /// </summary>
    internal void DetachFromParent()
    {
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Only the root's flag decides: a child with SurvivesLoads set under a root without it gives
    /// false.
    /// </summary>
    internal bool SurvivesLoadsInHierarchy()
    {
        var root = this;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        return root.SurvivesLoads;
    }

    public override string ToString() => Path;
}
