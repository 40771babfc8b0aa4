/*
 * Drives the server choice and update panel through its own buttons, from boot to a finished or
 * refused download, against a local patch server that counts requests. A test prepares saved
 * preferences, served files, the manifest or free space, calls Boot with the server entries, then
 * clicks and steps frames until a prompt or another state appears. Results are read from the
 * panel's texts, the log, files on disk and static state such as Preferences, GameApplication and
 * HotPatchManager.Instance. Request counts taken before a retry show whether the retry really
 * asked the server again.
 */
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Prefs;
using Tidegrove.Platform.UI;
using Tidegrove.Platform.Scene;
using Tidegrove.Servers.Patches;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Resource;
using Tidegrove.Shell.UI;

namespace Tidegrove.Shell.Tests.HotUpdate;

public sealed class HotFixPanelTests : PanelFixture
{
    // A development server, a normal server under maintenance and an open normal server, in this order.
    private static readonly string s_Three = string.Join(",", Entry("dev", 1, busy: 1, tag: "dev"), Entry("maint", 2, offline: 1, busy: 1), Entry("open", 3, busy: 1));

    /// <summary>
    /// Path as the patch server counts it; on disk the same manifest lies under PatchRoot.
    /// </summary>
    private const string ManifestPath = "/Tidegrove/AndroidServerInfo.html";

    /// <summary>
    /// Rows count from 1 in the order of the server list, so with s_Three row 3 is "open". The
    /// tests call this after opening the picker with m_BtnServer.
    /// </summary>
    private UIReference Item(int index) => Panel.m_ServerContent!.Get(index)!.Ref("item")!;

    [Fact]
    public async Task AFirstStartOnTheLCChannelChoosesTheFirstOpenNormalServerAndListsOnlyNormalOnes()
    {
        await Boot(s_Three);
        // "dev" is passed over for its tag and "maint" for being offline, which leaves the third
        // entry. The choice is also saved at once, before the player confirms anything.
        Assert.Equal("open", Start.m_ServerData!.key);
        Assert.Equal("open", Preferences.GetString(GameStart.Key_Server));
        Assert.Equal(("3区", "open-name"), (Panel.GranuleUIText!.Content, Panel.NickUIText!.Content));
        Assert.Equal("UI_Load_Mark1", Panel.MarkImage!.Sprite!.Name.Split('/')[^1]);

        Click(Panel.m_BtnServer);
        Assert.True(Panel.m_UIRefServer!.SceneObject.ActiveSelf);
        // The development server keeps its row and is only switched off. Row numbers therefore
        // still match list positions, and the chosen server is index 3 although only two rows
        // show.
        Assert.False(Panel.m_ServerContent!.Get(1)!.SceneObject.ActiveSelf);
        Assert.True(Panel.m_ServerContent.Get(2)!.SceneObject.ActiveSelf);
        Assert.Equal(["维护中", "推荐"], new[] { 2, 3 }.Select(i => ((UIRichText)Item(i).GetValue("TipUIText")!).Content));
        Assert.Equal("UI_Load_Mark4", ((Platform.UI.Image)Item(2).GetValue("MarkImage")!).Sprite!.Name.Split('/')[^1]);
        Assert.Equal([false, true], new[] { 2, 3 }.Select(i => ((SceneObject)Item(i).GetValue("Light")!).ActiveSelf));
        Assert.Equal(3, Panel.SeverIndex);

        // The server under maintenance cannot be highlighted, so it is never confirmed only to be refused.
        var closed = (Button)Item(2).GetValue("BtnItem")!;
        Assert.False(closed.Interactable);
        Click(closed);
        Assert.Equal((3, "open"), (Panel.SeverIndex, Panel.SeverKey));
    }

    [Fact]
    public async Task TheTestChannelTakesTheFirstOpenDevelopmentServerAndListsDevelopmentServers()
    {
        await Boot(string.Join(",", Entry("normal", 1, busy: 1), Entry("dev-down", 2, offline: 1, tag: "dev"), Entry("dev", 3, busy: 1, tag: "dev")), channel: "TEST");
        Assert.Equal("dev", Start.m_ServerData!.key);
        Assert.Equal("dev", Preferences.GetString(GameStart.Key_Server));
        Assert.Equal(Server.Url, HotPatchManager.Instance.ServerURL);

        Click(Panel.m_BtnServer);
        // The normal server is listed here too, although it was open, came first and was still not
        // chosen. On this channel the tag limits the automatic choice, not the list.
        Assert.Equal([true, true, true], new[] { 1, 2, 3 }.Select(i => Panel.m_ServerContent!.Get(i)!.SceneObject.ActiveSelf));
        Assert.Equal(3, Panel.SeverIndex);
    }

