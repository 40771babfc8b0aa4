/*
 * Draw gathers the enabled outermost canvases under the active roots, sorts them and walks each
 * tree through Visit. Visit passes a node's rectangle, transform, group state and clip down to its
 * children, and hands graphics on by kind: images to DrawImage, texts to the TextRenderer,
 * skeletons to the SkeletonDrawer. Draw sets m_TargetHeight first, because the drawing helpers
 * need it to turn bottom-left coordinates into rows counted from the top. The list fields are
 * scratch space refilled during a draw, so Draw must not be entered again while it runs.
 */
using System.Numerics;
using Raylib_cs;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Skeletal;
using Tidegrove.Platform.UI;
using Color = Tidegrove.Platform.Core.Color;
using Image = Tidegrove.Platform.UI.Image;

namespace Tidegrove.Desktop.Rendering;

/// <summary>
/// Draws every active canvas over the world, lowest sorting order first, and inside a canvas its nodes in
/// hierarchy order (a parent before its children, siblings in order). Each graphic is drawn with its colour times
/// its widget tint, its alpha multiplied by the canvas groups above it. Main thread only, while drawing.
/// </summary>
internal sealed class CanvasRenderer
{
    private readonly TextureCache m_Textures;
    private readonly TextRenderer m_Text;
    private readonly SkeletonDrawer m_Skeletons;
    private readonly List<Canvas> m_Canvases = [];
    private readonly List<Canvas> m_Found = [];
    private readonly List<Text> m_AllTexts = [];
    private float m_TargetHeight;
    /// <summary>
    /// The screen size of the last prewarm; it starts at zero, so the first check that Draw makes
    /// at frame count 2 or later finds a difference.
    /// </summary>
    private int m_PrewarmedWidth;
    private int m_PrewarmedHeight;

    public CanvasRenderer(TextureCache textures, TextRenderer text)
    {
        m_Textures = textures;
        m_Text = text;
        m_Skeletons = new SkeletonDrawer(textures);
    }

    public void Draw(Engine engine)
    {
        m_TargetHeight = GameScreen.Height;
        m_Canvases.Clear();
        foreach (var root in engine.GetRootObjects())
        {
            if (!root.ActiveInHierarchy)
            {
                continue;
            }
            m_Found.Clear();
            root.GetComponentsInChildren(false, m_Found);
            foreach (var canvas in m_Found)
            {
                // A nested canvas is found by the search too, but Visit reaches its nodes from the
                // outermost one; listing it here would draw them twice.
                if (canvas.Enabled && IsOutermost(canvas))
                {
                    m_Canvases.Add(canvas);
                }
            }
        }
        if (GameTime.FrameCount >= 2 && (m_PrewarmedWidth != GameScreen.Width || m_PrewarmedHeight != GameScreen.Height))
        {
            Prewarm();
        }
        // A stable insertion sort (a handful of canvases): canvases of equal order keep hierarchy order.
        for (var i = 1; i < m_Canvases.Count; i++)
        {
            var canvas = m_Canvases[i];
            var j = i - 1;
            // The strict comparison is what keeps ties in place: orders 5, 0, 5 become 0, 5, 5
            // with the first 5 still ahead of the last.
            while (j >= 0 && m_Canvases[j].SortingOrder > canvas.SortingOrder)
            {
                m_Canvases[j + 1] = m_Canvases[j];
                j--;
            }
            m_Canvases[j + 1] = canvas;
        }
        foreach (var canvas in m_Canvases)
        {
            UIGeometry.PlaceCanvas(canvas, out var rect, out var toScreen);
            // The walk starts at the canvas, so groups on its ancestors must be gathered here. The
            // canvas's own group is left to Visit, which would otherwise count it twice.
            var above = canvas.Transform.Parent is { } parent ? CanvasGroup.StateOf(parent) : CanvasGroupState.None;
            Visit(canvas.Transform, rect, toScreen, above, null);
        }
        // Must follow the last canvas: it drops the layout of each text not drawn since the
        // previous call.
        m_Text.EndFrame();
    }

