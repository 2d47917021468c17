using Engine;
using Engine.Storage;
using Ostrel;

namespace Tessel;

// The binding flow started by the player screen's login button.
public partial class MFBModule
{
    /// <summary>Design event of a login that reached the cloud archive.</summary>
    public const string LoginDesignEvent = "GA_FBLOGIN";

    /// <summary>Cup value of both sides of the comparison (the game keeps no cups).</summary>
    public const int NoCups = -999;

    /// <summary>
    /// The login button: with no account bound, logs in and binds; with one bound, asks to switch
    /// accounts. <paramref name="callback"/> runs once a binding succeeded.
    /// </summary>
    public void OnLogin(Action? callback)
    {
        LoginSuccessAct = callback;
        var archive = V.ArchiveModule();
        if (archive is null)
        {
            Log.Error("MFBModule: no archive module, nothing can be bound");
            return;
        }
        if (archive.bind_platform_name.Length == 0 || archive.bind_platform_id.Length == 0)
        {
            StartLogin();
            OpenWaiting();
            return;
        }
        V.UIModule()?.OpenPanel<MConfirmPanel>(false, null, [new MConfirmArgs(SureChangeAccount, null,
            VTools.GetLanguageText(116017), VTools.GetLanguageText(116018), VTools.GetLanguageText(116019), VTools.GetLanguageText(116020))]);
    }

    /// <summary>The switch was confirmed: the save is frozen as it is now; log out, then upload it.</summary>
    public void SureChangeAccount()
    {
        OpenWaiting();
        var archive = V.ArchiveModule();
        if (archive?.FreezeForSwitch() != true)
        {
            Fail();
            return;
        }
        // The upload comes after the logout: the bound account's token is taken while it is still logged in.
        AccessTokenOf(archive.bind_platform_name, archive.bind_platform_id);
        CancelLogin(WaittingLoginOut);
    }

    /// <summary>Logged out (true) before a switch: the bound account's save goes up first.</summary>
    public void WaittingLoginOut(bool success)
    {
        if (!success)
        {
            Fail();
            return;
        }
        V.ArchiveModule()?.UploadArchive2Cloud(OnUpLoadCallBack);
    }

    /// <summary>The bound account's save is in the cloud: log in to the other account.</summary>
    public void OnUpLoadCallBack(bool success)
    {
        if (!success)
        {
            Fail();
            return;
        }
        StartLogin();
    }

    /// <summary>The SDK initialised for a binding: log in; a failure only closes the waiting screen.</summary>
    public void OnFBInited(bool success)
    {
        if (success)
        {
            RequestLogin(OnFBLogin);
            return;
        }
        CloseWaiting();
        V.ArchiveModule()?.ThawSwitch();
        Log.Error("MFBModule: the social SDK did not initialise");
    }

    /// <summary>Logged in: ask the account's name.</summary>
    public void OnFBLogin(bool success)
    {
        if (success) RequestAccountInfo(OnGetFBAccountInfo);
        else Fail();
    }

    /// <summary>The name arrived: go on with the account.</summary>
    public void OnGetFBAccountInfo(bool success)
    {
        if (success) OnLoginPlatformSuccess(MFBTAG, userID);
        else Fail();
    }

    /// <summary>Another account than the bound one: fetch its cloud save. The bound one again: nothing more.</summary>
    public void OnLoginPlatformSuccess(string platform, string id)
    {
        var archive = V.ArchiveModule();
        if (archive is null || string.IsNullOrEmpty(id))
        {
            Fail();
            return;
        }
        if (archive.bind_platform_name == platform && archive.bind_platform_id == id)
        {
            archive.ThawSwitch();
            CloseWaiting();
            return;
        }
        // Without a cloud archive there is no cloud save to compare with: a first sign-in binds the account
        // to the save on this machine. A switch still needs the other account's cloud save and fails below.
        if (archive.cloudClient is null && archive.bind_platform_name.Length == 0 && archive.bind_platform_id.Length == 0
            && archive is MArchiveModule game)
        {
            CloseWaiting();
            BindAndGreet(game, platform, id);
            return;
        }
        archive.DownloadSpecifyArchive(platform, id, OnArchiveLoadCallBack);
    }

