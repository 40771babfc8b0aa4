using System.Numerics;

namespace Tidegrove.Platform.Core;

/// <summary>An axis-aligned rectangle given by its lower-left corner (X, Y) and size; Y grows upwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>Builds a rectangle from its position and size.</summary>
    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>Smallest X.</summary>
    public float XMin => X;

    /// <summary>Smallest Y.</summary>
    public float YMin => Y;

    /// <summary>Largest X.</summary>
    public float XMax => X + Width;

    /// <summary>Largest Y.</summary>
    public float YMax => Y + Height;

    /// <summary>The lower-left corner.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>The upper-right corner.</summary>
    public Vector2 Max => new(XMax, YMax);

    /// <summary>The rectangle's position (lower-left corner).</summary>
    public Vector2 Position => new(X, Y);

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>Builds a rectangle from two corners.</summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>True when the point lies inside or on the lower/left edges (the upper/right edges are outside).</summary>
    public bool Contains(Vector2 point) => point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>True when the two rectangles share some area.</summary>
    public bool Overlaps(Rect other) => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;
}