    [Fact]
    public async Task ASavedServerThatIsNowHiddenIsDroppedForTheAutomaticChoice()
    {
        // The preference must be set before Boot, which reads it to pick the server. Offline value
        // 2 hides an entry, so the saved key is given up and overwritten with the first usable
        // server.
        Preferences.SetString(GameStart.Key_Server, "hidden");
        await Boot(string.Join(",", Entry("hidden", 1, offline: 2), Entry("first", 2), Entry("second", 3)));
        Assert.Equal("first", Start.m_ServerData!.key);
        Assert.Equal("first", Preferences.GetString(GameStart.Key_Server));
    }

    [Fact]
    public async Task AServerUnderMaintenanceIsRefusedAndThePanelStays()
    {
        // A saved server under maintenance stays the choice, unlike a hidden one; it is refused
        // only when the player tries to enter.
        Preferences.SetString(GameStart.Key_Server, "maint");
        await Boot(s_Three);
        Click(Panel.m_BtnAffirm);
        Assert.Equal(("提示", "当前服务器维护中,请选择其他服务器", true, false), Prompt);
        // Confirming only closes the prompt. No update begins, and the enter button remains so
        // that another server can be picked.
        Click(Panel.m_HintConfirm);
        Assert.False(PromptShown);
        Assert.False(Panel.m_Slider!.ActiveSelf);
        Assert.True(Panel.m_BtnAffirm!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The last two values say which buttons the prompt shows. "1.10.0" counts as newer than the
    /// running app and leaves only cancel; "1.0" has two parts instead of three, counts as
    /// unreadable and leaves only confirm.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "客户端当前版本过低,请重新下载", false, true)]
    [InlineData("1.0", "版本号格式错误,无法进入当前服务器", true, false)]
    public async Task AnAppOlderThanTheServerAllowsOrAnUnreadableVersionIsRefused(string support, string message, bool confirm, bool cancel)
    {
        await Boot(Entry("only", 1, support: support));
        Click(Panel.m_BtnAffirm);
        Assert.Equal(("提示", message, confirm, cancel), Prompt);
        Assert.False(Panel.m_Slider!.ActiveSelf);
    }

    [Fact]
    public async Task AnEarlyAccessServerTakesThePrecedePatchServer()
    {
        // The address is only compared: the test does not press the enter button, so it needs no
        // answer from there.
        await Boot(Entry("early", 1, tag: "precede"), precedeUrl: "http://127.0.0.1:9/precede");
        Assert.Equal("http://127.0.0.1:9/precede", HotPatchManager.Instance.ServerURL);
    }

    [Fact]
    public async Task ClosingThePickerKeepsThePreviousChoiceAndConfirmingSwitches()
    {
        await Boot(string.Join(",", Entry("a", 1), Entry("b", 2)));
        Click(Panel.m_BtnServer);
        // Clicking a row moves only the panel's own selection, SeverKey and SeverIndex.
        // Start.m_ServerData and the saved key stay on "a" until BtnSureServer is pressed, which
        // is why closing with BtnServerOver loses nothing.
        Click(Item(2).GetValue("BtnItem") as Component);
        Assert.Equal(("b", 2), (Panel.SeverKey, Panel.SeverIndex));
        Assert.Equal([false, true], new[] { 1, 2 }.Select(i => ((SceneObject)Item(i).GetValue("Light")!).ActiveSelf));
        Click(Panel.m_UIRefServer!.GetValue("BtnServerOver") as Component);
        Assert.False(Panel.m_UIRefServer.SceneObject.ActiveSelf);
        Assert.Equal(("a", "a"), (Start.m_ServerData!.key, Preferences.GetString(GameStart.Key_Server)));

        Click(Panel.m_BtnServer);
        Click(Item(2).GetValue("BtnItem") as Component);
        Click(Panel.m_UIRefServer.GetValue("BtnSureServer") as Component);
        Assert.Equal(("b", "b", "b-name"), (Start.m_ServerData!.key, Preferences.GetString(GameStart.Key_Server), Panel.NickUIText!.Content));
    }

    [Fact]
    public async Task WithTwentyServersThePickerScrollsSoThatTheLastRowCanBeChosen()
    {
        await Boot(string.Join(",", Enumerable.Range(1, 20).Select(i => Entry("s" + i, i))));
        Click(Panel.m_BtnServer);
        var last = (Component)Item(20).GetValue("BtnItem")!;
        // Taken before any scrolling. No hit at this point means the last row cannot be clicked
        // yet; without that check the test could pass with a list that fits without scrolling.
        var lastCentre = Centre(last);
        var list = Panel.m_ServerContent!.Transform.Parent!;
        var hiddenAtFirst = EventSystem.Current!.HitTest(lastCentre) == null;

        // Three upward drags (press, move in steps, hold still, release) bring the end of the list in.
        for (var drag = 0; drag < 3 && !UIGeometry.ContainsScreenPoint(list, Centre(last)); drag++)
        {
            // One drag moves 60 units a frame for ten frames, 600 in all, then gives the list 60
            // frames to settle. The loop stops early once the centre of the last row lies inside
            // the list area.
            var from = Centre(list.SceneObject.GetComponent<ScrollView>()!);
            GameInput.Press(0, from);
            Engine.Step(1f / 60f);
            for (var i = 1; i <= 10; i++)
            {
                GameInput.Move(0, from + new Vector2(0f, 60f * i));
                Engine.Step(1f / 60f);
            }
            Engine.Step(10, 1f / 60f);
            GameInput.Release(0, from + new Vector2(0f, 600f));
            Engine.Step(60, 1f / 60f);
        }
        Click(last);

        Assert.True(hiddenAtFirst);
        Assert.Equal(("s20", 20), (Panel.SeverKey, Panel.SeverIndex));
    }

    /// <summary>
    /// Placement comes as a local rectangle and a matrix, so the centre must be transformed before
    /// it can serve as a screen point for GameInput or HitTest. A component without a placement
    /// fails the test here.
    /// </summary>
    private static Vector2 Centre(Component component)
    {
        Assert.True(UIGeometry.TryGetPlacement(component.Transform, out var rect, out var toScreen));
        return Vector2.Transform(rect.Center, toScreen);
    }

    [Theory]
    [InlineData(1L, false)]
    [InlineData(2L, true)]
    public async Task ADownloadOf1536KilobytesNeedsTwoMegabytesAndShowsOnePointFive(long free, bool asked)
    {
        // The announced size of 1536 KB counts, not the 64 bytes served. 1536 / 1024 = 1.5 MB, so
        // 1 MB free is too little and 2 MB is enough; whole-number division would give 1 and
        // wrongly accept the first case.
        WriteManifest(Serve("big.ab", Bytes(64, 1), size: 1536f));
        FreeDiskSpace = free;
        await Boot(Entry("only", 1));
        Click(Panel.m_BtnAffirm);
        Pump(() => PromptShown);
        if (asked)
        {
            Assert.Equal((Text(22), true, true), (Prompt.Title, Prompt.Confirm, Prompt.Cancel));
            Assert.StartsWith("1.0.0 的补丁 1：1.5 MB", Prompt.Text);
            // Declining the download is no failure.
            Click(Panel.m_HintCancle);
            Assert.Equal((true, 0), (GameApplication.IsQuitRequested, GameApplication.ExitCode));
        }
        else
        {
            Assert.Equal(("提示", "存储空间不足无法下载更新内容,请清理后重试", false, true), Prompt);
        }
    }

    [Fact]
    public async Task AMissingManifestOffersANewCheck()
    {
        // No manifest has been written yet, so the first check must fail.
        await Boot(Entry("only", 1));
        Click(Panel.m_BtnAffirm);
        Pump(() => PromptShown);
        Assert.Equal((Text(29), Text(30), true, true), Prompt);
        // Counted after the first check has failed, so the later comparison covers the retry
        // alone, however many requests the first check took.
        var asked = Server.RequestCount(ManifestPath);

        Assert.Equal(("重试", "退出"), (Caption(Panel.m_HintConfirm), Caption(Panel.m_HintCancle)));

        WriteManifest(Serve("late.ab", Bytes(32, 2)));
        Click(Panel.m_HintConfirm);
        Assert.True(Panel.m_Slider!.ActiveInHierarchy);
        Assert.Equal("正在重试...", Panel.m_SliderTopText!.Content);
        // This wait would end at once if the old prompt were still open. The higher request count
        // and the new title show that a second prompt came up.
        Pump(() => PromptShown);
        Assert.Equal(asked + 1, Server.RequestCount(ManifestPath));
        Assert.Equal(Text(22), Prompt.Title);
    }

    [Fact]
    public async Task FilesThatKeepFailingOfferANewDownloadThatAsksNothing()
    {
        // The server first sends damaged bytes for the file, then the right ones.
        var good = Bytes(48, 3);
        // Both contents are 48 bytes long, so the size cannot give the damage away; only the hash
        // of the right bytes in the manifest can.
        var patch = Serve("bad.ab", Bytes(48, 4));
        patch.Md5 = Md5(good);
        WriteManifest(patch);
        await Boot(Entry("only", 1));
        Click(Panel.m_BtnAffirm);
        Pump(() => PromptShown);
        Click(Panel.m_HintConfirm);
        Pump(() => PromptShown);
        Assert.Equal((Text(31), true, true), (Prompt.Title, Prompt.Confirm, Prompt.Cancel));
        Assert.Contains("bad.ab;", Prompt.Text);

        // Serving the same name again swaps the bytes while the manifest, which already carries
        // the hash of the right ones, stays as it is.
        Serve("bad.ab", good);
        var checks = Server.RequestCount(ManifestPath);
        var verified = false;
        HotPatchManager.Instance.LoadOver += () => verified = true;
        Click(Panel.m_HintConfirm);
        // Waiting for either outcome makes an unwanted prompt fail the next assertion instead of
        // using up the waiting time.
        Pump(() => verified || PromptShown);
        Assert.True(verified);
        Assert.False(PromptShown);
        Assert.Equal(checks + 1, Server.RequestCount(ManifestPath));
        Assert.Equal(Text(26), Panel.m_SliderTopText!.Content);
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(DownLoadPath, "bad.ab")));
    }

