using Raylib_cs;

namespace Tidegrove.Desktop.Rendering;

/// <summary>
/// The user-interface font at the pixel sizes in use. Each size holds only the characters of the texts seen so far
/// (a Chinese font has tens of thousands of glyphs; loading them all would take seconds and hundreds of megabytes):
/// Latin letters, digits and punctuation from the Latin font, everything else from the Chinese font, packed into
/// one atlas. A text with new characters has only those rasterized before it is drawn, and the atlas packed again.
/// Main thread only.
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int SizeStep = 2;
    private const int Padding = 2;
    private readonly byte[]? m_Chinese;
    private readonly byte[]? m_Latin;
    private readonly SortedSet<int> m_Codepoints = [];
    private readonly Dictionary<int, SizedFont> m_Fonts = [];

    /// <summary>One pixel size: the glyphs rasterized so far (owned here, images included) and the atlas built from them.</summary>
    private sealed class SizedFont
    {
        public readonly HashSet<int> Codepoints = [];
        public readonly List<GlyphInfo> Glyphs = [];
        public Font Font;
        public bool Built;
    }

    public FontCache(string? chinesePath, string? latinPath)
    {
        m_Chinese = chinesePath != null ? File.ReadAllBytes(chinesePath) : null;
        m_Latin = latinPath != null ? File.ReadAllBytes(latinPath) : null;
        for (var c = 32; c < 127; c++)
        {
            m_Codepoints.Add(c);
        }
    }

    /// <summary>True when a font that shows Chinese was found.</summary>
    public bool HasChinese => m_Chinese != null;

    /// <summary>Remembers the characters of <paramref name="text"/>; call before <see cref="Get"/>.</summary>
    public void Require(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (codepoint >= 32)
            {
                m_Codepoints.Add(codepoint);
            }
        }
    }

    /// <summary>The font for text of about <paramref name="pixelSize"/> pixels. Characters new to this size are
    /// rasterized now and the atlas is packed again; glyphs rasterized before are kept.</summary>
    public Font Get(float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Ceiling(pixelSize / SizeStep) * SizeStep, 8, 256);
        if (m_Latin == null && m_Chinese == null)
        {
            return Raylib.GetFontDefault();
        }
        if (!m_Fonts.TryGetValue(size, out var sized))
        {
            sized = new SizedFont();
            m_Fonts[size] = sized;
        }
        if (sized.Codepoints.Count != m_Codepoints.Count)
        {
            Grow(sized, size);
        }
        return sized.Font;
    }

    public void Dispose()
    {
        foreach (var sized in m_Fonts.Values)
        {
            Release(sized, withGlyphs: true);
        }
        m_Fonts.Clear();
    }

    /// <summary>Latin letters, digits and general punctuation come from the Latin font when there is one.</summary>
    private bool IsLatin(int codepoint) => m_Latin != null && (codepoint < 0x2E80 && codepoint is not (>= 0x3000 and <= 0x303F));

    private unsafe void Grow(SizedFont sized, int size)
    {
        var added = m_Codepoints.Where(c => !sized.Codepoints.Contains(c)).ToArray();
        var latin = added.Where(IsLatin).ToArray();
        var chinese = m_Chinese != null ? added.Where(c => !IsLatin(c)).ToArray() : [];
        foreach (var c in added)
        {
            sized.Codepoints.Add(c);
        }
        if (latin.Length > 0)
        {
            AddGlyphs(sized, m_Latin!, size, latin);
        }
        if (chinese.Length > 0)
        {
            AddGlyphs(sized, m_Chinese!, size, chinese);
        }
        if (sized.Glyphs.Count == 0)
        {
            return;
        }
        Release(sized, withGlyphs: false);
        // The font's glyph array is a copy owned by this cache; the glyph images stay in sized.Glyphs.
        var count = sized.Glyphs.Count;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (var i = 0; i < count; i++)
        {
            glyphs[i] = sized.Glyphs[i];
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, Padding, 0);
        sized.Font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        sized.Built = true;
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(sized.Font.Texture, TextureFilter.Bilinear);
    }

    private static unsafe void AddGlyphs(SizedFont sized, byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, wanted, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return;
            }
            for (var i = 0; i < codepoints.Length; i++)
            {
                sized.Glyphs.Add(glyphs[i]);
            }
            Raylib.MemFree(glyphs);
        }
    }

    /// <summary>Frees the atlas, the rectangles and the font's glyph array copy; with
    /// <paramref name="withGlyphs"/> also the rasterized glyph images.</summary>
    private static unsafe void Release(SizedFont sized, bool withGlyphs)
    {
        if (sized.Built)
        {
            Raylib.UnloadTexture(sized.Font.Texture);
            Raylib.MemFree(sized.Font.Recs);
            Raylib.MemFree(sized.Font.Glyphs);
            sized.Built = false;
        }
        if (withGlyphs)
        {
            foreach (var glyph in sized.Glyphs)
            {
                Raylib.UnloadImage(glyph.Image);
            }
            sized.Glyphs.Clear();
        }
    }
}
