/*
 * Samples a keyed colour at a given time and moves the slot's current colour towards it by alpha.
 * The keyed colour is absolute, so the setup colour is not combined with it here.
 */
using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Skeletal;

/// <summary>Keys of a slot's colour (red, green, blue, alpha), which tints the slot's attachment.</summary>
public sealed class SlotColorTimeline : Timeline
{
    /// <summary>
    /// One array per channel, indexed by key like the times, because Value interpolates a single
    /// float series.
    /// </summary>
    private readonly float[] m_R;
    private readonly float[] m_G;
    private readonly float[] m_B;
    private readonly float[] m_A;

    internal SlotColorTimeline(int slotIndex, float[] times, KeyCurve[] curves, Color[] colors)
        : base(times, curves)
    {
        SlotIndex = slotIndex;
        m_R = Array.ConvertAll(colors, static c => c.R);
        m_G = Array.ConvertAll(colors, static c => c.G);
        m_B = Array.ConvertAll(colors, static c => c.B);
        m_A = Array.ConvertAll(colors, static c => c.A);
    }

    public int SlotIndex { get; }

    /// <inheritdoc />
    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var slot = skeleton.Slots[SlotIndex];
        var key = Sample(time, out var progress);
        var target = new Color(Value(m_R, key, progress), Value(m_G, key, progress), Value(m_B, key, progress), Value(m_A, key, progress));
        var current = slot.Color;
        // Below full alpha the result depends on the colour already in the slot: red 0.2 with
        // target 1 and alpha 0.25 gives 0.4.
        slot.Color = alpha >= 1f ? target : new Color(
            current.R + (target.R - current.R) * alpha,
            current.G + (target.G - current.G) * alpha,
            current.B + (target.B - current.B) * alpha,
            current.A + (target.A - current.A) * alpha);
    }
}
