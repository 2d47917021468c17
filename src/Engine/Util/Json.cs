using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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
        TypeInfoResolver = Resolvers.Instance,
    };

    /// <summary>
    /// Adds compiled metadata of an assembly's record types (a source-generated context), so their first use
    /// does not build it by reflection. Types no added context knows are still read and written, by reflection.
    /// </summary>
    public static void AddTypes(IJsonTypeInfoResolver types)
    {
        Resolvers.Instance.Add(types);
        // An assembly that loads after the warm-up began has its records' metadata built on a pool thread too.
        if (_warming) Task.Run(() => Prepare(types));
    }

    private static volatile bool _warming;

    /// <summary>Whether the metadata of <paramref name="type"/> comes from an added context rather than reflection.</summary>
    public static bool HasCompiledMetadata(Type type) => Resolvers.Instance.Compiled(type, _options);

    // The added contexts first, reflection last. Contexts may be added after the options were first used: an
    // assembly adds its own before any of its types reaches here.
    private sealed class Resolvers : IJsonTypeInfoResolver
    {
        public static readonly Resolvers Instance = new();
        private readonly DefaultJsonTypeInfoResolver _reflection = new();
        private volatile IJsonTypeInfoResolver[] _compiled = [EngineJsonTypes.Default];
        private readonly Lock _gate = new();

        public void Add(IJsonTypeInfoResolver types)
        {
            lock (_gate)
                if (!_compiled.Contains(types)) _compiled = [.. _compiled, types];
        }

        public IJsonTypeInfoResolver[] Added => _compiled;

        public bool Compiled(Type type, JsonSerializerOptions options)
        {
            foreach (var r in _compiled)
                if (r.GetTypeInfo(type, options) is not null) return true;
            return false;
        }

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (var r in _compiled)
                if (r.GetTypeInfo(type, options) is { } info) return info;
            return _reflection.GetTypeInfo(type, options);
        }
    }

    /// <summary>
    /// On a pool thread: the serializer's first use (its caches, the metadata of the preference record, the
    /// reader and writer paths the stores run), which otherwise falls on the main thread's first save read or
    /// write, tens of milliseconds in a fresh process. Meant for while the window opens; answers when done.
    /// </summary>
    public static Task WarmUp() => Task.Run(static () =>
    {
        try
        {
            var sample = new Storage.PrefStore.PrefFile { Ints = new() { ["i"] = 1 }, Floats = new() { ["f"] = 0.5f }, Strings = new() { ["s"] = "v" } };
            var back = FromJson<Storage.PrefStore.PrefFile>(ToJson(sample));
            var values = new Dictionary<string, Storage.SaveEntry> { ["i"] = new("int", ToJson(back?.Ints?["i"] ?? 0)) };
            Storage.SaveFileFormat.TryDecode(Storage.SaveFileFormat.Encode(values), out _, out _);
        }
        catch (Exception e)
        {
            // Nothing depends on it: the first real use pays instead.
            Log.Warning("json: warm-up failed: " + e.Message);
        }
        _warming = true;
        foreach (var types in Resolvers.Instance.Added) Prepare(types);
    });

    // The metadata of every record type a context was generated for, built into the options' cache.
    private static void Prepare(IJsonTypeInfoResolver types)
    {
        try
        {
            var listed = types.GetType().GetCustomAttributesData()
                .Where(static a => a.AttributeType == typeof(JsonSerializableAttribute) && a.ConstructorArguments.Count == 1)
                .Select(static a => a.ConstructorArguments[0].Value).OfType<Type>();
            foreach (var type in listed) _options.GetTypeInfo(type);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("json: warm-up of " + types.GetType().Name + " failed: " + e.Message);
        }
    }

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
