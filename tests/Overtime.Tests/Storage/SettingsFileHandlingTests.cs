/*
 * Exercises SettingsStore against awkward things on the disk, mostly with real links, pipes and
 * folders made in a TempFolder. A typical test prepares the path, opens a store, sets a value,
 * saves, and then reads the result back through a second store so that the check rests on the file
 * and not on memory. Two IFileSystem wrappers reach states the real disk does not give on demand:
 * Hooked runs an action just before the rename, and FailingCopy refuses copies and writes until it
 * is healed. Later stores often get a new Log, which keeps their messages out of the counts taken
 * on the shared one.
 */
using System.Diagnostics;
using Overtime.Platform.Logging;
using Overtime.Platform.Storage;

namespace Overtime.Tests.Storage;

/// <summary>How the settings file is found, replaced and refused: links, temporary files, special files, failing disks.</summary>
public sealed class SettingsFileHandlingTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    private string SettingsPath => _dir.File("settings.json");

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)] // a link to a link
    [InlineData(1, false)] // the link's target does not exist yet
    public void A_linked_settings_file_is_saved_through_the_link(int links, bool targetExists)
    {
        string elsewhere = Directory.CreateDirectory(_dir.File("dotfiles")).FullName;
        string target = Path.Combine(elsewhere, "overtime.json");
        if (targetExists)
        {
            File.WriteAllText(target, "{\"AudioVolume\": {\"float\": 40}}");
        }
        string next = target;
        // Builds the chain from the target backwards. With links = 2 it makes hop2 pointing at the
        // target, and settings.json then points at hop2; with links = 1 the loop does not run and
        // settings.json points at the target itself.
        for (int i = links; i > 1; i--)
        {
            string hop = _dir.File($"hop{i}");
            File.CreateSymbolicLink(hop, next);
            next = hop;
        }
        File.CreateSymbolicLink(SettingsPath, next);

        var store = SettingsStore.Open(SettingsPath, _log);
        store.SetFloat("AudioVolume", 75f);
        Assert.True(store.Save());

        // LinkTarget is null for an ordinary file, so this fails if the save renamed its new file
        // over the link.
        Assert.NotNull(new FileInfo(SettingsPath).LinkTarget);
        Assert.Equal(75f, SettingsStore.Open(target, new Log()).GetFloat("AudioVolume"));
        // The linked folder holds the target alone, so no temporary file or copy was left beside
        // it, and a target that was missing has been created.
        Assert.Equal([target], Directory.GetFiles(elsewhere));
    }

    [Fact]
    public void A_link_where_the_old_temporary_file_was_is_not_written_through()
    {
        string outside = _dir.File("outside.txt");
        File.WriteAllText(outside, "not the game's");
        string settings = Directory.CreateDirectory(_dir.File("config")).FullName;
        string path = Path.Combine(settings, "settings.json");
        // The link sits at the settings path plus ".tmp". A store that wrote its temporary file
        // under that fixed name would follow the link and overwrite outside.txt.
        File.CreateSymbolicLink(path + ".tmp", outside);

        var store = SettingsStore.Open(path, _log);
        store.SetInt("QualityLevel", 2);
        Assert.True(store.Save());

        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Equal(2, SettingsStore.Open(path, new Log()).GetInt("QualityLevel"));
    }

    [Fact]
    public void A_temporary_file_is_created_new_and_never_opened_over_something_there()
    {
        string outside = _dir.File("outside.txt");
        File.WriteAllText(outside, "not the game's");
        string planted = _dir.File("planted.tmp");
        File.CreateSymbolicLink(planted, outside);

        // Calls the disk layer directly, because a name chosen by the store could not be occupied
        // in advance. ThrowsAny also accepts types derived from IOException.
        Assert.ThrowsAny<IOException>(() => DiskFileSystem.Instance.WriteFlushed(planted, "{}"u8));
        Assert.Equal("not the game's", File.ReadAllText(outside));
    }

    [Fact]
    public void Two_copies_of_the_game_saving_at_once_leave_a_whole_file()
    {
        var hooked = new Hooked();
        // The hook is on the first store alone. The second one uses the plain disk, so its save
        // inside the hook does not set the hook off again.
        var first = SettingsStore.Open(SettingsPath, _log, hooked);
        var second = SettingsStore.Open(SettingsPath, _log);
        first.SetFloat("AudioVolume", 10f);
        second.SetFloat("AudioVolume", 20f);
        // The second copy saves while the first is between writing its temporary file and renaming it.
        hooked.BeforeReplace = () => Assert.True(second.Save());

        // The order is: first writes its temporary file with 10, the hook lets second save 20
        // completely, then first renames its own file into place. This works only if the two
        // temporary files have different names.
        Assert.True(first.Save());

        // The later rename wins as a whole, so the value is 10 and not 20.
        Assert.Equal(10f, SettingsStore.Open(SettingsPath, new Log()).GetFloat("AudioVolume"));
        Assert.Equal([SettingsPath], Directory.GetFiles(_dir.Path));
    }

    public static TheoryData<string> SpecialFiles => new() { "fifo", "device", "folder" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task Anything_but_a_regular_file_is_neither_read_nor_replaced(string kind)
    {
        string path = SettingsPath;
        // Where the special file cannot be made, the case returns here and counts as passed
        // without having checked anything.
        if (!Make(kind, path))
        {
            return;
        }
        // NotRegular gives a text for something that is not a regular file. The same text is
        // compared after the save, to show the thing is still there unchanged in kind, and is
        // looked for in the warning.
        string? before = RegularFile.NotRegular(path);
        Assert.NotNull(before);

        // A pipe with no writer would hold the open for ever: the store must not even try.
        var store = await Task.Run(() => SettingsStore.Open(path, _log)).WaitAsync(TimeSpan.FromSeconds(10));
        store.SetInt("QualityLevel", 1);

        Assert.False(store.Save());
        Assert.Equal(before, RegularFile.NotRegular(path));
        // Nothing was copied aside either: copying from a pipe would mean reading it.
        Assert.Null(store.KeptCopyPath);
        // Lists entries of every kind, because GetFiles would leave out the folder case.
        Assert.Equal([path], Directory.GetFileSystemEntries(_dir.Path));
        // Opening and the refused save together give one such warning, which names both the path
        // and what was found there.
        Assert.Single(_log.Lines(), l => l.StartsWith("warning: settings:", StringComparison.Ordinal) && l.Contains(path) && l.Contains(before));
    }

    public static TheoryData<string> FailingCopies => new() { "full disk", "read-only folder" };

    [Theory]
    [MemberData(nameof(FailingCopies))]
    public void A_damaged_file_that_cannot_be_kept_aside_is_one_warning_and_no_pile_of_copies(string cause)
    {
        const string damaged = "{\"A\": {\"int\": 1}, oops";
        File.WriteAllText(SettingsPath, damaged);
        // Both causes refuse copies and writes; they differ in the exception and in whether the
        // failed copy leaves an empty file behind.
        var disk = new FailingCopy(fullDisk: cause == "full disk");

        var store = SettingsStore.Open(SettingsPath, _log, disk);
        // Taken after the open, so that the warnings about the damage itself are not counted among
        // those of the 200 saves.
        int afterOpen = LogAssert.Warnings(_log);
        for (int i = 0; i < 200; i++)
        {
            store.SetFloat("AudioVolume", i);
            Assert.False(store.Save());
        }

        // In the full disk case the failed copy did create an empty file, so this also shows that
        // the store removed it.
        Assert.Equal([SettingsPath], Directory.GetFiles(_dir.Path));
        Assert.Equal(damaged, File.ReadAllText(SettingsPath));
        // One attempt at the start, none again while the disk stays as it was; one more line for the saves.
        Assert.Equal(1, disk.CopyAttempts);
        Assert.Equal(1, LogAssert.Warnings(_log) - afterOpen);

        // Space freed, or the folder made writable: the next save keeps the copy and goes ahead.
        disk.Heal();
        // After Heal the store has to try the copy again before it writes. If it wrote first, the
        // damaged text would be lost and the check of .bad-1 below would fail.
        Assert.True(store.Save());
        Assert.Equal(damaged, File.ReadAllText(SettingsPath + ".bad-1"));
        // The loop ended at i = 199. The refused saves did not lose the value, and the first one
        // that works writes it.
        Assert.Equal(199f, SettingsStore.Open(SettingsPath, new Log()).GetFloat("AudioVolume"));
    }

    /// <summary>Makes a special file at the path; false (the case is skipped) where this system cannot.</summary>
    private static bool Make(string kind, string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                return true;
            case "fifo":
                return Run("mkfifo", path);
            default:
                // A null device of our own (needs root); never the system's.
                return Run("mknod", path, "c", "1", "3");
        }
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            // Standard error is redirected to keep the tool's complaint out of the test output.
            // The exit code can be read only after the process has ended, hence the wait.
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this exception when the program cannot be started, for example
            // because it is not installed; that counts as "cannot be made here".
            return false;
        }
    }

    /// <summary>The disk, with a hook between writing the temporary file and renaming it.</summary>
    private sealed class Hooked : IFileSystem
    {
        private readonly DiskFileSystem _disk = DiskFileSystem.Instance;

        public Action? BeforeReplace { get; set; }

        public bool FileExists(string path) => _disk.FileExists(path);

        public void CreateDirectory(string path) => _disk.CreateDirectory(path);

        public byte[] ReadPrefix(string path, int maxBytes) => _disk.ReadPrefix(path, maxBytes);

        public void WriteFlushed(string path, ReadOnlySpan<byte> data) => _disk.WriteFlushed(path, data);

        public void Replace(string from, string to)
        {
            // Runs after the temporary file is complete and before the rename, the one moment when
            // another save can slip in between. With no hook set this is a plain replace.
            BeforeReplace?.Invoke();
            _disk.Replace(from, to);
        }

        public void Copy(string from, string to) => _disk.Copy(from, to);

        public void Delete(string path) => _disk.Delete(path);
    }

    /// <summary>
    /// A disk where copying fails: full (the copy is created and stays empty) or read-only (refused outright), until
    /// <see cref="Heal"/>, which also changes what the disk looks like.
    /// </summary>
    private sealed class FailingCopy(bool fullDisk) : IFileSystem
    {
        private readonly DiskFileSystem _disk = DiskFileSystem.Instance;
        /// <summary>
        /// Goes from false to true once and is not set back; copying, writing and DiskState depend
        /// on it.
        /// </summary>
        private bool _healed;

        public int CopyAttempts { get; private set; }

        public void Heal() => _healed = true;

        public bool FileExists(string path) => _disk.FileExists(path);

        public void CreateDirectory(string path) => _disk.CreateDirectory(path);

        public byte[] ReadPrefix(string path, int maxBytes) => _disk.ReadPrefix(path, maxBytes);

        public void WriteFlushed(string path, ReadOnlySpan<byte> data)
        {
            if (!_healed)
            {
                // Writes fail as well as copies, so a save cannot succeed before Heal whichever of
                // the two it tries first.
                throw fullDisk ? new IOException("No space left on device") : new UnauthorizedAccessException("Access denied");
            }
            _disk.WriteFlushed(path, data);
        }

        public void Replace(string from, string to) => _disk.Replace(from, to);

        public void Copy(string from, string to)
        {
            // Counted before the outcome is known, so refused attempts are included.
            CopyAttempts++;
            if (_healed)
            {
                _disk.Copy(from, to);
                return;
            }
            if (!fullDisk)
            {
                throw new UnauthorizedAccessException($"Access to the path '{to}' is denied.");
            }
            // Leaves the empty file that a full disk leaves when there is room for the name but
            // not for the content; cleaning it up is the caller's job.
            File.WriteAllBytes(to, []);
            throw new IOException("No space left on device");
        }

        public void Delete(string path) => _disk.Delete(path);

        /// <summary>
        /// The folder is ignored. The answer changes once, from "failing" to "healed", at the
        /// moment Heal is called.
        /// </summary>
        public string DiskState(string folder) => _healed ? "healed" : "failing";
    }
}
