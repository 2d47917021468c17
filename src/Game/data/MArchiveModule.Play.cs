using Tessel.Play;

namespace Tessel;

/// <summary>
/// The save as the level scene reads it: the few calls whose level-side form differs (signed
/// indices, a board record from its parts, the ball record as out values) map onto the stored ones.
/// </summary>
public partial class MArchiveModule : IPlayArchive
{
    void IStageArchive.SaveStageBlockMessage(int[,] typeArray, int[,] numArray, int parentDownCount, int num2WillShowRow,
        int presentScore, int isCanRevive, int sortIndex, int key, int[] usePropCount) =>
        SaveStageBlockMessageFromJsonUtility(new StageBlocksMessage(typeArray, numArray, parentDownCount, num2WillShowRow,
            presentScore, isCanRevive, sortIndex, key, usePropCount));

    bool IStageArchive.TryGetStageBallsMessage(out int ballsCount, out int tempBallsCount, out double positionX)
    {
        var record = GetStageBallsMessageFromJsonUtility();
        ballsCount = record?._ballsCount ?? 0;
        tempBallsCount = record?._tempBallsCount ?? 0;
        positionX = record?._positionX ?? 0;
        return record is not null;
    }

    // A negative index or value from the level side is refused rather than wrapped into a huge unsigned one.
    void IStageArchive.AddStageCountByIndexFromJson(int index)
    {
        if (index >= 0) AddStageCountByIndexFromJson((uint)index);
    }

    void IStageArchive.SetStageScoreByIndexToJson(int index, int score)
    {
        if (index >= 0 && score >= 0) SetStageScoreByIndexToJson((uint)index, (uint)score);
    }

    void IStageArchive.SetStageStarsByIndexToJson(int index, int stars)
    {
        if (index >= 0 && stars >= 0) SetStageStarsByIndexToJson((uint)index, (uint)stars);
    }
}