    /// <summary>Rasterizes, once per screen size, the glyphs of every text of the canvases (hidden ones too) at the
    /// size it will be drawn, so that opening a prompt or a picker later does not stall a frame.</summary>
    private void Prewarm()
    {
        m_PrewarmedWidth = GameScreen.Width;
        m_PrewarmedHeight = GameScreen.Height;
        foreach (var canvas in m_Canvases)
        {
            m_AllTexts.Clear();
            canvas.SceneObject.GetComponentsInChildren(true, m_AllTexts);
            foreach (var text in m_AllTexts)
            {
                // Uses the canvas scale alone. A text whose final transform gives another pixel
                // size, or whose content changes later, gets its glyphs when it is first drawn.
                m_Text.Prewarm(text, canvas.ScaleFactor);
            }
        }
    }

    private static bool IsOutermost(Canvas canvas)
    {
        // Starts at the parent so that the canvas does not find itself. A disabled canvas above
        // does not count, so an enabled one below it can still be outermost.
        for (var node = canvas.Transform.Parent; node != null; node = node.Parent)
        {
            var other = node.SceneObject.GetComponent<Canvas>();
            if (other != null && other.Enabled)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Draws a node's own graphics before its children, so children cover their parent. An early
    /// return skips the whole subtree. A null clip means that drawing is not limited.
    /// </summary>
    private void Visit(TransformNode node, Rect rect, Matrix3x2 toScreen, CanvasGroupState above, Rect? clip)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveSelf)
        {
            return;
        }
        var state = CanvasGroup.Combine(sceneObject, above);
        if (state.Alpha <= 0f)
        {
            return;
        }
        foreach (var component in sceneObject.Components)
        {
            if (component is Graphic { Enabled: true, HasMesh: true } graphic && EngineObject.IsAlive(graphic))
            {
                // With a colour alpha of 0.5, a tint alpha of 1 and a group alpha of 0.5, the
                // graphic is drawn at alpha 0.25.
                var color = graphic.Color * graphic.Tint;
                color = color.WithAlpha(color.A * state.Alpha);
                if (graphic is Image image)
                {
                    DrawImage(image, rect, toScreen, color);
                }
                else if (graphic is Text text)
                {
                    m_Text.Draw(text, rect, toScreen, color, m_TargetHeight);
                }
                else if (graphic is SkeletonGraphic skeleton)
                {
                    m_Skeletons.Draw(skeleton, toScreen, color, m_TargetHeight);
                }
            }
        }
        var childClip = clip;
        // The clip holds for the children only; this node's graphics are already drawn. A new
        // scissor replaces the old one instead of nesting, so an inner viewport is intersected
        // with the outer clip first.
        if (ScrollView.TryGetChildClip(node, out var viewport))
        {
            childClip = clip is { } outer ? ScrollView.Intersect(outer, viewport) : viewport;
            SetScissor(childClip);
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            UIGeometry.PlaceChild(child, rect, toScreen, out var childRect, out var childToScreen);
            Visit(child, childRect, childToScreen, state, childClip);
        }
        // Puts back the clip the node was entered with, so that its following siblings are not cut
        // by this viewport.
        if (childClip != clip)
        {
            SetScissor(clip);
        }
    }

    /// <summary>Limits drawing to a screen rectangle (origin bottom left), or lifts the limit for null. Raylib flushes
    /// the pending batch on each change, so quads drawn before keep the clip they were drawn under.</summary>
    private void SetScissor(Rect? clip)
    {
        if (clip is not { } bounds)
        {
            Raylib.EndScissorMode();
            return;
        }
        // Rounds outwards so that partly covered pixels stay visible. With a target height of 720,
        // y from 100.5 to 300.2 gives top 419 and bottom 620, a height of 201.
        var x = (int)MathF.Floor(bounds.XMin);
        var top = (int)MathF.Floor(m_TargetHeight - bounds.YMax);
        var right = (int)MathF.Ceiling(bounds.XMax);
        var bottom = (int)MathF.Ceiling(m_TargetHeight - bounds.YMin);
        // Viewports that do not overlap can give inverted bounds; the size is then held at zero,
        // which hides the content.
        Raylib.BeginScissorMode(x, top, Math.Max(0, right - x), Math.Max(0, bottom - top));
    }

