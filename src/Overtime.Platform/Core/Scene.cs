/*
 * Keeps the object tree of one scene and drives the life of its components. Begin switches the
 * roots on; from then on Activate runs a component's create and enable callbacks and queues its
 * start, which RunStarts delivers. The three frame runs call only components that are live and
 * started. Destruction is queued and carried out by RunDestruction, which also removes dead
 * entries from the handler lists. Unload destroys the tree except surviving roots, which the next
 * scene adopts with their state intact.
 */
namespace Overtime.Platform.Core;

/// <summary>
/// One loaded scene: its objects, the components that asked for each event, and the services that die with it:
/// its delayed calls and routines, and in <see cref="Services"/> the rest (physics, cameras, UI, navigation).
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    /// <summary>
    /// Components that went live but have not had their start callback; StartQueued on the
    /// component mirrors membership.
    /// </summary>
    private readonly List<Component> _startQueue = [];
    /// <summary>
    /// Working copy for RunStarts, so start callbacks can add to the queue while the batch is
    /// walked.
    /// </summary>
    private readonly List<Component> _startBatch = [];
    /// <summary>
    /// Each component list runs parallel to the handler list after it: index i in both is the same
    /// component. Add, compact and clear them together, or faults and live checks land on the wrong
    /// component.
    /// </summary>
    private readonly List<Component> _engineComponents = [];
    private readonly List<IEngineFrameHandler> _engineHandlers = [];
    private readonly List<Component> _frameComponents = [];
    private readonly List<IFrameHandler> _frameHandlers = [];
    private readonly List<Component> _lateComponents = [];
    private readonly List<ILateFrameHandler> _lateHandlers = [];
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    /// <summary>
    /// Set by each destruction; makes RunDestruction compact the handler lists even when both
    /// queues are empty.
    /// </summary>
    private bool _listsDirty;

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        DelayedCalls = new DelayedCalls(this);
        Routines = new Routines(this);
        Services = new ServiceRegistry<Scene>(this);
    }

    public Engine Engine { get; }

    public string Name { get; }

    /// <summary>True once the scene has been switched in and its objects activated.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>False once another scene has replaced this one.</summary>
    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public DelayedCalls DelayedCalls { get; }

    public Routines Routines { get; }

    /// <summary>The scene's services above the core, each reached by its own property (<c>scene.Physics</c>, <c>scene.Ui</c>...).</summary>
    public ServiceRegistry<Scene> Services { get; }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        ContentVersion++;
        if (parent is null)
        {
            _roots.Add(obj);
            // In a running scene this makes the object active at once; before Begin it stays
            // inactive.
            obj.RefreshActive();
        }
        else
        {
            // SetParent expects a parentless object to be among the roots and removes it from
            // there, so it is listed first even though it will be a child.
            _roots.Add(obj);
            obj.SetParent(parent);
        }
        return obj;
    }

    /// <summary>An object by path from the root ("Player/Holder/Camera"), or null.</summary>
    public SceneObject? Find(string path)
    {
        // "Player/Holder/Camera" splits into the root name "Player" and the rest "Holder/Camera".
        // Only the first live root of that name is searched, so a miss below it gives null even if
        // a later root has the same name.
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name == first && !root.IsDestroyed)
            {
                return slash < 0 ? root : root.Find(path[(slash + 1)..]);
            }
        }
        return null;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindWithTag(root, tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first live component of the kind in the scene, in tree order, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = FindFirst<T>(root);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, and includes components that are not live, unlike
    /// FindFirst.
    /// </summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(results);
        }
    }

    /// <summary>Every object of the scene in tree order.</summary>
    public void AllObjects(List<SceneObject> results)
    {
        // Appends to the caller's list; each parent comes before its children.
        foreach (var root in _roots)
        {
            Collect(root, results);
        }
    }

    public int FrameHandlerCount => _frameHandlers.Count;

    /// <summary>Goes up whenever objects or components are added or destroyed, so views of the scene know to refresh.</summary>
    public int ContentVersion { get; private set; }

    internal void NoteContentChange() => ContentVersion++;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void Begin()
    {
        // Must come before the refresh, because a root takes its activity from this flag.
        IsRunning = true;
        // Create and enable callbacks may add roots, so the count is read again on each turn.
        for (int i = 0; i < _roots.Count; i++)
        {
            _roots[i].RefreshActive();
        }
        // Preparation waits until the whole tree is switched on. What is then still not live, such
        // as components on inactive objects, is what gets prepared.
        for (int i = 0; i < _roots.Count; i++)
        {
            Prepare(_roots[i]);
        }
    }

    private void Prepare(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Live ones prepare when they start, in this same frame.
            if (components[i] is ILoadPreparation && !components[i].IsLive && !components[i].IsDestroyed)
            {
                Engine.Guard(components[i], "load preparation", static c => ((ILoadPreparation)c).PrepareAtLoad());
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Prepare(children[i]);
        }
    }

    /// <summary>
    /// Brings a component to life if it is undestroyed, enabled and on an active object; otherwise
    /// returns quietly. Create runs once in a component's life, enable each time it goes live, and
    /// start once, later, through the queue.
    /// </summary>
    internal void Activate(Component c)
    {
        if (c.IsDestroyed || c.IsLive || !c.Owner.ActiveInHierarchy)
        {
            return;
        }
        if (!c.Created)
        {
            c.Created = true;
            Engine.Guard(c, "create", static x => x.RaiseCreate());
            // The create callback may itself have destroyed the component or switched its object
            // off.
            if (c.IsDestroyed || !c.Owner.ActiveInHierarchy)
            {
                return;
            }
        }
        // A disabled component has still been created. The live check is repeated because the
        // create callback may have led back here and finished the job.
        if (!c.Enabled || c.IsLive)
        {
            return;
        }
        // Set before the callbacks, so a nested call for the same component returns early.
        c.IsLive = true;
        List(c);
        c.JoinScene(this);
        Engine.Guard(c, "enable", static x => x.RaiseEnabled());
        // StartQueued prevents a second entry when a component is switched off and on before its
        // start has run.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    /// <summary>
    /// The component stays in the handler lists; the frame runs skip it by its live flag, and going
    /// live again needs no new entry. The disable callback comes before the component leaves the
    /// scene.
    /// </summary>
    internal void Deactivate(Component c)
    {
        if (!c.IsLive)
        {
            return;
        }
        c.IsLive = false;
        Engine.Guard(c, "disable", static x => x.RaiseDisabled());
        c.LeaveScene(this);
    }

    /// <summary>
    /// Needs no duplicate check, since SceneObject.Destroy queues an object once only.
    /// </summary>
    internal void QueueDestroy(SceneObject obj) => _destroyObjects.Add(obj);

    internal void QueueDestroy(Component c)
    {
        if (!c.IsDestroyed && !_destroyComponents.Contains(c))
        {
            _destroyComponents.Add(c);
        }
    }

    internal void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        // Components created by a start wait for the next frame.
        _startBatch.AddRange(_startQueue);
        // Cleared before any callback runs, so what the callbacks enqueue is kept for the next
        // run.
        _startQueue.Clear();
        foreach (var c in _startBatch)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            if (!c.IsLive)
            {
                // Switched off before its start came. Releasing the flag lets Activate queue it
                // again when it next goes live.
                c.StartQueued = false;
                continue;
            }
            c.StartQueued = false;
            // Set before the callback, so switching off and on inside it does not queue a second
            // start.
            c.Started = true;
            Engine.Guard(c, "start", static x => x.RaiseStart());
        }
        _startBatch.Clear();
    }

    internal void RunEngineFrame()
    {
        // The count is fixed up front, so handlers listed during the run wait for the next one.
        // Listing only appends, which keeps the indices valid.
        int count = _engineHandlers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _engineComponents[i];
            if (!c.IsLive || !c.Started)
            {
                continue;
            }
            // Caught per component, so one failing handler does not keep the others from their
            // frame.
            try
            {
                _engineHandlers[i].OnEngineFrame();
            }
            catch (Exception ex)
            {
                Engine.ReportFault(c, "frame", ex);
            }
        }
    }

    internal void RunFrame()
    {
        int count = _frameHandlers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _frameComponents[i];
            // A component that went live after the last RunStarts is skipped here, so its frame
            // handler does not run before its start.
            if (!c.IsLive || !c.Started)
            {
                continue;
            }
            try
            {
                _frameHandlers[i].OnFrame();
            }
            catch (Exception ex)
            {
                Engine.ReportFault(c, "frame", ex);
            }
        }
    }

    internal void RunLateFrame()
    {
        int count = _lateHandlers.Count;
        for (int i = 0; i < count; i++)
        {
            // Earlier handlers in this run may have switched this one off, so the flags are read
            // just before the call.
            var c = _lateComponents[i];
            if (!c.IsLive || !c.Started)
            {
                continue;
            }
            try
            {
                _lateHandlers[i].OnLateFrame();
            }
            catch (Exception ex)
            {
                Engine.ReportFault(c, "late frame", ex);
            }
        }
    }

    internal void RunDestruction()
    {
        if (_destroyObjects.Count == 0 && _destroyComponents.Count == 0 && !_listsDirty)
        {
            return;
        }
        // Components go before objects. Reading Count on each turn means components queued by a
        // destroy callback in this loop are handled in the same run.
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            DestroyComponent(_destroyComponents[i]);
        }
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++)
        {
            var obj = _destroyObjects[i];
            // If a parent and its child are both queued, parent first, the child is already
            // destroyed when its turn comes.
            if (obj.IsDestroyed)
            {
                continue;
            }
            // Only the top of the tree is unlinked; the objects below go with it.
            obj.DetachFromParent();
            DestroyTree(obj);
        }
        _destroyObjects.Clear();
        CompactLists();
    }

    /// <summary>Unloads everything but the survivors, which the next scene adopts.</summary>
    internal void Unload(Scene next)
    {
        var survivors = new List<SceneObject>();
        foreach (var root in _roots)
        {
            // The flag counts on roots only, and a root already asked to be destroyed does not
            // survive.
            if (root.SurvivesLoads && !root.IsDestroyed && !root.DestroyRequested)
            {
                survivors.Add(root);
            }
        }
        // Survivors leave the roots first, so the destruction below does not reach them.
        foreach (var s in survivors)
        {
            _roots.Remove(s);
        }
        DelayedCalls.TransferSurvivors(next.DelayedCalls);
        // Ends the routines of survivors too; only their delayed calls have a transfer.
        Routines.Clear();
        // Walks a copy, because callbacks run during destruction may change the root list.
        foreach (var root in _roots.ToArray())
        {
            DestroyTree(root);
        }
        _roots.Clear();
        // Survivors' pending starts are not lost: StartQueued stays set on them and Adopt queues
        // them anew.
        _startQueue.Clear();
        _engineComponents.Clear();
        _engineHandlers.Clear();
        _frameComponents.Clear();
        _frameHandlers.Clear();
        _lateComponents.Clear();
        _lateHandlers.Clear();
        IsUnloaded = true;
        IsRunning = false;
        foreach (var s in survivors)
        {
            next.Adopt(s, this);
        }
    }

    /// <summary>
    /// Moves a surviving tree in without disable, enable or create callbacks. Its objects keep
    /// their active state, so the refresh in Begin finds nothing changed for an active root and
    /// does not bring its components up twice.
    /// </summary>
    private void Adopt(SceneObject root, Scene from)
    {
        _roots.Add(root);
        ContentVersion++;
        var all = new List<SceneObject>();
        Collect(root, all);
        foreach (var obj in all)
        {
            obj.Scene = this;
            foreach (var c in obj.Components)
            {
                // The old scene's handler lists have been cleared, so the mark must be reset or
                // List would skip the component.
                c.Listed = false;
                // Components that are not live get listed when Activate next brings them up.
                if (c.IsLive)
                {
                    List(c);
                    c.LeaveScene(from);
                    c.JoinScene(this);
                }
                if (c.StartQueued)
                {
                    _startQueue.Add(c);
                }
            }
        }
    }

    /// <summary>
    /// Enters a component in the list of each frame interface it implements. The Listed mark stops
    /// repeats when it is switched off and on, so it keeps its first place in the call order.
    /// </summary>
    private void List(Component c)
    {
        if (c.Listed)
        {
            return;
        }
        c.Listed = true;
        if (c is IEngineFrameHandler e)
        {
            _engineComponents.Add(c);
            _engineHandlers.Add(e);
        }
        if (c is IFrameHandler f)
        {
            _frameComponents.Add(c);
            _frameHandlers.Add(f);
        }
        if (c is ILateFrameHandler l)
        {
            _lateComponents.Add(c);
            _lateHandlers.Add(l);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // The disable callback runs before the component is marked destroyed and gets its destroy
        // callback.
        Deactivate(c);
        bool created = c.Created;
        c.MarkDestroyed();
        // A component that never had its create callback gets no destroy callback.
        if (created)
        {
            Engine.Guard(c, "destroy", static x => x.RaiseDestroyed());
        }
        c.Owner.RemoveComponent(c);
        _listsDirty = true;
        ContentVersion++;
    }

    private void DestroyTree(SceneObject obj)
    {
        var created = new List<Component>();
        // Collected first, because CollectCreated passes over destroyed components and would find
        // none after the marking. The callbacks then run with the whole tree already marked
        // destroyed.
        CollectCreated(obj, created);
        obj.MarkDestroyed();
        foreach (var c in created)
        {
            Engine.Guard(c, "destroy", static x => x.RaiseDestroyed());
        }
        _listsDirty = true;
        ContentVersion++;
    }

    private void CompactLists()
    {
        _listsDirty = false;
        Compact(_engineComponents, _engineHandlers);
        Compact(_frameComponents, _frameHandlers);
        Compact(_lateComponents, _lateHandlers);
    }

    /// <summary>
    /// Removes destroyed components from a parallel pair of lists, keeping the order. With B
    /// destroyed, A, B, C becomes A, C in both: write ends at 2 and one entry is cut from each.
    /// </summary>
    private static void Compact<T>(List<Component> components, List<T> handlers)
    {
        int write = 0;
        for (int read = 0; read < components.Count; read++)
        {
            if (components[read].IsDestroyed)
            {
                continue;
            }
            components[write] = components[read];
            handlers[write] = handlers[read];
            write++;
        }
        components.RemoveRange(write, components.Count - write);
        handlers.RemoveRange(write, handlers.Count - write);
    }

    /// <summary>
    /// Parents' components come before those of their children, which sets the order of the destroy
    /// callbacks.
    /// </summary>
    private static void CollectCreated(SceneObject obj, List<Component> into)
    {
        foreach (var c in obj.Components)
        {
            if (c.Created && !c.IsDestroyed)
            {
                into.Add(c);
            }
        }
        foreach (var child in obj.Children)
        {
            CollectCreated(child, into);
        }
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Children)
        {
            Collect(child, into);
        }
    }

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        // Tests the object before its children, so of several matches in one branch the uppermost
        // wins.
        if (obj.ActiveInHierarchy && obj.Tag == tag)
        {
            return obj;
        }
        foreach (var child in obj.Children)
        {
            var found = FindWithTag(child, tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static T? FindFirst<T>(SceneObject obj) where T : class
    {
        foreach (var c in obj.Components)
        {
            // Only live components count, so a disabled one or one on an inactive object is passed
            // over.
            if (c is T t && c.IsLive)
            {
                return t;
            }
        }
        foreach (var child in obj.Children)
        {
            var found = FindFirst<T>(child);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}
