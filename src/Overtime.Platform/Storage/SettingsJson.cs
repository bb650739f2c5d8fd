/*
 * Turns a dictionary of typed settings into UTF-8 JSON bytes and back. Reading begins with a
 * strict walk over the whole text, which fills a scratch dictionary; only if that walk stops on
 * malformed input does a second pass parse the lines one at a time. Both passes judge values with
 * the same check, so they accept the same shapes. The writer and the reader depend on each other:
 * the one-line layout, the kind names and the spelled-out special floats have to change on both
 * sides together. No state is kept between calls apart from the fixed parser options.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Overtime.Platform.Storage;

[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The kinds are named as the settings file writes them.")]
public enum SettingKind : byte
{
    Float,
    Int,
    Text,
}

/// <summary>
/// Only the field that matches Kind carries the value; the code here fills the others with zero or
/// null, so check Kind before reading one.
/// </summary>
internal readonly record struct Setting(SettingKind Kind, float Float, int Int, string? Text);

/// <summary>
/// Reads and writes the settings file. Written one entry a line, so that a file damaged in the middle can still
/// be read back line by line; read entry by entry, so that one bad value costs only that value.
/// </summary>
internal static class SettingsJson
{
    /// <summary>
    /// Must stay in step with DocumentOptions: the strict pass uses this one and the line pass the
    /// other, and a difference would make them accept different text. Comments in the file are
    /// tolerated on reading but are not carried into what Write produces.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static byte[] Write(Dictionary<string, Setting> values)
    {
        var keys = new List<string>(values.Keys);
        // Dictionary order is not guaranteed, so sorting makes equal settings give equal bytes.
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder(64 + keys.Count * 40);
        sb.Append("{\n");
        for (int i = 0; i < keys.Count; i++)
        {
            var s = values[keys[i]];
            sb.Append("  ").Append(Quote(keys[i])).Append(": {");
            switch (s.Kind)
            {
                case SettingKind.Float:
                    sb.Append("\"float\": ").Append(FloatText(s.Float));
                    break;
                case SettingKind.Int:
                    sb.Append("\"int\": ").Append(s.Int.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    sb.Append("\"text\": ").Append(Quote(s.Text ?? ""));
                    break;
            }
            sb.Append('}');
            // With three keys, the entries at 0 and 1 get a comma and the one at 2 does not.
            if (i < keys.Count - 1)
            {
                sb.Append(',');
            }
            sb.Append('\n');
        }
        sb.Append("}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>
    /// Adds every readable entry to <paramref name="into"/> and one line per problem to <paramref name="problems"/>.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> utf8, Dictionary<string, Setting> into, List<string> problems)
    {
        // The JSON reader rejects a byte order mark, so its three bytes are cut off first.
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }
        if (IsBlank(utf8))
        {
            problems.Add("the file is empty");
            return;
        }
        // Entries are gathered apart from the caller's dictionary so that the count in the damage
        // message covers this file alone.
        var read = new Dictionary<string, Setting>(StringComparer.Ordinal);
        var entryProblems = new List<string>();
        string? damage = ReadStrict(utf8, read, entryProblems);
        if (damage is not null)
        {
            // The entries before the damage are good; the line pass finds those after it in our own layout.
            SalvageLines(utf8, read);
            problems.Add($"the file is damaged ({damage}); {read.Count} entries could still be read");
        }
        problems.AddRange(entryProblems);
        // An entry from the file replaces one the caller already holds under the same key.
        foreach (var pair in read)
        {
            into[pair.Key] = pair.Value;
        }
    }

    /// <summary>Null when the whole file was well-formed JSON; otherwise what was wrong.</summary>
    private static string? ReadStrict(ReadOnlySpan<byte> utf8, Dictionary<string, Setting> into, List<string> problems)
    {
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return "it does not hold a JSON object";
            }
            // Each turn starts by reading either a property name or the closing brace of the outer
            // object.
            while (true)
            {
                if (!reader.Read())
                {
                    return "it ends early";
                }
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    break;
                }
                string key = reader.GetString() ?? "";
                // Moves from the property name to its value and consumes all of it, nested content
                // included, so the next turn starts at the following entry even when this one is
                // refused. With a repeated key, the last acceptable value wins.
                using var value = JsonDocument.ParseValue(ref reader);
                if (TryEntry(value.RootElement, out var setting, out string why))
                {
                    into[key] = setting;
                }
                else
                {
                    problems.Add($"entry '{key}' {why}; it takes its default");
                }
            }
            // Only white space may follow; the reader throws on anything else.
            reader.Read();
            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return ex is JsonException { LineNumber: { } line }
                ? $"unreadable from line {line + 1}"
                : "it is not valid text";
        }
    }

    /// <summary>
    /// Goes over the whole text again, so entries the strict pass already found are simply set
    /// again.
    /// </summary>
    private static void SalvageLines(ReadOnlySpan<byte> utf8, Dictionary<string, Setting> into)
    {
        while (!utf8.IsEmpty)
        {
            int end = utf8.IndexOf((byte)'\n');
            var line = end < 0 ? utf8 : utf8[..end];
            // A last line without a newline leaves nothing over, which ends the loop.
            utf8 = end < 0 ? [] : utf8[(end + 1)..];
            line = line.Trim(" \t\r"u8);
            if (line.EndsWith(","u8))
            {
                line = line[..^1];
            }
            // Skips the brace lines and anything else that can't begin with a quoted key. A line
            // such as "QualityLevel": {"int": 2}, gets here without its indent and comma.
            if (line.Length < 2 || line[0] != (byte)'"')
            {
                continue;
            }
            SalvageLine(line, into);
        }
    }

    private static void SalvageLine(ReadOnlySpan<byte> line, Dictionary<string, Setting> into)
    {
        // An entry alone is not a JSON document, so braces are put round it: {"QualityLevel":
        // {"int": 2}}. A parse failure then costs this line only.
        var wrapped = new byte[line.Length + 2];
        wrapped[0] = (byte)'{';
        line.CopyTo(wrapped.AsSpan(1));
        wrapped[^1] = (byte)'}';
        try
        {
            using var doc = JsonDocument.Parse(wrapped, DocumentOptions);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (TryEntry(property.Value, out var setting, out _))
                {
                    into[property.Name] = setting;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            // Not one of our entry lines.
        }
    }

    private static bool TryEntry(JsonElement e, out Setting setting, out string why)
    {
        setting = default;
        // Set before the checks so that it serves both early returns; the kind-specific failures
        // below replace it.
        why = "is not a typed value like {\"float\": 1}, {\"int\": 1} or {\"text\": \"a\"}";
        if (e.ValueKind != JsonValueKind.Object)
        {
            return false;
        }
        JsonProperty only = default;
        int count = 0;
        // Counts the properties rather than taking the first, so {} and {"int": 1, "float": 2} are
        // both refused instead of guessed at.
        foreach (var p in e.EnumerateObject())
        {
            only = p;
            count++;
        }
        if (count != 1)
        {
            return false;
        }
        var v = only.Value;
        switch (only.Name)
        {
            case "float":
                if (TryFloat(v, out float f))
                {
                    setting = new Setting(SettingKind.Float, f, 0, null);
                    return true;
                }
                why = "has a float that is not a number a float can hold";
                return false;
            case "int":
                // The kind is tested first because TryGetInt32 throws on anything but a number. It
                // returns false for 2.5 or 3000000000.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
                {
                    setting = new Setting(SettingKind.Int, 0f, i, null);
                    return true;
                }
                why = "has an int that is not a whole 32-bit number";
                return false;
            case "text":
                if (v.ValueKind == JsonValueKind.String)
                {
                    setting = new Setting(SettingKind.Text, 0f, 0, v.GetString() ?? "");
                    return true;
                }
                why = "has a text that is not a string";
                return false;
            default:
                why = $"has an unknown kind '{only.Name}'";
                return false;
        }
    }

    private static bool TryFloat(JsonElement v, out float value)
    {
        value = 0f;
        if (v.ValueKind == JsonValueKind.String)
        {
            // JSON has no number for these; the writer spells them out.
            switch (v.GetString())
            {
                // These spellings must match the ones FloatText writes, case included.
                case "NaN":
                    value = float.NaN;
                    return true;
                case "Infinity":
                    value = float.PositiveInfinity;
                    return true;
                case "-Infinity":
                    value = float.NegativeInfinity;
                    return true;
                default:
                    return false;
            }
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d))
        {
            return false;
        }
        // Rounds to the nearest float, so the writer's "3.4028235E+38" is float.MaxValue again.
        value = (float)d;
        // 1e39 fits a double but becomes infinity as a float, so it is refused; infinity is
        // accepted only as text.
        return float.IsFinite(value);
    }

    /// <summary>
    /// Returns a complete JSON value, with quotes where it needs them. "R" gives digits that parse
    /// back to the same float, and the invariant culture keeps the decimal point from turning into
    /// a comma, which would break the JSON.
    /// </summary>
    private static string FloatText(float f) =>
        float.IsNaN(f) ? "\"NaN\""
        : float.IsPositiveInfinity(f) ? "\"Infinity\""
        : float.IsNegativeInfinity(f) ? "\"-Infinity\""
        : f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Escaping also turns a newline inside a key or text into \n, which keeps each entry on one
    /// line as the line pass requires.
    /// </summary>
    private static string Quote(string s)
    {
        JsonEncodedText encoded;
        try
        {
            encoded = JsonEncodedText.Encode(s);
        }
        catch (ArgumentException)
        {
            // A lone surrogate has no UTF-8 form; it is saved as U+FFFD rather than failing every save.
            encoded = JsonEncodedText.Encode(Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s)));
        }
        return "\"" + encoded.ToString() + "\"";
    }

    private static bool IsBlank(ReadOnlySpan<byte> utf8) => utf8.Trim(" \t\r\n"u8).IsEmpty;
}
