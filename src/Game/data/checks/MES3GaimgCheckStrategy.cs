/*
 * Existence, read and copy run in that order and the first failure returns its own MErrorDefine
 * code, so the copy to the backup is attempted only after a read of the save file has succeeded.
 */
using Engine;
using Engine.Storage;

namespace Tessel;

/// <summary>The check at every level end: the save file must exist and read, and is then copied to its backup.</summary>
public sealed class MES3GaimgCheckStrategy : IMES3DataCheck
{
    public MES3GaimgCheckStrategy(ICoreDataAccess coreData) : base(coreData) { }

    public MES3GaimgCheckStrategy(ICoreDataAccess coreData, SaveFileStore saves, PrefStore prefs) : base(coreData, saves, prefs) { }

    public override int CheckAndBackupES3Data()
    {
        if (!FileExists())
        {
            Log.Error("文件不存在，提示玩家");
            return MErrorDefine.ERROR_BP_NOFILE;
        }
        try
        {
            // The value is discarded: only an exception matters here, and it returns before
            // MakeBackup can run.
            saves.Get(_coreData.GetES3CoinString(), DefaultCoins);
        }
        catch (Exception e)
        {
            Log.Error("Error," + e.Message);
            Log.Error("无法读取文件，提示玩家");
            return MErrorDefine.ERROR_BP_ES3_READ;
        }
        // Null means the copy succeeded; a false result and an exception both become text here, so
        // one branch handles both.
        string? failure;
        try
        {
            failure = MakeBackup() ? null : "the store could not copy the file to " + saves.DefaultPath + SaveFileStore.BackupSuffix;
        }
        catch (Exception e)
        {
            failure = e.Message;
        }
        if (failure is not null)
        {
            Log.Error("无法备份游戏。" + failure);
            return MErrorDefine.ERROR_BP_IO;
        }
        Log.Info("备份成功");
        return MErrorDefine.NO_ERROR;
    }
}
