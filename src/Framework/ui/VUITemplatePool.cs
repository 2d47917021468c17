/*
 * Turns registered builder functions into reusable UI instances, with templates and idle stacks
 * both keyed by short path. Register must run before a path is first requested, because Take and
 * Update both reach the builder through Template, which builds on a cache miss and remembers the
 * result. Take then pops an idle instance or clones the template, and GiveBack pushes the instance
 * back for a later Take. PreLoad only queues a request; Update builds the template, fills the idle
 * stack and reports the outcome.
 */
using Engine;

namespace Ostrel;

/// <summary>
/// The UI asset pool used until bundles serve templates: each template is built once by the C#
/// builder registered under its short path, kept inactive under a hidden root, and cloned for
/// borrowers; given-back instances wait idle for the next one. Preloads report at the next
/// <see cref="Update"/>. Main thread.
/// </summary>
public sealed class VUITemplatePool : IVUIAssetPool
{
    private static readonly Dictionary<string, Func<GameObject?>> _builders = new(StringComparer.Ordinal);

    /// <summary>
    /// Keyed by path alone, so a path already built is returned whatever asset kind the caller
    /// names.
    /// </summary>
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stack<GameObject>> _idle = new(StringComparer.Ordinal);
    private readonly List<(EUIAsset Kind, string Path, int Count, Action<string, bool> OnDone)> _pending = new();
    private GameObject? _root;

    /// <summary>
    /// Builders are static and shared by pool instances, so the reset clears them alone; a pool
    /// keeps the templates it has already built.
    /// </summary>
    static VUITemplatePool() => V.AddResetHook(() => _builders.Clear());

    /// <summary>Registers the builder of the template at <paramref name="shortPath"/>; a later registration replaces it. Start-up, before the first load.</summary>
    public static void Register(string shortPath, Func<GameObject?> builder)
    {
        if (string.IsNullOrEmpty(shortPath) || builder is null)
        {
            Log.Error("VUITemplatePool: a template registration without a path or builder was refused");
            return;
        }
        _builders[shortPath] = builder;
    }

    /// <summary>Whether a builder is registered for <paramref name="shortPath"/>.</summary>
    public static bool IsRegistered(string shortPath) => _builders.ContainsKey(shortPath);

    /// <summary>Idle instances of <paramref name="shortPath"/> now; for tests and diagnostics.</summary>
    public int IdleCount(string shortPath) => _idle.TryGetValue(shortPath, out var s) ? s.Count : 0;

    /// <inheritdoc />
    public void PreLoad(EUIAsset kind, string shortPath, int count, Action<string, bool> onDone) =>
        _pending.Add((kind, shortPath, Math.Max(0, count), onDone));

    /// <inheritdoc />
    public void Update()
    {
        if (_pending.Count == 0) return;
        // Copying and clearing first lets a callback call PreLoad again: the new request joins the
        // emptied list and waits for the next update instead of disturbing this loop.
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var (kind, path, count, onDone) in due)
        {
            var ok = Template(kind, path) is not null;
            if (ok && kind != EUIAsset.Atlas)
            {
                // Count is a target for the idle stack, not an amount to add: with 1 idle and a
                // count of 3, two clones are made; with 3 idle, none. A count of 0 only builds the
                // template.
                var idle = Idle(path);
                while (idle.Count < count && Clone(path) is { } made) idle.Push(made);
            }
            // A throwing callback is logged here so the remaining requests in the batch are still
            // answered.
            try { onDone(path, ok); }
            catch (Exception e) { Log.Error("VUITemplatePool: preload callback of " + path + " failed: " + e); }
        }
    }

    /// <inheritdoc />
    public GameObject? Take(EUIAsset kind, string shortPath)
    {
        if (Template(kind, shortPath) is null) return null;
        var idle = Idle(shortPath);
        while (idle.Count > 0)
        {
            var go = idle.Pop();
            // An instance destroyed while idle tests false and is dropped, and the search goes on
            // to the next one.
            if (go) return go;
        }
        return Clone(shortPath);
    }

    /// <inheritdoc />
    public void GiveBack(EUIAsset kind, string shortPath, GameObject? instance, bool destroy)
    {
        if (instance is null || !instance) return;
        // Without a template under this path there is no stack worth keeping, so the instance is
        // destroyed.
        if (destroy || !_templates.ContainsKey(shortPath))
        {
            EngineObject.Destroy(instance);
            return;
        }
        instance.SetActive(false);
        instance.Transform.SetParent(Root().Transform, false);
        Idle(shortPath).Push(instance);
    }

    private GameObject? Template(EUIAsset kind, string path)
    {
        // A destroyed template fails the second test and is built again below.
        if (_templates.TryGetValue(path, out var t) && t) return t;
        if (kind is EUIAsset.Texture or EUIAsset.UIFont)
        {
            Log.Error("VUITemplatePool: " + kind + " assets are served by the load module, not by templates: " + path);
            return null;
        }
        if (!_builders.TryGetValue(path, out var build))
        {
            Log.Error("VUITemplatePool: no template is registered for " + path);
            return null;
        }
        GameObject? built;
        // Failures are not cached, so the next request for the path runs the builder again.
        try { built = build(); }
        catch (Exception e)
        {
            Log.Error("VUITemplatePool: the template " + path + " failed to build: " + e);
            return null;
        }
        if (built is null)
        {
            Log.Error("VUITemplatePool: the builder of " + path + " made nothing");
            return null;
        }
        built.SetActive(false);
        built.Transform.SetParent(Root().Transform, false);
        _templates[path] = built;
        return built;
    }

    private GameObject? Clone(string path)
    {
        // Never builds: callers run Template first, and null here ends the preload loop.
        if (!_templates.TryGetValue(path, out var t) || !t) return null;
        var go = GameObject.Instantiate(t, Root().Transform);
        go.Name = t.Name;
        return go;
    }

    private Stack<GameObject> Idle(string path)
    {
        if (!_idle.TryGetValue(path, out var s))
        {
            s = new Stack<GameObject>();
            _idle[path] = s;
        }
        return s;
    }

    private GameObject Root()
    {
        // Created on first need, and again if the previous root was destroyed.
        if (_root is not null && _root) return _root;
        _root = new GameObject("VUITemplatePool");
        _root.SetActive(false);
        EngineObject.DontDestroyOnLoad(_root);
        return _root;
    }
}
