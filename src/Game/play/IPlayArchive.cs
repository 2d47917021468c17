namespace Tessel.Play;

/// <summary>
/// What the level scene, the ball manager and the prop actions take from the save beyond the level mode's
/// part, named as the game's archive module names them; the archive implements it. Read and written on the
/// main thread from the phase that changed the value.
/// </summary>
public interface IPlayArchive : IStageArchive
{
    /// <summary>Aim control mode: 1 drag aim, any other value point aim.</summary>
    int BallMgrCtrl { get; }

    /// <summary>Ball table key of the skin in use.</summary>
    int PrecentBallKey { get; }

    /// <summary>True until the player's first shot has been reported.</summary>
    bool MFirstShootBall { get; set; }

    /// <summary>Raised with the new key when the skin in use changes.</summary>
    event Action<int>? onChangePrecentBallKey;

    /// <summary>Raised with the new mode when the aim control mode changes.</summary>
    event Action<int>? onBallMgrCtrlChange;

    /// <summary>Stored props of a Propbtn key.</summary>
    int GetPropBtnCount(int key);

    /// <summary>Uses up <paramref name="count"/> stored props of a key.</summary>
    void ReducePropBtnCount(uint count, int key);

    /// <summary>Takes <paramref name="price"/> gems; false, and nothing taken, when the player has fewer.</summary>
    bool CostCoins(int price);

    /// <summary>Gems held; setting saves.</summary>
    int GameCoin { get; set; }

    /// <summary>Lifetime uses of the change-to-bombs prop.</summary>
    int MPlayUseChangeblocksTimes { get; set; }

    /// <summary>Lifetime uses of the temporary-balls prop.</summary>
    int MPlayUseAddballsTimes { get; set; }

    /// <summary>Lifetime uses of the crash-column prop.</summary>
    int MPlayUseColumnTimes { get; set; }

    /// <summary>Lifetime uses of the back-step prop.</summary>
    int MPlayUseBackstepTimes { get; set; }
}
