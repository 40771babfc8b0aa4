using System.Collections;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Resources;
using Tidegrove.Platform.Routines;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Web;
using Tidegrove.Shell.Log;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// Keeps the content bundles on the device in step with the patch server: copies the shipped bundles into "/Origin",
/// fetches the patch manifest, plans the files of its current patch set whose local copy is missing or differs by
/// MD5, downloads them into "/DownLoad" one at a time, verifies each by MD5 and retries the failures up to
/// <see cref="DOWNLOADCOUNT"/> times. Long work runs as routines on the host component given to <see cref="Init"/>;
/// results come through callbacks and the events <see cref="ServerInfoError"/>, <see cref="ItemError"/>,
/// <see cref="StorageError"/> and <see cref="LoadOver"/>. Main thread only; local copies are hashed on background threads while a routine waits.
/// </summary>
public class HotPatchManager : Singleton<HotPatchManager>
{
    /// <summary>Retry passes after the first download pass before the files left are reported.</summary>
    public const int DOWNLOADCOUNT = 4;

    /// <summary>Seconds on the engine clock without a byte received before a manifest or shipped-file request gives up.</summary>
    private const int RequestTimeoutSeconds = 30;

    /// <summary>Requests a download lane keeps sent ahead of the file the pass waits for: enough that a lane never
    /// idles between two frames however small the files, few enough to keep the open requests bounded.</summary>
    private const int QueuedPerLane = 256;

    private static readonly JsonSerializerOptions s_LogJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // Endings of the partial and temporary files the download pass leaves beside a file, longest first.
    private static readonly string[] s_LeftoverSuffixes =
    [
        DownLoadAssetBundle.PartSuffix + WebRequest.ResumeRecordSuffix + FileTool.TemporarySuffix,
        DownLoadAssetBundle.PartSuffix + WebRequest.ResumeRecordSuffix,
        DownLoadAssetBundle.PartSuffix,
        FileTool.TemporarySuffix,
    ];

    private Behaviour? m_RoutineHost;
    private string m_ServerURL = "";
    private readonly string[] m_MainUnzip = ["assetbundleconfig", "language.ab"];
    private readonly string m_UnPackPath = ContentFolders.OriginPath;
    private readonly string m_DownLoadPath = ContentFolders.DownLoadPath;
    private string? m_CurVersion;
    private string? m_CurPackName;
    private ServerInfo? m_ServerInfo;
    private readonly string m_ServerXmlPath = ContentFolders.ServerXmlPath;
    private VersionInfo? m_GameVersion;
    private Pathces? m_CurrentPatches;
    private readonly List<string> m_CurrentPatcheNames = [];
    private readonly List<Patch> m_DownLoadList = [];
    private readonly Dictionary<string, Patch> m_DownLoadDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> m_DownLoadMD5Dic = new(StringComparer.Ordinal);
    private readonly List<string> m_UnPackedList = [];
    private readonly Dictionary<string, ABMD5Base> m_PackedMd5 = new(StringComparer.Ordinal);
    private readonly List<Patch> m_AlreadyDownList = [];
    private int m_TryDownCount;
    private DownLoadAssetBundle? m_CurDownload;

    // Jobs of the running pass whose request was sent and that the pass has not finished yet, in plan order.
    private readonly List<DownLoadAssetBundle> m_InFlight = [];

    // The patches of m_AlreadyDownList, so that the progress asked for every frame stays cheap over many files.
    private readonly HashSet<Patch> m_AlreadyDownSet = new(ReferenceEqualityComparer.Instance);

    // Set by planning when the current patch set names a file twice or names one that is not a plain file name.
    private bool m_PatchSetRefused;

    // MD5 of local copies hashed in the background just before planning or verifying: set in the same frame step as
    // the planning or verification that consults it, and dropped by it, so no other routine ever sees it.
    private ParallelMd5? m_Prehashed;

    /// <summary>Raised when no usable manifest could be obtained (why: <see cref="ServerInfoProblem"/>); the check's
    /// callback is then never called.</summary>
    public event Action? ServerInfoError;

