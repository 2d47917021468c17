using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>
/// Builds the first scene's launcher: the persistent launcher object with its start-up screen and
/// the entry template (an object named "Entry" carrying an <see cref="MEntry"/>).
/// </summary>
public static class MLauncher
{
    /// <summary>Name of the first scene.</summary>
    public const string LaunchScene = "Launch";

    /// <summary>Name of the entry object.</summary>
    public const string EntryObjectName = "Entry";

    /// <summary>Background of the start-up screen.</summary>
    public static readonly Engine.Color StartScreenColor = Engine.Color.FromBytes(24, 28, 44);

    /// <summary>Registers and opens the first scene; answers its launcher.</summary>
    public static VLaunchManager Start(Runtime runtime)
    {
        VLaunchManager? launcher = null;
        runtime.Scenes.Register(LaunchScene, _ => launcher = Build());
        runtime.Scenes.LoadImmediate(LaunchScene);
        return launcher!;
    }

    /// <summary>The launcher with its start-up screen, the log-service client (off until launch complete), the entry template, and the receiver of the Android side's messages.</summary>
    public static VLaunchManager Build()
    {
        var go = new GameObject("Launcher");
        var startUi = BuildStartScreen(go.Transform);
        var launcher = go.AddComponent<VLaunchManager>();
        go.AddComponent<AliLogServer>();
        launcher._start_ui = startUi;
        launcher.OpenStartUI();
        launcher.entryPrefab = CreateEntry;
        // The Android side's messages (video outcomes among them) are addressed to this object.
        PavexAndroidSDK.CreateReceiverObject();
        return launcher;
    }

    /// <summary>A new entry object.</summary>
    public static GameObject CreateEntry()
    {
        var go = new GameObject(EntryObjectName);
        VUIModule.CreateTemplateCanvas(go);
        go.AddComponent<MEntry>();
        return go;
    }

    // The start-up screen: the game's title on a plain field, drawn by its own canvas above everything.
    private static GameObject BuildStartScreen(Transform parent)
    {
        var root = GameObject.Create<RectTransform>("StartUI", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = short.MaxValue;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(CanvasScaler.DesignWidth, CanvasScaler.DesignHeight);
        var field = MUIBuild.Fill("Background", root.Transform);
        MUIBuild.Image(field, StartScreenColor, false);
        var title = MUIBuild.Element("Title", root.Transform, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900, 140));
        var text = MUIBuild.Label(title, 72, Engine.Color.White, TextAnchor.MiddleCenter);
        text.Content = "Tessel Drop Saga";
        return root;
    }
}
