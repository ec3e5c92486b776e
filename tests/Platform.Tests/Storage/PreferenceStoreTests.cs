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
        store.SetString("k", "now a string");

        var again = new PreferenceStore(path);
        Assert.Equal(3, again.GetInt("SelectedMovraVehicle"));
        Assert.Equal(0.75f, again.GetFloat("volume"));
        Assert.Equal("{\"paint\":[1,0,0]}", again.GetString("loadout"));
        Assert.Equal("now a string", again.GetString("k"));
        Assert.Equal(0, again.GetInt("k"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        Assert.Equal("d", again.GetString("missing", "d"));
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
        Assert.Equal(1, new PreferenceStore(store.BackupPath).GetInt("a"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("truncated", "{\"version\":1,\"ints\":{\"a\":")]
    [InlineData("empty", "")]
    [InlineData("garbage", "\u0001\u0002 not json at all")]
    [InlineData("wrong types", "{\"ints\":{\"a\":\"x\"}}")]
    [InlineData("not an object", "[1,2,3]")]
    public void CorruptFileIsSetAsideLoggedAndTheBackupUsed(string kind, string content)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("a", 41);
        store.SetInt("a", 42); // backup now holds 41
        File.WriteAllText(path, content);

        using var log = Log.Capture();
        var recovered = new PreferenceStore(path);
        Assert.Equal(41, recovered.GetInt("a"));
        Assert.Single(log.AtLeast(LogLevel.Error));
        var aside = Directory.GetFiles(dir.Path, "prefs.json.corrupt-*");
        Assert.True(aside.Length == 1, kind);
        Assert.Equal(content, File.ReadAllText(aside[0]));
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
        Assert.True(log.Contains("started empty", LogLevel.Error));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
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
            Assert.False(File.Exists(store.FilePath));
        }
        Assert.Equal(2, new PreferenceStore(store.FilePath).GetInt("b"));
        using (var engine = new Engine { Preferences = store })
        {
            engine.MakeCurrent();
            Prefs.SetFloat("f", 1.5f);
            Assert.Equal(1.5f, Prefs.GetFloat("f"));
        }
        Assert.Equal(1.5f, new PreferenceStore(store.FilePath).GetFloat("f"));
    }

    [Fact]
    public void DataFolderHonoursTheOverrideVariable()
    {
        var previous = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, "/tmp/somewhere-else");
            Assert.Equal("/tmp/somewhere-else", DataFolder.Path);
        }
        finally { Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, previous); }
    }
}
