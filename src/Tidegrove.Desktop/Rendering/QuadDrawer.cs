using System.Numerics;
using Raylib_cs;
using Tidegrove.Platform.Core;
using Color = Tidegrove.Platform.Core.Color;

namespace Tidegrove.Desktop.Rendering;

/// <summary>
/// Draws textured quadrilaterals given in the platform's screen space (pixels, origin bottom-left) onto the
/// window or render target, whose rows run from the top. Main thread only, between begin and end of drawing.
/// </summary>
internal static class QuadDrawer
{
    /// <summary>Draws the quad with corners <paramref name="p00"/> (low u, low v), <paramref name="p10"/>,
    /// <paramref name="p11"/> and <paramref name="p01"/>, mapping texture coordinates <paramref name="uv0"/> to
    /// <paramref name="uv1"/> across it. Texture id 0 draws a plain colour.</summary>
    public static void Draw(uint textureId, float targetHeight, Vector2 p00, Vector2 p10, Vector2 p11, Vector2 p01, Vector2 uv0, Vector2 uv1, Color color)
    {
        if (color.A <= 0f)
        {
            return;
        }
        var (r, g, b, a) = color.ToRgba32();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Normal3f(0f, 0f, 1f);
        Vertex(p01, uv0.X, uv1.Y, targetHeight);
        Vertex(p00, uv0.X, uv0.Y, targetHeight);
        Vertex(p10, uv1.X, uv0.Y, targetHeight);
        Vertex(p11, uv1.X, uv1.Y, targetHeight);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws the part of a local rectangle [min, max] placed by <paramref name="toScreen"/>.</summary>
    public static void DrawRect(uint textureId, float targetHeight, Matrix3x2 toScreen, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y)
        {
            return;
        }
        Draw(
            textureId,
            targetHeight,
            Vector2.Transform(min, toScreen),
            Vector2.Transform(new Vector2(max.X, min.Y), toScreen),
            Vector2.Transform(max, toScreen),
            Vector2.Transform(new Vector2(min.X, max.Y), toScreen),
            uv0,
            uv1,
            color);
    }

    private static void Vertex(Vector2 screen, float u, float v, float targetHeight)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(screen.X, targetHeight - screen.Y);
    }
}
