using System.Globalization;
using Engine;

namespace Ostrel;

/// <summary>
/// A fixed-depth panel that shows the game machine's progress: every update the target becomes the
/// running game state's progress and the shown rate climbs towards it by at most one percent,
/// never past it. At 100 % the unused assets are released once. When a game state failed, the text
/// shows the reason instead of a bar that would never fill. Driven by the UI module's update.
/// </summary>
public class VBaseLoadingPanel : VPanel
{
    /// <summary>Camera depth of the loading panels, above every dynamic panel.</summary>
    public const int LoadingPanelDepth = 1000;

    /// <summary>Most the shown rate rises in one update.</summary>
    public const float RateStep = 0.01f;

    /// <summary>A shown rate above this counts as full.</summary>
    public const float FullRate = 0.999f;

    private VBaseLoadingPanelView? _myView;
    private float _targetRate;
    private float _currentRate;
    private VGameState? _currentGameState;
    private string? _shownFailure;

    /// <summary>A loading panel of template <paramref name="prefabName"/>.</summary>
    public VBaseLoadingPanel(string prefabName) : base(prefabName, LoadingPanelDepth)
    {
    }

    /// <summary>Loading panels are kept when the UI module closes everything else.</summary>
    public override bool isLoadingPanel => true;

    /// <summary>The rate shown, 0..1.</summary>
    public float showRate => _currentRate;

    /// <summary>The rate the bar climbs to.</summary>
    public float targetRate => _targetRate;

    /// <summary>The game state followed in the last update; null when the running state is none.</summary>
    public VGameState? currentGameState => _currentGameState;

    /// <summary>The bar's value: the rate rounded to whole percent (halves to even).</summary>
    public float barValue => (float)(Math.Round(_currentRate * 100.0) / 100.0);

    /// <summary>The failure the panel shows, or null.</summary>
    public string? shownFailure => _shownFailure;

    /// <summary>The game machine the bar follows: the live entry's.</summary>
    protected virtual VGameMachine? followedMachine => VEntry.instance?.gameMachine;

    /// <summary>The view, found when the instance starts.</summary>
    protected VBaseLoadingPanelView? baseView => _myView;

    /// <summary>Takes the view.</summary>
    public override void DoStart()
    {
        base.DoStart();
        _myView = GetView<VBaseLoadingPanelView>();
        // A cloned bar may have lost its fill or still point at its template's; take the clone's own.
        if (_myView?.progress_bar is { } bar && (bar.FillRect is null || !IsUnder(bar.FillRect, bar.Transform)))
            bar.FillRect = bar.Transform.FindDeep(bar.FillRect?.Name ?? VBaseLoadingPanelView.FillName) as Engine.UI.RectTransform;
    }

    private static bool IsUnder(Transform node, Transform root)
    {
        for (var t = node; t is not null; t = t.Parent)
            if (ReferenceEquals(t, root)) return true;
        return false;
    }

    /// <summary>Opening: rates back to 0, bar 0, text "00%".</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _targetRate = 0f;
        _currentRate = 0f;
        _shownFailure = null;
        if (_myView?.progress_bar is { } bar) bar.SetValueWithoutNotify(0f);
        if (_myView?.progress_text is { } text) text.Content = "00%";
    }

    /// <summary>Opened: asks the archive for a step-by-step save, unless the save file failed its check.</summary>
    public override void Opened()
    {
        base.Opened();
        if (VEntry.instance is { mayWriteSave: false }) return;
        V.ArchiveModule()?.SaveAll(false);
    }

    /// <summary>Every update: follows the game machine and advances the bar.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        var machine = followedMachine;
        _currentGameState = machine?.currentGameState;
        if (_currentGameState is not null) _targetRate = Math.Clamp(_currentGameState.progress, 0f, 1f);
        if (machine?.lastFailure is { } failure)
        {
            ShowFailure(failure);
            return;
        }
        if (_currentRate >= 1f) return;
        _currentRate = Math.Min(_currentRate + RateStep, _targetRate);
        if (_currentRate > FullRate)
        {
            VEntry.ReleaseUnusedAssets();
            _currentRate = 1f;
        }
        var value = barValue;
        if (_myView?.progress_bar is { } bar) bar.SetValueWithoutNotify(value);
        // The whole percent, so a float never shows as "56.00000001%".
        if (_myView?.progress_text is { } text) text.Content = ((int)Math.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void ShowFailure(string failure)
    {
        if (_shownFailure == failure) return;
        _shownFailure = failure;
        if (_myView?.progress_text is { } text) text.Content = "Start-up failed / 启动失败: " + failure;
        Log.Error("loading screen: " + failure);
    }
}
