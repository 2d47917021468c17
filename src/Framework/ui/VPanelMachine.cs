namespace Ostrel;

/// <summary>
/// The four-state machine of one panel. Its first update with no state enters Closed; enter
/// events reach the panel at the machine's next update.
/// </summary>
public sealed class VPanelMachine : VStateMachine
{
    private readonly VPanel _panel;

    /// <summary>A machine for <paramref name="panel"/>; call <see cref="Initialize"/> before use.</summary>
    public VPanelMachine(VPanel panel) => _panel = panel;

    /// <summary>The panel the machine belongs to.</summary>
    public VPanel panel => _panel;

    /// <summary>Registers the Closed, Closing, Opened and Opening states.</summary>
    public override void Initialize()
    {
        base.Initialize();
        RegistState(new VPanelClosedState(this));
        RegistState(new VPanelClosingState(this));
        RegistState(new VPanelOpenedState(this));
        RegistState(new VPanelOpeningState(this));
    }

    /// <summary>With no state yet, the panel is closed.</summary>
    public override void WhileThunkStateIsNull() => Enter<VPanelClosedState>(null);
}
