using System.Collections;
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Routines;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.CameraControl;

/// <summary>
/// The touch-driven world camera; one per process. Each frame a one-finger drag pans and a two-finger pinch zooms;
/// the target <see cref="m_CameraOffset"/> is kept inside bounds whose margins grow and shrink with the zoom, and the
/// camera eases toward it after all per-frame updates. Scripts write the target, the zoom and the two control flags
/// directly and start guided moves (<see cref="GameMoveCamera(int, Vector3, int, Action?, Action?)"/> and its
/// relatives), which animate the target and the zoom while touch control is suspended. A touch that began on the
/// user interface is left to the interface and moves nothing. Main thread only.
/// </summary>
public class CameraManager : BehaviourSingleton<CameraManager>
{
    private const float XMarginRate = 1.75f;

    /// <summary>Current zoom: the orthographic size given to the camera (half the visible height in world units).</summary>
    public float distance = 40f;

    /// <summary>Gain of the pinch step.</summary>
    public float androidScaleFactor = 1f;

    /// <summary><see cref="maxDistance"/> as it was when the component started.</summary>
    internal float OrgMaxDistance;

    /// <summary>Upper zoom limit (farthest).</summary>
    public float maxDistance = 40f;

    /// <summary>Lower zoom limit (closest).</summary>
    public float minDistance = 6f;

    /// <summary>Screen position of touch 0 at the previous pinch step.</summary>
    internal Vector2 oldPosition1;

    /// <summary>Screen position of touch 1 at the previous pinch step.</summary>
    internal Vector2 oldPosition2;

    /// <summary>Screen position the last pan step started from.</summary>
    internal Vector2 lastSingleTouchPosition;

    /// <summary>The camera's target world position (an absolute position); taken from the camera at start.</summary>
    public Vector3 m_CameraOffset;

    /// <summary>The scene's main camera, found at start.</summary>
    internal Camera? m_Camera;

    /// <summary>The main camera's transform node.</summary>
    internal TransformNode? m_CameraTransform;

    internal float xOrgMin;
    internal float xOrgMax;
    internal float yOrgMin;
    internal float yOrgMax;

    /// <summary>Horizontal bounds of the target at the middle zoom.</summary>
    public float xMin = -40f;

    /// <summary>Horizontal bounds of the target at the middle zoom.</summary>
    public float xMax = 40f;

    /// <summary>Vertical bounds of the target at the middle zoom.</summary>
    public float yMin = -20f;

    /// <summary>Vertical bounds of the target at the middle zoom.</summary>
    public float yMax = 20f;

    /// <summary>The last touch frame that was handled had exactly one finger.</summary>
    internal bool m_IsSingleFinger;

    /// <summary>Touch control enabled; owned by the scripts.</summary>
    public bool m_IsMove = true;

    /// <summary>False while a guided move runs; touch control needs it true.</summary>
    public bool m_IsGuidanceMove = true;

    /// <summary>Follow rate factor.</summary>
    public float t = 0.01f;

    /// <summary>Follow rate factor.</summary>
    public float MoveSpeed = 15f;

    /// <summary>The running node-following move, if any.</summary>
    internal RoutineHandle? m_GuidanceRoutine;

    /// <summary>
    /// Sets the zoom limits (farthest first) and the bounds of the target at the middle zoom. Nothing is clamped now:
    /// the next pan or pinch step applies them.
    /// </summary>
    public void SetCameraConfine(int maxDistance, int minDistance, int xMin, int xMax, int yMin, int yMax)
    {
        this.maxDistance = maxDistance;
        this.minDistance = minDistance;
        this.xMin = xMin;
        this.xMax = xMax;
        this.yMin = yMin;
        this.yMax = yMax;
    }

    /// <summary>Restores the four bounds and the farthest zoom captured at start; the closest zoom keeps its value.</summary>
    public void SetCameraConfineReduction()
    {
        xMin = xOrgMin;
        xMax = xOrgMax;
        yMin = yOrgMin;
        yMax = yOrgMax;
        maxDistance = OrgMaxDistance;
    }

    /// <summary>
    /// Styled move. Style 1 zooms to <paramref name="dis"/> over 0.3 s while the target flies to the point over 1 s,
    /// holds 0.5 s and ends. Style 2 flies to the point over 0.5 s while zooming to 15, holds 0.5 s, and returns to the
    /// zoom of the call over 1 s. The point is clamped by the bounds at the zoom <paramref name="start"/> leaves; its
    /// z is ignored. Any other style runs <paramref name="start"/> and leaves touch control off without ending.
    /// </summary>
    public void GameMoveCamera(int index, Vector3 worldpos, int dis, Action? start, Action? end)
    {
        var move = new StyledMove(this, end, distance);
        m_IsGuidanceMove = false;
        start?.Invoke();
        var target = ClampByZoom(worldpos.X, worldpos.Y);
        var destination = new Vector3(target.X, target.Y, m_CameraOffset.Z);
        switch (index)
        {
            case 1:
                TweenDistance(dis, 0.3f);
                TweenOffset(destination, 1f).OnComplete(() => move.Wait(0.5f, move.Finish));
                break;
            case 2:
                TweenOffset(destination, 0.5f);
                TweenDistance(15f, 0.5f).OnComplete(() => move.Wait(0.5f, () => TweenDistance(move.StartDistance, 1f).OnComplete(move.Finish)));
                break;
        }
    }

