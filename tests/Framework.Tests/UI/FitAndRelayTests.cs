/*
 * Checks the UI helpers that adapt to the screen, plus the components that relay pointer events.
 * The fit tests replace the static device and orientation sources of VUIFitTool, build a canvas
 * with one element through FittedElement, and step a frame so the tool can act. Sizing and angle
 * rules are tested as plain functions first and then through their components. The relay test
 * attaches callbacks to one pad and lets a UiTestDriver click and drag it, comparing the recorded
 * order.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Testing;
using Framework.Tests.Core;
using Ostrel;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>Safe-area fitting, canvas matching, background sizing, the guide angle and the pointer relays.</summary>
public sealed class FitAndRelayTests : KernelFixture
{
    /// <summary>
    /// The canvas and the position come before the fit tool, which looks for a Canvas among its
    /// parents and shifts the element from where it finds it. The side is set after AddComponent,
    /// so it counts from the next frame.
    /// </summary>
    private RectTransform FittedElement(Side side, Vector2 position, float match = 0f)
    {
        var canvasGo = GameObject.Create<RectTransform>("FitCanvas");
        canvasGo.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        canvasGo.AddComponent<Canvas>();
        var rt = (RectTransform)GameObject.Create<RectTransform>("bar", canvasGo.Transform).Transform;
        rt.AnchoredPosition = position;
        rt.GameObject.AddComponent<VUIFitTool>().fitSide = side;
        return rt;
    }

    /// <summary>
    /// The device source is left alone here, so the tool sees an unknown device, for which no
    /// margin applies on any side.
    /// </summary>
    [Theory]
    [InlineData(Side.Top)]
    [InlineData(Side.Bottom)]
    [InlineData(Side.Left)]
    public void On_an_unknown_device_nothing_moves(Side side)
    {
        var rt = FittedElement(side, new Vector2(10, 500));
        Step();
        Assert.Equal(DeviceType.UnKnow, VUIFitTool.currentDevice);
        Assert.Equal(new Vector2(10, 500), rt.AnchoredPosition);
    }

    /// <summary>
    /// Offsets are in window pixels, before division by the canvas scale. The margins belong to the
    /// device's edges and turn with it: upside down, the top element gets the 68 that the bottom
    /// has in portrait. Sides without a margin in that orientation stay at zero.
    /// </summary>
    public static TheoryData<EScreenOrientation, Side, Vector2> NotchedCases => new()
    {
        { EScreenOrientation.Portrait, Side.Top, new Vector2(0, -88) },
        { EScreenOrientation.Portrait, Side.Bottom, new Vector2(0, 68) },
        { EScreenOrientation.Portrait, Side.Left, Vector2.Zero },
        { EScreenOrientation.LandscapeLeft, Side.Left, new Vector2(88, 0) },
        { EScreenOrientation.LandscapeLeft, Side.Top, Vector2.Zero },
        { EScreenOrientation.PortraitUpsideDown, Side.Top, new Vector2(0, -68) },
        { EScreenOrientation.LandscapeRight, Side.Right, new Vector2(-88, 0) },
    };

    [Theory]
    [MemberData(nameof(NotchedCases))]
    public void On_the_notched_device_an_element_moves_off_its_edge_by_the_margin_over_the_scale(EScreenOrientation orientation, Side side, Vector2 pixels)
    {
        VUIFitTool.deviceModelSource = () => "iPhone10,3";
        VUIFitTool.orientationSource = () => orientation;
        var rt = FittedElement(side, new Vector2(0, 100));
        Step();
        var tool = rt.GameObject.GetComponent<VUIFitTool>()!;
        // A 540-wide window on the 720 design, fitting width: 0.75 window pixels per canvas unit.
        Assert.Equal(0.75f, tool.realScale, 3);
        // Portrait and Top, for example: -88 / 0.75 = -117.33, so y goes from 100 to -17.33.
        // Starting at 100 shows that the margin is added to the position and does not replace it.
        var expected = new Vector2(0, 100) + pixels / 0.75f;
        Assert.Equal(expected.X, rt.AnchoredPosition.X, 3);
        Assert.Equal(expected.Y, rt.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Every_fit_tool_refits_when_the_orientation_changes_and_restores_on_removal()
    {
        VUIFitTool.deviceModelSource = () => "iPhone10,6";
        var orientation = EScreenOrientation.Portrait;
        // The lambda captures the local variable, so assigning it later changes what the tools
        // read on the next frame.
        VUIFitTool.orientationSource = () => orientation;
        var top = FittedElement(Side.Top, Vector2.Zero);
        var left = FittedElement(Side.Left, Vector2.Zero);
        Step();
        Assert.Equal(-88 / 0.75f, top.AnchoredPosition.Y, 3);
        orientation = EScreenOrientation.LandscapeLeft;
        Step();
        // The portrait offset has to be taken back before the landscape one is applied; otherwise
        // the top bar would stay displaced, although its side has no margin now.
        Assert.Equal(0f, top.AnchoredPosition.Y, 3);
        Assert.Equal(88 / 0.75f, left.AnchoredPosition.X, 3);
        Assert.Equal(EScreenOrientation.LandscapeLeft, VUIFitTool.currentOrientation);

        // Only the component is destroyed, so the element survives and its original position can
        // be checked after the next frame.
        EngineObject.Destroy(left.GameObject.GetComponent<VUIFitTool>()!);
        Step();
        Assert.Equal(Vector2.Zero, left.AnchoredPosition);
    }

    [Fact]
    public void A_fit_tool_without_a_canvas_reports_it_and_leaves_its_element()
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>("loose").Transform;
        rt.AnchoredPosition = new Vector2(3, 4);
        rt.GameObject.AddComponent<VUIFitTool>();
        Step();
        // With no Canvas above it the tool has no scale to convert margins with, so it logs an
        // error and leaves the position as it was.
        Assert.Contains("在父节点中找不到 Canvas组件,无法执行适配逻辑……", Lines(LogLevel.Error));
        Assert.Equal(new Vector2(3, 4), rt.AnchoredPosition);
    }

    /// <summary>
    /// The choice depends on the aspect ratio: 1536 / 2048 = 0.75 matches height (1), while 1080 /
    /// 1920 and 720 / 1280 are both 0.5625 and match width (0).
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(720, 1280, 0f)]
    public void The_canvas_setting_fits_height_on_squat_screens(int w, int h, float match) =>
        Assert.Equal(match, BaseCanvasSetting.MatchFor(w, h));

    [Fact]
    public void The_background_is_sized_one_unit_per_hundred_pixels()
    {
        Assert.Equal(new Vector2(10.8f, 19.2f), BgAdaptScreen.SizeFor(1080, 1920));
        var sr = new GameObject("bg").AddComponent<SpriteRenderer>();
        sr.GameObject.AddComponent<BgAdaptScreen>();
        // No frame is stepped, so the component must set the size as soon as it is added. The
        // SpriteRenderer has to be there before it.
        Assert.Equal(BgAdaptScreen.SizeFor(Platform.ScreenWidth, Platform.ScreenHeight), sr.Size);
    }

    /// <summary>
    /// (10, 10) passes through as 45, and (-10, 0) would be 180 and is cut to 170. Directions below
    /// the horizontal end at the nearer limit, as (10, -1) does at 10. The zero vector is the
    /// exception: it gives 0, outside the limits.
    /// </summary>
    [Theory]
    [InlineData(0, -10, 10)]
    [InlineData(-10, 0, 170)]
    [InlineData(10, 10, 45)]
    [InlineData(-10, 10, 135)]
    [InlineData(-10, -1, 170)]
    [InlineData(10, -1, 10)]
    [InlineData(0, 0, 0)]
    public void The_guide_angle_is_the_literal_arctangent_limited_to_ten_and_one_seventy(float x, float y, float angle) =>
        Assert.Equal(angle, GuideHelp2Anim.Deal2CheckAngle(new Vector2(x, y)), 3);

    [Fact]
    public void The_guide_line_turns_toward_the_finger_after_the_updates()
    {
        var canvasGo = GameObject.Create<RectTransform>("GuideCanvas");
        var finger = (RectTransform)GameObject.Create<RectTransform>("finger", canvasGo.Transform).Transform;
        var line = (RectTransform)GameObject.Create<RectTransform>("line", canvasGo.Transform).Transform;
        var guide = canvasGo.AddComponent<GuideHelp2Anim>();
        guide.guidefiger = finger;
        guide.guideline = line;
        finger.AnchoredPosition = new Vector2(10, 34);
        Step();
        // The line's rotation is the guide angle less 90, so an angle of 90 leaves it unturned.
        // The arctangent of 34 / 10 would be about 73.6; the expected 45 shows that the angle is
        // not taken from the finger's raw position.
        Assert.Equal(45f - 90f, line.LocalAngle, 3);
    }

    [Fact]
    public void The_relays_pass_pointer_and_drag_events_to_their_callbacks()
    {
        var canvasGo = GameObject.Create<RectTransform>("RelayCanvas");
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<Canvas>();
        var pad = (RectTransform)GameObject.Create<RectTransform>("pad", canvasGo.Transform).Transform;
        // The pad needs a size and an Image to be something the pointer can hit.
        pad.SizeDelta = new Vector2(300, 300);
        pad.GameObject.AddComponent<Image>();
        var seen = new List<string>();
        var relay = VEventTriggerListener.Get(pad.GameObject);
        // Get reuses the relay already on the object. A second one would split the callbacks
        // between two components.
        Assert.Same(relay, VEventTriggerListener.Get(pad.GameObject));
        relay.onDown = go => seen.Add("down:" + go.Name);
        relay.onUp = _ => seen.Add("up");
        relay.onClick = _ => seen.Add("click");
        relay.onEnter = _ => seen.Add("enter");
        relay.onSelect = _ => seen.Add("select");
        var selectedFrames = 0;
        relay.onUpdateSelect = _ => selectedFrames++;
        var drags = MDragEventTriggerListener.Get(pad.GameObject);
        var moved = Vector2.Zero;
        drags.onBeginDrag = _ => seen.Add("begin");
        drags.onDrag = d => moved += d.Delta;
        drags.onEndDrag = _ => seen.Add("end");
        Step();

        var driver = new UiTestDriver(Runtime);
        Assert.True(driver.Click("RelayCanvas/pad"));
        Assert.Contains("select", seen);
        // Selection must happen, but its place among the pointer events is left open, so it is
        // taken out before the order is compared. Remove drops one entry only, so a second select
        // would still fail the comparison.
        seen.Remove("select");
        Assert.Equal(new[] { "enter", "down:pad", "up", "click" }, seen);
        Assert.True(selectedFrames > 0);
        seen.Clear();
        Assert.True(driver.Drag("RelayCanvas/pad", new Vector2(100, 0), 10));
        // No enter appears because the pointer is still over the pad from the click, and no click
        // follows because the press became a drag.
        Assert.Equal(new[] { "down:pad", "begin", "up", "end" }, seen.Where(s => s != "select"));
        // The deltas may fall up to 20 short of the 100 dragged, which leaves room for movement
        // made before the drag is recognised, but they may not exceed it.
        Assert.InRange(moved.X, 80, 100);
    }
}
