namespace Tidegrove.Platform.Skeletal;

/// <summary>The curve of one key towards the next: its kind and, for <see cref="CurveKind.Bezier"/>, the control
/// points (x1, y1) and (x2, y2) with x in 0..1.</summary>
public readonly record struct KeyCurve(CurveKind Kind, float X1 = 0f, float Y1 = 0f, float X2 = 1f, float Y2 = 1f)
{
    public static KeyCurve Linear => new(CurveKind.Linear);

    public static KeyCurve Stepped => new(CurveKind.Stepped);

    /// <summary>Progress (0 at this key, 1 at the next) at the elapsed fraction <paramref name="t"/> of the gap.</summary>
    public float Evaluate(float t)
    {
        switch (Kind)
        {
            case CurveKind.Stepped:
                return 0f;
            case CurveKind.Bezier:
                return EvaluateBezier(t);
            default:
                return t;
        }
    }

    private float EvaluateBezier(float x)
    {
        if (x <= 0f)
        {
            return 0f;
        }
        if (x >= 1f)
        {
            return 1f;
        }
        // x(s) rises monotonically for control x in 0..1: find s by bisection, then read y(s).
        var low = 0f;
        var high = 1f;
        var s = x;
        for (var i = 0; i < 24; i++)
        {
            var value = Cubic(X1, X2, s);
            if (MathF.Abs(value - x) < 1e-6f)
            {
                break;
            }
            if (value < x)
            {
                low = s;
            }
            else
            {
                high = s;
            }
            s = (low + high) / 2f;
        }
        return Cubic(Y1, Y2, s);
    }

    private static float Cubic(float p1, float p2, float s)
    {
        var u = 1f - s;
        return 3f * u * u * s * p1 + 3f * u * s * s * p2 + s * s * s;
    }
}