    [Fact]
    public async Task AManifestThatDoesNotParseSaysSoAndOffersANewCheck()
    {
        var path = Path.Combine(PatchRoot, "Tidegrove", "AndroidServerInfo.html");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The tags are left unclosed, so the file arrives but is not valid XML.
        File.WriteAllText(path, "<ServerInfo><GameVersion>");
        await Boot(Entry("only", 1));
        Click(Panel.m_BtnAffirm);
        Pump(() => PromptShown);

        Assert.Equal((Text(29), Text(ShellTexts.ManifestMalformed), true, true), Prompt);
        // If the two texts were equal, the assertion above would also pass for the message about a
        // missing manifest.
        Assert.NotEqual(Text(30), Text(ShellTexts.ManifestMalformed));
    }

    [Fact]
    public async Task ScriptsThatCannotStartEndInAPromptWhoseRetryChecksAgain()
    {
        // The content of this fixture carries no scripts: the script host refuses to start, as for a bad signature.
        WriteManifest(("1.0.0", [new Pathces { Version = 1, Files = [] }]));
        // The only patch in the manifest has no files, so no download question comes first and the
        // prompt awaited below is already the one about the scripts.
        await Boot(Entry("only", 1));
        Click(Panel.m_BtnAffirm);
        Pump(() => PromptShown);

        Assert.Equal((Text(ShellTexts.ScriptsRefusedTitle), Text(ShellTexts.ScriptsRefused), true, true), Prompt);
        Assert.Contains(Log.Errors, e => e.StartsWith("hot-update assembly not loaded: ", StringComparison.Ordinal));
        var checks = Server.RequestCount("/Tidegrove/AndroidServerInfo.html");

        Click(Panel.m_HintConfirm);
        Pump(() => PromptShown);
        Assert.Equal(checks + 1, Server.RequestCount("/Tidegrove/AndroidServerInfo.html"));
        Assert.Equal(Text(ShellTexts.ScriptsRefusedTitle), Prompt.Title);
    }

