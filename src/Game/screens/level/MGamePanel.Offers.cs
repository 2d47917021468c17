using Engine;
using Engine.UI;
using Ostrel;
using Tessel.Play;

namespace Tessel;

// The HUD's rewarded-video offers (a prop drawn by weight, five extra balls), the "+N" effect, the
// prop-help button, and the unlock tips and gifts driven by the unlock conditions.
public sealed partial class MGamePanel
{
    /// <summary>Extra balls one video gives, and the videos allowed per opening.</summary>
    public const int AddBallPerVideo = 5, AddBallVideosPerOpening = 10;

    /// <summary>Seconds of real time the "+N" effect shows.</summary>
    public const float AddBallEffectSeconds = 3.5f;

    /// <summary>Looks of the extra-balls button.</summary>
    public static readonly Color AddBallUsableColor = Color.FromBytes(252, 120, 26), AddBallSpentColor = Color.FromBytes(115, 115, 115);

    /// <summary>Condition keys of the prop-help and video-prop buttons.</summary>
    public const int PropTipsConditionKey = 10007, VideoConditionKey = 10008;

    /// <summary>Reward tip texts.</summary>
    public const int TipTitleText = 110001, TipContentText = 110002;

    private bool hasVideo;
    private float cdTime;
    private int _watchAddBallVideoTimes = AddBallVideosPerOpening;
    private bool startCDtime = true;
    private int VideoCD = 5;
    private int VideoCanWatch = 15;
    private bool _propVideoPending, _addBallVideoPending;
    private float _addBallEffectUntil = -1f;
    private readonly List<MUItipComp> mUItipComps = new();

    /// <summary>The prop the video button offers; 0 until one is drawn.</summary>
    public int PropKey { get; private set; }

    /// <summary>Seconds the video button stays usable, and cools down.</summary>
    public (int canWatch, int cd) videoTimes => (VideoCanWatch, VideoCD);

    /// <summary>Seconds spent in the video button's current phase.</summary>
    public float videoPhaseTime => cdTime;

    /// <summary>Extra-balls videos still allowed in this opening.</summary>
    public int addBallVideosLeft => _watchAddBallVideoTimes;

    /// <summary>The live unlock tips.</summary>
    public IReadOnlyList<MUItipComp> tips => mUItipComps;

    private void StartOffers()
    {
        MV?.video_button?.OnClick.AddListener(OnWatchAds);
        MV?.addball_button?.OnClick.AddListener(OnWatchAddBallAds);
        MV?.propTips_button?.OnClick.AddListener(OnClickPropTips);
        var segment = V.entry?.GetModule<MPlayerLevelModule>()?.PlayerSegment;
        VideoCanWatch = segment?.getPropVideoLogic(0) ?? BasePlayerSegment.DefaultPropVideo;
        VideoCD = segment?.getPropVideoLogic(1) ?? BasePlayerSegment.DefaultPropVideo;
        SetAddBallUsable(true);
        MV?.addBallEffect_recttransform?.GameObject.SetActive(false);
        MV?.fingerAnima_image?.GameObject.SetActive(false);
    }

    private void OpenOffers()
    {
        _watchAddBallVideoTimes = AddBallVideosPerOpening;
        RandomChangeADprop();
        hasVideo = PavexSDKUtil.PavexHasVideo();
        if (MV?.video_button is { } v)
        {
            v.Interactable = hasVideo;
            ShowVideoLook(v);
        }
        refreshUIshowState();
    }

    private void UpdateOffers()
    {
        for (var i = mUItipComps.Count - 1; i >= 0; i--)
        {
            mUItipComps[i].DoUpdate();
            if (mUItipComps[i].isDestroyed) mUItipComps.RemoveAt(i);
        }
        if (_addBallEffectUntil >= 0f && Time.UnscaledTime >= _addBallEffectUntil)
        {
            _addBallEffectUntil = -1f;
            MV?.addBallEffect_recttransform?.GameObject.SetActive(false);
        }
        UpdateVideoClock(Time.UnscaledDeltaTime);
    }

