/*
 * Checks which object the two singleton holders hand out: BehaviourSingleton for components in the
 * scene and Singleton for plain classes. A component takes the slot of its type when it is added
 * and gives it up when destroyed, while a plain manager is built on first use of Instance. A
 * second component is logged as an error and not thrown, so the tests read the fixture's messages
 * by severity.
 */
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Shell.Tests.Shell;

namespace Tidegrove.Shell.Tests.Core;

public sealed class BehaviourSingletonTests : StartupFixture
{
    [Fact]
    public void TheFirstComponentKeepsTheSlotAndASecondIsReportedButLeftAlone()
    {
        Assert.Null(BehaviourSingleton<CameraManager>.Instance);

        var first = new SceneObject("first").AddComponent<CameraManager>();
        var second = new SceneObject("second").AddComponent<CameraManager>();

        Assert.Same(first, BehaviourSingleton<CameraManager>.Instance);
        // The text and the type name run together without a space, and comparing whole lists also
        // demands that this is the sole error.
        Assert.Equal(["Get a second instance of this classTidegrove.Shell.CameraControl.CameraManager"], MessagesOf(LogSeverity.Error));
        Assert.True(second.Enabled);
        Assert.True(EngineObjectAlive(second));
    }

    [Fact]
    public void ADestroyedComponentCountsAsAbsentAndALaterOneTakesTheSlot()
    {
        var first = new SceneObject("first");
        first.AddComponent<CameraManager>();
        // Destroys at once, so the slot can be checked on the next line without stepping a frame.
        SceneObject.DestroyImmediate(first);

        Assert.Null(BehaviourSingleton<CameraManager>.Instance);
        var later = new SceneObject("later").AddComponent<CameraManager>();

        Assert.Same(later, BehaviourSingleton<CameraManager>.Instance);
        Assert.Empty(MessagesOf(LogSeverity.Error));
    }

    [Fact]
    public void SlotsAreKeptPerType()
    {
        var camera = new SceneObject("camera").AddComponent<CameraManager>();
        var start = new SceneObject("start").AddComponent<GameStart>();

        Assert.Same(camera, BehaviourSingleton<CameraManager>.Instance);
        Assert.Same(start, BehaviourSingleton<GameStart>.Instance);
        // Just the duplicate report is ruled out; other errors logged while these components start
        // do not fail the test.
        Assert.DoesNotContain(MessagesOf(LogSeverity.Error), m => m.StartsWith("Get a second", StringComparison.Ordinal));
    }

    [Fact]
    public void APlainManagerIsMadeOnceOnFirstUseAndKept()
    {
        Singleton<CountedManager>.ResetForTests();
        // Made is static and is not cleared with the slot, so the test compares with the count
        // taken here and not with 1.
        var made = CountedManager.Made;

        var first = Singleton<CountedManager>.Instance;
        var second = Singleton<CountedManager>.Instance;

        Assert.Same(first, second);
        Assert.Equal(made + 1, CountedManager.Made);
    }

    private static bool EngineObjectAlive(CameraManager component) => Tidegrove.Platform.Core.EngineObject.IsAlive(component);

    private sealed class CountedManager
    {
        public CountedManager() => Made++;

        public static int Made { get; private set; }
    }
}