    [Fact]
    public async Task AFileThatCannotBeSavedShowsTheStoragePromptWhoseRetryChecksStorageAgain()
    {
        // A folder where the file must go makes its saving fail, as a full disk does.
        WriteManifest(Serve("full.ab", Bytes(2048, 7)));
        Directory.CreateDirectory(Path.Combine(DownLoadPath, "full.ab"));
        await Boot(Entry("only", 1));
        Click(Panel.m_BtnAffirm);
        Pump(() => PromptShown);
        Click(Panel.m_HintConfirm);
        Pump(() => PromptShown);

        Assert.Equal((Text(ShellTexts.NoticeTitle), Text(ShellTexts.NoStorage), true, true), Prompt);
        Assert.Contains(Log.Errors, e => e.StartsWith("资源文件无法写入，请检查存储空间: full.ab;", StringComparison.Ordinal));
        var checks = Server.RequestCount("/Tidegrove/AndroidServerInfo.html");

        // With no space left, the retry has to stop at the storage check. Its prompt has the same
        // text as the one before and differs only in lacking the confirm button.
        FreeDiskSpace = 0;
        Click(Panel.m_HintConfirm);
        Pump(() => PromptShown);
        Assert.Equal(checks + 1, Server.RequestCount("/Tidegrove/AndroidServerInfo.html"));
        Assert.Equal((Text(ShellTexts.NoticeTitle), Text(ShellTexts.NoStorage), false, true), Prompt);
    }

