using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The task screen, opened from home: one row per daily task in registration order (stars, pass
/// level, props, skins, blocks), rebuilt at every opening from the tasks' state. A kind without
/// Task rows shows no row. Back or the back key closes it. Driven by the UI module.
/// </summary>
public sealed class MTaskPanel : MPanel
{
    /// <summary>Template name of the task screen.</summary>
    public const string PrefabName = "task_panel";

    /// <summary>Title text.</summary>
    public const int TitleText = 117001;

    private MTaskPanelView? MV;
    private Transform? _content;
    private readonly List<MTaskComp> _taskCompList = new();

    /// <summary>The task screen (full screen, stacked by open order).</summary>
    public MTaskPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>The rows shown now.</summary>
    public IReadOnlyList<MTaskComp> rows => _taskCompList;

    /// <summary>Takes the view and binds back; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MTaskPanelView>();
        _content = MV?.scroll_scrollrect?.Content;
        MV?.back_button?.OnClick.AddListener(OnClose);
    }

    /// <summary>Sets the title; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        if (MV?.title_text is { } t) t.Content = MScreenContext.Text(TitleText);
    }

    /// <summary>Opens, then one row per task.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        ClearRows();
        if (_content is null || V.Module<MTaskModule>() is not { } module) return;
        foreach (var task in module.Tasks())
        {
            if (!task.IsInited) task.DoInitTask();
            if (task.preTaskData is null) continue;
            _taskCompList.Add(new MTaskComp(task, _content));
        }
    }

    /// <summary>Closed: the rows go back to their pool.</summary>
    public override void Closed()
    {
        ClearRows();
        base.Closed();
    }

    /// <summary>The back key: the base handling, then close.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        OnClose();
    }

    /// <summary>The click sound, then the screen closes.</summary>
    public void OnClose()
    {
        MScreenContext.Current?.Click();
        CloseSelfPanel(false);
    }

    /// <summary>Unbinds and gives the rows back, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.back_button?.OnClick.RemoveListener(OnClose);
            ClearRows();
        }
        MV = null;
        base.DoDestroy();
    }

    private void ClearRows()
    {
        foreach (var row in _taskCompList) row.DoDestroy();
        _taskCompList.Clear();
    }
}
