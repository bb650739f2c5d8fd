using System.Runtime.InteropServices;

namespace Overtime.Platform.Storage;

/// <summary>A file the game would read is not a regular file (a named pipe, a device, a folder).</summary>
public sealed class NotRegularFileException(string path, string kind)
    : IOException($"{path} is {kind}, not a regular file")
{
    public string Kind { get; } = kind;
}

/// <summary>
/// What the game reads from disk (settings, scene files, input scripts) is read only from regular files, and only up
/// to a cap: opening a named pipe waits for a writer that never comes, and a device such as /dev/zero never ends.
/// On Linux the file's type is asked of the system (statx, following links); elsewhere files are taken as they come.
/// </summary>
public static class RegularFile
{
    private const int AtCurrentFolder = -100;
    private const uint TypeMask = 0x0001;
    private const int ModeOffset = 28;

    /// <summary>What the path is when it exists and is not a regular file ("a named pipe (FIFO)"...), else null.</summary>
    public static string? NotRegular(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux() || path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
        {
            return null;
        }
        var buffer = new byte[256];
        try
        {
            if (Statx(AtCurrentFolder, System.Text.Encoding.UTF8.GetBytes(path + "\0"), 0, TypeMask, buffer) != 0)
            {
                // Absent or unreachable: opening it says why.
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        int type = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a named pipe (FIFO)",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "a special file",
        };
    }

    /// <summary>Throws <see cref="NotRegularFileException"/> when the path exists and is not a regular file.</summary>
    public static void Require(string path)
    {
        if (NotRegular(path) is { } kind)
        {
            throw new NotRegularFileException(path, kind);
        }
    }

    /// <summary>
    /// At most <paramref name="maxBytes"/> bytes from the start of a regular file; ask for one byte past a cap to tell a
    /// file at the cap from a larger one. Throws <see cref="NotRegularFileException"/> for anything else.
    /// </summary>
    public static byte[] ReadPrefix(string path, int maxBytes)
    {
        Require(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // Length is only a hint (files grow); never read past the cap.
        int size = (int)Math.Min(maxBytes, stream.Length);
        var buffer = new byte[size];
        int total = 0;
        while (total < size)
        {
            int n = stream.Read(buffer, total, size - total);
            if (n == 0)
            {
                break;
            }
            total += n;
        }
        return total == size ? buffer : buffer.AsSpan(0, total).ToArray();
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, byte[] path, int flags, uint mask, byte[] buffer);
}
