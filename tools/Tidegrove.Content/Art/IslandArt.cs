/*
 * Paints the sample game's tiles, sea, buildings, decorations and icons and returns each as PNG
 * bytes. Building makes one picture from a type number, while TilesAndIcons and Decorations paint
 * their whole set anew on each call and return it sorted by name. Each painter makes a Canvas32,
 * lays shapes on it from back to front and ends with ToPng, so the order of the calls decides what
 * covers what. Shapes are signed distances, negative inside: the larger of two is their overlap,
 * the smaller their union, and a negated one cuts a hole. Y grows downwards, so raising something
 * means subtracting from y. No state is kept between calls.
 */
using System.Numerics;

namespace Tidegrove.Content.Art;

/// <summary>
/// The sample game's pictures, painted from code: the island's diamond tiles (grass, sand, water, shallows, path, a
/// free plot and its highlight, 128 x 64), the open sea's waves (a picture that repeats seamlessly side by side),
/// one building per building type (128 x 128, standing on the tile's centre: five building shapes in eight colour
/// schemes, so no two types look alike), the trees, palms, bushes and rocks that stand about the island (as the
/// buildings do), and the icons of the game's buttons (96 x 96).
/// </summary>
public static class IslandArt
{
    /// <summary>
    /// The painters use fixed coordinates made for these sizes, such as (64, 32) for a tile's
    /// middle and (48, 48) for an icon's. Changing a size alone moves the picture's edge but does
    /// not scale the drawing.
    /// </summary>
    public const int TileWidth = 128;
    public const int TileHeight = 64;
    public const int BuildingSize = 128;
    public const int IconSize = 96;

    /// <summary>Wall and roof colours of the colour schemes, one scheme for every five building types.</summary>
    private static readonly ((float R, float G, float B) Wall, (float R, float G, float B) Roof)[] s_Schemes =
    [
        ((0.96f, 0.91f, 0.80f), (0.80f, 0.30f, 0.24f)),
        ((0.88f, 0.93f, 0.96f), (0.22f, 0.45f, 0.72f)),
        ((0.94f, 0.86f, 0.68f), (0.36f, 0.58f, 0.30f)),
        ((0.86f, 0.80f, 0.92f), (0.50f, 0.32f, 0.62f)),
        ((0.98f, 0.88f, 0.84f), (0.86f, 0.55f, 0.18f)),
        ((0.82f, 0.84f, 0.82f), (0.28f, 0.30f, 0.36f)),
        ((0.95f, 0.95f, 0.90f), (0.12f, 0.60f, 0.62f)),
        ((0.90f, 0.78f, 0.66f), (0.58f, 0.36f, 0.22f)),
    ];

