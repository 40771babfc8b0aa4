using Raylib_cs;
using Tidegrove.Platform.Core;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Tidegrove.Platform.Assets.Texture2D;

namespace Tidegrove.Desktop.Rendering;

/// <summary>
/// The graphics-card copies of the platform's textures, uploaded on first use and again when a texture's
/// pixels change; copies of destroyed textures are freed. Main thread only.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
    }

    private readonly Dictionary<Texture2D, Entry> m_Entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> m_Dead = [];

    /// <summary>The uploaded copy of <paramref name="texture"/>. The platform keeps row 0 at the bottom; the copy is
    /// uploaded as is, so texture coordinate v = 0 is the bottom row.</summary>
    public unsafe RlTexture Get(Texture2D texture)
    {
        if (m_Entries.TryGetValue(texture, out var entry) && entry.Version == texture.ContentVersion)
        {
            return entry.Texture;
        }
        if (entry != null)
        {
            Raylib.UnloadTexture(entry.Texture);
        }
        RlTexture uploaded;
        fixed (byte* data = texture.GetRawData())
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(uploaded, TextureWrap.Clamp);
        m_Entries[texture] = new Entry { Texture = uploaded, Version = texture.ContentVersion };
        return uploaded;
    }

    /// <summary>Frees the copies of textures that were destroyed; called once per frame.</summary>
    public void Collect()
    {
        m_Dead.Clear();
        foreach (var (texture, entry) in m_Entries)
        {
            if (!EngineObject.IsAlive(texture))
            {
                Raylib.UnloadTexture(entry.Texture);
                m_Dead.Add(texture);
            }
        }
        foreach (var texture in m_Dead)
        {
            m_Entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in m_Entries.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }
        m_Entries.Clear();
    }
}
