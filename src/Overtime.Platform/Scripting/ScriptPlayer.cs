using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Logging;
using Overtime.Platform.Timing;

namespace Overtime.Platform.Scripting;

/// <summary>
/// Plays input instructions one after another, frame by frame, as an input source. Time is counted in unscaled
/// frame time, so a paused game still moves the script on.
/// <list type="bullet">
/// <item><c>press</c> puts the key down this frame and lets go at the start of the next; the next instruction
/// starts in the same frame (a press of a key still going up waits one frame, so two presses stay two).</item>
/// <item><c>down</c>, <c>up</c> and <c>click</c> take no time; the next instruction runs in the same frame.</item>
/// <item><c>hold</c>, <c>axis</c>, <c>wait</c> and <c>until</c> block until they are over; <c>hold</c> and
/// <c>axis</c> last at least one frame.</item>
/// <item><c>until</c> looks at the log lines written from the start of the frame in which it begins, so the line
/// a click or a press of the previous instruction causes is seen.</item>
/// </list>
/// Keys put down with <c>down</c> stay down until <c>up</c>, also after the script ends; a failed script lets go
/// of every key it holds.
/// </summary>
public sealed class ScriptPlayer : IInputSource
{
    // Frame times add up in floats; a hair of slack keeps "wait 1" at exactly 60 frames of 1/60 s.
    private const double Slack = 1e-5;

    private readonly Log _log;
    private readonly GameTime _time;
    private readonly List<ScriptInstruction> _queue = [];
    private readonly bool[] _held = new bool[InputNames.KeyCount];
    private readonly bool[] _pendingUp = new bool[InputNames.KeyCount];
    private int _pendingCount;
    private bool _releaseAll;
    private int _next;
    private bool _begun;
    private double _elapsed;
    private int _frames;
    private long _logMark;

    public ScriptPlayer(Log log, GameTime time, IClicker? clicker = null)
    {
        _log = log;
        _time = time;
        Clicker = clicker;
    }

    public ScriptPlayer(Log log, GameTime time, Action<string> click)
        : this(log, time, new DelegateClicker(click))
    {
    }

    /// <summary>A player on the engine's log and clock that clicks UI controls and 3D buttons of the current scene.</summary>
    public ScriptPlayer(Engine engine, InputScript? script = null)
        : this(engine.Log, engine.Time, new TryClicker(path => Ui.UiDriver.Click(engine.Scene, path), new SceneClicker(engine)))
    {
        Steering = new BodySteering(engine);
        if (script is not null)
        {
            Enqueue(script);
        }
    }

    /// <summary>Carries out <c>do</c> lines; a script that uses a verb without one fails.</summary>
    public IScriptVerbs? Verbs { get; set; }

    /// <summary>Carries out <c>walkto</c> and <c>lookat</c> lines; a script that steers without one fails.</summary>
    public ISteering? Steering { get; set; }

    /// <summary>Carries out <c>click</c> lines; a script that clicks without one fails.</summary>
    public IClicker? Clicker { get; set; }

    /// <summary>
    /// When set, a <c>click</c> line is played with keys instead (the focus ring's Tab and Return), as a player
    /// without a mouse would.
    /// </summary>
    public FocusKeys? ClicksByKeys { get; set; }

    /// <summary>True when every instruction has been played, down to the release of a last press, and none failed.</summary>
    public bool Finished => !Failed && _next >= _queue.Count && _pendingCount == 0;

    public bool Failed { get; private set; }

    /// <summary>The failure with the file and line ("walk.txt:4: ..."), or null.</summary>
    public string? FailureMessage { get; private set; }

    /// <summary>What went wrong, without the place.</summary>
    public string? FailureProblem { get; private set; }

    public ScriptInstruction? FailedInstruction { get; private set; }

    /// <summary>The instruction being played, or null.</summary>
    public ScriptInstruction? Current => !Failed && _next < _queue.Count ? _queue[_next] : null;

    public void Enqueue(InputScript script)
    {
        foreach (var i in script.Instructions)
        {
            Enqueue(i);
        }
    }

    public void Enqueue(ScriptInstruction instruction)
    {
        if (_next > 0 && _next >= _queue.Count)
        {
            _queue.Clear();
            _next = 0;
        }
        _queue.Add(instruction);
    }

    /// <summary>
    /// The run has ended with the script still playing: that is a failure at the instruction it was on, as
    /// "FILE:LINE: WHY before the script ended (at: INSTRUCTION)". Nothing happens to a script that is over.
    /// </summary>
    public void Abandon(string why)
    {
        if (Failed || Current is not { } ins)
        {
            return;
        }
        Failed = true;
        FailedInstruction = ins;
        FailureProblem = $"{why} before the script ended (at: {ins})";
        FailureMessage = $"{ins.Where}: {FailureProblem}";
        _log.Warning("input script failed: " + FailureMessage);
    }

    /// <summary>Drops every instruction and any failure; keys the script holds go up at the next frame.</summary>
    public void Clear()
    {
        _queue.Clear();
        _next = 0;
        _begun = false;
        Failed = false;
        FailureMessage = null;
        FailureProblem = null;
        FailedInstruction = null;
        _releaseAll = true;
        Array.Clear(_pendingUp);
        _pendingCount = 0;
    }

    public void Poll(InputState input)
    {
        long frameMark = _log.Count;
        if (_releaseAll)
        {
            _releaseAll = false;
            ReleaseAll(input);
        }
        if (_pendingCount > 0)
        {
            ReleasePresses(input);
        }
        if (Failed)
        {
            return;
        }
        float dt = _time.UnscaledDeltaTime;
        while (_next < _queue.Count)
        {
            var ins = _queue[_next];
            bool first = !_begun;
            if (first)
            {
                if (ins.Op is ScriptOp.Press or ScriptOp.Hold or ScriptOp.Down && _pendingUp[(int)ins.Key])
                {
                    // The key goes up at the start of the next frame; going down again now would merge two presses.
                    return;
                }
                _begun = true;
                _elapsed = 0;
                _frames = 0;
                _logMark = frameMark;
            }
            else
            {
                _elapsed += dt;
                _frames++;
            }
            if (!Play(ins, input, first))
            {
                return;
            }
            _next++;
            _begun = false;
        }
    }

