/*
 * Checks the frame time smoothing of GameFPS and the label text made from it. Frames of fixed
 * length are stepped, so the expected numbers can be worked out by hand.
 */
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.Tests.Shell;

public sealed class GameFPSTests : StartupFixture
{
    [Fact]
    public void ShowsTheSmoothedUnscaledFrameTimeTruncated()
    {
        var overlay = new SceneObject("fps");
        var label = new SceneObject("label", overlay.Transform).AddComponent<Text>();
        var fps = overlay.AddComponent<GameFPS>();
        fps.mText = label;
        GameTime.TimeScale = 0f;
        var device = GameApplication.DeviceUniqueIdentifier;

        // A tenth of the difference is added per frame: 0 becomes 0.0035, then 0.0035 + 0.00315 =
        // 0.00665, which shows as 150 FPS and 6 ms.
        Engine.Step(0.035f);
        Assert.Equal(0.0035f, fps.m_time, 6);
        Assert.Equal($"285 FPS (3ms) \n # = {device}", label.Content);

        Engine.Step(0.035f);
        Assert.Equal($"150 FPS (6ms) \n # = {device}", label.Content);
    }

    [Fact]
    public void WithoutALabelItStillMeasures()
    {
        var fps = new SceneObject("fps").AddComponent<GameFPS>();

        Engine.Step(3, 0.1f);

        // Three frames of 0.1 give 0.01, 0.019 and 0.0271.
        Assert.Equal(0.0271f, fps.m_time, 6);
    }
}
