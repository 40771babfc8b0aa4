using System.Collections.Concurrent;
using System.Globalization;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Host;

/// <summary>
/// The desktop stand-in for the app's own host activity, which the shell reaches as the current activity of the class
/// named by the app identifier followed by ".MainActivity". It answers methods by name: "GetFreeDiskSpace" (free
/// megabytes on the drive of the persistent data folder), "IsCheckSelfPermission" (1: the desktop grants everything)
/// "SetCheckSelfPermission" (nothing to ask) and "scanFile" (the media-scanner announcement of a new picture, recorded in
/// <see cref="ScannedFiles"/>: there is no gallery app to tell); scripts and tests add or replace methods with <see cref="Register"/>.
/// Like the Android activity, it talks back through named messages to scene objects (<see cref="SendMessageToScene"/>).
/// Main thread, except <see cref="SendMessageToScene"/>.
/// </summary>
public sealed class HostActivity
{
    private static HostActivity s_Current = new();

    private static readonly ConcurrentQueue<(string ObjectName, string MethodName, string Message)> s_Messages = new();

    private readonly Dictionary<string, Func<object?[], object?>> m_Methods = new(StringComparer.Ordinal);

    private readonly List<string> m_ScannedFiles = [];

    private HostActivity()
    {
        Register("GetFreeDiskSpace", _ => FreeMegabytes(GameApplication.PersistentDataPath));
        Register("IsCheckSelfPermission", _ => 1);
        Register("SetCheckSelfPermission", _ => null);
        Register("scanFile", args =>
        {
            foreach (var arg in args)
            {
                if (arg is string path)
                {
                    m_ScannedFiles.Add(path);
                }
            }
            return null;
        });
    }

    /// <summary>The files announced to the media scanner through "scanFile", in order.</summary>
    public IReadOnlyList<string> ScannedFiles => m_ScannedFiles;

    /// <summary>The name of the host class: the app identifier followed by ".MainActivity".</summary>
    public static string ClassName => GameApplication.Identifier + ".MainActivity";

    /// <summary>
    /// The current activity of the host class <paramref name="className"/>; fails as a missing class for any other
    /// name, as the Android bridge does.
    /// </summary>
    public static HostActivity CurrentActivityOf(string className)
    {
        if (className != ClassName)
        {
            throw new HostCallException($"host class not found: {className}");
        }
        return s_Current;
    }

    /// <summary>The current activity of the app's own host class.</summary>
    public static HostActivity Current => s_Current;

    /// <summary>Adds or replaces the method <paramref name="name"/>; it receives the call's arguments.</summary>
    public void Register(string name, Func<object?[], object?> method)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(method);
        m_Methods[name] = method;
    }

    public bool HasMethod(string name) => m_Methods.ContainsKey(name);

    /// <summary>Calls a method that returns nothing (any result is ignored).</summary>
    public void Call(string name, params object?[] args) => Invoke(name, args);

    /// <summary>Calls a method and converts its result to <typeparamref name="T"/> (an int answers a long call).</summary>
    public T Call<T>(string name, params object?[] args)
    {
        var result = Invoke(name, args);
        try
        {
            return result is T typed ? typed : (T)Convert.ChangeType(result, typeof(T), CultureInfo.InvariantCulture)!;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw new HostCallException($"host method {name} returned {result?.GetType().Name ?? "nothing"}, not {typeof(T).Name}", e);
        }
    }

    /// <summary>
    /// Sends <paramref name="message"/> to the method <paramref name="methodName"/> of the behaviours of the active scene
    /// object named <paramref name="objectName"/>, as the Android bridge does. Any thread: the message is queued and
    /// delivered on the main thread at the start of the next frame. An object or method that is not found is logged as
    /// an error; an exception inside the method is reported to the engine.
    /// </summary>
    public static void SendMessageToScene(string objectName, string methodName, string message)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        s_Messages.Enqueue((objectName, methodName, message ?? ""));
    }

    /// <summary>Delivers the queued messages; the frame's input step calls it on the main thread.</summary>
    internal static void DeliverMessages()
    {
        // Only what was queued before this frame: a message sent by a receiver waits for the next frame.
        for (var count = s_Messages.Count; count > 0 && s_Messages.TryDequeue(out var sent); count--)
        {
            var target = SceneObject.Find(sent.ObjectName);
            if (target is null)
            {
                ConsoleLog.LogError($"host message {sent.MethodName}: no active scene object named {sent.ObjectName}");
                continue;
            }
            if (!target.SendMessage(sent.MethodName, sent.Message))
            {
                ConsoleLog.LogError($"host message {sent.MethodName} has no receiver on {sent.ObjectName}");
            }
        }
    }

    /// <summary>A fresh activity with only the built-in methods and no queued messages; called by the engine's start.</summary>
    internal static void ResetForEngineStart()
    {
        s_Current = new HostActivity();
        s_Messages.Clear();
    }

    private object? Invoke(string name, object?[] args)
    {
        if (!m_Methods.TryGetValue(name, out var method))
        {
            throw new HostCallException($"host method not found: {name}");
        }
        try
        {
            return method(args);
        }
        catch (Exception e)
        {
            throw new HostCallException($"host method {name} failed: {e.Message}", e);
        }
    }

    // The drive is the mount with the longest root that contains the folder (the folder may not exist yet).
    private static long FreeMegabytes(string folder)
    {
        var path = Path.GetFullPath(folder.Length == 0 ? "." : folder);
        DriveInfo? best = null;
        foreach (var drive in DriveInfo.GetDrives())
        {
            var root = drive.RootDirectory.FullName;
            var contains = path == root.TrimEnd(Path.DirectorySeparatorChar) ||
                path.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            if (contains && drive.IsReady && (best is null || root.Length > best.RootDirectory.FullName.Length))
            {
                best = drive;
            }
        }
        best ??= new DriveInfo(Path.GetPathRoot(path)!);
        return best.AvailableFreeSpace / (1024 * 1024);
    }
}
