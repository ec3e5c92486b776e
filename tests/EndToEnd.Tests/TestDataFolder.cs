using System.Runtime.CompilerServices;
using Platform.Storage;

namespace EndToEnd.Tests;

/// <summary>
/// The tests keep their saves in a folder of this test run: never the player's own data folder, and
/// never what an earlier run left behind. Games started as processes inherit it unless a test names
/// another.
/// </summary>
internal static class TestDataFolder
{
    [ModuleInitializer]
    internal static void Use()
    {
        string dir = Path.Combine(Path.GetTempPath(), "movra-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, dir);
    }
}