    /// <summary>The picture of building type number <paramref name="index"/> (0-based, in table order).</summary>
    public static byte[] Building(int index)
    {
        // The quotient picks the colours and the remainder picks the shape: index 7 gives 7 / 5 =
        // 1, the second scheme, and 7 % 5 = 2, the pyramid hall. Five shapes in eight schemes make
        // 40 pictures, so index 40 looks like index 0 again. The index must not be negative.
        var (wall, roof) = s_Schemes[index / 5 % s_Schemes.Length];
        var canvas = new Canvas32(BuildingSize, BuildingSize);
        // The middle of the footprint on the ground, from which walls and roofs are raised.
        // Standing and Trunk place the decorations about the same point, so moving one means
        // moving the others.
        var centre = new Vector2(64f, 104f);
        // A soft shadow on the ground.
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Ellipse(x, y, centre.X + 4f, centre.Y + 2f, 50f, 20f)) * 0.35f, (_, _) => (0f, 0.1f, 0f, 1f));
        switch (index % 5)
        {
            case 0:
                FlatRoofHouse(canvas, centre, wall, roof);
                break;
            case 1:
                GableHouse(canvas, centre, wall, roof);
                break;
            case 2:
                PyramidHall(canvas, centre, wall, roof);
                break;
            case 3:
                DomeHouse(canvas, centre, wall, roof);
                break;
            default:
                Tower(canvas, centre, wall, roof);
                break;
        }
        return canvas.ToPng();
    }

    /// <summary>Every tile and icon by its asset name (without extension), as PNG bytes.</summary>
    public static IReadOnlyDictionary<string, byte[]> TilesAndIcons() => new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
    {
        ["tile_grass"] = Tile((0.42f, 0.70f, 0.32f), (0.35f, 0.60f, 0.26f), 11),
        ["tile_sand"] = Tile((0.93f, 0.84f, 0.60f), (0.85f, 0.74f, 0.50f), 12),
        ["tile_water"] = Water(),
        ["tile_shallows"] = Shallows(),
        ["tile_path"] = Tile((0.80f, 0.68f, 0.48f), (0.72f, 0.59f, 0.40f), 13),
        ["sea_waves"] = SeaWaves(),
        ["tile_plot"] = Plot(false),
        ["tile_plot_highlight"] = Plot(true),
        ["icon_coin"] = Coin(),
        ["icon_shop"] = Shop(),
        ["icon_camera"] = Camera(),
        ["icon_settings"] = Gear(),
        ["icon_close"] = Close(),
        ["icon_demolish"] = Hammer(),
        ["icon_tint"] = Palette(),
        ["icon_festival"] = Flag(),
    };

    /// <summary>The decorations by asset name, as PNG bytes: 128 x 128, standing on the point a building stands on.</summary>
    public static IReadOnlyDictionary<string, byte[]> Decorations() => new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
    {
        ["deco_tree"] = Tree(),
        ["deco_pine"] = Pine(),
        ["deco_bush"] = Bush(),
        ["deco_palm"] = Palm(),
        ["deco_rock"] = Rock(),
    };

    /// <summary>
    /// The corners come in a fixed order that the walls and roofs index: 0 back (top), 1 right, 2
    /// front (bottom), 3 left. Around (64, 104) with halves 44 and 22 they are (64, 82), (108,
    /// 104), (64, 126) and (20, 104).
    /// </summary>
    private static Vector2[] Diamond(Vector2 centre, float halfWidth, float halfHeight) =>
    [
        new(centre.X, centre.Y - halfHeight), new(centre.X + halfWidth, centre.Y), new(centre.X, centre.Y + halfHeight), new(centre.X - halfWidth, centre.Y),
    ];

    /// <summary>
    /// Returns new points and leaves the given ones as they were, so a footprint can still be used
    /// after its raised copy is made.
    /// </summary>
    private static Vector2[] Up(Vector2[] points, float by) => [.. points.Select(p => p - new Vector2(0f, by))];

    /// <summary>
    /// Amounts above 1 brighten and are cut off at full strength: 0.96 at 1.05 would be 1.008 and
    /// becomes 1. The result is opaque whatever the amount.
    /// </summary>
    private static (float R, float G, float B, float A) Shade((float R, float G, float B) color, float amount) =>
        (Math.Clamp(color.R * amount, 0f, 1f), Math.Clamp(color.G * amount, 0f, 1f), Math.Clamp(color.B * amount, 0f, 1f), 1f);

    private static void Fill(Canvas32 canvas, Vector2[] polygon, (float R, float G, float B, float A) color) =>
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Polygon(x, y, polygon)), (_, _) => color);

    /// <summary>
    /// The absolute distance turns the filled polygon into a band centred on its edge, with half
    /// the width inside and half outside.
    /// </summary>
    private static void Outline(Canvas32 canvas, Vector2[] polygon, float width, (float R, float G, float B, float A) color) =>
        canvas.Paint((x, y) => Canvas32.Coverage(MathF.Abs(Shapes.Polygon(x, y, polygon)) - width / 2f), (_, _) => color);

    /// <summary>The two visible walls of a box on the footprint diamond, with windows and a door.</summary>
    private static void Walls(Canvas32 canvas, Vector2 centre, float halfWidth, float height, (float R, float G, float B) wall)
    {
        // Half as high as wide, the same 2:1 slope as the 128 x 64 ground tiles, so the walls run
        // parallel to the tile edges.
        var foot = Diamond(centre, halfWidth, halfWidth / 2f);
        var top = Up(foot, height);
        // Only the two walls that meet at the front corner are painted, as the back ones are
        // hidden. The left one is lighter than the right, the side the roofs are lit from too.
        Fill(canvas, [foot[3], foot[2], top[2], top[3]], Shade(wall, 0.92f));
        Fill(canvas, [foot[2], foot[1], top[1], top[2]], Shade(wall, 0.74f));
        var window = (0.30f, 0.42f, 0.55f, 1f);
        var glassHeight = new Vector2(0f, height * 0.3f);
        // Windows and the door are parallelograms along the walls' slopes: the left wall runs from the left corner
        // to the front one, the right wall from the front corner to the right one.
        void Opening(Vector2 from, Vector2 to, float at, float widthShare, Vector2 bottomLift, Vector2 tall, (float, float, float, float) color)
        {
            // The middle lies at the share "at" along the wall's foot line, raised by bottomLift.
            // As widthShare is taken to both sides of it, 0.1 makes an opening a fifth of the wall
            // long. For a half width of 44 and a height of 34, the first window's bottom edge is
            // centred at (33.2, 110.6 - 14.28).
            var middle = from + (to - from) * at - bottomLift;
            var half = (to - from) * widthShare;
            Fill(canvas, [middle - half, middle + half, middle + half - tall, middle - half - tall], color);
        }
        var sill = new Vector2(0f, height * 0.42f);
        Opening(foot[3], foot[2], 0.3f, 0.1f, sill, glassHeight, window);
        Opening(foot[2], foot[1], 0.3f, 0.1f, sill, glassHeight, window);
        Opening(foot[2], foot[1], 0.7f, 0.1f, sill, glassHeight, window);
        // The door has no lift, so it stands on the foot line. Its height is capped: a wall of 30
        // gives 16.5 pixels, while the tower's 56 would give 30.8 and stops at 18.
        Opening(foot[3], foot[2], 0.7f, 0.09f, Vector2.Zero, new Vector2(0f, MathF.Min(18f, height * 0.55f)), (0.42f, 0.27f, 0.16f, 1f));
    }

    private static void FlatRoofHouse(Canvas32 canvas, Vector2 centre, (float R, float G, float B) wall, (float R, float G, float B) roof)
    {
        Walls(canvas, centre, 44f, 34f, wall);
        // Repeats the half width and height passed to Walls; the roof only meets the wall tops
        // while the two agree. The smaller, darker diamond below is raised 2 pixels more.
        var top = Up(Diamond(centre, 44f, 22f), 34f);
        Fill(canvas, top, Shade(roof, 1.0f));
        Fill(canvas, Up(Diamond(centre, 36f, 18f), 36f), Shade(roof, 0.82f));
    }

    private static void GableHouse(Canvas32 canvas, Vector2 centre, (float R, float G, float B) wall, (float R, float G, float B) roof)
    {
        Walls(canvas, centre, 42f, 30f, wall);
        var top = Up(Diamond(centre, 42f, 21f), 30f);
        // The ridge runs from the left corner's side to the right one, above the middle of the roof.
        var ridgeA = (top[3] + top[0]) / 2f - new Vector2(0f, 26f);
        // With the wall tops at (22, 74), (64, 53), (106, 74) and (64, 95), the ridge runs from
        // (43, 37.5) to (85, 58.5), parallel to the front left edge of the roof.
        var ridgeB = (top[1] + top[2]) / 2f - new Vector2(0f, 26f);
        Fill(canvas, [top[3], top[2], ridgeB, ridgeA], Shade(roof, 1.0f));
        Fill(canvas, [top[2], top[1], ridgeB], Shade(roof, 0.72f));
        Fill(canvas, [top[3], top[0], ridgeA], Shade(roof, 0.85f));
    }

    private static void PyramidHall(Canvas32 canvas, Vector2 centre, (float R, float G, float B) wall, (float R, float G, float B) roof)
    {
        Walls(canvas, centre, 48f, 26f, wall);
        // Two pixels wider than the walls on each side, so the roof overhangs as eaves. The back
        // slopes need no painting, because the two front ones cover them up to the apex.
        var top = Up(Diamond(centre, 50f, 25f), 26f);
        var apex = centre - new Vector2(0f, 26f + 44f);
        Fill(canvas, [top[3], top[2], apex], Shade(roof, 1.0f));
        Fill(canvas, [top[2], top[1], apex], Shade(roof, 0.74f));
    }

    private static void DomeHouse(Canvas32 canvas, Vector2 centre, (float R, float G, float B) wall, (float R, float G, float B) roof)
    {
        Walls(canvas, centre, 40f, 30f, wall);
        var top = Up(Diamond(centre, 40f, 20f), 30f);
        Fill(canvas, top, Shade(wall, 1.05f));
        var c = centre - new Vector2(0f, 30f);
        // Taking the larger of the ellipse and y - c.Y keeps only the part above c.Y, a half dome.
        // The colour runs from 1.10 of the roof colour at the left edge to 0.75 at the right.
        canvas.Paint((x, y) => Canvas32.Coverage(MathF.Max(Shapes.Ellipse(x, y, c.X, c.Y, 30f, 34f), y - c.Y)),
            (x, _) => Shade(roof, 0.75f + 0.35f * (1f - Math.Clamp((x - c.X + 30f) / 60f, 0f, 1f))));
        // A flat ellipse over the straight cut gives the dome a round base.
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Ellipse(x, y, c.X, c.Y, 30f, 10f)), (_, _) => Shade(roof, 0.7f));
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, c.X - 10f, c.Y - 22f, 5f)), (_, _) => (1f, 1f, 1f, 0.5f));
    }

    private static void Tower(Canvas32 canvas, Vector2 centre, (float R, float G, float B) wall, (float R, float G, float B) roof)
    {
        Walls(canvas, centre, 26f, 56f, wall);
        // The roof is 4 pixels wider than the walls on each side, and the apex adds the roof's 40
        // to the wall height of 56. A change to the wall height must be made in both places.
        var top = Up(Diamond(centre, 30f, 15f), 56f);
        var apex = centre - new Vector2(0f, 56f + 40f);
        Fill(canvas, [top[3], top[2], apex], Shade(roof, 1.0f));
        Fill(canvas, [top[2], top[1], apex], Shade(roof, 0.72f));
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Segment(x, y, apex, apex - new Vector2(0f, 12f), 2f)), (_, _) => (0.3f, 0.3f, 0.3f, 1f));
        Fill(canvas, [apex - new Vector2(0f, 12f), apex - new Vector2(-12f, 9f), apex - new Vector2(0f, 6f)], Shade(roof, 1.2f));
    }

    private static byte[] Tile((float R, float G, float B) light, (float R, float G, float B) dark, int seed)
    {
        var canvas = new Canvas32(TileWidth, TileHeight);
        // The diamond touches all four edges of the picture, so neighbouring tiles can meet along
        // their slopes. The corners outside it are never painted and stay transparent.
        var diamond = Diamond(new Vector2(64f, 32f), 64f, 32f);
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Polygon(x, y, diamond)), (x, y) =>
        {
            // Rounding down to thirds gives one noise value to each 3 x 3 block of pixels, so the
            // dark colour comes in small squares instead of single dots. There is no blending: a
            // block is either light or dark.
            var n = Shapes.Noise(MathF.Floor(x / 3f), MathF.Floor(y / 3f), seed);
            var t = n > 0.8f ? 1f : 0f;
            return (light.R + (dark.R - light.R) * t, light.G + (dark.G - light.G) * t, light.B + (dark.B - light.B) * t, 1f);
        });
        return canvas.ToPng();
    }

    private static byte[] Water()
    {
        var canvas = new Canvas32(TileWidth, TileHeight);
        var diamond = Diamond(new Vector2(64f, 32f), 64f, 32f);
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Polygon(x, y, diamond)), (x, y) =>
        {
            // The sine exceeds 0.93 for about an eighth of each period, which leaves thin slanting
            // stripes, (0.66, 0.82, 0.96) on a base of (0.16, 0.52, 0.76).
            var wave = MathF.Sin(x * 0.15f + y * 0.35f) > 0.93f ? 1f : 0f;
            return (0.16f + 0.5f * wave, 0.52f + 0.3f * wave, 0.76f + 0.2f * wave, 1f);
        });
        return canvas.ToPng();
    }

    private static byte[] Shallows()
    {
        var canvas = new Canvas32(TileWidth, TileHeight);
        var diamond = Diamond(new Vector2(64f, 32f), 64f, 32f);
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Polygon(x, y, diamond)), (x, y) =>
        {
            // Blocks 4 pixels wide and 2 high make the ripples lie flat, unlike the square specks
            // of the land tiles.
            var ripple = Shapes.Noise(MathF.Floor(x / 4f), MathF.Floor(y / 2f), 14) > 0.86f ? 1f : 0f;
            return (0.34f + 0.2f * ripple, 0.72f + 0.1f * ripple, 0.80f + 0.08f * ripple, 1f);
        });
        return canvas.ToPng();
    }

    /// <summary>The open sea: the sea's colour with short, soft wave crests, every wave a whole number of times across
    /// and down the picture, so that copies side by side meet without a seam.</summary>
    private static byte[] SeaWaves()
    {
        const int width = 1024;
        const int height = 512;
        var canvas = new Canvas32(width, height);
        canvas.Paint((_, _) => 1f, (x, y) =>
        {
            // One full turn across the picture, and likewise down it. The multipliers of across
            // and down in the sines below must stay whole numbers, the nested ones too, since 2.5
            // would leave a seam at the edge; constant phases such as 0.7 do no harm.
            var across = x / width * MathF.Tau;
            var down = y / height * MathF.Tau;
            var swell = MathF.Sin(3f * across + 2f * down) * MathF.Sin(2f * across - 5f * down);
            var crest = MathF.Sin(12f * across + 8f * down + 1.6f * MathF.Sin(4f * across - 3f * down));
            var gate = MathF.Sin(6f * across - 9f * down + 0.7f);
            // Foam needs both a crest above 0.94 and a gate above 0.3, so the gate breaks long
            // crests into short pieces. At the very top, with crest and gate both 1, it is 0.06 *
            // 12 * 0.7 = 0.504, which adds about 0.23 to the red.
            var foam = Math.Clamp((crest - 0.94f) * 12f, 0f, 1f) * Math.Clamp((gate - 0.3f) * 3f, 0f, 1f) * 0.7f;
            var depth = 0.03f * swell;
            return (0.15f + depth + 0.45f * foam, 0.49f + depth + 0.32f * foam, 0.73f + depth + 0.2f * foam, 1f);
        });
        return canvas.ToPng();
    }

    /// <summary>
    /// Returns the canvas with only the ground shadow on it, so that what the caller paints next
    /// covers the shadow. Scaling the coverage by 0.3 is what keeps the shadow faint.
    /// </summary>
    private static Canvas32 Standing(float shadowWidth)
    {
        var canvas = new Canvas32(BuildingSize, BuildingSize);
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Ellipse(x, y, 68f, 105f, shadowWidth, shadowWidth * 0.42f)) * 0.3f, (_, _) => (0f, 0.1f, 0f, 1f));
        return canvas;
    }

    /// <summary>
    /// The foot is fixed at the ground point and "top" is a y coordinate, so a smaller value makes
    /// a taller trunk. The colour changes at x = 64 into a lit left half and a shaded right half.
    /// </summary>
    private static void Trunk(Canvas32 canvas, float top, float width) =>
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Segment(x, y, new Vector2(64f, 104f), new Vector2(64f, top), width)),
            (x, _) => x < 64f ? (0.52f, 0.35f, 0.20f, 1f) : (0.40f, 0.26f, 0.15f, 1f));

    /// <summary>A ball of leaves lit from the upper left.</summary>
    private static void Crown(Canvas32 canvas, float cx, float cy, float radius, (float R, float G, float B) leaf)
    {
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, cx, cy, radius)), (x, y) =>
        {
            // The sum of both offsets grows from the upper left to the lower right: the light is
            // 1.12 at the upper left rim, 0.895 in the middle and 0.67 at the lower right.
            var light = 1.12f - 0.45f * Math.Clamp(((x - cx) + (y - cy)) / (2f * radius) + 0.5f, 0f, 1f);
            // The noise goes by picture coordinates, not by the ball's own, so the specks run on
            // unbroken where crowns overlap.
            var speck = Shapes.Noise(MathF.Floor(x / 3f), MathF.Floor(y / 3f), 21) > 0.82f ? 0.88f : 1f;
            return Shade(leaf, light * speck);
        });
    }

    private static byte[] Tree()
    {
        var canvas = Standing(24f);
        // The trunk reaches up behind the crowns, which are painted after it and hide its end. The
        // upper crown comes last and so lies in front of the other two.
        Trunk(canvas, 70f, 9f);
        var leaf = (0.30f, 0.62f, 0.27f);
        Crown(canvas, 52f, 66f, 20f, leaf);
        Crown(canvas, 76f, 64f, 19f, leaf);
        Crown(canvas, 64f, 46f, 23f, leaf);
        return canvas.ToPng();
    }

    private static byte[] Pine()
    {
        var canvas = Standing(18f);
        Trunk(canvas, 84f, 7f);
        var needle = (0.18f, 0.48f, 0.32f);
        for (var tier = 0; tier < 3; tier++)
        {
            // The tiers go from the ground up, each narrower: bottoms at 92, 72 and 52, half
            // widths of 30, 23 and 16. Each apex is 34 above its bottom while the step is only 20,
            // so every higher tier covers the tip of the one below by 14 pixels.
            var bottom = 92f - tier * 20f;
            var half = 30f - tier * 7f;
            var apex = new Vector2(64f, bottom - 34f);
            Fill(canvas, [new(64f - half, bottom), new(64f, bottom + 4f), apex], Shade(needle, 1.1f));
            Fill(canvas, [new(64f, bottom + 4f), new(64f + half, bottom), apex], Shade(needle, 0.8f));
        }
        return canvas.ToPng();
    }

    private static byte[] Bush()
    {
        var canvas = Standing(22f);
        var leaf = (0.36f, 0.66f, 0.30f);
        Crown(canvas, 52f, 96f, 13f, leaf);
        Crown(canvas, 76f, 96f, 12f, leaf);
        Crown(canvas, 64f, 88f, 15f, leaf);
        // The berries come after all three crowns, or the leaves would cover them.
        foreach (var (bx, by) in new[] { (56f, 86f), (70f, 92f), (62f, 97f) })
        {
            canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, bx, by, 2.5f)), (_, _) => (0.92f, 0.32f, 0.36f, 1f));
        }
        return canvas.ToPng();
    }

    private static byte[] Palm()
    {
        var canvas = Standing(20f);
        // A leaning trunk in rings, then fronds fanning from its top.
        var top = new Vector2(74f, 44f);
        for (var i = 0; i < 8; i++)
        {
            var t = i / 8f;
            // The height grows evenly but the sideways shift with the square of t, so the trunk
            // starts upright and leans more towards the top.
            var at = new Vector2(64f + 10f * t * t, 104f - 60f * t);
            // The 0.125 is one step of the eight, so each ring starts where the last one ended and
            // the final one ends at (74, 44), the point the fronds start from. Changing the number
            // of rings means changing this too.
            var next = new Vector2(64f + 10f * (t + 0.125f) * (t + 0.125f), 104f - 60f * (t + 0.125f));
            var ring = i % 2 == 0 ? (0.62f, 0.46f, 0.28f, 1f) : (0.54f, 0.39f, 0.23f, 1f);
            canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Segment(x, y, at, next, 8f - 2f * t)), (_, _) => ring);
        }
        var frond = (0.28f, 0.60f, 0.26f);
        for (var i = 0; i < 6; i++)
        {
            // The six angles run from 1.05 to 1.95 half turns, a fan over the upper side.
            // Flattening the sine and adding 0.35 makes the outer fronds droop: the first tip ends
            // about 9 pixels below the trunk's top, the middle ones about 6 above it.
            var angle = MathF.PI * (1.05f + i * 0.18f);
            var tip = top + new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.55f + 0.35f) * 34f;
            // Raising the midpoint by 10 arches the frond; the two points around it, 9 pixels
            // apart, give the leaf its thickness.
            var bend = (top + tip) / 2f - new Vector2(0f, 10f);
            var shade = i % 2 == 0 ? 1.1f : 0.85f;
            Fill(canvas, [top, bend + new Vector2(0f, -4f), tip, bend + new Vector2(0f, 5f)], Shade(frond, shade));
        }
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, top.X - 3f, top.Y + 5f, 4f)), (_, _) => (0.45f, 0.30f, 0.16f, 1f));
        return canvas.ToPng();
    }

    private static byte[] Rock()
    {
        var canvas = Standing(20f);
        var stone = (0.62f, 0.63f, 0.66f);
        // The whole outline goes first in the middle tone. The lighter top and the darker right
        // side reuse its corners, so they fit without gaps, and what they leave uncovered is the
        // front.
        Fill(canvas, [new(44f, 104f), new(48f, 88f), new(62f, 78f), new(78f, 82f), new(86f, 98f), new(80f, 106f), new(54f, 108f)], Shade(stone, 0.82f));
        Fill(canvas, [new(48f, 88f), new(62f, 78f), new(78f, 82f), new(68f, 92f), new(52f, 96f)], Shade(stone, 1.1f));
        Fill(canvas, [new(78f, 82f), new(86f, 98f), new(80f, 106f), new(70f, 100f), new(68f, 92f)], Shade(stone, 0.66f));
        return canvas.ToPng();
    }

    private static byte[] Plot(bool highlighted)
    {
        var canvas = new Canvas32(TileWidth, TileHeight);
        var centre = new Vector2(64f, 32f);
        // The same green as the light colour of the grass tile, so the plot's rim blends into the
        // grass around it.
        Fill(canvas, Diamond(centre, 64f, 32f), (0.42f, 0.70f, 0.32f, 1f));
        Fill(canvas, Diamond(centre, 54f, 27f), (0.66f, 0.50f, 0.32f, 1f));
        // The noise is taken per pixel here and only scales the coverage, which gives fine grains
        // of soil at a quarter of full strength.
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Polygon(x, y, Diamond(centre, 54f, 27f))) * (Shapes.Noise(x, y, 7) > 0.7f ? 0.25f : 0f), (_, _) => (0.3f, 0.2f, 0.1f, 1f));
        Outline(canvas, Diamond(centre, 54f, 27f), 2f, (0.80f, 0.68f, 0.48f, 1f));
        if (highlighted)
        {
            // Painted last, so the gold band lies over part of the path-coloured outline. Its
            // diamond of 58 sits between the soil's edge at 54 and the tile's at 64.
            Outline(canvas, Diamond(centre, 58f, 29f), 5f, (1f, 0.84f, 0.25f, 1f));
        }
        return canvas.ToPng();
    }

    private static Canvas32 Icon() => new(IconSize, IconSize);

    private static byte[] Coin()
    {
        var canvas = Icon();
        // The dark disc is 4 pixels lower than the bright face painted over it, so a crescent
        // shows below as the coin's thickness.
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, 48f, 50f, 40f)), (_, _) => (0.76f, 0.52f, 0.08f, 1f));
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, 48f, 46f, 40f)), (_, _) => (0.99f, 0.78f, 0.20f, 1f));
        canvas.Paint((x, y) => Canvas32.Coverage(MathF.Abs(Shapes.Circle(x, y, 48f, 46f, 30f)) - 2f), (_, _) => (0.85f, 0.60f, 0.10f, 1f));
        Fill(canvas, Star(new Vector2(48f, 47f), 18f, 8f), (1f, 0.95f, 0.70f, 1f));
        return canvas.ToPng();
    }

    private static byte[] Shop()
    {
        var canvas = Icon();
        Fill(canvas, [new(18f, 44f), new(78f, 44f), new(78f, 84f), new(18f, 84f)], (0.95f, 0.92f, 0.85f, 1f));
        Fill(canvas, [new(40f, 58f), new(56f, 58f), new(56f, 84f), new(40f, 84f)], (0.45f, 0.30f, 0.18f, 1f));
        for (var i = 0; i < 5; i++)
        {
            // Five stripes of 14.4 fill the awning from 12 to 84. Their upper ends are shifted 4
            // to the right, which makes them slant.
            var left = 12f + i * 14.4f;
            var color = i % 2 == 0 ? (0.86f, 0.25f, 0.25f, 1f) : (1f, 1f, 1f, 1f);
            Fill(canvas, [new(left + 4f, 16f), new(left + 18.4f, 16f), new(left + 14.4f, 44f), new(left, 44f)], color);
            // Joining the circle with 44 - y keeps its lower half. Its radius is half a stripe, so
            // each stripe ends in a scallop of its own width.
            canvas.Paint((x, y) => Canvas32.Coverage(MathF.Max(Shapes.Circle(x, y, left + 7.2f, 44f, 7.2f), 44f - y)), (_, _) => color);
        }
        return canvas.ToPng();
    }

    private static byte[] Camera()
    {
        var canvas = Icon();
        Fill(canvas, [new(34f, 22f), new(62f, 22f), new(68f, 32f), new(28f, 32f)], (0.25f, 0.27f, 0.32f, 1f));
        canvas.Paint((x, y) => Canvas32.Coverage(RoundedBox(x, y, 48f, 54f, 38f, 24f, 8f)), (_, _) => (0.30f, 0.33f, 0.40f, 1f));
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, 48f, 54f, 17f)), (_, _) => (0.85f, 0.88f, 0.92f, 1f));
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, 48f, 54f, 11f)), (_, _) => (0.20f, 0.45f, 0.70f, 1f));
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, 44f, 50f, 4f)), (_, _) => (1f, 1f, 1f, 0.8f));
        return canvas.ToPng();
    }

    private static byte[] Gear()
    {
        var canvas = Icon();
        canvas.Paint((x, y) =>
        {
            var angle = MathF.Atan2(y - 48f, x - 48f);
            // The outline's radius switches between 36 and 28 as the angle turns, eight times a
            // round, which gives eight teeth. The negated circle in the next line cuts the hole in
            // the middle.
            var teeth = MathF.Cos(angle * 8f) > 0.2f ? 36f : 28f;
            return Canvas32.Coverage(MathF.Max(Shapes.Circle(x, y, 48f, 48f, teeth), -Shapes.Circle(x, y, 48f, 48f, 12f)));
        }, (_, _) => (0.62f, 0.66f, 0.72f, 1f));
        return canvas.ToPng();
    }

    private static byte[] Close()
    {
        var canvas = Icon();
        canvas.Paint((x, y) => Canvas32.Coverage(MathF.Min(Shapes.Segment(x, y, new(26f, 26f), new(70f, 70f), 12f), Shapes.Segment(x, y, new(70f, 26f), new(26f, 70f), 12f))),
            (_, _) => (1f, 1f, 1f, 1f));
        return canvas.ToPng();
    }

    private static byte[] Hammer()
    {
        var canvas = Icon();
        // The handle goes first, so the head hides its upper end.
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Segment(x, y, new(30f, 76f), new(58f, 40f), 10f)), (_, _) => (0.62f, 0.42f, 0.24f, 1f));
        Fill(canvas, [new(44f, 16f), new(80f, 44f), new(70f, 56f), new(34f, 28f)], (0.55f, 0.58f, 0.64f, 1f));
        Fill(canvas, [new(44f, 16f), new(54f, 24f), new(44f, 36f), new(34f, 28f)], (0.75f, 0.78f, 0.84f, 1f));
        return canvas.ToPng();
    }

    private static byte[] Palette()
    {
        var canvas = Icon();
        canvas.Paint((x, y) => Canvas32.Coverage(MathF.Max(Shapes.Ellipse(x, y, 48f, 50f, 38f, 32f), -Shapes.Circle(x, y, 62f, 66f, 8f))), (_, _) => (0.93f, 0.85f, 0.68f, 1f));
        (float, float, float, float)[] dabs = [(0.90f, 0.25f, 0.25f, 1f), (0.98f, 0.78f, 0.20f, 1f), (0.30f, 0.70f, 0.35f, 1f), (0.25f, 0.50f, 0.90f, 1f)];
        // Matched with the dabs by index, so both arrays need the same length.
        Vector2[] at = [new(30f, 46f), new(42f, 30f), new(60f, 30f), new(70f, 46f)];
        for (var i = 0; i < dabs.Length; i++)
        {
            var p = at[i];
            // The colour function reads i when it is called. That works because Paint calls it
            // before returning, while i still has this round's value.
            canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, p.X, p.Y, 7f)), (_, _) => dabs[i]);
        }
        return canvas.ToPng();
    }

    private static byte[] Flag()
    {
        var canvas = Icon();
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Segment(x, y, new(28f, 14f), new(28f, 84f), 6f)), (_, _) => (0.50f, 0.36f, 0.22f, 1f));
        canvas.Paint((x, y) =>
        {
            // The same wave shifts the upper and lower edges, so the cloth stays 32 pixels high
            // along its length. It is zero at x = 28, where the pole stands.
            var wave = MathF.Sin((x - 28f) * 0.12f) * 4f;
            return Canvas32.Coverage(MathF.Max(MathF.Max(31f - x, x - 76f), MathF.Max(18f + wave - y, y - (50f + wave))));
        }, (x, _) => x < 54f ? (0.90f, 0.30f, 0.35f, 1f) : (0.98f, 0.78f, 0.22f, 1f));
        return canvas.ToPng();
    }

    private static Vector2[] Star(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up, as y grows downwards, and goes on in steps of 36 degrees. Even
            // points lie on the outer radius and odd ones on the inner, which makes five tips; the
            // coin's first tip is at (48, 29).
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return points;
    }

    private static float RoundedBox(float x, float y, float cx, float cy, float halfWidth, float halfHeight, float radius)
    {
        // Measures the distance to a box shrunk by the radius and then takes the radius off, which
        // rounds the corners. For the camera's body, the point (86, 54) gives qx = 8 and qy = -16,
        // so 8 + 0 - 8 = 0, right on the edge; the centre gives -24. The radius must not exceed
        // either half size.
        var qx = MathF.Abs(x - cx) - (halfWidth - radius);
        var qy = MathF.Abs(y - cy) - (halfHeight - radius);
        return MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }
}
