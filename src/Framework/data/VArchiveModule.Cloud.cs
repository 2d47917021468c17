using Engine;
using Engine.Storage;
using Engine.Web;

namespace Ostrel;

// The cloud archive: uploads of the whole save file for the bound account, and downloads of an
// account's cloud save into "<digest>.tmp" beside the save. Both are queues answered in order, one
// request in flight each, polled by the update. Without a client (no address set) nothing is sent and
// every upload is answered false. Only "not found" means an account has no cloud save; any other
// failure is reported as one, so nothing is replaced or bound on a server's bad day. A download is
// streamed to a staging file and kept only when it reads as a save of the account that asked for it;
// anything else is deleted, since a download is not the player's data.
public partial class VArchiveModule
{
    /// <summary>Suffix of an account's file on the cloud server.</summary>
    public const string CloudFileSuffix = ".es3";

    /// <summary>Suffix of a downloaded cloud save waiting beside the save file.</summary>
    public const string DownloadSuffix = ".tmp";

    /// <summary>The HTTP status that means the account has no cloud save.</summary>
    public const int NotFoundStatus = 404;

    /// <summary>Suffix of the file a download streams into before it is checked.</summary>
    public const string StagingSuffix = ".part";

    /// <summary>Largest cloud save taken, in bytes; a save is tens of kilobytes.</summary>
    public const long MaxCloudSaveBytes = 8L * 1024 * 1024;

    private readonly List<Action<bool>?> _archiveUploadCallBackList = new();
    private readonly List<string> _watingPlatformList = new();
    private readonly List<string> _watingIDList = new();
    private readonly List<Action<string, string, bool, string>?> _waitingLoadCallBackList = new();
    private WebRequest? _uploadRequest;
    private WebRequest? _currentDownloadRequest;
    private bool _cloudOffLogged;

    /// <summary>The cloud archive's server and credentials; null keeps the cloud archive off.</summary>
    public VCloudArchiveClient? cloudClient { get; set; }

    /// <summary>Uploads waiting to be answered (the one in flight included).</summary>
    public int PendingUploads => _archiveUploadCallBackList.Count;

    /// <summary>Downloads waiting to be answered (the one in flight included).</summary>
    public int PendingDownloads => _watingPlatformList.Count;

    /// <summary>The account digest: MD5 of platform followed by id, 32 upper-case hex digits.</summary>
    public static string AccountDigest(string platform, string id) => VTools.CalculateMD5Hash(platform + id);

    /// <summary>The store file name of an account's downloaded cloud save.</summary>
    public static string DownloadFileName(string platform, string id) => AccountDigest(platform, id) + DownloadSuffix;

    /// <summary>Queues an upload of the save file; <paramref name="callback"/> (may be null) gets the result in a later update.</summary>
    public void UploadArchive2Cloud(Action<bool>? callback) => _archiveUploadCallBackList.Add(callback);

    /// <summary>
    /// Queues a download of an account's cloud save. The callback gets (platform, id, success, file
    /// name of the download beside the save): success with the file present is a validated cloud save,
    /// success without it means the account has none; false is any other failure. Empty arguments are
    /// refused (logged).
    /// </summary>
    public void DownloadSpecifyArchive(string platform, string id, Action<string, string, bool, string>? callBack)
    {
        if (string.IsNullOrEmpty(platform) || string.IsNullOrEmpty(id))
        {
            Log.Error("参数无效");
            return;
        }
        _watingPlatformList.Add(platform);
        _watingIDList.Add(id);
        _waitingLoadCallBackList.Add(callBack);
    }

    /// <summary>
    /// Binds the save to an account when none is bound: false (logged) for empty arguments or while
    /// another account is bound; true when it is bound already. A fresh binding drops the account's
    /// old download and queues an upload, which writes the binding into the file before it sends it.
    /// </summary>
    public bool BindAccountInfo(string platform, string id)
    {
        if (string.IsNullOrEmpty(platform) || string.IsNullOrEmpty(id))
        {
            Log.Error("参数无效……");
            return false;
        }
        if (bind_platform_name == platform && bind_platform_id == id) return true;
        if (bind_platform_name.Length > 0 || bind_platform_id.Length > 0)
        {
            Log.Error("需要切换存放,请调用别的接口……");
            return false;
        }
        SetBinding(platform, id);
        if (V.logEnable) Log.Info("存档成功认领,平台 " + platform + " id " + VTools.MaskForLog(id));
        var download = DownloadFileName(platform, id);
        if (_default_setting.FileExists(download)) _default_setting.DeleteFile(download);
        UploadArchive2Cloud(null);
        return true;
    }

