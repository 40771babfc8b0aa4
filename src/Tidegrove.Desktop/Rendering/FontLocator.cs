namespace Tidegrove.Desktop.Rendering;

/// <summary>
/// Finds the font files for user-interface text: one that shows Chinese (the configured path when it exists, else
/// the first of a list of well-known fonts) and one for Latin letters, digits and punctuation, which some Chinese
/// fonts (DroidSansFallbackFull among them) leave out.
/// </summary>
public static class FontLocator
{
    private static readonly string[] s_Chinese =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/STHeiti Light.ttc",
        @"C:\Windows\Fonts\msyh.ttc",
        @"C:\Windows\Fonts\simhei.ttf",
    ];

    private static readonly string[] s_Latin =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    /// <summary>The font for Chinese text, or null when none is found.</summary>
    public static string? FindChinese(string? configured)
    {
        if (!string.IsNullOrEmpty(configured) && File.Exists(configured))
        {
            return configured;
        }
        return s_Chinese.FirstOrDefault(File.Exists);
    }

    /// <summary>The font for Latin text, or null when none is found.</summary>
    public static string? FindLatin() => s_Latin.FirstOrDefault(File.Exists);
}
