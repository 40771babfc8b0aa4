/*
 * Checks GameStart, the start-up component: what its creation step sets up, how it tells tablets
 * from phones, how it applies an orientation, and its switches for hit tests, routines and the
 * sleep timeout. Most tests activate a fresh start-up scene, set GameScreen to the device they
 * need, call one method and read the state back. The order matters, because activation itself
 * writes screen and application settings. Several tests first set the opposite of the expected
 * value, so that a call which does nothing fails.
 */
using System.Collections;
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.Json;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.Tests.Shell;

public sealed class GameStartTests : StartupFixture
{
    [Fact]
    public void CreationStepTakesTheSceneReferencesAndSetsUpTheShell()
    {
        GameScreen.SetSize(1600, 900);
        var scene = StartupScene.Build().Activate();
        var start = scene.Start;

        Assert.Same(start, BehaviourSingleton<GameStart>.Instance);
        Assert.Equal((1600, 900), (start.ScreenWidth, start.ScreenHeight));
        Assert.True(scene.Root.IsDontDestroyOnLoad);
        Assert.Same(start.UIWorldRoot!.SceneObject.GetComponent<CanvasGroup>(), start.WorldGroup);
        Assert.Same(start.UIWorldRoot.SceneObject.GetComponent<HitTester>(), start.WorldRay);
        Assert.Same(start.UICameraRoot!.SceneObject.GetComponent<HitTester>(), start.CameraRay);
        Assert.Same(start.UICameraRoot.SceneObject.GetComponent<CanvasScaler>(), start.m_CanvasScaler);
        Assert.Equal(60, GameApplication.TargetFrameRate);
        Assert.Equal(new Vector2(1920, 1080), start.m_CanvasScaler!.ReferenceResolution);
        // 0.1f widened to double is 0.10000000149011612, so this text shows that floats are
        // written as doubles once the shell is set up.
        Assert.Equal("0.10000000149011612", JsonMapper.ToJson(0.1f));
        Assert.Same(start.RecyclePoolTrs, ObjectManager.Instance.RecyclePoolTrs);
        Assert.Same(start.SceneTrs, ObjectManager.Instance.SceneTrs);
        Assert.Null(start.m_SetverArrayDispose);
        // No frame has been stepped since activation, so the boot chain hasn't begun and there is
        // no server list yet.
        Assert.Equal(BootStage.Created, start.Stage);
    }

    // Screen (pixels), dots per inch, and whether it is a tablet (diagonal of at least 7 inches, unless
    // narrower than 9:16).
    [Theory]
    [InlineData(1080, 1920, 300, true)]
    [InlineData(1080, 1920, 314, true)]
    [InlineData(1080, 1920, 315, false)]
    [InlineData(1079, 1920, 1, false)]
    [InlineData(1920, 1080, 400, false)]
    [InlineData(2048, 1536, 264, true)]
    [InlineData(2400, 1080, 0, true)]
    [InlineData(720, 1600, 0, false)]
    public void TabletTest(int width, int height, float dpi, bool tablet)
    {
        // The size is set after activation, so CheckDeviceType has to read the current screen. For
        // 1080 x 1920 the diagonal is about 2203 pixels: 7.02 inches at 314 dpi, but 6.99 at 315.
        // A width of 1079 is just under 9:16 and is refused even at 1 dpi. With a dpi of 0 the
        // shape alone decides: 2400 x 1080 counts as a tablet, 720 x 1600 does not.
        var start = StartupScene.Build().Activate().Start;
        GameScreen.SetSize(width, height);
        GameScreen.Dpi = dpi;

        Assert.Equal(tablet, start.CheckDeviceType());
    }

    /// <summary>
    /// Tablets match the width in landscape (0) and the height in portrait (1); phones do the
    /// reverse. 2048 x 1536 at 264 dpi is 9.7 inches, a tablet; 2400 x 1080 at 400 dpi is 6.6
    /// inches, a phone; 1080 x 2400 is too narrow to be a tablet.
    /// </summary>
    [Theory]
    [InlineData(true, 2048, 1536, 264, 0f)]
    [InlineData(true, 2400, 1080, 400, 1f)]
    [InlineData(false, 1536, 2048, 264, 1f)]
    [InlineData(false, 1080, 2400, 400, 0f)]
    public void OrientationSetsRotationReferenceAndMatch(bool landscape, int width, int height, float dpi, float match)
    {
        var start = StartupScene.Build().Activate().Start;
        GameScreen.SetSize(width, height);
        GameScreen.Dpi = dpi;
        // Starts from the wrong kind of orientation, since one of the right kind would be kept and
        // the change couldn't be seen.
        GameScreen.Orientation = landscape ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeRight;

        start.SetOrientation(landscape);

        Assert.Equal(landscape ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait, GameScreen.Orientation);
        Assert.Equal(
            (!landscape, !landscape, landscape, landscape),
            (GameScreen.AutorotateToPortrait, GameScreen.AutorotateToPortraitUpsideDown, GameScreen.AutorotateToLandscapeLeft, GameScreen.AutorotateToLandscapeRight));
        Assert.Equal(landscape ? new Vector2(1920, 1080) : new Vector2(1080, 1920), start.m_CanvasScaler!.ReferenceResolution);
        Assert.Equal(match, start.m_CanvasScaler.MatchWidthOrHeight);
        // Works the tablet answer back from the match value: 0 means tablet in landscape, 1 means
        // tablet in portrait.
        Assert.Equal($"[Debug] 该设备等于平板 = {match == (landscape ? 0f : 1f)}", MessagesOf(LogSeverity.Message).Last());
    }

