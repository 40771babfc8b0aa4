namespace Tidegrove.Platform.Core;

/// <summary>Special values of <see cref="GameScreen.SleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>The screen never dims while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The screen follows the device's own setting.</summary>
    public const int SystemSetting = -2;
}
