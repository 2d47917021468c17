using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>
/// Facts about the machine and the application: version text, product name, system language,
/// folders. Settable so tests and command-line options can pin them.
/// </summary>
public static class Platform
{
    private static string? _dataFolder;

    /// <summary>The application's version text, from the entry assembly unless set.</summary>
    public static string Version { get; set; } =
        Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>The product name; it also names the data folder.</summary>
    public static string ProductName { get; set; } = "TesselDropSaga";

    /// <summary>The company part of the data folder path.</summary>
    public static string CompanyName { get; set; } = "Tessel";

    /// <summary>The device model text reported to services.</summary>
    public static string DeviceModel { get; set; } = Environment.OSVersion.Platform + " desktop";

    /// <summary>False on the desktop: mobile-only paths stay off.</summary>
    public static bool IsMobile => false;

    /// <summary>The system language as a two-letter ISO code ("en", "zh", ...), unless set.</summary>
    public static string SystemLanguage { get; set; } = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>The full system culture name ("zh-CN", "en-US"), for languages split by region.</summary>
    public static string SystemCultureName { get; set; } = CultureInfo.CurrentUICulture.Name;

    /// <summary>The package folder: the assets folder next to the executable unless set.</summary>
    public static string PackageFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// The user's data folder for saves, preferences and the download cache:
    /// $XDG_DATA_HOME/company/product, else ~/.local/share/company/product. Created on first use; a folder
    /// that cannot be made is logged once and still answered, so the stores report their own failures.
    /// </summary>
    public static string DataFolder
    {
        get
        {
            if (_dataFolder is null)
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                var root = string.IsNullOrEmpty(xdg)
                    ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                    : xdg;
                _dataFolder = Path.Combine(root, CompanyName, ProductName);
            }
            TryCreate(_dataFolder);
            return _dataFolder;
        }
        set => _dataFolder = value;
    }

    private static readonly HashSet<string> _reportedFolders = new(StringComparer.Ordinal);

    private static void TryCreate(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_reportedFolders.Add(folder)) return;
            Log.Error($"platform: the folder {folder} cannot be made: {e.Message}");
        }
    }

    /// <summary>The download cache folder under the data folder.</summary>
    public static string CacheFolder
    {
        get
        {
            var path = Path.Combine(DataFolder, "cache");
            TryCreate(path);
            return path;
        }
    }

    /// <summary>Screen (window) size in pixels; the window backend keeps it current.</summary>
    public static int ScreenWidth { get; set; } = 540;
    public static int ScreenHeight { get; set; } = 960;
}
