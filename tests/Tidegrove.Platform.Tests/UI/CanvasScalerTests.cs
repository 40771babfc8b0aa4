/*
 * Checks the canvas scale computed from screen size, reference resolution and a width-to-height
 * match value, first as a pure function and then through a scaler that updates its canvas when the
 * engine steps. The root's size in canvas units is the screen size divided by that scale.
 */
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Platform.Tests.UI;

public sealed class CanvasScalerTests : EngineFixture
{
    [Theory]
    [InlineData(1920, 1080, 1920, 1080, 0f, 1f)]
    [InlineData(3840, 2160, 1920, 1080, 0.3f, 2f)]
    [InlineData(1280, 720, 1920, 1080, 1f, 0.6666667f)]
    [InlineData(2400, 1080, 1920, 1080, 0f, 1.25f)]
    [InlineData(2400, 1080, 1920, 1080, 1f, 1f)]
    [InlineData(3840, 540, 1920, 1080, 0.5f, 1f)]
    [InlineData(1440, 1080, 1920, 1080, 0.5f, 0.8660254f)]
    [InlineData(0, 1080, 1920, 1080, 0.5f, 1f)]
    [InlineData(1920, 1080, 0, 1080, 0.5f, 1f)]
    public void ScaleFactorBlendsWidthAndHeightLogarithmically(int width, int height, float refWidth, float refHeight, float match, float expected)
    {
        // Averaging logarithms makes opposite ratios cancel: 3840x540 gives 2 and 0.5, which blend
        // to 1, not 1.25. For 1440x1080 the ratios 0.75 and 1 blend to the square root of 0.75. A
        // zero in either size falls back to 1.
        Assert.Equal(expected, CanvasScaler.ScaleFactorFor(new Vector2(width, height), new Vector2(refWidth, refHeight), match), 5);
    }

    [Fact]
    public void AppliesToItsCanvasAndFollowsTheScreenEveryFrame()
    {
        var root = new SceneObject("ui");
        root.AddComponent<RectNode>();
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        // A match of 1 uses height alone: 540 / 1080 = 0.5, and 960 / 0.5 = 1920 units of width.
        scaler.MatchWidthOrHeight = 1f;
        GameScreen.SetSize(960, 540);
        Engine.Step(1f / 60f);

        Assert.Equal(0.5f, canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(1920, 1080), ((RectNode)root.Transform).SizeDelta);

        // The height now equals the reference, so the scale is 1 and the changed width shows up in
        // the root's size.
        GameScreen.SetSize(1280, 1080);
        Engine.Step(1f / 60f);
        Assert.Equal(1f, canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(1280, 1080), ((RectNode)root.Transform).SizeDelta);
    }
}
