using Tidegrove.Platform.Assets;
using Tidegrove.Shell.Resource;

namespace HotFix.Sctipts.Game.World;

/// <summary>The island's pictures ("tile_grass", "building_cottage", ...), loaded once each through the resource
/// cache and kept for the game's life. A missing picture is null (the resource cache has logged why).</summary>
public sealed class IslandArtCache
{
    private readonly Dictionary<string, Sprite?> m_Sprites = new(StringComparer.Ordinal);

    public Sprite? Tile(string name) => Load(GameTables.ArtFolder + name + ".png");

    public Sprite? Load(string path)
    {
        if (!m_Sprites.TryGetValue(path, out var sprite))
        {
            sprite = ResourceManager.Instance.LoadResource<Sprite>(path);
            m_Sprites[path] = sprite;
        }
        return sprite;
    }
}
