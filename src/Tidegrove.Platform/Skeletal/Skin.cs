namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// A named set of attachments by slot and attachment name: switching skins changes every picture at once while the
/// slots keep naming the same attachments (a "head" in the red skin and a "head" in the blue one).
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), RegionAttachment> m_Attachments = [];

    internal Skin(string name) => Name = name;

    public string Name { get; }

    /// <summary>Number of attachments in the skin.</summary>
    public int Count => m_Attachments.Count;

    /// <summary>The attachment the skin gives slot <paramref name="slotIndex"/> under <paramref name="name"/>, or null.</summary>
    public RegionAttachment? GetAttachment(int slotIndex, string name) =>
        m_Attachments.TryGetValue((slotIndex, name), out var attachment) ? attachment : null;

    internal bool Add(int slotIndex, RegionAttachment attachment) => m_Attachments.TryAdd((slotIndex, attachment.Name), attachment);
}
