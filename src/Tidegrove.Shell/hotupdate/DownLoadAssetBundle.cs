using System.Collections;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Web;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// Downloads one patch file from the patch server into the download folder with a 30-second time-out on the engine
/// clock. An HTTP error status is saved like a body (verification rejects it later); a network failure writes
/// nothing. A URL whose last segment is not a plain file name is refused and nothing is written, and a failure to
/// write the file (full disk) is kept in <see cref="WriteError"/> for the pass to report. Main thread.
/// </summary>
public sealed class DownLoadAssetBundle : DownLoadItem
{
    /// <summary>Seconds on the engine clock before a request gives up.</summary>
    public const int TimeoutSeconds = 30;

    private WebRequest? m_WebRequest;

    public DownLoadAssetBundle(string url, string path) : base(url, path)
    {
    }

    /// <summary>Why the file could not be saved, or null; the pass ends with the item error for such files.</summary>
    public string? WriteError { get; private set; }

    public override IEnumerator Download(Action? callback = null)
    {
        var serverUrl = HotPatchManager.Instance.ServerURL;
        ConsoleLog.Log("资源下载地址：" + serverUrl + m_Url);
        if (PatchFileName.Problem(m_FileName) is { } problem)
        {
            ConsoleLog.LogError("Download Error refused " + m_Url + ": " + problem + "; nothing is written");
            yield break;
        }
        m_WebRequest = WebRequest.Get(serverUrl + m_Url);
        m_StartDownLoad = true;
        m_WebRequest.Timeout = TimeoutSeconds;
        yield return m_WebRequest.Send();
        m_StartDownLoad = false;
        if (m_WebRequest.Result == WebRequestResult.ConnectionError)
        {
            ConsoleLog.LogError("Download Error" + m_WebRequest.Error);
            yield break;
        }
        try
        {
            FileTool.CreateFile(m_SaveFilePath, m_WebRequest.Data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteError = e.Message;
            ConsoleLog.LogError("Download Error cannot save " + m_SaveFilePath + ": " + e.Message);
            TryDeletePartialFile();
            yield break;
        }
        callback?.Invoke();
    }

    public override float GetProcess() => m_WebRequest?.DownloadProgress ?? 0f;

    public override long GetCurLength() => m_WebRequest?.DownloadedBytes ?? 0;

    public override long GetLength() => 0;

    public override void Destory()
    {
        m_WebRequest?.Dispose();
        m_WebRequest = null;
    }

    private void TryDeletePartialFile()
    {
        try
        {
            File.Delete(m_SaveFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError("Download Error cannot remove " + m_SaveFilePath + ": " + e.Message);
        }
    }
}
