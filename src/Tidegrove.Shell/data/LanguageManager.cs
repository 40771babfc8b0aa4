namespace Tidegrove.Shell.Data;

/// <summary>The localized texts by language, loaded from the language bundle. A plain singleton; main thread only.</summary>
public class LanguageManager : Singleton<LanguageManager>
{
    /// <summary>Loads the tables of the device's language once the language bundle has been unpacked; this build has no tables yet.</summary>
    public void Init()
    {
    }
}
