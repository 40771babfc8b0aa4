namespace Tidegrove.Shell.Util;

/// <summary>Temporary lists shared by all callers: a released list is emptied and handed out again by the next get.</summary>
public static class ListPool<T>
{
    private static readonly Pool<List<T>> s_ListPool = new(null, list => list.Clear(), 0);

    /// <summary>The pool's counts as text ("&lt;List`1&gt;: active/all").</summary>
    public static string info => s_ListPool.ToString();

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);

    public static void Clear() => s_ListPool.Clear();
}
