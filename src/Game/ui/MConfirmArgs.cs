namespace Tessel;

/// <summary>The texts and actions of the two-button confirmation; a missing text shows empty, a missing action only closes.</summary>
public sealed class MConfirmArgs
{
    public Action? leftAct;
    public Action? rightAct;
    public string titleStr;
    public string contentStr;
    public string leftStr;
    public string rightStr;

    /// <summary>Actions of the left and right buttons, then the title, message and button labels.</summary>
    public MConfirmArgs(Action? leftAct, Action? rightAct, string? titleStr, string? contentStr, string? leftStr, string? rightStr)
    {
        this.leftAct = leftAct;
        this.rightAct = rightAct;
        this.titleStr = titleStr ?? "";
        this.contentStr = contentStr ?? "";
        this.leftStr = leftStr ?? "";
        this.rightStr = rightStr ?? "";
    }
}
