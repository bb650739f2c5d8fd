namespace Overtime.Platform.Storage;

/// <summary>
/// The few file operations the settings store needs, so tests can make any of them fail (or stop the process
/// half-way through a save) without touching the disk's permissions.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);

    void CreateDirectory(string path);

    /// <summary>At most <paramref name="maxBytes"/> bytes from the start of the file.</summary>
    byte[] ReadPrefix(string path, int maxBytes);

    /// <summary>
    /// Creates the file, which must not exist yet (a link in its place is not followed: the call fails), writes the
    /// bytes and flushes them to the disk. A write that fails part-way removes what it created.
    /// </summary>
    void WriteFlushed(string path, ReadOnlySpan<byte> data);

    /// <summary>Renames <paramref name="from"/> over <paramref name="destination"/> in one step, replacing it.</summary>
    void Replace(string from, string destination);

    /// <summary>Copies a file; fails if <paramref name="destination"/> exists.</summary>
    void Copy(string from, string destination);

    void Delete(string path);

    /// <summary>What the path is when it exists and is not a regular file ("a character device"...), else null.</summary>
    string? NotRegular(string path) => RegularFile.NotRegular(path);

    /// <summary>The file a path finally names, through any symbolic links; the path itself when it is no link.</summary>
    string ResolveLinks(string path) =>
        new FileInfo(path).LinkTarget is null ? path : File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;

    /// <summary>The file's length in bytes, or -1 when there is none.</summary>
    long Length(string path) => File.Exists(path) ? new FileInfo(path).Length : -1;

    /// <summary>
    /// Something that changes when the folder's disk does (space freed, the folder's rights or contents changed), so
    /// a failed attempt is made again only once there is a reason it could go otherwise.
    /// </summary>
    string DiskState(string folder)
    {
        var dir = new DirectoryInfo(folder);
        long free = new DriveInfo(folder).AvailableFreeSpace;
        string mode = OperatingSystem.IsWindows() ? "" : dir.UnixFileMode.ToString();
        return $"{free} {mode} {dir.LastWriteTimeUtc.Ticks}";
    }
}

public sealed class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public byte[] ReadPrefix(string path, int maxBytes) => RegularFile.ReadPrefix(path, maxBytes);

    public void WriteFlushed(string path, ReadOnlySpan<byte> data)
    {
        // CreateNew is O_CREAT | O_EXCL: it fails on anything already there, a symbolic link included.
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        bool written = false;
        try
        {
            using (stream)
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            written = true;
        }
        finally
        {
            if (!written)
            {
                DeleteQuietly(path);
            }
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The write's own fault is the one to report.
        }
    }

    public void Replace(string from, string destination) => File.Move(from, destination, overwrite: true);

    public void Copy(string from, string destination) => File.Copy(from, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);
}
