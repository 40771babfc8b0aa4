using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: bones, slots in draw order, the skin and a colour. Animations
/// pose it; <see cref="UpdateWorldTransform"/> then computes every bone's world transform once, parents before
/// children. Posing and computing allocate nothing. Main thread.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] m_Bones;
    private readonly Slot[] m_Slots;
    private readonly Slot[] m_DrawOrder;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        m_Bones = new Bone[data.Bones.Count];
        for (var i = 0; i < m_Bones.Length; i++)
        {
            var boneData = data.Bones[i];
            m_Bones[i] = new Bone(boneData, boneData.Parent is { } parent ? m_Bones[parent.Index] : null);
        }
        m_Slots = new Slot[data.Slots.Count];
        for (var i = 0; i < m_Slots.Length; i++)
        {
            m_Slots[i] = new Slot(data.Slots[i], m_Bones[data.Slots[i].Bone.Index], this);
        }
        m_DrawOrder = [.. m_Slots];
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    /// <summary>Bones in the order of the data: every parent before its children.</summary>
    public IReadOnlyList<Bone> Bones => m_Bones;

    public IReadOnlyList<Slot> Slots => m_Slots;

    /// <summary>Slots in the order they are drawn, first at the back.</summary>
    public IReadOnlyList<Slot> DrawOrder => m_DrawOrder;

    /// <summary>The skin whose attachments slots show (the default skin fills what it lacks); null for the default only.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Tint of the whole skeleton, multiplied into every slot's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Where the root bones' origin lies in the space the skeleton is drawn in.</summary>
    public float X { get; set; }

    /// <inheritdoc cref="X"/>
    public float Y { get; set; }

    /// <summary>Scale of the whole skeleton; -1 mirrors it.</summary>
    public float ScaleX { get; set; } = 1f;

    /// <inheritdoc cref="ScaleX"/>
    public float ScaleY { get; set; } = 1f;

    /// <summary>Computes every bone's world transform from the local transforms, parents first.</summary>
    public void UpdateWorldTransform()
    {
        var bones = m_Bones;
        for (var i = 0; i < bones.Length; i++)
        {
            bones[i].UpdateWorldTransform(X, Y, ScaleX, ScaleY);
        }
    }

    /// <summary>Puts bones and slots back to the setup pose (the skin stays).</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in m_Bones)
        {
            bone.SetToSetupPose();
        }
    }

    public void SetSlotsToSetupPose()
    {
        Array.Copy(m_Slots, m_DrawOrder, m_Slots.Length);
        foreach (var slot in m_Slots)
        {
            slot.SetToSetupPose();
        }
    }

    public Bone? FindBone(string? name)
    {
        foreach (var bone in m_Bones)
        {
            if (bone.Data.Name == name)
            {
                return bone;
            }
        }
        return null;
    }

    public Slot? FindSlot(string? name)
    {
        foreach (var slot in m_Slots)
        {
            if (slot.Data.Name == name)
            {
                return slot;
            }
        }
        return null;
    }

    /// <summary>Applies the data's skin of that name; false (and the skin unchanged) when there is none.</summary>
    public bool SetSkin(string? name)
    {
        if (Data.FindSkin(name) is not { } skin)
        {
            return false;
        }
        SetSkin(skin);
        return true;
    }

    /// <summary>Applies <paramref name="skin"/> (null: the default skin alone); every slot shows the new skin's
    /// attachment of the name it showed.</summary>
    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        foreach (var slot in m_Slots)
        {
            slot.RefreshAttachment();
        }
    }

    /// <summary>The attachment of the current skin for a slot and name, else the default skin's, else null.</summary>
    public RegionAttachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);
}
