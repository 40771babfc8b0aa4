using System.Numerics;
using Tidegrove.Desktop.Window;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell;
using Tidegrove.Shell.ScriptHost;
using Tidegrove.Shell.Util;

namespace Tidegrove.Bench;

/// <summary>
/// Plays the island-frames benchmark in the window: enters with the recommended server and confirms the download
/// (the token of <see cref="IslandFramesContent"/> in the preferences first), waits for the game's island with all its
/// buildings, then pans (finger drags) and zooms (wheel pinches) the camera without pause and times
/// <see cref="TimedFrames"/> frames whole (engine frame, drawing, buffer swap). Main thread only.
/// </summary>
internal sealed class IslandFramesPlayer
{
    public const int TimedFrames = 1200;

    private const double ArriveSeconds = 150;
    private const int WarmUpFrames = 120;
    private const int DragFrames = 40;

    private readonly GameStart m_Start;
    private readonly Queue<Action> m_Gesture = new();
    private readonly WheelPinch m_Wheel = new();
    private Vector2? m_Release;
    private int m_WarmUp = -1;
    private int m_Round;

    public IslandFramesPlayer(GameStart start)
    {
        m_Start = start;
        PrefsUtils.SetString("IslandToken", IslandFramesContent.Token);
    }

    /// <summary>The timed frames, milliseconds each.</summary>
    public List<double> Frames { get; } = [];

    /// <summary>Why the run stopped short, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>How many islanders walked on the island while the frames were timed.</summary>
    public int Islanders { get; private set; }

    /// <summary>Plays this frame's input.</summary>
    public void BeforeFrame()
    {
        if (GameApplication.IsQuitRequested)
        {
            return;
        }
        if (m_Release is { } release)
        {
            GameInput.Release(0, release);
            m_Release = null;
        }
        if (m_WarmUp < 0)
        {
            Arrive();
            return;
        }
        if (m_WarmUp < WarmUpFrames)
        {
            m_WarmUp++;
            return;
        }
        if (m_Gesture.Count == 0 && !m_Wheel.Active)
        {
            NextGesture();
        }
        if (m_Gesture.TryDequeue(out var report))
        {
            report();
        }
        m_Wheel.Poll(Centre, canStart: !GameInput.IsFingerDown(0));
    }

    /// <summary>Times the frame that ended, once the island plays.</summary>
    public void FrameEnded(double milliseconds)
    {
        if (m_WarmUp < WarmUpFrames || Failure != null)
        {
            return;
        }
        Frames.Add(milliseconds);
        if (Frames.Count == TimedFrames)
        {
            Islanders = CountIslanders();
            GameApplication.Quit();
        }
    }

    private void Arrive()
    {
        if (GameTime.RealtimeSinceStartupAsDouble > ArriveSeconds)
        {
            Stop($"the island did not show its {IslandFramesContent.Buildings} buildings within {ArriveSeconds} s; the game describes: {Describe() ?? "nothing"}");
            return;
        }
        var panel = m_Start.m_HotFixPanel;
        if (m_Start.SceneObject.GetComponent<HotFixBehaviour>() is { FixInstance: not null })
        {
            var description = Describe();
            if (description != null && description.Count(c => c == '@') >= IslandFramesContent.Buildings)
            {
                m_WarmUp = 0;
            }
            return;
        }
        if (panel == null)
        {
            return;
        }
        if (panel.m_Popup is { } popup && EngineObject.IsAlive(popup) && popup.ActiveInHierarchy)
        {
            Click(panel.m_HintConfirm);
        }
        else if (Shown(panel.m_BtnAffirm) && !string.IsNullOrEmpty(panel.NickUIText?.Content))
        {
            Click(panel.m_BtnAffirm);
        }
    }

    /// <summary>A drag across the middle of the screen, alternately left and right, then a pinch in or out.</summary>
    private void NextGesture()
    {
        var way = m_Round % 2 == 0 ? 1f : -1f;
        var from = Centre + new Vector2(300f * way, 60f * way);
        var to = Centre - new Vector2(300f * way, 60f * way);
        m_Gesture.Enqueue(() => GameInput.Press(0, from));
        for (var i = 1; i <= DragFrames; i++)
        {
            var at = Vector2.Lerp(from, to, (float)i / DragFrames);
            m_Gesture.Enqueue(() => GameInput.Move(0, at));
        }
        m_Gesture.Enqueue(() => GameInput.Release(0, to));
        m_Gesture.Enqueue(() => m_Wheel.Scroll(m_Round % 4 < 2 ? 3f : -3f));
        m_Round++;
    }

    private static string? Describe() => GameMethod("DescribeIsland", 0)?.Invoke(null) as string;

    private static Tidegrove.Platform.Scripting.ScriptMethod? GameMethod(string name, int parameters) =>
        ScriptHostManager.Instance.ScriptDomain?.FindType("HotFix.Sctipts.Game.IslandGame")?.GetMethod(name, parameters);

    private int CountIslanders()
    {
        var count = 0;
        foreach (var node in m_Start.UIWorldRoot?.SceneObject.GetComponentsInChildren<TransformNode>() ?? [])
        {
            if (node.SceneObject.Name.StartsWith("Islander_", StringComparison.Ordinal))
            {
                count++;
            }
        }
        return count;
    }

    private void Click(Component? target)
    {
        if (target == null || !UIGeometry.TryGetPlacement(target.Transform, out var rect, out var toScreen))
        {
            return;
        }
        var point = Vector2.Transform(rect.Center, toScreen);
        GameInput.Press(0, point);
        m_Release = point;
    }

    private void Stop(string why)
    {
        Failure = why;
        GameApplication.Quit();
    }

    private static bool Shown(Component? component) => component != null && EngineObject.IsAlive(component) && component.SceneObject.ActiveInHierarchy;

    private static Vector2 Centre => new(GameScreen.Width / 2f, GameScreen.Height / 2f);
}
