/*
 * Puts a pipe, an endless device or an oversized file where a scene file or input script is
 * expected, and checks that the reader refuses it by name. Make creates the special file, with Run
 * starting the Linux tools for it, and a case ends early without a check where that fails. xUnit
 * makes a new instance for each case, so each has its own temporary folder, which Dispose deletes.
 */
using System.Diagnostics;
using Overtime.Platform.Core;
using Overtime.Platform.Data;
using Overtime.Platform.Scenes;
using Overtime.Platform.Scripting;

namespace Overtime.Tests.Reliability;

/// <summary>Scene files and input scripts are read only from regular files, and only up to a cap.</summary>
public sealed class SpecialFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("overtime-special-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> Cases => new()
    {
        { "fifo", "is a named pipe (FIFO), not a regular file" },
        { "device", "is a character device, not a regular file" },
        { "large", "larger than" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_scene_file_that_is_no_regular_file_or_too_large_is_a_fault_not_a_hang(string kind, string message)
    {
        // The cap given here must not be lower than the reader's own limit for scene files, as the
        // large file is only one byte above it: 16,777,217 bytes.
        if (!Make(kind, Path.Combine(_dir, "Room.json"), 16 * 1024 * 1024))
        {
            return;
        }
        var source = new JsonSceneSource(_dir, new SceneCatalogue(["Room"]), TypeRegistry.Of(typeof(SpecialFileTests)));

        // Opening a pipe that has no writer blocks, so the check runs on another thread and the
        // wait gives up after 20 seconds with a TimeoutException.
        var faults = await Task.Run(() => source.Check("Room")).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Contains(faults, f => f.StartsWith("Room.json", StringComparison.Ordinal) && f.Contains(message, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_input_script_that_is_no_regular_file_or_too_large_is_refused_with_its_name(string kind, string message)
    {
        string path = Path.Combine(_dir, "play.txt");
        if (!Make(kind, path, InputScript.MaxFileBytes))
        {
            return;
        }

        var ex = await Assert.ThrowsAsync<ScriptException>(() => Task.Run(() => InputScript.Load(path)).WaitAsync(TimeSpan.FromSeconds(20)));

        Assert.Contains(path, ex.Message);
        Assert.Contains(message, ex.Message);
    }

    /// <summary>A pipe, a zero device of our own, or a regular file one byte over the cap; false where that cannot be made.</summary>
    private static bool Make(string kind, string path, int cap)
    {
        switch (kind)
        {
            case "large":
                using (var f = File.Create(path))
                {
                    // Setting the length makes the file big without writing its bytes, and 1L does
                    // the sum as a long.
                    f.SetLength(cap + 1L);
                }
                return true;
            case "fifo":
                return OperatingSystem.IsLinux() && Run("mkfifo", path);
            default:
                // Like /dev/zero, which never ends (needs root); never the system's own node.
                return OperatingSystem.IsLinux() && Run("mknod", path, "c", "1", "5");
        }
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program is not installed, which counts as not
            // made.
            return false;
        }
    }
}
