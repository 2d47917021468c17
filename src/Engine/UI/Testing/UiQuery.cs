namespace Engine.UI.Testing;

/// <summary>Finds UI objects by a "/"-separated path of names, for tests and scripted flows.</summary>
public static class UiQuery
{
    /// <summary>
    /// The object at <paramref name="path"/>: the first name is a root object of a loaded scene or
    /// any object carrying a canvas (failing both, the first object so named at any depth); the
    /// rest are child names below it. Inactive objects count;
    /// null when nothing matches.
    /// </summary>
    public static GameObject? Find(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        var head = parts[0];
        var rest = parts.Length > 1 ? parts[1] : "";
        foreach (var start in Starts(head))
        {
            var found = rest.Length == 0 ? start.Transform : start.Transform.Find(rest);
            if (found is not null && !found.IsDestroyed) return found.GameObject;
        }
        return null;
    }

    /// <summary>The component of type T on the object at <paramref name="path"/>, or null.</summary>
    public static T? Find<T>(string path) where T : class => Find(path)?.GetComponent<T>();

    private static IEnumerable<GameObject> Starts(string name)
    {
        foreach (var root in Runtime.Current.Scenes.AllRoots())
            if (root.Name == name && !root.IsDestroyed) yield return root;
        foreach (var canvas in EventSystem.Current.Canvases)
            if (canvas.GameObject.Name == name && !canvas.IsDestroyed) yield return canvas.GameObject;
        // Panels keep their canvases under an entry object, often disabled.
        foreach (var root in Runtime.Current.Scenes.AllRoots())
            if (root.Transform.FindDeep(name) is { } deep) yield return deep.GameObject;
    }
}
