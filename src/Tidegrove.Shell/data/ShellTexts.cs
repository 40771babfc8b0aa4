namespace Tidegrove.Shell.Data;

/// <summary>
/// The text ids of everything the shell itself shows (update panel, server picker, prompts, start-up failures) and
/// their built-in Chinese and English entries. The content pipeline writes these entries into every language table
/// it builds (a content folder's own table may add ids and reword these), and <see cref="LanguageManager"/> falls
/// back to them when no language file can be read, so a run always shows one complete language.
/// </summary>
public static class ShellTexts
{
    public const string Chinese = "Language_CN";
    public const string English = "Language_EN";

    public const int Unpacking = 19;
    public const int NoNetworkTitle = 20;
    public const int NoNetworkWaiting = 21;
    public const int DownloadTitle = 22;
    /// <summary>Format: {0} the content version, {1} the download size in megabytes, {2} the patch number.</summary>
    public const int DownloadQuestion = 23;
    public const int NoNetworkAtDownloadTitle = 24;
    public const int Checking = 25;
    public const int Downloading = 26;
    public const int LoadingConfiguration = 27;
    public const int StartingGame = 28;
    public const int ServerInfoErrorTitle = 29;
    public const int ServerInfoErrorMessage = 30;
    public const int FileErrorTitle = 31;
    /// <summary>Format: {0} the failed file names, each followed by ";".</summary>
    public const int FileErrorMessage = 32;
    public const int Confirm = 33;
    public const int Cancel = 34;
    public const int EnterGame = 35;
    public const int ChooseServer = 36;
    public const int SwitchServer = 37;
    public const int NoticeTitle = 38;
    public const int ServerListWrong = 39;
    public const int ServerInMaintenance = 40;
    public const int AppTooOld = 41;
    public const int NoStorage = 42;
    public const int NoNetworkTryAgain = 43;
    public const int Recommended = 44;
    /// <summary>Format: {0} the zone number.</summary>
    public const int Zone = 45;
    public const int ServerListUnreachable = 46;
    public const int ServerListInvalid = 47;
    public const int ServerListNoHotFixUrl = 48;
    public const int VersionFormatWrong = 49;
    public const int ScriptsStarted = 50;
    public const int Retry = 51;
    public const int Quit = 52;
    public const int Retrying = 53;
    public const int DataFolderTitle = 54;
    /// <summary>Format: {0} the folder, {1} the reason.</summary>
    public const int DataFolderMessage = 55;
    public const int Maintenance = 56;
    public const int LegendSmooth = 57;
    public const int LegendBusy = 58;
    public const int LegendFull = 59;
    public const int GameTitle = 60;
    public const int ScriptsRefusedTitle = 61;
    public const int ScriptsRefused = 62;
    public const int ManifestMalformed = 63;
    public const int DataFolderCannotCreate = 64;
    public const int DataFolderNotWritable = 65;
    public const int DataFolderFull = 66;
    public const int GameSubtitle = 67;

