using Engine;
using Engine.Physics;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// The game's entry: the framework's start-up with the game's modules, game machine and launch
/// sequence. On its first frame it runs the save-file check; once the launch is complete it enters
/// the level scene (Scene table row 10001) through the transit scene and closes the first loading
/// panel when the scene has been entered.
/// </summary>
public partial class MEntry : VEntry
{
    /// <summary>The Scene table row of the level scene.</summary>
    public const int GamingSceneKey = 10001;

    /// <summary>Set by the social login before an account switch restarts the entry; chooses the restart form of the save-file check.</summary>
    public static bool IsRestart;

    /// <summary>Builds the loader of the level scene from its Scene row; a plain scene loader of its bundle when not set.</summary>
    public static Func<SceneRowData, VSceneLoader>? levelSceneLoaderFactory;

    /// <summary>Builds the level scene for its loader and row; without it the level scene cannot be entered.</summary>
    public static Func<VSceneLoader, SceneRowData, VScene?>? levelSceneFactory;

    /// <summary>Builds the game flow (first-launch values, first screen, daily bonus) over the screens' context; without it no first screen opens.</summary>
    public static Func<MGameFlow?>? gameFlowFactory;

    /// <summary>Which 2D physics layers meet; set at the first frame, read by the level scene's physics.</summary>
    public static readonly LayerMatrix physicsLayers = new();

    /// <summary>Result of the save-file check made at start; 0 is no error.</summary>
    public int ES3CheckResult;

    private MGameFlow? _gameFlow;

    /// <summary>Puts the class-wide settings back to process start. Tests only.</summary>
    internal static void ResetStatics()
    {
        IsRestart = false;
        levelSceneLoaderFactory = null;
        levelSceneFactory = null;
        gameFlowFactory = null;
        MGameWiring.Reset();
        MFBModule.ResetStatics();
        MOnlineServices.ResetForTests();
        ResetSaveNotice();
    }

    /// <summary>Whether the level scene has been entered.</summary>
    public bool gamingSceneEntered { get; private set; }

    /// <summary>First frame: single touch, the physics layer matrix, the save-file store and the game analytics, the save-file check, then the framework's first frame.</summary>
    protected override void OnFirstFrame()
    {
        Input.MultiTouchEnabled = false;
        PlayLayers.ApplyTo(physicsLayers);
        VStorage.Init();
        MGameAnalytics.Initialize();
        ES3CheckResult = RunStartCheck(CreateStartCheck(VArchiveModule.ResumeSwitch(VStorage.Saves) | IsRestart));
        IsRestart = false;
        base.OnFirstFrame();
    }

    /// <summary>The framework's modules, then the game's, in the game's order.</summary>
    public override void AddAllModules()
    {
        RegisterGameTables();
        MFirstLoadingTemplate.Register();
        base.AddAllModules();
        var archive = new MArchiveModule();
        AddModule(archive);
        AddModule(new MSceneLoaderModule());
        AddModule(new MSceneModule());
        AddModule(new MDataAssetModule(new MPoolSheets(), new PlayArchive(archive)));
        AddModule(new MTaskModule());
        AddModule(new MCorvaneModule());
        AddModule(new MFBModule());
        AddModule(new MTimeModule());
        AddModule(new MUIModule(GameObject));
        AddModule(new MPromotionModule());
        AddModule(new MConditionModule());
        AddModule(new GiftbagControlModule());
        AddModule(new MPlayerLevelModule());
        V.UIModule()?.AddLogic(new MFirstLoadingPanel(), true);
    }

    /// <summary>The sheet pool is there: the tables are read ahead, and the text table's arrival starts the language font.</summary>
    protected override void OnModulesInitialized()
    {
        if (V.Pool<VSheetDataPool>() is not { } sheets) return;
        sheets.onSheetLoaded += PrepareFontForLanguage;
        // The tables are read on pool threads while the start-up's first bundles load; a window's language font
        // is rasterised as soon as the text table read ahead is there.
        sheets.ParseAhead(VLocalBundleSource.CreateDefault().packageRoot);
        _glyphsAhead = Runtime.Current.Backend.HasWindow
            ? sheets.ReadingAhead(TextSheetData.TableName)?.ContinueWith(static t => PrepareFont(t.Result as TextSheetData), TaskScheduler.Default)
            : null;
    }

    // The text table read ahead and the glyphs its font was prepared for.
    private Task<(TextSheetData? Texts, string Glyphs)>? _glyphsAhead;

    private static (TextSheetData?, string) PrepareFont(TextSheetData? texts)
    {
        if (texts is null) return (null, "");
        try
        {
            var glyphs = GlyphText(texts);
            SystemFonts.Prepare(glyphs);
            return (texts, glyphs);
        }
        catch (Exception e)
        {
            // The font is then rasterised when the table arrives, or at launch complete.
            Log.Warning("fonts: the language font could not be prepared ahead: " + e.Message);
            return (null, "");
        }
    }