    /// <summary>Starts the upload of the save file (the frozen one while a switch holds it); false when it cannot start (no bound account, cloud archive off, empty file, a switch under way).</summary>
    protected virtual bool DoUpLoad()
    {
        var platform = bind_platform_name;
        var id = bind_platform_id;
        if (platform.Length == 0 || id.Length == 0 || _uploadRequest is not null || _switching) return false;
        var client = cloudClient;
        if (client is null)
        {
            if (!_cloudOffLogged) Log.Warning("archive: the cloud archive is off; the save stays on this machine");
            _cloudOffLogged = true;
            return false;
        }
        var bytes = UploadBytes();
        if (bytes is null || bytes.Length == 0)
        {
            Log.Warning("当前存档文件内容为空");
            return false;
        }
        var fileName = AccountDigest(platform, id) + CloudFileSuffix;
        var form = new WebForm()
            .AddField("gameName", Platform.ProductName)
            .AddField("accountPlatform", platform)
            .AddFile("archive", bytes, fileName, WebForm.DefaultFileContentType);
        _uploadRequest = Runtime.Current.Web.Post(client.upload_full_url, form, client.timeoutSeconds, null, client.HeadersFor(platform, id),
            WebClientHub.SmallAnswerBytes);
        UploadSent(bytes);
        if (V.logEnable) Log.Info("开始上传存档," + fileName);
        return true;
    }

    /// <summary>Per update: answers a finished upload, then starts the next queued one (or answers it false when it cannot start).</summary>
    private void ServeUploads()
    {
        if (_uploadRequest is { } request)
        {
            if (!request.IsDone) return;
            var ok = request.Result == WebResult.Success;
            if (ok) { if (V.logEnable) Log.Info("存档上传成功,result " + request.TextForLog()); }
            else Log.Error("存档上传错误 error " + request.Error);
            request.Dispose();
            _uploadRequest = null;
            UploadAnswered(ok);
            AnswerFirstUpload(ok);
        }
        if (_archiveUploadCallBackList.Count == 0 || DoUpLoad()) return;
        AnswerFirstUpload(false);
    }

    private void AnswerFirstUpload(bool ok)
    {
        if (_archiveUploadCallBackList.Count == 0) return;
        var callback = _archiveUploadCallBackList[0];
        _archiveUploadCallBackList.RemoveAt(0);
        try
        {
            callback?.Invoke(ok);
        }
        catch (Exception e)
        {
            Log.Error($"archive: an upload callback failed: {e.Message}");
        }
    }

    /// <summary>Per update: answers a finished download for every queued entry of its account, then starts the next.</summary>
    private void ServeDownloads()
    {
        if (_currentDownloadRequest is { } request)
        {
            if (!request.IsDone) return;
            var platform = _watingPlatformList[0];
            var id = _watingIDList[0];
            var file = DownloadFileName(platform, id);
            var success = KeepDownload(request, platform, id, file);
            request.Dispose();
            _currentDownloadRequest = null;
            AnswerDownloads(platform, id, success, file);
        }
        if (_watingPlatformList.Count == 0) return;
        var client = cloudClient;
        if (client is null)
        {
            Log.Warning("archive: the cloud archive is off; no cloud save can be fetched");
            AnswerDownloads(_watingPlatformList[0], _watingIDList[0], false, DownloadFileName(_watingPlatformList[0], _watingIDList[0]));
            return;
        }
        SaveAll(true);
        var first = _watingPlatformList[0];
        var firstId = _watingIDList[0];
        var url = client.DownloadUrl(Platform.ProductName, first, AccountDigest(first, firstId));
        var staging = StagingPath(DownloadFileName(first, firstId));
        // A staged file found here was left by a killed process; it may sit in the store's cache if it was a save.
        DropStaging(_default_setting, staging, File.Exists(staging) && _default_setting.IsSoundFile(Path.GetFileName(staging), MaxCloudSaveBytes, out _));
        RemoveRefusedCopies(_default_setting.Folder, DownloadFileName(first, firstId));
        _currentDownloadRequest = Runtime.Current.Web.Download(url, staging, client.timeoutSeconds, null,
            client.HeadersFor(first, firstId), MaxCloudSaveBytes);
        if (V.logEnable) Log.Info("开始下载存档URL:" + url);
    }

