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

    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the disk.</summary>
    void WriteFlushed(string path, ReadOnlySpan<byte> data);

    /// <summary>Renames <paramref name="from"/> over <paramref name="destination"/> in one step, replacing it.</summary>
    void Replace(string from, string destination);

    /// <summary>Copies a file; fails if <paramref name="destination"/> exists.</summary>
    void Copy(string from, string destination);

    void Delete(string path);
}

public sealed class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public byte[] ReadPrefix(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // Length is only a hint (pipes have none, files grow); never read past the cap.
        int size = stream.CanSeek ? (int)Math.Min(maxBytes, stream.Length) : maxBytes;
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

    public void WriteFlushed(string path, ReadOnlySpan<byte> data)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(data);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string from, string destination) => File.Move(from, destination, overwrite: true);

    public void Copy(string from, string destination) => File.Copy(from, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);
}
