using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Tweening;

/// <summary>
/// Makes tweens and advances every live one once per frame. A tween whose setter or callback throws is killed and the
/// exception logged; the others go on. A tween made during a frame first moves on the next
/// frame; a tween killed during a frame stops at once. The per-frame pass allocates nothing. Main thread only.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> s_Active = [];
    private static Tween[] s_Snapshot = new Tween[64];

    /// <summary>The easing of tweens that do not set one.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static readonly TweenLerp<float> FloatLerp = static (a, b, t) => a + (b - a) * t;
    public static readonly TweenLerp<int> IntLerp = static (a, b, t) => (int)MathF.Round(a + (b - a) * t);
    public static readonly TweenLerp<Vector2> Vector2Lerp = static (a, b, t) => a + (b - a) * t;
    public static readonly TweenLerp<Vector3> Vector3Lerp = static (a, b, t) => a + (b - a) * t;
    public static readonly TweenLerp<Vector4> Vector4Lerp = static (a, b, t) => a + (b - a) * t;
    public static readonly TweenLerp<Color> ColorLerp = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Tweens that have not died yet (paused ones included).</summary>
    public static int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in s_Active)
            {
                if (tween.IsActive)
                {
                    count++;
                }
            }
            return count;
        }
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener<float>(getter, setter, end, duration, FloatLerp));

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Add(new Tweener<int>(getter, setter, end, duration, IntLerp));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, end, duration, Vector2Lerp));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, end, duration, Vector3Lerp));

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Add(new Tweener<Vector4>(getter, setter, end, duration, Vector4Lerp));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tweener<Color>(getter, setter, end, duration, ColorLerp));

    /// <summary>Registers a tween made by hand (for example a <see cref="Tweener{T}"/> of another value type).</summary>
    public static T Add<T>(T tween) where T : Tween
    {
        if (!tween.Registered)
        {
            tween.Registered = true;
            s_Active.Add(tween);
        }
        return tween;
    }

    /// <summary>Kills every live tween whose target is <paramref name="target"/>; answers how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        var killed = 0;
        var count = TakeSnapshot();
        for (var i = 0; i < count; i++)
        {
            var tween = s_Snapshot[i];
            s_Snapshot[i] = null!;
            if (tween.IsActive && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Advances every tween live at the start of the call: scaled time for most, unscaled for those that
    /// ignore the time scale. Called once per frame by the frame loop.</summary>
    public static void Advance(float deltaTime, float unscaledDeltaTime)
    {
        var count = TakeSnapshot();
        for (var i = 0; i < count; i++)
        {
            var tween = s_Snapshot[i];
            s_Snapshot[i] = null!;
            if (!tween.IsActive)
            {
                continue;
            }
            try
            {
                tween.Advance(tween.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                // A throwing setter or callback kills its own tween only.
                tween.Kill();
                Engine.ReportException(e);
            }
        }
        s_Active.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>Drops every tween without callbacks; the engine calls it when it starts afresh.</summary>
    public static void Reset()
    {
        s_Active.Clear();
        Array.Clear(s_Snapshot);
        DefaultEase = Ease.OutQuad;
    }

    private static int TakeSnapshot()
    {
        var count = s_Active.Count;
        if (s_Snapshot.Length < count)
        {
            s_Snapshot = new Tween[Math.Max(count, s_Snapshot.Length * 2)];
        }
        s_Active.CopyTo(s_Snapshot);
        return count;
    }
}
