/*
 * Tests how Movra_Damage stores its damage as JSON in a PreferenceStore and reads it back. The
 * tests follow a record from one car to the next, check the layout of the text, and feed in
 * damaged or unfitting records that must leave the car unchanged. Two cars share a record by
 * opening the same prefs.json, so those tests choose the folder themselves and delete it once the
 * second car exists. Explicit Save and Load calls are used except where auto save itself is
 * tested.
 */
using System.Numerics;
using Game.Effects;
using Platform.Core;
using Platform.Storage;
using Xunit;

namespace Game.Tests.Effects;

public class DamageStorageTests
{
    private static readonly Vector3 Front = new(0f, 0.5f, DamageCar.HalfLength);
    /// <summary>
    /// The saveName given in Car followed by "_DamageData"; changing one without the other makes
    /// the lookups miss.
    /// </summary>
    private const string Key = "TestCar_DamageData";

    private static DamageCar Car(PreferenceStore? store = null, string? folder = null, bool autoSave = false) =>
        new(d => { d.Damage.saveName = "TestCar"; d.Damage.autoSave = autoSave; }, store, folder);

    [Fact]
    public void Saved_damage_comes_back_in_a_new_car_with_its_broken_lights()
    {
        Vector3[] dented;
        // The folder is chosen here so that disposing the first car does not delete the file the
        // second one needs.
        string folder = Path.Combine(Path.GetTempPath(), "movra-damage-" + Guid.NewGuid().ToString("N"));
        using (var first = Car(folder: folder))
        {
            first.Hit(Front, 5f);
            first.Frames(1);
            dented = first.Shown;
            first.Damage.Save();
            Assert.True(first.Store.HasKey(Key));
        }
        using var second = Car(new PreferenceStore(Path.Combine(folder, "prefs.json")), folder);
        // The second store was opened before this, so Load has to work from what the store already
        // holds.
        DamageCar.TryDelete(folder);
        using var log = Log.Capture();
        second.Damage.Load();
        Assert.Equal(dented, second.Shown);
        // The front light is 0.6 m from the hit and the rear one more than 4 m, so exactly one
        // flag should come back as broken.
        Assert.True(second.FrontLight.broken);
        Assert.False(second.RearLight.broken);
        Assert.Contains(log.Entries, e => e.Message == "Damage data loaded on vehicle named: Car");
        // and it repairs from there
        second.Damage.repairNow = true;
        // One frame is enough in fast mode. This also shows that loading did not replace the
        // undamaged vertices with the dented ones.
        second.Frames(1);
        Assert.Equal(second.Original, second.Shown);
    }

    [Fact]
    public void The_stored_text_has_the_members_of_the_format_in_order()
    {
        using var c = Car();
        c.Damage.Save();
        string json = c.Store.GetString(Key);
        // IndexOf gives -1 for a missing name, which breaks the rising chain below, so one check
        // covers both presence and order.
        int a = json.IndexOf("\"originalMeshData\""), b = json.IndexOf("\"damagedMeshData\""), w = json.IndexOf("\"originalWheelData\""),
            x = json.IndexOf("\"damagedWheelData\""), l = json.IndexOf("\"lightData\"");
        Assert.True(a >= 0 && a < b && b < w && w < x && x < l, json[..Math.Min(200, json.Length)]);
        Assert.Contains("\"meshVerts\":[{\"x\":", json);
        Assert.Contains("\"wheelRotation\":{\"x\":", json);
        Assert.Contains("\"lightData\":[false,false]", json);
    }