    [Fact]
    public async Task ALongListOfFailedNamesIsCutSoThePromptKeepsItsButtons()
    {
        // About 59,000 characters of names, passed straight to ItemError so that no download has
        // to fail 5,000 times.
        var names = string.Concat(Enumerable.Range(0, 5000).Select(i => "file" + i + ".ab;"));
        await Boot(Entry("only", 1));

        Panel.ItemError(names);

        Assert.True(Prompt.Text.Length < HotFixPanel.MaxShownNames + Text(32).Length);
        Assert.Contains(names[..HotFixPanel.MaxShownNames] + "…", Prompt.Text);
    }

    [Fact]
    public async Task QuittingAfterAFailureEndsTheRunWithAFailureStatus()
    {
        await Boot(Entry("only", 1));
        Click(Panel.m_BtnAffirm);
        Pump(() => PromptShown);
        Assert.Equal(Text(29), Prompt.Title);
        Click(Panel.m_HintCancle);
        // Quitting after a failed check gives exit code 1, while declining a download gives 0.
        Assert.Equal((true, 1), (GameApplication.IsQuitRequested, GameApplication.ExitCode));
    }

    [Fact]
    public async Task ADataFolderThatCannotBeCreatedStopsTheBootWithADialogAndAFailureExit()
    {
        // Putting a file at the folder's own path makes creating the folder impossible. This must
        // happen before Boot, which is told to expect the stage where it stops.
        Directory.Delete(DataPath, recursive: true);
        File.WriteAllText(DataPath, "a file where the data folder should be");
        await Boot(Entry("only", 1), stage: BootStage.DataFolderUnusable);
        Engine.Step(3, 1f / 60f);

        Assert.True(PromptShown);
        Assert.Equal(("无法保存数据", $"数据文件夹无法使用：\n{DataPath}\n无法创建该文件夹", false, true), Prompt);
        Assert.False(Panel.m_BtnAffirm!.SceneObject.ActiveInHierarchy || Panel.m_BtnServer!.SceneObject.ActiveInHierarchy);
        // The boot ends before the server list is asked for, so an unusable data folder causes no
        // list request.
        Assert.Equal(0, ServerListRequests);
        Assert.Contains(Log.Errors, m => m.StartsWith("data folder unusable (CannotCreate): " + DataPath, StringComparison.Ordinal));
        Click(Panel.m_HintCancle);
        Assert.Equal((true, 1), (GameApplication.IsQuitRequested, GameApplication.ExitCode));
    }

    [Fact]
    public async Task AnEnglishRunShowsOnlyEnglish()
    {
        Language = "en";
        // Choosing the server under maintenance makes the enter button lead to a prompt, whose
        // texts can then be checked too.
        Preferences.SetString(GameStart.Key_Server, "maint");
        await Boot(s_Three);
        Click(Panel.m_BtnServer);
        Assert.Equal(("Zone 3", "Recommended"), (((UIRichText)Item(3).GetValue("GranuleUIText")!).Content, ((UIRichText)Item(3).GetValue("TipUIText")!).Content));
        Assert.Equal("Maintenance", ((UIRichText)Item(2).GetValue("TipUIText")!).Content);
        // Only texts active at that moment are examined, so the check runs once with the picker
        // open and again with the prompt open.
        AssertNoChineseShown();
        Click(Panel.m_UIRefServer!.GetValue("BtnServerOver") as Component);
        Click(Panel.m_BtnAffirm);
        Assert.Equal(("Notice", "This server is under maintenance. Please choose another server", true, false), Prompt);
        Assert.Equal("OK", Caption(Panel.m_HintConfirm));
        AssertNoChineseShown();
    }