    // The glyphs of the text table in use: those prepared ahead when it is the table read ahead.
    private string GlyphsOf(TextSheetData? texts) =>
        _glyphsAhead is { } ahead && texts is not null && ReferenceEquals(ahead.Result.Texts, texts) ? ahead.Result.Glyphs : GlyphText(texts);

    /// <summary>Longest the start-up stays unpaced after the level scene was entered, should its first screen never show.</summary>
    public const float StartUpPaceHoldSeconds = 3f;

    private float _enteredAt;

    /// <summary>The framework's frame, then the bound on the start-up's unpaced frames.</summary>
    protected override void Update()
    {
        base.Update();
        if (gamingSceneEntered && Time.TargetFrameRate != TargetFrameRate && Time.UnscaledTime - _enteredAt > StartUpPaceHoldSeconds)
        {
            Log.Warning("the start-up's first screen has not shown " + StartUpPaceHoldSeconds + " s after the level scene was entered; frames are paced again");
            EndStartUpPace();
        }
    }

    /// <summary>The framework's pause handling; back in the foreground the social SDK hears of the activation.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        base.OnApplicationPause(pauseStatus);
        if (!pauseStatus) GetModule<MFBModule>()?.OnResume();
    }

    /// <summary>The game's machine.</summary>
    public override VGameMachine CreateGameMachine() => new GameMachine();

    /// <summary>Launch complete: an older version's progress moved into the save, then into the level scene.</summary>
    public override void LaunchComplete()
    {
        UseFontForLanguage();
        CheckAndMoveData();
        Try2RecoverOldData();
        EnterGamingScene();
    }

    /// <summary>
    /// The texts are known once the tables are in: a window loads a system font holding every glyph
    /// of the game language (Chinese needs its own font).
    /// </summary>
    private void UseFontForLanguage()
    {
        var backend = Runtime.Current.Backend;
        if (!backend.HasWindow) return;
        SystemFonts.UseFor(backend, GlyphsOf(V.SheetData<TextSheetData>()));
    }

    // A text table other than the one read ahead (or none was) arrives a few frames before launch complete: its font is
    // rasterised meanwhile on a pool thread.
    private void PrepareFontForLanguage(IVSheetData sheet)
    {
        if (sheet is not TextSheetData texts || !Runtime.Current.Backend.HasWindow) return;
        if (_glyphsAhead is { } ahead && ReferenceEquals(ahead.Result.Texts, texts)) return;
        SystemFonts.Prepare(GlyphText(texts));
    }

    // Both languages' glyphs: a language change in the settings redraws without a reload.
    private static string GlyphText(TextSheetData? texts)
    {
        var glyphs = new System.Text.StringBuilder();
        foreach (var row in texts?.rows ?? Enumerable.Empty<TextRowData>())
        {
            glyphs.Append(VTools.GetLanguageText(row, ELanguage.English));
            glyphs.Append(VTools.GetLanguageText(row, ELanguage.ChineseSimplified));
        }
        return glyphs.ToString();
    }

    /// <summary>
    /// The services the level scene's screens stand on, in order, then the level scene of Scene row
    /// 10001 entered through the transit scene; false when it cannot start.
    /// </summary>
    public bool EnterGamingScene()
    {
        var row = V.SheetData<SceneSheetData>().GetRowData(GamingSceneKey);
        if (row is null)
        {
            gameMachine?.ReportFailure("Scene表没有关卡场景 " + GamingSceneKey);
            Log.Error("Scene表没有关卡场景 " + GamingSceneKey);
            return false;
        }
        MM.MFBModule()?.RequestInit(MFBModule.ActivateApp);
        // The screens' context first: the steps below reach the save and the screens through it.
        _gameFlow = gameFlowFactory?.Invoke();
        MM.MPromotionModule()?.InitModule();
        PavexSDKUtil.PavexChooseAge();
        V.Module<MConditionModule>()?.InitModule();
        _gameFlow?.ApplyLaunchValues();
        AutoAdpatESCheckResult();
        if (V.ArchiveModule<MArchiveModule>() is { } archive) MFBEvent.LogLoginEvent(MScreenContext.Number(archive.UnlockedStageCount), archive.GameCoin);
        FillAdCallBacks();
        AdjustRecord.Instance?.Init();
        MAttribution.Start(attributionChangedDelegate);
        V.Module<MPlayerLevelModule>()?.InitPlayerTag();
        V.Module<GiftbagControlModule>()?.InitGiftMSG();
        return LoadGamingScene(row);
    }

    private bool LoadGamingScene(SceneRowData row)
    {
        var loader = levelSceneLoaderFactory?.Invoke(row) ?? new VSceneLoader(row.scenePath);
        var scene = levelSceneFactory?.Invoke(loader, row);
        if (scene is null)
        {
            gameMachine?.ReportFailure("没有关卡场景可以进入 " + row.scenePath);
            Log.Error("没有关卡场景可以进入 " + row.scenePath);
            return false;
        }
        return V.Launch2Scene(loader, scene, OnGamingSceneEntered);
    }

    private void OnGamingSceneEntered(bool entered)
    {
        if (!entered)
        {
            EndStartUpPace();
            StartUpProfile.End();
            Log.Error("关卡场景进入失败");
            return;
        }
        gamingSceneEntered = true;
        _enteredAt = Time.UnscaledTime;
        Log.Info("关卡场景已进入");
        VLoadingPanels.CloseFirst(false);
        // The flow ends the pace once its first screen shows; without one it ends here.
        if (_gameFlow is null) EndStartUpPace();
        _gameFlow?.OnSceneEntered();
        MADPlacementRules.InitAllOnlineParams();
        MayTellSavesFail();
    }

    /// <summary>
    /// The attribution result arrived: its network and campaign go out as design events and are
    /// saved lower-cased, and the player's channel is tagged again. A missing result is ignored.
    /// </summary>
    public static void attributionChangedDelegate(AdjustAttribution? attribution)
    {
        Log.Error("Attribution changed");
        if (attribution is null) return;
        Log.Error(attribution.network + "--" + attribution.campaign);
        MGameAnalytics.NewDesignEvent("attribution:" + attribution.network);
        MGameAnalytics.NewDesignEvent("attribution:" + attribution.campaign);
        if (V.ArchiveModule<MArchiveModule>() is not { } archive) return;
        archive.adjustCampaign = attribution.campaign?.ToLowerInvariant();
        archive.adjustNetwork = attribution.network?.ToLowerInvariant();
        V.Module<MPlayerLevelModule>()?.channelTag();
    }

    /// <summary>The SDK's ad-event slots emptied and filled with the entry's handlers, then the app events'; the two load slots stay empty.</summary>
    private void FillAdCallBacks()
    {
        PavexAdCallBack.OnGetTaskRewardsCallBack = OnGetSDKTaskReward;
        PavexAdCallBack.OnLoadSucceedInterstitialADCallBack = null;
        PavexAdCallBack.OnLoadSucceedVideoADCallBack = null;
        PavexAdCallBack.OnClickInterstitialADCallBack = OnClickInitializeAdCallBack;
        PavexAdCallBack.OnClickInterstitialADCallBack += MFBEvent.InterClickCallBack;
        PavexAdCallBack.OnShowInterstitialADCallBack = onShowInitializeAdCallBack;
        PavexAdCallBack.OnShowVideoADCallBack = onShowVideoAdCallBack;
        PavexAdCallBack.OnCloseInterstitialADCallBack = OnCloseInitializeAdCallBack;
        PavexAdCallBack.OnCloseInterstitialADCallBack += MFBEvent.InterCloseCallBack;
        PavexAdCallBack.OnClickVideoADCallBack = OnClickVideoAdCallBack;
        PavexAdCallBack.OnClickVideoADCallBack += MFBEvent.VideoClickCallBack;
        PavexAdCallBack.OnRewardVideoADCallBack = MFBEvent.VideoRewardCallBack;
        PavexAdCallBack.OnCloseVideoADCallBack = MFBEvent.VideoCloseCallBack;
    }

    /// <summary>An offer task paid out (gems only).</summary>
    public void OnGetSDKTaskReward(string name, int count) => _gameFlow?.OnGetSDKTaskReward(name, count);

    /// <summary>An interstitial was clicked: the attribution record hears of it and its watch time starts.</summary>
    public void OnClickInitializeAdCallBack(QZADArgs args)
    {
        AdjustRecord.Instance?.ADJTMgr?.AddRecordPlayerClickInstializeAD();
        _gameFlow?.OnClickInitializeAdCallBack();
    }

    /// <summary>An interstitial was shown: its attribution token and the design event.</summary>
    public void onShowInitializeAdCallBack(QZADArgs args)
    {
        MScreenContext.Current?.Attribution(MSdkSettings.InterstitialShownToken);
        MScreenContext.Current?.Design("Inter:" + args.methodName);
    }

    /// <summary>A rewarded video was shown: its attribution token.</summary>
    public void onShowVideoAdCallBack(QZADArgs args) => MScreenContext.Current?.Attribution(MSdkSettings.VideoShownToken);

    /// <summary>An interstitial closed: counted when it stayed up long enough.</summary>
    public void OnCloseInitializeAdCallBack(QZADArgs args) => _gameFlow?.OnCloseInitializeAdCallBack();

    /// <summary>A rewarded video was clicked: the attribution record hears of it.</summary>
    public void OnClickVideoAdCallBack(QZADArgs args) => AdjustRecord.Instance?.ADJTMgr?.ClickVideoAdOfAdd2AdJust();

    // The game's tables are read through the sheet pool, which must know each table's type before the launch sequence asks for it.
    private static void RegisterGameTables()
    {
        foreach (var entry in MSheetTables.all)
            VSheetDataPool.RegisterSheetType(entry.name, () => (IVSheetData)Activator.CreateInstance(entry.sheetType)!);
    }
}
