using Engine;
using Engine.UI;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// One row of the task screen over one task: the goal's description, the gem reward, a progress bar
/// with its count (not capped: 12 over 10 shows 12/10), and the receive button, the go button or the
/// finished mark. Borrowed from the component pool; given back when destroyed. Main thread.
/// </summary>
public sealed class MTaskComp : VPoolUIComponent
{
    /// <summary>Template name of a row.</summary>
    public const string PrefabName = "task_comp";

    /// <summary>Texts of the receive and go buttons.</summary>
    public const int ReceiveText = 117002, GoText = 117003;

    /// <summary>Texts of the reward tip.</summary>
    public const int RewardTitleText = 110001, RewardContentText = 110002;

    /// <summary>Item type of the reward's resource event.</summary>
    public const string RewardItemType = "task";

    /// <summary>Design event of the go button.</summary>
    public const string GoEvent = "Start:Goto";

    /// <summary>Colour of the receive button.</summary>
    public static readonly Color ReceiveColor = Color.FromBytes(37, 182, 197);

    /// <summary>Colour of the go button.</summary>
    public static readonly Color GoColor = Color.FromBytes(28, 183, 131);

    private readonly MTask _task;
    private readonly MTaskCompView? MV;
    private readonly Image? _btnImage;
    private MTaskInfo _info = new();

    /// <summary>A row for <paramref name="task"/> under <paramref name="parent"/>, filled at once.</summary>
    public MTaskComp(MTask task, Transform parent) : base(PrefabName, parent)
    {
        _task = task;
        if (gameobject is { } go) MTaskTemplates.Dress(go);
        MV = GetView<MTaskCompView>();
        _btnImage = MV?.act_button?.GetComponent<Image>();
        InitComp();
    }

    /// <summary>The task shown.</summary>
    public MTask task => _task;

    /// <summary>The goal record shown.</summary>
    public MTaskInfo info => _info;

    /// <summary>Fills the row from the task's current goal and the save.</summary>
    public void InitComp()
    {
        if (MV is null) return;
        _info = _task.GetReadOnlyTaskInfo();
        if (MV.num_text is { } num) num.Content = "+ " + MScreenContext.Number(_task.preTaskData?.reward ?? 0);
        if (MV.content_text is { } content) content.Content = _task.describe;
        MV.bar_slider?.SetValueWithoutNotify(BarValue(_info));
        if (MV.pro_text is { } pro) pro.Content = MScreenContext.Number(_info.preValue) + "/" + MScreenContext.Number(_info.animValue);
        var button = MV.act_button;
        button?.OnClick.RemoveAllListeners();
        if (_task.IsCanGetReward())
        {
            ShowAction(true, ReceiveText, ReceiveColor);
            button?.OnClick.AddListener(OnReceiveReward);
        }
        else if (_task.IsAllFinished())
        {
            button?.GameObject.SetActive(false);
            MV.finished_image?.GameObject.SetActive(true);
        }
        else
        {
            ShowAction(true, GoText, GoColor);
            button?.OnClick.AddListener(OnPlayGame);
        }
    }

    /// <summary>The bar's fill for a goal record: progress over goal, full once a goal of 0 or less is reached.</summary>
    public static float BarValue(MTaskInfo info) =>
        info.animValue > 0 ? Math.Clamp((float)info.preValue / info.animValue, 0f, 1f) : info.preValue >= info.animValue ? 1f : 0f;

    /// <summary>Receive: the gems through the one saturating grant, the resource event, the claim, the next goal, the tip.</summary>
    public void OnReceiveReward()
    {
        // A second tap in the same frame finds the goal claimed.
        if (!_task.IsCanGetReward()) return;
        var ctx = MScreenContext.Current;
        var row = _task.preTaskData!;
        var reward = row.reward;
        ctx?.archive.AddCoin(reward);
        ctx?.resourceSource?.Invoke(MPropStrategy.Currency, reward, RewardItemType, MScreenContext.Number(row.key));
        _task.PlayerGotReward();
        MV?.act_button?.OnClick.RemoveAllListeners();
        _task.AutoChangeTaskInfo();
        InitComp();
        MScreenContext.ui?.OpenPanel<MGiftTipsPanel>(true, null, new object[]
        {
            new GiftTipsArgs(EGiftType.Coin, 1, reward, MScreenContext.Text(RewardTitleText), MScreenContext.Text(RewardContentText)),
        });
    }

    /// <summary>Go: the task's own destination, then the design event.</summary>
    public void OnPlayGame()
    {
        _task.GoToAction();
        MScreenContext.Current?.Design(GoEvent);
    }

    /// <summary>Unbinds the button, then goes back to the pool.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed) MV?.act_button?.OnClick.RemoveAllListeners();
        base.DoDestroy();
    }

    private void ShowAction(bool show, int text, Color color)
    {
        MV?.act_button?.GameObject.SetActive(show);
        MV?.finished_image?.GameObject.SetActive(!show);
        if (MV?.act_text is { } t) t.Content = MScreenContext.Text(text);
        if (_btnImage is not null) _btnImage.Color = color;
    }
}
