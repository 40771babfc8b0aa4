/*
 * Checks how mouse wheel notches zoom the island camera. WheelPinch spreads the notches over
 * several frames as a two-finger pinch, so a test must poll it once a frame and step the engine
 * after it until Active turns false. The constructor builds the camera in a test engine, and the
 * tests compare its distance, where a smaller number is closer.
 */
using System.Numerics;
using Tidegrove.Desktop.Window;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Desktop.Tests.Window;

/// <summary>The wheel's pinch against the island camera (zoom 12 in 5 to 20, pinch gain 2) at 60 frames a second.</summary>
public sealed class WheelPinchTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly TestEngine m_Test = new("tidegrove-desktop-tests");
    private readonly WheelPinch m_Wheel = new();
    private readonly CameraManager m_Camera;

    public WheelPinchTests()
    {
        var obj = new SceneObject("Main Camera");
        // The object stays inactive until its distance and limits are set, so the camera does not
        // start with other values.
        obj.SetActive(false);
        obj.AddComponent<Camera>();
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        m_Camera = obj.AddComponent<CameraManager>();
        (m_Camera.distance, m_Camera.minDistance, m_Camera.maxDistance, m_Camera.androidScaleFactor) = (12f, 5f, 20f, 2f);
        obj.SetActive(true);
        m_Test.Engine.Step(Frame);
    }

    public void Dispose() => m_Test.Dispose();

    [Theory]
    [InlineData(1f, 12f - 2f)]
    [InlineData(-1f, 12f + 2f)]
    [InlineData(2f, 12f - 4f)]
    public void ANotchUpZoomsInAndANotchDownZoomsOutByTheGapChangeTimesTheGainAndFrameTime(float notches, float zoom)
    {
        Scroll(notches);

        // 60 pixels a notch, times gain 2, over 1/60 s frames: 2 units a notch.
        Assert.Equal(zoom, m_Camera.distance, 3);
    }

    [Fact]
    public void PinchAfterPinchEachMovesTheZoomOneWayOnlyAndTheLimitsStopIt()
    {
        var zooms = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            // Four notches down are worth 8 units: 12 + 8 reaches the limit of 20 at once, and the
            // later pinches must leave it there.
            Scroll(-4f);
            zooms.Add(m_Camera.distance);
        }
        Assert.Equal([20f, 20f, 20f, 20f, 20f], zooms);

        zooms.Clear();
        for (var i = 0; i < 3; i++)
        {
            Scroll(1f);
            zooms.Add(m_Camera.distance);
        }
        Assert.Equal(new[] { 18f, 16f, 14f }, zooms.Select(z => MathF.Round(z, 3)));

        for (var i = 0; i < 3; i++)
        {
            // From 14 the first pinch goes to 6, and the second would reach -2 but stops at 5.
            Scroll(4f);
        }
        Assert.Equal(5f, m_Camera.distance);
    }

    [Fact]
    public void NotchesThatComeDuringAPinchMakeTheNextOne()
    {
        m_Wheel.Scroll(1f);
        Poll();
        // Comes while the first pinch is running. It must neither be lost nor stretch that pinch,
        // so the result is 12 - 2 - 2 = 8.
        m_Wheel.Scroll(1f);
        while (m_Wheel.Active)
        {
            Poll();
        }
        // The waiting notch becomes a pinch only at the next poll, so without this one the loop
        // below would not run.
        Poll();
        while (m_Wheel.Active)
        {
            Poll();
        }

        Assert.Equal(8f, m_Camera.distance, 3);
    }

    /// <summary>
    /// Plays one whole pinch. The loop polls before it looks at Active, because a pinch begins in
    /// Poll, and one more frame follows the end so that the next pinch starts apart from this one.
    /// </summary>
    private void Scroll(float notches)
    {
        m_Wheel.Scroll(notches);
        do
        {
            Poll();
        }
        while (m_Wheel.Active);
        Poll();
    }

    private void Poll()
    {
        // The wheel goes first, so the engine's step in the same frame already sees the pinch.
        m_Wheel.Poll(new Vector2(640f, 360f), canStart: true);
        m_Test.Engine.Step(Frame);
    }
}
