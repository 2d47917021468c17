using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Screens;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The game in a real window, driven by real pointer events sent to the X server: presses, holds and releases
/// go through the window backend's own input path, as a mouse's do.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PointerWindowTests
{
    private const int Width = 540, Height = 960;
    private const float Dt = 1f / 60f;
    private static readonly int GraceFrames = (int)(VUIModule.SelfCloseGraceSeconds * 60) + 2;
    private readonly RaylibBackend _backend;

    public PointerWindowTests(SharedWindow window) => _backend = window.Open(Width, Height);

    private static string OkPath => MGiftTipsPanel.PrefabName + "_canvas/" + MGiftTipsPanel.PrefabName + "/card/share_button";

    private static Vector2 CentreOf(string path)
    {
        foreach (var canvas in EventSystem.Current.Canvases) canvas.UpdateLayout();
        var rt = Engine.UI.Testing.UiQuery.Find(path)?.Transform as RectTransform;
        Assert.NotNull(rt);
        return rt!.ScreenRect.Center;
    }

    /// <summary>A window pixel on the screen.</summary>
    private static (int X, int Y) OnScreen(Vector2 p)
    {
        var w = Raylib_cs.Raylib.GetWindowPosition();
        return ((int)(w.X + p.X), (int)(w.Y + p.Y));
    }

    /// <summary>A first launch's level 1 in the window, its daily bonus tip open and the board ready.</summary>
    private ScreenFixture FirstLaunchAtTheDailyBonus()
    {
        var f = new ScreenFixture(width: Width, height: Height, window: _backend);
        try
        {
            f.Flow.ApplyLaunchValues();
            f.Flow.OnSceneEntered();
            f.UntilOpened<MGiftTipsPanel>();
            f.UntilReady();
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    /// <summary>Pressed at a point, dragged up over a third of a second as an aim is, released there.</summary>
    private static void HeldAim(ScreenFixture f, XTestPointer pointer, Vector2 at)
    {
        var (x, y) = OnScreen(at);
        pointer.MoveTo(x, y);
        f.Runtime.RunFrames(2, Dt);
        pointer.Press();
        for (var i = 1; i <= 20; i++)
        {
            pointer.MoveTo(x, y - 5 * i);
            f.Runtime.Frame(Dt);
        }
        pointer.Release();
        f.Runtime.RunFrames(5, Dt);
    }

    [PointerWindowFact]
    public void A_press_aimed_at_the_first_daily_bonus_as_it_closes_by_itself_never_aims()
    {
        using var f = FirstLaunchAtTheDailyBonus();
        using var pointer = XTestPointer.Open();
        var ok = CentreOf(OkPath);
        var tip = f.Panel<MGiftTipsPanel>();
        var (x, y) = OnScreen(ok);
        pointer.MoveTo(x, y);
        // Its ten seconds pass in long frames.
        Assert.True(f.Runtime.RunUntil(() => !tip.isOpened, 200, 0.1f), "the tip never closed by itself");

        HeldAim(f, pointer, ok);
        var balls = f.Scene.ballMgr!;
        Assert.False(balls.isShooting || balls.allShootingBallList.Count > 0, "the press on the vanished tip launched the volley");
        Assert.True(f.Archive.MFirstShootBall);

        // The same press past the grace aims and launches: the window's input reached the game all along.
        f.Runtime.RunFrames(GraceFrames, Dt);
        HeldAim(f, pointer, ok);
        Assert.True(balls.isShooting || balls.allShootingBallList.Count > 0, "a held press on the board did not launch");
    }

    private static void Tap(ScreenFixture f, XTestPointer pointer, (int X, int Y) at)
    {
        pointer.MoveTo(at.X, at.Y);
        f.Runtime.RunFrames(2, Dt);
        pointer.Press();
        f.Runtime.RunFrames(4, Dt);
        pointer.Release();
        f.Runtime.RunFrames(3, Dt);
    }

    [PointerWindowFact]
    public void A_board_tap_made_while_the_board_could_not_aim_is_not_carried_on_by_a_held_press_on_a_tips_button()
    {
        using var f = FirstLaunchAtTheDailyBonus();
        using var pointer = XTestPointer.Open();
        var ok = OnScreen(CentreOf(OkPath));
        Tap(f, pointer, ok);
        Assert.False(f.Panel<MGiftTipsPanel>().isOpened, "the daily bonus's button did not close it");
        f.Runtime.RunFrames(GraceFrames, Dt);

        // The board stops for a while (a gifted prop's hint); a tap on it then is kept for when it is ready.
        var balls = f.Scene.ballMgr!;
        balls.pauseGame(2f);
        Tap(f, pointer, OnScreen(new Vector2(Width * 0.4f, Height * 0.45f)));
        // A reward tip comes up over the board, and its button is pressed and held while the board turns ready.
        f.Ui.OpenPanel<MGiftTipsPanel>(false, null, new object[] { new GiftTipsArgs(EGiftType.Coin, 1, 50, "T", "C") });
        f.UntilOpened<MGiftTipsPanel>();
        Assert.False(f.Scene.isReady, "the board was ready before the tip's button was pressed");
        pointer.MoveTo(ok.X, ok.Y);
        f.Runtime.RunFrames(2, Dt);
        pointer.Press();
        Assert.True(f.Runtime.RunUntil(() => f.Scene.isReady, 300, Dt), "the board never became ready again");
        f.Runtime.RunFrames(10, Dt);
        pointer.Release();
        f.Runtime.RunFrames(5, Dt);

        Assert.False(f.Panel<MGiftTipsPanel>().isOpened, "the tip's button did not close it");
        Assert.False(balls.isShooting || balls.allShootingBallList.Count > 0, "the press on the tip's button launched the volley");
    }

    [PointerWindowFact]
    public void A_drag_aim_whose_press_and_first_move_reach_the_window_together_starts_where_the_press_went_down()
    {
        using var f = FirstLaunchAtTheDailyBonus();
        using var pointer = XTestPointer.Open();
        f.Panel<MGiftTipsPanel>().CloseSelfPanel(true);
        f.Runtime.RunFrames(GraceFrames, Dt);
        f.Archive.BallMgrCtrl = 1;
        f.Runtime.RunFrames(2, Dt);
        var balls = f.Scene.ballMgr!;
        Assert.IsType<Tessel.Play.DrawLineAimStrategy>(balls.aimStrategy);

        var from = new Vector2(Width * 0.5f, Height * 0.6f);
        var to = from + new Vector2(-80, -200);
        var (x, y) = OnScreen(from);
        pointer.MoveTo(x, y);
        f.Runtime.RunFrames(30, Dt);
        // Down and a long move before the next read, as a quick flick on a busy frame arrives.
        pointer.Press();
        var (tx, ty) = OnScreen(to);
        pointer.MoveTo(tx, ty);
        // The frame that first sees the press starts the aim.
        var frames = 0;
        while (!f.Runtime.Input.GetMouseButton(0) && frames++ < 30) f.Runtime.Frame(Dt);
        var start = balls.aimStrategy.basePostion;
        for (var i = 0; i < 20; i++) f.Runtime.Frame(Dt);
        var aim = balls.aimStrategy.aimZ;
        pointer.Release();
        f.Runtime.RunFrames(10, Dt);

        Assert.True(Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(from.X, Height - from.Y)) < 2f,
            $"the aim started at {start}, not where the press went down ({from.X}, {Height - from.Y})");
        Assert.Equal(Tessel.Play.IAimStrategy.Deal2CheckAngle(new Vector2(to.X - from.X, from.Y - to.Y)), aim, 1f);
        Assert.True(balls.isShooting || balls.allShootingBallList.Count > 0, "the drag launched nothing");
    }

    [PointerWindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_press_after_a_pause_aims_and_launches_even_when_the_game_did_not_read_the_window_while_it_was_held(bool stalled)
    {
        using var f = FirstLaunchAtTheDailyBonus();
        using var pointer = XTestPointer.Open();
        var (okX, okY) = OnScreen(CentreOf(OkPath));
        pointer.MoveTo(okX, okY);
        f.Runtime.RunFrames(2, Dt);
        pointer.Press();
        f.Runtime.RunFrames(3, Dt);
        pointer.Release();
        f.Runtime.RunFrames(3, Dt);
        Assert.False(f.Panel<MGiftTipsPanel>().isOpened, "the tip's button did not close it: " + f.Panel<MGiftTipsPanel>().state);

        // A pause in input of a second and a half.
        var board = new Vector2(Width * 0.4f, Height * 0.45f);
        var (x, y) = OnScreen(board);
        pointer.MoveTo(x, y);
        f.Runtime.RunFrames(90, Dt);

        pointer.Press();
        if (stalled)
        {
            // The main thread busy for the whole hold (a long frame): the window is read only after the release.
            Thread.Sleep(450);
            pointer.Release();
            f.Runtime.RunFrames(10, Dt);
        }
        else
        {
            for (var i = 0; i < 27; i++) f.Runtime.Frame(Dt);
            pointer.Release();
            f.Runtime.RunFrames(10, Dt);
        }
        var balls = f.Scene.ballMgr!;
        Assert.True(balls.isShooting || balls.allShootingBallList.Count > 0, "the held press launched nothing");
    }
}