    [Fact]
    public async Task EveryStageIsLabelledAndItsBarOnlyGrowsToFull()
    {
        WriteManifest(Serve("one.ab", Bytes(300_000, 5)), Serve("two.ab", Bytes(200_000, 6)));
        await Boot(Entry("only", 1));
        var stages = new List<(string Caption, float Bar)>();
        void Record()
        {
            if (Panel.m_Slider!.ActiveInHierarchy)
            {
                stages.Add((Panel.m_SliderTopText!.Content, Panel.m_ImageSlider!.Value));
            }
        }
        // The probe is attached before the click so that the first frame with a visible bar is
        // recorded as well.
        Panel.SceneObject.AddComponent<FrameProbe>().Probe = Record;
        Click(Panel.m_BtnAffirm);
        Pump(() => PromptShown);
        Click(Panel.m_HintConfirm);
        Pump(() => Panel.m_SliderTopText!.Content == Text(27));

        Assert.DoesNotContain(stages, s => s.Caption.Length == 0);
        // The bar may start again when the caption changes, so values are split into runs of one
        // caption. Captions A, A, B with bars 0.2, 1, 0 give the runs [0.2, 1] and [0], both
        // valid, although the whole sequence falls.
        var runs = new List<List<float>>();
        string? caption = null;
        foreach (var (text, bar) in stages)
        {
            if (text != caption)
            {
                runs.Add([]);
                caption = text;
            }
            runs[^1].Add(bar);
        }
        // Each value is paired with the next one in its run; a run of a single frame has no pairs
        // and passes.
        Assert.All(runs, run => Assert.True(run.Zip(run.Skip(1)).All(p => p.Second >= p.First), string.Join(" ", run)));
        var order = stages.Select(s => s.Caption).Distinct().ToList();
        Assert.Equal([Text(25), Text(26), Text(27)], order);
        Assert.Equal(1f, stages.Last(s => s.Caption == Text(26)).Bar);
    }

    /// <summary>
    /// The unit changes at 1024: 1023.4 is still shown as whole kilobytes, 1024 becomes 1.0 MB, and
    /// 2560 / 1024 gives 2.5 MB.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 KB/s")]
    [InlineData(600f, "600 KB/s")]
    [InlineData(1023.4f, "1023 KB/s")]
    [InlineData(1024f, "1.0 MB/s")]
    [InlineData(2560f, "2.5 MB/s")]
    public void SpeedsReadInMegabytesOrKilobytesPerSecond(float kilobytesPerSecond, string shown)
    {
        Assert.Equal(shown, HotFixPanel.FormatSpeed(kilobytesPerSecond));
    }

    private static string Caption(Button? button) => button!.SceneObject.GetComponentInChildren<Text>(true)!.Content;

    private void AssertNoChineseShown()
    {
        foreach (var text in Panel.SceneObject.GetComponentsInChildren<Text>())
        {
            if (text.SceneObject.ActiveInHierarchy)
            {
                // The first range covers Chinese characters and punctuation such as "。", the
                // second full-width forms such as "，", which would otherwise slip through in an
                // English sentence.
                Assert.False(text.Content.Any(c => c is >= '\u3000' and <= '\u9fff' or >= '\uff00' and <= '\uffef'), $"{text.SceneObject.Name}: {text.Content}");
            }
        }
    }

    /// <summary>Calls <see cref="Probe"/> after every frame's updates.</summary>
    private sealed class FrameProbe : Behaviour
    {
        public Action? Probe;

        protected override void LateUpdate()
        {
            base.LateUpdate();
            Probe?.Invoke();
        }
    }

