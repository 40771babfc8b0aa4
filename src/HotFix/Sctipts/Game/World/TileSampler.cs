using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;

namespace HotFix.Sctipts.Game.World;

/// <summary>Reads the colour of a tile picture at a point of its diamond (pixels from its top-left), opaque; a flat
/// colour when the picture is missing.</summary>
public readonly struct TileSampler
{
    private readonly Texture2D? m_Texture;
    private readonly int m_Left;
    private readonly int m_Bottom;
    private readonly int m_Width;
    private readonly int m_Height;
    private readonly Color m_Fallback;

    public TileSampler(Sprite? tile, Color fallback)
    {
        m_Fallback = fallback;
        if (tile == null || !EngineObject.IsAlive(tile.Texture))
        {
            return;
        }
        m_Texture = tile.Texture;
        m_Left = (int)tile.Rect.X;
        m_Bottom = (int)tile.Rect.Y;
        m_Width = (int)tile.Rect.Width;
        m_Height = (int)tile.Rect.Height;
    }

    public Color At(float x, float y)
    {
        if (m_Texture == null)
        {
            return m_Fallback;
        }
        var pixels = m_Texture.GetRawData();
        var i = Offset(x, y);
        if (pixels[i + 3] < 160)
        {
            // On the diamond's soft edge: take the colour from a little further in.
            var inwardX = MathF.Sign(m_Width * 0.5f - x) * 3f;
            var inwardY = MathF.Sign(m_Height * 0.5f - y) * 2f;
            i = Offset(x + inwardX, y + inwardY);
        }
        return Color.FromRgba32(pixels[i], pixels[i + 1], pixels[i + 2], 255);
    }

    private int Offset(float x, float y)
    {
        var column = Math.Clamp((int)x, 0, m_Width - 1) + m_Left;
        var row = m_Bottom + m_Height - 1 - Math.Clamp((int)y, 0, m_Height - 1);
        return (row * m_Texture!.Width + column) * 4;
    }
}
