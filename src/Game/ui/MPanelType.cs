namespace Tessel;

/// <summary>The kind of screen a panel is; recorded for each panel, it changes no behaviour.</summary>
public enum MPanelType
{
    Full = 0,
    Middle = 1,
    Top = 2,
    down = 3,
}
