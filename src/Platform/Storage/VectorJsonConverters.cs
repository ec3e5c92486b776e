/*
 * Reads and writes small float-based structs as JSON through one shared base class. The base owns
 * the token loop: it fills a float array by position or by component name, then hands the array to
 * Make; writing goes the other way through Parts. Each derived class supplies only the names, the
 * conversions and, where zero is wrong, the defaults. Keys, Make, Parts and Defaults must agree on
 * order and length, because index alone ties them together.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Maths;

namespace Platform.Storage;

/// <summary>Vectors, rotations and colours as objects with named components ({"x":..,"y":..}).</summary>
internal abstract class ComponentsJsonConverter<T> : JsonConverter<T> where T : struct
{
    protected abstract string[] Keys { get; }
    protected abstract T Make(float[] v);
    protected abstract float[] Parts(T value);
    /// <summary>
    /// Values for components the JSON leaves out. Zero unless overridden, so {"x":2} read as a
    /// Vector3 gives (2, 0, 0).
    /// </summary>
    protected virtual float[] Defaults => new float[Keys.Length];

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Read overwrites entries of this array, so it works on a clone; an override may then
        // return a shared array.
        var v = (float[])Defaults.Clone();
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            int i = 0;
            // Extra elements are counted but not stored, and missing ones keep their defaults. The
            // loop ends on the closing bracket, where the serializer expects a converter to leave
            // the reader.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (i < v.Length) v[i] = reader.GetSingle();
                i++;
            }
            return Make(v);
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"Expected an object for {typeof(T).Name}.");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string key = reader.GetString() ?? "";
            reader.Read();
            // The incoming name is lowercased before the lookup, so "X" matches "x" and the
            // entries of Keys must be lowercase. A repeated name overwrites the earlier value.
            int idx = Array.IndexOf(Keys, key.ToLowerInvariant());
            if (idx >= 0) v[idx] = reader.GetSingle();
            else reader.Skip();
        }
        return Make(v);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        var parts = Parts(value);
        for (int i = 0; i < parts.Length; i++) writer.WriteNumber(Keys[i], parts[i]);
        writer.WriteEndObject();
    }
}

internal sealed class Vector3JsonConverter : ComponentsJsonConverter<Vector3>
{
    protected override string[] Keys { get; } = ["x", "y", "z"];
    protected override Vector3 Make(float[] v) => new(v[0], v[1], v[2]);
    protected override float[] Parts(Vector3 value) => [value.X, value.Y, value.Z];
}

internal sealed class Vector2JsonConverter : ComponentsJsonConverter<Vector2>
{
    protected override string[] Keys { get; } = ["x", "y"];
    protected override Vector2 Make(float[] v) => new(v[0], v[1]);
    protected override float[] Parts(Vector2 value) => [value.X, value.Y];
}

internal sealed class QuaternionJsonConverter : ComponentsJsonConverter<Quaternion>
{
    protected override string[] Keys { get; } = ["x", "y", "z", "w"];
    /// <summary>
    /// With w defaulting to 1, an empty object gives the identity rotation.
    /// </summary>
    protected override float[] Defaults => [0, 0, 0, 1];
    protected override Quaternion Make(float[] v) => new(v[0], v[1], v[2], v[3]);
    protected override float[] Parts(Quaternion value) => [value.X, value.Y, value.Z, value.W];
}

internal sealed class ColorJsonConverter : ComponentsJsonConverter<Color>
{
    protected override string[] Keys { get; } = ["r", "g", "b", "a"];
    /// <summary>
    /// Alpha defaults to 1, so a colour stored with only r, g and b reads as opaque.
    /// </summary>
    protected override float[] Defaults => [0, 0, 0, 1];
    protected override Color Make(float[] v) => new(v[0], v[1], v[2], v[3]);
    protected override float[] Parts(Color value) => [value.r, value.g, value.b, value.a];
}
