using System.Security;
using System.Security.Cryptography;
using Overtime.Platform.Logging;

namespace Overtime.Platform.Storage;

/// <summary>
/// The key-value settings store: floats, 32-bit integers and texts by key, kept in one JSON file.
/// <para>
/// File shape: one object, one entry a line, each value tagged with its kind, keys sorted:
/// <code>
/// {
///   "AudioVolume": {"float": 100},
///   "QualityLevel": {"int": 2},
///   "ShowFps": {"text": "True"}
/// }
/// </code>
/// Floats JSON cannot hold are written as the texts "NaN", "Infinity" and "-Infinity".
/// </para>
/// <para>
/// A file that cannot be read in full still gives every entry that can be read; the rest take their defaults,
/// the log says what happened, and the file is copied aside (settings.json.bad-N) before anything replaces it.
/// Saving writes a temporary file of its own (a new, uniquely named file, never one that was there) next to the
/// file the path finally names through any links, flushes it and renames it over that file, so a crash leaves
/// either the old file or the new one and a linked settings file stays linked. A save that fails is logged once
/// and the game goes on. Anything at the path that is not a regular file (a device, a pipe) is neither read nor
/// replaced.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Files are read up to this size; anything past it is ignored (and the file kept aside).</summary>
    public const int MaxFileBytes = 1 << 20;

    private const int MaxEntryWarnings = 20;

    private readonly Dictionary<string, Setting> _values = new(StringComparer.Ordinal);
    private readonly IFileSystem _fs;
    private readonly Log? _log;
    private bool _mustKeepCopy;
    private bool _saveFailing;
    // Not a regular file: never read, never replaced.
    private bool _refused;
    // The disk as it was when keeping a copy last failed; the copy is tried again only once it has changed.
    private string? _copyFailedOn;
    private bool _copyWarned;

    /// <summary>A store that lives in memory only; saving does nothing.</summary>
    public SettingsStore()
    {
        _fs = DiskFileSystem.Instance;
    }

    private SettingsStore(string path, Log log, IFileSystem fs)
    {
        FilePath = path;
        _log = log;
        _fs = fs;
    }

    /// <summary>The file behind the store, or null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Where the unreadable file was copied to, once it has been.</summary>
    public string? KeptCopyPath { get; private set; }

    /// <summary>True when the file held something that could not be read (it is kept aside before any save).</summary>
    public bool LoadedWithProblems { get; private set; }

    public int Count => _values.Count;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Opens the store on a file, reading what it can. Never throws for anything the file holds.</summary>
    public static SettingsStore Open(string path, Log log, IFileSystem? fileSystem = null)
    {
        var store = new SettingsStore(path, log, fileSystem ?? DiskFileSystem.Instance);
        store.Load();
        return store;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The kind of the value under the key, or null when there is none.</summary>
    public SettingKind? KindOf(string key) => _values.TryGetValue(key, out var s) ? s.Kind : null;

    /// <summary>The float under the key; the default when there is none or it is of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var s) && s.Kind == SettingKind.Float ? s.Float : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var s) && s.Kind == SettingKind.Int ? s.Int : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var s) && s.Kind == SettingKind.Text ? s.Text ?? "" : defaultValue;

    public void SetFloat(string key, float value) => _values[Checked(key)] = new Setting(SettingKind.Float, value, 0, null);

    public void SetInt(string key, int value) => _values[Checked(key)] = new Setting(SettingKind.Int, 0f, value, null);

    public void SetString(string key, string value) =>
        _values[Checked(key)] = new Setting(SettingKind.Text, 0f, 0, value ?? throw new ArgumentNullException(nameof(value)));

    public bool DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>Writes the store to its file. False (and a warning in the log, once) when that did not work.</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            return true;
        }
        if (_refused)
        {
            return false;
        }
        string? written = null;
        try
        {
            // Through a link, the file it names is replaced, and the link is left as it is.
            string target = _fs.ResolveLinks(FilePath);
            if (_fs.NotRegular(target) is { } kind)
            {
                WarnSave($"not saving to {FilePath}: it is {kind}, not a regular file");
                return false;
            }
            string? dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir))
            {
                _fs.CreateDirectory(dir);
            }
            if (_mustKeepCopy && !KeepCopy())
            {
                WarnSave($"not saving over {FilePath}: it could not be read and no copy of it could be kept");
                return false;
            }
            string temp = TempPath(target);
            _fs.WriteFlushed(temp, SettingsJson.Write(_values));
            written = temp;
            _fs.Replace(temp, target);
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            // Only a temporary file written in full is left to remove: a failed write removes its own, and a name
            // that could not be created may be someone else's.
            if (written is not null)
            {
                TryDelete(written);
            }
            WarnSave($"could not save {FilePath} ({ex.Message}); the game goes on with the values it has");
            return false;
        }
        if (_saveFailing)
        {
            _saveFailing = false;
            _log?.Engine($"settings: saved {FilePath} again");
        }
        return true;
    }

    private void Load()
    {
        string path = FilePath!;
        byte[] bytes;
        try
        {
            if (_fs.NotRegular(path) is { } kind)
            {
                _refused = true;
                LoadedWithProblems = true;
                _log?.Warning($"settings: {path} is {kind}, not a regular file: the settings are neither read from it nor saved to it; starting with defaults");
                return;
            }
            // A link to a file not made yet counts as no file: the first save makes it.
            if (!_fs.FileExists(_fs.ResolveLinks(path)))
            {
                _log?.Engine($"settings: no file at {path} yet; starting with defaults");
                return;
            }
            // One byte past the cap tells a file at the cap from a larger one.
            bytes = _fs.ReadPrefix(path, MaxFileBytes + 1);
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            LoadedWithProblems = true;
            _mustKeepCopy = true;
            _log?.Warning($"settings: could not read {path} ({ex.Message}); starting with defaults, and the file is left as it is");
            return;
        }
        var problems = new List<string>();
        bool tooLarge = bytes.Length > MaxFileBytes;
        if (tooLarge)
        {
            problems.Add($"the file is larger than {MaxFileBytes} bytes; only the start was read");
        }
        SettingsJson.Read(tooLarge ? bytes.AsSpan(0, MaxFileBytes) : bytes, _values, problems);
        if (problems.Count == 0)
        {
            return;
        }
        LoadedWithProblems = true;
        _mustKeepCopy = true;
        for (int i = 0; i < problems.Count && i < MaxEntryWarnings; i++)
        {
            _log?.Warning($"settings: {path}: {problems[i]}");
        }
        if (problems.Count > MaxEntryWarnings)
        {
            _log?.Warning($"settings: {path}: {problems.Count - MaxEntryWarnings} more problems");
        }
        _log?.Warning($"settings: {path}: kept {_values.Count} entries; everything else takes its default");
        try
        {
            KeepCopy();
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            // Tried again before the first save.
        }
    }

    /// <summary>
    /// Copies the unreadable file aside under the first free name; false when that failed. A copy that could not be
    /// written in full is removed, and after a failure the copy is tried again only once the disk has changed.
    /// </summary>
    private bool KeepCopy()
    {
        string path = FilePath!;
        if (!_fs.FileExists(_fs.ResolveLinks(path)))
        {
            // Gone meanwhile: nothing left to lose.
            _mustKeepCopy = false;
            return true;
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (_copyFailedOn is not null && _copyFailedOn == DiskState(folder))
        {
            return false;
        }
        for (int n = 1; n <= 10_000; n++)
        {
            string copy = $"{path}.bad-{n}";
            if (_fs.FileExists(copy))
            {
                continue;
            }
            try
            {
                _fs.Copy(path, copy);
            }
            catch (Exception ex) when (IsFileFault(ex))
            {
                RemoveIncomplete(path, copy);
                _copyFailedOn = DiskState(folder);
                if (!_copyWarned)
                {
                    _copyWarned = true;
                    _log?.Warning($"settings: could not keep a copy of {path} as {copy} ({ex.Message})");
                }
                return false;
            }
            KeptCopyPath = copy;
            _mustKeepCopy = false;
            _copyFailedOn = null;
            _log?.Warning($"settings: kept a copy of {path} as {copy}");
            return true;
        }
        return false;
    }

    /// <summary>A copy shorter than its original (a full disk) is no copy: it goes, so the next try reuses the name.</summary>
    private void RemoveIncomplete(string original, string copy)
    {
        try
        {
            long length = _fs.Length(copy);
            if (length >= 0 && length < _fs.Length(original))
            {
                _fs.Delete(copy);
            }
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            // Left as it is; the next try takes the next name.
        }
    }

    private string DiskState(string folder)
    {
        try
        {
            return _fs.DiskState(folder);
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            return "unknown";
        }
    }

    /// <summary>A new name in the target's folder for each save, so two running copies never share a temporary file.</summary>
    private static string TempPath(string target) =>
        $"{target}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}.tmp";

    private void WarnSave(string message)
    {
        // The game saves on every slider step; one warning per run of failures is enough.
        if (!_saveFailing)
        {
            _saveFailing = true;
            _log?.Warning("settings: " + message);
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (_fs.FileExists(path))
            {
                _fs.Delete(path);
            }
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            // A stray temporary file is harmless: no save ever opens it again.
        }
    }

    private static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private static bool IsFileFault(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException;
}
