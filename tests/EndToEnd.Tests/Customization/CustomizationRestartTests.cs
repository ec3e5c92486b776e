/*
 * Plays four headless runs of the game on one data folder and compares the JSON telemetry they
 * write. The first run applies changes and saves them, the second only idles and must show them,
 * the third deletes the loadout and the fourth idles again to show that it is gone. The data
 * folder alone carries state from one process to the next, so the runs must keep this order.
 * DamageRestartTests.Game starts each process and returns its exit code and output.
 */
using System.Text.Json;
using EndToEnd.Tests.Effects;
using Xunit;

namespace EndToEnd.Tests.Customization;

/// <summary>The game process is started twice on one data folder: what the first run fitted is on the car in the second.</summary>
public sealed class CustomizationRestartTests
{
    /// <summary>
    /// These steps are spliced into the first run's script. The last one saves at 1.4 s, which has
    /// to stay below the script's "until" of 2 or the run would end before the save.
    /// </summary>
    private const string Changes = """
        { "at": 0.1, "handbrake": 1, "call": "Paint:#2A6BD8" },
        { "at": 0.2, "call": "Wheel:5" },
        { "at": 0.3, "call": "Spoiler:0" },
        { "at": 0.4, "call": "Siren:1" },
        { "at": 0.5, "call": "Decal:0:1" },
        { "at": 0.6, "call": "Decal:3:3" },
        { "at": 0.7, "call": "Neon:2" },
        { "at": 0.8, "call": "Upgrade:engine:4" },
        { "at": 0.9, "call": "Upgrade:handling:3" },
        { "at": 1.0, "call": "Upgrade:brake:5" },
        { "at": 1.1, "call": "Suspension:springFront:47000" },
        { "at": 1.2, "call": "Suspension:targetRear:0.3" },
        { "at": 1.3, "call": "Suspension:camberFront:-2" },
        { "at": 1.4, "call": "SaveLoadout" }
        """;

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so the result can be kept without the
    /// document.
    /// </summary>
    private static JsonElement Fitted(string line) => JsonDocument.Parse(line).RootElement.GetProperty("fitted").Clone();

    [Fact]
    public void Every_kind_of_change_comes_back_after_the_game_restarts_and_a_delete_is_forgotten()
    {
        string dir = Path.Combine(Path.GetTempPath(), "movra-custom-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string data = Path.Combine(dir, "data");
            string change = Path.Combine(dir, "change.json"), idle = Path.Combine(dir, "idle.json"), delete = Path.Combine(dir, "delete.json");
            // With two dollar signs only doubled braces interpolate, so the single braces stay
            // plain JSON.
            File.WriteAllText(change, $$"""{ "scene": "TestTrack", "car": "PoliceSaloon", "spawn": "start", "until": 2, "steps": [ {{Changes}} ] }""");
            File.WriteAllText(idle, """{ "scene": "TestTrack", "car": "PoliceSaloon", "spawn": "start", "until": 0.5, "steps": [ { "at": 0, "handbrake": 1 } ] }""");
            File.WriteAllText(delete, """{ "scene": "TestTrack", "car": "PoliceSaloon", "spawn": "start", "until": 0.5, "steps": [ { "at": 0.1, "handbrake": 1, "call": "DeleteLoadout" } ] }""");
            string first = Path.Combine(dir, "first.jsonl"), second = Path.Combine(dir, "second.jsonl"), third = Path.Combine(dir, "third.jsonl"), fourth = Path.Combine(dir, "fourth.jsonl");

            var (code, output) = DamageRestartTests.Game(data, "--headless", "--input-script", change, "--telemetry", first);
            Assert.True(code == 0, output);
            var lines = File.ReadAllLines(first);
            var before = JsonDocument.Parse(lines[0]).RootElement;
            // A null loadout shows that the folder held nothing at the start. The same line is the
            // baseline for the state after the delete.
            Assert.Equal(JsonValueKind.Null, before.GetProperty("loadout").ValueKind);
            // The last line is taken because the changes are spread over the run and an earlier
            // line would lack some of them.
            var left = Fitted(lines[^1]);

            (code, output) = DamageRestartTests.Game(data, "--headless", "--input-script", idle, "--telemetry", second);
            Assert.True(code == 0, output);
            // The idle script makes no customization call, so whatever its first line shows as
            // fitted was brought back from the data folder.
            var firstLine = JsonDocument.Parse(File.ReadAllLines(second)[0]).RootElement;
            var stored = firstLine.GetProperty("loadout");
            Assert.Equal(5, stored.GetProperty("wheel").GetInt32());
            Assert.Equal(2, stored.GetProperty("neonIndex").GetInt32());
            // The loop below takes its names from the first run and compares values as text. A
            // name missing from the second run throws, while one that is new there is not looked
            // at.
            var back = firstLine.GetProperty("fitted");
            // paint by colour, wheels by model and radius, parts by what is shown, the rest by value
            foreach (var p in left.EnumerateObject())
                Assert.True(p.Value.ToString() == back.GetProperty(p.Name).ToString(), $"{p.Name}: left {p.Value}, came back {back.GetProperty(p.Name)}");
            Assert.Equal("Wheel_Offroad_19", back.GetProperty("wheelModel").GetString());
            Assert.Equal(0, back.GetProperty("spoiler").GetInt32());
            Assert.Equal(0, back.GetProperty("siren").GetInt32());
            // Decal:0:1 put 1 in slot 0 and Decal:3:3 put 3 in slot 3, and the untouched slots 1
            // and 2 read -1.
            Assert.Equal("[1,-1,-1,3]", back.GetProperty("decals").ToString());

            (code, output) = DamageRestartTests.Game(data, "--headless", "--input-script", delete, "--telemetry", third);
            Assert.True(code == 0, output);
            (code, output) = DamageRestartTests.Game(data, "--headless", "--input-script", idle, "--telemetry", fourth);
            Assert.True(code == 0, output);
            var afterDelete = JsonDocument.Parse(File.ReadAllLines(fourth)[0]).RootElement;
            Assert.Equal(JsonValueKind.Null, afterDelete.GetProperty("loadout").ValueKind);
            Assert.Equal("authored", afterDelete.GetProperty("fitted").GetProperty("wheelModel").GetString());
            // The whole fitted object is compared as raw JSON, so property order and number format
            // count as well as the values.
            Assert.Equal(before.GetProperty("fitted").ToString(), afterDelete.GetProperty("fitted").ToString());
        }
        finally
        {
            // An I/O error while cleaning up is swallowed so that it cannot hide the test's own
            // result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