    /// <summary>
    /// Timed move: zoom and target (unclamped, all three coordinates) animate to <paramref name="dis"/> and
    /// <paramref name="worldpos"/> over <paramref name="time"/>; touch control stays off for the longer of
    /// <paramref name="time"/> and <paramref name="locktime"/>, then the guidance flag becomes <paramref name="ismove"/>.
    /// </summary>
    public void GameMoveCamera(Vector3 worldpos, float dis, float time, float locktime, bool ismove)
    {
        var lockTime = Math.Max(locktime, time);
        m_IsGuidanceMove = false;
        TweenDistance(dis, time);
        TweenOffset(worldpos, time);
        Tweens.To(() => lockTime, value => lockTime = value, 0f, lockTime).OnComplete(() => m_IsGuidanceMove = ismove);
    }

    /// <summary>
    /// As the timed move; with <paramref name="isreset"/> the zoom and target of the call are restored over 1 s after
    /// the hold, and then the flag becomes <paramref name="ismove"/> and <paramref name="action"/> runs. Without
    /// <paramref name="isreset"/> the flag is set after the hold and <paramref name="action"/> is not called.
    /// </summary>
    public void GuidanceCameraMove(Vector3 worldpos, float dis, float time, float locktime, bool ismove, bool isreset, Action? action)
    {
        var savedDistance = isreset ? distance : 0f;
        var savedOffset = isreset ? m_CameraOffset : Vector3.Zero;
        var lockTime = Math.Max(locktime, time);
        m_IsGuidanceMove = false;
        TweenDistance(dis, time);
        TweenOffset(worldpos, time);
        Tweens.To(() => lockTime, value => lockTime = value, 0f, lockTime).OnComplete(() =>
        {
            if (!isreset)
            {
                m_IsGuidanceMove = ismove;
                return;
            }
            TweenDistance(savedDistance, 1f);
            TweenOffset(savedOffset, 1f).OnComplete(() =>
            {
                m_IsGuidanceMove = ismove;
                action?.Invoke();
            });
        });
    }

    /// <summary>
    /// Follows <paramref name="pos"/> for <paramref name="time"/> seconds at zoom <paramref name="dis"/>: each frame the
    /// target takes the node's x and y, clamped by the bounds. Stops a node-following move that still runs; the target
    /// is on the node from this frame on.
    /// </summary>
    public void GuidanceCameraMove(TransformNode pos, float dis, float time, bool ismove)
    {
        if (m_GuidanceRoutine is { IsDone: false })
        {
            StopRoutine(m_GuidanceRoutine);
        }
        m_GuidanceRoutine = null;
        m_GuidanceRoutine = StartRoutine(IGuidanceCameraMove(pos, dis, time, ismove));
    }

    /// <summary>Captures the camera, the target and the limits as the scene left them.</summary>
    protected override void Start()
    {
        base.Start();
        m_Camera = Camera.Main;
        m_CameraTransform = m_Camera?.Transform;
        if (m_CameraTransform != null)
        {
            m_CameraOffset = m_CameraTransform.Position;
        }
        xOrgMin = xMin;
        xOrgMax = xMax;
        yOrgMin = yMin;
        yOrgMax = yMax;
        OrgMaxDistance = maxDistance;
    }

    /// <summary>The touch step.</summary>
    protected override void Update()
    {
        base.Update();
        if (!m_IsMove || !m_IsGuidanceMove)
        {
            return;
        }
        var count = GameInput.TouchCount;
        if (count > 0 && StartedOnInterface(count))
        {
            count = 0;
        }
        if (count == 1)
        {
            var touch = GameInput.GetTouch(0);
            if (touch.Phase == TouchPhase.Began || !m_IsSingleFinger)
            {
                lastSingleTouchPosition = touch.Position;
            }
            if (touch.Phase == TouchPhase.Moved)
            {
                MoveCamera(new Vector3(touch.Position, 0f));
            }
            m_IsSingleFinger = true;
        }
        else if (count >= 2)
        {
            var first = GameInput.GetTouch(0);
            var second = GameInput.GetTouch(1);
            if (m_IsSingleFinger)
            {
                oldPosition1 = first.Position;
                oldPosition2 = second.Position;
            }
            if (first.Phase == TouchPhase.Moved || second.Phase == TouchPhase.Moved)
            {
                ScaleCamera();
            }
            m_IsSingleFinger = false;
        }
        Follow();
    }

