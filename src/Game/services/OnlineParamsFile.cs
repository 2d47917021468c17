using Engine;

namespace Tessel;

/// <summary>
/// The desktop's online parameters, from a file in the package: one group per line, the group
/// key, "=", then the group's text of "{key=value}" blocks; empty lines and lines beginning
/// with "//" are skipped. A bad line is logged and skipped; a repeated group keeps its last line.
/// </summary>
public static class OnlineParamsFile
{
    /// <summary>The file's name in the package folder.</summary>
    public const string FileName = "online_params.txt";

    /// <summary>The packaged file's path.</summary>
    public static string PackagePath => Path.Combine(Platform.PackageFolder, FileName);

    /// <summary>The groups of the file at <paramref name="path"/>; empty (logged) when it cannot be read.</summary>
    public static Dictionary<string, string> Load(string path)
    {
        try
        {
            if (File.Exists(path)) return Parse(FileCap.ReadAllText(path), path);
            Log.Warning("online parameters: no file at " + path + "; every group reads empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("online parameters: cannot read " + path + ": " + e.Message + "; every group reads empty");
        }
        return new Dictionary<string, string>();
    }

    /// <summary>The groups of a file's text; <paramref name="source"/> names it in log lines.</summary>
    public static Dictionary<string, string> Parse(string? text, string source = FileName)
    {
        var groups = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return groups;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // A Windows line end would otherwise end up inside the last block's value.
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var equals = line.IndexOf('=');
            var key = equals > 0 ? line[..equals].Trim() : "";
            if (key.Length == 0 || key.Contains('{') || key.Contains('}'))
            {
                Log.Error("online parameters: " + source + " line " + (i + 1) + " is not \"group=text\"; skipped");
                continue;
            }
            if (groups.ContainsKey(key)) Log.Warning("online parameters: " + source + " line " + (i + 1) + " repeats group " + key + "; the later line holds");
            groups[key] = line[(equals + 1)..].Trim();
        }
        return groups;
    }
}
