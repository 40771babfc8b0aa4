using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// A posed slot: the colour and the attachment it shows now. The attachment is held by name and looked up in the
/// skeleton's skin (then in the default skin), so that changing skins swaps every picture. Main thread.
/// </summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Skeleton = skeleton;
        Color = data.Color;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public Skeleton Skeleton { get; }

    public Color Color { get; set; }

    /// <summary>The attachment's name; null when the slot shows nothing.</summary>
    public string? AttachmentName { get; private set; }

    /// <summary>What the slot draws; null when it shows nothing or its skin lacks the attachment.</summary>
    public RegionAttachment? Attachment { get; private set; }

    /// <summary>Shows the attachment of that name from the skeleton's skin (nothing for null).</summary>
    public void SetAttachment(string? name)
    {
        if (name == AttachmentName && (name is null || Attachment is not null))
        {
            return;
        }
        AttachmentName = name;
        Attachment = name is null ? null : Skeleton.GetAttachment(Data.Index, name);
    }

    /// <summary>Looks the attachment up again, after a change of skin.</summary>
    internal void RefreshAttachment() => Attachment = AttachmentName is null ? null : Skeleton.GetAttachment(Data.Index, AttachmentName);

    /// <summary>Puts colour and attachment back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachment(Data.AttachmentName);
    }
}
