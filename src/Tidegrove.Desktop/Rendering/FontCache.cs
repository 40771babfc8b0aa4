using Raylib_cs;

namespace Tidegrove.Desktop.Rendering;

/// <summary>
/// The user-interface font at the pixel sizes in use, each holding only the glyphs of the texts seen so far
/// (a Chinese font holds tens of thousands; loading them all would take seconds and hundreds of megabytes).
/// When a text brings new characters, the fonts are rebuilt with the grown set before that text is drawn.
/// Render thread (the main thread) only.
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int SizeStep = 2;
    private readonly string? m_Path;
    private readonly SortedSet<int> m_Codepoints = [];
    private readonly Dictionary<int, Font> m_Fonts = [];
    private bool m_Dirty;

    public FontCache(string? path)
    {
        m_Path = path;
        for (var c = 32; c < 127; c++)
        {
            m_Codepoints.Add(c);
        }
    }

    /// <summary>True when a font file was found; otherwise only Latin text shows (raylib's built-in font).</summary>
    public bool HasFontFile => m_Path != null;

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

    /// <summary>The font for text of about <paramref name="pixelSize"/> pixels, and the size it was built at.</summary>
    public Font Get(float pixelSize, out int builtSize)
    {
        if (m_Dirty)
        {
            UnloadAll();
            m_Dirty = false;
        }
        builtSize = Math.Clamp((int)MathF.Ceiling(pixelSize / SizeStep) * SizeStep, 8, 256);
        if (!m_Fonts.TryGetValue(builtSize, out var font))
        {
            font = Load(builtSize);
            m_Fonts[builtSize] = font;
        }
        return font;
    }

    public void Dispose() => UnloadAll();

    private Font Load(int size)
    {
        if (m_Path == null)
        {
            return Raylib.GetFontDefault();
        }
        var codepoints = m_Codepoints.ToArray();
        var font = Raylib.LoadFontEx(m_Path, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private void UnloadAll()
    {
        if (m_Path != null)
        {
            foreach (var font in m_Fonts.Values)
            {
                Raylib.UnloadFont(font);
            }
        }
        m_Fonts.Clear();
    }
}
