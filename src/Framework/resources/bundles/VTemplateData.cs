using System.Text.Json;
using Engine;

namespace Ostrel;

/// <summary>
/// What a template builder is given: the template's short path and name, the JSON data of its
/// bundle file, and the loaded assets of the bundles it depends on. Valid only during the build.
/// </summary>
public sealed class VTemplateData
{
    private readonly Func<string, object?> _dependencyAsset;

    internal VTemplateData(string shortPath, string name, string json, string? kind, Func<string, object?> dependencyAsset)
    {
        this.shortPath = shortPath;
        this.name = name;
        this.json = json;
        this.kind = kind;
        _dependencyAsset = dependencyAsset;
    }

    /// <summary>The template's short path.</summary>
    public string shortPath { get; }

    /// <summary>The template's name: its file name without extension.</summary>
    public string name { get; }

    /// <summary>The bundle's JSON text.</summary>
    public string json { get; }

    /// <summary>The data's "template" field (the builder kind), or null when absent.</summary>
    public string? kind { get; }

    /// <summary>The data as a T; null with a logged error when it does not parse.</summary>
    public T? Read<T>() where T : class
    {
        if (Json.TryFromJson<T>(json, out var value, out var error)) return value;
        Log.Error("template " + shortPath + ": unreadable data: " + error);
        return null;
    }

    /// <summary>
    /// The main asset of a dependency named by short path, loaded at once, as a T; null with a
    /// logged error when the manifest does not list it as a dependency or it has no such asset.
    /// </summary>
    public T? Dependency<T>(string dependencyShortPath) where T : class
    {
        if (_dependencyAsset(dependencyShortPath) is T asset) return asset;
        Log.Error("template " + shortPath + ": dependency " + dependencyShortPath + " is not loaded as " + typeof(T).Name);
        return null;
    }

    /// <summary>The "template" field of a JSON object text, or null.</summary>
    internal static string? KindOf(JsonElement root) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty("template", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
}