    [Fact]
    public async Task WithoutANetworkTheCopyAndTheCheckWaitUntilItIsBack()
    {
        WriteManifest(Serve("later.ab", Bytes(32, 5)));
        await Boot(Entry("only", 1));
        // A shipped bundle gone from the data folder, so that entering has one to copy again.
        var stale = Path.Combine(OriginPath, "language.ab");
        File.Delete(stale);
        GameApplication.InternetReachability = NetworkReachability.NotReachable;
        Click(Panel.m_BtnAffirm);
        Assert.Equal((Text(ShellTexts.NoNetworkTitle), Text(ShellTexts.NoNetworkWaiting), true, true), Prompt);
        Click(Panel.m_HintConfirm);
        // 300 frames of 1/60 s are five seconds of game time, in which neither the copy nor the
        // check may start.
        Engine.Step(300, 1f / 60f);
        Assert.False(File.Exists(stale));
        Assert.Equal(0, Server.RequestCount(ManifestPath));

        // Nothing is clicked after this: the waiting panel must notice the network by itself. The
        // single request at the end shows that the wait did not pile up checks.
        GameApplication.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Pump(() => PromptShown);
        Assert.Equal(Text(ShellTexts.DownloadTitle), Prompt.Title);
        Assert.True(File.Exists(stale));
        Assert.Equal(1, Server.RequestCount(ManifestPath));
    }

    [Fact]
    public async Task OffAPhoneADownloadStartsWithoutAskingForTheNetwork()
    {
        var file = Serve("desk.ab", Bytes(64, 8));
        await OpenDownloadQuestion(file);
        // The network is reported gone only after the question is open, so the confirming click
        // alone decides whether it matters. The local server still answers, and the request proves
        // that the download began.
        GameApplication.InternetReachability = NetworkReachability.NotReachable;
        Click(Panel.m_HintConfirm);
        Pump(() => Server.RequestCount(file.Url!) > 0 || PromptShown);
        Assert.Equal(1, Server.RequestCount(file.Url!));
    }

    [Fact]
    public async Task TheSpeedIsTheAverageOverTheTimeSpentDownloading()
    {
        // 2 MB announced, half of it received before the server stalls: 1 MB done.
        var file = Serve("slow.ab", Bytes(4096, 9), size: 2048f);
        Server.SetFault(file.Url!, PatchFault.Stall(afterBytes: 2048));
        await OpenDownloadQuestion(file);
        Click(Panel.m_HintConfirm);
        // Stepped directly: the fixture's pump would step past the stall's time-out.
        Assert.True(Engine.StepUntil(() => HotPatchManager.Instance.GetLoadSize() >= 1024f, TimeSpan.FromSeconds(20), 0.002f));

        // Clearing the elapsed time gives the average a known start. Four steps of 0.25 s make one
        // second, 1024 KB / 1 s = 1.0 MB/s; after four more it is 1024 KB / 2 s = 512 KB/s, as no
        // further bytes arrive.
        Panel.m_SumTime = 0f;
        Engine.Step(4, 0.25f);
        Assert.Equal("1.0 MB/s", Panel.m_SpeedText!.Content);
        Engine.Step(4, 0.25f);
        Assert.Equal("512 KB/s", Panel.m_SpeedText.Content);
        // 1024 KB of the announced 2048 KB are done.
        Assert.Equal(0.5f, Panel.m_ImageSlider!.Value, 3);
    }

    [Fact]
    public async Task AfterTheDownloadTheBundleManagerReadsTheDownloadedCopy()
    {
        // The bundle is served encrypted with AES.AESKey, so the load at the end has to decrypt it
        // as well as find it.
        var bundle = AES.EncryptToFileBytes(new AssetBundleBuilder("fresh.ab").AddBytes("fresh.txt", "fresh"u8.ToArray()).Build(), AES.AESKey);
        await OpenDownloadQuestion(Serve("fresh.ab", bundle));
        var verified = false;
        // Subscribed before the click so that the event cannot be missed; the bundle is loaded
        // only once verification has been reported.
        HotPatchManager.Instance.LoadOver += () => verified = true;
        Click(Panel.m_HintConfirm);
        Pump(() => verified);
        // With no copy in OriginPath, the load below cannot be satisfied from there.
        Assert.False(File.Exists(Path.Combine(OriginPath, "fresh.ab")));
        var loaded = AssetBundleManager.Instance.LoadAssetBundle("fresh.ab");
        Assert.Equal("fresh", Assert.IsType<TextAsset>(loaded?.LoadAsset("fresh.txt")).Text);
    }
}
