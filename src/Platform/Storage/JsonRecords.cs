/*
 * Turns records into JSON and back with one shared set of rules, so text written by ToJson follows
 * the conventions both readers expect. FromJson builds a new object through the serializer, while
 * FromJsonOverwrite walks the text's top-level members and sets each on an existing object by
 * reflection. Both readers turn the listed parsing and conversion errors into a log line and a
 * null or false result.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Core;

namespace Platform.Storage;

/// <summary>
/// JSON for plain records: public fields and properties are included, members missing from the
/// text keep their defaults, and a text can be written over an existing object.
/// </summary>
public static class JsonRecords
{
    /// <summary>
    /// The serializer locks an options object on its first use, so converters and settings belong
    /// in CreateOptions.
    /// </summary>
    public static readonly JsonSerializerOptions Options = CreateOptions(false);
    public static readonly JsonSerializerOptions PrettyOptions = CreateOptions(true);

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            MaxDepth = 64,
        };
        // Enums are written by name, so reordering their members keeps old texts readable but
        // renaming one does not.
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new Vector3JsonConverter());
        o.Converters.Add(new QuaternionJsonConverter());
        o.Converters.Add(new Vector2JsonConverter());
        o.Converters.Add(new ColorJsonConverter());
        return o;
    }

    /// <summary>
    /// The value's runtime type decides which members are written; a null value gives the text
    /// "null".
    /// </summary>
    public static string ToJson(object? value, bool pretty = false) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), pretty ? PrettyOptions : Options);

    /// <summary>The record in the text, or null (with a log line) when the text is not valid.</summary>
    public static T? FromJson<T>(string? json) where T : class
    {
        // Blank text counts as nothing stored and gives null without a log line.
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonSerializer.Deserialize<T>(json, Options); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Could not read {typeof(T).Name} from JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the members present in the text over the target; others keep their values.</summary>
    public static bool FromJsonOverwrite(string? json, object target)
    {
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            // Parsing a document does not use Options, so commas, comments and depth are set again
            // here and should be kept in step with CreateOptions.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            var type = target.GetType();
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                // Names must match exactly, case included, and a public field is tried before a
                // property. Names that match neither are ignored.
                var field = type.GetField(prop.Name, BindingFlags.Instance | BindingFlags.Public);
                if (field is not null && !field.IsInitOnly)
                {
                    // The member's value is replaced whole: a nested object is built anew, not
                    // merged into the old one. Members are set in text order, so if the third
                    // fails to convert, the first two stay changed and the result is false.
                    field.SetValue(target, prop.Value.Deserialize(field.FieldType, Options));
                    continue;
                }
                var p = type.GetProperty(prop.Name, BindingFlags.Instance | BindingFlags.Public);
                if (p is not null && p.CanWrite) p.SetValue(target, prop.Value.Deserialize(p.PropertyType, Options));
            }
            // True means the text was a readable object, not that anything changed: "{}" gives
            // true too.
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Could not overwrite {target.GetType().Name} from JSON: {e.Message}");
            return false;
        }
    }
}