    [Theory]
    [InlineData(true, ScreenOrientation.LandscapeRight)]
    [InlineData(false, ScreenOrientation.PortraitUpsideDown)]
    public void AnOrientationOfTheRightKindIsKept(bool landscape, ScreenOrientation current)
    {
        // Both landscape directions satisfy a landscape request, and both upright ones a portrait
        // request, so a device already turned the right way isn't flipped.
        var start = StartupScene.Build().Activate().Start;
        GameScreen.Orientation = current;

        start.SetOrientation(landscape);

        Assert.Equal(current, GameScreen.Orientation);
    }

    [Fact]
    public void InTheEditorOnlyTheScalerFollows()
    {
        // The engine has to be restarted before the scene is built, so that the component is
        // created with the editor flag set.
        RestartEngine(options => options with { IsEditor = true });
        var start = StartupScene.Build().Activate().Start;
        GameScreen.Orientation = ScreenOrientation.Portrait;
        GameScreen.AutorotateToPortrait = true;

        start.SetOrientation(true);

        Assert.Equal(ScreenOrientation.Portrait, GameScreen.Orientation);
        // Outside the editor a landscape request turns this flag off; that it stays on shows the
        // screen settings weren't touched.
        Assert.True(GameScreen.AutorotateToPortrait);
        Assert.Equal(new Vector2(1920, 1080), start.m_CanvasScaler!.ReferenceResolution);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void WorldGroupBlocksHitTestsOnlyForOne(int index, bool blocks)
    {
        var start = StartupScene.Build().Activate().Start;
        start.WorldGroup!.BlocksHitTests = !blocks;

        // An index other than 1 actively turns blocking off, rather than leaving it as it was.
        start.SetCanvasGroupBlocksRaycasts(index);

        Assert.Equal(blocks, start.WorldGroup.BlocksHitTests);
    }

    [Fact]
    public void AlphaAndHitTesterSwitchesReachTheWorldAndCameraRoots()
    {
        var start = StartupScene.Build().Activate().Start;

        start.SetCanvasGroupAlpha(0.25f);
        start.SetWorldRay(false);
        Assert.Equal(0.25f, start.WorldGroup!.Alpha);
        // With the world tester off, the camera's must be the only one left; the second half swaps
        // the two, so a switch wired to the wrong root would show.
        Assert.Equal([start.CameraRay!], HitTester.EnabledTesters);

        start.SetCameraRay(false);
        start.SetWorldRay(true);
        Assert.Equal([start.WorldRay!], HitTester.EnabledTesters);
    }

    [Fact]
    public void RoutinesStartAndStopOnTheStartupComponent()
    {
        var start = StartupScene.Build().Activate().Start;
        var frames = 0;
        IEnumerator Count()
        {
            while (true)
            {
                frames++;
                yield return null;
            }
        }

        var handle = start.DoStartRoutine(Count());
        Engine.Step(3, 1f / 60f);
        // Stopping null must be harmless and must not stop the running routine, which the next
        // frame proves by counting on.
        start.DoStopRoutine(null);
        Engine.Step(1f / 60f);
        var counted = frames;
        start.DoStopRoutine(handle);
        Engine.Step(3, 1f / 60f);

        // Four frames were stepped. The lower bound leaves open whether starting the routine
        // already runs it up to its first yield.
        Assert.True(counted >= 4, $"counted {counted}");
        Assert.Equal(counted, frames);
        // The loop never ends by itself, so only the stop can have finished the handle.
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void FocusPauseAndQuitSetTheSleepTimeout()
    {
        ShellSettings.Current = new ShellSettings { ServerListUrl = "http://127.0.0.1:1/serverList" };
        StartupScene.Build().Activate();
        Engine.Step(1f / 60f);
        Assert.Equal(SleepTimeout.NeverSleep, GameScreen.SleepTimeout);

        Engine.SetPaused(true);
        Assert.Equal(SleepTimeout.SystemSetting, GameScreen.SleepTimeout);
        // Leaving the pause doesn't bring NeverSleep back; only regaining focus does.
        Engine.SetPaused(false);
        Assert.Equal(SleepTimeout.SystemSetting, GameScreen.SleepTimeout);
        Engine.SetFocus(false);
        Assert.Equal(SleepTimeout.SystemSetting, GameScreen.SleepTimeout);
        Engine.SetFocus(true);
        Assert.Equal(SleepTimeout.NeverSleep, GameScreen.SleepTimeout);

        Engine.Quit();
        Assert.Equal(SleepTimeout.SystemSetting, GameScreen.SleepTimeout);
    }
}
