namespace Tessel;

/// <summary>Result codes of the save-file checks; the data-error dialog picks its text by the code's range.</summary>
public static class MErrorDefine
{
    public const int NO_ERROR = 0;

    /// <summary>Open: the file fell back to the first level and was restored from the backup.</summary>
    public const int ERROR_OP_LOSE_BP = 1;

    /// <summary>Open: the file fell back to the first level, no backup; repaired from the mirrors.</summary>
    public const int ERROR_OP_LOSE_PF = 2;

    /// <summary>Open: the file was behind its mirror; repaired to the larger values.</summary>
    public const int ERROR_OP_PARTLOSE = 3;

    /// <summary>Open: the file was unreadable; restored from the backup or rebuilt from the mirrors.</summary>
    public const int ERROR_OP_FORMAT_BP = 4;

    /// <summary>Open: the file was unreadable with nothing to restore from; moved aside, a new player starts.</summary>
    public const int ERROR_OP_FORMAT_DELETE = 5;

    /// <summary>Open: the file was missing while the mirrors exist; rebuilt.</summary>
    public const int ERROR_OP_NOFILE_BP = 6;

    public const int ERROR_NET_FORMAT_BP = 11;

    /// <summary>Restart after an account switch: the downloaded file was missing or unreadable; the backup was restored.</summary>
    public const int ERROR_NET_FORMAT_NO = 12;

    public const int ERROR_NET_NOFILE_NO = 13;

    /// <summary>Level end: the backup copy failed.</summary>
    public const int ERROR_BP_IO = 31;

    /// <summary>Level end: there is no save file.</summary>
    public const int ERROR_BP_NOFILE = 32;

    /// <summary>Level end: the save file is unreadable.</summary>
    public const int ERROR_BP_ES3_READ = 33;

    /// <summary>Any time: the data folder refuses writes, so progress is not being saved.</summary>
    public const int ERROR_IO_NOWRITE = 41;
}
