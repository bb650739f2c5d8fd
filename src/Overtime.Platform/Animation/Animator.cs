using System.Numerics;
using System.Reflection;
using Overtime.Platform.Core;
using Overtime.Platform.Options;
using Overtime.Platform.Timing;

namespace Overtime.Platform.Animation;

/// <summary>
/// Plays the clips of an <see cref="AnimatorController"/> on its object, switching states on named boolean
/// parameters, and calls the clips' events on the components of its object. Runs during per-frame updates on
/// scaled frame time. Re-enabling the object starts again from the default state; parameter values are kept.
/// </summary>
public sealed class Animator : Component, IEngineFrameHandler, ILoadPreparation
{
    // A frame never wraps a looping clip more often than this, so a tiny clip cannot stall the loop.
    private const int MaxWrapsPerFrame = 64;

    /// <summary>The state machine; when null, <see cref="Clip"/> plays alone in a state named "Default".</summary>
    public AnimatorController? Controller;

    /// <summary>A single clip for objects that need no state machine.</summary>
    public AnimationClip? Clip;

    /// <summary>Playback speed multiplier; 0 freezes the play head. Negative values count as 0.</summary>
    public float Speed = 1f;

    /// <summary>Runs on real time instead of scaled time (menus that must move while the game is paused).</summary>
    public bool UnscaledTime;

    /// <summary>A shake of the view: with the player's camera-shake option off it holds its first pose.</summary>
    public bool CameraShake;

    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<bool> _values = [];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationEvent, EventCall> _calls = new(ReferenceEqualityComparer.Instance);

    private RuntimeState[] _states = [];
    private bool _bound;
    private AnimatorController? _boundController;
    private AnimationClip? _boundClip;
    private int _default = -1;
    private int _current = -1;
    private float _head;
    private float _elapsed;
    private bool _inclusive;
    private int _version;
    private int _sampledVersion = -1;
    private float _sampledHead = -1f;
    private bool _enabledOnce;

    /// <summary>The name of the state being played, or "" when there is none.</summary>
    public string CurrentState
    {
        get
        {
            EnsureBound();
            return _current >= 0 ? _states[_current].Name : "";
        }
    }

