using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static HotFix.Sctipts.Game.Panels.PanelKit;
using static Tidegrove.Platform.UI.UINodes;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>A short message over the island ("GameMessage") that shows for <see cref="Seconds"/> of the engine's
/// unscaled clock, so that it also goes while the game's time is held. Main thread only.</summary>
public sealed class GameMessage
{
    public const float Seconds = 4f;

    /// <summary>Columns of text a line of the label holds at its font size, a little under what fits, so that the
    /// breaks put in here come before the label's own and the lines can be counted.</summary>
    private const int Columns = 54;

    private const int FontSize = 30;

    /// <summary>Height the back gives each line, and its margin above and below the text.</summary>
    private const float LineHeight = FontSize * 1.2f;
    private const float Margin = 22f;

    /// <summary>Width a column takes at the font size, a little over the average, and the widest back.</summary>
    private const float ColumnWidth = FontSize * 0.6f;
    private const float MaxWidth = 1000f;
    private const float MinWidth = 360f;

    /// <summary>Where the message's lower edge stays, over the bottom row of buttons and the placing hint.</summary>
    private const float Bottom = 300f;

    private readonly SceneObject m_Back;
    private readonly UIRichText m_Label;
    private float m_HideAt;

    public GameMessage(SceneObject uiRoot)
    {
        m_Back = At("MessageBack", uiRoot, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        Image(m_Back, Panel.WithAlpha(0.92f), Rounded, sliced: true, hit: false);
        // The label is the back's sibling, not its child, so that the message is found as a label by its name.
        m_Label = Text(At("GameMessage", uiRoot, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero), "", FontSize, Ink);
        m_Back.SetActive(false);
        m_Label.SceneObject.SetActive(false);
    }

    /// <summary>The message shown, or "" when none is.</summary>
    public string Shown => m_Back.ActiveSelf ? m_Label.Content : "";

    public void Show(string text)
    {
        var wrapped = MessageWrap.Wrap(text, Columns);
        m_Label.Content = wrapped;
        // The back fits the lines, so a short message does not stand in a large empty box.
        var lines = wrapped.Count(c => c == '\n') + 1;
        var height = lines * LineHeight + 2f * Margin;
        var width = Math.Clamp((MessageWrap.WidestLine(wrapped) * ColumnWidth) + (4f * Margin), MinWidth, MaxWidth);
        Fit(m_Back, new Vector2(width, height), height);
        Fit(m_Label.SceneObject, new Vector2(width - (2f * Margin), height - Margin), height);
        m_HideAt = GameTime.UnscaledTime + Seconds;
        m_Back.SetActive(true);
        m_Label.SceneObject.SetActive(true);
        // Drawn over every panel, whichever opened last.
        m_Back.Transform.SetAsLastSibling();
        m_Label.Transform.SetAsLastSibling();
    }

    /// <summary>Gives <paramref name="obj"/> <paramref name="size"/>, centred in a back of <paramref name="backHeight"/>
    /// standing on <see cref="Bottom"/>.</summary>
    private static void Fit(SceneObject obj, Vector2 size, float backHeight)
    {
        var rect = (RectNode)obj.Transform;
        rect.SizeDelta = size;
        rect.AnchoredPosition = new Vector2(0f, Bottom + (backHeight / 2f));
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
