/*
 * Checks how JsonRecords turns JSON text into plain objects and back. Record and Inner start with
 * non-zero values, so a member that the reader wrongly resets shows up as a failed comparison. The
 * tests read text into a new or an existing Record and then compare single members, including a
 * nested object, a vector and a colour.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Storage;

namespace Platform.Tests.Storage;

public class JsonRecordsTests
{
    public sealed class Record
    {
        public int count = 7;
        public string label = "default";
        public float[] values = [1, 2];
        public Vector3 offset = new(1, 2, 3);
        public Color tint = Color.White;
        public Inner inner = new();
        public int Property { get; set; } = 5;
    }

    public sealed class Inner
    {
        public bool flag = true;
        public double ratio = 0.5;
    }

    [Fact]
    public void MissingMembersKeepTheirDefaults()
    {
        // The text names only count and inner.ratio, so inner.flag must stay true although the
        // member beside it is replaced.
        var r = JsonRecords.FromJson<Record>("{\"count\": 3, \"inner\": {\"ratio\": 2}}")!;
        Assert.Equal(3, r.count);
        Assert.Equal("default", r.label);
        Assert.Equal(new float[] { 1, 2 }, r.values);
        Assert.Equal(new Vector3(1, 2, 3), r.offset);
        Assert.True(r.inner.flag);
        Assert.Equal(2.0, r.inner.ratio);
        Assert.Equal(5, r.Property);
    }

    [Fact]
    public void RoundTripsFieldsVectorsAndColours()
    {
        var r = new Record { count = 9, offset = new Vector3(-1, 0.5f, 8), tint = new Color(0.1f, 0.2f, 0.3f, 0.4f), values = [3, 4, 5] };
        var back = JsonRecords.FromJson<Record>(JsonRecords.ToJson(r))!;
        Assert.Equal(9, back.count);
        Assert.Equal(r.offset, back.offset);
        Assert.True(r.tint == back.tint);
        Assert.Equal(r.values, back.values);
    }

    [Fact]
    public void OverwriteIntoAnExistingObjectKeepsUnmentionedValues()
    {
        var r = new Record { count = 100, label = "mine" };
        // The object is changed in place and the return value only reports success; count stays
        // 100 because the text does not name it.
        Assert.True(JsonRecords.FromJsonOverwrite("{\"label\": \"theirs\", \"Property\": 9}", r));
        Assert.Equal(100, r.count);
        Assert.Equal("theirs", r.label);
        Assert.Equal(9, r.Property);
    }

    /// <summary>
    /// Covers empty text, a cut-off object, a value of the wrong type and a literal null. The
    /// reader must return null for them, and an existing object must keep its count of 7.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"count\": ")]
    [InlineData("{\"count\": \"many\"}")]
    [InlineData("null")]
    public void BadTextYieldsNullNotAnException(string text)
    {
        Assert.Null(JsonRecords.FromJson<Record>(text));
        var r = new Record();
        JsonRecords.FromJsonOverwrite(text, r);
        Assert.Equal(7, r.count);
    }
}