    private void DrawImage(Image image, Rect rect, Matrix3x2 toScreen, Color color)
    {
        var min = rect.Min;
        var max = rect.Max;
        var sprite = image.Sprite;
        // Without a live sprite the image is a plain rectangle in its colour. Horizontal fill
        // still applies, but aspect and slicing do not.
        if (!EngineObject.IsAlive(sprite))
        {
            if (image.Type == ImageType.FilledHorizontal)
            {
                max.X = min.X + (max.X - min.X) * image.FillAmount;
            }
            QuadDrawer.DrawRect(0, m_TargetHeight, toScreen, min, max, Vector2.Zero, Vector2.One, color);
            return;
        }
        var texture = m_Textures.Get(sprite.Texture);
        var size = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
        // Turns the sprite's pixel rectangle into texture coordinates: 64 pixels starting at x 128
        // in a texture 256 wide run from 0.5 to 0.75.
        var uv0 = sprite.Rect.Min / size;
        var uv1 = sprite.Rect.Max / size;
        // Done before the switch, so filling and slicing work on the fitted rectangle.
        if (image.PreserveAspect)
        {
            FitAspect(ref min, ref max, sprite.Rect.Width / sprite.Rect.Height);
        }
        switch (image.Type)
        {
            // A sliced image whose sprite has no border falls through to the default case and is
            // stretched as one quad.
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(texture.Id, sprite, size, min, max, toScreen, color);
                break;
            case ImageType.FilledHorizontal:
                var fill = image.FillAmount;
                // Cuts the quad and its u range by the same fraction, so the picture is cropped,
                // not squeezed: a fill of 0.25 on a width of 200 shows the left quarter of the
                // sprite in 50 units.
                max.X = min.X + (max.X - min.X) * fill;
                uv1.X = uv0.X + (uv1.X - uv0.X) * fill;
                QuadDrawer.DrawRect(texture.Id, m_TargetHeight, toScreen, min, max, uv0, uv1, color);
                break;
            default:
                QuadDrawer.DrawRect(texture.Id, m_TargetHeight, toScreen, min, max, uv0, uv1, color);
                break;
        }
    }

    /// <summary>Nine-slice drawing: corners keep the border size (one pixel per canvas unit, shrunk when the
    /// rectangle is smaller than the borders), edges stretch along one axis, the middle along both.</summary>
    private void DrawSliced(uint textureId, Sprite sprite, Vector2 textureSize, Vector2 min, Vector2 max, Matrix3x2 toScreen, Color color)
    {
        var border = sprite.Border;
        var width = max.X - min.X;
        var height = max.Y - min.Y;
        // The border holds left, bottom, right and top in X, Y, Z and W. Left and right borders of
        // 20 in a width of 30 shrink by 0.75 to 15 each, leaving a middle of no width, which
        // DrawRect skips.
        var shrinkX = border.X + border.Z > width ? width / (border.X + border.Z) : 1f;
        var shrinkY = border.Y + border.W > height ? height / (border.Y + border.W) : 1f;
        Span<float> xs = [min.X, min.X + border.X * shrinkX, max.X - border.Z * shrinkX, max.X];
        Span<float> ys = [min.Y, min.Y + border.Y * shrinkY, max.Y - border.W * shrinkY, max.Y];
        var r = sprite.Rect;
        // The texture cuts keep the full border, so a shrunken corner still shows its whole
        // picture.
        Span<float> us = [r.XMin / textureSize.X, (r.XMin + border.X) / textureSize.X, (r.XMax - border.Z) / textureSize.X, r.XMax / textureSize.X];
        Span<float> vs = [r.YMin / textureSize.Y, (r.YMin + border.Y) / textureSize.Y, (r.YMax - border.W) / textureSize.Y, r.YMax / textureSize.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                QuadDrawer.DrawRect(
                    textureId,
                    m_TargetHeight,
                    toScreen,
                    new Vector2(xs[column], ys[row]),
                    new Vector2(xs[column + 1], ys[row + 1]),
                    new Vector2(us[column], vs[row]),
                    new Vector2(us[column + 1], vs[row + 1]),
                    color);
            }
        }
    }

    /// <summary>
    /// Shrinks the rectangle around its centre to the given width-to-height ratio: 200 by 100 at
    /// aspect 1 becomes 100 by 100, with 50 left free on either side. An empty rectangle or a ratio
    /// of zero or less is left unchanged, which also avoids dividing by zero.
    /// </summary>
    private static void FitAspect(ref Vector2 min, ref Vector2 max, float aspect)
    {
        var size = max - min;
        if (size.X <= 0f || size.Y <= 0f || aspect <= 0f)
        {
            return;
        }
        var centre = (min + max) / 2f;
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        min = centre - fitted / 2f;
        max = centre + fitted / 2f;
    }
}
