using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Tests.Shared;

/// <summary>A 1280x720 screen with one canvas at scale 2 (640x360 canvas units), a hit-tester and an event system;
/// helpers place rectangles and drive the pointer through the platform input on a stepped engine.</summary>
public static class TestCanvas
{
    public const float Frame = 1f / 60f;

    /// <summary>Sets the screen size, builds the canvas and the event system and steps one frame.</summary>
    public static SceneObject Build(Engine engine)
    {
        GameScreen.SetSize(1280, 720);
        var root = new SceneObject("canvas");
        // Sized as a canvas scaler would size it, so the node's own rectangle agrees with the screen.
        root.AddComponent<RectNode>().SizeDelta = new Vector2(640, 360);
        root.AddComponent<Canvas>().ScaleFactor = 2f;
        root.AddComponent<HitTester>();
        new SceneObject("events").AddComponent<EventSystem>();
        engine.Step(Frame);
        return root;
    }

    /// <summary>A child rectangle with its lower-left corner at <paramref name="min"/> canvas units from the
    /// parent's lower-left corner.</summary>
    public static SceneObject Box(string name, SceneObject parent, Vector2 min, Vector2 size)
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
    public static Vector2 Screen(float x, float y) => new(x * 2f, y * 2f);

    public static void Tap(Engine engine, Vector2 screen)
    {
        GameInput.Press(0, screen);
        GameInput.Release(0, screen);
        engine.Step(2, Frame);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames
    /// and, unless <paramref name="release"/> is false, lets go there in one more frame.</summary>
    public static void Drag(Engine engine, Vector2 from, Vector2 to, int steps, bool release = true)
    {
        GameInput.Press(0, from);
        engine.Step(Frame);
        for (var i = 1; i <= steps; i++)
        {
            GameInput.Move(0, Vector2.Lerp(from, to, (float)i / steps));
            engine.Step(Frame);
        }
        if (release)
        {
            GameInput.Release(0, to);
            engine.Step(Frame);
        }
    }
}
