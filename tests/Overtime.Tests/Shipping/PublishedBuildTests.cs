/*
 * Builds the release archives once through a class fixture, then unpacks and runs them in
 * temporary folders. The fixture either records a reason in Skipped, which makes both tests print
 * it and return, or fills in the archive paths they use. The Linux test checks the listing and
 * contents, then runs the program headless, through a forced crash, after the desktop install
 * script and in a virtual window. The Windows test does a shorter round under Wine. Programs are
 * started through Run, which collects their output and limits their time; RunToFile wraps it for
 * those that leave a background process behind.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using Overtime.Shipping;
using Overtime.Tests.App;
using Xunit.Abstractions;

namespace Overtime.Tests.Shipping;

/// <summary>
/// The Linux release as a player gets it: release/build.sh makes the archive, it is unpacked into a temporary
/// folder, and the executable runs from there with no SDK on the path and a home folder of its own. Skipped,
/// with a message, where the build cannot be made (not Linux, no bash or tar or zip, the runtime packs cannot be
/// restored); the window run is skipped without Xvfb.
/// </summary>
public class PublishedBuildTests(PublishedBuildTests.Archives built, ITestOutputHelper output) : IClassFixture<PublishedBuildTests.Archives>
{
    private const string Version = "0.0.0-test";
    private const string Name = $"overtime-{Version}-linux-x64";
    private const string WindowsName = $"overtime-{Version}-win-x64";
    private static readonly TimeSpan BuildTime = TimeSpan.FromMinutes(10);
    /// <summary>
    /// The limit for each single program started by Run, not for a whole test.
    /// </summary>
    private static readonly TimeSpan RunTime = TimeSpan.FromMinutes(2);

    // What a publish that could not reach its packages says; anything else that fails is a fault of ours.
    private static readonly string[] NoPackages = ["NU1101", "NU1102", "NU1301", "NETSDK1112", "NETSDK1094", "Unable to load the service index", "Unable to find package"];

    [Fact]
    [SupportedOSPlatform("linux")]
    public void The_Linux_archive_runs_as_shipped()
    {
        // Must come before Linux is used: the fixture sets that path only when Skipped stays null.
        // Returning here counts as a pass, so the message is the only sign that nothing was
        // tested.
        if (built.Skipped is { } why)
        {
            output.WriteLine("The published build was not tested: " + why);
            return;
        }
        string archive = built.Linux!;
        output.WriteLine(built.Summary);
        var clock = Stopwatch.StartNew();
        string work = Directory.CreateTempSubdirectory("overtime-linux-").FullName;
        try
        {
            string unpacked = Directory.CreateDirectory(Path.Combine(work, "unpacked")).FullName;
            var (listCode, listing) = Run("tar", ["-tzf", archive], work);
            Assert.Equal(0, listCode);
            // Everything has to sit under one top folder, which is also where the game path below
            // expects it.
            Assert.All(listing.Split('\n', StringSplitOptions.RemoveEmptyEntries), entry => Assert.StartsWith(Name + "/", entry));
            Assert.Equal(0, Run("tar", ["-xzf", archive, "-C", unpacked], work).Code);
            string game = Path.Combine(unpacked, Name);
            CheckContents(game);
            RunAsShipped(game, Directory.CreateDirectory(Path.Combine(work, "home")).FullName);
            output.WriteLine($"Linux checks took {clock.Elapsed.TotalSeconds:0} s");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The Windows archive under Wine, where the machine has it: the same --check and walkthrough.</summary>
    [Fact]
    public void The_Windows_archive_runs_under_Wine()
    {
        if (built.Skipped is { } why)
        {
            output.WriteLine("The published build was not tested: " + why);
            return;
        }
        // The fixture sets Windows only when it found Wine, so past this point Wine is not null
        // either.
        if (built.Windows is not { } archive)
        {
            output.WriteLine("wine is not on PATH: the Windows build was not run.");
            return;
        }
        var clock = Stopwatch.StartNew();
        string work = Directory.CreateTempSubdirectory("overtime-wine-").FullName;
        try
        {
            using (var zip = System.IO.Compression.ZipFile.OpenRead(archive))
            {
                Assert.All(zip.Entries, e => Assert.StartsWith(WindowsName + "/", e.FullName));
            }
            System.IO.Compression.ZipFile.ExtractToDirectory(archive, work);
            string game = Path.Combine(work, WindowsName);
            foreach (string file in (string[])["Overtime.exe", "raylib.dll", "coreclr.dll", "scenes/MainMenu.json", "README.txt", "licences/raylib.txt", "licences/dotnet-runtime-LICENSE.txt"])
            {
                Assert.True(File.Exists(Path.Combine(game, file)), $"the Windows archive has no {file}");
            }
            string readme = File.ReadAllText(Path.Combine(game, "README.txt"));
            Assert.Contains("%APPDATA%\\Overtime\\settings.json", readme);
            // The Windows readme must have Windows line endings.
            Assert.Contains("\r\n", readme);

            string home = Directory.CreateDirectory(Path.Combine(work, "home")).FullName;
            // A prefix of its own; no .NET of any kind inside it.
            var env = new Dictionary<string, string>
            {
                ["HOME"] = home,
                ["PATH"] = "/usr/bin:/bin",
                ["WINEPREFIX"] = Path.Combine(work, "prefix"),
                ["WINEDEBUG"] = "-all",
            };
            // The first start also has to create the Wine prefix, and that time counts against the
            // same limit as the run itself.
            var (code, text) = RunToFile(built.Wine!, ["Overtime.exe", "--version"], game, env, work);
            Assert.True(code == 0, "--version under Wine failed:\n" + text);
            Assert.Contains($"Overtime {Version}", text);

            (code, text) = RunToFile(built.Wine!, ["Overtime.exe", "--check"], game, env, work);
            Assert.True(code == 0, "--check under Wine failed:\n" + text);
            Assert.Contains("ok  MainMenu", text);

            (code, text) = RunToFile(built.Wine!, ["Overtime.exe", "--headless", "--walkthrough", "death"], game, env, work);
            Assert.True(code == 0, "the walkthrough under Wine failed:\n" + text);
            Assert.Contains("walkthrough: route 'death' completed", text);
            output.WriteLine($"Wine checks took {clock.Elapsed.TotalSeconds:0} s");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// The archives, built once for the class by release/build.sh: Linux, and Windows too where Wine can run it.
    /// </summary>
    public sealed class Archives : IDisposable
    {
        /// <summary>
        /// Made before the constructor body runs, so Dispose has a folder to delete even when the
        /// build was skipped.
        /// </summary>
        private readonly string _work = Directory.CreateTempSubdirectory("overtime-release-").FullName;

        /// <summary>
        /// Two things can stop the work early: a machine without the tools, and packages that
        /// cannot be restored. Both end in Skipped. A genuine build failure throws out of here
        /// instead and fails the tests of the class.
        /// </summary>
        public Archives()
        {
            Skipped = Unbuildable();
            if (Skipped is not null)
            {
                return;
            }
            Wine = FindOnPath("wine");
            var clock = Stopwatch.StartNew();
            // The Windows build is made only where Wine could run it, which spares other machines
            // the time.
            string[] rids = Wine is null ? ["linux-x64"] : ["linux-x64", "win-x64"];
            Skipped = Build(_work, rids);
            if (Skipped is not null)
            {
                return;
            }
            Linux = Path.Combine(_work, "out", Name + ".tar.gz");
            Windows = Wine is null ? null : Path.Combine(_work, "out", WindowsName + ".zip");
            Summary = $"release/build.sh made {string.Join(", ", rids)} in {clock.Elapsed.TotalSeconds:0} s; {Path.GetFileName(Linux)} is {new FileInfo(Linux).Length / 1048576.0:0.0} MB";
        }

        /// <summary>Why nothing was built, or null.</summary>
        public string? Skipped { get; }

        public string? Linux { get; }

        public string? Windows { get; }

        public string? Wine { get; }

        public string Summary { get; } = "";

        public void Dispose() => Directory.Delete(_work, recursive: true);
    }

    /// <summary>
    /// Gives the first obstacle found, or null when a build can be tried. It starts nothing, so a
    /// missing package only shows later, in Build.
    /// </summary>
    private static string? Unbuildable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the Linux build is tested on Linux only.";
        }
        if (BuildScript() is null)
        {
            return "there is no release/build.sh above the test output.";
        }
        foreach (string tool in (string[])["bash", "tar", "zip", "dotnet"])
        {
            if (FindOnPath(tool) is null)
            {
                return $"'{tool}' is not on PATH.";
            }
        }
        return null;
    }

    /// <summary>Runs release/build.sh for the platforms; null when the archives are there, the reason when the packages could not be had.</summary>
    private static string? Build(string work, string[] rids)
    {
        string log = Path.Combine(work, "build.log");
        // Without the system shell, so that the environment variables set below can be passed on.
        var info = new ProcessStartInfo("bash") { UseShellExecute = false };
        // Everything into the log file, so no build server left behind holds a pipe of ours open.
        foreach (string a in (string[])["-c", "exec \"$0\" \"$@\" >\"$BUILD_LOG\" 2>&1 </dev/null", BuildScript()!, Version, "--out", Path.Combine(work, "out")])
        {
            // After -c and the command text, the next argument becomes $0, here the path of the
            // build script. The exec therefore runs the script itself, and "$@" hands it the
            // version, --out and the --rid pairs with any spaces intact.
            info.ArgumentList.Add(a);
        }
        foreach (string rid in rids)
        {
            // One pair per platform: two platforms give --rid linux-x64 --rid win-x64.
            info.ArgumentList.Add("--rid");
            info.ArgumentList.Add(rid);
        }
        // The shell command reads the log path from this variable, so the path needs no quoting
        // inside the command text.
        info.Environment["BUILD_LOG"] = log;
        // This and the next two settings keep MSBuild nodes, the MSBuild server and the compiler
        // server from outliving the build.
        info.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        info.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        info.Environment["UseSharedCompilation"] = "false";
        using var process = Process.Start(info)!;
        if (!process.WaitForExit(BuildTime))
        {
            // The whole tree, because the script's own children would otherwise go on building and
            // writing to the folder. Waiting afterwards lets the process end before the log is
            // read.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"release/build.sh took longer than {BuildTime.TotalMinutes} minutes:\n{Tail(log)}");
        }
        if (process.ExitCode != 0)
        {
            // The log is missing if bash failed before it could open it.
            string text = File.Exists(log) ? File.ReadAllText(log) : "";
            // One of these texts anywhere in the log turns the failure into a skip; without one, a
            // non-zero exit fails the test.
            if (NoPackages.Any(m => text.Contains(m, StringComparison.Ordinal)))
            {
                return "the runtime packs could not be restored here.\n" + Tail(log);
            }
            Assert.Fail($"release/build.sh exited with {process.ExitCode}:\n{Tail(log)}");
        }
        // An exit code of 0 is not enough: the archive must also be where the fixture will look
        // for it.
        Assert.True(File.Exists(Path.Combine(work, "out", Name + ".tar.gz")), "no Linux archive:\n" + Tail(log));
        return null;
    }

    [SupportedOSPlatform("linux")]
    private static void CheckContents(string game)
    {
        foreach (string file in (string[])["Overtime", "Overtime.dll", "Overtime.Game.dll", "Overtime.Platform.dll", "Raylib-cs.dll", "libraylib.so",
            "libcoreclr.so", "scenes/MainMenu.json", "scenes/templates/Player.json", "playthroughs/routes/death.txt", "README.txt",
            "overtime.desktop", "overtime.png", "install-desktop-entry.sh"])
        {
            Assert.True(File.Exists(Path.Combine(game, file)), $"the archive has no {file}");
        }
        // The user's execute bit has to survive packing and unpacking, or the player could not
        // start these directly.
        foreach (string program in (string[])["Overtime", "install-desktop-entry.sh"])
        {
            Assert.True(File.GetUnixFileMode(Path.Combine(game, program)).HasFlag(UnixFileMode.UserExecute), $"{program} is not executable");
        }
        // Debug symbols must not lie in the game folder.
        Assert.Empty(Directory.GetFiles(game, "*.pdb"));

        string readme = File.ReadAllText(Path.Combine(game, "README.txt"));
        foreach (string part in (string[])[$"Overtime {Version}", "./Overtime", "~/.config/overtime/settings.json", "~/.local/share/overtime/overtime.log", "crash-DATE.txt", "Escape"])
        {
            Assert.Contains(part, readme);
        }
        Assert.DoesNotContain("@", readme);

        // The file system promises no order, so the names are sorted before the exact comparison.
        // Ordinal order puts capitals first, hence Raylib-cs.txt at the top, and '-' before '.',
        // hence raylib-bundled.txt before raylib.txt.
        var licences = Directory.GetFiles(Path.Combine(game, "licences")).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["Raylib-cs.txt", "dotnet-runtime-LICENSE.txt", "dotnet-runtime-THIRD-PARTY-NOTICES.txt", "raylib-bundled.txt", "raylib.txt"], licences);
        // Catches a licence that was created but never filled.
        Assert.All(licences, l => Assert.True(new FileInfo(Path.Combine(game, "licences", l)).Length > 500, l + " is nearly empty"));

        var desktop = File.ReadAllLines(Path.Combine(game, "overtime.desktop"));
        Assert.Equal("[Desktop Entry]", desktop[0]);
        foreach (string line in (string[])["Type=Application", "Name=Overtime", "Exec=Overtime", "Icon=overtime", "Categories=Game;ActionGame;"])
        {
            Assert.Contains(line, desktop);
        }
        // Decodes the icon, so a damaged or wrongly sized image fails although the file exists.
        var icon = Picture.Survey(File.ReadAllBytes(Path.Combine(game, "overtime.png")));
        Assert.Equal((IconFiles.PngSize, IconFiles.PngSize), (icon.Width, icon.Height));
        Assert.True(icon.Colours > 8, "the icon is nearly one colour");
    }

    private void RunAsShipped(string game, string home)
    {
        string exe = Path.Combine(game, "Overtime");
        // A PATH with nothing on it: no dotnet, no SDK, no tools.
        string emptyPath = Directory.CreateDirectory(Path.Combine(home, "empty-path")).FullName;
        var env = new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = emptyPath };

        var (code, text) = Run(exe, ["--version"], game, env);
        Assert.True(code == 0, text);
        Assert.StartsWith($"Overtime {Version}", text);

        (code, text) = Run(exe, ["--check"], game, env);
        Assert.True(code == 0, "--check failed:\n" + text);
        Assert.Contains("ok  MainMenu", text);

        (code, text) = Run(exe, ["--headless", "--walkthrough", "death"], game, env);
        Assert.True(code == 0, "the walkthrough failed:\n" + text);
        Assert.Contains("walkthrough: route 'death' completed", text);

        (code, text) = Run(exe, ["--headless", "--crash-at", "30"], game, env);
        // A forced crash must end with its own exit code. A timeout would come back as -1 and fail
        // here too.
        Assert.True(code == CrashReport.ExitCode, $"the crash ended with {code}:\n{text}");
        // The home folder is new to this test, so exactly one report may be there. Assert.Single
        // returns its path, which the program must also have printed.
        string crash = Assert.Single(Directory.GetFiles(Path.Combine(home, ".local", "share", "overtime"), "crash-*.txt"));
        Assert.Contains($"Version:   {Version}", File.ReadAllText(crash));
        Assert.Contains(crash, text);

        // The script is given the system folders on its PATH, unlike the game, but the same
        // temporary home, so it installs nothing into the real one.
        var (installCode, installed) = Run(Path.Combine(game, "install-desktop-entry.sh"), [], game, new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = "/usr/bin:/bin" });
        Assert.True(installCode == 0, installed);
        var entry = File.ReadAllLines(Path.Combine(home, ".local", "share", "applications", "overtime.desktop"));
        // The installed entry must hold the full, quoted path of this unpacked copy, while the
        // shipped one says only Exec=Overtime.
        Assert.Contains($"Exec=\"{exe}\"", entry);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "overtime.png")));

        RunInAWindow(exe, game, env, home);
    }

    private void RunInAWindow(string exe, string game, Dictionary<string, string> env, string home)
    {
        // Looks on the test's own PATH; the one in env is empty on purpose.
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            output.WriteLine("Xvfb is not on PATH: the window run of the published build was skipped.");
            return;
        }
        // With -displayfd 1 the server picks a free display and writes its number to standard
        // output, so parallel runs do not fight over a fixed one.
        var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        {
            info.ArgumentList.Add(a);
        }
        using var server = Process.Start(info)!;
        // The errors are thrown away but must still be read: a full pipe would block the server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        try
        {
            var line = server.StandardOutput.ReadLineAsync();
            // Read asynchronously so the wait can be limited; a plain ReadLine would hang on a
            // server that stays silent.
            Assert.True(line.Wait(TimeSpan.FromSeconds(30)), "Xvfb did not say its display");
            // If the server quits without a word the line is null, which does not parse and fails
            // here with a message.
            Assert.True(int.TryParse(line.Result, out int display), $"Xvfb said '{line.Result}', not a display number");
            string png = Path.Combine(home, "shot.png");
            // A copy, so DISPLAY stays out of the environment the caller passed in.
            var windowEnv = new Dictionary<string, string>(env) { ["DISPLAY"] = ":" + display };
            var (code, text) = Run(exe, ["--frames", "60", "--screenshot", png], game, windowEnv);
            Assert.True(code == 0, "the window run failed:\n" + text);
            var picture = Picture.Survey(File.ReadAllBytes(png));
            output.WriteLine($"window: {picture.Width}x{picture.Height}, {picture.Colours} colours");
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            // Both conditions must hold, so a plain background with a few stray colours fails as a
            // blank one does.
            Assert.True(picture.Colours > 16 && picture.Commonest < 0.98, "the menu drew nearly one colour");
        }
        finally
        {
            // In the finally block because the server does not end by itself, and a failed
            // assertion would leave it running.
            server.Kill();
            server.WaitForExit();
        }
    }

    /// <summary>Runs a program with only the given environment (or the test's own when null); its output and errors together.</summary>
    private static (int Code, string Text) Run(string program, string[] arguments, string folder, Dictionary<string, string>? env = null)
    {
        var info = new ProcessStartInfo(program)
        {
            WorkingDirectory = folder,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        if (env is not null)
        {
            // The inherited variables go first, so settings such as DOTNET_ROOT cannot help the
            // program find an installed runtime. With a null env they are kept.
            info.Environment.Clear();
            foreach (var (key, value) in env)
            {
                info.Environment[key] = value;
            }
        }
        // Filled from both output handlers, which can run at the same time, so it is touched only
        // through Append and Text. Lines from the two streams may interleave.
        var text = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(text, e.Data);
        process.ErrorDataReceived += (_, e) => Append(text, e.Data);
        process.Start();
        // Both streams are read while the program runs; if one were left alone, its pipe could
        // fill and stall the program.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(RunTime))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            // A timeout is reported as code -1 with the output so far, so a caller expecting 0
            // fails with something to read.
            return (-1, $"{program} {string.Join(' ', arguments)} timed out\n{Text(text)}");
        }
        // The timed wait can return before the last output has been handled. This one also waits
        // for both streams to end, without which the text could lack its final lines.
        process.WaitForExit();
        return (process.ExitCode, Text(text));
    }

    /// <summary>Like <see cref="Run"/>, through a file: a server the program leaves running (wineserver) holds no pipe of ours.</summary>
    private static (int Code, string Text) RunToFile(string program, string[] arguments, string folder, Dictionary<string, string> env, string work)
    {
        // The calls in a test share this file. The shell's > empties it each time, so a result
        // holds only its own run.
        string log = Path.Combine(work, "run.log");
        // The same $0 and "$@" arrangement as in Build: the shell replaces itself with the
        // program, whose exit code is then the one Run returns.
        var (code, text) = Run("/bin/sh", ["-c", "exec \"$0\" \"$@\" >\"$RUN_LOG\" 2>&1 </dev/null", program, .. arguments], folder, new Dictionary<string, string>(env) { ["RUN_LOG"] = log });
        // The text from Run is normally empty, since the output went to the file. It matters when
        // the shell itself fails or the run times out, and then comes before the log.
        return (code, text + (File.Exists(log) ? File.ReadAllText(log) : ""));
    }

    private static void Append(StringBuilder text, string? line)
    {
        // Null marks the end of a stream, not an empty line.
        if (line is null)
        {
            return;
        }
        lock (text)
        {
            text.AppendLine(line);
        }
    }

    private static string Text(StringBuilder text)
    {
        // Takes the same lock as Append, because after a timeout a handler may still be adding
        // lines.
        lock (text)
        {
            return text.ToString();
        }
    }

    private static string Tail(string log)
    {
        if (!File.Exists(log))
        {
            return "(no build log)";
        }
        var lines = File.ReadAllLines(log);
        // Keeps the last 40 lines: of 100 the first 60 are skipped, and of 25 none, because Max
        // stops the count going below zero.
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 40)));
    }

    private static string? BuildScript()
    {
        // Climbs from the test output folder towards the root, so it works at any build output
        // depth. The nearest match wins, and null means the root was reached without one.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "release", "build.sh");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // Empty PATH entries are skipped; combined with the name they would point into the
            // current folder. The first match wins, as in a shell.
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program)))
            {
                return Path.Combine(dir, program);
            }
        }
        return null;
    }
}
