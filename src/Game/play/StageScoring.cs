namespace Tessel.Play;

/// <summary>The level mode's score rules: the three-star score, its fraction, stars, best-score value, the chest and the statistics bounds.</summary>
public static class StageScoring
{
    /// <summary>Score per block behind the default three-star score.</summary>
    public const int SCORE_PERBLOCK = 11;

    /// <summary>Base score of one kill; the k-th kill of a turn is worth k times this.</summary>
    public const int BlockKillScore = 10;

    /// <summary>Fraction of the three-star score that gives two stars (single precision, as compared).</summary>
    public const float TwoStarRate = 0.7f;

    /// <summary>Best score recorded for a level ended at 0 points or less.</summary>
    public const int MinRecordedScore = 10;

    /// <summary>Highest statistics score per 9 rows of a level.</summary>
    public const int MaxScorePerNineRows = 33210;

    /// <summary>Lowest statistics score of a won level per block.</summary>
    public const int MinScorePerBlock = 10;

    /// <summary><paramref name="bestScore"/> when positive, else blockCount × 11.</summary>
    public static int GetCurrentStage3StarScore(int bestScore, int blockCount) => bestScore > 0 ? bestScore : blockCount * SCORE_PERBLOCK;

    /// <summary>score ÷ the three-star score in single precision; 0 when the three-star score is 0.</summary>
    public static float GetScorePercent(int score, int threeStarScore) => threeStarScore == 0 ? 0f : (float)score / threeStarScore;

    /// <summary>3 stars at the three-star score, 2 at 70 % (compared in single precision), else 1.</summary>
    public static int GetStarsCountByScore(int score, int threeStarScore)
    {
        float rate = GetScorePercent(score, threeStarScore);
        if (rate >= 1f) return 3;
        return rate >= TwoStarRate ? 2 : 1;
    }

    /// <summary>The value a best-score record keeps: a score of 0 or less counts as 10.</summary>
    public static int RecordedScore(int score) => score <= 0 ? MinRecordedScore : score;

    /// <summary>Whether a first win shows the chest: a period of 0 never, otherwise when sortIndex is a multiple of it (−1: always).</summary>
    public static bool IsChestShown(bool unlockedNewLevel, int period, int sortIndex) =>
        unlockedNewLevel && period != 0 && sortIndex % period == 0;

    /// <summary>ceil(showRows ÷ 9) × 33210: a score above it is not sent to statistics.</summary>
    public static int CaculateMaxScoreInLevel(int showRows) => (int)Math.Ceiling(showRows / 9.0) * MaxScorePerNineRows;

    /// <summary>blockCount × 10: a won level below it is not sent to statistics.</summary>
    public static int CaculateMinScoreInLevel(int blockCount) => blockCount * MinScorePerBlock;
}
