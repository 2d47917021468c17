using System.Numerics;
using Engine.UI;
using Engine.UI.Testing;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>
/// A pointer at rest over a still interface reuses its last hit test; every change of what lies under
/// it must still be found on the next frame, with the enter and exit it brings.
/// </summary>
public class HitReuseTests
{
    private static readonly Vector2 At = new(400, 640);

    private sealed class Scene
    {
        public readonly UiFixture Ui = new();
        public Canvas Canvas = null!, Low = null!;
        public RectTransform Group = null!, Target = null!, Cover = null!, Behind = null!, LowCover = null!;
    }

    private sealed class Hover : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerEnter(PointerEventData d) => Events.Add("enter");
        public void OnPointerExit(PointerEventData d) => Events.Add("exit");
    }

    // A button under the pointer; a hidden cover over it, a panel behind it, a full panel on a lower canvas.
    private static Scene Build()
    {
        var s = new Scene();
        s.Low = s.Ui.Canvas("Low", sortOrder: 0);
        s.LowCover = UiFixture.Panel("low_cover", s.Low.Transform, Vector2.Zero, new(720, 1280)).RectTransform!;
        s.Canvas = s.Ui.Canvas("Top", sortOrder: 1);
        s.Group = UiFixture.Element("group", s.Canvas.Transform, Vector2.Zero, new(720, 1280));
        s.Group.GameObject.AddComponent<CanvasGroup>();
        s.Behind = UiFixture.Panel("behind", s.Group, Vector2.Zero, new(300, 300)).RectTransform!;
        s.Target = UiFixture.Button("target", s.Group, Vector2.Zero, new(200, 200)).Button.Transform as RectTransform ?? throw new InvalidOperationException();
        s.Cover = UiFixture.Panel("cover", s.Group, Vector2.Zero, new(100, 100)).RectTransform!;
        s.Cover.GameObject.SetActive(false);
        return s;
    }

    public static TheoryData<string, string?> Changes => new()
    {
        { "target moved away", "behind" },
        { "cover shown", "cover" },
        { "target not a raycast target", "behind" },
        { "group lets the pointer through", "low_cover" },
        { "target destroyed", "behind" },
        { "target disabled", "behind" },
        { "behind brought to the front", "behind" },
        { "lower canvas raised", "low_cover" },
        { "top raycaster disabled", "low_cover" },
        { "top canvas disabled", "low_cover" },
        { "window widened", "low_cover" },
        { "target shrunk", "behind" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_under_a_still_pointer_is_found_next_frame(string change, string? expected)
    {
        var s = Build();
        var hover = s.Target.GameObject.AddComponent<Hover>();
        var driver = new UiTestDriver(s.Ui.Runtime);
        s.Ui.Frames();
        driver.MoveTo(At);
        var es = EventSystem.Current;
        Assert.Equal("target", es.Hovered?.Name);
        hover.Events.Clear();
        // The button's hover tint, set on entering, is a change too: one more frame tests again.
        s.Ui.Frames();
        var reused = es.HitTestsReused;
        s.Ui.Frames(3);
        // At rest the hit is reused, so what follows shows that a reuse never hides a change.
        Assert.True(es.HitTestsReused >= reused + 3, $"a still pointer over a still interface is not tested again ({es.HitTestsReused - reused})");

        switch (change)
        {
            case "target moved away": s.Target.AnchoredPosition = new Vector2(250, 0); break;
            case "cover shown": s.Cover.GameObject.SetActive(true); break;
            case "target not a raycast target": s.Target.GameObject.GetComponent<Image>()!.RaycastTarget = false; break;
            case "group lets the pointer through": s.Group.GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = false; break;
            case "target destroyed": EngineObject.DestroyImmediate(s.Target.GameObject); break;
            case "target disabled": s.Target.GameObject.GetComponent<Image>()!.Enabled = false; break;
            case "behind brought to the front": s.Behind.SetAsLastSibling(); break;
            case "lower canvas raised": s.Low.SortOrder = 5; break;
            case "top raycaster disabled": s.Canvas.GameObject.GetComponent<GraphicRaycaster>()!.Enabled = false; break;
            case "top canvas disabled": s.Canvas.Enabled = false; break;
            case "window widened": s.Ui.Null.Width = 1440; break;
            case "target shrunk": s.Target.SizeDelta = new Vector2(20, 20); break;
        }
        s.Ui.Frames();

        Assert.Equal(expected, es.Hovered?.Name);
        Assert.Equal(es.RaycastAll(At).FirstOrDefault()?.GameObject.Name, es.Hovered?.Name);
        if (change != "target destroyed") Assert.Equal(new[] { "exit" }, hover.Events);
    }

    [Fact]
    public void A_moved_pointer_or_a_switched_off_event_system_tests_again()
    {
        var s = Build();
        var driver = new UiTestDriver(s.Ui.Runtime);
        s.Ui.Frames();
        driver.MoveTo(At);
        var es = EventSystem.Current;
        s.Ui.Frames(2);
        driver.MoveTo(At + new Vector2(80, 0));
        Assert.Equal("behind", es.Hovered?.Name);
        // A hit test at another pixel (asked by game code) does not stand in for the pointer's.
        Assert.Equal("low_cover", es.Raycast(new Vector2(10, 10))?.GameObject.Name);
        s.Ui.Frames();
        Assert.Equal("behind", es.Hovered?.Name);
        es.Enabled = false;
        s.Ui.Frames();
        Assert.Null(es.Hovered);
        es.Enabled = true;
        s.Ui.Frames();
        Assert.Equal("behind", es.Hovered?.Name);
    }
}
