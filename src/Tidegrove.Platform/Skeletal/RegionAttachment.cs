using System.Numerics;
using Tidegrove.Platform.Assets;

namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// A picture shown by a slot: a region of the skeleton's sprite sheet drawn as a rectangle of
/// <see cref="Width"/> by <see cref="Height"/> skeleton units, centred at (<see cref="X"/>, <see cref="Y"/>) in the
/// slot's bone space and turned by <see cref="Rotation"/> degrees. Immutable; shared by every skeleton of the data.
/// </summary>
public sealed class RegionAttachment
{
    private readonly Vector2 m_Corner00;
    private readonly Vector2 m_Corner10;
    private readonly Vector2 m_Corner11;
    private readonly Vector2 m_Corner01;

    internal RegionAttachment(string name, string regionName, Sprite? region, float x, float y, float rotation, float width, float height)
    {
        Name = name;
        RegionName = regionName;
        Region = region;
        X = x;
        Y = y;
        Rotation = rotation;
        Width = width;
        Height = height;
        var radians = rotation * MathF.PI / 180f;
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        var hx = width / 2f;
        var hy = height / 2f;
        m_Corner00 = Corner(-hx, -hy);
        m_Corner10 = Corner(hx, -hy);
        m_Corner11 = Corner(hx, hy);
        m_Corner01 = Corner(-hx, hy);

        Vector2 Corner(float cx, float cy) => new(x + cx * cos - cy * sin, y + cx * sin + cy * cos);
    }

    /// <summary>The name slots and timelines use for it (unique within its slot in a skin).</summary>
    public string Name { get; }

    /// <summary>Name of the sheet region it shows.</summary>
    public string RegionName { get; }

    /// <summary>The region as a sprite over the sheet; null when the data was read without a sheet.</summary>
    public Sprite? Region { get; }

    public float X { get; }

    public float Y { get; }

    public float Rotation { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>Writes the four corners in skeleton space as placed by <paramref name="bone"/>'s world transform:
    /// bottom-left, bottom-right, top-right, top-left of the picture (the order of its texture's low and high u, v).</summary>
    public void ComputeWorldVertices(Bone bone, Span<Vector2> corners)
    {
        corners[0] = bone.LocalToWorld(m_Corner00);
        corners[1] = bone.LocalToWorld(m_Corner10);
        corners[2] = bone.LocalToWorld(m_Corner11);
        corners[3] = bone.LocalToWorld(m_Corner01);
    }
}
