using Engine;

namespace Ostrel;

// The upload queue of the cloud archive. Requests are answered in order, one per update. Without a
// bound account, or without a cloud archive client (none is attached in this build, so the cloud
// archive is off), a request cannot start and its callback gets false.
public partial class VArchiveModule
{
    private readonly List<Action<bool>?> _archiveUploadCallBackList = new();

    /// <summary>Uploads waiting to be answered.</summary>
    public int PendingUploads => _archiveUploadCallBackList.Count;

    /// <summary>Queues an upload of the save file; <paramref name="callback"/> (may be null) gets the result in a later update.</summary>
    public void UploadArchive2Cloud(Action<bool>? callback) => _archiveUploadCallBackList.Add(callback);

    /// <summary>Starts the upload of the save file; false when it cannot start (no bound account, cloud archive off).</summary>
    protected virtual bool DoUpLoad()
    {
        if (string.IsNullOrEmpty(bind_platform_name) || string.IsNullOrEmpty(bind_platform_id)) return false;
        Log.Warning("archive: the cloud archive is off; the save stays on this machine");
        return false;
    }

    /// <summary>Per update: answers the first queued upload that cannot start.</summary>
    private void ServeUploads()
    {
        if (_archiveUploadCallBackList.Count == 0) return;
        if (DoUpLoad()) return;
        var callback = _archiveUploadCallBackList[0];
        _archiveUploadCallBackList.RemoveAt(0);
        try
        {
            callback?.Invoke(false);
        }
        catch (Exception e)
        {
            Log.Error($"archive: an upload callback failed: {e.Message}");
        }
    }
}
