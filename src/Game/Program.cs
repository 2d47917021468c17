using Engine;

namespace Tessel;

/// <summary>The executable: opens the window (or runs headless) and starts the game from its launcher.</summary>
public static class Program
{
    /// <summary>Options: --headless, --frames N, --screenshot PATH, --size WxH, --data DIR.</summary>
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args);
        GameHost.Run(Start(options), options);
        return 0;
    }

    /// <summary>Makes the engine for <paramref name="options"/> and starts the game from its launcher; the caller runs the frames.</summary>
    public static Runtime Start(HostOptions options)
    {
        var runtime = GameHost.CreateRuntime(options, "Tessel Drop Saga");
        Log.Info($"save folder: {Platform.DataFolder}");
        Ostrel.VServiceSettings.Load(Path.Combine(Platform.DataFolder, Ostrel.VServiceSettings.FileName));
        MSdkSettings.SupportMail = Ostrel.VServiceSettings.supportMail;
        // A player in the window asked for the page or the mail draft: the desktop's own opener shows it. Headless runs only log.
        if (!options.Headless) Engine.Web.UrlOpener.SetHandler(new Engine.Web.DesktopUrlHandler { UseSystemOpener = true });
        MGameWiring.Install();
        // The desktop stands in for the Android side: rewarded videos are a short overlay, online parameters a packaged file.
        JavaBridge.Current = DesktopJavaBridge.FromPackage(runtime);
        MLauncher.Start(runtime);
        return runtime;
    }
}
