using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tessel.Play;

public sealed partial class GamingScene
{
    /// <summary>Starts level <paramref name="key"/> with a new block manager; false (and home) when a manager is missing.</summary>
    public bool StartGame(BlockMgrType type, int key)
    {
        CreateBlockMgr(type, key);
        return RestartGame();
    }

    /// <summary>Starts the level in play over: records cleared and rewritten, one super aim spent, balls of the level; false (and home) when a manager is missing.</summary>
    public bool RestartGame()
    {
        if (!HasLevel)
        {
            CloseGameAndToHomePanel(true);
            return false;
        }
        DestroyAllEffect();
        Deal2ClearAllMsg(true, false);
        if (archive.MGoldAimCount > 0) archive.MGoldAimCount -= 1;
        _isFailing = false;
        int n = _blockMgr!.RestartGame();
        _ballMgr!.RestartGame(n);
        _ballMgr.prepareNextLine();
        return true;
    }

    /// <summary>Resumes level <paramref name="key"/> from the saved records with a new block manager.</summary>
    public void RestoreGame(BlockMgrType type, int key)
    {
        CreateBlockMgr(type, key);
        Back2LastStep();
    }

    /// <summary>Board and balls from the saved records (restore and the back-step prop), then the display refreshed.</summary>
    public void Back2LastStep()
    {
        if (HasLevel)
        {
            _blockMgr!.Deal2BackLastStep(out int balls, out int temp, out float x);
            if (HasLevel)
            {
                _ballMgr!.Deal2BackLastStep(balls, x);
                _ballMgr.AddTempBalls(temp, 1);
            }
        }
        else
        {
            PlayLog.Info("出现异常");
        }
        Deal2UpdateGameUIInfo();
    }

    /// <summary>Repeats balls, score and remaining rows to the display.</summary>
    public void Deal2UpdateGameUIInfo()
    {
        if (_ballMgr is { isDestroyed: false }) _ballMgr.Deal2UpdateGameUIInfo();
        if (_blockMgr is { isDestroyed: false }) _blockMgr.Deal2UpdateGameUIInfo();
    }

    /// <summary>Repeats the ball label and the board's texts.</summary>
    public void UpdateUIMessage()
    {
        if (_ballMgr is { isDestroyed: false }) _ballMgr.UpdateUIMessage();
        if (_blockMgr is { isDestroyed: false }) _blockMgr.UpdateUIMessage();
    }

    /// <summary>The recall button: every flying ball goes home.</summary>
    public void Deal2RecycleAllBalls()
    {
        if (_ballMgr is { isDestroyed: false }) _ballMgr.RecycleAllBall();
    }

    /// <summary>A volley started (true): the turn's kill count restarts, and the volley starts on fresh physics.</summary>
    public void NotifyChangeShootState(bool isBeginShoot, bool hasExtralBall)
    {
        if (!isBeginShoot) return;
        PlayLog.Info("OnShootBall");
        // The same aim from the same board plays the same volley whatever this scene ran before: the
        // solver forgets the bodies that came and went, and the fixed steps start with the volley.
        _world.Renew();
        if (Runtime.HasCurrent) Runtime.Current.RestartFixedSteps();
        if (_blockMgr is { isDestroyed: false }) _blockMgr.CalculateCrashedScore(0, Vector3.Zero, true);
    }

    /// <summary>Every ball is home: the turn ends.</summary>
    public void NotifyRecycleAllBalls() => Deal2EndOfTurn(false);

    /// <summary>End of a turn: a win when nothing is left, otherwise the next row and the next turn.</summary>
    public void Deal2EndOfTurn(bool saveOnly)
    {
        if (!HasLevel) return;
        _blockMgr!.Deal2EndOfTurn(gameSceneKey, out bool finished);
        if (finished)
        {
            Deal2FinishedGame();
            return;
        }
        if (!saveOnly) CreateNextLine();
    }