    /// <summary>Why the last <see cref="ServerInfoError"/> was raised.</summary>
    public ManifestProblem ServerInfoProblem { get; private set; }

    /// <summary>Raised when files still fail verification after every retry; the text lists their names, each followed
    /// by ";". Files that could not be saved raise <see cref="StorageError"/> instead.</summary>
    public event Action<string>? ItemError;

    /// <summary>Raised when downloaded files could not be saved (a full disk, a folder in the way); the text lists their
    /// names, each followed by ";". The pass ends without retries: downloading again cannot help until there is room.</summary>
    public event Action<string>? StorageError;

    /// <summary>Raised when a download pass has verified completely.</summary>
    public event Action? LoadOver;

    /// <summary>True while a download pass (and the retry passes that follow it) runs.</summary>
    public bool StartDownload { get; private set; }

    /// <summary>True while shipped bundles are being copied into "/Origin".</summary>
    public bool StartUnPack { get; private set; }

    /// <summary>App content version from the "Version" record.</summary>
    public string? CurVersion => m_CurVersion;

    /// <summary>Package name from the "Version" record.</summary>
    public string? CurPackName => m_CurPackName;

    /// <summary>The current patch set: the last of the manifest entry for <see cref="CurVersion"/>.</summary>
    public Pathces? CurrentPatches => m_CurrentPatches;

    /// <summary>Number of planned files.</summary>
    public int LoadFileCount { get; private set; }

    /// <summary>Sum of the sizes of the planned files, kilobytes.</summary>
    public float LoadSumSize { get; private set; }

    /// <summary>Kilobytes of shipped bundles to copy.</summary>
    public float UnPackSumSize { get; private set; }

    /// <summary>Kilobytes of shipped bundles copied so far.</summary>
    public float AlreadyUnPackSize { get; private set; }

    /// <summary>The patch server URL, without a trailing "/".</summary>
    public string ServerURL => m_ServerURL;

    /// <summary>The files planned by the last check, in manifest order.</summary>
    public IReadOnlyList<Patch> DownLoadList => m_DownLoadList;

