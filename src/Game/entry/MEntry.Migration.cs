using Ostrel;

namespace Tessel;

// An earlier version's progress, moved into the save once the launch is complete.
public partial class MEntry
{
    /// <summary>Moves an earlier version's preference-store progress into the save file, once.</summary>
    public void CheckAndMoveData()
    {
        if (V.ArchiveModule<MArchiveModule>() is { } archive) MLegacyMove.CheckAndMoveData(archive);
    }

    /// <summary>Recovers an earlier version's progress where the move never completed, and reports it.</summary>
    public void Try2RecoverOldData()
    {
        if (V.ArchiveModule<MArchiveModule>() is { } archive) MLegacyMove.Try2RecoverOldData(archive);
    }
}