    /// <summary>The follow step, after all per-frame updates.</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        Follow();
    }

    /// <summary>The zoom-dependent clamp of a target position, at the current <see cref="distance"/>.</summary>
    internal Vector2 ClampByZoom(float x, float y)
    {
        var middle = minDistance + ((maxDistance - minDistance) * 0.5f);
        var excess = distance - middle;
        return new Vector2(
            Clamp(x, xMin + (XMarginRate * excess), xMax - (XMarginRate * excess)),
            Clamp(y, yMin + excess, yMax - excess));
    }

    // Below the lower bound gives the lower bound, otherwise above the upper gives the upper; when the bounds cross,
    // every value at or past the lower one lands on the upper one.
    private static float Clamp(float value, float lower, float upper) => value < lower ? lower : value > upper ? upper : value;

    private void MoveCamera(Vector3 scenePos)
    {
        if (m_Camera == null || !IsAlive(m_Camera))
        {
            return;
        }
        var from = m_Camera.ScreenToWorldPoint(new Vector3(lastSingleTouchPosition, -1f));
        var to = m_Camera.ScreenToWorldPoint(new Vector3(scenePos.X, scenePos.Y, -1f));
        m_CameraOffset -= to - from;
        var clamped = ClampByZoom(m_CameraOffset.X, m_CameraOffset.Y);
        m_CameraOffset = new Vector3(clamped, m_CameraOffset.Z);
        lastSingleTouchPosition = new Vector2(scenePos.X, scenePos.Y);
    }

    private void ScaleCamera()
    {
        var first = GameInput.GetTouch(0).Position;
        var second = GameInput.GetTouch(1).Position;
        var current = Vector2.Distance(first, second);
        var previous = Vector2.Distance(oldPosition1, oldPosition2);
        distance -= (current - previous) * androidScaleFactor * GameTime.DeltaTime;
        distance = Clamp(distance, minDistance, maxDistance);
        MoveCamera(new Vector3(lastSingleTouchPosition, 0f));
        oldPosition1 = first;
        oldPosition2 = second;
    }

    private void Follow()
    {
        if (m_Camera == null || m_CameraTransform == null || !IsAlive(m_Camera))
        {
            return;
        }
        var rate = Math.Clamp(t * MoveSpeed * GameTime.DeltaTime, 0f, 1f);
        m_CameraTransform.Position = Vector3.Lerp(m_CameraTransform.Position, m_CameraOffset, rate);
        m_Camera.OrthographicSize = distance;
    }

    // Touches 0 and 1 are the camera's; one whose press went to a user-interface object stays the interface's.
    private static bool StartedOnInterface(int count)
    {
        if (EventSystem.Current is not { } events)
        {
            return false;
        }
        var used = Math.Min(count, 2);
        for (var i = 0; i < used; i++)
        {
            if (events.IsPressOnInterface(GameInput.GetTouch(i).FingerId))
            {
                return true;
            }
        }
        return false;
    }

    private Tween TweenDistance(float end, float duration) => Tweens.To(() => distance, value => distance = value, end, duration).SetTarget(this);

    private Tween TweenOffset(Vector3 end, float duration) => Tweens.To(() => m_CameraOffset, value => m_CameraOffset = value, end, duration).SetTarget(this);

    private IEnumerator IGuidanceCameraMove(TransformNode node, float dis, float time, bool ismove)
    {
        m_IsGuidanceMove = false;
        distance = dis;
        var remaining = time;
        while (remaining > 0f)
        {
            remaining -= GameTime.DeltaTime;
            if (IsAlive(node.SceneObject))
            {
                var position = node.Position;
                var clamped = ClampByZoom(position.X, position.Y);
                m_CameraOffset = new Vector3(clamped, m_CameraOffset.Z);
            }
            yield return null;
        }
        m_IsGuidanceMove = ismove;
    }

    /// <summary>The state one styled move keeps until its last step: its end callback, the zoom of the call and the
    /// scratch value its waits animate.</summary>
    private sealed class StyledMove(CameraManager owner, Action? end, float startDistance)
    {
        private float m_Scratch;

        public float StartDistance => startDistance;

        public void Wait(float seconds, Action then) =>
            Tweens.To(() => m_Scratch, value => m_Scratch = value, 1f, seconds).SetTarget(owner).OnComplete(then);

        public void Finish()
        {
            owner.m_IsGuidanceMove = true;
            end?.Invoke();
        }
    }
}
