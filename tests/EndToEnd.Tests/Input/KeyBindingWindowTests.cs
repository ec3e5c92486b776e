/*
 * Runs the windowed game on a folder whose data/keybindings.json was written beforehand, and
 * judges the bindings by how far the car moves while a key is held. Each test gets its directory
 * from Folder and writes the file before constructing WindowedGame, because a later change would
 * come after the bindings are read. Driving is checked first, then the game's output lines for
 * what it reported about the file.
 */
using EndToEnd.Tests.Shell;

namespace EndToEnd.Tests.Input;

/// <summary>
/// The player's keybindings.json, read when the game starts: a rebinding changes what the keys do
/// to the car on the road; a broken file is set aside with one line and the usual keys drive.
/// </summary>
[Collection(WindowGames.Name)]
public class KeyBindingWindowTests
{
    // a folder of its own per run (kept when the test fails), with the data folder in it
    private static string Folder(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"movra-e2e-{name}-{Guid.NewGuid():N}");
        // Creates the run folder and data inside it in one call, so the tests can write into data
        // straight away.
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        return dir;
    }

    [XvfbFact]
    public void AReboundThrottleKeyDrivesTheCarAndTheOldOneNoLongerDoes()
    {
        string dir = Folder("keybindings");
        File.WriteAllText(Path.Combine(dir, "data", "keybindings.json"), """
            { "version": 1, "bindings": [
                { "action": "Vehicle/Throttle", "path": "<Keyboard>/w", "overridePath": "<Keyboard>/g" }
            ] }
            """);
        using var game = new WindowedGame(dir);
        game.WaitUntilDriving();
        Thread.Sleep(1000);

        var start = game.Last();
        var afterW = game.Hold("w", 2500);
        Assert.True(WindowedGame.Distance(start, afterW) < 0.5, $"W still drives: the car moved {WindowedGame.Distance(start, afterW):F2} m{game.Tail()}");
        // Distance counts from afterW, so whatever the car drifted while W was held adds nothing
        // to G's 5 m.
        var afterG = game.HoldUntil("g", s => WindowedGame.Distance(afterW, s) > 5, TimeSpan.FromSeconds(20));
        Assert.True(WindowedGame.Distance(afterW, afterG) > 5, $"G moved the car only {WindowedGame.Distance(afterW, afterG):F2} m in {afterG.Time - afterW.Time:F1} s{game.Tail()}");
        Assert.Contains(game.Output, l => l.Contains("Key bindings: 1 of 1 overrides applied.", StringComparison.Ordinal));
        // The using declaration would dispose only after the delete below, so the game is ended
        // here, before its folder goes.
        game.Dispose();
        Directory.Delete(dir, true);
    }

    [XvfbFact]
    public void ABrokenKeyBindingFileIsSetAsideWithOneLineAndTheUsualKeysDrive()
    {
        string dir = Folder("keybindings-broken");
        string file = Path.Combine(dir, "data", "keybindings.json");
        // The JSON breaks off after a property name, so it cannot be parsed.
        File.WriteAllText(file, """{ "version": 1, "bindings": [ { "action": """);
        using var game = new WindowedGame(dir);
        game.WaitUntilDriving();
        Thread.Sleep(1000);

        var start = game.Last();
        var afterW = game.HoldUntil("w", s => WindowedGame.Distance(start, s) > 5, TimeSpan.FromSeconds(20));
        Assert.True(WindowedGame.Distance(start, afterW) > 5, $"W moved the car only {WindowedGame.Distance(start, afterW):F2} m in {afterW.Time - start.Time:F1} s{game.Tail()}");
        // Single fails on no match as well as on two, so no second line may mention key bindings.
        Assert.Single(game.Output, l => l.Contains("Key bindings", StringComparison.Ordinal));
        Assert.Contains(game.Output, l => l.Contains("unreadable", StringComparison.Ordinal));
        Assert.False(File.Exists(file));
        Assert.Single(Directory.GetFiles(Path.Combine(dir, "data"), "keybindings.json.corrupt-*"));
        Assert.DoesNotContain(game.Output, l => l.Contains("Exception", StringComparison.Ordinal));
        game.Dispose();
        Directory.Delete(dir, true);
    }
}
