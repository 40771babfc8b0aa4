namespace Tidegrove.Platform.Core;

/// <summary>The device's interface language, as the operating system reports it.</summary>
public enum SystemLanguage
{
    /// <summary>A language this list does not name.</summary>
    Unknown,
    /// <summary>Chinese without a script variant.</summary>
    Chinese,
    /// <summary>Simplified Chinese.</summary>
    ChineseSimplified,
    /// <summary>Traditional Chinese.</summary>
    ChineseTraditional,
    /// <summary>English.</summary>
    English,
    /// <summary>French.</summary>
    French,
    /// <summary>German.</summary>
    German,
    /// <summary>Japanese.</summary>
    Japanese,
    /// <summary>Korean.</summary>
    Korean,
    /// <summary>Russian.</summary>
    Russian,
    /// <summary>Spanish.</summary>
    Spanish,
}
