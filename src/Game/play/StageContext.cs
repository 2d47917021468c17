namespace Tessel.Play;

/// <summary>The game-wide services a block manager works with: the level data, the tables, the save and the rest of the game.
/// The level scene builds one and hands it to every manager it makes.</summary>
public sealed record StageContext(MDataAssetModule dataAsset, IPlaySheets sheets, IStageArchive archive, IStageServices services);
