using Engine;

namespace Tessel.Play;

/// <summary>What the level scene is built from: the Scene row, the tables, the level data, the save, the
/// level mode's services and the scene's own services, plus the reference canvas and optional look-ups.</summary>
public sealed record GamingSceneSetup(
    SceneRowData sceneRow,
    IPlaySheets sheets,
    MDataAssetModule dataAsset,
    IPlayArchive archive,
    IStageServices stageServices,
    IGamingServices services)
{
    /// <summary>Width of the reference canvas (canvas units).</summary>
    public float referenceWidth { get; init; } = 1080f;

    /// <summary>Height of the reference canvas (canvas units).</summary>
    public float referenceHeight { get; init; } = 1920f;

    /// <summary>Which physics layers meet (the entry sets it once at start-up); null builds the level's own.</summary>
    public Engine.Physics.LayerMatrix? layers { get; init; }

    /// <summary>The physics solver of the level; null takes the start-up setting.</summary>
    public Engine.Physics.PhysicsSolverKind? solver { get; init; }

    /// <summary>Random numbers of the level (seed it for repeatable play).</summary>
    public Random? random { get; init; }

    /// <summary>Sprite of a ball skin by its picture name, or null for a plain shape.</summary>
    public Func<string, Sprite?>? ballSprites { get; init; }
}
