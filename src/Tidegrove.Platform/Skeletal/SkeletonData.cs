namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// What a skeleton file holds: the bone tree (parents before children), the slots in setup draw order, the skins and
/// the animations. Read by <see cref="SkeletonJson"/>; immutable and shared by every <see cref="Skeleton"/> made from
/// it. Main thread, or any thread while no skeleton uses it.
/// </summary>
public sealed class SkeletonData
{
    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, Skin[] skins, SkeletalAnimation[] animations)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        Skins = skins;
        Animations = animations;
        DefaultSkin = FindSkin(DefaultSkinName);
    }

    /// <summary>The skin whose attachments every other skin falls back to.</summary>
    public const string DefaultSkinName = "default";

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones { get; }

    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyList<Skin> Skins { get; }

    public IReadOnlyList<SkeletalAnimation> Animations { get; }

    /// <summary>The skin named "default", or null.</summary>
    public Skin? DefaultSkin { get; }

    public BoneData? FindBone(string? name) => Find(Bones, name, static b => b.Name);

    public SlotData? FindSlot(string? name) => Find(Slots, name, static s => s.Name);

    public Skin? FindSkin(string? name) => Find(Skins, name, static s => s.Name);

    public SkeletalAnimation? FindAnimation(string? name) => Find(Animations, name, static a => a.Name);

    private static T? Find<T>(IReadOnlyList<T> items, string? name, Func<T, string> nameOf)
        where T : class
    {
        if (name is null)
        {
            return null;
        }
        for (var i = 0; i < items.Count; i++)
        {
            if (nameOf(items[i]) == name)
            {
                return items[i];
            }
        }
        return null;
    }
}
