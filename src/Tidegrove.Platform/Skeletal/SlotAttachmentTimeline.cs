namespace Tidegrove.Platform.Skeletal;

/// <summary>Keys of the attachment a slot shows, by name (null shows nothing); always stepped. While mixed in, the
/// change takes effect from halfway through the mix.</summary>
public sealed class SlotAttachmentTimeline : Timeline
{
    private readonly string?[] m_Names;

    internal SlotAttachmentTimeline(int slotIndex, float[] times, string?[] names)
        : base(times, Stepped(times.Length))
    {
        SlotIndex = slotIndex;
        m_Names = names;
    }

    public int SlotIndex { get; }

    /// <inheritdoc />
    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha < 0.5f)
        {
            return;
        }
        skeleton.Slots[SlotIndex].SetAttachment(m_Names[Sample(time, out _)]);
    }

    private static KeyCurve[] Stepped(int count)
    {
        var curves = new KeyCurve[count];
        Array.Fill(curves, KeyCurve.Stepped);
        return curves;
    }
}
