using Overtime.Desktop.Windowing;

namespace Overtime.Tests.App;

/// <summary>
/// raylib keeps the working directory it sees while the window opens and saves its own F12 picture there. The
/// stand-in here does the same with a fake working directory, so nothing global changes under parallel tests.
/// </summary>
public sealed class LibraryCapturesTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("overtime-home-").FullName;
    private string _cwd;

    public LibraryCapturesTests() => _cwd = _home;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Fact]
    public void The_library_picture_lands_in_the_private_folder_and_one_drop_leaves_none()
    {
        string? seen = null;
        using var captures = LibraryCaptures.OpenWindow(() => seen = _cwd, () => _cwd, d => _cwd = d);

        Assert.Equal(_home, _cwd);
        Assert.NotNull(captures.Folder);
        Assert.Equal(captures.Folder, seen);
        Assert.NotEqual(_home, seen);

        // What raylib does on F12: a numbered picture in the folder it saw at start.
        File.WriteAllText(Path.Combine(seen!, "screenshot000.png"), "png");
        Assert.Empty(Directory.EnumerateFiles(_home));
        Assert.Equal(1, captures.Drop());
        Assert.Empty(Directory.EnumerateFiles(seen!));
        Assert.Equal(0, captures.Drop());
    }

    [Fact]
    public void The_working_directory_comes_back_when_the_window_fails_and_the_folder_goes_at_the_end()
    {
        Assert.Throws<InvalidOperationException>(() => LibraryCaptures.OpenWindow(
            () => throw new InvalidOperationException("no display"),
            () => _cwd,
            d => _cwd = d));
        Assert.Equal(_home, _cwd);

        var captures = LibraryCaptures.OpenWindow(() => { }, () => _cwd, d => _cwd = d);
        File.WriteAllText(Path.Combine(captures.Folder!, "screenrec000.gif"), "gif");
        captures.Dispose();
        Assert.False(Directory.Exists(captures.Folder));
    }
}
