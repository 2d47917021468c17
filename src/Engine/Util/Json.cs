using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// JSON of plain records. Public fields and properties keep their names as written; a missing
/// member keeps its default. Failures are values: <see cref="TryFromJson{T}"/> never throws.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, _options);

    /// <summary>Parses <paramref name="text"/>; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T? FromJson<T>(string text) => JsonSerializer.Deserialize<T>(text, _options);

    /// <summary>Parses <paramref name="text"/>; false with an error message on anything malformed.</summary>
    public static bool TryFromJson<T>(string? text, out T? value, out string error)
    {
        value = default;
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty JSON text";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, _options);
            if (value is null)
            {
                error = "JSON text is null";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }
}
