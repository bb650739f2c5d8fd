using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Rendering;
using Overtime.Platform.Scripting;
using Overtime.Platform.Ui;

namespace Overtime.Game.warehouse;

/// <summary>
/// The script verb <c>dial KEYPAD NOTE [NOTE...]</c>: reads the code where the scene shows it, looks at the digits the
/// keypad's dials show now, and presses T, Y, U and I as often as each dial needs. A note is a label, a sign's text, or
/// figures painted as seven segments (children named a to g); the code is the last four figures of the notes in order.
/// </summary>
public sealed class KeyPadDialing(Engine engine) : IScriptVerbs
{
    private static readonly Key[] DialKeys = [Key.T, Key.Y, Key.U, Key.I];

    public IReadOnlyList<ScriptInstruction>? Expand(string verb, IReadOnlyList<string> arguments, out string problem)
    {
        if (verb != "dial")
        {
            problem = $"unknown verb '{verb}' (the game knows: dial KEYPAD NOTE [NOTE...])";
            return null;
        }
        if (arguments.Count < 2)
        {
            problem = "dial takes the PATH of a keypad and the PATHs of where its code is shown";
            return null;
        }
        var scene = engine.Scene;
        var pad = scene.Find(arguments[0])?.GetComponent<KeyPad>();
        if (pad is null)
        {
            problem = $"no keypad at '{arguments[0]}'";
            return null;
        }
        var shown = new System.Text.StringBuilder();
        for (int i = 1; i < arguments.Count; i++)
        {
            var note = scene.Find(arguments[i]);
            if (note is null)
            {
                problem = $"no note at '{arguments[i]}'";
                return null;
            }
            shown.Append(Read(note)).Append(' ');
        }
        var code = CodeIn(shown.ToString());
        if (code is null)
        {
            problem = $"no four-figure code shown at '{string.Join("', '", arguments.Skip(1))}' (it reads \"{shown.ToString().Trim()}\")";
            return null;
        }
        int[] now = [pad.D1N, pad.D2N, pad.D3N, pad.D4N];
        var presses = new List<ScriptInstruction>();
        for (int dial = 0; dial < 4; dial++)
        {
            for (int i = 0; i < Turns(now[dial], code[dial]); i++)
            {
                presses.Add(ScriptInstruction.Press(DialKeys[dial]));
            }
        }
        problem = "";
        return presses;
    }

    /// <summary>Presses to roll a dial from one digit to another; a dial above nine rolls to zero first.</summary>
    public static int Turns(int from, int to)
    {
        if (from is < 0 or > 9)
        {
            return from > 9 ? 1 + to : (to - from);
        }
        return ((to - from) % 10 + 10) % 10;
    }

    /// <summary>The last four figures of the text, or null when it shows fewer.</summary>
    public static int[]? CodeIn(string text)
    {
        var code = new int[4];
        int found = 0;
        for (int i = text.Length - 1; i >= 0 && found < 4; i--)
        {
            if (char.IsAsciiDigit(text[i]))
            {
                code[3 - found++] = text[i] - '0';
            }
        }
        return found == 4 ? code : null;
    }

    /// <summary>The figure seven painted segments show (a top, b top right, c bottom right, d bottom, e bottom left,
    /// f top left, g middle), or null.</summary>
    public static int? SevenSegments(string segments)
    {
        int mask = 0;
        foreach (char c in segments)
        {
            if (c is >= 'a' and <= 'g')
            {
                mask |= 1 << (c - 'a');
            }
        }
        return Array.IndexOf(SegmentMasks, mask) is var digit and >= 0 ? digit : null;
    }

    // a=1 b=2 c=4 d=8 e=16 f=32 g=64, for the figures 0 to 9.
    private static readonly int[] SegmentMasks = [0x3f, 0x06, 0x5b, 0x4f, 0x66, 0x6d, 0x7d, 0x07, 0x7f, 0x6f];

    /// <summary>What a player reads on the note: its text, or its painted figures left to right in child order.</summary>
    private static string Read(SceneObject note)
    {
        string text = TextAt(note);
        if (text.Length > 0)
        {
            return text;
        }
        var figures = new System.Text.StringBuilder();
        foreach (var child in note.Children)
        {
            var segments = new System.Text.StringBuilder();
            foreach (var part in child.Children)
            {
                if (part.Name.Length == 1 && part.ActiveInHierarchy)
                {
                    segments.Append(part.Name);
                }
            }
            if (SevenSegments(segments.ToString()) is { } digit)
            {
                figures.Append(digit);
            }
        }
        return figures.ToString();
    }

    private static string TextAt(SceneObject? obj)
    {
        if (obj is null)
        {
            return "";
        }
        if (obj.GetComponentInChildren<Label>() is { } label)
        {
            return label.Text ?? "";
        }
        return obj.GetComponentInChildren<Shape>()?.Text ?? "";
    }
}
