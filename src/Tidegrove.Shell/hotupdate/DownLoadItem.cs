using System.Collections;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// One download job: a file of the patch server (its URL path) saved into a folder under the name that ends the
/// URL. Main thread.
/// </summary>
public abstract class DownLoadItem
{
    protected string m_Url;
    protected string m_SavePath;
    protected string m_FileNameWithoutExt;
    protected string m_FileExt;
    protected string m_FileName;
    protected string m_SaveFilePath;
    protected long m_FileLength;
    protected long m_CurLength;
    protected bool m_StartDownLoad;

    protected DownLoadItem(string url, string path)
    {
        m_Url = url;
        m_SavePath = path;
        m_StartDownLoad = false;
        var lastSegment = url[(url.LastIndexOf('/') + 1)..];
        var dot = lastSegment.LastIndexOf('.');
        m_FileNameWithoutExt = dot < 0 ? lastSegment : lastSegment[..dot];
        m_FileExt = dot < 0 ? "" : lastSegment[dot..];
        m_FileName = string.Format("{0}{1}", m_FileNameWithoutExt, m_FileExt);
        m_SaveFilePath = string.Format("{0}/{1}{2}", m_SavePath, m_FileNameWithoutExt, m_FileExt);
    }

    /// <summary>The file's path on the patch server.</summary>
    public string Url => m_Url;

    /// <summary>The folder the file is saved into.</summary>
    public string SavePath => m_SavePath;

    public string FileNameWithoutExt => m_FileNameWithoutExt;

    /// <summary>Extension with its dot; "" when there is none.</summary>
    public string FileExt => m_FileExt;

    /// <summary>The name the file is saved and verified under: the URL's last segment.</summary>
    public string FileName => m_FileName;

    public string SaveFilePath => m_SaveFilePath;

    /// <summary>Never set: the job does not learn the total length.</summary>
    public long FileLength => m_FileLength;

    /// <summary>Never set: see <see cref="GetCurLength"/>.</summary>
    public long CurLength => m_CurLength;

    /// <summary>True while the request is in flight.</summary>
    public bool StartDownLoad => m_StartDownLoad;

    /// <summary>The download, as a routine to start on a host component; the base job only yields once.</summary>
    public virtual IEnumerator Download(Action? callback = null)
    {
        yield return null;
    }

    /// <summary>Fraction of the download done, 0 to 1.</summary>
    public abstract float GetProcess();

    /// <summary>Bytes received so far.</summary>
    public abstract long GetCurLength();

    /// <summary>Total bytes.</summary>
    public abstract long GetLength();

    /// <summary>Releases the job's request.</summary>
    public abstract void Destory();
}
