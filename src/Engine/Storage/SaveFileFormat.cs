using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>One stored value: its type tag and its value as JSON text.</summary>
internal readonly record struct SaveEntry(string Type, string Json);

/// <summary>
/// The on-disk form of a save file: one UTF-8 JSON object
/// {"format":"kv-save","version":1,"md5":"...","values":{"key":{"type":"int","value":5},...}}.
/// The digest covers the exact bytes of the "values" object, so a truncated, edited or foreign file
/// is told apart from a good one without guessing.
/// </summary>
internal static class SaveFileFormat
{
    /// <summary>Marks the file as ours.</summary>
    public const string FormatName = "kv-save";

    /// <summary>The layout version this code writes and reads.</summary>
    public const int Version = 1;

    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    public static byte[] Encode(IReadOnlyDictionary<string, SaveEntry> values)
    {
        var body = new MemoryStream();
        using (var writer = new Utf8JsonWriter(body, _writerOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, entry) in values)
            {
                writer.WritePropertyName(key);
                writer.WriteStartObject();
                writer.WriteString("type", entry.Type);
                writer.WritePropertyName("value");
                writer.WriteRawValue(entry.Json, skipInputValidation: false);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        var bodyBytes = body.ToArray();

        var file = new MemoryStream();
        using (var writer = new Utf8JsonWriter(file, _writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", Version);
            writer.WriteString("md5", Md5.OfBytes(bodyBytes));
            writer.WritePropertyName("values");
            writer.WriteRawValue(bodyBytes, skipInputValidation: true);
            writer.WriteEndObject();
        }
        return file.ToArray();
    }

    /// <summary>Parses a whole file; false with the reason when it is not a sound save file.</summary>
    public static bool TryDecode(byte[] bytes, out Dictionary<string, SaveEntry> values, out string error)
    {
        values = new Dictionary<string, SaveEntry>(StringComparer.Ordinal);
        error = "";
        if (bytes.Length == 0)
        {
            error = "the file is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String
                || format.GetString() != FormatName)
            {
                error = "not a save file of this format";
                return false;
            }
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != Version)
            {
                error = "unsupported format version";
                return false;
            }
            if (!root.TryGetProperty("md5", out var md5) || md5.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("values", out var body) || body.ValueKind != JsonValueKind.Object)
            {
                error = "header incomplete";
                return false;
            }
            if (!string.Equals(Md5.OfBytes(JsonMarshal.GetRawUtf8Value(body)), md5.GetString(), StringComparison.OrdinalIgnoreCase))
            {
                error = "checksum mismatch";
                return false;
            }
            foreach (var property in body.EnumerateObject())
            {
                var item = property.Value;
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                    || !item.TryGetProperty("value", out var value))
                {
                    error = $"entry \"{property.Name}\" is malformed";
                    return false;
                }
                values[property.Name] = new SaveEntry(type.GetString()!, value.GetRawText());
            }
            return true;
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            // The reader checks structure, not the text inside strings: invalid UTF-8 surfaces only when a string is read.
            error = "text that is not valid UTF-8: " + e.Message;
            return false;
        }
    }
}
