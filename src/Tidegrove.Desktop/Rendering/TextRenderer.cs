/*
 * Draw registers a text's characters with the FontCache, fetches the font, gets the broken lines
 * from LayoutOf and places them one by one. Layouts are kept per text object: Draw marks those it
 * uses, and EndFrame removes the unmarked ones and clears the marks, so it belongs after the last
 * draw of a frame. Prewarm touches only the font cache and makes no layout.
 */
using System.Numerics;
using Raylib_cs;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.UI;
using Color = Tidegrove.Platform.Core.Color;

namespace Tidegrove.Desktop.Rendering;

/// <summary>
/// Draws texts: breaks them into lines that fit their rectangle (kept while text, size and width stay the same),
/// aligns the block in the rectangle, and draws each line turned with its node. Sizes are canvas units turned
/// into pixels by the canvas scale. Main thread only, while drawing.
/// </summary>
internal sealed class TextRenderer
{
    /// <summary>
    /// Content to Ellipsis are the inputs the layout was made from, compared by LayoutOf. Lines and
    /// Widths run in parallel, with widths in pixels.
    /// </summary>
    private sealed class Layout
    {
        public string Content = "";
        public int PixelSize;
        public float MaxWidth;
        public bool Wrap;
        public bool Ellipsis;
        public readonly List<string> Lines = [];
        public readonly List<float> Widths = [];
        public bool Seen;
    }

    private const float Spacing = 0f;
    private readonly FontCache m_Fonts;
    private readonly Dictionary<Text, Layout> m_Layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int Start, int Length)> m_Ranges = [];
    private readonly List<Text> m_Unseen = [];

    public TextRenderer(FontCache fonts)
    {
        m_Fonts = fonts;
    }

    public void Draw(Text text, Rect rect, Matrix3x2 toScreen, Color color, float targetHeight)
    {
        var content = text.Content;
        if (content.Length == 0 || color.A <= 0f)
        {
            return;
        }
        // The length of the transformed y axis is the pixels per local unit whatever the rotation:
        // a quarter turn at scale 2 still gives 2.
        var scale = new Vector2(toScreen.M21, toScreen.M22).Length();
        var pixelSize = (int)MathF.Round(text.FontSize * scale);
        // This also stops a scale of zero, by which the code below would divide.
        if (pixelSize < 4)
        {
            return;
        }
        // Must come before Get, which rasterizes only characters already registered. Get may
        // return a slightly larger size, 28 for 27, and the text is then drawn scaled to
        // pixelSize.
        m_Fonts.Require(content);
        var font = m_Fonts.Get(pixelSize);
        var maxWidth = rect.Width * new Vector2(toScreen.M11, toScreen.M12).Length();
        var layout = LayoutOf(text, content, pixelSize, maxWidth, font);
        layout.Seen = true;

        var lineHeight = pixelSize * text.LineSpacing;
        // The last line adds only its glyph size: three lines of 20 pixels at spacing 1.5 take 2 *
        // 30 + 20 = 80.
        var blockHeight = lineHeight * (layout.Lines.Count - 1) + pixelSize;
        var (column, row) = Split(text.Alignment);
        // The block's top in the rectangle's local units (y up), then each line downwards from there.
        var localTop = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + blockHeight / scale / 2f,
            _ => rect.YMin + blockHeight / scale,
        };
        var angle = MathF.Atan2(toScreen.M12, toScreen.M11);
        var (r, g, b, a) = color.ToRgba32();
        var tint = new Raylib_cs.Color(r, g, b, a);
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            // Widths are measured in pixels, while alignment happens in local units before the
            // transform.
            var width = layout.Widths[i] / scale;
            var localX = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - width / 2f,
                _ => rect.XMax - width,
            };
            var localY = localTop - i * lineHeight / scale;
            var screen = Vector2.Transform(new Vector2(localX, localY), toScreen);
            // The position is the line's top left corner, and the line turns about it. Angle and y
            // are negated because the target's y axis points down.
            Raylib.DrawTextPro(font, layout.Lines[i], new Vector2(screen.X, targetHeight - screen.Y), Vector2.Zero, -angle * 180f / MathF.PI, pixelSize, Spacing, tint);
        }
    }

    /// <summary>Makes the font of <paramref name="text"/> ready for its characters at <paramref name="scale"/> pixels per unit.</summary>
    public void Prewarm(Text text, float scale)
    {
        m_Fonts.Require(text.Content);
        var pixelSize = (int)MathF.Round(text.FontSize * scale);
        if (pixelSize >= 4)
        {
            m_Fonts.Get(pixelSize);
        }
    }

    /// <summary>Forgets the layouts of texts that were not drawn this frame.</summary>
    public void EndFrame()
    {
        // A text that Draw skipped as empty, transparent or too small was not marked either, so
        // its layout goes too.
        m_Unseen.Clear();
        foreach (var (text, layout) in m_Layouts)
        {
            if (!layout.Seen)
            {
                m_Unseen.Add(text);
            }
            layout.Seen = false;
        }
        foreach (var text in m_Unseen)
        {
            m_Layouts.Remove(text);
        }
    }

    private Layout LayoutOf(Text text, string content, int pixelSize, float maxWidth, Font font)
    {
        // The stored width is not updated on a hit, so small changes add up against the width the
        // lines were broken for: from 200, 200.3 keeps them and 200.6 breaks them anew.
        if (m_Layouts.TryGetValue(text, out var layout) && layout.Content == content && layout.PixelSize == pixelSize
            && layout.Wrap == text.Wrap && layout.Ellipsis == text.Ellipsis && MathF.Abs(layout.MaxWidth - maxWidth) < 0.5f)
        {
            return layout;
        }
        layout ??= new Layout();
        layout.Content = content;
        layout.PixelSize = pixelSize;
        layout.MaxWidth = maxWidth;
        layout.Wrap = text.Wrap;
        layout.Ellipsis = text.Ellipsis;
        layout.Lines.Clear();
        layout.Widths.Clear();
        m_Ranges.Clear();
        // Ellipsis takes precedence over wrapping and always gives a single line.
        if (text.Ellipsis)
        {
            var line = TextLayout.Ellipsize(content, maxWidth, (s, start, length) => Raylib.MeasureTextEx(font, s.Substring(start, length), pixelSize, Spacing).X);
            layout.Lines.Add(line);
            layout.Widths.Add(Raylib.MeasureTextEx(font, line, pixelSize, Spacing).X);
            m_Layouts[text] = layout;
            return layout;
        }
        // Without wrapping the width is infinite, so no line is broken for being too long.
        TextLayout.BreakLines(content, text.Wrap ? maxWidth : float.PositiveInfinity, (s, start, length) => Raylib.MeasureTextEx(font, s.Substring(start, length), pixelSize, Spacing).X, m_Ranges);
        foreach (var (start, length) in m_Ranges)
        {
            var line = content.Substring(start, length);
            layout.Lines.Add(line);
            layout.Widths.Add(Raylib.MeasureTextEx(font, line, pixelSize, Spacing).X);
        }
        m_Layouts[text] = layout;
        return layout;
    }

    /// <summary>
    /// Anchors count in rows of three from the top left: 5 gives column 2 and row 1, the right edge
    /// at middle height.
    /// </summary>
    private static (int Column, int Row) Split(TextAnchor anchor) => ((int)anchor % 3, (int)anchor / 3);
}