    /// <summary>Plays one frame of the instruction; true when it is over and the next may run this frame.</summary>
    private bool Play(ScriptInstruction ins, InputState input, bool first)
    {
        switch (ins.Op)
        {
            case ScriptOp.Wait:
                return TimeUp(ins.Seconds);
            case ScriptOp.Press:
                Down(input, ins.Key);
                _pendingUp[(int)ins.Key] = true;
                _pendingCount++;
                return true;
            case ScriptOp.Hold:
                if (first)
                {
                    Down(input, ins.Key);
                    return false;
                }
                if (!TimeUp(ins.Seconds))
                {
                    return false;
                }
                Up(input, ins.Key);
                return true;
            case ScriptOp.Down:
                Down(input, ins.Key);
                return true;
            case ScriptOp.Up:
                if (_pendingUp[(int)ins.Key])
                {
                    _pendingUp[(int)ins.Key] = false;
                    _pendingCount--;
                }
                Up(input, ins.Key);
                return true;
            case ScriptOp.Axis:
                // At least one frame, so "axis Horizontal 1 0" still moves.
                if (_frames > 0 && TimeUp(ins.Seconds))
                {
                    return true;
                }
                input.AddAxis(ins.Axis, ins.Value);
                return false;
            case ScriptOp.Click:
                return Click(ins, input);
            case ScriptOp.WalkTo or ScriptOp.LookAt:
                return Steer(ins, input, first);
            case ScriptOp.Do:
                return Expand(ins, input);
            default:
                if (_log.ContainsSince(_logMark, ins.Text))
                {
                    return true;
                }
                if (TimeUp(ins.Seconds))
                {
                    Fail(ins, input, $"no log line containing \"{ins.Text}\" within {ScriptInstruction.Number(ins.Seconds)} s");
                }
                return false;
        }
    }

    /// <summary>Puts the verb's instructions right after it, read from the scene as it is now.</summary>
    private bool Expand(ScriptInstruction ins, InputState input)
    {
        if (Verbs is null)
        {
            Fail(ins, input, $"nothing knows the verb '{ins.Text}' (the player has no verbs)");
            return false;
        }
        var expanded = Verbs.Expand(ins.Text, ins.Arguments, out string problem);
        if (expanded is null)
        {
            Fail(ins, input, problem);
            return false;
        }
        _queue.InsertRange(_next + 1, expanded);
        return true;
    }

    private bool Steer(ScriptInstruction ins, InputState input, bool first)
    {
        if (Steering is null)
        {
            Fail(ins, input, "nothing can steer the player (the player has no steering)");
            return false;
        }
        if (first)
        {
            Steering.Begin();
        }
        var state = ins.Op == ScriptOp.WalkTo
            ? Steering.WalkTo(ins.Text, ins.Value, input, out string problem)
            : Steering.LookAt(ins.Text, input, out problem);
        if (state == SteerState.Failed)
        {
            Fail(ins, input, problem);
            return false;
        }
        if (state == SteerState.Arrived)
        {
            return true;
        }
        if (TimeUp(ins.Seconds))
        {
            string what = ins.Op == ScriptOp.WalkTo ? "reach" : "face";
            Fail(ins, input, $"could not {what} '{ins.Text}' within {ScriptInstruction.Number(ins.Seconds)} s");
        }
        return false;
    }

    private bool Click(ScriptInstruction ins, InputState input)
    {
        if (ClicksByKeys is not null)
        {
            var keys = ClicksByKeys.For(ins.Text, out string problem);
            if (keys is null)
            {
                Fail(ins, input, problem);
                return false;
            }
            _queue.InsertRange(_next + 1, keys);
            return true;
        }
        if (Clicker is null)
        {
            Fail(ins, input, $"nothing can click '{ins.Text}' (the player has no clicker)");
            return false;
        }
        try
        {
            Clicker.Click(ins.Text);
        }
        catch (ComponentFaultException)
        {
            // The clicked component's own fault, in test mode: that is the test's failure, not the script's.
            throw;
        }
        catch (Exception ex)
        {
            Fail(ins, input, $"could not click '{ins.Text}': {ex.Message}");
            return false;
        }
        return true;
    }

    private bool TimeUp(float seconds) => _elapsed >= seconds - Slack;

    private void Down(InputState input, Key key)
    {
        _held[(int)key] = true;
        input.KeyDown(key);
    }

    private void Up(InputState input, Key key)
    {
        _held[(int)key] = false;
        input.KeyUp(key);
    }

    private void ReleasePresses(InputState input)
    {
        for (int i = 0; i < _pendingUp.Length; i++)
        {
            if (_pendingUp[i])
            {
                _pendingUp[i] = false;
                Up(input, (Key)i);
            }
        }
        _pendingCount = 0;
    }

    private void ReleaseAll(InputState input)
    {
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i])
            {
                Up(input, (Key)i);
            }
        }
    }

    private void Fail(ScriptInstruction ins, InputState input, string problem)
    {
        Failed = true;
        FailedInstruction = ins;
        FailureProblem = problem;
        FailureMessage = $"{ins.Where}: {problem}";
        ReleaseAll(input);
        Array.Clear(_pendingUp);
        _pendingCount = 0;
        _log.Warning("input script failed: " + FailureMessage);
    }
}
