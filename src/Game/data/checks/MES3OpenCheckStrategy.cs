using Engine;
using Engine.Storage;

namespace Tessel;

/// <summary>
/// The check at application open. The unlocked count is compared with its mirror; a file that is
/// missing, unreadable or behind its mirror is repaired from the backup and the mirrors, never to
/// values below either, and the backup is refreshed after a repair or a clean pass. Mirrors that are
/// missing (damaged preferences) are written back from the checked file. Anything at the save path
/// that is not a readable file (a folder included) takes the unreadable path and is moved aside.
/// </summary>
public sealed class MES3OpenCheckStrategy : IMES3DataCheck
{
    public MES3OpenCheckStrategy(ICoreDataAccess coreData) : base(coreData) { }

    public MES3OpenCheckStrategy(ICoreDataAccess coreData, SaveFileStore saves, PrefStore prefs) : base(coreData, saves, prefs) { }

    public override int CheckAndBackupES3Data()
    {
        if (!FileExists()) return CheckMissingFile();
        try
        {
            Probe();
        }
        catch (SaveFileUnreadableException e)
        {
            Log.Error("DataError: " + e.Message);
            return CheckUnreadableFile();
        }
        return CheckReadableFile();
    }

    private int CheckMissingFile()
    {
        Log.Warning("文件都没有的吗！");
        if (!HasMirrors())
        {
            Log.Info("新玩家咯。");
            return MErrorDefine.NO_ERROR;
        }
        Log.Warning("居然不是新玩家，我勒个去。");
        RebuildFromBackupAndMirrors();
        MakeBackup();
        return MErrorDefine.ERROR_OP_NOFILE_BP;
    }

    private int CheckUnreadableFile()
    {
        if (!HasMirrors())
        {
            if (RestoreBackup())
            {
                Log.Warning("运气不错啊，可以恢复存档。");
                RestoreMirrors();
                return MErrorDefine.ERROR_OP_FORMAT_BP;
            }
            Log.Error("文档读取不了,估计没法修复,删了好过。");
            RemoveFile();
            return MErrorDefine.ERROR_OP_FORMAT_DELETE;
        }
        RebuildFromBackupAndMirrors();
        MakeBackup();
        return MErrorDefine.ERROR_OP_FORMAT_BP;
    }

    // The backup merged with the mirrors when there is a sound one, else the mirrors alone in a new file.
    private void RebuildFromBackupAndMirrors()
    {
        var (mu, mg) = Mirrors();
        if (RestoreBackup())
        {
            Log.Warning("备份存档恢复成功");
            var (bu, bg) = FileValues();
            WriteFileValues(Math.Max(mu, bu), Math.Max(mg, bg));
            return;
        }
        Log.Error("那就删了存档，用Unity的数据好过。");
        RemoveFile();
        WriteFileValues(mu, mg);
    }

    private int CheckReadableFile()
    {
        var code = MErrorDefine.NO_ERROR;
        try
        {
            var (mu, mg) = Mirrors();
            var (fu, fg) = FileValues();
            if (fu == mu) Log.Info("存档没问题的");
            else if (fu > mu) Log.Info("不需要修正数据");
            else if (fu == DefaultUnlocked)
            {
                if (RestoreBackup())
                {
                    code = MErrorDefine.ERROR_OP_LOSE_BP;
                    Log.Warning("存档恢复成功，提示玩家部分存档丢失了。");
                    var (bu, bg) = FileValues();
                    WriteFileValues(Math.Max(mu, bu), Math.Max(mg, bg));
                }
                else
                {
                    code = MErrorDefine.ERROR_OP_LOSE_PF;
                    Log.Error("存档恢复失败，提示玩家,并恢复关键数据");
                    WriteFileValues(Math.Max(mu, DefaultUnlocked), Math.Max(mg, fg));
                }
            }
            else
            {
                RepairPartLoss(fu, fg, mu, mg);
                code = MErrorDefine.ERROR_OP_PARTLOSE;
            }
            RestoreMirrors();
            Log.Info("没有异常，创建新的备份");
            MakeBackup();
            return code;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return code;
        }
    }

    // Damaged preferences lose both mirrors; the next loss of the file would then find nothing to repair from.
    private void RestoreMirrors()
    {
        if (HasMirrors()) return;
        var (mu, mg) = Mirrors();
        var (fu, fg) = FileValues();
        Log.Warning("the preference mirrors are missing; written back from the checked save");
        WriteMirrors(Math.Max(mu, fu), Math.Max(mg, fg));
    }

    private void RepairPartLoss(int fu, int fg, int mu, int mg)
    {
        if (!HasSoundBackup())
        {
            Log.Warning("如果没有备份，就直接修复修正数据");
            WriteFileValues(Math.Max(mu, fu), Math.Max(mg, fg));
            return;
        }
        if (fu >= BackupUnlocked())
        {
            Log.Warning("备份存档没啥用，就直接修正数据");
            WriteFileValues(Math.Max(mu, fu), Math.Max(mg, fg));
            return;
        }
        if (RestoreBackup())
        {
            Log.Warning("备份存档恢复成功");
            var (bu, bg) = FileValues();
            WriteFileValues(Math.Max(mu, bu), Math.Max(mg, bg));
        }
        else
        {
            Log.Error("备份存档恢复失败");
            WriteFileValues(Math.Max(mu, fu), Math.Max(mg, fg));
        }
    }
}
