/*
 * Turns finished benchmark reports into one Markdown file. Write flattens each report that has
 * statistics into a Row, and the Scene value of the row then decides its table: WriteScenes joins
 * the methods run on a scene into one line, while WritePaths gives each row without a scene its
 * own line. Both append to the same StringBuilder, which reaches the disk only at the end. Medians
 * stay in nanoseconds until Time formats them.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Reports;
using Overtime.Game.frontend;

namespace Overtime.Bench;

/// <summary>
/// The benchmark results as Markdown: one row per game scene (frame, load, build) and one per engine hot path,
/// with the medians and the bytes allocated per operation.
/// </summary>
public static class ResultTables
{
    /// <summary>
    /// Compared with the median in microseconds, the load budget below with the median in
    /// milliseconds; a figure equal to its budget counts as met.
    /// </summary>
    private const double FrameBudgetMicroseconds = 50;
    private const double LoadBudgetMilliseconds = 50;

    public static void Write(IEnumerable<Summary> summaries, string path)
    {
        var rows = new List<Row>();
        string environment = "";
        foreach (var summary in summaries)
        {
            // Overwritten by each summary, so the heading names the runtime of the last one, or
            // nothing when there are no summaries.
            environment = summary.HostEnvironmentInfo.RuntimeVersion;
            foreach (var report in summary.Reports)
            {
                // A benchmark that produced no measurements has no statistics, and reading its
                // median below would throw.
                if (report.ResultStatistics is null)
                {
                    continue;
                }
                var c = report.BenchmarkCase;
                // Scene stays null for a benchmark without a parameter of that name, and both
                // tables split the rows on that null.
                rows.Add(new Row(
                    c.Descriptor.Type.Name,
                    c.Descriptor.WorkloadMethod.Name,
                    c.HasParameters ? c.Parameters.PrintInfo : "",
                    c.Parameters.Items.FirstOrDefault(p => p.Name == "Scene")?.Value as string,
                    report.ResultStatistics.Median,
                    report.GcStats.GetBytesAllocatedPerOperation(c)));
            }
        }

        var sb = new StringBuilder();
        // The core count and the system description come from the process writing the file, not
        // from the summaries.
        sb.Append(CultureInfo.InvariantCulture,
            $"Measured with {environment}, {Environment.ProcessorCount} logical cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}.\n\n");
        WriteScenes(sb, rows);
        WritePaths(sb, rows);
        // The path is made absolute first, because a bare file name would give an empty directory
        // name, which CreateDirectory rejects.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllText(path, sb.ToString());
    }

    private static void WriteScenes(StringBuilder sb, List<Row> rows)
    {
        var scenes = rows.Where(r => r.Scene is not null).ToList();
        if (scenes.Count == 0)
        {
            return;
        }
        sb.Append("| Scene | Frame (median) | Allocated per frame | Load (median) | Allocated per load | Build (median) |\n");
        sb.Append("|---|---:|---:|---:|---:|---:|\n");
        // Rows follow the order of GameScenes.All, not the order of the run; a scene missing from
        // that list gets no row but still counts in the lines below the table.
        foreach (var name in GameScenes.All)
        {
            // Find takes the first match and gives null when there is none. A run filtered to
            // "Load" alone thus still fills its row, with the other cells empty.
            var frame = scenes.Find(r => r.Scene == name && r.Method == "Frame");
            var load = scenes.Find(r => r.Scene == name && r.Method == "Load");
            var build = scenes.Find(r => r.Scene == name && r.Method == "Build");
            if (frame is null && load is null && build is null)
            {
                continue;
            }
            sb.Append(CultureInfo.InvariantCulture,
                $"| {name} | {Time(frame)} | {Bytes(frame)} | {Time(load)} | {Bytes(load)} | {Time(build)} |\n");
        }
        var frames = scenes.Where(r => r.Method == "Frame").ToList();
        var loads = scenes.Where(r => r.Method is "Load" or "Build").ToList();
        sb.Append('\n');
        if (frames.Count > 0)
        {
            var busiest = frames.MaxBy(r => r.MedianNs)!;
            // A null byte count does not match "> 0", so a scene without an allocation figure is
            // not counted as allocating.
            long allocating = frames.Count(r => r.Bytes is > 0);
            sb.Append(CultureInfo.InvariantCulture,
                $"Busiest scene: {busiest.Scene}, {Time(busiest)} a frame (budget {FrameBudgetMicroseconds} µs: {(busiest.MedianNs / 1000 <= FrameBudgetMicroseconds ? "met" : "missed")}); " +
                $"scenes allocating in the measured frames: {allocating}.\n");
        }
        if (loads.Count > 0)
        {
            // Load and Build rows compete here, which is why the sentence names the method beside
            // the scene.
            var slowest = loads.MaxBy(r => r.MedianNs)!;
            sb.Append(CultureInfo.InvariantCulture,
                $"Slowest load: {slowest.Scene} ({slowest.Method}), {Time(slowest)} (budget {LoadBudgetMilliseconds} ms: {(slowest.MedianNs / 1e6 <= LoadBudgetMilliseconds ? "met" : "missed")}).\n");
        }
        sb.Append('\n');
    }

    private static void WritePaths(StringBuilder sb, List<Row> rows)
    {
        var paths = rows.Where(r => r.Scene is null).ToList();
        if (paths.Count == 0)
        {
            return;
        }
        sb.Append("| Benchmark | Median | Allocated |\n");
        sb.Append("|---|---:|---:|\n");
        foreach (var r in paths)
        {
            string parameters = r.Parameters.Length > 0 ? " (" + r.Parameters + ")" : "";
            sb.Append(CultureInfo.InvariantCulture, $"| {r.Type}.{r.Method}{parameters} | {Time(r)} | {Bytes(r)} |\n");
        }
        sb.Append('\n');
    }

    private static string Time(Row? r)
    {
        if (r is null)
        {
            return "";
        }
        double ns = r.MedianNs;
        // The unit is chosen before rounding and the arms are tried from the largest down:
        // 1,500,000 gives "1.50 ms", 2,340 gives "2.3 µs" and 999.6 gives "1000 ns".
        return ns switch
        {
            >= 1e6 => (ns / 1e6).ToString("0.00", CultureInfo.InvariantCulture) + " ms",
            >= 1e3 => (ns / 1e3).ToString("0.0", CultureInfo.InvariantCulture) + " µs",
            _ => ns.ToString("0", CultureInfo.InvariantCulture) + " ns",
        };
    }

    /// <summary>
    /// An absent row and a row without a figure both give an empty cell, kept distinct from a
    /// measured "0 B". Units step by 1024, so 1536 becomes "1.5 KB".
    /// </summary>
    private static string Bytes(Row? r) => r?.Bytes switch
    {
        null => "",
        0 => "0 B",
        >= 1024 * 1024 => (r.Bytes.Value / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
        >= 1024 => (r.Bytes.Value / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => r.Bytes.Value.ToString(CultureInfo.InvariantCulture) + " B",
    };

    private sealed record Row(string Type, string Method, string Parameters, string? Scene, double MedianNs, long? Bytes);
}
