namespace Tidegrove.Content.Art;

/// <summary>
/// The shell's own pictures, painted from code so that the repository holds no binary art: the five status marks
/// of the update panel ("Sprites/Other/UI_Load_Mark0" to "4": open, recommended, busy, full, closed), a rounded
/// panel and button shape for nine-slice drawing, a star, a soft glow and the backdrop gradient.
/// </summary>
public static class ShellArt
{
    /// <summary>The border, in pixels, of the rounded shape that stays unstretched when drawn nine-sliced.</summary>
    public const int RoundedBorder = 24;

    private static readonly (float R, float G, float B)[] s_MarkColors =
    [
        (0.24f, 0.80f, 0.50f),
        (0.17f, 0.70f, 0.94f),
        (0.96f, 0.65f, 0.14f),
        (0.91f, 0.29f, 0.29f),
        (0.56f, 0.60f, 0.64f),
    ];

    /// <summary>Nine-slice borders (left, bottom, right, top pixels) of the pictures drawn sliced.</summary>
    public static IReadOnlyDictionary<string, string> Borders { get; } = new Dictionary<string, string>
    {
        ["Sprites/UI/Rounded"] = $"{RoundedBorder} {RoundedBorder} {RoundedBorder} {RoundedBorder}",
    };

    /// <summary>Every picture by its built-in resource path (without extension), as PNG bytes.</summary>
    public static IReadOnlyDictionary<string, byte[]> Paint()
    {
        var pictures = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        for (var i = 0; i < s_MarkColors.Length; i++)
        {
            pictures[$"Sprites/Other/UI_Load_Mark{i}"] = Mark(s_MarkColors[i]);
        }
        pictures["Sprites/UI/Rounded"] = Rounded();
        pictures["Sprites/UI/Star"] = Star();
        pictures["Sprites/UI/Glow"] = Glow();
        pictures["Sprites/UI/Backdrop"] = Backdrop();
        return pictures;
    }

    /// <summary>A status dot: a coloured disc with a lighter rim and a highlight.</summary>
    private static byte[] Mark((float R, float G, float B) color)
    {
        const int size = 48;
        var canvas = new Canvas32(size, size);
        var c = size / 2f;
        canvas.Paint((x, y) => Canvas32.Coverage(Distance(x, y, c, c) - 20f), (_, _) => (1f, 1f, 1f, 0.35f));
        canvas.Paint((x, y) => Canvas32.Coverage(Distance(x, y, c, c) - 16f), (_, y) =>
        {
            var shade = 1.08f - (y / size) * 0.25f;
            return (Math.Min(1f, color.R * shade), Math.Min(1f, color.G * shade), Math.Min(1f, color.B * shade), 1f);
        });
        canvas.Paint((x, y) => Canvas32.Coverage(Distance(x, y, c - 5f, c - 6f) - 5f), (_, _) => (1f, 1f, 1f, 0.45f));
        return canvas.ToPng();
    }

    /// <summary>A white rounded square: corners of radius <see cref="RoundedBorder"/> for nine-slice drawing.</summary>
    private static byte[] Rounded()
    {
        const int size = RoundedBorder * 2 + 16;
        var canvas = new Canvas32(size, size);
        canvas.Paint((x, y) => Canvas32.Coverage(RoundedBoxDistance(x, y, size, size, RoundedBorder - 2f, 1f)), (_, _) => (1f, 1f, 1f, 1f));
        return canvas.ToPng();
    }

    /// <summary>A five-pointed star with a soft halo, white (tinted when drawn).</summary>
    private static byte[] Star()
    {
        const int size = 96;
        var canvas = new Canvas32(size, size);
        var c = size / 2f;
        canvas.Paint((x, y) => MathF.Max(0f, 1f - Distance(x, y, c, c) / c) * 0.45f, (_, _) => (1f, 1f, 1f, 1f));
        canvas.Paint((x, y) => Canvas32.Coverage(StarDistance(x - c, y - c, 30f, 12f)), (_, _) => (1f, 1f, 1f, 1f));
        return canvas.ToPng();
    }

    /// <summary>A white disc fading out from the centre.</summary>
    private static byte[] Glow()
    {
        const int size = 128;
        var canvas = new Canvas32(size, size);
        var c = size / 2f;
        canvas.Paint((x, y) =>
        {
            var t = Math.Clamp(1f - Distance(x, y, c, c) / c, 0f, 1f);
            return t * t;
        }, (_, _) => (1f, 1f, 1f, 1f));
        return canvas.ToPng();
    }

    /// <summary>The backdrop: a deep sea blue at the bottom rising to a dusk teal, drawn stretched over the screen.</summary>
    private static byte[] Backdrop()
    {
        const int width = 8;
        const int height = 256;
        var canvas = new Canvas32(width, height);
        canvas.Paint((_, _) => 1f, (_, y) =>
        {
            var t = y / height;
            return (Lerp(0.13f, 0.03f, t), Lerp(0.42f, 0.14f, t), Lerp(0.55f, 0.28f, t), 1f);
        });
        return canvas.ToPng();
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    private static float RoundedBoxDistance(float x, float y, float width, float height, float radius, float inset)
    {
        var hx = width / 2f - inset;
        var hy = height / 2f - inset;
        var qx = MathF.Abs(x - width / 2f) - (hx - radius);
        var qy = MathF.Abs(y - height / 2f) - (hy - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>Approximate signed distance to a five-pointed star: the polygon of alternating outer and inner
    /// points, inside when the point's radius is below the edge at its angle.</summary>
    private static float StarDistance(float x, float y, float outer, float inner)
    {
        var angle = MathF.Atan2(x, -y);
        var sector = MathF.PI / 5f;
        var a = ((angle % (2f * sector)) + 2f * sector) % (2f * sector);
        var t = MathF.Abs(a - sector) / sector;
        // Along a straight edge between an outer point (t = 1) and an inner point (t = 0).
        var p1 = new System.Numerics.Vector2(MathF.Sin(sector), MathF.Cos(sector)) * inner;
        var p0 = new System.Numerics.Vector2(0f, outer);
        var direction = new System.Numerics.Vector2(MathF.Sin(sector * (1f - t)), MathF.Cos(sector * (1f - t)));
        var edge = p1 - p0;
        var denominator = direction.X * edge.Y - direction.Y * edge.X;
        var reach = denominator == 0f ? outer : (p0.X * edge.Y - p0.Y * edge.X) / denominator;
        return MathF.Sqrt(x * x + y * y) - MathF.Abs(reach);
    }
}
