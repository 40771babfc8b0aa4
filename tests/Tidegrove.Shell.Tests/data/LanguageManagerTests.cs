/*
 * Runs LanguageManager against the shipped asset bundles and checks the choice of language, the
 * switch between languages and the texts that labels show. The constructor resets the singletons,
 * copies the bundles into the data folder and loads their configuration, after which a test sets
 * the device language and calls Init or SetLanguage. Labels are real scene objects with a
 * UIRichText and a UILanguage, so a switch is judged by the text they end up with. The captured
 * log serves to check unknown ids and missing files.
 */
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Resource;
using Tidegrove.Shell.Tests.HotUpdate;
using Tidegrove.Shell.UI;

namespace Tidegrove.Shell.Tests.Data;

public sealed class LanguageManagerTests : ShellEngineFixture
{
    /// <summary>
    /// The resource manager keys its loaded assets by the CRC-32 of this path, which lets a test
    /// see whether the file is still held.
    /// </summary>
    private const string CnPath = "Assets/GameData/Data/Language/Language_CN.bytes";
    private readonly LogCapture m_Log;

    /// <summary>
    /// An empty component, needed because ResourceManager.Init takes a behaviour from the scene.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// The order matters: the log capture comes first so that set-up messages are caught, the
    /// singletons are reset before first use so no state leaks in from an earlier test, and the
    /// bundles must lie in Origin before their configuration is loaded.
    /// </summary>
    public LanguageManagerTests()
    {
        m_Log = new LogCapture();
        Singleton<ResourceManager>.ResetForTests();
        Singleton<AssetBundleManager>.ResetForTests();
        Singleton<LanguageManager>.ResetForTests();
        var origin = Path.Combine(DataPath, "Origin");
        Directory.CreateDirectory(origin);
        foreach (var file in Directory.GetFiles(Path.Combine(PanelFixture.ContentBuild, "shipped")))
        {
            File.Copy(file, Path.Combine(origin, Path.GetFileName(file)));
        }
        Assert.True(AssetBundleManager.Instance.LoadAssetBundleConfig());
        ResourceManager.Instance.Init(new SceneObject("host").AddComponent<Host>());
    }

