using Engine;

namespace Tessel.Play;

/// <summary>What the level scene is built from: the Scene row, the tables, the level data, the save, the
/// level mode's services, the scene's own services and the board templates, plus the reference canvas and sprites.</summary>
public sealed record GamingSceneSetup(
    SceneRowData sceneRow,
    IPlaySheets sheets,
    MDataAssetModule dataAsset,
    IPlayArchive archive,
    IStageServices stageServices,
    IGamingServices services,
    Func<string, BoardTemplate?> boardTemplates)
{
    /// <summary>Width of the reference canvas (canvas units).</summary>
    public float referenceWidth { get; init; } = 1080f;

    /// <summary>Height of the reference canvas (canvas units).</summary>
    public float referenceHeight { get; init; } = 1920f;

    /// <summary>Random numbers of the level (seed it for repeatable play).</summary>
    public Random? random { get; init; }

    /// <summary>Sprite by atlas and name, or null for plain shapes.</summary>
    public Func<string, string, Sprite?>? sprites { get; init; }
}
