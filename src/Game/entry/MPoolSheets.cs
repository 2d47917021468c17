using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// The gameplay tables as the sheet pool holds them: each read finds the table loaded now, so the
/// level data module can be made at registration, before the launch sequence has loaded anything.
/// A table not loaded is null.
/// </summary>
public sealed class MPoolSheets : IPlaySheets
{
    private static T? Sheet<T>() where T : class, IVSheetData => V.Pool<VSheetDataPool>()?.GetSheet<T>();

    public LevelInfoSheetData? LevelInfo => Sheet<LevelInfoSheetData>();
    public StagesplitSheetData? Stagesplit => Sheet<StagesplitSheetData>();
    public ColorSheetData? Color => Sheet<ColorSheetData>();
    public BallSheetData? Ball => Sheet<BallSheetData>();
    public BlockSheetData? Block => Sheet<BlockSheetData>();
    public AdjustidsSheetData? Adjustids => Sheet<AdjustidsSheetData>();

    /// <summary>The prop table, or null.</summary>
    public PropbtnSheetData? Propbtn => Sheet<PropbtnSheetData>();

    /// <summary>The Scene table, or null.</summary>
    public SceneSheetData? Scene => Sheet<SceneSheetData>();
}
