namespace Tidegrove.Shell;

/// <summary>
/// Base of the plain managers: one instance per process, made on first use and never torn down.
/// Called on the main thread only.
/// </summary>
public class Singleton<T> where T : class, new()
{
    private static T? s_Instance;

    public static T Instance => s_Instance ??= new T();

    /// <summary>Drops the instance so that a test starts from a fresh manager; the product never calls it.</summary>
    internal static void ResetForTests() => s_Instance = null;
}
