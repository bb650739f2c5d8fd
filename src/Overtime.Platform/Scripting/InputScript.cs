using System.Globalization;
using System.Text;
using Overtime.Platform.Input;
using Overtime.Platform.Storage;

namespace Overtime.Platform.Scripting;

/// <summary>A bad script line, or a script that failed while playing: names the file and the line.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string fileName, int lineNumber, string problem)
        : base($"{fileName}:{lineNumber}: {problem}")
    {
        FileName = fileName;
        LineNumber = lineNumber;
        Problem = problem;
    }

    public string FileName { get; }

    public int LineNumber { get; }

    public string Problem { get; }
}

/// <summary>
/// An input script: one instruction a line, <c>#</c> starts a comment, blank lines are skipped.
/// <code>
/// wait SECONDS
/// press KEY               down this frame, up the next
/// hold KEY SECONDS
/// down KEY / up KEY
/// axis NAME VALUE SECONDS NAME: Horizontal, Vertical, "Mouse X" (or Mouse X, MouseX), "Mouse Y"
/// click PATH              the rest of the line, or one quoted text
/// until TEXT [SECONDS]    TEXT is the rest of the line, or one quoted text; a trailing number is the timeout
/// </code>
/// Quoted texts may hold <c>\"</c> and <c>\\</c>. A <c>#</c> starts a comment at the start of a word outside quotes.
/// </summary>
public sealed class InputScript
{
    private InputScript(string name, List<ScriptInstruction> instructions)
    {
        Name = name;
        Instructions = instructions;
    }

    /// <summary>The file name messages use.</summary>
    public string Name { get; }

    public IReadOnlyList<ScriptInstruction> Instructions { get; }

