using Lumo;
using Tidegrove.Platform.Core;
using Tidegrove.Shell.Tests.Shell;

namespace Tidegrove.Shell.Tests.Core;

public sealed class LumoTimeTests : StartupFixture
{
    // Effects timed with renderDelta slow down and stop with the game: it is the scaled frame time.
    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(0.5f, 0.05f)]
    [InlineData(0f, 0f)]
    public void RenderDeltaIsTheScaledFrameTimeAndRenderFrameCountsFrames(float timeScale, float expectedDelta)
    {
        GameTime.TimeScale = timeScale;
        var frame = LumoTime.renderFrame;

        Engine.Step(2, 0.1f);

        Assert.Equal(expectedDelta, LumoTime.renderDelta, 5);
        Assert.Equal(frame + 2, LumoTime.renderFrame);
    }
}
