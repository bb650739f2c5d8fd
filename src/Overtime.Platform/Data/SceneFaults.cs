using System.Text;

namespace Overtime.Platform.Data;

/// <summary>
/// The faults found in one scene file, one line each: "file:line:column: 'object/path' Type.field: problem".
/// Stops the load once the limit is reached, so a badly broken file gives a readable list rather than thousands.
/// </summary>
internal sealed class SceneFaults(int limit)
{
    public const int DefaultLimit = 50;

    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;

    public int Count => _lines.Count;

    public bool Any => _lines.Count > 0;

    public void Add(string file, DataNode? at, string? objectPath, string? field, string problem) =>
        Add(file, at?.Line ?? 0, at?.Column ?? 0, objectPath, field, problem);

    public void Add(string file, int line, int column, string? objectPath, string? field, string problem)
    {
        var sb = new StringBuilder(file);
        if (line > 0)
        {
            sb.Append(':').Append(line).Append(':').Append(column);
        }
        sb.Append(": ");
        if (!string.IsNullOrEmpty(objectPath))
        {
            sb.Append('\'').Append(objectPath).Append("' ");
        }
        if (!string.IsNullOrEmpty(field))
        {
            sb.Append(field).Append(": ");
        }
        sb.Append(problem);
        _lines.Add(Printable(sb));
        if (_lines.Count >= limit)
        {
            _lines.Add($"{file}: stopped after {limit} faults");
            throw new FaultLimitReachedException();
        }
    }

    /// <summary>Names and strings from the file may hold control characters; a fault stays one printable line.</summary>
    private static string Printable(StringBuilder sb)
    {
        for (int i = sb.Length - 1; i >= 0; i--)
        {
            char c = sb[i];
            if (char.IsControl(c))
            {
                sb.Remove(i, 1).Insert(i, c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture),
                });
            }
        }
        return sb.ToString();
    }

    /// <summary>All faults as one message, one per line.</summary>
    public string Message() => string.Join('\n', _lines);
}

/// <summary>Unwinds the load once a file has shown enough faults.</summary>
internal sealed class FaultLimitReachedException : Exception
{
    public FaultLimitReachedException()
    {
    }

    public FaultLimitReachedException(string message) : base(message)
    {
    }

    public FaultLimitReachedException(string message, Exception inner) : base(message, inner)
    {
    }
}
