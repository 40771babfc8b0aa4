using System.Globalization;
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// The ground of the shown island, in few sprites: the sea, large wave sprites reaching well past whatever the
/// camera's bounds let it see (the camera's background is the sea's colour too); over it the island's ground as one
/// painted picture (made once per island and kept); and the trees, palms, bushes and rocks, which stand among the
/// buildings so that the nearer of the two is drawn over the other.
/// </summary>
public sealed class IslandGround
{
    /// <summary>The sea's colour where no wave is drawn.</summary>
    public static readonly Color Sea = new(0.15f, 0.49f, 0.73f);

    /// <summary>World units the sea reaches past the island's centre on every side.</summary>
    public const float SeaReach = 48f;

    private readonly TransformNode m_Root;
    private readonly TransformNode m_Standing;
    private readonly IslandArtCache m_Art;
    private readonly SpriteRenderer m_Island;
    private readonly Dictionary<int, Sprite> m_Pictures = [];
    private readonly List<SceneObject> m_Decorations = [];

    /// <summary>The ground goes under <paramref name="island"/>; decorations among the buildings under
    /// <paramref name="standing"/>.</summary>
    public IslandGround(TransformNode island, TransformNode standing, IslandArtCache art)
    {
        m_Root = new SceneObject("Ground", island).Transform;
        m_Root.SetAsFirstSibling();
        m_Standing = standing;
        m_Art = art;
        var seaRoot = new SceneObject("Sea", m_Root).Transform;
        if (m_Art.Tile("sea_waves") is { } waves)
        {
            var size = new Vector2(waves.Rect.Width, waves.Rect.Height) / waves.PixelsPerUnit * IslandLayout.SpriteScale;
            var across = (int)MathF.Ceiling(SeaReach * 2f / size.X);
            var down = (int)MathF.Ceiling(SeaReach * 2f / size.Y);
            for (var row = 0; row < down; row++)
            {
                for (var column = 0; column < across; column++)
                {
                    var piece = new SceneObject("Sea_" + (row * across + column).ToString(CultureInfo.InvariantCulture), seaRoot);
                    piece.Transform.LocalPosition = new Vector3((column - (across - 1) * 0.5f) * size.X, (row - (down - 1) * 0.5f) * size.Y, 0f);
                    piece.Transform.LocalScale = new Vector3(IslandLayout.SpriteScale, IslandLayout.SpriteScale, 1f);
                    piece.AddComponent<SpriteRenderer>().Sprite = waves;
                }
            }
        }
        var ground = new SceneObject("IslandGround", m_Root);
        ground.Transform.LocalScale = new Vector3(IslandLayout.SpriteScale, IslandLayout.SpriteScale, 1f);
        m_Island = ground.AddComponent<SpriteRenderer>();
    }

    public IReadOnlyList<SceneObject> Decorations => m_Decorations;

    /// <summary>Shows the ground of island <paramref name="seed"/> laid out by <paramref name="layout"/>.</summary>
    public void Build(IslandLayout layout, int seed)
    {
        if (Camera.Main is { } camera)
        {
            camera.BackgroundColor = Sea;
        }
        if (!m_Pictures.TryGetValue(seed, out var picture))
        {
            picture = GroundPicture.Paint(layout, m_Art, seed);
            m_Pictures[seed] = picture;
        }
        m_Island.Sprite = picture;
        foreach (var decoration in m_Decorations)
        {
            SceneObject.DestroyImmediate(decoration);
        }
        m_Decorations.Clear();
        foreach (var decoration in layout.Shape.Decorations)
        {
            var name = "deco_" + decoration.Kind.ToString().ToLowerInvariant();
            var made = new SceneObject(name, m_Standing);
            var (x, y) = IslandShape.TileOf(decoration.U, decoration.V);
            // A little off the cell's centre, by the cell, so that rows of trees do not line up.
            var nudge = new Vector3((Spread(decoration.U * 37 + decoration.V * 11, 7) - 3) * 0.08f, (Spread(decoration.U * 13 + decoration.V * 29, 5) - 2) * 0.05f, 0f);
            made.Transform.LocalPosition = layout.TileCentre(x, y) + nudge;
            made.Transform.LocalScale = new Vector3(IslandLayout.SpriteScale, IslandLayout.SpriteScale, 1f);
            made.AddComponent<SpriteRenderer>().Sprite = m_Art.Tile(name);
            m_Decorations.Add(made);
        }
    }

    private static int Spread(int value, int count) => ((value % count) + count) % count;
}