    /// <summary>
    /// Keeps a good answer as the account's download when it reads as a save bound to that account
    /// or to nobody (then it is bound to the account); true also for "not found". Every other
    /// outcome leaves no download behind, logged in one line.
    /// </summary>
    private bool KeepDownload(WebRequest request, string platform, string id, string file)
    {
        var store = _default_setting;
        var staging = StagingPath(file);
        string? refused = null;
        var sound = false;
        if (request.Result == WebResult.Success)
        {
            refused = CheckDownload(store, Path.GetFileName(staging), platform, id, out sound);
            if (refused is null)
            {
                if (store.FileExists(file)) store.DeleteFile(file);
                if (store.RenameFile(Path.GetFileName(staging), file)) return true;
                refused = "it could not be put beside the save";
            }
        }
        DropStaging(store, staging, sound);
        if (store.FileExists(file)) store.DeleteFile(file);
        if (refused is null && request.IsHttpError && request.StatusCode == NotFoundStatus) return true;
        Log.Error("archive: the cloud save could not be used, " + (refused ?? request.Error) + "; the save and its binding are as they were");
        return false;
    }

    /// <summary>
    /// Null when the staged download is a save the account may take (bound to it then); otherwise
    /// why not. <paramref name="sound"/> tells whether it read as a save, and so went through the store.
    /// </summary>
    private static string? CheckDownload(SaveFileStore store, string staged, string platform, string id, out bool sound)
    {
        sound = store.IsSoundFile(staged, MaxCloudSaveBytes, out var reason);
        if (!sound) return "it is not a save: " + reason;
        string boundPlatform, boundId;
        try
        {
            boundPlatform = store.Get(BindPlatformKey, "", staged);
            boundId = store.Get(BindIdKey, "", staged);
        }
        catch (SaveFileUnreadableException e)
        {
            return "it is not a save: " + e.Message;
        }
        if (boundPlatform.Length == 0 && boundId.Length == 0)
            return store.Set(BindPlatformKey, platform, staged) && store.Set(BindIdKey, id, staged)
                ? null
                : "it could not be bound to the account";
        return boundPlatform == platform && boundId == id ? null : "it belongs to another account";
    }

    private string StagingPath(string file) => Path.Combine(_default_setting.Folder, file + StagingSuffix);

    /// <summary>
    /// Removes a staged download, and the hub's unfinished pieces of one a killed process left. One
    /// that read as a save goes through the store, which holds it in its cache.
    /// </summary>
    private static void DropStaging(SaveFileStore store, string path, bool sound)
    {
        var name = Path.GetFileName(path);
        if (sound) store.DeleteFile(name);
        try
        {
            File.Delete(path);
            var folder = Path.GetDirectoryName(path)!;
            if (!Directory.Exists(folder)) return;
            foreach (var piece in Directory.EnumerateFiles(folder, "." + Path.GetFileNameWithoutExtension(name) + ".*.part"))
                File.Delete(piece);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("archive: could not remove the unfinished download " + path + ": " + e.Message);
        }
    }

    /// <summary>
    /// Deletes the copies of refused downloads that earlier versions moved aside as "name.damaged-...",
    /// one per failed attempt: they are the server's answers, not the player's data.
    /// </summary>
    private static void RemoveRefusedCopies(string folder, string file)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            var removed = 0;
            foreach (var copy in Directory.EnumerateFiles(folder, file + ".damaged-*"))
            {
                File.Delete(copy);
                removed++;
            }
            if (removed > 0) Log.Warning("archive: removed " + removed + " refused cloud downloads kept by an earlier version");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("archive: could not remove the refused cloud downloads of " + file + ": " + e.Message);
        }
    }

    private void AnswerDownloads(string platform, string id, bool success, string file)
    {
        for (var i = 0; i < _watingPlatformList.Count; i++)
        {
            if (_watingPlatformList[i] != platform || _watingIDList[i] != id) continue;
            var callback = _waitingLoadCallBackList[i];
            _watingPlatformList.RemoveAt(i);
            _watingIDList.RemoveAt(i);
            _waitingLoadCallBackList.RemoveAt(i);
            i--;
            try
            {
                callback?.Invoke(platform, id, success, file);
            }
            catch (Exception e)
            {
                Log.Error($"archive: a download callback failed: {e.Message}");
            }
        }
    }

    /// <summary>Whether a store file parses as a save file; a damaged one is logged.</summary>
    internal static bool IsReadableSave(SaveFileStore store, string file)
    {
        try
        {
            store.KeyExists(BindPlatformKey, file);
            return true;
        }
        catch (SaveFileUnreadableException e)
        {
            Log.Error("archive: " + e.Message);
            return false;
        }
    }
}
