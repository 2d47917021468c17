using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Testing;
using Ostrel;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>
/// A screen that closes by itself leaves a short grace in which a new press reaches nothing, so a tap aimed at
/// it as it goes does not land on what lies beneath; a screen the player closed leaves none.
/// </summary>
public sealed class SelfCloseGraceTests : UiModuleFixture
{
    private static readonly Vector2 Centre = new(360, 640);
    private readonly PanelA _panel = new();
    private readonly UiTestDriver _driver;
    private int _underClicks;

    public SelfCloseGraceTests()
    {
        StartUi(_panel);
        _driver = new UiTestDriver(Runtime);
        // The whole window beneath the screens is one button.
        var canvasGo = GameObject.Create<RectTransform>("UnderCanvas");
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<Canvas>().SortOrder = -100;
        var under = (RectTransform)GameObject.Create<RectTransform>("under", canvasGo.Transform).Transform;
        under.SizeDelta = new Vector2(720, 1280);
        under.GameObject.AddComponent<Image>();
        under.GameObject.AddComponent<Button>().OnClick.AddListener(() => _underClicks++);
    }

    private void OpenScreen()
    {
        Ui.OpenPanel<PanelA>(true, null, null);
        Assert.True(StepUntil(() => _panel.isOpened));
        _panel.GetView<TestView>()!.ok_button!.OnClick.AddListener(() => Ui.ClosePanel(_panel, false, null));
        Step();
    }

    public static TheoryData<string, bool> Closes => new()
    {
        { "by its own timer", true },
        { "by a tap on its button", false },
        { "by the back key", false },
        { "a few frames after a tap started it", false },
    };

    [Theory]
    [MemberData(nameof(Closes))]
    public void A_press_just_after_the_screen_went_reaches_nothing_only_when_it_went_by_itself(string how, bool held)
    {
        OpenScreen();
        switch (how)
        {
            case "by its own timer": Ui.ClosePanel(_panel, false, null); break;
            case "by a tap on its button": _driver.ClickAt(Centre); break;
            case "a few frames after a tap started it":
                _driver.ClickAt(new Vector2(30, 30));
                _driver.Wait(5);
                Ui.ClosePanel(_panel, false, null);
                break;
            default: Ui.RunAsPlayer(() => Ui.ClosePanel(_panel, false, null)); break;
        }
        Assert.True(StepUntil(() => _panel.isClosed));

        _driver.ClickAt(Centre);
        Assert.Equal(held ? 0 : 1, _underClicks);

        // Past the grace every press counts again.
        _driver.Wait((int)(VUIModule.SelfCloseGraceSeconds * 60) + 2);
        _driver.ClickAt(Centre);
        Assert.Equal(held ? 1 : 2, _underClicks);
    }

    [Fact]
    public void The_grace_covers_the_closing_animation_and_a_press_held_from_it_never_clicks_beneath()
    {
        OpenScreen();
        Ui.ClosePanel(_panel, false, null);
        Step();
        Assert.Equal(EPanelState.Closing, _panel.state);
        // A press while it fades: its raycaster is already off, the press lands on nothing.
        _driver.MoveTo(Centre);
        _driver.Press(Centre);
        Assert.True(StepUntil(() => _panel.isClosed));
        _driver.Wait((int)(VUIModule.SelfCloseGraceSeconds * 60) + 2);
        _driver.Release();
        Assert.Equal(0, _underClicks);

        // Pressed within the grace after it closed, held past it: still nothing.
        OpenScreen();
        _driver.Wait((int)(VUIModule.SelfCloseGraceSeconds * 60) + 2);
        Ui.ClosePanel(_panel, true, null);
        Step();
        _driver.Press(Centre);
        _driver.Wait((int)(VUIModule.SelfCloseGraceSeconds * 60) + 2);
        _driver.Release();
        Assert.Equal(0, _underClicks);
    }

    [Fact]
    public void A_screen_that_comes_up_after_it_ends_the_grace()
    {
        var b = new PanelB();
        TestTemplates.Register(b.prefabName);
        Ui.AddLogic(b, true);
        OpenScreen();
        Ui.ClosePanel(_panel, true, null);
        Step();
        Assert.True(EventSystem.Current.PressesHeld);
        Ui.OpenPanel<PanelB>(true, null, null);
        Assert.True(StepUntil(() => b.isOpened));
        Assert.False(EventSystem.Current.PressesHeld);
    }

    [Fact]
    public void Only_presses_where_the_screen_took_them_are_held()
    {
        OpenScreen();
        // A small screen in the middle, as a toast is.
        var root = (RectTransform)_panel.gameobject!.Transform;
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 0.5f);
        root.SizeDelta = new Vector2(300, 300);
        foreach (var canvas in EventSystem.Current.Canvases) canvas.UpdateLayout();
        var covered = root.ScreenRect;
        var outside = new Vector2(covered.X - 40, covered.Y - 40);
        Assert.True(outside.X > 0 && outside.Y > 0, "the test screen should leave the window's corner free: " + covered);
        Ui.ClosePanel(_panel, true, null);
        Step();

        // Beside the small screen that went, a press counts at once; where it was, it is held.
        _driver.ClickAt(outside);
        Assert.Equal(1, _underClicks);
        _driver.ClickAt(Centre);
        Assert.Equal(1, _underClicks);
    }
}
