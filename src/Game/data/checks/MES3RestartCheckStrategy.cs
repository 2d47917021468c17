using Engine;
using Engine.Storage;

namespace Tessel;

/// <summary>
/// The check at the start after an account switch: a sound downloaded file becomes the truth (the
/// mirrors take its values, the backup its bytes); a missing or unreadable one gives way to the
/// backup made before the switch.
/// </summary>
public sealed class MES3RestartCheckStrategy : IMES3DataCheck
{
    public MES3RestartCheckStrategy(ICoreDataAccess coreData) : base(coreData) { }

    public MES3RestartCheckStrategy(ICoreDataAccess coreData, SaveFileStore saves, PrefStore prefs) : base(coreData, saves, prefs) { }

    public override int CheckAndBackupES3Data()
    {
        if (FileExists())
        {
            try
            {
                Probe();
                var (fu, fg) = FileValues();
                WriteMirrors(fu, fg);
                MakeBackup();
                Log.Warning("正常存档");
                return MErrorDefine.NO_ERROR;
            }
            catch (SaveFileUnreadableException e)
            {
                Log.Error("DataError: " + e.Message);
                Log.Error("从网络上下载存档出错");
            }
        }
        else Log.Error("从网络上下载存档不存在");
        RestoreBackup();
        return MErrorDefine.ERROR_NET_FORMAT_NO;
    }
}
