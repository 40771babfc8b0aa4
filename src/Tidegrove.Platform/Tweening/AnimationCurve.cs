namespace Tidegrove.Platform.Tweening;

/// <summary>
/// A value over time given by keys: between two keys a cubic Hermite segment through their values with their
/// slopes; before the first key and after the last the end values hold. Authored curves drive custom easings and
/// screen values. A plain class with public members, so that the XML serialiser can save it. Main thread only.
/// </summary>
public sealed class AnimationCurve
{
    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = [.. keys];
        Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys, in increasing time.</summary>
    public List<Keyframe> Keys { get; set; } = [];

    /// <summary>A straight line from (start time, start value) to (end time, end value).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd > timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (Keys.Count == 0)
        {
            return 0f;
        }
        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }
        var last = Keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }
        var i = 1;
        while (Keys[i].Time < time)
        {
            i++;
        }
        var a = Keys[i - 1];
        var b = Keys[i];
        var span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }
        var t = (time - a.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * a.Value
            + (t3 - 2f * t2 + t) * span * a.OutTangent
            + (-2f * t3 + 3f * t2) * b.Value
            + (t3 - t2) * span * b.InTangent;
    }
}