    private void DestroyOffers()
    {
        MV?.video_button?.OnClick.RemoveListener(OnWatchAds);
        MV?.addball_button?.OnClick.RemoveListener(OnWatchAddBallAds);
        MV?.propTips_button?.OnClick.RemoveListener(OnClickPropTips);
        foreach (var tip in mUItipComps) tip.DoDestroy();
        mUItipComps.Clear();
    }

    /// <summary>The "+N" effect over the ball label, hidden again after 3.5 s of real time.</summary>
    public void PlayAddBallAnim(int addBallCount)
    {
        if (MV?.addBallEffect_recttransform is not { } effect) return;
        effect.GameObject.SetActive(true);
        if (MV.addballCount_text is { } t) t.Content = "+" + MScreenContext.Number(addBallCount);
        _addBallEffectUntil = Time.UnscaledTime + AddBallEffectSeconds;
    }

    /// <summary>Whether the "+N" effect shows, and its text.</summary>
    public (bool shown, string text) addBallEffect =>
        (MV?.addBallEffect_recttransform?.GameObject.ActiveSelf ?? false, MV?.addballCount_text?.Content ?? "");

    // ---- video prop ----------------------------------------------------------------------------

    /// <summary>Draws the offered prop: r in 0..99 against the running sum of the usable rows' weights; no row reached keeps the offer.</summary>
    public void RandomChangeADprop()
    {
        startCDtime = true;
        cdTime = 0f;
        var table = MScreenContext.Current?.propbtn;
        if (table is null) return;
        var r = (MScreenContext.Current?.random ?? Random.Shared).Next(0, 100);
        if (DrawVideoProp(table.rows, r) is { } row)
        {
            PropKey = row.key;
            if (MV?.videoprop_image is { } icon && MScreenContext.Sprite(EAtlasType.Game_Atlas, row.picname) is { } s) icon.Sprite = s;
        }
    }

    /// <summary>The first usable row whose running weight sum exceeds <paramref name="r"/>, or null.</summary>
    public static PropbtnRowData? DrawVideoProp(IEnumerable<PropbtnRowData> rows, int r)
    {
        var sum = 0;
        foreach (var row in rows)
        {
            if (row.canUse == 0) continue;
            sum += row.probability;
            if (r < sum) return row;
        }
        return null;
    }

    private void UpdateVideoClock(float dt)
    {
        if (MV?.video_button is not { } button) return;
        RunVideoClock(button, dt);
        ShowVideoLook(button);
    }

    private void RunVideoClock(Button button, float dt)
    {
        if (!hasVideo)
        {
            button.Interactable = false;
            return;
        }
        if (startCDtime) cdTime += dt;
        if (button.Interactable)
        {
            MV?.videoCD_image?.GameObject.SetActive(false);
            if (cdTime >= VideoCanWatch)
            {
                button.Interactable = false;
                cdTime = 0f;
            }
        }
        else
        {
            MV?.videoCD_image?.GameObject.SetActive(true);
            if (cdTime >= VideoCD && startCDtime)
            {
                RandomChangeADprop();
                button.Interactable = true;
            }
        }
    }

    // Taking no taps, the button fades as one, icon and ground alike; the cover's strip fills as the cool-down passes.
    private void ShowVideoLook(Button button)
    {
        if (button.GetComponent<CanvasGroup>() is { } group) group.Alpha = button.Interactable ? 1f : MLevelTemplates.VideoFadedAlpha;
        if (MV?.videoCD_image is { } cover && cover.GameObject.ActiveSelf)
            cover.FillAmount = VideoCD > 0 ? Math.Clamp(cdTime / VideoCD, 0f, 1f) : 1f;
    }

    private void OnWatchAds()
    {
        if (!PavexSDKUtil.PavexHasVideo() || PropKey <= 10000)
        {
            MRewardedVideo.Toast(MRewardedVideo.NoVideoText, false);
            return;
        }
        startCDtime = false;
        _propVideoPending = true;
        MRewardedVideo.Show(WatchAdSuccessed, WatchAdFailed);
        MFBEvent.LogVideoShop();
        if (MV?.video_button is { } b) b.Interactable = false;
        Log.Info("成功调用 OnWatchAds");
    }

