using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// A place in the draw order that shows one attachment at a time, carried by a bone. Its index is its place in
/// <see cref="SkeletonData.Slots"/>, which is also the setup draw order (first drawn first, so behind the later ones).
/// </summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone, Color color, string? attachmentName)
    {
        Index = index;
        Name = name;
        Bone = bone;
        Color = color;
        AttachmentName = attachmentName;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    /// <summary>Setup colour, multiplied into the attachment's picture.</summary>
    public Color Color { get; }

    /// <summary>Name of the attachment shown in the setup pose (looked up in the skin); null shows nothing.</summary>
    public string? AttachmentName { get; }
}
