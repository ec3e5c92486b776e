/*
 * Checks what PreferenceStore does when a write is refused: the call returns false, the change
 * stays in memory and the log gets a single line. The first test gets its refusal from the
 * folder's mode or, for root, from RefuseWrites. The second sets RefuseWrites on an in-memory
 * store.
 */
using Platform.Core;
using Platform.Storage;
using Xunit;

namespace Platform.Tests.Storage;

public sealed class PreferenceStoreRefusalTests
{
    [Fact]
    public void A_read_only_folder_refuses_writes_says_so_once_and_keeps_the_file()
    {
        // Unix file modes do not apply on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // root ignores the folder mode; there the store is told to refuse as the folder would
        bool root = Environment.UserName == "root";
        using var folder = new TempFolder();
        string file = folder.File("prefs.json");
        var store = new PreferenceStore(file);
        Assert.True(store.SetString("loadout", "old"));
        string before = File.ReadAllText(file);
        // Without the write bit nothing can be created or renamed in the folder, while the execute
        // bit still lets the existing file be read.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        store.RefuseWrites = root;
        try
        {
            using var log = Log.Capture();
            Assert.False(store.SetString("loadout", "new"));
            Assert.False(store.SetInt("other", 1));
            Assert.False(store.DeleteKey("loadout"));
            // Three refused changes share one log line.
            Assert.Equal(1, log.Count("Preferences could not be written"));
            Assert.Equal(before, File.ReadAllText(file));
        }
        finally
        {
            // The mode is restored before TempFolder is disposed, because deleting the folder's
            // contents needs write permission.
            store.RefuseWrites = false;
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // writable again: the next write succeeds and carries what was kept in memory
        Assert.True(store.SetInt("other", 2));
        var reread = new PreferenceStore(file);
        Assert.Equal(2, reread.GetInt("other"));
        // The delete was refused on disk but kept in memory, so the later write carried it out.
        Assert.False(reread.HasKey("loadout"));
    }

    [Fact]
    public void A_refusing_store_reports_false_and_keeps_values_in_memory()
    {
        var store = PreferenceStore.InMemory();
        store.RefuseWrites = true;
        Assert.False(store.SetFloat("f", 1.5f));
        Assert.Equal(1.5f, store.GetFloat("f"));
        // Inside a batch the write waits for the end, so SetInt reports true and the refusal shows
        // only in LastWriteSucceeded.
        using (store.Batch()) Assert.True(store.SetInt("i", 1));
        Assert.False(store.LastWriteSucceeded);
    }
}