    private void WatchAdSuccessed()
    {
        if (!_propVideoPending) return;
        _propVideoPending = false;
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        ctx.Design("Video:Prop:" + MScreenContext.Number(PropKey));
        ctx.services.PavexOnEvent("videoprop");
        ctx.archive.AddPropBtnCount(1, PropKey);
        if (MV?.video_button is { } b) b.Interactable = false;
        cdTime = 0f;
        startCDtime = true;
        foreach (var p in _propBtnComps) p.RefleshText();
        MScreenContext.ui?.OpenPanel<MGiftTipsPanel>(true, null, new object[]
        {
            new GiftTipsArgs(EGiftType.Prop, PropKey, 1, MScreenContext.Text(TipTitleText), MScreenContext.Text(TipContentText)),
        });
        AdjustRecord.CountFinishedVideo();
    }

    private void WatchAdFailed()
    {
        if (!_propVideoPending) return;
        _propVideoPending = false;
        if (MV?.video_button is { } b) b.Interactable = true;
        RandomChangeADprop();
    }

    // ---- extra balls ---------------------------------------------------------------------------

    private void SetAddBallUsable(bool usable)
    {
        if (MV?.addball_button is not { } b) return;
        b.Interactable = usable;
        if (b.GetComponent<Image>() is { } img) img.Color = usable ? AddBallUsableColor : AddBallSpentColor;
    }

    private void RefreshAddBallOnShot()
    {
        hasVideo = PavexSDKUtil.PavexHasVideo();
        if (_watchAddBallVideoTimes > 0) SetAddBallUsable(hasVideo);
    }

    private void OnWatchAddBallAds()
    {
        if (!PavexSDKUtil.PavexHasVideo())
        {
            MRewardedVideo.Toast(MRewardedVideo.NoVideoText, false);
            return;
        }
        _addBallVideoPending = true;
        MRewardedVideo.Show(WatchAddBallSuccessed, WatchAddBallFailed);
        SetAddBallUsable(false);
    }

    private void WatchAddBallSuccessed()
    {
        if (!_addBallVideoPending) return;
        _addBallVideoPending = false;
        SetAddBallUsable(true);
        _watchAddBallVideoTimes -= 1;
        if (_watchAddBallVideoTimes <= 0)
        {
            _watchAddBallVideoTimes = 0;
            SetAddBallUsable(false);
        }
        MScreenContext.Current?.scene?.ballMgr?.AddExtraBallsCount(AddBallPerVideo);
        PlayAddBallAnim(AddBallPerVideo);
        MScreenContext.Current?.Design("Video:AddBall");
    }

    private void WatchAddBallFailed()
    {
        if (!_addBallVideoPending) return;
        _addBallVideoPending = false;
        SetAddBallUsable(true);
    }

    // ---- prop help, unlocks and gifts ------------------------------------------------------------

    private void OnClickPropTips()
    {
        MScreenContext.Current?.Click();
        MScreenContext.ui?.OpenPanel<MPropTipsPanel>(true, null, null);
    }

    /// <summary>The prop-help and video buttons show as the unlock conditions allow.</summary>
    public void refreshUIshowState()
    {
        var conditions = V.entry?.GetModule<MConditionModule>();
        MV?.propTips_button?.GameObject.SetActive(conditions?.isShow(PropTipsConditionKey) ?? true);
        MV?.video_button?.GameObject.SetActive(conditions?.isShow(VideoConditionKey) ?? true);
    }

    /// <summary>Unlocks the first locked prop whose condition is reached: one of it is given and the gift opens.</summary>
    public void Try2UnLockProp()
    {
        var conditions = V.entry?.GetModule<MConditionModule>();
        if (conditions is null || conditions.LockedPropbtnRowDatas.Count == 0) return;
        foreach (var (unlockId, row) in conditions.LockedPropbtnRowDatas.ToArray())
        {
            if (!conditions.Try2UnLock(unlockId)) continue;
            conditions.LockedPropbtnRowDatas.Remove(unlockId);
            MScreenContext.Current?.archive.AddPropBtnCount(1, row.key);
            MScreenContext.ui?.OpenPanel<MGivePropPanel>(false, null, new object[] { new GivePropArgs(row.key, 1) });
            return;
        }
    }

