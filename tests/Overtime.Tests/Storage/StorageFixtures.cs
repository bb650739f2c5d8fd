/*
 * Gives the storage tests their shared tools: a throwaway folder, a disk that fails on request, a
 * fact that skips itself where permissions mean nothing, and checks on the log. FaultyFileSystem
 * passes calls on to the real disk and is steered by two independent choices: FaultAt makes one
 * operation throw an error the store is expected to handle, while CrashAt throws SimulatedCrash at
 * one point of a save to imitate a process that dies. PermissionsFactAttribute uses a TempFolder
 * itself to find out whether a read-only folder really stops the current user. LogAssert works on
 * the text of the log lines, so it depends on their "warning:" prefix.
 */
using Overtime.Platform.Logging;
using Overtime.Platform.Storage;

namespace Overtime.Tests.Storage;

/// <summary>A fresh folder under the temp folder, removed (permissions restored first) when the test ends.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The new GUID gives every instance its own folder, so tests running at the same time do
        // not meet.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "overtime-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Takes away the right to create, rename or delete files in the folder (Unix only).</summary>
    public void MakeReadOnly()
    {
        // On Windows this does nothing and the folder stays writable, so tests that rely on it use
        // PermissionsFact.
        if (!OperatingSystem.IsWindows())
        {
            System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
    }

    public void Dispose()
    {
        // Cleaning up must not fail a test that has passed: an I/O or access error is swallowed
        // and the folder is then left in the temp folder.
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                foreach (var dir in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories))
                {
                    // Removing entries from a folder needs write permission on that folder, so the
                    // rights come back before the recursive delete.
                    System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
                System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Which file operation a <see cref="FaultyFileSystem"/> breaks, and how.</summary>
public enum FaultAt
{
    None,
    /// <summary>
    /// Read fails with an IOException; the other faults give an UnauthorizedAccessException.
    /// </summary>
    Read,
    Write,
    Copy,
    Replace,
    CreateDirectory,
}

/// <summary>The process dies here: nothing after it runs, nothing catches it.</summary>
internal sealed class SimulatedCrash : Exception
{
    public SimulatedCrash()
        : base("simulated crash")
    {
    }
}

/// <summary>
/// The points follow the order of a save: no temporary file yet, half of one, a whole one not yet
/// renamed, and the new file in place. The first three must leave the old settings in force.
/// </summary>
public enum CrashAt
{
    None,
    BeforeWrite,
    HalfWritten,
    BeforeReplace,
    AfterReplace,
}

/// <summary>The real disk, with one operation refused (as a read-only folder would) or a crash at one point of a save.</summary>
internal sealed class FaultyFileSystem(FaultAt fault = FaultAt.None, CrashAt crash = CrashAt.None) : IFileSystem
{
    private readonly DiskFileSystem _disk = DiskFileSystem.Instance;

    /// <summary>
    /// Holds writes, replaces and copies in the order they were tried, including refused ones.
    /// Reads, deletes and folder creation are not recorded.
    /// </summary>
    public List<string> Calls { get; } = [];

    public bool FileExists(string path) => _disk.FileExists(path);

    public void CreateDirectory(string path)
    {
        Refuse(FaultAt.CreateDirectory, path);
        _disk.CreateDirectory(path);
    }

    public byte[] ReadPrefix(string path, int maxBytes)
    {
        if (fault == FaultAt.Read)
        {
            throw new IOException($"simulated read error on {path}");
        }
        return _disk.ReadPrefix(path, maxBytes);
    }

    public void WriteFlushed(string path, ReadOnlySpan<byte> data)
    {
        Calls.Add("write " + System.IO.Path.GetFileName(path));
        Refuse(FaultAt.Write, path);
        if (crash == CrashAt.BeforeWrite)
        {
            throw new SimulatedCrash();
        }
        if (crash == CrashAt.HalfWritten)
        {
            // Whole-number division: 5 bytes would leave 2 in the temporary file.
            _disk.WriteFlushed(path, data[..(data.Length / 2)]);
            throw new SimulatedCrash();
        }
        _disk.WriteFlushed(path, data);
        // Thrown at the end of the write rather than in Replace, so the temporary file is complete
        // and no replace is recorded.
        if (crash == CrashAt.BeforeReplace)
        {
            throw new SimulatedCrash();
        }
    }

    public void Replace(string from, string to)
    {
        Calls.Add("replace " + System.IO.Path.GetFileName(to));
        Refuse(FaultAt.Replace, to);
        _disk.Replace(from, to);
        // The rename is done by now, so the new file counts although Save never returns.
        if (crash == CrashAt.AfterReplace)
        {
            throw new SimulatedCrash();
        }
    }

    public void Copy(string from, string to)
    {
        Calls.Add("copy " + System.IO.Path.GetFileName(to));
        Refuse(FaultAt.Copy, to);
        _disk.Copy(from, to);
    }

    public void Delete(string path) => _disk.Delete(path);

    private void Refuse(FaultAt at, string path)
    {
        if (fault == at)
        {
            // The exception type .NET uses for denied access. It is not an IOException, so a
            // caller has to handle both.
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }
    }
}

/// <summary>
/// A fact that needs file permissions to mean something: skipped on Windows and where the user can write into a
/// read-only folder anyway (root).
/// </summary>
internal sealed class PermissionsFactAttribute : FactAttribute
{
    /// <summary>
    /// Static and lazy: the probe touches the disk once per run, and every use of the attribute
    /// shares its answer.
    /// </summary>
    private static readonly Lazy<string?> Reason = new(Probe);

    public PermissionsFactAttribute()
    {
        // Skip stays null when the probe found no reason, and the test then runs as an ordinary
        // fact.
        if (Reason.Value is { } reason)
        {
            Skip = reason;
        }
    }

    private static string? Probe()
    {
        if (OperatingSystem.IsWindows())
        {
            return "folder permissions are not tested on Windows";
        }
        if (Environment.UserName == "root")
        {
            return "running as root, where folder permissions do not apply";
        }
        // Disposing the folder restores its permissions and deletes it, whichever way the probe
        // ends.
        using var folder = new TempFolder();
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // A write that succeeds means the mode set above does not bind this user, so a test
            // relying on it would prove nothing.
            File.WriteAllText(folder.File("probe"), "x");
            return "this user can write into a read-only folder";
        }
        catch (UnauthorizedAccessException)
        {
            // The refusal is the wanted result: null means there is no reason to skip.
            return null;
        }
    }
}

internal static class LogAssert
{
    public static void HasWarningNaming(Log log, string path)
    {
        foreach (var line in log.Lines())
        {
            // Both conditions must hold on the same line. A settings warning without the path, or
            // the path in another message, is not enough.
            if (line.StartsWith("warning: settings:", StringComparison.Ordinal) && line.Contains(path))
            {
                return;
            }
        }
        Assert.Fail($"no settings warning naming {path}; log:\n{string.Join('\n', log.Lines())}");
    }

    public static int Warnings(Log log)
    {
        int n = 0;
        foreach (var line in log.Lines())
        {
            // Counts warnings from any source, a wider net than HasWarningNaming, so an unexpected
            // one also upsets an exact count.
            if (line.StartsWith("warning:", StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }
}
