using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Core;

/// <summary>
/// Facts about the running application: folders, identity, language, connectivity and its focus,
/// pause and quit state. Set from <see cref="EngineOptions"/> when the engine starts. Main thread,
/// except the folder paths and identity strings, which are safe to read from any thread.
/// </summary>
public static class GameApplication
{
    private static volatile string s_PersistentDataPath = string.Empty;
    private static volatile string s_ShippedContentPath = string.Empty;
    private static readonly object s_DeviceIdGate = new();
    private static string? s_DeviceUniqueIdentifier;

    /// <summary>Frames per second the window aims at; -1 lets it run as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>The writable folder that survives restarts (preferences, downloaded content, logs). No trailing separator.</summary>
    public static string PersistentDataPath => s_PersistentDataPath;

    /// <summary>The read-only folder of content shipped with the application. No trailing separator.</summary>
    public static string ShippedContentPath => s_ShippedContentPath;

    /// <summary>True when running inside the authoring tools rather than as a player build.</summary>
    public static bool IsEditor { get; private set; }

    /// <summary>Name of the platform the application runs on.</summary>
    public static string PlatformName { get; private set; } = PlatformInfo.Name;

    /// <summary>The application's version text.</summary>
    public static string Version { get; private set; } = string.Empty;

    /// <summary>The application's identifier (bundle / package name).</summary>
    public static string Identifier { get; private set; } = string.Empty;

    /// <summary>
    /// A string that identifies this device to servers and logs: a random identifier (32 hexadecimal digits) made
    /// on first read and kept in the file "device-id" of the persistent data folder, so it stays the same across
    /// runs and carries no hardware data. Read once per engine from the file; any thread.
    /// </summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            lock (s_DeviceIdGate)
            {
                return s_DeviceUniqueIdentifier ??= LoadOrCreateDeviceId(Path.Combine(s_PersistentDataPath, "device-id"));
            }
        }
    }

    /// <summary>The device's interface language.</summary>
    public static SystemLanguage SystemLanguage { get; set; }

    /// <summary>How the device reaches the internet; the desktop reports a local network unless told otherwise.</summary>
    public static NetworkReachability InternetReachability { get; set; }

    /// <summary>True while the window has input focus.</summary>
    public static bool IsFocused { get; internal set; }

    /// <summary>True while the application is paused (sent to the background).</summary>
    public static bool IsPaused { get; internal set; }

    /// <summary>True once a quit was asked for; the window closes after the current frame.</summary>
    public static bool IsQuitRequested { get; internal set; }

    /// <summary>The process exit status the program returns once it has quit: 0 unless a quit said otherwise.</summary>
    public static int ExitCode { get; private set; }

    /// <summary>Asks the application to quit at the end of the current frame. Main thread.</summary>
    public static void Quit() => Quit(0);

    /// <summary>Asks the application to quit at the end of the current frame with <paramref name="exitCode"/> as the
    /// process's exit status (non-zero when the player quits because something failed). Main thread.</summary>
    public static void Quit(int exitCode)
    {
        ExitCode = exitCode;
        IsQuitRequested = true;
    }

    internal static void Reset(EngineOptions options)
    {
        TargetFrameRate = -1;
        s_PersistentDataPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.PersistentDataPath));
        s_ShippedContentPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.ShippedContentPath));
        IsEditor = options.IsEditor;
        PlatformName = options.PlatformName;
        Version = options.Version;
        Identifier = options.Identifier;
        SystemLanguage = options.SystemLanguage;
        InternetReachability = options.InternetReachability;
        IsFocused = true;
        IsPaused = false;
        IsQuitRequested = false;
        ExitCode = 0;
        lock (s_DeviceIdGate)
        {
            s_DeviceUniqueIdentifier = null;
        }
    }

    private static string LoadOrCreateDeviceId(string path)
    {
        try
        {
            var stored = File.Exists(path) ? File.ReadAllText(path).Trim() : "";
            if (stored.Length == 32 && stored.All(Uri.IsHexDigit))
            {
                return stored;
            }
            var made = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or missing data folder still gives an identifier, stable for this run only.
            return Guid.NewGuid().ToString("N");
        }
    }
}
