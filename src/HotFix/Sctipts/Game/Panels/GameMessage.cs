using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static HotFix.Sctipts.Game.Panels.PanelKit;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>A short message over the island ("GameMessage") that shows for <see cref="Seconds"/> of the engine's
/// unscaled clock, so that it also goes while the game's time is held. Main thread only.</summary>
public sealed class GameMessage
{
    public const float Seconds = 4f;

    /// <summary>Columns of text a line of the label holds at its font size.</summary>
    private const int Columns = 58;

    private readonly SceneObject m_Back;
    private readonly UIRichText m_Label;
    private float m_HideAt;

    public GameMessage(SceneObject uiRoot)
    {
        m_Back = At("MessageBack", uiRoot, new Vector2(0.5f, 0f), new Vector2(-150f, 380f), new Vector2(1000f, 130f));
        Image(m_Back, Panel.WithAlpha(0.92f), Rounded, sliced: true, hit: false);
        // The label is the back's sibling, not its child, so that the message is found as a label by its name.
        m_Label = Text(At("GameMessage", uiRoot, new Vector2(0.5f, 0f), new Vector2(-150f, 380f), new Vector2(940f, 114f)), "", 30, Ink);
        m_Back.SetActive(false);
        m_Label.SceneObject.SetActive(false);
    }

    /// <summary>The message shown, or "" when none is.</summary>
    public string Shown => m_Back.ActiveSelf ? m_Label.Content : "";

    public void Show(string text)
    {
        m_Label.Content = MessageWrap.Wrap(text, Columns);
        m_HideAt = GameTime.UnscaledTime + Seconds;
        m_Back.SetActive(true);
        m_Label.SceneObject.SetActive(true);
        // Drawn over every panel, whichever opened last.
        m_Back.Transform.SetAsLastSibling();
        m_Label.Transform.SetAsLastSibling();
    }

    public void Tick()
    {
        if (m_Back.ActiveSelf && GameTime.UnscaledTime >= m_HideAt)
        {
            m_Back.SetActive(false);
            m_Label.SceneObject.SetActive(false);
        }
    }
}
