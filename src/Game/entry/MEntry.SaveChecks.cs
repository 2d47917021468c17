using Engine;
using Engine.Storage;
using Ostrel;
using Tessel.Play;

namespace Tessel;

// The save-file check of the start-up and what the entry does with its code.
public partial class MEntry
{
    /// <summary>The code kept when the start-up check itself failed.</summary>
    public const int CheckFailedCode = -1;

    private bool _saveFileUsable = true;
    // Per process, not per entry: an account switch restarts the entry, the player has been told already.
    private static bool _savesFail, _mayTell, _toldSavesFail;

    /// <summary>
    /// Whether later saves of this run may write the save file: false only when the start-up check
    /// failed with an error or left at the save path a file it could not read. A repaired file is
    /// saved as usual.
    /// </summary>
    public override bool mayWriteSave => _saveFileUsable;

    /// <summary>The check of this start: the restart form after an account switch, else the open form.</summary>
    public static IMES3DataCheck CreateStartCheck(bool restart)
    {
        var keys = new TDSCoreDataAccess();
        return restart ? new MES3RestartCheckStrategy(keys) : new MES3OpenCheckStrategy(keys);
    }

    /// <summary>Runs the start-up check and records whether the save file may be written; answers its code.</summary>
    public int RunStartCheck(IMES3DataCheck check)
    {
        SaveFileStore.WriteFailed -= OnSaveWriteFailed;
        SaveFileStore.WriteFailed += OnSaveWriteFailed;
        if (!check.CanWriteFolder())
        {
            Log.Error("the data folder cannot be written; nothing will write the save file in this run");
            _saveFileUsable = false;
            OnSaveWriteFailed("");
        }
        int code;
        try
        {
            code = check.CheckAndBackupES3Data();
        }
        catch (Exception e)
        {
            Log.Error("save-file check failed; nothing will write the save file in this run: " + e);
            _saveFileUsable = false;
            return CheckFailedCode;
        }
        if (check.LeftUnreadableFile())
        {
            Log.Error("the save file stays unreadable after its check; nothing will write it in this run");
            _saveFileUsable = false;
        }
        return code;
    }

    /// <summary>A kept start-up code other than 0 opens the data-error dialog once; the code is then cleared.</summary>
    public void AutoAdpatESCheckResult()
    {
        if (ES3CheckResult != MErrorDefine.NO_ERROR)
            V.UIModule()?.OpenPanel<MDataErrorPanel>(true, null, new object[] { new MDataErrorPanel.ErrorCode(ES3CheckResult) });
        ES3CheckResult = MErrorDefine.NO_ERROR;
    }

    /// <summary>The first screen is up (the loading screens closing): from now on a failing save is told.</summary>
    private static void MayTellSavesFail()
    {
        _mayTell = true;
        TellSavesFail();
    }

    /// <summary>Whether the player has been told in this process that saving fails.</summary>
    public static bool toldSavesFail => _toldSavesFail;

    // A failed write is told once, on the first screen or later (never under the loading screens), by the
    // data-error dialog, which the screens leave open; while the dialog shows another code it waits for the next failure.
    private static void OnSaveWriteFailed(string path)
    {
        _savesFail = true;
        TellSavesFail();
    }

    private static void TellSavesFail()
    {
        if (!_savesFail || !_mayTell || _toldSavesFail) return;
        if (V.UIModule() is not { } ui || ui.GetPanel<MDataErrorPanel>() is not { } dialog || dialog.isOpened || dialog.isOpening) return;
        ui.OpenPanel<MDataErrorPanel>(true, null, new object[] { new MDataErrorPanel.ErrorCode(MErrorDefine.ERROR_IO_NOWRITE) });
        _toldSavesFail = true;
    }

    private static void ResetSaveNotice() => _savesFail = _mayTell = _toldSavesFail = false;
}