    /// <summary>Files a download pass keeps in flight at once: 1 (the default) downloads strictly one at a time;
    /// more suits a patch set of many files on a link with a long round trip. Set before a pass starts.</summary>
    public int ParallelDownloads
    {
        get => m_ParallelDownloads;
        set => m_ParallelDownloads = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "at least one file is in flight");
    }

    private int m_ParallelDownloads = 1;

    /// <summary>Retry passes made since the last version check.</summary>
    public int TryDownCount => m_TryDownCount;

    private Behaviour Host => m_RoutineHost ?? throw new InvalidOperationException("HotPatchManager.Init has not been called");

    /// <summary>Keeps the host component of the manager's routines and reads the packed MD5 list.</summary>
    public void Init(Behaviour host)
    {
        m_RoutineHost = host;
        ReadMD5();
    }

    /// <summary>Sets the patch server URL (without a trailing "/"), http or https.</summary>
    public void SetServerURL(string url)
    {
        // Logged when it changes: the boot and the panel both set it, mostly to the same URL.
        if (url != m_ServerURL)
        {
            ConsoleLog.Log("热更地址：" + url);
        }
        m_ServerURL = url;
    }

    /// <summary>The manifest's address on the patch server.</summary>
    public string ServerInfoPath() => m_ServerURL + "/Tidegrove/AndroidServerInfo.html";

    /// <summary>
    /// Rereads the version record and the manifest and replaces the plan; <paramref name="hotCallBack"/> then receives
    /// true when at least one file must be downloaded. Without a usable manifest <see cref="ServerInfoError"/> is
    /// raised instead and the callback is not called.
    /// </summary>
    public void CheckVersion(Action<bool>? hotCallBack = null)
    {
        m_TryDownCount = 0;
        ReadVersion();
        Host.StartRoutine(CheckVersionRoutine(hotCallBack));
    }

    private IEnumerator CheckVersionRoutine(Action<bool>? hotCallBack)
    {
        var manifestReady = false;
        yield return ReadXml(() => manifestReady = true);
        if (!manifestReady)
        {
            yield break;
        }
        var hashing = ParallelMd5.Start(CurrentPatchSetOf(m_GameVersion)?.Files.Select(p => LocalCopyOf(p.Name)).OfType<string>() ?? []);
        while (!hashing.IsDone)
        {
            yield return null;
        }
        m_Prehashed = hashing;
        ComputeDownload();
        LoadFileCount = m_DownLoadList.Count;
        LoadSumSize = m_DownLoadList.Sum(p => p.Size);
        if (m_PatchSetRefused)
        {
            ServerInfoProblem = ManifestProblem.Refused;
            ServerInfoError?.Invoke();
            yield break;
        }
        hotCallBack?.Invoke(m_DownLoadList.Count > 0);
    }

    /// <summary>Reads the built-in "Version" record: "key|version;key|package" on its first line.</summary>
    public void ReadVersion()
    {
        var text = BuiltinResources.Load<TextAsset>("Version")?.Text;
        if (text is null)
        {
            ConsoleLog.LogError("未读到本地版本!");
            return;
        }
        var firstLine = text.Split('\n')[0];
        var fields = firstLine.Split(';');
        if (fields.Length < 2)
        {
            return;
        }
        m_CurVersion = ValueOf(fields[0]);
        m_CurPackName = ValueOf(fields[1]);
    }

    // A field without "|" is a packaging error: it leaves the value unset rather than failing the check.
    private static string? ValueOf(string field)
    {
        var parts = field.Split('|');
        return parts.Length > 1 ? parts[1] : null;
    }

    /// <summary>Downloads the manifest into "/ServerInfo.xml" and parses it; <paramref name="callBack"/> runs only
    /// when a manifest is available (this one or the last one of this run).</summary>
    public IEnumerator ReadXml(Action? callBack)
    {
        ConsoleLog.Log("### 下载服务端热更汇总文件地址 =" + ServerInfoPath());
        using (var request = WebRequest.Get(ServerInfoPath()))
        {
            // A cache between here and the patch server must revalidate: a stale manifest would plan the wrong files.
            request.SetRequestHeader("Cache-Control", "no-cache");
            request.Timeout = RequestTimeoutSeconds;
            yield return request.Send();
            ServerInfoProblem = request.Result == WebRequestResult.Success ? ManifestProblem.Malformed : ManifestProblem.Unreachable;
            if (request.Result == WebRequestResult.ConnectionError)
            {
                ConsoleLog.Log("Download Error" + request.Error);
            }
            else if (TryCreateFile(m_ServerXmlPath, request.Data))
            {
                m_ServerInfo = File.Exists(m_ServerXmlPath) ? BinarySerializeOpt.XmlDeserialize(m_ServerXmlPath, typeof(ServerInfo)) as ServerInfo : null;
            }
        }
        if (m_ServerInfo is null)
        {
            ConsoleLog.LogError("热更配置读取错误!");
            ServerInfoError?.Invoke();
            yield break;
        }
        foreach (var version in m_ServerInfo.GameVersion ?? [])
        {
            if (version.Version == m_CurVersion)
            {
                m_GameVersion = version;
                break;
            }
        }
        callBack?.Invoke();
    }

    /// <summary>Plans the download from the current patch set: every file whose local copy is missing or differs.
    /// A patch set with a duplicate or unsafe name, or a URL that does not end in its name, plans nothing (see <see cref="CheckVersion"/>).</summary>
    public void ComputeDownload()
    {
        m_DownLoadList.Clear();
        m_DownLoadDic.Clear();
        m_DownLoadMD5Dic.Clear();
        m_CurrentPatcheNames.Clear();
        m_PatchSetRefused = false;
        if (m_GameVersion?.Pathces is { Length: > 0 } sets)
        {
            m_CurrentPatches = sets[^1];
            m_PatchSetRefused = !IsUsablePatchSet(m_CurrentPatches);
            if (m_CurrentPatches.Files.Count > 0 && !m_PatchSetRefused)
            {
                foreach (var patch in m_CurrentPatches.Files)
                {
                    AddDownLoadList(patch);
                    m_CurrentPatcheNames.Add(patch.Name!);
                }
            }
        }
        m_Prehashed = null;
        ConsoleLog.Log("### 下载服务端热更汇总文件名称列表 =" + LogData.Clip(JsonSerializer.Serialize(m_CurrentPatcheNames, s_LogJson)));
    }

    /// <summary>Plans <paramref name="patch"/> when its local copy ("/DownLoad" first, else "/Origin") is missing
    /// or its MD5 differs from the manifest's.</summary>
    public void AddDownLoadList(Patch patch)
    {
        if (PatchFileName.Problem(patch.Name) is { } problem)
        {
            ConsoleLog.LogError("热更配置读取错误! " + problem);
            return;
        }
        var local = LocalCopyOf(patch.Name);
        if (local is not null && LocalMd5(local) == patch.Md5)
        {
            return;
        }
        m_DownLoadList.Add(patch);
        m_DownLoadDic[patch.Name!] = patch;
        m_DownLoadMD5Dic[patch.Name!] = patch.Md5;
    }

    /// <summary>The planned file named <paramref name="name"/>, or null.</summary>
    public Patch? FindPatchByGamePath(string name) => m_DownLoadDic.GetValueOrDefault(name);

    /// <summary>The downloaded copy of bundle <paramref name="name"/> when it belongs to the current patch set and
    /// exists; otherwise "" (the bundle loader then takes the "/Origin" copy).</summary>
    public string ComputeABPath(string name)
    {
        if (m_CurrentPatcheNames.Contains(name))
        {
            var path = m_DownLoadPath + "/" + name;
            if (File.Exists(path))
            {
                return path;
            }
        }
        return "";
    }

    /// <summary>
    /// One download pass over <paramref name="allPatch"/> (the plan when null), in order, then verification;
    /// <paramref name="callBack"/> is called once every file has verified. Start it on the host. With
    /// <see cref="ParallelDownloads"/> at 1 files travel strictly one at a time; the next request begins on the
    /// transfer thread the moment the previous file is saved, not a frame later, and the main thread installs and
    /// counts the files in order as it sees them end. With more, that many files are in flight at once; the files are
    /// still counted, verified and reported in plan order.
    /// </summary>
    public IEnumerator StartDownLoadAB(Action? callBack, IReadOnlyList<Patch>? allPatch = null)
    {
        m_AlreadyDownList.Clear();
        m_AlreadyDownSet.Clear();
        StartDownload = true;
        allPatch ??= m_DownLoadList;
        Directory.CreateDirectory(m_DownLoadPath);
        RemoveLeftoversOfOtherFiles();
        var jobs = new List<DownLoadAssetBundle>(allPatch.Count);
        foreach (var patch in allPatch)
        {
            jobs.Add(new DownLoadAssetBundle(patch.Url ?? "", m_DownLoadPath));
        }
        var lanes = new WebRequest?[Math.Max(1, ParallelDownloads)];
        var begun = 0;
        var finished = 0;
        m_InFlight.Clear();
        while (finished < jobs.Count)
        {
            // Requests queued ahead, so that each lane has its next file ready whenever the previous one ends.
            while (begun < jobs.Count && begun - finished < QueuedPerLane * lanes.Length)
            {
                var job = jobs[begun];
                var lane = begun % lanes.Length;
                if (job.Begin(lanes[lane]))
                {
                    lanes[lane] = job.Request;
                }
                m_InFlight.Add(job);
                begun++;
            }
            while (finished < jobs.Count && jobs[finished].IsEnded)
            {
                var job = jobs[finished];
                m_CurDownload = job;
                job.Finish();
                m_InFlight.Remove(job);
                if (FindPatchByGamePath(job.FileName) is { } planned)
                {
                    m_AlreadyDownList.Add(planned);
                    m_AlreadyDownSet.Add(planned);
                }
                job.Destory();
                finished++;
            }
            if (finished < jobs.Count)
            {
                m_CurDownload = jobs[finished];
                yield return null;
            }
        }
        var unsaved = jobs.Where(j => j.WriteError is not null).Select(j => j.FileName).ToList();
        if (unsaved.Count > 0)
        {
            StartDownload = false;
            var names = string.Concat(unsaved.Select(n => n + ";"));
            ConsoleLog.LogError("资源文件无法写入，请检查存储空间: " + LogData.Clip(names));
            StorageError?.Invoke(names);
            yield break;
        }
        var hashing = ParallelMd5.Start(jobs.Where(j => j.DownloadedMd5 is null && m_DownLoadMD5Dic.ContainsKey(j.FileName)).Select(j => j.SaveFilePath));
        while (!hashing.IsDone)
        {
            yield return null;
        }
        m_Prehashed = hashing;
        VerifyMD5(jobs, callBack);
    }

    /// <summary>Checks the files of a finished pass against the manifest MD5 and completes, retries the failures
    /// in a new pass, or reports them once the retries are used up.</summary>
    public void VerifyMD5(List<DownLoadAssetBundle> downLoadAssets, Action? callBack)
    {
        var failed = new List<Patch>();
        foreach (var job in downLoadAssets)
        {
            if (!m_DownLoadMD5Dic.TryGetValue(job.FileName, out var expected))
            {
                continue;
            }
            if ((job.DownloadedMd5 ?? LocalMd5(job.SaveFilePath)) != expected)
            {
                ConsoleLog.Log(string.Format("此文件{0}MD5校验失败，即将重新下载", job.FileName));
                if (FindPatchByGamePath(job.FileName) is { } patch)
                {
                    failed.Add(patch);
                }
            }
        }
        m_Prehashed = null;
        if (failed.Count == 0)
        {
            m_DownLoadMD5Dic.Clear();
            if (callBack is not null)
            {
                StartDownload = false;
                callBack();
            }
            LoadOver?.Invoke();
        }
        else if (m_TryDownCount >= DOWNLOADCOUNT)
        {
            StartDownload = false;
            var names = string.Concat(failed.Select(p => p.Name + ";"));
            ConsoleLog.LogError("资源重复下载4次MD5校验都失败，请检查资源" + LogData.Clip(names));
            ItemError?.Invoke(names);
        }
        else
        {
            m_TryDownCount++;
            m_DownLoadMD5Dic.Clear();
            foreach (var patch in failed)
            {
                m_DownLoadMD5Dic[patch.Name!] = patch.Md5;
            }
            Host.StartRoutine(StartDownLoadAB(callBack, failed));
        }
    }

    /// <summary>Kilobytes done in the running pass: the finished files plus the part done of those in flight.</summary>
    public float GetLoadSize()
    {
        var sum = 0f;
        foreach (var patch in m_AlreadyDownList)
        {
            sum += patch.Size;
        }
        foreach (var job in m_InFlight)
        {
            if (FindPatchByGamePath(job.FileName) is { } current && !m_AlreadyDownSet.Contains(current))
            {
                sum += job.GetProcess() * current.Size;
            }
        }
        return sum;
    }

    /// <summary>
    /// Fraction of the plan done, 0 to 1 (a retry pass starts again from 0). When every planned file has size 0 the
    /// fraction counts files instead, so that it neither divides by zero nor stands still.
    /// </summary>
    public float GetProgress()
    {
        if (LoadSumSize > 0f)
        {
            return GetLoadSize() / LoadSumSize;
        }
        return LoadFileCount > 0 ? (float)m_AlreadyDownList.Count / LoadFileCount : 0f;
    }

    /// <summary>Loads the packed MD5 list of the shipped bundles. A missing or malformed list is logged and leaves it
    /// empty, so that nothing is copied from the shipped-content folder.</summary>
    public void ReadMD5()
    {
        m_PackedMd5.Clear();
        var bytes = BuiltinResources.Load<TextAsset>("ABMD5")?.Bytes;
        if (bytes is null)
        {
            ConsoleLog.LogError("未读取到本地MD5");
            return;
        }
        ABMD5 list;
        try
        {
            list = ABMD5Reader.Read(bytes);
        }
        catch (InvalidDataException e)
        {
            ConsoleLog.LogError("本地MD5列表无法读取: " + e.Message);
            return;
        }
        foreach (var entry in list.ABMD5List)
        {
            m_PackedMd5.Add(entry.Name, entry);
        }
    }

    /// <summary>Copies "assetbundleconfig" and "language.ab" from the shipped-content folder into "/Origin" whatever
    /// their state, waits one frame, then calls <paramref name="callBack"/> (also after a failed copy).</summary>
    public IEnumerator HotUnzip(Action? callBack)
    {
        foreach (var name in m_MainUnzip)
        {
            yield return CopyShippedFile(name);
        }
        yield return null;
        callBack?.Invoke();
    }

    /// <summary>The shipped-content folder's path followed by "/".</summary>
    public string GetPlatfromStr() => GameApplication.ShippedContentPath + "/";

    /// <summary>Works out which shipped bundles have a missing or stale "/Origin" copy; true when there is one.</summary>
    public bool ComputeUnPackFile()
    {
        Directory.CreateDirectory(m_UnPackPath);
        m_UnPackedList.Clear();
        foreach (var (name, entry) in m_PackedMd5)
        {
            var path = m_UnPackPath + "/" + name;
            if (!File.Exists(path) || MD5Manager.Instance.BuildFileMd5(path) != entry.Md5)
            {
                m_UnPackedList.Add(name);
            }
        }
        foreach (var name in m_UnPackedList)
        {
            UnPackSumSize += m_PackedMd5[name].Size;
        }
        return m_UnPackedList.Count > 0;
    }

    /// <summary>Starts copying the bundles found by <see cref="ComputeUnPackFile"/>.</summary>
    public void StartUnackFile(Action? callBack)
    {
        StartUnPack = true;
        Host.StartRoutine(UnPackToPersistentDataPath(callBack));
    }

    /// <summary>Copies the bundles of the unpack list into "/Origin", then calls <paramref name="callBack"/>.</summary>
    public IEnumerator UnPackToPersistentDataPath(Action? callBack)
    {
        foreach (var name in m_UnPackedList.ToArray())
        {
            yield return CopyShippedFile(name);
            if (m_PackedMd5.TryGetValue(name, out var entry))
            {
                AlreadyUnPackSize += entry.Size;
            }
        }
        callBack?.Invoke();
        StartUnPack = false;
    }

    /// <summary>Copy progress, 0 to 1; 0 while there is nothing to copy.</summary>
    public float GetUnpackProgress() => UnPackSumSize > 0f ? AlreadyUnPackSize / UnPackSumSize : 0f;

    private IEnumerator CopyShippedFile(string name)
    {
        if (PatchFileName.Problem(name) is { } problem)
        {
            ConsoleLog.Log("UnPack Error " + problem);
            yield break;
        }
        using var request = WebRequest.Get(GetPlatfromStr() + name);
        request.Timeout = RequestTimeoutSeconds;
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            ConsoleLog.Log("UnPack Error" + request.Error);
            yield break;
        }
        Directory.CreateDirectory(m_UnPackPath);
        if (!TryCreateFile(m_UnPackPath + "/" + name, request.Data))
        {
            ConsoleLog.Log("UnPack Error cannot write " + name);
        }
    }

    /// <summary>
    /// Removes the partial downloads and temporary files in "/DownLoad" that belong to no file of the current patch
    /// set (left by a patch set since replaced), so abandoned parts do not pile up; those of current files stay to be
    /// continued. Nothing is removed before a version check has named the current files.
    /// </summary>
    private void RemoveLeftoversOfOtherFiles()
    {
        if (m_CurrentPatcheNames.Count == 0)
        {
            return;
        }
        var current = new HashSet<string>(m_CurrentPatcheNames, StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(m_DownLoadPath))
        {
            var name = Path.GetFileName(path);
            var owner = LeftoverOwner(name);
            if (owner is null || current.Contains(owner))
            {
                continue;
            }
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ConsoleLog.LogError("cannot remove " + path + ": " + e.Message);
            }
        }
    }

    /// <summary>The file a partial or temporary file is for ("a.ab" for "a.ab.part", "a.ab.part.resume" or
    /// "a.ab.tmp"), or null for any other file.</summary>
    private static string? LeftoverOwner(string name)
    {
        foreach (var suffix in s_LeftoverSuffixes)
        {
            if (name.EndsWith(suffix, StringComparison.Ordinal))
            {
                return name[..^suffix.Length];
            }
        }
        return null;
    }

    /// <summary>Writes a file, logging (not raising) a failure such as a full disk.</summary>
    private static bool TryCreateFile(string path, byte[] bytes)
    {
        try
        {
            FileTool.CreateFile(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError("cannot write " + path + ": " + e.Message);
            return false;
        }
    }

    private static Pathces? CurrentPatchSetOf(VersionInfo? version) => version?.Pathces is { Length: > 0 } sets ? sets[^1] : null;

    /// <summary>The local copy planning compares: "/DownLoad" shadows "/Origin".</summary>
    private string? LocalCopyOf(string? name)
    {
        if (!PatchFileName.IsPlain(name))
        {
            return null;
        }
        var downloaded = m_DownLoadPath + "/" + name;
        if (File.Exists(downloaded))
        {
            return downloaded;
        }
        var origin = m_UnPackPath + "/" + name;
        return File.Exists(origin) ? origin : null;
    }

    private string? LocalMd5(string path) =>
        m_Prehashed is not null && m_Prehashed.TryGet(path, out var md5) ? md5 : MD5Manager.Instance.BuildFileMd5(path);

    /// <summary>
    /// A patch set whose every name is a plain file name (so no file can land outside "/DownLoad"), whose URLs end in
    /// exactly that name (the file is saved under the URL's name), and whose names are unique (the plan is keyed by
    /// name). Each fault is logged.
    /// </summary>
    private bool IsUsablePatchSet(Pathces set)
    {
        var usable = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var patch in set.Files)
        {
            var urlName = patch.Url is null ? null : patch.Url[(patch.Url.LastIndexOf('/') + 1)..];
            if (PatchFileName.Problem(patch.Name) is { } nameProblem)
            {
                ConsoleLog.LogError("热更配置读取错误! Name: " + nameProblem);
                usable = false;
            }
            else if (PatchFileName.Problem(urlName) is { } urlProblem)
            {
                ConsoleLog.LogError("热更配置读取错误! Url " + LogData.Clip(patch.Url) + ": " + urlProblem);
                usable = false;
            }
            else if (urlName != patch.Name)
            {
                // The file is saved under the URL's name but verified and loaded under Name: a pass would report
                // success while the bundle asked for is missing.
                ConsoleLog.LogError("热更配置读取错误! Url " + LogData.Clip(patch.Url) + " ends in " + LogData.Clip(urlName) + ", not in the file name " + LogData.Clip(patch.Name));
                usable = false;
            }
            else if (PatchUrlProblem(m_ServerURL, patch.Url!) is { } addressProblem)
            {
                ConsoleLog.LogError("热更配置读取错误! Url " + LogData.Clip(patch.Url) + ": " + addressProblem);
                usable = false;
            }
            else if (!seen.Add(patch.Name!))
            {
                ConsoleLog.LogError("热更配置读取错误! the patch set names " + LogData.Clip(patch.Name) + " twice");
                usable = false;
            }
        }
        return usable;
    }

    /// <summary>
    /// Why the download address of a patch, the patch server's URL followed by <paramref name="url"/>, is not an
    /// absolute http or https URL on that same server, or null when it is one. A manifest could otherwise send the
    /// request to a local file or, through "@" or an odd path, to another host.
    /// </summary>
    internal static string? PatchUrlProblem(string serverUrl, string url)
    {
        if (!Uri.TryCreate(serverUrl, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
        {
            return "the patch server URL is not an absolute http or https URL";
        }
        if (!Uri.TryCreate(serverUrl + url, UriKind.Absolute, out var address) || address.Scheme != server.Scheme
            || address.IdnHost != server.IdnHost || address.Port != server.Port || address.UserInfo != server.UserInfo)
        {
            return "the download address is not an http or https URL on the patch server";
        }
        return null;
    }
}
