using System.Numerics;

namespace Tidegrove.Content.Art;

/// <summary>
/// The sample character's pictures, painted from code: a small islander in two colourings ("teal" and "coral"), each
/// with a torso, a head, a shouting head, an arm and a leg drawn upright (the skeleton turns them), and an eight-frame
/// sparkle for the frame-sequence player.
/// </summary>
public static class CharacterArt
{
    /// <summary>The colourings, with body and trim colours.</summary>
    private static readonly (string Name, Vector3 Body, Vector3 Trim)[] s_Skins =
    [
        ("teal", new Vector3(0.16f, 0.62f, 0.62f), new Vector3(0.95f, 0.84f, 0.45f)),
        ("coral", new Vector3(0.93f, 0.42f, 0.36f), new Vector3(0.26f, 0.30f, 0.52f)),
    ];

    private static readonly Vector3 s_Skin = new(0.98f, 0.80f, 0.62f);
    private static readonly Vector3 s_Ink = new(0.16f, 0.12f, 0.14f);

    /// <summary>Number of frames of the sparkle.</summary>
    public const int SparkleFrames = 8;

    /// <summary>Every region picture of the character by region name ("teal_torso", "coral_head_shout", ...), as PNG.</summary>
    public static IReadOnlyDictionary<string, byte[]> Regions()
    {
        var regions = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, body, trim) in s_Skins)
        {
            regions[name + "_torso"] = Torso(body, trim);
            regions[name + "_head"] = Head(trim, shouting: false);
            regions[name + "_head_shout"] = Head(trim, shouting: true);
            regions[name + "_arm"] = Limb(14, 44, body, s_Skin);
            regions[name + "_leg"] = Limb(16, 52, body * 0.7f, s_Ink);
        }
        return regions;
    }

    /// <summary>Frame <paramref name="index"/> of the sparkle: a four-pointed star turning and pulsing, with a ring.</summary>
    public static byte[] Sparkle(int index)
    {
        const int size = 64;
        var canvas = new Canvas32(size, size);
        var phase = index / (float)SparkleFrames;
        var c = size / 2f;
        var ring = 10f + 18f * phase;
        canvas.Paint((x, y) => Canvas32.Coverage(MathF.Abs(Shapes.Circle(x, y, c, c, ring)) - 1.5f), (_, _) => (1f, 0.95f, 0.7f, 1f - phase));
        var angle = phase * MathF.PI / 2f;
        var reach = 14f + 8f * MathF.Sin(phase * MathF.PI * 2f);
        Span<Vector2> star = stackalloc Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            var radius = i % 2 == 0 ? reach : 4f;
            var a = angle + i * MathF.PI / 4f;
            star[i] = new Vector2(c + radius * MathF.Cos(a), c + radius * MathF.Sin(a));
        }
        var points = star.ToArray();
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Polygon(x, y, points)), (_, _) => (1f, 0.86f, 0.3f, 1f));
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, c, c, 3f)), (_, _) => (1f, 1f, 1f, 1f));
        return canvas.ToPng();
    }

    private static byte[] Torso(Vector3 body, Vector3 trim)
    {
        const int width = 40;
        const int height = 56;
        var canvas = new Canvas32(width, height);
        canvas.Paint((x, y) => Canvas32.Coverage(RoundedBox(x, y, width / 2f, height / 2f, width / 2f - 1f, height / 2f - 1f, 10f)), (_, y) => Shade(body, y / height));
        canvas.Paint((x, y) => Canvas32.Coverage(RoundedBox(x, y, width / 2f, height - 12f, width / 2f - 1f, 4f, 3f)), (_, _) => Solid(trim));
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, width / 2f, 22f, 3f)), (_, _) => Solid(trim));
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, width / 2f, 34f, 3f)), (_, _) => Solid(trim));
        return canvas.ToPng();
    }

    private static byte[] Head(Vector3 trim, bool shouting)
    {
        const int size = 44;
        var canvas = new Canvas32(size, size);
        var c = size / 2f;
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, c, c + 2f, 19f)), (_, y) => Shade(s_Skin, y / size));
        // A headband of the trim colour, then the face.
        canvas.Paint((x, y) => Canvas32.Coverage(MathF.Max(Shapes.Circle(x, y, c, c + 2f, 19f), MathF.Abs(y - 12f) - 3f)), (_, _) => Solid(trim));
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, c - 7f, c + 1f, 2.5f)), (_, _) => Solid(s_Ink));
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, c + 7f, c + 1f, 2.5f)), (_, _) => Solid(s_Ink));
        if (shouting)
        {
            canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Ellipse(x, y, c, c + 11f, 5f, 4f)), (_, _) => Solid(new Vector3(0.55f, 0.12f, 0.16f)));
        }
        else
        {
            canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Segment(x, y, new Vector2(c - 5f, c + 10f), new Vector2(c + 5f, c + 10f), 2f)), (_, _) => Solid(s_Ink));
        }
        return canvas.ToPng();
    }

    /// <summary>An upright limb: a rounded bar of the body colour ending (at the bottom) in a hand or foot.</summary>
    private static byte[] Limb(int width, int height, Vector3 body, Vector3 end)
    {
        var canvas = new Canvas32(width, height);
        var half = width / 2f;
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Segment(x, y, new Vector2(half, half), new Vector2(half, height - half), width - 2f)), (_, y) => Shade(body, y / height));
        canvas.Paint((x, y) => Canvas32.Coverage(Shapes.Circle(x, y, half, height - half, half - 1f)), (_, _) => Solid(end));
        return canvas.ToPng();
    }

    private static float RoundedBox(float x, float y, float cx, float cy, float hx, float hy, float radius)
    {
        var qx = MathF.Abs(x - cx) - (hx - radius);
        var qy = MathF.Abs(y - cy) - (hy - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>The colour lit from above: brighter at the top of the picture (t = 0), darker at the bottom.</summary>
    private static (float, float, float, float) Shade(Vector3 color, float t)
    {
        var lit = Vector3.Clamp(color * (1.12f - 0.3f * t), Vector3.Zero, Vector3.One);
        return (lit.X, lit.Y, lit.Z, 1f);
    }

    private static (float, float, float, float) Solid(Vector3 color) => (color.X, color.Y, color.Z, 1f);
}
