using System.Collections;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Web;

using Tidegrove.Shell.Log;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// Downloads one patch file from the patch server into the download folder. The body streams into "NAME.part" beside
/// the final file through a fixed buffer, hashed by MD5 on the way, and reaches its final name only by rename once it
/// is complete and flushed, so a crash never leaves a half-written file under that name. A part left by a failed
/// attempt or an earlier run is continued with a Range request. The time-out is a 30-second stall watchdog on the
/// engine clock. An HTTP error status is logged with its status and URL and its body saved under the file's name
/// (verification rejects it later); a network failure writes nothing under that name. A URL whose last segment is not
/// a plain file name is refused, and a failure to write the file (full disk) is kept in <see cref="WriteError"/> for
/// the pass to report. Main thread.
/// </summary>
public sealed class DownLoadAssetBundle : DownLoadItem
{
    /// <summary>Seconds on the engine clock without a byte received before a request gives up.</summary>
    public const int TimeoutSeconds = 30;

    /// <summary>Ending of the file a download streams into before it is installed under its name.</summary>
    public const string PartSuffix = ".part";

    private WebRequest? m_WebRequest;
    private bool m_Refused;

    public DownLoadAssetBundle(string url, string path) : base(url, path)
    {
    }

    /// <summary>Why the file could not be saved, or null; the pass ends with the item error for such files.</summary>
    public string? WriteError { get; private set; }

    /// <summary>MD5 text of the file installed by this job, computed while it streamed; null when none was installed.</summary>
    public string? DownloadedMd5 { get; private set; }

    /// <summary>The file the body streams into: the final path + <see cref="PartSuffix"/>.</summary>
    public string PartFilePath => m_SaveFilePath + PartSuffix;

    /// <summary>True once the job has nothing left in flight: its request ended, or it was refused.</summary>
    public bool IsEnded => m_Refused || m_WebRequest is null || m_WebRequest.IsDone;

    /// <summary>The request in flight, for a job to follow (see <see cref="Begin"/>); null before or when refused.</summary>
    public WebRequest? Request => m_WebRequest;

    public override IEnumerator Download(Action? callback = null)
    {
        if (!Begin(null))
        {
            yield break;
        }
        yield return m_WebRequest;
        if (Finish())
        {
            callback?.Invoke();
        }
    }

    /// <summary>
    /// Logs the job and sends its request, to begin on its own thread as soon as <paramref name="previous"/>'s has
    /// ended (at once when null), so a queue of files costs no frame per file. False when the URL is refused.
    /// </summary>
    public bool Begin(WebRequest? previous)
    {
        var serverUrl = HotPatchManager.Instance.ServerURL;
        ConsoleLog.Log("资源下载地址：" + serverUrl + LogData.Clip(m_Url));
        if (PatchFileName.Problem(m_FileName) is { } problem)
        {
            ConsoleLog.LogError("Download Error refused " + LogData.Clip(m_Url) + ": " + problem + "; nothing is written");
            m_Refused = true;
            return false;
        }
        m_WebRequest = WebRequest.GetToFile(serverUrl + m_Url, PartFilePath, resume: true);
        m_WebRequest.Timeout = TimeoutSeconds;
        // A patch file is installed by rename and its MD5 is checked again at every version check, which finds a
        // file a power cut tore and fetches it anew: forcing each file onto the disk would buy nothing but time.
        m_WebRequest.FlushToDisk = false;
        m_StartDownLoad = true;
        if (previous is null)
        {
            m_WebRequest.Send();
        }
        else
        {
            m_WebRequest.SendAfter(previous);
        }
        return true;
    }

    /// <summary>
    /// Once <see cref="IsEnded"/>: installs the complete part under the file's name, or logs why there is none. True
    /// when a response was saved (a good body, or the body of an HTTP error status).
    /// </summary>
    public bool Finish()
    {
        m_StartDownLoad = false;
        if (m_WebRequest is not { } request)
        {
            return false;
        }
        switch (request.Result)
        {
            case WebRequestResult.Success:
                return Save(() => FileTool.Install(PartFilePath, m_SaveFilePath), request.FileMd5);
            case WebRequestResult.ProtocolError:
                ConsoleLog.LogError("Download Error " + request.Error + " for " + LogData.Clip(request.Url));
                return Save(() => FileTool.CreateFile(m_SaveFilePath, request.Data), null);
            case WebRequestResult.ConnectionError when request.Failure == WebFailure.Storage:
                WriteError = request.Error;
                ConsoleLog.LogError("Download Error cannot save " + m_SaveFilePath + ": " + request.Error);
                return false;
            default:
                ConsoleLog.LogError("Download Error" + request.Error);
                return false;
        }
    }

    private bool Save(Action write, string? md5)
    {
        try
        {
            write();
            DownloadedMd5 = md5;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteError = e.Message;
            ConsoleLog.LogError("Download Error cannot save " + m_SaveFilePath + ": " + e.Message);
            return false;
        }
    }

    public override float GetProcess() => m_WebRequest?.DownloadProgress ?? 0f;

    public override long GetCurLength() => m_WebRequest?.DownloadedBytes ?? 0;

    public override long GetLength() => 0;

    public override void Destory()
    {
        m_WebRequest?.Dispose();
        m_WebRequest = null;
    }
}
