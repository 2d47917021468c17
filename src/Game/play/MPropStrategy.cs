using System.Globalization;
using System.Numerics;

namespace Tessel.Play;

/// <summary>
/// A prop's action: pays with a stored prop first, otherwise gems; applies the level scene's prop action;
/// reports the use (usage index, task, lifetime counter, SDK and analytics). Runs on the main thread from the
/// button's tap; keeps no state.
/// </summary>
public abstract class MPropStrategy
{
    /// <summary>Currency of the resource events.</summary>
    public const string Currency = "diamond";

    /// <summary>Item type of the resource events.</summary>
    public const string ItemType = "buyitem";

    /// <summary>Usage index raised through the scene, or null for none.</summary>
    protected abstract int? UsageIndex { get; }

    /// <summary>The SDK event word.</summary>
    protected abstract string EventWord { get; }

    /// <summary>The design event.</summary>
    protected abstract string DesignEvent { get; }

    /// <summary>The usage index is raised after the effect (the effect restores the level's counters).</summary>
    protected virtual bool IndexAfterEffect => false;

    /// <summary>The effect may refuse: it runs before anything is reported, and a refusal keeps or refunds the payment.</summary>
    protected virtual bool CanRefuse => false;

    /// <summary>Refreshes its button after a use.</summary>
    protected virtual bool RefreshesButton => true;

    /// <summary>Sends its design event through the button (else straight to analytics).</summary>
    protected virtual bool DesignThroughButton => true;

    /// <summary>The SDK use report carries the price when paid with gems.</summary>
    protected virtual bool ReportsGemPrice => true;

    /// <summary>The resource event is sent when paid with a stored prop too.</summary>
    protected virtual bool ResourceOnStored => true;

    /// <summary>Applies the scene's action; false when it refused.</summary>
    protected abstract bool Apply(GamingScene scene, PropbtnRowData data);

    /// <summary>Adds one to the prop's lifetime counter, when it has one.</summary>
    protected virtual void CountLifetime(IPlayArchive archive) { }

    /// <summary>Pays, applies and reports one use.</summary>
    public virtual void PropFunction(GamingScene? gamingScene, PropbtnRowData data, IPropButton comp)
    {
        if (gamingScene is null) return;
        var archive = gamingScene.archive;
        int key = data.key;
        bool stored = archive.GetPropBtnCount(key) > 0;
        if (!stored && !archive.CostCoins(data.price))
        {
            comp.ShowMoneyNoEnoughTips(data.price);
            return;
        }
        if (CanRefuse)
        {
            if (!Apply(gamingScene, data))
            {
                if (!stored) archive.GameCoin += data.price;
                return;
            }
            RaiseIndex(gamingScene);
            if (stored) archive.ReducePropBtnCount(1, key);
            else comp.ShowCostLabel(data.price);
        }
        else
        {
            if (!stored) comp.ShowCostLabel(data.price);
            if (!IndexAfterEffect) RaiseIndex(gamingScene);
            Apply(gamingScene, data);
            if (IndexAfterEffect) RaiseIndex(gamingScene);
            if (stored) archive.ReducePropBtnCount(1, key);
        }
        Report(gamingScene, data, comp, stored);
    }

    /// <summary>The reports after a use: button, SDK, analytics, in-level gems, task, lifetime counter.</summary>
    protected void Report(GamingScene scene, PropbtnRowData data, IPropButton comp, bool stored)
    {
        var services = scene.services;
        if (RefreshesButton) comp.refleshCompByUseTime();
        services.PavexOnEvent(EventWord);
        services.PavexUMUse(EventWord, 1, stored || !ReportsGemPrice ? 0 : data.price);
        if (DesignThroughButton) comp.GAAnlyticsNewDesignEvent(DesignEvent);
        else services.GaDesignEvent(DesignEvent);
        if (!stored || ResourceOnStored) services.GaResourceSink(Currency, data.price, ItemType, data.key.ToString(CultureInfo.InvariantCulture));
        if (!stored && scene.blockMgr is BaseStageBlockMgr { isGameStart_ServerStatistics: true }) scene.archive.Save_UseCoin_inGame(data.price);
        services.AddUsePropTask(1);
        CountLifetime(scene.archive);
    }

    private void RaiseIndex(GamingScene scene)
    {
        if (UsageIndex is int i) scene.OnUseProp(i);
    }
}

