using Ostrel;

namespace Tessel.Play;

/// <summary>The gameplay tables picked out of a set of loaded tables (as the launch loader holds them); a table not in the set is null.</summary>
public sealed class PlaySheets : IPlaySheets
{
    public PlaySheets(IEnumerable<IVSheetData> tables)
    {
        foreach (var table in tables)
        {
            switch (table)
            {
                case LevelInfoSheetData t: LevelInfo = t; break;
                case StagesplitSheetData t: Stagesplit = t; break;
                case ColorSheetData t: Color = t; break;
                case BallSheetData t: Ball = t; break;
                case BlockSheetData t: Block = t; break;
                case AdjustidsSheetData t: Adjustids = t; break;
            }
        }
    }

    public LevelInfoSheetData? LevelInfo { get; }
    public StagesplitSheetData? Stagesplit { get; }
    public ColorSheetData? Color { get; }
    public BallSheetData? Ball { get; }
    public BlockSheetData? Block { get; }
    public AdjustidsSheetData? Adjustids { get; }
}
