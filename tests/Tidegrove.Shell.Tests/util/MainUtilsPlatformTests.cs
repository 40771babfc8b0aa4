/*
 * Checks the MainUtils helpers that reach into the engine or the host: device queries, network
 * state, quitting, clipboard, built-in resources, random choice of nodes, path lookups and canvas
 * components. Host queries are tested by registering a handler under a method name with
 * HostActivity.Current and then calling the helper that invokes that name. The scene tests build
 * small trees of their own and compare the objects found by identity.
 */
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Host;
using Tidegrove.Platform.Resources;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.Util;

namespace Tidegrove.Shell.Tests.Util;

public sealed class MainUtilsPlatformTests : ShellEngineFixture
{
    [Fact]
    public void DeviceQueriesGoToTheHostActivityStandIn()
    {
        var permissionRequests = 0;
        HostActivity.Current.Register("GetFreeDiskSpace", _ => 1234L);
        HostActivity.Current.Register("SetCheckSelfPermission", _ => permissionRequests++);

        Assert.Equal(1234L, MainUtils.GetFreeDiskSpace());
        // No handler for this query has been registered yet, so the answer is the host activity's
        // own.
        Assert.True(MainUtils.IsCheckSelfPermission());
        MainUtils.SetCheckSelfPermission();
        Assert.Equal(1, permissionRequests);

        // The host answers with a number, and 0 must be read as false.
        HostActivity.Current.Register("IsCheckSelfPermission", _ => 0);
        Assert.False(MainUtils.IsCheckSelfPermission());
    }

    [Fact]
    public void AFailingHostCallGoesToTheCaller()
    {
        HostActivity.Current.Register("GetFreeDiskSpace", _ => throw new IOException("no storage service"));

        // The handler's IOException reaches the caller as a HostCallException, so code that wants
        // to handle such a failure has to catch that type.
        Assert.Throws<HostCallException>(() => MainUtils.GetFreeDiskSpace());
    }

    [Fact]
    public void TheRealStandInReportsFreeSpaceOfTheDataDrive()
    {
        var drive = new DriveInfo(Path.GetPathRoot(DataPath)!);

        // The figure is in megabytes, hence the division of the drive's size. Free space changes
        // while tests run, so a range is checked; it needs at least 1 MB free.
        Assert.InRange(MainUtils.GetFreeDiskSpace(), 1, drive.TotalSize / (1024 * 1024));
    }

    /// <summary>
    /// Carrier data and a local network both count as reachable; a single state gives true.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false)]
    public void IsNotReachableFollowsTheApplicationsReachability(NetworkReachability reachability, bool expected)
    {
        GameApplication.InternetReachability = reachability;

        Assert.Equal(expected, MainUtils.IsNotReachable());
    }

    [Fact]
    public void QuitClipboardEditorFlagAndBuiltInResources()
    {
        var version = new TextAsset("Version", "1|2");
        BuiltinResources.Register("Version", version);

        MainUtils.EditorCopyText("copied");
        MainUtils.Quit();

        Assert.Equal("copied", Clipboard.Text);
        // Quitting leaves a request that can be read back, and the test goes on running after the
        // call.
        Assert.True(GameApplication.IsQuitRequested);
        Assert.False(MainUtils.IsEditor());
        Assert.Same(version, MainUtils.ResLoad("Version"));
        // An unknown resource name gives null, not an exception.
        Assert.Null(MainUtils.ResLoad("Absent"));
    }

    [Fact]
    public void ChooseSetPicksDistinctPointsInInputOrderUniformly()
    {
        var points = Enumerable.Range(0, 5).Select(i => new SceneObject($"p{i}").Transform).ToArray();
        var picks = new int[5];

        // Choosing 2 of 5 points 4000 times gives 8000 picks, about 1600 for each point. The
        // allowed 1400 to 1800 is more than six standard deviations to either side, so an even
        // choice practically never fails.
        for (var run = 0; run < 4000; run++)
        {
            var chosen = MainUtils.ChooseSet(2, points);
            Assert.Equal(2, chosen.Length);
            var indexes = chosen.Select(c => Array.IndexOf(points, c)).ToArray();
            // A strict comparison proves two things at once: the input order is kept and no point
            // is chosen twice.
            Assert.True(indexes[0] < indexes[1], $"{indexes[0]} before {indexes[1]}");
            foreach (var index in indexes)
            {
                picks[index]++;
            }
        }

        Assert.All(picks, count => Assert.InRange(count, 1400, 1800));
        Assert.Empty(MainUtils.ChooseSet(0, points));
        // Asking for more points than there are gives all of them in their order.
        Assert.Equal(points, MainUtils.ChooseSet(9, points));
    }

    [Fact]
    public void RelativePathLookupsBelowAnObjectOrItsParent()
    {
        // The tree is root with children a and sibling, then b below a, and c below b.
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", a.Transform);
        var c = new SceneObject("c", b.Transform);
        var sibling = new SceneObject("sibling", root.Transform);

        Assert.Same(c, MainUtils.Child(root, "a/b/c"));
        Assert.Same(b, MainUtils.Child(a.Transform, "b"));
        Assert.Null(MainUtils.Child(root, "a/x"));
        Assert.Same(c.Transform, MainUtils.ChildTran(a.Transform, "b/c"));
        // Despite its name, ChildGameObj returns the child's transform, not its scene object.
        Assert.Same(b.Transform, MainUtils.ChildGameObj(a, "b"));
        Assert.Same(sibling, MainUtils.Peer(a, "sibling"));
        // Peer starts at the parent of the given node, here a, so the path has to name b itself
        // before c.
        Assert.Same(c, MainUtils.Peer(b.Transform, "b/c"));
        // The root has no parent to search from, so the answer is null even though a is its own
        // child.
        Assert.Null(MainUtils.Peer(root, "a"));
        Assert.Same(sibling.Transform, MainUtils.GetChild(root.Transform, 1));
    }

    [Fact]
    public void CanvasHelpersAddOnlyWhatIsMissingAndRemoveWhatIsThere()
    {
        var panel = new SceneObject("panel");
        var canvas = panel.AddComponent<Canvas>();

        // The panel already has a canvas, which is reused. The second call adds no component but
        // still replaces the sorting order of 5 with 7.
        MainUtils.AddUIRaycaster(panel, 5);
        MainUtils.AddUIRaycaster(panel, 7);

        Assert.Same(canvas, Assert.Single(panel.GetComponents<Canvas>()));
        Assert.Single(panel.GetComponents<HitTester>());
        Assert.Equal(7, canvas.SortingOrder);

        MainUtils.RemUIRaycaster(panel);
        Assert.Empty(panel.GetComponents<Canvas>());
        Assert.Empty(panel.GetComponents<HitTester>());

        MainUtils.AddCanvas(panel, 3);
        // Without an order argument the canvas keeps the 3 it was given.
        MainUtils.AddUIRaycaster(panel);
        Assert.Equal(3, panel.GetComponent<Canvas>()!.SortingOrder);
        MainUtils.DeleUIRaycaster(panel);
        Assert.Null(panel.GetComponent<HitTester>());
        MainUtils.RemCanvas(panel);
        // The second removal finds no canvas and must pass without an error.
        MainUtils.RemCanvas(panel);
        Assert.Null(panel.GetComponent<Canvas>());
    }
}