/// <summary>10001: up to three blocks become bombs (refused on an empty board).</summary>
public sealed class ChangePropStrategy : MPropStrategy
{
    protected override int? UsageIndex => 0;
    protected override string EventWord => "boomblocks";
    protected override string DesignEvent => "PROP:CHANGEBLOCKS";
    protected override bool CanRefuse => true;
    protected override bool RefreshesButton => false;
    protected override bool DesignThroughButton => false;
    protected override bool Apply(GamingScene scene, PropbtnRowData data) => scene.Deal2ChangeBlocksToBoomBlock();
    protected override void CountLifetime(IPlayArchive archive) => archive.MPlayUseChangeblocksTimes += 1;
}

/// <summary>10002: the lowest rows (the row's property) crash.</summary>
public sealed class CrashLowestPropStrategy : MPropStrategy
{
    protected override int? UsageIndex => 1;
    protected override string EventWord => "boomrow";
    protected override string DesignEvent => "PROP:ROW";
    protected override bool Apply(GamingScene scene, PropbtnRowData data)
    {
        scene.Deal2CrashLowestRowBlock(data.property);
        return true;
    }
}

/// <summary>10003: a random column crashes.</summary>
public sealed class CrashColumnPropStrategy : MPropStrategy
{
    protected override int? UsageIndex => 2;
    protected override string EventWord => "boomcol";
    protected override string DesignEvent => "PROP:COLUMN";
    protected override bool Apply(GamingScene scene, PropbtnRowData data)
    {
        scene.DealCrashRandomColumn();
        return true;
    }
    protected override void CountLifetime(IPlayArchive archive) => archive.MPlayUseColumnTimes += 1;
}

/// <summary>10004: a random half of the blocks crashes.</summary>
public sealed class ThunderPropStrategy : MPropStrategy
{
    protected override int? UsageIndex => 3;
    protected override string EventWord => "hitblocks";
    protected override string DesignEvent => "PROP:HITBLOCKS";
    protected override bool Apply(GamingScene scene, PropbtnRowData data)
    {
        scene.Deal2HitAllBlock();
        return true;
    }
}

/// <summary>10005: temporary balls for one volley (refused while launching or while temporary balls are in play).</summary>
public sealed class AddTempBallsPropStrategy : MPropStrategy
{
    protected override int? UsageIndex => 4;
    protected override string EventWord => "addball";
    protected override string DesignEvent => "PROP:ADDBALLS";
    protected override bool CanRefuse => true;
    protected override bool Apply(GamingScene scene, PropbtnRowData data) => scene.Deal2AddTempBalls(data.property, 1);
    protected override void CountLifetime(IPlayArchive archive) => archive.MPlayUseAddballsTimes += 1;
}

/// <summary>10006: board and balls of the last saved state; counted after the restore.</summary>
public sealed class BackStepPropStrategy : MPropStrategy
{
    protected override int? UsageIndex => 5;
    protected override string EventWord => "backstep";
    protected override string DesignEvent => "PROP:BACKSTEP";
    protected override bool IndexAfterEffect => true;
    protected override bool Apply(GamingScene scene, PropbtnRowData data)
    {
        scene.Deal2Back2LastStep();
        return true;
    }
    protected override void CountLifetime(IPlayArchive archive) => archive.MPlayUseBackstepTimes += 1;
}

/// <summary>10007: one more saved super aim, and the golden preview shown at once at 130 degrees.</summary>
public sealed class SuperAimPropStrategy : MPropStrategy
{
    /// <summary>Angle (degrees) the preview is shown at after the prop.</summary>
    public const float PreviewAngle = 130f;

    protected override int? UsageIndex => 6;
    protected override string EventWord => "superaim";
    protected override string DesignEvent => "PROP:SuperAim";
    protected override bool Apply(GamingScene scene, PropbtnRowData data)
    {
        scene.archive.MGoldAimCount += 1;
        return true;
    }

    public override void PropFunction(GamingScene? gamingScene, PropbtnRowData data, IPropButton comp)
    {
        base.PropFunction(gamingScene, data, comp);
        var balls = gamingScene?.ballMgr;
        if (balls is null || balls.isDestroyed) return;
        var line = balls.arrowLine;
        line.ReSetMaxSuperAimState();
        line.SetShown(true);
        line.PlaceAt(balls.ballCountUIPosition);
        line.ShowMySelf(PreviewAngle, gamingScene!.viewRect.Height, 1f);
    }
}

/// <summary>10008: every block crashes; no usage index, no gem price in the SDK report, resource event only for gems.</summary>
public sealed class ClearAllPropStrategy : MPropStrategy
{
    protected override int? UsageIndex => null;
    protected override string EventWord => "boomallblocks";
    protected override string DesignEvent => "PROP:CLEAR";
    protected override bool ReportsGemPrice => false;
    protected override bool ResourceOnStored => false;
    protected override bool Apply(GamingScene scene, PropbtnRowData data)
    {
        scene.Deal2ClaerAllBlock();
        return true;
    }
}
