namespace Tidegrove.Platform.Tweening;

/// <summary>Interpolation of a tweened value type; <paramref name="t"/> may leave 0..1 (overshooting eases,
/// incremental loops), so implementations must extrapolate.</summary>
public delegate T TweenLerp<T>(T from, T to, float t);

/// <summary>
/// A tween of one value read through a getter (once, when the delay is over) and written through a setter each
/// frame. Pass k of an incremental loop runs from start + k * (end - start).
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> m_Getter;
    private readonly Action<T> m_Setter;
    private readonly TweenLerp<T> m_Lerp;
    private readonly T m_End;
    private T m_Start;

    public Tweener(Func<T> getter, Action<T> setter, T end, float duration, TweenLerp<T> lerp)
        : base(duration)
    {
        m_Getter = getter;
        m_Setter = setter;
        m_End = end;
        m_Lerp = lerp;
    }

    /// <summary>The value read when the tween started.</summary>
    public T StartValue => m_Start;

    public T EndValue => m_End;

    protected override void Startup() => m_Start = m_Getter();

    protected override void ApplyProgress(int pass, float progress) => m_Setter(m_Lerp(m_Start, m_End, pass + progress));
}
