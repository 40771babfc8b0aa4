using System.Numerics;

namespace Tidegrove.Platform.Input;

/// <summary>
/// The touches of the current frame. Input sources (the desktop window, tests, the autoplay mode) report finger
/// presses, moves and releases as they happen; <see cref="BeginFrame"/>, run by the frame loop before any update,
/// turns them into this frame's touches. A finger that is pressed and released before the next frame still shows
/// a began frame and then an ended frame: each frame takes at most one phase change per finger and keeps later
/// reports for the following frames. Main thread only.
/// </summary>
public static class GameInput
{
    private enum ReportKind
    {
        Press,
        Move,
        Release,
        Cancel,
    }

    private readonly record struct Report(ReportKind Kind, int FingerId, Vector2 Position);

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 FramePosition;
        public TouchPhase Phase;
    }

    private static readonly List<Report> s_Pending = [];
    private static readonly List<Report> s_Deferred = [];
    private static readonly List<Finger> s_Fingers = [];
    private static readonly Stack<Finger> s_FreeFingers = new();
    private static readonly List<int> s_ChangedThisFrame = [];
    private static readonly System.Text.StringBuilder s_PendingText = new();
    private static Touch[] s_Touches = new Touch[4];
    private static int s_TouchCount;
    private static Vector2 s_PendingScroll;
    private static Vector2 s_PendingScrollPosition;

    /// <summary>Where the pointer (mouse) rests when no finger is down, for hover; null when there is none.</summary>
    public static Vector2? HoverPosition { get; set; }

    /// <summary>Characters typed since the previous frame ("\b" for backspace, "\n" for enter).</summary>
    public static string TypedText { get; private set; } = "";

    /// <summary>Wheel movement reported since the previous frame (notches; y positive away from the player), zero
    /// when there was none.</summary>
    public static Vector2 ScrollDelta { get; private set; }

    /// <summary>Where the pointer was when the wheel of <see cref="ScrollDelta"/> last turned (pixels, origin bottom-left).</summary>
    public static Vector2 ScrollPosition { get; private set; }

    /// <summary>Number of touches this frame (including those that ended this frame).</summary>
    public static int TouchCount => s_TouchCount;

    /// <summary>Touch <paramref name="index"/> of this frame, in the order the fingers touched down.</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)s_TouchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "no such touch this frame");
        }
        return s_Touches[index];
    }

    /// <summary>Reports a finger touching down at <paramref name="position"/> (pixels, origin bottom-left).</summary>
    public static void Press(int fingerId, Vector2 position) => s_Pending.Add(new Report(ReportKind.Press, fingerId, position));

    /// <summary>Reports a finger that is down moving to <paramref name="position"/>.</summary>
    public static void Move(int fingerId, Vector2 position) => s_Pending.Add(new Report(ReportKind.Move, fingerId, position));

    /// <summary>Reports a finger lifted at <paramref name="position"/>.</summary>
    public static void Release(int fingerId, Vector2 position) => s_Pending.Add(new Report(ReportKind.Release, fingerId, position));

    /// <summary>Reports a turn of the wheel by <paramref name="delta"/> notches with the pointer at
    /// <paramref name="position"/>; turns within one frame add up in the next frame's <see cref="ScrollDelta"/>.</summary>
    public static void Scroll(Vector2 position, Vector2 delta)
    {
        s_PendingScroll += delta;
        s_PendingScrollPosition = position;
    }

    /// <summary>Reports typed characters ("\b" for backspace, "\n" for enter); they show in the next frame's
    /// <see cref="TypedText"/>.</summary>
    public static void TypeText(string text) => s_PendingText.Append(text);

    /// <summary>Reports every finger taken away by the system (for example on loss of focus).</summary>
    public static void CancelAll()
    {
        foreach (var finger in s_Fingers)
        {
            s_Pending.Add(new Report(ReportKind.Cancel, finger.Id, finger.Position));
        }
    }

    /// <summary>True while the finger is down or has reports waiting.</summary>
    public static bool IsFingerDown(int fingerId)
    {
        var down = FindFinger(fingerId) is { Phase: not (TouchPhase.Ended or TouchPhase.Canceled) };
        foreach (var report in s_Pending)
        {
            if (report.FingerId == fingerId)
            {
                down = report.Kind is ReportKind.Press or ReportKind.Move;
            }
        }
        return down;
    }

    /// <summary>Builds this frame's touches from the reports; called by the frame loop once per frame.</summary>
    public static void BeginFrame()
    {
        TypedText = s_PendingText.Length == 0 ? "" : s_PendingText.ToString();
        s_PendingText.Clear();
        ScrollDelta = s_PendingScroll;
        ScrollPosition = s_PendingScrollPosition;
        s_PendingScroll = Vector2.Zero;
        for (var i = s_Fingers.Count - 1; i >= 0; i--)
        {
            if (s_Fingers[i].Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                s_FreeFingers.Push(s_Fingers[i]);
                s_Fingers.RemoveAt(i);
            }
        }
        foreach (var finger in s_Fingers)
        {
            finger.FramePosition = finger.Position;
            finger.Phase = TouchPhase.Stationary;
        }

        s_ChangedThisFrame.Clear();
        s_Deferred.Clear();
        foreach (var report in s_Pending)
        {
            if (s_ChangedThisFrame.Contains(report.FingerId) || !Apply(report))
            {
                s_Deferred.Add(report);
            }
        }
        s_Pending.Clear();
        s_Pending.AddRange(s_Deferred);

        if (s_Touches.Length < s_Fingers.Count)
        {
            s_Touches = new Touch[s_Fingers.Count * 2];
        }
        s_TouchCount = s_Fingers.Count;
        for (var i = 0; i < s_Fingers.Count; i++)
        {
            var finger = s_Fingers[i];
            var delta = finger.Phase == TouchPhase.Began ? Vector2.Zero : finger.Position - finger.FramePosition;
            s_Touches[i] = new Touch(finger.Id, finger.Position, delta, finger.Phase);
        }
    }

    /// <summary>Forgets every finger and report; the engine calls it when it starts afresh.</summary>
    public static void Reset()
    {
        s_Pending.Clear();
        s_Deferred.Clear();
        s_Fingers.Clear();
        s_TouchCount = 0;
        s_PendingText.Clear();
        TypedText = "";
        HoverPosition = null;
        s_PendingScroll = Vector2.Zero;
        ScrollDelta = Vector2.Zero;
    }

    /// <summary>Applies one report; false when it must wait for a later frame (a phase change this frame).</summary>
    private static bool Apply(Report report)
    {
        var finger = FindFinger(report.FingerId);
        switch (report.Kind)
        {
            case ReportKind.Press:
                if (finger != null)
                {
                    return false;
                }
                finger = s_FreeFingers.Count > 0 ? s_FreeFingers.Pop() : new Finger();
                finger.Id = report.FingerId;
                finger.Position = report.Position;
                finger.FramePosition = report.Position;
                finger.Phase = TouchPhase.Began;
                s_Fingers.Add(finger);
                s_ChangedThisFrame.Add(report.FingerId);
                return true;
            case ReportKind.Move:
                if (finger == null)
                {
                    return true;
                }
                if (finger.Position != report.Position)
                {
                    finger.Position = report.Position;
                    if (finger.Phase == TouchPhase.Stationary)
                    {
                        finger.Phase = TouchPhase.Moved;
                    }
                }
                return true;
            default:
                if (finger == null)
                {
                    return true;
                }
                if (finger.Phase == TouchPhase.Began)
                {
                    return false;
                }
                finger.Position = report.Position;
                finger.Phase = report.Kind == ReportKind.Release ? TouchPhase.Ended : TouchPhase.Canceled;
                s_ChangedThisFrame.Add(report.FingerId);
                return true;
        }
    }

    private static Finger? FindFinger(int fingerId)
    {
        foreach (var finger in s_Fingers)
        {
            if (finger.Id == fingerId)
            {
                return finger;
            }
        }
        return null;
    }
}
