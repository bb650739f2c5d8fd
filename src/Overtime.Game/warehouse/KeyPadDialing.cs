using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Rendering;
using Overtime.Platform.Scripting;
using Overtime.Platform.Ui;

namespace Overtime.Game.warehouse;

/// <summary>
/// The script verb <c>dial KEYPAD NOTE</c>: reads the four-digit code where the scene shows it (a label or a sign at
/// NOTE), looks at the digits the keypad's dials show now, and presses T, Y, U and I as often as each dial needs.
/// </summary>
public sealed class KeyPadDialing(Engine engine) : IScriptVerbs
{
    private static readonly Key[] DialKeys = [Key.T, Key.Y, Key.U, Key.I];

    public IReadOnlyList<ScriptInstruction>? Expand(string verb, IReadOnlyList<string> arguments, out string problem)
    {
        if (verb != "dial")
        {
            problem = $"unknown verb '{verb}' (the game knows: dial KEYPAD NOTE)";
            return null;
        }
        if (arguments.Count != 2)
        {
            problem = "dial takes the PATH of a keypad and the PATH of where its code is shown";
            return null;
        }
        var scene = engine.Scene;
        var pad = scene.Find(arguments[0])?.GetComponent<KeyPad>();
        if (pad is null)
        {
            problem = $"no keypad at '{arguments[0]}'";
            return null;
        }
        string shown = TextAt(scene.Find(arguments[1]));
        var code = FirstCode(shown);
        if (code is null)
        {
            problem = $"no four-digit code shown at '{arguments[1]}' (it reads \"{shown}\")";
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

    /// <summary>The first run of exactly four digits in the text, or null.</summary>
    public static int[]? FirstCode(string text)
    {
        for (int i = 0; i + 4 <= text.Length; i++)
        {
            bool before = i > 0 && char.IsAsciiDigit(text[i - 1]);
            bool after = i + 4 < text.Length && char.IsAsciiDigit(text[i + 4]);
            if (!before && !after && char.IsAsciiDigit(text[i]) && char.IsAsciiDigit(text[i + 1])
                && char.IsAsciiDigit(text[i + 2]) && char.IsAsciiDigit(text[i + 3]))
            {
                return [text[i] - '0', text[i + 1] - '0', text[i + 2] - '0', text[i + 3] - '0'];
            }
        }
        return null;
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
