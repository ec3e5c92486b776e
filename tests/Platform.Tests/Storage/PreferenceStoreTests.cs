/*
 * Checks that PreferenceStore keeps its values through reloads, damaged files, competing instances
 * and batches, and that DataFolder resolves to the right folder. The usual path is to write
 * through one store, open another on the same path and read from that, so a value held only in
 * memory cannot pass. The damage tests spoil the file in between, then look at the log, the
 * set-aside copy and the backup. Tests that touch the disk work in their own TempFolder.
 */
using Platform.Core;
using Platform.Storage;

namespace Platform.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void ValuesSurviveAReloadAndTypesReplaceEachOther()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("SelectedMovraVehicle", 3);
        store.SetFloat("volume", 0.75f);
        store.SetString("loadout", "{\"paint\":[1,0,0]}");
        store.SetInt("k", 1);
        // A key holds one type at a time: storing the string removes the int, so GetInt("k") falls
        // back to 0 after the reload.
        store.SetString("k", "now a string");

        var again = new PreferenceStore(path);
        Assert.Equal(3, again.GetInt("SelectedMovraVehicle"));
        Assert.Equal(0.75f, again.GetFloat("volume"));
        Assert.Equal("{\"paint\":[1,0,0]}", again.GetString("loadout"));
        Assert.Equal("now a string", again.GetString("k"));
        Assert.Equal(0, again.GetInt("k"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        Assert.Equal("d", again.GetString("missing", "d"));
        // The deletions are checked through newly opened stores, since the instance that made them
        // could show the result from memory alone.
        again.DeleteKey("volume");
        Assert.False(new PreferenceStore(path).HasKey("volume"));
        again.DeleteAll();
        Assert.Empty(new PreferenceStore(path).Keys);
    }

    [Fact]
    public void EveryWriteKeepsThePreviousFileAsBackupAndLeavesNoTemporary()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.File("prefs.json"));
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        Assert.True(File.Exists(store.BackupPath));
        // The backup is itself a store file and can be opened directly; after writes of 1 and then
        // 2 it holds 1.
        Assert.Equal(1, new PreferenceStore(store.BackupPath).GetInt("a"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(store.FilePath)!, "*.tmp"));
    }

    /// <summary>Every way a store file turns up damaged: a text that is not a store, or a file that cannot be read at all.</summary>
    public static TheoryData<string, string?> DamagedStores()
    {
        // Several of these are valid JSON that breaks the store's own rules, such as one key used
        // in two sections, so parsing without an error is not enough to accept a file.
        var cases = new TheoryData<string, string?>
        {
            { "truncated", "{\"version\":1,\"ints\":{\"a\":" },
            { "garbage", "\u0001\u0002 not json at all" },
            { "wrong types", "{\"ints\":{\"a\":\"x\"}}" },
            { "float out of range", "{\"floats\":{\"f\":1e99}}" },
            { "not an object", "[1,2,3]" },
            { "duplicate key", "{\"ints\":{\"a\":1,\"a\":2}}" },
            { "one key in two sections", "{\"ints\":{\"a\":1},\"strings\":{\"a\":\"x\"}}" },
            { "duplicate section", "{\"ints\":{\"a\":1},\"ints\":{\"b\":2}}" },
            { "section not an object", "{\"ints\":[1]}" },
        };
        // A null content tells the test to let DamagedFile make the damage instead of writing
        // text.
        foreach (var kind in DamagedFile.Kinds(PreferenceStore.MaxFileBytes)) cases.Add(kind, null);
        return cases;
    }

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void DamagedFileIsSetAsideWithOneLineAndTheBackupUsed(string kind, string? content)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("a", 41);
        store.SetInt("a", 42); // backup now holds 41
        var backup = File.ReadAllBytes(store.BackupPath);
        if (content is null) DamagedFile.Make(kind, path);
        else File.WriteAllText(path, content);

        // Capture starts after the damage is done, so the one line at warning level or above comes
        // from opening the store.
        using var log = Log.Capture();
        var recovered = new PreferenceStore(path);
        Assert.True(recovered.GetInt("a") == 41, kind);
        Assert.Single(log.AtLeast(LogLevel.Warning));
        Assert.True(log.Contains("restored the backup", LogLevel.Error), kind);
        // Looks for file system entries rather than files, because the damage set aside may be a
        // folder.
        var aside = Directory.GetFileSystemEntries(dir.Path, "prefs.json.corrupt-*");
        Assert.True(aside.Length == 1, kind);
        // Damaged text must be kept word for word; for the made kinds only the presence of bytes
        // is checked, and "empty" may have a length of 0.
        if (content is not null) Assert.Equal(content, File.ReadAllText(aside[0]));
        else if (DamagedFile.KeepsBytes(kind)) Assert.True(new FileInfo(aside[0]).Length > 0 || kind == "empty", kind);
        Assert.Equal(backup, File.ReadAllBytes(store.BackupPath));

        // the game goes on storing: the next write keeps the restored values and the good backup
        recovered.SetInt("b", 7);
        var again = new PreferenceStore(path);
        Assert.Equal(41, again.GetInt("a"));
        Assert.Equal(7, again.GetInt("b"));
        // A write normally turns the previous file into the backup, but the first one after a
        // recovery must leave the backup that holds 41 byte for byte as it was.
        Assert.Equal(backup, File.ReadAllBytes(store.BackupPath));
    }

    [Fact]
    public void TwoCorruptionsWithinASecondKeepBothSetAsideCopies()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        using var log = Log.Capture();
        File.WriteAllText(path, "first {");
        _ = new PreferenceStore(path);
        File.WriteAllText(path, "second {");
        _ = new PreferenceStore(path);
        // Sorted because Directory.GetFiles promises no order. Finding both texts shows that the
        // second set-aside copy did not replace the first.
        var aside = Directory.GetFiles(dir.Path, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first {", "second {"], aside);
    }

    [Fact]
    public void TwoInstancesWritingOneStoreLoseNoWrite()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var first = new PreferenceStore(path);
        var second = new PreferenceStore(path);
        const int each = 150;
        // Both instances were opened on the same empty store, so a write that saved only its own
        // memory would wipe the other's keys. All 300 must be there afterwards.
        Parallel.Invoke(
            () => { for (int i = 0; i < each; i++) first.SetInt("first" + i, i); },
            () => { for (int i = 0; i < each; i++) second.SetInt("second" + i, i); });
        // the same key from both: the later write wins
        first.SetString("shared", "first");
        second.SetString("shared", "second");

        var reread = new PreferenceStore(path);
        for (int i = 0; i < each; i++)
        {
            Assert.Equal(i, reread.GetInt("first" + i, -1));
            Assert.Equal(i, reread.GetInt("second" + i, -1));
        }
        Assert.Equal("second", reread.GetString("shared"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        // each instance sees the other's keys after its own next write
        first.DeleteKey("first0");
        Assert.Equal(each - 1, first.GetInt("second" + (each - 1), -1));
        Assert.False(new PreferenceStore(path).HasKey("first0"));
    }

    [Fact]
    public void CorruptFileWithoutBackupStartsEmptyAndKeepsTheBadFile()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "{{{{");
        using var log = Log.Capture();
        var store = new PreferenceStore(path);
        Assert.Empty(store.Keys);
        Assert.True(log.Contains("started empty (no backup)", LogLevel.Error));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        // Starting empty must not block later writes: the damaged file has been moved aside and
        // the path can be used again.
        store.SetInt("x", 1);
        Assert.Equal(1, new PreferenceStore(path).GetInt("x"));
    }

    [Fact]
    public void BatchWritesOnceAndPrefsFacadeUsesTheEnginesStore()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.File("prefs.json"));
        using (store.Batch())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            // Nothing reaches the disk until the batch is disposed, so a store that has never been
            // written still has no file here.
            Assert.False(File.Exists(store.FilePath));
        }
        Assert.Equal(2, new PreferenceStore(store.FilePath).GetInt("b"));
        using (var engine = new Engine { Preferences = store })
        {
            // Prefs works on the current engine's store, so this call has to come before the first
            // use of Prefs. The last check reads the file to show that it was this store.
            engine.MakeCurrent();
            Prefs.SetFloat("f", 1.5f);
            Assert.Equal(1.5f, Prefs.GetFloat("f"));
        }
        Assert.Equal(1.5f, new PreferenceStore(store.FilePath).GetFloat("f"));
    }

    /// <summary>
    /// The columns are the override, XDG_DATA_HOME and the expected folder. The override is used as
    /// it stands, while the other two bases get a subfolder appended. A blank override counts as
    /// missing, and a relative XDG path is passed over for the home folder.
    /// </summary>
    public static TheoryData<string?, string?, string> DataFolderCases => new()
    {
        { "/srv/movra", "/xdg", "/srv/movra" },
        { "  ", "/xdg", "/xdg/MovraCity" },
        { null, "/xdg", "/xdg/MovraCity" },
        { null, "relative/xdg", "/home/p/.local/share/MovraCity" },
        { null, null, "/home/p/.local/share/MovraCity" },
    };

    [Theory]
    [MemberData(nameof(DataFolderCases))]
    public void DataFolderPrefersTheOverrideThenAnAbsoluteXdgFolderThenHome(string? overridden, string? xdg, string expected)
    {
        // The variable lookup and the home folder are passed in, so the machine's real environment
        // has no effect on the result.
        var environment = new Dictionary<string, string?> { [DataFolder.OverrideVariable] = overridden, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DataFolder.Resolve(name => environment.GetValueOrDefault(name), "/home/p"));
    }
}
