using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Host;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Resources;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Screens;
using Tidegrove.Servers.ServerList;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>
/// The real first scene on a stepped engine, booted against a server list and a patch server on 127.0.0.1, with
/// the shipped content and built-in resources of a real content build (language tables, status marks). Tests drive
/// the update panel through pointer input on its buttons, as a player would.
/// </summary>
public abstract class PanelFixture : HotUpdateFixture
{
    private static readonly Lazy<string> s_Build = new(BuildContent);

    /// <summary>The output folder of one content build (shipped and built-in folders), made once per test run.</summary>
    internal static string ContentBuild => s_Build.Value;
    private readonly ShellSettings m_Settings = ShellSettings.Current;
    private ServerListServer? m_List;

    /// <summary>Requests the served server list has answered.</summary>
    protected int ServerListRequests => m_List?.RequestCount ?? 0;

    /// <param name="configure">Changes the engine's options (the platform, ...) before it starts.</param>
    protected PanelFixture(Func<EngineOptions, EngineOptions>? configure = null)
        : base(null, configure)
    {
        Singleton<ResourceManager>.ResetForTests();
        Singleton<AssetBundleManager>.ResetForTests();
        Singleton<ObjectManager>.ResetForTests();
        Singleton<LanguageManager>.ResetForTests();
        foreach (var file in Directory.GetFiles(Path.Combine(s_Build.Value, "shipped")))
        {
            File.Copy(file, Path.Combine(ShippedPath, Path.GetFileName(file)), overwrite: true);
        }
        var builtin = Path.Combine(s_Build.Value, "builtin");
        WritePackedList(File.ReadAllBytes(Path.Combine(builtin, "ABMD5")));
        foreach (var png in Directory.GetFiles(Path.Combine(builtin, "Sprites", "Other"), "*.png"))
        {
            var name = "Sprites/Other/" + Path.GetFileNameWithoutExtension(png);
            BuiltinResources.Register(name, Sprite.FromTexture(Texture2D.Decode(name, File.ReadAllBytes(png))));
        }
        FreeDiskSpace = 100_000;
        HostActivity.CurrentActivityOf(HostActivity.ClassName).Register("GetFreeDiskSpace", _ => FreeDiskSpace);
    }

    /// <summary>The "Language" setting of the booted run; the panel tests read the Chinese prompts.</summary>
    protected string Language { get; set; } = "zh";

    /// <summary>What the host answers for free storage, in megabytes.</summary>
    protected long FreeDiskSpace { get; set; }

    protected GameStart Start { get; private set; } = null!;

    protected HotFixPanel Panel => Start.m_HotFixPanel!;

    public override void Dispose()
    {
        ShellSettings.Current = m_Settings;
        m_List?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    /// <summary>A server of the list as JSON.</summary>
    protected static string Entry(string key, int no, int offline = 0, int busy = 0, string tag = "", string support = "1.0.0") =>
        $$"""{"key":"{{key}}","No":{{no}},"Name":"{{key}}-name","Offline":{{offline}},"Busy":{{busy}},"ClientVersionSupport":"{{support}}","Tag":"{{tag}}"}""";

    /// <summary>Serves the list, builds the first scene and runs the boot until the panel has opened (or until the
    /// boot reaches <paramref name="stage"/>).</summary>
    protected Task Boot(string servers, string? precedeUrl = null, string channel = "LC", BootStage stage = BootStage.PanelOpened)
    {
        var hotFix = $$"""{"{{channel}}":"{{Server.Url}}","PRECEDE":"{{precedeUrl ?? Server.Url}}"}""";
        return BootWithList($$"""{"version":"1","arr":[{{servers}}],"hotFix":{{hotFix}}}""", channel, stage);
    }

    /// <summary>As <see cref="Boot"/>, serving <paramref name="document"/> as it is as the server list.</summary>
    protected async Task BootWithList(string document, string channel = "LC", BootStage stage = BootStage.PanelOpened)
    {
        m_List = new ServerListServer(document);
        await m_List.StartAsync();
        var settings = ShellSettings.Load(AppContext.BaseDirectory, new Dictionary<string, string>(), []);
        settings.ServerListUrl = m_List.ListUrl;
        settings.Language = Language;
        ShellSettings.Current = settings;
        Start = FirstScene.Build(channel);
        Pump(() => Start.Stage == stage);
        Engine.Step(2, 1f / 60f);
    }

    /// <summary>Boots with one open server whose patch set holds <paramref name="file"/>, enters it and waits for the
    /// question whether to download.</summary>
    protected async Task OpenDownloadQuestion(Patch file)
    {
        WriteManifest(file);
        await Boot(Entry("only", 1));
        Click(Panel.m_BtnAffirm);
        Pump(() => PromptShown);
        Assert.Equal((Text(ShellTexts.DownloadTitle), true, true), (Prompt.Title, Prompt.Confirm, Prompt.Cancel));
    }

    /// <summary>Clicks the middle of a component's rectangle (press this frame, release the next).</summary>
    protected void Click(Component? target)
    {
        Assert.NotNull(target);
        Assert.True(target.SceneObject.ActiveInHierarchy, target.Name + " is not shown");
        Assert.True(UIGeometry.TryGetPlacement(target.Transform, out var rect, out var toScreen));
        var point = Vector2.Transform(rect.Center, toScreen);
        GameInput.Press(0, point);
        GameInput.Release(0, point);
        Engine.Step(3, 1f / 60f);
    }

    protected bool PromptShown => Panel.m_Popup!.ActiveInHierarchy;

    protected (string Title, string Text, bool Confirm, bool Cancel) Prompt =>
        (Panel.m_HintTitle!.Content, Panel.m_HintText!.Content, Panel.m_HintConfirm!.SceneObject.ActiveSelf, Panel.m_HintCancle!.SceneObject.ActiveSelf);

    protected static string Text(int id) => LanguageManager.Instance.GetString(id)!.Content;

    private static string BuildContent()
    {
        var root = Path.Combine(Path.GetTempPath(), "tidegrove-panel-content", Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(root, recursive: true);
        Directory.CreateDirectory(Path.Combine(root, "content"));
        var error = new StringWriter();
        var code = Tidegrove.Content.Program.Run(["build", "--content", Path.Combine(root, "content"), "--out", Path.Combine(root, "out"), "--version", "1.0.0"], TextWriter.Null, error);
        Assert.True(code == 0, error.ToString());
        return Path.Combine(root, "out");
    }
}