    /// <summary>
    /// The second value is a piece of the expected log line. The names in capitals are not records:
    /// the test swaps them for a real record with one thing spoiled.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "", "Damage data couldn't found on the vehicle named: Car!" },
        { "{ not json", "not readable" },
        { "{\"originalMeshData\":[],\"damagedMeshData\":[]}", "does not fit" },
        { "WRONG_COUNT", "does not fit" },
        { "OTHER_MESH", "is another mesh" },
        { "NAN", "Damage data of the vehicle named: Car" },
    };

    [Theory, MemberData(nameof(BadRecords))]
    public void A_bad_record_is_ignored_with_one_line_and_left_stored(string record, string message)
    {
        using var c = Car();
        // WRONG_COUNT drops the last damaged vertex, OTHER_MESH moves one original vertex by 0.1
        // m, and NAN puts the text "NaN" in place of the first damaged x, which is done on the
        // JSON text itself.
        string text = record switch
        {
            "WRONG_COUNT" => Saved(c, d => d.damagedMeshData![0].meshVerts = d.damagedMeshData[0].meshVerts[..^1]),
            "OTHER_MESH" => Saved(c, d => d.originalMeshData![0].meshVerts[3] += new Vector3(0.1f, 0f, 0f)),
            "NAN" => System.Text.RegularExpressions.Regex.Replace(Saved(c, _ => { }),
                "(\"damagedMeshData\":\\[\\{\"meshVerts\":\\[\\{\"x\":)[^,]+", "$1\"NaN\""),
            _ => record,
        };
        // A text of length zero is not stored, so Load then finds no record under the key.
        if (text.Length > 0) c.Store.SetString(Key, text);
        using var log = Log.Capture();
        c.Damage.Load();
        var errors = log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        Assert.Single(errors);
        Assert.Contains(message, errors[0].Message);
        // Nothing of the record may reach the car, not even the parts that were readable.
        Assert.Equal(c.Original, c.Shown);
        Assert.False(c.Damage.deformingNow);
        Assert.Equal(text.Length > 0, c.Store.HasKey(Key));
        if (text.Length > 0) Assert.Equal(text, c.Store.GetString(Key));
    }

    // a record saved by this car, edited before it is stored back
    private static string Saved(DamageCar c, Action<DamageData> edit)
    {
        // The hit makes the damaged vertices differ from the original ones, so a record applied by
        // mistake would be visible.
        c.Hit(Front, 3f);
        var data = new DamageData();
        data.Initialize(c.Damage);
        // Going through JSON gives a copy with arrays of its own; editing data directly could
        // change the car's arrays.
        var copy = JsonRecords.FromJson<DamageData>(JsonRecords.ToJson(data))!;
        edit(copy);
        c.Damage.Reload();
        // Takes the dent back so the car is undamaged when Load runs. The clone keeps later dents
        // out of the original vertices.
        c.Damage.damagedMeshData[0].meshVerts = (Vector3[])c.Original.Clone();
        return JsonRecords.ToJson(copy);
    }

    [Fact]
    public void More_stored_light_flags_than_lights_are_ignored_and_an_empty_list_leaves_lights_alone()
    {
        using var c = Car();
        c.Damage.Save();
        // Flags are matched to lights by position: the first is the front light, the second the
        // rear, and the last two have no light.
        string json = c.Store.GetString(Key).Replace("\"lightData\":[false,false]", "\"lightData\":[true,false,true,true]");
        c.Store.SetString(Key, json);
        c.Damage.Load();
        Assert.True(c.FrontLight.broken);
        Assert.False(c.RearLight.broken);

        // Both lights are set opposite to the earlier record, so flags applied again would show.
        c.FrontLight.broken = false;
        c.Store.SetString(Key, json.Replace("[true,false,true,true]", "[]"));
        c.RearLight.broken = true;
        c.Damage.Load();
        Assert.False(c.FrontLight.broken);
        Assert.True(c.RearLight.broken);
    }

    [Fact]
    public void With_auto_save_a_settled_dent_is_stored_and_a_new_car_starts_with_it()
    {
        string folder = Path.Combine(Path.GetTempPath(), "movra-damage-" + Guid.NewGuid().ToString("N"));
        Vector3[] dented;
        using (var first = Car(folder: folder, autoSave: true))
        {
            Assert.False(first.Store.HasKey(Key));
            first.Hit(Front, 4f);
            // The dent has to settle before it is stored; in fast mode the first frame does that,
            // and two frames leave room for the save.
            first.Frames(2);
            Assert.True(first.Store.HasKey(Key));
            dented = first.Shown;
        }
        using var second = Car(new PreferenceStore(Path.Combine(folder, "prefs.json")), folder, autoSave: true);
        DamageCar.TryDelete(folder);
        // There is no Load call here: the constructor must have brought the dent back by itself.
        Assert.Equal(dented, second.Shown);
    }

    [Fact]
    public void Delete_removes_the_stored_damage()
    {
        using var c = Car();
        c.Damage.Save();
        c.Damage.Delete();
        Assert.False(c.Store.HasKey(Key));
    }
}
