using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.UI;

/// <summary>
/// Scales the canvas on its object with the screen: the layout is made for <see cref="ReferenceResolution"/>,
/// and the scale factor follows the screen's width, its height, or a blend of both
/// (<see cref="MatchWidthOrHeight"/>: 0 width, 1 height). Applied when enabled and every frame, so a resized
/// window or a changed reference resolution takes effect on the next frame. Main thread.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private float m_Match;

    /// <summary>The screen size, in pixels, the layout was made for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    /// <summary>0 scales with the width, 1 with the height, values between blend the two; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => m_Match;
        set => m_Match = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The scale factor for the current screen size.</summary>
    public float ScaleFactor => ScaleFactorFor(new Vector2(GameScreen.Width, GameScreen.Height), ReferenceResolution, m_Match);

    /// <summary>
    /// Screen pixels per canvas unit for a screen of <paramref name="screen"/> pixels. The blend is taken between
    /// the logarithms of the width and height ratios, so that a screen twice as wide and half as high as the
    /// reference gives 1 at a match of 0.5. A screen or reference without area gives 1.
    /// </summary>
    public static float ScaleFactorFor(Vector2 screen, Vector2 reference, float match)
    {
        if (!(screen.X > 0f && screen.Y > 0f && reference.X > 0f && reference.Y > 0f))
        {
            return 1f;
        }
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        var blended = logWidth + ((logHeight - logWidth) * Math.Clamp(match, 0f, 1f));
        return MathF.Pow(2f, blended);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Apply();
    }

    protected override void Update() => Apply();

    /// <summary>Sets the scale factor of the canvas on this object and sizes its rect node to the screen in canvas units.</summary>
    public void Apply()
    {
        var scale = ScaleFactor;
        for (var i = 0; i < SceneObject.Components.Count; i++)
        {
            var component = SceneObject.Components[i];
            if (component is Canvas { IsDestroyed: false } canvas)
            {
                canvas.ScaleFactor = scale;
            }
        }
        if (Transform is RectNode rect && GameScreen.Width > 0 && GameScreen.Height > 0)
        {
            rect.SizeDelta = new Vector2(GameScreen.Width, GameScreen.Height) / scale;
        }
    }
}
