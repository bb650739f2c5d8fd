namespace Overtime.Desktop.Windowing;

/// <summary>
/// raylib saves a picture of its own on F12 (and a recording on Ctrl+F12) into the working directory it saw when
/// the window opened, beside whatever the player keeps there. The window is opened from a private folder instead,
/// and whatever raylib leaves in it is dropped, so one press gives one file: the game's own, in the pictures folder.
/// </summary>
public sealed class LibraryCaptures : IDisposable
{
    private LibraryCaptures(string? folder) => Folder = folder;

    /// <summary>Where raylib's captures land, or null when no private folder could be made.</summary>
    public string? Folder { get; }

    /// <summary>Runs <paramref name="open"/> with the working directory in a new private folder, then puts it back.</summary>
    public static LibraryCaptures OpenWindow(Action open) =>
        OpenWindow(open, Directory.GetCurrentDirectory, Directory.SetCurrentDirectory);

    public static LibraryCaptures OpenWindow(Action open, Func<string> currentDirectory, Action<string> setCurrentDirectory)
    {
        ArgumentNullException.ThrowIfNull(open);
        ArgumentNullException.ThrowIfNull(currentDirectory);
        ArgumentNullException.ThrowIfNull(setCurrentDirectory);
        string? folder = null;
        string home = currentDirectory();
        try
        {
            folder = Directory.CreateTempSubdirectory("overtime-window-").FullName;
            setCurrentDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without a private folder raylib keeps its habit; the window matters more.
            folder = null;
        }
        var captures = new LibraryCaptures(folder);
        try
        {
            open();
        }
        catch
        {
            captures.Dispose();
            throw;
        }
        finally
        {
            if (folder is not null)
            {
                setCurrentDirectory(home);
            }
        }
        return captures;
    }

    /// <summary>Deletes what raylib saved so far; the number of files dropped.</summary>
    public int Drop()
    {
        if (Folder is null || !Directory.Exists(Folder))
        {
            return 0;
        }
        int dropped = 0;
        foreach (string file in Directory.EnumerateFiles(Folder))
        {
            try
            {
                File.Delete(file);
                dropped++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Still being written, perhaps; the next drop or the end of the run takes it.
            }
        }
        return dropped;
    }

    public void Dispose()
    {
        if (Folder is null)
        {
            return;
        }
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A scratch folder in the temp directory; nothing to tell the player.
        }
    }
}
