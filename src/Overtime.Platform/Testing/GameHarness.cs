using System.Numerics;
using System.Text;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Logging;
using Overtime.Platform.Scenes;
using Overtime.Platform.Scripting;
using Overtime.Platform.Storage;

namespace Overtime.Platform.Testing;

/// <summary>
/// An engine for tests and tools: fixed 1/60 s frames, scripted input, the log at hand, objects by path.
/// Input calls (<see cref="Press"/>, <see cref="Hold"/>, <see cref="Axis(string, float, float)"/>...) queue
/// input; the Step calls play it. <see cref="Run(string, float)"/> queues a script and steps until it is over.
/// Component faults throw (<see cref="Engine.ThrowOnFault"/>), and so does a failed script, at the frame it fails.
/// </summary>
public sealed class GameHarness
{
    private readonly HeldInput _held = new();

    public const float FrameTime = 1f / 60f;

    /// <summary>The longest <see cref="Run(string, float)"/> waits for a script by default, in game seconds.</summary>
    public const float DefaultRunSeconds = 600f;

    public GameHarness(SceneCatalogue catalogue, ISceneSource source)
    {
        Engine = new Engine(catalogue, source) { ThrowOnFault = true };
        Player = new ScriptPlayer(Engine);
        Engine.Input.AddSource(Player);
        Engine.Input.AddSource(_held);
    }

    public GameHarness(ISceneSource source, params string[] sceneNames)
        : this(new SceneCatalogue(sceneNames), source)
    {
    }

    public Engine Engine { get; }

    public Scene Scene => Engine.Scene;

    public Log Log => Engine.Log;

    public SettingsStore Settings => Engine.Settings;

    /// <summary>The player that plays every queued input; swap its <see cref="ScriptPlayer.Clicker"/> to click through a UI layer.</summary>
    public ScriptPlayer Player { get; }

    /// <summary>Frames stepped through this harness.</summary>
    public long Frames { get; private set; }

    /// <summary>Loads a scene at once; its components start at the next step.</summary>
    public Scene Load(string name)
    {
        long mark = Log.Count;
        if (!Engine.Scenes.LoadNow(name))
        {
            throw new InvalidOperationException($"scene '{name}' did not load:{LogSince(mark)}");
        }
        return Engine.Scene;
    }

