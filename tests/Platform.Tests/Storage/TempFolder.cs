/*
 * Puts each instance's folder under the system temp path with a fresh GUID in its name, so tests
 * that run side by side share no files.
 */
namespace Platform.Tests.Storage;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "movra-test-" + Guid.NewGuid().ToString("N")));

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that cannot be removed because it is in use must not fail the test, so an
        // IOException is dropped.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
