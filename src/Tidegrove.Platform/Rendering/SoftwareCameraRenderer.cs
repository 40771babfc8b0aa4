/*
 * Fills the target with the background, then paints each sprite over what is already there, so a
 * later sprite covers an earlier one without any depth test. Render picks the sprites root by
 * root. Draw builds one matrix from sprite units to target pixels, uses it to bound the area to
 * visit and uses its inverse to find the texel behind each pixel, and Blend mixes one colour
 * channel.
 */
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Rendering;

/// <summary>
/// Draws a camera's world sprites into its render texture on the processor: the background colour, then every
/// enabled <see cref="SpriteRenderer"/> of an active object in hierarchy order, each pixel sampled from the
/// sprite (nearest texel) and blended by its alpha. Used headless and for cameras that draw into textures when no
/// window renderer is installed. A camera without a target texture draws nothing here. Main thread only.
/// </summary>
public sealed class SoftwareCameraRenderer : ICameraRenderer
{
    public static readonly SoftwareCameraRenderer Instance = new();

    /// <summary>
    /// Refilled for each root and kept between calls, so a nested Render on the same instance would
    /// change it in mid-loop.
    /// </summary>
    private readonly List<SpriteRenderer> m_Sprites = [];

    public void Render(Camera camera)
    {
        var target = camera.TargetTexture;
        if (target == null || !Engine.IsRunning)
        {
            return;
        }
        var pixels = target.Pixels;
        var (br, bg, bb, ba) = camera.BackgroundColor.ToRgba32();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = br;
            pixels[i + 1] = bg;
            pixels[i + 2] = bb;
            pixels[i + 3] = ba;
        }
        var view = camera.WorldRect;
        foreach (var root in Engine.Current.GetRootObjects())
        {
            if (!root.ActiveInHierarchy)
            {
                continue;
            }
            m_Sprites.Clear();
            root.GetComponentsInChildren(false, m_Sprites);
            foreach (var sprite in m_Sprites)
            {
                if (sprite.Enabled && EngineObject.IsAlive(sprite.Sprite))
                {
                    Draw(sprite, target, view);
                }
            }
        }
    }

    private static void Draw(SpriteRenderer renderer, RenderTexture target, Rect view)
    {
        var sprite = renderer.Sprite!;
        var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit;
        // The corner relative to the pivot: 200x100 pixels at 100 per unit with pivot (0.5, 0.5)
        // gives size (2, 1) and min (-1, -0.5).
        var min = -sprite.Pivot * size;
        // Sprite-local (world units, pivot at origin) to target pixels.
        var world = renderer.Transform.LocalToWorldMatrix;
        // Shifts first, then scales: with view X -5, width 10 and a 500-pixel target, world x 0
        // becomes 5, then pixel 250.
        var toPixels = Matrix4x4.CreateTranslation(-view.X, -view.Y, 0f) * Matrix4x4.CreateScale(target.Width / view.Width, target.Height / view.Height, 1f);
        var local = world * toPixels;
        // A node scaled to zero on an axis has no inverse, so its pixels cannot be traced back and
        // nothing is drawn.
        if (!Matrix4x4.Invert(local, out var fromPixels))
        {
            return;
        }
        // Rotation can make any corner the outermost, so all four are transformed.
        Span<Vector2> corners = [min, new(min.X + size.X, min.Y), min + size, new(min.X, min.Y + size.Y)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(new Vector3(corner, 0f), local);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        var texture = sprite.Texture;
        var texels = texture.GetRawData();
        var pixels = target.Pixels;
        var tint = renderer.Color;
        for (var y = Math.Max(0, (int)MathF.Floor(y0)); y < Math.Min(target.Height, (int)MathF.Ceiling(y1)); y++)
        {
            for (var x = Math.Max(0, (int)MathF.Floor(x0)); x < Math.Min(target.Width, (int)MathF.Ceiling(x1)); x++)
            {
                // Samples at the pixel's centre, hence the half.
                var p = Vector3.Transform(new Vector3(x + 0.5f, y + 0.5f, 0f), fromPixels);
                var u = (p.X - min.X) / size.X;
                var v = (p.Y - min.Y) / size.Y;
                // The box around a rotated sprite also holds pixels outside it. Excluding 1 keeps
                // the texel index inside the rectangle.
                if (u < 0f || u >= 1f || v < 0f || v >= 1f)
                {
                    continue;
                }
                var tx = (int)(sprite.Rect.X + u * sprite.Rect.Width);
                var ty = (int)(sprite.Rect.Y + v * sprite.Rect.Height);
                var t = (ty * texture.Width + tx) * 4;
                var alpha = texels[t + 3] / 255f * tint.A;
                var o = (y * target.Width + x) * 4;
                pixels[o] = Blend(pixels[o], texels[t] / 255f * tint.R, alpha);
                pixels[o + 1] = Blend(pixels[o + 1], texels[t + 1] / 255f * tint.G, alpha);
                pixels[o + 2] = Blend(pixels[o + 2], texels[t + 2] / 255f * tint.B, alpha);
                // Coverage builds up towards 255: 55 under alpha 0.5 becomes 55 + 200 * 0.5 = 155.
                pixels[o + 3] = (byte)Math.Clamp(MathF.Round(pixels[o + 3] + (255 - pixels[o + 3]) * alpha), 0, 255);
            }
        }
    }

    /// <summary>
    /// Takes under as 0 to 255 but over as 0 to 1: 100 under 0.8 at alpha 0.25 gives 75 + 51 = 126.
    /// The clamp stops bright tints from wrapping round.
    /// </summary>
    private static byte Blend(byte under, float over, float alpha) =>
        (byte)Math.Clamp(MathF.Round(under * (1f - alpha) + over * 255f * alpha), 0, 255);
}
