namespace Tidegrove.Platform.Core;

/// <summary>
/// The screen the game draws on: size in pixels, density, orientation request and sleep timeout.
/// The window sets the size (<see cref="SetSize"/>); game code reads it. Main thread.
/// </summary>
public static class GameScreen
{
    /// <summary>Width of the drawable area in pixels.</summary>
    public static int Width { get; private set; }

    /// <summary>Height of the drawable area in pixels.</summary>
    public static int Height { get; private set; }

    /// <summary>Pixels per inch of the screen.</summary>
    public static float Dpi { get; set; }

    /// <summary>The orientation the game asked for; the desktop window keeps its shape and only records it.</summary>
    public static ScreenOrientation Orientation { get; set; }

    /// <summary>Whether auto-rotation may turn the screen to portrait.</summary>
    public static bool AutorotateToPortrait { get; set; }

    /// <summary>Whether auto-rotation may turn the screen to upside-down portrait.</summary>
    public static bool AutorotateToPortraitUpsideDown { get; set; }

    /// <summary>Whether auto-rotation may turn the screen to landscape left.</summary>
    public static bool AutorotateToLandscapeLeft { get; set; }

    /// <summary>Whether auto-rotation may turn the screen to landscape right.</summary>
    public static bool AutorotateToLandscapeRight { get; set; }

    /// <summary>Seconds before the screen dims, or <see cref="SleepTimeout.NeverSleep"/> / <see cref="SleepTimeout.SystemSetting"/>.</summary>
    public static int SleepTimeout { get; set; }

    /// <summary>Raised on the main thread after <see cref="SetSize"/> changed the size.</summary>
    public static event Action? Resized;

    /// <summary>Called by the window when its drawable area changes size, on the main thread.</summary>
    public static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    internal static void Reset(int width, int height, float dpi)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
        Orientation = ScreenOrientation.AutoRotation;
        AutorotateToPortrait = true;
        AutorotateToPortraitUpsideDown = true;
        AutorotateToLandscapeLeft = true;
        AutorotateToLandscapeRight = true;
        SleepTimeout = Core.SleepTimeout.SystemSetting;
        Resized = null;
    }
}