    /// <summary>Scripts are read up to this size: a million lines fit in it.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>
    /// Reads a script file; an unreadable file, one that is not a regular file (a pipe, a device), one larger than
    /// <see cref="MaxFileBytes"/> or a bad line is a <see cref="ScriptException"/>.
    /// </summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            byte[] bytes = RegularFile.ReadPrefix(path, MaxFileBytes + 1);
            if (bytes.Length > MaxFileBytes)
            {
                throw new ScriptException(path, 0, $"the script is larger than {MaxFileBytes} bytes");
            }
            text = DecodeText(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException(path, 0, $"could not read the script ({ex.Message})");
        }
        return Parse(text, path);
    }

    /// <summary>The text as File.ReadAllText reads it: UTF-8 unless a byte order mark says otherwise.</summary>
    private static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Parses script text; the first bad line is a <see cref="ScriptException"/>.</summary>
    public static InputScript Parse(string text, string name = "(script)")
    {
        var list = new List<ScriptInstruction>();
        var tokens = new List<Token>();
        int lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            string line = rawLine.TrimEnd('\r');
            tokens.Clear();
            Tokenize(line, tokens, name, lineNumber);
            if (tokens.Count == 0)
            {
                continue;
            }
            list.Add(ParseLine(line, tokens, name, lineNumber));
        }
        return new InputScript(name, list);
    }

    private readonly record struct Token(string Text, bool Quoted, int Start, int End);

    private static void Tokenize(string line, List<Token> tokens, string name, int lineNumber)
    {
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            if (c == '#')
            {
                return;
            }
            int start = i;
            if (c == '"')
            {
                var sb = new StringBuilder();
                i++;
                while (true)
                {
                    if (i >= line.Length)
                    {
                        throw new ScriptException(name, lineNumber, "a quoted text has no closing quote");
                    }
                    char q = line[i];
                    if (q == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\')
                    {
                        sb.Append(line[i + 1]);
                        i += 2;
                        continue;
                    }
                    i++;
                    if (q == '"')
                    {
                        break;
                    }
                    sb.Append(q);
                }
                tokens.Add(new Token(sb.ToString(), true, start, i));
                continue;
            }
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }
            tokens.Add(new Token(line[start..i], false, start, i));
        }
    }

    private static ScriptInstruction ParseLine(string line, List<Token> t, string name, int n)
    {
        string op = t[0].Text.ToLowerInvariant();
        int args = t.Count - 1;
        switch (op)
        {
            case "wait":
                Expect(args == 1, "wait takes SECONDS", name, n);
                return ScriptInstruction.Wait(Seconds(t[1], name, n), name, n);
            case "press":
                Expect(args == 1, "press takes one KEY", name, n);
                return ScriptInstruction.Press(KeyOf(t[1], name, n), name, n);
            case "down":
                Expect(args == 1, "down takes one KEY", name, n);
                return ScriptInstruction.Down(KeyOf(t[1], name, n), name, n);
            case "up":
                Expect(args == 1, "up takes one KEY", name, n);
                return ScriptInstruction.Up(KeyOf(t[1], name, n), name, n);
            case "hold":
                Expect(args == 2, "hold takes KEY SECONDS", name, n);
                return ScriptInstruction.Hold(KeyOf(t[1], name, n), Seconds(t[2], name, n), name, n);
            case "axis":
                return ParseAxis(line, t, name, n);
            case "click":
                Expect(args >= 1, "click takes the PATH of an object", name, n);
                Expect(args == 1 || !AnyQuoted(t, 1), "click takes one PATH; quote all of it or none", name, n);
                string path = Rest(line, t, 1, t.Count - 1);
                Expect(path.Length > 0, "click takes the PATH of an object", name, n);
                return ScriptInstruction.Click(path, name, n);
            case "until":
                return ParseUntil(line, t, name, n);
            case "walkto":
                return ParseSteer(line, t, name, n, walk: true);
            case "lookat":
                return ParseSteer(line, t, name, n, walk: false);
            case "do":
                Expect(args >= 1, "do takes a VERB and its arguments", name, n);
                var arguments = new List<string>();
                for (int a = 2; a < t.Count; a++)
                {
                    arguments.Add(t[a].Text);
                }
                return ScriptInstruction.Do(t[1].Text, arguments, name, n);
            default:
                throw new ScriptException(name, n,
                    $"unknown instruction '{t[0].Text}' (use wait, press, hold, down, up, axis, click, until, walkto, lookat or do)");
        }
    }

    /// <summary>walkto PATH [RADIUS [SECONDS]] and lookat PATH [SECONDS]: trailing numbers are taken off the end.</summary>
    private static ScriptInstruction ParseSteer(string line, List<Token> t, string name, int n, bool walk)
    {
        string usage = walk ? "walkto takes PATH [RADIUS [SECONDS]]" : "lookat takes PATH [SECONDS]";
        Expect(t.Count >= 2, usage, name, n);
        int maxNumbers = walk ? 2 : 1;
        int end = t.Count - 1;
        var numbers = new List<float>();
        while (numbers.Count < maxNumbers && end > 1 && !t[end].Quoted
            && float.TryParse(t[end].Text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v))
        {
            Expect(v > 0f && float.IsFinite(v), usage + "; numbers must be positive", name, n);
            numbers.Insert(0, v);
            end--;
        }
        Expect(end == 1 || !AnyQuoted(t, 1, end), usage + "; quote all of the PATH or none", name, n);
        string path = Rest(line, t, 1, end);
        Expect(path.Length > 0, usage, name, n);
        if (walk)
        {
            float radius = numbers.Count > 0 ? numbers[0] : ScriptInstruction.DefaultWalkRadius;
            float seconds = numbers.Count > 1 ? numbers[1] : ScriptInstruction.DefaultSteerSeconds;
            return ScriptInstruction.WalkTo(path, radius, seconds, name, n);
        }
        return ScriptInstruction.LookAt(path, numbers.Count > 0 ? numbers[0] : ScriptInstruction.DefaultSteerSeconds, name, n);
    }

    private static ScriptInstruction ParseAxis(string line, List<Token> t, string name, int n)
    {
        Expect(t.Count >= 4, "axis takes NAME VALUE SECONDS", name, n);
        Expect(t.Count == 4 || !AnyQuoted(t, 1, t.Count - 3), "axis takes one NAME; quote all of it or none", name, n);
        string axisName = Rest(line, t, 1, t.Count - 3);
        var axis = AxisOf(axisName) ?? throw new ScriptException(name, n,
            $"unknown axis '{axisName}' (use Horizontal, Vertical, \"Mouse X\" or \"Mouse Y\")");
        float value = Number(t[^2], "VALUE", name, n);
        return ScriptInstruction.MoveAxis(axis, value, Seconds(t[^1], name, n), name, n);
    }

    private static ScriptInstruction ParseUntil(string line, List<Token> t, string name, int n)
    {
        Expect(t.Count >= 2, "until takes the TEXT to wait for", name, n);
        string text;
        float seconds = ScriptInstruction.DefaultUntilSeconds;
        if (t[1].Quoted)
        {
            Expect(t.Count <= 3, "until takes TEXT and at most SECONDS after it", name, n);
            text = t[1].Text;
            if (t.Count == 3)
            {
                seconds = Timeout(t[2], name, n);
            }
        }
        else
        {
            Expect(!AnyQuoted(t, 1), "until takes one TEXT; quote all of it or none", name, n);
            int last = t.Count - 1;
            // A trailing number is the timeout; quote the text to wait for one that ends in a number.
            if (last >= 2 && IsNumber(t[last].Text))
            {
                seconds = Timeout(t[last], name, n);
                last--;
            }
            text = Rest(line, t, 1, last);
        }
        Expect(text.Length > 0, "until needs a TEXT that is not empty", name, n);
        return ScriptInstruction.Until(text, seconds, name, n);
    }

    private static Axis? AxisOf(string name)
    {
        if (InputNames.ParseAxis(name) is { } axis)
        {
            return axis;
        }
        string squeezed = name.Replace(" ", "", StringComparison.Ordinal);
        foreach (var a in Enum.GetValues<Axis>())
        {
            if (string.Equals(a.ToString(), squeezed, StringComparison.OrdinalIgnoreCase))
            {
                return a;
            }
        }
        return null;
    }

    private static Key KeyOf(Token t, string name, int n) =>
        InputNames.ParseKey(t.Text) ?? throw new ScriptException(name, n, $"unknown key '{t.Text}'");

    private static float Seconds(Token t, string name, int n)
    {
        float s = Number(t, "SECONDS", name, n);
        Expect(s >= 0f, $"SECONDS must not be negative, not '{t.Text}'", name, n);
        return s;
    }

    private static float Timeout(Token t, string name, int n)
    {
        float s = Number(t, "SECONDS", name, n);
        Expect(s > 0f, $"the timeout must be more than 0 seconds, not '{t.Text}'", name, n);
        return s;
    }

    private static float Number(Token t, string what, string name, int n)
    {
        if (!t.Quoted && IsNumber(t.Text))
        {
            return float.Parse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        throw new ScriptException(name, n, $"{what} must be a number, not '{t.Text}'");
    }

    private static bool IsNumber(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f);

    /// <summary>Tokens first..last as one text: a lone token as it stands, several as the line wrote them.</summary>
    private static string Rest(string line, List<Token> t, int first, int last) =>
        first == last ? t[first].Text : line[t[first].Start..t[last].End];

    private static bool AnyQuoted(List<Token> t, int first, int? last = null)
    {
        for (int i = first; i <= (last ?? t.Count - 1); i++)
        {
            if (t[i].Quoted)
            {
                return true;
            }
        }
        return false;
    }

    private static void Expect(bool ok, string problem, string name, int n)
    {
        if (!ok)
        {
            throw new ScriptException(name, n, problem);
        }
    }
}
