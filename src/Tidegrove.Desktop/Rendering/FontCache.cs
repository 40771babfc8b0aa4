using Raylib_cs;

namespace Tidegrove.Desktop.Rendering;

/// <summary>
/// The user-interface font at the pixel sizes in use. Each size holds only the characters of the texts seen so far
/// (a Chinese font has tens of thousands of glyphs; loading them all would take seconds and hundreds of megabytes):
/// Latin letters, digits and punctuation from the Latin font, everything else from the Chinese font, merged into
/// one atlas. When a text brings new characters the fonts are rebuilt before that text is drawn.
/// Main thread only.
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int SizeStep = 2;
    private const int Padding = 2;
    private readonly byte[]? m_Chinese;
    private readonly byte[]? m_Latin;
    private readonly SortedSet<int> m_Codepoints = [];
    private readonly Dictionary<int, Font> m_Fonts = [];
    private bool m_Dirty;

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
            if (codepoint >= 32 && m_Codepoints.Add(codepoint))
            {
                m_Dirty = true;
            }
        }
    }

    /// <summary>The font for text of about <paramref name="pixelSize"/> pixels.</summary>
    public Font Get(float pixelSize)
    {
        if (m_Dirty)
        {
            UnloadAll();
            m_Dirty = false;
        }
        var size = Math.Clamp((int)MathF.Ceiling(pixelSize / SizeStep) * SizeStep, 8, 256);
        if (!m_Fonts.TryGetValue(size, out var font))
        {
            font = Load(size);
            m_Fonts[size] = font;
        }
        return font;
    }

    public void Dispose() => UnloadAll();

    /// <summary>Latin letters, digits and general punctuation come from the Latin font when there is one.</summary>
    private bool IsLatin(int codepoint) => m_Latin != null && (codepoint < 0x2E80 && codepoint is not (>= 0x3000 and <= 0x303F));

    private unsafe Font Load(int size)
    {
        var latin = m_Codepoints.Where(IsLatin).ToArray();
        var chinese = m_Chinese != null ? m_Codepoints.Where(c => !IsLatin(c)).ToArray() : [];
        if (latin.Length + chinese.Length == 0 || (m_Latin == null && m_Chinese == null))
        {
            return Raylib.GetFontDefault();
        }
        var parts = new List<(IntPtr Glyphs, int Count)>();
        if (latin.Length > 0)
        {
            parts.Add(LoadGlyphs(m_Latin!, size, latin));
        }
        if (chinese.Length > 0)
        {
            parts.Add(LoadGlyphs(m_Chinese!, size, chinese));
        }
        var total = parts.Sum(p => p.Count);
        // One glyph array owned by raylib, so that UnloadFont frees it with the glyph images and rectangles.
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        var at = 0;
        foreach (var (part, count) in parts)
        {
            Buffer.MemoryCopy((void*)part, glyphs + at, (long)(total - at) * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
            Raylib.MemFree((void*)part);
            at += count;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, total, size, Padding, 0);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = total,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static unsafe (IntPtr Glyphs, int Count) LoadGlyphs(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, wanted, codepoints.Length, FontType.Default);
            return ((IntPtr)glyphs, glyphs == null ? 0 : codepoints.Length);
        }
    }

    private void UnloadAll()
    {
        var builtIn = Raylib.GetFontDefault();
        foreach (var font in m_Fonts.Values)
        {
            if (font.Texture.Id != builtIn.Texture.Id)
            {
                Raylib.UnloadFont(font);
            }
        }
        m_Fonts.Clear();
    }
}
