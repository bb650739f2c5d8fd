/*
 * Tests SettingsStore from end to end: values and their kinds, the text of the file, recovery from
 * damage, and saves that fail or are cut short. Most tests write or prepare settings.json in a
 * TempFolder, open a store on it, and then open another to see what really reached the disk.
 * FaultyFileSystem takes the place of the disk where a failure or a crash is wanted at one exact
 * step. Damage follows a fixed path: the readable entries are loaded, the file is copied to a
 * numbered .bad file, and only then may a save replace it. The stores share one Log per test, so
 * warning counts cover every store the test opened through it.
 */
using System.Text;
using Overtime.Platform.Logging;
using Overtime.Platform.Storage;

namespace Overtime.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    private string SettingsPath => _dir.File("settings.json");

    /// <summary>
    /// A new store each time, reading the file afresh. Null selects the store's own default file
    /// system.
    /// </summary>
    private SettingsStore Open(IFileSystem? fs = null) => SettingsStore.Open(SettingsPath, _log, fs);

    [Fact]
    public void Values_survive_a_save_and_a_reopen_with_their_kinds()
    {
        var store = Open();
        store.SetFloat("AudioVolume", 100f);
        store.SetFloat("Tiny", 1e-5f);
        store.SetFloat("Huge", float.MaxValue);
        // These four have no ordinary decimal form that a careless writer would bring back: the
        // sign of zero is easily dropped, and JSON has no number for NaN or the infinities.
        store.SetFloat("NegativeZero", -0f);
        store.SetFloat("NotANumber", float.NaN);
        store.SetFloat("Up", float.PositiveInfinity);
        store.SetFloat("Down", float.NegativeInfinity);
        store.SetInt("QualityLevel", int.MinValue);
        store.SetString("ShowFps", "True");
        store.SetString("Odd \"key\"\n", "line one\nline two \"quoted\" \\ é 🍔");
        // An empty key with an empty value is a legal entry and has to be kept, not skipped.
        store.SetString("", "");
        Assert.True(store.Save());

        var back = Open();
        Assert.False(back.LoadedWithProblems);
        // Seven floats, one int and three texts make 11, so nothing was dropped and no two keys
        // were merged.
        Assert.Equal(11, back.Count);
        Assert.Equal(100f, back.GetFloat("AudioVolume"));
        Assert.Equal(1e-5f, back.GetFloat("Tiny"));
        Assert.Equal(float.MaxValue, back.GetFloat("Huge"));
        // -0f equals 0f in a comparison, so the sign is tested instead. The default of 1 is
        // positive, which makes a missing entry fail too.
        Assert.True(float.IsNegative(back.GetFloat("NegativeZero", 1f)));
        Assert.True(float.IsNaN(back.GetFloat("NotANumber")));
        Assert.Equal(float.PositiveInfinity, back.GetFloat("Up"));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("Down"));
        Assert.Equal(int.MinValue, back.GetInt("QualityLevel"));
        Assert.Equal("True", back.GetString("ShowFps"));
        Assert.Equal("line one\nline two \"quoted\" \\ é 🍔", back.GetString("Odd \"key\"\n"));
        // GetString would give "" for a missing key as well, so the kind is asked to prove that
        // the entry exists.
        Assert.Equal(SettingKind.Text, back.KindOf(""));
        Assert.Equal(0, LogAssert.Warnings(_log));
    }

    [Fact]
    public void The_file_keeps_each_value_tagged_with_its_kind_one_entry_a_line()
    {
        var store = Open();
        store.SetString("ShowFps", "False");
        store.SetInt("QualityLevel", 2);
        store.SetFloat("AudioVolume", 62.5f);
        store.Save();

        // The values were set in the order ShowFps, QualityLevel, AudioVolume but are written
        // sorted by key. The text is compared exactly, so indentation, the \n line ends and the
        // final newline are part of the format.
        Assert.Equal(
            "{\n  \"AudioVolume\": {\"float\": 62.5},\n  \"QualityLevel\": {\"int\": 2},\n  \"ShowFps\": {\"text\": \"False\"}\n}\n",
            File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void A_text_with_a_lone_surrogate_is_saved_with_a_replacement_character_rather_than_failing_the_save()
    {
        var store = Open();
        // Half of a surrogate pair has no UTF-8 form. One half stands in the key and the other in
        // the value, so both are covered.
        store.SetString("Name\uD800", "a\uDC00b");
        store.SetInt("Other", 3);

        Assert.True(store.Save());
        var back = Open();
        // The key was changed in the file as well, so it is found under its replaced form.
        Assert.Equal("a\uFFFDb", back.GetString("Name\uFFFD"));
        Assert.Equal(3, back.GetInt("Other"));
    }

    [Fact]
    public void A_value_read_as_another_kind_or_absent_gives_the_default()
    {
        // A store made without a path lives in memory: FilePath is null and Save reports success
        // with no file to write.
        var store = new SettingsStore();
        store.SetInt("QualityLevel", 3);
        // An int of 3 is not converted to 3.0 or "3"; a getter of another kind answers with the
        // caller's default.
        Assert.Equal(7.5f, store.GetFloat("QualityLevel", 7.5f));
        Assert.Equal("none", store.GetString("QualityLevel", "none"));
        Assert.Equal(0f, store.GetFloat("Missing"));
        Assert.Equal("", store.GetString("Missing"));
        Assert.True(store.HasKey("QualityLevel"));

        // Setting a key again replaces its kind as well as its value, so the int of 3 is gone and
        // GetInt falls back to -1.
        store.SetString("QualityLevel", "high");
        Assert.Equal(-1, store.GetInt("QualityLevel", -1));
        Assert.True(store.DeleteKey("QualityLevel"));
        Assert.False(store.HasKey("QualityLevel"));
        // The result tells whether there was something to delete, so the second call gives false.
        Assert.False(store.DeleteKey("QualityLevel"));
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
    }

    [Fact]
    public void A_deleted_key_stays_deleted_after_saving()
    {
        var store = Open();
        store.SetInt("A", 1);
        store.SetInt("B", 2);
        store.Save();
        // The first save has already put A in the file. The second has to write the whole set
        // anew, not merge it with what is there.
        store.DeleteKey("A");
        store.Save();

        var back = Open();
        Assert.False(back.HasKey("A"));
        Assert.Equal(2, back.GetInt("B"));
    }

    public static TheoryData<string, byte[], string[]> DamagedFiles()
    {
        // Each row is a description, the bytes of the file and the keys that must survive. A good
        // A is always the float 1.5, B the int 2 and C the text "c". The Bad entries are valid
        // JSON with an unusable value: 3000000000 is above int.MaxValue (2147483647), 1e39 is
        // above float.MaxValue (about 3.4e38), and Bad6 names two kinds at once.
        var data = new TheoryData<string, byte[], string[]>
        {
            {
                "truncated in the last entry",
                Utf8("{\n  \"A\": {\"float\": 1.5},\n  \"B\": {\"int\": 2},\n  \"C\": {\"te"),
                ["A", "B"]
            },
            {
                "truncated, written on one line by another tool",
                Utf8("{\"A\":{\"float\":1.5},\"B\":{\"int\":2},\"C\":{\"text\":\"abc"),
                ["A", "B"]
            },
            {
                "garbage in the middle",
                Utf8("{\n  \"A\": {\"float\": 1.5},\n  @@ \u0001\u0002 }}}} ,,\n  \"B\": {\"int\": 2},\n  \"C\": {\"text\": \"c\"}\n}\n"),
                ["A", "B", "C"]
            },
            {
                "values of the wrong kinds among good ones",
                Utf8("""
                    {
                      "A": {"float": 1.5},
                      "Bad1": {"int": 2.5},
                      "Bad2": {"float": "fast"},
                      "Bad3": 7,
                      "Bad4": {"text": 3},
                      "Bad5": {"bool": true},
                      "Bad6": {"int": 1, "float": 1},
                      "Bad7": [1, 2],
                      "B": {"int": 2},
                      "Bad8": {"int": 3000000000},
                      "Bad9": {"float": 1e39},
                      "Bad10": null,
                      "C": {"text": "c"}
                    }
                    """),
                ["A", "B", "C"]
            },
            { "an array instead of an object", Utf8("[{\"A\": {\"int\": 1}}]"), [] },
            { "an empty file", [], [] },
            { "only white space", Utf8(" \n\t\n"), [] },
            { "not UTF-8", [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x7B, 0x7D, 0x7D], [] },
            { "trailing text after the object", Utf8("{\n  \"A\": {\"float\": 1.5},\n  \"B\": {\"int\": 2}\n}\nxyz"), ["A", "B"] },
        };
        var noise = new byte[4096];
        // The fixed seed keeps the noise the same from run to run on one runtime, so a failure can
        // be repeated.
        new Random(1234).NextBytes(noise);
        data.Add("binary garbage", noise, []);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_every_readable_entry_and_is_copied_aside_before_it_is_replaced(string what, byte[] content, string[] kept)
    {
        File.WriteAllBytes(SettingsPath, content);

        var store = Open();

        Assert.True(store.LoadedWithProblems, what);
        // The exact count shows that no bad entry slipped in: the row of wrong kinds has 13
        // entries and 3 are kept.
        Assert.Equal(kept.Length, store.Count);
        if (kept.Contains("A"))
        {
            Assert.Equal(1.5f, store.GetFloat("A"));
        }
        if (kept.Contains("B"))
        {
            Assert.Equal(2, store.GetInt("B"));
        }
        if (kept.Contains("C"))
        {
            Assert.Equal("c", store.GetString("C"));
        }
        // Bad1 holds 2.5, which must not be rounded or cut to 2. In rows without a Bad1 this is
        // simply the default.
        Assert.Equal(0, store.GetInt("Bad1"));
        LogAssert.HasWarningNaming(_log, SettingsPath);
        Assert.Equal(SettingsPath + ".bad-1", store.KeptCopyPath);
        // The copy exists right after opening, before a save is asked for, and is compared byte
        // for byte because some rows are not text.
        Assert.Equal(content, File.ReadAllBytes(SettingsPath + ".bad-1"));

        store.SetInt("New", 5);
        Assert.True(store.Save());
        Assert.Equal(content, File.ReadAllBytes(SettingsPath + ".bad-1"));
        var back = Open();
        Assert.False(back.LoadedWithProblems);
        // The entries that were rescued plus the new one, now in a clean file.
        Assert.Equal(kept.Length + 1, back.Count);
        // Reopening the repaired file is not treated as damage, so no second copy appears.
        Assert.False(File.Exists(SettingsPath + ".bad-2"));
    }

    [Fact]
    public void A_bad_copy_never_replaces_an_earlier_one()
    {
        File.WriteAllText(SettingsPath + ".bad-1", "older damage");
        File.WriteAllText(SettingsPath, "{\"A\": {\"int\": 1}, oops");

        var store = Open();

        // The name .bad-1 is taken, so the next free number is used and both damaged files remain.
        Assert.Equal(SettingsPath + ".bad-2", store.KeptCopyPath);
        Assert.Equal("older damage", File.ReadAllText(SettingsPath + ".bad-1"));
        Assert.Equal("{\"A\": {\"int\": 1}, oops", File.ReadAllText(SettingsPath + ".bad-2"));
        Assert.Equal(1, store.GetInt("A"));
    }

    [Fact]
    public void A_well_formed_file_is_not_copied_aside()
    {
        // A byte order mark, a comment and a comma after the last entry are not strict JSON, yet
        // they count as well formed and cause no warning or copy.
        File.WriteAllText(SettingsPath, "\uFEFF{ \"A\": {\"int\": 1}, // a comment someone added\n \"B\": {\"text\": \"b\"}, }");

        var store = Open();

        Assert.False(store.LoadedWithProblems);
        Assert.Equal(2, store.Count);
        Assert.Null(store.KeptCopyPath);
        Assert.Single(Directory.GetFiles(_dir.Path));
        Assert.Equal(0, LogAssert.Warnings(_log));
    }

    [Fact]
    public void A_huge_file_is_read_only_up_to_the_cap_and_kept_aside()
    {
        var sb = new StringBuilder("{\n  \"A\": {\"float\": 1.5},\n  \"B\": {\"int\": 2},\n  \"Big\": {\"text\": \"");
        // The filler is one byte a character and twice the cap, so reading stops inside Big. A and
        // B come before the cut and survive; Big is incomplete and Z is never reached.
        sb.Append('x', SettingsStore.MaxFileBytes * 2);
        sb.Append("\"},\n  \"Z\": {\"int\": 9}\n}\n");
        File.WriteAllText(SettingsPath, sb.ToString());
        long size = new FileInfo(SettingsPath).Length;

        var store = Open();

        Assert.True(store.LoadedWithProblems);
        Assert.Equal(1.5f, store.GetFloat("A"));
        Assert.Equal(2, store.GetInt("B"));
        Assert.False(store.HasKey("Big"));
        Assert.False(store.HasKey("Z"));
        Assert.Contains(_log.Lines(), l => l.Contains("larger than") && l.Contains(SettingsPath));
        // The copy has the full size of the file, so it was not made from the shortened part that
        // was read.
        Assert.Equal(size, new FileInfo(SettingsPath + ".bad-1").Length);
    }

    [Theory]
    [InlineData(CrashAt.BeforeWrite, false)]
    [InlineData(CrashAt.HalfWritten, false)]
    [InlineData(CrashAt.BeforeReplace, false)]
    [InlineData(CrashAt.AfterReplace, true)]
    public void A_save_cut_short_leaves_the_old_file_or_the_new_one_whole(CrashAt crash, bool newWins)
    {
        var first = Open();
        first.SetFloat("AudioVolume", 40f);
        first.SetString("ShowFps", "False");
        first.Save();

        // Only this store crashes; the ones before and after it use the real disk, as separate
        // runs of the game would.
        var crashing = Open(new FaultyFileSystem(crash: crash));
        crashing.SetFloat("AudioVolume", 90f);
        crashing.SetString("ShowFps", "True");
        crashing.SetInt("QualityLevel", 3);
        // The crash has to pass through Save uncaught. If Save caught every exception it would
        // clean up and return false, which a process that dies cannot do.
        Assert.Throws<SimulatedCrash>(() => crashing.Save());

        var after = Open();
        Assert.False(after.LoadedWithProblems);
        // The three checks move together: after a crash following the rename all show the new
        // state, otherwise all show the old one, and a mixture fails.
        Assert.Equal(newWins ? 90f : 40f, after.GetFloat("AudioVolume"));
        Assert.Equal(newWins ? "True" : "False", after.GetString("ShowFps"));
        Assert.Equal(newWins, after.HasKey("QualityLevel"));

        // The next run saves over whatever the crash left behind.
        after.SetInt("QualityLevel", 1);
        // A whole or half-written temporary file may still be lying there, and it must not stand
        // in the way.
        Assert.True(after.Save());
        Assert.Equal(1, Open().GetInt("QualityLevel"));
    }

    [Fact]
    public void Saving_writes_a_temporary_file_in_the_same_folder_and_renames_it_over_the_old()
    {
        // With no fault and no crash chosen, this is the real disk with a record of the calls.
        var fs = new FaultyFileSystem();
        var store = Open(fs);
        store.SetInt("A", 1);
        store.Save();

        // The temporary file is a new one with a name of its own: settings.json.RANDOM.tmp.
        Assert.Equal(2, fs.Calls.Count);
        // The name has a random part of 12 hex digits. Calls records file names without their
        // folder, so the folder is not proved by this line.
        Assert.Matches(@"^write settings\.json\.[0-9a-f]{12}\.tmp$", fs.Calls[0]);
        Assert.Equal("replace settings.json", fs.Calls[1]);
        Assert.Equal([SettingsPath], Directory.GetFiles(_dir.Path));
    }

    [Theory]
    [InlineData(FaultAt.Write)]
    [InlineData(FaultAt.Replace)]
    [InlineData(FaultAt.CreateDirectory)]
    public void A_failed_save_is_one_warning_and_the_game_goes_on(FaultAt fault)
    {
        // Puts a good file on the real disk first, so there is something a failed save could harm.
        var good = Open();
        good.SetFloat("AudioVolume", 40f);
        good.Save();
        byte[] before = File.ReadAllBytes(SettingsPath);

        var store = Open(new FaultyFileSystem(fault));
        store.SetFloat("AudioVolume", 80f);
        Assert.False(store.Save());
        store.SetFloat("AudioVolume", 81f);
        Assert.False(store.Save());

        // The value set last stays in memory for the running game even though neither save reached
        // the disk.
        Assert.Equal(81f, store.GetFloat("AudioVolume"));
        // Two saves failed but one warning was logged, so repeated failures do not fill the log.
        Assert.Equal(1, LogAssert.Warnings(_log));
        LogAssert.HasWarningNaming(_log, SettingsPath);
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        // With the Replace fault the temporary file has already been written, so the store must
        // delete it after the refusal.
        Assert.Equal([SettingsPath], Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_copied_aside_is_never_saved_over()
    {
        const string damaged = "{\"A\": {\"int\": 1}, \"B\": {\"int\": ";
        File.WriteAllText(SettingsPath, damaged);

        var store = Open(new FaultyFileSystem(FaultAt.Copy));
        Assert.Equal(1, store.GetInt("A"));
        Assert.Null(store.KeptCopyPath);
        store.SetInt("B", 2);

        // Writing and renaming would both work here. The refusal comes from the store, because
        // without a copy the damaged file is the last record of what it held.
        Assert.False(store.Save());
        Assert.Equal(damaged, File.ReadAllText(SettingsPath));
        Assert.Contains(_log.Lines(), l => l.Contains("not saving over") && l.Contains(SettingsPath));
    }

    [Fact]
    public void A_file_that_cannot_be_read_starts_with_defaults_and_is_left_alone()
    {
        File.WriteAllText(SettingsPath, "{\"A\": {\"int\": 1}}");

        // Reading fails but copying does not, so nothing can be loaded while the whole file can
        // still be kept.
        var store = Open(new FaultyFileSystem(FaultAt.Read));
        Assert.True(store.LoadedWithProblems);
        Assert.Equal(0, store.Count);
        LogAssert.HasWarningNaming(_log, SettingsPath);

        // The copy works here, so the save may go ahead with the original kept aside.
        store.SetInt("A", 7);
        Assert.True(store.Save());
        Assert.Equal("{\"A\": {\"int\": 1}}", File.ReadAllText(SettingsPath + ".bad-1"));
        Assert.Equal(7, Open().GetInt("A"));
    }

    [Fact]
    public void A_missing_folder_starts_empty_and_is_created_on_save()
    {
        // Two folder levels are missing, so the save has to create both.
        string path = Path.Combine(_dir.Path, "a", "b", "settings.json");
        var store = SettingsStore.Open(path, _log);
        Assert.Equal(0, store.Count);
        // A file that does not exist is the normal first start, not damage, so there is no
        // warning.
        Assert.False(store.LoadedWithProblems);
        Assert.Equal(0, LogAssert.Warnings(_log));

        store.SetString("ShowFps", "True");
        Assert.True(store.Save());
        Assert.Equal("True", SettingsStore.Open(path, _log).GetString("ShowFps"));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_a_warning_not_a_crash()
    {
        // An ordinary file takes the place of the parent folder, which makes creating the folder
        // fail on the real disk, whatever the user's rights are.
        File.WriteAllText(_dir.File("blocker"), "a file where the folder should be");
        string path = Path.Combine(_dir.File("blocker"), "settings.json");

        var store = SettingsStore.Open(path, _log);
        store.SetInt("QualityLevel", 2);

        Assert.False(store.Save());
        Assert.Equal(2, store.GetInt("QualityLevel"));
        LogAssert.HasWarningNaming(_log, path);
    }

    [PermissionsFact]
    public void A_read_only_folder_keeps_the_file_and_warns()
    {
        var good = Open();
        good.SetFloat("AudioVolume", 40f);
        good.Save();
        // Must come after the good save, which needs to create files in the folder.
        _dir.MakeReadOnly();

        var store = Open();
        // The folder keeps its read and execute rights, so the file in it can still be opened.
        Assert.Equal(40f, store.GetFloat("AudioVolume"));
        store.SetFloat("AudioVolume", 80f);

        Assert.False(store.Save());
        LogAssert.HasWarningNaming(_log, SettingsPath);
        Assert.Equal(40f, Open().GetFloat("AudioVolume"));
    }

    [PermissionsFact]
    public void A_damaged_file_in_a_read_only_folder_is_not_lost()
    {
        File.WriteAllText(SettingsPath, "{\"A\": {\"int\": 1}, oops");
        _dir.MakeReadOnly();

        var store = Open();
        Assert.Equal(1, store.GetInt("A"));
        // The folder takes no new files, so there can be neither a .bad copy nor a temporary file,
        // and the damaged text stays where it is.
        Assert.False(store.Save());
        Assert.Equal("{\"A\": {\"int\": 1}, oops", File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the rows hold exactly the characters written in them.
    /// </summary>
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
