namespace Tessel.Play;

/// <summary>The sheet tables gameplay reads, each null while the launch loader has not loaded it.
/// The sheet pool implements it; read on the main thread from any phase.</summary>
public interface IPlaySheets
{
    /// <summary>The levels (and the version row 9999).</summary>
    LevelInfoSheetData? LevelInfo { get; }

    /// <summary>The chapters.</summary>
    StagesplitSheetData? Stagesplit { get; }

    /// <summary>Block colours by number range.</summary>
    ColorSheetData? Color { get; }

    /// <summary>Ball skins.</summary>
    BallSheetData? Ball { get; }

    /// <summary>Board entity looks and sounds.</summary>
    BlockSheetData? Block { get; }

    /// <summary>Attribution milestones.</summary>
    AdjustidsSheetData? Adjustids { get; }
}
