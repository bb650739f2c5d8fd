/*
 * Starts the built game under xvfb-run as a child process and judges it by its exit code, its log
 * and the picture it saves. The scene test runs the scenes in parallel first, then walks the
 * results in order and passes every screenshot to Picture.Survey, which decodes the PNG and counts
 * its colours. The bench test reads one line of figures out of the log instead. Both go through
 * the RunGame overload that takes an argument array, and both delete their temporary folder at the
 * end.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Overtime.Game.frontend;
using Xunit.Abstractions;

namespace Overtime.Tests.App;

/// <summary>
/// Opens the built game in a virtual X display for each scene file there is, lets it draw a few frames and
/// checks the saved picture shows something. Needs xvfb-run; without it the test says so and passes.
/// </summary>
public class WindowSmokeTests(ITestOutputHelper output)
{
    private const int Frames = 30;
    /// <summary>
    /// Wall-clock limit for one child process; the bench run is held to it as well.
    /// </summary>
    private static readonly TimeSpan PerScene = TimeSpan.FromSeconds(60);

    [Fact]
    public void Every_scene_opens_in_a_window_and_draws_a_picture()
    {
        // A plain return counts as a pass in xUnit, so the line written by Xvfb is the one sign
        // that nothing was tested.
        if (Xvfb("the window smoke test") is not { } xvfb)
        {
            return;
        }
        string app = Path.Combine(AppContext.BaseDirectory, "Overtime.dll");
        string scenes = Path.Combine(AppContext.BaseDirectory, "scenes");
        Assert.True(File.Exists(app), "no built game at " + app);
        string work = Directory.CreateTempSubdirectory("overtime-smoke-").FullName;
        try
        {
            // Scenes without a JSON file beside the game are left out here; the check on
            // checkedScenes below stops an empty list from passing.
            var names = new List<string>();
            foreach (var name in GameScenes.All)
            {
                if (File.Exists(Path.Combine(scenes, name + ".json")))
                {
                    names.Add(name);
                }
            }
            // A few at a time: software GL is slow per frame, and the displays are independent.
            var runs = new (int Code, string Log)[names.Count];
            // Each iteration writes its own array slot, home folder and picture, so the parallel
            // runs need no lock. The asserts wait until the loop is over and then go through the
            // scenes in list order.
            Parallel.For(0, names.Count, new ParallelOptions { MaxDegreeOfParallelism = 3 }, i =>
                runs[i] = RunGame(xvfb, app, Directory.CreateDirectory(Path.Combine(work, $"run{i}")).FullName, names[i], Path.Combine(work, $"scene{i}.png")));
            int checkedScenes = 0;
            int varied = 0;
            for (int i = 0; i < names.Count; i++)
            {
                string name = names[i];
                string png = Path.Combine(work, $"scene{i}.png");
                var (code, log) = runs[i];
                Assert.True(code == 0, $"'{name}' exited with {code}:\n{log}");
                Assert.True(File.Exists(png), $"'{name}' saved no screenshot:\n{log}");
                var survey = Picture.Survey(File.ReadAllBytes(png));
                output.WriteLine($"{name}: {survey.Width}x{survey.Height}, {survey.Colours} colours, commonest colour covers {survey.Commonest:P0}");
                Assert.True(survey.Width >= 640 && survey.Height >= 360, $"'{name}' picture is {survey.Width}x{survey.Height}");
                // Both conditions must hold: a picture of 20 colours where one covers 99% goes to
                // the other branch, and fails there because it is not a single black.
                if (survey.Colours > 16 && survey.Commonest < 0.98)
                {
                    varied++;
                }
                else
                {
                    // A scene may open behind closed eyes or a fade; that is black, while a window that draws
                    // nothing of the scene shows its clear colour or garbage.
                    Assert.True(survey.OnlyBlack, $"'{name}' picture is nearly one colour ({survey.Colours} colours, {survey.Commonest:P0}) and not a black fade");
                    output.WriteLine($"{name}: black after {Frames} frames (the scene opens from a fade)");
                }
                checkedScenes++;
            }
            Assert.True(checkedScenes > 0, "no scene files next to the game");
            // Black pictures pass one by one, so without this check a game that drew black for
            // every scene would pass.
            Assert.True(varied > 0, "no scene drew a picture with anything in it");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [Fact]
    public void The_render_bench_times_a_scene_next_to_the_bare_loop()
    {
        if (Xvfb("the render bench smoke test") is not { } xvfb)
        {
            return;
        }
        string app = Path.Combine(AppContext.BaseDirectory, "Overtime.dll");
        string work = Directory.CreateTempSubdirectory("overtime-bench-").FullName;
        try
        {
            var (code, log) = RunGame(xvfb, app, work, ["--bench-render", "3", "--scene", "EndUiAnimations"]);
            Assert.True(code == 0, $"the bench exited with {code}:\n{log}");
            // The line bench/render.sh reads: the scene, its counts and quality, five figures in ms, the bytes.
            var line = log.Split('\n').Select(l => l.TrimEnd()).FirstOrDefault(l => l.StartsWith("EndUiAnimations ", StringComparison.Ordinal));
            Assert.True(line is not null, "no figures for the scene:\n" + log);
            // Dropping empty entries keeps padding between columns from producing blank words, so
            // words[^1] is the last real word.
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(5, words.Count(w => w == "ms"));
            Assert.Equal("B", words[^1]);
            Assert.Contains("Low", words);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    // The window tests need a display server; without xvfb-run they say so and pass.
    private string? Xvfb(string what)
    {
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine($"xvfb-run is not on PATH: {what} was skipped.");
        }
        return xvfb;
    }

    /// <summary>One run of the game in its own display, with its settings, log and pictures in <paramref name="home"/>.</summary>
    private static (int Code, string Log) RunGame(string xvfb, string app, string home, string scene, string png) =>
        RunGame(xvfb, app, home, ["--scene", scene, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png]);

    /// <summary>
    /// Puts the xvfb-run options first, then the command to run under it, then the game's arguments
    /// with --settings last. Returns the exit code, or -1 when the time limit passes, together with
    /// both output streams merged in order of arrival.
    /// </summary>
    private static (int Code, string Log) RunGame(string xvfb, string app, string home, string[] arguments)
    {
        var info = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The -a option picks a free display number, which lets several runs go at once, and -f
        // gives the run its own authority file. ArgumentList passes each entry as one argument, so
        // the screen description after -s may contain spaces without quoting.
        foreach (var a in (string[])["-a", "-f", Path.Combine(home, "Xauthority"), "-s", "-screen 0 1280x720x24", "dotnet", app, .. arguments, "--settings", Path.Combine(home, "settings.json")])
        {
            info.ArgumentList.Add(a);
        }
        // The run keeps its log and pictures out of the user's folders.
        info.Environment["XDG_CONFIG_HOME"] = home;
        info.Environment["XDG_DATA_HOME"] = home;
        info.Environment["XDG_PICTURES_DIR"] = home;
        var log = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(log, e.Data);
        process.ErrorDataReceived += (_, e) => Append(log, e.Data);
        process.Start();
        // Reading can begin only after Start. Both pipes are drained while the process runs,
        // because a child that fills an unread pipe blocks and would look like a timeout.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(PerScene))
        {
            // The process started here is xvfb-run, with the display server and the game beneath
            // it, so the whole tree has to go or they would outlive the test.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, "timed out\n" + Text(log));
        }
        // The timed wait can return before the output handlers have seen the last lines. This one
        // without a limit also waits for both streams to end, so the log is complete.
        process.WaitForExit();
        return (process.ExitCode, Text(log));
    }

    private static void Append(StringBuilder log, string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line is null)
        {
            return;
        }
        // The two streams raise their events on different threads, and StringBuilder is not made
        // for concurrent use; Text takes the same lock to read.
        lock (log)
        {
            log.AppendLine(line);
        }
    }

    private static string Text(StringBuilder log)
    {
        lock (log)
        {
            return log.ToString();
        }
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program)))
            {
                return Path.Combine(dir, program);
            }
        }
        return null;
    }
}

/// <summary>Just enough of PNG to read back the game's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal static class Picture
{
    public readonly record struct Result(int Width, int Height, int Colours, double Commonest, bool OnlyBlack);

    /// <summary>
    /// Walks the chunks to gather the size and the compressed data, inflates that, undoes the row
    /// filters and counts pixels by colour. Formats outside the supported ones stop it with a
    /// failed assert or an InvalidDataException.
    /// </summary>
    public static Result Survey(byte[] png)
    {
        byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
        Assert.True(png.AsSpan(0, 8).SequenceEqual(signature), "not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= png.Length)
        {
            // A chunk is a four-byte big-endian length, a four-byte type, the data and a four-byte
            // checksum. The length covers the data alone, hence the step of 12 + length; the
            // checksum is not compared.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bytes 8, 9 and 12 of the header are bit depth, colour type and interlacing. The
                // unfiltering below relies on one byte per channel and on rows stored top to
                // bottom.
                Assert.Equal(8, data[8]);
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("colour type " + data[9]) };
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks together hold one zlib stream that may be cut anywhere, so they
                // are joined before inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            at += 12 + length;
        }
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }
        var raw = inflated.ToArray();
        int stride = width * channels;
        var previous = new byte[stride];
        var row = new byte[stride];
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < height; y++)
        {
            // A filter byte stands before each row. At 1280 pixels of 4 channels the stride is
            // 5120, so row 2 starts at 2 * 5121 = 10242.
            int start = y * (stride + 1);
            byte filter = raw[start];
            for (int x = 0; x < stride; x++)
            {
                // Here a is the same channel of the pixel to the left, b the one above and c the
                // one above left. Outside the picture they count as 0, which the freshly zeroed
                // previous row supplies for row 0.
                int a = x >= channels ? row[x - channels] : 0;
                int b = previous[x];
                int c = x >= channels ? previous[x - channels] : 0;
                int v = raw[start + 1 + x];
                // The cast keeps the low eight bits, as the filters work modulo 256: 200 + 100
                // gives 44.
                row[x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) >> 1),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                });
            }
            for (int x = 0; x < stride; x += channels)
            {
                // Alpha is left out of the key, so pixels that differ in transparency alone count
                // as one colour.
                int colour = row[x] | (row[x + 1] << 8) | (row[x + 2] << 16);
                counts[colour] = counts.GetValueOrDefault(colour) + 1;
            }
            (previous, row) = (row, previous);
        }
        int most = counts.Count == 0 ? 0 : counts.Values.Max();
        bool black = counts.Count == 1 && counts.ContainsKey(0);
        // An empty picture reports a share of 1 and avoids dividing by zero; it does not count as
        // black, since it has no colour at all.
        return new Result(width, height, counts.Count, width * height == 0 ? 1 : most / (double)(width * height), black);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