    private static readonly (int Id, string Chinese, string English)[] s_Entries =
    [
        (Unpacking, "正在解压本地资源，不消耗流量", "Unpacking local content (no data used)"),
        (NoNetworkTitle, "网络未连接", "No network"),
        (NoNetworkWaiting, "请检查网络连接，连接后将自动继续", "Please check your connection; the update continues once you are online"),
        (DownloadTitle, "发现新内容", "Update available"),
        (DownloadQuestion, "{0} 的补丁 {2}：{1:0.0} MB，是否立即下载？", "Patch {2} for {0}: {1:0.0} MB. Download now?"),
        (NoNetworkAtDownloadTitle, "网络未连接", "No network"),
        (Checking, "正在检查更新", "Checking for updates"),
        (Downloading, "正在下载更新内容", "Downloading the update"),
        (LoadingConfiguration, "正在加载配置", "Loading configuration"),
        (StartingGame, "正在启动游戏", "Starting the game"),
        (ServerInfoErrorTitle, "获取更新信息失败", "Could not get update information"),
        (ServerInfoErrorMessage, "无法连接更新服务器，请检查网络后重试", "The update server could not be reached. Check your connection and try again"),
        (FileErrorTitle, "文件校验失败", "Some files failed to verify"),
        (FileErrorMessage, "以下文件下载后校验失败：{0}\n是否重新下载？", "These files failed to verify after downloading: {0}\nDownload them again?"),
        (Confirm, "确定", "OK"),
        (Cancel, "取消", "Cancel"),
        (EnterGame, "进入游戏", "Enter the game"),
        (ChooseServer, "选择服务器", "Choose a server"),
        (SwitchServer, "切换 ›", "Switch ›"),
        (NoticeTitle, "提示", "Notice"),
        (ServerListWrong, "服务端列表错误,请重新选择服务器", "The server list has no server to enter. Please choose another server"),
        (ServerInMaintenance, "当前服务器维护中,请选择其他服务器", "This server is under maintenance. Please choose another server"),
        (AppTooOld, "客户端当前版本过低,请重新下载", "This version of the app is too old. Please download the new version"),
        (NoStorage, "存储空间不足无法下载更新内容,请清理后重试", "Not enough free storage for the update. Free some space and try again"),
        (NoNetworkTryAgain, "没有网络,请检查后再试", "No network. Check your connection and try again"),
        (Recommended, "推荐", "Recommended"),
        (Zone, "{0}区", "Zone {0}"),
        (ServerListUnreachable, "服务端列表获取失败,请检查网络后重试", "The server list could not be fetched. Check your connection and try again"),
        (ServerListInvalid, "服务端列表数据错误,请稍后重试", "The server list is damaged. Please try again later"),
        (ServerListNoHotFixUrl, "当前渠道没有热更地址,请稍后重试", "The server list names no update server for this build. Please try again later"),
        (VersionFormatWrong, "版本号格式错误,无法进入当前服务器", "The version number is malformed; this server cannot be entered"),
        (ScriptsStarted, "游戏脚本已启动", "Game scripts running"),
        (Retry, "重试", "Retry"),
        (Quit, "退出", "Quit"),
        (Retrying, "正在重试...", "Retrying..."),
        (DataFolderTitle, "无法保存数据", "Cannot save data"),
        (DataFolderMessage, "数据文件夹无法使用：\n{0}\n{1}", "The data folder cannot be used:\n{0}\n{1}"),
        (Maintenance, "维护中", "Maintenance"),
        (LegendSmooth, "畅通", "Smooth"),
        (LegendBusy, "繁忙", "Busy"),
        (LegendFull, "爆满", "Full"),
        (GameTitle, "潮汐岛", "Tidegrove"),
        (ScriptsRefusedTitle, "游戏无法启动", "The game cannot start"),
        (ScriptsRefused, "游戏脚本未通过校验或无法加载。请重试以重新检查更新，或退出游戏", "The game scripts failed their check or could not be loaded. Retry to check for updates again, or quit"),
        (ManifestMalformed, "更新服务器返回的版本清单无效，请稍后重试", "The update server sent a version manifest that cannot be read. Please try again later"),
        (DataFolderCannotCreate, "无法创建该文件夹", "The folder cannot be created"),
        (DataFolderNotWritable, "该文件夹只读或没有写入权限", "The folder is read-only or may not be written"),
        (DataFolderFull, "磁盘空间已满", "The disk is full"),
        (GameSubtitle, "T I D E G R O V E", ""),
    ];

    /// <summary>The built-in entries of <paramref name="language"/>: Chinese for "Language_CN", English for any
    /// other name.</summary>
    public static IReadOnlyList<LanguageData> BuiltIn(string language)
    {
        var chinese = language == Chinese;
        return [.. s_Entries.Select(e => new LanguageData { ID = e.Id, Style = "", Content = chinese ? e.Chinese : e.English })];
    }

    /// <summary>The built-in text of <paramref name="id"/> in <paramref name="language"/>, for captions shown before
    /// any language file is read; "" for an id the shell does not own.</summary>
    public static string Get(string language, int id)
    {
        foreach (var entry in s_Entries)
        {
            if (entry.Id == id)
            {
                return language == Chinese ? entry.Chinese : entry.English;
            }
        }
        return "";
    }
}
