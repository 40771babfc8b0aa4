using System.Globalization;
using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Loop;

/// <summary>What a fresh engine starts with. Tests give each run its own folders and a <see cref="SteppedClock"/>.</summary>
public sealed record EngineOptions
{
    /// <summary>The writable folder that survives restarts; created if missing.</summary>
    public required string PersistentDataPath { get; init; }

    /// <summary>The read-only folder of content shipped with the application.</summary>
    public required string ShippedContentPath { get; init; }

    /// <summary>Source of real time; a <see cref="RealClock"/> when not given.</summary>
    public IClock Clock { get; init; } = new RealClock();

    /// <summary>Drawable width in pixels until the window reports its own.</summary>
    public int ScreenWidth { get; init; } = 1280;

    /// <summary>Drawable height in pixels until the window reports its own.</summary>
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Pixels per inch of the screen.</summary>
    public float ScreenDpi { get; init; } = 96f;

    /// <summary>Whether the application counts as running inside the authoring tools.</summary>
    public bool IsEditor { get; init; }

    /// <summary>Platform name reported by <see cref="GameApplication.PlatformName"/>.</summary>
    public string PlatformName { get; init; } = PlatformInfo.Name;

    /// <summary>Application version text.</summary>
    public string Version { get; init; } = "1.0.0";

    /// <summary>Application identifier.</summary>
    public string Identifier { get; init; } = "com.tidegrove.shell";

    /// <summary>The interface language; the current UI culture's when not given.</summary>
    public SystemLanguage SystemLanguage { get; init; } = LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>Reported internet reachability.</summary>
    public NetworkReachability InternetReachability { get; init; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Folder of the built-in resources shipped beside the bundles; "builtin" beside the app when not given.</summary>
    public string? BuiltinResourcesPath { get; init; }

    /// <summary>Maps a culture to the language enumeration (Chinese by script where the culture says it).</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase))
            {
                return SystemLanguage.ChineseTraditional;
            }

            return name.Length == 2 ? SystemLanguage.Chinese : SystemLanguage.ChineseSimplified;
        }

        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "ru" => SystemLanguage.Russian,
            "es" => SystemLanguage.Spanish,
            _ => culture.Name.Length == 0 ? SystemLanguage.English : SystemLanguage.Unknown,
        };
    }
}