    public override void Dispose()
    {
        m_Log.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The object stays inactive until its initial text and ID are set, so that activation finds
    /// both in place rather than a label with the default ID.
    /// </summary>
    private static UILanguage Label(int id, string initial = "")
    {
        var obj = new SceneObject("label" + id);
        obj.SetActive(false);
        obj.AddComponent<UIRichText>().Content = initial;
        obj.AddComponent<UILanguage>().ID = id;
        obj.SetActive(true);
        return obj.GetComponent<UILanguage>()!;
    }

    /// <summary>
    /// The three Chinese variants share one table, and Japanese shows that a device language
    /// without a table of its own gets English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseTraditional, "Language_CN")]
    [InlineData(SystemLanguage.ChineseSimplified, "Language_CN")]
    [InlineData(SystemLanguage.Chinese, "Language_CN")]
    [InlineData(SystemLanguage.Japanese, "Language_EN")]
    [InlineData(SystemLanguage.English, "Language_EN")]
    public void TheDefaultLanguageFollowsTheDevice(SystemLanguage device, string expected)
    {
        GameApplication.SystemLanguage = device;
        Assert.Equal(expected, LanguageManager.Instance.GetDefaultLanguage());
    }

    /// <summary>
    /// The destroyed label was created between two live ones, so the last label's new text proves
    /// that the refresh did not stop at it. The label with ID 0 has no text to look up and keeps
    /// its own.
    /// </summary>
    [Fact]
    public void ASwitchReleasesTheOldFileAndRefreshesEveryLiveLabelEvenPastADestroyedOne()
    {
        GameApplication.SystemLanguage = SystemLanguage.ChineseSimplified;
        var manager = LanguageManager.Instance;
        manager.Init();
        var first = Label(26);
        var gone = Label(27);
        var none = Label(0, "kept");
        var last = Label(28);
        Assert.Equal("正在下载更新内容", first.GetComponent<UIRichText>()!.Content);
        // The Chinese file is held after Init; the same lookup must fail after the switch, which
        // shows that its asset was released.
        Assert.True(ResourceManager.Instance.AssetDic.ContainsKey(Crc32Util.GetCrc32(CnPath)));
        SceneObject.DestroyImmediate(gone.SceneObject);

        manager.SetLanguage("Language_EN");

        Assert.Equal("Language_EN", manager.CurentLanguage);
        Assert.False(ResourceManager.Instance.AssetDic.ContainsKey(Crc32Util.GetCrc32(CnPath)));
        Assert.Equal("Downloading the update", first.GetComponent<UIRichText>()!.Content);
        Assert.Equal("Starting the game", last.GetComponent<UIRichText>()!.Content);
        Assert.Equal("kept", none.GetComponent<UIRichText>()!.Content);
        Assert.Equal(Text(26, manager), first.GetComponent<UIRichText>()!.Content);
    }

    [Fact]
    public void UnknownIdsKeepTheTextAndAreLogged()
    {
        // The label meets the unknown id on activation and keeps its text, while the direct
        // GetString call returns null.
        LanguageManager.Instance.Init();
        var label = Label(999, "before");
        Assert.Equal("before", label.GetComponent<UIRichText>()!.Content);
        Assert.Null(LanguageManager.Instance.GetString(999));
        Assert.Contains("不存在id:999", m_Log.Errors);
        Assert.Contains("未获取到正确数据id为：999", m_Log.Errors);

        // SetTxt ignores an id of 0, leaving 999 in place, whereas a known id replaces both the ID
        // and the text.
        label.SetTxt(0);
        Assert.Equal(999, label.ID);
        label.SetTxt(19);
        Assert.Equal(19, label.ID);
        Assert.Equal(LanguageManager.Instance.GetString(19)!.Content, label.GetComponent<UIRichText>()!.Content);
    }

    [Fact]
    public void AMissingLanguageFileFallsBackToTheShellsOwnTextsOnly()
    {
        GameApplication.SystemLanguage = SystemLanguage.ChineseSimplified;
        LanguageManager.Instance.Init();
        // The name is accepted although no such file exists, so the current language changes and
        // just the built-in shell texts can be found under it.
        LanguageManager.Instance.SetLanguage("Language_XX");
        Assert.Equal("Language_XX", LanguageManager.Instance.CurentLanguage);
        // Every shell text is there, all in one language (English for a language the shell has no texts of).
        foreach (var entry in ShellTexts.BuiltIn(ShellTexts.English))
        {
            Assert.Equal(entry.Content, LanguageManager.Instance.GetString(entry.ID)!.Content);
        }
        Assert.Null(LanguageManager.Instance.GetString(999));
        Assert.Contains(m_Log.Warnings, w => w.Contains("Language_XX.bytes", StringComparison.Ordinal));
    }

    /// <summary>
    /// A setting may be a short code or a full table name, and an empty one leaves the choice to
    /// the device. In the first three rows the device alone would have led to the other table or to
    /// English, so the setting must have decided.
    /// </summary>
    [Theory]
    [InlineData("zh", SystemLanguage.English, "Language_CN")]
    [InlineData("en", SystemLanguage.ChineseSimplified, "Language_EN")]
    [InlineData("Language_CN", SystemLanguage.Japanese, "Language_CN")]
    [InlineData("", SystemLanguage.ChineseTraditional, "Language_CN")]
    public void TheLanguageSettingWinsOverTheDevice(string setting, SystemLanguage device, string expected)
    {
        // The settings are static and would carry over into other tests, so the finally block puts
        // the previous object back even when the assertion fails.
        var settings = ShellSettings.Current;
        ShellSettings.Current = new ShellSettings { Language = setting };
        try
        {
            GameApplication.SystemLanguage = device;
            Assert.Equal(expected, LanguageManager.Instance.GetDefaultLanguage());
        }
        finally
        {
            ShellSettings.Current = settings;
        }
    }

    /// <summary>
    /// Init is not called here, so the texts cannot come from a table it loaded. For an unknown id
    /// GetText gives an empty string where GetString gives null, and the error is logged.
    /// </summary>
    [Fact]
    public void ShellTextsComeInTheRunsLanguageBeforeAnyTableIsLoaded()
    {
        GameApplication.SystemLanguage = SystemLanguage.English;
        Assert.Equal("Retry", LanguageManager.Instance.GetText(ShellTexts.Retry));
        Assert.Empty(m_Log.Errors);
        LanguageManager.Instance.SetLanguage("Language_CN");
        Assert.Equal("重试", LanguageManager.Instance.GetText(ShellTexts.Retry));
        Assert.Equal("", LanguageManager.Instance.GetText(999));
        Assert.Contains("不存在id:999", m_Log.Errors);
    }

    private static string Text(int id, LanguageManager manager) => manager.GetString(id)!.Content;
}
