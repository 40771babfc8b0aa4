/*
 * Checks the sample script assembly against what the shell expects of it: the types and methods it
 * looks up by name, and the visible effect of starting the entry class. It works on two images,
 * the prebuilt fixture and a patch edition compiled from the sample's sources during the test. The
 * start-up test chooses a language, loads one image into the script host, passes a panel to the
 * bridge component and steps the engine. The language setting is shared static state, so it is put
 * back afterwards.
 */
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Shell.Tests.ScriptHost;

/// <summary>The sample hot-update assembly (src/HotFix) as the shell finds and starts it.</summary>
public class SampleScriptsTests : ScriptEngineFixture
{
    /// <summary>
    /// Read on first use and then shared by the tests of this class, since the bytes do not change.
    /// </summary>
    private static readonly Lazy<byte[]> s_Image = new(() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "HotFix.dll")));

    [Theory]
    [InlineData("HotFix.Sctipts.Main", ".ctor", 0, false)]
    [InlineData("HotFix.Sctipts.Main", "OnMsg", 3, false)]
    [InlineData("HotFix.Sctipts.Main", "Awake", 0, false)]
    [InlineData("HotFix.Sctipts.Main", "Start", 0, false)]
    [InlineData("HotFix.Sctipts.Main", "Update", 0, false)]
    [InlineData("HotFix.Sctipts.Common.CommonRequest", "OnRequest", 1, true)]
    [InlineData("HotFix.Sctipts.Manager.ThirdToHotFixManager", "OnAndroidCallBack", 1, true)]
    [InlineData("HotFix.Sctipts.Manager.WebSocketHotFixManager", "WebSocketReconnection", 0, true)]
    [InlineData("HotFix.Sctipts.Manager.WebSocketHotFixManager", "WebSocketShelterFrom", 0, true)]
    public void TheSampleProvidesEveryMemberTheShellLooksUp(string type, string member, int parameters, bool isStatic)
    {
        var scriptType = TestScripts.LoadImageIntoHost(s_Image.Value).FindType(type);

        Assert.NotNull(scriptType);
        // The constructor is looked up by reflection with an empty parameter list, so the count
        // and static flag in its row are not used.
        if (member == ".ctor")
        {
            Assert.NotNull(scriptType.ReflectionType.GetConstructor(Type.EmptyTypes));
            return;
        }
        var method = scriptType.GetMethod(member, parameters);
        Assert.NotNull(method);
        Assert.Equal(isStatic, method.IsStatic);
    }

    /// <summary>The sample's sources built as a patch edition, as the patch set's build of them is (with the project's implicit usings).</summary>
    private static byte[] PatchEdition()
    {
        // Climbs from the test output folder until the solution file is found, so the tests must
        // run from inside the source tree. Above the drive root the parent is null and
        // Path.Combine throws, which ends the loop.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Tidegrove.slnx")))
        {
            root = Path.GetDirectoryName(root)!;
        }
        var sources = Directory.GetFiles(Path.Combine(root, "src", "HotFix", "Sctipts"), "*.cs", SearchOption.AllDirectories).Select(File.ReadAllText);
        // Compiling the sources directly bypasses the project file, so its implicit usings have to
        // be supplied here. Global usings in one source hold for the whole compilation. The
        // Edition metadata is what sets this build apart, and the expected captions end in
        // "patch1" only for it.
        const string build = """
            global using System;
            global using System.Collections.Generic;
            global using System.IO;
            global using System.Linq;
            global using System.Net.Http;
            global using System.Threading;
            global using System.Threading.Tasks;
            [assembly: System.Reflection.AssemblyMetadata("Edition", "patch1")]
            """;
        return TestScripts.Compile("HotFix", [build, .. sources]);
    }

    /// <summary>
    /// The prebuilt image shows the plain caption and the patch edition adds its name; the last row
    /// shows that the caption also follows the language.
    /// </summary>
    [Theory]
    [InlineData(false, "zh", "游戏脚本已启动")]
    [InlineData(true, "zh", "游戏脚本已启动 · patch1")]
    [InlineData(true, "en", "Game scripts running · patch1")]
    public void TheSampleEntryTakesOverThePanelAndRunsEveryFrame(bool patchEdition, string language, string expectedCaption)
    {
        // Current is static, so the finally block restores it even when an assertion in TakeOver
        // fails; otherwise later tests would run in this language.
        var settings = ShellSettings.Current;
        ShellSettings.Current = new ShellSettings { Language = language };
        // The language tables an earlier test loaded would otherwise answer in that test's language.
        Singleton<LanguageManager>.ResetForTests();
        try
        {
            TakeOver(patchEdition, expectedCaption);
        }
        finally
        {
            ShellSettings.Current = settings;
        }
    }

    private void TakeOver(bool patchEdition, string expectedCaption)
    {
        TestScripts.LoadImageIntoHost(patchEdition ? PatchEdition() : s_Image.Value);
        var panel = new SceneObject("panel");
        var bar = panel.AddComponent<Slider>();
        var caption = panel.AddComponent<Text>();
        var bridge = new SceneObject("start-up").AddComponent<HotFixBehaviour>();
        // The bridge finds its script class by this full name, so it is set before the message
        // that starts the script.
        bridge.BindClass = "HotFix.Sctipts.Main";

        bridge.OnMsg(bar, caption, panel);
        // Three frames at a sixtieth of a second; the script counts its updates, so Frames must be
        // exactly 3 below.
        Engine.Step(3, 1f / 60f);

        Assert.Equal(bar.MaxValue, bar.Value);
        Assert.Equal(expectedCaption, caption.Content);
        Assert.Contains(Messages, m => m.Message == "[Debug] HotFix Main started");
        // The type exists only in the script assembly, so its public fields are read by name.
        var main = bridge.FixInstance!;
        Assert.Equal(true, main.GetType().GetField("Started")!.GetValue(main));
        Assert.Equal(3, main.GetType().GetField("Frames")!.GetValue(main));
    }
}
