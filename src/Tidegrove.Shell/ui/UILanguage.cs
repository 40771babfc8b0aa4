using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.Log;

namespace Tidegrove.Shell.UI;

/// <summary>
/// Shows the localized text of <see cref="ID"/> in the <see cref="UIRichText"/> of its object and refreshes it after
/// every language switch. A label destroyed since it registered ignores the later switches (its listener stays
/// registered, as listeners are never removed). Main thread only.
/// </summary>
public class UILanguage : Behaviour
{
    /// <summary>The text id; 0 means no text (the label is left alone).</summary>
    public int ID;

    #pragma warning disable IDE1006 // the established name of the bound text
    private UIRichText? _text;
#pragma warning restore IDE1006

    /// <summary>Shows the entry of <see cref="ID"/>; keeps the text and logs when the table has none.</summary>
    public void UpdateData()
    {
        if (ID == 0 || !IsAlive(this))
        {
            return;
        }
        var data = LanguageManager.Instance.GetString(ID);
        if (data == null)
        {
            ConsoleLog.LogError("未获取到正确数据id为：" + ID);
            return;
        }
        if (IsAlive(_text))
        {
            _text.Content = data.Content;
        }
    }

    /// <summary>Shows text <paramref name="id"/>; 0 is refused (logged) and changes nothing.</summary>
    public void SetTxt(int id)
    {
        if (id == 0)
        {
            GLog.E("未获取到正确数据id为：", 0);
            return;
        }
        ID = id;
        UpdateData();
    }

    protected override void Awake()
    {
        base.Awake();
        _text = GetComponent<UIRichText>();
        LanguageManager.Instance.AddUpdateListener(UpdateData);
        UpdateData();
    }
}
