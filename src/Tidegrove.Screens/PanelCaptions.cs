using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.UI;

namespace Tidegrove.Screens;

/// <summary>
/// Gives the fixed captions of the panel (buttons, titles) their text ids once the language tables are loaded:
/// until then the labels keep the captions they were built with, and no lookup runs against an empty table. After
/// the first load each label refreshes itself on every language switch. Main thread only.
/// </summary>
internal sealed class PanelCaptions : Behaviour
{
    public List<UILanguage> Labels = [];
    public List<int> Ids = [];

    private bool m_Applied;

    protected override void Awake()
    {
        base.Awake();
        LanguageManager.Instance.AddUpdateListener(Apply);
    }

    private void Apply()
    {
        if (m_Applied || !IsAlive(this))
        {
            return;
        }
        m_Applied = true;
        for (var i = 0; i < Labels.Count; i++)
        {
            // A label given another id meanwhile (a prompt's "Retry") keeps it.
            if (IsAlive(Labels[i]))
            {
                Labels[i].SetTxt(Labels[i].ID != 0 ? Labels[i].ID : Ids[i]);
            }
        }
    }
}
