namespace Tidegrove.Shell.Data;

/// <summary>One entry of a language table.</summary>
public sealed class LanguageData
{
    public int ID;

    /// <summary>Carried for the scripts; the shell does not interpret it.</summary>
    public string Style = "";

    /// <summary>The text shown.</summary>
    public string Content = "";
}
