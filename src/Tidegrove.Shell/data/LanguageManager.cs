using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.Data;

/// <summary>
/// The texts of the current language, looked up by number. One language table is loaded at a time from its
/// language file in the content bundles; a switch replaces the table completely, then tells every listener in
/// the order they registered. Listeners are never removed; a listener that throws is logged and the ones after it
/// still run. When no language file can be read the table holds the shell's own texts of that language
/// (<see cref="ShellTexts"/>), so the update panel still speaks one language. Main thread only.
/// </summary>
public sealed class LanguageManager : Singleton<LanguageManager>
{
    #pragma warning disable IDE1006 // the name scripts and tools know this path by
    private const string m_ConfigPath = "Assets/GameData/Data/Language/{0}.bytes";
#pragma warning restore IDE1006

    private readonly List<Action> m_OnLanguageUpdate = [];
    private Dictionary<int, LanguageData> m_TextDatas = [];
    private TextAsset? m_LanguageTextAsset;

    /// <summary>Name of the current language, for example "Language_CN".</summary>
    public string CurentLanguage { get; private set; } = "";

    /// <summary>Creates the table and loads the device's default language.</summary>
    public void Init()
    {
        m_TextDatas = [];
        CurentLanguage = GetDefaultLanguage();
        SetLanguage(CurentLanguage);
    }

    /// <summary>The language of this run: the "Language" setting when it names one ("en", "zh" or a table name
    /// such as "Language_EN"), else "Language_CN" on a device set to any Chinese and "Language_EN" otherwise.</summary>
    public string GetDefaultLanguage() => ShellSettings.Current.Language.Trim() switch
    {
        "" => GameApplication.SystemLanguage switch
        {
            SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => ShellTexts.Chinese,
            _ => ShellTexts.English,
        },
        var setting when setting.Equals("zh", StringComparison.OrdinalIgnoreCase) || setting.Equals("cn", StringComparison.OrdinalIgnoreCase) => ShellTexts.Chinese,
        var setting when setting.Equals("en", StringComparison.OrdinalIgnoreCase) => ShellTexts.English,
        var setting => setting,
    };

    /// <summary>Switches to <paramref name="language"/> (any name: the file path is made from it), then calls
    /// every listener.</summary>
    public void SetLanguage(string language)
    {
        CurentLanguage = language;
        ReadLanguageFile(string.Format(m_ConfigPath, language));
        var listeners = m_OnLanguageUpdate.ToArray();
        foreach (var listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
    }

    /// <summary>The entry of <paramref name="id"/>, or null (logged) when the table has none.</summary>
    public LanguageData? GetString(int id)
    {
        if (m_TextDatas.TryGetValue(id, out var data))
        {
            return data;
        }
        ConsoleLog.LogError("不存在id:" + id);
        return null;
    }

    /// <summary>
    /// The text of <paramref name="id"/> for the shell's own screens: the table's entry, else the built-in text of
    /// the run's language (<see cref="ShellTexts"/>), so that prompts shown before the tables are loaded, or with a
    /// table that lacks the id, still speak the run's language. Logs only an id that neither knows.
    /// </summary>
    public string GetText(int id)
    {
        if (m_TextDatas.TryGetValue(id, out var data))
        {
            return data.Content;
        }
        var builtIn = ShellTexts.Get(CurentLanguage.Length > 0 ? CurentLanguage : GetDefaultLanguage(), id);
        if (builtIn.Length == 0)
        {
            ConsoleLog.LogError("不存在id:" + id);
        }
        return builtIn;
    }

    /// <summary>Adds a listener called after every switch; there is no removal.</summary>
    public void AddUpdateListener(Action callback) => m_OnLanguageUpdate.Add(callback);

    private void ReadLanguageFile(string path)
    {
        m_TextDatas.Clear();
        if (m_LanguageTextAsset != null)
        {
            ResourceManager.Instance.ReleaseResouce(m_LanguageTextAsset, true);
            m_LanguageTextAsset = null;
        }
        m_LanguageTextAsset = ResourceManager.Instance.LoadResource<TextAsset>(path);
        if (m_LanguageTextAsset == null)
        {
            ConsoleLog.LogWarning("语言文件不可用, 使用内置文本: " + path);
            foreach (var entry in ShellTexts.BuiltIn(CurentLanguage))
            {
                m_TextDatas[entry.ID] = entry;
            }
            return;
        }
        var fault = LanguageFile.Read(m_LanguageTextAsset.Bytes, m_TextDatas);
        if (fault != null)
        {
            ConsoleLog.LogError($"语言文件格式错误 {path}: {fault}");
        }
    }
}
