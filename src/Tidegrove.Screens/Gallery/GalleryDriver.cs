using System.Numerics;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Screens.Gallery;

/// <summary>
/// Plays pointer input into the platform input one frame at a time, as a finger would: taps, holds and drags
/// queued by the gallery's stages. <see cref="BeforeFrame"/> runs once per frame before the engine's frame.
/// Main thread only.
/// </summary>
public sealed class GalleryDriver
{
    private readonly Queue<Action> m_Frames = new();

    /// <summary>True when no queued input is left to play.</summary>
    public bool Idle => m_Frames.Count == 0;

    /// <summary>Plays this frame's share of the queued input.</summary>
    public void BeforeFrame()
    {
        if (m_Frames.TryDequeue(out var frame))
        {
            frame();
        }
    }

    /// <summary>The screen point (pixels) at <paramref name="fraction"/> of the component's rectangle (0,0 lower
    /// left, 1,1 upper right); the centre by default.</summary>
    public static Vector2 PointOf(Component target, Vector2? fraction = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!UIGeometry.TryGetPlacement(target.Transform, out var rect, out var toScreen))
        {
            throw new InvalidOperationException($"{target.Name} is not on a canvas");
        }
        var at = fraction ?? new Vector2(0.5f, 0.5f);
        return Vector2.Transform(new Vector2(rect.X + rect.Width * at.X, rect.Y + rect.Height * at.Y), toScreen);
    }

    /// <summary>Presses and lifts the finger in the next frame.</summary>
    public void Tap(Vector2 point) => Hold(point, 1);

    /// <summary>Taps the centre of <paramref name="target"/>.</summary>
    public void Tap(Component target) => Tap(PointOf(target));

    /// <summary>Presses at <paramref name="point"/>, keeps the finger still for <paramref name="frames"/> frames and lifts it.</summary>
    public void Hold(Vector2 point, int frames)
    {
        m_Frames.Enqueue(() =>
        {
            GameInput.HoverPosition = point;
            GameInput.Press(0, point);
        });
        for (var i = 1; i < frames; i++)
        {
            m_Frames.Enqueue(() => { });
        }
        m_Frames.Enqueue(() => GameInput.Release(0, point));
    }

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over
    /// <paramref name="frames"/> frames and lifts the finger there, at once or after <paramref name="holdFrames"/>
    /// still frames (a held finger lets a list stop instead of gliding on).</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int holdFrames = 0)
    {
        m_Frames.Enqueue(() =>
        {
            GameInput.HoverPosition = from;
            GameInput.Press(0, from);
        });
        for (var i = 1; i <= frames; i++)
        {
            var point = Vector2.Lerp(from, to, (float)i / frames);
            m_Frames.Enqueue(() =>
            {
                GameInput.HoverPosition = point;
                GameInput.Move(0, point);
            });
        }
        for (var i = 0; i < holdFrames; i++)
        {
            m_Frames.Enqueue(() => { });
        }
        m_Frames.Enqueue(() => GameInput.Release(0, to));
    }

    /// <summary>Plays nothing for <paramref name="frames"/> frames.</summary>
    public void Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            m_Frames.Enqueue(() => { });
        }
    }
}
