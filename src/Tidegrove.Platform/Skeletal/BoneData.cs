namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// One bone of a skeleton's setup pose: its parent and its transform relative to the parent (translation, rotation
/// in degrees counter-clockwise, scale). A bone's index is its place in <see cref="SkeletonData.Bones"/>, where every
/// parent comes before its children. Immutable once read; shared by every skeleton made from the data.
/// </summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent, float x, float y, float rotation, float scaleX, float scaleY, float length)
    {
        Index = index;
        Name = name;
        Parent = parent;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Length = length;
    }

    public int Index { get; }

    public string Name { get; }

    /// <summary>The parent bone; null for a root.</summary>
    public BoneData? Parent { get; }

    public float X { get; }

    public float Y { get; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; }

    public float ScaleX { get; }

    public float ScaleY { get; }

    /// <summary>Drawn length of the bone along its x axis (for tools and debugging; posing ignores it).</summary>
    public float Length { get; }
}
