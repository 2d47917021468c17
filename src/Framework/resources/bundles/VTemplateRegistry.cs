using Engine;

namespace Ostrel;

/// <summary>Builds a template object from its bundle data; null when the data do not make one.</summary>
public delegate GameObject? VTemplateBuilder(VTemplateData data);

/// <summary>Builds a scene's content into the freshly activated scene from its bundle data.</summary>
public delegate void VSceneBuilder(Scene scene, VTemplateData data);

/// <summary>
/// The code that turns template and scene bundles into engine objects. Templates are built in C#
/// and registered under their short path, or under the kind their data name in a "template" field
/// (one builder for every ball, say); an exact short path wins. Registered at start-up, before the
/// first load; read by the load module when a template's asset is asked for.
/// </summary>
public static class VTemplateRegistry
{
    private static readonly Dictionary<string, VTemplateBuilder> _byPath = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, VTemplateBuilder> _byKind = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, VSceneBuilder> _scenes = new(StringComparer.Ordinal);

    static VTemplateRegistry() => V.AddResetHook(Clear);

    /// <summary>Registers the builder of the template at <paramref name="shortPath"/>; a second registration replaces the first with a warning.</summary>
    public static void Register(string shortPath, VTemplateBuilder builder) => Put(_byPath, shortPath, builder, "template");

    /// <summary>Registers the builder of every template whose data say "template": <paramref name="kind"/>.</summary>
    public static void RegisterKind(string kind, VTemplateBuilder builder) => Put(_byKind, kind, builder, "template kind");

    /// <summary>Registers the builder of the scene bundle at <paramref name="shortPath"/>.</summary>
    public static void RegisterScene(string shortPath, VSceneBuilder builder) => Put(_scenes, shortPath, builder, "scene");

    /// <summary>The builder for a template: by short path, else by kind; null when none.</summary>
    public static VTemplateBuilder? FindBuilder(string shortPath, string? kind)
    {
        if (_byPath.TryGetValue(shortPath, out var b)) return b;
        return kind is not null && _byKind.TryGetValue(kind, out b) ? b : null;
    }

    /// <summary>The builder of a scene bundle; null when none.</summary>
    public static VSceneBuilder? FindSceneBuilder(string shortPath) => _scenes.GetValueOrDefault(shortPath);

    /// <summary>Forgets every builder.</summary>
    public static void Clear()
    {
        _byPath.Clear();
        _byKind.Clear();
        _scenes.Clear();
    }

    private static void Put<T>(Dictionary<string, T> map, string key, T builder, string what)
    {
        if (string.IsNullOrEmpty(key) || builder is null)
        {
            Log.Error("VTemplateRegistry: " + what + " registration without a key or builder refused");
            return;
        }
        if (map.ContainsKey(key)) Log.Warning("VTemplateRegistry: " + what + " " + key + " registered again; the new builder replaces the old");
        map[key] = builder;
    }
}
