/*
 * Checks how arrays, vectors, colours and scalars are written to and read from the preference
 * store under a key. Two data tables hold the write and read calls as delegates: one for values
 * that must come back equal, one for stored text that must be rejected with a single logged error.
 * The remaining tests cover defaults, refused writes and the naming of a stored block. The
 * accessors are static and work on the current engine's preferences, so each test creates its
 * engine first and disposes of it at the end.
 */
using System.Numerics;
using Game.Customization;
using Platform.Core;
using Platform.Storage;
using Xunit;
using Color = Platform.Maths.Color;
using X = Game.Customization.Movra_PlayerPrefsX;

namespace Game.Tests.Customization;

public sealed class PlayerPrefsXTests
{
    /// <summary>
    /// Gives the test its own store and makes it current, which must happen before a static
    /// accessor is called. The caller owns the engine and disposes of it.
    /// </summary>
    private static Engine NewEngine()
    {
        var engine = new Engine();
        engine.MakeCurrent();
        return engine;
    }

    /// <summary>
    /// Calls are wrapped in delegates because the table is built before the test has an engine. The
    /// rows aim at edges: nine bools need a second byte, 255 is the longest string accepted, and
    /// empty arrays still store text, so they differ from an absent key. The long 0x1_8000_0001 has
    /// the top bit of its low half set, which would spoil the high half if that half were
    /// sign-extended. A null stored text means that only the value is checked.
    /// </summary>
    public static TheoryData<string, Func<bool>, Func<object>, object, string?> RoundTrips() => new()
    {
        // name, write, read, expected, stored text when the format fixes it
        { "ints", () => X.SetIntArray("k", [1, 258]), () => X.GetIntArray("k"), new[] { 1, 258 }, "AQEAAAACAQAA" },
        { "ints negative", () => X.SetIntArray("k", [-1, int.MinValue, int.MaxValue]), () => X.GetIntArray("k"), new[] { -1, int.MinValue, int.MaxValue }, null },
        { "ints empty", () => X.SetIntArray("k", []), () => X.GetIntArray("k"), Array.Empty<int>(), "AQ==" },
        { "floats non-finite", () => X.SetFloatArray("k", [float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f]), () => X.GetFloatArray("k"),
            new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f }, null },
        { "floats empty", () => X.SetFloatArray("k", []), () => X.GetFloatArray("k"), Array.Empty<float>(), "AA==" },
        { "bools", () => X.SetBoolArray("k", [true, false, true]), () => X.GetBoolArray("k"), new[] { true, false, true }, "AgMAAAAF" },
        { "bools nine", () => X.SetBoolArray("k", [true, false, false, false, false, false, false, false, true]), () => X.GetBoolArray("k"),
            new[] { true, false, false, false, false, false, false, false, true }, null },
        { "bools empty", () => X.SetBoolArray("k", []), () => X.GetBoolArray("k"), Array.Empty<bool>(), "AgAAAAA=" },
        { "strings", () => X.SetStringArray("k", ["ab", "c"]), () => X.GetStringArray("k"), new[] { "ab", "c" }, "AwIB|abc" },
        { "strings with bar", () => X.SetStringArray("k", ["a|b", "", "|"]), () => X.GetStringArray("k"), new[] { "a|b", "", "|" }, null },
        { "strings empty", () => X.SetStringArray("k", []), () => X.GetStringArray("k"), Array.Empty<string>(), "Aw==|" },
        { "string of 255", () => X.SetStringArray("k", [new string('x', 255)]), () => X.GetStringArray("k"), new[] { new string('x', 255) }, null },
        { "vector3", () => X.SetVector3("k", new Vector3(1, 2, 3)), () => X.GetVector3("k"), new Vector3(1, 2, 3), "AAAAgD8AAABAAABAQA==" },
        { "vector2", () => X.SetVector2("k", new Vector2(-1, float.MaxValue)), () => X.GetVector2("k"), new Vector2(-1, float.MaxValue), null },
        { "quaternion", () => X.SetQuaternion("k", new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)), () => X.GetQuaternion("k"), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), null },
        { "colour", () => X.SetColor("k", new Color(1f, 0.5f, 0f, 1.5f)), () => X.GetColor("k"), new Color(1f, 0.5f, 0f, 1.5f), null },
        { "vector2 array", () => X.SetVector2Array("k", [new(1, 2), new(3, 4)]), () => X.GetVector2Array("k"), new Vector2[] { new(1, 2), new(3, 4) }, null },
        { "vector3 array empty", () => X.SetVector3Array("k", []), () => X.GetVector3Array("k"), Array.Empty<Vector3>(), "BQ==" },
        { "quaternion array", () => X.SetQuaternionArray("k", [Quaternion.Identity]), () => X.GetQuaternionArray("k"), new[] { Quaternion.Identity }, null },
        { "colour array", () => X.SetColorArray("k", [new Color(0, 0, 0, 0), new Color(1, 1, 1, 1)]), () => X.GetColorArray("k"),
            new[] { new Color(0, 0, 0, 0), new Color(1, 1, 1, 1) }, null },
        { "bool", () => X.SetBool("k", true), () => X.GetBool("k"), true, null },
        { "long low top bit", () => X.SetLong("k", 0x1_8000_0001L), () => X.GetLong("k"), 0x1_8000_0001L, null },
        { "long negative", () => X.SetLong("k", long.MinValue + 5), () => X.GetLong("k"), long.MinValue + 5, null },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Every_type_round_trips_in_the_stored_format(string name, Func<bool> write, Func<object> read, object expected, string? stored)
    {
        // Runs before write and read are invoked, so both delegates reach this engine's store.
        using var engine = NewEngine();
        Assert.True(write(), name);
        // Array contents are compared element by element, and NaN counts as equal to NaN here, so
        // the non-finite row can pass.
        Assert.Equal(expected, read());
        // Reads the raw text past the typed getter. A change to the format would fail here even if
        // writing and reading still agreed, and would make existing saves unreadable.
        if (stored is not null) Assert.Equal(stored, engine.Preferences.GetString("k"));
    }

    /// <summary>
    /// Two outcomes are told apart: a sound block of another type, and a damaged one. The first row
    /// reads the text of a stored int array as floats. AwIB|ab is the stored form of "ab" and "c"
    /// with one character cut off, so the lengths ask for three and find two. The bool blocks with
    /// counts of -1 and int.MaxValue carry no data and must be refused by their count.
    /// </summary>
    public static TheoryData<string, Func<object>, string> BadEntries() => new()
    {
        // stored text, reader, expected log
        { "AQEAAAACAQAA", () => X.GetFloatArray("k"), "k is not a Float array" },
        { "AQEAAA==", () => X.GetFloatArray("k"), "Corrupt preference file for k" },
        { "not base64!", () => X.GetIntArray("k"), "Corrupt preference file for k" },
        { "", () => X.GetIntArray("k"), "Corrupt preference file for k" },
        { "Ag==", () => X.GetBoolArray("k"), "Corrupt preference file for k" },
        { Convert.ToBase64String([2, 0xFF, 0xFF, 0xFF, 0xFF]), () => X.GetBoolArray("k"), "Corrupt preference file for k" },
        { Convert.ToBase64String([2, 0xFF, 0xFF, 0xFF, 0x7F]), () => X.GetBoolArray("k"), "Corrupt preference file for k" },
        { "AQ==AAAA", () => X.GetBoolArray("k"), "Corrupt preference file for k" },
        { "AQAAAAA=", () => X.GetBoolArray("k"), "k is not a boolean array" },
        { "AwIB|ab", () => X.GetStringArray("k"), "Corrupt preference file for k" },
        { "Aw|x", () => X.GetStringArray("k"), "Corrupt preference file for k" },
        { "abc", () => X.GetStringArray("k"), "Corrupt preference file for k" },
        { "AQIB|abc", () => X.GetStringArray("k"), "k is not a string array" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_reads_empty_with_one_error(string text, Func<object> read, string message)
    {
        using var engine = NewEngine();
        // Written as a plain string, bypassing the typed setters, which would not produce such
        // text.
        engine.Preferences.SetString("k", text);
        using var log = Log.Capture();
        // The readers return arrays of different types; ICollection is what they share and is
        // enough for the emptiness check.
        var result = (System.Collections.ICollection)read();
        Assert.Empty(result);
        Assert.Equal(1, log.Count(message));
        // Reading must not repair or delete the entry; the text stays as it was found.
        Assert.Equal(text, engine.Preferences.GetString("k"));
    }

    [Fact]
    public void Scalars_follow_their_rules_for_missing_short_and_odd_entries()
    {
        using var engine = NewEngine();
        var p = engine.Preferences;
        // A stored 2 reads as false, so a bool is not simply any non-zero number.
        p.SetInt("two", 2);
        Assert.False(X.GetBool("two"));
        Assert.True(X.GetBool("missing", true));
        Assert.Equal(-7L, X.GetLong("missing", -7L));
        // Two stored components are too few for a Vector3. The result is zero as a whole and not
        // (1, 2, 0).
        X.SetVector2("v2", new Vector2(1, 2));
        Assert.Equal(Vector3.Zero, X.GetVector3("v2"));
        // Three components are too few for the four-part types, and each has its own fallback: a
        // colour of all zeros, but the identity for a quaternion, since a zero one is no rotation.
        X.SetVector3("v3", new Vector3(1, 2, 3));
        Assert.Equal(new Color(0, 0, 0, 0), X.GetColor("v3"));
        Assert.Equal(Quaternion.Identity, X.GetQuaternion("v3"));
        Assert.Equal(new Vector3(4, 5, 6), X.GetVector3("missing", new Vector3(4, 5, 6)));
        // For an absent key the arguments are the fill value and the length, giving three nines. A
        // negative length gives an empty array and does not throw.
        Assert.Equal(new[] { 9, 9, 9 }, X.GetIntArray("missing", 9, 3));
        Assert.Equal(new[] { "a", "a" }, X.GetStringArray("missing", "a", 2));
        Assert.Empty(X.GetIntArray("missing", 9, -3));
        // an existing corrupt entry is read, not replaced by the default
        p.SetString("bad", "AQEAAA==");
        Assert.Empty(X.GetIntArray("bad", 9, 3));
        // the block's count may exceed its bits by less than a byte: the rest is false
        p.SetString("short", Convert.ToBase64String([2, 10, 0, 0, 0, 0xFF]));
        // The count is 10 but the one data byte holds 8 bits, all set: eight times true, then two
        // false. Ten bits round up to two bytes, so this block is one byte short and still
        // accepted.
        Assert.Equal(new[] { true, true, true, true, true, true, true, true, false, false }, X.GetBoolArray("short"));
    }

    [Fact]
    public void Bad_string_arrays_and_refused_writes_store_nothing_and_say_false()
    {
        using var engine = NewEngine();
        var p = engine.Preferences;
        using var log = Log.Capture();
        // One null entry refuses the whole array; the valid "ok" before it is not stored either.
        Assert.False(X.SetStringArray("s", ["ok", null!]));
        Assert.True(log.Contains("Can't save null entries in the string array when setting s"));
        // One character over the longest accepted length of 255.
        Assert.False(X.SetStringArray("s", [new string('x', 256)]));
        Assert.True(log.Contains("Strings cannot be longer than 255 characters when setting s"));
        Assert.False(p.HasKey("s"));

        // A store that refuses must show up as false from the setters and not as an exception.
        p.RefuseWrites = true;
        Assert.False(X.SetBool("b", true));
        Assert.False(X.SetLong("l", 5L));
        Assert.False(X.SetIntArray("i", [1]));
        Assert.False(X.SetStringArray("s", ["a"]));
        Assert.False(X.SetColor("c", Color.White));
        // The same call succeeds once writes are allowed, so the false above came from the store
        // and not from the value.
        p.RefuseWrites = false;
        Assert.True(X.SetBool("b", true));
    }

    [Fact]
    public void Show_array_type_names_the_block()
    {
        // Logging starts after both writes, so the messages can come only from ShowArrayType,
        // which tells the two kinds apart from what is stored under the key.
        using var engine = NewEngine();
        X.SetColorArray("c", [Color.White]);
        X.SetStringArray("s", ["a"]);
        using var log = Log.Capture();
        X.ShowArrayType("c");
        X.ShowArrayType("s");
        Assert.True(log.Contains("c is a Color array"));
        Assert.True(log.Contains("s is a String array"));
    }
}
