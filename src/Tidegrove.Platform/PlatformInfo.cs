namespace Tidegrove.Platform;

/// <summary>Identifies the platform layer; the desktop build reports itself as such.</summary>
public static class PlatformInfo
{
    public const string Name = "Desktop";
}
