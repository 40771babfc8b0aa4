namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// Keys of one value of one bone or slot over time. Keys are in increasing time; before the first key the first
/// value holds, after the last the last. Between keys the key's <see cref="KeyCurve"/> shapes the way.
/// Values are relative to the setup pose (added for rotation and translation, multiplied for scale).
/// </summary>
public abstract class Timeline
{
    private readonly float[] m_Times;
    private readonly KeyCurve[] m_Curves;

    private protected Timeline(float[] times, KeyCurve[] curves)
    {
        m_Times = times;
        m_Curves = curves;
    }

    /// <summary>Number of keys.</summary>
    public int KeyCount => m_Times.Length;

    /// <summary>Time of the last key.</summary>
    public float Duration => m_Times.Length == 0 ? 0f : m_Times[^1];

    /// <summary>Writes the timeline's value at <paramref name="time"/> into the skeleton, moving the current value
    /// the fraction <paramref name="alpha"/> of the way.</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>The key at or before <paramref name="time"/> and the curved progress (0 to 1) towards the next; the
    /// progress is 0 before the first key and at or past the last.</summary>
    protected int Sample(float time, out float progress)
    {
        progress = 0f;
        var times = m_Times;
        if (time <= times[0])
        {
            return 0;
        }
        var last = times.Length - 1;
        if (time >= times[last])
        {
            return last;
        }
        var low = 0;
        var high = last;
        while (high - low > 1)
        {
            var middle = (low + high) >> 1;
            if (times[middle] <= time)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }
        var gap = times[high] - times[low];
        progress = gap > 0f ? m_Curves[low].Evaluate((time - times[low]) / gap) : 0f;
        return low;
    }

    /// <summary>The value of a key series at the sampled key and progress.</summary>
    protected static float Value(float[] values, int key, float progress) =>
        progress == 0f ? values[key] : values[key] + (values[key + 1] - values[key]) * progress;
}
