using System.Globalization;
using System.Text.Json;

namespace Overtime.Platform.Data;

internal enum DataKind
{
    Object,
    Array,
    String,
    Number,
    Bool,
    Null,
}

/// <summary>A key of a JSON object with the place where the key itself was written.</summary>
internal readonly record struct DataProperty(string Name, DataNode Value, int Line, int Column);

/// <summary>
/// One JSON value with the line and column it starts at. The standard document type keeps no positions, and every
/// fault message has to point at the place in the file an author must fix.
/// </summary>
internal sealed class DataNode
{
    private static readonly List<DataProperty> NoProperties = [];
    private static readonly List<DataNode> NoItems = [];

    public DataNode(DataKind kind, int line, int column)
    {
        Kind = kind;
        Line = line;
        Column = column;
    }

    public DataKind Kind { get; }

    public int Line { get; }

    public int Column { get; }

    /// <summary>The string value, or the number as written.</summary>
    public string Text { get; init; } = "";

    public double Number { get; init; }

    public bool Bool { get; init; }

    public List<DataProperty> Properties { get; private set; } = NoProperties;

    public List<DataNode> Items { get; private set; } = NoItems;

    public bool IsObject => Kind == DataKind.Object;

    public bool IsArray => Kind == DataKind.Array;

    public DataNode? Get(string name)
    {
        foreach (var p in Properties)
        {
            if (string.Equals(p.Name, name, StringComparison.Ordinal))
            {
                return p.Value;
            }
        }
        return null;
    }

    /// <summary>A short description of the value for messages: "the string \"abc\"", "an array".</summary>
    public string Describe() => Kind switch
    {
        DataKind.Object => "an object",
        DataKind.Array => "an array",
        DataKind.String => "the string \"" + Shorten(Text) + "\"",
        DataKind.Number => "the number " + Shorten(Text),
        DataKind.Bool => Bool ? "true" : "false",
        _ => "null",
    };

    internal void AddProperty(DataProperty property)
    {
        if (ReferenceEquals(Properties, NoProperties))
        {
            Properties = [];
        }
        Properties.Add(property);
    }

