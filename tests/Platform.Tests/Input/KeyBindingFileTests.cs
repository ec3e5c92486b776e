/*
 * Tests the file that stores a player's key bindings: saving, loading, applying overrides to an
 * action asset, and applying axes and the accelerometer setting to the input system. Each test
 * works in its own temporary folder, made in the constructor and removed in Dispose. Damaged
 * content must end in a usable empty object with the bad file moved aside, while single bad
 * entries are logged and skipped. Tests that check values apply the file first and then run engine
 * frames.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Tests.Storage;

namespace Platform.Tests.Input;

public sealed class KeyBindingFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives every case a separate
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "movra-keys-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, KeyBindingFile.FileName);

    public KeyBindingFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException during clean-up, such as from a file still open, is swallowed so that it
        // does not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void OverridesSurviveASaveAndDriveTheActions()
    {
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        var throttle = asset.FindAction("Vehicle/Throttle")!;
        // The id is looked up by the authored path, so the test need not repeat an id from the
        // fixture.
        string wId = throttle.bindings.First(b => b.path == "<Keyboard>/w").id!;
        var file = new KeyBindingFile();
        file.SetOverride(null, wId, null, "<Keyboard>/i");
        file.SetOverride("Camera/Look Back", null, "<Keyboard>/b", "<Keyboard>/v");
        // The same action and path as the line above, so this replaces the override to V. That is
        // why the count is 2 after three calls.
        file.SetOverride("Camera/Look Back", null, "<Keyboard>/b", "<Keyboard>/g");
        Assert.Equal(2, file.Bindings.Count);
        Assert.True(file.Save(FilePath));
        // The second save is needed for the backup check: the first one has no earlier file to
        // keep.
        Assert.True(file.Save(FilePath));
        Assert.True(File.Exists(FilePath + ".bak"));

        var loaded = KeyBindingFile.Load(FilePath);
        using var rig = new InputRig();
        Assert.Equal(2, loaded.ApplyTo(asset));
        asset.Enable();
        rig.Devices.KeyDown(KeyCode.W);
        rig.Devices.KeyDown(KeyCode.G);
        rig.Frame();
        Assert.Equal(0f, throttle.ReadValue<float>());
        Assert.True(asset.FindAction("Camera/Look Back")!.IsPressed());
        rig.Devices.KeyDown(KeyCode.I);
        rig.Frame();
        Assert.Equal(1f, throttle.ReadValue<float>());
        Assert.Equal("<Keyboard>/i", throttle.bindings.First(b => b.id == wId).effectivePath);

        asset.RemoveAllBindingOverrides();
        rig.Devices.KeyUp(KeyCode.I);
        rig.Frame();
        Assert.Equal(1f, throttle.ReadValue<float>());
    }

    [Fact]
    public void BadOverridesAreLoggedAndTheBuiltInBindingStays()
    {
        using var log = Log.Capture();
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        var file = KeyBindingFile.TryParse("""
            { "version": 1, "bindings": [
                { "action": "Vehicle/Throttle", "path": "<Keyboard>/w", "overridePath": "<Keyboard>/warp" },
                { "action": "Vehicle/Throttle", "path": "<Keyboard>/q", "overridePath": "<Keyboard>/e" },
                { "id": 5, "overridePath": "<Keyboard>/e" },
                "junk"
            ] }
            """, out _)!;
        // The entry for W parses because its shape is right; its unknown key is found only when
        // ApplyTo runs. The entry with a numeric id and the bare string are dropped while parsing.
        Assert.Single(file.Bindings, b => b.id is null && b.path == "<Keyboard>/w");
        // Zero overrides applied: 'warp' is no key, and no throttle binding has the path for Q.
        Assert.Equal(0, file.ApplyTo(asset));
        Assert.True(log.Contains("unknown key 'warp'"));
        Assert.True(log.Contains("matches no binding"));
        Assert.True(log.Contains("needs \"overridePath\""));
        Assert.True(log.Contains("not an object"));
        using var rig = new InputRig();
        asset.Enable();
        rig.Devices.KeyDown(KeyCode.W);
        rig.Frame();
        Assert.Equal(1f, asset.FindAction("Vehicle/Throttle")!.ReadValue<float>());
    }

    public static TheoryData<string> DamagedFiles()
    {
        // These cover a cut-off text, a root that is not an object, and repeated property names at
        // the root and inside an entry.
        var cases = new TheoryData<string>
        {
            "{ \"bindings\": [ { \"id\": \"x\"",
            "[1, 2]",
            "{ \"bindings\": [], \"bindings\": [] }",
            "{ \"bindings\": [ { \"id\": \"x\", \"id\": \"y\", \"overridePath\": \"<Keyboard>/k\" } ] }",
        };
        foreach (var kind in DamagedFile.Kinds(KeyBindingFile.MaxFileBytes)) cases.Add("damage:" + kind);
        return cases;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ACorruptFileIsSetAsideWithOneLine(string text)
    {
        // The prefix marks the name of a damage kind, which DamagedFile.Make creates at the path;
        // other rows are written as they stand.
        if (text.StartsWith("damage:", StringComparison.Ordinal)) DamagedFile.Make(text["damage:".Length..], FilePath);
        else File.WriteAllText(FilePath, text);
        using var log = Log.Capture();
        var file = KeyBindingFile.Load(FilePath);
        Assert.Empty(file.Bindings);
        Assert.Single(log.AtLeast(LogLevel.Warning));
        Assert.True(log.Contains("using the built-in bindings"));
        // Both checks are needed because File.Exists is false for a directory, so a directory left
        // at the path would go unnoticed.
        Assert.False(File.Exists(FilePath) || Directory.Exists(FilePath));
        Assert.Single(Directory.GetFileSystemEntries(_dir, KeyBindingFile.FileName + ".corrupt-*"));
    }

    [Fact]
    public void AMissingFileIsQuietlyEmpty()
    {
        using var log = Log.Capture();
        Assert.Empty(KeyBindingFile.Load(FilePath).Bindings);
        // Entries covers all levels, so a missing file may not leave even an informational line.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AxesAndTheAccelerometerSettingApplyToTheInputSystem()
    {
        // At sensitivity 1000 the axis can move 1000 / 60, about 16.7, in one frame, so it reaches
        // -1 at once.
        var file = KeyBindingFile.TryParse("""
            { "axes": [ { "name": "Horizontal", "negativeButton": "j", "positiveButton": "l", "sensitivity": 1000, "gravity": 1000 } ],
              "accelerometer": "0.25,0,-1" }
            """, out _)!;
        var devices = new HeadlessInputDevices();
        // With no simulated sensor present, the acceleration read below comes from the file's
        // setting.
        devices.SimulatedAccelerometer.Exists = false;
        var system = new InputSystem(devices);
        using var engine = new Engine(system);
        engine.MakeCurrent();
        file.ApplyTo(system);
        // D is held as well to show that the new buttons replace the old ones: if it still counted
        // as positive, the axis would not reach -1.
        devices.KeyDown(KeyCode.D);
        devices.KeyDown(KeyCode.J);
        engine.RunFrame(1f / 60f);
        // The full name is needed because inside this namespace plain Input means
        // Platform.Tests.Input.
        Assert.Equal(-1f, Platform.Input.Input.GetAxis("Horizontal"));
        Assert.Equal(new Vector3(0.25f, 0f, -1f), Platform.Input.Input.acceleration);

        Assert.True(file.Save(FilePath));
        var again = KeyBindingFile.Load(FilePath);
        Assert.Equal("l", Assert.Single(again.Axes).positiveButton);
        Assert.Equal("0.25,0,-1", again.Accelerometer);
    }
}