    /// <summary>
    /// Clip lengths played since the current state was entered (1.5 = halfway through the second loop of a looping
    /// clip; a finished clip that holds its end stays at 1). States without a clip, or with an empty one, report 1.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            EnsureBound();
            if (_current < 0)
            {
                return 0f;
            }
            var state = _states[_current];
            if (state.Length <= 0f)
            {
                return 1f;
            }
            return state.Loop ? _elapsed / state.Length : MathF.Min(_elapsed, state.Length) / state.Length;
        }
    }

    /// <summary>Seconds into the current state's clip (within one loop).</summary>
    public float PlayHead => _head;

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureBound();
        if (_parameterIndex.TryGetValue(name, out int index))
        {
            _values[index] = value;
            return;
        }
        WarnOnce(name, $"animator on '{Owner.Path}' has no parameter '{name}'");
        // Kept anyway, so the game reads back what it wrote.
        _parameterIndex[name] = _values.Count;
        _values.Add(value);
    }

    /// <summary>The parameter's value; false for a parameter the controller does not declare.</summary>
    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureBound();
        return _parameterIndex.TryGetValue(name, out int index) && _values[index];
    }

    /// <summary>Whether the controller declares the parameter or tests it in a transition.</summary>
    public bool HasParameter(string name)
    {
        EnsureBound();
        return name is not null && _parameterIndex.ContainsKey(name) && !_warned.Contains(name);
    }

    /// <summary>Switches to the state at once and plays it from the start; an unknown name writes a warning.</summary>
    public void Play(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        EnsureBound();
        int index = FindState(stateName);
        if (index < 0)
        {
            Log.Warning($"animator on '{Owner.Path}' has no state '{stateName}'");
            return;
        }
        Enter(index);
        Sample();
    }

    /// <summary>
    /// Finds the targets of every event once the scene's objects all exist, so a cutscene's frames do not pay
    /// for the look-up (and its garbage) when each event first fires. An event with no target yet is left to be
    /// looked up, and warned about, when it fires.
    /// </summary>
    protected override void OnStart() => PrepareAtLoad();

    /// <summary>
    /// The same binding at load, for the animators of objects that are switched on only later (a cutscene's
    /// flash, its closing titles), so that switching them on costs nothing. A controller or clip changed after
    /// this is bound again when it next plays.
    /// </summary>
    public void PrepareAtLoad()
    {
        EnsureBound();
        for (int s = 0; s < _states.Length; s++)
        {
            var events = _states[s].Events;
            for (int i = 0; i < events.Length; i++)
            {
                var e = events[i];
                if (!_calls.ContainsKey(e))
                {
                    var call = Resolve(e, _states[s], warn: false);
                    if (call.Targets.Length > 0)
                    {
                        _calls[e] = call;
                    }
                }
            }
        }
    }

    protected override void OnEnabled()
    {
        if (!_enabledOnce)
        {
            _enabledOnce = true;
            return;
        }
        if (_bound && _default >= 0)
        {
            Enter(_default);
        }
    }

    public void OnEngineFrame()
    {
        EnsureBound();
        if (_current < 0)
        {
            return;
        }
        TakeTransition();
        float dt = (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed * _states[_current].Speed;
        if (dt < 0f || float.IsNaN(dt))
        {
            dt = 0f;
        }
        if (!Advance(dt))
        {
            return;
        }
        Sample();
    }

    private void TakeTransition()
    {
        var transitions = _states[_current].Transitions;
        for (int i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (t.To == _current)
            {
                continue;
            }
            if (t.HasExitTime && NormalizedTime < t.ExitTime)
            {
                continue;
            }
            bool holds = true;
            for (int c = 0; c < t.Parameters.Length; c++)
            {
                if (_values[t.Parameters[c]] != t.Values[c])
                {
                    holds = false;
                    break;
                }
            }
            if (holds)
            {
                Enter(t.To);
                return;
            }
        }
    }

    /// <summary>Moves the play head, firing the events it passes; false when an event switched state or stopped the animator.</summary>
    private bool Advance(float dt)
    {
        var state = _states[_current];
        int version = _version;
        float length = state.Length;
        _elapsed += dt;
        float head = _head;
        float remaining = dt;
        bool inclusive = _inclusive;
        for (int wraps = 0; ; wraps++)
        {
            if (state.Loop && head >= length)
            {
                if (wraps >= MaxWrapsPerFrame)
                {
                    break;
                }
                head = 0f;
                inclusive = true;
            }
            float end = MathF.Min(head + remaining, length);
            float from = head;
            remaining -= end - head;
            head = end;
            _head = head;
            _inclusive = false;
            if (!Fire(state, from, end, inclusive, version))
            {
                return false;
            }
            inclusive = false;
            // Only a head that reached the end wraps; what is left of the step is rounding otherwise.
            if (!state.Loop || remaining <= 0f || end < length)
            {
                break;
            }
        }
        _head = head;
        _inclusive = inclusive;
        return true;
    }

    private bool Fire(RuntimeState state, float from, float to, bool inclusive, int version)
    {
        var events = state.Events;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            // Events marked past the end of the clip fire at its end.
            float t = MathF.Min(e.Time, state.Length);
            if (t > to)
            {
                break;
            }
            if (t < from || (t == from && !inclusive))
            {
                continue;
            }
            Call(e, state);
            if (_version != version || !IsActiveAndEnabled || IsDestroyed)
            {
                return false;
            }
        }
        return true;
    }

    private void Call(AnimationEvent e, RuntimeState state)
    {
        if (!_calls.TryGetValue(e, out var call))
        {
            call = Resolve(e, state, warn: true);
            _calls[e] = call;
        }
        for (int i = 0; i < call.Targets.Length; i++)
        {
            var target = call.Targets[i];
            if (target.IsDestroyed)
            {
                continue;
            }
            try
            {
                if (e.Text is null)
                {
                    call.Plain[i]!(target);
                }
                else
                {
                    call.Texted[i]!(target, e.Text);
                }
            }
            catch (ComponentFaultException)
            {
                throw;
            }
            catch (Exception ex)
            {
                Engine.ReportFault(target, "animation event " + e.Operation, ex);
            }
        }
    }

    /// <summary>Every component on this object with a public operation of the event's name, found once.</summary>
    private EventCall Resolve(AnimationEvent e, RuntimeState state, bool warn)
    {
        var targets = new List<Component>();
        var plain = new List<Action<Component>?>();
        var texted = new List<Action<Component, string>?>();
        var parameterTypes = e.Text is null ? Type.EmptyTypes : [typeof(string)];
        foreach (var c in Owner.Components)
        {
            if (c.IsDestroyed || string.IsNullOrEmpty(e.Operation))
            {
                continue;
            }
            var type = c.GetType();
            // The engine's own component operations (Destroy, StopAllRoutines...) are not scene events: an event named
            // "Destroy" meant for one component must not take every other component on the object with it.
            var method = type.GetMethod(e.Operation, BindingFlags.Instance | BindingFlags.Public, binder: null, parameterTypes, modifiers: null);
            if (method is null || method.DeclaringType == typeof(Component))
            {
                continue;
            }
            if (e.Text is null)
            {
                var action = OperationResolver.Find(type, e.Operation);
                if (action is not null)
                {
                    targets.Add(c);
                    plain.Add(action);
                    texted.Add(null);
                }
            }
            else
            {
                var action = OperationResolver.FindWithText(type, e.Operation);
                if (action is not null)
                {
                    targets.Add(c);
                    plain.Add(null);
                    texted.Add(action);
                }
            }
        }
        if (targets.Count == 0 && warn)
        {
            string argument = e.Text is null ? "" : " taking a text";
            Log.Warning($"animation event '{e.Operation}' at {e.Time:0.###} s of state '{state.Name}' on '{Owner.Path}': no component has a public operation of that name{argument}");
        }
        return new EventCall([.. targets], [.. plain], [.. texted]);
    }

    private void Sample()
    {
        if (_current < 0 || (_sampledVersion == _version && _sampledHead == _head))
        {
            return;
        }
        _sampledVersion = _version;
        _sampledHead = _head;
        var tracks = _states[_current].Tracks;
        float at = CameraShake && !Engine.Options.IsOn(Option.CameraShake) ? 0f : _head;
        for (int i = 0; i < tracks.Length; i++)
        {
            tracks[i].Apply(at);
        }
    }

    private void Enter(int index)
    {
        _current = index;
        _head = 0f;
        _elapsed = 0f;
        _inclusive = true;
        _version++;
    }

    private int FindState(string name)
    {
        for (int i = 0; i < _states.Length; i++)
        {
            if (_states[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }

    private void EnsureBound()
    {
        if (_bound && ReferenceEquals(_boundController, Controller) && ReferenceEquals(_boundClip, Clip))
        {
            return;
        }
        Bind();
    }

    /// <summary>Turns the data model into arrays once: parameters, states, their tracks' targets and transitions.</summary>
    private void Bind()
    {
        _bound = true;
        _boundController = Controller;
        _boundClip = Clip;
        _calls.Clear();
        var controller = Controller ?? new AnimatorController
        {
            States = Clip is null ? [] : [new AnimatorState { Name = "Default", Clip = Clip }],
        };

        // Values written before the controller arrived survive for names it declares.
        var previous = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var (name, index) in _parameterIndex)
        {
            previous[name] = _values[index];
        }
        _parameterIndex.Clear();
        _values.Clear();
        foreach (var p in controller.Parameters)
        {
            if (!_parameterIndex.ContainsKey(p.Name))
            {
                _warned.Remove(p.Name);
                _parameterIndex[p.Name] = _values.Count;
                _values.Add(previous.TryGetValue(p.Name, out bool v) ? v : p.Default);
            }
        }
        foreach (var t in controller.Transitions)
        {
            foreach (var c in t.Conditions)
            {
                if (!_parameterIndex.ContainsKey(c.Parameter))
                {
                    _warned.Remove(c.Parameter);
                    _parameterIndex[c.Parameter] = _values.Count;
                    _values.Add(previous.TryGetValue(c.Parameter, out bool v) && v);
                }
            }
        }

        var states = new RuntimeState[controller.States.Count];
        for (int i = 0; i < states.Length; i++)
        {
            states[i] = BuildState(controller.States[i]);
        }
        _states = states;
        for (int i = 0; i < states.Length; i++)
        {
            var list = new List<RuntimeTransition>();
            foreach (var t in controller.Transitions)
            {
                bool any = string.IsNullOrEmpty(t.From) || t.From == "*";
                if (!any && t.From != states[i].Name)
                {
                    continue;
                }
                int to = FindState(t.To);
                if (to < 0)
                {
                    WarnOnce("→" + t.To, $"animator on '{Owner.Path}': transition to unknown state '{t.To}'");
                    continue;
                }
                var parameters = new int[t.Conditions.Count];
                var values = new bool[t.Conditions.Count];
                for (int c = 0; c < parameters.Length; c++)
                {
                    parameters[c] = _parameterIndex[t.Conditions[c].Parameter];
                    values[c] = t.Conditions[c].Value;
                }
                list.Add(new RuntimeTransition(to, t.HasExitTime, t.ExitTime, parameters, values));
            }
            states[i].Transitions = [.. list];
        }

        _default = string.IsNullOrEmpty(controller.DefaultState) ? (states.Length > 0 ? 0 : -1) : FindState(controller.DefaultState);
        if (_default < 0 && states.Length > 0)
        {
            Log.Warning($"animator on '{Owner.Path}' has no state '{controller.DefaultState}'; starting in '{states[0].Name}'");
            _default = 0;
        }
        _current = -1;
        _sampledVersion = -1;
        if (_default >= 0)
        {
            Enter(_default);
        }
    }

    private RuntimeState BuildState(AnimatorState data)
    {
        var clip = data.Clip;
        float length = clip?.EffectiveLength ?? 0f;
        var tracks = new List<TrackBinding>();
        var events = new List<AnimationEvent>();
        if (clip is not null)
        {
            foreach (var track in clip.Tracks)
            {
                var target = string.IsNullOrEmpty(track.Path) ? Owner : Owner.Find(track.Path);
                if (target is null)
                {
                    WarnOnce("path:" + track.Path, $"animation of state '{data.Name}' on '{Owner.Path}': no child '{track.Path}'");
                    continue;
                }
                if (track.Keys.Count == 0)
                {
                    continue;
                }
                // Stable, so keys sharing a time keep the order the data gave them.
                var keys = track.Keys.OrderBy(static k => k.Time).ToArray();
                tracks.Add(new TrackBinding(target, track.Property, keys));
            }
            events.AddRange(clip.Events.OrderBy(static e => e.Time));
        }
        return new RuntimeState(data.Name, length, clip is not null && clip.Loop && length > 0f, data.Speed, [.. tracks], [.. events]);
    }

    private sealed class RuntimeState(string name, float length, bool loop, float speed, TrackBinding[] tracks, AnimationEvent[] events)
    {
        public string Name { get; } = name;

        public float Length { get; } = length;

        public bool Loop { get; } = loop;

        public float Speed { get; } = speed;

        public TrackBinding[] Tracks { get; } = tracks;

        public AnimationEvent[] Events { get; } = events;

        public RuntimeTransition[] Transitions { get; set; } = [];
    }

    private sealed record RuntimeTransition(int To, bool HasExitTime, float ExitTime, int[] Parameters, bool[] Values);

    private sealed record EventCall(Component[] Targets, Action<Component>?[] Plain, Action<Component, string>?[] Texted);

    /// <summary>One track bound to its target object, with its keys in time order.</summary>
    private sealed class TrackBinding(SceneObject target, TrackProperty property, Keyframe[] keys)
    {
        private int _cursor;

        public void Apply(float time)
        {
            if (target.IsDestroyed)
            {
                return;
            }
            // The cursor remembers the last segment; play heads mostly move forward a little.
            if (time < keys[_cursor].Time)
            {
                _cursor = 0;
            }
            while (_cursor + 1 < keys.Length && keys[_cursor + 1].Time <= time)
            {
                _cursor++;
            }
            var a = keys[_cursor];
            var b = _cursor + 1 < keys.Length ? keys[_cursor + 1] : a;
            float span = b.Time - a.Time;
            float f = span > 0f && time > a.Time ? MathUtil.Clamp01((time - a.Time) / span) : 0f;
            var t = target.Transform;
            switch (property)
            {
                case TrackProperty.Position:
                    t.LocalPosition = Vector3.Lerp(a.Value, b.Value, f);
                    break;
                case TrackProperty.EulerRotation:
                    t.LocalRotation = MathUtil.FromEulerDegrees(Vector3.Lerp(a.Value, b.Value, f));
                    break;
                case TrackProperty.Rotation:
                    t.LocalRotation = MathUtil.Slerp(a.Rotation, b.Rotation, f);
                    break;
                case TrackProperty.Scale:
                    t.LocalScale = Vector3.Lerp(a.Value, b.Value, f);
                    break;
                case TrackProperty.Active:
                    target.SetActive(a.Active);
                    break;
            }
        }
    }
}