    internal void AddItem(DataNode item)
    {
        if (ReferenceEquals(Items, NoItems))
        {
            Items = [];
        }
        Items.Add(item);
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}

/// <summary>Reads scene JSON (comments and trailing commas allowed) into <see cref="DataNode"/>s.</summary>
internal static class DataReader
{
    public const int MaxDepth = 64;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>Parses a whole file; malformed text and repeated keys become faults. Returns null if unusable.</summary>
    public static DataNode? Parse(ReadOnlySpan<byte> bytes, string file, SceneFaults faults)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            bytes = bytes[3..];
        }
        if (FirstInvalidUtf8(bytes) is { } bad)
        {
            // The reader lets such bytes through inside strings and keys and fails later, with no place to name.
            var (badLine, badColumn) = new Locator().Locate(bytes, bad);
            faults.Add(file, badLine, badColumn, null, null, $"the file is not valid UTF-8 text: byte 0x{bytes[bad]:X2} here begins no character");
            return null;
        }
        var lines = new Locator();
        var reader = new Utf8JsonReader(bytes, Options);
        var stack = new Stack<DataNode>();
        string? pendingName = null;
        int nameLine = 0, nameColumn = 0;
        DataNode? root = null;
        try
        {
            while (reader.Read())
            {
                var (line, column) = lines.Locate(bytes, (int)reader.TokenStartIndex);
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        pendingName = reader.GetString() ?? "";
                        nameLine = line;
                        nameColumn = column;
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.Pop();
                        continue;
                }
                var node = reader.TokenType switch
                {
                    JsonTokenType.StartObject => new DataNode(DataKind.Object, line, column),
                    JsonTokenType.StartArray => new DataNode(DataKind.Array, line, column),
                    JsonTokenType.String => new DataNode(DataKind.String, line, column) { Text = reader.GetString() ?? "" },
                    JsonTokenType.Number => NumberNode(ref reader, line, column),
                    JsonTokenType.True => new DataNode(DataKind.Bool, line, column) { Bool = true },
                    JsonTokenType.False => new DataNode(DataKind.Bool, line, column) { Bool = false },
                    _ => new DataNode(DataKind.Null, line, column),
                };
                if (stack.Count == 0)
                {
                    root = node;
                }
                else
                {
                    var parent = stack.Peek();
                    if (parent.IsObject)
                    {
                        string name = pendingName ?? "";
                        if (parent.Get(name) is not null)
                        {
                            faults.Add(file, nameLine, nameColumn, null, null, $"the key \"{name}\" appears twice in the same object");
                        }
                        parent.AddProperty(new DataProperty(name, node, nameLine, nameColumn));
                        pendingName = null;
                    }
                    else
                    {
                        parent.AddItem(node);
                    }
                }
                if (node.Kind is DataKind.Object or DataKind.Array)
                {
                    stack.Push(node);
                }
            }
        }
        catch (JsonException ex)
        {
            int line = (int)(ex.LineNumber ?? 0) + 1;
            int column = (int)(ex.BytePositionInLine ?? 0) + 1;
            string problem = EndsAt(bytes, line, column)
                ? "the file ends too early: a value, an object or an array is not finished"
                : CleanReaderMessage(ex.Message);
            faults.Add(file, line, column, null, null, "malformed JSON: " + problem);
            return null;
        }
        if (root is null)
        {
            faults.Add(file, 1, 1, null, null, "the file holds no JSON value");
        }
        return root;
    }

    /// <summary>The offset of the first byte that is not part of a well-formed UTF-8 character, or null.</summary>
    private static int? FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }
        int offset = 0;
        while (offset < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[offset..], out _, out int used) != System.Buffers.OperationStatus.Done)
            {
                return offset;
            }
            offset += used;
        }
        return null;
    }

    private static DataNode NumberNode(ref Utf8JsonReader reader, int line, int column)
    {
        string raw = System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
        // Out-of-range literals parse to infinity; the binder reports them against the field.
        double value = double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : double.NaN;
        return new DataNode(DataKind.Number, line, column) { Text = raw, Number = value };
    }

    /// <summary>True when the reader stopped at the end of the text (only blanks follow): the file was cut off.</summary>
    private static bool EndsAt(ReadOnlySpan<byte> bytes, int line, int byteColumn)
    {
        int offset = 0;
        for (int l = 1; l < line && offset < bytes.Length; offset++)
        {
            if (bytes[offset] == (byte)'\n')
            {
                l++;
            }
        }
        offset += byteColumn - 1;
        for (int i = Math.Max(offset, 0); i < bytes.Length; i++)
        {
            if (bytes[i] is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The reader appends its own position in its wording; the fault line already names it.</summary>
    private static string CleanReaderMessage(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        }
        string text = (cut < 0 ? message : message[..cut]).Trim();
        if (text.Contains("maximum", StringComparison.OrdinalIgnoreCase) && text.Contains("depth", StringComparison.OrdinalIgnoreCase))
        {
            return $"nested deeper than {MaxDepth} levels";
        }
        if (text.Contains("open JSON object or array", StringComparison.Ordinal) || text.Contains("end of data", StringComparison.OrdinalIgnoreCase))
        {
            return "the file ends before every object and array is closed";
        }
        return text;
    }

    /// <summary>
    /// Turns token offsets into lines and columns in characters. Tokens arrive in order, so it walks forward from the
    /// last token instead of rescanning the line (a minified file is one long line).
    /// </summary>
    private sealed class Locator
    {
        private int _offset;
        private int _line = 1;
        private int _column = 1;

        public (int Line, int Column) Locate(ReadOnlySpan<byte> bytes, int offset)
        {
            for (; _offset < offset && _offset < bytes.Length; _offset++)
            {
                byte b = bytes[_offset];
                if (b == (byte)'\n')
                {
                    _line++;
                    _column = 1;
                }
                else if ((b & 0xC0) != 0x80)
                {
                    // Continuation bytes of a multi-byte character do not advance the column.
                    _column++;
                }
            }
            return (_line, _column);
        }
    }
}
