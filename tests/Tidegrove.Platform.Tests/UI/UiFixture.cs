using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Platform.Tests.UI;

/// <summary>An engine with a 1280x720 screen, one canvas at scale 2 (640x360 canvas units) with a hit-tester, and
/// an event system; helpers place rectangles and drive the pointer through the platform input.</summary>
public abstract class UiFixture : EngineFixture
{
    protected const float Frame = 1f / 60f;

    protected UiFixture()
    {
        GameScreen.SetSize(1280, 720);
        Root = new SceneObject("canvas");
        // Sized as a canvas scaler would size it, so the node's own rectangle agrees with the screen.
        Root.AddComponent<RectNode>().SizeDelta = new Vector2(640, 360);
        Canvas = Root.AddComponent<Canvas>();
        Canvas.ScaleFactor = 2f;
        Root.AddComponent<HitTester>();
        new SceneObject("events").AddComponent<EventSystem>();
        Engine.Step(Frame);
    }

    protected SceneObject Root { get; }

    protected Canvas Canvas { get; }

    /// <summary>A child rectangle with its lower-left corner at <paramref name="min"/> canvas units from the
    /// parent's lower-left corner.</summary>
    protected static SceneObject Box(string name, SceneObject parent, Vector2 min, Vector2 size)
    {
        var box = new SceneObject(name, parent.Transform);
        var rect = box.AddComponent<RectNode>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = min;
        return box;
    }

    /// <summary>Screen pixels of a canvas point (scale 2).</summary>
    protected static Vector2 Screen(float x, float y) => new(x * 2f, y * 2f);

    protected void Tap(Vector2 screen)
    {
        GameInput.Press(0, screen);
        GameInput.Release(0, screen);
        Engine.Step(2, Frame);
    }

    protected void Drag(Vector2 from, Vector2 to, int steps)
    {
        GameInput.Press(0, from);
        Engine.Step(Frame);
        for (var i = 1; i <= steps; i++)
        {
            GameInput.Move(0, Vector2.Lerp(from, to, (float)i / steps));
            Engine.Step(Frame);
        }
        GameInput.Release(0, to);
        Engine.Step(Frame);
    }
}
