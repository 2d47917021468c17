using System.Numerics;
using Engine;
using Engine.UI;
using Tessel;

namespace Game.Tests.Services;

/// <summary>
/// A small panel that walks the rewarded-video path the way every screen does (ready check,
/// toast when none, armed actions, show) and opens the exit dialog on Escape while no stand-in
/// screen is up. Tests use it as the game beneath an ad; its counters show the outcome.
/// </summary>
public sealed class MSdkTestPanel : Component
{
    /// <summary>Name of the panel's object; the button's path starts with it.</summary>
    public const string ObjectName = "SdkTestPanel";

    public const string WatchPath = ObjectName + "/Watch";

    /// <summary>The toast text when no video is ready.</summary>
    public const string NoVideoText = "No video available right now";

    private Text _status = null!;

    /// <summary>Rewards granted so far.</summary>
    public int Rewards { get; private set; }

    /// <summary>Videos closed without a reward so far.</summary>
    public int Failures { get; private set; }

    /// <summary>Builds the panel on its own canvas in the active scene.</summary>
    public static MSdkTestPanel Create()
    {
        var go = GameObject.Create<RectTransform>(ObjectName);
        go.AddComponent<CanvasScaler>();
        go.AddComponent<Canvas>().SortOrder = 10;
        var panel = go.AddComponent<MSdkTestPanel>();
        var button = (RectTransform)GameObject.Create<RectTransform>("Watch", go.Transform).Transform;
        button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 0f);
        button.AnchoredPosition = new Vector2(0, 140);
        button.SizeDelta = new Vector2(320, 90);
        button.GameObject.AddComponent<Image>().Color = Color.FromBytes(75, 192, 192);
        button.GameObject.AddComponent<Button>().OnClick.AddListener(panel.WatchVideo);
        AddText("Label", button, Vector2.Zero, new Vector2(320, 90), "Watch video");
        var status = (RectTransform)GameObject.Create<RectTransform>("Status", go.Transform).Transform;
        status.AnchorMin = status.AnchorMax = new Vector2(0.5f, 0f);
        status.AnchoredPosition = new Vector2(0, 240);
        status.SizeDelta = new Vector2(640, 60);
        panel._status = AddText("Text", status, Vector2.Zero, new Vector2(640, 60), "");
        panel.ShowCounts();
        return panel;
    }

    /// <summary>The rewarded-video path of a screen (a button click, early update).</summary>
    public void WatchVideo()
    {
        if (!PavexSDKUtil.PavexHasVideo())
        {
            MToast.Show(NoVideoText);
            return;
        }
        PavexAdCallBack.SetVideoCallBack(() =>
        {
            Rewards++;
            ShowCounts();
        }, () =>
        {
            Failures++;
            ShowCounts();
        });
        PavexSDKUtil.PavexShowVideo();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        var overlay = GameObject.Find(DesktopSdkOverlay.ObjectName);
        if (overlay is null) PavexSDKUtil.PavexShowExit();
    }

    private void ShowCounts() => _status.Content = "rewards " + Rewards + ", closed early " + Failures;

    private static Text AddText(string name, Transform parent, Vector2 position, Vector2 size, string content)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 32;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