    public GameHarness Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            StepOne();
        }
        return this;
    }

    /// <summary>As many frames as it takes for the seconds to pass.</summary>
    public GameHarness StepSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>Steps until the condition holds (checked before each frame too); throws after the time is up.</summary>
    public GameHarness StepUntil(Func<bool> condition, float maxSeconds = 10f, string? what = null)
    {
        if (!TryStepUntil(condition, maxSeconds))
        {
            throw new TimeoutException($"{what ?? "the condition"} did not come true within {maxSeconds} s;{Tail()}");
        }
        return this;
    }

    /// <summary>Steps until the condition holds; false when the time ran out first.</summary>
    public bool TryStepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int max = FramesFor(maxSeconds);
        for (int i = 0; ; i++)
        {
            if (condition())
            {
                return true;
            }
            if (i >= max)
            {
                return false;
            }
            StepOne();
        }
    }

    /// <summary>Steps until a log line written from now on contains the text; throws after the time is up.</summary>
    public GameHarness StepUntilLog(string text, float maxSeconds = 10f)
    {
        long mark = Log.Count;
        return StepUntil(() => Log.ContainsSince(mark, text), maxSeconds, $"a log line containing \"{text}\"");
    }

    /// <summary>The key goes down in the next frame and up in the one after.</summary>
    public GameHarness Press(Key key) => Queue(ScriptInstruction.Press(key));

    public GameHarness Hold(Key key, float seconds) => Queue(ScriptInstruction.Hold(key, seconds));

    public GameHarness Down(Key key) => Queue(ScriptInstruction.Down(key));

    public GameHarness Up(Key key) => Queue(ScriptInstruction.Up(key));

    /// <summary>Puts several keys down together, as a chord.</summary>
    public GameHarness Down(params Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
        {
            Down(key);
        }
        return this;
    }

    /// <summary>Lets go of every key held, at the next step, and drops the input not yet played.</summary>
    public GameHarness ReleaseAll()
    {
        Player.Clear();
        return this;
    }

    /// <summary>An axis by the name components use ("Horizontal", "Mouse X").</summary>
    public GameHarness Axis(string name, float value, float seconds) =>
        Axis(InputNames.ParseAxis(name) ?? throw new ArgumentException($"no axis named '{name}'", nameof(name)), value, seconds);

    public GameHarness Axis(Axis axis, float value, float seconds) => Queue(ScriptInstruction.MoveAxis(axis, value, seconds));

    /// <summary>Clicks the object at the path in the next frame.</summary>
    public GameHarness Click(string path) => Queue(ScriptInstruction.Click(path));

    /// <summary>Holds the pointer at a screen point (pixels, y down) from the next step on.</summary>
    public GameHarness PointAt(Vector2 point)
    {
        _held.Pointer = point;
        return this;
    }

    /// <summary>Holds an axis at a value from the next step on, until it is set again (0 lets go).</summary>
    public GameHarness SetAxis(Axis axis, float value)
    {
        _held.Axes[(int)axis] = value;
        return this;
    }

    public GameHarness Queue(ScriptInstruction instruction)
    {
        Player.Enqueue(instruction);
        return this;
    }

    /// <summary>Plays a script to its end; a bad line or a failure is a <see cref="ScriptException"/>.</summary>
    public GameHarness Run(string script, float maxSeconds = DefaultRunSeconds) =>
        Run(InputScript.Parse(script, "(harness script)"), maxSeconds);

    public GameHarness Run(InputScript script, float maxSeconds = DefaultRunSeconds)
    {
        Player.Enqueue(script);
        return PlayInput(maxSeconds);
    }

    /// <summary>Steps until every queued input has been played.</summary>
    public GameHarness PlayInput(float maxSeconds = DefaultRunSeconds)
    {
        if (!TryStepUntil(() => Player.Finished, maxSeconds))
        {
            var at = Player.Current;
            throw new TimeoutException(
                $"the input was not over within {maxSeconds} s{(at is null ? "" : $" (at {at.Where}: {at})")};{Tail()}");
        }
        return this;
    }

    /// <summary>The text of every kept log line, oldest first.</summary>
    public IReadOnlyList<string> Lines => Log.Lines();

    /// <summary>A mark for <see cref="ContainsSince"/>: the number of lines written so far.</summary>
    public long LogMark => Log.Count;

    public bool Contains(string text) => Log.ContainsSince(0, text);

    public bool ContainsSince(long mark, string text) => Log.ContainsSince(mark, text);

    /// <summary>The object at the path in the current scene; throws when there is none.</summary>
    public SceneObject Find(string path) =>
        Scene.Find(path) ?? throw new InvalidOperationException($"no object at '{path}' in scene '{Scene.Name}'");

    public SceneObject? TryFind(string path) => Scene.Find(path);

    /// <summary>The component of the kind on the object at the path; throws when either is missing.</summary>
    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>()
        ?? throw new InvalidOperationException($"'{path}' in scene '{Scene.Name}' has no {typeof(T).Name}");

    private void StepOne()
    {
        Engine.Step(FrameTime);
        Frames++;
        if (Player.Failed)
        {
            var ins = Player.FailedInstruction!;
            string problem = Player.FailureProblem!;
            // Cleared so that a test that expects the failure can carry on.
            Player.Clear();
            throw new ScriptException(ins.Source, ins.Line, problem);
        }
    }

    private static int FramesFor(float seconds) =>
        seconds <= 0f || float.IsNaN(seconds) ? 0 : (int)Math.Min(int.MaxValue, Math.Ceiling(seconds / FrameTime - 1e-3));

    private string Tail() => " last log lines:" + LogSince(Math.Max(0, Log.Count - 15));

    private string LogSince(long mark)
    {
        var sb = new StringBuilder();
        foreach (var e in Log.Recent())
        {
            if (e.Index >= mark)
            {
                sb.Append("\n  ").Append(e.Text);
            }
        }
        return sb.ToString();
    }

    /// <summary>The pointer and the axes a test holds, played after the script each frame.</summary>
    private sealed class HeldInput : IInputSource
    {
        public Vector2? Pointer { get; set; }

        public float[] Axes { get; } = new float[Enum.GetValues<Axis>().Length];

        public void Poll(InputState input)
        {
            if (Pointer is { } point)
            {
                input.PointerPosition = point;
            }
            for (int i = 0; i < Axes.Length; i++)
            {
                if (Axes[i] != 0f)
                {
                    input.AddAxis((Axis)i, Axes[i]);
                }
            }
        }
    }
}
