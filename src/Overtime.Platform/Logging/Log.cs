namespace Overtime.Platform.Logging;

/// <summary>Where a log line came from: the game's components write bare lines; the engine's own lines say what they are about.</summary>
public enum LogSource
{
    Game,
    Engine,
}

public readonly record struct LogEntry(long Index, LogSource Source, string Text);

/// <summary>Receives every line as it is written (standard output, a file).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The platform log. Game lines are written as they stand ("IsSpaming?"); engine lines start with a keyword
/// and a colon ("scene: Warehouse", "warning: ...", "error: ..."). Keeps the most recent lines for reading back.
/// </summary>
public sealed class Log
{
    private const int Keep = 4096;
    private readonly LogEntry[] _recent = new LogEntry[Keep];
    private readonly List<ILogSink> _sinks = [];
    private long _count;

    /// <summary>Every line written since start, including those no longer kept.</summary>
    public long Count => _count;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    /// <summary>A game line, written as it stands.</summary>
    public void Write(string line) => Append(LogSource.Game, line);

    /// <summary>An engine line; the text should start with its own keyword ("scene: ...").</summary>
    public void Engine(string line) => Append(LogSource.Engine, line);

    public void Warning(string message) => Append(LogSource.Engine, "warning: " + message);

    public void Error(string message) => Append(LogSource.Engine, "error: " + message);

    /// <summary>The lines still kept, oldest first.</summary>
    public IReadOnlyList<LogEntry> Recent()
    {
        long first = Math.Max(0, _count - Keep);
        var list = new List<LogEntry>((int)(_count - first));
        for (long i = first; i < _count; i++)
        {
            list.Add(_recent[i % Keep]);
        }
        return list;
    }

    /// <summary>The text of every kept line, oldest first.</summary>
    public IReadOnlyList<string> Lines()
    {
        var recent = Recent();
        var lines = new List<string>(recent.Count);
        foreach (var e in recent)
        {
            lines.Add(e.Text);
        }
        return lines;
    }

    /// <summary>True when a kept line written at or after <paramref name="fromIndex"/> contains the text.</summary>
    public bool ContainsSince(long fromIndex, string text)
    {
        long first = Math.Max(Math.Max(0, _count - Keep), fromIndex);
        for (long i = first; i < _count; i++)
        {
            if (_recent[i % Keep].Text.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private void Append(LogSource source, string text)
    {
        var entry = new LogEntry(_count, source, text);
        _recent[_count % Keep] = entry;
        _count++;
        for (int i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i].Write(entry);
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the line is still kept in memory.
            }
        }
    }
}

/// <summary>Writes every line to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry) => Console.Out.WriteLine(entry.Text);
}
