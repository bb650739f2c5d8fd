/*
 * Lets a test run a script against a small engine and then ask in which frames a key or axis was
 * active. The constructor loads the scene, queues the script and registers the player as an input
 * source; Step then advances fixed frames of 1/60 s. In each frame the InputProbe stores a
 * FrameInput, and the query methods filter those records into frame numbers. Beacon, Talker and
 * TestButton are small scene components that give scripts something to wait for or click.
 */
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Scenes;
using Overtime.Platform.Scripting;

namespace Overtime.Tests.Scripting;

/// <summary>An engine with one scene, a probe that notes the input of every frame, and a script player.</summary>
internal sealed class PlayerRig
{
    public const float Frame = 1f / 60f;

    public PlayerRig(string script, Action<Scene>? build = null, IClicker? clicker = null)
    {
        Engine = new Engine(new SceneCatalogue(["T"]), new DelegateSceneSource().Add("T", s =>
        {
            // Runs while the scene loads, so Probe is set and the test's own objects exist before
            // the first step.
            Probe = s.CreateObject("Probe").AddComponent<InputProbe>();
            build?.Invoke(s);
        }))
        { ThrowOnFault = true };
        Engine.Scenes.LoadNow("T");
        // With no clicker given, the player is built from the engine itself and clicks objects in
        // the scene.
        Player = clicker is null ? new ScriptPlayer(Engine) : new ScriptPlayer(Engine.Log, Engine.Time, clicker);
        Player.Enqueue(InputScript.Parse(script));
        Engine.Input.AddSource(Player);
    }

    public Engine Engine { get; }

    public ScriptPlayer Player { get; }

    public InputProbe Probe { get; private set; } = null!;

    public PlayerRig Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(Frame);
        }
        return this;
    }

    public List<long> Pressed(Key key) => Probe.Frames(f => f.Pressed[(int)key]);

    public List<long> Held(Key key) => Probe.Frames(f => f.Held[(int)key]);

    public List<long> Released(Key key) => Probe.Frames(f => f.Released[(int)key]);

    /// <summary>
    /// Compares floats exactly, so pass the very value the script sets. Paired with AxisMoved, it
    /// shows that the axis held that value and no other.
    /// </summary>
    public List<long> AxisFrames(Axis axis, float value) => Probe.Frames(f => f.Axes[(int)axis] == value);

    public List<long> AxisMoved(Axis axis) => Probe.Frames(f => f.Axes[(int)axis] != 0f);

    /// <summary>
    /// Both ends count: Range(1, 30) gives 30 numbers, and a last below first gives an empty list.
    /// </summary>
    public static List<long> Range(long first, long last)
    {
        var list = new List<long>();
        for (long i = first; i <= last; i++)
        {
            list.Add(i);
        }
        return list;
    }
}

internal sealed record FrameInput(long Frame, bool[] Pressed, bool[] Held, bool[] Released, float[] Axes);

/// <summary>Notes what the input says in each frame, as a component reading it would see it.</summary>
internal sealed class InputProbe : Component, IFrameHandler
{
    private readonly List<FrameInput> _frames = [];

    public void OnFrame()
    {
        // New arrays in each frame, because the record keeps the references; shared ones would
        // make earlier frames show the latest state.
        var pressed = new bool[InputNames.KeyCount];
        var held = new bool[InputNames.KeyCount];
        var released = new bool[InputNames.KeyCount];
        for (int i = 0; i < InputNames.KeyCount; i++)
        {
            pressed[i] = Input.IsPressed((Key)i);
            held[i] = Input.IsHeld((Key)i);
            released[i] = Input.IsReleased((Key)i);
        }
        // The order must match the numeric values of Axis, since the queries index this array with
        // (int)axis.
        float[] axes = [Input.GetAxis(Axis.Horizontal), Input.GetAxis(Axis.Vertical), Input.GetAxis(Axis.MouseX), Input.GetAxis(Axis.MouseY)];
        _frames.Add(new FrameInput(Time.FrameCount, pressed, held, released, axes));
    }

    public List<long> Frames(Func<FrameInput, bool> test)
    {
        var result = new List<long>();
        foreach (var f in _frames)
        {
            if (test(f))
            {
                result.Add(f.Frame);
            }
        }
        return result;
    }
}

/// <summary>Writes a log line in a chosen frame.</summary>
internal sealed class Beacon : Component, IFrameHandler
{
    /// <summary>
    /// Read in each frame, so a test may set it after AddComponent, before stepping.
    /// </summary>
    public long AtFrame = 1;

    public string Line = "ready";

    public void OnFrame()
    {
        if (Time.FrameCount == AtFrame)
        {
            Log.Write(Line);
        }
    }
}

/// <summary>Writes "talk" in every frame in which E is pressed, as a story component answering the player would.</summary>
internal sealed class Talker : Component, IFrameHandler
{
    public void OnFrame()
    {
        if (Input.IsPressed(Key.E))
        {
            Log.Write("talk");
        }
    }
}

/// <summary>A button: counts clicks and writes "clicked NAME" at once.</summary>
internal sealed class TestButton : Component, IClickable
{
    public int Clicks;

    public void Click()
    {
        Clicks++;
        Log.Write("clicked " + Owner.Name);
    }
}