    /// <summary>Unlocks the prop-help and video buttons whose conditions are reached, each with its tip.</summary>
    public void TryUnlockUI()
    {
        var conditions = V.entry?.GetModule<MConditionModule>();
        if (conditions?.lockedKeys is not { Count: > 0 }) return;
        MUItipComp? made = null;
        var table = MScreenContext.Table<UIConditionSheetData>();
        if (conditions.Try2UnLock(PropTipsConditionKey))
        {
            Log.Error("解锁道具");
            if (table?.GetRowData(PropTipsConditionKey, tryGet: true) is { } row && MV?.propTips_button?.Transform is RectTransform at)
                made = new MUItipComp(row, 1, at);
        }
        if (conditions.Try2UnLock(VideoConditionKey) && table?.GetRowData(VideoConditionKey, tryGet: true) is { } vrow &&
            MV?.video_button?.Transform is RectTransform vat)
            made = new MUItipComp(vrow, 0, vat);
        if (made is not null) mUItipComps.Add(made);
        refreshUIshowState();
    }

    /// <summary>Keeps a tip so the HUD drives and removes it.</summary>
    public void AddTip(MUItipComp tip) => mUItipComps.Add(tip);

    /// <summary>The HUD's idle group (the gift flies its icon there).</summary>
    public RectTransform? idleGroup => MV?.idel_recttransform;

    /// <summary>Adds the button of an unlocked prop: the back step in the shooting group, any other in the idle group.</summary>
    public void CreatPropComp_byUnlock(PropbtnRowData row)
    {
        var table = MScreenContext.Current?.propbtn;
        if (MV?.idel_recttransform is not { } idle || MV.shooting_recttransform is not { } shooting) return;
        if (row.key == MPropBtnUtil.KEYOnBackStep)
            AddPropButton(row.key, table?.GetRowData(MPropBtnUtil.KEYOnBackStep, tryGet: true) ?? row, shooting);
        else AddPropButton(row.key, row, idle);
    }

    /// <summary>Seconds of the finger's press on a gifted prop (real time), and of the balls' wait (game time).</summary>
    public const float FingerSeconds = 1.2f, FingerBallPause = 1.4f;

    /// <summary>The finger presses the gifted prop's place, then the prop acts once.</summary>
    public void OpenPropClickAnim(PropbtnRowData row)
    {
        if (MV?.fingerAnima_image is not { } finger || finger.RectTransform is not { } rt) return;
        rt.AnchoredPosition = row.anrposition;
        if (finger.GameObject.ActiveSelf) return;
        MScreenContext.Current?.scene?.ballMgr?.pauseGame(FingerBallPause);
        finger.GameObject.SetActive(true);
        rt.LocalScale = new System.Numerics.Vector3(1.4f, 1.4f, 1f);
        Engine.Tweening.Tweens.Scale(rt, System.Numerics.Vector3.One, FingerSeconds).SetUnscaled().OnComplete(() =>
        {
            finger.GameObject.SetActive(false);
            ShowProp(row);
        });
    }

    /// <summary>The prop acts once, free, through the level scene.</summary>
    public void ShowProp(PropbtnRowData row)
    {
        var scene = MScreenContext.Current?.scene;
        if (scene is null) return;
        switch (row.key)
        {
            case MPropBtnUtil.KEYOnChangeBlocks: scene.Deal2ChangeBlocksToBoomBlock(); break;
            case MPropBtnUtil.KEYOnCrashLowest: scene.Deal2CrashLowestRowBlock(row.property); break;
            case MPropBtnUtil.KEYOnCrashColumn: scene.DealCrashRandomColumn(); break;
            case MPropBtnUtil.KEYOnHitBlocks: scene.Deal2HitAllBlock(); break;
            case MPropBtnUtil.KEYOnAddBalls: scene.Deal2AddTempBalls(row.property, 1); break;
            case MPropBtnUtil.KEYOnSuperAim:
                scene.archive.MGoldAimCount += 1;
                if (scene.ballMgr is { isDestroyed: false } balls)
                {
                    balls.arrowLine.ReSetMaxSuperAimState();
                    balls.arrowLine.SetShown(true);
                    balls.arrowLine.PlaceAt(balls.ballCountUIPosition);
                    balls.arrowLine.ShowMySelf(130f, scene.viewRect.Height, 1f);
                }
                break;
        }
    }
}
