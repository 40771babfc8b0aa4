namespace Tidegrove.Desktop.Rendering;

/// <summary>
/// Finds the font file for user-interface text: the configured path when it exists, else the first of a list of
/// well-known fonts that cover Chinese as well as Latin text, else any TrueType font in the system folders.
/// </summary>
public static class FontLocator
{
    private static readonly string[] s_WellKnown =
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

    private static readonly string[] s_FontFolders = ["/usr/share/fonts", "/usr/local/share/fonts", "/System/Library/Fonts", @"C:\Windows\Fonts"];

    /// <summary>The font to use, or null when none is found (the caller then falls back to a Latin-only font).</summary>
    public static string? Find(string? configured)
    {
        if (!string.IsNullOrEmpty(configured) && File.Exists(configured))
        {
            return configured;
        }
        foreach (var path in s_WellKnown)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }
        foreach (var folder in s_FontFolders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }
            var any = Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories).Order(StringComparer.Ordinal).FirstOrDefault();
            if (any != null)
            {
                return any;
            }
        }
        return null;
    }
}