    /// <summary>The other account's cloud save was fetched (or it has none): switch, compare or bind.</summary>
    public void OnArchiveLoadCallBack(string platform, string id, bool success, string archiveName)
    {
        var archive = V.ArchiveModule<MArchiveModule>();
        if (!success || archive is null)
        {
            Fail();
            return;
        }
        MScreenContext.Current?.Design(LoginDesignEvent);
        if (archive.bind_platform_name.Length > 0 || archive.bind_platform_id.Length > 0)
        {
            // The waiting screen stays while the bound account's latest save may still have to go up.
            archive.HandOverTo(platform, id, handed => OnHandedOver(archive, handed));
            return;
        }
        CloseWaiting();
        if (archive.default_setting.FileExists(archiveName))
        {
            var cloud = CloudData(archive.default_setting, archiveName, () => ChooseCloud(platform, id));
            var local = new MContrastData(archive.UnlockedStageCount, StarsUpTo(archive.GetLevelStateToJson(), archive.UnlockedStageCount),
                NoCups, archive.UnlockedBalls.Length, archive.GameCoin, () => ChooseLocal(platform, id));
            V.UIModule()?.OpenPanel<MContrastPanel>(false, null, [cloud, local]);
            return;
        }
        BindAndGreet(archive, platform, id);
    }

    // The other account's save is in place and the game restarts on it, or the switch failed and the save is as it was.
    private void OnHandedOver(MArchiveModule archive, bool handed)
    {
        CloseWaiting();
        if (!handed)
        {
            ShowToast(112007, EAtlasType.OhterUI_Atlas, "img_regret_expression");
            return;
        }
        MEntry.IsRestart = true;
        archive.default_setting.Set(MArchiveModule.KeyOf(MTag.BindFbUserName), userName);
    }

    private void ChooseLocal(string platform, string id)
    {
        var archive = V.ArchiveModule<MArchiveModule>();
        V.UIModule()?.ClosePanel<MContrastPanel>(false, null);
        if (archive is null) return;
        BindAndGreet(archive, platform, id);
    }

    private void ChooseCloud(string platform, string id)
    {
        MEntry.IsRestart = true;
        if (V.ArchiveModule()?.ApplyCloudArchive(platform, id) != true) MEntry.IsRestart = false;
        LoginSuccessAct?.Invoke();
        V.UIModule()?.ClosePanel<MContrastPanel>(false, null);
    }

    private void BindAndGreet(MArchiveModule archive, string platform, string id)
    {
        if (!archive.BindAccountInfo(platform, id))
        {
            ShowToast(112007, EAtlasType.OhterUI_Atlas, "img_regret_expression");
            return;
        }
        archive.SetFBName(userName);
        LoginSuccessAct?.Invoke();
        ShowToast(116014, EAtlasType.Game_Atlas, "btn_id_a");
    }

    /// <summary>The numbers of a downloaded save, read straight from its file with the schema's defaults.</summary>
    public static MContrastData CloudData(SaveFileStore store, string file, Action? onAct)
    {
        var level = Read(store, file, MTag.UnlockStageCount, 1);
        var stars = 0;
        var levels = Read<string?>(store, file, MTag.StageAllMessageJson, null);
        if (levels is not null && Json.TryFromJson<LevelsStateToJson>(levels, out var record, out _) && record is not null)
            stars = StarsUpTo(record, level);
        var balls = Read<int[]?>(store, file, MTag.UnLockedBallsList, null) ?? [MArchiveModule.DefaultBallKey];
        var gems = Read(store, file, MTag.CoinsNumber, 0);
        return new MContrastData(level, stars, NoCups, balls.Length, gems, onAct);
    }

    /// <summary>Stars of the level record summed over positions 0 to <paramref name="level"/>, inclusive.</summary>
    public static int StarsUpTo(LevelsStateToJson record, int level)
    {
        var sum = 0;
        for (var i = 0; i <= level; i++) sum += record.GetLevelStars(i);
        return sum;
    }

    private static T Read<T>(SaveFileStore store, string file, MTag tag, T def)
    {
        try { return store.Get(MArchiveModule.KeyOf(tag), def, file); }
        catch (SaveFileUnreadableException e)
        {
            Log.Error("MFBModule: the cloud save cannot be read: " + e.Message);
            return def;
        }
    }

    private void StartLogin()
    {
        if (sdk.IsInitialized) RequestLogin(OnFBLogin);
        else RequestInit(OnFBInited);
    }

    private void Fail()
    {
        CloseWaiting();
        V.ArchiveModule()?.ThawSwitch();
        ShowToast(112007, EAtlasType.OhterUI_Atlas, "img_regret_expression");
    }

    private static void OpenWaiting() => V.UIModule()?.OpenPanel<MWaitingPanel>(false, null, null);

    private static void CloseWaiting() => V.UIModule()?.ClosePanel<MWaitingPanel>(false, null);

    private static void ShowToast(int text, EAtlasType atlas, string sprite) =>
        V.UIModule()?.OpenPanel<MErrorTipPanel>(false, null,
            [new ErrorTipArgs(VTools.GetLanguageText(text), V.Pool<VAtlasPool>()?.GetSprite(atlas, sprite), ToastIconSize, ToastIconSize)]);
}
