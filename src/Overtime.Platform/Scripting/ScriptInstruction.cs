using System.Globalization;
using Overtime.Platform.Input;

namespace Overtime.Platform.Scripting;

public enum ScriptOp
{
    /// <summary>Do nothing for <see cref="ScriptInstruction.Seconds"/>.</summary>
    Wait,

    /// <summary>Key down this frame, up the next.</summary>
    Press,

    /// <summary>Key down for <see cref="ScriptInstruction.Seconds"/>, then up.</summary>
    Hold,

    /// <summary>Key down until an <see cref="Up"/>.</summary>
    Down,

    Up,

    /// <summary>Add <see cref="ScriptInstruction.Value"/> to an axis every frame for <see cref="ScriptInstruction.Seconds"/>.</summary>
    Axis,

    /// <summary>Click the object at the path in <see cref="ScriptInstruction.Text"/>.</summary>
    Click,

    /// <summary>Wait for a log line containing <see cref="ScriptInstruction.Text"/>, failing after <see cref="ScriptInstruction.Seconds"/>.</summary>
    Until,

    /// <summary>Walk the player to within <see cref="ScriptInstruction.Value"/> of the object at the path, steering with the axes.</summary>
    WalkTo,

    /// <summary>Turn the player's view onto the object at the path with the look axes.</summary>
    LookAt,

    /// <summary>A verb the game adds (<see cref="IScriptVerbs"/>): it reads the scene and plays the instructions it returns.</summary>
    Do,
}

/// <summary>One line of an input script, with the file and line it came from for messages.</summary>
public sealed class ScriptInstruction
{
    public const float DefaultUntilSeconds = 60f;

    /// <summary>The source name of instructions made in code.</summary>
    public const string CodeSource = "(code)";

    private ScriptInstruction(ScriptOp op, string source, int line)
    {
        Op = op;
        Source = source;
        Line = line;
    }

    public ScriptOp Op { get; }

    public string Source { get; }

    public int Line { get; }

    public Key Key { get; private init; }

    public Axis Axis { get; private init; }

    public float Value { get; private init; }

    public float Seconds { get; private init; }

    public string Text { get; private init; } = "";

    /// <summary>The arguments of a <see cref="ScriptOp.Do"/> verb.</summary>
    public IReadOnlyList<string> Arguments { get; private init; } = [];

    public static ScriptInstruction Do(string verb, IReadOnlyList<string> arguments, string source = CodeSource, int line = 0) =>
        new(ScriptOp.Do, source, line) { Text = NotEmpty(verb, nameof(verb)), Arguments = arguments };

    public static ScriptInstruction Wait(float seconds, string source = CodeSource, int line = 0) =>
        new(ScriptOp.Wait, source, line) { Seconds = Duration(seconds) };

    public static ScriptInstruction Press(Key key, string source = CodeSource, int line = 0) =>
        new(ScriptOp.Press, source, line) { Key = Real(key) };

    public static ScriptInstruction Hold(Key key, float seconds, string source = CodeSource, int line = 0) =>
        new(ScriptOp.Hold, source, line) { Key = Real(key), Seconds = Duration(seconds) };

    public static ScriptInstruction Down(Key key, string source = CodeSource, int line = 0) =>
        new(ScriptOp.Down, source, line) { Key = Real(key) };

    public static ScriptInstruction Up(Key key, string source = CodeSource, int line = 0) =>
        new(ScriptOp.Up, source, line) { Key = Real(key) };

    public static ScriptInstruction MoveAxis(Axis axis, float value, float seconds, string source = CodeSource, int line = 0)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "an axis value must be a finite number");
        }
        if (!Enum.IsDefined(axis))
        {
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "no such axis");
        }
        return new(ScriptOp.Axis, source, line) { Axis = axis, Value = value, Seconds = Duration(seconds) };
    }

    public static ScriptInstruction Click(string path, string source = CodeSource, int line = 0) =>
        new(ScriptOp.Click, source, line) { Text = NotEmpty(path, nameof(path)) };

    public static ScriptInstruction Until(string text, float seconds = DefaultUntilSeconds, string source = CodeSource, int line = 0)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a timeout must be a positive number of seconds");
        }
        return new(ScriptOp.Until, source, line) { Text = NotEmpty(text, nameof(text)), Seconds = seconds };
    }

    public const float DefaultWalkRadius = 1f;
    public const float DefaultSteerSeconds = 30f;

    public static ScriptInstruction WalkTo(string path, float radius = DefaultWalkRadius, float seconds = DefaultSteerSeconds, string source = CodeSource, int line = 0) =>
        new(ScriptOp.WalkTo, source, line) { Text = NotEmpty(path, nameof(path)), Value = Positive(radius, nameof(radius)), Seconds = Positive(seconds, nameof(seconds)) };

    public static ScriptInstruction LookAt(string path, float seconds = DefaultSteerSeconds, string source = CodeSource, int line = 0) =>
        new(ScriptOp.LookAt, source, line) { Text = NotEmpty(path, nameof(path)), Seconds = Positive(seconds, nameof(seconds)) };

    private static float Positive(float value, string name) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "must be a positive number");

    /// <summary>Where the instruction came from, as messages name it ("walk.txt:12").</summary>
    public string Where => $"{Source}:{Line}";

    public override string ToString() => Op switch
    {
        ScriptOp.Wait => $"wait {Number(Seconds)}",
        ScriptOp.Press => $"press {Key}",
        ScriptOp.Hold => $"hold {Key} {Number(Seconds)}",
        ScriptOp.Down => $"down {Key}",
        ScriptOp.Up => $"up {Key}",
        ScriptOp.Axis => $"axis {Axis} {Number(Value)} {Number(Seconds)}",
        ScriptOp.Click => $"click {Text}",
        ScriptOp.WalkTo => $"walkto \"{Text}\" {Number(Value)} {Number(Seconds)}",
        ScriptOp.LookAt => $"lookat \"{Text}\" {Number(Seconds)}",
        ScriptOp.Do => $"do {Text} " + string.Join(' ', Arguments.Select(a => $"\"{a}\"")),
        _ => $"until \"{Text}\" {Number(Seconds)}",
    };

    internal static string Number(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    private static float Duration(float seconds) =>
        seconds >= 0f && float.IsFinite(seconds)
            ? seconds
            : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a duration must be zero or more seconds");

    private static Key Real(Key key) =>
        key != Key.None && Enum.IsDefined(key) ? key : throw new ArgumentOutOfRangeException(nameof(key), key, "no such key");

    private static string NotEmpty(string text, string name) =>
        string.IsNullOrEmpty(text) ? throw new ArgumentException("must not be empty", name) : text;
}
