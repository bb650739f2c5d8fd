using System.Diagnostics;
using System.Text;

namespace Overtime.Tests.App;

/// <summary>Runs the built game (the dll next to the tests) as its own process, with its user folders in a scratch folder.</summary>
internal static class AppProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Overtime.dll");

    /// <summary>
    /// Runs <c>dotnet Overtime.dll ARGS</c> (or <paramref name="wrapper"/> with them), with the settings and log under
    /// <paramref name="home"/> and the given environment changes (a null value removes the variable).
    /// </summary>
    public static (int Code, string Output) Run(string home, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        IEnumerable<string>? wrapper = null, int timeoutSeconds = 60)
    {
        var command = new List<string>(wrapper ?? []);
        command.AddRange(["dotnet", Dll]);
        command.AddRange(args);
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1))
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }
        var output = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, "timed out\n" + Text(output));
        }
        process.WaitForExit();
        return (process.ExitCode, Text(output));
    }

    /// <summary>The game's log file under a scratch home, or "" when there is none.</summary>
    public static string LogOf(string home)
    {
        string path = Path.Combine(home, "data", "overtime", "overtime.log");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    /// <summary>
    /// xvfb-run with a server of its own: -a alone starts every run at the same number, and two runs starting at once
    /// can end up on one server, the second losing its display when the first one's server goes. The authority file
    /// lives under <paramref name="home"/>: with a folder of its own, xvfb-run exits 5 without ending its server when
    /// that folder cannot be removed, which turns the game's exit code into 5 and leaves an X server behind.
    /// </summary>
    public static string[] Xvfb(string xvfbRun, string serverArgs, string home) =>
        [xvfbRun, "-a", "-n", Random.Shared.Next(1000, 60000).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-f", Path.Combine(home, "Xauthority"), "-s", serverArgs];

    public static string? FindOnPath(string program)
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

    private static void Append(StringBuilder log, string? line)
    {
        if (line is null)
        {
            return;
        }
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
}
