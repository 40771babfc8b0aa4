using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.UI;
using static HotFix.Sctipts.Game.Panels.PanelKit;
using static Tidegrove.Platform.UI.UINodes;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>The settings: the language, Chinese or English (the one in use lit in the accent colour). Main thread only.</summary>
public sealed class SettingsPanel
{
    public const string ChineseTable = "Language_CN";
    public const string EnglishTable = "Language_EN";

    private readonly Button m_Chinese;
    private readonly Button m_English;

    public SettingsPanel(IGameCommands game, SceneObject uiRoot)
    {
        Root = Dialog("SettingsPanel", uiRoot, Vector2.Zero, new Vector2(760f, 500f));
        var centre = new Vector2(0.5f, 0.5f);
        Caption(At("Title", Root, centre, new Vector2(0f, 190f), new Vector2(680f, 64f)), GameTexts.Settings, 44, Ink);
        Caption(At("LanguageCaption", Root, centre, new Vector2(0f, 100f), new Vector2(680f, 48f)), GameTexts.Language, 32, Muted);
        m_Chinese = TextButton(At("BtnChinese", Root, centre, new Vector2(-170f, 0f), new Vector2(300f, 96f)), GameTexts.Chinese, Quiet, Ink, 38);
        m_Chinese.OnClick.AddListener(() => game.SetLanguage(ChineseTable));
        m_English = TextButton(At("BtnEnglish", Root, centre, new Vector2(170f, 0f), new Vector2(300f, 96f)), GameTexts.English, Quiet, Ink, 38);
        m_English.OnClick.AddListener(() => game.SetLanguage(EnglishTable));
        TextButton(At("BtnClose", Root, centre, new Vector2(0f, -170f), new Vector2(280f, 84f)), GameTexts.Close, Quiet, Ink)
            .OnClick.AddListener(Close);
    }

    public SceneObject Root { get; }

    public void Open()
    {
        Refresh();
        Root.SetActive(true);
    }

    public void Close() => Root.SetActive(false);

    /// <summary>Lights the button of the language in use.</summary>
    public void Refresh()
    {
        var chinese = LanguageManager.Instance.CurentLanguage == ChineseTable;
        Light(m_Chinese, chinese);
        Light(m_English, !chinese);
    }

    /// <summary>The lit button in the accent colour with dark ink, which reads on it; the other quiet with light ink.</summary>
    private static void Light(Button button, bool lit)
    {
        button.TargetGraphic!.Color = lit ? Accent : Quiet;
        button.SceneObject.GetComponentInChildren<UIRichText>(includeInactive: true)!.Color = lit ? AccentInk : Ink;
    }
}
