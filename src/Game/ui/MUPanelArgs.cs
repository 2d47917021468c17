using Engine;

namespace Tessel;

/// <summary>What the notice dialog shows: two pictures, a title and a message, and the action run when it is dismissed.</summary>
public sealed class MUPanelArgs
{
    public Sprite? leftSprite;
    public Sprite? rightSprite;
    public string titleStr;
    public string contentStr;
    public Action? getAction;

    /// <summary>The pictures, texts and dismiss action; missing texts show empty.</summary>
    public MUPanelArgs(Sprite? leftSprite, Sprite? rightSprite, string? titleStr, string? contentStr, Action? getAction)
    {
        this.leftSprite = leftSprite;
        this.rightSprite = rightSprite;
        this.titleStr = titleStr ?? "";
        this.contentStr = contentStr ?? "";
        this.getAction = getAction;
    }
}
