/*
 * Lets a JSON string stand for another asset: the factory closes the converter over the
 * reference's type argument, and reading the string loads the named asset at once, while writing
 * puts back only the name.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Assets;

/// <summary>A reference from one asset to another, written by name and resolved when the referring asset loads.</summary>
[JsonConverter(typeof(AssetRefConverterFactory))]
public sealed class AssetRef<T> where T : class
{
    public AssetRef(string name, T? value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }
    public T? Value { get; }
}

internal sealed class AssetRefConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(AssetRef<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(AssetRefConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;
}

internal sealed class AssetRefConverter<T> : JsonConverter<AssetRef<T>> where T : class
{
    public override AssetRef<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        string name = reader.GetString() ?? "";
        // This load nests inside the referring asset's own, on the same thread and store. If A
        // refers to B and B back to A under the same types, the inner load of A is refused and
        // that Value is null; Name is kept, so writing still gives the same string.
        return new AssetRef<T>(name, AssetStore.ForReferences.Load<T>(name));
    }

    public override void Write(Utf8JsonWriter writer, AssetRef<T> value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}