    /// <summary>The next row enters and the board moves; the next turn is prepared (aiming waits for the move).</summary>
    public void CreateNextLine()
    {
        if (!HasLevel) return;
        _blockMgr!.CreateNextLineBlocks();
        _ballMgr!.prepareNextLine();
    }

    /// <summary>Something entered the fail line (after the physics step): a ball goes home, the first block starts the failure.</summary>
    public void EntityContactFailLine(PhysicsBody obj)
    {
        int layer = obj.Layer;
        if (layer == PlayLayers.LayerBall || layer == PlayLayers.LayerBallPre)
        {
            if (_ballMgr is { isDestroyed: false } balls) balls.DownBall(balls.GetBallByBody(obj));
            return;
        }
        if (layer != PlayLayers.LayerBlock || _isFailing || !HasLevel) return;
        _isFailing = true;
        FailedCheck((obj.UserData as GameObject)?.Transform);
    }

    /// <summary>The failure: the revive screen while the revive is unused and a video is ready, otherwise the loss.</summary>
    public void FailedCheck(Transform? transform)
    {
        PlayLog.Info("游戏失败！");
        isTouching = false;
        int state = _blockMgr?.ReviveState ?? 0;
        if (state == BaseStageBlockMgr.ReviveAvailable && services.PavexHasVideo())
        {
            services.OpenRevivePanel(state, () => ReviveGame(transform), Deal2OverGame);
            return;
        }
        Deal2OverGame();
    }

    /// <summary>The revive, once earned: the lowest rows crash; a win when nothing is left, else the next turn and a save.</summary>
    public void ReviveGame(Transform? transform)
    {
        if (!HasLevel || !_isFailing)
        {
            Log.Error("ReviveGame: no failing level to revive");
            return;
        }
        if (_blockMgr!.Deal2ReviveGame(transform, out bool finished)) PlayLog.Info("游戏复活调用成功！");
        if (finished) Deal2FinishedGame();
        else
        {
            _ballMgr!.prepareNextLine();
            _blockMgr.Deal2SaveGameProcess();
        }
        _isFailing = false;
    }

    /// <summary>The level is lost: records and results screen, board cleared with effects, records cleared, save check.</summary>
    public void Deal2OverGame()
    {
        if (!HasLevel) return;
        _blockMgr!.Deal2FailedGame();
        Deal2ClearAllMsg(true, true);
        CheckAndBackupData();
    }

    /// <summary>The level is won: records and results screen, board cleared, records cleared, save check.</summary>
    public void Deal2FinishedGame()
    {
        if (!HasLevel) return;
        _blockMgr!.Deal2FinishedGame();
        Deal2ClearAllMsg(true, false);
        CheckAndBackupData();
    }

    /// <summary>Clears board and balls; with <paramref name="clearPrefs"/> the saved records too.</summary>
    public void Deal2ClearAllMsg(bool clearPrefs, bool showEffect)
    {
        if (_blockMgr is { isDestroyed: false }) _blockMgr.Deal2ClearAllMsg(clearPrefs, showEffect);
        if (_ballMgr is { isDestroyed: false }) _ballMgr.Deal2ClearAllMsg();
    }

    /// <summary>Leaves the level for the home screen keeping the saved records; with <paramref name="AutoClose"/> the display closes and home opens.</summary>
    public void CloseGameAndToHomePanel(bool AutoClose)
    {
        Deal2ClearAllMsg(false, false);
        if (AutoClose) services.CloseGamePanelAndOpenHome();
        if (_blockMgr is { isDestroyed: false }) _blockMgr.DoDestroy();
    }

    /// <summary>The level-end save check; a non-zero code opens the save-data error dialog.</summary>
    public int CheckAndBackupData()
    {
        int code = services.CheckAndBackupES3Data();
        if (code != 0) services.OpenDataErrorPanel(code);
        return code;
    }
}
