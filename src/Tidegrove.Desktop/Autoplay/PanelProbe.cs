using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// What a scripted player of the update panel sees and does, with or without a window: the states it waits for
/// (a server shown, the download asked, the scripts started, a failing prompt) and a click through injected pointer
/// input, pressed now and lifted at the next <see cref="ReleasePending"/>. Main thread only.
/// </summary>
internal sealed class PanelProbe(GameStart start)
{
    private Vector2? m_Release;

    public GameStart Start => start;

    public HotFixPanel Panel => start.m_HotFixPanel!;

    /// <summary>The panel shows the chosen server with its enter button and no prompt over it.</summary>
    public bool PanelShowsServer() =>
        IsShown(Panel.m_BtnAffirm) && !string.IsNullOrEmpty(Panel.NickUIText?.Content) && !IsShown(Panel.m_Popup);

    /// <summary>The download confirmation is up: the prompt with the title of text 22.</summary>
    public bool DownloadAsked() =>
        IsShown(Panel.m_Popup) && Panel.m_HintTitle?.Content is { Length: > 0 } title && title == LanguageManager.Instance.GetString(22)?.Content;

    public bool ScriptsStarted() => start.SceneObject.GetComponent<HotFixBehaviour>() is { FixInstance: not null };

    /// <summary>The text of a prompt that only offers to close or quit (a refusal or an error), if one is up.</summary>
    public string? FailingPrompt()
    {
        if (!IsShown(Panel.m_Popup) || DownloadAsked())
        {
            return null;
        }
        return Panel.m_HintText?.Content;
    }

    /// <summary>Presses at the centre of the component's rectangle now; false when it has no place on the screen.</summary>
    public bool Click(Component? target)
    {
        if (target == null || !UIGeometry.TryGetPlacement(target.Transform, out var rect, out var toScreen))
        {
            return false;
        }
        var point = Vector2.Transform(rect.Center, toScreen);
        GameInput.HoverPosition = point;
        GameInput.Press(0, point);
        m_Release = point;
        return true;
    }

    /// <summary>Lifts the finger of the last click, if it is still down; call at the start of each frame.</summary>
    public void ReleasePending()
    {
        if (m_Release is { } release)
        {
            GameInput.Release(0, release);
            m_Release = null;
        }
    }

    public static bool IsShown(Component? component) => component != null && EngineObject.IsAlive(component) && component.SceneObject.ActiveInHierarchy;

    public static bool IsShown(SceneObject? sceneObject) => sceneObject != null && EngineObject.IsAlive(sceneObject) && sceneObject.ActiveInHierarchy;
}
