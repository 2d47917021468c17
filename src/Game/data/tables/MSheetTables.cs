using Ostrel;

namespace Tessel;

/// <summary>
/// Every sheet table of the game with its asset name and its table type, so a launch loader or a content
/// check can read them all without naming each one.
/// </summary>
public static class MSheetTables
{
    /// <summary>One table: its asset name, its table type and how to read it from a package folder.</summary>
    public sealed record Entry(string name, Type sheetType, Func<string, IVSheetData> loadFromPackage);

    private static Entry Of<TSheet>(string name) where TSheet : IVSheetData, new() =>
        new(name, typeof(TSheet), folder => VSheetLoader.LoadFromPackage<TSheet>(folder, name));

    /// <summary>The 21 tables in their usual order.</summary>
    public static readonly IReadOnlyList<Entry> all = new[]
    {
        Of<AddBallSheetData>(AddBallSheetData.TableName),
        Of<AdjustidsSheetData>(AdjustidsSheetData.TableName),
        Of<AdvideoSheetData>(AdvideoSheetData.TableName),
        Of<AudioSheetData>(AudioSheetData.TableName),
        Of<BallSheetData>(BallSheetData.TableName),
        Of<BlockSheetData>(BlockSheetData.TableName),
        Of<ChestItemSheetData>(ChestItemSheetData.TableName),
        Of<ColorSheetData>(ColorSheetData.TableName),
        Of<EffectSheetData>(EffectSheetData.TableName),
        Of<LevelInfoSheetData>(LevelInfoSheetData.TableName),
        Of<LoginFreeGiftSheetData>(LoginFreeGiftSheetData.TableName),
        Of<ProductSheetData>(ProductSheetData.TableName),
        Of<PromotionSheetData>(PromotionSheetData.TableName),
        Of<PropbtnSheetData>(PropbtnSheetData.TableName),
        Of<SceneSheetData>(SceneSheetData.TableName),
        Of<SegmentConfigSheetData>(SegmentConfigSheetData.TableName),
        Of<SegmentDimensionsSheetData>(SegmentDimensionsSheetData.TableName),
        Of<StagesplitSheetData>(StagesplitSheetData.TableName),
        Of<TaskSheetData>(TaskSheetData.TableName),
        Of<TextSheetData>(TextSheetData.TableName),
        Of<UIConditionSheetData>(UIConditionSheetData.TableName),
    };

    /// <summary>Reads every table from a package folder (the folder holding "android/"); missing ones come back marked missing.</summary>
    public static IReadOnlyList<IVSheetData> LoadAll(string packageFolder) =>
        all.Select(e => e.loadFromPackage(packageFolder)).ToArray();
}
