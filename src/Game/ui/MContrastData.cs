namespace Tessel;

/// <summary>The numbers of one save as the comparison shows them, and what choosing that save does.</summary>
public sealed class MContrastData
{
    public int level;
    public int star;
    public int cup;
    public int skin;
    public int diamond;
    public Action? onAct;

    /// <summary>Unlocked levels, stars, cups, owned skins, gems, and the choice's action.</summary>
    public MContrastData(int level, int star, int cup, int skin, int diamond, Action? onAct)
    {
        this.level = level;
        this.star = star;
        this.cup = cup;
        this.skin = skin;
        this.diamond = diamond;
        this.onAct = onAct;
    }
}
