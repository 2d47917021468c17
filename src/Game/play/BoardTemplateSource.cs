using Engine;

namespace Tessel.Play;

/// <summary>
/// Reads board template files by short path from a package folder (the folder holding "android/"),
/// once each. A missing or malformed file is logged once and gives null, so the entity stays without a model.
/// </summary>
public sealed class BoardTemplateSource
{
    private readonly string _packageFolder;
    private readonly Dictionary<string, BoardTemplate?> _cache = new(StringComparer.Ordinal);

    public BoardTemplateSource(string packageFolder)
    {
        _packageFolder = packageFolder;
    }

    /// <summary>The template of <paramref name="shortPath"/> ("bundle_resources/assets/vmodels/…prefab"), or null.</summary>
    public BoardTemplate? Get(string shortPath)
    {
        if (_cache.TryGetValue(shortPath, out var known)) return known;
        var template = Read(shortPath);
        _cache[shortPath] = template;
        return template;
    }

    private BoardTemplate? Read(string shortPath)
    {
        if (shortPath.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(shortPath))
        {
            Log.Error("board template path refused: " + shortPath);
            return null;
        }
        var file = Path.Combine(_packageFolder, "android", shortPath.ToLowerInvariant());
        string text;
        try
        {
            if (!File.Exists(file))
            {
                Log.Error("board template not found: " + shortPath);
                return null;
            }
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("board template " + shortPath + " cannot be read: " + e.Message);
            return null;
        }
        if (Json.TryFromJson<BoardTemplate>(text, out var template, out var error)) return template;
        Log.Error("board template " + shortPath + " is malformed: " + error);
        return null;
    }
}
